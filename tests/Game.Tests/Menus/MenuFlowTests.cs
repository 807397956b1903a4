/*
 * Plays the menus from end to end on a MenuRig: button clicks and back presses go in as pointer
 * and key input, frames are stepped, and the tests read the scene name, the shown panels and the
 * stored values. WaitFor and Back do the stepping, so a scene change has to come from the menus'
 * own timing. The three shorter tests keep their settings in memory. The long one opens its store
 * on a temporary folder, plays a first visit with two missions and a purchase, and reopens the
 * same folder once the rig is gone to read back what was saved.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.DailyRewards;

namespace DustCommando.Game.Tests.Menus;

public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each one a folder name of its
    /// own. This makes the path and creates nothing on disk.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dust-menus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs after the tests that never opened the folder too. Delete then throws
        // DirectoryNotFoundException, which is an IOException, so it is swallowed here instead of
        // failing the test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void WaitFor(MenuRig rig, string scene, float seconds)
    {
        // Steps one frame at a time and stops as soon as the scene is the active one, so the
        // seconds are an upper limit and not a fixed wait. If time runs out the loop simply ends,
        // and the assert below reports which scene was active instead.
        for (float t = 0; t < seconds && rig.Scene != scene; t += MenuRig.Frame) rig.Wait(MenuRig.Frame);
        Assert.Equal(scene, rig.Scene);
        rig.Wait(MenuRig.Frame); // the scene's first frame: its components have started
    }

    // the binding table gives Esc, Backspace and the pad's back button the menus' back action
    private static void Back(MenuRig rig)
    {
        // Next holds the input for the coming frame. The action is down for one frame and up for
        // one, so two calls in a row count as two presses; each call moves the clock on by two
        // frames.
        rig.Host.Input.Next.Set(InputAction.Cancel, true);
        rig.Wait(MenuRig.Frame);
        rig.Host.Input.Next.Set(InputAction.Cancel, false);
        rig.Wait(MenuRig.Frame);
    }

    [Fact]
    public void The_back_key_steps_back_through_the_menus_but_not_from_under_a_loading_screen()
    {
        using var rig = new MenuRig().Open("MainMenu");
        rig.Click("MenuCanvas/MainPanel/Play");
        Back(rig);
        Assert.True(rig.Shown("MenuCanvas/MainPanel"));
        Assert.False(rig.Shown("MenuCanvas/ModePanel"));

        rig.Click("MenuCanvas/MainPanel/Play");
        rig.Click("MenuCanvas/ModePanel/Mode1");
        rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
        Back(rig);
        Assert.True(rig.Shown("MenuCanvas/ModePanel"));
        Assert.False(rig.Shown("MenuCanvas/LevelPanel"));

        // The mode chosen earlier still stands after stepping back, so LaunchMission works again
        // without another click on Mode1.
        rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
        rig.Click("MenuCanvas/LevelPanel/Mode1Levels/Content/Level1");
        // Pressed while the level's loading screen is up. The press must neither close the level
        // panel nor cancel the load, so the shop still has to arrive below.
        Back(rig);
        Assert.True(rig.Shown("MenuCanvas/LevelPanel"));
        WaitFor(rig, SceneNames.WeaponSlection, 30);
        Back(rig);
        WaitFor(rig, SceneNames.MainMenu, 10);
    }

    [Fact]
    public void On_the_main_menu_the_back_key_opens_the_exit_dialog_and_closes_it_again()
    {
        using var rig = new MenuRig().Open("MainMenu");
        Back(rig);
        Assert.True(rig.Shown("MenuCanvas/ExitDialog"));
        // Opening the dialog also switches the canvas to overlay rendering, and closing it must
        // switch back to camera rendering. Checking the panels alone would miss a canvas left in
        // the wrong mode.
        Assert.Equal(CanvasRenderMode.Overlay, rig.Get<Canvas>("MenuCanvas").RenderMode);
        Back(rig);
        Assert.False(rig.Shown("MenuCanvas/ExitDialog"));
        Assert.Equal(CanvasRenderMode.Camera, rig.Get<Canvas>("MenuCanvas").RenderMode);
        Assert.True(rig.Shown("MenuCanvas/MainPanel"));
        Assert.Equal("MainMenu", rig.Scene);
    }

    [Theory]
    [InlineData("MenuCanvas/MainPanel/Settings", "MenuCanvas/SettingPanel")]
    [InlineData("MenuCanvas/MainPanel/Links/Rate", "MenuCanvas/RatingPanel")]
    [InlineData("MenuCanvas/MainPanel/Links/Daily", "MenuCanvas/DailyRewardPanel")]
    public void The_back_key_closes_a_panel_open_over_the_main_menu_before_it_asks_to_exit(string button, string panel)
    {
        var saved = new StoredSettings();
        // The rig and the rewards service share one store, so rewards and menus work on the same
        // LevelScore balance. The callback runs in the rig's constructor, before the scene opens,
        // so the daily panel finds its service.
        using var rig = new MenuRig(saved, services: s => s.DailyRewards = new DailyRewardsService(saved, Keys.LevelScore, TimeProvider.System)).Open("MainMenu");
        rig.Click(button);
        Assert.True(rig.Shown(panel));
        Back(rig);
        Assert.False(rig.Shown(panel));
        Assert.False(rig.Shown("MenuCanvas/ExitDialog"));
        Back(rig);
        Assert.True(rig.Shown("MenuCanvas/ExitDialog"));
    }

    [Fact]
    public void From_a_fresh_data_folder_a_player_reaches_a_mission_buys_a_weapon_and_the_save_holds_it()
    {
        var log = new PlatformLog();
        var saved = StoredSettings.Open(dataDir, log);
        using (var rig = new MenuRig(saved))
        {
            // Opened by build index: scene 0 is the start screen with the privacy notice. Agreeing
            // there leads on to the main menu and leaves the consent value of 1 checked at the
            // end.
            rig.Open(0);
            rig.Click("StartCanvas/PrivacyNotice/Agree");
            WaitFor(rig, "MainMenu", 25);
            Assert.Equal("0", rig.Text("MenuCanvas/MainPanel/Cash/Amount"));

            // first mission: mode 1, level 1, the pistol
            rig.Click("MenuCanvas/MainPanel/Play");
            rig.Click("MenuCanvas/ModePanel/Mode1");
            rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
            rig.Click("MenuCanvas/LevelPanel/Mode1Levels/Content/Level1");
            // CurrLevelIndex counts from zero while the buttons count from one: Level1 stores 0,
            // and Level2 stores 1 further down.
            Assert.Equal(0, GlobalScripts.Of(rig.Host).CurrLevelIndex);
            WaitFor(rig, "WeaponSlection", 5);
            rig.Click("GunsCanvas/SelectButton");
            WaitFor(rig, "GamePlay", 2);
            // Selecting without browsing gives weapon index 2. One click on Next before selecting
            // gives 18, as the second mission shows.
            Assert.Equal(2, GlobalScripts.Of(rig.Host).weaponIndex);

            // the mission paid out and opened the next level (what the success dialog does)
            rig.Saved.SetInt(Keys.LevelScore, rig.Saved.GetInt(Keys.LevelScore) + 1200);
            // The payout and the unlock are written before the menu is loaded, so the new menu
            // scene starts from them. Index 0 was just played, which raises the number of open
            // levels from 1 to 2.
            Progress.ApplyLevelUnlock(rig.Saved, GlobalScripts.Of(rig.Host).CurrLevelIndex);
            rig.Host.Scenes.Load(SceneNames.MainMenu);
            WaitFor(rig, "MainMenu", 1);
            Assert.Equal("1200", rig.Text("MenuCanvas/MainPanel/Cash/Amount"));

            // the store: buy the Desert Eagle while browsing, Select returns to the menu
            rig.Click("MenuCanvas/MainPanel/Store");
            WaitFor(rig, "WeaponSlection", 1);
            rig.Click("GunsCanvas/Next");
            rig.Click("GunsCanvas/BuyButton");
            // A few frames for the price label to catch up with the purchase before it is read.
            rig.Wait(0.05f);
            Assert.Equal("Using", rig.Text("GunsCanvas/WeaponPrice"));
            rig.Click("GunsCanvas/SelectButton");
            WaitFor(rig, "MainMenu", 1);

            // second mission: level 2 is open now; the shop's Back lands on the mission selection
            rig.Click("MenuCanvas/MainPanel/Play");
            rig.Click("MenuCanvas/ModePanel/Mode1");
            rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
            rig.Click("MenuCanvas/LevelPanel/Mode1Levels/Content/Level2");
            WaitFor(rig, "WeaponSlection", 5);
            rig.Click("GunsCanvas/Back");
            WaitFor(rig, "MainMenu", 1);
            // The menu reopens on the level panel, so Level2 can be clicked below without going
            // through Play and the mode card again.
            Assert.True(rig.Shown("MenuCanvas/LevelPanel"));
            rig.Click("MenuCanvas/LevelPanel/Mode1Levels/Content/Level2");
            WaitFor(rig, "WeaponSlection", 5);
            rig.Click("GunsCanvas/Next");
            rig.Click("GunsCanvas/SelectButton");
            // Read right after the click: the index is set by the selection itself, before the
            // mission scene has loaded.
            Assert.Equal(18, GlobalScripts.Of(rig.Host).weaponIndex);
            WaitFor(rig, "GamePlay", 15);
            Assert.Equal(1, GlobalScripts.Of(rig.Host).CurrLevelIndex);
            Assert.Equal(0, rig.Host.ErrorCount);
        }

        // what the save holds after the run, read back from the folder
        using var reopened = StoredSettings.Open(dataDir, log);
        // 1200 paid out less 1000 for the one purchase. Selecting the same weapon for the second
        // mission must not charge again.
        Assert.Equal(200, reopened.GetInt(Keys.LevelScore));
        Assert.Equal((1, 1, 0), (reopened.GetInt(Keys.PistolM1911), reopened.GetInt(Keys.dEagle), reopened.GetInt(Keys.M4)));
        Assert.Equal((1, 0, 0), (reopened.GetInt(Keys.Mode1), reopened.GetInt(Keys.Mode2), reopened.GetInt(Keys.Mode3)));
        // Still 2: the second mission was started but not won, so nothing more was unlocked.
        Assert.Equal(2, reopened.GetInt(Keys.Tank1));
        Assert.Equal(1, reopened.GetInt(Keys.Volume));
        Assert.Equal(1, reopened.GetInt(Keys.GDPRConsentAd));
        Assert.Equal(0, reopened.GetInt(Keys.gunselection)); // written 1 by Back, cleared by the objective tracker when the mission starts
        // Sensitivity was not changed during the run, and playing through must not write a key for
        // it.
        Assert.False(reopened.HasKey(Keys.Sensitivity));
    }
}
