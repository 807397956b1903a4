using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace DustCommando.App.Rendering;

/// <summary>
/// Small opaque meshes gathered into one mesh in world space, drawn with one call. A soldier is a dozen
/// boxes: drawn one by one, ten soldiers were 140 draw calls, and under a software renderer every call
/// costs the game's own thread its uniforms, state checks and vertex set-up, far more than the few
/// thousand vertices moved here on the CPU. What the batch draws is what the meshes would have drawn:
/// the same triangles, normals and colours (the renderer's colour multiplied into the vertex colours).
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Meshes of at most this many vertices are gathered; bigger ones are worth their own call.</summary>
    public const int SmallMesh = 1024;
    /// <summary>The batch indexes with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>The gathered meshes on the CPU (arrays only); <see cref="gpu"/> is its buffers on the GPU, made when first drawn.</summary>
    private Mesh mesh;
    private Mesh gpu;
    private int vertexCapacity, indexCapacity;
    /// <summary>Bumped whenever the arrays grow; the GPU buffers are made again for a new generation.</summary>
    private int generation, gpuGeneration = -1;
    private int vertices, indices;

    /// <summary>What is gathered so far, on the CPU: world-space positions, unit normals, colours and indices into them.</summary>
    public int VertexCount => vertices;
    public int IndexCount => indices;
    public Vector3 Position(int i) => new(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
    public Vector3 Normal(int i) => new(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
    public RColor Colour(int i) => new(mesh.Colors[i * 4], mesh.Colors[i * 4 + 1], mesh.Colors[i * 4 + 2], mesh.Colors[i * 4 + 3]);
    public int Index(int i) => mesh.Indices[i];

    /// <summary>Meshes gathered since the last <see cref="Draw"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Whether <paramref name="source"/> is small and indexed, and so gathered rather than drawn alone.</summary>
    public static bool Takes(in Mesh source) =>
        source.VertexCount <= SmallMesh && source.Indices != null && source.Vertices != null && source.Normals != null && source.Colors != null;

    /// <summary>Whether <paramref name="source"/> still fits before the batch must be drawn.</summary>
    public bool Fits(in Mesh source) => vertices + source.VertexCount <= MaxVertices;

    /// <summary>Adds <paramref name="source"/> at <paramref name="world"/> (the engine's row-vector convention) in <paramref name="colour"/>.</summary>
    public void Add(in Mesh source, in Matrix4x4 world, RColor colour)
    {
        int n = source.VertexCount, k = source.TriangleCount * 3;
        Reserve(vertices + n, indices + k);
        // normals go through the inverse transpose, as the shader's normal matrix takes them
        if (!Matrix4x4.Invert(world, out var inverse)) inverse = Matrix4x4.Identity;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        float* dstV = mesh.Vertices + vertices * 3, dstN = mesh.Normals + vertices * 3;
        byte* dstC = mesh.Colors + vertices * 4;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(new Vector3(source.Vertices[i * 3], source.Vertices[i * 3 + 1], source.Vertices[i * 3 + 2]), world);
            var q = Vector3.TransformNormal(new Vector3(source.Normals[i * 3], source.Normals[i * 3 + 1], source.Normals[i * 3 + 2]), normalMatrix);
            float len = q.Length();
            if (len > 1e-12f) q /= len;
            dstV[i * 3] = p.X; dstV[i * 3 + 1] = p.Y; dstV[i * 3 + 2] = p.Z;
            dstN[i * 3] = q.X; dstN[i * 3 + 1] = q.Y; dstN[i * 3 + 2] = q.Z;
            dstC[i * 4] = Multiply(source.Colors[i * 4], colour.R);
            dstC[i * 4 + 1] = Multiply(source.Colors[i * 4 + 1], colour.G);
            dstC[i * 4 + 2] = Multiply(source.Colors[i * 4 + 2], colour.B);
            dstC[i * 4 + 3] = Multiply(source.Colors[i * 4 + 3], colour.A);
        }
        ushort* dstI = mesh.Indices + indices;
        for (int i = 0; i < k; i++) dstI[i] = (ushort)(source.Indices[i] + vertices);
        vertices += n;
        indices += k;
        Count++;
    }

    /// <summary>The product of two 8-bit colour channels, rounded.</summary>
    public static byte Multiply(byte a, byte b) => (byte)((a * b + 127) / 255);

    /// <summary>Draws what was gathered with <paramref name="material"/> (whose colour should be white) and starts over.</summary>
    public void Draw(Material material)
    {
        if (Count == 0) return;
        if (gpu.VaoId == 0 || gpuGeneration != generation)
        {
            ReleaseGpu();
            // the GPU buffers are as large as the arrays; the arrays stay this batch's own
            gpu = mesh;
            Raylib.UploadMesh(ref gpu, true);
            gpuGeneration = generation;
        }
        Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexVertices, mesh.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexNormals, mesh.Normals, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexColors, mesh.Colors, vertices * 4, 0);
        Raylib.UpdateMeshBuffer(gpu, Mesh.VboIdIndexIndices, mesh.Indices, indices * sizeof(ushort), 0);
        var drawn = gpu;
        drawn.VertexCount = vertices;
        drawn.TriangleCount = indices / 3;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        vertices = indices = 0;
        Count = 0;
    }

    /// <summary>Lets go of what was gathered without drawing it.</summary>
    public void Clear()
    {
        vertices = indices = 0;
        Count = 0;
    }

    /// <summary>Unloads the GPU buffers, leaving the arrays (which the GPU mesh shares) alone.</summary>
    private void ReleaseGpu()
    {
        if (gpu.VaoId == 0) return;
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.Colors = null;
        gpu.Indices = null;
        Raylib.UnloadMesh(gpu);
        gpu = default;
        gpuGeneration = -1;
    }

    /// <summary>Grows the arrays to hold at least the given counts; what was gathered is kept.</summary>
    private void Reserve(int needVertices, int needIndices)
    {
        if (needVertices <= vertexCapacity && needIndices <= indexCapacity) return;
        int vc = Math.Min(MaxVertices, Math.Max(needVertices, Math.Max(4096, vertexCapacity * 2)));
        int ic = Math.Max(needIndices, Math.Max(8192, indexCapacity * 2));
        var grown = new Mesh { VertexCount = vc, TriangleCount = ic / 3 };
        grown.Vertices = Raylib.New<float>((uint)(vc * 3));
        grown.Normals = Raylib.New<float>((uint)(vc * 3));
        grown.Colors = Raylib.New<byte>((uint)(vc * 4));
        grown.Indices = Raylib.New<ushort>((uint)(grown.TriangleCount * 3));
        if (mesh.Vertices != null)
        {
            Buffer.MemoryCopy(mesh.Vertices, grown.Vertices, (long)vc * 3 * sizeof(float), (long)vertices * 3 * sizeof(float));
            Buffer.MemoryCopy(mesh.Normals, grown.Normals, (long)vc * 3 * sizeof(float), (long)vertices * 3 * sizeof(float));
            Buffer.MemoryCopy(mesh.Colors, grown.Colors, (long)vc * 4, (long)vertices * 4);
            Buffer.MemoryCopy(mesh.Indices, grown.Indices, (long)grown.TriangleCount * 3 * sizeof(ushort), (long)indices * sizeof(ushort));
            FreeArrays();
        }
        mesh = grown;
        generation++;
        vertexCapacity = vc;
        indexCapacity = grown.TriangleCount * 3;
    }

    private void FreeArrays()
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        Raylib.MemFree(mesh.Indices);
        mesh = default;
    }

    public void Dispose()
    {
        ReleaseGpu();
        if (mesh.Vertices != null) FreeArrays();
        vertexCapacity = indexCapacity = 0;
        Clear();
    }
}
