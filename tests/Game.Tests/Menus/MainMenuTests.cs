/*
 * Plays through the main menu as a user would, by clicking objects found by their path, and checks
 * what is shown, what is saved and what the host does. Saved values go in before the scene opens,
 * because the menu works out its open modes from them on opening. Time moves through rig.Wait
 * alone, so pulses and alerts are measured in the rig's seconds. A test that opens the scene a
 * second time keeps the same host and saved data, which shows what the menu resets on entry.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Menus;

public class MainMenuTests
{
    private const string Canvas = "MenuCanvas";
    private const string Modes = Canvas + "/ModePanel";

    /// <summary>
    /// Stores the given keys first and opens the menu afterwards; the other way round the menu
    /// would start from an empty save. The caller disposes the rig.
    /// </summary>
    private static MenuRig MainMenuWith(params (string key, int value)[] saved)
    {
        var rig = new MenuRig();
        foreach (var (k, v) in saved) rig.Saved.SetInt(k, v);
        return rig.Open("MainMenu");
    }

    /// <summary>
    /// X alone is enough to measure the pulse by; 1 is the resting size.
    /// </summary>
    private static float ScaleOf(MenuRig rig, int mode) => rig.Find($"{Modes}/Mode{mode}").LocalScale.X;

    [Fact]
    public void Fresh_install_shows_no_cash_pulses_only_mode_one_and_writes_the_start_keys()
    {
        using var rig = MainMenuWith();
        Assert.Equal("0", rig.Text(Canvas + "/MainPanel/Cash/Amount"));
        // Mode 1 chosen and sound on are written as 1, while mode 2 and the first tank count read
        // 0.
        Assert.Equal((1, 1, 0, 0), (rig.Saved.GetInt(Keys.Mode1), rig.Saved.GetInt(Keys.Volume), rig.Saved.GetInt(Keys.Mode2), rig.Saved.GetInt(Keys.Tank1)));
        Assert.Equal(1f, rig.Host.Audio.ListenerVolume);

        rig.Click(Canvas + "/MainPanel/Play");
        Assert.True(rig.Shown(Modes));
        Assert.False(rig.Shown(Canvas + "/MainPanel"));
        Assert.True(rig.Shown(Modes + "/Mode2/Lock"));
        Assert.True(rig.Shown(Modes + "/Mode3/Lock"));
        Assert.False(rig.Shown(Modes + "/Mode1/Lock"));
        Assert.True(rig.Shown(Modes + "/Mode1/Highlight"));
        Assert.False(rig.Shown(Modes + "/Mode2/Highlight"));

        // the pulse swings mode 1 up towards 1.2 and back; the locked modes stay still
        var seen = new List<float>();
        // Sixteen samples a quarter of a second apart cover four seconds, enough to catch the
        // pulse both near its top and near its rest.
        for (int i = 0; i < 16; i++) { rig.Wait(0.25f); seen.Add(ScaleOf(rig, 1)); }
        // The small excess over 1.2 allows for float rounding.
        Assert.InRange(seen.Max(), 1.15f, 1.2001f);
        Assert.True(seen.Min() < 1.1f);
        Assert.Equal(1f, ScaleOf(rig, 2));
        Assert.Equal(1f, ScaleOf(rig, 3));
    }

    /// <summary>
    /// The two counts are not simply added: 4 and 6 open mode 3, yet 5 and 5 open nothing, though
    /// both make 10. For mode 2, a first count of 6 is enough and 5 is not.
    /// </summary>
    [Theory]
    // Tank1, Tank2: which modes open and which ones pulse
    [InlineData(12, 0, true, true, "3")]
    [InlineData(6, 0, true, false, "2")]
    // only through stored data: mode 3 opens while mode 2 is locked; mode 1 was never handed over, so it keeps pulsing too
    [InlineData(4, 6, false, true, "13")]
    [InlineData(5, 5, false, false, "1")]
    public void The_highest_open_mode_pulses_and_the_others_settle_back(int tank1, int tank2, bool two, bool three, string pulsing)
    {
        using var rig = MainMenuWith((Keys.Tank1, tank1), (Keys.Tank2, tank2));
        var menu = MainMenu.Of(rig.Host)!;
        // Despite their names, lock1 to lock3 are true when the mode is open, so the Lock objects
        // below are expected to show the opposite.
        Assert.Equal((true, two, three), (menu.lock1, menu.lock2, menu.lock3));
        Assert.Equal(!two, rig.Find(Modes + "/Mode2/Lock").ActiveSelf);
        Assert.Equal(!three, rig.Find(Modes + "/Mode3/Lock").ActiveSelf);
        rig.Click(Canvas + "/MainPanel/Play");
        // Gives modes that hand the pulse on time to shrink back to 1 before sampling starts.
        rig.Wait(1.5f);
        // Four places for three modes, so that the mode number is the index; place 0 stays empty.
        var samples = new List<float>[4];
        for (int m = 1; m <= 3; m++) samples[m] = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            rig.Wait(0.25f);
            for (int m = 1; m <= 3; m++) samples[m].Add(ScaleOf(rig, m));
        }
        for (int m = 1; m <= 3; m++)
        {
            // Turns the number into its digit, so 3 becomes '3' and is found in "13". A mode that
            // is not listed must rest at 1 in all twelve samples.
            if (pulsing.Contains((char)('0' + m))) Assert.True(samples[m].Max() > 1.1f, $"mode {m} should pulse");
            else Assert.All(samples[m], s => Assert.Equal(1f, s, 3));
        }
        // every open mode up to the pulsing one shows its highlight
        Assert.True(rig.Find(Modes + "/Mode1/Highlight").ActiveSelf);
        Assert.Equal(two, rig.Find(Modes + "/Mode2/Highlight").ActiveSelf);
        Assert.Equal(three, rig.Find(Modes + "/Mode3/Highlight").ActiveSelf);
    }

    [Theory]
    [InlineData(2, "AlertModeTwo")]
    [InlineData(3, "AlertModeThree")]
    public void A_locked_mode_clears_the_choice_and_shows_its_alert_for_eight_seconds(int mode, string alert)
    {
        using var rig = MainMenuWith();
        rig.Click(Canvas + "/MainPanel/Play");
        // Chooses mode 1 first, so that there is a choice, a marker and a launch button for the
        // locked mode to clear.
        rig.Click(Modes + "/Mode1");
        Assert.True(rig.Shown(Modes + "/PlayBar/LaunchMission"));
        rig.Click(Modes + "/Mode" + mode);
        // The locked mode is not stored as chosen, and the earlier choice of mode 1 is lost as
        // well.
        Assert.Equal((0, 0, 0), (rig.Saved.GetInt(Keys.Mode1), rig.Saved.GetInt(Keys.Mode2), rig.Saved.GetInt(Keys.Mode3)));
        Assert.True(rig.Shown(Modes + "/" + alert));
        Assert.False(rig.Find(Modes + "/PlayBar/LaunchMission").ActiveSelf);
        Assert.False(rig.Shown(Modes + "/Mode1/Selected"));
        // The two waits close in on the eight seconds: still there after 7.8, gone after 8.1.
        rig.Wait(7.8f);
        Assert.True(rig.Shown(Modes + "/" + alert));
        rig.Wait(0.3f);
        Assert.False(rig.Shown(Modes + "/" + alert));
        Assert.Equal(0, rig.Saved.GetInt(Keys.Mode1)); // no mode is chosen until the player picks one again
    }

    [Fact]
    public void Choosing_an_open_mode_after_a_locked_one_keeps_its_marker()
    {
        using var rig = MainMenuWith();
        rig.Click(Canvas + "/MainPanel/Play");
        rig.Click(Modes + "/Mode2");
        // Picks mode 1 while the alert is still up; the further 7 seconds pass the alert's end at
        // 8, which must not clear the new choice.
        rig.Wait(2);
        rig.Click(Modes + "/Mode1");
        rig.Wait(7);
        Assert.True(rig.Shown(Modes + "/Mode1/Selected"));
        Assert.True(rig.Shown(Modes + "/PlayBar/LaunchMission"));
        Assert.Equal(1, rig.Saved.GetInt(Keys.Mode1));
    }

    [Fact]
    public void Mode_back_returns_to_the_main_panel_and_hides_the_play_bar()
    {
        using var rig = MainMenuWith();
        rig.Click(Canvas + "/MainPanel/Play");
        rig.Click(Modes + "/Mode1");
        rig.Click(Modes + "/Back");
        Assert.True(rig.Shown(Canvas + "/MainPanel"));
        // Reads the bar's own active flag, so a bar left on inside the hidden panel would fail.
        Assert.False(rig.Find(Modes + "/PlayBar").ActiveSelf);
    }

    [Fact]
    public void Sound_switched_off_in_settings_is_on_again_when_the_menu_opens_next()
    {
        using var rig = MainMenuWith();
        rig.Click(Canvas + "/MainPanel/Settings");
        Assert.True(rig.Shown(Canvas + "/SettingPanel"));
        rig.Click(Canvas + "/SettingPanel/Box/Tabs/TabSound");
        rig.ClickControl(Canvas + "/SettingPanel/Box/Sound/Content/Volume/Control/Switch");
        // The switch acts at once on both the stored key and the volume being heard.
        Assert.Equal((0, 0f), (rig.Saved.GetInt(Keys.Volume), rig.Host.Audio.ListenerVolume));
        Assert.Equal("OFF", rig.Text(Canvas + "/SettingPanel/Box/Sound/Content/Volume/Control/Switch/Text"));
        rig.Click(Canvas + "/SettingPanel/Box/Close");
        Assert.False(rig.Shown(Canvas + "/SettingPanel"));

        rig.Open("MainMenu");
        // Opening the menu writes the sound back to on, so switching it off does not last beyond
        // this visit.
        Assert.Equal((1, 1f), (rig.Saved.GetInt(Keys.Volume), rig.Host.Audio.ListenerVolume));
    }

    [Fact]
    public void Dragging_the_sensitivity_slider_stores_its_value()
    {
        using var rig = MainMenuWith();
        rig.Click(Canvas + "/MainPanel/Settings");
        var slider = rig.Get<Slider>(Canvas + "/SettingPanel/Box/Controls/Content/Sensitivity/Control/Slider");
        var r = slider.ScreenRect!.Value;
        // Starts at 30 percent of the width and ends one pixel short of the right edge, which
        // keeps the pointer inside the slider.
        PointerScript.Drag(rig.Host, new Vector2(r.X + r.Width * 0.3f, r.Center.Y), new Vector2(r.Right - 1, r.Center.Y));
        Assert.Equal(slider.Value, rig.Saved.GetFloat(Keys.Sensitivity));
        // The first check alone would pass if neither value had moved; this one proves that the
        // drag raised it.
        Assert.True(slider.Value > 2.5f);
    }

    [Fact]
    public void The_exit_dialog_stops_the_music_and_no_brings_it_back_while_yes_quits()
    {
        using var rig = MainMenuWith();
        var music = rig.Get<AudioSource>("GameMusic");
        var canvas = rig.Get<Canvas>(Canvas);
        Assert.True(music.IsPlaying);
        rig.Click(Canvas + "/MainPanel/Exit");
        Assert.True(rig.Shown(Canvas + "/ExitDialog"));
        Assert.False(music.IsPlaying);
        // The canvas changes to overlay while the dialog is up and has to return to camera mode on
        // No, together with the music.
        Assert.Equal(CanvasRenderMode.Overlay, canvas.RenderMode);
        rig.Click(Canvas + "/ExitDialog/Box/No");
        Assert.False(rig.Shown(Canvas + "/ExitDialog"));
        Assert.True(music.IsPlaying);
        Assert.Equal(CanvasRenderMode.Camera, canvas.RenderMode);
        // Checked before Yes is clicked, so that the quit below can come from that button alone.
        Assert.False(rig.Host.QuitRequested);

        rig.Click(Canvas + "/MainPanel/Exit");
        rig.Click(Canvas + "/ExitDialog/Box/Yes");
        Assert.True(rig.Host.QuitRequested);
    }

    [Fact]
    public void Store_and_training_lead_out_with_their_flags()
    {
        using var rig = MainMenuWith();
        rig.Click(Canvas + "/MainPanel/Store");
        Assert.Equal("WeaponSlection", rig.Scene);
        Assert.True(GlobalScripts.Of(rig.Host).store);

        rig.Open("MainMenu");
        // Opening the menu clears the store flag; left set, it would still mark the next visit to
        // the shop as browsing.
        Assert.False(GlobalScripts.Of(rig.Host).store);
        rig.Click(Canvas + "/MainPanel/Training");
        Assert.Equal("Training", rig.Scene);
        Assert.True(GlobalScripts.Of(rig.Host).training);

        // the range: the player on the firing line, the practice soldiers downrange, a way home
        Assert.True(rig.Find("Player").Position.Z < rig.Find("Targets").Children.Min(t => t.Position.Z));
        // Compares the children that carry an NpcBrain with the range's own table, so a target
        // added there needs no change here.
        Assert.Equal(TrainingRangeScene.Targets.Length, rig.Find("Targets").Children.Count(t => t.GetComponent<NpcBrain>() != null));
        // the cursor is the look while playing; the range's pause dialog frees it and leads home
        rig.Host.Input.Next.Set(InputAction.Pause, true);
        rig.Wait(0.02f);
        // Press and release are separate steps, so pause is seen as one short press and not as a
        // held key.
        rig.Host.Input.Next.Set(InputAction.Pause, false);
        rig.Wait(0.02f);
        Assert.True(rig.Shown("TrainingPause/PausePanel"));
        // The dialog stops the game clock, yet its Home button must still answer and lead out.
        Assert.Equal(0f, rig.Host.Clock.TimeScale);
        rig.Click("TrainingPause/PausePanel/Box/Home");
        rig.Wait(0.1f);
        Assert.Equal("MainMenu", rig.Scene);
    }

    [Fact]
    public void Privacy_opens_the_policy_page_in_the_browser()
    {
        using var rig = MainMenuWith();
        rig.Click(Canvas + "/MainPanel/Links/Privacy");
        Assert.Equal([MenuLinks.DefaultPrivacyPolicyUrl], rig.System.OpenedUrls);
        // Changes the address while the menu is already open: the button has to read it at the
        // click and not keep an earlier one.
        GameServices.Of(rig.Host).PrivacyPolicyUrl = "https://example.org/other-policy";
        rig.Click(Canvas + "/MainPanel/Links/Privacy");
        Assert.Equal("https://example.org/other-policy", rig.System.OpenedUrls[^1]);
    }

    [Theory]
    [InlineData("MainPanel/Play")]
    [InlineData("MainPanel/Settings")]
    [InlineData("MainPanel/Links/Rate")]
    [InlineData("MainPanel/Exit")]
    public void Every_button_plays_the_click(string button)
    {
        using var rig = MainMenuWith();
        var source = rig.Get<AudioSource>(Canvas);
        // Nothing may be sounding beforehand, or the count of 1 below would not prove that this
        // click made the sound.
        Assert.Equal(0, source.OneShotsPlaying);
        rig.Click(Canvas + "/" + button);
        Assert.Equal(1, source.OneShotsPlaying);
    }
}
