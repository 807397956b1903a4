using DustCommando.App.Input;
using DustCommando.Engine;
using Raylib_cs;
using EKey = DustCommando.Engine.Key;

namespace DustCommando.App.Tests.Input;

public class InputBindingsTests
{
    private static InputState.DeviceFrame Press(KeyboardKey[]? keys = null, MouseButton[]? mouse = null, GamepadButton[]? pad = null)
    {
        var frame = new InputState.DeviceFrame();
        InputBindings.Resolve(InputBindings.Default, k => keys?.Contains(k) == true, m => mouse?.Contains(m) == true, p => pad?.Contains(p) == true, frame);
        return frame;
    }

    private static InputAction[] Held(InputState.DeviceFrame f) =>
        Enum.GetValues<InputAction>().Where(a => f.Actions[(int)a]).ToArray();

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
    [InlineData(KeyboardKey.Enter, InputAction.Submit)]
    [InlineData(KeyboardKey.F11, InputAction.FullScreen)]
    [InlineData(KeyboardKey.F12, InputAction.Screenshot)]
    public void Each_key_presses_its_action(KeyboardKey key, InputAction action) =>
        Assert.Equal([action], Held(Press([key])));

    [Fact]
    public void Escape_pauses_in_play_and_backs_out_in_menus()
    {
        Assert.Equal([InputAction.Pause, InputAction.Cancel], Held(Press([KeyboardKey.Escape])));
    }

    [Theory]
    [InlineData(MouseButton.Left, InputAction.Fire)]
    [InlineData(MouseButton.Right, InputAction.Zoom)]
    public void Mouse_buttons_fire_and_zoom(MouseButton button, InputAction action) =>
        Assert.Equal([action], Held(Press(mouse: [button])));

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
        foreach (var a in listed) Assert.Contains(InputBindings.Default, b => b.Action == a);
    }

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
