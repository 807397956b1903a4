using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// Where the living soldiers stand, for shots: their hit locations grouped by soldier, a sphere round
/// each soldier's body, and a coarse grid over the ground that lists the soldiers whose sphere reaches
/// into each cell. A shot walks the cells along its line, nearest first, tests only the soldiers listed
/// there, and stops as soon as the nearest hit lies before the cell's far side, so its cost follows the
/// soldiers near its line, not the size of the crowd. The grid is laid again once a frame (soldiers
/// move) and whenever a hit location comes or goes; every array is kept and only grows, so a steady
/// frame allocates nothing.
/// </summary>
internal sealed class SoldierCrowd
{
    /// <summary>Side of a grid cell: a few soldiers' width, so a crowd packs a handful into each.</summary>
    public const float CellSize = 4f;
    /// <summary>Most cells the grid spreads over; a crowd strewn wider gets bigger cells.</summary>
    public const int MaxCells = 16384;
    /// <summary>Faster than any soldier runs: how far one may move after the grid was laid, per second of the frame.</summary>
    public const float MoveSpeed = 6f;
    /// <summary>Least slack round a body in the grid, and the slack round the pose it had when grouped (limbs swing).</summary>
    public const float MinMoveMargin = 0.25f, PoseMargin = 0.4f;

    private readonly List<HitLocation> locations;
    private int version, groupedVersion = -1;
    private long laidFrame = -1;
    private GameClock? laidClock;

    // soldiers: their root, the centre of their body in the root's space and its reach, where their parts start in `parts`
    private SceneObject[] roots = new SceneObject[16];
    private Vector3[] localCentres = new Vector3[16], centres = new Vector3[16];
    private float[] reaches = new float[16], radii = new float[16];
    private int[] partStarts = new int[17], stamps = new int[16], counts = new int[16];
    private HitLocation[] parts = new HitLocation[64];
    private int[] bodyOfPart = new int[64];
    private int bodies;
    private readonly Dictionary<SceneObject, int> bodyIndex = new();

    // the grid: cell (x, z) lists cellBodies[cellStarts[x + z * columns] .. cellStarts[x + z * columns + 1])
    private int[] cellStarts = new int[2], cellBodies = new int[64], cellFill = new int[1];
    private int columns, rows;
    private float minX, minZ, cell = CellSize;
    private int query;
    // how far a soldier may have moved since the grid was laid
    private float margin;

    public SoldierCrowd(List<HitLocation> locations) => this.locations = locations;

    /// <summary>A hit location came or went: the soldiers are grouped again before the next shot.</summary>
    public void Changed() => version++;

    /// <summary>
    /// Tests the ray against the boxes of living soldiers' hit locations (those not yet fallen into their
    /// ragdoll) and keeps the nearest hit nearer than <paramref name="best"/>; parts under
    /// <paramref name="ignore"/> are passed over. <paramref name="direction"/> is a unit vector.
    /// </summary>
    public bool Raycast(GameClock clock, Vector3 origin, Vector3 direction, float range, SceneObject? ignore, ref float best, ref KitHit hit)
    {
        if (locations.Count == 0) return false;
        bool regrouped = groupedVersion != version;
        if (regrouped) Group();
        // grouping renumbers the soldiers, so the grid is laid again with them
        if (regrouped || laidFrame != clock.FrameCount || laidClock != clock) Lay(clock);
        if (bodies == 0) return false;
        if (++query == int.MaxValue) { query = 1; Array.Clear(stamps); }

        float tStart = 0, tEnd = MathF.Min(range, best);
        float maxX = minX + columns * cell, maxZ = minZ + rows * cell;
        if (!Clip(origin.X, direction.X, minX, maxX, ref tStart, ref tEnd) || !Clip(origin.Z, direction.Z, minZ, maxZ, ref tStart, ref tEnd)) return false;

        var p = origin + direction * tStart;
        int ix = Math.Clamp((int)MathF.Floor((p.X - minX) / cell), 0, columns - 1);
        int iz = Math.Clamp((int)MathF.Floor((p.Z - minZ) / cell), 0, rows - 1);
        int stepX = direction.X > 0 ? 1 : -1, stepZ = direction.Z > 0 ? 1 : -1;
        float tMaxX = Boundary(origin.X, direction.X, minX + (ix + (stepX > 0 ? 1 : 0)) * cell);
        float tMaxZ = Boundary(origin.Z, direction.Z, minZ + (iz + (stepZ > 0 ? 1 : 0)) * cell);
        float tDeltaX = MathF.Abs(direction.X) > 1e-9f ? cell / MathF.Abs(direction.X) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(direction.Z) > 1e-9f ? cell / MathF.Abs(direction.Z) : float.PositiveInfinity;

        bool any = false;
        while (true)
        {
            int c = ix + iz * columns;
            for (int k = cellStarts[c]; k < cellStarts[c + 1]; k++)
            {
                int b = cellBodies[k];
                if (stamps[b] == query) continue;
                stamps[b] = query;
                if (TestBody(b, origin, direction, range, ignore, ref best, ref hit)) any = true;
            }
            float exit = MathF.Min(MathF.Min(tMaxX, tMaxZ), tEnd);
            // every hit before the cell's far side lies in this cell or an earlier one: the nearest is found
            if (best <= exit || exit >= tEnd) break;
            if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
            if (ix < 0 || ix >= columns || iz < 0 || iz >= rows) break;
        }
        return any;
    }

    private bool TestBody(int b, Vector3 origin, Vector3 direction, float range, SceneObject? ignore, ref float best, ref KitHit hit)
    {
        // his sphere where he stood when the grid was laid, with the slack for his moving since
        var at = centres[b] - origin;
        float r = radii[b] + margin, along = Vector3.Dot(at, direction);
        if (along < -r || along > MathF.Min(best, range) + r || (at - direction * along).LengthSquared() > r * r) return false;
        var root = roots[b];
        bool partsMayBeIgnored = false;
        if (ignore != null)
        {
            if (IsUnder(root, ignore)) return false;
            partsMayBeIgnored = IsUnder(ignore, root);
        }
        bool any = false;
        for (int i = partStarts[b]; i < partStarts[b + 1]; i++)
        {
            var loc = parts[i];
            if (loc.box == null || Fallen(loc)) continue;
            if (partsMayBeIgnored && IsUnder(loc.Owner, ignore!)) continue;
            // a sphere round the part first: a ray through a soldier misses most of his parts
            var world = loc.Owner.WorldMatrix;
            var partAt = world.Translation - origin;
            float partAlong = Vector3.Dot(partAt, direction), reach = (loc.box.Offset.Length() + loc.box.Size.Length() * 0.5f) * MaxScale(world) + 0.05f;
            if (partAlong < -reach || partAlong > MathF.Min(best, range) + reach || (partAt - direction * partAlong).LengthSquared() > reach * reach) continue;
            if (!KitPhysics.RayObjectBox(origin, direction, loc.Owner, loc.box.Offset, loc.box.Size / 2, MathF.Min(best, range), out float t, out var n)) continue;
            best = t;
            any = true;
            hit = new KitHit { Object = loc.Owner, Point = origin + direction * t, Normal = n, Distance = t };
        }
        return any;
    }

    // Narrows [tStart, tEnd] to where the ray lies between lo and hi on one axis; false when it never does.
    private static bool Clip(float o, float d, float lo, float hi, ref float tStart, ref float tEnd)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        tStart = MathF.Max(tStart, a);
        tEnd = MathF.Min(tEnd, b);
        return tStart <= tEnd;
    }

    private static float Boundary(float o, float d, float at) => MathF.Abs(d) > 1e-9f ? (at - o) / d : float.PositiveInfinity;

    // Sorts the hit locations by soldier and measures each soldier's body round its root, as posed now.
    private void Group()
    {
        groupedVersion = version;
        bodyIndex.Clear();
        bodies = 0;
        int n = locations.Count;
        if (parts.Length < n) { parts = new HitLocation[n * 2]; bodyOfPart = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var loc = locations[i];
            var root = (loc.receiver ?? loc.Owner.GetComponentInParent<NpcDamageReceiver>())?.Owner ?? loc.Owner;
            if (!bodyIndex.TryGetValue(root, out int b))
            {
                b = bodies++;
                bodyIndex[root] = b;
                GrowBodies(bodies);
                roots[b] = root;
                counts[b] = 0;
            }
            bodyOfPart[i] = b;
            counts[b]++;
        }
        partStarts[0] = 0;
        for (int b = 0; b < bodies; b++) { partStarts[b + 1] = partStarts[b] + counts[b]; counts[b] = partStarts[b]; }
        for (int i = 0; i < n; i++) parts[counts[bodyOfPart[i]]++] = locations[i];
        for (int b = 0; b < bodies; b++) Measure(b);
        Array.Clear(parts, n, parts.Length - n);
        Array.Clear(roots, bodies, roots.Length - bodies);
    }

    private void Measure(int b)
    {
        var root = roots[b];
        if (!Matrix4x4.Invert(root.WorldMatrix, out var toRoot)) toRoot = Matrix4x4.Identity;
        float rootScale = MaxScale(root.WorldMatrix);
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = partStarts[b]; i < partStarts[b + 1]; i++)
        {
            if (Fallen(parts[i])) continue;
            var (c, h) = PartSphere(parts[i], toRoot, rootScale);
            lo = Vector3.Min(lo, c - new Vector3(h));
            hi = Vector3.Max(hi, c + new Vector3(h));
        }
        // a soldier fallen into his ragdoll has no box left to hit; his parts fly where the physics world has them
        var mid = lo.X <= hi.X ? (lo + hi) / 2 : Vector3.Zero;
        float reach = 0;
        for (int i = partStarts[b]; i < partStarts[b + 1]; i++)
        {
            if (Fallen(parts[i])) continue;
            var (c, h) = PartSphere(parts[i], toRoot, rootScale);
            reach = MathF.Max(reach, Vector3.Distance(c, mid) + h);
        }
        localCentres[b] = mid;
        reaches[b] = reach + PoseMargin;
    }

    private static bool Fallen(HitLocation loc) => loc.physicsBox != null && loc.physicsBox.Enabled;

    // A part's box as a sphere in its soldier's root space.
    private static (Vector3 Centre, float Reach) PartSphere(HitLocation loc, Matrix4x4 toRoot, float rootScale)
    {
        var world = loc.Owner.WorldMatrix;
        var offset = loc.box?.Offset ?? Vector3.Zero;
        var size = loc.box?.Size ?? Vector3.Zero;
        var c = Vector3.Transform(Vector3.Transform(offset, world), toRoot);
        return (c, size.Length() * 0.5f * MaxScale(world) / MathF.Max(rootScale, 1e-6f));
    }

    // Places every soldier's sphere as he stands now and sorts the soldiers into the cells it reaches.
    private void Lay(GameClock clock)
    {
        laidFrame = clock.FrameCount;
        laidClock = clock;
        if (bodies == 0) return;
        // the frame's own length, not a physics step's, which is what the delta reads if a step lays the grid
        margin = MathF.Max(MinMoveMargin, MoveSpeed * clock.UnscaledDeltaTime * MathF.Max(1f, clock.TimeScale));
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (int b = 0; b < bodies; b++)
        {
            var m = roots[b].WorldMatrix;
            centres[b] = Vector3.Transform(localCentres[b], m);
            radii[b] = reaches[b] * MaxScale(m);
            float r = radii[b] + margin;
            x0 = MathF.Min(x0, centres[b].X - r); x1 = MathF.Max(x1, centres[b].X + r);
            z0 = MathF.Min(z0, centres[b].Z - r); z1 = MathF.Max(z1, centres[b].Z + r);
        }
        cell = CellSize;
        columns = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cell));
        rows = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cell));
        while ((long)columns * rows > MaxCells)
        {
            cell *= 2;
            columns = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / cell));
            rows = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cell));
        }
        minX = x0; minZ = z0;
        int cells = columns * rows;
        if (cellStarts.Length < cells + 1) cellStarts = new int[(cells + 1) * 2];
        if (cellFill.Length < cells) cellFill = new int[cells * 2];
        Array.Clear(cellStarts, 0, cells + 1);
        // count, then fill: each soldier goes into every cell his sphere (with the slack) reaches
        for (int pass = 0; pass < 2; pass++)
        {
            for (int b = 0; b < bodies; b++)
            {
                float r = radii[b] + margin;
                int cx0 = Cell(centres[b].X - r, minX, columns), cx1 = Cell(centres[b].X + r, minX, columns);
                int cz0 = Cell(centres[b].Z - r, minZ, rows), cz1 = Cell(centres[b].Z + r, minZ, rows);
                for (int z = cz0; z <= cz1; z++)
                    for (int x = cx0; x <= cx1; x++)
                    {
                        int c = x + z * columns;
                        if (pass == 0) cellStarts[c + 1]++;
                        else cellBodies[cellFill[c]++] = b;
                    }
            }
            if (pass == 1) break;
            for (int c = 0; c < cells; c++) cellStarts[c + 1] += cellStarts[c];
            if (cellBodies.Length < cellStarts[cells]) cellBodies = new int[cellStarts[cells] * 2];
            Array.Copy(cellStarts, cellFill, cells);
        }
    }

    private int Cell(float v, float min, int count) => Math.Clamp((int)MathF.Floor((v - min) / cell), 0, count - 1);

    private void GrowBodies(int n)
    {
        if (roots.Length >= n) return;
        int size = roots.Length * 2;
        Array.Resize(ref roots, size);
        Array.Resize(ref localCentres, size);
        Array.Resize(ref centres, size);
        Array.Resize(ref reaches, size);
        Array.Resize(ref radii, size);
        Array.Resize(ref stamps, size);
        Array.Resize(ref counts, size);
        Array.Resize(ref partStarts, size + 1);
    }

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(MathF.Max(
            m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
            m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
