/*
 * Exercises the slow-motion last shot, the crosshair lock that arms it and the timed auto-fire, on
 * a WeaponRange. Aiming at a distant enemy sets isSloMo; firing then launches a BulletSloMo, sets
 * isOneFire and stops the game clock. When the bullet meets the enemy or passes its point, time
 * runs again, but isOneFire stays set until the bullet camera is put away a moment later. Loops
 * that follow a flight therefore count frames, while waits after it are given in seconds.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Overlay;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class SlowMotionTests
{
    /// <summary>
    /// Builds a range with a single soldier, so he is the last enemy, and returns with the lock
    /// armed and nothing fired yet. Spread is set to zero so that the shot goes exactly where the
    /// view points. The settings are handed to the range as it is built, for tests that need an
    /// option stored beforehand.
    /// </summary>
    private static (WeaponRange r, NpcDamageReceiver soldier, WeaponBehavior w) LastEnemyInTheSights(int slot, float distance = 25f, Action<StoredSettings>? settings = null)
    {
        var r = new WeaponRange(s => WeaponRange.PlaceSoldier(s, new Vector3(0, 0, distance)), settings: settings);
        var soldier = r.Soldier();
        var w = r.Draw(slot);
        w.shotSpread = 0;
        r.AimAt(soldier.Owner.FindChild("Torso")!.Position);
        r.Frames(1);
        Assert.True(GlobalScripts.Of(r.Host).isSloMo, "the lock arms the slow-motion shot");
        return (r, soldier, w);
    }

    /// <summary>
    /// Run with two different guns, so the flight is not tied to one weapon.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(2)]
    public void The_last_kill_flies_as_a_slow_motion_bullet_while_the_world_stands_still(int slot)
    {
        var (r, soldier, w) = LastEnemyInTheSights(slot);
        r.Press(InputAction.Fire);
        Assert.Equal(0f, r.Host.Clock.TimeScale);
        Assert.True(GlobalScripts.Of(r.Host).isOneFire);
        Assert.True(w.bulletCamera!.Enabled);
        var bullet = r.Host.FindComponent<BulletSloMo>()!;
        Assert.NotNull(bullet);
        Assert.True(soldier.IsAlive, "the shot waits for the bullet");
        // Read after the launch, when the round has already been taken, so the comparison further
        // down shows that the hit takes no second one.
        int bullets = w.bulletsLeft;
        // a second press while it flies launches nothing more
        r.Press(InputAction.Fire);
        Assert.Single(r.Host.FindComponents<BulletSloMo>());
        float gameTime = r.Host.Clock.Time;
        // The clock stands at zero, so the wait is counted in frames; 60 is only a ceiling for a
        // bullet that never arrives.
        for (int i = 0; i < 60 && soldier.IsAlive; i++) r.Frames(1);
        Assert.False(soldier.IsAlive);
        // The whole flight must cost no game time, to three decimals.
        Assert.Equal(gameTime, r.Host.Clock.Time, 3);
        Assert.Equal(1f, r.Host.Clock.TimeScale);
        Assert.Equal(bullets, w.bulletsLeft);
        Assert.False(GlobalScripts.Of(r.Host).isSloMo);
        // the camera stays on the fall a moment, then is put away
        Assert.True(w.bulletCamera.Enabled);
        // The camera is timed from the hit, and the extra 0.05 s carries the test just past that
        // moment.
        r.Step(WeaponBehavior.HitSlowMotionEnd + 0.05f);
        Assert.False(w.bulletCamera.Enabled);
        Assert.Equal(WeaponBehavior.BulletCameraPark, w.bulletCamera.Owner.Position);
        Assert.False(GlobalScripts.Of(r.Host).isOneFire);
        Assert.False(w.isSlomoWeapon);
        Assert.Empty(r.Host.FindComponents<BulletSloMo>());
        Assert.Equal(0, r.Host.ErrorCount);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(2, true)]
    [InlineData(7, false)]
    public void The_shot_that_launches_the_bullet_takes_its_round_once_whether_the_bullet_meets_the_enemy_or_not(int slot, bool meets)
    {
        var (r, soldier, w) = LastEnemyInTheSights(slot);
        int magazine = w.bulletsLeft, reserve = w.ammo;
        r.Press(InputAction.Fire);
        Assert.True(GlobalScripts.Of(r.Host).isOneFire);
        Assert.Equal(magazine - 1, w.bulletsLeft);
        // The bullet is already on its way to the locked point, so stepping him six units aside
        // makes it miss.
        if (!meets) soldier.Owner.Position += new Vector3(6, 0, 0);
        // Three things end this wait: the bullet is marked as hit, it is gone, or time runs again
        // after a miss.
        for (int i = 0; i < 60 && r.Host.FindComponents<BulletSloMo>().Any(b => !b.hit) && r.Host.Clock.TimeScale == 0; i++) r.Frames(1);
        // Waits until the miss has been cleared up as well, so that a round taken late would still
        // show in the counts.
        r.Step(BulletSloMo.MissEnd + 0.1f);
        Assert.Equal(!meets, soldier.IsAlive);
        Assert.Equal(magazine - 1, w.bulletsLeft);
        Assert.Equal(reserve, w.ammo);
    }

    [Fact]
    public void The_bullet_moves_on_real_time_faster_every_frame()
    {
        // Four steps of about 5 units cover some 20, so at 80 units the bullet is still flying at
        // the last measurement.
        var (r, _, _) = LastEnemyInTheSights(7, distance: 80f);
        r.Press(InputAction.Fire);
        var bullet = r.Host.FindComponent<BulletSloMo>()!;
        var steps = new List<float>();
        var last = bullet.Owner.Position;
        for (int i = 0; i < 4; i++)
        {
            r.Frames(1);
            steps.Add(Vector3.Distance(last, bullet.Owner.Position));
            last = bullet.Owner.Position;
        }
        // Each frame adds 0.001 to the step: 5.000, 5.001, 5.002, 5.003. The first length is held
        // to one decimal only, the growth to four.
        Assert.Equal(5f, steps[0], 1);
        for (int i = 1; i < steps.Count; i++) Assert.Equal(0.001f, steps[i] - steps[i - 1], 4);
    }

    [Fact]
    public void A_bullet_that_reaches_its_point_without_meeting_the_enemy_ends_slow_motion_half_a_second_later()
    {
        var (r, soldier, w) = LastEnemyInTheSights(7);
        r.Hold(InputAction.Fire);
        r.Frames(1);
        r.Hold(InputAction.Fire, false);
        Assert.Equal(0f, r.Host.Clock.TimeScale);
        // the soldier was never there: the bullet flies to the locked point through empty air
        soldier.Owner.Position += new Vector3(6, 0, 0);
        // At about 5 units a frame the 25 units take around five frames, well inside the limit of
        // 30.
        for (int i = 0; i < 30 && r.Host.Clock.TimeScale == 0; i++) r.Frames(1);
        Assert.Equal(1f, r.Host.Clock.TimeScale);
        Assert.True(soldier.IsAlive);
        // The two waits bracket the half second: after 0.45 s the camera is still on, after 0.6 s
        // it is off.
        r.Step(0.45f);
        Assert.True(w.bulletCamera!.Enabled);
        r.Step(0.15f);
        Assert.False(w.bulletCamera.Enabled);
        Assert.False(GlobalScripts.Of(r.Host).isOneFire);
        // the weapon resolves its own shots again
        r.AimAt(soldier.Owner.FindChild("Torso")!.Position);
        r.Step(w.fireRate);
        // Aiming at him has armed the lock again. Clearing the flag directly before Fire, with no
        // frame between, makes the weapon resolve this shot itself instead of launching a bullet.
        GlobalScripts.Of(r.Host).isSloMo = false;
        w.Fire();
        Assert.False(soldier.IsAlive);
    }

    [Fact]
    public void Firing_again_while_a_missed_bullet_is_put_away_never_stops_the_world_for_good()
    {
        var (r, soldier, w) = LastEnemyInTheSights(2);
        r.Press(InputAction.Fire);
        Assert.Equal(0f, r.Host.Clock.TimeScale);
        // Out of the way only for the first bullet, which has to miss for the test to reach the
        // gap between time back and camera parked.
        soldier.Owner.Position += new Vector3(6, 0, 0);
        for (int i = 0; i < 30 && r.Host.Clock.TimeScale == 0; i++) r.Frames(1);
        Assert.Equal(1f, r.Host.Clock.TimeScale);
        // the soldier steps back into the sights before the bullet camera is put away, and a quick finger fires
        soldier.Owner.Position -= new Vector3(6, 0, 0);
        r.AimAt(soldier.Owner.FindChild("Head")!.Position);
        r.Step(w.fireRate);
        // The state under test: isOneFire is left over from the first bullet while isSloMo is
        // armed anew. It also proves that waiting for fireRate did not outlast the camera.
        Assert.True(GlobalScripts.Of(r.Host).isOneFire && GlobalScripts.Of(r.Host).isSloMo);
        float before = r.Host.Clock.Time;
        r.Press(InputAction.Fire);
        r.Frames(3);
        Assert.Equal(1f, r.Host.Clock.TimeScale);
        // A time scale of 1 alone would not show that the clock really moves, so its reading is
        // compared too.
        Assert.True(r.Host.Clock.Time > before, "the game clock stopped with no bullet out to start it again");
        // the shot is the weapon's own again: it hits
        Assert.False(soldier.IsAlive);
        r.Step(WeaponBehavior.HitSlowMotionEnd + 0.05f);
        Assert.False(GlobalScripts.Of(r.Host).isOneFire);
    }

    [Fact]
    public void A_bullet_that_meets_its_enemy_beyond_the_guns_reach_still_lets_time_run_again()
    {
        // the pistol reaches 50 units; the lock arms the bullet at 60, and the shot it resolves meets nothing
        var (r, soldier, w) = LastEnemyInTheSights(2, distance: 60f);
        r.Press(InputAction.Fire);
        Assert.Equal(0f, r.Host.Clock.TimeScale);
        // Waits for the bullet object to go and not for a death, because the shot resolved at 60
        // units falls short.
        for (int i = 0; i < 60 && r.Host.FindComponents<BulletSloMo>().Any(); i++) r.Frames(1);
        Assert.Empty(r.Host.FindComponents<BulletSloMo>());
        Assert.Equal(1f, r.Host.Clock.TimeScale);
        r.Step(WeaponBehavior.HitSlowMotionEnd + 0.05f);
        Assert.False(GlobalScripts.Of(r.Host).isOneFire);
        Assert.False(w.bulletCamera!.Enabled);
    }

    [Fact]
    public void With_the_slow_motion_camera_switched_off_the_last_kill_is_resolved_at_once()
    {
        // The option is stored before the range is built; the lock still arms, as the helper
        // asserts, so only the firing differs.
        var (r, soldier, w) = LastEnemyInTheSights(7, settings: s => s.SetInt(CombatComfort.SlowMotionCameraOff, 1));
        r.Press(InputAction.Fire);
        Assert.Equal(1f, r.Host.Clock.TimeScale);
        Assert.False(GlobalScripts.Of(r.Host).isOneFire);
        Assert.False(soldier.IsAlive);
        Assert.Empty(r.Host.FindComponents<BulletSloMo>());
        Assert.False(w.bulletCamera!.Enabled);
    }

    [Fact]
    public void The_camera_goes_from_parked_to_the_flight_to_time_back_and_parked_again_and_the_inspector_shows_each()
    {
        var (r, soldier, w) = LastEnemyInTheSights(7);
        var camera = w.bulletCamera!.GetComponent<BulletFollowCamera>()!;
        var inspector = DebugOverlay.Install(r.Host);
        bool Shows(string label) => inspector.Machines().Any(m => m.label == label);
        Assert.True(camera.Parked);
        // Labels are the machine's name and its current state. Before the shot the lock is already
        // on while the camera is still parked.
        Assert.True(Shows("slow motion: parked") && Shows("lock: locked") && Shows("auto-fire: ready"));

        r.Press(InputAction.Fire);
        Assert.Equal("bullet in flight", camera.Machine.CurrentName);
        Assert.True(w.isSlomoWeapon, "the shot waits for the bullet");
        var bullet = r.Host.FindComponent<BulletSloMo>()!;
        // The camera keeps hold of the bullet it follows and lets go of it on parking, where the
        // reference must be null.
        Assert.Same(bullet.Owner, camera.Bullet);
        Assert.True(Shows("slow motion: bullet in flight") && Shows("bullet: flying"));

        for (int i = 0; i < 60 && soldier.IsAlive; i++) r.Frames(1);
        Assert.Equal("time back", camera.Machine.CurrentName);
        Assert.Equal(1f, r.Host.Clock.TimeScale);
        // The weapon stops waiting as soon as the hit is resolved, although the camera stays on
        // for a while longer.
        Assert.False(w.isSlomoWeapon);
        Assert.True(w.bulletCamera.Enabled);
        r.Step(WeaponBehavior.HitSlowMotionEnd + 0.05f);
        Assert.True(camera.Parked);
        Assert.Null(camera.Bullet);
        Assert.True(Shows("slow motion: parked"));
    }

    [Fact]
    public void A_bullet_that_passes_its_point_ends_its_flight_there_once()
    {
        var (r, soldier, w) = LastEnemyInTheSights(7);
        r.Press(InputAction.Fire);
        soldier.Owner.Position += new Vector3(6, 0, 0);
        var bullet = r.Host.FindComponent<BulletSloMo>()!;
        // Follows the bullet's own state instead of the clock, so the loop stops in the very frame
        // the flight ends.
        for (int i = 0; i < 30 && bullet.Flight.CurrentName == "flying"; i++) r.Frames(1);
        Assert.Equal("past its point", bullet.Flight.CurrentName);
        // A hit would end the flight as well; this tells the two endings apart.
        Assert.False(bullet.hit);
        Assert.Equal("time back", w.bulletCamera!.GetComponent<BulletFollowCamera>()!.Machine.CurrentName);
    }

    [Fact]
    public void Drawing_another_gun_right_after_the_last_kill_still_puts_the_bullet_camera_away()
    {
        var (r, soldier, w) = LastEnemyInTheSights(2);
        r.Press(InputAction.Fire);
        for (int i = 0; i < 60 && soldier.IsAlive; i++) r.Frames(1);
        Assert.False(soldier.IsAlive);
        Assert.True(w.bulletCamera!.Enabled);
        // the pistol goes away (its object inactive) while the camera still rests on the fall
        Assert.True(r.Inventory.SelectWeapon(5));
        // The pistol's object is inactive throughout this second, so parking the camera cannot
        // depend on the pistol being updated.
        r.Step(1f);
        Assert.False(w.Owner.ActiveInHierarchy);
        Assert.False(w.bulletCamera.Enabled, "the bullet camera stayed over the view");
        Assert.False(GlobalScripts.Of(r.Host).isOneFire);
        Assert.Empty(r.Host.FindComponents<BulletSloMo>());
    }

    [Fact]
    public void A_scene_loaded_while_a_bullet_flies_starts_with_the_camera_parked()
    {
        var (r, _, _) = LastEnemyInTheSights(7);
        r.Press(InputAction.Fire);
        Assert.True(GlobalScripts.Of(r.Host).isOneFire);
        // the mission restarted from under the bullet: the run goes on, the scene is new
        r.Host.Scenes.LoadImmediately("Range");
        r.Frames(1);
        // isOneFire was set when the old scene went, and its bullet can no longer clear it, so the
        // new scene has to start with it down.
        Assert.False(GlobalScripts.Of(r.Host).isOneFire, "no crosshair and no slow motion for the rest of the run");
        // Looked up afresh, because the camera used before belonged to the scene that was
        // replaced.
        Assert.True(r.Host.FindComponent<BulletFollowCamera>()!.Parked);
        Assert.Empty(r.Host.FindComponents<BulletSloMo>());
        Assert.Equal(0, r.Host.ErrorCount);
    }

    [Fact]
    public void An_empty_sniper_launches_no_bullet_and_leaves_the_world_running()
    {
        var (r, soldier, w) = LastEnemyInTheSights(7);
        // The reserve is emptied along with the magazine, so no reload can supply a round. The
        // lock stays armed, which leaves the lack of ammunition as the only thing that can stop
        // the launch.
        w.bulletsLeft = 0;
        w.ammo = 0;
        r.Press(InputAction.Fire);
        Assert.Equal(1f, r.Host.Clock.TimeScale);
        Assert.False(GlobalScripts.Of(r.Host).isOneFire);
        Assert.True(soldier.IsAlive);
        Assert.Equal(0, w.bulletsLeft);
    }
}

/// <summary>
/// Aims the camera and compares what TargetLock reports (its state, the marker and isSloMo) with
/// what a shot would do, then follows auto-fire through its run and its cooldown.
/// </summary>
public class TargetLockTests
{
    [Fact]
    public void The_lock_marks_a_standing_enemy_but_arms_the_slow_motion_shot_only_from_three_units()
    {
        SceneObject? marker = null;
        // The near soldier at 2.2 units is inside the three-unit limit; the far one, 8 across and
        // 20 ahead, is about 21.5 units away.
        var r = new WeaponRange(s =>
        {
            WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 2.2f), "Near");
            // as in the maps, the far one stands in a group object of his level
            var group = s.CreateObject("ActiveLevels 0");
            WeaponRange.PlaceSoldier(s, new Vector3(8, 0, 20), "Far").Owner.SetParent(group, keepWorldPose: true);
            marker = s.CreateObject("LockMarker");
        });
        var lockOn = r.Camera.GetComponent<TargetLock>()!;
        lockOn.targetLockImage = marker;
        var near = r.Soldier("Near");
        r.Draw(5);
        // into the sky: the arming flag stays, but nothing there would be hit, so the marker goes
        GlobalScripts.Of(r.Host).isSloMo = true;
        marker!.SetActive(true);
        r.AimAt(r.Camera.Position + new Vector3(0, 50, 5));
        Assert.True(GlobalScripts.Of(r.Host).isSloMo);
        Assert.False(marker.ActiveSelf);
        // at the ground: the flag and the marker go
        r.AimAt(new Vector3(-5, 0, 6));
        Assert.False(GlobalScripts.Of(r.Host).isSloMo);
        Assert.False(marker.ActiveSelf);
        // the near soldier: marked, the crosshair green, but no slow-motion shot
        r.AimAt(near.Owner.FindChild("Torso")!.Position);
        Assert.True(marker.ActiveSelf);
        Assert.False(GlobalScripts.Of(r.Host).isSloMo);
        Assert.True(r.Vitals.crosshairLockEffect == null || r.Vitals.crosshairLockEffect.ActiveSelf);
        // the far one arms it, at the point aimed at
        var far = r.Soldier("Far").Owner.FindChild("Torso")!.Position;
        r.AimAt(far);
        Assert.True(GlobalScripts.Of(r.Host).isSloMo);
        // The stored point lies where the ray meets the body, not at the torso's own position,
        // hence the half unit of tolerance.
        Assert.True(Vector3.Distance(far, CameraRig.For(lockOn)!.pos) < 0.5f);
    }

    public enum Pose { Standing, Crouching, Dying }

    /// <summary>
    /// Three poses by four aims. Only head and chest of a living soldier count; a dying one gives
    /// false even when the sight is on his body.
    /// </summary>
    public static TheoryData<Pose, string, bool> Sights => new()
    {
        { Pose.Standing, "head", true }, { Pose.Standing, "chest", true },
        { Pose.Standing, "above the head", false }, { Pose.Standing, "beside the head", false },
        { Pose.Crouching, "head", true }, { Pose.Crouching, "chest", true },
        { Pose.Crouching, "above the head", false }, { Pose.Crouching, "beside the head", false },
        { Pose.Dying, "head", false }, { Pose.Dying, "chest", false },
        { Pose.Dying, "above the head", false }, { Pose.Dying, "beside the head", false },
    };

    [Theory]
    [MemberData(nameof(Sights))]
    public void The_crosshair_is_green_exactly_when_a_shot_from_the_sight_would_hurt(Pose pose, string aim, bool hurts)
    {
        SceneObject? marker = null;
        var r = new WeaponRange(s => { WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 12)); marker = s.CreateObject("LockMarker"); });
        var lockOn = r.Camera.GetComponent<TargetLock>()!;
        lockOn.targetLockImage = marker;
        var soldier = r.Soldier();
        var w = r.Draw(5);
        w.shotSpread = 0;
        var head = soldier.Owner.FindChild("Head")!;
        var torso = soldier.Owner.FindChild("Torso")!;
        if (pose == Pose.Crouching)
        {
            // knees bent: thighs forward, shins down, the body half a metre lower
            foreach (var leg in new[] { "UpperLegL", "UpperLegR" }) soldier.Owner.FindChild(leg)!.LocalEulerAngles = new Vector3(-90, 0, 0);
            // The shin hangs from the thigh, so its 90 degrees cancel the thigh's -90 and it
            // points straight down again.
            foreach (var shin in new[] { "UpperLegL/LowerLegL", "UpperLegR/LowerLegR" }) soldier.Owner.FindChild(shin)!.LocalEulerAngles = new Vector3(90, 0, 0);
            soldier.Owner.Position += new Vector3(0, -0.5f, 0);
        }
        if (pose == Pose.Dying)
        {
            // One hit point left, so a single chest shot starts the fall.
            soldier.hitPoints = 1;
            r.AimAt(torso.TransformPoint(new Vector3(0, 0.31f, 0)));
            r.Step(w.fireRate + 0.05f);
            w.Fire();
            Assert.False(soldier.IsAlive);
            // falling, and the kill's hit marker gone
            r.Step(PlayerVitals.HitMarkerTime + 0.05f);
        }
        // Measured after the pose is set, so the aim follows the head to wherever it is now. The
        // two near misses pass it by 0.06: 0.135 + 0.06 = 0.195 above the centre, or 0.12 + 0.06 =
        // 0.18 to the side.
        var headCentre = head.TransformPoint(new Vector3(0, 0.135f, 0));
        var point = aim switch
        {
            "head" => headCentre,
            "chest" => torso.TransformPoint(new Vector3(0, 0.31f, 0)),
            "above the head" => headCentre + new Vector3(0, 0.135f + 0.06f, 0),
            _ => headCentre + new Vector3(0.12f + 0.06f, 0, 0),
        };
        r.AimAt(point);
        Assert.Equal(hurts, lockOn.Lock.CurrentName == "locked");
        Assert.Equal(hurts, marker!.ActiveSelf);

        // the shot from the sight, the same moment: it hurts, and shows the hit marker, exactly then
        float before = soldier.hitPoints;
        // Disarmed so that the shot is resolved at once. No frame passes after the lock was read,
        // so both judge the same pose.
        GlobalScripts.Of(r.Host).isSloMo = false;
        w.Fire();
        Assert.Equal(hurts, soldier.hitPoints < before);
        Assert.Equal(hurts, r.Vitals.HitMarkerShowing);
    }

    [Fact]
    public void A_body_on_the_ground_is_no_target_it_arms_no_slow_motion_and_auto_fire_leaves_it()
    {
        var r = new WeaponRange(s => WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 10)));
        var lockOn = r.Camera.GetComponent<TargetLock>()!;
        var soldier = r.Soldier();
        var w = r.Draw(5);
        w.ammo = 999;
        soldier.hitPoints = 1;
        r.AimAt(soldier.Owner.FindChild("Torso")!.Position);
        r.Step(w.fireRate + 0.05f);
        w.Fire();
        Assert.False(soldier.IsAlive);
        r.Step(Ragdoll.SettleTime + 0.5f);
        // on what lies of him: his chest where it fell
        r.AimAt(soldier.Owner.FindChild("Torso")!.TransformPoint(new Vector3(0, 0.31f, 0)));
        // Without this the lock could be off merely because the ray missed him.
        Assert.True(lockOn.hasHit && lockOn.Hit.Object.Root == soldier.Owner, "the ray meets the body");
        Assert.Equal("off", lockOn.Lock.CurrentName);
        Assert.False(GlobalScripts.Of(r.Host).isSloMo);
        int shots = w.shotsFired;
        r.Press(InputAction.AutoFire);
        r.Step(1f);
        Assert.Equal(shots, w.shotsFired);
    }

    [Fact]
    public void Auto_fire_shoots_at_what_the_crosshair_rests_on_for_ten_seconds_then_rests_ten()
    {
        // While B stands, A is not the last enemy.
        var r = new WeaponRange(s => { WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 15), "A"); WeaponRange.PlaceSoldier(s, new Vector3(30, 0, 40), "B"); });
        var lockOn = r.Camera.GetComponent<TargetLock>()!;
        var w = r.Draw(5);
        // A large reserve keeps the gun from running out during the long burst.
        w.ammo = 999;
        var soldier = r.Soldier("A");
        // the crosshair off the enemy: the power-up runs, nothing is fired at
        r.AimAt(new Vector3(-10, 0, 10));
        r.Press(InputAction.AutoFire);
        Assert.True(lockOn.auto);
        int shots = w.shotsFired;
        r.Step(1f);
        Assert.Equal(shots, w.shotsFired);
        r.AimAt(soldier.Owner.FindChild("Torso")!.Position);
        r.Step(0.5f);
        Assert.True(w.shotsFired > shots, "auto-fire shoots at the enemy under the crosshair");
        // Steps over whatever is left of the run, and 0.2 s beyond it.
        r.Step(AutoFireLeft(lockOn) + 0.2f);
        Assert.False(lockOn.auto);
        Assert.True(lockOn.timer);
        Assert.Contains("False", r.Host.Log.Lines);
        // pressing during the cooldown changes nothing
        r.Press(InputAction.AutoFire);
        Assert.False(lockOn.auto);
        // About 0.2 s of the cooldown is gone already, so this stops some 0.2 s before its end and
        // the next half second crosses it.
        r.Step(TargetLock.CooldownSeconds - 0.4f);
        Assert.True(lockOn.timer);
        r.Step(0.5f);
        Assert.False(lockOn.timer);
        r.Press(InputAction.AutoFire);
        Assert.True(lockOn.auto);
    }

    [Fact]
    public void Auto_fire_goes_ready_on_cooling_down_and_ready_and_the_comfort_switch_picks_where_it_starts_and_ends()
    {
        var r = new WeaponRange();
        var lockOn = r.Camera.GetComponent<TargetLock>()!;
        var button = r.Host.ActiveScene.CreateObject("AutoFireButton");
        lockOn.autoButton = button;
        Assert.Equal("ready", lockOn.AutoFire.CurrentName);
        r.Press(InputAction.AutoFire);
        Assert.Equal("on", lockOn.AutoFire.CurrentName);
        r.Step(TargetLock.AutoFireSeconds);
        Assert.Equal("cooling down", lockOn.AutoFire.CurrentName);
        Assert.False(button.ActiveSelf);
        // switched off during the rest: the button does not come back, and the key starts nothing
        CombatComfort.SetAutoFire(r.Host, false);
        // With auto-fire disabled, the end of the cooldown leads to "switched off" and not back to
        // "ready".
        r.Step(TargetLock.CooldownSeconds);
        Assert.Equal("switched off", lockOn.AutoFire.CurrentName);
        Assert.False(button.ActiveSelf);
        r.Press(InputAction.AutoFire);
        Assert.False(lockOn.auto);
        // on again in the settings: the key starts it
        CombatComfort.SetAutoFire(r.Host, true);
        r.Press(InputAction.AutoFire);
        Assert.True(lockOn.auto);

        // A second range shows that the stored setting also decides the first state, with no
        // cooldown before it.
        var off = new WeaponRange(settings: s => s.SetInt(CombatComfort.AutoFireOff, 1));
        Assert.Equal("switched off", off.Camera.GetComponent<TargetLock>()!.AutoFire.CurrentName);
    }

    /// <summary>
    /// Seconds until the gauge falls to 0.05, taking a full gauge unit as AutoFireSeconds: with a
    /// run of ten seconds, 0.85 gives 0.8 * 10 = 8. Without a fill image the lock's time field is
    /// read instead.
    /// </summary>
    private static float AutoFireLeft(TargetLock t) => t.autoFill != null ? (t.autoFill.FillAmount - 0.05f) * TargetLock.AutoFireSeconds : (t.time - 0.05f) * TargetLock.AutoFireSeconds;

    [Fact]
    public void With_auto_fire_switched_off_the_button_gives_no_power_up()
    {
        var r = new WeaponRange(settings: s => s.SetInt(CombatComfort.AutoFireOff, 1));
        var lockOn = r.Camera.GetComponent<TargetLock>()!;
        r.Press(InputAction.AutoFire);
        // Auto is called directly as well as through the key, so both ways in must respect the
        // setting.
        lockOn.Auto();
        Assert.False(lockOn.auto);
    }
}
