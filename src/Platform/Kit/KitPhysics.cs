using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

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
    /// <summary>Layers of the player's own body, of colliders that queries skip, of soldiers and of the terrain.</summary>
    public const int PlayerLayer = KitLayers.Player, IgnoreLayer = KitLayers.Ignore, NpcLayer = KitLayers.Npc, TerrainLayer = KitLayers.Terrain;
    /// <summary>Spacing of the terrain samples along a line of sight.</summary>
    public const float SightStep = 2f;

    /// <summary>What shots strike: everything but the player's own capsule and the ignored layer.</summary>
    public static readonly LayerMask ShotMask = LayerMask.Everything.Without(PlayerLayer).Without(IgnoreLayer);
    /// <summary>What blocks sight in the physics world: buildings and props; the terrain is sampled instead.</summary>
    public static readonly LayerMask SightMask = ShotMask.Without(NpcLayer).Without(TerrainLayer).Without(KitLayers.Water);

    /// <summary>
    /// Casts a ray <paramref name="range"/> long through <paramref name="host"/>'s physics world and its
    /// soldiers and reports the nearest collider struck; colliders under <paramref name="ignore"/> are skipped.
    /// </summary>
    public static bool Raycast(GameHost host, Vector3 origin, Vector3 direction, float range, out KitHit hit, SceneObject? ignore = null) =>
        Raycast(host, origin, direction, range, ShotMask, out hit, ignore);

    /// <summary>The same ray on the layers of <paramref name="mask"/> only (a shot's cast on beneath a water surface).</summary>
    public static bool Raycast(GameHost host, Vector3 origin, Vector3 direction, float range, LayerMask mask, out KitHit hit, SceneObject? ignore = null)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        var world = KitWorld.Of(host);
        var hits = world.RayHits;
        hits.Clear();
        host.Physics.RaycastAll(origin, direction, range, mask, hits);
        float best = float.MaxValue;
        bool any = false;
        foreach (var h in hits)
        {
            if (h.Distance >= best || (ignore != null && IsUnder(h.Object, ignore))) continue;
            best = h.Distance;
            any = true;
            hit = new KitHit { Object = h.Object, Point = h.Point, Normal = h.Normal, Distance = h.Distance, Body = h.Body };
        }
        if (mask.Contains(NpcLayer) && RaycastSoldiers(host, origin, direction, range, ignore, ref best, ref hit)) any = true;
        return any;
    }

    /// <summary>
    /// Tests a ray against the living soldiers only (their hit locations' boxes), keeping the nearest hit
    /// nearer than <paramref name="best"/>: for a caller that has already cast through the physics world.
    /// </summary>
    public static bool RaycastSoldiers(GameHost host, Vector3 origin, Vector3 direction, float range, ref float best, ref KitHit hit, SceneObject? ignore = null)
    {
        if (direction.LengthSquared() < 1e-12f) return false;
        return RaycastSoldiers(host, origin, Vector3.Normalize(direction), range, ignore, ref best, ref hit);
    }

    private static bool RaycastSoldiers(GameHost host, Vector3 origin, Vector3 direction, float range, SceneObject? ignore, ref float best, ref KitHit hit) =>
        KitWorld.Of(host).Crowd.Raycast(host.Clock, origin, direction, range, ignore, ref best, ref hit);

    internal static bool RayObjectBox(Vector3 origin, Vector3 dir, SceneObject o, Vector3 center, Vector3 half, float maxDist, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.UnitY;
        if (!Matrix4x4.Invert(o.WorldMatrix, out var inv)) return false;
        var lo = Vector3.Transform(origin, inv) - center;
        var ld = Vector3.TransformNormal(dir, inv);
        float scale = ld.Length();
        if (scale < 1e-9f) return false;
        ld /= scale;
        float t0 = 0, t1 = maxDist * scale;
        int axis = 1; float sign = 1;
        for (int a = 0; a < 3; a++)
        {
            float p = a == 0 ? lo.X : a == 1 ? lo.Y : lo.Z;
            float v = a == 0 ? ld.X : a == 1 ? ld.Y : ld.Z;
            float e = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-9f) { if (p < -e || p > e) return false; continue; }
            float ta = (-e - p) / v, tb = (e - p) / v, s = -1;
            if (ta > tb) { (ta, tb) = (tb, ta); s = 1; }
            if (ta > t0) { t0 = ta; axis = a; sign = s; }
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        if (t0 <= 0) return false;
        t = t0 / scale;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Normalize(Vector3.TransformNormal(ln, o.WorldMatrix));
        return true;
    }

    /// <summary>True when nothing of the world (not soldiers, not the player) lies between the two points.</summary>
    public static bool LineOfSight(GameHost host, Vector3 from, Vector3 to, int mask, SceneObject? ignore)
    {
        _ = ignore;
        // the ground between is sampled against the map's height (far cheaper than a terrain sweep)
        float len = Vector3.Distance(from, to);
        foreach (var g in KitWorld.Of(host).Grounds)
            for (float d = SightStep; d < len - 0.5f; d += SightStep)
            {
                var p = Vector3.Lerp(from, to, d / len);
                float h = g.HeightAt(p.X, p.Z);
                if (!float.IsNaN(h) && p.Y < h) return false;
            }
        return !host.Physics.Linecast(from, to, SightMask & mask);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
