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

        public Field(Vector3 player, Action<NpcBrain>? setUp = null)
        {
            Host.Scenes.Register("Field", s =>
            {
                Player = s.CreateObject("player");
                Player.Tag = "Player";
                Player.Position = player;
                Brain = s.CreateObject("soldier").AddComponent<NpcBrain>(b => { b.playerObj = Player; setUp?.Invoke(b); });
            });
            Host.Scenes.LoadImmediately("Field");
            Brain.Attacking += _ => Shots++;
        }

        public string State => Brain.Brain.CurrentName;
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
}
