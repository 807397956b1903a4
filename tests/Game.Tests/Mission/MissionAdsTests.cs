/*
 * Follows banners and full screen ads through a mission's phases: briefing, play, pause and
 * success. IntoMission drives the menus to the briefing with the ad network on, and each test goes
 * on from there. Visible lists the banners that are up, and AssertHudClear compares their
 * rectangles with the HUD pieces painted at that moment. Phase changes are followed by a short
 * wait before the ads are checked.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Game.Tests.Menus;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Mission;

/// <summary>A mission reached through the menus with the simulated ad network online: where its ads may and may not be.</summary>
public class MissionAdsTests
{
    /// <summary>
    /// Steps frame by frame until the condition holds, and fails the test if the time runs out
    /// first.
    /// </summary>
    private static void WaitFor(MenuRig rig, Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds && !done(); t += MenuRig.Frame) rig.Wait(MenuRig.Frame);
        Assert.True(done(), "waited " + seconds + " s");
    }

    /// <summary>
    /// Returns the rig in the GamePlay scene with the mission not yet started; the caller disposes
    /// it. The optional callback runs in the weapon scene, the last moment to look at the menus'
    /// ads before the mission loads.
    /// </summary>
    private static MenuRig IntoMission(Action<MenuRig>? inTheShop = null)
    {
        var saved = new StoredSettings();
        // Consent is stored beforehand, so the script reaches the main menu without clicking the
        // privacy notice.
        saved.SetInt(Keys.GDPRConsentAd, 1);
        var rig = new MenuRig(saved, ads: "").Open(0);
        WaitFor(rig, () => rig.Scene == "MainMenu", 25);
        rig.Wait(0.5f);
        rig.Click("MenuCanvas/MainPanel/Play");
        rig.Click("MenuCanvas/ModePanel/Mode1");
        rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
        rig.Click("MenuCanvas/LevelPanel/Mode1Levels/Content/Level1");
        WaitFor(rig, () => rig.Scene == "WeaponSlection", 5);
        rig.Wait(0.1f);
        inTheShop?.Invoke(rig);
        rig.Click("GunsCanvas/SelectButton");
        WaitFor(rig, () => rig.Scene == "GamePlay", 3);
        rig.Wait(0.2f);
        return rig;
    }

    private static IEnumerable<BannerView> Visible(MenuRig rig) => rig.Ads!.Banners.Where(b => b.IsVisible);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: a banner ending
    /// at x = 100 is clear of a HUD piece starting at 100.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>The HUD pieces a banner must never cover, where they are painted now.</summary>
    private static IEnumerable<RectF> HudOnScreen(MenuRig rig)
    {
        foreach (var path in new[] { "HUD/Health", "HeaderThingsCanvas/Clock", "HeaderThingsCanvas/Enemies", "HeaderThingsCanvas/PauseBtn", "HUD/miniMap" })
        {
            var o = rig.Find(path);
            // Hidden pieces are left out, since a banner may take the place of a HUD that has been
            // put away.
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<UiRect>() is { } r && rig.Host.Ui.ScreenRectOf(r) is { } rect) yield return rect;
        }
    }

    /// <summary>
    /// Passes when no banner is up, so tests that expect one assert its presence separately.
    /// </summary>
    private static void AssertHudClear(MenuRig rig)
    {
        foreach (var b in Visible(rig))
        {
            var banner = AdNetworkPresenter.BannerRect(b, rig.Host.Ui.ScreenSize);
            foreach (var hud in HudOnScreen(rig)) Assert.False(Overlaps(banner, hud), $"a banner covers the HUD at {hud}");
        }
    }

    [Fact]
    public void The_menus_banner_is_taken_down_as_the_mission_opens()
    {
        // Recorded on the way in, because an empty list in the briefing would mean nothing if no
        // banner had ever been shown.
        bool upInTheShop = false;
        using var rig = IntoMission(r => upInTheShop = Visible(r).Any(b => b.Size != AdSize.MediumRectangle));
        Assert.True(upInTheShop, "the main menu's banner was not up on the way in");
        Assert.Equal(MissionPhase.Briefing, GameDialogs.Of(rig.Host)!.Phases.Current);
        Assert.Empty(Visible(rig));
    }

    [Fact]
    public void No_full_screen_ad_in_briefing_play_or_pause_and_no_banner_over_the_hud()
    {
        using var rig = IntoMission();
        var dialogs = GameDialogs.Of(rig.Host)!;
        Assert.Equal(MissionPhase.Briefing, dialogs.Phases.Current);
        Assert.Empty(Visible(rig));
        rig.Wait(2f);
        rig.Click("DialogCanvas/MissionPanel/Box/Start");
        // Twenty looks half a second apart cover 10 s of play, so an ad that comes up late is
        // caught as well.
        for (int i = 0; i < 20; i++)
        {
            rig.Wait(0.5f);
            Assert.Null(rig.Ads!.Presented);
            Assert.False(Constantss.Of(rig.Host).isAdPlaying);
            AssertHudClear(rig);
        }
        dialogs.OnTapPause();
        rig.Wait(1f);
        Assert.Null(rig.Ads!.Presented);
        // The medium rectangle belongs to the pause: it must be up at the bottom left now and gone
        // again after resuming.
        Assert.Contains(Visible(rig), b => b.Size == AdSize.MediumRectangle && b.Position == AdPosition.BottomLeft);
        AssertHudClear(rig);
        dialogs.OnTapResume();
        rig.Wait(0.5f);
        Assert.DoesNotContain(Visible(rig), b => b.Size == AdSize.MediumRectangle);
        Assert.Equal(MissionPhase.Playing, dialogs.Phases.Current);
    }

    [Fact]
    public void The_success_dialog_carries_the_top_banner_with_the_hud_put_away()
    {
        using var rig = IntoMission();
        rig.Click("DialogCanvas/MissionPanel/Box/Start");
        rig.Wait(0.2f);
        var player = rig.Host.FindWithTag("Player")!;
        // Iterates over a copy, so a death that alters Enemies cannot upset the loop.
        foreach (var e in EnemiesFinder.Of(rig.Host)!.Enemies.ToArray())
        {
            // Takes whichever hit location comes first, head or not; the damage is meant to kill
            // either way.
            var head = e.GetComponentsInChildren<HitLocation>().First();
            head.ApplyDamage(10_000, System.Numerics.Vector3.UnitZ, e.Position, player, true, false);
            rig.Wait(MenuRig.Frame);
        }
        WaitFor(rig, () => rig.Shown("DialogCanvas/SuccessPanel"), 12);
        rig.Wait(0.5f);
        Assert.Contains(Visible(rig), b => b.Position == AdPosition.Top && b.Size != AdSize.MediumRectangle);
        AssertHudClear(rig);
        // The health display must be hidden, so the overlap check above did not pass merely
        // because the banner missed it.
        Assert.False(rig.Shown("HUD/Health"));
        // the first mission after launch was started free of ads; its end may take the break
        WaitFor(rig, () => rig.Ads!.Presented?.Kind == PresentationKind.Interstitial, MissionEndBreak.Delay + MissionEndBreak.WaitForLoad + 0.5f);
        rig.Wait(1.2f); // its countdown before the close button
        // Closing has to succeed, and the playing flag is then given up to 2 s to clear.
        Assert.True(rig.Ads!.ClosePresented());
        WaitFor(rig, () => !Constantss.Of(rig.Host).isAdPlaying, 2);
        // the success dialog is still there to go on from, and the next start carries no break
        Assert.True(rig.Shown("DialogCanvas/SuccessPanel"));
        Assert.False(AdPacing.Of(rig.Host).MayBreak(rig.Host.Clock.RealTimeSinceStartup));
    }
}
