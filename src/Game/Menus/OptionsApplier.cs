using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;
using DustCommando.Game.State;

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

    /// <summary>Makes the run's options object (once per host) and returns its applier.</summary>
    public static OptionsApplier Install(GameHost host)
    {
        if (host.Scenes.Persistent.FindComponent<OptionsApplier>(includeInactive: true) is { } existing) return existing;
        var obj = host.Scenes.Persistent.CreateObject(ObjectName);
        obj.AddComponent<FrameRateOverlay>();
        return obj.AddComponent<OptionsApplier>();
    }

    protected override void OnCreated()
    {
        options = PlayerOptions.For(Host);
        options.Changed += OnChanged;
        Host.Scenes.Loaded += OnLoaded;
        ApplyAll(Host.ActiveScene);
    }

    protected override void OnDestroyed()
    {
        options.Changed -= OnChanged;
        Host.Scenes.Loaded -= OnLoaded;
    }

    private void OnLoaded(Scene scene) => ApplyAll(scene);

    private void OnChanged(GameOption o) => ApplyAll(Host.ActiveScene);

    /// <summary>Applies every option to <paramref name="scene"/> and the host.</summary>
    public void ApplyAll(Scene scene)
    {
        ApplyLook(scene);
        ApplyTouchControls(scene);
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
