using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

// Each frame: input and the rig's movement become weapon states and shot requests.
public sealed partial class WeaponBehavior
{
    /// <summary>Smoothing times of the recoil rotation and of the weapon roll (critically damped).</summary>
    public const float RecoilSmoothTime = 0.14f, RollSmoothTime = 0.1f;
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

    private bool Alive => FPSPlayerComponent == null || FPSPlayerComponent.hitPoints >= 1;
    private bool FireHeld => InputComponent != null && InputComponent.fireHold;
    private bool Zoomed => IronsightsComponent != null && IronsightsComponent.zoomed;
    private bool ThirdPerson => CameraControlComponent != null && CameraControlComponent.thirdPersonActive;
    private bool Switching => PlayerWeaponsComponent != null && PlayerWeaponsComponent.switching;
    private bool ReadyDelayPassed => Time.Time > startTime + readyTimeAmt;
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
        if (ThirdPerson)
        {
            if (!thirdpersonState && weaponMesh != null) { weaponMesh.LocalScale = new Vector3(0.001f); thirdpersonState = true; }
            readyTimeAmt = readyTime * 0.2f;
        }
        else if (thirdpersonState)
        {
            if (weaponMesh != null) weaponMesh.LocalScale = initialWeaponMeshScale;
            thirdpersonState = false;
        }
        // an empty grenade or bow is lowered
        if (!doReload && !nonReloadWeapon && !unarmed && ammo < 1 && move != null) move.hideWeapon = true;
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

    // The weapon darkens in the shade of a building and brightens again in the sun.
    private void Shade(SceneObject? cam)
    {
        float k = MathX.Clamp01(Time.SmoothDeltaTime * 5f);
        if (shadeWeapon)
        {
            if (sunLightObj != null && cam != null && Time.Time - lastUpdate > updateInterval)
            {
                litPos = cam.Position - 0.25f * cam.Up;
                var sun = sunLightObj.GetComponent<Light>();
                // a directional sun has no place: test towards it along its light
                var toward = sun != null && sun.Kind == LightKind.Directional ? litPos - sun.Direction * 200f : sunLightObj.Position;
                if (!manualShadingMode) shaded = Host.Physics.Linecast(litPos, toward, bulletMask.Without(NpcLayer).Without(KitLayers.Player));
                lastUpdate = Time.Time;
            }
            if (shaded && smoothedColor.R > shadeColor.R) smoothedColor = Color.Lerp(smoothedColor, shadeColor, k);
            else if (!shaded) smoothedColor = Color.Lerp(smoothedColor, Color.White, k);
        }
        else
        {
            smoothedColor = Color.Lerp(smoothedColor, Color.White, k);
            shaded = false;
        }
        for (int i = 0; i < meshRenderers.Count; i++)
        {
            var baseColor = materialList[i];
            meshRenderers[i].Color = new Color(baseColor.R * smoothedColor.R, baseColor.G * smoothedColor.G, baseColor.B * smoothedColor.B, baseColor.A);
        }
    }

    // Reloads start by themselves on an empty magazine and are called off by sprinting, hiding or a held trigger.
    private void SuperviseReload()
    {
        if (!doReload || meleeActive) return;
        var move = FPSWalkerComponent;
        bool sprinting = move != null && move.sprintActive;
        bool sprintReloadAllowed = move != null && move.sprintReload;
        bool allowed = !sprinting || sprintReloadAllowed || FireHeld || (move != null && move.cancelSprint) || (move != null && !move.moving);
        bool interrupt = allowed && FireHeld && ShellByShell && 2 * bulletsToReload <= bulletsReloaded && reloadEndTime + reloadTime < Time.Time;
        bool hiddenNow = move != null && move.hideWeapon;
        if (allowed && !interrupt && !hiddenNow)
        {
            bool raisedOrSprintReload = canShoot || sprintReloadAllowed;
            if (bulletsLeft == 5 && SinceShot(fireRate) && raisedOrSprintReload && !once)
            {
                if (otherfx != null && magSound != null) { otherfx.Volume = 1; otherfx.Pitch = 1; otherfx.PlayOneShot(magSound, 1f); }
                once = true;
            }
            if (bulletsLeft < 1 && SinceShot(fireRate) && raisedOrSprintReload && ammo > 0 && !Reloading && !Switching && !hideAnimState && ReadyDelayPassed)
            {
                StartReload();
                once = false;
            }
            return;
        }
        // only a reload that is running is called off; a sprint with no reload under way changes nothing
        if (!Reloading && !States.Is(reloading)) return;
        bool shells = ShellByShell;
        StopReload();
        if (shells)
        {
            bulletsReloaded = 0;
            reloadStartTime = reloadEndTime = reloadLastStartTime = NoTime;
        }
        if (CameraAnimatorComponent != null) CameraAnimatorComponent.Speed = 1;
        CameraAnimatorComponent?.SetTrigger("CamIdle");
        if (!shells && Time.Time - reloadStartTime > reloadTime * 0.5f && !sprintReloadState)
        {
            // more than half done: the new magazine is already in
            bulletsNeeded = bulletsPerClip - bulletsLeft;
            int moved = Math.Min(bulletsNeeded, ammo);
            bulletsLeft += moved;
            ammo -= moved;
            sprintReloadState = true;
        }
        else
        {
            if (otherfx != null) otherfx.Clip = null;
            if (!shells) WeaponAnimatorComponent?.SetTrigger("Reload");
        }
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
        if (cantFireState && canShoot && bulletsLeft <= 0 && ammo <= 0 && doReload && !meleeIfNoAmmo && WeaponObjectAnimationSettled)
        {
            if (otherfx != null && noammoSnd != null) { otherfx.Volume = 1; otherfx.PlayOneShot(noammoSnd, 1f); }
            shooting = false;
            cantFireState = false;
        }
    }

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
        if (Time.Time - watchedSince > 0.1f) oldTime = dsp;
    }

    // The fire-mode control switches once per press; a string of shots ends a moment after the last.
    private void FireModeControls()
    {
        var input = InputComponent;
        bool pressed = input != null && (input.fireModePress || input.dPadUpPress);
        if (pressed) SwitchFireMode();
        else fireModeState = true;
        if (SinceShot(fireRate + 0.2f)) bulletsJustFired = 0;
    }

    // The fire-mode switch: semi <-> automatic, semi <-> burst, or semi -> burst -> automatic -> semi.
    private void SwitchFireMode()
    {
        if (!fireModeState || !canShoot || Reloading || !WeaponObjectAnimationSettled) return;
        if (States.Is(burst)) Go(Rest);
        burstShotsFired = 0;
        doReleaseFire = false;
        if (!fireModeSelectable) return;
        if (semiAuto)
        {
            semiAuto = false;
            fireModeState = false;
            muzzleFlashReduction = projectileCount > 1 ? 2f : 6.5f;
            Click();
            if (burstAndAuto && !burstFire) burstFire = true;
        }
        else
        {
            if (burstAndAuto && burstFire) burstFire = false;
            else semiAuto = true;
            fireModeState = false;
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
            if (fireOnRelease) PullAndRelease();
            if (offhandMeleeAttack) OffhandMelee();
            Trigger();
            BurstContinuation();
            BarrelSmokeStep();
            if (SinceShot(0.2f)) shooting = false;
        }
        // recoil eases back while the clock runs
        if (!unarmed && Time.SmoothDeltaTime > 0) SmoothRecoil();
        if (useLight) Flashlight();
        if (SwayComponent != null && ReferenceEquals(PlayerWeaponsComponent?.CurrentWeapon, this))
        {
            SwayComponent.shooting = shooting;
            SwayComponent.randZkick = randZkick;
        }
    }

    private float otherPitch = 1f;

    // The flash and its light die away after a shot.
    private void FadeMuzzle()
    {
        var r = muzzleRendererComponent;
        if (r != null && r.Enabled)
        {
            if (muzzleFlashColor.A > 0)
            {
                muzzleFlashColor = muzzleFlashColor with { A = MathF.Max(0, muzzleFlashColor.A - muzzleFlashReduction * Time.DeltaTime) };
                r.Color = muzzleFlashColor;
            }
            if (muzzleFlashColor.A <= 0) r.Enabled = false;
        }
        var light = muzzleLightComponent;
        if (light == null) return;
        if (ThirdPerson) { light.Intensity = 0; light.Enabled = false; return; }
        if (!light.Enabled) return;
        if (light.Intensity > 0 && SinceShot(muzzleLightDelay)) light.Intensity -= muzzleLightReduction * Time.DeltaTime;
        if (light.Intensity <= 0) light.Enabled = false;
    }

    // A reload press starts a reload of a magazine that is not full, unless the trigger is held.
    private void ManualReload()
    {
        var input = InputComponent;
        if (input == null || !input.reloadPress) return;
        if (!Reloading && ammo > 0 && doReload && bulletsLeft < bulletsPerClip && SinceShot(fireRate) && !FireHeld)
        {
            sprintReloadState = true;
            StartReload();
        }
    }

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
                CameraAnimation(doCamPullAnim1, CamPullAnim1speed, "CamMeleeSwingRight");
                CameraAnimation(doCamPullAnim2, CamPullAnim2speed, "CamSwitch");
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
                    CameraAnimation(doCamReleaseAnim1, CamReleaseAnim1speed, "CamMeleeSwingRight");
                    CameraAnimation(doCamReleaseAnim2, CamReleaseAnim2speed, "CamSwitch");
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
        if (!(pitch > -70f || allowDownwardMelee)) return;
        var input = InputComponent;
        if (input != null && (input.meleePress || (meleeIfNoAmmo && !IsMelee && bulletsLeft <= 0 && ammo <= 0 && input.firePress))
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
        if (!(fireOnRelease ? doReleaseFire : FireHeld) || (!fireOnRelease && meleeActive) || (fireOnRelease && waterFireState))
        {
            semiState = false;
            burstHold = false;
            return;
        }
        if (semiAuto)
        {
            // a press the weapon refused (mid-reload, still raising) is not used up: it fires once it can
            if (!semiState)
            {
                int before = shotsFired;
                Fire();
                semiState = shotsFired != before;
            }
        }
        else if (!burstFire) Fire();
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

    // The recoil rotation of the weapon eases back.
    private void SmoothRecoil()
    {
        float dt = Time.SmoothDeltaTime;
        float animY = WeaponPivotComponent?.animOffset.Y ?? 0;
        gunAngles.X = SmoothDampAngle(gunAngles.X, gunAnglesTarget.X, ref gunAngleVel.X, RecoilSmoothTime, dt);
        gunAngles.Y = SmoothDampAngle(gunAngles.Y, gunAnglesTarget.Y + animY, ref gunAngleVel.Y, RecoilSmoothTime, dt);
        gunAngles.Z = SmoothDampAngle(gunAngles.Z, gunAnglesTarget.Z, ref gunAngleVel.Z, RecoilSmoothTime, dt);
        Owner.LocalRotation = MathX.FromEuler(gunAngles);
    }

    private static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        target = current + MathX.WrapSigned(target - current);
        return MathX.SmoothDamp(current, target, ref velocity, smoothTime, dt);
    }

    // The flashlight follows the view (or the body in third person) and its control switches it.
    private void Flashlight()
    {
        var cam = mainCamTransform;
        if (spot != null && cam != null)
        {
            if (!ThirdPerson || Zoomed)
            {
                var rot = lightBaseObj?.Rotation ?? cam.Rotation;
                if (flipLightFacing) rot = Quaternion.Concatenate(rot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                spot.Owner.Rotation = rot;
                spot.Owner.Position = cam.Position + Vector3.Transform(Vector3.UnitZ, rot) * flashlightReach;
            }
            else if (VisibleBody != null)
            {
                var body = VisibleBody;
                spot.Owner.Position = body.Position - body.Forward * 1.2f + body.Up * 0.5f + body.Right * 0.5f;
                spot.Owner.Rotation = body.Rotation;
            }
        }
        var input = InputComponent;
        if (input != null && (input.flashlightPress || (useZoomSwitch && input.zoomPress)))
        {
            Click();
            lightOn = !lightOn;
            ShowLight(lightOn);
        }
    }

    // After the frame, the weapon model rolls with strafing, turning and the block and backstab poses.
    protected override void AfterUpdate()
    {
        if (unarmed || Time.TimeScale <= 0 || Time.DeltaTime <= 0 || Time.SmoothDeltaTime <= 0 || weaponMesh == null) return;
        float dt = Time.SmoothDeltaTime;
        float target = 0;
        if (SinceShot(fireRate))
        {
            bool backstab = FPSPlayerComponent != null && FPSPlayerComponent.backstabPossible;
            if (backstab) target = backstabRoll;
            else if (zoomIsBlock && Zoomed) target = blockRoll;
        }
        weapRollAmt = target;
        weapRollAmtSmoothed = SmoothDampAngle(weapRollAmtSmoothed, weapRollAmt, ref rollAngleVel, RollSmoothTime, dt);
        strafeSmoothed = MathX.Lerp(strafeSmoothed, FPSWalkerComponent?.inputX ?? 0, dt * 7f);
        var sights = IronsightsComponent;
        rollRot = initialRollAngle + weapRollAmtSmoothed + (sights?.sideSway ?? 0) * rollSwayAmt
            + (WeaponPivotComponent?.animOffset.Z ?? 0) - strafeSmoothed * strafeRoll
            - (CamAndWeapAnimsComponent?.weapAngleAnim.Z ?? 0) * (sights?.zAngleBobAmt ?? 1);
        // an animated model is posed afresh every frame (its reload and swings roll it too): the roll goes
        // on top of that pose; a model nothing poses is turned to the roll
        bool posedAfresh = WeaponAnimatorComponent is { Graph: not null, IsActiveAndEnabled: true };
        float current = posedAfresh ? initialRollAngle : MathX.WrapSigned(weaponMesh.LocalEulerAngles.Z);
        rollNeutralAngle = MathX.WrapSigned(rollRot - current);
        if (Zoomed && !zoomIsBlock)
            weaponMesh.LocalPosition = MathX.MoveTowards(weaponMesh.LocalPosition, weaponMeshInitalPos, dt * 0.05f);
        var pivot = muzzleFlash ?? shotOrigin;
        if (pivot == null || MathF.Abs(rollNeutralAngle) < 1e-4f) return;
        // about the model's own forward axis through the muzzle
        var axisPoint = weaponMesh.Parent != null ? weaponMesh.Parent.InverseTransformPoint(pivot.Position) : pivot.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Transform(Vector3.UnitZ, weaponMesh.LocalRotation), rollNeutralAngle * MathX.Deg2Rad);
        weaponMesh.LocalPosition = axisPoint + Vector3.Transform(weaponMesh.LocalPosition - axisPoint, turn);
        weaponMesh.LocalRotation = Quaternion.Concatenate(weaponMesh.LocalRotation, turn);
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
