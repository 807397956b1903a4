using System.Globalization;
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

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
    /// <summary>A small bright object shown for a moment on each shot.</summary>
    public SceneObject? MuzzleFlash;

    private readonly Random random = new(11);
    private float nextBurst = 0.4f;
    private float flashLeft;

    /// <summary>Tracers fired so far.</summary>
    public int Fired { get; private set; }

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
        Tracer.Fire(Owner.Scene, from, Target + jitter);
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
/// The sandbox's control panel: a button that counts its clicks on a label, a slider for the fog's far
/// distance and a toggle for the fog. Laid out in 1280×720 reference pixels scaled to the screen.
/// </summary>
public sealed class SandboxPanel : Component
{
    public const float MinFogEnd = 40f, MaxFogEnd = 320f;
    private static readonly Color PanelColour = new(0.09f, 0.1f, 0.11f, 0.72f);
    private static readonly Color Accent = Color.FromHex("#E0A83A");
    private static readonly Color Text = new(0.95f, 0.93f, 0.88f);
    private static readonly Color Dim = new(0.7f, 0.68f, 0.62f);

    private enum Grab { None, Button, Slider, Toggle }
    private Grab grabbed;

    /// <summary>Times the button was clicked.</summary>
    public int Clicks { get; private set; }

    private RenderSettings Render => Owner.Scene.Render;

    /// <summary>Panel parts at a screen size: the panel, the button, the slider track and the toggle box.</summary>
    public static (RectF panel, RectF button, RectF slider, RectF toggle) Layout(Vector2 screen)
    {
        float k = screen.Y / 720f;
        RectF R(float x, float y, float w, float h) => new(x * k, y * k, w * k, h * k);
        return (R(24, 24, 320, 236), R(44, 84, 130, 40), R(44, 170, 280, 12), R(44, 206, 28, 28));
    }

    protected override void Update()
    {
        var (_, button, slider, toggle) = Layout(Host.Ui.ScreenSize);
        var p = Input.PointerPosition;
        var grow = new RectF(slider.X - 8, slider.Y - 14, slider.Width + 16, slider.Height + 28);
        if (Input.PointerDown)
        {
            grabbed = button.Contains(p) ? Grab.Button : grow.Contains(p) ? Grab.Slider : toggle.Contains(p) ? Grab.Toggle : Grab.None;
        }
        if (grabbed == Grab.Slider && (Input.PointerHeld || Input.PointerUp))
        {
            float t = MathX.Clamp01((p.X - slider.X) / slider.Width);
            Render.FogEnd = MathF.Round(MinFogEnd + t * (MaxFogEnd - MinFogEnd));
            Render.FogStart = MathF.Min(Render.FogStart, Render.FogEnd - 5);
        }
        if (Input.PointerUp)
        {
            // a press counts when it is let go over the control it started on
            if (grabbed == Grab.Button && button.Contains(p)) Clicks++;
            if (grabbed == Grab.Toggle && toggle.Contains(p)) Render.Fog = !Render.Fog;
            grabbed = Grab.None;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        var list = Host.Ui.DrawList;
        var screen = Host.Ui.ScreenSize;
        float k = screen.Y / 720f;
        var (panel, button, slider, toggle) = Layout(screen);
        var p = Input.PointerPosition;

        list.Shape(panel, PanelColour, UiShape.RoundedRect, 12 * k);
        list.Shape(new RectF(panel.X, panel.Y + 14 * k, 5 * k, panel.Height - 28 * k), Accent, UiShape.Rect);
        list.Text(new RectF(panel.X + 20 * k, panel.Y + 12 * k, panel.Width - 40 * k, 30 * k), "ENGINE SANDBOX", 20 * k, Text, TextAlign.Left, bold: true);
        list.Icon(new RectF(panel.Right - 44 * k, panel.Y + 14 * k, 26 * k, 26 * k), UiIcons.Gear, Dim);

        bool hot = button.Contains(p);
        bool pressed = hot && grabbed == Grab.Button && Input.PointerHeld;
        list.Shape(button, pressed ? Accent * 0.8f : hot ? Accent * 1.12f : Accent, UiShape.RoundedRect, 8 * k);
        list.Icon(new RectF(button.X + 10 * k, button.Y + 9 * k, 22 * k, 22 * k), UiIcons.Target, new Color(0.12f, 0.1f, 0.06f));
        list.Text(new RectF(button.X + 30 * k, button.Y, button.Width - 30 * k, button.Height), "Click me", 18 * k, new Color(0.12f, 0.1f, 0.06f), bold: true);
        string times = Clicks == 1 ? "1 click" : $"{Clicks.ToString(CultureInfo.InvariantCulture)} clicks";
        list.Text(new RectF(button.Right + 16 * k, button.Y, 140 * k, button.Height), times, 18 * k, Text, TextAlign.Left);

        string fogEnd = Render.FogEnd.ToString("0", CultureInfo.InvariantCulture);
        list.Text(new RectF(slider.X, slider.Y - 34 * k, slider.Width, 24 * k), "Fog distance", 16 * k, Dim, TextAlign.Left);
        list.Text(new RectF(slider.X, slider.Y - 34 * k, slider.Width, 24 * k), fogEnd + " m", 16 * k, Text, TextAlign.Right);
        float t = MathX.InverseLerp(MinFogEnd, MaxFogEnd, Render.FogEnd);
        list.Shape(slider, new Color(1, 1, 1, 0.18f), UiShape.RoundedRect, slider.Height / 2);
        if (t > 0) list.Shape(slider with { Width = MathF.Max(slider.Height, slider.Width * t) }, Accent, UiShape.RoundedRect, slider.Height / 2);
        float knob = 22 * k;
        list.Shape(new RectF(slider.X + t * slider.Width - knob / 2, slider.Y + slider.Height / 2 - knob / 2, knob, knob), Text, UiShape.Circle);

        list.Shape(toggle, Render.Fog ? Accent : new Color(1, 1, 1, 0.18f), UiShape.RoundedRect, 6 * k);
        if (Render.Fog) list.Icon(new RectF(toggle.X + 4 * k, toggle.Y + 4 * k, toggle.Width - 8 * k, toggle.Height - 8 * k), UiIcons.Check, new Color(0.12f, 0.1f, 0.06f));
        list.Text(new RectF(toggle.Right + 12 * k, toggle.Y, 200 * k, toggle.Height), Render.Fog ? "Fog on" : "Fog off", 18 * k, Text, TextAlign.Left);
    }
}
