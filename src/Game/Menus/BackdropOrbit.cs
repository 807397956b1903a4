using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>
/// Circles its object (a camera) slowly around a point, looking at it: the living picture behind the
/// menus. Runs on the real clock so the picture keeps moving under a paused game or a dialog.
/// </summary>
public sealed class BackdropOrbit : Component
{
    public Vector3 Center;
    public float Radius = 30f;
    public float Height = 9f;
    /// <summary>Degrees per second around the centre.</summary>
    public float Speed = 3f;
    /// <summary>Where on the circle it starts, in degrees.</summary>
    public float Angle = 200f;
    /// <summary>How far above the centre it looks.</summary>
    public float LookHeight = 2f;

    protected override void OnStarted() => Place();

    protected override void Update()
    {
        Angle = (Angle + Speed * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = Angle * MathX.Deg2Rad;
        Owner.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Owner.LookAt(Center + new Vector3(0, LookHeight, 0));
    }
}

/// <summary>Turns its object about the vertical axis: the weapon on the shop's turntable.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 28f;
    /// <summary>A slow rocking tilt, in degrees, so the top and the underside catch the light.</summary>
    public float Tilt = 6f;

    private float yaw, time;

    protected override void Update()
    {
        time += Time.UnscaledDeltaTime;
        yaw = (yaw + Speed * Time.UnscaledDeltaTime) % 360f;
        Owner.LocalEulerAngles = new Vector3(MathF.Sin(time * 0.7f) * Tilt, yaw, 0);
    }
}
