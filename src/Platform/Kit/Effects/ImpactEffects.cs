using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The impact effects service on the weapon object: puffs by surface (blood on "Flesh", dust
/// elsewhere), bullet marks on surfaces, and tracers, all taken from the object pool so nothing is
/// created per shot.
/// </summary>
public sealed class ImpactEffects : Component
{
    /// <summary>Pool slots of the effect templates (0 = none).</summary>
    public int dustSlot, bloodSlot, markSlot, tracerSlot;
    /// <summary>Counts of effects made, for the HUD and tests.</summary>
    public int impactsMade, marksMade, tracersMade;

    /// <summary>Impact effects where a shot struck <paramref name="target"/>.</summary>
    public void Impact(SceneObject target, Vector3 point, Vector3 normal, bool fromNpc, bool melee)
    {
        _ = fromNpc; _ = melee;
        var pool = ObjectPool.Of(Host);
        impactsMade++;
        bool flesh = target.Tag == "Flesh";
        int slot = flesh ? bloodSlot : dustSlot;
        if (pool != null && slot > 0)
            pool.SpawnPooledObject(slot, point + normal * 0.05f, MathX.LookRotation(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY));
        // water takes the splash but keeps no mark
        if (!flesh && target.Tag != "Water") BulletMark(point, normal);
    }

    /// <summary>A dark mark left on a surface.</summary>
    public void BulletMark(Vector3 point, Vector3 normal)
    {
        var pool = ObjectPool.Of(Host);
        if (pool == null || markSlot <= 0) return;
        marksMade++;
        pool.SpawnPooledObject(markSlot, point + normal * 0.02f, MathX.LookRotation(normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY));
    }

    /// <summary>
    /// A tracer along <paramref name="direction"/> from <paramref name="origin"/>, starting
    /// <paramref name="startDistance"/> along it (<paramref name="swimStartDistance"/> under water) and
    /// ending where the shot strikes, or at the weapon's range.
    /// </summary>
    public void BulletTracers(Vector3 direction, Vector3 origin, float startDistance, float swimStartDistance, bool fromPlayer, bool underWater = false, float range = 200f)
    {
        if (direction.LengthSquared() < 1e-10f) return;
        direction = Vector3.Normalize(direction);
        var start = origin + direction * (underWater ? swimStartDistance : startDistance);
        var player = CameraRig.For(this)?.playerObj;
        var end = KitPhysics.Raycast(Host, origin, direction, range, out var hit, fromPlayer ? player : null) ? hit.Point : origin + direction * range;
        Tracer(start, end, fromPlayer);
    }

    /// <summary>A tracer streak from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Tracer(Vector3 from, Vector3 to, bool fromPlayer)
    {
        _ = fromPlayer;
        var pool = ObjectPool.Of(Host);
        if (pool == null || tracerSlot <= 0) return;
        var d = to - from;
        float len = d.Length();
        if (len < 2f) return;
        // start a little ahead of the camera so the streak reads as leaving the muzzle
        var start = from + d / len * 1.5f;
        var o = pool.SpawnPooledObject(tracerSlot, start, MathX.LookRotation(d, Vector3.UnitY));
        var t = o?.GetComponent<TracerStreak>();
        if (t == null) return;
        tracersMade++;
        t.Launch(start, to);
    }
}

/// <summary>A pooled tracer: a thin bright bar that flies along the shot and switches itself off at the end.</summary>
public sealed class TracerStreak : Component
{
    public float speed = 250f, length = 4f;
    private Vector3 from, to;
    private float travelled, total;

    public void Launch(Vector3 a, Vector3 b)
    {
        from = a;
        to = b;
        travelled = 0;
        total = Vector3.Distance(a, b);
    }

    protected override void Update()
    {
        travelled += speed * Time.DeltaTime;
        if (travelled >= total) { Owner.SetActive(false); return; }
        var dir = (to - from) / MathF.Max(total, 1e-4f);
        Owner.Position = from + dir * MathF.Min(travelled + length / 2, total);
    }
}
