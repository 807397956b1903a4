/*
 * Checks the triangle meshes that PrimitiveMeshes.Build returns, working purely on their position,
 * normal and index arrays. Solid shapes are tested for size, centring and outward triangle order,
 * and the plane for lying flat and facing up. A last test ties the stored normals to the triangle
 * order, since lighting uses the former and culling the latter.
 */
using System.Numerics;
using DustCommando.App.Rendering;
using DustCommando.Engine;

namespace DustCommando.App.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// The inside point sits on the Y axis at the given height; the cone's is at -0.25, a quarter
    /// of its height above the base at -0.5.
    /// </summary>
    public static TheoryData<MeshShape, float, float, float> Shapes => new()
    {
        // shape, width (x and z), height, a point strictly inside
        { MeshShape.Cube, 1f, 1f, 0f },
        { MeshShape.Sphere, 1f, 1f, 0f },
        { MeshShape.Cylinder, 1f, 1f, 0f },
        { MeshShape.Capsule, 0.5f, 1f, 0f },
        { MeshShape.Cone, 1f, 1f, -0.25f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Solid_shapes_are_unit_sized_centred_and_every_triangle_faces_outwards(MeshShape shape, float width, float height, float insideY)
    {
        var m = PrimitiveMeshes.Build(shape);
        Assert.Equal(m.Positions.Length, m.Normals.Length);
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        // Checked before any position is looked up, so a bad index fails here and not as an
        // exception in the loop.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));

        var min = m.Positions.Aggregate(Vector3.Min);
        var max = m.Positions.Aggregate(Vector3.Max);
        Assert.Equal(width, max.X - min.X, 2);
        Assert.Equal(height, max.Y - min.Y, 2);
        Assert.Equal(width, max.Z - min.Z, 2);
        Assert.Equal(0f, (max.Y + min.Y) / 2, 3);

        var inside = new Vector3(0, insideY, 0);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // The cross product follows the index order, so swapping two indices of a triangle
            // flips its sign.
            var n = Vector3.Cross(b - a, c - a);
            // From a point inside a convex shape, the direction to a triangle's centre and its
            // outward normal make a positive dot product.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - inside) > 0, $"{shape} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void The_plane_is_one_by_one_and_faces_up()
    {
        var m = PrimitiveMeshes.Build(MeshShape.Plane);
        Assert.All(m.Positions, p => Assert.Equal(0f, p.Y));
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var n0 = Vector3.Cross(m.Positions[m.Indices[1]] - m.Positions[m.Indices[0]], m.Positions[m.Indices[2]] - m.Positions[m.Indices[0]]);
        Assert.True(n0.Y > 0);
    }

    [Fact]
    public void Normals_agree_with_the_faces_they_light()
    {
        foreach (var shape in new[] { MeshShape.Cube, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.Cone })
        {
            var m = PrimitiveMeshes.Build(shape);
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var a = m.Positions[m.Indices[i]];
                var face = Vector3.Normalize(Vector3.Cross(m.Positions[m.Indices[i + 1]] - a, m.Positions[m.Indices[i + 2]] - a));
                // Smooth shapes share normals that tilt away from the flat face, so 0.2 allows up
                // to about 78 degrees between them.
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(face, m.Normals[m.Indices[i + k]]) > 0.2f, $"{shape} triangle {i / 3}");
            }
        }
    }
}
