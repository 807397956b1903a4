/*
 * Feeds made-up device state through the key reader and the shipped binding table, then checks
 * which actions, move vector and conflicts come out. Most tests go through Press, which fills a
 * DeviceFrame in two steps: ReadKeys records the held keys, then Resolve turns keys, wheel and
 * buttons into actions and a move. Held lists the actions that ended up set. The later tests ask
 * BindingTable directly or rebind it through With, which hands back another table and leaves
 * Default alone. The last one checks the stick's dead zone by itself.
 */
using DustCommando.App.Input;
using DustCommando.Engine;
using Raylib_cs;
using EKey = DustCommando.Engine.Key;

namespace DustCommando.App.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// The order matters: Resolve finds keys in the frame, so ReadKeys has to fill it first. A
    /// device left null counts as untouched, because null?.Contains(...) == true is false.
    /// </summary>
    private static InputState.DeviceFrame Press(KeyboardKey[]? keys = null, MouseButton[]? mouse = null, GamepadButton[]? pad = null, float wheel = 0)
    {
        var frame = new InputState.DeviceFrame { Wheel = wheel };
        InputBindings.ReadKeys(k => keys?.Contains(k) == true, frame);
        // The callback answers only for mouse and pad controls, whose Code is cast straight back
        // to raylib's button number. Keys and wheel steps come from the frame itself, so they may
        // fall through to false.
        BindingTable.Default.Resolve(frame, c => c.Kind switch
        {
            ControlKind.Mouse => mouse?.Contains((MouseButton)c.Code) == true,
            ControlKind.Pad => pad?.Contains((GamepadButton)c.Code) == true,
            _ => false,
        });
        return frame;
    }

    /// <summary>
    /// Actions is indexed by the enum's number, and GetValues walks in that order. Expected arrays
    /// with more than one action must therefore be listed in enum order, not in order of pressing.
    /// </summary>
    private static InputAction[] Held(InputState.DeviceFrame f) =>
        Enum.GetValues<InputAction>().Where(a => f.Actions[(int)a]).ToArray();

    /// <summary>
    /// The whole list of held actions is compared, so a key that also pressed a second action would
    /// fail. Kp3 shows that a keypad digit selects the same weapon as the digit row.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.R, InputAction.Reload)]
    [InlineData(KeyboardKey.Space, InputAction.Jump)]
    [InlineData(KeyboardKey.C, InputAction.Crouch)]
    [InlineData(KeyboardKey.Z, InputAction.Prone)]
    [InlineData(KeyboardKey.LeftShift, InputAction.Sprint)]
    [InlineData(KeyboardKey.V, InputAction.Melee)]
    [InlineData(KeyboardKey.G, InputAction.Grenade)]
    [InlineData(KeyboardKey.B, InputAction.FireMode)]
    [InlineData(KeyboardKey.F, InputAction.Flashlight)]
    [InlineData(KeyboardKey.T, InputAction.AutoFire)]
    [InlineData(KeyboardKey.One, InputAction.Weapon1)]
    [InlineData(KeyboardKey.Nine, InputAction.Weapon9)]
    [InlineData(KeyboardKey.Kp3, InputAction.Weapon3)]
    [InlineData(KeyboardKey.Enter, InputAction.Submit)]
    [InlineData(KeyboardKey.F11, InputAction.FullScreen)]
    [InlineData(KeyboardKey.F12, InputAction.Screenshot)]
    public void Each_key_presses_its_action(KeyboardKey key, InputAction action) =>
        Assert.Equal([action], Held(Press([key])));

    [Fact]
    public void Escape_pauses_in_play_and_backs_out_in_menus()
    {
        // Resolve is given no context, so one press of Escape sets both actions in the same frame.
        Assert.Equal([InputAction.Pause, InputAction.Cancel], Held(Press([KeyboardKey.Escape])));
    }

    [Theory]
    [InlineData(MouseButton.Left, InputAction.Fire)]
    [InlineData(MouseButton.Right, InputAction.Zoom)]
    public void Mouse_buttons_fire_and_zoom(MouseButton button, InputAction action) =>
        Assert.Equal([action], Held(Press(mouse: [button])));

    /// <summary>
    /// Contains, not Equal as for keys and mouse: a pad button may press further actions besides
    /// the one named here.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.RightTrigger2, InputAction.Fire)]
    [InlineData(GamepadButton.LeftTrigger2, InputAction.Zoom)]
    [InlineData(GamepadButton.RightFaceLeft, InputAction.Reload)]
    [InlineData(GamepadButton.MiddleRight, InputAction.Pause)]
    [InlineData(GamepadButton.RightTrigger1, InputAction.Grenade)]
    public void The_gamepad_presses_the_same_actions(GamepadButton button, InputAction action) =>
        Assert.Contains(action, Held(Press(pad: [button])));

    [Fact]
    public void Held_keys_are_reported_by_name_and_nothing_pressed_holds_nothing()
    {
        // Keys is indexed by the engine's key, not raylib's. ReadKeys translates Five to D5 and
        // folds the keypad's Enter into the ordinary one.
        var f = Press([KeyboardKey.W, KeyboardKey.Five, KeyboardKey.KpEnter]);
        Assert.True(f.Keys[(int)EKey.W]);
        Assert.True(f.Keys[(int)EKey.D5]);
        Assert.True(f.Keys[(int)EKey.Enter]);
        Assert.False(f.Keys[(int)EKey.A]);
        Assert.Empty(Held(Press()));
    }

    [Fact]
    public void Every_action_the_controls_list_names_has_a_binding()
    {
        InputAction[] listed = [InputAction.Fire, InputAction.Zoom, InputAction.Reload, InputAction.Jump, InputAction.Crouch, InputAction.Prone,
            InputAction.Sprint, InputAction.Melee, InputAction.Grenade, InputAction.FireMode, InputAction.Flashlight, InputAction.AutoFire,
            InputAction.Pause, InputAction.NextWeapon, InputAction.PreviousWeapon, InputAction.Submit];
        foreach (var a in listed) Assert.NotNull(BindingTable.Default.For(a));
    }

    /// <summary>
    /// The size of the turn does not matter, only its sign: 2.5 sets the same single flag as 1.
    /// </summary>
    [Theory]
    [InlineData(1f, InputAction.NextWeapon)]
    [InlineData(2.5f, InputAction.NextWeapon)]
    [InlineData(-1f, InputAction.PreviousWeapon)]
    public void Wheel_up_takes_the_next_weapon_and_wheel_down_the_previous(float wheel, InputAction action) =>
        Assert.Equal([action], Held(Press(wheel: wheel)));

    /// <summary>
    /// Opposite keys cancel to 0, and two keys for one direction still give 1, not 2. W with D
    /// would be (1, 1), of length 1.414, so it is scaled back to length 1, which is 0.7071 on each
    /// axis.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyboardKey.W }, 0f, 1f)]
    [InlineData(new[] { KeyboardKey.Down }, 0f, -1f)]
    [InlineData(new[] { KeyboardKey.A }, -1f, 0f)]
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.S }, 0f, 0f)]
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.Up }, 0f, 1f)]
    [InlineData(new[] { KeyboardKey.W, KeyboardKey.D }, 0.7071f, 0.7071f)]
    public void Move_keys_push_the_stick_and_never_past_full(KeyboardKey[] keys, float x, float y)
    {
        var m = Press(keys).Move;
        // The 3 is the number of decimals compared, so 0.7071 matches the exact 0.70710678.
        Assert.Equal(x, m.X, 3);
        Assert.Equal(y, m.Y, 3);
    }

    [Fact]
    public void The_shipped_table_has_no_conflicts_and_play_and_menus_may_share_a_key()
    {
        Assert.Empty(BindingTable.Default.Conflicts());
        // Escape pauses in play and backs out in menus: not a conflict, but a third use in play is
        Assert.Equal(["Pause"], BindingTable.Default.ConflictsFor(Control.Of(EKey.Escape), BindingContext.Play));
        // Always overlaps both play and menus, so it reports both users of Escape, while Play
        // above reports Pause alone. W is taken in play but free in menus.
        Assert.Equal(["Pause", "Cancel"], BindingTable.Default.ConflictsFor(Control.Of(EKey.Escape), BindingContext.Always));
        Assert.Equal(["Move Forward"], BindingTable.Default.ConflictsFor(Control.Of(EKey.W), BindingContext.Play));
        Assert.Empty(BindingTable.Default.ConflictsFor(Control.Of(EKey.W), BindingContext.Menu));
    }

    [Fact]
    public void A_rebound_action_moves_to_its_new_control_and_a_clash_is_reported()
    {
        var table = BindingTable.Default.With(InputAction.Reload, Control.Of(EKey.Q));
        // This frame is filled by hand with engine keys through Set, so raylib's key mapping plays
        // no part here.
        var f = new InputState.DeviceFrame();
        f.Set(EKey.Q, true);
        f.Set(EKey.R, true);
        table.Resolve(f, _ => false);
        Assert.Equal([InputAction.Reload], Held(f));
        // With is given only controls; the context carries over from the binding it replaces.
        Assert.Equal(BindingContext.Play, table.For(InputAction.Reload)!.Context);
        // the shipped table is untouched
        Assert.Contains(Control.Of(EKey.R), BindingTable.Default.For(InputAction.Reload)!.Controls);

        // reloading on W would clash with walking forward, and on F12 with the screenshot key
        var clash = BindingTable.Default.With(InputAction.Reload, Control.Of(EKey.W), Control.Of(EKey.F12));
        // Sorted by the second name so the check does not depend on the order in which conflicts
        // are found: "Move Forward" comes before "Screenshot".
        Assert.Equal([new BindingConflict(Control.Of(EKey.W), "Reload", "Move Forward"), new BindingConflict(Control.Of(EKey.F12), "Reload", "Screenshot")],
            clash.Conflicts().OrderBy(c => c.Second));
        // Up already walks forward in the shipped table, so binding Forward to it alone must not
        // count as a clash with itself.
        var walk = BindingTable.Default.With(MoveDirection.Forward, Control.Of(EKey.Up));
        Assert.Empty(walk.Conflicts());
        Assert.Equal("Mouse Left", Control.Of(Mouse.Left).ToString());
        Assert.Equal("Wheel down", Control.WheelDown.ToString());
    }

    /// <summary>
    /// The expected values fit a dead zone of 0.2 with the rest stretched to full range: 0.6 gives
    /// (0.6 - 0.2) / 0.8 = 0.5, and 1 still gives 1. The stretch avoids a jump from 0 to 0.2 at the
    /// edge of the zone.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    public void The_stick_dead_zone_swallows_drift_and_rescales_the_rest(float x, float y, float ex, float ey)
    {
        var v = RaylibInput.DeadZone(new System.Numerics.Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }
}
