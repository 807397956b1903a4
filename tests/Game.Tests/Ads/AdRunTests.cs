/*
 * Checks that ad state belongs to a game host and not to the process, and that the ad ladders keep
 * their event order and log wording. The first class drives one host away from its starting state,
 * then compares it with a second, offline host and with a bare one. The second class needs no
 * host: it reads the tables and lines of a newly made manager.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Analytics;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using static DustCommando.Game.Tests.Ads.AdWorld;

namespace DustCommando.Game.Tests.Ads;

public class AdRunTests
{
    [Fact]
    public void Two_hosts_keep_their_own_tiers_statuses_pacing_and_switches_and_a_new_host_starts_afresh()
    {
        using var a = new AdWorld();
        // The High unit comes back empty on its first request, so the ladder steps down and host a
        // rests at Medium, a state that host b could not reach by itself.
        a.Fill.Answer(Unit.IadH, false, true);
        a.Fill.Answer(Unit.BannerH, false, true);
        a.Started();
        using var b = new AdWorld(online: false).Started();

        // This ad is left open on purpose: the playing flag and the pacing verdict of host a below
        // depend on it.
        a.Ads.ShowInterstitial_Set1();
        a.Settle();
        ZEP_AdIDs.Of(a.Host).IfUseMRec = false;
        Gameplay_MB.Of(a.Host).dsty_MRban = 2;
        var pacingA = AdPacing.Of(a.Host);
        pacingA.TakeMissionBreak(10);
        pacingA.TakeMissionBreak(400);

        Assert.True(a.Ads.Interstitial.At(AdLadder.Medium) && a.Ads.SmallBanner.At(AdLadder.Medium) && a.Ads.isSmallBannerLoaded);
        Assert.Equal(AdLoadingStatus.Loaded, a.Ads.SmallBanner.Status);
        Assert.True(Constantss.Of(a.Host).isAdPlaying);
        Assert.NotSame(a.Ads, AdmobAdsManager.Of(b.Host));

        // b never reached the network: its ladders rest where a run starts
        Assert.True(b.Ads.Interstitial.At(AdLadder.High) && !b.Ads.Interstitial.At(AdLadder.Medium) && b.Ads.SmallBanner.At(AdLadder.High) && !b.Ads.isSmallBannerLoaded);
        Assert.Equal((AdLoadingStatus.NotLoaded, AdLoadingStatus.NotLoaded), (b.Ads.Interstitial.Status, b.Ads.SmallBanner.Status));
        Assert.False(Constantss.Of(b.Host).isAdPlaying);
        Assert.True(ZEP_AdIDs.Of(b.Host).IfUseMRec);
        Assert.Equal(0, Gameplay_MB.Of(b.Host).dsty_MRban);
        // Both hosts are asked about the same time, 400, yet give different reasons: b has had no
        // mission start, while a has an ad on screen.
        Assert.StartsWith("no break: the first mission start", AdPacing.Of(b.Host).Verdict(400));
        Assert.Equal("no break: a full-screen ad is up", pacingA.Verdict(400));
        Assert.Equal(0, b.Ads.MainThreadGuard.Violations);

        // No scene is loaded here, so there is no ad manager, but the other per-host objects still
        // answer with their starting values.
        using var fresh = new GameHost(new HostOptions());
        Assert.Null(AdmobAdsManager.Of(fresh));
        Assert.False(Constantss.Of(fresh).isAdPlaying);
        Assert.Equal("1", Constantss.Of(fresh).adsRemoteConfigStatus);
        Assert.True(ZEP_AdIDs.Of(fresh).IfUseMRec);
        Assert.Equal(0, Gameplay_MB.Of(fresh).dsty_MRban);
        Assert.All(AdLayerReport.Formats(fresh), r => Assert.Equal((AdLoadingStatus.NotLoaded, "High", 0), (r.Status, r.Tier, r.HooksArmed)));
    }
}

public class AdLadderTests
{
    // A ladder reports a step's Medium and Low events as its High event plus the tier, so the event
    // table must keep each step's three tiers next to each other, in that order.
    [Fact]
    public void Every_ladder_reports_the_Medium_and_Low_event_of_a_step_right_after_its_High_one()
    {
        var ladders = new AdmobAdsManager().Ladders.ToArray();
        Assert.Equal(11, ladders.Length);
        // OfType passes over entries that hold no event, so a step may go unreported.
        foreach (var l in ladders)
            foreach (var high in l.Events.OfType<AdmobGAEvents>())
            {
                // Adding 1 and 2 to an enum value gives the next two declared events, provided
                // they are numbered consecutively. Inserting an event between the tiers of a step
                // fails here.
                string[] names = [high.ToString(), (high + 1).ToString(), (high + 2).ToString()];
                Assert.True(Tier(names[0]) == "H" && Tier(names[1]) == "M" && Tier(names[2]) == "L", $"{l.Format}: {string.Join(", ", names)}");
            }
    }

    // the last tier word in the name ("LoadMediumBanner_H_Ecpm" is High)
    private static string Tier(string name) =>
        new[] { ("High", "H"), ("_H_", "H"), ("Medium", "M"), ("_M_", "M"), ("Low", "L"), ("low", "L"), ("_L_", "L") }
            .MaxBy(m => name.LastIndexOf(m.Item1, StringComparison.Ordinal)).Item2;

    /// <summary>
    /// Loaded at Medium follows the rule and ends in the tier. The others are exceptions:
    /// NoInventory has a trailing separator, while Closed and ShowCall name no tier at all.
    /// </summary>
    [Theory]
    [InlineData(AdStep.Loaded, AdLadder.Medium, "QZ >> Admob:rad:Loaded_M_Ecpm")]
    [InlineData(AdStep.NoInventory, AdLadder.Low, "QZ >> Admob:rad:NoInventory_L_Ecpm :: ")]
    [InlineData(AdStep.Closed, AdLadder.Medium, "QZ >> Admob:rad:Closed")]
    [InlineData(AdStep.ShowCall, AdLadder.High, "QZ >> Admob:rad:ShowCall")]
    public void A_line_is_the_prefix_the_step_and_the_tier_but_for_the_odd_ones_a_format_names(AdStep step, int tier, string line) =>
        Assert.Equal(line, new AdmobAdsManager().Rewarded.Line(step, tier));
}
