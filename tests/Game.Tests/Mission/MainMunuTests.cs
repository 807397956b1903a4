/*
 * Exercises the pause menu component and the frame time overlay. Most menu tests use a Playground
 * mission, where the menu has no NPC groups to choose from; the game type test registers a small
 * scene of its own with three groups so that a restart can be counted. Time scale, the pause flags
 * on the player's vitals and the stored game type are the state these tests follow. Changes that
 * take hold on a frame are checked after a Host.Step.
 */
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Game.Tests.Platform.Kit;

namespace DustCommando.Game.Tests.Mission;

public class MainMunuTests
{
    [Fact]
    public void Pause_turns_the_menu_on_at_time_scale_zero_and_resume_gives_the_saved_time_scale_back()
    {
        var p = new Playground(1, 0);
        var menu = p.Host.FindComponent<MainMunu>(includeInactive: true)!;
        Assert.False(menu.Enabled);
        // Half speed rather than 1, so that resuming to a fixed normal speed would fail the test.
        p.Host.Clock.TimeScale = 0.5f;
        p.Press(InputAction.Pause);
        Assert.True(menu.Enabled);
        Assert.Equal(0f, p.Host.Clock.TimeScale);
        Assert.True(p.Vitals.paused && p.Vitals.menuDisplayed);
        Assert.Equal(0.5f, p.Vitals.restorePauseTime);
        menu.ResumeGame();
        p.Host.Step(1 / 60f);
        Assert.False(menu.Enabled);
        Assert.Equal(0.5f, p.Host.Clock.TimeScale);
        Assert.False(p.Vitals.paused || p.Vitals.menuDisplayed);
    }

    [Fact]
    public void Without_three_npc_groups_the_game_type_buttons_only_beep_and_store_nothing()
    {
        var p = new Playground(1, 0);
        var menu = p.Host.FindComponent<MainMunu>(includeInactive: true)!;
        Assert.True(menu.npcGoupsNull);
        menu.ChooseGameType(2);
        Assert.False(p.Host.Settings!.HasKey(Keys.GameType));
        // The same player object is still in the scene, so the refused choice did not rebuild it.
        Assert.Same(p.Player, p.Host.FindWithTag("Player"));
    }

    /// <summary>
    /// The stored number is an index into NpcGroups: 1 leaves the second group active, 2 the third.
    /// </summary>
    [Fact]
    public void A_stored_game_type_picks_its_npc_group_when_the_menu_is_made_and_a_game_type_button_stores_and_restarts()
    {
        var store = new StoredSettings();
        store.SetInt(Keys.GameType, 1);
        var host = new GameHost(new HostOptions { Settings = store });
        // The scene builder assigns these captured variables on every load, so after the restart
        // they refer to the new scene's objects. That is why the old menu is kept in before.
        SceneObject[] groups = null!;
        MainMunu menu = null!;
        int builds = 0;
        host.Scenes.Register("Menu", s =>
        {
            builds++;
            var player = s.CreateObject("Player");
            player.Tag = "Player";
            player.AddComponent<DustCommando.Platform.Kit.PlayerVitals>();
            groups = [s.CreateObject("story"), s.CreateObject("faction"), s.CreateObject("waves")];
            menu = s.CreateObject("MainMunu").AddComponent<MainMunu>(m => m.NpcGroups.AddRange(groups));
        });
        host.Scenes.LoadImmediately("Menu");
        Assert.Equal([false, true, false], groups.Select(g => g.ActiveSelf));
        Assert.False(menu.Enabled);
        Assert.False(menu.npcGoupsNull);

        // "Wave Survival" from the open menu: stored, and the map starts again on the waves' group
        menu.Enabled = true;
        // Stands in for the paused state the menu is normally open in; the restarted scene must be
        // back at 1.
        host.Clock.TimeScale = 0;
        var before = menu;
        menu.ChooseGameType(2);
        Assert.Equal(2, store.GetInt(Keys.GameType));
        // The choice is in the store before this step, while the rebuilt scene is checked after
        // it.
        host.Step(1 / 60f);
        Assert.Equal(2, builds);
        Assert.NotSame(before, menu);
        Assert.Equal([false, false, true], groups.Select(g => g.ActiveSelf));
        Assert.Equal(1f, host.Clock.TimeScale);
        host.Dispose();
    }

    [Fact]
    public void The_test_switches_give_weapons_toggle_invulnerability_hunger_and_free_aim()
    {
        var p = new Playground(1, 0);
        var menu = p.Host.FindComponent<MainMunu>(includeInactive: true)!;
        menu.ToggleInvulnerable();
        Assert.True(p.Vitals.invulnerable);
        // Health still at 200 after a hit of 50 shows that the flag really blocks damage.
        p.Vitals.ApplyDamage(50, null, false);
        Assert.Equal(200f, p.Vitals.hitPoints);
        menu.ToggleInvulnerable();
        Assert.False(p.Vitals.invulnerable);
        menu.ToggleHungerThirst();
        Assert.True(p.Vitals.usePlayerHunger && p.Vitals.usePlayerThirst);
        Assert.Equal(p.Vitals.maxThirstPoints, p.Vitals.thirstPoints);
        menu.ToggleFreeAimZooming();
        Assert.True(p.Vitals.weaponPivot!.deadzoneZooming);
        menu.GiveAllWeapons();
        Assert.True(p.Inventory.Weapon(19)!.haveWeapon);
    }
}

public class FpsDisplayTests
{
    [Fact]
    public void The_overlay_follows_the_frame_time_a_tenth_of_the_way_each_frame()
    {
        var host = new GameHost();
        fpsDisplay fps = null!;
        host.Scenes.Register("Fps", s => fps = s.CreateObject("fps").AddComponent<fpsDisplay>());
        host.Scenes.LoadImmediately("Fps");
        // Closing a tenth of the gap per frame leaves 0.9^400 of it, about 5e-19, so the starting
        // value no longer matters. A frame of 0.02 s then reads as 20 ms, and 1 / 0.02 gives 50
        // fps.
        for (int i = 0; i < 400; i++) host.Step(0.02f, 0.02f);
        Assert.Equal(0.02f, fps.deltaTime, 4);
        Assert.Equal("20.0 ms (50 fps)", fps.Text);
    }
}
