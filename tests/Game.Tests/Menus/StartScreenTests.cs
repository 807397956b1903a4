/*
 * Drives the start scene through a MenuRig and checks when the consent notice, the two splash
 * images and the main menu appear. A test either begins with empty settings, which brings up the
 * consent notice, or stores GDPRConsentAd as 1 before the scene opens, which starts the splashes
 * at once. The waits in a test add up to one timeline, so the order of its steps matters. Alpha
 * reads the fade of the splash and Press sends a single skip input.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.Menus;

public class StartScreenTests
{
    private const string Canvas = "StartCanvas";

    /// <summary>
    /// Company and game image both sit under StartImage, so the tests read the fade of either from
    /// this one group.
    /// </summary>
    private static float Alpha(MenuRig rig) => rig.Get<CanvasGroup>(Canvas + "/StartImage").Alpha;

    /// <summary>
    /// Counted from Agree, the checks fall at 2, 6.8, 10.2, 12.2 and 20.2 s. The changes are due at
    /// 6, 10 and 20 s, so altering one wait shifts every check below it.
    /// </summary>
    [Fact]
    public void First_run_waits_for_consent_then_plays_both_splashes_and_opens_the_menu()
    {
        using var rig = new MenuRig().Open(0);
        Assert.Equal("StartScreen", rig.Scene);
        Assert.True(rig.Shown(Canvas + "/PrivacyNotice"));
        Assert.False(rig.Shown(Canvas + "/StartImage"));
        rig.Wait(30);
        Assert.Equal("StartScreen", rig.Scene); // nothing moves until the player agrees

        rig.Click(Canvas + "/PrivacyNotice/PrivacyPolicy");
        // Comparing the whole list also fails if the link is opened twice or another is opened
        // with it.
        Assert.Equal([MenuLinks.DefaultPrivacyPolicyUrl], rig.System.OpenedUrls);

        rig.Click(Canvas + "/PrivacyNotice/Agree");
        Assert.Equal(1, rig.Saved.GetInt(Keys.GDPRConsentAd));
        Assert.False(rig.Shown(Canvas + "/PrivacyNotice"));
        Assert.True(rig.Shown(Canvas + "/StartImage"));
        rig.Wait(2);
        Assert.Equal(1f, Alpha(rig), 2); // the company image has faded in
        Assert.False(rig.Shown(Canvas + "/StartImage/GameImage"));
        rig.Wait(4.8f);                   // 6 s after agreeing it fades out again
        Assert.True(Alpha(rig) < 0.5f);
        rig.Wait(3.4f);                   // 4 s later the game image
        Assert.True(rig.Shown(Canvas + "/StartImage/GameImage"));
        rig.Wait(2);
        Assert.Equal(1f, Alpha(rig), 2);
        Assert.Equal("StartScreen", rig.Scene);
        rig.Wait(8f);                     // 10 s of the game image, then the main menu
        Assert.Equal("MainMenu", rig.Scene);
        Assert.Equal(SceneNames.MainMenuIndex, rig.Host.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Each change is bracketed by 0.1 s: the game image is missing at 8.9 s and up at 9.1 s, the
    /// menu is missing at 18.9 s and up at 19.1 s.
    /// </summary>
    [Fact]
    public void A_returning_player_sees_the_splashes_by_themselves_and_the_menu_after_nineteen_seconds()
    {
        var saved = new StoredSettings();
        saved.SetInt(Keys.GDPRConsentAd, 1);
        using var rig = new MenuRig(saved).Open(0);
        Assert.False(rig.Shown(Canvas + "/PrivacyNotice"));
        Assert.True(rig.Shown(Canvas + "/StartImage"));
        rig.Wait(8.9f);
        Assert.False(rig.Shown(Canvas + "/StartImage/GameImage"));
        rig.Wait(0.2f);
        Assert.True(rig.Shown(Canvas + "/StartImage/GameImage"));
        rig.Wait(9.8f);
        Assert.Equal("StartScreen", rig.Scene);
        rig.Wait(0.2f);
        Assert.Equal("MainMenu", rig.Scene);
    }

    [Fact]
    public void Coming_back_to_the_start_screen_in_the_same_launch_goes_straight_on()
    {
        var saved = new StoredSettings();
        saved.SetInt(Keys.GDPRConsentAd, 1);
        using var rig = new MenuRig(saved).Open(0);
        rig.Wait(20);
        Assert.Equal("MainMenu", rig.Scene);
        // The same rig is opened again with no wait after it, so the splashes would still be
        // running if they had started over.
        rig.Open(0);
        Assert.Equal("MainMenu", rig.Scene);
    }

    /// <summary>
    /// Holds a key or button for one frame. The click returns early because it leaves no key state
    /// to release.
    /// </summary>
    private static void Press(MenuRig rig, string how)
    {
        var next = rig.Host.Input.Next;
        switch (how)
        {
            case "key": next.Set(Key.Space, true); break;
            case "button": next.Set(InputAction.Submit, true); break; // a gamepad's A comes as a bound action
            case "click": PointerScript.Click(rig.Host, new System.Numerics.Vector2(640, 360)); return;
        }
        rig.Wait(PointerScript.FrameTime);
        // This only writes the release into the next input; the wait that follows in the caller
        // carries it out.
        next.Set(Key.Space, false);
        next.Set(InputAction.Submit, false);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("button")]
    public void A_returning_player_skips_the_splash_with_any_key_click_or_button(string how)
    {
        var saved = new StoredSettings();
        saved.SetInt(Keys.GDPRConsentAd, 1);
        using var rig = new MenuRig(saved).Open(0);
        Assert.True(rig.Shown(Canvas + "/SkipHint"));
        // Half a second is far short of the 19 s the splashes take, so only the skip can explain
        // the menu.
        rig.Wait(0.5f);
        Press(rig, how);
        rig.Wait(PointerScript.FrameTime);
        Assert.Equal("MainMenu", rig.Scene);
    }

    [Fact]
    public void The_first_run_cannot_skip_and_the_gap_between_the_images_shows_the_title_and_a_filling_bar()
    {
        using var rig = new MenuRig().Open(0);
        rig.Click(Canvas + "/PrivacyNotice/Agree");
        Assert.False(rig.Shown(Canvas + "/SkipHint"));
        Press(rig, "key");
        Assert.Equal("StartScreen", rig.Scene);

        Assert.False(rig.Shown(Canvas + "/Gap"));
        // The checks fall about 7.5, 8.5 and 12 s after Agree. The game image is due at 10 s, so
        // the first two lie in the gap.
        rig.Wait(7.5f); // the company image has faded away; the game image is not up yet
        Assert.True(Alpha(rig) < 0.05f);
        Assert.True(rig.Shown(Canvas + "/Gap/Title"));
        float early = rig.Get<Slider>(Canvas + "/Gap/Progress/Bar").Value;
        rig.Wait(1f);
        Assert.True(rig.Get<Slider>(Canvas + "/Gap/Progress/Bar").Value > early);

        // the game image comes in on its own: no gap title behind it and no studio name under it
        rig.Wait(3.5f);
        Assert.True(rig.Shown(Canvas + "/StartImage/GameImage"));
        Assert.False(rig.Shown(Canvas + "/Gap"));
        Assert.False(rig.Shown(Canvas + "/StartImage/CompanyImage"));
    }

    /// <summary>
    /// The words are tested by two routes: a device change while the notice is up, which must
    /// rewrite the text, and an option stored before the scene opens, which must be right from the
    /// start.
    /// </summary>
    [Fact]
    public void The_consent_says_click_at_a_desktop_and_tap_with_the_touch_controls()
    {
        using (var rig = new MenuRig().Open(0))
        {
            Assert.Contains("Click AGREE", rig.Text(Canvas + "/PrivacyNotice/Text"));
            // a touch screen's first touch turns the words to its own
            rig.Host.Input.Next.Device = InputDevice.Touch;
            PointerScript.Click(rig.Host, new System.Numerics.Vector2(20, 20));
            Assert.Contains("Tap AGREE", rig.Text(Canvas + "/PrivacyNotice/Text"));
        }
        using (var rig = new MenuRig())
        {
            PlayerOptions.For(rig.Host).Set(OptionTable.TouchControls, (int)TouchControlsVisibility.TouchMode.Always);
            rig.Open(0);
            Assert.Contains("Tap AGREE", rig.Text(Canvas + "/PrivacyNotice/Text"));
        }
    }
}
