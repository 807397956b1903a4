using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The weapon pivot: dead-zone aiming (while zoomed with free-aim zooming on, small look input swings
/// the weapon inside a box before the view turns) and the animation angle offsets weapons add.
/// </summary>
public sealed class WeaponPivot : Component
{
    /// <summary>Half-size of the dead zone in degrees.</summary>
    public float deadzoneX = 6f, deadzoneY = 4f;
    /// <summary>Free-aim zooming is switched on (the pause menu toggles it).</summary>
    public bool deadzoneZooming;
    /// <summary>Dead-zone aiming is active now.</summary>
    public bool deadzoneLooking;
    /// <summary>Angle offsets (x, y, roll z) that animations put on the weapon.</summary>
    public Vector3 animOffset;
    /// <summary>The weapon's swing inside the dead zone, degrees.</summary>
    public Vector2 swing;

    private AimDownSights? ironsights;
    private IKitLook? look;
    private InputMapper? input;

    protected override void OnCreated()
    {
        ironsights = GetComponent<AimDownSights>();
        look = Owner.Parent?.GetComponent<IKitLook>();
        input = (CameraRig.For(this)?.playerObj ?? Owner.Parent?.Parent)?.GetComponent<InputMapper>();
    }

    /// <summary>Switches free-aim zooming on or off and returns the new state.</summary>
    public bool ToggleDeadzoneZooming()
    {
        deadzoneZooming = !deadzoneZooming;
        return deadzoneZooming;
    }

    protected override void Update()
    {
        deadzoneLooking = deadzoneZooming && (ironsights?.zoomed ?? false);
        if (look == null) return;
        if (!deadzoneLooking)
        {
            look.DeadZoneAiming = false;
            swing = Vector2.Lerp(swing, Vector2.Zero, MathX.Clamp01(Time.DeltaTime * 10f));
        }
        else if (input != null && Time.TimeScale > 0)
        {
            var s = swing + new Vector2(input.lookX, input.lookY) * look.SensitivityInUse;
            // inside the box the weapon swings; at its edge the view takes over
            look.DeadZoneAiming = MathF.Abs(s.X) < deadzoneX && MathF.Abs(s.Y) < deadzoneY;
            if (look.DeadZoneAiming) swing = s;
        }
        Owner.LocalRotation = MathX.FromEuler(-swing.Y + animOffset.X, swing.X + animOffset.Y, animOffset.Z);
    }
}
