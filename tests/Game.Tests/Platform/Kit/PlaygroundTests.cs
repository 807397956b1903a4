/*
 * Checks, on a headless host, how the world is laid out for a mode and level and how the player
 * moves, changes stance, falls and meets solid things. Each test builds its own Playground, which
 * stores the mode, sets the level, loads the scene and runs one frame, so no test depends on
 * another. A test then sets input, steps the host and reads the result. Held actions stay down
 * until released, so a forgotten release would leak into the later phases of the same test.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Platform.Kit;

public class PlaygroundTests
{
    [Fact]
    public void Mode_two_level_zero_puts_the_village_at_its_place_with_fog_off_and_the_player_on_its_first_marker()
    {
        var p = new Playground(2, 0);
        var env = p.Host.Find("Enviroment Village")!;
        Assert.Equal(new Vector3(600, 0, 0), env.Position);
        Assert.False(p.Host.ActiveScene.Render.Fog);
        Assert.Equal("clear", p.Host.ActiveScene.Render.Sky!.Name);
        var marker = p.Host.Find("PlayerposMode3 0")!;
        // Compared on X and Z only, so the height at which the player settles does not matter.
        Assert.True(Vector2.Distance(new(marker.Position.X, marker.Position.Z), new(p.Player.Position.X, p.Player.Position.Z)) < 0.1f);
        Assert.Equal(200f, p.Vitals.hitPoints);
        Assert.Equal(200f, p.Vitals.maximumHitPoints);
        Assert.Equal(0, p.Host.ErrorCount);
        // only level 0's group is out; the others wait
        Assert.True(p.Host.Find("ActiveLevels5 0")!.ActiveSelf);
        // The lookup has to include inactive objects, because this group is expected to be present
        // but switched off.
        Assert.False(p.Host.ActiveScene.FindIncludingInactive("ActiveLevels5 1")!.ActiveSelf);
        Assert.True(p.Soldiers().Count >= 4);
    }

    [Theory]
    [InlineData(1, 0, true, "#C5AB78")]
    [InlineData(1, 12, false, "#C5AB78")]
    [InlineData(3, 4, true, "#C5AB78")]
    public void Modes_one_and_three_fog_in_sand_and_the_barrier_stands_only_below_level_ten(int mode, int level, bool wall, string fog)
    {
        var p = new Playground(mode, level);
        Assert.True(p.Host.ActiveScene.Render.Fog);
        Assert.Equal(fog, p.Host.ActiveScene.Render.FogColor.ToHex());
        Assert.Equal(wall, p.Host.ActiveScene.FindIncludingInactive("wall")!.ActiveSelf);
        // The expected hit points come from the mission table, so retuning a level there does not
        // break this test.
        Assert.Equal(MissionTables.ForMode(mode)[level].HitPoints, p.Vitals.hitPoints);
    }

    [Fact]
    public void The_player_walks_sprints_jumps_and_crouches_over_the_ground()
    {
        var p = new Playground(1, 0);
        p.Step(0.5f);
        Assert.True(p.Movement.grounded);
        var start = p.Player.Position;
        p.Walk(new Vector2(0, 1), 1f);
        // Lets the player come to rest, so the measured distance includes the slowing down after
        // the stick is released.
        p.Step(0.3f);
        float walked = Vector2.Distance(new(start.X, start.Z), new(p.Player.Position.X, p.Player.Position.Z));
        Assert.InRange(walked, 3.5f, 5.5f);
        // the view's heading decides where forward is
        var cam = p.Player.FindChild("MainCamera")!;
        var moved = Vector3.Normalize(new Vector3(p.Player.Position.X - start.X, 0, p.Player.Position.Z - start.Z));
        var facing = Vector3.Normalize(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
        // A dot product of 0.95 allows about 18 degrees between the path walked and the view's
        // heading.
        Assert.True(Vector3.Dot(moved, facing) > 0.95f);

        start = p.Player.Position;
        p.Hold(InputAction.Sprint);
        p.Walk(new Vector2(0, 1), 1f);
        // Read before the sprint key is released and before any further step, while the sprint
        // still shows in the movement state.
        Assert.True(p.Movement.sprintActive || p.Movement.horizontalSpeed > 6f);
        p.Hold(InputAction.Sprint, false);
        p.Step(0.4f);
        float sprinted = Vector2.Distance(new(start.X, start.Z), new(p.Player.Position.X, p.Player.Position.Z));
        // The limit scales with the walk just measured: after 4 units walked, the sprint must
        // cover more than 5.2.
        Assert.True(sprinted > walked * 1.3f, $"sprinted {sprinted} vs walked {walked}");

        float groundY = p.Player.Position.Y;
        p.Press(InputAction.Jump);
        // Press runs two frames, one with the key down and one with it up, so the player must have
        // left the ground within 1/30 of a second.
        Assert.False(p.Movement.grounded);
        p.Step(0.15f);
        Assert.True(p.Player.Position.Y > groundY + 0.3f);
        p.Step(1f);
        Assert.True(p.Movement.grounded);

        p.Press(InputAction.Crouch);
        p.Step(0.5f);
        Assert.True(p.Movement.crouched);
        Assert.InRange(cam.LocalPosition.Y, 0.9f, 1.2f);
        // Crouch is a toggle: the second press stands the player up, and half a second is enough
        // for the camera to rise again.
        p.Press(InputAction.Crouch);
        p.Step(0.5f);
        Assert.False(p.Movement.crouched);
        Assert.True(cam.LocalPosition.Y > 1.5f);
    }

    [Fact]
    public void Walls_stop_the_player()
    {
        var p = new Playground(1, 0);
        p.Step(0.3f);
        var map = Maps.DesertBase;
        // stand 3 units south of the outer south wall's inside face, facing it (south is -z)
        var at = map.Origin + new Vector3(30, map.HeightAt(30, -114), -114);
        p.Movement.Teleport(at, 180);
        p.Step(0.3f);
        p.Walk(new Vector2(0, 1), 2f);
        // The face lies at local z -117.4 and the player starts at -114, so there are 3.4 units to
        // cover. Two seconds at walking pace, at least 3.5 units in one, would carry him past it
        // if nothing stopped him.
        float wallFace = map.Origin.Z - 118 + 0.6f;
        Assert.True(p.Player.Position.Z > wallFace + 0.3f, $"player at z {p.Player.Position.Z}, wall face at {wallFace}");
    }
}

public class MovementTests
{
    [Fact]
    public void Prone_lowers_the_view_and_crawls_and_jump_stands_the_player_up_first()
    {
        var p = new Playground(2, 3);
        p.Step(0.4f);
        var cam = p.Player.FindChild("MainCamera")!;
        p.Press(InputAction.Prone);
        p.Step(1f);
        Assert.True(p.Movement.prone);
        Assert.InRange(cam.LocalPosition.Y, 0.3f, 0.6f);
        var start = p.Player.Position;
        p.Walk(new System.Numerics.Vector2(0, 1), 1f);
        float crawled = System.Numerics.Vector2.Distance(new(start.X, start.Z), new(p.Player.Position.X, p.Player.Position.Z));
        // The range lies wholly below the 3.5 units that a one-second walk covers at least.
        Assert.InRange(crawled, 0.4f, 1.6f);
        float y = p.Player.Position.Y;
        p.Press(InputAction.Jump);
        Assert.False(p.Movement.prone);
        Assert.True(p.Player.Position.Y < y + 0.2f, "the first jump press only gets up");
        p.Step(1f);
        Assert.True(p.Movement.proneRisen == false && cam.LocalPosition.Y > 1.5f);
    }

    [Fact]
    public void The_pose_follows_the_stance_keys_and_the_ground_and_a_crouch_in_the_air_lands_crouched()
    {
        var p = new Playground(1, 0);
        p.Step(0.5f);
        var pose = p.Movement.Pose;
        Assert.Equal("standing", pose.CurrentName);

        p.Hold(InputAction.Sprint);
        p.Host.Input.Next.Move = new System.Numerics.Vector2(0, 1);
        p.Step(0.2f);
        Assert.Equal("sprinting", pose.CurrentName);
        p.Hold(InputAction.Sprint, false);
        p.Host.Input.Next.Move = System.Numerics.Vector2.Zero;
        p.Step(0.5f);
        Assert.Equal("standing", pose.CurrentName);

        p.Press(InputAction.Jump);
        Assert.Equal("jumping", pose.CurrentName);
        Assert.True(p.Movement.jumping);
        p.Press(InputAction.Crouch);
        // Crouching in the air sets the flag at once, but the pose stays "jumping" until landing,
        // when it goes straight to "crouched".
        Assert.Equal("jumping", pose.CurrentName);
        Assert.True(p.Movement.crouched);
        p.Step(1.5f);
        Assert.Equal("crouched", pose.CurrentName);
        Assert.False(p.Movement.jumping);

        p.Press(InputAction.Prone);
        Assert.Equal("prone", pose.CurrentName);
        // From prone the crouch key rises only to a crouch; it takes another press to stand.
        p.Press(InputAction.Crouch);
        Assert.Equal("crouched", pose.CurrentName);
        p.Press(InputAction.Crouch);
        Assert.Equal("standing", pose.CurrentName);

        // dropped from a height: falling, not jumping, until the feet touch
        p.Movement.Teleport(p.Player.Position + new System.Numerics.Vector3(0, 3f, 0), 0);
        p.Step(0.1f);
        Assert.Equal("falling", pose.CurrentName);
        Assert.False(p.Movement.jumping);
        p.Step(1.5f);
        Assert.Equal("standing", pose.CurrentName);
        Assert.Equal("pose: standing", pose.DebugLabel);
        Assert.Equal(0, p.Host.ErrorCount);
    }

    [Fact]
    public void A_long_fall_hurts_and_a_short_one_does_not()
    {
        // The soldiers are disarmed so that falls alone account for the hit points compared below.
        var p = new Playground(1, 0).Disarm();
        p.Step(0.4f);
        var at = p.Player.Position;
        p.Movement.Teleport(at + new System.Numerics.Vector3(0, 2f, 0), 0);
        p.Step(1.5f);
        Assert.Equal(200f, p.Vitals.hitPoints);
        Assert.True(p.Movement.lastFallDistance > 1.5f);
        // Measured from the resting place saved before the first drop. The short fall must have
        // cost nothing, since the expected value starts again from 200.
        p.Movement.Teleport(at + new System.Numerics.Vector3(0, 12f, 0), 0);
        p.Step(2.5f);
        Assert.True(p.Movement.grounded);
        // Only the distance beyond the safe fall counts, at a fixed cost per unit. The last check
        // also demands a loss of more than 80 points, so a tiny cost per unit cannot pass.
        float expected = 200f - (p.Movement.lastFallDistance - p.Movement.safeFallDistance) * p.Movement.fallDamagePerUnit;
        Assert.Equal(expected, p.Vitals.hitPoints, 1);
        Assert.True(p.Vitals.hitPoints < 120f);
    }
}

public class BarrierTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(12, false)]
    public void The_gateway_barrier_stops_the_player_below_level_ten_only(int level, bool blocked)
    {
        var p = new Playground(1, level);
        p.Step(0.3f);
        var map = Maps.DesertBase;
        // Starts 4 units short of the map's origin line, facing +z, and slightly above the ground
        // so that the next step settles him on it.
        p.Movement.Teleport(map.Origin + new System.Numerics.Vector3(0, map.HeightAt(0, -4) + 0.1f, -4), 0);
        p.Step(0.3f);
        p.Walk(new System.Numerics.Vector2(0, 1), 2.5f);
        float z = p.Player.Position.Z - map.Origin.Z;
        // Both limits are in map coordinates. Blocked, he may gain less than 3.5 units from -4;
        // unblocked, he must cover more than 7, which 2.5 seconds of walking at 3.5 units a second
        // (8.75) allows.
        if (blocked) Assert.True(z < -0.5f, $"through the barrier to z {z}");
        else Assert.True(z > 3f, $"held at z {z} though the barrier is down");
    }
}
