/*
 * Checks how MeshBatch gathers small meshes into shared vertex and index arrays, already moved
 * into world space and tinted. Source builds a raylib Mesh by hand in unmanaged memory; the tests
 * Add it to a batch and read the result back through Position, Normal, Colour and Index. The
 * garbage collector does not own that memory, so every mesh from Source is released with Free in a
 * finally block, while the batch is disposed by its using.
 */
using System.Numerics;
using DustCommando.App.Rendering;
using Raylib_cs;

namespace DustCommando.App.Tests.Rendering;

public unsafe class MeshBatchTests
{
    /// <summary>A mesh in raylib's memory: the triangles' corners, one normal and one colour for every vertex.</summary>
    private static Mesh Source(Vector3[] corners, int[] triangles, Vector3 normal, Raylib_cs.Color colour, bool indexed = true)
    {
        var m = new Mesh { VertexCount = corners.Length, TriangleCount = triangles.Length / 3 };
        // New counts elements, not bytes: three floats per vertex for positions and normals, four
        // bytes for colours. The memory comes from raylib's allocator, so it has to go back
        // through MemFree.
        m.Vertices = Raylib.New<float>((uint)(corners.Length * 3));
        m.Normals = Raylib.New<float>((uint)(corners.Length * 3));
        m.Colors = Raylib.New<byte>((uint)(corners.Length * 4));
        for (int i = 0; i < corners.Length; i++)
        {
            m.Vertices[i * 3] = corners[i].X; m.Vertices[i * 3 + 1] = corners[i].Y; m.Vertices[i * 3 + 2] = corners[i].Z;
            m.Normals[i * 3] = normal.X; m.Normals[i * 3 + 1] = normal.Y; m.Normals[i * 3 + 2] = normal.Z;
            m.Colors[i * 4] = colour.R; m.Colors[i * 4 + 1] = colour.G; m.Colors[i * 4 + 2] = colour.B; m.Colors[i * 4 + 3] = colour.A;
        }
        // When skipped, Indices stays null, which is how Free tells there is nothing to release.
        // Indices are 16 bits wide, so a corner number above 65535 would wrap.
        if (indexed)
        {
            m.Indices = Raylib.New<ushort>((uint)triangles.Length);
            for (int i = 0; i < triangles.Length; i++) m.Indices[i] = (ushort)triangles[i];
        }
        return m;
    }

    /// <summary>
    /// The struct is a copy, so the caller's mesh keeps its old pointers and must not be used
    /// afterwards.
    /// </summary>
    private static void Free(Mesh m)
    {
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        if (m.Indices != null) Raylib.MemFree(m.Indices);
    }

    [Fact]
    public void Gathered_meshes_land_in_world_space_lit_as_their_own_draw_would_light_them()
    {
        // a slanted face (the plane x + y = 1): under a stretch along x its normal must turn to stay square to it
        var face = Source([new(1, 0, 0), new(0, 1, 0), new(0, 1, 1)], [0, 1, 2], Vector3.Normalize(new Vector3(1, 1, 0)), new(200, 100, 50, 255));
        // System.Numerics applies the left matrix first: stretch, then turn, then move. The uneven
        // stretch is what makes the normal hard, as a turn or a move alone would keep it square.
        var world = Matrix4x4.CreateScale(3, 1, 1) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 2, -4);
        using var batch = new MeshBatch();
        try
        {
            batch.Add(face, world, new Raylib_cs.Color(128, 255, 0, 255));
            batch.Add(face, Matrix4x4.Identity, new Raylib_cs.Color(255, 255, 255, 255));
            Assert.Equal(2, batch.Count);
            Assert.Equal(6, batch.VertexCount);
            Assert.Equal(6, batch.IndexCount);
            for (int i = 0; i < 3; i++)
            {
                var expected = Vector3.Transform(new Vector3(face.Vertices[i * 3], face.Vertices[i * 3 + 1], face.Vertices[i * 3 + 2]), world);
                Assert.True(Vector3.Distance(expected, batch.Position(i)) < 1e-4f, $"corner {i}: {batch.Position(i)} for {expected}");
            }
            // the normal stays a unit vector square to both edges of the moved face
            var n = batch.Normal(0);
            // Stretching x by 3 turns the plane into x/3 + y = 1, whose normal points along (1, 3,
            // 0). Moving the normal like a position would give (3, 1, 0) instead, and its dot
            // product with the stretched edge (-3, 1, 0) is -8, not 0.
            Assert.Equal(1, n.Length(), 4);
            Assert.Equal(0, Vector3.Dot(n, batch.Position(1) - batch.Position(0)), 4);
            Assert.Equal(0, Vector3.Dot(n, batch.Position(2) - batch.Position(0)), 4);
            // the renderer's colour is multiplied in, channel by channel
            Assert.Equal(new Raylib_cs.Color(100, 100, 0, 255), batch.Colour(0));
            // Vertex 3 is the first of the second mesh, whose white tint changes nothing. For
            // vertex 0 above, red is 200 * 128 / 255 = 100.4, stored as 100, and blue is 50 * 0 =
            // 0.
            Assert.Equal(new Raylib_cs.Color(200, 100, 50, 255), batch.Colour(3));
            // the second mesh's triangle points at its own vertices
            Assert.Equal([0, 1, 2, 3, 4, 5], Enumerable.Range(0, 6).Select(batch.Index));
            batch.Clear();
            Assert.Equal(0, batch.VertexCount);
        }
        finally { Free(face); }
    }

    [Theory]
    [InlineData(24, true, true)]                             // a soldier's box
    [InlineData(MeshBatch.SmallMesh, true, true)]
    [InlineData(MeshBatch.SmallMesh + 1, true, false)]       // a building block is worth its own call
    [InlineData(24, false, false)]                           // drawn unindexed: not gathered
    public void Only_small_indexed_meshes_are_gathered(int vertices, bool indexed, bool taken)
    {
        // The vertex count varies but there is one triangle throughout, so the limit being tested
        // is on vertices. SmallMesh itself is still taken, one more is not.
        var corners = Enumerable.Range(0, vertices).Select(i => new Vector3(i, 0, 0)).ToArray();
        var m = Source(corners, [0, 1, 2], Vector3.UnitY, new(255, 255, 255, 255), indexed);
        try { Assert.Equal(taken, MeshBatch.Takes(m)); }
        finally { Free(m); }
    }

    [Fact]
    public void A_batch_grows_past_its_first_arrays_and_says_when_the_next_mesh_would_not_fit()
    {
        var corners = Enumerable.Range(0, 1000).Select(i => new Vector3(i, 0, 0)).ToArray();
        // The triangles use the first and last corners, so an index that was not shifted by the
        // vertices already in the batch would show.
        var m = Source(corners, [0, 1, 2, 997, 998, 999], Vector3.UnitY, new(255, 255, 255, 255));
        using var batch = new MeshBatch();
        try
        {
            int added = 0;
            // Fits is asked before every Add, and the loop ends only when it says no.
            while (batch.Fits(m))
            {
                // Each copy is raised by its own number, so a vertex's y tells which copy it came
                // from.
                batch.Add(m, Matrix4x4.CreateTranslation(0, added, 0), new(255, 255, 255, 255));
                added++;
            }
            // Whole-number division: only complete meshes count, and the remainder stays unused.
            Assert.Equal(MeshBatch.MaxVertices / 1000, added);
            // what was gathered first survived every growth
            Assert.Equal(new Vector3(999, 0, 0), batch.Position(999));
            Assert.Equal(new Vector3(5, added - 1, 0), batch.Position((added - 1) * 1000 + 5));
            // The last index is corner 999 of the last copy, shifted by the 1000 vertices of each
            // copy before it.
            Assert.Equal((added - 1) * 1000 + 999, batch.Index(batch.IndexCount - 1));
        }
        finally { Free(m); }
    }
}
