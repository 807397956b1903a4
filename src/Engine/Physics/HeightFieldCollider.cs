using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DustCommando.Engine;

/// <summary>
/// Terrain: a grid of heights. Vertex (x, z) sits at local (x × CellSize, Heights[x, z], z × CellSize), so
/// the grid starts at the object's origin and runs along +X and +Z; the object's scale stretches it. It is
/// always static (it never joins a body) and solid below its surface, so nothing that falls onto it from
/// above ends up underneath. Ray casts hit it only from above.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    private float[,]? heights;
    private float cellSize = 1f;
    internal HeightFieldProxy? proxy;

    /// <summary>Heights indexed [x, z]; at least 2 × 2 values. Assigning rebuilds the terrain.</summary>
    public float[,]? Heights
    {
        get => heights;
        set { heights = value; ShapeChanged(); }
    }

    /// <summary>Distance between neighbouring grid points, in local units.</summary>
    public float CellSize
    {
        get => cellSize;
        set { if (cellSize != value) { cellSize = value; ShapeChanged(); } }
    }

    /// <summary>Call after changing values inside <see cref="Heights"/> in place.</summary>
    public void HeightsChanged() => ShapeChanged();

    internal override bool AlwaysStatic => true;

    internal override RigidBodyShape CreateShape(Vector3 scale, Collider? owner) =>
        throw new InvalidOperationException("a height field has no convex shape");

    /// <summary>
    /// The world height of the surface under (or over) <paramref name="worldPoint"/>; false when the point
    /// lies outside the grid or the collider is not in the world.
    /// </summary>
    public bool TrySampleHeight(Vector3 worldPoint, out float height)
    {
        world?.SyncIfDirty();
        height = 0;
        if (proxy == null) return false;
        var local = proxy.ToLocal(worldPoint);
        if (!proxy.TryLocalHeight(local.X, local.Z, out float h, out _)) return false;
        height = proxy.ToWorld(new Vector3(local.X, h, local.Z)).Y;
        return true;
    }

    /// <summary>The upward surface normal at <paramref name="worldPoint"/>; straight up outside the grid.</summary>
    public Vector3 SurfaceNormal(Vector3 worldPoint)
    {
        world?.SyncIfDirty();
        if (proxy == null) return Vector3.UnitY;
        var local = proxy.ToLocal(worldPoint);
        return proxy.TryLocalHeight(local.X, local.Z, out _, out var n) ? proxy.DirToWorld(n) : Vector3.UnitY;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        proxy = null;
    }

    /// <summary>Checks the grid; null when it can be built, else the reason.</summary>
    internal string? Problem()
    {
        if (heights == null) return "has no heights";
        if (heights.GetLength(0) < 2 || heights.GetLength(1) < 2) return $"needs at least 2 x 2 heights, has {heights.GetLength(0)} x {heights.GetLength(1)}";
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) return $"has a cell size of {cellSize}";
        foreach (var h in heights)
            if (!float.IsFinite(h)) return "has a height that is not a finite number";
        return null;
    }
}

/// <summary>
/// The height field in the broad phase. Jitter2 only collides convex shapes, so the world asks this proxy
/// for contacts itself (from its broad-phase filter), one arbiter per grid triangle; ray casts walk the
/// grid cell by cell, so a long ray costs the cells it crosses, not the triangles of the whole terrain.
/// </summary>
internal sealed class HeightFieldProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable, IColliderProxy
{
    // How far below its lowest point the terrain counts as solid.
    private const float SolidDepth = 4f;
    // The broad-phase box reaches this far above the highest point, so bodies falling fast meet the
    // terrain a step before they reach it (150 m/s at the fixed step).
    private const float CatchHeight = 3f;
    // Queries touching more cells than this only test the first ones (a guard against giant shapes).
    private const int MaxCellsPerQuery = 16384;
    private const float EpaThreshold = 0.01f;
    private const float Eps = 1e-5f;

    private readonly HeightFieldCollider owner;
    private readonly PhysicsWorld world;
    private float[] h = [];
    private float[] cellMax = [];
    private int nx, nz;          // vertex counts
    private float cx, cz;        // cell sizes at world scale
    private float icx, icz;      // and their inverses
    private float minH, maxH;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity, inverse = Quaternion.Identity;
    private bool rotated;
    private JBoundingBox box;

    public HeightFieldProxy(HeightFieldCollider owner, PhysicsWorld world, RigidBody holder)
    {
        this.owner = owner;
        this.world = world;
        Holder = holder;
    }

    public RigidBody Holder { get; }
    public ulong IdBase { get; private set; }
    public ulong IdEnd { get; private set; }
    public Collider Collider => owner;
    public int SetIndex { get; set; } = -1;
    public int NodePtr { get; set; }
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => box;

    /// <summary>Copies the grid at world scale. Called on creation and whenever the heights or the scale change.</summary>
    public void Build(float[,] heights, float cellSize, Vector3 scale)
    {
        nx = heights.GetLength(0);
        nz = heights.GetLength(1);
        cx = cellSize * MathF.Abs(scale.X);
        cz = cellSize * MathF.Abs(scale.Z);
        icx = 1f / cx;
        icz = 1f / cz;
        float sy = scale.Y;
        if (h.Length != nx * nz) h = new float[nx * nz];
        minH = float.MaxValue;
        maxH = float.MinValue;
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                float v = heights[x, z] * sy;
                h[x * nz + z] = v;
                minH = MathF.Min(minH, v);
                maxH = MathF.Max(maxH, v);
            }
        if (cellMax.Length != (nx - 1) * (nz - 1)) cellMax = new float[(nx - 1) * (nz - 1)];
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
                cellMax[x * (nz - 1) + z] = MathF.Max(MathF.Max(H(x, z), H(x + 1, z)), MathF.Max(H(x, z + 1), H(x + 1, z + 1)));
        int triangles = (nx - 1) * (nz - 1) * 2;
        if (IdEnd - IdBase < (ulong)triangles)
        {
            var (lo, hi) = World.RequestId(triangles);
            IdBase = lo;
            IdEnd = hi;
        }
    }

    public void SetPose(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
        inverse = Quaternion.Inverse(rot);
        rotated = MathF.Abs(rot.W) < 1f - 1e-7f;
        var lo = new Vector3(0, minH - SolidDepth, 0);
        var hi = new Vector3((nx - 1) * cx, maxH + CatchHeight, (nz - 1) * cz);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = ToWorld(new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z));
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        box = new JBoundingBox(J.V(min), J.V(max));
        Holder.Position = J.V(pos);
        Holder.Orientation = J.Q(rot);
    }

    public Vector3 ToLocal(Vector3 w) => rotated ? Vector3.Transform(w - position, inverse) : w - position;
    public Vector3 DirToLocal(Vector3 d) => rotated ? Vector3.Transform(d, inverse) : d;
    public Vector3 ToWorld(Vector3 l) => rotated ? Vector3.Transform(l, rotation) + position : l + position;
    public Vector3 DirToWorld(Vector3 d) => rotated ? Vector3.Transform(d, rotation) : d;

    private float H(int x, int z) => h[x * nz + z];
    private Vector3 Vertex(int x, int z) => new(x * cx, h[x * nz + z], z * cz);

    /// <summary>Local surface height and upward normal at local (x, z).</summary>
    public bool TryLocalHeight(float x, float z, out float y, out Vector3 normal)
    {
        float fx = x / cx, fz = z / cz;
        y = 0;
        normal = Vector3.UnitY;
        if (!(fx >= 0 && fz >= 0 && fx <= nx - 1 && fz <= nz - 1)) return false;
        int ix = Math.Min((int)fx, nx - 2), iz = Math.Min((int)fz, nz - 2);
        float u = fx - ix, v = fz - iz;
        float ha = H(ix, iz), hb = H(ix + 1, iz), hc = H(ix, iz + 1), hd = H(ix + 1, iz + 1);
        if (u + v <= 1f)
        {
            y = ha + (hb - ha) * u + (hc - ha) * v;
            normal = Vector3.Normalize(new Vector3(-(hb - ha) / cx, 1f, -(hc - ha) / cz));
        }
        else
        {
            y = hd + (hc - hd) * (1f - u) + (hb - hd) * (1f - v);
            normal = Vector3.Normalize(new Vector3(-(hd - hc) / cx, 1f, -(hd - hb) / cz));
        }
        return true;
    }

    /// <summary>Triangle k (0 or 1) of cell (ix, iz) in local space, wound so its normal points up.</summary>
    private void LocalTriangle(int ix, int iz, int k, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        if (k == 0)
        {
            a = Vertex(ix, iz);
            b = Vertex(ix, iz + 1);
            c = Vertex(ix + 1, iz);
        }
        else
        {
            a = Vertex(ix + 1, iz);
            b = Vertex(ix, iz + 1);
            c = Vertex(ix + 1, iz + 1);
        }
    }

    private TriangleSupport WorldTriangle(int ix, int iz, int k, out Vector3 normal)
    {
        LocalTriangle(ix, iz, k, out var a, out var b, out var c);
        normal = DirToWorld(Vector3.Normalize(Vector3.Cross(b - a, c - a)));
        return new TriangleSupport(ToWorld(a), ToWorld(b), ToWorld(c));
    }

    private ulong TriangleId(int ix, int iz, int k) => IdBase + (ulong)((ix * (nz - 1) + iz) * 2 + k);

    private float CellMax(int ix, int iz) => cellMax[ix * (nz - 1) + iz];

    /// <summary>The cells under a world box, as an inclusive range; false when the box misses the grid.</summary>
    private bool CellRange(in JBoundingBox worldBox, out int x0, out int x1, out int z0, out int z1, out float localMinY)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (rotated)
        {
            for (int i = 0; i < 8; i++)
            {
                var corner = ToLocal(new Vector3((i & 1) != 0 ? worldBox.Max.X : worldBox.Min.X,
                    (i & 2) != 0 ? worldBox.Max.Y : worldBox.Min.Y, (i & 4) != 0 ? worldBox.Max.Z : worldBox.Min.Z));
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        else
        {
            min = J.V(worldBox.Min) - position;
            max = J.V(worldBox.Max) - position;
        }
        localMinY = min.Y;
        x0 = (int)MathF.Floor(min.X / cx);
        x1 = (int)MathF.Floor(max.X / cx);
        z0 = (int)MathF.Floor(min.Z / cz);
        z1 = (int)MathF.Floor(max.Z / cz);
        if (x1 < 0 || z1 < 0 || x0 > nx - 2 || z0 > nz - 2 || min.Y > maxH) return false;
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, nx - 2);
        z1 = Math.Min(z1, nz - 2);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerQuery) z1 = z0 + Math.Max(0, MaxCellsPerQuery / (x1 - x0 + 1) - 1);
        return true;
    }

    // ---- ray cast ----

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        bool hit = Ray(J.V(origin), J.V(direction), world.QueryLimit, out lambda, out var n);
        normal = J.V(n);
        return hit;
    }

    /// <summary>The first front face along the ray within <paramref name="limit"/> (in units of <paramref name="direction"/>).</summary>
    public bool Ray(Vector3 origin, Vector3 direction, float limit, out float lambda, out Vector3 normal)
    {
        if (LocalRay(ToLocal(origin), DirToLocal(direction), limit, out lambda, out var n))
        {
            normal = DirToWorld(n);
            return true;
        }
        normal = Vector3.Zero;
        return false;
    }

    private bool LocalRay(Vector3 o, Vector3 d, float limit, out float tHit, out Vector3 normal)
    {
        tHit = 0;
        normal = default;
        float tmin = 0, tmax = limit;
        float w = (nx - 1) * cx, depth = (nz - 1) * cz;
        if (!Slab(o.X, d.X, 0, w, ref tmin, ref tmax) || !Slab(o.Y, d.Y, minH - 1e-3f, maxH + 1e-3f, ref tmin, ref tmax)
            || !Slab(o.Z, d.Z, 0, depth, ref tmin, ref tmax)) return false;

        var p = o + d * tmin;
        int ix = Math.Clamp((int)MathF.Floor(p.X / cx), 0, nx - 2);
        int iz = Math.Clamp((int)MathF.Floor(p.Z / cz), 0, nz - 2);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float tDeltaX = MathF.Abs(d.X) > 1e-12f ? cx / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(d.Z) > 1e-12f ? cz / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tMaxX = MathF.Abs(d.X) > 1e-12f ? ((d.X > 0 ? ix + 1 : ix) * cx - o.X) / d.X : float.PositiveInfinity;
        float tMaxZ = MathF.Abs(d.Z) > 1e-12f ? ((d.Z > 0 ? iz + 1 : iz) * cz - o.Z) / d.Z : float.PositiveInfinity;
        // the ray in grid units: cell (ix, iz) spans [ix, ix + 1] x [iz, iz + 1]
        float gx = o.X * icx, gdx = d.X * icx, gz = o.Z * icz, gdz = d.Z * icz;
        float t = tmin;
        while (true)
        {
            float tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), tmax);
            float yLow = MathF.Min(o.Y + d.Y * t, o.Y + d.Y * tExit);
            if (yLow <= CellMax(ix, iz) + 1e-4f && CellRay(ix, iz, o, d, gx, gdx, gz, gdz, t, tExit, out tHit, out normal)) return true;
            if (tExit >= tmax) return false;
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                if (ix < 0 || ix > nx - 2) return false;
                t = tMaxX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                if (iz < 0 || iz > nz - 2) return false;
                t = tMaxZ;
                tMaxZ += tDeltaZ;
            }
        }
    }

    /// <summary>
    /// Where the ray's piece [t0, t1] inside cell (ix, iz) first goes from above the surface to below it.
    /// The surface is flat on each of the cell's two triangles, so the height gap changes linearly between
    /// the cell's edges and its diagonal, and a sign change pins the hit down exactly.
    /// </summary>
    private bool CellRay(int ix, int iz, Vector3 o, Vector3 d, float gx, float gdx, float gz, float gdz, float t0, float t1,
        out float tHit, out Vector3 normal)
    {
        tHit = 0;
        normal = default;
        int i = ix * nz + iz;
        float ha = h[i], hb = h[i + nz], hc = h[i + 1], hd = h[i + nz + 1];
        gx -= ix;
        gz -= iz;
        float u0 = gx + gdx * t0, v0 = gz + gdz * t0;
        float u1 = gx + gdx * t1, v1 = gz + gdz * t1;
        float s0 = u0 + v0 - 1, s1 = u1 + v1 - 1;
        float f0 = o.Y + d.Y * t0 - Surface(ha, hb, hc, hd, u0, v0);
        // neighbouring cells round the shared edge differently; a crossing right on it must not slip between them
        if (f0 < 0 && f0 > -1e-4f) f0 = 0;
        if ((s0 < 0) != (s1 < 0) && s0 != s1)
        {
            // the piece crosses the diagonal: two straight runs, one per triangle
            float tm = t0 + (t1 - t0) * (s0 / (s0 - s1));
            float fm = o.Y + d.Y * tm - Surface(ha, hb, hc, hd, gx + gdx * tm, gz + gdz * tm);
            if (Crossing(f0, fm, t0, tm, out tHit)) { normal = TriangleNormal(ha, hb, hc, hd, s0 <= 0); return true; }
            float f1m = o.Y + d.Y * t1 - Surface(ha, hb, hc, hd, u1, v1);
            if (Crossing(fm, f1m, tm, t1, out tHit)) { normal = TriangleNormal(ha, hb, hc, hd, s1 <= 0); return true; }
            return false;
        }
        float f1 = o.Y + d.Y * t1 - Surface(ha, hb, hc, hd, u1, v1);
        if (!Crossing(f0, f1, t0, t1, out tHit)) return false;
        normal = TriangleNormal(ha, hb, hc, hd, s0 + s1 <= 0);
        return true;
    }

    private static bool Crossing(float fa, float fb, float ta, float tb, out float t)
    {
        t = 0;
        if (!(fa >= 0 && fb < 0)) return false;
        t = fa == fb ? ta : ta + (tb - ta) * (fa / (fa - fb));
        return true;
    }

    private static float Surface(float ha, float hb, float hc, float hd, float u, float v)
    {
        u = Math.Clamp(u, 0, 1);
        v = Math.Clamp(v, 0, 1);
        return u + v <= 1 ? ha + (hb - ha) * u + (hc - ha) * v : hd + (hc - hd) * (1 - u) + (hb - hd) * (1 - v);
    }

    private Vector3 TriangleNormal(float ha, float hb, float hc, float hd, bool first) => first
        ? Vector3.Normalize(new Vector3(-(hb - ha) * icx, 1f, -(hc - ha) * icz))
        : Vector3.Normalize(new Vector3(-(hd - hc) * icx, 1f, -(hd - hb) * icz));

    private static bool Slab(float o, float d, float lo, float hi, ref float tmin, ref float tmax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float t1 = (lo - o) / d, t2 = (hi - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tmin = MathF.Max(tmin, t1);
        tmax = MathF.Min(tmax, t2);
        return tmin <= tmax;
    }

    // ---- sweeps ----

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable =>
        Sweep(support, orientation, position, sweep, world.QueryLimit, out pointA, out pointB, out normal, out lambda);

    // Long sweeps are tested in pieces of about this many cells, nearest first, so they stop at the first hit.
    private const float SweepPieceCells = 2f;

    /// <summary>
    /// The first touch of a convex shape moving along <paramref name="sweep"/> for up to <paramref name="limit"/>
    /// (in units of the sweep), and where it happens: point A on the shape, B on the terrain (both at the start).
    /// </summary>
    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep, float limit,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = 0;
        float speed = sweep.Length();
        if (!(speed > 0)) return false;
        limit = MathF.Min(limit, 1e6f / speed);
        ShapeHelper.CalculateBoundingBox(support, orientation, position, out JBoundingBox start);
        float piece = SweepPieceCells * MathF.Min(cx, cz) / speed;
        float best = float.MaxValue;
        var centre = J.V(position);
        for (float t0 = 0; t0 < limit; t0 += piece)
        {
            float t1 = MathF.Min(t0 + piece, limit);
            var a = sweep * t0;
            var b = sweep * t1;
            var swept = JBoundingBox.CreateMerged(new JBoundingBox(start.Min + a, start.Max + a), new JBoundingBox(start.Min + b, start.Max + b));
            if (CellRange(swept, out int x0, out int x1, out int z0, out int z1, out float minY))
                for (int ix = x0; ix <= x1; ix++)
                    for (int iz = z0; iz <= z1; iz++)
                    {
                        if (minY > CellMax(ix, iz) + 1e-3f) continue;
                        for (int k = 0; k < 2; k++)
                        {
                            var tri = WorldTriangle(ix, iz, k, out var n);
                            // one-sided: a shape that starts under the surface may leave through it
                            if (Vector3.Dot(centre - J.V(tri.A), n) < 0) continue;
                            if (!NarrowPhase.Sweep(support, tri, orientation, JQuaternion.Identity, position, JVector.Zero, sweep, JVector.Zero,
                                    out var pa, out var pb, out var nn, out float l)) continue;
                            if (l < best && l <= limit)
                            {
                                best = l;
                                pointA = pa;
                                pointB = pb;
                                normal = nn;
                            }
                        }
                    }
            // anything this piece's cells did not hold is touched later than t1
            if (best <= t1) break;
        }
        if (best == float.MaxValue) return false;
        lambda = best;
        return true;
    }

    // ---- overlap and penetration ----

    /// <summary>True when the convex shape overlaps the surface or lies in the solid below it.</summary>
    public bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector pos) where T : ISupportMappable
    {
        if (BelowSurface(J.V(pos), out _, out _)) return true;
        ShapeHelper.CalculateBoundingBox(support, orientation, pos, out JBoundingBox b);
        if (!CellRange(b, out int x0, out int x1, out int z0, out int z1, out float minY)) return false;
        var qi = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (int ix = x0; ix <= x1; ix++)
            for (int iz = z0; iz <= z1; iz++)
            {
                if (minY > CellMax(ix, iz)) continue;
                for (int k = 0; k < 2; k++)
                {
                    var tri = WorldTriangle(ix, iz, k, out _);
                    if (NarrowPhase.Overlap(tri, support, qi, orientation, zero, pos)) return true;
                }
            }
        return false;
    }

    /// <summary>The deepest push that takes the shape out of the terrain (direction and depth).</summary>
    public bool Penetration<T>(in T support, in JQuaternion orientation, in JVector pos, out Vector3 pushNormal, out float depth)
        where T : ISupportMappable
    {
        pushNormal = Vector3.UnitY;
        depth = 0;
        var centre = J.V(pos);
        if (BelowSurface(centre, out var surface, out var n))
        {
            // buried: lift it so its lowest point along the normal sits on the surface
            var dl = IntoFrame(orientation, -n);
            support.SupportMap(dl, out var sLocal);
            var lowest = J.V(JVector.Transform(sLocal, orientation)) + centre;
            pushNormal = n;
            depth = Vector3.Dot(surface - lowest, n);
            return depth > 0;
        }
        ShapeHelper.CalculateBoundingBox(support, orientation, pos, out JBoundingBox b);
        if (!CellRange(b, out int x0, out int x1, out int z0, out int z1, out float minY)) return false;
        var qi = JQuaternion.Identity;
        var zero = JVector.Zero;
        bool any = false;
        for (int ix = x0; ix <= x1; ix++)
            for (int iz = z0; iz <= z1; iz++)
            {
                if (minY > CellMax(ix, iz)) continue;
                for (int k = 0; k < 2; k++)
                {
                    var tri = WorldTriangle(ix, iz, k, out var tn);
                    if (!NarrowPhase.MprEpa(tri, support, qi, orientation, zero, pos, out _, out _, out var nn, out float pen, EpaThreshold)) continue;
                    var push = J.V(nn);
                    if (Vector3.Dot(push, tn) <= 0 || pen <= depth) continue;
                    depth = pen;
                    pushNormal = push;
                    any = true;
                }
            }
        return any;
    }

    /// <summary>A world direction in the frame of a shape turned by <paramref name="q"/>.</summary>
    private static JVector IntoFrame(in JQuaternion q, Vector3 worldDir) => JVector.ConjugatedTransform(J.V(worldDir), q);

    /// <summary>True when the point lies inside the grid's footprint and under its surface.</summary>
    private bool BelowSurface(Vector3 worldPoint, out Vector3 surfacePoint, out Vector3 normal)
    {
        var l = ToLocal(worldPoint);
        surfacePoint = worldPoint;
        normal = Vector3.UnitY;
        if (!TryLocalHeight(l.X, l.Z, out float y, out var n) || l.Y >= y - 1e-3f || l.Y < minH - SolidDepth) return false;
        surfacePoint = ToWorld(new Vector3(l.X, y, l.Z));
        normal = DirToWorld(n);
        return true;
    }

    // ---- contacts with bodies ----

    /// <summary>Registers the contacts between the terrain and one shape of a dynamic body for this step.</summary>
    public void Collide(World jworld, RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        var q = body.Orientation;
        var p = body.Position;
        var qi = JQuaternion.Identity;
        var zero = JVector.Zero;
        var sbox = shape.WorldBoundingBox;
        if (CellRange(sbox, out int x0, out int x1, out int z0, out int z1, out float minY))
        {
            for (int ix = x0; ix <= x1; ix++)
                for (int iz = z0; iz <= z1; iz++)
                {
                    if (minY > CellMax(ix, iz) + 0.01f) continue;
                    for (int k = 0; k < 2; k++)
                    {
                        var tri = WorldTriangle(ix, iz, k, out var tn);
                        if (!NarrowPhase.MprEpa(tri, shape, qi, q, zero, p, out var pa, out var pb, out var n, out _, EpaThreshold)) continue;
                        if (Vector3.Dot(J.V(n), tn) <= 0) continue;
                        CollisionManifold manifold = default;
                        manifold.BuildManifold(tri, shape, qi, q, zero, p, pa, pb, n);
                        jworld.RegisterContact(TriangleId(ix, iz, k), shape.ShapeId, Holder, body, n, ref manifold, ContactData.SolveMode.None);
                    }
                }
        }

        // Fast bodies: a contact with the surface where the body is heading, placed before it gets there,
        // so a step never carries it through (and one already under the surface is pushed back out).
        var v = body.Velocity;
        float dt = GameClock.FixedStep;
        shape.GetCenter(out var cLocal);
        var centre = J.V(JVector.Transform(cLocal, q) + p);
        var ahead = ToLocal(centre + J.V(v) * dt);
        if (!TryLocalHeight(ahead.X, ahead.Z, out float groundY, out var localUp) || ahead.Y < minH - SolidDepth) return;
        var up = DirToWorld(localUp);
        var surface = ToWorld(new Vector3(ahead.X, groundY, ahead.Z));
        shape.SupportMap(JVector.ConjugatedTransform(J.V(-up), q), out var sLocal);
        var lowest = J.V(JVector.Transform(sLocal, q) + p);
        float gap = Vector3.Dot(lowest - surface, up);
        float closing = -Vector3.Dot(J.V(v), up) * dt;
        if (gap > closing + 0.02f || gap < -SolidDepth) return;
        // slow bodies near the surface are held by the contacts above; this one is for bodies that would skip them
        if (closing < 0.05f && gap > -0.05f) return;
        var onSurface = J.V(lowest - up * gap);
        var low = J.V(lowest);
        var normal = J.V(up);
        int tx = Math.Clamp((int)(ahead.X / cx), 0, nx - 2), tz = Math.Clamp((int)(ahead.Z / cz), 0, nz - 2);
        float u = ahead.X / cx - tx, w = ahead.Z / cz - tz;
        jworld.RegisterContact(TriangleId(tx, tz, u + w <= 1 ? 0 : 1), shape.ShapeId, Holder, body, onSurface, low, normal, ContactData.SolveMode.None);
    }
}
