/*
 * Pins down the conventions of ViewMath: a left-handed world, positive pitch looking down, depth
 * growing with distance from -1 to 1, and a fixed culled winding. Each camera test builds a view
 * matrix, projects known points with the shared Projection and checks where they land in
 * normalised coordinates. The culling test joins this to the cube mesh, and the last test checks
 * the matrix layout handed to Raylib.
 */
using System.Numerics;
using DustCommando.App.Rendering;
using DustCommando.Engine;

namespace DustCommando.App.Tests.Rendering;

public class ViewMathTests
{
    /// <summary>
    /// The near distance 0.1 and far distance 500 are repeated as points in the depth test, so
    /// change them together.
    /// </summary>
    private static readonly Matrix4x4 Projection = ViewMath.Projection(60, 16f / 9f, 0.1f, 500f);

    [Theory]
    // yaw of the camera, a point ahead, a point to its right (the world's +X when looking along +Z)
    [InlineData(0f, 0f, 0f, 10f, 3f, 0f, 10f)]
    [InlineData(90f, 10f, 0f, 0f, 10f, 0f, -3f)]
    [InlineData(180f, 0f, 0f, -10f, -3f, 0f, -10f)]
    [InlineData(-90f, -10f, 0f, 0f, -10f, 0f, 3f)]
    public void The_world_is_left_handed_on_screen_right_is_right_and_up_is_up(float yaw,
        float aheadX, float aheadY, float aheadZ, float rightX, float rightY, float rightZ)
    {
        // At yaw 90 the camera looks along +X, which puts its right at world -Z: hence the ahead
        // point (10, 0, 0) and the right point (10, 0, -3).
        var view = ViewMath.View(Vector3.Zero, MathX.FromEuler(0, yaw, 0));
        var (ahead, aheadInFront) = ViewMath.Project(new Vector3(aheadX, aheadY, aheadZ), view, Projection);
        Assert.True(aheadInFront);
        Assert.InRange(ahead.X, -1e-4f, 1e-4f);
        Assert.InRange(ahead.Y, -1e-4f, 1e-4f);
        Assert.InRange(ahead.Z, -1f, 1f);

        var (right, rightInFront) = ViewMath.Project(new Vector3(rightX, rightY, rightZ), view, Projection);
        Assert.True(rightInFront);
        Assert.True(right.X > 0.1f, $"a point to the right shows at x {right.X}");

        var (up, _) = ViewMath.Project(new Vector3(aheadX, 3, aheadZ), view, Projection);
        Assert.True(up.Y > 0.1f, $"a point above shows at y {up.Y}");

        // The camera is at the origin, so negating the point ahead gives one directly behind.
        var (_, behindInFront) = ViewMath.Project(-new Vector3(aheadX, aheadY, aheadZ), view, Projection);
        Assert.False(behindInFront);
    }

    [Fact]
    public void Positive_pitch_looks_down_and_a_point_below_the_horizon_comes_to_the_centre()
    {
        // From height 5, the point (0, 0, 5) is 5 down and 5 forward, exactly 45 degrees below the
        // horizon, so a 45 degree pitch centres it.
        var view = ViewMath.View(new Vector3(0, 5, 0), MathX.FromEuler(45, 0, 0));
        var (p, front) = ViewMath.Project(new Vector3(0, 0, 5), view, Projection);
        Assert.True(front);
        Assert.InRange(p.X, -1e-3f, 1e-3f);
        Assert.InRange(p.Y, -1e-3f, 1e-3f);
    }

    [Fact]
    public void Nearer_points_get_smaller_depth()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        var near = ViewMath.Project(new Vector3(0, 0, 1), view, Projection).ndc.Z;
        var far = ViewMath.Project(new Vector3(0, 0, 400), view, Projection).ndc.Z;
        Assert.True(near < far);
        // A point on the near plane must map to -1 and one on the far plane to 1.
        Assert.InRange(ViewMath.Project(new Vector3(0, 0, 0.1f), view, Projection).ndc.Z, -1.001f, -0.999f);
        Assert.InRange(ViewMath.Project(new Vector3(0, 0, 500f), view, Projection).ndc.Z, 0.999f, 1.001f);
    }

    [Fact]
    public void A_face_turned_to_the_camera_survives_culling_and_its_back_is_culled()
    {
        var view = ViewMath.View(new Vector3(2, 1, -3), MathX.FromEuler(10, 30, 0));
        var cam = new Vector3(2, 1, -3);
        var cube = PrimitiveMeshes.Build(MeshShape.Cube);
        // With row vectors the left matrix applies first, so the cube is doubled about its own
        // centre and then moved; the reverse order would double the offset too.
        var model = Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(6, 1, 8);
        int facing = 0, away = 0;
        for (int i = 0; i < cube.Indices.Length; i += 3)
        {
            var a = Vector3.Transform(cube.Positions[cube.Indices[i]], model);
            var b = Vector3.Transform(cube.Positions[cube.Indices[i + 1]], model);
            var c = Vector3.Transform(cube.Positions[cube.Indices[i + 2]], model);
            var normal = Vector3.Cross(b - a, c - a);
            // The camera's side of the triangle's plane is worked out in world space,
            // independently of the projection, and then compared with the screen winding.
            bool towards = Vector3.Dot(normal, cam - a) > 0;
            var winding = ViewMath.ScreenWinding(a, b, c, view, Projection);
            if (towards) { facing++; Assert.NotEqual(ViewMath.CulledWinding, winding); }
            else { away++; Assert.Equal(ViewMath.CulledWinding, winding); }
        }
        // Without both kinds of triangle, one of the two assertions above would never have run.
        Assert.True(facing > 0 && away > 0);
    }

    [Fact]
    public void Raylib_matrices_are_the_transpose()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        var r = ViewMath.ToRaylib(m);
        // System.Numerics keeps a translation in M41, M42 and M43; after transposing it sits in
        // M14, M24 and M34.
        Assert.Equal((1f, 2f, 3f), (r.M14, r.M24, r.M34));
    }
}
