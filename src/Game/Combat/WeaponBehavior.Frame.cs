using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

// Each frame: input and the rig's movement become weapon states and shot requests.
public sealed partial class WeaponBehavior
{
    /// <summary>Progress the weapon object's animation must have made before a dry click or a fire-mode switch counts.</summary>
    public const float AnimationSettled = 0.65f;

    protected override void Update()
    {
        if (States == null) return;
        if (Time.TimeScale > 0 && Time.DeltaTime > 0) FollowRigAndPose();
        PitchSoundsAndAct();
        if (unarmed) return;
        if (States.Current == null) { if (IsActiveAndEnabled) States.Start(Rest); }
        else States.Tick();
    }

    /// <summary>
    /// Of these helpers, the ones that read a component must cope with its absence: with no player
    /// component the player counts as alive, with no animator the animation counts as settled, and
    /// the others answer false.
    /// </summary>
    private bool Alive => FPSPlayerComponent == null || FPSPlayerComponent.hitPoints >= 1;
    private bool FireHeld => InputComponent != null && InputComponent.fireHold;
    private bool Zoomed => IronsightsComponent != null && IronsightsComponent.zoomed;
    private bool ThirdPerson => CameraControlComponent != null && CameraControlComponent.thirdPersonActive;
    private bool Switching => PlayerWeaponsComponent != null && PlayerWeaponsComponent.switching;
    private bool ReadyDelayPassed => Time.Time > startTime + readyTimeAmt;
    /// <summary>
    /// Strictly more than the given seconds since shootStartTime. With a fireRate of 0.1 and a shot
    /// at 10.0 it is still false at 10.05, which is what holds reloads and pulls back until the
    /// shot's own interval is over.
    /// </summary>
    private bool SinceShot(float seconds) => Time.Time - shootStartTime > seconds;
    private bool DeadZoneAiming => WeaponPivotComponent != null && WeaponPivotComponent.deadzoneLooking;
    private bool HoldingBreath => FPSWalkerComponent != null && FPSWalkerComponent.holdingBreath;
    private bool WeaponObjectAnimationSettled => AnimatorComponent == null || AnimatorComponent.NormalizedTime > AnimationSettled;

    // While the clock runs: the weapon follows the rig (its line of sight, third person, shade, where
    // shots leave), keeps the ammo displays, and a live player's weapon reloads, takes its pose and
    // reads the trigger's bookkeeping and the fire-mode control.
    private void FollowRigAndPose()
    {
        var move = FPSWalkerComponent;
        var cam = mainCamTransform;
        if (move != null) { horizontal = move.inputX; vertical = move.inputY; }
        // the weapon's own line of sight, from the eye along the weapon
        if (cam != null)
        {
            weaponRayOrigin = cam.Position;
            var fwd = Owner.Parent?.Forward ?? cam.Forward;
            weaponRayDirection = fwd;
            var aimed = weaponRayOrigin + fwd * 20f;
            weaponLookDirection = Vector3.Normalize(aimed - weaponRayOrigin);
        }
        // in third person the first-person model is shrunk out of sight and draws come quicker
        if (ThirdPerson) readyTimeAmt = readyTime * 0.2f;
        if (weaponMesh != null)
        {
            var scale = ThirdPerson ? new Vector3(0.001f) : initialWeaponMeshScale;
            if (weaponMesh.LocalScale != scale) weaponMesh.LocalScale = scale;
        }
        // an empty grenade or bow is lowered
        if (!doReload && !Traits.nonReloadWeapon && !unarmed && ammo < 1 && move != null) move.hideWeapon = true;
        Shade(cam);
        // where shots and effects leave from
        if (shotOrigin != null) origin = shotOrigin.Position;
        else if (muzzleFlash != null) origin = muzzleFlash.Position - muzzleFlash.Forward * shotOriginDist;
        WriteAmmoDisplays();
        // empty hands have nothing more to do; a live player's weapon reloads, poses and takes its fire-mode controls
        if (unarmed) return;
        if (Alive)
        {
            SuperviseReload();
            Pose();
            FireHeldBookkeeping();
            FireModeControls();
        }
        SprintAnimation();
    }

    // One dry click per trigger press on an empty weapon; the audio clock is re-sampled while the trigger is up.
    private void FireHeldBookkeeping()
    {
        if (!FireHeld)
        {
            cantFireState = true;
            waterFireState = false;
            if (Time.Time - oldTimeChecked > 2f)
            {
                oldTime = Time.Audio.DspTime;
                oldTimeChecked = Time.Time;
            }
            return;
        }
        WatchAudioClock();
        if (cantFireState && canShoot && bulletsLeft <= 0 && ammo <= 0 && doReload && !Traits.meleeIfNoAmmo && WeaponObjectAnimationSettled)
        {
            if (otherfx != null && noammoSnd != null) { otherfx.Volume = 1; otherfx.PlayOneShot(noammoSnd, 1f); }
            shooting = false;
            cantFireState = false;
        }
    }

    /// <summary>
    /// Starts below zero so that the first look differs from a clock standing at zero and is
    /// recorded as a change, not counted as a stall.
    /// </summary>
    private double watchedDsp = -1;
    private float watchedSince;

    // A stalled audio clock while the trigger is held would otherwise freeze automatic fire until the
    // trigger is let go: once it has not moved for a tenth of a second, the shots go by the game clock.
    private void WatchAudioClock()
    {
        double dsp = Time.Audio.DspTime;
        if (dsp != watchedDsp)
        {
            watchedDsp = dsp;
            watchedSince = Time.Time;
            return;
        }
        // With the clock stuck from 10.0 s of game time, nothing happens until 10.1 s; after that
        // oldTime is set to the stuck reading on every frame until the clock moves.
        if (Time.Time - watchedSince > 0.1f) oldTime = dsp;
    }

    // The fire-mode control switches once per press (the input's press is the frame it goes down); a
    // string of shots ends a moment after the last.
    private void FireModeControls()
    {
        var input = InputComponent;
        if (input != null && (input.fireModePress || input.dPadUpPress)) SwitchFireMode();
        if (SinceShot(fireRate + 0.2f)) bulletsJustFired = 0;
    }

    // The fire-mode switch: semi <-> automatic, semi <-> burst, or semi -> burst -> automatic -> semi.
    private void SwitchFireMode()
    {
        if (!canShoot || Reloading || !WeaponObjectAnimationSettled) return;
        if (States.Is(burst)) Go(Rest);
        burstShotsFired = 0;
        doReleaseFire = false;
        if (!Traits.fireModeSelectable) return;
        if (Traits.semiAuto)
        {
            Traits.semiAuto = false;
            muzzleFlashReduction = projectileCount > 1 ? 2f : 6.5f;
            Click();
            if (Traits.burstAndAuto && !Traits.burstFire) Traits.burstFire = true;
        }
        else
        {
            if (Traits.burstAndAuto && Traits.burstFire) Traits.burstFire = false;
            else Traits.semiAuto = true;
            muzzleFlashReduction = projectileCount > 1 ? 2f : 3.5f;
            Click();
        }
    }

    private void Click()
    {
        if (otherfx != null && noammoSnd != null) { otherfx.Volume = 1; otherfx.PlayOneShot(noammoSnd, 1f); }
    }

    // The weapon object plays its sprint animation while the weapon is down for a run, and plays it back once it is not.
    private void SprintAnimation()
    {
        var m = FPSWalkerComponent;
        bool wants = !canShoot && !hideAnimState && m != null && !m.crouched
            && !(m.proneRisen && m.cameraHeight < m.standingCamHeight) && !Reloading && !m.cancelSprint && m.moving;
        if (wants && !sprintAnimState)
        {
            PlayerWeaponsComponent?.SprintPoseSwitched();
            AnimatorComponent?.SetTrigger("Sprinting");
            sprintAnimState = true;
        }
        else if (!wants && sprintAnimState)
        {
            PlayerWeaponsComponent?.SprintPoseSwitched();
            AnimatorComponent?.SetTrigger("SprintingReverse");
            sprintAnimState = false;
        }
    }

    // Every frame: the channels' pitch follows the time scale; while the clock runs, the flash fades and
    // a live player's weapon reloads, pulls and releases, bashes, fires and smokes, its recoil eases
    // back and its flashlight follows the view.
    private void PitchSoundsAndAct()
    {
        float ts = Time.TimeScale;
        if (otherfx != null) otherfx.Pitch = MathF.Max(ts, AudioSource.MinPitch) * otherPitch;
        if (firefx != null)
        {
            firefx.Pitch = MathF.Max(firePitch * ts, AudioSource.MinPitch);
            if (autoFireAsource1 != null) autoFireAsource1.Pitch = firefx.Pitch;
            if (autoFireAsource2 != null) autoFireAsource2.Pitch = firefx.Pitch;
        }
        if (ts <= 0) return;
        // the muzzle flash shown is the view's: the body's in third person, the weapon model's in first
        if (ThirdPerson)
        {
            muzzleRendererComponent = TPmuzzleRenderer;
            if (FPmuzzleRenderer != null) FPmuzzleRenderer.Enabled = false;
        }
        else muzzleRendererComponent = FPmuzzleRenderer;
        // a player who dies mid-throw lets go of it; a live one's weapon fires, reloads and bashes
        if (!unarmed && !Alive && doReleaseFire) PlayerWeaponsComponent?.ThrowerDied();
        if (!unarmed && FPSPlayerComponent != null ? FPSPlayerComponent.hitPoints > 0 : !unarmed)
        {
            FadeMuzzle();
            ManualReload();
            if (Traits.fireOnRelease) PullAndRelease();
            if (Traits.offhandMeleeAttack) OffhandMelee();
            Trigger();
            BurstContinuation();
            BarrelSmokeStep();
            if (SinceShot(0.2f)) shooting = false;
        }
        // recoil eases back while the clock runs
        if (!unarmed && Time.SmoothDeltaTime > 0) SmoothRecoil();
        if (!unarmed) SettleTapClimb();
        if (Traits.useLight) Flashlight();
        if (SwayComponent != null && ReferenceEquals(PlayerWeaponsComponent?.CurrentWeapon, this))
        {
            SwayComponent.shooting = shooting;
            SwayComponent.randZkick = randZkick;
        }
    }

    private float otherPitch = 1f;

    /// <summary>
    /// Weapon number zero is ruled out so that a grenadeWeapon of zero does not match it. A true
    /// answer also implies the inventory exists, which the inv! uses in PullAndRelease rely on.
    /// </summary>
    private bool IsGrenadeWeapon => PlayerWeaponsComponent != null && PlayerWeaponsComponent.grenadeWeapon == weaponNumber && weaponNumber != 0;

    // A bow is drawn while fire is held and looses on release; a grenade is pulled and thrown the same way.
    private void PullAndRelease()
    {
        var inv = PlayerWeaponsComponent;
        var move = FPSWalkerComponent;
        if (ammo <= 0 || meleeActive || (CameraControlComponent != null && CameraControlComponent.rotating)
            || (inv != null && inv.displayingGrenade) || (move != null && move.holdingObject) || hideAnimState) return;
        if (((FireHeld && !(inv != null && inv.offhandThrowActive)) || (IsGrenadeWeapon && inv!.pullGrenadeState))
            && SinceShot(fireRate) && Time.Time - releaseTimer > releaseTime)
        {
            fireHoldTimer = MathF.Min(maxHoldTime, fireHoldTimer + Time.DeltaTime);
            fireHoldMult = maxHoldTime > 0 ? fireHoldTimer / maxHoldTime : 1;
            if (!States.Is(pulling) && !States.Is(releasing))
            {
                WeaponAnimatorComponent?.SetTrigger("Pull");
                if (tpWeaponAnimType == 6) PlayerModelAnim?.SetTrigger("BowPull");
                CameraAnimation(Traits.doCamPullAnim1, CamPullAnim1speed, "CamMeleeSwingRight");
                CameraAnimation(Traits.doCamPullAnim2, CamPullAnim2speed, "CamSwitch");
                if (pullSnd != null && otherfx != null) { otherfx.Volume = 1; otherfx.PlayOneShot(pullSnd, 1f); }
                pullTimer = Time.Time;
                Go(pulling);
                doReleaseFire = false;
            }
            if (IsGrenadeWeapon && inv!.pullGrenadeState && !(InputComponent?.grenadeHold ?? false)) inv.GrenadeLetGo();
            return;
        }
        // let go: the pull lets fly once it has lasted its time
        if (States.Is(pulling))
        {
            if (Time.Time - pullTimer > pullTime && ReadyDelayPassed)
            {
                releaseTimer = Time.Time;
                if (!(Reloading && doReload))
                {
                    WeaponAnimatorComponent?.SetTrigger("Fire");
                    if (tpWeaponAnimType == 7) PlayerModelAnim?.SetTrigger("Throw");
                    CameraAnimation(Traits.doCamReleaseAnim1, CamReleaseAnim1speed, "CamMeleeSwingRight");
                    CameraAnimation(Traits.doCamReleaseAnim2, CamReleaseAnim2speed, "CamSwitch");
                }
                Go(releasing);
            }
            return;
        }
        // the release's time over, its shot is armed for the trigger handling
        if (Time.Time - releaseTimer > releaseTime)
        {
            if (States.Is(releasing))
            {
                if (!(Reloading && doReload))
                {
                    doReleaseFire = true;
                    otherfx?.Stop();
                }
                EndAction();
            }
            if (IsGrenadeWeapon) inv?.GrenadeWeaponReleased();
        }
    }

    private void CameraAnimation(bool wanted, float speed, string trigger)
    {
        if (!wanted || CameraAnimatorComponent == null) return;
        CameraAnimatorComponent.Speed = speed;
        CameraAnimatorComponent.SetTrigger(trigger);
    }

    // A bash with the weapon, or with an empty gun when it melees without ammo.
    private void OffhandMelee()
    {
        var move = FPSWalkerComponent;
        if ((move != null && move.holdingObject) || hideAnimState || (CameraControlComponent != null && CameraControlComponent.rotating)) return;
        float pitch = MouseLookComponent?.inputY ?? 0;
        if (!(pitch > -70f || Traits.allowDownwardMelee)) return;
        var input = InputComponent;
        if (input != null && (input.meleePress || (Traits.meleeIfNoAmmo && !IsMelee && bulletsLeft <= 0 && ammo <= 0 && input.firePress))
            && !meleeActive && SinceShot(fireRate) && Time.Time - lastMeleeTime > meleeAttackTime
            && !(PlayerWeaponsComponent?.offhandThrowActive ?? false) && fireHoldMult == 0 && ReadyDelayPassed
            && !(move != null && move.prone && move.moving) && !States.Is(burst))
        {
            StopReload();
            Go(offhandMelee);
            Fire();
        }
        if (meleeActive && Time.Time - lastMeleeTime > meleeAttackTime) EndAction();
    }

    // The trigger becomes a single shot, a burst or automatic fire.
    private void Trigger()
    {
        if (!(Traits.fireOnRelease ? doReleaseFire : FireHeld) || (!Traits.fireOnRelease && meleeActive) || (Traits.fireOnRelease && waterFireState))
        {
            semiState = false;
            burstHold = false;
            return;
        }
        if (Traits.semiAuto)
        {
            // a press the weapon refused (mid-reload, still raising) is not used up: it fires once it can
            if (!semiState)
            {
                int before = shotsFired;
                Fire();
                semiState = shotsFired != before;
            }
        }
        else if (!Traits.burstFire) Fire();
        else if (!States.Is(burst) && !burstHold)
        {
            if (burstShotsFired < burstShots) burstHold = true;
            if (BurstMayGoOn) Go(burst);
            else burstShotsFired = 0;
        }
    }

    private bool BurstMayGoOn => canShoot && !Reloading && !Switching && ReadyDelayPassed;

    // A started burst goes on by itself until its shots are out.
    private void BurstContinuation()
    {
        if (!States.Is(burst)) return;
        if (BurstMayGoOn && burstShotsFired < burstShots) Fire();
        else EndAction();
    }

    /// <summary>Stops a bow or grenade pull (a draw, a hidden weapon, the inventory).</summary>
    public override void CancelWeaponPull(bool neutralAnim)
    {
        if (States != null && (States.Is(pulling) || States.Is(releasing))) EndAction();
        fireHoldTimer = fireHoldMult = 0;
        otherfx?.Stop();
        if (neutralAnim && weaponNumber != 0)
        {
            WeaponAnimatorComponent?.SetTrigger("Neutral");
            Host.Log.Write("weapon number   chawal " + weaponNumber);
        }
    }
}
