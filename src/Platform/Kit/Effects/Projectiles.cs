using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// Flight of a thrown or shot object: gravity, a spin, and a swept ray each frame so nothing is
/// passed through however fast it flies. Pooled: <see cref="Launch"/> starts a flight afresh.
/// </summary>
public abstract class Ballistic : Component
{
    public float gravity = 9.81f;
    public Vector3 velocity;
    /// <summary>Spin about the object's own up and right axes, degrees per second.</summary>
    public Vector2 spin;
    /// <summary>The thrower, whose own body the flight never strikes.</summary>
    public SceneObject? ignore;
    public bool flying;

    public void Launch(Vector3 position, Vector3 startVelocity, SceneObject? thrower)
    {
        Owner.Position = position;
        velocity = startVelocity;
        ignore = thrower;
        flying = true;
        OnLaunched();
    }

    protected virtual void OnLaunched() { }

    /// <summary>The flight struck something; return true to stop flying.</summary>
    protected abstract bool Struck(KitHit hit);

    protected override void Update()
    {
        if (!flying) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        velocity.Y -= gravity * dt;
        var from = Owner.Position;
        var step = velocity * dt;
        float len = step.Length();
        if (len > 1e-5f && KitPhysics.Raycast(Host, from, step / len, len, out var hit, ignore))
        {
            Owner.Position = hit.Point - step / len * 0.02f;
            if (Struck(hit)) { flying = false; return; }
        }
        else Owner.Position = from + step;
        if (spin != Vector2.Zero) Owner.Rotation = Quaternion.CreateFromYawPitchRoll(spin.X * MathX.Deg2Rad * dt, spin.Y * MathX.Deg2Rad * dt, 0) * Owner.Rotation;
    }
}

/// <summary>The arrow projectile: flies nose first, sticks where it lands and hurts what it strikes.</summary>
public sealed class ArrowProjectile : Ballistic
{
    public float damage = 60f;
    /// <summary>Extra damage for a full pull, multiplied by the pull fraction at launch.</summary>
    public float damageAddAmt;
    public float velFactor = 1f;
    public int objectPoolIndex;
    /// <summary>
    /// An arrow hurts soldiers, the player and props where it sticks; it pushes nothing, claims no blast,
    /// and shows no impact effect or hit marker.
    /// </summary>
    public static readonly HitRules Hits = new();
    /// <summary>Seconds before the arrow is shown (it starts inside the view).</summary>
    public float visibleDelay;
    public float stuckLifetime = 15f;
    private float launchedAt, stuckAt = -1;
    private MeshRenderer? look;

    protected override void OnLaunched()
    {
        launchedAt = Time.Time;
        stuckAt = -1;
        look ??= Owner.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (look != null) look.Enabled = visibleDelay <= 0;
    }

    protected override void Update()
    {
        if (look != null && !look.Enabled && Time.Time - launchedAt >= visibleDelay) look.Enabled = true;
        base.Update();
        if (flying && velocity.LengthSquared() > 0.01f) Owner.Rotation = MathX.LookRotation(velocity, Vector3.UnitY);
        if (!flying && stuckAt >= 0 && Time.Time - stuckAt > stuckLifetime) Owner.SetActive(false);
    }

    protected override bool Struck(KitHit hit)
    {
        stuckAt = Time.Time;
        int fleshEffects = 0;
        Hits.Apply(hit, new Strike
        {
            Damage = damage + damageAddAmt,
            Direction = Vector3.Normalize(velocity),
            AttackerPosition = Owner.Position,
            Attacker = ignore,
            FromPlayer = ignore != null && ignore.Tag == "Player",
        }, ref fleshEffects);
        Owner.SetParent(hit.Object, keepWorldPose: true);
        return true;
    }
}

/// <summary>
/// The grenade projectile: bounces along, and blows up when its fuse runs out. It kills whoever stands
/// within <see cref="killRadius"/> of the burst and wounds those a little further, to <see cref="radius"/>:
/// a soldier there keeps his life (<see cref="Blast.WoundShare"/> of the damage at most), so one grenade
/// into a group takes the men it lands among, not the whole group.
/// </summary>
public sealed class GrenadeProjectile : Ballistic
{
    public float fuseTime = 2.5f;
    public float radius = 6f;
    public float killRadius = 3f;
    public float explosionDamage = 220f;
    public float bounciness = 0.35f;
    private float launchedAt;

    protected override void OnLaunched() => launchedAt = Time.Time;

    protected override void Update()
    {
        base.Update();
        if (Time.Time - launchedAt >= fuseTime) Explode();
    }

    protected override bool Struck(KitHit hit)
    {
        // bounce off the surface, losing most of the speed
        velocity = Vector3.Reflect(velocity, hit.Normal) * bounciness;
        if (velocity.LengthSquared() < 0.3f)
        {
            velocity = Vector3.Zero;
            gravity = 0;
            return true;
        }
        return false;
    }

    public void Explode()
    {
        flying = false;
        gravity = 9.81f;
        Owner.SetActive(false);
        Host.Log.Write("Grenade exploded");
        Blast.Explode(Host, Owner.Position + new Vector3(0, 0.2f, 0), radius, explosionDamage, Owner, ignore, killRadius);
    }
}

/// <summary>The shell casing: thrown out of the ejection port, spins, bounces on the ground and goes back to the pool.</summary>
public sealed class ShellCasing : Ballistic
{
    /// <summary>Seconds the shell stays (the weapon's shell duration).</summary>
    public float shellDuration = 5f;
    public float shellRotateUp = 0.25f, shellRotateSide = 0.25f;
    public IGroundHeight? ground;
    private float launchedAt;
    private int bounces;

    protected override void OnLaunched()
    {
        launchedAt = Time.Time;
        bounces = 0;
        spin = new Vector2(shellRotateSide * 2000f, shellRotateUp * 2000f);
    }

    protected override void Update()
    {
        if (flying)
        {
            // shells fly a short way: a ground check is enough and far cheaper than a ray per shell
            float dt = Time.DeltaTime;
            velocity.Y -= gravity * dt;
            var p = Owner.Position + velocity * dt;
            float h = ground?.HeightAt(p.X, p.Z) ?? float.NaN;
            if (!float.IsNaN(h) && p.Y <= h + 0.01f)
            {
                p.Y = h + 0.01f;
                velocity = new Vector3(velocity.X * 0.4f, -velocity.Y * 0.3f, velocity.Z * 0.4f);
                spin *= 0.5f;
                if (++bounces >= 3 || velocity.LengthSquared() < 0.05f) flying = false;
            }
            Owner.Position = p;
            Owner.Rotation = Quaternion.CreateFromYawPitchRoll(spin.X * MathX.Deg2Rad * dt, spin.Y * MathX.Deg2Rad * dt, 0) * Owner.Rotation;
        }
        if (Time.Time - launchedAt >= shellDuration) Owner.SetActive(false);
    }

    protected override bool Struck(KitHit hit) => true;
}
