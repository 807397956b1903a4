using System.Globalization;
using System.Numerics;
using DustCommando.Engine;
using Raylib_cs;

namespace DustCommando.App.Input;

/// <summary>What one line of an input script does.</summary>
public enum ScriptVerb { Hold, Release, Tap, KeyDown, KeyUp, ButtonDown, ButtonUp, Move, Look, Pointer, Click, Press, Lift, Wheel, Text, Quit }

/// <summary>One timed event of an input script.</summary>
public readonly record struct ScriptEvent(float Time, ScriptVerb Verb, int Line, InputAction Action = default, Key Key = Key.None,
    Vector2 Value = default, string Text = "", MouseButton Button = MouseButton.Left);

/// <summary>A script that cannot be read; the message names the file line and what is wrong with it.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Replayed input for demos, tests and benchmarks: a text file of timed events, one a line,
/// <c>TIME VERB ARGS</c>, with TIME in seconds of unscaled game time (not decreasing) and <c>#</c>
/// starting a comment. Verbs:
/// <c>hold ACTION</c>, <c>release ACTION</c>, <c>tap ACTION</c> (held for one frame),
/// <c>keydown KEY</c>, <c>keyup KEY</c>, <c>buttondown BUTTON</c>, <c>buttonup BUTTON</c> (mouse Left, Right, Middle),
/// <c>move X Y</c> (-1..1, stays until changed),
/// <c>look DX DY</c> (one frame of mouse motion in pixels), <c>pointer X Y</c>, <c>click X Y</c>
/// (pressed for one frame), <c>press X Y</c>, <c>lift</c>, <c>wheel N</c>, <c>text WORDS</c>, <c>quit</c>.
/// ACTION is an input action name (Fire, Reload, Jump, ...), KEY a key name (W, Space, D1 or 1, F11, ...).
/// Keys, buttons and the wheel go through the binding table exactly as the real ones do, so
/// <c>keydown W</c> walks and <c>wheel 1</c> takes the next weapon; <c>hold</c> presses an action directly.
/// Values a device could not give are refused with the line: a look delta beyond <see cref="MaxLook"/>
/// pixels, a pointer outside 0..<see cref="MaxPointer"/>, a wheel beyond <see cref="MaxWheel"/> notches.
/// A file is read only when it is a regular file of at most <see cref="LocalFile.MaxInputBytes"/> bytes.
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

    private InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>Time of the last event (seconds).</summary>
    public float Length => Events.Count == 0 ? 0 : Events[^1].Time;

    private static readonly MouseButton[] ScriptButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public static InputScript Load(string path)
    {
        string text;
        try { text = LocalFile.ReadText(path); }
        catch (InputFileException e) { throw new InputScriptException($"Script {e.Message}."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"Script '{Echo.Of(path)}' cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script; <paramref name="name"/> is used in messages.</summary>
    public static InputScript Parse(string text, string name = "script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        float last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            var body = (hash >= 0 ? line[..hash] : line).Trim();
            if (body.Length == 0) continue;
            var parts = body.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"Script '{Echo.Of(name)}' line {lineNo}";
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
                _ => throw new InputScriptException($"{Where()}: unknown event '{Echo.Of(parts[1])}'."),
            };
            events.Add(ev);

            ScriptEvent Only(ScriptEvent e) { Count(0); return e; }
            float Single()
            {
                Count(1);
                float v = Number(0);
                if (Math.Abs(v) > MaxWheel)
                    throw new InputScriptException(string.Create(CultureInfo.InvariantCulture, $"{Where()}: 'wheel' turns by -{MaxWheel} to {MaxWheel} notches, got {Echo.Of(args[0])}."));
                return v;
            }
        }
        return new InputScript(events);
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> into the device frame each frame, on top of whatever the real
/// devices wrote: held actions, keys and buttons stay held until released, taps and clicks last one
/// frame. Its keys land in the frame's key picture and its buttons are answered by <see cref="Holds"/>,
/// so the binding table turns them into actions like the window's own.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;
    private readonly bool[] actions = new bool[Enum.GetValues<InputAction>().Length];
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly List<InputAction> tapped = new();
    private readonly HashSet<MouseButton> buttons = new();
    private int next;
    private Vector2 move;
    private Vector2? pointer;
    private bool pointerHeld, clickHeld;

    public ScriptPlayer(InputScript script) => this.script = script;

    /// <summary>Every event has been played.</summary>
    public bool Finished => next >= script.Events.Count && tapped.Count == 0 && !clickHeld;

    /// <summary>True once a <c>quit</c> event has played.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the script holds this mouse button down.</summary>
    public bool Holds(Control control) => control.Kind == ControlKind.Mouse && buttons.Contains((MouseButton)control.Code);

    /// <summary>Plays the events due by <paramref name="now"/> (unscaled game seconds) into <paramref name="frame"/>.</summary>
    public void Apply(InputState.DeviceFrame frame, float now)
    {
        // one-frame presses from the previous frame let go first
        foreach (var a in tapped) actions[(int)a] = false;
        tapped.Clear();
        if (clickHeld) { clickHeld = false; pointerHeld = false; }

        bool any = false;
        while (next < script.Events.Count && script.Events[next].Time <= now)
        {
            var e = script.Events[next++];
            any = true;
            switch (e.Verb)
            {
                case ScriptVerb.Hold: actions[(int)e.Action] = true; break;
                case ScriptVerb.Release: actions[(int)e.Action] = false; break;
                case ScriptVerb.Tap: actions[(int)e.Action] = true; tapped.Add(e.Action); break;
                case ScriptVerb.KeyDown: keys[(int)e.Key] = true; break;
                case ScriptVerb.KeyUp: keys[(int)e.Key] = false; break;
                case ScriptVerb.ButtonDown: buttons.Add(e.Button); break;
                case ScriptVerb.ButtonUp: buttons.Remove(e.Button); break;
                case ScriptVerb.Move: move = e.Value; break;
                case ScriptVerb.Look: frame.LookDelta += e.Value; break;
                case ScriptVerb.Pointer: pointer = e.Value; break;
                case ScriptVerb.Click: pointer = e.Value; pointerHeld = true; clickHeld = true; break;
                case ScriptVerb.Press: pointer = e.Value; pointerHeld = true; break;
                case ScriptVerb.Lift: pointerHeld = false; break;
                case ScriptVerb.Wheel: frame.Wheel += e.Value.Y; break;
                case ScriptVerb.Text: frame.Text += e.Text; break;
                case ScriptVerb.Quit: QuitRequested = true; break;
            }
        }

        for (int i = 0; i < actions.Length; i++) if (actions[i]) frame.Actions[i] = true;
        for (int i = 0; i < keys.Length && i < frame.Keys.Length; i++) if (keys[i]) frame.Keys[i] = true;
        if (move != Vector2.Zero) frame.Move = move;
        if (pointer is { } p) frame.Pointer = p;
        if (pointerHeld) frame.PointerHeld = true;
        if (any) frame.AnyInput = true;
    }
}
