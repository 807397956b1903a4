using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// The camera rig's target lock: at the start of the rig's update a ray down the centre of the view
/// looks for an enemy. On one it shows the lock marker, turns the crosshair green and arms the
/// slow-motion final shot. The auto-fire power-up pulls the trigger whenever the crosshair rests on
/// an enemy for 10 seconds, then the button is away for a 10-second cooldown.
/// </summary>
public sealed class TargetLock : Component
{
    /// <summary>Reach of the aim ray, and the nearest an enemy may be to arm the slow-motion shot.</summary>
    public const float AimRange = 100f, SlowMotionMinDistance = 3f;
    /// <summary>Seconds of auto-fire (the fill drops by frame time / 10) and of the cooldown (the gauge drops 1 → 0.5 by frame time / 20).</summary>
    public const float AutoFireSeconds = 10f, CooldownSeconds = 10f;

    public SceneObject? targetLockImage;
    public KitHit Hit;
    /// <summary>The ray struck something last frame.</summary>
    public bool hasHit;
    public bool auto;
    public bool timer;
    public SceneObject? autoButton;
    /// <summary>The radial fill of the auto-fire button (remaining power-up time).</summary>
    public Image? autoFill;
    public SceneObject? aimTo;
    /// <summary>Cooldown gauge, 1 down to 0.5.</summary>
    public float time = 1f;
    public Color lockedColor = new(0.3f, 1f, 0.35f), freeColor = Color.White;

    private CameraRig? rig;
    private PlayerVitals? vitals;
    private InputMapper? input;
    private readonly List<Image> crosshairImages = new();
    private Action? step;

    protected override void OnCreated()
    {
        rig = GetComponent<CameraRig>() ?? CameraRig.For(this);
        vitals = rig?.playerObj?.GetComponent<PlayerVitals>();
        input = rig?.playerObj?.GetComponent<InputMapper>();
        if (vitals?.crosshairImage != null) crosshairImages.AddRange(vitals.crosshairImage.GetComponentsInChildren<Image>(includeInactive: true));
        step = LockStep;
        if (rig != null) rig.BeforeCameraWork += step;
    }

    protected override void OnStarted()
    {
        if (!CombatComfort.AutoFire(Host)) autoButton?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (rig != null && step != null) rig.BeforeCameraWork -= step;
    }

    /// <summary>The auto-fire button: starts the power-up unless one runs or the cooldown does.</summary>
    public void Auto()
    {
        if (!CombatComfort.AutoFire(Host) || timer || auto) return;
        auto = true;
        if (autoFill != null) autoFill.FillAmount = 1f;
    }

    private void LockStep()
    {
        float dt = Time.DeltaTime;
        if (input != null && input.autoFirePress) Auto();
        // the auto-fire power-up runs down over its time, then its button rests
        if (auto && autoFill != null)
        {
            autoFill.FillAmount -= dt / AutoFireSeconds;
            if (autoFill.FillAmount <= 0.05f)
            {
                autoFill.FillAmount = 1f;
                autoButton?.SetActive(false);
                auto = false;
                timer = true;
                Host.Log.Write("False");
            }
        }
        else if (auto && autoFill == null)
        {
            // no button on screen: the power-up still runs its time
            time -= dt / AutoFireSeconds;
            if (time <= 0.05f) { auto = false; timer = true; time = 1f; Host.Log.Write("False"); }
        }
        // the rest ends and the button comes back
        if (timer)
        {
            time -= dt / (CooldownSeconds * 2f);
            if (time <= 0.5f)
            {
                if (CombatComfort.AutoFire(Host)) autoButton?.SetActive(true);
                timer = false;
                time = 1f;
            }
        }
        // no crosshair while the slow-motion bullet flies
        vitals?.crosshairImage?.SetActive(!GlobalScripts.Of(Host).isOneFire);
        // what the crosshair rests on: an enemy's body part marks it, and from far enough arms the slow-motion shot
        var cam = Owner;
        hasHit = KitPhysics.Raycast(Host, cam.Position, cam.Forward, AimRange, out Hit, rig?.playerObj);
        if (!hasHit) return;
        var o = Hit.Object;
        bool enemy = NpcRoot(o).Tag == "Flesh" && Alive(o);
        if (enemy && o.Layer == WeaponBehavior.NpcLayer && Hit.Distance >= SlowMotionMinDistance)
        {
            if (rig != null) rig.pos = Hit.Point;
            GlobalScripts.Of(Host).isSloMo = true;
        }
        if (enemy)
        {
            targetLockImage?.SetActive(true);
            Tint(lockedColor);
            vitals?.crosshairLockEffect?.SetActive(true);
            if (auto) vitals?.inventory?.CurrentWeapon?.Fire();
        }
        else
        {
            GlobalScripts.Of(Host).isSloMo = false;
            vitals?.crosshairLockEffect?.SetActive(false);
            Tint(freeColor);
            targetLockImage?.SetActive(false);
        }
    }

    /// <summary>The soldier a struck part belongs to (the object with his damage receiver), or the object itself.</summary>
    public static SceneObject NpcRoot(SceneObject o) =>
        o.GetComponent<HitLocation>()?.receiver?.Owner ?? o.GetComponentInParent<NpcDamageReceiver>()?.Owner ?? o;

    // a body on the ground is no target: the lock is for enemies still standing
    private static bool Alive(SceneObject o)
    {
        var loc = o.GetComponent<HitLocation>();
        if (loc != null) return loc.receiver != null && loc.receiver.IsAlive;
        var r = o.Root.GetComponent<NpcDamageReceiver>();
        return r == null || r.IsAlive;
    }

    private void Tint(Color c)
    {
        foreach (var img in crosshairImages) img.Color = c.WithAlpha(img.Color.A);
    }
}
