using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using DustCommando.Engine;

namespace DustCommando.App.Input;

/// <summary>
/// What a run started from, written at the top of a recording and read back by the replay: the game
/// version, where and how it started, the stored settings it found, the seeds it drew from, the
/// wall-clock time and the machine facts the game asked for. A replay starts from exactly this.
/// </summary>
public sealed class RecordingHeader
{
    public string Version { get; set; } = GameVersion;
    public string? Scene { get; set; }
    public int? Mode { get; set; }
    public int? Level { get; set; }
    public bool Offline { get; set; }
    /// <summary>The wall-clock time the run started at (daily rewards, ad freshness count from it).</summary>
    public DateTimeOffset StartUtc { get; set; } = DateTimeOffset.UnixEpoch;
    /// <summary>Whether the network could be reached when the run started (later changes are <c>network</c> events).</summary>
    public bool Reachable { get; set; }
    /// <summary>The machine's memory as the game read it.</summary>
    public int MemoryMB { get; set; }
    /// <summary>Screen size at the start (the UI lays out for it).</summary>
    public Vector2 Screen { get; set; } = new(1280, 720);
    /// <summary>Seconds after which an unattended full-screen ad closed itself (headless), or null.</summary>
    public double? AdAutoClose { get; set; }
    /// <summary>The run's one random seed.</summary>
    public int RunSeed { get; set; }
    /// <summary>The ad network's fill dice seed.</summary>
    public int AdSeed { get; set; }
    /// <summary>The lines of the ad-network settings file laid over the defaults, comments removed.</summary>
    public List<string> AdLines { get; } = new();
    /// <summary>Every stored setting the run started with, sorted by key.</summary>
    public List<StoredEntry> Settings { get; } = new();

    /// <summary>This build's version, as a recording names it.</summary>
    public static string GameVersion { get; } =
        typeof(RecordingHeader).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(RecordingHeader).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The comment a recording starts with.</summary>
    public const string FirstLine = "# Dust Commando recording: replay it with --script";

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string D(double v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The header's lines, each an event at time 0.</summary>
    public IEnumerable<string> Lines()
    {
        yield return FirstLine;
        yield return "0 recording " + Escape(Version);
        if (Scene != null) yield return "0 start scene " + Escape(Scene);
        if (Mode is { } m) yield return "0 start mode " + I(m);
        if (Level is { } l) yield return "0 start level " + I(l);
        if (Offline) yield return "0 start offline";
        yield return "0 start clock " + StartUtc.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
        yield return "0 start memory " + I(MemoryMB);
        yield return "0 start network " + (Reachable ? "on" : "off");
        yield return "0 start screen " + F(Screen.X) + " " + F(Screen.Y);
        if (AdAutoClose is { } close) yield return "0 start adclose " + D(close);
        yield return "0 seed run " + I(RunSeed);
        yield return "0 seed ads " + I(AdSeed);
        foreach (var line in AdLines) yield return "0 ads " + Escape(line);
        foreach (var s in Settings)
            yield return "0 setting " + (s.IsFloat ? "float " : "int ") + Escape(s.Key) + " " +
                (s.IsFloat ? "0x" + ((uint)s.Bits).ToString("X8", CultureInfo.InvariantCulture) : I(s.Bits));
    }

    /// <summary>
    /// Text put on one script line: characters that would end the line, start a comment or split a
    /// word are written as %XX (UTF-8), and so is a '%' itself.
    /// </summary>
    public static string Escape(string text)
    {
        bool plain = text.Length > 0;
        foreach (char c in text) if (c <= ' ' || c == '#' || c == '%' || c >= 0x7F) { plain = false; break; }
        if (plain) return text;
        if (text.Length == 0) return "%";
        var b = new StringBuilder(text.Length * 2);
        foreach (var by in Encoding.UTF8.GetBytes(text))
            if (by <= ' ' || by == '#' || by == '%' || by >= 0x7F) b.Append('%').Append(by.ToString("X2", CultureInfo.InvariantCulture));
            else b.Append((char)by);
        return b.ToString();
    }

    /// <summary>Reads text written by <see cref="Escape"/>; null when a %XX is broken or the bytes are not text.</summary>
    public static string? Unescape(string word)
    {
        if (word == "%") return "";
        if (!word.Contains('%')) return word;
        var bytes = new List<byte>(word.Length);
        for (int i = 0; i < word.Length; i++)
        {
            char c = word[i];
            if (c != '%') { if (c > 0x7F) return null; bytes.Add((byte)c); continue; }
            if (i + 2 >= word.Length
                || !byte.TryParse(word.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var by))
                return null;
            bytes.Add(by);
            i += 2;
        }
        try { return new UTF8Encoding(false, true).GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return null; }
    }
}

/// <summary>
/// Writes everything the game received, frame by frame, as an input script: the keys, mouse and
/// gamepad buttons, wheel, move stick, look motion, pointer and text of each frame, the focus and
/// screen changes, and after each frame a <c>frame</c> line with the frame time and the clock readings
/// the game ran on. Times are the game's unscaled time when the frame's input was read, written so
/// they read back to the same number. What it writes is what the game gets: a value a script could not
/// hold (a look beyond <see cref="InputScript.MaxLook"/>, a pointer off the screen) is brought into
/// range on the frame itself before the game sees it, so the replay cannot differ.
/// A write that fails stops the recording with one log line; the game goes on.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>Frames between flushes to the disk, so a run cut short still leaves most of its recording.</summary>
    public const int FlushEveryFrames = 60;

    private static readonly Mouse[] Buttons = [Mouse.Left, Mouse.Right, Mouse.Middle];
    private static readonly Pad[] PadButtons = Enum.GetValues<Pad>().Where(b => b != Pad.Unknown).ToArray();

    private readonly TextWriter writer;
    private readonly PlatformLog? log;
    private readonly bool[] actions, keys;
    private readonly bool[] buttons = new bool[Buttons.Length];
    private readonly bool[] pads = new bool[PadButtons.Length];
    private readonly StringBuilder line = new(64);
    private Vector2 move, pointer = new(float.NaN);
    private bool pointerHeld;
    private int framesSinceFlush;
    private readonly Action flush;

    public InputRecorder(TextWriter writer, RecordingHeader header, PlatformLog? log = null)
    {
        this.writer = writer;
        this.log = log;
        var probe = new InputState.DeviceFrame();
        actions = new bool[probe.Actions.Length];
        keys = new bool[probe.Keys.Length];
        flush = writer.Flush;
        Guard(() => { foreach (var l in header.Lines()) writer.Write(l + "\n"); });
    }

    /// <summary>Why the recording stopped early, or null while it writes.</summary>
    public string? Failure { get; private set; }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Opens <paramref name="path"/> for a new recording; the reason in words when it cannot be made.</summary>
    public static (InputRecorder? recorder, string? why) Create(string path, RecordingHeader header, PlatformLog? log)
    {
        try
        {
            // a fresh file renamed into place: whatever was at the name is replaced, never written through
            var stream = LocalFile.CreateReplacing(path);
            return (new InputRecorder(new StreamWriter(stream, new UTF8Encoding(false)) { NewLine = "\n" }, header, log), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, e.Message);
        }
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private StringBuilder Begin(float now, string verb)
    {
        line.Clear();
        line.Append(F(now)).Append(' ').Append(verb);
        return line;
    }

    private void End()
    {
        line.Append('\n');
        if (Failure != null) return;
        try
        {
            // chunk by chunk: the line is written without a string made of it
            foreach (var chunk in line.GetChunks()) writer.Write(chunk.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Stop(e); }
    }

    private void Guard(Action write)
    {
        if (Failure != null) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { Stop(e); }
    }

    private void Stop(Exception e)
    {
        Failure = e.Message;
        log?.Write($"Recording stopped: it could not be written ({e.Message}); the game goes on.");
    }

    /// <summary>The window gained (true) or lost focus before this frame.</summary>
    public void Focus(float now, bool focused)
    {
        Begin(now, "focus").Append(focused ? " on" : " off");
        End();
    }

    /// <summary>The game read a new network reachability during this frame.</summary>
    public void Network(float now, bool reachable)
    {
        Begin(now, "network").Append(reachable ? " on" : " off");
        End();
    }

    /// <summary>The screen took a new size before this frame.</summary>
    public void Screen(float now, Vector2 size)
    {
        Begin(now, "screen").Append(' ').Append(F(size.X)).Append(' ').Append(F(size.Y));
        End();
    }

    /// <summary>
    /// Writes what changed on <paramref name="frame"/> since the last frame: called after the devices
    /// and the script wrote it and before the bindings turn it into actions. <paramref name="held"/>
    /// answers for the mouse and gamepad buttons.
    /// </summary>
    public void Capture(InputState.DeviceFrame frame, float now, Func<Control, bool> held)
    {
        for (int i = 0; i < actions.Length; i++)
            if (frame.Actions[i] != actions[i])
            {
                actions[i] = frame.Actions[i];
                Begin(now, actions[i] ? "hold " : "release ").Append(((InputAction)i).ToString());
                End();
            }
        for (int i = 1; i < keys.Length; i++)
            if (frame.Keys[i] != keys[i])
            {
                keys[i] = frame.Keys[i];
                Begin(now, keys[i] ? "keydown " : "keyup ").Append(((Key)i).ToString());
                End();
            }
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = held(Control.Of(Buttons[i]));
            if (down == buttons[i]) continue;
            buttons[i] = down;
            Begin(now, down ? "buttondown " : "buttonup ").Append(Buttons[i].ToString());
            End();
        }
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = held(Control.Of(PadButtons[i]));
            if (down == pads[i]) continue;
            pads[i] = down;
            Begin(now, down ? "paddown " : "padup ").Append(PadButtons[i].ToString());
            End();
        }

        var m = Vector2.Clamp(frame.Move, -Vector2.One, Vector2.One);
        if (!float.IsFinite(m.X) || !float.IsFinite(m.Y)) m = Vector2.Zero;
        frame.Move = m;
        if (m != move)
        {
            move = m;
            Begin(now, "move ").Append(F(m.X)).Append(' ').Append(F(m.Y));
            End();
        }

        var look = Finite(Vector2.Clamp(frame.LookDelta, new Vector2(-InputScript.MaxLook), new Vector2(InputScript.MaxLook)));
        frame.LookDelta = look;
        if (look != Vector2.Zero)
        {
            Begin(now, "look ").Append(F(look.X)).Append(' ').Append(F(look.Y));
            End();
        }

        float wheel = Math.Clamp(frame.Wheel, -InputScript.MaxWheel, InputScript.MaxWheel);
        if (!float.IsFinite(wheel)) wheel = 0;
        frame.Wheel = wheel;
        if (wheel != 0)
        {
            Begin(now, "wheel ").Append(F(wheel));
            End();
        }

        var p = Finite(Vector2.Clamp(frame.Pointer, Vector2.Zero, new Vector2(InputScript.MaxPointer)));
        frame.Pointer = p;
        if (frame.PointerHeld && !pointerHeld)
        {
            Begin(now, "press ").Append(F(p.X)).Append(' ').Append(F(p.Y));
            End();
        }
        else if (p != pointer)
        {
            Begin(now, "pointer ").Append(F(p.X)).Append(' ').Append(F(p.Y));
            End();
        }
        pointer = p;
        if (!frame.PointerHeld && pointerHeld)
        {
            Begin(now, "lift");
            End();
        }
        pointerHeld = frame.PointerHeld;

        if (frame.Text.Length > 0)
        {
            Begin(now, "typed ").Append(RecordingHeader.Escape(frame.Text));
            End();
        }
    }

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0, float.IsFinite(v.Y) ? v.Y : 0);

    /// <summary>Closes the frame: its length and the real and audio clock readings it ran on.</summary>
    public void EndFrame(float now, float frameTime, double real, double audio)
    {
        Begin(now, "frame ").Append(F(frameTime)).Append(' ')
            .Append(real.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
            .Append(audio.ToString("R", CultureInfo.InvariantCulture));
        End();
        Frames++;
        if (++framesSinceFlush >= FlushEveryFrames)
        {
            framesSinceFlush = 0;
            Guard(flush);
        }
    }

    /// <summary>The run ended here.</summary>
    public void Quit(float now)
    {
        Begin(now, "quit");
        End();
        Guard(writer.Flush);
    }

    /// <summary>
    /// The recording's closing line: the frames written and the state digest the run ended on. A replay without
    /// it knows the recording was cut short; with it, it can tell whether it ended where the run did.
    /// </summary>
    public void Close(float now, string digest)
    {
        Begin(now, "end ").Append(Frames.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(digest);
        End();
        Guard(writer.Flush);
    }

    public void Dispose()
    {
        Guard(writer.Flush);
        writer.Dispose();
    }
}
