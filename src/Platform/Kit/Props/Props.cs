using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// Area damage: everything that takes damage within a radius of a blast is hurt, more the closer it
/// is — soldiers through their damage receivers (as an explosion), the player through the vitals,
/// props through their own receivers (so barrels set each other off). A blast with a kill radius (a
/// grenade) deals its whole damage inside it and only a share of it beyond, down to the edge.
/// </summary>
public static class Blast
{
    /// <summary>Share of the damage still dealt at the edge of the radius.</summary>
    public const float EdgeFactor = 0.25f;
    /// <summary>Share of the damage dealt just outside a kill radius, and at the edge beyond it.</summary>
    public const float WoundShare = 0.4f, WoundEdge = 0.1f;

    /// <summary>
    /// The share of a blast's damage dealt at <paramref name="distance"/>: with no kill radius it falls from
    /// all of it at the centre to <see cref="EdgeFactor"/> at the edge; with one, all of it inside that
    /// radius, then from <see cref="WoundShare"/> down to <see cref="WoundEdge"/> at the edge.
    /// </summary>
    public static float Falloff(float distance, float radius, float killRadius = 0)
    {
        if (distance >= radius) return 0;
        if (killRadius <= 0) return MathX.LerpUnclamped(1f, EdgeFactor, distance / radius);
        if (distance <= killRadius) return 1f;
        return MathX.LerpUnclamped(WoundShare, WoundEdge, (distance - killRadius) / MathF.Max(radius - killRadius, 1e-3f));
    }

    /// <summary>Hurts everything around <paramref name="center"/>; <paramref name="source"/> is not hurt by its own blast.</summary>
    public static void Explode(GameHost host, Vector3 center, float radius, float damage, SceneObject? source, SceneObject? attacker, float killRadius = 0)
    {
        var blast = new Strike { AttackerPosition = center, Attacker = attacker, FromPlayer = attacker != null && attacker.Tag == "Player", Explosion = true };
        foreach (var npc in host.FindComponents<NpcDamageReceiver>())
        {
            if (!npc.IsAlive) continue;
            var chest = npc.Owner.Position + new Vector3(0, 1f, 0);
            float f = Falloff(Vector3.Distance(chest, center), radius, killRadius);
            if (f > 0) HitRules.HurtSoldier(npc, null, blast with { Damage = damage * f, Direction = chest - center });
        }
        foreach (var v in host.FindComponents<PlayerVitals>())
        {
            var chest = v.Owner.Position + new Vector3(0, 1f, 0);
            float f = Falloff(Vector3.Distance(chest, center), radius, killRadius);
            // the player is told what blew up, not who set it off
            if (f > 0) HitRules.HurtPlayer(v, null, blast with { Damage = damage * f, Attacker = source });
        }
        foreach (var c in host.FindComponents<Component>())
        {
            if (c is not IDamageable d || c.Owner == source || c is SidePeekDamageReceiver) continue;
            float f = Falloff(Vector3.Distance(c.Owner.Position, center), radius, killRadius);
            if (f > 0) HitRules.HurtProp(d, blast with { Damage = damage * f }, claim: false);
        }
        ExplosionFlash.Spawn(host, center, radius);
    }
}

/// <summary>A fireball that swells and fades where something blew up.</summary>
public sealed class ExplosionFlash : Component
{
    public float lifetime = 0.6f, radius = 4f;
    private float age;
    private MeshRenderer? ball, smoke;

    public static SceneObject Spawn(GameHost host, Vector3 at, float radius)
    {
        var o = host.ActiveScene.CreateObject("Explosion");
        o.Position = at;
        o.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Unlit = true; r.Color = new Color(1f, 0.75f, 0.3f); });
        var s = host.ActiveScene.CreateObject("Smoke", o);
        s.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Color = new Color(0.25f, 0.22f, 0.2f, 0.8f); });
        var light = host.ActiveScene.CreateObject("Light", o);
        light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.7f, 0.35f); l.Intensity = 3f; l.Range = radius * 3; });
        o.AddComponent<ExplosionFlash>(f => f.radius = radius);
        var sound = o.AddComponent<AudioSource>(a => { a.SpatialBlend = 1; a.MinDistance = 5; a.MaxDistance = 120; });
        sound.PlayOneShot(KitSounds.Explosion(), 1f);
        host.Destroy(o, 2.5f);
        return o;
    }

    protected override void OnCreated()
    {
        ball = GetComponent<MeshRenderer>();
        smoke = Owner.FindChild("Smoke")?.GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = MathX.Clamp01(age / lifetime);
        if (ball != null)
        {
            float s = radius * (0.3f + 0.9f * MathF.Sqrt(t)) * 2;
            ball.Size = new Vector3(s);
            ball.Color = new Color(1f, 0.75f - 0.4f * t, 0.3f - 0.2f * t, 1 - t);
            ball.Enabled = t < 1;
        }
        if (smoke != null)
        {
            float st = MathX.Clamp01(age / 2.5f);
            float s = radius * (0.5f + 1.2f * st);
            smoke.Size = new Vector3(s, s * 0.8f, s);
            smoke.Offset = new Vector3(0, 0.2f + st * 2.5f, 0);
            smoke.Color = new Color(0.25f, 0.22f, 0.2f, 0.8f * (1 - st));
        }
        var l = Owner.FindChild("Light")?.GetComponent<Light>();
        if (l != null) l.Intensity = 3f * (1 - t);
    }
}

/// <summary>The explosive object: a barrel that blows up when its hit points run out, hurting everything around it.</summary>
public sealed class ExplosiveObject : Component, IDamageable
{
    public float hitPoints = 20f;
    public float radius = 7f;
    public float explosionDamage = 250f;
    /// <summary>Delay between the killing hit and the blast (lets a chain of barrels go off one after another).</summary>
    public float fuse = 0.15f;
    public bool detonated;
    /// <summary>Who set it off (the player's shots make the blast count as the player's).</summary>
    public SceneObject? lastAttacker;

    public void ApplyDamage(float damage)
    {
        if (detonated || damage <= 0) return;
        hitPoints -= damage;
        if (hitPoints <= 0)
        {
            detonated = true;
            Invoke(nameof(Detonate), fuse);
        }
    }

    public void Detonate()
    {
        Owner.SetActive(false);
        Host.Log.Write("Barrel exploded");
        Blast.Explode(Host, Owner.Position + new Vector3(0, 0.6f, 0), radius, explosionDamage, Owner, lastAttacker);
        Host.Destroy(Owner);
    }
}

/// <summary>The explosive mine: goes off when someone steps within its trigger radius, or when shot.</summary>
public sealed class ExplosiveMine : Component, IDamageable
{
    public float triggerRadius = 1.3f;
    public float radius = 5f;
    public float explosionDamage = 300f;
    public bool detonated;
    private SceneObject? player;

    protected override void OnStarted() => player = CameraRig.For(this)?.playerObj ?? Host.FindWithTag("Player");

    public void ApplyDamage(float damage)
    {
        if (damage > 0) Detonate();
    }

    protected override void Update()
    {
        if (detonated) return;
        var p = Owner.Position;
        if (player != null && Vector3.DistanceSquared(player.Position, p) < triggerRadius * triggerRadius) Detonate();
    }

    public void Detonate()
    {
        if (detonated) return;
        detonated = true;
        Host.Log.Write("Mine exploded");
        Owner.SetActive(false);
        Blast.Explode(Host, Owner.Position + new Vector3(0, 0.3f, 0), radius, explosionDamage, Owner, null);
        Host.Destroy(Owner);
    }
}

/// <summary>The breakable object: a crate that bursts into planks when its hit points run out.</summary>
public sealed class BreakableObject : Component, IDamageable
{
    public float hitPoints = 40f;
    public bool broken;
    /// <summary>The intact look, hidden when it breaks, and the pieces shown instead.</summary>
    public SceneObject? intact;
    public SceneObject? pieces;

    public void ApplyDamage(float damage)
    {
        if (broken || damage <= 0) return;
        hitPoints -= damage;
        if (hitPoints > 0) return;
        broken = true;
        intact?.SetActive(false);
        pieces?.SetActive(true);
        Host.Log.Write("Crate broken");
        Host.Destroy(Owner, 8f);
    }
}

/// <summary>The falling-fruit object: knocked loose by a hit, it drops and hurts whatever it lands next to.</summary>
public sealed class FallingFruit : Component, IDamageable
{
    public float damageOnLanding = 40f, hurtRadius = 1.5f;
    public bool falling, landed;
    public IGroundHeight? ground;
    private float speed;

    public void ApplyDamage(float damage)
    {
        if (damage > 0 && !falling && !landed) falling = true;
    }

    protected override void Update()
    {
        if (!falling || landed) return;
        float dt = Time.DeltaTime;
        speed += 9.81f * dt;
        var p = Owner.Position;
        p.Y -= speed * dt;
        float h = ground?.HeightAt(p.X, p.Z) ?? 0;
        if (float.IsNaN(h)) h = 0;
        if (p.Y <= h)
        {
            p.Y = h;
            landed = true;
            falling = false;
            var landing = new Strike { Damage = damageOnLanding, Direction = Vector3.UnitY * -1, AttackerPosition = p, Attacker = Owner };
            foreach (var npc in Host.FindComponents<NpcDamageReceiver>())
                if (npc.IsAlive && Vector3.Distance(npc.Owner.Position, p) < hurtRadius) HitRules.HurtSoldier(npc, null, landing);
            foreach (var v in Host.FindComponents<PlayerVitals>())
                if (Vector3.Distance(v.Owner.Position, p) < hurtRadius) HitRules.HurtPlayer(v, null, landing);
        }
        Owner.Position = p;
    }
}
