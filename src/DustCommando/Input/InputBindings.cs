using System.Numerics;
using DustCommando.Engine;
using Raylib_cs;
using EKey = DustCommando.Engine.Key;

namespace DustCommando.App.Input;

/// <summary>What sort of physical control a <see cref="Control"/> is.</summary>
public enum ControlKind { Key, Mouse, Pad, Wheel }

/// <summary>
/// One physical control: a key (by the engine's key name), a mouse button, a gamepad button or a
/// direction of the mouse wheel. The window and a replayed script both report controls, so both go
/// through the same table.
/// </summary>
public readonly record struct Control(ControlKind Kind, int Code)
{
    public static Control Of(EKey key) => new(ControlKind.Key, (int)key);
    public static Control Of(MouseButton button) => new(ControlKind.Mouse, (int)button);
    public static Control Of(GamepadButton button) => new(ControlKind.Pad, (int)button);
    public static readonly Control WheelUp = new(ControlKind.Wheel, 1);
    public static readonly Control WheelDown = new(ControlKind.Wheel, -1);

    /// <summary>The name a settings screen shows for the control.</summary>
    public override string ToString() => Kind switch
    {
        ControlKind.Key => ((EKey)Code).ToString(),
        ControlKind.Mouse => "Mouse " + (MouseButton)Code,
        ControlKind.Pad => "Pad " + (GamepadButton)Code,
        _ => Code > 0 ? "Wheel up" : "Wheel down",
    };
}

/// <summary>
/// Where a binding is live. Play and menu bindings may share a control (Escape pauses in play and
/// backs out of a menu); a control bound twice within play, twice within menus, or anywhere beside an
/// <see cref="Always"/> binding is a conflict.
/// </summary>
public enum BindingContext { Play, Menu, Always }

/// <summary>The four move directions; their keys add up to the move stick.</summary>
public enum MoveDirection { Forward, Back, Left, Right }

/// <summary>The controls that press one action.</summary>
public sealed record Binding(InputAction Action, BindingContext Context, IReadOnlyList<Control> Controls)
{
    public string Name => Action.ToString();
}

/// <summary>The controls that push the move stick one way. Moving is part of play.</summary>
public sealed record MoveBinding(MoveDirection Direction, IReadOnlyList<Control> Controls)
{
    public string Name => "Move " + Direction;

    public Vector2 Vector => Direction switch
    {
        MoveDirection.Forward => new(0, 1),
        MoveDirection.Back => new(0, -1),
        MoveDirection.Left => new(-1, 0),
        _ => new(1, 0),
    };
}

/// <summary>Two bindings that share a control where both are live.</summary>
public readonly record struct BindingConflict(Control Control, string First, string Second);

/// <summary>
/// The one table from controls to what the game reads: every action and the four move directions.
/// The table is a value: <see cref="With(InputAction, Control[])"/> gives a changed copy, so a
/// settings screen can try a new control, ask <see cref="ConflictsFor"/> about it and keep or drop it.
/// </summary>
public sealed class BindingTable
{
    public BindingTable(IReadOnlyList<Binding> actions, IReadOnlyList<MoveBinding> moves)
    {
        var twice = actions.GroupBy(b => b.Action).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ArgumentException($"Action {twice.Key} is bound in two rows.", nameof(actions));
        var twiceMove = moves.GroupBy(m => m.Direction).FirstOrDefault(g => g.Count() > 1);
        if (twiceMove != null) throw new ArgumentException($"Move {twiceMove.Key} is bound in two rows.", nameof(moves));
        Actions = actions;
        Moves = moves;
    }

    public IReadOnlyList<Binding> Actions { get; }
    public IReadOnlyList<MoveBinding> Moves { get; }

    private static Control K(EKey k) => Control.Of(k);
    private static Control M(MouseButton b) => Control.Of(b);
    private static Control P(GamepadButton b) => Control.Of(b);
    private static Binding Play(InputAction a, params Control[] c) => new(a, BindingContext.Play, c);

    /// <summary>The bindings the game ships with (the README's controls table lists them).</summary>
    public static BindingTable Default { get; } = new(
    [
        Play(InputAction.Fire, M(MouseButton.Left), P(GamepadButton.RightTrigger2)),
        Play(InputAction.Zoom, M(MouseButton.Right), P(GamepadButton.LeftTrigger2)),
        Play(InputAction.Reload, K(EKey.R), P(GamepadButton.RightFaceLeft)),
        Play(InputAction.Jump, K(EKey.Space), P(GamepadButton.RightFaceDown)),
        Play(InputAction.Crouch, K(EKey.C), P(GamepadButton.RightFaceRight)),
        Play(InputAction.Prone, K(EKey.Z), P(GamepadButton.LeftFaceDown)),
        Play(InputAction.Sprint, K(EKey.LeftShift), P(GamepadButton.LeftThumb)),
        Play(InputAction.Melee, K(EKey.V), P(GamepadButton.RightThumb)),
        Play(InputAction.Grenade, K(EKey.G), P(GamepadButton.RightTrigger1)),
        Play(InputAction.FireMode, K(EKey.B), P(GamepadButton.LeftFaceUp)),
        Play(InputAction.Flashlight, K(EKey.F), P(GamepadButton.LeftTrigger1)),
        Play(InputAction.AutoFire, K(EKey.T), P(GamepadButton.MiddleLeft)),
        Play(InputAction.Pause, K(EKey.Escape), P(GamepadButton.MiddleRight)),
        // wheel up steps forward through the weapons, wheel down back
        Play(InputAction.NextWeapon, Control.WheelUp, P(GamepadButton.RightFaceUp), P(GamepadButton.LeftFaceRight)),
        Play(InputAction.PreviousWeapon, Control.WheelDown, P(GamepadButton.LeftFaceLeft)),
        Play(InputAction.Use, K(EKey.E)),
        Play(InputAction.Holster, K(EKey.H)),
        Play(InputAction.Weapon1, K(EKey.D1)),
        Play(InputAction.Weapon2, K(EKey.D2)),
        Play(InputAction.Weapon3, K(EKey.D3)),
        Play(InputAction.Weapon4, K(EKey.D4)),
        Play(InputAction.Weapon5, K(EKey.D5)),
        Play(InputAction.Weapon6, K(EKey.D6)),
        Play(InputAction.Weapon7, K(EKey.D7)),
        Play(InputAction.Weapon8, K(EKey.D8)),
        Play(InputAction.Weapon9, K(EKey.D9)),
        new(InputAction.Submit, BindingContext.Menu, [K(EKey.Enter), P(GamepadButton.RightFaceDown)]),
        new(InputAction.Cancel, BindingContext.Menu, [K(EKey.Escape), K(EKey.Backspace), P(GamepadButton.RightFaceRight)]),
        new(InputAction.Screenshot, BindingContext.Always, [K(EKey.F12)]),
        new(InputAction.FullScreen, BindingContext.Always, [K(EKey.F11)]),
        new(InputAction.Inspector, BindingContext.Always, [K(EKey.F3)]),
    ],
    [
        new(MoveDirection.Forward, [K(EKey.W), K(EKey.Up)]),
        new(MoveDirection.Back, [K(EKey.S), K(EKey.Down)]),
        new(MoveDirection.Left, [K(EKey.A), K(EKey.Left)]),
        new(MoveDirection.Right, [K(EKey.D), K(EKey.Right)]),
    ]);

    /// <summary>The binding of <paramref name="action"/>, or null when nothing presses it.</summary>
    public Binding? For(InputAction action) => Actions.FirstOrDefault(b => b.Action == action);

    /// <summary>A copy of the table with <paramref name="action"/> pressed by exactly <paramref name="controls"/>.</summary>
    public BindingTable With(InputAction action, params Control[] controls)
    {
        var old = For(action);
        var row = new Binding(action, old?.Context ?? BindingContext.Play, controls);
        List<Binding> rows = old == null ? [.. Actions, row] : [.. Actions.Select(b => b.Action == action ? row : b)];
        return new BindingTable(rows, Moves);
    }

    /// <summary>A copy of the table with <paramref name="direction"/> pushed by exactly <paramref name="controls"/>.</summary>
    public BindingTable With(MoveDirection direction, params Control[] controls)
    {
        var row = new MoveBinding(direction, controls);
        List<MoveBinding> rows = Moves.Any(m => m.Direction == direction)
            ? [.. Moves.Select(m => m.Direction == direction ? row : m)]
            : [.. Moves, row];
        return new BindingTable(Actions, rows);
    }

    private static bool Overlap(BindingContext a, BindingContext b) =>
        a == b || a == BindingContext.Always || b == BindingContext.Always;

    private IEnumerable<(string name, BindingContext context, IReadOnlyList<Control> controls)> Rows() =>
        Actions.Select(b => (b.Name, b.Context, b.Controls))
            .Concat(Moves.Select(m => (m.Name, BindingContext.Play, m.Controls)));

    /// <summary>The names of the bindings that already use <paramref name="control"/> where a binding in <paramref name="context"/> would be live.</summary>
    public IReadOnlyList<string> ConflictsFor(Control control, BindingContext context) =>
        Rows().Where(r => Overlap(r.context, context) && r.controls.Contains(control)).Select(r => r.name).ToList();

    /// <summary>Every pair of bindings that share a control where both are live.</summary>
    public IReadOnlyList<BindingConflict> Conflicts()
    {
        var rows = Rows().ToList();
        var found = new List<BindingConflict>();
        for (int i = 0; i < rows.Count; i++)
            for (int j = i + 1; j < rows.Count; j++)
            {
                if (!Overlap(rows[i].context, rows[j].context)) continue;
                foreach (var c in rows[i].controls.Distinct())
                    if (rows[j].controls.Contains(c)) found.Add(new(c, rows[i].name, rows[j].name));
            }
        return found;
    }

    /// <summary>
    /// Turns the controls held this frame into actions and move on <paramref name="frame"/>. Keys are read
    /// from the frame's key picture and the wheel from its wheel steps (the window and a script both write
    /// those); mouse and gamepad buttons are asked of <paramref name="held"/>. Actions already set on the
    /// frame (a script's <c>hold</c>) stay set, and the move keys add to a stick already on it.
    /// </summary>
    public void Resolve(InputState.DeviceFrame frame, Func<Control, bool> held)
    {
        bool Down(Control c) => c.Kind switch
        {
            ControlKind.Key => c.Code > 0 && c.Code < frame.Keys.Length && frame.Keys[c.Code],
            ControlKind.Wheel => MathF.Sign(frame.Wheel) == c.Code,
            _ => held(c),
        };

        bool AnyDown(IReadOnlyList<Control> controls)
        {
            for (int i = 0; i < controls.Count; i++) if (Down(controls[i])) return true;
            return false;
        }

        // indexed loops: this runs every frame, and enumerating through the interfaces would allocate
        bool any = false;
        for (int i = 0; i < Actions.Count; i++)
            if (AnyDown(Actions[i].Controls)) { frame.Set(Actions[i].Action, true); any = true; }

        var move = frame.Move;
        for (int i = 0; i < Moves.Count; i++)
            if (AnyDown(Moves[i].Controls)) { move += Moves[i].Vector; any = true; }
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        frame.Move = move;
        if (any) frame.AnyInput = true;
    }
}

/// <summary>The window's keyboard codes and the engine key names they report.</summary>
public static class InputBindings
{
    /// <summary>Device keys the game can see, by engine name; keypad digits and Enter count as the main ones.</summary>
    public static readonly IReadOnlyList<(KeyboardKey device, EKey key)> KeyMap = BuildKeyMap();

    private static List<(KeyboardKey, EKey)> BuildKeyMap()
    {
        var map = new List<(KeyboardKey, EKey)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, EKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, EKey.D0 + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Kp0 + i, EKey.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, EKey.F1 + i));
        map.AddRange([
            (KeyboardKey.Space, EKey.Space), (KeyboardKey.Enter, EKey.Enter), (KeyboardKey.KpEnter, EKey.Enter),
            (KeyboardKey.Escape, EKey.Escape), (KeyboardKey.Tab, EKey.Tab), (KeyboardKey.Backspace, EKey.Backspace),
            (KeyboardKey.LeftShift, EKey.LeftShift), (KeyboardKey.RightShift, EKey.RightShift),
            (KeyboardKey.LeftControl, EKey.LeftControl), (KeyboardKey.RightControl, EKey.RightControl), (KeyboardKey.LeftAlt, EKey.LeftAlt),
            (KeyboardKey.Up, EKey.Up), (KeyboardKey.Down, EKey.Down), (KeyboardKey.Left, EKey.Left), (KeyboardKey.Right, EKey.Right),
        ]);
        return map;
    }

    /// <summary>Writes the engine key picture of <paramref name="frame"/> from a device key look-up.</summary>
    public static void ReadKeys(Func<KeyboardKey, bool> down, InputState.DeviceFrame frame)
    {
        Array.Clear(frame.Keys);
        foreach (var (device, k) in KeyMap) if (down(device)) frame.Set(k, true);
    }
}

/// <summary>
/// The one way input reaches the game each frame: the window's devices and a replayed script write
/// raw controls (keys, wheel, buttons) and the script's own actions, then the binding table turns the
/// controls into actions and move. The headless loop and the window loop both end here.
/// </summary>
public sealed class InputRouter
{
    private readonly ScriptPlayer? script;
    private readonly Func<Control, bool> held;
    private Func<Control, bool>? device;

    public InputRouter(BindingTable bindings, ScriptPlayer? script = null)
    {
        Bindings = bindings;
        this.script = script;
        // made once: the frame loop routes every frame and should not allocate doing it
        held = c => (device?.Invoke(c) ?? false) || (this.script?.Holds(c) ?? false);
    }

    public BindingTable Bindings { get; set; }
    public ScriptPlayer? Script => script;
    /// <summary>Writes down what each frame received, after the devices and the script and before the bindings.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>
    /// Plays the script's events due by <paramref name="now"/> (unscaled seconds) onto
    /// <paramref name="frame"/>, then resolves the bindings; <paramref name="device"/> says which mouse
    /// and gamepad buttons the window holds (none headless).
    /// </summary>
    public void Route(InputState.DeviceFrame frame, float now, Func<Control, bool>? device = null)
    {
        script?.Apply(frame, now);
        this.device = device;
        Recorder?.Capture(frame, now, held);
        Bindings.Resolve(frame, held);
        this.device = null;
    }
}
