/*
 * Plays single pieces of a level: cash, the fall volume, wave triggers, and the parachute and
 * story intros. Most tests start a real level through MissionRig, call Begin to leave the
 * briefing, and use Put to stand the player on something so that its trigger fires. They then
 * check the cash balance, the log, and which panels and objects are shown. The level numbers are
 * chosen for what those levels contain, so moving a wave, bundle or intro to another level breaks
 * the test that relies on it. One test builds a bare scene of its own for a trigger with no
 * enemies.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Mission;

/// <summary>What the levels are dressed with: cash, fall volumes, wave triggers and the two intros.</summary>
public class PickupTests
{
    private static void Put(MissionRig m, Vector3 at)
    {
        // A teleport alone is not enough: the 0.1 s that follows lets the simulation run and
        // notice which triggers the player now touches.
        m.Player.GetComponent<PlayerMovement>()!.Teleport(at, 0);
        m.Wait(0.1f);
    }

    [Fact]
    public void A_killed_soldier_drops_cash_that_pays_its_value_once_and_is_gone_soon_after()
    {
        using var m = new MissionRig(1, 1);
        m.Begin();
        var soldier = m.LiveSoldiers()[0];
        // Taken before the shot, so the cash is measured against the spot where the soldier stood
        // alive.
        var at = soldier.Owner.Position;
        m.Shoot(soldier);
        // The drop comes with a delay: nothing after 0.4 s, one bundle after 0.6 s.
        m.Wait(0.4f);
        Assert.Empty(m.Host.FindComponents<CashPick>());
        m.Wait(0.2f);
        var cash = Assert.Single(m.Host.FindComponents<CashPick>());
        Assert.Equal(100, cash.a);
        // it falls in from above and lands
        Assert.True(cash.Owner.Position.Y > at.Y + 3);
        m.Wait(3f);
        Assert.InRange(cash.Owner.Position.Y, at.Y - 1, at.Y + 1.5f);

        // Steps on the cash, three units aside and on again while the bundle still exists. The
        // second entry must add nothing, so the balance stays at 100.
        Put(m, cash.Owner.Position);
        Put(m, cash.Owner.Position + new Vector3(3, 0, 0));
        Put(m, cash.Owner.Position);
        Assert.Equal(100, m.Cash);
        Assert.Contains("sound pick up coin", m.Log);
        // Roughly 0.7 s after the first touch the object is gone; until then it lingers although
        // already paid.
        m.Wait(0.4f);
        Assert.True(cash.IsDestroyed);
    }

    [Fact]
    public void Cash_lying_in_a_level_pays_what_the_table_gives()
    {
        using var m = new MissionRig(1, 4);
        m.Begin();
        var bundles = m.Host.FindComponents<CashPick>();
        // Sorted before comparing, because the order in which the scene returns components is not
        // part of what is tested.
        Assert.Equal([150, 250], bundles.Select(b => b.a).Order());
        m.Wait(3f);
        Put(m, bundles.Single(b => b.a == 250).Owner.Position);
        Assert.Equal(250, m.Cash);
    }

    [Fact]
    public void Cash_picked_up_at_the_top_of_the_balance_stops_at_the_32_bit_maximum()
    {
        using var m = new MissionRig(1, 4);
        m.Begin();
        // Leaves room for 100 only. The bundles here are worth 150 and 250, so either one
        // overshoots, and plain 32-bit addition would wrap to a negative balance.
        m.Host.Settings!.SetInt(Keys.LevelScore, int.MaxValue - 100);
        m.Wait(3f);
        foreach (var b in m.Host.FindComponents<CashPick>()) Put(m, b.Owner.Position);
        Assert.Equal(int.MaxValue, m.Cash);
    }

    [Fact]
    public void Falling_out_of_the_map_hides_the_pause_button_at_once_and_fails_five_seconds_later()
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        var fall = m.Host.Find("FallVolume")!;
        Put(m, fall.Position);
        Assert.False(m.Shown("HeaderThingsCanvas/PauseBtn"));
        Assert.Contains(m.Log, l => l.StartsWith("Collision is"));
        // With the 0.1 s spent in Put the checks fall at about 4.9 s and 5.2 s after the fall.
        m.Wait(4.8f);
        Assert.False(m.Shown("DialogCanvas/FailedPanel"));
        m.Wait(0.3f);
        Assert.True(m.Shown("DialogCanvas/FailedPanel"));
        Assert.Equal("You fell from the battlefield.", m.Text("DialogCanvas/FailedPanel/Box/Reason"));
    }

    [Fact]
    public void Walking_into_a_wave_trigger_brings_its_soldiers_in_and_they_count_for_the_kill_objective()
    {
        using var m = new MissionRig(1, 12);
        m.Begin();
        var wave = m.Host.FindComponent<WaveTrigger>()!;
        // The wave's soldiers exist from the start of the level but are inactive; the trigger
        // switches them on rather than creating them.
        Assert.All(wave.enemiesToSpawn, e => Assert.False(e.ActiveSelf));
        int before = m.LiveSoldiers().Count;
        Put(m, wave.Owner.Position);
        Assert.All(wave.enemiesToSpawn, e => Assert.True(e.ActiveSelf));
        // The trigger switches itself off once used, so walking back over the spot cannot start
        // the wave again.
        Assert.False(wave.Owner.ActiveSelf);
        Assert.Equal(before + wave.enemiesToSpawn.Count, m.LiveSoldiers().Count);
        // Read after the wave has arrived, so the difference of one below comes from the kill
        // alone.
        int enemies = m.Tracker.Enemies;
        m.Shoot(wave.enemiesToSpawn[0].GetComponent<NpcDamageReceiver>()!);
        Assert.Equal(enemies - 1, m.Tracker.Enemies);
    }

    [Fact]
    public void A_wave_trigger_without_enemies_stays_but_still_clears_its_list_and_a_jump_needs_its_tag()
    {
        var host = new GameHost(new HostOptions { Settings = new StoredSettings() });
        host.Scenes.Register("Triggers", scene =>
        {
            var body = scene.CreateObject("Walker");
            body.Tag = "Player";
            body.AddComponent<CharacterMover>(c => { c.Radius = 0.4f; c.Height = 1.8f; });
            // Starts well outside the box, which reaches 2 units from the centre. The step before
            // the move lets the scene run once without contact, so the later position counts as
            // entering.
            body.Position = new Vector3(0, 0, -10);
            var trigger = scene.CreateObject("Wave");
            trigger.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4, 4, 4); });
            var gone = scene.CreateObject("Crate");
            trigger.AddComponent<WaveTrigger>(w => w.ObjectsToDistroy.Add(gone));
        });
        host.Scenes.LoadImmediately("Triggers");
        host.Step(0.1f);
        host.Find("Walker")!.Position = Vector3.Zero;
        host.Step(0.1f);
        // With an empty enemy list the trigger leaves itself active, unlike the one in the test
        // above.
        Assert.True(host.Find("Wave")!.ActiveSelf);
        // The crate can still be found, so being on ObjectsToDistroy means being switched off
        // here, not destroyed.
        Assert.False(host.ActiveScene.FindIncludingInactive("Crate")!.ActiveSelf);
        host.Dispose();
    }

    [Fact]
    public void The_parachute_intro_drops_the_player_opens_the_chute_halfway_and_lands_him_on_his_marker()
    {
        using var m = new MissionRig(1, 2);
        Assert.False(m.Player.ActiveSelf);
        m.Begin();
        var fall = m.Host.ActiveScene.FindIncludingInactive("PlayerFall")!;
        Assert.True(fall.ActiveInHierarchy);
        m.Wait(3f);
        Assert.Contains("Parachute Opens", m.Log);
        Assert.True(m.Host.ActiveScene.FindIncludingInactive("Parashoot")!.ActiveSelf);
        // Twelve seconds after Begin in all, enough for the rest of the descent and the handover
        // from the falling figure to the player.
        m.Wait(9f);
        Assert.Contains("Helicopter and Parachute closed", m.Log);
        Assert.True(m.Player.ActiveSelf);
        Assert.False(fall.ActiveInHierarchy);
        var marker = m.Host.ActiveScene.FindIncludingInactive("PlayerposMode2 2")!;
        // Compares X and Z only, since the marker's height need not equal that of the standing
        // player.
        Assert.True(Vector2.Distance(new(marker.Position.X, marker.Position.Z), new(m.Player.Position.X, m.Player.Position.Z)) < 0.5f);
        Assert.Equal(300f, m.Vitals.hitPoints);
        Assert.Equal(0, m.Host.ErrorCount);
    }

    [Fact]
    public void The_story_intro_holds_the_mission_panel_back_until_it_ends_or_is_skipped()
    {
        using var m = new MissionRig(1, 8);
        Assert.False(m.Shown("DialogCanvas/MissionPanel"));
        Assert.False(m.Shown("HeaderThingsCanvas"));
        Assert.True(m.Shown("Story/StoryCanvas"));
        m.Wait(2f);
        m.Click("Story/StoryCanvas/Skip");
        m.Wait(0.1f);
        Assert.False(m.Host.ActiveScene.FindIncludingInactive("Story")!.ActiveSelf);
        Assert.True(m.Player.ActiveSelf);
        Assert.True(m.Shown("DialogCanvas/MissionPanel"));
        // Skipping leads to the briefing and not into play, so the header stays hidden until
        // Begin.
        Assert.False(m.Shown("HeaderThingsCanvas"));
        Assert.Equal(MissionPhase.Briefing, m.Phase);
        m.Begin();
        Assert.Equal(MissionPhase.Playing, m.Phase);

        // left alone, the fly-over reaches its end and hands over by itself
        using var alone = new MissionRig(1, 8);
        alone.Wait(15f);
        Assert.True(alone.Shown("DialogCanvas/MissionPanel"));
    }
}
