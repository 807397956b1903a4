/*
 * Runs the ad code under load and against the disk. The first test posts actions from eight
 * threads to the network's main-thread queue while the test's own thread steps frames, which is
 * what drains the queue. The second shows 10,000 rewarded videos through AdWorld with faults
 * switched on and compares the cash credited with the rewards the network says it delivered. The
 * third swaps in disk-backed settings and reads them through a second copy from inside the reward
 * callback. In each, AdWorld must be started before an ad is shown, and time moves only when the
 * test steps it.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using Xunit.Abstractions;

namespace DustCommando.Game.Tests.Ads;

public class ReliabilityTests(ITestOutputHelper output)
{
    /// <summary>
    /// Eight threads times 1250 posts make the ten thousand. The gate go holds the threads until
    /// all have been started, so their posts overlap instead of running one thread after another.
    /// </summary>
    [Fact]
    public void Ten_thousand_events_from_eight_threads_run_once_each_in_order_per_thread_on_the_main_thread_paused_and_after_a_scene_change()
    {
        using var w = new AdWorld().Started();
        int main = Environment.CurrentManagedThreadId;
        const int threads = 8, each = 1250;
        var seen = new List<int>[threads];
        for (int t = 0; t < threads; t++) seen[t] = new List<int>();
        int offMain = 0;
        using var go = new ManualResetEventSlim();
        var posters = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < each; i++)
            {
                // The loop variable is shared by all closures made in the loop, so a posted action
                // that read i would see a later value. The copy gives each action its own number;
                // t needs none, being the lambda's parameter.
                int n = i;
                w.Network.MainThread.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != main) Interlocked.Increment(ref offMain);
                    // These lists have no lock. That holds only while every action runs on the
                    // main thread, which offMain counts exceptions to.
                    seen[t].Add(n);
                });
                if (i % 97 == 0) Thread.Yield();
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        go.Set();
        int frames = 0;
        // Live threads are checked before Pending on purpose: once none is alive nothing more can
        // be posted, so an empty queue is then final. The other way round, a post between the two
        // checks could be missed.
        while (posters.Any(p => p.IsAlive) || w.Network.MainThread.Pending > 0)
        {
            // the game pauses a third of the way in and the scene that asked is replaced later on
            if (frames == 3) w.Host.Clock.TimeScale = 0;
            if (frames == 6) w.Host.Scenes.Load("GamePlay");
            w.Frame();
            frames++;
        }
        posters.ForEach(p => p.Join());
        w.Frame();

        Assert.Equal(0, offMain);
        Assert.Equal(0, w.Network.MainThread.Failures);
        // Comparing with 0 to 1249 in sequence catches a lost, a repeated and a reordered action
        // in one go.
        for (int t = 0; t < threads; t++) Assert.Equal(Enumerable.Range(0, each), seen[t]);
        output.WriteLine($"{threads * each} events over {frames} frames");
    }

    [Fact]
    public void Ten_thousand_rewarded_views_with_duplicates_late_and_missing_rewards_pay_once_per_view_that_earned_one()
    {
        const int views = 10_000;
        RewardedVideo cash = null!;
        using var w = new AdWorld(config: """
            rewarded.length = 0
            fault.duplicate = 0.05
            fault.lateReward = 0.30
            fault.missingReward = 0.09
            fault.delay = 0.02
            fault.delaySeconds = 3
            """, menu: s => cash = s.CreateObject("Cash").AddComponent<RewardedVideo>());
        // tiers fill by chance so views happen at High, Medium and Low, and late rewards meet a moved tier
        w.Network.Fill = new RandomFill(AdNetworkConfig.Parse("""
            seed = 11
            unit.dc/test/rad/high.fill = 0.5
            unit.dc/test/rad/medium.fill = 0.7
            """), new Random(11));
        // Nothing in this test closes an ad, yet the loop below waits for Presented to become
        // null, so the network has to close each one itself.
        w.Network.AutoCloseAfterSeconds = 0;
        int main = Environment.CurrentManagedThreadId, offMain = 0;
        // cash is filled in by the menu callback, so Credit may run only once the menu scene has
        // been built.
        void Credit()
        {
            if (Environment.CurrentManagedThreadId != main) offMain++;
            cash.give_reward();
        }
        w.Started();
        var started = DateTime.UtcNow;
        int shown = 0, frames = 0;
        while (shown < views)
        {
            // Two thousand steps of 0.1 s give the ladder 200 game seconds to load again. Past
            // that, the log tail is written out first, because the assert ends the test.
            for (int guard = 0; !w.Ads.IsRewardedAdReady() || w.Network.Presented != null; guard++)
            {
                if (guard >= 2000) output.WriteLine(string.Join("\n", w.Host.Log.Lines.TakeLast(70)) + $"\n{w.Ads.Rewarded.Status} H{w.Ads.Rewarded.At(AdLadder.High)} M{w.Ads.Rewarded.At(AdLadder.Medium)} L{w.Ads.Rewarded.At(AdLadder.Low)} presented {w.Network.Presented?.UnitId}");
                Assert.True(guard < 2000, $"the rewarded video stopped loading after {shown} views");
                w.Host.Step(0.1f, 0.1f);
                frames++;
            }
            w.Ads.ShowRewardedVideo(Credit);
            shown++;
        }
        // Twenty game seconds, well over the 3 s fault delay, let the last late rewards arrive
        // before anything is counted.
        for (int i = 0; i < 200; i++) w.Host.Step(0.1f, 0.1f);
        w.Settle();

        long delivered = w.Network.RewardsDelivered;
        int credited = w.Settings.GetInt(Keys.LevelScore) / RewardedVideo.RewardCash;
        output.WriteLine($"{views} views in {(DateTime.UtcNow - started).TotalSeconds:0.0} s ({frames} frames): watched {w.Network.ViewsCompleted}, " +
            $"reward notices delivered for {delivered}, credited {credited}, duplicate notices dropped {w.Ads.DuplicateRewardsDropped}");
        Assert.Equal(views, w.Network.ViewsCompleted);
        Assert.Equal(delivered, credited);
        // With 9 in 100 rewards missing, about 9,100 of 10,000 should be delivered; the range of
        // 8,800 to 9,400 leaves room for chance.
        Assert.InRange(delivered, views * 0.88, views * 0.94);
        // A rate of 0.05 should give several hundred repeats. The low bound proves the fault
        // fired, without which equal totals would say nothing about duplicates.
        Assert.True(w.Ads.DuplicateRewardsDropped > 200);
        Assert.Equal(0, offMain);
        Assert.Equal(0, w.Ads.MainThreadGuard.Violations);
        Assert.Equal(0, w.Host.ErrorCount);
        Assert.Equal(0, w.Network.MainThread.Failures);
    }

    [Fact]
    public void A_credit_is_on_disk_the_moment_the_reward_is_paid()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dc-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new PlatformLog();
            using var store = StoredSettings.Open(dir, log);
            RewardedVideo cash = null!;
            using var w = new AdWorld(menu: s => cash = s.CreateObject("Cash").AddComponent<RewardedVideo>());
            w.Host.Settings = store;
            w.Started();
            // Null until the callback has run, so a reward that is never paid fails the assert
            // below as well.
            int? onDisk = null;
            w.Ads.ShowRewardedVideo(() =>
            {
                cash.give_reward();
                // a second copy reading the folder the moment the reward is paid sees what a restart
                // after the app is killed right then would see: no frame has ended to save it since
                using var then = StoredSettings.Open(dir, log);
                onDisk = then.GetInt(Keys.LevelScore);
            });
            w.Settle();
            Assert.Equal(100, onDisk);
            using var after = StoredSettings.Open(dir, log);
            Assert.Equal(100, after.GetInt(Keys.LevelScore));
        }
        finally
        {
            // The using declarations end with the try block, so the stores are closed before the
            // folder is deleted. A folder that still can't be deleted must not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
