using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Platform.Tests.Kit;

public class NpcBrainTests
{
    /// <summary>A bare field: one soldier's brain at the origin facing +z, and the player somewhere.</summary>
    private sealed class Field
    {
        public readonly GameHost Host = new();
        public SceneObject Player = null!;
        public NpcBrain Brain = null!;
        public int Shots;

        public Field(Vector3 player, Action<NpcBrain>? setUp = null, Action<Scene>? world = null)
        {
            Host.Scenes.Register("Field", s =>
            {
                world?.Invoke(s);
                Player = s.CreateObject("player");
                Player.Tag = "Player";
                Player.Position = player;
                Brain = s.CreateObject("soldier").AddComponent<NpcBrain>(b => { b.playerObj = Player; setUp?.Invoke(b); });
            });
            Host.Scenes.LoadImmediately("Field");
            Brain.Attacking += _ => Shots++;
        }

        public string State => Brain.Brain.CurrentName;
        public Vector3 At => Brain.Owner.Position;
        public void Step(float seconds) => Host.Step(seconds);
    }

    [Theory]
    [InlineData(true, false, "patrol", true)]
    [InlineData(true, true, "watch", false)]    // told to stand watch though it has a route
    [InlineData(false, false, "watch", false)]  // no route
    public void A_calm_soldier_patrols_his_route_or_stands_watch(bool withRoute, bool standWatch, string expected, bool walks)
    {
        var f = new Field(new Vector3(0, 0, -200), b =>
        {
            if (withRoute) b.route = [new Vector3(0, 0, 10), new Vector3(10, 0, 10)];
            b.standWatch = standWatch;
        });
        f.Step(1f);
        Assert.Equal(expected, f.State);
        Assert.Equal(walks, f.Brain.Owner.Position.Z > 1f);
        Assert.Equal(walks, f.Brain.Moving);
        Assert.Equal(0, f.Host.ErrorCount);
    }

    [Fact]
    public void A_soldier_attacks_a_player_in_sight_hunts_him_once_he_is_gone_and_gives_up_after_forgetting()
    {
        var f = new Field(new Vector3(0, 0, -30)); // behind him: out of his view
        f.Step(1f);
        Assert.Equal("watch", f.State);

        f.Player.Position = new Vector3(0, 0, 30);
        f.Step(0.3f); // one sight check
        Assert.Equal("attack", f.State);
        Assert.True(f.Brain.attacking);
        Assert.True(f.Shots > 0);
        // 30 away is beyond fighting range: he closes in while firing, then holds his ground
        f.Step(4f);
        float z = f.Brain.Owner.Position.Z;
        Assert.InRange(z, 30 - f.Brain.attackRange - 0.5f, 30 - f.Brain.attackRange * 0.8f + 0.5f);
        f.Step(1f);
        Assert.Equal(z, f.Brain.Owner.Position.Z, 2);

        // the player gets out of sight range: he runs to where he saw him last and stops firing
        var seenAt = f.Player.Position;
        f.Player.Position = new Vector3(0, 0, 200);
        f.Step(0.3f);
        Assert.Equal("hunt", f.State);
        Assert.False(f.Brain.attacking);
        int shots = f.Shots;
        f.Step(6f);
        Assert.Equal("hunt", f.State);
        Assert.Equal(shots, f.Shots);
        Assert.True(Vector3.Distance(seenAt, f.Brain.Owner.Position) < 1f);

        f.Step(f.Brain.forgetTime);
        Assert.Equal("watch", f.State);
        Assert.Equal("brain: watch", f.Brain.Brain.DebugLabel);
        Assert.Equal(0, f.Host.ErrorCount);
    }

    /// <summary>A solid box standing on the ground, <paramref name="center"/> its footprint's centre.</summary>
    private static void Wall(Scene s, Vector3 center, Vector3 size)
    {
        var w = s.CreateObject("Wall");
        w.Position = center + new Vector3(0, size.Y / 2, 0);
        w.AddComponent<BoxCollider>(c => c.Size = size);
    }

    private static void Grid(Scene s) => s.CreateObject("Map").AddComponent<NavMap>(n => n.halfSize = 60);

    [Theory]
    [InlineData(30f, false, "attack")]   // he turns round, sees him and fires
    [InlineData(30f, true, "watch")]    // a silenced weapon is not heard
    [InlineData(70f, false, "watch")]   // beyond hearing range
    public void A_loud_shot_within_hearing_range_sends_a_watching_soldier_to_where_it_was_fired(float distance, bool silent, string expected)
    {
        // the player behind him, out of his view cone
        var f = new Field(new Vector3(0, 0, -distance), b => b.sightRange = 100);
        f.Step(0.5f);
        Assert.Equal("watch", f.State);
        NpcWorld.Of(f.Host).ReportShot(f.Player.Position, f.Player, f.Host.Clock.Time, silent);
        f.Step(0.3f);
        Assert.Equal(expected, f.State);
        if (expected == "attack") Assert.Equal(f.Player, f.Brain.target);
    }

    [Fact]
    public void A_soldier_does_not_see_the_player_through_a_wall()
    {
        var f = new Field(new Vector3(0, 0, 15), world: s => Wall(s, new Vector3(0, 0, 6), new Vector3(10, 3, 0.5f)));
        f.Step(2f);
        Assert.Equal("watch", f.State);
        Assert.False(f.Brain.targetVisible);
        // he steps out beside the wall and is seen at once
        f.Player.Position = new Vector3(14, 0, 15);
        f.Step(0.3f);
        Assert.Equal("attack", f.State);
    }

    [Fact]
    public void A_hunt_goes_round_a_wall_and_ends_in_sight_of_the_player()
    {
        // the player behind a long wall; the soldier is told where he is
        var f = new Field(new Vector3(0, 0, 20), b => { b.huntPlayer = true; b.attackRange = 8; },
            world: s => { Wall(s, new Vector3(0, 0, 8), new Vector3(30, 3, 1)); Grid(s); });
        f.Step(1 / 60f);
        var grid = f.Brain.navMap!.Grid;
        for (int i = 0; i < 60 * 12 && f.State != "attack"; i++)
        {
            f.Step(1 / 60f);
            Assert.True(grid.Walkable(f.At) || i == 0, $"walked into the wall at {f.At}");
        }
        Assert.Equal("attack", f.State);
        Assert.True(MathF.Abs(f.At.X) > 10f || f.At.Z > 9f, $"saw him from {f.At}");
        Assert.True(f.Brain.PathSearches > 0);
    }

    [Fact]
    public void A_soldier_whose_way_is_shut_mid_walk_finds_another_within_a_few_seconds()
    {
        var f = new Field(new Vector3(0, 0, -100), b => b.GoToPosition(new Vector3(0, 0, 30), run: true),
            world: s => { Wall(s, new Vector3(0, 0, 15), new Vector3(20, 3, 1)); Grid(s); });
        f.Step(1f);
        Assert.True(f.At.Z > 1f);
        // something new blocks the way right in front of him
        var grid = f.Brain.navMap!.Grid;
        var at = f.At;
        grid.BlockBox(at + new Vector3(0, 0, 2.5f), new Vector2(4, 0.5f), 0, 0.45f);
        float stuck = 0, longest = 0;
        for (int i = 0; i < 60 * 20 && Vector3.Distance(f.At, new Vector3(0, 0, 30)) > 1.5f; i++)
        {
            var before = f.At;
            f.Step(1 / 60f);
            stuck = Vector3.Distance(before, f.At) < 1e-4f ? stuck + 1 / 60f : 0;
            longest = MathF.Max(longest, stuck);
        }
        Assert.True(Vector3.Distance(f.At, new Vector3(0, 0, 30)) < 1.5f, $"ended at {f.At}");
        Assert.True(longest < 3f, $"stood still for {longest} s");
    }

    [Fact]
    public void An_unreachable_goal_is_given_up_instead_of_walked_at_forever()
    {
        var f = new Field(new Vector3(0, 0, -100), b => { b.route = [new Vector3(30, 0, 30), new Vector3(-10, 0, 0)]; },
            world: s =>
            {
                // the first waypoint lies in a closed yard
                Wall(s, new Vector3(30, 0, 26), new Vector3(10, 3, 1));
                Wall(s, new Vector3(30, 0, 34), new Vector3(10, 3, 1));
                Wall(s, new Vector3(26, 0, 30), new Vector3(1, 3, 10));
                Wall(s, new Vector3(34, 0, 30), new Vector3(1, 3, 10));
                Grid(s);
            });
        f.Step(8f);
        Assert.Equal("patrol", f.State);
        Assert.True(Vector3.Distance(f.At, new Vector3(-10, 0, 0)) < 1.5f || f.At.X < -2f, $"at {f.At}");
        Assert.Equal(0, f.Host.ErrorCount);
    }
}
