/*
 * Checks the cash panel from opening to payout: what it credits when it becomes active, how the
 * three-times video reward is paid, and when the loading overlay counts down and closes. Every
 * test hands Build to AdWorld as the menu scene, so the Panel exists once the world is
 * constructed, then activates the root and reads texts, settings or logs. The mission cash has to
 * be stored before that activation, because opening is the moment it is read and credited.
 * Timeline turns the overlay's behaviour into timed events that the pacing tests compare.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;
using static DustCommando.Game.Tests.Ads.AdWorld;

namespace DustCommando.Game.Tests.Ads;

public class CashPanelTests
{
    /// <summary>
    /// Build fills all of these fields, which is why they can start as null! without a check in the
    /// tests.
    /// </summary>
    private sealed class Panel
    {
        public GiveRewardvideoAd Ad = null!;
        public SceneObject Root = null!, Loading = null!, Failed = null!, NoInternet = null!, NewReward = null!;
        public Label Counter = null!, Current = null!, Bonus = null!, Total = null!;
        public Button Watch = null!;
    }

    /// <summary>
    /// The root is created inactive so that the component's opening logic waits for the test's own
    /// SetActive(true), leaving room to store settings, cut the network or freeze time first.
    /// </summary>
    private static Panel Build(Scene s)
    {
        var p = new Panel();
        var canvas = UiBuilder.Canvas(s, "Canvas");
        p.Root = UiBuilder.Panel(canvas.Owner, "Cash panel", Place.Fill(), active: false);
        p.Current = UiBuilder.Label(p.Root, "Current", Place.Top(0, 100, 400, 40), "");
        p.Total = UiBuilder.Label(p.Root, "Total", Place.Top(0, 150, 400, 40), "");
        p.NewReward = UiBuilder.Panel(p.Root, "New reward", Place.Top(0, 200, 400, 40));
        p.Bonus = UiBuilder.Label(p.NewReward, "Bonus", Place.Fill(), "");
        p.Watch = UiBuilder.Button(p.Root, "Watch", Place.Bottom(0, 40, 300, 70), "Watch video for 3x");
        p.Loading = UiBuilder.Panel(p.Root, "Loading", Place.Fill(), active: false);
        var circle = UiBuilder.Panel(p.Loading, "Circle", Place.Center(80, 80));
        p.Counter = UiBuilder.Label(p.Loading, "Counter", Place.Center(80, 80), "");
        p.NoInternet = UiBuilder.Panel(p.Loading, "No internet", Place.Center(400, 60), active: false);
        var loadingText = UiBuilder.Panel(p.Loading, "Loading video", Place.Center(400, 60));
        p.Failed = UiBuilder.Panel(p.Loading, "Failed", Place.Center(400, 60), active: false);
        p.Ad = p.Root.AddComponent<GiveRewardvideoAd>(g =>
        {
            g.LoadingPanel = p.Loading; g.loadCircle = circle; g.internetprob = p.NoInternet; g.loadingVideoText = loadingText;
            g.videoLoadingFailed = p.Failed; g.LoadingCounterText = p.Counter; g.currRewardText = p.Current; g.NewRewardText = p.Bonus;
            g.TotalCash = p.Total; g.NewReward = p.NewReward; g.RewardButton = p.Watch;
        });
        // With the click wired here, tests start the video through Watch.Press() instead of
        // calling the component directly.
        p.Watch.OnClick.Add(p.Ad.WatchRevardVideo);
        return p;
    }

    /// <summary>Steps real time in frames and notes when the counter digit and the overlay change.</summary>
    private static List<(double at, string what)> Timeline(AdWorld w, Panel p, float seconds)
    {
        var seen = new List<(double, string)>();
        double start = w.Clock.Now;
        string last = p.Counter.Text;
        bool overlay = p.Loading.ActiveSelf;
        seen.Add((0, "counter " + p.Counter.Text));
        // Sixty steps stand for one second, so 3 s means 180 frames.
        for (int i = 0; i < seconds * 60; i++)
        {
            w.Frame();
            // Rounding to a tenth absorbs offsets of a frame or so, which lets the tests compare
            // times exactly with literals such as 1.5.
            double at = Math.Round(w.Clock.Now - start, 1);
            // Only a counter object that is itself active is reported, yet last is updated either
            // way, so a digit that changed while hidden does not turn up later. The counter is
            // checked before the overlay, so when both change in one frame the overlay entry comes
            // last.
            if (p.Counter.Text != last && p.Counter.Owner.ActiveSelf) seen.Add((at, "counter " + p.Counter.Text));
            last = p.Counter.Text;
            if (p.Loading.ActiveSelf != overlay) seen.Add((at, p.Loading.ActiveSelf ? "overlay on" : "overlay off"));
            overlay = p.Loading.ActiveSelf;
        }
        return seen;
    }

    [Fact]
    public void Opening_credits_the_mission_cash_and_the_reward_pays_three_times_once()
    {
        Panel p = null!;
        using var w = new AdWorld(menu: s => p = Build(s));
        w.Settings.SetInt(Keys.Cash, 120);
        w.Settings.SetInt(Keys.TotalCash, 1000);
        w.Started();
        p.Root.SetActive(true);
        Assert.Equal("120  Cash", p.Current.Text);
        // Opening alone moves the total from 1000 to 1120 and stores it, before any video is
        // watched.
        Assert.Equal("1120  TotalCash", p.Total.Text);
        Assert.Equal(1120, w.Settings.GetInt(Keys.TotalCash));
        Assert.Equal(1, w.Settings.GetInt(Keys.Showing2XRewarded));

        p.Watch.Press();
        w.Settle();
        // Three times 120 is 360, paid on top of the 120 already credited: 1120 + 360 = 1480.
        Assert.Equal("360  Cash", p.Bonus.Text);
        Assert.Equal("1480  Total Cash", p.Total.Text);
        Assert.Equal(1480, w.Settings.GetInt(Keys.TotalCash));
        Assert.Equal(360, w.Settings.GetInt(Keys.LevelScore));
        Assert.True(p.NewReward.ActiveSelf);

        // A repeated reward call still logs its first line, giving two of those, but the payout
        // line stays single and the total does not move.
        p.Ad.GiveReward();
        Assert.Equal(1480, w.Settings.GetInt(Keys.TotalCash));
        Assert.Equal(2, w.Host.Log.Lines.Count(l => l == "Coungratulation"));
        Assert.Single(w.Host.Log.Lines, l => l == "Coungratulation   reward is given");
    }

    [Fact]
    public void A_video_at_the_first_attempt_closes_the_overlay_at_1_5_s_with_the_counter_at_8()
    {
        Panel p = null!;
        // A 10 s video outlasts the 3 s being watched, so the overlay must close because the video
        // started, not because it ended.
        using var w = new AdWorld(config: "rewarded.length = 10", menu: s => p = Build(s));
        w.Started();
        p.Root.SetActive(true);
        p.Watch.Press();
        var t = Timeline(w, p, 3f);
        // No "counter 7" may appear: the first step and the closing fall at the same 1.5 s, and
        // closing wins.
        Assert.Equal([(0, "counter 8"), (1.5, "overlay off")], t.Where(e => e.what != "overlay on").ToArray());
    }

    [Fact]
    public void At_time_scale_0_with_no_video_the_countdown_keeps_its_pace_and_the_failure_shows()
    {
        Panel p = null!;
        using var w = new AdWorld(menu: s => p = Build(s));
        // Set before Started so that loads made during startup find no video either.
        w.Fill.Otherwise = false;
        w.Started();
        p.Root.SetActive(true);
        w.Host.Clock.TimeScale = 0;
        p.Watch.Press();
        var t = Timeline(w, p, 14f);
        // Six steps of 1.5 s take the counter from 8 to 2 at 9 s, two steps of 1 s take it to 0 at
        // 11 s, and the overlay stays 2 s longer. Real time must drive this, since the time scale
        // is 0.
        Assert.Equal(
        [
            (0, "counter 8"), (1.5, "counter 7"), (3, "counter 6"), (4.5, "counter 5"), (6, "counter 4"), (7.5, "counter 3"),
            (9, "counter 2"), (10, "counter 1"), (11, "counter 0"), (13, "overlay off"),
        ], t.ToArray());
        Assert.True(p.Watch.Owner.ActiveSelf);
        // No mission cash was stored, so opening adds 0 and any other total would mean a reward
        // was paid without a video.
        Assert.Equal(0, w.Settings.GetInt(Keys.TotalCash));
    }

    [Fact]
    public void When_the_second_attempt_shows_a_video_the_overlay_closes_right_after_0_without_the_failure()
    {
        Panel p = null!;
        using var w = new AdWorld(config: "rewarded.length = 10", menu: s => p = Build(s));
        w.Fill.EmptyOnce(Unit.Rad);
        w.Started();
        p.Root.SetActive(true);
        p.Watch.Press();
        var t = Timeline(w, p, 12f);
        // Closing at 11 s instead of 13 s shows that the 2 s failure stage was skipped.
        Assert.Equal((11, "overlay off"), t[^1]);
        Assert.False(p.Failed.ActiveSelf);
    }

    [Fact]
    public void Offline_the_button_comes_back_after_4_s_and_nothing_is_asked()
    {
        Panel p = null!;
        using var w = new AdWorld(menu: s => p = Build(s));
        w.Started();
        // Going offline only after startup keeps the startup loads normal; Mark then leaves those
        // requests out of the final check.
        w.System.IsReachable = false;
        p.Root.SetActive(true);
        w.Mark();
        p.Watch.Press();
        // 3.9 s and then 4.1 s bracket the 4 s delay without depending on the exact frame.
        w.Wait(3.9f);
        Assert.False(p.Watch.Owner.ActiveSelf);
        w.Wait(0.2f);
        Assert.True(p.Watch.Owner.ActiveSelf);
        Assert.Contains("Error. Check internet connection!", w.Log);
        Assert.Empty(w.Requests);
    }

    [Fact]
    public void Opened_twice_without_a_reward_the_total_grows_by_the_mission_cash_each_time()
    {
        Panel p = null!;
        using var w = new AdWorld(menu: s => p = Build(s));
        w.Settings.SetInt(Keys.Cash, 50);
        p.Root.SetActive(true);
        p.Root.SetActive(false);
        p.Root.SetActive(true);
        // Nothing marks the mission cash as already credited, so two openings give 50 + 50.
        Assert.Equal(100, w.Settings.GetInt(Keys.TotalCash));
    }

    [Fact]
    public void A_reward_that_arrives_after_the_panel_scene_is_gone_is_still_credited_once()
    {
        Panel p = null!;
        using var w = new AdWorld(config: "rewarded.length = 2", menu: s => p = Build(s));
        w.Settings.SetInt(Keys.Cash, 10);
        w.Started();
        p.Root.SetActive(true);
        p.Watch.Press();
        w.Frame();
        // Loading another scene destroys the panel while its 2 s video is still running, so the
        // reward arrives with no live component behind it.
        w.Host.Scenes.Load("GamePlay");
        w.Frame();
        Assert.True(p.Ad.IsDestroyed);
        w.Wait(2.5f);
        w.Settle();
        // 10 from opening plus 3 × 10 from the reward.
        Assert.Equal(40, w.Settings.GetInt(Keys.TotalCash));
        Assert.Equal(30, w.Settings.GetInt(Keys.LevelScore));
        // The late reward must not raise an error by touching UI that no longer exists.
        Assert.Equal(0, w.Host.ErrorCount);
    }
}
