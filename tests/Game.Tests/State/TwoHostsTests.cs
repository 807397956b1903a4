using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Replay;
using DustCommando.Game.State;
using DustCommando.Game.Tests.Mission;
using DustCommando.Game.Tests.Platform.Kit;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.State;

/// <summary>Two runs in one process: each host holds its own run, so neither can tell the other is there.</summary>
public class TwoHostsTests
{
    private sealed record Run(string Digest, GlobalScripts Globals, int Cash, float Health);

    // a mission started and played for a few seconds, the player walking into it while the soldiers
    // hunt and shoot him; nobody is killed, since where a body falls is not yet the same from run to run
    private static Run Play(int mode, int level, int cash, Barrier? together = null)
    {
        using var m = new MissionRig(mode, level, s => s.SetInt(Keys.LevelScore, cash));
        together?.SignalAndWait();
        m.Begin();
        m.Host.Input.Next.Move = new Vector2(0.2f, 1f);
        for (int i = 0; i < 5; i++)
        {
            m.Wait(1f);
            together?.SignalAndWait();
        }
        m.Host.Input.Next.Move = Vector2.Zero;
        m.Wait(1f);
        return new Run(StateDigest.Of(m.Host), GlobalScripts.Of(m.Host), m.Cash, m.Vitals.hitPoints);
    }

    [Fact]
    public void Two_missions_side_by_side_on_two_threads_end_where_each_ends_alone_and_share_no_run_value()
    {
        var aloneA = Play(1, 3, 1500);
        var aloneB = Play(2, 6, 9000);

        using var together = new Barrier(2);
        Run? a = null, b = null;
        Exception? failed = null;
        Thread On(Action play) => new(() =>
        {
            try { play(); }
            catch (Exception e)
            {
                failed = e;
                together.RemoveParticipant(); // the other thread goes on alone
            }
        })
        { IsBackground = true };
        var threads = new[] { On(() => a = Play(1, 3, 1500, together)), On(() => b = Play(2, 6, 9000, together)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a mission thread did not finish");
        Assert.Null(failed);

        Assert.Equal(aloneA.Digest, a!.Digest);
        Assert.Equal(aloneB.Digest, b!.Digest);
        Assert.NotEqual(a.Digest, b.Digest);
        Assert.Equal((1500, 9000), (a.Cash, b.Cash));
        Assert.Equal((aloneA.Health, aloneB.Health), (a.Health, b.Health));

        Assert.NotSame(a.Globals, b.Globals);
        Assert.Equal((3, 6), (a.Globals.CurrLevelIndex, b.Globals.CurrLevelIndex));
        // every field of the run is the one its own mission left, whatever the other did
        foreach (var f in typeof(GlobalScripts).GetFields())
        {
            Assert.Equal(f.GetValue(aloneA.Globals), f.GetValue(a.Globals));
            Assert.Equal(f.GetValue(aloneB.Globals), f.GetValue(b.Globals));
        }
    }

    [Fact]
    public void Each_host_finds_its_own_camera_rig_and_pool_and_a_host_without_one_finds_none()
    {
        var a = new Playground(1, 0);
        var b = new Playground(1, 0);
        using var empty = new GameHost();
        foreach (var p in new[] { a, b })
        {
            var rig = p.Player.FindChild("MainCamera")!.GetComponent<CameraRig>()!;
            Assert.Same(rig, CameraRig.For(p.Movement));
            Assert.Same(rig, CameraRig.Of(p.Host));
            Assert.Same(p.Host, ObjectPool.Of(p.Host)!.Host);
        }
        Assert.Null(CameraRig.Of(empty));
        Assert.Null(ObjectPool.Of(empty));
        a.Host.Dispose();
        b.Host.Dispose();
    }
}
