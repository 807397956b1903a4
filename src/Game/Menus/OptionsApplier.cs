using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Menus;

/// <summary>
/// Puts the player's options into the game: into every scene as it loads, and at once into the
/// scene on screen when an option changes. It lives on an object kept for the whole run, beside the
/// frame-rate overlay.
/// </summary>
public sealed class OptionsApplier : Component
{
    public const string ObjectName = "Player options";
    /// <summary>The shooter kit's own look sensitivity, which the player's sensitivity scales.</summary>
    public const float KitLookSensitivity = 4f;

    private PlayerOptions options = null!;
    private PlayerBindings bindings = null!;

    /// <summary>Makes the run's options object (once per host) and returns its applier.</summary>
    public static OptionsApplier Install(GameHost host)
    {
        if (host.Scenes.Persistent.FindComponent<OptionsApplier>(includeInactive: true) is { } existing) return existing;
        var obj = host.Scenes.Persistent.CreateObject(ObjectName);
        obj.AddComponent<FrameRateOverlay>();
        obj.AddComponent<LinkFailureWatch>();
        return obj.AddComponent<OptionsApplier>();
    }

    protected override void OnCreated()
    {
        options = PlayerOptions.For(Host);
        bindings = PlayerBindings.For(Host);
        options.Changed += OnChanged;
        bindings.Changed += OnBindingsChanged;
        Host.Scenes.Loaded += OnLoaded;
        OnBindingsChanged();
        ApplyAll(Host.ActiveScene);
    }

    protected override void OnDestroyed()
    {
        options.Changed -= OnChanged;
        bindings.Changed -= OnBindingsChanged;
        Host.Scenes.Loaded -= OnLoaded;
    }

    private void OnBindingsChanged() => Input.Bindings = bindings.Table;

    protected override void Update()
    {
        // F11 flips the full-screen option, so the key and the settings screen always agree
        if (Input.Down(InputAction.FullScreen)) options.Set(OptionTable.FullScreen, !options.IsOn(OptionTable.FullScreen));
    }

    // a window in the background goes quiet when the player wants it so
    protected override void OnAppPause(bool paused) => ApplySound();

    private void OnLoaded(Scene scene) => ApplyAll(scene);

    private void OnChanged(GameOption o) => ApplyAll(Host.ActiveScene);

    /// <summary>Applies every option to <paramref name="scene"/> and the host.</summary>
    public void ApplyAll(Scene scene)
    {
        ApplySound();
        ApplyDisplay();
        Input.PadLookScale = options.Get(OptionTable.GamepadSensitivity);
        ApplyLook(scene);
        ApplyTouchControls(scene);
        ApplyCrosshair(scene);
    }

    private static void ApplyCrosshair(Scene scene)
    {
        foreach (var hud in scene.FindComponents<KitHud>(includeInactive: true))
        {
            var cross = hud.crosshairImages[0]?.Owner.Parent;
            if (cross != null && cross.GetComponent<CrosshairLook>() == null) cross.AddComponent<CrosshairLook>(c => c.Hud = hud);
        }
    }

    private void ApplySound()
    {
        var audio = Host.Audio;
        bool quiet = Host.AppPaused && options.IsOn(OptionTable.MuteInBackground);
        audio.ListenerVolume = !quiet && options.IsOn(OptionTable.Sound) ? options.Get(OptionTable.MasterVolume) : 0f;
        audio.SetChannelVolume(AudioChannel.Effects, options.Get(OptionTable.EffectsVolume));
        audio.SetChannelVolume(AudioChannel.Music, options.Get(OptionTable.MusicVolume));
    }

    private void ApplyDisplay()
    {
        var d = Host.Display;
        d.FullScreen = options.IsOn(OptionTable.FullScreen);
        d.VSync = options.IsOn(OptionTable.VSync);
        d.FrameRateCap = OptionTable.FrameCapValues[options.Choice(OptionTable.FrameRateCap)];
        d.Quality = (QualityLevel)options.Choice(OptionTable.Quality);
    }

    private void ApplyLook(Scene scene)
    {
        float look = options.Get(OptionTable.LookSensitivity);
        bool invert = options.IsOn(OptionTable.InvertY);
        foreach (var l in scene.FindComponents<SmoothMouseLookOld>(includeInactive: true))
        {
            l.sensitivity = KitLookSensitivity * look;
            l.sensitivityAmt = l.sensitivity;
            l.invertVerticalLook = invert;
        }
        float fov = options.Get(OptionTable.FieldOfView);
        float zoom = options.Get(OptionTable.ZoomSensitivity);
        foreach (var a in scene.FindComponents<AimDownSights>(includeInactive: true))
        {
            a.defaultFov = fov;
            a.zoomSensitivity = zoom;
            if (!a.zoomed && a.Owner.Parent?.GetComponent<Camera>() is { } cam) cam.FieldOfView = fov;
        }
    }

    private static void ApplyTouchControls(Scene scene)
    {
        foreach (var b in scene.FindComponents<TouchButton>(includeInactive: true))
        {
            var root = b.Owner.Root;
            if (root.GetComponent<TouchControlsVisibility>() == null) root.AddComponent<TouchControlsVisibility>();
        }
    }
}
