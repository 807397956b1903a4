using System.Collections;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

// The dressing of a shot: its flash and light (and their fading), the muzzle and barrel smoke, the shell and the tracer.
public sealed partial class WeaponBehavior
{
    /// <summary>Brightness of the muzzle light at a shot.</summary>
    public const float MuzzleLightFlash = 8f;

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
            if (Traits.useMuzzleSmoke && muzzleSmokeComponent != null && cam != null)
            {
                var puff = muzzleSmokeComponent;
                puff.StartColor = muzzleSmokeColor.WithAlpha(muzzleSmokeAlpha);
                puff.Owner.Position = SmokeAt(cam, muzzleSmokeOffset, withSideOffsets: !Zoomed);
                puff.Emit((int)MathF.Round(muzzleSmokeEmission));
            }
        }
        if (barrelSmokeParticles != null && Traits.useBarrelSmoke && bulletsJustFired >= barrelSmokeShots && !barrelSmokeActive)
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
