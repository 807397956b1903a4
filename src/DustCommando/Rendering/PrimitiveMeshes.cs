using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.App.Rendering;

/// <summary>
/// The built-in shapes as triangle meshes, centred on the origin: a 1×1×1 cube, a sphere of diameter 1,
/// a cylinder and a cone 1 tall and 1 across, a capsule 1 tall and 0.5 across, a 1×1 plane on XZ facing
/// +Y. Triangles follow the engine's rule: the cross product of (b − a) and (c − a) points out of the shape.
/// </summary>
public static class PrimitiveMeshes
{
    public const int Segments = 24;
    public const int SphereRings = 14;

    public static MeshData Build(MeshShape shape) => shape switch
    {
        MeshShape.Cube => Cube(),
        MeshShape.Sphere => Sphere(SphereRings, Segments),
        MeshShape.Cylinder => Cylinder(Segments),
        MeshShape.Capsule => Capsule(SphereRings, Segments),
        MeshShape.Plane => Plane(),
        MeshShape.Cone => Cone(Segments),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), $"{shape} is not a built-in shape"),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<int> I = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            P.Add(p);
            N.Add(n);
            return P.Count - 1;
        }

        /// <summary>Adds a triangle turned so it faces along its corners' normals; slivers are skipped.</summary>
        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(cross, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            I.Add(a); I.Add(b); I.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public MeshData Done() => new() { Positions = P.ToArray(), Normals = N.ToArray(), Indices = I.ToArray() };
    }

    public static MeshData Cube()
    {
        var b = new Builder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int q0 = b.Vertex(c - u * 0.5f - v * 0.5f, n);
            int q1 = b.Vertex(c + u * 0.5f - v * 0.5f, n);
            int q2 = b.Vertex(c + u * 0.5f + v * 0.5f, n);
            int q3 = b.Vertex(c - u * 0.5f + v * 0.5f, n);
            b.Quad(q0, q1, q2, q3);
        }
        return b.Done();
    }

    public static MeshData Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int a = b.Vertex(new(-0.5f, 0, -0.5f), n), c = b.Vertex(new(0.5f, 0, -0.5f), n);
        int d = b.Vertex(new(0.5f, 0, 0.5f), n), e = b.Vertex(new(-0.5f, 0, 0.5f), n);
        b.Quad(a, c, d, e);
        return b.Done();
    }

    public static MeshData Sphere(int rings, int segments) => RoundShape(rings, segments, 0.5f, 0f);

    /// <summary>A capsule: two hemispheres of radius 0.25 joined by a band, 1 tall in all.</summary>
    public static MeshData Capsule(int rings, int segments) => RoundShape(rings % 2 == 0 ? rings : rings + 1, segments, 0.25f, 0.5f);

    /// <summary>A sphere of <paramref name="radius"/> whose upper half is raised and lower half lowered by half of <paramref name="stretch"/>.</summary>
    private static MeshData RoundShape(int rings, int segments, float radius, float stretch)
    {
        var b = new Builder();
        var grid = new int[rings + 2, segments + 1];
        int row = 0;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            // a capsule doubles the equator ring so the band between the halves gets its own quads
            int copies = stretch > 0 && i == rings / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++, row++)
            {
                float lift = stretch <= 0 ? 0 : (i < rings / 2 || (i == rings / 2 && copy == 0) ? stretch / 2 : -stretch / 2);
                for (int j = 0; j <= segments; j++)
                {
                    float phi = MathF.Tau * j / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    grid[row, j] = b.Vertex(n * radius + new Vector3(0, lift, 0), n);
                }
            }
        }
        for (int r = 0; r + 1 < row; r++)
            for (int j = 0; j < segments; j++)
                b.Quad(grid[r, j], grid[r, j + 1], grid[r + 1, j + 1], grid[r + 1, j]);
        return b.Done();
    }

    public static MeshData Cylinder(int segments) => Lathe(segments, 0.5f, 0.5f);

    public static MeshData Cone(int segments) => Lathe(segments, 0.5f, 0f);

    /// <summary>A solid of revolution 1 tall, from a bottom radius to a top radius, with caps.</summary>
    private static MeshData Lathe(int segments, float bottom, float top)
    {
        var b = new Builder();
        const float h = 1f;
        // side normals lean up by the slope of the wall
        float slope = (bottom - top) / h;
        for (int j = 0; j < segments; j++)
        {
            float p0 = MathF.Tau * j / segments, p1 = MathF.Tau * (j + 1) / segments;
            var d0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var d1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int a = b.Vertex(d0 * bottom + new Vector3(0, -h / 2, 0), n0);
            int c = b.Vertex(d1 * bottom + new Vector3(0, -h / 2, 0), n1);
            if (top > 0)
            {
                int d = b.Vertex(d1 * top + new Vector3(0, h / 2, 0), n1);
                int e = b.Vertex(d0 * top + new Vector3(0, h / 2, 0), n0);
                b.Quad(a, c, d, e);
            }
            else
            {
                var mid = Vector3.Normalize(Vector3.Normalize(d0 + d1) + new Vector3(0, slope, 0));
                int apex = b.Vertex(new Vector3(0, h / 2, 0), mid);
                b.Triangle(a, c, apex);
            }
        }
        Cap(b, segments, bottom, -h / 2, -Vector3.UnitY);
        if (top > 0) Cap(b, segments, top, h / 2, Vector3.UnitY);
        return b.Done();
    }

    private static void Cap(Builder b, int segments, float radius, float y, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        var ring = new int[segments + 1];
        for (int j = 0; j <= segments; j++)
        {
            float p = MathF.Tau * j / segments;
            ring[j] = b.Vertex(new Vector3(MathF.Cos(p) * radius, y, MathF.Sin(p) * radius), n);
        }
        for (int j = 0; j < segments; j++) b.Triangle(centre, ring[j], ring[j + 1]);
    }
}
