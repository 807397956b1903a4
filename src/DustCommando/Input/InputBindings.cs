using DustCommando.Engine;
using Raylib_cs;
using EKey = DustCommando.Engine.Key;

namespace DustCommando.App.Input;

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
        // by index: a foreach over the read-only list would box its enumerator every frame
        for (int i = 0; i < KeyMap.Count; i++)
        {
            var (device, k) = KeyMap[i];
            if (down(device)) frame.Set(k, true);
        }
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
        for (int i = 0; i < frame.Mouse.Length; i++) frame.Mouse[i] = held(Control.Of((Mouse)i));
        this.device = null;
    }
}
