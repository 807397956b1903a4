using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The weapon sway controller on the weapon's pivot: the weapon lags behind turning, tips down into
/// the sprint pose, dips during a switch, kicks back after a shot and rolls towards the shot's roll.
/// </summary>
public sealed class WeaponSway : Component
{
    public float swayAmount = 1.6f, maxSway = 5f, swaySmooth = 7f;
    public Vector3 sprintAngles = new(18f, -28f, 12f);
    public Vector3 sprintOffset = new(0.06f, -0.06f, -0.05f);
    /// <summary>Back-kick of the current shot, decaying (the weapons add to it).</summary>
    public float kickBack;
    /// <summary>Roll the weapon leans to while shooting.</summary>
    public float randZkick;
    public bool shooting;

    private IKitLook? look;
    private PlayerMovement? movement;
    private WeaponInventory? inventory;
    private AimDownSights? ironsights;
    private Vector2 sway;
    private float sprintBlend, roll;

    protected override void OnCreated()
    {
        var weapons = Owner.Parent;
        inventory = weapons?.GetComponent<WeaponInventory>();
        ironsights = weapons?.GetComponent<AimDownSights>();
        look = weapons?.Parent?.GetComponent<IKitLook>();
        movement = (CameraRig.For(this)?.playerObj ?? weapons?.Parent?.Parent)?.GetComponent<PlayerMovement>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float zoom = ironsights != null && ironsights.zoomed ? 0.25f : 1f;
        var wanted = new Vector2(
            Math.Clamp(-(look?.HeadingDelta ?? 0) * swayAmount, -maxSway, maxSway),
            Math.Clamp((look?.LookInput?.lookY ?? 0) * swayAmount * 4f, -maxSway, maxSway)) * zoom;
        sway = Vector2.Lerp(sway, wanted, MathX.Clamp01(dt * swaySmooth));

        bool sprint = movement != null && movement.sprintActive && movement.moving && !(inventory?.CurrentWeapon?.unarmed ?? true);
        sprintBlend = MathX.MoveTowards(sprintBlend, sprint ? 1 : 0, dt * 5f);

        float switchDip = 0;
        if (inventory != null && inventory.switching)
        {
            float t = MathX.Clamp01((Time.Time - inventory.switchStartTime) / WeaponInventory.SwitchTime);
            switchDip = 1 - t;
        }
        kickBack = MathX.MoveTowards(kickBack, 0, dt * 0.6f);
        roll = MathX.Lerp(roll, shooting ? randZkick : 0, dt * 10f);

        var angles = new Vector3(-sway.Y + switchDip * 35f, sway.X, sway.X * 0.6f + roll) + sprintAngles * sprintBlend;
        Owner.LocalRotation = MathX.FromEuler(angles);
        Owner.LocalPosition = sprintOffset * sprintBlend + new Vector3(0, -switchDip * 0.25f, -kickBack);
    }
}
