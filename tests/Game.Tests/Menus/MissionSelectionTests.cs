/*
 * Tests the mission selection panel: which levels are open, what a click on one does, and how the
 * tiles show records. SelectionOf seeds the store, opens the main menu and clicks through to the
 * panel, and the tests then compare buttons, labels and stored values. The stored count for a mode
 * drives most of it: it is clamped, written back and turned into open and locked tiles. Levels
 * count from one in object names and from zero in CurrLevelIndex, the open fields and the record
 * keys.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.Menus;

public class MissionSelectionTests
{
    private const string Panel = "MenuCanvas/LevelPanel";

    /// <summary>Main menu → PLAY → the mode's card → NEXT: the mission selection of that mode.</summary>
    private static MenuRig SelectionOf(int mode, params (string key, int value)[] saved)
    {
        // The values are stored before the menu opens, so the screens start from them. The rig is
        // handed over still running, and the caller disposes it.
        var rig = new MenuRig();
        foreach (var (k, v) in saved) rig.Saved.SetInt(k, v);
        rig.Open("MainMenu");
        rig.Click("MenuCanvas/MainPanel/Play");
        rig.Click("MenuCanvas/ModePanel/Mode" + mode);
        rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
        return rig;
    }

    /// <summary>
    /// Path of a level's tile, with mode and level both counted from one.
    /// </summary>
    private static string Level(int mode, int level) => $"{Panel}/Mode{mode}Levels/Content/Level{level}";

    /// <summary>
    /// Open means the button can be pressed, not that it is visible: locked tiles are on the panel
    /// too.
    /// </summary>
    private static bool Open(MenuRig rig, int mode, int level) => rig.Get<Button>(Level(mode, level)).Interactable;

    [Fact]
    public void Fresh_install_opens_level_one_only_and_makes_it_pulse()
    {
        using var rig = SelectionOf(1);
        Assert.True(rig.Shown(Panel + "/Mode1Levels"));
        Assert.False(rig.Shown(Panel + "/Mode2Levels"));
        // Nothing was stored, which reads as 0; the panel raises it to 1 and writes it back.
        Assert.Equal(1, rig.Saved.GetInt(Keys.Tank1));
        Assert.Contains("Open Tanks1 Level: 1", rig.Log);
        Assert.True(Open(rig, 1, 1));
        Assert.False(rig.Find(Level(1, 1) + "/Lock").ActiveSelf);
        Assert.Equal(Color.White, rig.Get<Image>(Level(1, 1)).Color);
        for (int i = 2; i <= 20; i++)
        {
            Assert.False(Open(rig, 1, i));
            Assert.True(rig.Find(Level(1, i) + "/Lock").ActiveSelf);
        }
        Assert.True(rig.Get<ScalePulse>(Level(1, 1)).Enabled);
        // Gives the pulse time to grow the tile, so the scale check sees movement and not just an
        // enabled component.
        rig.Wait(0.4f);
        Assert.True(rig.Find(Level(1, 1)).LocalScale.X > 1.02f);

        // a locked level does nothing when pressed
        rig.Click(Level(1, 2));
        // No loading screen and an unchanged index: a locked Level2 would have stored 1 if the
        // click had gone through.
        Assert.False(rig.Shown("MenuCanvas/LevelLoading"));
        Assert.Equal(2, GlobalScripts.Of(rig.Host).CurrLevelIndex); // the run's start value
    }

    /// <summary>
    /// The count is held between 1 and the mode's number of levels: 21 becomes 20 in mode 1, 11
    /// becomes 10 in mode 2 and -3 becomes 1. For mode 1 both seeded pairs name the same key and
    /// carry the same value, so the second does not overwrite the case under test.
    /// </summary>
    [Theory]
    // mode, stored count, count written back, highest open level (1-based)
    [InlineData(1, 21, 20, 20)]
    [InlineData(1, 7, 7, 7)]
    [InlineData(1, -3, 1, 1)]
    [InlineData(2, 0, 1, 1)]
    [InlineData(2, 11, 10, 10)]
    [InlineData(3, 4, 4, 4)]
    public void The_open_count_is_clamped_written_back_and_its_last_level_pulses(int mode, int stored, int written, int highest)
    {
        // mode 3 needs mode 1 far enough along to be chosen in the menu
        using var rig = SelectionOf(mode, (Keys.TankOf(mode), stored), (Keys.Tank1, mode == 1 ? stored : 12));
        Assert.Equal(written, rig.Saved.GetInt(Keys.TankOf(mode)));
        Assert.Contains($"Open Tanks{mode} Level: {written}", rig.Log);
        int count = Progress.LevelCount(mode);
        for (int i = 1; i <= count; i++) Assert.Equal(i <= highest, Open(rig, mode, i));
        Assert.True(rig.Get<ScalePulse>(Level(mode, highest)).Enabled);
        var selection = MissionOneSelection.Of(rig.Host)!;
        // The open fields hold the index of the last open level, counted from zero: a count of 7
        // gives open1 = 6.
        Assert.Equal(highest - 1, mode switch { 1 => selection.open1, 2 => selection.open2, _ => selection.open3 });
    }

    [Fact]
    public void Both_lists_show_when_two_mode_keys_are_set()
    {
        var rig = new MenuRig();
        using var _ = rig;
        rig.Saved.SetInt(Keys.Mode2, 1); // left over from the last mode choice; the menu sets Mode1 again
        rig.Saved.SetInt(Keys.Tank1, 3);
        rig.Open("MainMenu");
        // Called directly instead of clicking a mode card, so the Mode2 key set above is still
        // there when the selection opens and both lists appear.
        MainMenu.Of(rig.Host)!.MissionPlay();
        rig.Wait(0.1f);
        Assert.True(rig.Shown(Panel + "/Mode1Levels"));
        Assert.True(rig.Shown(Panel + "/Mode2Levels"));
        // Showing the second list also clamps its count: Tank2 was not seeded, so it goes from 0
        // to 1.
        Assert.Equal(1, rig.Saved.GetInt(Keys.Tank2));
    }

    [Fact]
    public void Picking_a_level_stores_it_and_the_loading_screen_leads_to_the_shop_in_three_seconds()
    {
        using var rig = SelectionOf(1, (Keys.Tank1, 5));
        rig.Click(Level(1, 4));
        Assert.Equal(3, GlobalScripts.Of(rig.Host).CurrLevelIndex);
        Assert.True(rig.Shown("MenuCanvas/LevelLoading"));
        // The two waits bracket the three seconds: after 2.8 the menu must still be up and not yet
        // say it is done, and by 3.1 the shop must be there.
        rig.Wait(2.8f);
        Assert.Equal("MainMenu", rig.Scene);
        Assert.NotEqual("Done!", rig.Text("MenuCanvas/LevelLoading/Loading/Percent"));
        rig.Wait(0.3f);
        Assert.Equal("WeaponSlection", rig.Scene);
    }

    [Fact]
    public void Back_returns_to_the_mode_panel_and_the_score_follows_the_balance()
    {
        using var rig = SelectionOf(1);
        // Changed while the panel is already open, so the label must follow the store and not just
        // read it once at the start.
        rig.Saved.SetInt(Keys.LevelScore, 777);
        rig.Wait(0.1f);
        Assert.Equal("777", rig.Text(Panel + "/Cash/Amount"));
        rig.Click(Panel + "/Back");
        Assert.False(rig.Shown(Panel));
        Assert.True(rig.Shown("MenuCanvas/ModePanel"));
    }

    [Fact]
    public void The_campaign_screen_is_reached_from_the_commando_card_and_goes_back()
    {
        using var rig = new MenuRig();
        rig.Saved.SetInt(Keys.Tank1, 9);
        rig.Open("MainMenu");
        rig.Click("MenuCanvas/MainPanel/Campaign/CampaignButton");
        Assert.Equal("Mission 1", rig.Scene);
        rig.Wait(0.1f);
        // A count of 9 means the ninth level is open but not won, so eight are finished.
        Assert.Equal("8/20", rig.Text("CampaignCanvas/Modes/Mode1/Count"));
        rig.Click("CampaignCanvas/Back");
        Assert.Equal("MainMenu", rig.Scene);
    }

    [Fact]
    public void A_won_tile_shows_the_record_an_open_one_its_caption_and_a_locked_one_its_lock()
    {
        // Three levels are open and the first has a record: the keys take mode 1 and level index
        // 0, which is the Level1 tile. That makes Level2 open without a record and Level4 the
        // first locked tile. The time is in seconds, so 47 shows as 00:47.
        using var rig = SelectionOf(1, (Keys.Tank1, 3), (MissionRecords.TimeKey(1, 0), 47), (MissionRecords.HealthKey(1, 0), 150));
        rig.Wait(0.05f);
        Assert.True(rig.Shown(Level(1, 1) + "/Record"));
        Assert.False(rig.Shown(Level(1, 1) + "/Caption"));
        Assert.Equal("00:47", rig.Text(Level(1, 1) + "/Record/Time"));
        Assert.Equal("150", rig.Text(Level(1, 1) + "/Record/Health"));
        // open but not won yet
        Assert.False(rig.Shown(Level(1, 2) + "/Record"));
        Assert.Equal(MissionTileRecord.OpenText, rig.Text(Level(1, 2) + "/Caption"));
        // locked: the padlock and the word, and no record even if the store had one
        Assert.True(rig.Shown(Level(1, 4) + "/Lock"));
        Assert.Equal(MissionTileRecord.LockedText, rig.Text(Level(1, 4) + "/Caption"));
        Assert.False(rig.Shown(Level(1, 4) + "/Record"));
    }
}
