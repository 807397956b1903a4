using System.Collections;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

// Reload (whole magazine or shell by shell), the view's kick and climb, and a shot's flash, smoke, shell and tracer.
public sealed partial class WeaponBehavior
{
    /// <summary>Brightness of the muzzle light at a shot.</summary>
    public const float MuzzleLightFlash = 8f;

    /// <summary>Starts a reload when one may start; the movement controller asks before it lets a sprint take the weapon down.</summary>
    public bool CheckForReload()
    {
        if (Reloading || ammo <= 0 || !doReload || bulletsLeft >= bulletsPerClip) return false;
        if (!SinceShot(fireRate) || FireHeld) return false;
        sprintReloadState = true;
        StartReload();
        return true;
    }

    /// <summary>Starts the reload now (its first shell goes in at once when it reloads shell by shell).</summary>
    private void StartReload()
    {
        if (States == null || !IsActiveAndEnabled) return;
        // a reload that may not go on (a bash, a hidden weapon, a hard sprint, an empty reserve) does not begin
        if (!ReloadMayGoOn())
        {
            StopReload();
            return;
        }
        if (States.Is(reloading)) States.Restart();
        else States.Request(reloading);
        States.Tick();
    }

    /// <summary>Calls off a running reload: the routine stops and the reloading flag clears.</summary>
    private void StopReload()
    {
        Reloading = false;
        if (States != null && States.Is(reloading)) Go(Rest);
    }

    // The reload state's routine: one whole magazine, or a chain of shells until the magazine is full,
    // the reserve runs out, or something calls it off. Its end leaves the state (the flag clears at once,
    // for whatever reads it before the weapon's next frame).
    private IEnumerator ReloadChain()
    {
        while (true)
        {
            // sprinting, a bash, hiding the weapon or an empty reserve call the reload off
            if (!ReloadMayGoOn()) break;
            // a reload takes the weapon out of the sights
            FPSPlayerComponent?.CameraUnzoom();
            // a whole-magazine reload plays its sound and animations once, at the start
            if (!ShellByShell)
            {
                if (otherfx != null && reloadSnd != null) { otherfx.Volume = 1; otherfx.PlayOneShot(reloadSnd, 1f); }
                if (PistolSprintAnim)
                {
                    if (CameraAnimatorComponent != null) CameraAnimatorComponent.Speed = 1;
                    CameraAnimatorComponent?.SetTrigger("CamReloadPistol");
                }
                else
                {
                    Host.Log.Write("weapon Reload " + weaponNumber);
                    CameraAnimatorComponent?.SetTrigger(weaponNumber is >= 5 and <= 7 ? "CamReloadAK47" : "CamReloadMP5");
                }
                WeaponAnimatorComponent?.SetTrigger("Reload");
            }
            Reloading = true;
            reloadStartTime = Time.Time;
            // the first shell goes in at once; a magazine and every later shell take the reload time
            if (!ShellByShell || bulletsReloaded != 0) yield return new WaitSeconds(reloadTime);
            bulletsNeeded = bulletsPerClip - bulletsLeft;
            // a magazine is filled from the reserve in one go
            if (!ShellByShell)
            {
                int moved = Math.Min(bulletsNeeded, ammo);
                bulletsLeft += moved;
                ammo -= moved;
                break;
            }
            // a shell step loads its rounds, or what the magazine lacks, or what the reserve has left
            int k = bulletsToReload;
            if (bulletsNeeded >= k)
            {
                if (ammo >= k) { bulletsLeft += k; ammo -= k; bulletsReloaded += k; }
                else { bulletsLeft += ammo; ammo = 0; }
            }
            else if (ammo >= bulletsNeeded) { bulletsLeft += bulletsNeeded; ammo -= bulletsNeeded; bulletsReloaded += k; }
            else { bulletsLeft += ammo; ammo = 0; }
            // the magazine was full already: nothing to load
            if (bulletsNeeded < 1)
            {
                bulletsReloaded = 0;
                break;
            }
            // every shell has its own push
            WeaponAnimatorComponent?.SetTrigger("Reload");
            CameraAnimatorComponent?.SetTrigger("CamReloadSingle");
            // the last shell (magazine full or reserve out) sounds and animates as the last, and ends the reloading state
            bool more = bulletsNeeded > k && ammo > 0;
            bool prone = FPSWalkerComponent != null && FPSWalkerComponent.prone;
            AudioClip? clip;
            if (more)
            {
                clip = reloadSnd;
                if (!prone) PlayerModelAnim?.SetTrigger("ReloadSingle");
            }
            else
            {
                clip = reloadLastSnd ?? reloadSnd;
                WeaponAnimatorComponent?.SetTrigger("Neutral");
                if (!prone) PlayerModelAnim?.SetTrigger("ReloadLast");
                if (tpUseShotgunAnims) tpShotgunAnim?.SetTrigger("Pump");
                reloadLastStartTime = Time.Time;
            }
            // the shell's sound, with a pitch of its own
            if (otherfx != null && clip != null)
            {
                otherfx.Clip = clip;
                otherPitch = Range(0.95f, 1f);
                otherfx.Volume = 1;
                otherfx.Play();
            }
            reloadEndTime = Time.Time;
            // the last shell ends the chain: the weapon may fire while it is pushed home
            if (!more)
            {
                bulletsReloaded = 0;
                break;
            }
        }
        Reloading = false;
        States.Request(Rest);
    }

    private bool ReloadMayGoOn()
    {
        var m = FPSWalkerComponent;
        bool sprintingHard = m != null && m.sprintActive && (MathF.Abs(m.inputX) > 0.75f || MathF.Abs(m.inputY) > 0.75f) && !m.cancelSprint && !m.sprintReload;
        return !meleeActive && !hideAnimState && Time.TimeSinceSceneLoad > SceneSettleTime && !sprintingHard && ammo >= 1;
    }

    /// <summary>The view kicks up and aside; with view climb the aim climbs too, and settles once the trigger is let go.</summary>
    public void WeaponKick()
    {
        if (ThirdPerson) return;
        var move = FPSWalkerComponent;
        bool prone = move != null && move.prone;
        // in the sights or prone the kick is the weapon's own; from the hip it is larger, larger still moving crouched
        if ((Zoomed || prone) && !IsMelee)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = kickRoll * 0.5f;
            bool crouchMoving = move != null && move.crouched && (move.inputX != 0 || move.inputY != 0);
            float k = crouchMoving ? 2.75f : 1.75f;
            kickUpAmt = kickUp * k;
            kickSideAmt = kickSide * k;
        }
        // this shot's kick: to either side, and always up
        float s = Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float u = Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        // and a roll one way or the other, except with free aim
        if (!DeadZoneAiming)
        {
            float r = Random01() > 0.5f ? Range(0.5f * kickRollAmt, kickRollAmt) : Range(-kickRollAmt, -0.5f * kickRollAmt);
            randZkick = Math.Clamp(1.5f * r, -kickRollAmt, kickRollAmt);
        }
        // a jolt of the camera, which the look eases back
        var cam = mainCamTransform;
        if (cam != null)
        {
            var e = cam.LocalEulerAngles;
            kickRotation = MathX.FromEuler(e.X - u, e.Y - s, e.Z);
            cam.LocalRotation = MathX.Slerp(cam.LocalRotation, kickRotation, 0.1f);
        }
        if (SwayComponent != null)
            SwayComponent.kickBack = MathF.Min(0.12f, SwayComponent.kickBack - (Zoomed ? kickBackAmtZoom : kickBackAmtUnzoom));
        // with view climb the aim itself climbs, more over a long burst when recoil grows
        var look = MouseLookComponent;
        if (!useViewClimb || DeadZoneAiming || look == null) return;
        float g = 1f;
        if (useRecoilIncrease)
            g = bulletsJustFired > shotsBeforeRecoil && !prone ? MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / viewKickIncrease)
                : prone ? 0.5f : 1.2f;
        if (viewClimbUp > 0)
            look.recoilY += u * 0.125f * viewClimbUp * (useRecoilIncrease ? g / 6f : 1f);
        if (viewClimbSide > 0 || viewClimbRight > 0)
            look.recoilX += (s * 0.25f * viewClimbSide + viewClimbRight) * (useRecoilIncrease ? g * 0.5f : 1f);
        // a magazine held down climbs only so far: past this the gun is fought down, not the sky aimed at
        look.recoilY = MathF.Min(look.recoilY, MaxViewClimb);
        look.recoilX = Math.Clamp(look.recoilX, -MaxViewDrift, MaxViewDrift);
    }

    // MuzzFlash: light, smoke puff and the flash itself, rolled at random.
    private void MuzzFlash()
    {
        if (muzzleFlash == null) return;
        var cam = mainCamTransform;
        if (!HoldingBreath)
        {
            if (!ThirdPerson && muzzleLightComponent != null)
            {
                muzzleLightComponent.Enabled = true;
                muzzleLightComponent.Intensity = muzzleLightIntensity;
            }
            if (useMuzzleSmoke && muzzleSmokeComponent != null && cam != null)
            {
                var puff = muzzleSmokeComponent;
                puff.StartColor = muzzleSmokeColor.WithAlpha(muzzleSmokeAlpha);
                puff.Owner.Position = SmokeAt(cam, muzzleSmokeOffset, withSideOffsets: !Zoomed);
                puff.Emit((int)MathF.Round(muzzleSmokeEmission));
            }
        }
        if (barrelSmokeParticles != null && useBarrelSmoke && bulletsJustFired >= barrelSmokeShots && !barrelSmokeActive)
        {
            barrelSmokeActive = true;
            barrelSmokeTime = Time.Time;
        }
        var tint = HoldingBreath && PlayerWeaponsComponent != null ? PlayerWeaponsComponent.waterMuzzleFlashColor : Color.White;
        var flashColor = FPmuzzleRenderer != null ? flashBase : Color.White;
        muzzleFlashColor = new Color(flashColor.R * tint.R, flashColor.G * tint.G, flashColor.B * tint.B, Range(0.4f, 0.5f));
        var r = muzzleRendererComponent;
        if (r != null)
        {
            r.Color = muzzleFlashColor;
            r.Enabled = true;
        }
        if (ThirdPerson) { if (r != null) r.Owner.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Range(0, 360) * MathX.Deg2Rad), r.Owner.LocalRotation); }
        else muzzleFlash.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Range(0, 360) * MathX.Deg2Rad);
    }

    private Color flashBase = Color.White;

    private Vector3 SmokeAt(SceneObject cam, Vector3 offset, bool withSideOffsets)
    {
        if (ThirdPerson && thirdPersonSmokePos != null) return thirdPersonSmokePos.Position;
        var p = cam.Position;
        if (withSideOffsets) p += cam.Right * offset.X + cam.Up * offset.Y;
        return p + cam.Forward * smokeForward + weaponLookDirection * offset.Z;
    }

    // BarrelSmoke: after a long string of shots the hot barrel smokes a while. A step of the frame
    // rather than a routine, so a long burst allocates nothing: it waits 0.45 s, then smokes until
    // barrelSmokeDuration after it began (a duration of 0.45 or less smokes not at all).
    private void BarrelSmokeStep()
    {
        if (!barrelSmokeActive) return;
        float since = Time.Time - barrelSmokeTime;
        if (since < 0.45f) return;
        var move = FPSWalkerComponent;
        if (since >= barrelSmokeDuration || Time.Time - lastMeleeTime < meleeAttackTime || (move != null && move.sprintActive)
            || (PlayerWeaponsComponent?.offhandThrowActive ?? false))
        {
            barrelSmokeActive = false;
            return;
        }
        // not while the trigger still sends shots out
        if (FireHeld && !Reloading && !SinceShot(0.1f)) return;
        var cam = mainCamTransform;
        if (cam == null || barrelSmokeParticles == null) return;
        barrelSmokeParticles.Owner.Position = SmokeAt(cam, barrelSmokeOffset, withSideOffsets: !Zoomed || DeadZoneAiming);
        if (Time.TimeScale > 0) barrelSmokeParticles.Emit((int)MathF.Round(barrelSmokeEmission));
    }

    // SpawnShell: a casing from the pool, thrown out of the ejection port.
    private void SpawnShell()
    {
        if (shellEjectDelay > 0) { StartRoutine(SpawnShellLater()); return; }
        EjectShell();
    }

    private IEnumerator SpawnShellLater()
    {
        yield return new WaitSeconds(shellEjectDelay);
        EjectShell();
    }

    private void EjectShell()
    {
        var pool = ObjectPool.Of(Host);
        if (pool == null || shellRBPoolIndex <= 0) return;
        var port = ThirdPerson ? shellEjectPositionTP : shellEjectPositionZoom != null && Zoomed && !DeadZoneAiming ? shellEjectPositionZoom : shellEjectPosition;
        if (port == null) return;
        shellEjectPos = port;
        shell2 = shell;
        shell = pool.SpawnPooledObject(shellRBPoolIndex, port.Position, port.Rotation);
        var casing = shell?.GetComponent<ShellCasing>();
        if (casing == null) return;
        casing.shellDuration = shellDuration;
        casing.shellRotateUp = shellRotateUp;
        casing.shellRotateSide = shellRotateSide;
        casing.ground = ground ?? FPSWalkerComponent?.ground;
        var scale = shellScale;
        if (ThirdPerson) scale *= shellScale.X > 3 ? 0.65f : 1.5f;
        shell!.LocalScale = scale;
        shellEjectDirection = new Vector3(shellSide * (0.7f + 0.4f * Random01()), shellUp * (0.6f + 0.5f * Random01()), shellForward * (0.4f + 0.2f * Random01()));
        var turned = ThirdPerson ? Vector3.Transform(shellEjectDirection, port.Rotation) * shellForce * (shellScale.X < 3 ? 1.5f : 1f)
            : Vector3.Transform(shellEjectDirection, Owner.Rotation) * shellForce;
        // the casing keeps the player's own speed, so a running player does not run into his shells
        var carried = FPSWalkerComponent?.velocity ?? Vector3.Zero;
        casing.Launch(port.Position, turned * ShellSpeedPerImpulse + carried, Player);
    }

    /// <summary>Speed of a casing per unit of ejection impulse (a casing weighs about 10 g).</summary>
    public const float ShellSpeedPerImpulse = 12f;

    // EmitTracers: a streak from beside the muzzle along the shot, ending where it struck (or at its range).
    private void EmitTracers(Vector3 tracerDirection, float reached)
    {
        var effects = WeaponEffectsComponent;
        var cam = mainCamTransform;
        if (effects == null || cam == null) return;
        Vector3 from, dir;
        float start;
        if (ThirdPerson)
        {
            from = thirdPersonSmokePos?.Position ?? cam.Position;
            dir = lookDirection + tracerDirection;
            start = tracerDistTp;
        }
        else
        {
            from = cam.Position + cam.Right * tracerOffset.X + cam.Up * tracerOffset.Y + cam.Forward * smokeForward + weaponLookDirection * tracerOffset.Z;
            dir = weaponLookDirection + tracerDirection;
            start = HoldingBreath ? tracerSwimDist : tracerDist;
        }
        if (dir.LengthSquared() < 1e-10f) return;
        dir = Vector3.Normalize(dir);
        // the shot's own cast says where it ended, so the tracer needs no cast of its own
        float length = float.IsNaN(reached) ? range : reached;
        var to = cam.Position + Vector3.Normalize(tracerDirection) * length;
        effects.Tracer(from + dir * start, to, fromPlayer: true);
    }
}
