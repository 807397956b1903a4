using System.Numerics;

namespace DustCommando.Platform.Kit;

/// <summary>
/// A walk grid over a square of the world (x and z): each cell is free or blocked, blocked cells being
/// the footprints of solid boxes grown by a soldier's radius. Paths are found with A* over the eight
/// neighbours (never cutting a blocked corner) and then pulled straight wherever the grid allows, so a
/// soldier walks around walls and buildings in a few long legs. All search memory is made once with the
/// grid: a query allocates nothing.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Most cells one query may open before it gives up (the goal is taken as unreachable).</summary>
    public const int DefaultMaxExpansions = 40000;

    private const float Diagonal = 1.41421356f;

    public readonly float MinX, MinZ, Cell;
    public readonly int Width, Depth;
    private readonly bool[] blocked;

    // search memory, reused by every query: a generation stamp marks what this query touched
    private readonly float[] cost, score;
    private readonly int[] parent, seen, closed, heap, heapAt;
    private int generation, heapCount;

    /// <summary>Paths asked for and cells opened so far (the benchmark reads them).</summary>
    public int Queries { get; private set; }
    public long Expansions { get; private set; }

    public NavGrid(float minX, float minZ, float sizeX, float sizeZ, float cell)
    {
        if (cell <= 0 || sizeX <= 0 || sizeZ <= 0) throw new ArgumentOutOfRangeException(nameof(cell), "a walk grid needs a positive size and cell");
        MinX = minX;
        MinZ = minZ;
        Cell = cell;
        Width = Math.Max(1, (int)MathF.Ceiling(sizeX / cell));
        Depth = Math.Max(1, (int)MathF.Ceiling(sizeZ / cell));
        int n = Width * Depth;
        blocked = new bool[n];
        cost = new float[n];
        score = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heap = new int[n];
        heapAt = new int[n];
    }

    public int CellCount => Width * Depth;
    public int BlockedCount { get { int c = 0; foreach (var b in blocked) if (b) c++; return c; } }

    /// <summary>
    /// Blocks every cell whose centre lies inside the box's footprint grown by <paramref name="grow"/> and by a
    /// third of a cell more, so a body never ends up overlapping a box because its cell's centre was outside.
    /// </summary>
    public void BlockBox(Vector3 center, Vector2 halfSize, float yawDegrees, float grow)
    {
        float yaw = yawDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        grow += Cell * 0.35f;
        float hx = halfSize.X + grow, hz = halfSize.Y + grow;
        // the footprint's world bounds, then an exact test per cell centre in the box's own axes
        float ex = MathF.Abs(c) * hx + MathF.Abs(s) * hz, ez = MathF.Abs(s) * hx + MathF.Abs(c) * hz;
        int x0 = Math.Max(0, CellX(center.X - ex)), x1 = Math.Min(Width - 1, CellX(center.X + ex));
        int z0 = Math.Max(0, CellZ(center.Z - ez)), z1 = Math.Min(Depth - 1, CellZ(center.Z + ez));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = MinX + (x + 0.5f) * Cell - center.X, dz = MinZ + (z + 0.5f) * Cell - center.Z;
                // rotate into the box's axes (yaw turns +z towards +x)
                float lx = c * dx - s * dz, lz = s * dx + c * dz;
                if (MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz) blocked[z * Width + x] = true;
            }
    }

    /// <summary>Blocks or frees one cell (tests and hand-made grids).</summary>
    public void SetBlocked(int x, int z, bool value) => blocked[z * Width + x] = value;

    public bool Inside(Vector3 p) => p.X >= MinX && p.Z >= MinZ && p.X < MinX + Width * Cell && p.Z < MinZ + Depth * Cell;

    /// <summary>True when <paramref name="p"/> is on the grid and its cell is free.</summary>
    public bool Walkable(Vector3 p) => Inside(p) && !blocked[Index(p)];

    /// <summary>True when a soldier can walk straight from <paramref name="a"/> to <paramref name="b"/> over free cells.</summary>
    public bool LineClear(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (Cell * 0.3f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = new Vector3(a.X + dx * t, 0, a.Z + dz * t);
            if (!Walkable(p)) return false;
        }
        return true;
    }

    /// <summary>The centre of the free cell nearest <paramref name="p"/> within <paramref name="maxRadius"/>, searched ring by ring.</summary>
    public bool NearestWalkable(Vector3 p, float maxRadius, out Vector3 found)
    {
        found = p;
        if (Walkable(p)) return true;
        int cx = CellX(p.X), cz = CellZ(p.Z);
        int rings = (int)MathF.Ceiling(maxRadius / Cell);
        for (int r = 1; r <= rings; r++)
        {
            float best = float.MaxValue;
            for (int z = cz - r; z <= cz + r; z++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Abs(x - cx) != r && Math.Abs(z - cz) != r) continue;
                    if (x < 0 || z < 0 || x >= Width || z >= Depth || blocked[z * Width + x]) continue;
                    var c = CellCenter(x, z, p.Y);
                    float d = Vector3.DistanceSquared(c, p);
                    if (d < best) { best = d; found = c; }
                }
            if (best < float.MaxValue) return true;
        }
        return false;
    }

    /// <summary>
    /// Finds a walkable path from <paramref name="from"/> to <paramref name="to"/> and writes its corners into
    /// <paramref name="path"/> (cleared first; the start is left out, the last point is the goal, moved onto
    /// the nearest free cell when it lies in a blocked one). False when no path is found within
    /// <paramref name="maxExpansions"/> opened cells; the path is then empty.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path, int maxExpansions = DefaultMaxExpansions)
    {
        path.Clear();
        Queries++;
        if (!NearestWalkable(from, 3f, out var start) || !NearestWalkable(to, 4f, out var goal)) return false;
        if (LineClear(start, goal)) { path.Add(goal); return true; }

        int s = Index(start), g = Index(goal);
        if (++generation == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); generation = 1; }
        heapCount = 0;
        Open(s, -1, 0, g);
        int opened = 0;
        bool reached = false;
        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == g) { reached = true; break; }
            closed[cur] = generation;
            if (++opened > maxExpansions) break;
            int x = cur % Width, z = cur / Width;
            float here = cost[cur];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                    int n = nz * Width + nx;
                    if (blocked[n] || closed[n] == generation) continue;
                    // a diagonal step needs both side cells free, so the path never clips a corner
                    if (dx != 0 && dz != 0 && (blocked[z * Width + nx] || blocked[nz * Width + x])) continue;
                    float step = dx != 0 && dz != 0 ? Diagonal : 1f;
                    float c = here + step;
                    if (seen[n] == generation && c >= cost[n]) continue;
                    Open(n, cur, c, g);
                }
        }
        Expansions += opened;
        if (!reached) return false;

        // the cells from goal back to start, then pulled straight: keep a corner only where the line from
        // the last kept point to the next cell is blocked
        int count = 0;
        for (int c = g; c != -1; c = parent[c]) heap[count++] = c;   // the heap's memory is free now
        var anchor = start;
        int i = count - 1;
        while (i > 0)
        {
            int far = i - 1;
            for (int j = i - 1; j >= 0; j--)
            {
                var p = j == 0 ? goal : CellCenter(heap[j] % Width, heap[j] / Width, goal.Y);
                if (LineClear(anchor, p)) far = j; else break;
            }
            var corner = far == 0 ? goal : CellCenter(heap[far] % Width, heap[far] / Width, goal.Y);
            path.Add(corner);
            anchor = corner;
            i = far;
        }
        if (path.Count == 0 || path[^1] != goal) path.Add(goal);
        return true;
    }

    public Vector3 CellCenter(int x, int z, float y) => new(MinX + (x + 0.5f) * Cell, y, MinZ + (z + 0.5f) * Cell);

    private int CellX(float x) => (int)MathF.Floor((x - MinX) / Cell);
    private int CellZ(float z) => (int)MathF.Floor((z - MinZ) / Cell);
    private int Index(Vector3 p) => Math.Clamp(CellZ(p.Z), 0, Depth - 1) * Width + Math.Clamp(CellX(p.X), 0, Width - 1);

    private float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % Width - b % Width), dz = Math.Abs(a / Width - b / Width);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    // ---- a binary heap of cell indices ordered by score ----

    private void Open(int n, int from, float c, int goal)
    {
        bool inHeap = seen[n] == generation;
        seen[n] = generation;
        parent[n] = from;
        cost[n] = c;
        score[n] = c + Heuristic(n, goal);
        if (!inHeap)
        {
            heap[heapCount] = n;
            heapAt[n] = heapCount;
            heapCount++;
        }
        Up(heapAt[n]);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapAt[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (score[heap[p]] <= score[heap[i]]) break;
            Swap(i, p);
            i = p;
        }
    }

    private void Down(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < heapCount && score[heap[l]] < score[heap[m]]) m = l;
            if (r < heapCount && score[heap[r]] < score[heap[m]]) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        heapAt[heap[a]] = a;
        heapAt[heap[b]] = b;
    }
}
