using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>
/// A square grid of heights centred on the origin: the ground of a map. It answers the height at any
/// point (to stand props on it) and turns itself into a lit, vertex-coloured mesh.
/// </summary>
public sealed class HeightField
{
    private readonly float[] heights;

    /// <summary>Samples <paramref name="height"/> on a grid of <paramref name="cells"/>² cells covering <paramref name="size"/>² units.</summary>
    public HeightField(float size, int cells, Func<float, float, float> height)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), "a height field needs at least one cell");
        if (!(size > 0)) throw new ArgumentOutOfRangeException(nameof(size), "a height field needs a positive size");
        Size = size;
        Cells = cells;
        heights = new float[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                heights[z * (cells + 1) + x] = height(CoordOf(x), CoordOf(z));
    }

    public float Size { get; }
    public int Cells { get; }
    public float CellSize => Size / Cells;

    /// <summary>World coordinate of grid line <paramref name="i"/>.</summary>
    public float CoordOf(int i) => -Size / 2 + i * Size / Cells;

    /// <summary>The sampled height at grid point (x, z).</summary>
    public float Sample(int x, int z) => heights[Math.Clamp(z, 0, Cells) * (Cells + 1) + Math.Clamp(x, 0, Cells)];

    /// <summary>The ground height under a world point, interpolated over the triangle it falls in; the edge height outside.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x + Size / 2) / CellSize, 0, Cells), fz = Math.Clamp((z + Size / 2) / CellSize, 0, Cells);
        int ix = Math.Min((int)fx, Cells - 1), iz = Math.Min((int)fz, Cells - 1);
        float tx = fx - ix, tz = fz - iz;
        float h00 = Sample(ix, iz), h10 = Sample(ix + 1, iz), h01 = Sample(ix, iz + 1), h11 = Sample(ix + 1, iz + 1);
        // the mesh splits each cell along its (0,0)-(1,1) diagonal
        return tx >= tz
            ? h00 + (h10 - h00) * tx + (h11 - h10) * tz
            : h00 + (h11 - h01) * tx + (h01 - h00) * tz;
    }

    /// <summary>The mesh of the field, coloured per vertex by <paramref name="colour"/>(x, height, z, slope 0..1).</summary>
    public MeshData ToMesh(Func<float, float, float, float, Color> colour)
    {
        int n = Cells + 1;
        var positions = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                positions[z * n + x] = new Vector3(CoordOf(x), Sample(x, z), CoordOf(z));
        var indices = new int[Cells * Cells * 6];
        int k = 0;
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // corners in the order that makes the face normal point up (engine rule: cross(b−a, c−a))
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
                indices[k++] = a; indices[k++] = d; indices[k++] = b;
            }
        var mesh = new MeshData { Positions = positions, Indices = indices };
        mesh.ComputeNormals();
        var colours = new Color[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float slope = 1 - MathX.Clamp01(mesh.Normals[i].Y);
            colours[i] = colour(p.X, p.Y, p.Z, slope);
        }
        mesh.Colors = colours;
        return mesh;
    }
}
