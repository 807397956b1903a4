using System.Collections;
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The kit's default gun: a plain hit-scan weapon (semi or automatic, magazine and reserve, reload,
/// spread, view kick) whose hits go through the same damage receivers as every other weapon. It is
/// what the player carries until the full weapon component takes its place.
/// </summary>
public sealed class KitDefaultGun : KitWeapon
{
    public float damage = 30f;
    public float fireRate = 0.1f;
    public float range = 150f;
    /// <summary>Push given to a physics body that is hit.</summary>
    public float force = 2f;
    /// <summary>Pellets per shot (shotguns).</summary>
    public int projectileCount = 1;
    /// <summary>Spread of one shot (tangent of the cone's half-angle) from the hip; the sights divide it by 4.</summary>
    public float shotSpread = 0.02f;
    public bool semiAuto;
    public float reloadTime = 1.6f;
    public float readyTime = 0.35f;
    /// <summary>View climb per shot in degrees, and the weapon's back-kick.</summary>
    public float kickUp = 0.8f, kickBack = 0.04f;
    public SceneObject? muzzleFlash;
    public AudioClip? fireSnd, reloadSnd, noammoSnd;
    /// <summary>Object-pool slot of the ejected shell (0: none), and the ground shells land on.</summary>
    public int shellPoolIndex;
    public IGroundHeight? ground;
    public float fireVol = 0.9f;

    public bool reloading;
    public float shootStartTime = -10f;
    public float startTime = -10f;
    /// <summary>Shots fired, hits that struck something that takes damage.</summary>
    public int shotsFired, damagingHits;

    private WeaponInventory? inventory;
    private PlayerVitals? vitals;
    private AimDownSights? ironsights;
    private WeaponSway? sway;
    private ImpactEffects? effects;
    private bool semiState;
    private AudioSource? source;
    private uint seed = 2463534242;

    public override bool IsReloading => reloading;

    /// <summary>
    /// The stand-in gun's bullets: they shove what falls, hurt soldiers, props and whatever takes damage,
    /// and a barrel they set off is the player's blast.
    /// </summary>
    public static readonly HitRules Hits = new() { Push = HitPush.FallingBodies, ClaimsBlasts = true };

    protected override void OnCreated()
    {
        inventory = GetComponentInParent<WeaponInventory>();
        ironsights = GetComponentInParent<AimDownSights>();
        effects = GetComponentInParent<ImpactEffects>();
        sway = Owner.Parent?.GetComponent<WeaponSway>();
        vitals = (CameraRig.For(this)?.playerObj ?? inventory?.Owner.Parent?.Parent)?.GetComponent<PlayerVitals>();
        bulletsLeft = Math.Clamp(bulletsLeft, 0, bulletsPerClip);
        ammo = Math.Clamp(ammo, 0, maxAmmo);
        // spread and kick come from the run's seed, so a replayed run fires the same shots
        seed = (uint)RunRandom.Of(Host).StreamSeed("gun " + Owner.Name) | 1;
        muzzleFlash?.SetActive(false);
        source = GetComponent<AudioSource>();
    }

    public override void InitializeWeapon()
    {
        startTime = Time.Time;
        reloading = false;
        StopRoutine("Reload");
        if (ironsights != null) ironsights.reloading = false;
        WriteAmmo();
    }

    protected override void Update()
    {
        if (unarmed || Time.TimeScale <= 0 || vitals == null || vitals.dead) return;
        var input = vitals.inputMapper;
        if (input == null) return;
        if (muzzleFlash != null && muzzleFlash.ActiveSelf && Time.Time - shootStartTime > 0.05f) muzzleFlash.SetActive(false);
        if (!input.fireHold) semiState = false;
        bool wantsReload = input.reloadPress && bulletsLeft < bulletsPerClip;
        if (!reloading && ammo > 0 && (wantsReload || (bulletsLeft <= 0 && Time.Time - shootStartTime > fireRate)))
            StartRoutine("Reload", Reload());
        if (input.fireHold && (!semiAuto || !semiState)) Fire();
        WriteAmmo();
    }

    public override void Fire()
    {
        if (unarmed || reloading) return;
        if (bulletsLeft <= 0)
        {
            if (!semiState && ammo <= 0 && noammoSnd != null) source?.PlayOneShot(noammoSnd, 1f);
            semiState = true;
            return;
        }
        if (inventory != null && (inventory.switching || inventory.CurrentWeapon != this)) return;
        if (Time.Time - startTime < readyTime || Time.Time - shootStartTime < fireRate) return;
        var movement = vitals?.movement;
        if (movement != null && movement.sprintActive)
        {
            // firing pulls the weapon out of the sprint pose
            movement.cancelSprint = true;
            return;
        }
        semiState = true;
        shootStartTime = Time.Time;
        bulletsLeft--;
        shotsFired++;
        var cam = CameraRig.For(this)?.Owner;
        if (cam == null) return;
        float spread = shotSpread * (ironsights != null && ironsights.zoomed ? 0.25f : 1f) * (movement != null && movement.crouched ? 0.75f : 1f);
        for (int p = 0; p < Math.Max(1, projectileCount); p++)
        {
            var dir = cam.Forward + cam.Right * (spread * (1 - 2 * Random01())) + cam.Up * (spread * (1 - 2 * Random01()));
            Shoot(cam.Position, Vector3.Normalize(dir));
        }
        muzzleFlash?.SetActive(true);
        ReportShot();
        EjectShell(cam);
        if (fireSnd != null && source != null)
        {
            source.Pitch = 0.96f + 0.04f * Random01();
            source.PlayOneShot(fireSnd, fireVol);
        }
        var look = vitals?.cameraLook;
        if (look != null) look.RecoilY += kickUp * (ironsights != null && ironsights.zoomed ? 0.5f : 1f);
        if (sway != null) { sway.kickBack = MathF.Min(0.12f, sway.kickBack + kickBack); sway.randZkick = (Random01() - 0.5f) * 6f; sway.shooting = true; }
        if (movement != null) movement.cancelSprint = false;
    }

    private void Shoot(Vector3 from, Vector3 dir)
    {
        var player = vitals?.Owner;
        if (!KitPhysics.Raycast(Host, from, dir, range, out var hit, player))
        {
            effects?.Tracer(from, from + dir * range, true);
            return;
        }
        effects?.Tracer(from, hit.Point, true);
        int fleshEffects = 0;
        var outcome = Hits.Apply(hit, new Strike
        {
            Damage = damage,
            Direction = dir,
            AttackerPosition = from,
            Attacker = player,
            FromPlayer = true,
            Force = force,
            Effects = effects,
            Marker = vitals,
        }, ref fleshEffects);
        if (outcome.Damaged) damagingHits++;
    }

    private void EjectShell(SceneObject cam)
    {
        if (shellPoolIndex <= 0 || ObjectPool.Of(Host) is not { } pool) return;
        // out of the ejection port, ahead and to the right of the eye, so it never fills the view
        var at = cam.Position + cam.Forward * 0.42f + cam.Right * 0.13f - cam.Up * 0.07f;
        var shell = pool.SpawnPooledObject(shellPoolIndex, at, cam.Rotation)?.GetComponent<ShellCasing>();
        if (shell == null) return;
        shell.ground = ground;
        var v = cam.Right * (2.2f + Random01()) + cam.Up * (1.0f + Random01() * 0.5f) + cam.Forward * 0.2f;
        shell.Launch(at, v + (vitals?.movement?.velocity ?? Vector3.Zero), vitals?.Owner);
    }

    private IEnumerator Reload()
    {
        reloading = true;
        if (ironsights != null) { ironsights.reloading = true; ironsights.Unzoom(); }
        if (reloadSnd != null) source?.PlayOneShot(reloadSnd, 1f);
        yield return new WaitSeconds(reloadTime);
        int needed = bulletsPerClip - bulletsLeft;
        int taken = Math.Min(needed, ammo);
        bulletsLeft += taken;
        ammo -= taken;
        reloading = false;
        if (ironsights != null) ironsights.reloading = false;
    }

    private void WriteAmmo()
    {
        if (vitals == null) return;
        foreach (var o in (ReadOnlySpan<SceneObject?>)[vitals.ammoUiObj, vitals.ammoUiObjShadow])
        {
            var d = o?.GetComponent<AmmoDisplay>();
            if (d == null) continue;
            d.bulletsLeft = bulletsLeft;
            d.ammo = ammo;
            d.showMags = doReload;
            d.textEnabled = vitals.showAmmo && !unarmed;
        }
    }

    // xorshift: cheap, allocation-free spread
    private float Random01()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
