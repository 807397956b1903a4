using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>
/// Builds one flat-shaded mesh from many coloured primitives (boxes, cylinders, wedges, ground grids),
/// so a weapon, a building block or a whole row of cover is drawn as a single mesh instead of dozens.
/// Triangles wind so that cross(b − a, c − a) points out of the surface.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>An axis-aligned box (before <paramref name="rotation"/>) centred on <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null) => Box(center, size, color, rotation, BoxFaces.None);

    /// <summary>
    /// A box as above without the faces in <paramref name="left"/>: faces nobody can see (inside
    /// another box, under the ground) would only cost the renderer their vertices.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation, BoxFaces left)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size / 2;
        // +X, -X, +Y, -Y, +Z, -Z faces: normal, and two axes spanning the face
        if ((left & BoxFaces.PlusX) == 0) Face(center, q, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), color);
        if ((left & BoxFaces.MinusX) == 0) Face(center, q, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), color);
        if ((left & BoxFaces.PlusY) == 0) Face(center, q, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), color);
        if ((left & BoxFaces.MinusY) == 0) Face(center, q, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), color);
        if ((left & BoxFaces.PlusZ) == 0) Face(center, q, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), color);
        if ((left & BoxFaces.MinusZ) == 0) Face(center, q, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), color);
        return this;
    }

    // One quad: centre + n is the face centre; u and v span it with cross(u, v) along n.
    private void Face(Vector3 c, Quaternion q, Vector3 n, Vector3 u, Vector3 v, Color color)
    {
        var nn = Vector3.Normalize(Vector3.Transform(n, q));
        var fc = c + Vector3.Transform(n, q);
        var uu = Vector3.Transform(u, q);
        var vv = Vector3.Transform(v, q);
        Quad(fc - uu - vv, fc + uu - vv, fc + uu + vv, fc - uu + vv, nn, color);
    }

    /// <summary>A quad a, b, c, d (in order round the face) with one normal; flipped when it faces away from it.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c); positions.Add(d);
        for (int k = 0; k < 4; k++) { normals.Add(normal); colors.Add(color); }
        bool along = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0;
        if (along) { indices.Add(i); indices.Add(i + 1); indices.Add(i + 2); indices.Add(i); indices.Add(i + 2); indices.Add(i + 3); }
        else { indices.Add(i); indices.Add(i + 2); indices.Add(i + 1); indices.Add(i); indices.Add(i + 3); indices.Add(i + 2); }
        return this;
    }

    /// <summary>One triangle with a face normal.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return this;
        n = Vector3.Normalize(n);
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        for (int k = 0; k < 3; k++) { normals.Add(n); colors.Add(color); }
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A closed cylinder along the local Z axis (turned by <paramref name="rotation"/>), <paramref name="length"/> long.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float length, Color color, Quaternion? rotation = null, int segments = 10)
    {
        var q = rotation ?? Quaternion.Identity;
        var axis = Vector3.Transform(Vector3.UnitZ, q);
        var back = center - axis * (length / 2);
        var front = center + axis * (length / 2);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var r0 = Vector3.Transform(new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0), q) * radius;
            var r1 = Vector3.Transform(new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0), q) * radius;
            var mid = Vector3.Normalize(r0 + r1);
            Quad(back + r0, back + r1, front + r1, front + r0, mid, color);
            Triangle(front, front + r0, front + r1, color);
            Triangle(back, back + r1, back + r0, color);
        }
        return this;
    }

    /// <summary>A vertical cylinder standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Column(Vector3 baseCenter, float radius, float height, Color color, int segments = 10) =>
        Cylinder(baseCenter + new Vector3(0, height / 2, 0), radius, height, color, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), segments);

    /// <summary>A ramp: a box whose top slopes from full height at −Z to zero at +Z (roofs, sandbag tops, stairs).</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), q);
        var a = P(-h.X, -h.Y, -h.Z); var b = P(h.X, -h.Y, -h.Z); var c = P(h.X, -h.Y, h.Z); var d = P(-h.X, -h.Y, h.Z);
        var e = P(-h.X, h.Y, -h.Z); var f = P(h.X, h.Y, -h.Z);
        Quad(a, b, c, d, Vector3.Transform(-Vector3.UnitY, q), color);
        Quad(a, e, f, b, Vector3.Transform(-Vector3.UnitZ, q), color);
        var slope = Vector3.Normalize(Vector3.Cross(f - e, d - e));
        if (Vector3.Dot(slope, Vector3.Transform(Vector3.UnitY, q)) < 0) slope = -slope;
        Quad(e, d, c, f, slope, color);
        Triangle(a, d, e, color);
        Triangle(b, f, c, color);
        return this;
    }

    /// <summary>Adds every triangle of another builder, moved by <paramref name="offset"/>.</summary>
    public MeshBuilder Append(MeshBuilder other, Vector3 offset)
    {
        int baseIndex = positions.Count;
        foreach (var p in other.positions) positions.Add(p + offset);
        normals.AddRange(other.normals);
        colors.AddRange(other.colors);
        foreach (var i in other.indices) indices.Add(baseIndex + i);
        return this;
    }

    /// <summary>The mesh built so far.</summary>
    public MeshData ToMesh() => new()
    {
        Positions = positions.ToArray(),
        Normals = normals.ToArray(),
        Colors = colors.ToArray(),
        Indices = indices.ToArray(),
    };

    /// <summary>Low and high corners of everything built so far.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = positions[0]; var max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}

/// <summary>The faces of a box, by the axis and side their normal points along (before the box's turn).</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    PlusX = 1,
    MinusX = 2,
    PlusY = 4,
    MinusY = 8,
    PlusZ = 16,
    MinusZ = 32,
}
