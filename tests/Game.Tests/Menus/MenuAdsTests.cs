/*
 * Runs the menus against a simulated ad network and checks which ads appear, when they appear and
 * what they hold up. Tests start with LaunchWithAds, which goes through the whole launch to the
 * main menu; ToShopAndSelect then walks to a mission start and BackToMenu returns for the next
 * one. The host stays the same in between, so the second start within a test knows about the
 * first. Ad events may arrive some frames late, which is why results are often awaited with
 * WaitFor instead of being read at once.
 */
using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.Analytics;

namespace DustCommando.Game.Tests.Menus;

/// <summary>The menus with the simulated ad network online: where a player meets ads, and how often.</summary>
public class MenuAdsTests
{
    /// <summary>A returning player's launch with ads: start screen, splashes, main menu.</summary>
    private static MenuRig LaunchWithAds(IAnalyticsService? analytics = null)
    {
        var saved = new StoredSettings();
        saved.SetInt(Keys.GDPRConsentAd, 1);
        var rig = new MenuRig(saved, ads: "", services: s => s.Analytics = analytics).Open(0);
        // The launch runs through the start screen and splashes by itself; 25 seconds is the upper
        // limit, and the wait ends as soon as the menu is there.
        WaitFor(rig, () => rig.Scene == "MainMenu", 25);
        rig.Wait(0.5f);
        return rig;
    }

    /// <summary>
    /// Advances one frame at a time and stops at the first frame where the condition holds. The
    /// seconds are the rig's, not the machine's. The condition is asked once more at the end, so
    /// one that comes true in the last frame still counts.
    /// </summary>
    private static void WaitFor(MenuRig rig, Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds && !done(); t += MenuRig.Frame) rig.Wait(MenuRig.Frame);
        Assert.True(done(), "waited " + seconds + " s");
    }

    /// <summary>
    /// Needs the main menu to be open. It ends right after the click on Select, where either the
    /// loading screen or an ad break follows, and leaves that check to the caller.
    /// </summary>
    private static void ToShopAndSelect(MenuRig rig)
    {
        rig.Click("MenuCanvas/MainPanel/Play");
        rig.Click("MenuCanvas/ModePanel/Mode1");
        rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
        rig.Click("MenuCanvas/LevelPanel/Mode1Levels/Content/Level1");
        WaitFor(rig, () => rig.Scene == "WeaponSlection", 5);
        rig.Wait(0.1f);
        rig.Click("GunsCanvas/SelectButton");
    }

    [Fact]
    public void Choosing_a_mode_and_a_mission_writes_their_progression_events_to_the_analytics_file()
    {
        // A fresh name for each run keeps lines from another run out of the file.
        var dir = Path.Combine(Path.GetTempPath(), "dc-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rig = LaunchWithAds(new AnalyticsService(dir));
            // the analytics check completes on a worker thread, on the machine's time, not the rig's
            var handler = ZEP_FirebaseHandler.Of(rig.Host)!;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!handler.firebaseInitialized && waited.Elapsed < TimeSpan.FromSeconds(20)) rig.Wait(MenuRig.Frame);
            Assert.True(handler.firebaseInitialized, "the analytics check never answered");
            rig.Click("MenuCanvas/MainPanel/Play");
            rig.Click("MenuCanvas/ModePanel/Mode1");
            rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
            rig.Click("MenuCanvas/LevelPanel/Mode1Levels/Content/Level1");
            // Read while the rig is still running, so the events must reach the disk as they
            // happen and not at shutdown.
            var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
            // The quotes make the search match the whole name and not the start of a longer one.
            Assert.Contains(lines, l => l.Contains("\"FB_Mode1\""));
            // Levels are counted from 0 in the events, so the Level1 button reports Level_0.
            Assert.Contains(lines, l => l.Contains("\"FB__Mode_1_Level_0\""));
            Assert.Contains("FB__Mode_1_Level_0", rig.Log);
        }
        finally
        {
            // The rig is disposed when the try block ends, before this runs. A folder that cannot
            // be removed because of an IO error does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Loads the menu directly instead of through a mission's own way out, on the same host, so
    /// what was counted since launch is kept.
    /// </summary>
    private static void BackToMenu(MenuRig rig)
    {
        rig.Host.Scenes.Load(SceneNames.MainMenu);
        WaitFor(rig, () => rig.Scene == "MainMenu", 1);
        rig.Wait(0.1f);
    }

    /// <summary>
    /// With nothing presented the left side is null, which equals no kind, so the answer is false.
    /// </summary>
    private static bool FullScreen(MenuRig rig, PresentationKind kind) => rig.Ads!.Presented?.Kind == kind;

    [Fact]
    public void The_main_menu_carries_the_top_banner_and_the_exit_dialog_the_rectangle()
    {
        using var rig = LaunchWithAds();
        Assert.Contains(rig.Ads!.Banners, b => b.IsVisible && b.Position == AdPosition.Top && b.Size != AdSize.MediumRectangle);
        Assert.DoesNotContain(rig.Ads.Banners, b => b.IsVisible && b.Size == AdSize.MediumRectangle);

        rig.Click("MenuCanvas/MainPanel/Exit");
        rig.Wait(0.2f);
        Assert.Contains(rig.Ads.Banners, b => b.IsVisible && b.Size == AdSize.MediumRectangle && b.Position == AdPosition.BottomLeft);
        rig.Click("MenuCanvas/ExitDialog/Box/No");
        rig.Wait(0.2f);
        // The rectangle belongs to the dialog and must go with it, or it would cover the menu.
        Assert.DoesNotContain(rig.Ads.Banners, b => b.IsVisible && b.Size == AdSize.MediumRectangle);
        Assert.Null(rig.Ads.Presented); // no full-screen ad anywhere in the menus themselves
    }

    [Fact]
    public void The_settings_screen_puts_the_top_banner_away_while_it_is_open_and_brings_it_back_on_close()
    {
        using var rig = LaunchWithAds();
        // Single fails unless exactly one top banner is visible. The banner is kept to show later
        // that this same one comes back.
        var top = rig.Ads!.Banners.Single(b => b.IsVisible && b.Position == AdPosition.Top);
        rig.Click("MenuCanvas/MainPanel/Settings");
        rig.Wait(0.2f);
        Assert.True(rig.Shown("MenuCanvas/SettingPanel/Box/Close"));
        // the banner would cover the screen's title and its close button
        Assert.DoesNotContain(rig.Ads.Banners, b => b.IsVisible);
        rig.Click("MenuCanvas/SettingPanel/Box/Done");
        rig.Wait(0.2f);
        Assert.False(rig.Shown("MenuCanvas/SettingPanel"));
        Assert.True(top.IsVisible);
        Assert.Single(rig.Ads.Banners, b => b.IsVisible);
    }

    [Fact]
    public void The_first_mission_start_is_free_of_ads_and_the_second_gets_a_break_that_waits_for_the_ad()
    {
        using var rig = LaunchWithAds();
        ToShopAndSelect(rig);
        Assert.True(rig.Shown("GunsCanvas/GameLoading"));
        // Two seconds leave no room for a long break before the mission.
        WaitFor(rig, () => rig.Scene == "GamePlay", 2);
        Assert.Null(rig.Ads!.Presented);

        BackToMenu(rig);
        // The second start in the same launch is the first one that gets a break.
        ToShopAndSelect(rig);
        Assert.True(rig.Shown("GunsCanvas/AdBreak"));
        WaitFor(rig, () => FullScreen(rig, PresentationKind.Interstitial), 2.5f);
        WaitFor(rig, () => Constantss.Of(rig.Host).isAdPlaying, 1); // the opened report comes through the ad thread

        // the break's time runs out under the ad: the way on waits until the player closes it
        rig.Wait(4);
        // After four seconds the shop is still open and loading has not begun: the open ad holds
        // up the mission, not the break's own timer.
        Assert.Equal("WeaponSlection", rig.Scene);
        Assert.False(rig.Shown("GunsCanvas/GameLoading"));
        Assert.True(rig.Ads.ClosePresented());
        WaitFor(rig, () => rig.Scene == "GamePlay", 3);
        // The flag has to fall when the ad closes, or later waits would still see an ad playing.
        Assert.False(Constantss.Of(rig.Host).isAdPlaying);
    }

    [Fact]
    public void Free_cash_pays_after_the_video_and_holds_back_the_next_break()
    {
        using var rig = LaunchWithAds();
        // Uses up the free first start; without it, the missing break at the end would prove
        // nothing about the video.
        ToShopAndSelect(rig); // first start: no break anyway
        WaitFor(rig, () => rig.Scene == "GamePlay", 2);
        BackToMenu(rig);

        rig.Click("MenuCanvas/MainPanel/Store");
        WaitFor(rig, () => rig.Scene == "WeaponSlection", 1);
        rig.Wait(0.1f);
        rig.Click("GunsCanvas/Ad_Shop/FreeCash");
        Assert.True(FullScreen(rig, PresentationKind.Rewarded));
        Assert.Equal(0, rig.Saved.GetInt(Keys.LevelScore)); // nothing until it is watched
        rig.Wait(2.2f);
        Assert.True(rig.Ads!.ClosePresented());
        // Payment follows the closing of the video and may take some frames, so the saved cash is
        // polled; the label and the note are read after it.
        WaitFor(rig, () => rig.Saved.GetInt(Keys.LevelScore) == 100, 2);
        Assert.Equal("100", rig.Text("GunsCanvas/Cash/Amount"));
        Assert.Equal(FreeCashOffer.PaidText, rig.Text("GunsCanvas/Ad_Shop/Note"));

        rig.Click("GunsCanvas/SelectButton"); // browsing: back to the menu
        WaitFor(rig, () => rig.Scene == "MainMenu", 1);
        rig.Wait(0.1f);
        // This is the second mission start, which gets a break in the test above; here the video
        // watched shortly before holds it back.
        ToShopAndSelect(rig);
        Assert.True(rig.Shown("GunsCanvas/GameLoading"));
        Assert.False(rig.Find("GunsCanvas/AdBreak").ActiveSelf);
    }

    [Fact]
    public void Offline_the_free_cash_button_says_there_is_no_video_and_pays_nothing()
    {
        using var rig = LaunchWithAds();
        // The connection goes after the launch, when the ads are already set up, so the button has
        // to notice it later than that.
        rig.System.IsReachable = false;
        rig.Click("MenuCanvas/MainPanel/Store");
        WaitFor(rig, () => rig.Scene == "WeaponSlection", 1);
        rig.Wait(0.1f);
        rig.Click("GunsCanvas/Ad_Shop/FreeCash");
        Assert.Null(rig.Ads!.Presented);
        Assert.Equal(FreeCashOffer.NoVideoText, rig.Text("GunsCanvas/Ad_Shop/Note"));
        // The note goes away by itself within about three seconds.
        rig.Wait(3.1f);
        Assert.False(rig.Shown("GunsCanvas/Ad_Shop/Note"));
        Assert.Equal(0, rig.Saved.GetInt(Keys.LevelScore));
    }
}
