using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Platform.Kit;

/// <summary>What a kit ray struck.</summary>
public struct KitHit
{
    public SceneObject Object;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>The physics body struck, if any (shots push it).</summary>
    public Body? Body;
}

/// <summary>
/// The kit's questions to the physics world: what a shot strikes first and whether one point can
/// see another, with the layer rules of the kit (the player's capsule never stops his own shots,
/// soldiers' bodies never block sight).
/// </summary>
public static class KitPhysics
{
    /// <summary>Layers of the player's own body and of colliders that queries skip.</summary>
    public const int PlayerLayer = 11, IgnoreLayer = 2, NpcLayer = 13;

    /// <summary>What shots strike: everything but the player's own capsule and the ignored layer.</summary>
    public static readonly LayerMask ShotMask = LayerMask.Everything.Without(PlayerLayer).Without(IgnoreLayer);
    /// <summary>What blocks sight: the world, not the bodies of soldiers or the player.</summary>
    public static readonly LayerMask SightMask = ShotMask.Without(NpcLayer);

    private static readonly List<RaycastHit> hits = new();

    /// <summary>
    /// Casts a ray <paramref name="range"/> long through the physics world and reports the nearest
    /// collider struck; colliders under <paramref name="ignore"/> are skipped.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float range, out KitHit hit, SceneObject? ignore = null)
    {
        hit = default;
        var host = GameHost.Current;
        if (host == null || direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        hits.Clear();
        host.Physics.RaycastAll(origin, direction, range, ShotMask, hits);
        float best = float.MaxValue;
        bool any = false;
        foreach (var h in hits)
        {
            if (h.Distance >= best || (ignore != null && IsUnder(h.Object, ignore))) continue;
            best = h.Distance;
            any = true;
            hit = new KitHit { Object = h.Object, Point = h.Point, Normal = h.Normal, Distance = h.Distance, Body = h.Body };
        }
        return any;
    }

    /// <summary>True when nothing of the world (not soldiers, not the player) lies between the two points.</summary>
    public static bool LineOfSight(Vector3 from, Vector3 to, int mask, SceneObject? ignore)
    {
        _ = ignore;
        var host = GameHost.Current;
        if (host == null) return true;
        return !host.Physics.Linecast(from, to, SightMask & mask);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
