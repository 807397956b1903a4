using System.Globalization;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Sandbox;

/// <summary>Circles its object around a point, always looking at it: the sandbox's slow fly-around.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Centre = new(0, 1.2f, 0);
    public float Radius = 15f;
    public float Height = 5f;
    /// <summary>Degrees per second around the centre.</summary>
    public float Speed = 5f;
    /// <summary>Angle at the start, in degrees (0 looks along +Z).</summary>
    public float StartAngle;

    /// <summary>The current angle around the centre, in degrees.</summary>
    public float Angle { get; private set; }

    protected override void OnCreated()
    {
        Angle = StartAngle;
        Place();
    }

    protected override void Update()
    {
        Angle = MathX.Wrap360(Angle + Speed * Time.DeltaTime);
        Place();
    }

    private void Place()
    {
        float a = Angle * MathX.Deg2Rad;
        // the camera sits behind the centre as seen along its view direction (sin, cos) on XZ
        var flat = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        Owner.Position = Centre - flat * Radius + new Vector3(0, Height, 0);
        Owner.Rotation = MathX.LookRotation(Centre - Owner.Position, Vector3.UnitY);
    }
}

/// <summary>Fires bursts of tracers from its object's forward toward a target point, with a muzzle flash.</summary>
public sealed class TracerGun : Component
{
    public Vector3 Target;
    /// <summary>Seconds between bursts.</summary>
    public float Interval = 0.9f;
    public int ShotsPerBurst = 3;
    public float ShotGap = 0.11f;
    /// <summary>Spread of the shots around the target, in units.</summary>
    public float Scatter = 0.6f;
    /// <summary>Units per second the tracers fly (slow enough here to be seen in a still).</summary>
    public float TracerSpeed = 70f;
    /// <summary>A small bright object shown for a moment on each shot.</summary>
    public SceneObject? MuzzleFlash;

    private Random random = null!;
    private float nextBurst = 0.4f;
    private float flashLeft;

    /// <summary>Tracers fired so far.</summary>
    public int Fired { get; private set; }

    protected override void OnCreated() => random = RunRandom.Of(Host).Stream("sandbox burst " + Owner.Name);

    protected override void Update()
    {
        nextBurst -= Time.DeltaTime;
        if (nextBurst <= 0)
        {
            nextBurst += Interval;
            for (int i = 0; i < ShotsPerBurst; i++) Invoke(nameof(Shoot), i * ShotGap);
        }
        if (flashLeft > 0)
        {
            flashLeft -= Time.DeltaTime;
            if (flashLeft <= 0) MuzzleFlash?.SetActive(false);
        }
    }

    public void Shoot()
    {
        var from = Owner.Position;
        var jitter = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 2 * Scatter;
        Tracer.Fire(Owner.Scene, from, Target + jitter, t => t.Speed = TracerSpeed);
        Fired++;
        if (MuzzleFlash != null)
        {
            MuzzleFlash.SetActive(true);
            flashLeft = 0.05f;
        }
    }
}

/// <summary>Makes a light flicker like a fire.</summary>
public sealed class Flicker : Component
{
    public float BaseIntensity = 2f;
    public float Amount = 0.35f;
    private Light? light;
    private float t;

    protected override void OnStarted() => light = GetComponent<Light>();

    protected override void Update()
    {
        if (light == null) return;
        t += Time.DeltaTime;
        float wobble = MathF.Sin(t * 13.1f) * 0.5f + MathF.Sin(t * 7.3f + 1.7f) * 0.3f + MathF.Sin(t * 23.9f + 0.4f) * 0.2f;
        light.Intensity = BaseIntensity * (1 + Amount * wobble);
    }
}

/// <summary>
/// The sandbox's control panel, made of the engine's retained widgets: a button that counts its
/// clicks on a label, a slider for the fog's far distance and a toggle for the fog.
/// </summary>
public sealed class SandboxPanel : Component
{
    public const float MinFogEnd = 40f, MaxFogEnd = 320f;

    public Button? ClickButton;
    public Label? ClicksLabel;
    public Slider? FogSlider;
    public Label? FogLabel;
    public Toggle? FogToggle;

    /// <summary>Times the button was clicked.</summary>
    public int Clicks { get; private set; }

    private RenderSettings Render => Owner.Scene.Render;

    /// <summary>Builds the panel on its own canvas in <paramref name="scene"/>.</summary>
    public static SandboxPanel Build(Scene scene)
    {
        var theme = UiTheme.Default with { FontSize = 20, ButtonFontSize = 20, Corner = 10 };
        var canvas = UiBuilder.Canvas(scene, "Sandbox UI", theme: theme);
        var panel = canvas.Owner.AddComponent<SandboxPanel>();
        var box = UiBuilder.Panel(canvas.Owner, "Panel", Place.TopLeft(24, 24, 340, 260), theme.Panel.WithAlpha(0.78f), 14);
        UiBuilder.Image(box, "Stripe", Place.LeftStrip(5, 0, 16, 16), theme.Accent);
        UiBuilder.Label(box, "Title", Place.TopStrip(34, 14, 22, 56), "ENGINE SANDBOX", 21, align: TextAlign.Left, bold: true);
        UiBuilder.Icon(box, "Gear", Place.TopRight(18, 16, 28, 28), UiIcons.Gear, new Color(1, 1, 1, 0.55f));

        panel.ClickButton = UiBuilder.Button(box, "Click me", Place.TopLeft(22, 64, 150, 46), "Click me", panel.Click, GameIcons.Target, theme.Accent);
        panel.ClicksLabel = UiBuilder.Label(box, "Clicks", Place.TopLeft(188, 64, 140, 46), "", 20, align: TextAlign.Left);

        UiBuilder.Label(box, "Fog caption", Place.TopLeft(22, 124, 200, 28), "Fog distance", 17, new Color(1, 1, 1, 0.7f), TextAlign.Left);
        panel.FogLabel = UiBuilder.Label(box, "Fog value", Place.TopRight(22, 124, 100, 28), "", 17, align: TextAlign.Right);
        panel.FogSlider = UiBuilder.Slider(box, "Fog slider", Place.TopLeft(22, 154, 296, 30), MinFogEnd, MaxFogEnd, scene.Render.FogEnd, panel.SetFogEnd);
        panel.FogSlider.WholeNumbers = true;

        panel.FogToggle = UiBuilder.Toggle(box, "Fog toggle", Place.TopLeft(22, 204, 220, 34), "Fog", scene.Render.Fog, panel.SetFog);
        panel.Refresh();
        return panel;
    }

    public void Click()
    {
        Clicks++;
        Refresh();
    }

    public void SetFogEnd(float end)
    {
        Render.FogEnd = Math.Clamp(end, MinFogEnd, MaxFogEnd);
        Render.FogStart = MathF.Min(Render.FogStart, Render.FogEnd - 5);
        Refresh();
    }

    public void SetFog(bool on)
    {
        Render.Fog = on;
        Refresh();
    }

    private void Refresh()
    {
        if (ClicksLabel != null) ClicksLabel.Text = Clicks == 1 ? "1 click" : $"{Clicks.ToString(CultureInfo.InvariantCulture)} clicks";
        if (FogLabel != null) FogLabel.Text = Render.FogEnd.ToString("0", CultureInfo.InvariantCulture) + " m";
        if (FogToggle?.Owner.FindChild("Text")?.GetComponent<Label>() is { } caption) caption.Text = Render.Fog ? "Fog on" : "Fog off";
    }
}
