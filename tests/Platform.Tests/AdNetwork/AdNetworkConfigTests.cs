/*
 * Covers the ad settings text and the simulated network that runs on it. Short texts go through
 * AdNetworkConfig.Load or Parse, and either the exact error message or the resulting values are
 * checked, with Default as the baseline a text alters. The last test hands a parsed config to
 * SimulatedAdNetwork and follows one interstitial from LoadAd over the ad thread to the game's
 * queue, moving time with Advance and delivery with Tick and Drain.
 */
using DustCommando.Engine;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Platform.Tests.AdNetwork;

public class AdNetworkConfigTests
{
    [Theory]
    [InlineData("fill.high = 0.5\nfill.low = lots", "ads.cfg, line 2: 'fill.low' must be a number from 0 to 1, found 'lots'")]
    [InlineData("# ok\n\nbogus = 1", "ads.cfg, line 3: unknown key 'bogus'")]
    [InlineData("fill.high 0.5", "ads.cfg, line 1: expected 'key = value', found 'fill.high 0.5'")]
    [InlineData("latency.low = -1", "ads.cfg, line 1: 'latency.low' must be seconds from 0 to 3600, found '-1'")]
    [InlineData("fill.high = 0.1\nfill.high = 0.2", "ads.cfg, line 2: 'fill.high' is given twice (first on line 1)")]
    [InlineData("unit.nowhere/at/all.fill = 1", "ads.cfg, line 1: 'nowhere/at/all' is not an ad-unit id of the android, ios or test record")]
    [InlineData("adapter = Only.A.Name", "ads.cfg, line 1: adapter needs 'class name | ready or notready | description', found 'Only.A.Name'")]
    [InlineData("enableTestAds = yes", "ads.cfg, line 1: 'enableTestAds' must be true or false, found 'yes'")]
    [InlineData("android.ADMOB_NOT_A_FIELD = x", "ads.cfg, line 1: unknown key 'android.ADMOB_NOT_A_FIELD'")]
    public void A_malformed_file_stops_with_a_message_naming_its_line(string text, string message)
    {
        // A directory of its own for each case keeps the cases from overwriting one another's
        // file.
        var dir = Path.Combine(Path.GetTempPath(), "dc-adcfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "ads.cfg");
        try
        {
            File.WriteAllText(path, text);
            var e = Assert.Throws<FormatException>(() => AdNetworkConfig.Load(path));
            // The message starts with the path as it was passed to Load, so the short name in the
            // expected text is swapped for the full one.
            Assert.Equal(message.Replace("ads.cfg", path), e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_missing_file_is_reported_the_same_way()
    {
        // A failed read must surface as FormatException too, so callers have one exception type to
        // handle.
        var e = Assert.Throws<FormatException>(() => AdNetworkConfig.Load("/no/such/ads.cfg"));
        Assert.StartsWith("ads file '/no/such/ads.cfg': cannot be read", e.Message);
    }

    [Fact]
    public void The_default_fills_High_sometimes_Medium_often_Low_always_and_a_file_changes_only_what_it_names()
    {
        var d = AdNetworkConfig.Default;
        Assert.True(d.FillOf("dc/android/iad/high") < d.FillOf("dc/android/iad/medium"));
        Assert.Equal(1, d.FillOf("dc/android/rad/low"));
        Assert.False(d.EnableTestAds);
        Assert.Equal(28, AdUnitIds.SlotNames.Count);
        Assert.All(AdUnitIds.SlotNames, f => Assert.False(string.IsNullOrEmpty(d.Test.Get(f))));
        Assert.Contains(d.Adapters, a => a.Key.Contains("MobileAds") && a.Value.InitializationState == AdapterState.Ready);
        Assert.Contains(d.Adapters, a => a.Key.Contains("Applovin") && !a.Key.Contains("MobileAds"));
        Assert.Contains(d.Adapters, a => a.Value.InitializationState == AdapterState.NotReady);

        var c = AdNetworkConfig.Parse("enableTestAds = true\nunit.dc/test/iad/high.fill = 0.25");
        Assert.True(c.EnableTestAds);
        Assert.Equal(0.25, c.FillOf("dc/test/iad/high"));
        // The text named only the high unit, so medium keeps the fill of 1 it has by default.
        Assert.Equal(1, c.FillOf("dc/test/iad/medium"));
        Assert.Same(c.Test, c.ActiveIds);
    }

    [Fact]
    public void Events_arrive_on_the_ad_thread_and_reach_the_game_only_through_the_queue()
    {
        var clock = new ManualClock();
        using var net = new SimulatedAdNetwork(AdNetworkConfig.Parse("latency.test = 1\nenableTestAds = true"), clock);
        var ad = net.CreateInterstitial("dc/test/iad/high");
        // 0 stands for not yet run; the handlers replace it with the id of the thread they ran on.
        int raisedOn = 0, handledOn = 0;
        ad.OnAdLoaded += (_, _) =>
        {
            raisedOn = Environment.CurrentManagedThreadId;
            net.MainThread.Post(() => handledOn = Environment.CurrentManagedThreadId);
        };
        ad.LoadAd(AdRequest.Fresh());
        net.Events.Tick();
        // The latency is 1 second and the clock has not moved, so this tick must raise nothing.
        Assert.Equal(0, raisedOn);
        clock.Advance(1);
        net.Events.Tick();
        // Read straight after Tick, so Tick may return only when the ad thread has finished its
        // handlers.
        Assert.Equal(net.Events.ThreadId, raisedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, raisedOn);
        // The posted action waits in the queue until Drain runs it on the calling thread.
        Assert.Equal(0, handledOn);
        net.MainThread.Drain();
        Assert.Equal(Environment.CurrentManagedThreadId, handledOn);
        Assert.True(ad.IsLoaded());
    }
}
