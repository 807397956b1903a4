using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>Four offsets that camera and weapon animations drive and the rig reads every frame.</summary>
public sealed class CamAndWeapAnims : Component
{
    public Vector3 camPosAnim, camAngleAnim, weapPosAnim, weapAngleAnim;
}

/// <summary>
/// The aim-down-sights controller on the weapon object: zoom narrows the camera's field of view and
/// brings the weapon to the eye, the weapon bobs with steps and sways with turning, is lowered by the
/// climb offset, and the reloading flag that every weapon state tests lives here.
/// </summary>
public sealed class AimDownSights : Component
{
    public float defaultFov = 65f;
    public float zoomFov = 40f;
    /// <summary>Field-of-view change per second, and the weapon's travel speed between hip and sights.</summary>
    public float zoomSpeed = 9f;
    /// <summary>Look sensitivity multiplier while zoomed.</summary>
    public float zoomSensitivity = 0.55f;
    /// <summary>The weapon in hand's own factor on top of <see cref="zoomSensitivity"/> (a scope's narrow view turns slower).</summary>
    public float weaponZoomSensitivity = 1f;
    public Vector3 hipPosition = new(0.12f, -0.125f, 0.34f);
    public Vector3 sightsPosition = new(0f, -0.075f, 0.25f);
    /// <summary>Bob amounts: position sway per step, and how much the animated roll reaches the weapon.</summary>
    public float bobAmountX = 0.012f, bobAmountY = 0.01f, zAngleBobAmt = 1f;
    /// <summary>Sideways sway from turning, smoothed (read for the weapon roll).</summary>
    public float sideSway;
    /// <summary>Lowering of the weapon while climbing (negative lowers).</summary>
    public float climbOffset;

    public bool zoomed;
    /// <summary>A reload is running (the weapons set and clear it).</summary>
    public bool reloading;
    /// <summary>Zoom is not allowed now (sprinting, switching, a script).</summary>
    public bool blockZoom;

    public CamAndWeapAnims? CamAndWeapAnimsComponent;

    private InputMapper? input;
    private PlayerMovement? movement;
    private Camera? camera;
    private IKitLook? look;
    private WeaponInventory? inventory;
    private float bobPhase, zoomBlend;
    private Vector3 position;

    protected override void OnCreated()
    {
        var player = CameraRig.For(this)?.playerObj ?? Owner.Parent?.Parent;
        input = player?.GetComponent<InputMapper>();
        movement = player?.GetComponent<PlayerMovement>();
        var cam = Owner.Parent;
        camera = cam?.GetComponent<Camera>();
        look = cam?.GetComponent<IKitLook>();
        CamAndWeapAnimsComponent ??= cam?.GetComponent<CamAndWeapAnims>();
        inventory = GetComponent<WeaponInventory>();
        position = hipPosition;
        if (camera != null) camera.FieldOfView = defaultFov;
    }

    /// <summary>Leaves the sights at once (a reload, a switch, death).</summary>
    public void Unzoom()
    {
        zoomed = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var weapon = inventory?.CurrentWeapon;
        bool canZoom = !blockZoom && !(movement?.sprintActive ?? false) && !(inventory?.switching ?? false)
            && weapon != null && !weapon.unarmed && !(movement?.hideWeapon ?? false);
        zoomed = canZoom && (input?.zoomHold ?? false);
        zoomBlend = MathX.MoveTowards(zoomBlend, zoomed ? 1 : 0, dt * zoomSpeed * 0.6f);
        if (camera != null) camera.FieldOfView = MathX.Lerp(defaultFov, zoomFov, zoomBlend);
        if (look != null) look.SensitivityInUse = look.Sensitivity * MathX.Lerp(1, zoomSensitivity * weaponZoomSensitivity, zoomBlend);

        // steps swing the weapon in a figure of eight; sights damp it
        float speed = movement != null && movement.grounded ? movement.horizontalSpeed : 0;
        if (speed > 0.3f) bobPhase += dt * speed * 1.9f;
        float bobScale = MathX.Clamp01(speed / 4.5f) * (1 - zoomBlend * 0.85f);
        var bob = new Vector3(MathF.Sin(bobPhase) * bobAmountX, -MathF.Abs(MathF.Cos(bobPhase)) * bobAmountY, 0) * bobScale;

        sideSway = MathX.Lerp(sideSway, Math.Clamp(-(look?.HeadingDelta ?? 0) * 0.4f, -4f, 4f), dt * 8f);
        var anim = CamAndWeapAnimsComponent?.weapPosAnim ?? Vector3.Zero;
        var target = Vector3.Lerp(hipPosition, sightsPosition, zoomBlend) + bob + new Vector3(0, climbOffset, 0) + anim;
        position = MathX.MoveTowards(position, target, dt * 2.5f + Vector3.Distance(position, target) * dt * zoomSpeed);
        Owner.LocalPosition = position;
    }
}
