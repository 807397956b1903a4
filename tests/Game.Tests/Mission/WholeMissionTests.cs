/*
 * Plays whole missions through a rig that clicks panels, shoots soldiers and waits out game time,
 * then reads phase, dialogs, cash and saved keys. A test builds its rig at the briefing, calls
 * Begin to reach play, brings about a win, a death or a time-up, and then waits for the delayed
 * end dialog. Those waits are the delicate part: they are set just before or just after a known
 * delay, so a changed delay in the game breaks the checks around it. Saved values come from the
 * same rig, and one test seeds them through its setup callback.
 */
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.Mission;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.Mission;

/// <summary>Missions played from the briefing to their end, through the paths a player takes.</summary>
public class WholeMissionTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(1, 4)]
    [InlineData(1, 16)] // a spawner
    [InlineData(2, 6)] // a turret
    public void Killing_the_group_through_its_hit_locations_wins_pays_and_opens_the_next_level(int mode, int level)
    {
        using var m = new MissionRig(mode, level);
        Assert.Equal(MissionPhase.Briefing, m.Phase);
        Assert.True(m.Shown("DialogCanvas/MissionPanel"));
        Assert.False(m.Shown("HeaderThingsCanvas"));
        // the briefing is typed in while the panel is up
        m.Wait(3f);
        // The text appears letter by letter, so only its first 12 characters are compared; three
        // seconds must be enough to type those.
        Assert.StartsWith(LevelManger.Briefing(level)![..12], m.Text("DialogCanvas/MissionPanel/Box/Briefing/Text"));

        m.Begin();
        Assert.Equal(MissionPhase.Playing, m.Phase);
        Assert.False(m.Shown("DialogCanvas/MissionPanel"));
        Assert.True(m.Shown("HeaderThingsCanvas/PauseBtn"));
        Assert.True(m.Shown("HUD/miniMap"));
        // Read after Begin, then used twice: for the header's count and as the lower bound of the
        // kill counter at the end.
        int needed = m.Tracker.Enemies;
        Assert.True(needed > 0);
        Assert.Equal($"{needed} / {needed}", m.Text("HeaderThingsCanvas/Enemies/Count"));

        // Taken before the fight, so the difference at the end is all the cash this mission
        // brought in.
        int before = m.Cash;
        // Each pass completes the current objective by its kind and lets the tracker move on;
        // Current becomes null when none is left. The assertion on KillAll ends the test if a kill
        // objective has no target, where the loop would otherwise spin on it.
        while (m.Tracker.Current != null)
        {
            var current = m.Tracker.Current;
            if (current.type == ObjectiveTypes.Kill) Assert.True(m.KillAll() > 0, "a kill objective with nobody to kill");
            else
            {
                // Any other objective is met by standing in its first associated object; the short
                // wait gives the game frames in which to notice the player there.
                var area = current.AsociatedObjects[0].AObject!;
                m.Player.GetComponent<DustCommando.Platform.Kit.PlayerMovement>()!.Teleport(area.Position, 0);
                m.Wait(0.2f);
            }
            m.Wait(1.2f); // the banner's fade-in brings the next objective
        }
        Assert.Equal(MissionPhase.Won, m.Phase);
        Assert.True(GlobalScripts.Of(m.Host).enemyKillcounter >= needed);

        // five real seconds to the statement, half a second to the request, five more to the dialog
        m.Wait(5.1f);
        Assert.True(m.Shown("Banners/SuccessStatement"));
        // The two waits add up to 10.7 seconds, just past the 5 + 0.5 + 5 = 10.5 at which the
        // dialog is due.
        m.Wait(5.6f);
        Assert.True(m.Shown("DialogCanvas/SuccessPanel"));
        Assert.Equal(MissionPhase.Succeeded, m.Phase);
        int earned = m.Cash - before;
        Assert.InRange(earned, GameDialogs.MinScore, GameDialogs.MaxScore);
        Assert.Equal(earned.ToString(), m.Text("DialogCanvas/SuccessPanel/Box/Earned/Value"));
        Assert.Equal(m.Cash.ToString(), m.Text("DialogCanvas/SuccessPanel/Box/Balance/Value"));
        // The stored balance is compared with the pay alone, which holds only because the save
        // starts without cash.
        Assert.Equal(earned, m.Saved.GetInt(Keys.Cash));
        // Level indexes count from zero and the stored progress from one: winning level 0 stores
        // 2, winning level 16 stores 18.
        Assert.Equal(level + 2, m.Saved.GetInt(Keys.TankOf(mode)));
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        Assert.Contains("misionsucess and CurrLevelIndex " + level, m.Log);
        Assert.Equal(0, m.Host.ErrorCount);

        // Next leads on to the following level of the same mode
        m.Click("DialogCanvas/SuccessPanel/Box/Next");
        m.Wait(0.3f);
        Assert.Equal(level + 1, GlobalScripts.Of(m.Host).CurrLevelIndex);
        Assert.Equal("GamePlay", m.Host.ActiveScene.Name);
        Assert.Equal(MissionPhase.Briefing, m.Phase);
        // The success dialog had stopped the clock, so the next level has to set it running again.
        Assert.Equal(1f, m.Host.Clock.TimeScale);
    }

    [Fact]
    public void The_players_own_rifle_clears_the_first_mission_and_the_success_dialog_pays()
    {
        // the AK-47 bought in the shop and chosen there
        using var m = new MissionRig(1, 0, s => s.SetInt(Keys.AK47, 1), run: g => g.weaponIndex = 5);
        m.Begin();
        var look = m.Player.FindChild("MainCamera")!.GetComponent<SmoothMouseLookOld>()!;
        var movement = m.Player.GetComponent<DustCommando.Platform.Kit.PlayerMovement>()!;
        foreach (var soldier in m.LiveSoldiers())
        {
            // step up to him and keep the sights on his chest while the trigger is held
            var at = soldier.Owner.Position;
            // Six units back along Z with yaw 0 already faces him, as Atan2(0, 6) is 0; the small
            // lift keeps the feet off the ground's surface.
            movement.Teleport(at + new System.Numerics.Vector3(0, 0.05f, -6f), 0);
            m.Wait(0.1f);
            // At most four seconds, about 240 frames, are spent on one soldier, so a rifle that
            // cannot kill fails the assertion below and does not hang the test.
            for (float t = 0; t < 4f && soldier.IsAlive; t += 1 / 60f)
            {
                var chest = soldier.Owner.FindChild("Torso")!.Position;
                var d = chest - look.Owner.Position;
                // Yaw is measured from +Z towards +X, so equal X and Z give 45 degrees. It is
                // worked out again each frame because both he and the view can move.
                look.rotationX = MathF.Atan2(d.X, d.Z) * DustCommando.Engine.MathX.Rad2Deg;
                // Pitch sets the height difference against the level distance: a chest 1 unit
                // below the eye at 6 units gives about -9.5 degrees.
                look.rotationY = MathF.Atan2(d.Y, new System.Numerics.Vector2(d.X, d.Z).Length()) * DustCommando.Engine.MathX.Rad2Deg;
                // Recoil left by the last shot would add to the angles just set and pull the
                // sights off him.
                look.recoilX = look.recoilY = 0;
                m.Host.Input.Next.Set(DustCommando.Engine.InputAction.Fire, true);
                m.Wait(1 / 60f);
            }
            // The trigger is let go before the teleport to the next soldier.
            m.Host.Input.Next.Set(DustCommando.Engine.InputAction.Fire, false);
            Assert.False(soldier.IsAlive, "the rifle did not bring him down");
            m.Vitals.hitPoints = m.Vitals.maximumHitPoints; // the enemies shoot back; this test is about the kills
        }
        Assert.True(m.Tracker.IsComplete);
        m.Wait(11f);
        Assert.True(m.Shown("DialogCanvas/SuccessPanel"));
        Assert.InRange(m.Cash, GameDialogs.MinScore, GameDialogs.MaxScore + 4 * 100);
        Assert.Equal(2, m.Saved.GetInt(Keys.Tank1));
    }

    [Fact]
    public void Running_out_of_time_shows_the_time_up_box_and_then_the_fail_dialog_without_pay()
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        // the soldiers shoot back: standing about for the whole limit he would be killed first
        m.Vitals.invulnerable = true;
        int limit = m.Timer.timeToCompleteLevels[0];
        // Stops one second short of the limit. The next wait ends 0.2 seconds past it, with the
        // banner up but no dialog, and the last one 1.3 seconds past it, after the one-second
        // delay of the fail request.
        m.Wait(limit - 1f);
        Assert.False(m.Shown("Banners/TimeUp"));
        m.Wait(1.2f);
        Assert.True(m.Shown("Banners/TimeUp"));
        Assert.Equal("Time's Up You Are Late ", m.Text("Banners/TimeUp/Text"));
        Assert.False(m.Shown("HeaderThingsCanvas/PauseBtn"));
        Assert.False(m.Shown("DialogCanvas/FailedPanel"));
        m.Wait(1.1f);
        Assert.True(m.Shown("DialogCanvas/FailedPanel"));
        Assert.Equal("You ran out of time.", m.Text("DialogCanvas/FailedPanel/Box/Reason"));
        Assert.Equal(MissionPhase.Failed, m.Phase);
        Assert.Equal(0, m.Cash);
        // Progress stays at 1, as a lost mission opens no level.
        Assert.Equal(1, m.Saved.GetInt(Keys.Tank1));
        Assert.Equal("00:00", m.Text("HeaderThingsCanvas/Clock/Time"));
    }

    [Fact]
    public void The_player_killed_fails_the_mission_five_seconds_later_and_retry_plays_it_again()
    {
        using var m = new MissionRig(2, 3);
        m.Begin();
        var one = m.LiveSoldiers()[0];
        // One kill before the death gives the dialog's kill count something other than zero to
        // show.
        m.Shoot(one);
        m.Wait(0.1f);
        m.Vitals.ApplyDamage(10_000, one.Owner, false);
        Assert.True(m.Vitals.dead);
        Assert.False(m.Shown("HeaderThingsCanvas/PauseBtn"));
        // 4.9 and then 0.2 seconds bracket the five-second delay from both sides.
        m.Wait(4.9f);
        Assert.False(m.Shown("DialogCanvas/FailedPanel"));
        m.Wait(0.2f);
        Assert.True(m.Shown("DialogCanvas/FailedPanel"));
        Assert.Equal("1", m.Text("DialogCanvas/FailedPanel/Box/Kills/Value"));
        Assert.Equal("You were killed in action.", m.Text("DialogCanvas/FailedPanel/Box/Reason"));
        Assert.Equal(0, m.Cash);

        m.Click("DialogCanvas/FailedPanel/Box/Restart");
        m.Wait(0.3f);
        // Restart keeps the level index, where Next after a win raises it by one.
        Assert.Equal(3, GlobalScripts.Of(m.Host).CurrLevelIndex);
        Assert.Equal(MissionPhase.Briefing, m.Phase);
        Assert.False(m.Vitals.dead);
    }

    [Fact]
    public void The_clock_runs_on_over_a_death_and_the_first_fail_request_opens_the_dialog_which_names_the_death()
    {
        using var m = new MissionRig(2, 3);
        m.Begin();
        // With two seconds left the time-up comes at 2 and its request at 3, ahead of the death's
        // own request at 5. The checks fall at 2.2 and 3.2 seconds.
        m.Timer.timeToCompleteLevel = 2f;
        m.Vitals.ApplyDamage(10_000, null, false);
        Assert.True(m.Vitals.dead);
        Assert.Equal(MissionPhase.Lost, m.Phase);
        m.Wait(2.2f);
        // the timer does not know of the death: its time-up comes and asks for the dialog a second later
        Assert.True(m.Timer.isTimeOver);
        Assert.True(m.Shown("Banners/TimeUp"));
        Assert.False(m.Shown("DialogCanvas/FailedPanel"));
        m.Wait(1f);
        Assert.True(m.Shown("DialogCanvas/FailedPanel"));
        Assert.Equal(MissionPhase.Failed, m.Phase);
        Assert.Equal("You were killed in action.", m.Text("DialogCanvas/FailedPanel/Box/Reason"));
        // the dialog that ran first called off the death's own request
        Assert.False(m.Dialogs.IsInvoking(nameof(GameDialogs.Dia_Failed)));
    }

    [Fact]
    public void A_won_mission_cannot_run_out_of_time_or_fail_by_death_before_its_success_dialog()
    {
        using var m = new MissionRig(1, 0, s => { });
        m.Begin();
        // Three seconds are left and the wait after the kills is four, so a clock that still ran
        // would show the banner.
        m.Timer.timeToCompleteLevel = 3f;
        m.KillAll();
        Assert.True(m.Tracker.IsComplete);
        m.Wait(4f);
        // the clock stopped with the last kill
        Assert.False(m.Shown("Banners/TimeUp"));
        m.Vitals.ApplyDamage(10_000, null, false);
        // Four seconds and eight make twelve, past both the success dialog at about 10.5 and the
        // moment, five seconds after the damage, when a death would have failed the mission.
        m.Wait(8f);
        Assert.True(m.Shown("DialogCanvas/SuccessPanel"));
        Assert.False(m.Shown("DialogCanvas/FailedPanel"));
        Assert.InRange(m.Cash, GameDialogs.MinScore, GameDialogs.MaxScore);
    }

    [Fact]
    public void A_win_sets_the_levels_record_and_the_success_dialog_says_when_it_falls()
    {
        const string line = "DialogCanvas/SuccessPanel/Box/Record";
        // Plays one win over the given stored records and checks the dialog's line and what is
        // stored afterwards; null leaves that key unset, as on a first win.
        void Win(int? oldSeconds, int? oldHealth, string expected)
        {
            using var m = new MissionRig(1, 0, s =>
            {
                if (oldSeconds is { } t) s.SetInt(MissionRecords.TimeKey(1, 0), t);
                if (oldHealth is { } h) s.SetInt(MissionRecords.HealthKey(1, 0), h);
            });
            m.Begin();
            // Some play time has to pass, since the stored time is expected to be at least one
            // second.
            m.Wait(2f);
            m.KillAll();
            m.Wait(12f);
            Assert.True(m.Shown("DialogCanvas/SuccessPanel"));
            Assert.StartsWith(expected, m.Text(line));
            var r = MissionRecords.Of(m.Saved, 1, 0);
            Assert.True(r.Exists);
            // The stored time may not be worse than the old one: an old record of 1 leaves only 1,
            // and without one the bound is 240.
            Assert.InRange(r.Seconds, 1, oldSeconds ?? 240);
            // The range lies between the old value and 200: 1 to 200 for an old 1, 200 to 10,000
            // for an old 10,000, and 0 to 200 without a record.
            Assert.InRange(r.Health, Math.Min(oldHealth ?? 0, 200), Math.Max(oldHealth ?? 0, 200));
        }
        Win(null, null, DustCommando.Game.Mission.SuccessRecord.FirstRecordText);
        Win(600, 1, DustCommando.Game.Mission.SuccessRecord.NewRecordText + ":  TIME ");      // slower than this and hurt more: both fall
        Win(1, 10_000, "RECORD:  BEST TIME 00:01");                  // records no win can beat stand
    }
}
