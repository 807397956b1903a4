/*
 * Runs rigid bodies in a small physics world and checks where they end up, how fast they move and
 * what they report. Each test builds its own PhysicsFixture, places shapes in it, steps time and
 * then reads Owner.Position and Velocity, so no state passes between tests. Tests of pushes and
 * spins set gravity to zero to leave only the force under test. The expected numbers rest on
 * crates of 1 m and 1 kg unless a test sets others, and on a fixed step of 0.02 s.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Heights stay within 2.5 m of zero, so drops from 5 m and up start clear of the ground. The
    /// steepest slope is about 0.67, or 34 degrees.
    /// </summary>
    private static float Hills(float x, float z) => 1.5f * MathF.Sin(x * 0.4f) + MathF.Cos(z * 0.3f);

    [Fact]
    public void A_dropped_crate_lands_on_a_box_and_comes_to_rest_on_it()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = f.Crate("crate", new Vector3(0.3f, 4, -0.2f));

        f.Step(0.5f);
        Assert.True(crate.Owner.Position.Y < 3.5f, "the crate falls");
        f.Step(3f);

        // The floor's top is at 0, so a 1 m crate rests with its centre at 0.5; the band allows 5
        // cm of sinking and 2 cm of gap.
        Assert.InRange(crate.Owner.Position.Y, 0.45f, 0.52f);
        Assert.InRange(crate.Velocity.Length(), 0, 0.05f);
        Assert.True(crate.IsSleeping, "a crate at rest goes to sleep");
        Assert.Equal(0.3f, crate.Owner.Position.X, 0.02f);
    }

    [Fact]
    public void Crates_dropped_on_hilly_terrain_rest_on_its_surface_and_balls_roll_on_it_without_sinking()
    {
        using var f = new PhysicsFixture();
        var terrain = f.Terrain("terrain", new Vector3(-20, 0, -20), 41, 1f, Hills);
        var spots = new[] { new Vector3(-5.2f, 6, 3.7f), new Vector3(2.5f, 8, -4.1f), new Vector3(7.3f, 5, 6.6f) };
        var crates = spots.Select((p, i) => f.Crate("crate" + i, p, 0.8f)).ToList();
        var balls = spots.Select((p, i) => f.Ball("ball" + i, p + new Vector3(1.5f, 0, 0), 0.4f)).ToList();

        for (int frame = 0; frame < 360; frame++)
        {
            // Stepping one frame at a time catches a ball that sinks and is pushed out again,
            // which a check at the end would miss.
            f.Step(1 / 60f);
            foreach (var b in balls)
            {
                Assert.True(terrain.TrySampleHeight(b.Owner.Position, out float under));
                // The radius is 0.4, so the centre may come up to 0.1 m too close to the ground
                // before this fails.
                Assert.True(b.Owner.Position.Y - under > 0.3f, $"frame {frame}: {b.Name} sank to {b.Owner.Position.Y - under} over the ground");
            }
        }

        foreach (var b in crates)
        {
            var p = b.Owner.Position;
            Assert.True(terrain.TrySampleHeight(p, out float ground));
            // resting on the surface: above it, no higher than its size allows on a slope
            Assert.InRange(p.Y - ground, 0.3f, 0.8f);
            // Only the crates have to be at rest; a ball may still be rolling in a dip.
            Assert.InRange(b.Velocity.Length(), 0, 0.1f);
        }
    }

    [Fact]
    public void A_fast_ball_thrown_into_the_ground_does_not_end_up_under_the_terrain()
    {
        using var f = new PhysicsFixture();
        var terrain = f.Terrain("terrain", new Vector3(-20, 0, -20), 41, 1f, (_, _) => 0f);
        var ball = f.Ball("grenade", new Vector3(0, 3, 0), 0.1f);
        // At 60 m/s the ball moves 1.2 m in a 0.02 s step, six times its own diameter, so testing
        // for overlap only at the end of each step could miss the surface.
        ball.Velocity = new Vector3(5, -60, 0);

        for (int i = 0; i < 60; i++)
        {
            f.Step(1 / 60f);
            Assert.True(ball.Owner.Position.Y > -0.05f, $"frame {i}: y = {ball.Owner.Position.Y}");
        }
    }

    [Fact]
    public void Landing_reports_one_collision_enter_on_both_sides_with_point_normal_and_impact_speed()
    {
        using var f = new PhysicsFixture();
        var floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The logs are attached before the first step so that they are in place when the contact
        // begins.
        var floorLog = floor.Owner.AddComponent<ContactLog>();
        var ball = f.Ball("ball", new Vector3(1, 5.5f, 0), 0.5f);
        var ballLog = ball.Owner.AddComponent<ContactLog>();

        f.Step(3f);

        // The 5 m fall takes about 1 s, which leaves some 2 s of contact. One line per side shows
        // that a lasting contact is not reported as a new one.
        Assert.Equal(["hit floor"], ballLog.Lines);
        Assert.Equal(["hit ball"], floorLog.Lines);
        var hit = ballLog.Collisions[0];
        // fell 5 m: about 9.9 m/s at impact
        Assert.InRange(hit.RelativeSpeed, 9f, 10.5f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"ball's normal {hit.Normal} points up, away from the floor");
        Assert.True(Vector3.Dot(floorLog.Collisions[0].Normal, -Vector3.UnitY) > 0.99f, "floor's normal points down, away from the ball");
        Assert.Equal(0f, hit.Point.Y, 0.1f);
        Assert.Equal(1f, hit.Point.X, 0.1f);
        // Self and Other are seen from the listener's side: in the ball's log, Self is the ball's
        // own collider.
        Assert.Same(ball.Colliders[0], hit.Self);
        Assert.Same(floor, hit.Other);
    }

    [Fact]
    public void An_explosion_throws_nearby_bodies_away_weaker_with_distance_and_leaves_far_ones_alone()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var near = f.Crate("near", new Vector3(2, 0, 0));
        var mid = f.Crate("mid", new Vector3(0, 0, 4));
        var far = f.Crate("far", new Vector3(-12, 0, 0));
        f.Step(0.1f);

        var center = Vector3.Zero;
        var hits = new List<Collider>();
        f.World.OverlapSphere(center, 8f, LayerMask.Everything, hits);
        // Sorting the names keeps the check independent of the order in which the query finds the
        // colliders.
        Assert.Equal(["mid", "near"], hits.Select(c => c.Name).Order());
        // The far crate gets the call as well: its nearest face is 11.5 m away, beyond the radius
        // of 8, so the method itself has to leave it alone.
        foreach (var b in new[] { near, mid, far }) b.AddExplosionForce(10f, center, 8f, 0f, ForceMode.Impulse);

        // impulse of 10 on 1 kg, falling off from the nearest face: near (1.5 m) keeps 81 %, mid (3.5 m) 56 %
        Assert.Equal(10f * (1 - 1.5f / 8f), near.Velocity.X, 0.3f);
        Assert.True(near.Velocity.X > 0 && MathF.Abs(near.Velocity.Z) < 0.5f, "near flies along +X");
        Assert.Equal(10f * (1 - 3.5f / 8f), mid.Velocity.Z, 0.3f);
        Assert.Equal(Vector3.Zero, far.Velocity);

        f.Step(0.5f);
        // At about 8.1 m/s for 0.5 s the crate goes from x = 2 to about 6.
        Assert.True(near.Owner.Position.X > 5f, "the body's object moves with it");
        Assert.Equal(-12f, far.Owner.Position.X, 1e-4f);
    }

    /// <summary>
    /// For a force of 5 on 2 kg: Impulse gives 5 / 2 = 2.5 and VelocityChange ignores mass and
    /// gives 5. Force acts for one 0.02 s step, 5 / 2 x 0.02 = 0.05, and Acceleration does so
    /// without the mass, 5 x 0.02 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 5f)]
    [InlineData(ForceMode.Force, 2f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.1f)]
    public void Force_modes_change_velocity_by_mass_and_step_as_named(ForceMode mode, float mass, float expected)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var b = f.Crate("crate", Vector3.Zero, mass: mass);
        b.AddForce(new Vector3(5, 0, 0), mode);
        // There is no step in between: the velocity has to change within the AddForce call.
        Assert.Equal(expected, b.Velocity.X, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_object_and_carries_its_child_colliders()
    {
        using var f = new PhysicsFixture();
        var door = f.Object("door", new Vector3(0, 1, 0));
        var body = door.AddComponent<Body>(b => b.IsKinematic = true);
        var panel = f.Object("panel", new Vector3(0, 1, 2), parent: door).AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 0.2f));
        f.Step(0.1f);
        // The panel has no body of its own, so it belongs to the one on its parent.
        Assert.Same(body, panel.AttachedBody);

        door.Position = new Vector3(5, 1, 0);
        // a query right after the move sees the panel where its object now is
        Assert.True(f.World.Raycast(new Vector3(5, 1, -5), Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        Assert.Same(panel, hit.Collider);
        // The panel moved along with the door and its centre is still at z = 2. Its near face is
        // at 1.9, which is 6.9 m from the ray's start at -5.
        Assert.Equal(6.9f, hit.Distance, 0.01f);
        f.Step(1f);
        // Gravity is on during this second, yet a kinematic body must not fall or drift.
        Assert.Equal(new Vector3(5, 1, 0), door.Position);
    }

    [Fact]
    public void A_body_is_made_of_the_colliders_below_it_and_lets_them_go_when_it_is_disabled()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var root = f.Object("cart", Vector3.Zero);
        var hull = root.AddComponent<BoxCollider>();
        var wheel = f.Object("wheel", new Vector3(1, -0.5f, 0), parent: root).AddComponent<SphereCollider>();
        var passenger = f.Object("passenger", new Vector3(0, 1, 0), parent: root);
        var own = passenger.AddComponent<Body>();
        var seat = passenger.AddComponent<BoxCollider>();
        // The cart's body comes last on purpose: it has to find colliders that already exist below
        // it, and pass over the passenger, who has a body of their own.
        var body = root.AddComponent<Body>();

        Assert.Equal([hull, wheel], body.Colliders.OrderBy(c => c.Name).ToArray());
        Assert.Same(own, seat.AttachedBody);

        body.Velocity = new Vector3(2, 0, 0);
        f.Step(1f);
        Assert.Equal(2f, root.Position.X, 0.1f);
        // The wheel started 1 m ahead of the cart and keeps that offset: 1 + 2 = 3.
        Assert.Equal(3f, wheel.Owner.Position.X, 0.1f);

        body.Enabled = false;
        Assert.Null(hull.AttachedBody);
        Assert.Null(wheel.AttachedBody);
        // Without the body the wheel's collider stays in the world, at the place the body had
        // carried it to.
        Assert.True(f.World.Raycast(new Vector3(3, -0.5f, -5), Vector3.UnitZ, 10f, LayerMask.Everything, out var hit));
        Assert.Same(wheel, hit.Collider);
        f.Step(0.5f);
        // A body still moving at 2 m/s would have reached x = 3 by now.
        Assert.Equal(2f, root.Position.X, 0.1f);
    }

    [Fact]
    public void Layers_set_not_to_collide_let_a_body_fall_through()
    {
        using var f = new PhysicsFixture();
        f.World.SetLayerCollision(8, 9, false);
        f.Box("glass floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 9);
        f.Box("real floor", new Vector3(0, -10.5f, 0), new Vector3(10, 1, 10), layer: 0);
        var ghost = f.Ball("ghost", new Vector3(0, 3, 0), layer: 8);
        var solid = f.Ball("solid", new Vector3(3, 3, 0), layer: 0);

        f.Step(3f);

        // The real floor's top is at -10, so a ball of radius 0.5 comes to rest at about -9.5.
        Assert.InRange(ghost.Owner.Position.Y, -10.1f, -9.4f);
        Assert.InRange(solid.Owner.Position.Y, 0.4f, 0.6f);
        // Set as (8, 9) and read as (9, 8): the rule holds in both orders, and layer 8 still
        // collides with itself.
        Assert.False(f.World.GetLayerCollision(9, 8));
        Assert.True(f.World.GetLayerCollision(8, 8));
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other()
    {
        using var f = new PhysicsFixture();
        var floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var arrow = f.Ball("arrow", new Vector3(0, 2, 0), 0.2f);
        f.World.IgnoreCollision(arrow.Colliders[0], floor);
        f.Step(1f);
        // A free fall of 1 s covers about 4.9 m, so the arrow would be near -2.9; held by the
        // floor, it would have stopped at 0.2.
        Assert.True(arrow.Owner.Position.Y < -1f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_hit_off_centre()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var spinning = f.Crate("spinning", new Vector3(0, 0, 0));
        var frozen = f.Crate("frozen", new Vector3(5, 0, 0));
        frozen.FreezeRotation = true;
        foreach (var b in new[] { spinning, frozen })
            b.AddForceAtPosition(new Vector3(0, 0, 3), b.Owner.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        f.Step(0.5f);
        // An impulse of 3 at an arm of 0.5 gives 1.5 of angular momentum. A 1 kg unit cube has an
        // inertia of 1/6, so the spin is about 9 rad/s, or 516 degrees per second.
        Assert.True(spinning.AngularVelocity.Length() > 10f, "an off-centre kick spins a free body (degrees per second)");
        Assert.Equal(Quaternion.Identity, frozen.Owner.Rotation);
        // Freezing rotation must not weaken the push: 3 m/s for 0.5 s is still 1.5 m.
        Assert.Equal(1.5f, frozen.Owner.Position.Z, 0.1f);
    }

    [Fact]
    public void Drag_slows_a_body_down_and_a_put_to_sleep_body_stays_put_until_woken()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var free = f.Crate("free", new Vector3(0, 0, 0));
        var dragged = f.Crate("dragged", new Vector3(0, 5, 0));
        dragged.Drag = 2f;
        free.Velocity = dragged.Velocity = new Vector3(4, 0, 0);
        f.Step(1f);
        Assert.Equal(4f, free.Velocity.X, 0.05f);
        // 50 steps losing 1 / (1 + 2 x 0.02) each
        Assert.Equal(4f * MathF.Pow(1f / 1.04f, 50), dragged.Velocity.X, 0.05f);

        // The body is still moving at 4 m/s here, so Sleep has to hold even a body that is not at
        // rest.
        free.Sleep();
        f.Step(0.1f);
        Assert.True(free.IsSleeping);
        float x = free.Owner.Position.X;
        f.Step(0.5f);
        Assert.Equal(x, free.Owner.Position.X);
        free.Wake();
        free.AddImpulse(new Vector3(0, 0, 2));
        f.Step(0.5f);
        Assert.False(free.IsSleeping);
        // An impulse of 2 on 1 kg gives 2 m/s, so about 1 m in half a second.
        Assert.True(free.Owner.Position.Z > 0.8f);
    }

    [Fact]
    public void A_trigger_carried_by_a_body_adds_no_weight_and_does_not_hold_it_up()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var plain = f.Crate("plain", new Vector3(-2, 3, 0));
        var carrier = f.Crate("carrier", new Vector3(2, 3, 0));
        // a big pickup zone hanging off one side of the crate
        f.Object("zone", new Vector3(4, 3, 0), parent: carrier.Owner)
            .AddComponent<BoxCollider>(c => { c.Size = new Vector3(3, 3, 3); c.IsTrigger = true; });
        // The trigger is listed among the body's colliders even though it must not affect its
        // motion.
        Assert.Equal(2, carrier.Colliders.Count);

        carrier.AddForceAtPosition(new Vector3(0, 0, 2), carrier.Owner.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        plain.AddForceAtPosition(new Vector3(0, 0, 2), plain.Owner.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        // Equal spin from equal off-centre kicks shows that the zone changes neither the inertia
        // nor the centre of mass. It is read before any step, while both crates are still in the
        // air.
        Assert.Equal(plain.AngularVelocity.Y, carrier.AngularVelocity.Y, 0.01f);

        f.Step(3f);
        // The zone reaches 1.5 m below the crate's centre, so a solid one would have held the
        // crate at about 1.5 instead of 0.5.
        Assert.InRange(carrier.Owner.Position.Y, 0.45f, 0.55f);
    }
}
