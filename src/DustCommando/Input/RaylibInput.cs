using System.Numerics;
using System.Text;
using DustCommando.Engine;
using Raylib_cs;

namespace DustCommando.App.Input;

/// <summary>
/// Reads keyboard, mouse and the first gamepad into the engine's device frame once per frame as raw
/// controls (keys, wheel, stick, look, pointer, text) and answers which mouse and gamepad buttons are
/// down; <see cref="InputRouter"/> turns all of it into actions through the binding table. It also
/// applies the game's cursor lock to the window.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>Stick deflection ignored as drift.</summary>
    public const float StickDeadZone = 0.2f;
    /// <summary>Look speed of the right stick at full deflection, in mouse pixels per second.</summary>
    public const float StickLookSpeed = 900f;
    /// <summary>Gamepads looked at for the first one plugged in.</summary>
    private const int MaxGamepads = 4;

    private readonly StringBuilder typed = new();
    private readonly HashSet<KeyboardKey> tapped = new();
    private bool cursorLocked;
    private Vector2 lastMouse;
    private int pad = -1;
    // made once, so reading the keys allocates nothing per frame
    private Func<KeyboardKey, bool>? keyDown;

    public void Poll(GameHost host, float frameTime)
    {
        var input = host.Input;
        var frame = input.Next;
        ApplyCursorLock(input.CursorLocked);

        pad = -1;
        for (int i = 0; i < MaxGamepads && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;

        // a key pressed and let go between two polls is only in raylib's queue of presses: count it as
        // held for this frame, so quick taps on a slow frame are not lost
        tapped.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) tapped.Add((KeyboardKey)k);

        Array.Clear(frame.Actions);
        InputBindings.ReadKeys(keyDown ??= k => Raylib.IsKeyDown(k) || tapped.Contains(k), frame);

        // the wheel scrolls lists and, through the bindings, steps through the weapons
        float wheel = Raylib.GetMouseWheelMove();
        frame.Wheel += wheel;

        var move = Vector2.Zero;
        var look = Vector2.Zero;
        if (pad >= 0)
        {
            // raylib's stick y grows downwards; the game's move y is forward
            move += DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
            look += DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)))
                * StickLookSpeed * input.PadLookScale * frameTime;
        }
        frame.Move = move;

        var mouse = Raylib.GetMousePosition();
        if (cursorLocked) look += Raylib.GetMouseDelta();
        frame.LookDelta += look;
        frame.Pointer = mouse;
        // with the cursor locked the left button fires; it is no pointer press on the UI
        frame.PointerHeld = !cursorLocked && Raylib.IsMouseButtonDown(MouseButton.Left);

        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        frame.Text += typed.ToString();

        bool any = tapped.Count > 0 || mouse != lastMouse || look != Vector2.Zero || wheel != 0 || move != Vector2.Zero;
        for (int i = 0; i < frame.Keys.Length && !any; i++) any = frame.Keys[i];
        frame.AnyInput |= any;
        lastMouse = mouse;
        // the tutorial names the controls of the device in use
        bool padUsed = pad >= 0 && (move != Vector2.Zero || Raylib.GetGamepadButtonPressed() != 0);
        if (Raylib.GetTouchPointCount() > 0) frame.Device = InputDevice.Touch;
        else if (padUsed) frame.Device = InputDevice.Gamepad;
        else if (any) frame.Device = InputDevice.KeysAndMouse;
    }

    /// <summary>Whether a mouse or gamepad button is down now (keys and the wheel are in the frame already).</summary>
    public bool Held(Control c) => c.Kind switch
    {
        ControlKind.Mouse => Raylib.IsMouseButtonDown((MouseButton)c.Code),
        ControlKind.Pad => pad >= 0 && Raylib.IsGamepadButtonDown(pad, (GamepadButton)c.Code),
        _ => false,
    };

    private void ApplyCursorLock(bool wanted)
    {
        if (wanted == cursorLocked || !Raylib.IsWindowFocused()) return;
        if (wanted) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        cursorLocked = wanted;
    }

    /// <summary>Lets the cursor go (the window lost focus); it is locked again when the game still wants it.</summary>
    public void ReleaseCursor()
    {
        if (!cursorLocked) return;
        Raylib.EnableCursor();
        cursorLocked = false;
    }

    public static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        // rescale so motion starts from zero at the edge of the dead zone
        float scaled = MathF.Min(1, (len - StickDeadZone) / (1 - StickDeadZone));
        return v / len * scaled;
    }
}
