using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// The camera rig's target lock: at the start of the rig's update a ray down the centre of the view
/// looks for an enemy. On one that a shot from the sight would hurt it shows the lock marker, turns the
/// crosshair green and arms the slow-motion final shot. The auto-fire power-up pulls the trigger whenever the crosshair rests on
/// an enemy for 10 seconds, then the button is away for a 10-second cooldown.
/// <para>
/// Two machines: the lock (off → locked, whose enter shows the marker, the green crosshair and the lock
/// ring and whose exit takes them away) and auto-fire (ready → on → cooling down → ready, or switched
/// off: its button hidden while the player has the power-up off). The comfort switch picks where
/// auto-fire starts and goes after its rest; the arming flag is the run's, shared with the weapons and
/// the bullet, and follows what the ray meets.
/// </para>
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
    /// <summary>The auto-fire power-up is running.</summary>
    public bool auto => autoFire.Is(autoFireOn);
    /// <summary>The auto-fire cooldown is running.</summary>
    public bool timer => autoFire.Is(coolingDown);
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

    private StateMachine lockOn = null!, autoFire = null!;
    private MachineState off = null!, locked = null!;
    private MachineState ready = null!, autoFireOn = null!, coolingDown = null!, switchedOff = null!;
    // the ray rests on an enemy this frame
    private bool onEnemy;

    /// <summary>Whether the crosshair is locked on an enemy.</summary>
    public StateMachine Lock => lockOn;
    /// <summary>The auto-fire power-up: ready, on, cooling down, or switched off.</summary>
    public StateMachine AutoFire => autoFire;

    protected override void OnCreated()
    {
        rig = GetComponent<CameraRig>() ?? CameraRig.For(this);
        vitals = rig?.playerObj?.GetComponent<PlayerVitals>();
        input = rig?.playerObj?.GetComponent<InputMapper>();
        if (vitals?.crosshairImage != null) crosshairImages.AddRange(vitals.crosshairImage.GetComponentsInChildren<Image>(includeInactive: true));
        step = LockStep;
        if (rig != null) rig.BeforeCameraWork += step;

        lockOn = new StateMachine(this, "lock");
        off = lockOn.Add("off", enter: () => ShowLock(false));
        locked = lockOn.Add("locked", enter: () => ShowLock(true), update: PullWhileAutoFire, exit: () => ShowLock(false));

        autoFire = new StateMachine(this, "auto-fire");
        ready = autoFire.Add("ready", enter: () => autoButton?.SetActive(true));
        autoFireOn = autoFire.Add("on", enter: FillUp, update: RunDown, exit: PowerUpSpent);
        coolingDown = autoFire.Add("cooling down", enter: Rest, update: CoolDown, exit: () => time = 1f);
        switchedOff = autoFire.Add("switched off", enter: () => autoButton?.SetActive(false));
    }

    protected override void OnStarted()
    {
        // the scene's HUD is wired by now: the marker, the crosshair and the button start as the states say
        lockOn.Start(off);
        autoFire.Start(Offered());
    }

    protected override void OnDestroyed()
    {
        if (rig != null && step != null) rig.BeforeCameraWork -= step;
    }

    // the player's comfort switch decides whether the power-up is offered at all
    private MachineState Offered() => CombatComfort.AutoFire(Host) ? ready : switchedOff;

    /// <summary>The auto-fire button: starts the power-up unless one runs or the cooldown does, or the player has it off.</summary>
    public void Auto()
    {
        // a switch turned on again in the settings mid-mission offers the power-up to the key at once
        if (autoFire.Is(autoFireOn) || autoFire.Is(coolingDown) || !CombatComfort.AutoFire(Host)) return;
        autoFire.Request(autoFireOn);
    }

    private void LockStep()
    {
        if (input != null && input.autoFirePress) Auto();
        autoFire.Tick();
        // no crosshair while the slow-motion bullet flies
        vitals?.crosshairImage?.SetActive(!GlobalScripts.Of(Host).isOneFire);
        // what the crosshair rests on, judged as the shot judges it: the lock is on exactly when a shot from
        // the sight (before spread) would strike a soldier's part that takes the damage, within the reach
        // of the weapon in hand; a body on the ground takes none, and empty sky or air above a head is no lock
        var cam = Owner;
        float reach = (vitals?.inventory?.CurrentWeapon as WeaponBehavior)?.range ?? AimRange;
        var player = rig?.playerObj;
        hasHit = KitPhysics.Raycast(Host, cam.Position, cam.Forward, MathF.Max(AimRange, reach), out Hit, player);
        bool takes = hasHit && WeaponBehavior.Hits.Judge(Hit.Object) is { Kind: StruckKind.Soldier, Damaged: true };
        onEnemy = takes && Hit.Distance <= reach;
        // the arming flag follows the lock's own ray: from far enough a living enemy arms the slow-motion
        // shot, anything else clears it, and sky or an enemy too near leaves it as it was
        if (hasHit && Hit.Distance <= AimRange)
        {
            if (!takes) GlobalScripts.Of(Host).isSloMo = false;
            else if (Hit.Object.Layer == WeaponBehavior.NpcLayer && Hit.Distance >= SlowMotionMinDistance)
            {
                if (rig != null) rig.pos = Hit.Point;
                GlobalScripts.Of(Host).isSloMo = true;
            }
        }
        lockOn.Request(onEnemy ? locked : off);
        lockOn.Tick();
    }

    // the weapon's own gates decide whether a shot results
    private void PullWhileAutoFire()
    {
        if (onEnemy && auto) vitals?.inventory?.CurrentWeapon?.Fire();
    }

    private void ShowLock(bool on)
    {
        if (on)
        {
            targetLockImage?.SetActive(true);
            Tint(lockedColor);
            vitals?.crosshairLockEffect?.SetActive(true);
        }
        else
        {
            vitals?.crosshairLockEffect?.SetActive(false);
            Tint(freeColor);
            targetLockImage?.SetActive(false);
        }
    }

    private void FillUp()
    {
        if (autoFill != null) autoFill.FillAmount = 1f;
    }

    // the power-up runs down over its time (on the button's ring, or on the gauge when no button is on screen)
    private void RunDown()
    {
        float dt = Time.DeltaTime;
        if (autoFill != null)
        {
            autoFill.FillAmount -= dt / AutoFireSeconds;
            if (autoFill.FillAmount <= 0.05f) autoFire.Request(coolingDown);
        }
        else
        {
            time -= dt / AutoFireSeconds;
            if (time <= 0.05f) autoFire.Request(coolingDown);
        }
    }

    private void PowerUpSpent()
    {
        if (autoFill != null) autoFill.FillAmount = 1f;
        else time = 1f;
        Host.Log.Write("False");
    }

    // the button rests; the frame the power-up ran out in is the rest's first
    private void Rest()
    {
        autoButton?.SetActive(false);
        CoolDown();
    }

    private void CoolDown()
    {
        time -= Time.DeltaTime / (CooldownSeconds * 2f);
        if (time <= 0.5f) autoFire.Request(Offered());
    }

    /// <summary>The soldier a struck part belongs to (the object with his damage receiver), or the object itself.</summary>
    public static SceneObject NpcRoot(SceneObject o) =>
        o.GetComponent<HitLocation>()?.receiver?.Owner ?? o.GetComponentInParent<NpcDamageReceiver>()?.Owner ?? o;

    private void Tint(Color c)
    {
        foreach (var img in crosshairImages) img.Color = c.WithAlpha(img.Color.A);
    }
}
