/*
 * Checks the easing curves by value, then runs tweens on a stepped GameHost to check loops,
 * delays, clocks, takeover, killing and errors. Menu gives each host test a fresh host and one
 * object at its default transform. A test starts a tween, steps the host and reads the value the
 * tween wrote, along with its callbacks and the count of active tweens.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// The bounce variants derive from OutBounce: InBounce at 0.5 is 1 - 0.765625 = 0.234375, and
    /// InOutBounce at 0.25 is half of that, 0.1171875. At 0.75 it is 0.5 + 0.765625 / 2 =
    /// 0.8828125.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]       // first arc: 7.5625 t²
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]      // pulls back before it goes
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]      // overshoots before it settles
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Easing_curves_at_key_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_curve_starts_at_zero_ends_at_one_and_clamps_its_input()
    {
        // Walks the enum itself, so a newly added curve is checked too. Input above 1 counts as 1,
        // and NaN gives 0 instead of spreading into transforms.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN), 5);
        }
    }

    /// <summary>
    /// The name matters: the log line expected in the last test contains it.
    /// </summary>
    private static (GameHost host, SceneObject button) Menu()
    {
        var host = new GameHost();
        var b = host.ActiveScene.CreateObject("Mode1");
        return (host, b);
    }

    [Fact]
    public void The_menu_pulse_bounces_out_to_its_size_and_back_for_ever()
    {
        var (host, button) = Menu();
        var pulse = button.TweenScale(new Vector3(1.2f, 1.2f, 1f), 2f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.PingPong);
        host.Step(1f);
        Assert.Equal(1f + 0.2f * 0.765625f, button.LocalScale.X, 3);
        Assert.Equal(1f, button.LocalScale.Z, 5);
        host.Step(1f);
        Assert.Equal(1.2f, button.LocalScale.X, 3);
        host.Step(1f);  // on the way back the curve runs in reverse
        // Reversing the curve gives the same value as on the way out, about 1.153. Easing afresh
        // from 1.2 down to 1 would give about 1.047 here.
        Assert.Equal(1f + 0.2f * 0.765625f, button.LocalScale.X, 3);
        host.Step(1f);
        Assert.Equal(1f, button.LocalScale.Y, 3);
        host.Step(7f);
        Assert.True(pulse.IsActive);
        // Eleven seconds have run at 2 s a pass, so five passes are complete and the sixth is
        // under way.
        Assert.Equal(5, pulse.CompletedLoops);
    }

    [Fact]
    public void A_ping_pong_of_two_passes_goes_there_and_back_then_completes_once()
    {
        var (host, o) = Menu();
        int completed = 0;
        var t = o.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetLoops(2, LoopType.PingPong).OnComplete(() => completed++);
        var seen = new List<float>();
        // The fifth step runs after the tween has ended, to show that the value stays put and the
        // callback does not come again.
        for (int i = 0; i < 5; i++) { host.Step(0.5f); seen.Add(o.LocalPosition.X); }
        Assert.Equal([5f, 10f, 5f, 0f, 0f], seen.Select(x => MathF.Round(x, 2)));
        Assert.Equal(1, completed);
        Assert.True(t.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount(host));
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_each_pass()
    {
        var (host, o) = Menu();
        float v = 0;
        Tweens.To(() => v, x => v = x, 1f, 1f, o).SetLoops(3, LoopType.Restart);
        host.Step(1.5f);
        Assert.Equal(0.5f, v, 2);
        // The total is now 2.75 s, three quarters through the third and last pass.
        host.Step(1.25f);
        Assert.Equal(0.75f, v, 2);
        host.Step(1f);
        Assert.Equal(1f, v); // ends on the target after the last pass
    }

    [Fact]
    public void Time_scale_zero_holds_game_clock_tweens_but_not_unscaled_ones()
    {
        var (host, o) = Menu();
        var other = host.ActiveScene.CreateObject("PauseBanner");
        o.TweenScale(new Vector3(2, 2, 2), 1f);
        other.TweenScale(new Vector3(2, 2, 2), 1f).SetUnscaled();
        host.Step(0.5f);
        host.Clock.TimeScale = 0f;
        // Only the unscaled tween moves here, from 1.5 to 1.75. The held one later needs just its
        // remaining 0.5 s, so the pause is neither counted nor caught up.
        host.Step(0.25f);
        Assert.Equal(1.5f, o.LocalScale.X, 2);
        Assert.Equal(1.75f, other.LocalScale.X, 2);
        host.Clock.TimeScale = 1f;
        host.Step(0.5f);
        Assert.Equal(2f, o.LocalScale.X, 3);
    }

    [Fact]
    public void A_delay_waits_and_the_start_value_is_read_when_the_tween_starts()
    {
        var (host, o) = Menu();
        o.TweenLocalPosition(new Vector3(4, 0, 0), 1f).SetDelay(0.5f);
        host.Step(0.25f);
        // Moved during the delay, so the tween must run from 2 to 4 and stand at 3 halfway. A
        // start value read at creation would give 2 instead.
        o.LocalPosition = new Vector3(2, 0, 0);
        host.Step(0.25f);
        Assert.Equal(2f, o.LocalPosition.X, 3);
        host.Step(0.5f);
        Assert.Equal(3f, o.LocalPosition.X, 2);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_silently()
    {
        var (host, o) = Menu();
        bool completed = false;
        o.TweenScale(Vector3.Zero, 1f).OnComplete(() => completed = true);
        host.Step(0.5f);
        // Destroyed halfway through: the tween must leave the active list without calling
        // OnComplete and without an error or a log line.
        host.Destroy(o);
        host.Step(1f);
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount(host));
        Assert.Equal(0, host.ErrorCount);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Animating_back_takes_over_from_the_pulse_so_the_button_stays_at_normal_size()
    {
        var (host, button) = Menu();
        var pulse = button.TweenScale(new Vector3(1.2f, 1.2f, 1f), 2f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.PingPong);
        host.Step(0.5f);
        // A new scale tween on the same object ends the old one immediately, before any step. If
        // both ran on, the endless pulse would keep overwriting the normal size.
        button.TweenScale(Vector3.One, 1f);
        Assert.False(pulse.IsActive);
        host.Step(1f);
        Assert.Equal(Vector3.One, button.LocalScale);
        host.Step(3f);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes()
    {
        var (host, o) = Menu();
        int done = 0;
        var a = o.TweenLocalPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        host.Step(0.5f);
        // A plain Kill leaves the value where it is and skips OnComplete; the extra second of
        // stepping shows that nothing moves afterwards.
        a.Kill();
        host.Step(1f);
        Assert.Equal(5f, o.LocalPosition.X, 2);
        Assert.Equal(0, done);

        o.TweenScale(new Vector3(3, 3, 3), 1f).OnComplete(() => done++);
        host.Step(0.25f);
        // Returns how many tweens it ended. The position tween killed earlier no longer counts, so
        // the result is 1.
        Assert.Equal(1, Tweens.Kill(o, complete: true));
        Assert.Equal(new Vector3(3, 3, 3), o.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_whose_setter_throws_is_stopped_with_one_log_line()
    {
        var (host, o) = Menu();
        int calls = 0;
        Tweens.To(() => 0f, _ => { calls++; throw new InvalidOperationException("no label"); }, 1f, 1f, o);
        host.Step(0.5f);
        // Half a second covers many frames, yet the setter runs once: the first exception stops
        // the tween, and the single log line names its owner and the error.
        Assert.Equal(1, calls);
        Assert.Equal(["Tween on 'Mode1' stopped: InvalidOperationException: no label"], host.Log.Lines);
    }
}
