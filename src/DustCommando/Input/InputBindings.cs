using DustCommando.Engine;
using Raylib_cs;
using EKey = DustCommando.Engine.Key;

namespace DustCommando.App.Input;

/// <summary>Which keys, mouse buttons and gamepad buttons press one action.</summary>
public sealed record Binding(InputAction Action, KeyboardKey[] Keys, MouseButton[] Mouse, GamepadButton[] Pad);

/// <summary>
/// The one table of device bindings: keyboard and mouse first, the gamepad beside them. Keeping it
/// in one place lets a settings screen store and change it later.
/// </summary>
public static class InputBindings
{
    private static Binding B(InputAction a, KeyboardKey[]? keys = null, MouseButton[]? mouse = null, GamepadButton[]? pad = null) =>
        new(a, keys ?? [], mouse ?? [], pad ?? []);

    public static readonly IReadOnlyList<Binding> Default =
    [
        B(InputAction.Fire, mouse: [MouseButton.Left], pad: [GamepadButton.RightTrigger2]),
        B(InputAction.Zoom, mouse: [MouseButton.Right], pad: [GamepadButton.LeftTrigger2]),
        B(InputAction.Reload, [KeyboardKey.R], pad: [GamepadButton.RightFaceLeft]),
        B(InputAction.Jump, [KeyboardKey.Space], pad: [GamepadButton.RightFaceDown]),
        B(InputAction.Crouch, [KeyboardKey.C], pad: [GamepadButton.RightFaceRight]),
        B(InputAction.Prone, [KeyboardKey.Z], pad: [GamepadButton.LeftFaceDown]),
        B(InputAction.Sprint, [KeyboardKey.LeftShift], pad: [GamepadButton.LeftThumb]),
        B(InputAction.Melee, [KeyboardKey.V], pad: [GamepadButton.RightThumb]),
        B(InputAction.Grenade, [KeyboardKey.G], pad: [GamepadButton.RightTrigger1]),
        B(InputAction.FireMode, [KeyboardKey.B], pad: [GamepadButton.LeftFaceUp]),
        B(InputAction.Flashlight, [KeyboardKey.F], pad: [GamepadButton.LeftTrigger1]),
        B(InputAction.AutoFire, [KeyboardKey.T], pad: [GamepadButton.MiddleLeft]),
        B(InputAction.Pause, [KeyboardKey.Escape], pad: [GamepadButton.MiddleRight]),
        B(InputAction.NextWeapon, pad: [GamepadButton.RightFaceUp, GamepadButton.LeftFaceRight]),
        B(InputAction.PreviousWeapon, pad: [GamepadButton.LeftFaceLeft]),
        B(InputAction.Use, [KeyboardKey.E]),
        B(InputAction.Holster, [KeyboardKey.H]),
        B(InputAction.Weapon1, [KeyboardKey.One, KeyboardKey.Kp1]),
        B(InputAction.Weapon2, [KeyboardKey.Two, KeyboardKey.Kp2]),
        B(InputAction.Weapon3, [KeyboardKey.Three, KeyboardKey.Kp3]),
        B(InputAction.Weapon4, [KeyboardKey.Four, KeyboardKey.Kp4]),
        B(InputAction.Weapon5, [KeyboardKey.Five, KeyboardKey.Kp5]),
        B(InputAction.Weapon6, [KeyboardKey.Six, KeyboardKey.Kp6]),
        B(InputAction.Weapon7, [KeyboardKey.Seven, KeyboardKey.Kp7]),
        B(InputAction.Weapon8, [KeyboardKey.Eight, KeyboardKey.Kp8]),
        B(InputAction.Weapon9, [KeyboardKey.Nine, KeyboardKey.Kp9]),
        B(InputAction.Submit, [KeyboardKey.Enter, KeyboardKey.KpEnter], pad: [GamepadButton.RightFaceDown]),
        B(InputAction.Cancel, [KeyboardKey.Escape, KeyboardKey.Backspace], pad: [GamepadButton.RightFaceRight]),
        B(InputAction.Screenshot, [KeyboardKey.F12]),
        B(InputAction.FullScreen, [KeyboardKey.F11]),
    ];

    /// <summary>Keys that move: (key, x, y) with y forward.</summary>
    public static readonly (KeyboardKey key, int x, int y)[] MoveKeys =
    [
        (KeyboardKey.W, 0, 1), (KeyboardKey.Up, 0, 1),
        (KeyboardKey.S, 0, -1), (KeyboardKey.Down, 0, -1),
        (KeyboardKey.A, -1, 0), (KeyboardKey.Left, -1, 0),
        (KeyboardKey.D, 1, 0), (KeyboardKey.Right, 1, 0),
    ];

    /// <summary>The device keys the game can ask about by name.</summary>
    public static readonly IReadOnlyList<(KeyboardKey device, EKey key)> KeyMap = BuildKeyMap();

    private static List<(KeyboardKey, EKey)> BuildKeyMap()
    {
        var map = new List<(KeyboardKey, EKey)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, EKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, EKey.D0 + i));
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

    /// <summary>Fills the held actions and keys of <paramref name="frame"/> from device state given as look-ups.</summary>
    public static void Resolve(IReadOnlyList<Binding> table, Func<KeyboardKey, bool> key, Func<MouseButton, bool> mouse,
        Func<GamepadButton, bool> pad, InputState.DeviceFrame frame)
    {
        Array.Clear(frame.Actions);
        foreach (var b in table)
        {
            bool down = false;
            foreach (var k in b.Keys) down |= key(k);
            foreach (var m in b.Mouse) down |= mouse(m);
            foreach (var p in b.Pad) down |= pad(p);
            if (down) frame.Set(b.Action, true);
        }
        Array.Clear(frame.Keys);
        foreach (var (device, k) in KeyMap) if (key(device)) frame.Set(k, true);
    }
}
