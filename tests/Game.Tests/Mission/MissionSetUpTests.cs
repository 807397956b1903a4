/*
 * Plays whole missions through MissionRig, which builds the game scene for a mode and level, and
 * checks what the player would see: map, marker, briefing, clock, counter and banners. Tests look
 * at the scene as built, call Begin to start play, then move time on with Wait and read the
 * result. Wait runs on real time, so it still passes when the game's TimeScale is 0 or slowed, and
 * the pause, countdown and bullet time tests rest on that. Every test makes its own rig and
 * disposes of it, so no state carries over between them.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Mission;

/// <summary>The scene turned into a mission: map, sky, fog, spawn, hit points, briefing, timer and the two ways to start.</summary>
public class MissionSetUpTests
{
    /// <summary>
    /// Covers the scene before and after the start: map, marker, maximum hit points and briefing
    /// are in place as soon as the rig is built, while the level's group stays inactive until
    /// Begin.
    /// </summary>
    [Fact]
    public void Mode_two_level_zero_builds_the_village_without_fog_and_puts_the_player_on_its_first_marker()
    {
        using var m = new MissionRig(2, 0);
        // Single throws unless exactly one map was built, so this line also proves that mode 2 on
        // its own brings no second map.
        var env = m.Level.CreatedEnvironments.Single();
        Assert.Equal(new Vector3(600, 0, 0), env.Position);
        Assert.False(m.Host.ActiveScene.Render.Fog);
        // The marker's name says Mode3 although the rig plays mode 2; the number after the space
        // is the level. The lookup includes inactive objects, so it doesn't depend on the marker
        // being switched on.
        var marker = m.Host.ActiveScene.FindIncludingInactive("PlayerposMode3 0")!;
        // Only X and Z are compared, so a difference in height between player and marker does not
        // matter.
        Assert.True(Vector2.Distance(new(marker.Position.X, marker.Position.Z), new(m.Player.Position.X, m.Player.Position.Z)) < 0.2f);
        Assert.Equal(200f, m.Vitals.maximumHitPoints);
        Assert.Equal(LevelManger.Briefing(0), m.Host.ActiveScene.FindIncludingInactive("MissionPanel")!.GetComponent<AutoType>()!.message);
        Assert.Contains("Level is 0", m.Log);
        // the group waits for the start
        Assert.False(m.Host.ActiveScene.FindIncludingInactive("ActiveLevels5 0")!.ActiveSelf);
        m.Begin();
        Assert.True(m.Host.ActiveScene.FindIncludingInactive("ActiveLevels5 0")!.ActiveSelf);
        Assert.Equal(0, m.Host.ErrorCount);
    }

    /// <summary>
    /// Loads the same scene three more times in one host and compares the number of templates with
    /// the count after the first load. Any template added per load would show up as a higher
    /// number.
    /// </summary>
    [Fact]
    public void Restarting_a_mission_reuses_its_effect_templates_and_its_pool_still_hands_out_tracers()
    {
        using var m = new MissionRig(1, 0);
        int templates = m.Host.Scenes.Templates.AllObjects().Count();
        for (int i = 0; i < 3; i++)
        {
            // Loading the scene directly stands for a restart, and the short wait lets the new
            // scene run some frames before the next load replaces it.
            m.Host.Scenes.LoadImmediately(DustCommando.Game.Menus.SceneNames.GamePlay);
            m.Wait(0.1f);
        }
        // a restart (or Next) used to add the pool's seven effect templates and the damage indicator each time
        Assert.Equal(templates, m.Host.Scenes.Templates.AllObjects().Count());
        // The pool is looked up after the last load, so the spawn below tests the pool in use now
        // and not one from an earlier scene.
        var pool = DustCommando.Platform.Kit.ObjectPool.Of(m.Host)!;
        Assert.NotNull(pool.SpawnPooledObject(4, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, m.Host.ErrorCount);
    }

    /// <summary>
    /// Level 9 is the last one with the wall, and level 12 lies beyond the limit. The hit points
    /// agree with the mission tables: 200 for level 9, 500 for level 4 and 400 for a level past the
    /// tenth.
    /// </summary>
    [Theory]
    [InlineData(1, 12, false, 400)]
    [InlineData(1, 9, true, 200)]
    [InlineData(3, 4, true, 500)]
    public void The_barrier_stands_below_level_ten_and_hit_points_follow_the_level(int mode, int level, bool wall, int hitPoints)
    {
        using var m = new MissionRig(mode, level);
        Assert.Equal(wall, m.Host.ActiveScene.FindIncludingInactive("wall")!.ActiveSelf);
        Assert.True(m.Host.ActiveScene.Render.Fog);
        Assert.Equal("#C5AB78", m.Host.ActiveScene.Render.FogColor.ToHex());
        m.Begin();
        Assert.Equal(hitPoints, m.Vitals.hitPoints);
        Assert.Equal(LevelManger.Briefing(level), m.Host.ActiveScene.FindIncludingInactive("MissionPanel")!.GetComponent<AutoType>()!.message);
    }

    /// <summary>
    /// Mode selections are separate flags, so two can be on at once. Both maps and both enemy
    /// groups then come into play, but the player can stand on only one marker, and mode 2's wins.
    /// </summary>
    [Fact]
    public void With_modes_one_and_two_selected_both_maps_are_built_and_the_player_ends_on_the_mode_two_marker()
    {
        // The rig selects mode 2, and the callback adds mode 1's flag to the settings on top of
        // that.
        using var m = new MissionRig(2, 1, s => s.SetInt(Keys.Mode1, 1));
        Assert.Equal(2, m.Level.CreatedEnvironments.Count);
        var marker = m.Host.ActiveScene.FindIncludingInactive("PlayerposMode3 1")!;
        Assert.True(Vector2.Distance(new(marker.Position.X, marker.Position.Z), new(m.Player.Position.X, m.Player.Position.Z)) < 0.2f);
        m.Begin();
        Assert.True(m.Host.ActiveScene.FindIncludingInactive("ActiveLevels2 1")!.ActiveSelf);
        Assert.True(m.Host.ActiveScene.FindIncludingInactive("ActiveLevels5 1")!.ActiveSelf);
    }

    [Fact]
    public void The_briefing_types_one_character_per_pause_and_stalls_while_the_countdown_bar_holds_the_clock()
    {
        using var m = new MissionRig(1, 2);
        var typewriter = AutoType.Of(m.Host)!;
        var text = typewriter.missionText!;
        float pause = typewriter.letterPause;
        // Stops 0.05 s before typing may begin; the next wait of 0.06 s ends 0.01 s after it,
        // enough for the first character.
        m.Wait(typewriter.StartTime - 0.05f);
        Assert.Equal("", text.Text);
        m.Wait(0.06f);
        Assert.InRange(text.Text.Length, 1, 2);
        // a character, a frame, the pause: ten rounds give about ten more characters
        int before = text.Text.Length;
        // One round is the pause plus a frame of 1/60 s. The range of 8 to 11 leaves room for
        // pauses that end between two frames.
        m.Wait((pause + 1 / 60f) * 10);
        Assert.InRange(text.Text.Length - before, 8, 11);

        // the countdown bar stops the game clock: the typing and the mission timer wait
        m.Click("DialogCanvas/MissionPanel/Box/AutoStart");
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        float clock = m.Timer.timeToCompleteLevel;
        int held = text.Text.Length;
        // Half of the bar's ten seconds: long enough for typing or timer to move if either ran on
        // real time, too short for the mission to start. The later 5.2 s bring the total to 10.2
        // s.
        m.Wait(5f);
        Assert.Equal(held, text.Text.Length);
        Assert.Equal(clock, m.Timer.timeToCompleteLevel);
        Assert.Equal(MissionPhase.Countdown, m.Phase);
        // ten real seconds fill the bar, and the mission starts on its own
        m.Wait(5.2f);
        Assert.Equal(MissionPhase.Playing, m.Phase);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
        Assert.True(m.Host.ActiveScene.FindIncludingInactive("ActiveLevels2 2")!.ActiveSelf);
        Assert.False(m.Shown("DialogCanvas/MissionPanel"));
    }

    /// <summary>
    /// The zero is a fixed prefix and not padding, so ten minutes read 010:00. Whole values such as
    /// 125 and 600 must survive the frame that draws them, and 59.5 must not be lifted to a full
    /// minute.
    /// </summary>
    [Theory]
    [InlineData(125f, "02:05")]
    [InlineData(600f, "010:00")]
    [InlineData(59.5f, "00:59")]
    [InlineData(9.2f, "00:09")]
    public void The_mission_clock_shows_minutes_and_two_digit_seconds_after_a_leading_zero(float remaining, string shown)
    {
        using var m = new MissionRig(1, 0);
        m.Timer.timeToCompleteLevel = remaining;
        m.Wait(1 / 60f);
        Assert.Equal(shown, m.Text("HeaderThingsCanvas/Clock/Time"));
    }

    /// <summary>
    /// The limit runs from the moment the scene is up, so three seconds spent on the briefing are
    /// gone before Begin. The second half checks that the time-up state can be cleared and reached
    /// again.
    /// </summary>
    [Fact]
    public void The_briefing_counts_against_the_limit_and_ten_more_seconds_let_the_time_up_fire_again()
    {
        using var m = new MissionRig(1, 0);
        float limit = m.Timer.timeToCompleteLevels[0];
        m.Wait(3f);
        Assert.InRange(m.Timer.remainingTime, limit - 3.1f, limit - 2.9f);
        m.Begin();
        // Sets the time left to just under half a second, so the wait of 0.6 s runs it out without
        // playing through the whole limit.
        m.Timer.timeToCompleteLevel = 0.45f;
        m.Wait(0.6f);
        Assert.True(m.Timer.isTimeOver);
        // a control that gives the player more time also takes back the pending fail dialog
        m.Dialogs.CancelInvoke();
        // Clears isTimeOver and leaves exactly 10 seconds, whatever the clock stood at; the wait
        // of 10.1 s below then runs that out too.
        m.Timer.starton_failtime();
        Assert.False(m.Timer.isTimeOver);
        Assert.Equal(10f, m.Timer.remainingTime);
        m.Wait(10.1f);
        Assert.True(m.Timer.isTimeOver);
    }

    [Fact]
    public void The_enemy_counter_reads_remaining_over_total_as_kills_come_in()
    {
        using var m = new MissionRig(1, 6);
        m.Begin();
        // Read before the first shot, because Enemies goes down with each kill and would no longer
        // give the total.
        int total = m.Tracker.Enemies;
        // LiveSoldiers is asked again for each shot: the dead soldier has left the list, so index
        // 0 is a different one the second time.
        m.Shoot(m.LiveSoldiers()[0]);
        m.Shoot(m.LiveSoldiers()[0]);
        m.Wait(2 / 60f);
        Assert.Equal($"{total - 2} / {total}", m.Text("HeaderThingsCanvas/Enemies/Count"));
        Assert.Equal(2, GlobalScripts.Of(m.Host).enemyKillcounter);
        Assert.Equal(total - 2, m.LiveSoldiers().Count);
    }

    [Fact]
    public void A_later_kill_objective_is_counted_down_out_of_the_total_the_counter_took_first()
    {
        // mode 1's tenth mission: the group's kills, then two more soldiers
        using var m = new MissionRig(1, 9);
        m.Begin();
        // Taken while the first objective runs. The loop below kills until Progress leaves 0,
        // after which Enemies belongs to the next objective.
        int first = m.Tracker.Enemies;
        while (m.Tracker.Progress == 0) m.KillAll();
        // The next objective starts only at the peak of the banner's fade, about a second after
        // the last kill, so its count can't be read sooner.
        m.Wait(1.4f);
        Assert.Equal(DustCommando.Game.Content.ObjectiveTypes.Kill, m.Tracker.Current!.type);
        int second = m.Tracker.Enemies;
        // If both counts were equal, the text below could not show which of them stands on the
        // right.
        Assert.NotEqual(first, second);
        // The left number follows the current objective while the right one keeps the first
        // objective's total, so the two need not match at the start of a later objective.
        Assert.Equal($"{second} / {first}", m.Text("HeaderThingsCanvas/Enemies/Count"));
        m.Shoot(m.LiveSoldiers()[0]);
        m.Wait(2 / 60f);
        Assert.Equal($"{second - 1} / {first}", m.Text("HeaderThingsCanvas/Enemies/Count"));
    }

    [Fact]
    public void A_killing_headshot_from_close_by_counts_once_and_raises_the_banner()
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        // the banner's half second at the world's normal pace: no bullet time (its own test below)
        foreach (var h in m.Host.FindComponents<HitLocation>(includeInactive: true)) h.bulletTimeChance = 0;
        m.Shoot(m.LiveSoldiers()[0], head: true, range: 8f);
        Assert.Equal(1, GlobalScripts.Of(m.Host).headShotcounter);
        m.Wait(0.05f);
        Assert.True(m.Shown("Banners/HeadShot"));
        // Together with the 0.05 s above this makes 0.65 s, past the banner's half second.
        m.Wait(0.6f);
        Assert.False(m.Shown("Banners/HeadShot"));
        // from too far it is a kill, not a headshot
        m.Shoot(m.LiveSoldiers()[0], head: true, range: 16f);
        Assert.Equal(1, GlobalScripts.Of(m.Host).headShotcounter);
        Assert.Contains("headshot", m.Log);
    }

    [Theory]
    [InlineData(1f, 8f, false, true)]
    [InlineData(0f, 8f, false, false)]
    [InlineData(1f, 16f, false, false)] // from too far no headshot counts, and no bullet time
    [InlineData(1f, 8f, true, false)]   // slow motion switched off
    public void A_killing_headshot_may_play_out_in_bullet_time_for_a_moment_of_real_time(float chance, float range, bool slowMotionOff, bool slowed)
    {
        // The setting is a switch for off: 1 disables slow motion and 0 leaves it on.
        using var m = new MissionRig(1, 0, s => s.SetInt(DustCommando.Game.Combat.CombatComfort.SlowMotionCameraOff, slowMotionOff ? 1 : 0));
        m.Begin();
        var soldier = m.LiveSoldiers()[0];
        // Replaces the random chance by 0 or 1 on all of the soldier's hit locations, so the
        // outcome is fixed.
        foreach (var h in soldier.Owner.GetComponentsInChildren<HitLocation>(includeInactive: true)) h.bulletTimeChance = chance;
        m.Shoot(soldier, head: true, range: range);
        Assert.False(soldier.IsAlive);
        Assert.Equal(slowed ? BulletTime.Scale : 1f, m.Host.Clock.TimeScale);
        if (!slowed) return;
        Assert.Contains("Bullet time", m.Log);
        // Ends 0.1 s before the slow motion is due to stop, and the next wait ends 0.05 s after.
        // Both spans are real time; measured on the slowed game clock the effect would last
        // longer.
        m.Wait(BulletTime.RealSeconds - 0.1f);
        Assert.Equal(BulletTime.Scale, m.Host.Clock.TimeScale);
        m.Wait(0.15f);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
    }

    /// <summary>
    /// Bullet time and the pause both write the same TimeScale. The pause must win: neither the end
    /// of a running bullet time nor a new headshot may move the clock off 0.
    /// </summary>
    [Fact]
    public void Bullet_time_waits_over_a_pause_and_never_lifts_one()
    {
        using var m = new MissionRig(1, 0);
        m.Begin();
        foreach (var h in m.Host.FindComponents<HitLocation>(includeInactive: true)) h.bulletTimeChance = 1;
        m.Shoot(m.LiveSoldiers()[0], head: true);
        Assert.Equal(BulletTime.Scale, m.Host.Clock.TimeScale);
        m.Tap("HeaderThingsCanvas/PauseBtn");
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        // Twice the effect's length passes under the pause, so its end falls in this wait. An end
        // that simply set the scale to 1 would start the game behind the pause dialog.
        m.Wait(BulletTime.RealSeconds * 2);
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        // a headshot under the pause starts nothing
        m.Shoot(m.LiveSoldiers()[0], head: true);
        Assert.Equal(0f, m.Host.Clock.TimeScale);
        // Resume goes straight to full speed, not back to the slowed scale that was running when
        // the pause came.
        m.Dialogs.OnTapResume();
        Assert.Equal(1f, m.Host.Clock.TimeScale);
        // Shows that no bullet time is left waiting to begin or end once play goes on.
        m.Wait(BulletTime.RealSeconds * 2);
        Assert.Equal(1f, m.Host.Clock.TimeScale);
    }
}
