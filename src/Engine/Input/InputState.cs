using System.Numerics;

namespace DustCommando.Engine;

/// <summary>The game's input actions; devices and on-screen buttons all press these.</summary>
public enum InputAction
{
    Fire, Zoom, Reload, FireMode, Melee, Grenade, Flashlight, Jump, Crouch, Prone, Sprint, Pause,
    NextWeapon, PreviousWeapon, AutoFire, Use, Holster,
    Weapon1, Weapon2, Weapon3, Weapon4, Weapon5, Weapon6, Weapon7, Weapon8, Weapon9,
    Submit, Cancel, Screenshot, FullScreen,
    /// <summary>Shows or hides the inspector panel.</summary>
    Inspector,
}

/// <summary>Keys the game may ask about directly (menus, cheats); devices translate their own codes to these.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// What the devices said this frame. A device back end (window, gamepad, a replayed script) writes
/// into <see cref="Next"/>; the host copies it at the start of each frame so a frame sees one
/// consistent picture, with "went down this frame" and "went up this frame" edges.
/// </summary>
/// <summary>The kinds of device a player steers with.</summary>
public enum InputDevice { KeysAndMouse, Gamepad, Touch }

public sealed class InputState
{
    private const int ActionCount = (int)InputAction.Inspector + 1;
    private const int KeyCount = (int)Key.F12 + 1;

    private readonly bool[] held = new bool[ActionCount], prevHeld = new bool[ActionCount];
    private readonly bool[] virtualHeld = new bool[ActionCount];
    private readonly bool[] deviceHeld = new bool[ActionCount];
    private Vector2 deviceMove;
    private readonly bool[] keys = new bool[KeyCount], prevKeys = new bool[KeyCount];
    private bool pointerHeld, prevPointerHeld;
    private readonly bool[] mouse = new bool[MouseCount], prevMouse = new bool[MouseCount];
    private const int MouseCount = (int)Engine.Mouse.Back + 1;

    /// <summary>The device picture for the next frame.</summary>
    public DeviceFrame Next { get; } = new();

    /// <summary>Move stick or WASD, each axis -1..1 (x right, y forward). On-screen pads add to it.</summary>
    public Vector2 Move { get; private set; }
    /// <summary>Look delta this frame in mouse-like units (pixels); on-screen look pads add to it.</summary>
    public Vector2 Look { get; private set; }
    /// <summary>Mouse wheel steps this frame.</summary>
    public float Wheel { get; private set; }
    /// <summary>Pointer (mouse or first touch) in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => pointerHeld;
    public bool PointerDown => pointerHeld && !prevPointerHeld;
    public bool PointerUp => !pointerHeld && prevPointerHeld;
    /// <summary>True when the UI took the pointer this frame (a button, slider, pad), so the world should not react to it.</summary>
    public bool PointerOverUi { get; internal set; }
    /// <summary>The cursor is hidden and held in the window; mouse motion is look.</summary>
    public bool CursorLocked { get; set; }
    /// <summary>The game's own pointer picture, shown instead of the system's arrow while the cursor is free; null for the system's.</summary>
    public CursorImage? Cursor { get; private set; }
    /// <summary>The pixel of <see cref="Cursor"/> that sits on the pointer (its tip).</summary>
    public Vector2 CursorHotspot { get; private set; }

    /// <summary>Sets the pointer picture for the rest of the run (scenes do not reset it); null gives the system's arrow back.</summary>
    public void SetCursor(CursorImage? image, Vector2 hotspot)
    {
        Cursor = image;
        CursorHotspot = hotspot;
    }
    /// <summary>Any input arrived this frame (for idle timers).</summary>
    public bool AnyInput { get; private set; }
    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = "";
    /// <summary>
    /// A real device was played this frame: a key or a bound button went down, or the mouse (with the
    /// cursor locked) or a stick turned the view or moved. On-screen controls never set it.
    /// </summary>
    public bool DevicePlayed { get; private set; }

    /// <summary>The controls that press each action: the device back ends and a replayed script resolve through it (the player's own table once the options are read).</summary>
    public BindingTable Bindings { get; set; } = BindingTable.Default;
    /// <summary>Scales the gamepad's stick look (the player's gamepad sensitivity).</summary>
    public float PadLookScale { get; set; } = 1f;
    /// <summary>The device the player last steered with (keys and mouse until another one is used).</summary>
    public InputDevice LastDevice { get; private set; }

    private Vector2 virtualMove;

    internal void BeginFrame()
    {
        Array.Copy(held, prevHeld, ActionCount);
        Array.Copy(keys, prevKeys, KeyCount);
        Array.Copy(mouse, prevMouse, MouseCount);
        prevPointerHeld = pointerHeld;
        var n = Next;
        bool played = false;
        for (int i = 0; i < ActionCount; i++)
        {
            played |= n.Actions[i] && !deviceHeld[i];
            deviceHeld[i] = n.Actions[i];
            held[i] = n.Actions[i] || virtualHeld[i];
        }
        Array.Copy(n.Keys, keys, KeyCount);
        Array.Copy(n.Mouse, mouse, MouseCount);
        for (int i = 0; i < KeyCount && !played; i++) played = keys[i] && !prevKeys[i];
        DevicePlayed = played || n.LookDelta != Vector2.Zero || n.Move != Vector2.Zero;
        deviceMove = n.Move;
        var mv = CombinedMove();
        Move = mv;
        Look = n.LookDelta;
        Wheel = n.Wheel;
        PointerPosition = n.Pointer;
        pointerHeld = n.PointerHeld;
        TypedText = n.Text;
        if (n.Device is { } device) LastDevice = device;
        AnyInput = n.AnyInput || pointerHeld || mv != Vector2.Zero;
        // one-frame quantities are consumed
        n.LookDelta = Vector2.Zero;
        n.Wheel = 0;
        n.Text = "";
        n.AnyInput = false;
        n.Device = null;
        PointerOverUi = false;
    }

    private Vector2 CombinedMove()
    {
        var mv = deviceMove + virtualMove;
        return mv.LengthSquared() > 1 ? Vector2.Normalize(mv) : mv;
    }

    public bool Held(InputAction a) => held[(int)a];
    public bool Down(InputAction a) => held[(int)a] && !prevHeld[(int)a];
    public bool Up(InputAction a) => !held[(int)a] && prevHeld[(int)a];
    public bool KeyHeld(Key k) => keys[(int)k];
    public bool KeyDown(Key k) => keys[(int)k] && !prevKeys[(int)k];
    public bool KeyUp(Key k) => !keys[(int)k] && prevKeys[(int)k];
    /// <summary>A mouse button is down (whatever it is bound to).</summary>
    public bool MouseHeld(Mouse b) => mouse[(int)b];
    /// <summary>A mouse button went down this frame.</summary>
    public bool MouseDown(Mouse b) => mouse[(int)b] && !prevMouse[(int)b];

    // On-screen controls run in the UI's pointer step at the start of a frame, before any update,
    // so what they press counts in this very frame.

    /// <summary>An on-screen control holds an action down (true) or lets it go.</summary>
    public void SetVirtual(InputAction a, bool down)
    {
        virtualHeld[(int)a] = down;
        held[(int)a] = deviceHeld[(int)a] || down;
    }

    /// <summary>An on-screen control presses an action for exactly one frame (this one).</summary>
    public void Pulse(InputAction a) => held[(int)a] = true;

    /// <summary>An on-screen move pad's deflection (-1..1 each axis).</summary>
    public void SetVirtualMove(Vector2 v)
    {
        virtualMove = v;
        Move = CombinedMove();
    }

    /// <summary>An on-screen look pad adds to this frame's look delta.</summary>
    public void AddVirtualLook(Vector2 v) => Look += v;

    /// <summary>Clears everything held (the window lost focus, a scene changed).</summary>
    public void ReleaseAll()
    {
        Array.Clear(Next.Actions);
        Array.Clear(Next.Keys);
        Array.Clear(Next.Mouse);
        Array.Clear(virtualHeld);
        Next.Move = Vector2.Zero;
        Next.PointerHeld = false;
        virtualMove = Vector2.Zero;
    }

    /// <summary>The raw device picture a back end fills in.</summary>
    public sealed class DeviceFrame
    {
        public bool[] Actions { get; } = new bool[ActionCount];
        public bool[] Keys { get; } = new bool[KeyCount];
        /// <summary>The mouse buttons held, by <see cref="Engine.Mouse"/> number.</summary>
        public bool[] Mouse { get; } = new bool[MouseCount];
        public Vector2 Move { get; set; }
        public Vector2 LookDelta { get; set; }
        public float Wheel { get; set; }
        public Vector2 Pointer { get; set; }
        public bool PointerHeld { get; set; }
        public string Text { get; set; } = "";
        public bool AnyInput { get; set; }
        /// <summary>The device this frame's input came from, when any did (set by the back end).</summary>
        public InputDevice? Device { get; set; }
        public void Set(InputAction a, bool down) => Actions[(int)a] = down;
        public void Set(Key k, bool down) => Keys[(int)k] = down;
    }
}
