/*
 * Checks the physics world's queries: rays, sphere casts, lines and overlaps, against box and
 * sphere scenes and against terrain. Most tests share the row of targets built by Range, whose
 * faces sit at known distances along +Z, so expected hits can be worked out by hand. The terrain
 * tests build their own height fields and compare hits with TrySampleHeight or with plane
 * geometry. No test here steps the host, so each query has to see the scene as it stands at that
 * moment. Vec3Tolerance, at the end, lets Assert.Equal compare vectors that are only nearly equal.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Along +Z from the origin: a trigger at 3, a wall on layer 9 at 5, a crate (body) on layer 0 at 8,
    /// a sphere on layer 13 at 11, a turned box at 14 and a pillar off to the side that the ray misses.
    /// </summary>
    private static PhysicsFixture Range()
    {
        var f = new PhysicsFixture();
        f.Box("zone", new Vector3(0, 0, 3), new Vector3(2, 2, 0.5f), trigger: true);
        f.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f), layer: 9);
        var crate = f.Crate("crate", new Vector3(0, 0, 8));
        crate.UseGravity = false;
        f.Sphere("enemy", new Vector3(0, 0, 11), 0.5f, layer: 13);
        var turned = f.Box("turned", new Vector3(0, 0, 14), new Vector3(1, 1, 1), layer: 4);
        // The 45 degree turn points an upright edge at the ray. Half the diagonal of a 1 m square
        // is 0.7071, so the hit is at 14 - 0.7071 = 13.2929.
        turned.Owner.Rotation = MathX.FromEuler(0, 45, 0);
        // Spans x from 2.5 to 3.5, clear of a ray along x = 0 but within reach of a wide sweep at
        // x = 2.3, which is why that test masks to the wall's layer.
        f.Box("pillar", new Vector3(3, 0, 6), new Vector3(1, 4, 1));
        return f;
    }

    /// <summary>
    /// Distances are centre minus half depth: wall 5 - 0.25, zone 3 - 0.25, crate 8 - 0.5, enemy 11
    /// - 0.5. Mask -1 has every layer bit set, ~(1 &lt;&lt; 9) leaves out the wall, and layer 20
    /// holds nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, false, "wall", 4.75f)]
    [InlineData(-1, true, "zone", 2.75f)]
    [InlineData(~(1 << 9), false, "crate", 7.5f)]
    [InlineData(1 << 13, false, "enemy", 10.5f)]
    [InlineData(1 << 4, false, "turned", 13.2929f)]
    [InlineData(1 << 20, false, null, 0f)]
    public void Raycast_reports_the_nearest_hit_on_the_mask(int mask, bool hitTriggers, string? expected, float distance)
    {
        using var f = Range();
        // The direction has length 2 on purpose: distances must still come back in world units,
        // not in multiples of the vector given.
        bool hit = f.World.Raycast(Vector3.Zero, new Vector3(0, 0, 2), 100f, mask, out var h, hitTriggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        Assert.Equal(new Vector3(0, 0, distance), h.Point, new Vec3Tolerance(0.01f));
        // The limit is -0.7 and not -1 because the turned box is met at its edge, where either
        // face has a normal with z = -0.7071.
        Assert.True(h.Normal.Z < -0.7f, $"normal {h.Normal} faces back along the ray");
        Assert.Equal(1f, h.Normal.Length(), 1e-3f);
    }

    [Fact]
    public void Raycast_stops_at_its_length_skips_what_it_starts_in_and_names_the_body()
    {
        using var f = Range();
        // The length of 4.7 ends just short of the wall at 4.75. It does pass the zone at 2.75, so
        // this also shows that triggers are skipped unless asked for.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 4.7f, LayerMask.Everything, out _));
        // Starts at the crate's centre, so the crate is passed over and the enemy is the first
        // hit.
        Assert.True(f.World.Raycast(new Vector3(0, 0, 8), Vector3.UnitZ, 100f, ~(1 << 9), out var fromInside));
        Assert.Equal("enemy", fromInside.Object.Name);
        Assert.True(f.World.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, 100f, LayerMask.Everything, out var crate));
        Assert.Same(crate.Collider.AttachedBody, crate.Body);
        Assert.NotNull(crate.Body);
        // A direction of zero length and an origin with NaN count as a miss, without an exception.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.Zero, 100f, LayerMask.Everything, out _));
        Assert.False(f.World.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_on_the_mask_and_the_caller_sorts_them()
    {
        using var f = Range();
        var hits = new List<RaycastHit>();
        int n = f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, hits, hitTriggers: true);

        // Five of the six targets; the pillar stands beside the ray.
        Assert.Equal(5, n);
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        Assert.Equal(["zone", "wall", "crate", "enemy", "turned"], hits.Select(h => h.Object.Name));
        foreach (var h in hits) Assert.Equal(h.Distance, h.Point.Z, 0.01f);

        // The list still holds the five earlier hits, so a result of just the crate shows that the
        // call clears it first. At length 9 the enemy at 10.5 is out of reach, and the zone is
        // left out because triggers are off again.
        f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 9f, ~(1 << 9), hits);
        Assert.Equal(["crate"], hits.Select(h => h.Object.Name));
        Assert.Equal(["enemy"], f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 13).Select(h => h.Object.Name));
    }

    [Fact]
    public void SphereCast_hits_what_the_sphere_would_touch_even_when_the_ray_misses()
    {
        using var f = Range();
        // 0.9 to the side of the wall's centre line: a thin ray at x = 2.3 misses the 4 m wall only past its edge
        var origin = new Vector3(2.3f, 0, 0);
        Assert.False(f.World.Raycast(origin, Vector3.UnitZ, 20f, 1 << 9, out _));
        // The wall's edge is at x = 2, 0.3 from the sphere's path. With radius 0.5 the centre
        // stops sqrt(0.25 - 0.09) = 0.4 before the face, at a distance of 4.35, and the normal
        // from edge to centre is (0.6, 0, -0.8).
        Assert.True(f.World.SphereCast(origin, 0.5f, Vector3.UnitZ, 20f, 1 << 9, out var hit));
        Assert.Equal("wall", hit.Object.Name);
        Assert.Equal(2f, hit.Point.X, 0.05f);
        Assert.Equal(4.75f, hit.Point.Z, 0.05f);
        Assert.True(hit.Distance > 4.25f && hit.Distance < 4.75f, $"distance {hit.Distance}");
        Assert.True(hit.Normal.Z < -0.3f, $"normal {hit.Normal} faces the caster");

        Assert.True(f.World.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 20f, LayerMask.Everything, out var head));
        Assert.Equal("wall", head.Object.Name);
        // Distance is how far the centre travels: 4.75 minus the radius 0.3. The sweep of 4.4
        // below therefore ends just before touching.
        Assert.Equal(4.45f, head.Distance, 0.02f);
        Assert.Equal(-1f, head.Normal.Z, 0.01f);
        Assert.False(f.World.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 4.4f, LayerMask.Everything, out _));
    }

    [Fact]
    public void Linecast_tells_whether_anything_stands_between_two_points()
    {
        using var f = Range();
        Assert.True(f.World.Linecast(Vector3.Zero, new Vector3(0, 0, 10), LayerMask.Everything, out var hit));
        Assert.Equal("wall", hit.Object.Name);
        // Stops before the wall's face at 4.75 and crosses only the trigger, which does not block
        // the line.
        Assert.False(f.World.Linecast(Vector3.Zero, new Vector3(0, 0, 4), LayerMask.Everything));
        // At y = 3 the line runs above the wall, whose top is at y = 2.
        Assert.False(f.World.Linecast(new Vector3(0, 3, 0), new Vector3(0, 3, 20), LayerMask.Everything));
        // Run backwards, the line meets the turned box first and ends at z = 12, before the
        // enemy's surface at 11.5.
        Assert.True(f.World.Linecast(new Vector3(0, 0, 20), new Vector3(0, 0, 12), LayerMask.Everything, out var back));
        Assert.Equal("turned", back.Object.Name);
    }

    [Fact]
    public void Queries_see_colliders_moved_disabled_resized_or_relayered_since_the_last_step()
    {
        using var f = Range();
        var wall = f.Scene.Find("wall")!;
        // No step follows any of these changes. The face moves to 2 - 0.25 = 1.75, and a depth of
        // 2 then brings it to 2 - 1 = 1.
        wall.Position = new Vector3(0, 0, 2);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var moved));
        Assert.Equal(1.75f, moved.Distance, 0.01f);

        wall.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 2);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var thick));
        Assert.Equal(1f, thick.Distance, 0.01f);

        wall.Layer = 3;
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 3f, 1 << 9, out _));
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 3f, 1 << 3, out _));

        // With the wall inactive the next solid thing on the ray is the crate; activating it again
        // must bring back the same collider.
        wall.SetActive(false);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var behind));
        Assert.Equal("crate", behind.Object.Name);
        wall.SetActive(true);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out var back));
        Assert.Equal("wall", back.Object.Name);
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_it_touches()
    {
        using var f = Range();
        var found = new List<Collider>();
        // The sphere covers z from 4.9 to 8.1 on its axis, so it reaches the wall's back face at
        // 5.25 and the crate's front at 7.5. The pillar is 2.5 away to the side. Names are sorted
        // because the test relies on no order.
        f.World.OverlapSphere(new Vector3(0, 0, 6.5f), 1.6f, LayerMask.Everything, found);
        Assert.Equal(["crate", "wall"], found.Select(c => c.Name).Order());
        f.World.OverlapSphere(new Vector3(0, 0, 3), 0.5f, LayerMask.Everything, found, hitTriggers: true);
        Assert.Equal(["zone"], found.Select(c => c.Name));
        Assert.False(f.World.CheckSphere(new Vector3(0, 5, 0), 1f, LayerMask.Everything));
    }

    [Fact]
    public void Rays_and_spheres_hit_terrain_from_above_at_its_height_and_pass_it_from_below()
    {
        using var f = new PhysicsFixture();
        // a ramp rising 0.5 per unit along x, on a 2-unit grid, shifted and scaled by its object
        var terrain = f.Terrain("ramp", new Vector3(-10, 1, -10), 11, 2f, (x, _) => 0.5f * x);
        // Doubling y turns the slope of 0.5 into 1, so in the world the surface is y = x + 11 for
        // x from -10 to 10. At x = 0 that gives a height of 11.
        terrain.Owner.LocalScale = new Vector3(1, 2, 1);
        Assert.True(terrain.TrySampleHeight(new Vector3(0, 50, 3), out float h));
        Assert.Equal(1 + 2 * 0.5f * 10, h, 1e-3f);

        Assert.True(f.World.Raycast(new Vector3(0, 50, 3), -Vector3.UnitY, 100f, LayerMask.Everything, out var down));
        Assert.Same(terrain, down.Collider);
        Assert.Equal(h, down.Point.Y, 1e-3f);
        var slopeNormal = Vector3.Normalize(new Vector3(-1, 1, 0));
        Assert.Equal(slopeNormal, down.Normal, new Vec3Tolerance(1e-3f));

        // a shot skimming the slope: hits where the ramp rises to meet it
        Assert.True(f.World.Raycast(new Vector3(-9.5f, 4, 0), Vector3.UnitX, 100f, LayerMask.Everything, out var skim));
        // The ray runs level at y = 4, and 4 = x + 11 gives x = -7.
        Assert.Equal(-7f, skim.Point.X, 1e-2f);

        // Terrain is one-sided: a ray coming up from below goes through. The next ray falls at x =
        // 30, beyond the field's edge at 10.
        Assert.False(f.World.Raycast(new Vector3(0, -20, 3), Vector3.UnitY, 100f, LayerMask.Everything, out _));
        Assert.False(f.World.Raycast(new Vector3(30, 50, 3), -Vector3.UnitY, 100f, LayerMask.Everything, out _));

        // a crate on the slope is hit before the ground behind it, by rays, sweeps and ray-all alike
        var crate = f.Box("crate", new Vector3(-8, 4, 0), new Vector3(1, 6, 1));
        Assert.True(f.World.Raycast(new Vector3(-9.5f, 4, 0), Vector3.UnitX, 100f, LayerMask.Everything, out var first));
        Assert.Same(crate, first.Collider);
        Assert.True(f.World.SphereCast(new Vector3(-9.5f, 4.2f, 0), 0.3f, Vector3.UnitX, 100f, LayerMask.Everything, out var firstSweep));
        Assert.Same(crate, firstSweep.Collider);
        Assert.Equal(["crate", "ramp"], f.World.RaycastAll(new Vector3(-9.5f, 4, 0), Vector3.UnitX, 100f, LayerMask.Everything)
            .OrderBy(h => h.Distance).Select(h => h.Collider.Name));
        crate.Enabled = false;
        // a long low sweep meets the 45 degree ramp (y = x + 11 in the world) where the sphere first touches it
        Assert.True(f.World.SphereCast(new Vector3(-9.5f, 4.2f, 0), 0.3f, Vector3.UnitX, 100f, LayerMask.Everything, out var along));
        Assert.Same(terrain, along.Collider);
        // The centre moves at y = 4.2 and touches when it is 0.3 from the plane, at x = 4.2 - 11 -
        // 0.3 * sqrt(2) = -7.224. The contact lies 0.3 further along the slope's inward normal,
        // which adds 0.212 to x: -7.012.
        float touchX = -6.8f - 0.3f * MathF.Sqrt(2) + 0.3f / MathF.Sqrt(2);
        Assert.Equal(touchX, along.Point.X, 0.02f);
        Assert.Equal(touchX + 11, along.Point.Y, 0.02f);

        Assert.True(f.World.SphereCast(new Vector3(0, 50, 3), 0.5f, -Vector3.UnitY, 100f, LayerMask.Everything, out var ball));
        Assert.Same(terrain, ball.Collider);
        // On a 45 degree slope a resting sphere's centre is radius * sqrt(2) above the ground
        // straight below it, here 11 + 0.707, so the drop from 50 is about 38.29.
        Assert.Equal(h + 0.5f * MathF.Sqrt(2), 50 - ball.Distance, 0.02f);
        Assert.Equal(slopeNormal, ball.Normal, new Vec3Tolerance(0.02f));
    }

    [Fact]
    public void Terrain_ray_hits_lie_on_the_surface_with_nothing_earlier_on_the_way()
    {
        using var f = new PhysicsFixture();
        var terrain = f.Terrain("rough", new Vector3(-16, 0, -16), 33, 1f,
            (x, z) => 2f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f) + MathF.Sin(x * 2.3f + z * 1.9f) * 0.6f);
        terrain.Owner.Rotation = MathX.FromEuler(0, 30, 0);
        // The object turns about its corner, so the middle of the 32 x 32 field has to be carried
        // into world space after the rotation.
        var middle = terrain.Owner.TransformPoint(new Vector3(16, 0, 16));
        // A fixed seed repeats the same rays on each run, so the ray number in a failure message
        // can be looked up again.
        var rnd = new Random(11);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            // from over the terrain (a ray that starts beside it may pass under its edge: it has no side walls)
            float a = rnd.NextSingle() * MathF.Tau, r = 14f * MathF.Sqrt(rnd.NextSingle());
            // The surface never rises above 2 + 0.6 = 2.6, so a start between 3 and 5 is above
            // ground. A radius of at most 14 stays inside the half width of 16.
            var o = middle + new Vector3(r * MathF.Cos(a), 3f + rnd.NextSingle() * 2, r * MathF.Sin(a));
            var d = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, -rnd.NextSingle() * 0.4f, rnd.NextSingle() - 0.5f));
            bool hit = f.World.Raycast(o, d, 60f, LayerMask.Everything, out var h);
            // A miss is marched too, over its full 60 units, so a ray that wrongly slips through
            // the ground is caught as well.
            float end = hit ? h.Distance : 60f;
            // march the ray in small steps up to the hit: it must stay above the ground all the way
            for (float t = 0; t < end - 0.02f; t += 0.02f)
            {
                var p = o + d * t;
                // Sampling fails once the point is beyond the field's edge, and there is no ground
                // there to compare with.
                if (terrain.TrySampleHeight(p, out float g))
                    Assert.True(p.Y > g - 1e-3f, $"ray {i} went under the ground at {t} before its hit at {end}");
            }
            if (!hit) continue;
            hits++;
            Assert.True(terrain.TrySampleHeight(h.Point, out float ground));
            Assert.Equal(ground, h.Point.Y, 2e-3f);
            Assert.True(Vector3.Dot(h.Normal, d) < 0, "the normal faces the ray");
        }
        // Guards against an empty pass: if hardly any ray hit, the checks above would prove
        // little.
        Assert.True(hits > 200, $"{hits} hits");
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        using var f = Range();
        // Room for 16 entries is more than any of these queries finds, so the lists do not grow
        // during the measurement.
        var hits = new List<RaycastHit>(16);
        var found = new List<Collider>(16);
        void All()
        {
            f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out _);
            f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, hits, true);
            f.World.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, 100f, LayerMask.Everything, out _);
            f.World.Linecast(Vector3.Zero, new Vector3(0, 0, 20), LayerMask.Everything, out _);
            f.World.OverlapSphere(new Vector3(0, 0, 6.5f), 1.6f, LayerMask.Everything, found);
        }
        // warm well past the first call: lazily grown buffers and the runtime's first tiering steps
        // settle over the first few queries, not the first one alone
        for (int i = 0; i < 20; i++) All();
        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) All();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

internal sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Compares the straight-line distance, not each axis. A vector with NaN equals nothing,
    /// because NaN &lt;= eps is false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Two vectors within eps may differ in their bits, so one shared hash keeps equal values from
    /// getting different hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
