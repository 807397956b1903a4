using System.Numerics;

namespace DustCommando.Engine;

/// <summary>Mouse buttons, numbered as the window's back end numbers them.</summary>
public enum Mouse { Left, Right, Middle, Side, Extra, Forward, Back }

/// <summary>Gamepad buttons (Xbox-style names by position), numbered as the window's back end numbers them.</summary>
public enum Pad
{
    Unknown, LeftFaceUp, LeftFaceRight, LeftFaceDown, LeftFaceLeft, RightFaceUp, RightFaceRight, RightFaceDown, RightFaceLeft,
    LeftTrigger1, LeftTrigger2, RightTrigger1, RightTrigger2, MiddleLeft, Middle, MiddleRight, LeftThumb, RightThumb,
}

/// <summary>What sort of physical control a <see cref="Control"/> is.</summary>
public enum ControlKind { Key, Mouse, Pad, Wheel }

/// <summary>
/// One physical control: a key (by the engine's key name), a mouse button, a gamepad button or a
/// direction of the mouse wheel. The window and a replayed script both report controls, so both go
/// through the same table.
/// </summary>
public readonly record struct Control(ControlKind Kind, int Code)
{
    public static Control Of(Key key) => new(ControlKind.Key, (int)key);
    public static Control Of(Mouse button) => new(ControlKind.Mouse, (int)button);
    public static Control Of(Pad button) => new(ControlKind.Pad, (int)button);
    public static readonly Control WheelUp = new(ControlKind.Wheel, 1);
    public static readonly Control WheelDown = new(ControlKind.Wheel, -1);

    /// <summary>The name a settings screen shows for the control.</summary>
    public override string ToString() => Kind switch
    {
        ControlKind.Key => ((Key)Code).ToString(),
        ControlKind.Mouse => "Mouse " + (Mouse)Code,
        ControlKind.Pad => "Pad " + (Pad)Code,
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

    private static Control K(Key k) => Control.Of(k);
    private static Control M(Mouse b) => Control.Of(b);
    private static Control P(Pad b) => Control.Of(b);
    private static Binding Play(InputAction a, params Control[] c) => new(a, BindingContext.Play, c);

    /// <summary>The bindings the game ships with (the README's controls table lists them).</summary>
    public static BindingTable Default { get; } = new(
    [
        Play(InputAction.Fire, M(Mouse.Left), P(Pad.RightTrigger2)),
        Play(InputAction.Zoom, M(Mouse.Right), P(Pad.LeftTrigger2)),
        Play(InputAction.Reload, K(Key.R), P(Pad.RightFaceLeft)),
        Play(InputAction.Jump, K(Key.Space), P(Pad.RightFaceDown)),
        Play(InputAction.Crouch, K(Key.C), P(Pad.RightFaceRight)),
        Play(InputAction.Prone, K(Key.Z), P(Pad.LeftFaceDown)),
        Play(InputAction.Sprint, K(Key.LeftShift), P(Pad.LeftThumb)),
        Play(InputAction.Melee, K(Key.V), P(Pad.RightThumb)),
        Play(InputAction.Grenade, K(Key.G), P(Pad.RightTrigger1)),
        Play(InputAction.FireMode, K(Key.B), P(Pad.LeftFaceUp)),
        Play(InputAction.Flashlight, K(Key.F), P(Pad.LeftTrigger1)),
        Play(InputAction.AutoFire, K(Key.T), P(Pad.MiddleLeft)),
        Play(InputAction.Pause, K(Key.Escape), P(Pad.MiddleRight)),
        // wheel up steps forward through the weapons, wheel down back
        Play(InputAction.NextWeapon, Control.WheelUp, P(Pad.RightFaceUp), P(Pad.LeftFaceRight)),
        Play(InputAction.PreviousWeapon, Control.WheelDown, P(Pad.LeftFaceLeft)),
        Play(InputAction.Use, K(Key.E)),
        Play(InputAction.Holster, K(Key.H)),
        Play(InputAction.Weapon1, K(Key.D1)),
        Play(InputAction.Weapon2, K(Key.D2)),
        Play(InputAction.Weapon3, K(Key.D3)),
        Play(InputAction.Weapon4, K(Key.D4)),
        Play(InputAction.Weapon5, K(Key.D5)),
        Play(InputAction.Weapon6, K(Key.D6)),
        Play(InputAction.Weapon7, K(Key.D7)),
        Play(InputAction.Weapon8, K(Key.D8)),
        Play(InputAction.Weapon9, K(Key.D9)),
        new(InputAction.Submit, BindingContext.Menu, [K(Key.Enter), P(Pad.RightFaceDown)]),
        new(InputAction.Cancel, BindingContext.Menu, [K(Key.Escape), K(Key.Backspace), P(Pad.RightFaceRight)]),
        new(InputAction.Screenshot, BindingContext.Always, [K(Key.F12)]),
        new(InputAction.FullScreen, BindingContext.Always, [K(Key.F11)]),
        new(InputAction.Inspector, BindingContext.Always, [K(Key.F3)]),
    ],
    [
        new(MoveDirection.Forward, [K(Key.W), K(Key.Up)]),
        new(MoveDirection.Back, [K(Key.S), K(Key.Down)]),
        new(MoveDirection.Left, [K(Key.A), K(Key.Left)]),
        new(MoveDirection.Right, [K(Key.D), K(Key.Right)]),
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

