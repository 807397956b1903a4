using DustCommando.Engine;

namespace DustCommando.Game.Combat;

// What the weapon is doing. It rests in a pose (drawing, raised, sprint pose, hidden, lowered for a
// climb) and runs one action at a time on top of it (a reload, a pull and its release, a bash, a burst);
// an action that ends goes back to the pose the weapon is in by then.
public sealed partial class WeaponBehavior
{
    /// <summary>What the weapon is doing, for tests and the debug line.</summary>
    public StateMachine States { get; private set; } = null!;
    private MachineState drawing = null!, raised = null!, sprintPose = null!, hidden = null!, lowered = null!,
        reloading = null!, pulling = null!, releasing = null!, offhandMelee = null!, burst = null!;
    // The pose the movement asks for (raised, sprint pose, hidden or lowered), kept while an action runs;
    // null until the first decision, which counts as raised but not yet brought up.
    private MachineState? pose;

    private void BuildStates()
    {
        States = new StateMachine(this, "weapon " + weaponNumber);
        drawing = States.Add("drawing", update: () => { if (ReadyDelayPassed) States.Request(Rest); });
        raised = States.Add("raised");
        sprintPose = States.Add("sprint pose");
        hidden = States.Add("hidden");
        lowered = States.Add("lowered for a climb");
        reloading = States.Add("reloading", exit: () => Reloading = false, routine: ReloadChain);
        pulling = States.Add("pulling");
        releasing = States.Add("releasing");
        offhandMelee = States.Add("offhand melee", enter: EnterOffhandMelee);
        burst = States.Add("burst", exit: () => burstShotsFired = 0);
    }

    /// <summary>An offhand bash is under way (its hit lands within it, with the bash's damage).</summary>
    public bool meleeActive => States != null && States.Is(offhandMelee);
    // raised (or hidden without a climb): the pose in which the weapon may shoot
    private bool canShoot => pose == null || pose == raised || pose == hidden;
    private bool hideAnimState => pose == hidden || pose == lowered;

    private bool IsPose(MachineState? s) => s == null || s == drawing || s == raised || s == sprintPose || s == hidden || s == lowered;

    // Where the weapon rests now: its pose, or drawing while a raised weapon's ready delay runs.
    private MachineState Rest => pose == null || pose == raised ? (ReadyDelayPassed ? raised : drawing) : pose;

    private void Go(MachineState next)
    {
        States.Request(next);
        States.Tick();
    }

    private void EndAction()
    {
        if (!IsPose(States.Current)) Go(Rest);
    }

    // The movement's decision: a pose taken from below (the sprint pose, a climb, nothing yet) brings
    // the weapon up, and shots then wait the recovery time from now.
    private void SetPose(MachineState next)
    {
        if (pose == next) return;
        bool wasUp = pose == raised || pose == hidden;
        pose = next;
        if ((next == raised || next == hidden) && !wasUp) recoveryTime = Time.Time;
        if (IsPose(States.Pending ?? States.Current)) States.Request(Rest);
    }

    // The pose the movement asks for: hidden (lowered for a climb), raised, or the sprint pose.
    private void Pose()
    {
        var move = FPSWalkerComponent;
        var sights = IronsightsComponent;
        if (move != null && move.hideWeapon)
        {
            CancelWeaponPull(false);
            PlayerWeaponsComponent?.WeaponHidden();
            if (move.lowerGunForClimb)
            {
                if (sights != null) sights.climbOffset = IsMelee ? -1.4f : -0.4f;
                SetPose(lowered);
                return;
            }
            SetPose(hidden);
            return;
        }
        if (sights != null) sights.climbOffset = 0;
        int why = RaiseReason();
        if (why > 0)
        {
            SetPose(raised);
            if (why <= 7) sprintReloadState = false;
        }
        else SetPose(sprintPose);
    }

    /// <summary>Which rule keeps the weapon raised (1..8), or 0 when it takes the sprint pose.</summary>
    private int RaiseReason()
    {
        var m = FPSWalkerComponent;
        if (m == null) return 1;
        if (!m.sprintActive && !m.prone) return 1;
        if (Reloading && !m.sprintReload) return 2;
        if (m.crouched) return 3;
        if (Zoomed && !IsMelee) return 4;
        if (m.cancelSprint) return 5;
        if ((!m.grounded && m.jumping) || m.fallingDistance > 0.75f) return 6;
        if (FireHeld && !m.prone) return 7;
        bool noSprintMove = m.inputY == 0
            ? m.forwardSprintOnly || !m.moving
            : !m.forwardSprintOnly && !m.moving;
        if (noSprintMove && (m.inputX == 0 || !m.prone)) return 8;
        return 0;
    }

    private void EnterDrawState()
    {
        if (States == null || !IsActiveAndEnabled) return;
        if (States.Current == null) States.Start(Rest);
        else if (IsPose(States.Current)) Go(Rest);
    }

    private void EnterOffhandMelee()
    {
        lastMeleeTime = Time.Time;
        lastFireTime = nextFireTime = 0;
        if (otherfx != null) otherfx.Clip = null;
    }

    // A holster stops the weapon's routines: a reload under way is then simply not finished (the shared
    // reloading flag must not stay set for the weapon drawn next), and a bash or a burst is over.
    protected override void OnDisabled()
    {
        if (States == null) return;
        if (States.Current == reloading || States.Current == offhandMelee || States.Current == burst) Go(Rest);
        barrelSmokeActive = false;
        burstShotsFired = 0;
    }
}
