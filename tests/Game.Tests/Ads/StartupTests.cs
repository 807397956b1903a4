/*
 * Covers how the ads manager starts, and what it does when the app resumes or the scene changes.
 * AdWorld's config lists the mediation adapters and their states; the
 * GoogleMobileAds.Common.MobileAds entry is the one that sets the first ad requests going.
 * Building AdWorld already creates the manager, while Started runs the start-up to its end, so
 * tests call Mark or read the log between the two. The resume tests set the manager's flags by
 * hand and then pause and resume the host.
 */
using DustCommando.Game.Ads;
using DustCommando.Game.Analytics;
using static DustCommando.Game.Tests.Ads.AdWorld;

namespace DustCommando.Game.Tests.Ads;

public class StartupTests
{
    /// <summary>
    /// The two values sit on either side of the limit: 1200 still gets the "Not Showing" line and
    /// 1201 the other. The line is all that differs, as the High interstitial is requested in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(1200, "QZ >> System Memory is less than or equal to 1024, Not Showing Ads")]
    [InlineData(1201, "QZ >> System Memory is greater than 1024, Showing Ads")]
    public void Memory_line_names_1024_but_the_threshold_is_1200_and_ads_load_either_way(int mb, string line)
    {
        using var w = new AdWorld(memoryMB: mb);
        // Checked before Started, so the line has to be written while the world is being built.
        Assert.Contains(line, w.Host.Log.Lines);
        w.Started();
        Assert.True(w.Ads.isAdmobInitialized);
        Assert.Contains(Unit.IadH, w.Network.Requests);
    }

    [Fact]
    public void Ready_adapters_start_ads_once_from_the_MobileAds_entry_and_tell_AppLovin_about_consent()
    {
        // The adapter that isn't ready stands in the middle to show that it doesn't stop the
        // entries after it. MobileAds comes last and still starts the ads.
        using var w = new AdWorld(config: """
            adapter = Mediation.Applovin.Adapter | ready | Ready
            adapter = Vendor.NotReadyAdapter | notready | Timed out
            adapter = GoogleMobileAds.Common.MobileAds | ready | Ready
            """);
        w.Mark();
        w.Started();

        Assert.True(w.Network.AppLovinConsent);
        Assert.Equal(
        [
            "QZ >> Admob:Initialized",
            "QZ >> Adapter: Mediation.Applovin.Adapter is initialized.",
            "QZ >> Adapter: Timed out not ready.Name=Vendor.NotReadyAdapter",
            "QZ >> Adapter: GoogleMobileAds.Common.MobileAds is initialized.",
            "QZ >> Admob consent is send",
        ], w.Log.Where(l => l.Contains("Adapter") || l.Contains("Initialized") || l.Contains("consent")).ToArray());
        // One adapter that isn't ready is enough for this event to be reported and for
        // AdaptersInitialized to be left out.
        Assert.Contains(AdmobGAEvents.AdaptersNotInitialized, w.Reported);
        Assert.DoesNotContain(AdmobGAEvents.AdaptersInitialized, w.Reported);
        // start-up asks for Set1, the small banner, the rectangle and the rewarded video, each at High, once
        Assert.Equal([Unit.IadH, Unit.BannerH, Unit.MrecH, Unit.RadH], w.Requests);
    }

    [Fact]
    public void Without_a_MobileAds_adapter_nothing_is_ever_requested()
    {
        using var w = new AdWorld(config: "adapter = Other.Adapter | ready | Ready");
        w.Started();
        // Asked for directly as well, to show that the calls themselves do nothing before
        // initialization, not just that start-up stays quiet.
        w.Ads.LoadInterstitial();
        w.Ads.ShowInterstitial();
        w.Settle();
        Assert.False(w.Ads.isAdmobInitialized);
        Assert.Empty(w.Network.Requests);
    }

    [Theory]
    [InlineData(true, "dc/test/iad/high")]
    [InlineData(false, "dc/android/iad/high")]
    public void Test_switch_picks_the_record_every_ad_object_is_made_from(bool test, string unit)
    {
        using var w = new AdWorld(config: $"enableTestAds = {(test ? "true" : "false")}\nfill.high = 1");
        w.Started();
        Assert.Equal(unit, w.Ads.Interstitial[AdLadder.High]!.AdUnitId);
        // Same checks for the very object, not equal contents: the switch picks one of two records
        // and every ad unit id is read from it.
        Assert.Same(test ? w.Ads.TestAdmob_ID : w.Ads.AndroidAdmob_ID, w.Ads.ADMOB_ID);
    }

    [Fact]
    public void Resume_after_an_ad_the_manager_showed_only_clears_the_flag_and_keeps_the_banners()
    {
        using var w = new AdWorld().Started();
        w.Ads.ShowSmallBanner(DustCommando.Platform.AdNetwork.AdPosition.Top);
        // Stands for an ad the manager has just shown. The flag is used up by one resume, so the
        // first pause and resume clears it and the second takes the path that hides the banners.
        w.Ads.ForeGroundedAD = true;
        // Set by hand because the hiding path needs an app-open ad marked as loaded. It is set
        // before the first resume too, which shows that the flag alone keeps the banner there.
        w.Ads.AppOpen.LoadedAt[AdLadder.High] = true;
        w.Host.SetAppPaused(true);
        w.Host.SetAppPaused(false);
        Assert.False(w.Ads.ForeGroundedAD);
        Assert.True(w.Ads.SmallBanner[AdLadder.High]!.IsVisible);

        // back from the home screen with an app-open ad loaded: both banners are hidden
        w.Mark();
        w.Host.SetAppPaused(true);
        w.Host.SetAppPaused(false);
        Assert.False(w.Ads.SmallBanner[AdLadder.High]!.IsVisible);
        Assert.Contains("QZ >> Admob:mediumBanner:Hide", w.Log);
    }

    [Fact]
    public void Resume_while_the_start_screen_is_active_does_nothing()
    {
        using var w = new AdWorld().Started();
        w.Host.Scenes.LoadImmediately("Start");
        // The flag works as a probe: in another scene a resume would clear it, so finding it still
        // set shows that the resume was ignored.
        w.Ads.ForeGroundedAD = true;
        w.Host.SetAppPaused(true);
        w.Host.SetAppPaused(false);
        Assert.True(w.Ads.ForeGroundedAD);
    }

    [Fact]
    public void The_manager_survives_scene_changes_and_stays_the_instance()
    {
        using var w = new AdWorld().Started();
        w.Host.Scenes.Load("GamePlay");
        // The scene asked for with Load comes in as frames run, so a frame is stepped before the
        // manager is looked up again.
        w.Frame();
        Assert.Same(w.Ads, AdmobAdsManager.Of(w.Host));
        Assert.False(w.Ads.IsDestroyed);
    }
}
