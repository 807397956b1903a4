/*
 * Checks how colliders take their shape from their object and how they enter, change in and leave
 * the physics world. Each test builds its own PhysicsFixture, puts objects into its scene and
 * judges the outcome from outside, by ray hits, resting heights, counts and log lines. Where
 * falling or destruction matters the host is stepped before the result is read; scale and height
 * changes are queried with no step in between.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.Physics;

public class ColliderTests
{
    [Theory]
    [InlineData("box", 4f)]       // 1 m box scaled 2 at z = 5: front face at 4
    [InlineData("sphere", 2.5f)]  // radius 0.5 scaled by the largest axis (3), centre moved back 1: 4 - 1.5
    [InlineData("capsule", 3.8f)] // radius 0.5 scaled 0.4 (x and z), centre offset -2.5 scaled 0.4: 4 - 0.2
    public void Colliders_take_their_objects_scale_and_centre(string kind, float expected)
    {
        using var f = new PhysicsFixture();
        var o = f.Object(kind, new Vector3(0, 0, 5));
        switch (kind)
        {
            case "box":
                o.LocalScale = new Vector3(2);
                o.AddComponent<BoxCollider>();
                break;
            case "sphere":
                o.LocalScale = new Vector3(3, 1, 1);
                o.AddComponent<SphereCollider>(c => c.Center = new Vector3(0, 0, -1));
                break;
            default:
                // capsules stay upright: y scale 2 makes the 2 m capsule 4 m tall
                o.LocalScale = new Vector3(0.4f, 2f, 0.4f);
                o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; c.Center = new Vector3(0, 0, -2.5f); });
                break;
        }
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        Assert.Equal(expected, hit.Distance, 0.01f);
        if (kind == "capsule")
        {
            // The capsule is centred at y = 0 and 4 m tall, so its top is at y = 2: a ray at 1.9
            // still clips the upper cap and one at 2.1 passes over it.
            Assert.True(f.World.Raycast(new Vector3(0, 1.9f, 0), Vector3.UnitZ, 20f, LayerMask.Everything, out _));
            Assert.False(f.World.Raycast(new Vector3(0, 2.1f, 0), Vector3.UnitZ, 20f, LayerMask.Everything, out _));
        }
        // At scale 1 the front faces lie at 4.5 (box), 3.5 (sphere) and 2 (capsule), each more
        // than 0.1 from the scaled distance, so a collider that kept its old shape fails below.
        o.LocalScale = Vector3.One;
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, LayerMask.Everything, out var unscaled));
        Assert.NotEqual(hit.Distance, unscaled.Distance, 0.1f);
    }

    [Fact]
    public void Copies_of_a_template_and_of_a_live_object_each_get_their_own_collider_and_body()
    {
        using var f = new PhysicsFixture();
        // The floor is 1 m thick around y = -0.5, which puts its top at y = 0 and a resting 1 m
        // crate's centre at 0.5.
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var template = f.Host.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Body>(b => b.Mass = 3f);

        var a = f.Host.Instantiate(template, new Vector3(-3, 2, 0), Quaternion.Identity);
        var b = f.Host.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity);
        f.Step(2f);
        // The source here is a crate that has already been simulated for two seconds, so the copy
        // must get its own collider and body instead of sharing the live ones.
        var c = f.Host.Instantiate(a, new Vector3(0, 3, 5), Quaternion.Identity);
        f.Step(2f);

        foreach (var crate in new[] { a, b, c })
        {
            Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
            var body = crate.GetComponent<Body>()!;
            Assert.Equal(3f, body.Mass);
            Assert.Same(body, crate.GetComponent<BoxCollider>()!.AttachedBody);
        }
        Assert.Equal(new Vector3(0, 3, 5).X, c.Position.X, 0.05f);
        Assert.Equal(-3f, a.Position.X, 0.05f);
        // Floor plus three crates: the template itself adds no collider to the world.
        Assert.Equal(4, f.World.ColliderCount);

        f.Host.Destroy(a);
        f.Step(0.1f);
        Assert.Equal(3, f.World.ColliderCount);
        // Only b and c are left, since the floor has a collider but no Body.
        Assert.Equal(2, f.World.BodyCount);
    }

    [Theory]
    [InlineData(1, 5, 1f, "needs at least 2 x 2 heights, has 1 x 5")]
    [InlineData(3, 3, 0f, "has a cell size of 0")]
    [InlineData(3, 3, float.NaN, "has a cell size of NaN")]
    [InlineData(-3, 3, 1f, "has a height that is not a finite number")]
    public void A_broken_height_field_is_named_in_one_log_line_and_stays_out(int w, int d, float cell, string problem)
    {
        using var f = new PhysicsFixture();
        var heights = new float[Math.Abs(w), d];
        // A negative width marks the bad-height case: -3 gives a 3 x 3 grid whose middle point is
        // infinite.
        if (w < 0) heights[1, 1] = float.PositiveInfinity;
        var terrain = f.Object("ground", Vector3.Zero).AddComponent<HeightFieldCollider>(t => { t.CellSize = cell; t.Heights = heights; });

        Assert.False(terrain.IsInWorld);
        Assert.Equal($"HeightFieldCollider on 'ground' {problem}; it stays out of the physics world", f.Host.Log.Lines.Single());
        Assert.False(f.World.Raycast(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY, 20f, LayerMask.Everything, out _));
        f.Step(0.1f);
        Assert.Equal(0, f.Host.ErrorCount);

        // fixed later: it joins the world once re-enabled
        terrain.CellSize = 1f;
        terrain.Heights = new float[4, 4];
        // New values alone are not what is tested; switching Enabled off and on makes the collider
        // try to join again.
        terrain.Enabled = false;
        terrain.Enabled = true;
        Assert.True(terrain.IsInWorld);
        Assert.True(f.World.Raycast(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY, 20f, LayerMask.Everything, out var hit));
        Assert.Equal(10f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void A_height_field_changed_in_place_is_rebuilt_when_told()
    {
        using var f = new PhysicsFixture();
        var terrain = f.Terrain("ground", Vector3.Zero, 5, 1f, (_, _) => 0f);
        // Writing into the array goes unnoticed by the world, so the first ray still travels the
        // full 10 m to the old flat ground. After HeightsChanged the peak of 3 stops it at 7.
        terrain.Heights![2, 2] = 3f;
        Assert.True(f.World.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, 20f, LayerMask.Everything, out var before));
        Assert.Equal(10f, before.Distance, 1e-3f);
        terrain.HeightsChanged();
        Assert.True(f.World.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, 20f, LayerMask.Everything, out var after));
        Assert.Equal(7f, after.Distance, 1e-3f);
    }

    [Fact]
    public void A_disposed_host_lets_its_objects_go_without_errors()
    {
        // Disposed by hand instead of with using, because the test goes on to use the objects
        // afterwards.
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = f.Crate("crate", new Vector3(0, 2, 0));
        f.Step(0.2f);
        f.Dispose();
        crate.Owner.SetActive(false);
        f.Scene.Find("floor")!.SetActive(false);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitY, 10f, LayerMask.Everything, out _));
        Assert.True(f.Host.ErrorCount == 0, f.Host.LastError?.ToString());
    }
}
