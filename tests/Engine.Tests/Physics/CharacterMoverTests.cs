/*
 * Checks how CharacterMover walks, climbs, slides, falls and is stopped, using Walker as a minimal
 * player. Player builds an object with the mover first and Walker second, and Floor supplies flat
 * ground with its top at y = 0. A test sets Wish or JumpSpeed and steps the fixture. Walker.Update
 * turns these into one Move per frame, and the test then reads the position, IsGrounded and the
 * collected flags.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.Physics;

public class CharacterMoverTests
{
    /// <summary>A player controller in miniature: walks at <see cref="Wish"/> and falls under gravity.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Wish;
        public float JumpSpeed;
        public float VerticalSpeed;
        /// <summary>
        /// Flags gather over all frames and are not cleared, so a brief touch can still be seen
        /// when the test ends.
        /// </summary>
        public CollisionFlags AllFlags;
        public CharacterMover Mover = null!;

        /// <summary>
        /// Works because Player adds the mover before any step runs; without one, Mover would be
        /// null and Update would fail.
        /// </summary>
        protected internal override void OnStarted() => Mover = GetComponent<CharacterMover>()!;

        protected internal override void Update()
        {
            float dt = Time.DeltaTime;
            // IsGrounded comes from the previous Move. On the ground the speed is held at -2, not
            // 0, so each Move presses down and can find the floor again.
            if (Mover.IsGrounded) VerticalSpeed = JumpSpeed > 0 ? JumpSpeed : -2f;
            else VerticalSpeed -= 20f * dt;
            // Cleared whether or not it was used: a jump asked for in mid-air is lost, not saved
            // for the landing.
            JumpSpeed = 0;
            // Move takes a distance, so the speeds are multiplied by dt. Wish.Y is ignored, as
            // height is ruled by VerticalSpeed alone.
            var flags = Mover.Move(new Vector3(Wish.X, VerticalSpeed, Wish.Z) * dt);
            // Dropping the upward speed at a ceiling makes the fall start at once; otherwise the
            // player would hang there until gravity had used it up.
            if ((flags & CollisionFlags.Above) != 0 && VerticalSpeed > 0) VerticalSpeed = 0;
            AllFlags |= flags;
        }
    }

    private const float Radius = 0.4f, Height = 1.8f;

    private static Walker Player(PhysicsFixture f, Vector3 feet)
    {
        var o = f.Object("player", feet);
        // Centred at half its height, the shape has its bottom at the object's position, so
        // positions in these tests are those of the feet.
        o.AddComponent<CharacterMover>(m => { m.Radius = Radius; m.Height = Height; m.Center = new Vector3(0, Height / 2, 0); });
        return o.AddComponent<Walker>();
    }

    /// <summary>
    /// The caller owns the fixture and has to dispose of it.
    /// </summary>
    private static PhysicsFixture Floor()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        return f;
    }

    [Fact]
    public void A_falling_player_lands_on_the_ground_and_stays_grounded()
    {
        using var f = Floor();
        var p = Player(f, new Vector3(0, 3, 0));
        f.Step(0.2f);
        // After 0.2 s the player has fallen only about 0.4 of the 3 m; the whole drop takes about
        // 0.55 s.
        Assert.False(p.Mover.IsGrounded);
        f.Step(1f);
        Assert.True(p.Mover.IsGrounded);
        Assert.Equal(0f, p.Owner.Position.Y, 0.03f);
        Assert.Same(f.Scene.Find("floor")!.GetComponent<Collider>(), p.Mover.Ground);
        f.Step(1f);
        Assert.True(p.Mover.IsGrounded);
        Assert.Equal(0f, p.Owner.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.5f, false)]
    public void The_player_climbs_steps_up_to_the_step_offset(float step, bool climbs)
    {
        using var f = Floor();
        // The front face is at x = 2 and the top at the height of the step.
        f.Box("step", new Vector3(6, step / 2, 0), new Vector3(8, step, 4));
        var p = Player(f, new Vector3(0, 0, 0));
        p.Wish = new Vector3(4, 0, 0);

        f.Step(1.2f);

        if (climbs)
        {
            Assert.True(p.Owner.Position.X > 3f, $"x = {p.Owner.Position.X}");
            Assert.Equal(step, p.Owner.Position.Y, 0.03f);
            Assert.True(p.Mover.IsGrounded);
        }
        else
        {
            // Walking freely would bring the player to x = 4.8; the step's face at 2 stops them
            // one radius short, at 1.6.
            Assert.Equal(2f - Radius, p.Owner.Position.X, 0.05f);
            Assert.Equal(0f, p.Owner.Position.Y, 0.03f);
            Assert.True((p.AllFlags & CollisionFlags.Sides) != 0);
        }
    }

    [Fact]
    public void Walking_off_a_low_step_keeps_the_player_grounded_and_off_a_ledge_drops_them()
    {
        using var f = Floor();
        f.Box("landing", new Vector3(0, 0.125f, 0), new Vector3(4, 0.25f, 4));
        f.Box("roof", new Vector3(0, 4.5f, 10), new Vector3(4, 1f, 4));
        var p = Player(f, new Vector3(0, 0.25f, 0));
        f.Step(0.2f);
        Assert.True(p.Mover.IsGrounded);
        p.Wish = new Vector3(3, 0, 0);
        // The landing ends at x = 2 and the walk covers 3 m, so the edge is crossed within the
        // loop. Checking each frame catches even one spent in the air.
        for (int i = 0; i < 60; i++)
        {
            f.Step(1 / 60f);
            Assert.True(p.Mover.IsGrounded, $"frame {i} at x = {p.Owner.Position.X}");
        }
        Assert.Equal(0f, p.Owner.Position.Y, 0.03f);

        // The roof's top is at y = 5 and its edge at z = 12, about 0.67 s away at 3 m/s. The
        // checks after 0.3 s and 0.9 s therefore fall on either side of it.
        p.Owner.Position = new Vector3(0, 5f, 10);
        p.Wish = new Vector3(0, 0, 3);
        f.Step(0.3f);
        Assert.True(p.Mover.IsGrounded);
        f.Step(0.6f);
        Assert.False(p.Mover.IsGrounded);
        Assert.True(p.Owner.Position.Y < 4.9f);
        f.Step(1.5f);
        Assert.True(p.Mover.IsGrounded);
        Assert.Equal(0f, p.Owner.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void The_player_walks_up_slopes_up_to_the_slope_limit(float angle, bool climbs)
    {
        using var f = Floor();
        // a long ramp whose surface rises from the floor at x = 2
        float len = 12f;
        var ramp = f.Box("ramp", Vector3.Zero, new Vector3(len, 0.5f, 6));
        float a = angle * MathX.Deg2Rad;
        ramp.Owner.Rotation = MathX.FromEuler(0, 0, angle);
        // local top surface centre sits at +0.25 along the ramp's up; put the lower top edge at (2, 0)
        var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        // Half the length along the slope and half the thickness below it turn the wanted edge
        // position into the centre of the box.
        ramp.Owner.Position = new Vector3(2, 0, 0) + along * (len / 2) - up * 0.25f;
        var p = Player(f, Vector3.Zero);
        p.Wish = new Vector3(3, 0, 0);

        f.Step(2f);

        var pos = p.Owner.Position;
        if (climbs)
        {
            Assert.True(pos.X > 5f, $"x = {pos.X}");
            // The surface starts at x = 2, so its height is tan(angle) times the distance past
            // that: at 30 degrees and x = 5, about 1.73.
            Assert.Equal(MathF.Tan(a) * (pos.X - 2), pos.Y, 0.25f);
            Assert.True(p.Mover.IsGrounded);
        }
        else
        {
            // The player may push a little way onto the foot of the ramp, but must not gain height
            // on it.
            Assert.True(pos.X < 2.5f, $"x = {pos.X}");
            Assert.True(pos.Y < 0.4f, $"y = {pos.Y}");
        }
    }

    [Fact]
    public void A_wall_stops_the_player_who_slides_along_it()
    {
        using var f = Floor();
        f.Box("wall", new Vector3(3, 1.5f, 0), new Vector3(0.2f, 3, 20));
        var p = Player(f, Vector3.Zero);
        p.Wish = new Vector3(4, 0, 3);

        f.Step(1.5f);

        var pos = p.Owner.Position;
        // The wall's near face is at 3 - 0.1 = 2.9, so the player's centre stops at 2.5.
        Assert.Equal(2.9f - Radius, pos.X, 0.05f);
        // Free movement along z would give 4.5 m in 1.5 s, so the wall may take very little of the
        // sideways speed.
        Assert.True(pos.Z > 4f, $"slid along the wall to z = {pos.Z}");
        Assert.True((p.AllFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Sprinting_through_long_frames_never_carries_the_player_through_a_thin_wall()
    {
        using var f = Floor();
        f.Box("plank", new Vector3(5, 1, 0), new Vector3(0.02f, 2, 10));
        var p = Player(f, Vector3.Zero);
        p.Wish = new Vector3(14, 0, 0);
        f.Step(0.1f);
        // a hitch: a third of a second in one frame is 4.7 m at this speed
        f.Host.Step(1f / 3f, 1f / 3f);
        f.Step(0.5f);
        // The player is near x = 1.4 before the hitch, and an unchecked move would end near 6.1,
        // beyond the plank. Only a test along the whole path can stop them at 4.59.
        Assert.True(p.Owner.Position.X < 5f - Radius + 0.01f, $"x = {p.Owner.Position.X}");
        Assert.Equal(4.99f - Radius, p.Owner.Position.X, 0.05f);
    }

    [Fact]
    public void A_jump_under_a_low_ceiling_bumps_it_and_falls_back()
    {
        using var f = Floor();
        f.Box("ceiling", new Vector3(0, 2.5f, 0), new Vector3(6, 0.2f, 6));
        var p = Player(f, Vector3.Zero);
        // The player has to be grounded first, because Walker uses JumpSpeed only then.
        f.Step(0.2f);
        p.JumpSpeed = 8f;
        f.Step(0.3f);
        Assert.True((p.AllFlags & CollisionFlags.Above) != 0);
        // The ceiling's underside is at 2.4, which leaves 0.6 m above the head; a free jump at 8
        // m/s would rise about 1.6 m.
        Assert.True(p.Owner.Position.Y + Height < 2.4f + 0.01f);
        f.Step(1f);
        Assert.True(p.Mover.IsGrounded);
    }

    [Fact]
    public void Crates_block_the_player_and_the_player_is_seen_by_rays()
    {
        using var f = Floor();
        var crate = f.Crate("crate", new Vector3(3, 0.5f, 0), 1f, mass: 50f);
        var p = Player(f, Vector3.Zero);
        p.Wish = new Vector3(3, 0, 0);
        f.Step(1.5f);
        // The crate's near face is at 2.5, so the player stops at about 2.1 instead of walking on
        // to 4.5.
        Assert.True(p.Owner.Position.X < 2.5f - Radius + 0.05f, $"x = {p.Owner.Position.X}");
        Assert.True(f.World.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, 20f, LayerMask.Everything, out var hit));
        // The mover is itself the collider that rays hit; there is no separate shape to look up.
        Assert.Same(p.Mover, hit.Collider);
        Assert.Equal(p.Owner.Position.X - Radius, hit.Point.X, 0.02f);
        // Walking into the crate for most of a second must not push it along.
        Assert.Equal(3f, crate.Owner.Position.X, 0.05f);
    }

    [Fact]
    public void Walking_over_hills_keeps_the_player_on_the_terrain_surface()
    {
        using var f = new PhysicsFixture();
        var terrain = f.Terrain("hills", new Vector3(-30, 0, -30), 61, 1f,
            (x, z) => 2f * MathF.Sin(x * 0.25f) * MathF.Cos(z * 0.2f) + 0.3f * MathF.Sin(x * 1.7f + z));
        Assert.True(terrain.TrySampleHeight(Vector3.Zero, out float start));
        var p = Player(f, new Vector3(0, start + 1, 0));
        int grounded = 0, frames = 0;
        for (int i = 0; i < 600; i++)
        {
            float t = i / 60f;
            // Turning at 0.7 rad/s while walking at 7 m/s gives a circle of radius 10 m. In 10 s
            // the player goes round a little more than once, crossing slopes in every direction.
            p.Wish = new Vector3(MathF.Cos(t * 0.7f), 0, MathF.Sin(t * 0.7f)) * 7f;
            f.Step(1 / 60f);
            var feet = p.Owner.Position;
            Assert.True(terrain.TrySampleHeight(feet, out float ground));
            Assert.True(feet.Y > ground - 0.02f, $"frame {i}: feet {feet.Y} under the ground {ground}");
            // The first second is left out because the player starts 1 m up and has to land first.
            if (i > 60)
            {
                frames++;
                if (p.Mover.IsGrounded) grounded++;
                Assert.True(feet.Y < ground + 1.2f, $"frame {i}: flying {feet.Y - ground} over the ground");
            }
        }
        // Short hops over crests are allowed, so one frame in five may be airborne.
        Assert.True(grounded > frames * 0.8f, $"grounded {grounded} of {frames} frames");
    }
}
