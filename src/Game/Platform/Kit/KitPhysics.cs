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
}

/// <summary>
/// The kit's questions to the world's geometry: what a ray strikes first (map solids, soldiers' body
/// parts, props) and whether one point can see another.
/// </summary>
public static class KitPhysics
{
    private static readonly List<HitLocation> locations = new();
    private static readonly List<Component> props = new();
    private static long targetsFrame = -1;
    private static GameHost? targetsHost;

    private static void RefreshTargets(GameHost host)
    {
        if (targetsHost == host && targetsFrame == host.Clock.FrameCount) return;
        locations.Clear();
        props.Clear();
        locations.AddRange(host.FindComponents<HitLocation>());
        foreach (var c in host.FindComponents<ExplosiveObject>()) props.Add(c);
        foreach (var c in host.FindComponents<BreakableObject>()) props.Add(c);
        foreach (var c in host.FindComponents<ExplosiveMine>()) props.Add(c);
        targetsHost = host;
        targetsFrame = host.Clock.FrameCount;
    }

    /// <summary>
    /// Casts a ray <paramref name="range"/> long and reports the nearest thing struck: a map solid, a
    /// living or dead soldier's body part, or a prop. Objects under <paramref name="ignore"/> are skipped.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float range, out KitHit hit, SceneObject? ignore = null)
    {
        hit = default;
        var host = GameHost.Current;
        if (host == null || direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        float best = range;
        bool any = false;
        foreach (var g in GroundCache(host))
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var o = g.Owner.Position;
            foreach (var s in g.solids)
                if (RayBox(origin - o, direction, s.Center, s.Size / 2, s.Yaw, best, out float t, out var n))
                { best = t; any = true; hit = new KitHit { Object = g.Owner, Point = origin + direction * t, Normal = n, Distance = t }; }
            // the ground itself, marched coarsely then refined
            if (GroundHit(g, origin, direction, best, out float gt))
            { best = gt; any = true; hit = new KitHit { Object = g.Owner, Point = origin + direction * gt, Normal = Vector3.UnitY, Distance = gt }; }
        }
        RefreshTargets(host);
        foreach (var loc in locations)
        {
            if (loc.IsDestroyed || !loc.IsActiveAndEnabled || (ignore != null && IsUnder(loc.Owner, ignore))) continue;
            var r = loc.GetComponent<MeshRenderer>();
            if (r == null) continue;
            if (RayObjectBox(origin, direction, loc.Owner, r.Offset, r.Size / 2, best, out float t, out var n))
            { best = t; any = true; hit = new KitHit { Object = loc.Owner, Point = origin + direction * t, Normal = n, Distance = t }; }
        }
        foreach (var p in props)
        {
            if (p.IsDestroyed || !p.IsActiveAndEnabled) continue;
            var size = p is ExplosiveObject ? new Vector3(0.62f, 0.9f, 0.62f) : p is ExplosiveMine ? new Vector3(0.45f, 0.1f, 0.45f) : new Vector3(1f, 1f, 1f);
            if (RayObjectBox(origin, direction, p.Owner, new Vector3(0, size.Y / 2, 0), size / 2, best, out float t, out var n))
            { best = t; any = true; hit = new KitHit { Object = p.Owner, Point = origin + direction * t, Normal = n, Distance = t }; }
        }
        return any;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static bool GroundHit(Content.MapGround g, Vector3 origin, Vector3 dir, float maxDist, out float t)
    {
        t = 0;
        const float step = 1f;
        float prevT = 0;
        float prevAbove = origin.Y - g.HeightAt(origin.X, origin.Z);
        if (float.IsNaN(prevAbove) || prevAbove < 0) return false;
        for (float s = step; s <= maxDist + step; s += step)
        {
            float cur = MathF.Min(s, maxDist);
            var p = origin + dir * cur;
            float h = g.HeightAt(p.X, p.Z);
            if (float.IsNaN(h)) return false;
            float above = p.Y - h;
            if (above < 0)
            {
                // refine between the last point above and this one below
                float lo = prevT, hi = cur;
                for (int i = 0; i < 8; i++)
                {
                    float mid = (lo + hi) / 2;
                    var m = origin + dir * mid;
                    if (m.Y - g.HeightAt(m.X, m.Z) < 0) hi = mid; else lo = mid;
                }
                t = hi;
                return true;
            }
            prevT = cur;
            if (cur >= maxDist) break;
        }
        return false;
    }

    private static bool RayObjectBox(Vector3 origin, Vector3 dir, SceneObject o, Vector3 center, Vector3 half, float maxDist, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.UnitY;
        if (!Matrix4x4.Invert(o.WorldMatrix, out var inv)) return false;
        var lo = Vector3.Transform(origin, inv);
        var ld = Vector3.TransformNormal(dir, inv);
        float scale = ld.Length();
        if (scale < 1e-9f) return false;
        ld /= scale;
        if (!Slab(lo - center, ld, half, maxDist * scale, out float lt, out int axis, out float sign)) return false;
        t = lt / scale;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Normalize(Vector3.TransformNormal(ln, o.WorldMatrix));
        return true;
    }

    private static bool RayBox(Vector3 origin, Vector3 dir, Vector3 center, Vector3 half, float yaw, float maxDist, out float t, out Vector3 normal)
    {
        t = 0; normal = Vector3.UnitY;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        var inv = Quaternion.Inverse(q);
        var lo = Vector3.Transform(origin - center, inv);
        var ld = Vector3.Transform(dir, inv);
        if (!Slab(lo, ld, half, maxDist, out t, out int axis, out float sign)) return false;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, q);
        return true;
    }

    // Ray against an axis-aligned box centred at the origin: entry distance and the face it enters by.
    private static bool Slab(Vector3 o, Vector3 d, Vector3 h, float maxDist, out float t, out int axis, out float sign)
    {
        float t0 = 0, t1 = maxDist;
        t = 0; axis = 1; sign = 1;
        for (int a = 0; a < 3; a++)
        {
            float p = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float v = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float e = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (p < -e || p > e) return false;
                continue;
            }
            float ta = (-e - p) / v, tb = (e - p) / v;
            float s = -1;
            if (ta > tb) { (ta, tb) = (tb, ta); s = 1; }
            if (ta > t0) { t0 = ta; axis = a; sign = s; }
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        if (t0 <= 0) return false; // starting inside counts as no hit
        t = t0;
        return true;
    }

    /// <summary>
    /// True when nothing solid of the maps lies between <paramref name="from"/> and <paramref name="to"/>.
    /// </summary>
    public static bool LineOfSight(Vector3 from, Vector3 to, int mask, SceneObject? ignore)
    {
        _ = mask; _ = ignore;
        var host = GameHost.Current;
        if (host == null) return true;
        var grounds = GroundCache(host);
        foreach (var g in grounds)
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var o = g.Owner.Position;
            foreach (var s in g.solids)
                if (SegmentHitsBox(from - o, to - o, s)) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves an upright body (feet at <paramref name="feet"/>) out of every map solid it overlaps, so
    /// walls and buildings stop it. Returns true when it was pushed.
    /// </summary>
    public static bool PushOut(ref Vector3 feet, float radius, float height)
    {
        var host = GameHost.Current;
        if (host == null) return false;
        bool pushed = false;
        foreach (var g in GroundCache(host))
        {
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var o = g.Owner.Position;
            foreach (var s in g.solids)
            {
                var c = s.Center + o;
                var h = s.Size / 2;
                if (feet.Y >= c.Y + h.Y - 0.05f || feet.Y + height <= c.Y - h.Y) continue;
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Yaw * MathX.Deg2Rad);
                var local = Vector3.Transform(feet - c, Quaternion.Inverse(q));
                float cx = Math.Clamp(local.X, -h.X, h.X), cz = Math.Clamp(local.Z, -h.Z, h.Z);
                float dx = local.X - cx, dz = local.Z - cz;
                float d2 = dx * dx + dz * dz;
                if (d2 >= radius * radius) continue;
                Vector3 fix;
                if (d2 > 1e-8f)
                {
                    float d = MathF.Sqrt(d2);
                    fix = new Vector3(dx / d * (radius - d), 0, dz / d * (radius - d));
                }
                else
                {
                    // centre inside the box: leave by the nearest side
                    float px = h.X - MathF.Abs(local.X) + radius, pz = h.Z - MathF.Abs(local.Z) + radius;
                    fix = px < pz ? new Vector3(MathF.Sign(local.X) * px, 0, 0) : new Vector3(0, 0, MathF.Sign(local.Z) * pz);
                }
                feet += Vector3.Transform(fix, q);
                pushed = true;
            }
        }
        return pushed;
    }

    private static readonly List<Content.MapGround> grounds = new();

    // the enabled map grounds of this host, gathered without allocating
    private static List<Content.MapGround> GroundCache(GameHost host)
    {
        grounds.Clear();
        foreach (var g in Content.MapGround.Live)
            if (g.Owner.Scene.Host == host) grounds.Add(g);
        return grounds;
    }

    /// <summary>Does the segment a→b pass through the (yawed) box?</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Content.SolidBox box)
    {
        var inv = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -box.Yaw * MathX.Deg2Rad);
        var la = Vector3.Transform(a - box.Center, inv);
        var lb = Vector3.Transform(b - box.Center, inv);
        var h = box.Size / 2;
        var d = lb - la;
        float t0 = 0, t1 = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = axis == 0 ? la.X : axis == 1 ? la.Y : la.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float e = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (p < -e || p > e) return false;
                continue;
            }
            float ta = (-e - p) / v, tb = (e - p) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
