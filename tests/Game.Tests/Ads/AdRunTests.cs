using DustCommando.Engine;
using DustCommando.Game.Ads;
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
        a.Fill.Answer(Unit.IadH, false, true);
        a.Fill.Answer(Unit.BannerH, false, true);
        a.Started();
        using var b = new AdWorld(online: false).Started();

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
        Assert.StartsWith("no break: the first mission start", AdPacing.Of(b.Host).Verdict(400));
        Assert.Equal("no break: a full-screen ad is up", pacingA.Verdict(400));
        Assert.Equal(0, b.Ads.MainThreadGuard.Violations);

        using var fresh = new GameHost(new HostOptions());
        Assert.Null(AdmobAdsManager.Of(fresh));
        Assert.False(Constantss.Of(fresh).isAdPlaying);
        Assert.Equal("1", Constantss.Of(fresh).adsRemoteConfigStatus);
        Assert.True(ZEP_AdIDs.Of(fresh).IfUseMRec);
        Assert.Equal(0, Gameplay_MB.Of(fresh).dsty_MRban);
        Assert.All(AdLayerReport.Formats(fresh), r => Assert.Equal((AdLoadingStatus.NotLoaded, "High", 0), (r.Status, r.Tier, r.HooksArmed)));
    }
}
