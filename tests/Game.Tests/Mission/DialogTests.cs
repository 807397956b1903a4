/*
 * Runs missions in a MissionRig and checks how the dialogs, the clock, the stored progress and the
 * tutorial follow the mission phase. A typical test builds the rig for a mode and a level, calls
 * Begin to leave the briefing, brings up a dialog by tap, key or direct call, and then reads
 * Phase, TimeScale, the visible panels and the settings. Stored values that a mission depends on
 * go in through the rig's settings callback. Pausing sets the time scale to 0 while Wait goes on
 * running frames, which is how a test shows that the world stands still. The training range has no
 * rig here and is built on a bare GameHost.
 */
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.Mission;

/// <summary>The gameplay dialogs: pause and resume, the ways out, the pay and unlock rules, the tutorial.</summary>
public class DialogTests
{
    private const string Pause = "HeaderThingsCanvas/PauseBtn";
    private const string Paused = "DialogCanvas/PausedPanel";

    /// <summary>
    /// In mode 1, level 17 leads to 18, but 18 leads back to 0 and so does 19. The point of
    /// wrapping depends on the mode: level 8 is already past it in modes 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 5)]
    [InlineData(1, 17, 18)]
    [InlineData(1, 18, 0)]
    [InlineData(1, 19, 0)]
    [InlineData(2, 8, 0)]
    [InlineData(3, 7, 8)]
    [InlineData(3, 8, 0)]
    public void Next_goes_one_level_on_and_wraps_from_the_second_to_last_level(int mode, int level, int next)
    {
        var s = new StoredSettings();
        // NextLevel is not told the mode; it finds it from the flag stored under the mode's key.
        s.SetInt(Keys.ModeKey(mode), 1);
        Assert.Equal(next, GameDialogs.NextLevel(s, level));
    }

    [Fact]
    public void Pause_stops_the_clock_the_enemies_and_the_chatter_and_resume_brings_the_chatter_back_a_second_later()
    {
        using var m = new MissionRig(1, 3);
        m.Begin();
        m.Wait(1.1f);
        Assert.True(m.Dialogs.IsInvoking(nameof(GameDialogs.goSound)));
        m.Tap(Pause);
        Assert.Equal(MissionPhase.Paused, m.Phase);
        Assert.True(m.Shown(Paused));
        Assert.False(m.Shown(Pause));
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        // Without a name this asks about every pending call, so nothing at all may be left
        // scheduled on the dialogs during a pause.
        Assert.False(m.Dialogs.IsInvoking());
        // Clock and soldier position are noted before the 3 s wait and must be exactly the same
        // after it.
        float clock = m.Timer.timeToCompleteLevel;
        var soldier = m.LiveSoldiers()[0].Owner;
        var at = soldier.Position;
        m.Wait(3f);
        Assert.Equal(clock, m.Timer.timeToCompleteLevel);
        Assert.Equal(at, soldier.Position);

        // Zero is a marker. It must still be there 0.9 s after resuming and be replaced by a fresh
        // draw at 1.1 s, which places the return of the chatter at about one second.
        m.Dialogs.random = 0;
        m.Click(Paused + "/Box/Resume");
        Assert.Equal(MissionPhase.Playing, m.Phase);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
        Assert.True(m.Shown(Pause));
        Assert.False(m.Shown(Paused));
        m.Wait(0.9f);
        Assert.Equal(0, m.Dialogs.random);
        m.Wait(0.2f);
        Assert.InRange(m.Dialogs.random, GameDialogs.ChatterMin, GameDialogs.ChatterMax);
    }

    [Fact]
    public void Esc_pauses_and_resumes_only_while_the_pause_button_is_offered_and_focus_loss_pauses_like_it()
    {
        using var m = new MissionRig(1, 0);
        // One frame pressed and one released, so the next call counts as a new press instead of a
        // held key.
        void Esc()
        {
            m.Host.Input.Next.Set(InputAction.Pause, true);
            m.Wait(1 / 60f);
            m.Host.Input.Next.Set(InputAction.Pause, false);
            m.Wait(1 / 60f);
        }
        // During the briefing the pause button is not on offer, so the key must leave the phase
        // alone.
        Esc();
        Assert.Equal(MissionPhase.Briefing, m.Phase);
        m.Begin();
        Esc();
        Assert.Equal(MissionPhase.Paused, m.Phase);
        Esc();
        Assert.Equal(MissionPhase.Playing, m.Phase);

        // The pause must take hold within the call itself, as no frame is run before the checks.
        m.Host.SetAppPaused(true);
        Assert.Equal(MissionPhase.Paused, m.Phase);
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        // coming back does not resume by itself: the player resumes
        m.Host.SetAppPaused(false);
        m.Wait(1f);
        Assert.Equal(MissionPhase.Paused, m.Phase);
        Assert.True(m.Shown(Paused));
    }

    [Fact]
    public void The_pause_dialogs_settings_button_covers_the_dialog_and_Esc_there_closes_the_settings_without_resuming()
    {
        using var m = new MissionRig(1, 0);
        // the binding table gives Esc both the pause (play) and the back (menus) action
        void Esc()
        {
            m.Host.Input.Next.Set(InputAction.Pause, true);
            m.Host.Input.Next.Set(InputAction.Cancel, true);
            m.Wait(1 / 60f);
            m.Host.Input.Next.Set(InputAction.Pause, false);
            m.Host.Input.Next.Set(InputAction.Cancel, false);
            m.Wait(1 / 60f);
        }
        m.Begin();
        m.Tap(Pause);
        m.Click(Paused + "/Box/Settings");
        // The component is kept in a variable because it is asked about again after its object has
        // been hidden.
        var screen = m.Host.ActiveScene.FindComponent<SettingsScreen>()!;
        Assert.True(screen.Owner.ActiveInHierarchy);
        Assert.False(m.Shown(Paused));
        Assert.Equal(MissionPhase.Paused, m.Phase);

        // This press carries the pause action too. Were it to reach the pause dialog as well as
        // the settings, the phase would become Playing here.
        Esc();
        Assert.False(screen.Owner.ActiveInHierarchy);
        Assert.True(m.Shown(Paused));
        Assert.Equal(MissionPhase.Paused, m.Phase);
        Assert.Equal(0f, m.Host.Clock.TimeScale);

        // the next Esc is the pause dialog's again
        Esc();
        Assert.Equal(MissionPhase.Playing, m.Phase);
    }

    [Fact]
    public void The_kits_test_menu_opens_from_the_pause_dialog_and_hands_the_mission_back_when_resumed()
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        m.Tap(Pause);
        // The test menu is a phase of its own: the pause dialog gives way to it, but the clock
        // stays stopped until the menu hands back.
        m.Click(Paused + "/Box/TestMenu");
        Assert.Equal(MissionPhase.TestMenu, m.Phase);
        var menu = m.Dialogs.testMenu!;
        Assert.True(menu.Enabled);
        Assert.False(m.Shown(Paused));
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        menu.ResumeGame();
        m.Wait(0.1f);
        Assert.Equal(MissionPhase.Playing, m.Phase);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
        Assert.True(m.Shown(Pause));
    }

    [Fact]
    public void A_mission_pays_once_even_when_the_success_dialog_is_asked_for_again_and_never_after_its_fail_dialog()
    {
        // With Tank1 at 5, level 4 is the newest open level, since levels count from 0. Winning it
        // opens one more and raises the value to 6.
        using var m = new MissionRig(1, 4, s => s.SetInt(Keys.Tank1, 5));
        m.Begin();
        m.Dialogs.Dia_Success();
        // The payout is drawn from a range, so the second call is compared with the first payment
        // and not with a fixed sum.
        int paid = m.Cash;
        Assert.InRange(paid, GameDialogs.MinScore, GameDialogs.MaxScore);
        Assert.Equal(6, m.Saved.GetInt(Keys.Tank1));
        m.Dialogs.Dia_Success();
        Assert.Equal(paid, m.Cash);
        Assert.Equal(6, m.Saved.GetInt(Keys.Tank1));

        using var f = new MissionRig(1, 2);
        f.Begin();
        f.Dialogs.Dia_Failed();
        f.Dialogs.Dia_Success();
        Assert.Equal(0, f.Cash);
        Assert.True(f.Shown("DialogCanvas/FailedPanel"));
        Assert.False(f.Shown("DialogCanvas/SuccessPanel"));
        // Tank1 reads 3 for a mission at level 2, and a success asked for after the failure must
        // not raise it.
        Assert.Equal(3, f.Saved.GetInt(Keys.Tank1));
    }

    [Fact]
    public void Every_mission_of_a_run_pays_its_own_draw_and_the_same_run_again_pays_the_same()
    {
        List<int> Paid()
        {
            // No seed is given, so the rig's own starting state decides the draws. The last check
            // needs two separate rigs to produce the same forty payouts in the same order.
            using var m = new MissionRig(1, 0, seed: null);
            var paid = new List<int>();
            for (int i = 0; i < 40; i++)
            {
                // The first round uses the mission the rig has already loaded. Later rounds reload
                // the scene on the same host, so they belong to one run.
                if (i > 0) m.Host.Scenes.LoadImmediately(SceneNames.GamePlay);
                m.Dialogs.Dia_Success();
                paid.Add(m.Dialogs.score);
            }
            return paid;
        }
        var run = Paid();
        Assert.All(run, c => Assert.InRange(c, GameDialogs.MinScore, GameDialogs.MaxScore));
        // A draw may repeat by chance, so more than 30 different sums out of 40 are enough. A draw
        // that started over with each mission would give one sum forty times.
        Assert.True(run.Distinct().Count() > 30, "missions of one run paid " + string.Join(", ", run));
        Assert.Equal(run, Paid());
    }

    [Fact]
    public void The_countdown_bar_shows_a_track_and_a_readable_figure_between_the_mission_panels_buttons()
    {
        using var m = new MissionRig(1, 1);
        m.Click("DialogCanvas/MissionPanel/Box/AutoStart");
        m.Wait(0.5f);
        // Reading Value throws if the element has no screen rectangle, so a missing bar fails here
        // instead of passing the overlap check.
        RectF Rect(string path) => m.Host.Ui.ScreenRectOf(m.Find(path).GetComponent<UiRect>()!)!.Value;
        const string Box = "DialogCanvas/MissionPanel/Box/";
        var track = Rect(Box + "Loading/Bar/Bar");
        Assert.True(track.Height >= 4 && track.Width >= 200, $"the countdown track is {track}");
        Assert.True(m.Find(Box + "Loading/Bar/Percent").GetComponent<Label>()!.FontSize >= 16);
        foreach (var button in new[] { "Start", "AutoStart" })
            Assert.False(Overlaps(track, Rect(Box + button)), $"the countdown track at {track} runs under the {button} button");
    }

    /// <summary>
    /// Begin is called two seconds into the countdown, while the clock still stands at 0. It has to
    /// take over from the countdown, hide the bar and set the clock going, or the objectives below
    /// could not be played out.
    /// </summary>
    [Fact]
    public void Pressing_start_while_the_countdown_bar_fills_runs_the_clock_again_and_the_mission_ends_in_its_dialog()
    {
        using var m = new MissionRig(1, 1);
        m.Click("DialogCanvas/MissionPanel/Box/AutoStart");
        m.Wait(2f);
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        m.Begin();
        Assert.Equal(MissionPhase.Playing, m.Phase);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
        Assert.False(m.Find("DialogCanvas/MissionPanel/Box/Loading").ActiveSelf);
        // Plays the objectives in turn until the tracker has none left. Kill objectives are met by
        // killing everyone, other types by moving the player to their first associated object, so
        // such an objective needs at least one. The 1.4 s wait lets the tracker go on to the next.
        while (m.Tracker.Current != null)
        {
            var current = m.Tracker.Current;
            if (current.type == ObjectiveTypes.Kill) m.KillAll();
            else m.Player.GetComponent<DustCommando.Platform.Kit.PlayerMovement>()!.Teleport(current.AsociatedObjects[0].AObject!.Position, 0);
            m.Wait(1.4f);
        }
        // The success dialog does not come up with the last objective, so the wait has to cover
        // the delay in between.
        m.Wait(11f);
        Assert.True(m.Shown("DialogCanvas/SuccessPanel"));
        Assert.Equal(MissionPhase.Succeeded, m.Phase);
        Assert.InRange(m.Cash, GameDialogs.MinScore, GameDialogs.MaxScore);
    }

    [Fact]
    public void Replaying_an_earlier_level_pays_cash_and_opens_nothing()
    {
        // Tank1 at 10 means level 3 was passed long ago, so a win here must pay without changing
        // it.
        using var m = new MissionRig(1, 3, s => s.SetInt(Keys.Tank1, 10));
        m.Begin();
        m.Dialogs.Dia_Success();
        Assert.Equal(10, m.Saved.GetInt(Keys.Tank1));
        Assert.InRange(m.Cash, GameDialogs.MinScore, GameDialogs.MaxScore);
    }

    [Fact]
    public void The_cash_panel_offered_on_success_reads_the_missions_cash()
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        m.Dialogs.Dia_Success();
        m.Click("DialogCanvas/SuccessPanel/Box/Bonus");
        Assert.True(m.Shown("DialogCanvas/SuccessPanel/CashPanel"));
        // The label is the sum, two spaces and the word, and the text must match exactly.
        Assert.Equal(m.Dialogs.score + "  Cash", m.Text("DialogCanvas/SuccessPanel/CashPanel/Box/LevelReward/Cash"));
        m.Click("DialogCanvas/SuccessPanel/CashPanel/Box/Close");
        Assert.False(m.Shown("DialogCanvas/SuccessPanel/CashPanel"));
    }

    [Theory]
    [InlineData("DialogCanvas/FailedPanel/Box/Main", "MainMenu")]
    [InlineData("DialogCanvas/FailedPanel/Box/Weapons", "WeaponSlection")]
    public void The_ways_out_of_a_dialog_lead_to_their_screens_with_the_clock_running(string button, string scene)
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        m.Dialogs.Dia_Failed();
        m.Click(button);
        m.Wait(0.2f);
        Assert.Equal(scene, m.Host.ActiveScene.Name);
        // The time scale belongs to the host, which outlives the scene. A clock left stopped by a
        // dialog would follow the player into the next screen.
        Assert.Equal(1f, m.Host.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_dialogs_sound_switch_is_stored_and_its_sensitivity_reaches_the_look_pad_without_being_stored()
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        m.Tap(Pause);
        // The control's value is set directly, so the store and the listener volume can only
        // follow through the toggle's own change handling.
        m.Find(Paused + "/Box/Sound").GetComponent<Toggle>()!.IsOn = false;
        Assert.Equal(0, m.Saved.GetInt(Keys.Volume));
        Assert.Equal(0f, m.Host.Audio.ListenerVolume);
        var slider = m.Find(Paused + "/Box/Sensitivity").GetComponent<Slider>()!;
        slider.Value = 2.5f;
        var pad = m.Find("ControlFreak/Look").GetComponent<TouchLookArea>()!;
        Assert.Equal(2.5f, pad.Sensitivity);
        // Asks whether the key exists instead of reading its value, so even a stored default would
        // fail.
        Assert.False(m.Saved.HasKey(Keys.Sensitivity));
    }

    /// <summary>
    /// Panels belong to one level, while buttons add up. Level 0 shows panels 0 to 2 and the first
    /// two buttons; level 1 shows only panel 3, but three buttons.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2 }, 2)]
    [InlineData(1, new[] { 3 }, 3)]
    [InlineData(3, new[] { 5 }, 5)]
    [InlineData(5, new[] { 7 }, 7)]
    public void The_tutorial_shows_the_levels_panels_and_reveals_buttons_in_order(int level, int[] panels, int buttons)
    {
        using var m = new MissionRig(2, level);
        m.Begin();
        var t = m.Host.FindComponent<TutorialController>(includeInactive: true)!;
        // Each panel is compared with whether it is expected, so a surplus panel fails as surely
        // as a missing one.
        for (int i = 0; i < TutorialController.Panels; i++) Assert.Equal(panels.Contains(i), t.TutorialControl[i]!.ActiveSelf);
        for (int i = 0; i < TutorialController.Buttons; i++) Assert.Equal(i < buttons, t.ControlsButtons[i]!.ActiveSelf);
        // These levels leave the tutorial unfinished; the flag is set only later, as the test for
        // level six shows.
        Assert.Equal(0, m.Saved.GetInt(Keys.Tutorial));
    }

    [Fact]
    public void Starting_level_six_finishes_the_tutorial_and_later_missions_show_every_button_and_no_panel()
    {
        // Begin is not called, so the flag must be stored and the buttons revealed by loading the
        // mission alone.
        using (var m = new MissionRig(1, 6))
        {
            Assert.Equal(1, m.Saved.GetInt(Keys.Tutorial));
            var t = m.Host.FindComponent<TutorialController>(includeInactive: true)!;
            Assert.All(t.TutorialControl, p => Assert.False(p!.ActiveSelf));
            Assert.All(t.ControlsButtons, b => Assert.True(b!.ActiveSelf));
        }
        using var later = new MissionRig(1, 2, s => s.SetInt(Keys.Tutorial, 1));
        var tc = later.Host.FindComponent<TutorialController>(includeInactive: true)!;
        Assert.All(tc.TutorialControl, p => Assert.False(p!.ActiveSelf));
    }

    [Fact]
    public void The_first_missions_tutorial_cards_keep_clear_of_the_view_round_the_crosshair_and_of_the_touch_buttons()
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        m.Wait(0.1f);
        var screen = m.Host.Ui.ScreenSize;
        // the band where soldiers stand on the horizon, round the crosshair
        var view = new RectF(0, screen.Y / 2 - 150, screen.X, 300);
        var t = m.Host.FindComponent<TutorialController>(includeInactive: true)!;
        // ToList takes the measurements now, before the switch to touch brings up the buttons.
        var cards = t.TutorialControl.Where(c => c!.ActiveInHierarchy).Select(c => m.Host.Ui.ScreenRectOf(c!.GetComponent<UiRect>()!)!.Value).ToList();
        Assert.Equal(3, cards.Count);
        // a touch of the screen brings the on-screen buttons up, under the same cards
        m.Host.Input.Next.Device = InputDevice.Touch;
        m.Wait(0.1f);
        var buttons = t.ControlsButtons.Where(b => b!.ActiveInHierarchy).Select(b => m.Host.Ui.ScreenRectOf(b!.GetComponent<UiRect>()!)!.Value).ToList();
        // Without this check the loop below would pass with no button to compare.
        Assert.NotEmpty(buttons);
        foreach (var card in cards)
        {
            Assert.False(Overlaps(card, view), $"a tutorial card at {card} covers the view");
            foreach (var b in buttons) Assert.False(Overlaps(card, b), $"a tutorial card at {card} covers a touch button at {b}");
        }
    }

    [Fact]
    public void The_tutorial_cards_belong_to_the_fight_and_go_with_the_success_statement_a_death_and_the_pause()
    {
        const string cards = "HeaderThingsCanvas/Tutorial";
        using (var m = new MissionRig(1, 0))
        {
            Assert.False(m.Shown(cards)); // not over the briefing
            m.Begin();
            m.Wait(0.1f);
            Assert.True(m.Shown(cards));
            m.Host.Input.Next.Set(InputAction.Pause, true);
            m.Wait(1 / 60f);
            m.Host.Input.Next.Set(InputAction.Pause, false);
            m.Wait(0.1f);
            Assert.Equal(MissionPhase.Paused, m.Phase);
            Assert.False(m.Shown(cards));
            m.Click("DialogCanvas/PausedPanel/Box/Resume");
            m.Wait(0.1f);
            Assert.True(m.Shown(cards));
            m.KillAll();
            // The cards must be gone by 1.2 s after the last kill, well before the success
            // statement, which is checked at about 6.3 s.
            m.Wait(1.2f);
            Assert.Equal(MissionPhase.Won, m.Phase);
            Assert.False(m.Shown(cards));
            m.Wait(5.1f);
            Assert.True(m.Shown("Banners/SuccessStatement"));
            Assert.False(m.Shown(cards));
        }
        // The first mission has been won, so the death needs a rig of its own.
        using (var m = new MissionRig(1, 0))
        {
            m.Begin();
            m.Wait(0.1f);
            m.Vitals.ApplyDamage(10_000, null, false);
            m.Wait(0.1f);
            Assert.False(m.Shown(cards));
            // The fail dialog comes DeathFailDelay after the death. The cards are checked both
            // before and after it, so they may not return with the dialog.
            m.Wait(GameDialogs.DeathFailDelay + 0.5f);
            Assert.True(m.Shown("DialogCanvas/FailedPanel"));
            Assert.False(m.Shown(cards));
        }
    }

    /// <summary>
    /// Two rectangles overlap only when they do so on both axes. The comparisons are strict, so
    /// shared edges do not count: one ending at X 10 and another starting at 10 are apart.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(InputDevice.KeysAndMouse, "FIRE with the left mouse button")]
    [InlineData(InputDevice.Gamepad, "FIRE with the right trigger")]
    [InlineData(InputDevice.Touch, "FIRE with the big button at the bottom right")]
    public void A_tutorial_card_names_the_control_of_the_device_in_use_and_follows_a_change(InputDevice device, string text)
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        const string card = "HeaderThingsCanvas/Tutorial/Tutorial2/Text";
        // Confirms the keyboard text first, so the gamepad and touch rows prove a change and the
        // keyboard row proves that the text stays.
        Assert.Equal(TutorialHint.TextFor(2, InputDevice.KeysAndMouse), m.Text(card));
        m.Host.Input.Next.Device = device;
        // Two frames are allowed for the new device to be read and the card to follow it.
        m.Wait(2 / 60f);
        Assert.Equal(text, m.Text(card));
        Assert.True(m.Shown(card));
    }

    [Fact]
    public void The_training_ranges_pause_stops_the_music_and_the_clock_and_resume_starts_both()
    {
        var host = new GameHost(new HostOptions { Settings = new StoredSettings() });
        host.Scenes.Register("Range", scene =>
        {
            var music = scene.CreateObject("Sound");
            music.AddComponent<AudioSource>(a => { a.Clip = DustCommando.Game.Audio.GameSounds.WindLoop(); a.Loop = true; a.PlayOnAwake = true; });
            var panel = scene.CreateObject("Pause");
            // The panel starts hidden, so finding it active later shows that DiaPause opened it.
            panel.SetActive(false);
            // The manager comes last because its set-up needs the panel created above.
            scene.CreateObject("Manager").AddComponent<TrainingGameManager>(t => t.pausePanel = panel);
        });
        host.Scenes.LoadImmediately("Range");
        // Lets the music start first; otherwise a silent source after DiaPause would prove
        // nothing.
        host.Step(0.1f);
        var manager = host.FindComponent<TrainingGameManager>()!;
        var source = host.Find("Sound")!.GetComponent<AudioSource>()!;
        manager.DiaPause();
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.False(source.IsPlaying);
        // The lookup that includes inactive objects finds the panel either way, so a panel left
        // hidden fails on ActiveSelf and not on a null.
        Assert.True(host.ActiveScene.FindIncludingInactive("Pause")!.ActiveSelf);
        manager.Resume();
        Assert.Equal(1f, host.Clock.TimeScale);
        Assert.True(source.IsPlaying);
        host.Dispose();
    }
}
