using System.Collections;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

// The shot: whether one happens now, its sound on the audio clock, and what every pellet strikes.
public sealed partial class WeaponBehavior
{
    /// <summary>Flesh hits of one shot that make an impact effect; more pellets in the same body add none.</summary>
    public const int MaxFleshEffects = 3;
    /// <summary>Seconds after a hit before a slow-motion camera is put away.</summary>
    public const float HitSlowMotionEnd = 0.3f;
    /// <summary>Where the bullet camera waits between kills.</summary>
    public static readonly Vector3 BulletCameraPark = new(5, 10, 0), BulletCameraParkAngles = new(0, 170, 0);

    /// <summary>Extra damage of an arrow at full pull (times the pull fraction).</summary>
    public float arrowDamageBonus = 60f;

    /// <summary>Shots that happened (sound, flash and bullet), for the HUD's statistics and tests.</summary>
    public int shotsFired;
    /// <summary>The shot sounds scheduled, with the audio-clock time each starts at (the last few, for tests).</summary>
    public readonly double[] scheduledShots = new double[32];
    public int scheduledShotCount;

    private Func<bool>? lastEnemyRule;

    private IKillsLeft? killsSource;
    private float killsSourceSearched = float.NegativeInfinity;
    private long killsCountedFrame = -1;
    private int killsCounted;

    /// <summary>Kills left in the current objective (the objective tracker's count); with no objective, the living enemies of the scene.</summary>
    public int KillsLeft()
    {
        if (killsSource is Component { IsDestroyed: true }) killsSource = null;
        // a scene without an objective is searched again once a second, not at every shot
        if (killsSource == null && Time.RealTimeSinceStartup - killsSourceSearched > 1f)
        {
            killsSourceSearched = Time.RealTimeSinceStartup;
            killsSource = Host.FindComponent<IKillsLeft>(includeInactive: true);
        }
        if (killsSource != null) return killsSource.Enemies;
        if (killsCountedFrame != Time.FrameCount)
        {
            killsCountedFrame = Time.FrameCount;
            killsCounted = 0;
            foreach (var r in Host.FindComponents<NpcDamageReceiver>()) if (r.IsAlive) killsCounted++;
        }
        return killsCounted;
    }

    private bool SlowMotionSlot => PlayerWeaponsComponent != null ? PlayerWeaponsComponent.currentWeapon is 7 or 2 : weaponNumber is 7 or 2;

    /// <summary>Requests one shot now; nothing happens when the weapon may not shoot.</summary>
    public override void Fire()
    {
        if (unarmed || States == null) return;
        var move = FPSWalkerComponent;
        // an empty weapon, or a semi-automatic one that fired for this press already, does nothing (a bash needs no rounds)
        if (!meleeActive && ((bulletsLeft <= 0 && doReload) || (ammo < 1 && !doReload) || (Traits.semiAuto && semiState))) return;
        // no shot while the camera rig turns, nor in third person with firing switched off
        if ((CameraControlComponent != null && CameraControlComponent.rotating) || (ThirdPerson && Traits.disableFiring)) return;
        // under water only a weapon made for it fires; any other clicks once per press
        if (HoldingBreath && !meleeActive && (!Traits.fireableUnderwater || (move != null && move.lowerGunForSwim)))
        {
            if (cantFireState)
            {
                Click();
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }
        if (!meleeActive && !ReloadGatePasses()) return;
        // raised, out of the sprint pose long enough and past the ready delay after the draw
        if (!doReleaseFire && !meleeActive && (!canShoot || Switching)) return;
        if (!ThirdPerson && !doReleaseFire && !meleeActive && Time.Time - recoveryTime <= recoveryTimeAmt) return;
        if (!ReadyDelayPassed) return;
        // quick weapons are timed on the audio clock so their sounds keep an even beat; when it stalls the game clock times them
        double dsp = Time.Audio.DspTime;
        if (dsp > oldTime && fireRate < 0.3f)
        {
            if (audioDisabled) lastFireTime = nextFireTime = 0;
            time = dsp;
            audioDisabled = false;
        }
        else
        {
            time = Time.TimeAsDouble;
            if (!audioDisabled) lastFireTime = nextFireTime = 0;
            audioDisabled = true;
        }
        // the rate: a shot long after the last starts the schedule again; in slow motion the game clock must allow it too
        if (time < lastFireTime + 0.8 * fireRate) return;
        if (time > lastFireTime + firingPauseMinimumTime) nextFireTime = time;
        if (Time.TimeScale < 1 && !SinceShot(fireRate)) return;
        if (!(time > nextFireTime - schedulingTime)) return;
        // the last kill may be flown as a slow-motion bullet (only once a shot really happens)
        if (!meleeActive && SlowMotionSlot && GlobalScripts.Of(Host).isSloMo && KillsLeft() <= 1) LaunchSlowMotion();
        ShotHappens();
    }

    private bool ReloadGatePasses()
    {
        if (!ShellByShell)
            return !Reloading || (!doReload && ammo > 0);
        if (!doReload) return ammo > 0;
        if (!Reloading) return bulletsLeft > 0;
        return 2 * bulletsToReload <= bulletsLeft && reloadEndTime + reloadTime < Time.Time;
    }

    // The shot goes off: a bash is a shot too, with its own sound and no round, flash or shell.
    private void ShotHappens()
    {
        shotsFired++;
        firePitch = Range(0.96f, 1f);
        if (meleeActive)
        {
            if (firefx != null && meleeSnd != null) { firefx.Volume = 1; firefx.PlayOneShot(meleeSnd, fireVol); }
        }
        else
        {
            if (Time.TimeScale == 1f) PlayerAltAutoFireSources(nextFireTime);
            else if (firefx != null && fireSnd != null) { firefx.Volume = 1; firefx.PlayOneShot(fireSnd, fireVol); }
        }
        // the soldiers within hearing range learn where a loud shot went off; a bash is never heard
        silent = meleeActive || Traits.silentShots;
        ReportShot();
        // the next shot's slot; a shot breaks off a shell-by-shell reload, which starts again from its first shell
        lastFireTime = nextFireTime;
        nextFireTime += fireRate;
        if (ShellByShell)
        {
            bulletsReloaded = 0;
            reloadStartTime = reloadEndTime = reloadLastStartTime = NoTime;
        }
        // a new shot replaces an unfinished swing
        if (!isSlomoWeapon)
        {
            StopRoutine(FireOneShotRoutine);
            if (meleeActive || IsMelee) StartRoutine(FireOneShotRoutine, MeleeShot());
            else GunShot();
        }
        // the shot held back for the slow-motion bullet is a shot all the same: its round goes now, and
        // the bullet resolves it without taking another
        else if (!meleeActive && !IsMelee) TakeBullet();
        // a shot breaks off a magazine reload too
        StopReload();
        if (otherfx != null) otherfx.Clip = null;
        // a gun's shot counts towards its recoil growth and shows its flash and shell
        if (!IsMelee && !meleeActive)
        {
            bulletsJustFired++;
            MuzzFlash();
            if (Traits.spawnShell) SpawnShell();
        }
        // the time of the shot, which slow motion paces the next from; holding an object is no shooting pose
        if (FPSWalkerComponent == null || !FPSWalkerComponent.holdingObject)
        {
            shootStartTime = Time.Time;
            shooting = true;
            doReleaseFire = false;
        }
    }

    /// <summary>Schedules the shot sound at audio-clock time <paramref name="playTime"/> on the next of the two automatic-fire channels.</summary>
    public void PlayerAltAutoFireSources(double playTime)
    {
        if (firefx != null) firefx.Clip = fireSnd;
        if (autoFireAsource2 != null) autoFireAsource2.Clip = fireSnd;
        var channel = curAutofireAsource ? autoFireAsource1 : autoFireAsource2;
        curAutofireAsource = !curAutofireAsource;
        if (channel == null) return;
        channel.Clip = fireSnd;
        channel.Volume = fireVol;
        // a shot timed by the game clock has no place on the audio clock: it sounds now
        double at = audioDisabled ? Time.Audio.DspTime : playTime;
        channel.PlayScheduled(at);
        scheduledShots[scheduledShotCount % scheduledShots.Length] = at;
        scheduledShotCount++;
    }

    // The camera of the last kill, which the scene's builder hands every weapon with the bullet camera.
    private BulletFollowCamera? SlowMotion => bulletCamera?.GetComponent<BulletFollowCamera>();

    // Launch of the slow-motion bullet: the world stops, the bullet flies from the eye at the locked point
    // (unless one is already out, or the player has the slow-motion camera off).
    private void LaunchSlowMotion()
    {
        var cam = mainCamTransform;
        if (cam == null || bullet == null) return;
        SlowMotion?.Launch(this, bullet, cam);
    }

    /// <summary>Resolves the held-back shot of a slow-motion bullet that reached its enemy.</summary>
    public void ResolveSlowMotionShot()
    {
        if (IsMelee) StartRoutine(FireOneShotRoutine, MeleeShot());
        else GunShot(takeBullet: false);
        // the shot is cast along the view within the gun's reach, but the lock reaches farther and the view
        // may have turned while the bullet flew: when the shot meets nothing no hit starts time again, so
        // the bullet's arrival does
        if (SlowMotion?.InFlight == true) TimeDelayed(HitSlowMotionEnd);
    }

    // FireOneShot for a gun: kick, take the bullet, cast every pellet. Runs in the frame of the shot.
    private void GunShot(bool takeBullet = true)
    {
        hitCount = 0;
        if (Traits.useWeaponKick)
        {
            WeaponKick();
            WeaponAnimatorComponent?.SetTrigger("Fire");
        }
        if (takeBullet) TakeBullet();
        PlayerModelAnim?.SetTrigger("Fire");
        if (Traits.tpUseShotgunAnims) tpShotgunAnim?.SetTrigger("Pump");
        tpPistolAnim?.SetTrigger("Fire");
        Pellets(melee: false);
    }

    private void TakeBullet()
    {
        if (doReload) bulletsLeft = Math.Max(0, bulletsLeft - 1);
        else ammo = Math.Max(0, ammo - 1);
        if (Traits.burstFire && !Traits.semiAuto) burstShotsFired++;
    }

    // FireOneShot for a melee weapon or an offhand bash: the swing, then its hit after the swing delay.
    private IEnumerator MeleeShot()
    {
        bool offhand = meleeActive;
        var move = FPSWalkerComponent;
        if (offhand && move != null && move.sprintActive) yield return new WaitSeconds(0.15f);
        hitCount = 0;
        if (offhand || (!swingSide && !(FPSPlayerComponent != null && FPSPlayerComponent.backstabPossible)))
        {
            if (CameraAnimatorComponent != null) CameraAnimatorComponent.Speed = 1.6f;
            CameraAnimatorComponent?.SetTrigger("CamMeleeSwingLeft");
            if (offhand)
            {
                WeaponAnimatorComponent?.SetTrigger("Melee");
                PlayerModelAnim?.SetTrigger("OffhandMelee");
            }
            else
            {
                WeaponAnimatorComponent?.SetTrigger("MeleeSwingLeft");
                PlayerModelAnim?.SetTrigger("SwingLeft");
                swingSide = true;
            }
        }
        else
        {
            if (CameraAnimatorComponent != null) CameraAnimatorComponent.Speed = 1.7f;
            CameraAnimatorComponent?.SetTrigger("CamMeleeSwingRight");
            WeaponAnimatorComponent?.SetTrigger("MeleeSwingRight");
            PlayerModelAnim?.SetTrigger("SwingRight");
            swingSide = false;
        }
        float delay = offhand ? offhandMeleeDelay : ThirdPerson ? tpMeleeSwingDelay : meleeSwingDelay;
        if (delay > 0) yield return new WaitSeconds(delay);
        Pellets(melee: true, offhand);
    }

    private void Pellets(bool melee, bool offhand = false)
    {
        if (projectileCount <= 0) return;
        var cam = mainCamTransform;
        if (cam == null) return;
        for (int i = 0; i < projectileCount; i++)
        {
            direction = SprayDirection();
            if (projectilePoolIndex != 0 && !offhand) { LaunchProjectile(cam); continue; }
            if (melee || offhand)
            {
                MeleeSweep(cam, offhand);
                if (offhand) break;
                continue;
            }
            HitScan(cam);
        }
    }

    private SceneObject? Player => playerObj;

    private void HitScan(SceneObject cam)
    {
        if (ThirdPerson)
        {
            var chest = (playerObj?.Position ?? cam.Position) + (playerObj?.Up ?? Vector3.UnitY) * 0.8f;
            var aimDir = cam.Forward + direction;
            float dc = Vector3.Distance(cam.Position, chest);
            var aimed = KitPhysics.Raycast(Host, cam.Position + cam.Forward * dc, aimDir, range, out var aimHit, Player)
                ? aimHit.Point : cam.Position + aimDir * 20f;
            lookDirection = Vector3.Normalize(aimed - chest);
            if (KitPhysics.Raycast(Host, chest, lookDirection, range, out var first, Player))
            {
                if (first.Distance < 1.5f) Apply(first, lookDirection, cam);
                else
                {
                    float f = 0.9f * Vector3.Distance(playerObj?.Position ?? cam.Position, cam.Position);
                    if (KitPhysics.Raycast(Host, cam.Position + cam.Forward * f, aimDir, range, out var second, Player)) Apply(second, aimDir, cam);
                }
            }
            if (Traits.useTracers) EmitTracers(direction, float.NaN);
            return;
        }
        var castDir = DeadZoneAiming ? weaponLookDirection + direction : direction;
        float reached = float.NaN;
        if (KitPhysics.Raycast(Host, cam.Position, castDir, range, out var hit, Player))
        {
            reached = hit.Distance;
            Apply(hit, weaponLookDirection + direction, cam);
        }
        if (Traits.useTracers) EmitTracers(direction, reached);
    }

    private void Apply(in KitHit hit, Vector3 dir, SceneObject cam)
    {
        HitObject(hit, dir, false);
        if (hit.Object.Tag != "Water") return;
        // through the surface: what lies behind it is struck too, with no second splash
        if (KitPhysics.Raycast(Host, hit.Point, direction, range, liquidMask, out var under, Player))
            HitObject(under, dir, true);
        _ = cam;
    }

    private void MeleeSweep(SceneObject cam, bool offhand)
    {
        rangeAmt = offhand ? offhandMeleeRange : range;
        float radius = (capsule?.Radius ?? 0.4f) * 0.3f;
        float heightFactor = FPSWalkerComponent?.heightFactor ?? 1f;
        Vector3 dir;
        float reach;
        if (ThirdPerson)
        {
            dir = cam.Forward;
            reach = rangeAmt + (CameraControlComponent?.zoomDistance ?? 0) + rangeAmt * heightFactor * 0.5f;
        }
        else
        {
            dir = Vector3.Normalize(weaponLookDirection + direction);
            reach = rangeAmt + rangeAmt * heightFactor * 0.5f;
        }
        if (Sweep(cam.Position, dir, radius, reach, cam, out var hit)) HitObject(hit, ThirdPerson ? cam.Forward : direction, false);
    }

    // A thin sphere sweep: the centre ray and four rays on its rim, nearest hit wins.
    private bool Sweep(Vector3 from, Vector3 dir, float radius, float reach, SceneObject cam, out KitHit best)
    {
        best = default;
        bool any = false;
        var right = cam.Right * radius;
        var up = cam.Up * radius;
        for (int i = 0; i < 5; i++)
        {
            var offset = i switch { 1 => right, 2 => -right, 3 => up, 4 => -up, _ => Vector3.Zero };
            if (!KitPhysics.Raycast(Host, from + offset, dir, reach, out var h, Player)) continue;
            if (!any || h.Distance < best.Distance) { best = h; any = true; }
        }
        return any;
    }

    private void LaunchProjectile(SceneObject cam)
    {
        var pool = ObjectPool.Of(Host);
        if (pool == null) return;
        float spawn = DeadZoneAiming ? 0.5f : ThirdPerson ? 0.9f * Vector3.Distance(playerObj?.Position ?? cam.Position, cam.Position) : projSpawnForward;
        var at = cam.Position + cam.Forward * spawn;
        projectile = pool.SpawnPooledObject(projectilePoolIndex, at, cam.Rotation);
        projBody = projectile?.GetComponent<Ballistic>();
        if (projBody == null) return;
        var cameraComponent = cam.GetComponent<Camera>();
        if (projBody is ArrowProjectile arrow)
        {
            arrow.damage = damage;
            arrow.damageAddAmt = arrowDamageBonus * fireHoldMult;
            arrow.velFactor = fireHoldMult;
            arrow.objectPoolIndex = projectilePoolIndex;
            arrow.visibleDelay = ((cameraComponent != null && cameraComponent.Near < 0.1f) || ThirdPerson) && !DeadZoneAiming ? 0.2f : 0f;
        }
        projectileForceAmt = Traits.pullProjectileForce ? projectileForce * fireHoldMult + minimumProjForce : projectileForce;
        var along = ThirdPerson ? cam.Forward : direction;
        if (along.LengthSquared() > 1e-8f) along = Vector3.Normalize(along);
        projBody.spin = Vector2.Zero;
        if (projRotUp > 0 || projRotSide > 0)
            projBody.spin = new Vector2(MathF.Min(Range(projRotSide, 1.5f * projRotSide), 10f) * MathX.Rad2Deg, MathF.Min(Range(projRotUp, 1.5f * projRotUp), 10f) * MathX.Rad2Deg);
        if (projBody is GrenadeProjectile grenade) grenade.fuseTime = fuseTime * (1 - fireHoldMult) + 0.2f;
        projBody.Launch(at, along * projectileForceAmt, Player);
        fireHoldTimer = fireHoldMult = 0;
    }

    /// <summary>The world direction of one pellet: the view's forward plus a square of spread (not normalised).</summary>
    public Vector3 SprayDirection()
    {
        bool selectableSemi = Traits.fireModeSelectable && Traits.semiAuto;
        float spread = Zoomed && !IsMelee
            ? (selectableSemi ? shotSpread / 5f : shotSpread / 3f)
            : (selectableSemi ? shotSpread * 0.5f : shotSpread);
        shotSpreadAmt = spread * (FPSWalkerComponent != null && FPSWalkerComponent.crouched ? 0.75f : 1f);
        float m = 1f;
        if (Traits.useRecoilIncrease)
            m = bulletsJustFired > shotsBeforeRecoil ? MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / aimDirRecoilIncrease) : 1.2f;
        var local = new Vector3(m * shotSpreadAmt * (1 - 2 * Random01()), m * shotSpreadAmt * (1 - 2 * Random01()), 1);
        // the shot goes where the crosshair is; only a weapon swung inside the dead zone aims apart from the view
        var cam = mainCamTransform;
        Quaternion basis = ThirdPerson || cam == null || DeadZoneAiming ? (ThirdPerson && cam != null ? cam.Rotation : Owner.Rotation) : cam.Rotation;
        return Vector3.Transform(local, basis);
    }

    /// <summary>
    /// The player's weapons: they push what falls, hurt soldiers and props (a barrel they set off is the
    /// player's blast), and show at most <see cref="MaxFleshEffects"/> blood puffs a shot.
    /// </summary>
    public static readonly HitRules Hits = new()
    {
        Targets = HitTargets.Soldiers | HitTargets.Props,
        Push = HitPush.FallingBodies,
        FleshEffectsPerShot = MaxFleshEffects,
        ClaimsBlasts = true,
    };

    /// <summary>Applies one hit: a push, the damage, the hit marker and the impact effect.</summary>
    public void HitObject(in KitHit hit, Vector3 directionArg, bool isSecondCast)
    {
        TimeDelayed(HitSlowMotionEnd);
        damageAmt = meleeActive ? offhandMeleeDamage : damage;
        var cam = mainCamTransform;
        var strike = new Strike
        {
            Damage = damageAmt,
            Direction = directionArg,
            AttackerPosition = cam?.Position ?? Owner.Position,
            Attacker = Player,
            FromPlayer = true,
            Melee = IsMelee || meleeActive,
            Force = force,
            // what lies behind a water surface is struck with no second splash
            Effects = isSecondCast ? null : WeaponEffectsComponent,
            Marker = FPSPlayerComponent,
            FleshEffectOffset = -(cam?.Forward ?? Vector3.Zero) * 0.2f,
            KillsOutright = lastEnemyRule ??= LastEnemy,
        };
        Hits.Apply(hit, strike, ref hitCount);
        if (hit.Object.Layer is not (NpcLayer or BreakableLayer or PropLayer)) TimeDelayed(HitSlowMotionEnd);
    }

    // The last enemy of an objective dies to one shot of the pistol or the sniper rifle, whatever the damage.
    private bool LastEnemy() => SlowMotionSlot && KillsLeft() <= 1;

    /// <summary>
    /// Ends slow motion: the time scale is 1 at once, and <paramref name="seconds"/> later the bullet
    /// camera is parked, the bullet removed and the next slow-motion shot allowed.
    /// </summary>
    public void TimeDelayed(float seconds)
    {
        if (SlowMotion is { } camera) camera.TimeBack(seconds);
        else Time.TimeScale = 1f;
    }
}

/// <summary>Kills left in the current objective: the mission's objective tracker answers it, a test range may too.</summary>
public interface IKillsLeft
{
    int Enemies { get; }
}
