using System.Numerics;
using DustCommando.Engine;
using Raylib_cs;
using EColor = DustCommando.Engine.Color;

namespace DustCommando.App.Rendering;

/// <summary>
/// Meshes on the GPU: the built-in shapes made once, and code-made <see cref="MeshData"/> uploaded
/// once per id and version. Meshes nobody drew for a while are let go, so a scene change does not
/// keep the last scene's terrain in video memory.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>Frames a code-made mesh may go undrawn before it is unloaded.</summary>
    public const int EvictAfterFrames = 600;
    /// <summary>Raylib meshes index with 16 bits; bigger meshes are drawn unindexed.</summary>
    private const int MaxIndexedVertices = ushort.MaxValue + 1;

    private readonly Dictionary<MeshShape, Mesh> shapes = new();
    private readonly Dictionary<int, Entry> custom = new();
    private readonly List<int> stale = new();
    private long frame;

    private sealed class Entry
    {
        public Mesh Mesh;
        public int Version;
        public long LastUsed;
        public bool Valid;
    }

    /// <summary>Meshes uploaded so far (for the log and tests of the cache).</summary>
    public int Uploads { get; private set; }

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (id, e) in custom)
            if (frame - e.LastUsed > EvictAfterFrames) stale.Add(id);
        foreach (var id in stale)
        {
            if (custom[id].Valid) Raylib.UnloadMesh(custom[id].Mesh);
            custom.Remove(id);
        }
    }

    /// <summary>The GPU mesh of a built-in shape.</summary>
    public Mesh Shape(MeshShape shape)
    {
        if (!shapes.TryGetValue(shape, out var m))
        {
            m = Upload(PrimitiveMeshes.Build(shape));
            shapes[shape] = m;
        }
        return m;
    }

    /// <summary>The GPU mesh of code-made data, uploaded again only when its version changed; null for an empty mesh.</summary>
    public Mesh? Of(MeshData data)
    {
        if (!custom.TryGetValue(data.Id, out var e))
        {
            e = new Entry { Version = int.MinValue };
            custom[data.Id] = e;
        }
        e.LastUsed = frame;
        if (e.Version != data.Version)
        {
            if (e.Valid) Raylib.UnloadMesh(e.Mesh);
            e.Valid = data.Positions.Length >= 3 && data.Indices.Length >= 3;
            if (e.Valid) e.Mesh = Upload(data);
            e.Version = data.Version;
        }
        return e.Valid ? e.Mesh : null;
    }

    private Mesh Upload(MeshData data)
    {
        var positions = data.Positions;
        var normals = data.Normals.Length == positions.Length ? data.Normals : null;
        var colors = data.Colors is { } c && c.Length == positions.Length ? c : null;
        var indices = data.Indices;
        bool indexed = positions.Length <= MaxIndexedVertices;
        int vertexCount = indexed ? positions.Length : indices.Length - indices.Length % 3;
        int triangles = (indices.Length / 3);

        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = triangles };
        mesh.Vertices = Raylib.New<float>((uint)(vertexCount * 3));
        mesh.Normals = Raylib.New<float>((uint)(vertexCount * 3));
        mesh.Colors = Raylib.New<byte>((uint)(vertexCount * 4));
        for (int v = 0; v < vertexCount; v++)
        {
            int src = indexed ? v : indices[v];
            if ((uint)src >= (uint)positions.Length) src = 0; // a bad index draws a sliver, not a crash
            var p = positions[src];
            var n = normals?[src] ?? Vector3.UnitY;
            var col = colors?[src] ?? EColor.White;
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
            mesh.Colors[v * 4] = col.R8; mesh.Colors[v * 4 + 1] = col.G8; mesh.Colors[v * 4 + 2] = col.B8; mesh.Colors[v * 4 + 3] = col.A8;
        }
        if (indexed)
        {
            mesh.Indices = Raylib.New<ushort>((uint)(triangles * 3));
            for (int i = 0; i < triangles * 3; i++)
            {
                int idx = indices[i];
                mesh.Indices[i] = (ushort)((uint)idx < (uint)positions.Length ? idx : 0);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        Uploads++;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in shapes.Values) Raylib.UnloadMesh(m);
        foreach (var e in custom.Values) if (e.Valid) Raylib.UnloadMesh(e.Mesh);
        shapes.Clear();
        custom.Clear();
    }
}
