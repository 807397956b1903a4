/*
 * Drives the settings screen with pointer and keys, then checks that the chosen values reach
 * camera, sound, display, input and HUD. Tests about a restart call Launch twice on one data
 * folder with Quit between them, so the second run has just the saved file to go on. The others
 * use a store in memory and set options through PlayerOptions, mostly to see how a scene picks
 * them up. Row, SetSlider, ScrollTo and Tap turn an option or key into a path, a click or a few
 * frames of input.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Menus;

/// <summary>The settings screen driven by the pointer, and what the game does with each setting after a restart.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// A folder name of its own for each test, since xUnit builds a new instance per test. Both
    /// launches of a restart test share it.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dc-settings-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog diskLog = new();

    public void Dispose()
    {
        // Tests with a store in memory never create the folder; the resulting
        // DirectoryNotFoundException is an IOException and is swallowed.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A launch on the settings file in this test's data folder.</summary>
    private MenuRig Launch() => Launched(new MenuRig(StoredSettings.Open(dataDir, diskLog)));

    private static MenuRig Launched(MenuRig rig) => rig;

    /// <summary>Quits as the game does (settings flushed, the folder let go).</summary>
    private static void Quit(MenuRig rig)
    {
        // The order matters: the host quits while the store is still open, so its last writes can
        // land. The store is then closed, before the next Launch opens the same folder.
        rig.Host.Quit();
        rig.Saved.Dispose();
        rig.Dispose();
    }

    // the main menu keeps its screen on its own canvas; elsewhere it opens on a canvas of its own
    private const string MenuBox = "MenuCanvas/SettingPanel/Box";
    /// <summary>
    /// Paths for the screen opened over another scene, such as the mission. On the main menu,
    /// MenuBox is the one to use.
    /// </summary>
    private const string Screen = SettingsScreen.OverlayCanvasName + "/SettingPanel";
    private const string Box = Screen + "/Box";

    /// <summary>Opens the screen from the main menu's gear, as a player would.</summary>
    private static SettingsScreen OpenScreen(MenuRig rig)
    {
        rig.Click("MenuCanvas/MainPanel/Settings");
        return rig.Get<SettingsScreen>("MenuCanvas/SettingPanel");
    }

    /// <summary>
    /// Path of an option's row on the main menu's copy of the screen. The page named must be the
    /// one that holds the option.
    /// </summary>
    private static string Row(string page, GameOption o) => $"{MenuBox}/{page}/Content/{SettingsScreenBuilder.RowName(o)}";

    /// <summary>Clicks a slider at the place along it that stands for <paramref name="value"/>.</summary>
    private static void SetSlider(MenuRig rig, string row, GameOption o, float value)
    {
        // The row's page has to be showing, otherwise the slider has no rectangle and this throws.
        var slider = rig.Get<Slider>(row + "/Control/Slider");
        var r = slider.ScreenRect ?? throw new InvalidOperationException("slider not on screen");
        // Share of the way from Min to Max: Min gives 0 and the left edge, Max gives 1 and the
        // right edge, and a value halfway between lands on the centre.
        float t = (value - o.Min) / (o.Max - o.Min);
        PointerScript.Click(rig.Host, new Vector2(r.X + r.Width * t, r.Center.Y));
    }

    [Fact]
    public void Settings_set_on_the_screen_hold_after_a_restart_and_reach_the_game()
    {
        var rig = Launch().Open(SceneNames.MainMenu);
        var screen = OpenScreen(rig);

        // A switch is clicked with ClickControl because Click looks for a Button component.
        rig.ClickControl(Row("Controls", OptionTable.InvertY) + "/Control/Switch");
        SetSlider(rig, Row("Controls", OptionTable.LookSensitivity), OptionTable.LookSensitivity, 2f);
        SetSlider(rig, Row("Controls", OptionTable.ZoomSensitivity), OptionTable.ZoomSensitivity, 0.3f);
        Assert.Equal("ON", rig.Text(Row("Controls", OptionTable.InvertY) + "/Control/Switch/Text"));

        // The tab comes first, as SetSlider can work on a painted slider and the View rows are not
        // on screen until their tab is chosen.
        rig.Click(MenuBox + "/Tabs/TabView");
        Assert.Equal(OptionSection.View, screen.Shown);
        SetSlider(rig, Row("View", OptionTable.FieldOfView), OptionTable.FieldOfView, 100f);
        Assert.Equal("100°", rig.Text(Row("View", OptionTable.FieldOfView) + "/Control/Value"));
        rig.Click(Row("View", OptionTable.CrosshairColour) + "/Control/Next");
        Assert.Equal("GREEN", rig.Text(Row("View", OptionTable.CrosshairColour) + "/Control/Value"));

        rig.Click(MenuBox + "/Done");
        Assert.False(rig.Shown("MenuCanvas/SettingPanel"));
        Quit(rig);

        // a new run on the same data folder: the options are read back and put into the mission
        rig = Launch().Open(SceneNames.GamePlay);
        try
        {
            // A few frames for the mission's components to start and take over the options before
            // they are read.
            rig.Wait(0.1f);
            // The camera sits on the parent of the object that carries AimDownSights, so it is
            // reached through that component.
            var camera = rig.Host.ActiveScene.FindComponent<AimDownSights>(includeInactive: true)!.Owner.Parent!.GetComponent<Camera>()!;
            Assert.Equal(100f, camera.FieldOfView, 0.01f);
            var look = rig.Host.ActiveScene.FindComponent<SmoothMouseLookOld>(includeInactive: true)!;
            Assert.True(look.invertVerticalLook);
            // The stored value is a multiplier and not the final speed: 2 on the slider gives
            // twice the kit's own sensitivity.
            Assert.Equal(OptionsApplier.KitLookSensitivity * 2f, look.sensitivity, 0.01f);
            Assert.Equal(0.3f, rig.Host.ActiveScene.FindComponent<AimDownSights>(includeInactive: true)!.zoomSensitivity, 0.01f);
        }
        finally { Quit(rig); }
    }

    [Fact]
    public void Defaults_puts_only_the_shown_section_back()
    {
        using var rig = Launched(new MenuRig()).Open(SceneNames.MainMenu);
        var options = PlayerOptions.For(rig.Host);
        // One option from the View section and one from Controls are moved off their defaults, so
        // the reset can be seen to touch the first and leave the second.
        options.Set(OptionTable.FieldOfView, 90);
        options.Set(OptionTable.InvertY, true);
        var screen = OpenScreen(rig);
        rig.Click(MenuBox + "/Tabs/TabView");
        Assert.Equal("90°", rig.Text(Row("View", OptionTable.FieldOfView) + "/Control/Value"));

        rig.Click(MenuBox + "/Defaults");
        // Both the stored option and the row's label must change; a label left at 90° would mean
        // the screen was not refreshed.
        Assert.Equal(OptionTable.DefaultFieldOfView, options.Get(OptionTable.FieldOfView));
        Assert.Equal("65°", rig.Text(Row("View", OptionTable.FieldOfView) + "/Control/Value"));
        Assert.True(options.IsOn(OptionTable.InvertY));
        Assert.Equal("VIEW SET BACK TO DEFAULTS", screen.Message.Text);
    }

    [Fact]
    public void Open_over_a_scene_and_closed_with_its_callback()
    {
        using var rig = Launched(new MenuRig()).Open(SceneNames.GamePlay);
        // the pause dialog stops the clock, which gives the cursor back to the pointer
        rig.Host.Clock.TimeScale = 0;
        rig.Wait(0.05f);
        int closed = 0;
        // The callback counts its calls, so the check below catches a close that reports twice as
        // well as one that stays silent.
        SettingsScreen.Open(rig.Host, () => closed++);
        rig.Wait(0.05f);
        Assert.True(rig.Shown(Screen));
        rig.Click(Box + "/Close");
        Assert.False(rig.Shown(Screen));
        Assert.Equal(1, closed);
        // opening again reuses the same screen
        SettingsScreen.Open(rig.Host);
        rig.Wait(0.05f);
        // Inactive screens are counted too, so a second copy left hidden in the scene would fail
        // this.
        Assert.Single(rig.Host.ActiveScene.FindComponents<SettingsScreen>(includeInactive: true));
    }

    /// <summary>Turns the wheel over a page until <paramref name="row"/> is in sight.</summary>
    private static void ScrollTo(MenuRig rig, string page, string row)
    {
        // Turns the wheel one step per frame, for at most 100 frames, and measures the row again
        // each time. The row counts as in sight when both its top and bottom edges are within the
        // page, so a row taller than the page would end in the exception.
        var list = rig.Get<ScrollList>(page);
        for (int i = 0; i < 100; i++)
        {
            var r = rig.Find(row).GetComponent<UiRect>()!.ScreenRect!.Value;
            var view = list.ScreenRect!.Value;
            if (r.Y >= view.Y && r.Bottom <= view.Bottom) return;
            // The pointer has to be over the page for the wheel to scroll it.
            rig.Host.Input.Next.Pointer = view.Center;
            // A row above the visible part needs a positive turn, one below it a negative turn.
            rig.Host.Input.Next.Wheel = r.Y < view.Y ? 1 : -1;
            rig.Wait(PointerScript.FrameTime);
        }
        throw new InvalidOperationException($"'{row}' cannot be scrolled into sight");
    }

    /// <summary>Holds a key down for one frame, then lets it go.</summary>
    private static void Tap(MenuRig rig, Key key)
    {
        // Sets a physical key, not an action, so the press goes through the key bindings or is
        // caught by a slot waiting for a key. Takes two frames.
        rig.Host.Input.Next.Set(key, true);
        rig.Wait(PointerScript.FrameTime);
        rig.Host.Input.Next.Set(key, false);
        rig.Wait(PointerScript.FrameTime);
    }

    [Fact]
    public void A_key_rebound_on_the_screen_moves_the_old_owner_aside_and_presses_its_action_after_a_restart()
    {
        var rig = Launch().Open(SceneNames.MainMenu);
        var screen = OpenScreen(rig);
        string reload = $"{MenuBox}/Controls/Content/Bind Reload";
        // The row may lie below the visible part of the page, and a click lands where the button
        // is painted, so it is brought into sight first.
        ScrollTo(rig, MenuBox + "/Controls", reload);
        rig.Click(reload + "/Slot1");
        Assert.Equal("...", rig.Text(reload + "/Slot1/Text"));
        Assert.StartsWith("PRESS A KEY OR MOUSE BUTTON FOR RELOAD", screen.Message.Text);
        // F belonged to the flashlight. Reload takes it and the flashlight gets R, the key reload
        // had, so neither action is left without one.
        Tap(rig, Key.F);
        Assert.Equal("F", rig.Text(reload + "/Slot1/Text"));
        Assert.Equal("R", rig.Text($"{MenuBox}/Controls/Content/Bind Flashlight/Slot1/Text"));
        Assert.Equal("F MOVED TO RELOAD; FLASHLIGHT NOW USES R", screen.Message.Text);
        Assert.True(rig.Shown("MenuCanvas/SettingPanel"));

        // Esc while waiting keeps the old key and leaves the screen open
        rig.Click(reload + "/Slot2");
        // Esc is also the menus' back key. Here the waiting slot must use it up, or the whole
        // settings panel would close; the dash shows the slot is still empty.
        Tap(rig, Key.Escape);
        Assert.Equal("—", rig.Text(reload + "/Slot2/Text"));
        Assert.True(rig.Shown("MenuCanvas/SettingPanel"));
        Quit(rig);

        rig = Launch().Open(SceneNames.GamePlay);
        try
        {
            // A hand-made frame with F as the one key down is resolved against the bindings read
            // back from disk. The result shows which action the key triggers without having to
            // play the mission. Actions are indexed by the number of the enum value.
            var frame = new InputState.DeviceFrame();
            frame.Set(Key.F, true);
            rig.Host.Input.Bindings.Resolve(frame, _ => false);
            Assert.True(frame.Actions[(int)InputAction.Reload]);
            Assert.False(frame.Actions[(int)InputAction.Flashlight]);
        }
        finally { Quit(rig); }
    }

    [Fact]
    public void Touch_controls_on_automatic_hide_after_a_key_and_show_after_a_touch_on_them()
    {
        using var rig = new MenuRig().Open(PlaygroundScene.Name);
        rig.Wait(0.5f);
        var controls = rig.Host.ActiveScene.FindComponent<TouchControlsVisibility>()!;
        var group = controls.Owner.GetComponent<CanvasGroup>()!;
        // a keyboard-and-mouse player sees no touch buttons over the view
        Assert.False(controls.Visible);
        Assert.Equal(0f, group.Alpha);

        // the mission gives the pointer back while paused; a touch where the fire button is shows them
        rig.Host.Clock.TimeScale = 0;
        rig.Wait(0.05f);
        var fire = rig.Host.ActiveScene.FindComponents<TouchButton>().First(b => b.Action == InputAction.Fire);
        // Pressed and held, so visibility is checked while the finger is still down. Visible
        // changes at once, whereas the group's alpha is read after a further 0.3 seconds.
        PointerScript.Press(rig.Host, PointerScript.CentreOf(rig.Host, fire));
        Assert.True(controls.Visible);
        PointerScript.Release(rig.Host);
        rig.Wait(0.3f);
        Assert.Equal(1f, group.Alpha);

        // Any return to the keyboard hides them again, in the same order: the flag first, the
        // alpha after the wait.
        Tap(rig, Key.W);
        Assert.False(controls.Visible);
        rig.Wait(0.3f);
        Assert.Equal(0f, group.Alpha);

        // a touch screen's touch anywhere shows them too
        rig.Host.Input.Next.Device = InputDevice.Touch;
        PointerScript.Click(rig.Host, new Vector2(640, 120));
        Assert.True(controls.Visible);
    }

    /// <summary>
    /// Each mode gets both inputs that switch the controls on automatic: a touch on the fire
    /// button, which shows them, then the W key, which hides them. Mode 1 must stay visible after
    /// the key.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1f)]   // always
    [InlineData(2, false, 0f)]  // never: a touch on them does nothing, and they let the pointer through
    public void Touch_controls_always_or_never(int mode, bool visible, float alpha)
    {
        using var rig = new MenuRig();
        // Set before the scene opens, so the controls start in the chosen mode.
        PlayerOptions.For(rig.Host).Set(OptionTable.TouchControls, mode);
        rig.Open(PlaygroundScene.Name);
        rig.Host.Clock.TimeScale = 0;
        rig.Wait(0.3f);
        var controls = rig.Host.ActiveScene.FindComponent<TouchControlsVisibility>()!;
        var fire = rig.Host.ActiveScene.FindComponents<TouchButton>().First(b => b.Action == InputAction.Fire);
        PointerScript.Click(rig.Host, PointerScript.CentreOf(rig.Host, fire));
        Tap(rig, Key.W);
        rig.Wait(0.3f);
        Assert.Equal(visible, controls.Visible);
        Assert.Equal(alpha, controls.Owner.GetComponent<CanvasGroup>()!.Alpha);
        // Controls that are never shown must also stop catching the pointer, or invisible buttons
        // would block what lies beneath them.
        Assert.Equal(mode != 2, controls.Owner.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    /// <summary>
    /// Style 0 shows ticks, 1 a dot, 2 ticks with a dot and 3 a circle. The colours vary along with
    /// the styles, so four cases cover both options.
    /// </summary>
    [Theory]
    // style, colour: ticks, dot and circle shown
    [InlineData(0, 3, true, false, false)]
    [InlineData(1, 1, false, true, false)]
    [InlineData(2, 0, true, true, false)]
    [InlineData(3, 4, false, false, true)]
    public void The_crosshair_takes_the_chosen_style_and_colour(int style, int colour, bool ticks, bool dot, bool circle)
    {
        using var rig = new MenuRig();
        var options = PlayerOptions.For(rig.Host);
        options.Set(OptionTable.CrosshairStyle, style);
        options.Set(OptionTable.CrosshairColour, colour);
        rig.Open(PlaygroundScene.Name);
        rig.Wait(0.8f); // the weapon is drawn by then, so the HUD shows its crosshair
        var look = rig.Host.ActiveScene.FindComponent<CrosshairLook>()!;
        var want = OptionTable.CrosshairColourValues[colour];
        var cross = look.Owner;
        // The four ticks switch together, so each is compared with the same flag.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(ticks, cross.FindChild("Tick" + i)!.GetComponent<Image>()!.Enabled));
        Assert.Equal(dot, cross.FindChild("Dot")!.GetComponent<Image>()!.Enabled);
        Assert.Equal(circle, cross.FindChild("Ring")!.GetComponent<Image>()!.Enabled);
        // The colour is checked on a tick in the dot and circle styles too, where ticks are
        // disabled: the colour is applied whether or not the part is showing.
        Assert.Equal(want, cross.FindChild("Tick0")!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Sound_graphics_view_and_comfort_settings_hold_after_a_restart_and_reach_the_game()
    {
        var rig = Launch().Open(SceneNames.MainMenu);
        OpenScreen(rig);
        rig.Click(MenuBox + "/Tabs/TabSound");
        SetSlider(rig, Row("Sound", OptionTable.MusicVolume), OptionTable.MusicVolume, 0.3f);
        SetSlider(rig, Row("Sound", OptionTable.MasterVolume), OptionTable.MasterVolume, 0.8f);
        rig.Click(MenuBox + "/Tabs/TabGraphics");
        // One step back from the default quality gives MEDIUM. The switches and steppers here are
        // relative as well, so changing a default changes what the second run should expect.
        rig.Click(Row("Graphics", OptionTable.Quality) + "/Control/Previous");
        rig.ClickControl(Row("Graphics", OptionTable.VSync) + "/Control/Switch");
        rig.Click(Row("Graphics", OptionTable.FrameRateCap) + "/Control/Next");
        Assert.Equal("MEDIUM", rig.Text(Row("Graphics", OptionTable.Quality) + "/Control/Value"));
        rig.Click(MenuBox + "/Tabs/TabView");
        rig.ClickControl(Row("View", OptionTable.FrameRateOverlay) + "/Control/Switch");
        rig.Click(MenuBox + "/Tabs/TabComfort");
        rig.ClickControl(Row("Comfort", OptionTable.SlowMotionCamera) + "/Control/Switch");
        rig.Click(Row("Comfort", OptionTable.AimAssist) + "/Control/Next");
        Quit(rig);

        rig = Launch().Open(SceneNames.MainMenu);
        try
        {
            var music = rig.Get<AudioSource>(SceneNames.GameMusicObject);
            // The music's own 0.55 times the music slider times the master slider: 0.55 × 0.3 ×
            // 0.8 = 0.132, compared to three decimals.
            Assert.Equal(0.55f * 0.3f * 0.8f, rig.Host.Audio.VolumeOf(music), 3);
            var d = rig.Host.Display;
            Assert.Equal((QualityLevel.Medium, false, 30), (d.Quality, d.VSync, d.FrameRateCap));
            Assert.Equal(RenderQuality.Medium, d.Render);
            // The overlay lives in the persistent scene, so it is not looked for among the objects
            // of the menu.
            Assert.True(rig.Host.Scenes.Persistent.FindComponent<FrameRateOverlay>()!.Showing);
            Assert.False(CombatComfort.SlowMotionCamera(rig.Host));
            Assert.Equal(1, rig.Saved.GetInt(Keys.AimAssist)); // low

            // the window in the background goes quiet, and back
            rig.Host.SetAppPaused(true);
            // The listener volume drops to zero in the background and must come back to the master
            // volume of 0.8, not to full.
            Assert.Equal(0f, rig.Host.Audio.ListenerVolume);
            rig.Host.SetAppPaused(false);
            Assert.Equal(0.8f, rig.Host.Audio.ListenerVolume, 3);
        }
        finally { Quit(rig); }
    }

    [Fact]
    public void The_sound_switch_mutes_whatever_the_volumes_and_F11_flips_full_screen_like_the_setting()
    {
        using var rig = new MenuRig().Open(SceneNames.MainMenu);
        var options = PlayerOptions.For(rig.Host);
        options.Set(OptionTable.MasterVolume, 0.5f);
        Assert.Equal(0.5f, rig.Host.Audio.ListenerVolume, 3);
        options.Set(OptionTable.Sound, false);
        // The switch silences the listener without changing MasterVolume, which is why turning it
        // on again below brings back 0.5.
        Assert.Equal(0f, rig.Host.Audio.ListenerVolume);
        Assert.Equal(0, rig.Saved.GetInt(Keys.Volume));
        options.Set(OptionTable.Sound, true);
        Assert.Equal(0.5f, rig.Host.Audio.ListenerVolume, 3);

        // The action is held for one frame and released for one, a single press. Option and
        // display must both change, so the settings screen and the window agree.
        rig.Host.Input.Next.Set(InputAction.FullScreen, true);
        rig.Wait(PointerScript.FrameTime);
        rig.Host.Input.Next.Set(InputAction.FullScreen, false);
        rig.Wait(PointerScript.FrameTime);
        Assert.True(options.IsOn(OptionTable.FullScreen));
        Assert.True(rig.Host.Display.FullScreen);
    }
}
