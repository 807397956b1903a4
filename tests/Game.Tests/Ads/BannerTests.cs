/*
 * Checks how banners load, refresh, upgrade, hide and get renewed, and how a full-screen ad takes
 * over the game. Each test scripts the network's answers per ad unit before Started lets the
 * requests run, then compares requests, log lines and ladder tiers. Mark is called just before the
 * step under test, so that Log and Requests show only what that step caused. Calls made without a
 * following Settle or Wait are checked in their immediate state, before the network has answered.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Tests.Ads.AdWorld;

namespace DustCommando.Game.Tests.Ads;

public class BannerTests
{
    [Fact]
    public void Offline_start_makes_no_banner_and_the_first_show_only_logs_the_call()
    {
        using var w = new AdWorld(online: false).Started();
        Assert.Empty(w.Network.Banners);
        w.Mark();
        w.Ads.ShowSmallBanner(AdPosition.Top);
        Assert.Equal(["QZ >> Admob:smallBanner:ShowCall_H_Ecpm"], w.Log.ToArray());
    }

    [Fact]
    public void Small_banner_that_fails_at_every_tier_rests_at_High_with_three_objects()
    {
        using var w = new AdWorld();
        // One empty answer for each of the three units; a further request would be filled, so the
        // NoInventory status below also shows that the walk did not start again by itself.
        w.Fill.EmptyOnce(Unit.Banner);
        w.Started();
        Assert.Equal([Unit.BannerH, Unit.BannerM, Unit.BannerL], w.Network.Requests.Where(r => r.Contains("/banner/")).ToArray());
        Assert.NotNull(w.Ads.SmallBanner[AdLadder.High]);
        Assert.NotNull(w.Ads.SmallBanner[AdLadder.Medium]);
        Assert.NotNull(w.Ads.SmallBanner[AdLadder.Low]);
        Assert.Equal(AdLoadingStatus.NoInventory, w.Ads.SmallBanner.Status);
        Assert.False(w.Ads.isSmallBannerLoaded);
        // The walk ended at Low, but the ladder goes back to High so that the next attempt begins
        // with the best tier.
        Assert.True(w.Ads.SmallBanner.At(AdLadder.High));
        Assert.Contains("mmmmmmmmmmmmmmmIiiiiiiiiiiii", w.Host.Log.Lines);
        Assert.Contains("smallBanner:_M_Ecpm_Failed _to_load", w.Host.Log.Lines);
    }

    [Fact]
    public void A_failed_refresh_of_a_delivered_Medium_banner_changes_nothing()
    {
        using var w = new AdWorld();
        // High fails once, which brings the ladder to Medium. Medium's first answer fills the
        // banner and its second, empty one is kept for the refresh.
        w.Fill.Answer(Unit.BannerH, false).Answer(Unit.BannerM, true, false);
        w.Started();
        Assert.True(w.Ads.Refresh.At(AdLadder.Medium));
        w.Ads.ShowSmallBanner(AdPosition.Top);
        var banner = w.Ads.SmallBanner[AdLadder.Medium]!;
        w.Mark();
        // The test world refreshes banners every 30 seconds, so 31 seconds hold one refresh.
        w.Wait(31f);
        w.Settle();
        // A failed refresh asks its own unit only and does not walk the tiers; the delivered
        // banner stays up with its old creative.
        Assert.Equal([Unit.BannerM], w.Requests.Where(r => r.Contains("/banner/")).ToArray());
        Assert.Contains("Refreash Failled M_Ecpm", w.Log);
        Assert.Equal(AdLoadingStatus.Loaded, w.Ads.SmallBanner.Status);
        Assert.True(w.Ads.SmallBanner.At(AdLadder.Medium));
        Assert.True(w.Ads.isSmallBannerLoaded);
        Assert.True(banner.IsVisible && banner.HasCreative);
    }

    [Fact]
    public void The_upgrade_path_from_a_Low_banner_tries_High_then_Medium_and_keeps_the_Low_banner()
    {
        using var w = new AdWorld();
        // The first empty answer of each unit is spent by the start, which then fills at Low, and
        // the second by the upgrade attempt.
        w.Fill.Answer(Unit.BannerH, false, false).Answer(Unit.BannerM, false, false);
        w.Started();
        Assert.True(w.Ads.Refresh.At(AdLadder.Low));
        w.Ads.ShowSmallBanner(AdPosition.Top);
        var low = w.Ads.SmallBanner[AdLadder.Low]!;
        w.Mark();
        w.Ads.CheckAndLoadSmallBanner();
        Assert.Equal(1, Hook.Count(w.Ads.Upgrade.MediumHook));
        // The status says Loading although the Low banner is still on screen. It returns to Loaded
        // once the upgrade has failed at both tiers.
        Assert.Equal(AdLoadingStatus.Loading, w.Ads.SmallBanner.Status);
        w.Settle();
        Assert.Equal([Unit.BannerH, Unit.BannerM], w.Requests.Where(r => r.Contains("/banner/")).ToArray());
        Assert.Equal(
        [
            "SM at Low_Ecpm__Now Sending Request to H_Ecpm", "CC   LoadRequest_H_Ecpm", "ReRequested  smallBanner:NoInventory_H_Ecpm",
            "SM at Low_Ecpm__Now Sending Request to H_Ecpm", "CC   LoadRequest_M_Ecpm", "CC   smallBanner:NoInventory_M_Ecpm :: ",
            "smallBanner:_M_Ecpm_Failed _to_load",
        ], w.Log.ToArray());
        Assert.Equal(AdLoadingStatus.Loaded, w.Ads.SmallBanner.Status);
        // The upgrade ladder is back at High, ready for another try.
        Assert.True(w.Ads.Upgrade.At(AdLadder.High) && !w.Ads.Upgrade.At(AdLadder.Medium));
        Assert.True(low.IsVisible && low.HasCreative);
    }

    [Fact]
    public void A_loaded_upgrade_moves_the_tier_so_the_next_show_puts_the_better_banner_up()
    {
        using var w = new AdWorld();
        // The start finds High and Medium empty and settles at Low; the second answer for High
        // then lets the upgrade succeed at its first step.
        w.Fill.Answer(Unit.BannerH, false, true).Answer(Unit.BannerM, false);
        w.Started();
        w.Ads.ShowSmallBanner(AdPosition.Top);
        w.Ads.CheckAndLoadSmallBanner();
        w.Settle();
        Assert.True(w.Ads.SmallBanner.At(AdLadder.High) && w.Ads.Refresh.At(AdLadder.High));
        Assert.Contains("New smallBanner:Loaded_H_Ecpm", w.Host.Log.Lines);
        // The loaded upgrade has moved the tier, but it takes a new show call to put the High
        // banner up. Hiding first takes the Low one off the screen.
        w.Ads.hideSmallBanner();
        w.Ads.ShowSmallBanner(AdPosition.Top);
        Assert.True(w.Ads.SmallBanner[AdLadder.High]!.IsVisible);
        Assert.False(w.Ads.SmallBanner[AdLadder.Low]!.IsVisible);

        w.Mark();
        // At High there is nothing better to ask for, so the call logs one line and sends no
        // request.
        w.Ads.CheckAndLoadSmallBanner();
        Assert.Equal(["SmallBanner Already at H_Ecpm"], w.Log.ToArray());
        Assert.Empty(w.Requests);
    }

    [Fact]
    public void The_upgrade_path_with_no_banner_delivered_starts_over_at_High()
    {
        using var w = new AdWorld();
        w.Fill.EmptyOnce(Unit.Banner);
        w.Started();
        w.Mark();
        // No frame runs after this call, so the log holds just its direct effect: the lower two
        // objects are dropped and High is requested.
        w.Ads.CheckAndLoadSmallBanner();
        Assert.Equal(
        [
            "Error Banner is not Loaded,, resending all banner request", "QZ >> Admob:smallBanner:Destroy Medium",
            "QZ >> Admob:smallBanner:Destroy Low", "QZ >> Admob:smallBanner:LoadRequest_H_Ecpm",
        ], w.Log.ToArray());
        Assert.Null(w.Ads.SmallBanner[AdLadder.Medium]);
        Assert.Null(w.Ads.SmallBanner[AdLadder.Low]);
    }

    [Fact]
    public void Hiding_without_any_small_banner_does_nothing()
    {
        using var w = new AdWorld(online: false).Started();
        w.Mark();
        w.Ads.HideSmallBannerEvent();
        Assert.Empty(w.Log);
    }

    [Fact]
    public void A_rectangle_never_shown_survives_renewal_one_shown_is_renewed_at_High_at_once()
    {
        using var w = new AdWorld().Started();
        var first = w.Ads.MediumBanner[AdLadder.High]!;
        w.Mark();
        // Renewal depends on MediumBannerShowdOnce. While that is false the loaded rectangle is
        // kept, since no player has seen it yet.
        w.Ads.DestroyMediumBannerEvent();
        Assert.Empty(w.Log);
        Assert.False(first.IsDestroyed);

        w.Ads.ShowMediumBanner(AdPosition.BottomLeft);
        Assert.True(w.Ads.MediumBannerShowdOnce);
        w.Ads.DestroyMediumBannerEvent();
        Assert.True(first.IsDestroyed);
        Assert.Contains("QZ >> Admob:mediumBanner:Distroy", w.Log);
        Assert.Equal([Unit.MrecH], w.Requests);
        // The flag is cleared with the old object, so the replacement is in turn kept until it has
        // been shown.
        Assert.False(w.Ads.MediumBannerShowdOnce);
        Assert.Equal(AdLoadingStatus.Loading, w.Ads.MediumBanner.Status);
    }

    [Fact]
    public void Showing_the_rectangle_before_it_has_loaded_shows_it_and_asks_again_which_returns_while_loading()
    {
        // With two seconds of latency, the four frames below send the request but end well before
        // its answer.
        using var w = new AdWorld(config: "latency.test = 2");
        w.Frames(4);
        Assert.Equal(AdLoadingStatus.Loading, w.Ads.MediumBanner.Status);
        w.Mark();
        w.Ads.ShowMediumBanner(AdPosition.BottomLeft);
        Assert.Equal(["QZ >> Admob:mediumBanner:ShowCall_H_Ecpm", "QZ >> Admob:mediumBanner:WillDisplay_H_Ecpm"], w.Log.ToArray());
        Assert.True(w.Ads.MediumBanner[AdLadder.High]!.IsVisible);
        // A show before loading does not count as shown, so the renewal call would leave this
        // rectangle alone.
        Assert.False(w.Ads.MediumBannerShowdOnce);
        Assert.Empty(w.Requests);
    }

    [Fact]
    public void Banners_are_drawn_at_their_positions_and_refresh_on_a_timer()
    {
        using var w = new AdWorld().Started();
        w.Ads.ShowSmallBanner(AdPosition.Top);
        w.Ads.ShowMediumBanner(AdPosition.BottomLeft);
        var screen = w.Host.Ui.ScreenSize;
        var small = AdNetworkPresenter.BannerRect(w.Ads.SmallBanner[AdLadder.High]!, screen);
        var mrec = AdNetworkPresenter.BannerRect(w.Ads.MediumBanner[AdLadder.High]!, screen);
        Assert.Equal(new RectF(0, 0, 1280, 60), small);
        // Rectangles are measured from the top left of a 1280 by 720 screen, so a bottom-left
        // banner 250 high starts at 470.
        Assert.Equal(new RectF(0, 720 - 250, 300, 250), mrec);
        var list = w.Host.DrawUi();
        Assert.Contains(list.Commands, c => c.Kind == UiCommandKind.Shape && c.Rect == small);
        Assert.Contains(list.Commands, c => c.Kind == UiCommandKind.Shape && c.Rect == mrec);

        w.Mark();
        w.Wait(31f);
        Assert.Contains(Unit.BannerH, w.Requests);
        Assert.Contains(Unit.MrecH, w.Requests);
    }
}

/// <summary>
/// Follows one interstitial from show to close and checks that the game beneath is paused and hears
/// no press in the meantime.
/// </summary>
public class FullScreenTests
{
    [Fact]
    public void A_full_screen_ad_covers_the_game_with_a_countdown_takes_the_presses_and_pauses_the_app_until_closed()
    {
        int gameClicks = 0;
        Button under = null!;
        // Overrides the world's countdown of 0. The game's button fills the whole canvas, so a
        // press that got through anywhere would raise gameClicks.
        using var w = new AdWorld(config: "interstitial.countdown = 3", menu: s =>
        {
            var canvas = UiBuilder.Canvas(s, "Menu");
            under = UiBuilder.Button(canvas.Owner, "Under", Place.Fill(), "Play", () => gameClicks++);
        });
        bool paused = false;
        w.Started();
        w.Host.Ui.Layout();
        w.Ads.ShowInterstitial_Set1();
        w.Frame();
        Assert.True(w.Host.AppPaused);
        paused = w.Host.Clock.TimeScale == 0;
        Assert.True(paused);
        var list = w.Host.DrawUi();
        Assert.Contains(list.Commands, c => c.Kind == UiCommandKind.Text && c.Text == "3");

        // pressing the close button during the countdown does nothing, and the game's button does not hear it
        w.CloseAd();
        Assert.NotNull(w.Network.Presented);
        Assert.Equal(0, gameClicks);
        // The game's time scale is 0 while the ad is up, so the countdown can only run out on real
        // time.
        w.Wait(3f);
        w.CloseAd();
        Assert.Null(w.Network.Presented);
        Assert.False(w.Host.AppPaused);
        Assert.Equal(1f, w.Host.Clock.TimeScale);
        // The press that closed the ad must not reach the button behind it either.
        Assert.Equal(0, gameClicks);
    }
}
