using System.Globalization;
using System.Numerics;
using System.Text;
using DustCommando.Engine;
using Raylib_cs;

namespace DustCommando.App.Input;

/// <summary>What one line of an input script does.</summary>
public enum ScriptVerb
{
    Hold, Release, Tap, KeyDown, KeyUp, ButtonDown, ButtonUp, Move, Look, Pointer, Click, Press, Lift, Wheel, Text, Quit,
    PadDown, PadUp, Focus, Screen, Network,
    /// <summary>A recording's end of one frame: its length and the real and audio clock readings it ran on.</summary>
    Frame,
}

/// <summary>One timed event of an input script.</summary>
public readonly record struct ScriptEvent(float Time, ScriptVerb Verb, int Line, InputAction Action = default, Key Key = Key.None,
    Vector2 Value = default, string Text = "", MouseButton Button = MouseButton.Left,
    Pad Pad = Pad.Unknown, bool On = false, double Real = 0, double Audio = 0);

/// <summary>A recording's closing line: how many frames it holds and the state digest its run ended on.</summary>
public readonly record struct RecordingEnd(int Frames, string Digest);

/// <summary>A script that cannot be read; the message names the file line and what is wrong with it.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Replayed input for demos, tests and benchmarks: a text file of timed events, one a line,
/// <c>TIME VERB ARGS</c>, with TIME in seconds of unscaled game time (not decreasing) and <c>#</c>
/// starting a comment. Verbs:
/// <c>hold ACTION</c>, <c>release ACTION</c>, <c>tap ACTION</c> (held for one frame),
/// <c>keydown KEY</c>, <c>keyup KEY</c>, <c>buttondown BUTTON</c>, <c>buttonup BUTTON</c> (mouse Left, Right, Middle),
/// <c>paddown PADBUTTON</c>, <c>padup PADBUTTON</c> (gamepad buttons by name: RightTrigger2, RightFaceDown, ...),
/// <c>move X Y</c> (-1..1, stays until changed),
/// <c>look DX DY</c> (one frame of mouse motion in pixels), <c>pointer X Y</c>, <c>click X Y</c>
/// (pressed for one frame), <c>press X Y</c>, <c>lift</c>, <c>wheel N</c>, <c>text WORDS</c>, <c>typed TEXT</c> (text
/// with %XX escapes), <c>focus on</c> / <c>focus off</c> (the window gains or loses focus), <c>screen W H</c>,
/// <c>network on</c> / <c>network off</c> (whether the network can be reached), <c>quit</c>.
/// <para>
/// A recording (<see cref="InputRecorder"/>) is a script that starts with <c>0 recording VERSION</c> and a header
/// of <c>start</c>, <c>seed</c>, <c>ads</c> and <c>setting</c> lines at time 0 (<see cref="Header"/>), and closes
/// every frame with <c>frame LENGTH REAL AUDIO</c>. It is played frame by frame rather than by time: each frame
/// takes the events up to its <c>frame</c> line and runs on that line's length and clock readings. Its last line is
/// <c>end FRAMES DIGEST</c>, the frames it holds and the state digest the run ended on; a recording without it was cut
/// short (<see cref="Incomplete"/>). A file whose first line is the start of a recording's must have the header.
/// </para>
/// ACTION is an input action name (Fire, Reload, Jump, ...), KEY a key name (W, Space, D1 or 1, F11, ...).
/// Keys, buttons and the wheel go through the binding table exactly as the real ones do, so
/// <c>keydown W</c> walks and <c>wheel 1</c> takes the next weapon; <c>hold</c> presses an action directly.
/// Values a device could not give are refused with the line: a look delta beyond <see cref="MaxLook"/>
/// pixels, a pointer outside 0..<see cref="MaxPointer"/>, a wheel beyond <see cref="MaxWheel"/> notches.
/// A file is read only when it is a regular file of at most <see cref="MaxBytes"/> bytes.
/// </summary>
public sealed class InputScript
{
    /// <summary>Largest mouse motion of one event, in pixels either way.</summary>
    public const float MaxLook = 10000;
    /// <summary>Largest pointer coordinate (an 8K screen and then some); below 0 is off the window too.</summary>
    public const float MaxPointer = 8192;
    /// <summary>Largest wheel turn of one event, in notches either way.</summary>
    public const float MaxWheel = 100;
    /// <summary>Latest time an event may have, in seconds (a week).</summary>
    public const float MaxTime = 7 * 24 * 3600;
    /// <summary>Largest script file: an hour or so of a recording at 60 frames a second.</summary>
    public const int MaxBytes = 64 << 20;

    private InputScript(IReadOnlyList<ScriptEvent> events, RecordingHeader? header, RecordingEnd? end, int lastLine)
    {
        Events = events;
        Header = header;
        End = end;
        LastLine = lastLine;
    }

    /// <summary>A recording's closing line: the frames it holds and the state digest the run ended on; null when it has none.</summary>
    public RecordingEnd? End { get; }

    /// <summary>A recording without its closing line: cut short (the run died, the file was truncated); it plays what there is.</summary>
    public bool Incomplete => Header != null && End == null;

    /// <summary>The last line that held anything (where an incomplete recording ends).</summary>
    public int LastLine { get; }

    /// <summary>Frames the script holds (a recording's <c>frame</c> lines).</summary>
    public int FrameCount => Events.Count(e => e.Verb == ScriptVerb.Frame);

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>What the recorded run started from, when this script is a recording; null for a plain script.</summary>
    public RecordingHeader? Header { get; }

    /// <summary>Time of the last event (seconds).</summary>
    public float Length => Events.Count == 0 ? 0 : Events[^1].Time;

    private static readonly MouseButton[] ScriptButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>Longest line a script may have; a recording's longest (an ad setting, a stored key) is far shorter.</summary>
    public const int MaxLineChars = 64 << 10;

    /// <summary>
    /// Reads a script file line by line, so a file that is wrong early is refused at its first bad line
    /// without the rest being read or held.
    /// </summary>
    public static InputScript Load(string path)
    {
        try
        {
            using var stream = LocalFile.OpenInput(path, MaxBytes);
            // UTF-8, a byte-order mark dropped
            using var reader = new StreamReader(stream, new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
            return Parse(reader, path);
        }
        catch (InputFileException e) { throw new InputScriptException($"Script {e.Message}."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"Script '{Echo.Of(path)}' cannot be read: {e.Message}");
        }
    }

    /// <summary>Reads a script; <paramref name="name"/> is used in messages.</summary>
    public static InputScript Parse(string text, string name = "script") => Parse(new StringReader(text), name);

    /// <summary>The lines of <paramref name="reader"/> (any line ending), each at most <see cref="MaxLineChars"/> long.</summary>
    private static IEnumerable<string> Lines(TextReader reader, string name)
    {
        var line = new StringBuilder();
        int lineNo = 1;
        bool first = true;
        while (true)
        {
            int c = reader.Read();
            if (first && c == '\uFEFF') { first = false; continue; }
            first = false;
            if (c < 0)
            {
                yield return line.ToString();
                yield break;
            }
            if (c == '\r' && reader.Peek() == '\n') continue;
            // the same line ends as string.ReplaceLineEndings knows
            if (c is '\n' or '\r' or '\f' or '\u0085' or '\u2028' or '\u2029')
            {
                yield return line.ToString();
                line.Clear();
                lineNo++;
                continue;
            }
            if (line.Length >= MaxLineChars)
                throw new InputScriptException(string.Create(CultureInfo.InvariantCulture,
                    $"Script '{Echo.Of(name)}' line {lineNo}: longer than {MaxLineChars / 1024} KB; no script line is that long."));
            line.Append((char)c);
        }
    }

    /// <summary>Reads a script line by line, refusing it at the first bad line; <paramref name="name"/> is used in messages.</summary>
    public static InputScript Parse(TextReader reader, string name = "script")
    {
        var events = new List<ScriptEvent>();
        float last = 0;
        double lastReal = 0;
        RecordingHeader? header = null;
        RecordingEnd? end = null;
        int lineNo = 0, lastLine = 0, frames = 0;
        // a first line like the top of a recording (or a piece of it) makes the file a recording: it must have the header
        bool mustBeRecording = false;
        foreach (var line in Lines(reader, name))
        {
            lineNo++;
            if (lineNo == 1 && line.TrimEnd().Length >= 5 && RecordingHeader.FirstLine.StartsWith(line.TrimEnd(), StringComparison.Ordinal))
                mustBeRecording = true;
            int hash = line.IndexOf('#');
            var body = (hash >= 0 ? line[..hash] : line).Trim();
            if (body.Length == 0) continue;
            var parts = body.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"Script '{Echo.Of(name)}' line {lineNo}";
            lastLine = lineNo;
            if (end != null) throw new InputScriptException($"{Where()}: nothing may follow the recording's closing 'end' line.");
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !float.IsFinite(time) || time < 0)
                throw new InputScriptException($"{Where()}: '{Echo.Of(parts[0])}' is not a time in seconds.");
            if (time > MaxTime)
                throw new InputScriptException($"{Where()}: time {Echo.Of(parts[0])} is later than a script may run ({MaxTime.ToString(CultureInfo.InvariantCulture)} s).");
            if (time < last)
                throw new InputScriptException($"{Where()}: time {Echo.Of(parts[0])} comes before the previous event's {last.ToString(CultureInfo.InvariantCulture)}.");
            last = time;
            if (parts.Length < 2) throw new InputScriptException($"{Where()}: an event is missing after the time.");
            var verbWord = parts[1].ToLowerInvariant();
            var args = parts.Skip(2).ToArray();

            void Count(int n)
            {
                if (args.Length != n)
                    throw new InputScriptException($"{Where()}: '{verbWord}' takes {n} value{(n == 1 ? "" : "s")}, got {args.Length}.");
            }
            InputAction Action()
            {
                Count(1);
                if (Enum.TryParse<InputAction>(args[0], true, out var a) && Enum.IsDefined(a) && !int.TryParse(args[0], out _)) return a;
                throw new InputScriptException($"{Where()}: unknown action '{Echo.Of(args[0])}'.");
            }
            Key KeyArg()
            {
                Count(1);
                var k = args[0];
                if (k.Length == 1 && char.IsAsciiDigit(k[0])) k = "D" + k;
                if (Enum.TryParse<Key>(k, true, out var key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(k, out _)) return key;
                throw new InputScriptException($"{Where()}: unknown key '{Echo.Of(args[0])}'.");
            }
            MouseButton ButtonArg()
            {
                Count(1);
                foreach (var b in ScriptButtons) if (string.Equals(b.ToString(), args[0], StringComparison.OrdinalIgnoreCase)) return b;
                throw new InputScriptException($"{Where()}: unknown mouse button '{Echo.Of(args[0])}' (Left, Right or Middle).");
            }
            float Number(int index)
            {
                if (!float.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw new InputScriptException($"{Where()}: '{Echo.Of(args[index])}' is not a number.");
                return v;
            }
            Vector2 Pair()
            {
                Count(2);
                return new Vector2(Number(0), Number(1));
            }
            Vector2 Within(Vector2 v, float min, float max, string what)
            {
                if (v.X < min || v.X > max || v.Y < min || v.Y > max)
                    throw new InputScriptException(string.Create(CultureInfo.InvariantCulture,
                        $"{Where()}: '{verbWord}' {what} from {min} to {max}, got {Echo.Of(args[0])} {Echo.Of(args[1])}."));
                return v;
            }
            Vector2 Look() => Within(Pair(), -MaxLook, MaxLook, "moves the mouse by");
            Vector2 Point() => Within(Pair(), 0, MaxPointer, "takes window coordinates");

            string Word(int index)
            {
                var word = RecordingHeader.Unescape(args[index]);
                if (word == null) throw new InputScriptException($"{Where()}: '{Echo.Of(args[index])}' has a broken %XX escape.");
                return word;
            }
            int Whole(int index, int min, int max)
            {
                if (!int.TryParse(args[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                    throw new InputScriptException(string.Create(CultureInfo.InvariantCulture,
                        $"{Where()}: '{verbWord}' needs a whole number from {min} to {max}, got '{Echo.Of(args[index])}'."));
                return v;
            }
            double Reading(int index, double min)
            {
                if (!double.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < min)
                    throw new InputScriptException(string.Create(CultureInfo.InvariantCulture,
                        $"{Where()}: '{Echo.Of(args[index])}' is not a clock reading of {min} s or more."));
                return v;
            }
            Pad PadArg()
            {
                Count(1);
                if (Enum.TryParse<Pad>(args[0], true, out var b) && Enum.IsDefined(b) && b != Pad.Unknown && !int.TryParse(args[0], out _)) return b;
                throw new InputScriptException($"{Where()}: unknown gamepad button '{Echo.Of(args[0])}'.");
            }
            Vector2 ScreenSize()
            {
                Count(2);
                var v = new Vector2(Number(0), Number(1));
                if (v.X < 1 || v.Y < 1 || v.X > MaxPointer || v.Y > MaxPointer)
                    throw new InputScriptException(string.Create(CultureInfo.InvariantCulture,
                        $"{Where()}: a screen is 1 to {MaxPointer} pixels each way, got {Echo.Of(args[0])} {Echo.Of(args[1])}."));
                return v;
            }

            if (mustBeRecording && header == null && verbWord != "recording")
                throw new InputScriptException($"{Where()}: the file starts like a recording but has no 'recording' header line.");
            if (verbWord == "end")
            {
                if (header == null) throw new InputScriptException($"{Where()}: 'end' closes a recording.");
                Count(2);
                int count = Whole(0, 0, int.MaxValue);
                if (count != frames)
                    throw new InputScriptException(string.Create(CultureInfo.InvariantCulture,
                        $"{Where()}: the closing line counts {count} frames, the recording has {frames}."));
                if (args[1].Length != 32 || !args[1].All(char.IsAsciiHexDigit))
                    throw new InputScriptException($"{Where()}: '{Echo.Of(args[1])}' is not a state digest (32 hex digits).");
                end = new RecordingEnd(count, args[1].ToUpperInvariant());
                continue;
            }
            if (verbWord == "recording")
            {
                if (header != null || events.Count > 0 || time != 0)
                    throw new InputScriptException($"{Where()}: 'recording' opens a recording: once, at time 0, before any event.");
                Count(1);
                header = new RecordingHeader { Version = Word(0) };
                continue;
            }
            if (verbWord is "start" or "seed" or "ads" or "setting")
            {
                if (header == null)
                    throw new InputScriptException($"{Where()}: '{verbWord}' belongs to a recording's header, after its 'recording' line.");
                if (events.Count > 0 || time != 0)
                    throw new InputScriptException($"{Where()}: '{verbWord}' belongs to the header, at time 0 before the first event.");
                ReadHeader(header);
                continue;
            }

            void ReadHeader(RecordingHeader h)
            {
                if (args.Length == 0) throw new InputScriptException($"{Where()}: '{verbWord}' needs a value.");
                string what = args[0];
                switch (verbWord, what)
                {
                    case ("ads", _):
                        Count(1);
                        h.AdLines.Add(Word(0));
                        return;
                    case ("seed", "run"): Count(2); h.RunSeed = Whole(1, int.MinValue, int.MaxValue); return;
                    case ("seed", "ads"): Count(2); h.AdSeed = Whole(1, int.MinValue, int.MaxValue); return;
                    case ("start", "scene"): Count(2); h.Scene = Word(1); return;
                    case ("start", "mode"): Count(2); h.Mode = Whole(1, 1, 3); return;
                    case ("start", "level"): Count(2); h.Level = Whole(1, 1, 1000); return;
                    case ("start", "offline"): Count(1); h.Offline = true; return;
                    case ("start", "network"):
                        Count(2);
                        h.Reachable = args[1] switch
                        {
                            "on" => true,
                            "off" => false,
                            _ => throw new InputScriptException($"{Where()}: 'start network' is on or off, got '{Echo.Of(args[1])}'."),
                        };
                        return;
                    case ("start", "memory"): Count(2); h.MemoryMB = Whole(1, 0, int.MaxValue); return;
                    case ("start", "adclose"): Count(2); h.AdAutoClose = Reading(1, 0); return;
                    case ("start", "screen"):
                        Count(3);
                        args = args[1..];
                        h.Screen = ScreenSize();
                        return;
                    case ("start", "clock"):
                        Count(2);
                        if (!DateTimeOffset.TryParse(args[1], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at))
                            throw new InputScriptException($"{Where()}: '{Echo.Of(args[1])}' is not a date and time.");
                        h.StartUtc = at;
                        return;
                    case ("setting", "int" or "float"):
                        Count(3);
                        var key = Word(1);
                        int bits;
                        if (what == "int") bits = Whole(2, int.MinValue, int.MaxValue);
                        else if (args[2].StartsWith("0x", StringComparison.Ordinal)
                            && uint.TryParse(args[2].AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var raw)) bits = (int)raw;
                        else throw new InputScriptException($"{Where()}: a float setting is its bits in hex (0x3F800000), got '{Echo.Of(args[2])}'.");
                        h.Settings.Add(new StoredEntry(key, what == "float", bits));
                        return;
                    default:
                        throw new InputScriptException($"{Where()}: unknown '{verbWord}' line '{Echo.Of(what)}'.");
                }
            }

            ScriptEvent Frame()
            {
                if (header == null) throw new InputScriptException($"{Where()}: 'frame' lines belong to a recording.");
                Count(3);
                float length = Number(0);
                if (length < 0 || length > GameClock.MaxFrameTime)
                    throw new InputScriptException(string.Create(CultureInfo.InvariantCulture,
                        $"{Where()}: a frame lasts 0 to {GameClock.MaxFrameTime} s, got {Echo.Of(args[0])}."));
                double real = Reading(1, lastReal);
                lastReal = real;
                return new ScriptEvent(time, ScriptVerb.Frame, lineNo, Value: new Vector2(length, 0), Real: real, Audio: Reading(2, 0));
            }

            ScriptEvent ev = verbWord switch
            {
                "hold" => new(time, ScriptVerb.Hold, lineNo, Action: Action()),
                "release" => new(time, ScriptVerb.Release, lineNo, Action: Action()),
                "tap" => new(time, ScriptVerb.Tap, lineNo, Action: Action()),
                "keydown" => new(time, ScriptVerb.KeyDown, lineNo, Key: KeyArg()),
                "keyup" => new(time, ScriptVerb.KeyUp, lineNo, Key: KeyArg()),
                "buttondown" => new(time, ScriptVerb.ButtonDown, lineNo, Button: ButtonArg()),
                "buttonup" => new(time, ScriptVerb.ButtonUp, lineNo, Button: ButtonArg()),
                "move" => new(time, ScriptVerb.Move, lineNo, Value: Vector2.Clamp(Pair(), -Vector2.One, Vector2.One)),
                "look" => new(time, ScriptVerb.Look, lineNo, Value: Look()),
                "pointer" => new(time, ScriptVerb.Pointer, lineNo, Value: Point()),
                "click" => new(time, ScriptVerb.Click, lineNo, Value: Point()),
                "press" => new(time, ScriptVerb.Press, lineNo, Value: Point()),
                "lift" => Only(new ScriptEvent(time, ScriptVerb.Lift, lineNo)),
                "wheel" => new(time, ScriptVerb.Wheel, lineNo, Value: new Vector2(0, Single())),
                "text" => args.Length > 0
                    ? new(time, ScriptVerb.Text, lineNo, Text: body[(body.IndexOf(parts[1], StringComparison.Ordinal) + parts[1].Length)..].Trim())
                    : throw new InputScriptException($"{Where()}: 'text' needs the words to type."),
                "quit" => Only(new ScriptEvent(time, ScriptVerb.Quit, lineNo)),
                "paddown" => new(time, ScriptVerb.PadDown, lineNo, Pad: PadArg()),
                "padup" => new(time, ScriptVerb.PadUp, lineNo, Pad: PadArg()),
                "typed" => Typed(),
                "focus" => OnOff(ScriptVerb.Focus),
                "network" => OnOff(ScriptVerb.Network),
                "screen" => new(time, ScriptVerb.Screen, lineNo, Value: ScreenSize()),
                "frame" => Counted(Frame()),
                _ => throw new InputScriptException($"{Where()}: unknown event '{Echo.Of(parts[1])}'."),
            };
            events.Add(ev);

            ScriptEvent Only(ScriptEvent e) { Count(0); return e; }
            ScriptEvent Counted(ScriptEvent e) { frames++; return e; }
            ScriptEvent Typed()
            {
                Count(1);
                return new ScriptEvent(time, ScriptVerb.Text, lineNo, Text: Word(0));
            }
            ScriptEvent OnOff(ScriptVerb verb)
            {
                Count(1);
                return args[0] switch
                {
                    "on" => new ScriptEvent(time, verb, lineNo, On: true),
                    "off" => new ScriptEvent(time, verb, lineNo, On: false),
                    _ => throw new InputScriptException($"{Where()}: '{verbWord}' is on or off, got '{Echo.Of(args[0])}'."),
                };
            }
            float Single()
            {
                Count(1);
                float v = Number(0);
                if (Math.Abs(v) > MaxWheel)
                    throw new InputScriptException(string.Create(CultureInfo.InvariantCulture, $"{Where()}: 'wheel' turns by -{MaxWheel} to {MaxWheel} notches, got {Echo.Of(args[0])}."));
                return v;
            }
        }
        if (mustBeRecording && header == null)
            throw new InputScriptException($"Script '{Echo.Of(name)}' starts like a recording but has no 'recording' header line.");
        return new InputScript(events, header, end, lastLine);
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> into the device frame each frame, on top of whatever the real
/// devices wrote: held actions, keys and buttons stay held until released, taps and clicks last one
/// frame. Its keys land in the frame's key picture and its mouse and gamepad buttons are answered by
/// <see cref="Holds"/>, so the binding table turns them into actions like the window's own. A plain
/// script plays by time; a recording plays frame by frame, and after each <see cref="Apply"/> says
/// whether a recorded frame is there to run (<see cref="FrameReady"/>) and on what clock readings.
/// Focus and screen changes are handed to <see cref="FocusChanged"/> and <see cref="ScreenChanged"/>.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;

    /// <summary>The script being played.</summary>
    public InputScript Script => script;
    private readonly bool[] actions = new bool[Enum.GetValues<InputAction>().Length];
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly List<InputAction> tapped = new();
    private readonly HashSet<MouseButton> buttons = new();
    private readonly HashSet<Pad> pads = new();
    private int next;
    private Vector2 move;
    private Vector2? pointer;
    private bool pointerHeld, clickHeld;

    private readonly int lastFrame;

    public ScriptPlayer(InputScript script)
    {
        this.script = script;
        lastFrame = -1;
        for (int i = script.Events.Count - 1; i >= 0 && lastFrame < 0; i--)
            if (script.Events[i].Verb == ScriptVerb.Frame) lastFrame = i;
    }

    /// <summary>The frame the last <see cref="Apply"/> reached is the recording's last one.</summary>
    public bool AtLastFrame => FrameReady && next > lastFrame;

    /// <summary>The script is a recording: it plays frame by frame on its recorded clock.</summary>
    public bool IsRecording => script.Header != null;

    /// <summary>Every event has been played.</summary>
    public bool Finished => next >= script.Events.Count && tapped.Count == 0 && !clickHeld;

    /// <summary>True once a <c>quit</c> event has played.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>A recording's frame was reached by the last <see cref="Apply"/>: run it on <see cref="FrameTime"/>, <see cref="FrameReal"/> and <see cref="FrameAudio"/>.</summary>
    public bool FrameReady { get; private set; }
    /// <summary>The recorded frame's length (seconds).</summary>
    public float FrameTime { get; private set; }
    /// <summary>The real clock's reading during the recorded frame.</summary>
    public double FrameReal { get; private set; }
    /// <summary>The audio clock's reading during the recorded frame.</summary>
    public double FrameAudio { get; private set; }

    /// <summary>Called when a <c>focus</c> event plays (true: the window has focus again).</summary>
    public Action<bool>? FocusChanged { get; set; }
    /// <summary>Called when a <c>screen</c> event plays.</summary>
    public Action<Vector2>? ScreenChanged { get; set; }
    /// <summary>Called when a <c>network</c> event plays (true: the network can be reached).</summary>
    public Action<bool>? NetworkChanged { get; set; }

    /// <summary>True while the script holds this mouse or gamepad button down.</summary>
    public bool Holds(Control control) => control.Kind switch
    {
        ControlKind.Mouse => buttons.Contains((MouseButton)control.Code),
        ControlKind.Pad => pads.Contains((Pad)control.Code),
        _ => false,
    };

    /// <summary>
    /// Plays the events due by <paramref name="now"/> (unscaled game seconds) into <paramref name="frame"/>;
    /// a recording plays the next frame's events whatever the time.
    /// </summary>
    public void Apply(InputState.DeviceFrame frame, float now)
    {
        // one-frame presses from the previous frame let go first
        foreach (var a in tapped) actions[(int)a] = false;
        tapped.Clear();
        if (clickHeld) { clickHeld = false; pointerHeld = false; }

        bool any = false;
        FrameReady = false;
        var events = script.Events;
        if (IsRecording)
            while (next < events.Count)
            {
                var e = events[next++];
                if (e.Verb == ScriptVerb.Frame)
                {
                    FrameReady = true;
                    FrameTime = e.Value.X;
                    FrameReal = e.Real;
                    FrameAudio = e.Audio;
                    break;
                }
                any = true;
                Play(e, frame);
            }
        else
            while (next < events.Count && events[next].Time <= now)
            {
                any = true;
                Play(events[next++], frame);
            }

        for (int i = 0; i < actions.Length; i++) if (actions[i]) frame.Actions[i] = true;
        for (int i = 0; i < keys.Length && i < frame.Keys.Length; i++) if (keys[i]) frame.Keys[i] = true;
        if (move != Vector2.Zero) frame.Move = move;
        if (pointer is { } p) frame.Pointer = p;
        if (pointerHeld) frame.PointerHeld = true;
        if (any) frame.AnyInput = true;
    }

    private void Play(in ScriptEvent e, InputState.DeviceFrame frame)
    {
        switch (e.Verb)
        {
            case ScriptVerb.Hold: actions[(int)e.Action] = true; break;
            case ScriptVerb.Release: actions[(int)e.Action] = false; break;
            case ScriptVerb.Tap: actions[(int)e.Action] = true; tapped.Add(e.Action); break;
            case ScriptVerb.KeyDown: keys[(int)e.Key] = true; break;
            case ScriptVerb.KeyUp: keys[(int)e.Key] = false; break;
            case ScriptVerb.ButtonDown: buttons.Add(e.Button); break;
            case ScriptVerb.ButtonUp: buttons.Remove(e.Button); break;
            case ScriptVerb.PadDown: pads.Add(e.Pad); break;
            case ScriptVerb.PadUp: pads.Remove(e.Pad); break;
            case ScriptVerb.Move: move = e.Value; break;
            case ScriptVerb.Look: frame.LookDelta += e.Value; break;
            case ScriptVerb.Pointer: pointer = e.Value; break;
            case ScriptVerb.Click: pointer = e.Value; pointerHeld = true; clickHeld = true; break;
            case ScriptVerb.Press: pointer = e.Value; pointerHeld = true; break;
            case ScriptVerb.Lift: pointerHeld = false; break;
            case ScriptVerb.Wheel: frame.Wheel += e.Value.Y; break;
            case ScriptVerb.Text: frame.Text += e.Text; break;
            case ScriptVerb.Focus: FocusChanged?.Invoke(e.On); break;
            case ScriptVerb.Screen: ScreenChanged?.Invoke(e.Value); break;
            case ScriptVerb.Network: NetworkChanged?.Invoke(e.On); break;
            case ScriptVerb.Quit: QuitRequested = true; break;
        }
    }
}
