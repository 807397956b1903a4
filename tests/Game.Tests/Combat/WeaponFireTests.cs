/*
 * Tests what the trigger and the weapon controls do over time: automatic rhythm, bursts, fire
 * modes, empty clicks, the offhand bash, recoil, the flashlight, shading and barrel smoke. A test
 * builds a WeaponRange, draws a slot, holds or presses actions, and steps frames before reading
 * the weapon's public state. Hold only sets the input for the coming frames, so nothing happens
 * until Step, Frames or Press runs. Counters are read before and after, because drawing and
 * earlier shots may already have moved them.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;

namespace DustCommando.Game.Tests.Combat;

public class WeaponFireTests
{
    // the frame of each shot while the trigger is held for a second, and the audio-clock start of each shot's sound
    private static (List<long> frames, List<double> sounds) HoldAutomatic(WeaponRange r, WeaponBehavior w, float seconds)
    {
        var frames = new List<long>();
        int before = w.shotsFired, scheduled = w.scheduledShotCount;
        r.Hold(InputAction.Fire);
        // Rounded rather than cut off, since 1 / (1 / 60) in floats may land just under 60 and
        // lose a frame.
        int n = (int)MathF.Round(seconds / r.Frame);
        for (int i = 0; i < n; i++)
        {
            int shots = w.shotsFired;
            r.Frames(1);
            if (w.shotsFired > shots) frames.Add(r.Host.Clock.FrameCount);
        }
        r.Hold(InputAction.Fire, false);
        // A frame is listed once however many shots it made, so equal counts prove that no frame
        // fired twice.
        Assert.Equal(frames.Count, w.shotsFired - before);
        var sounds = new List<double>();
        // The schedule is a ring that the running count indexes by remainder. This reads true
        // start times only while the shots made here do not outnumber its slots.
        for (int i = scheduled; i < w.scheduledShotCount; i++) sounds.Add(w.scheduledShots[i % w.scheduledShots.Length]);
        return (frames, sounds);
    }

    [Theory]
    // at 60 fps a shot resolves on the first frame 0.8 x fireRate after the last scheduled one (5 or 6 frames
    // apart) while the sounds keep exactly 0.097 s; at 30 fps every third frame fires and the schedule restarts each time
    [InlineData(60, 11, new[] { 5, 6 }, 0.097)]
    [InlineData(30, 10, new[] { 3 }, 0.1)]
    public void Automatic_fire_at_fireRate_0_097_keeps_its_rhythm(int fps, int shotsInASecond, int[] frameGaps, double soundGap)
    {
        var r = new WeaponRange(frame: 1f / fps);
        var w = r.Inventory.Weapon(5) as WeaponBehavior;
        Assert.NotNull(w);
        w.fireRate = 0.097f;
        // Enough rounds that a second of fire cannot run into a reload and break the rhythm.
        w.bulletsLeft = w.bulletsPerClip = 60;
        r.Draw(5);
        var (frames, sounds) = HoldAutomatic(r, w, 1.0f);
        // Counting a first shot at 0, steps of 0.097 s reach 0.97 s at the eleventh. At 30 fps a
        // shot on each third frame gives 30 / 3 = 10.
        Assert.Equal(shotsInASecond, frames.Count);
        for (int i = 1; i < frames.Count; i++) Assert.Contains((int)(frames[i] - frames[i - 1]), frameGaps);
        for (int i = 1; i < sounds.Count; i++) Assert.Equal(soundGap, sounds[i] - sounds[i - 1], 4);
        Assert.False(w.audioDisabled);
    }

    [Fact]
    public void A_stalled_audio_clock_hands_the_shot_timing_to_the_game_clock_without_stopping_the_gun()
    {
        var r = new WeaponRange();
        var w = r.Draw(5);
        w.bulletsLeft = w.bulletsPerClip = 60;
        r.Hold(InputAction.Fire);
        r.Step(0.3f);
        // Shots made while the audio clock still ran are set apart, so the range below judges the
        // stalled second alone.
        int early = w.shotsFired;
        r.AudioClock.Stalled = true;
        r.Step(1.0f);
        r.Hold(InputAction.Fire, false);
        int during = w.shotsFired - early;
        Assert.True(w.audioDisabled);
        // one second at 0.1 s a shot, less the tenth of a second the stall takes to be noticed
        Assert.InRange(during, 8, 11);
    }

    [Theory]
    [InlineData(8, 3)]   // the M16 fires three-round bursts
    public void A_burst_fires_its_shots_once_per_press_however_long_the_trigger_is_held(int slot, int burst)
    {
        var r = new WeaponRange();
        var w = r.Draw(slot);
        Assert.True(w.Traits.burstFire);
        int start = w.bulletsLeft;
        r.Hold(InputAction.Fire);
        r.Step(1.5f);
        // Far longer than three shots take, so a burst that started over while held would show
        // here as more rounds gone.
        Assert.Equal(start - burst, w.bulletsLeft);
        r.Hold(InputAction.Fire, false);
        r.Step(0.3f);
        r.Hold(InputAction.Fire);
        r.Step(1f);
        r.Hold(InputAction.Fire, false);
        // The second press adds one more burst: three and three make six rounds.
        Assert.Equal(start - 2 * burst, w.bulletsLeft);
    }

    [Theory]
    // presses of the fire-mode control: (semiAuto, burstFire) after each
    [InlineData(6, "semi,burst,auto,semi")]   // M4: automatic, then semi -> burst -> automatic
    [InlineData(8, "semi,burst,semi")]        // M16: burst <-> semi
    [InlineData(5, "semi,auto,semi")]         // AK: automatic <-> semi
    [InlineData(2, "semi,semi")]              // the pistol has one mode
    public void The_fire_mode_control_walks_the_weapons_cycle(int slot, string cycle)
    {
        var r = new WeaponRange();
        var w = r.Draw(slot);
        // A weapon that starts in semi has its present mode as the first entry, so that one is
        // skipped. The pistol's "semi,semi" thus becomes one press that must change nothing.
        foreach (var expected in cycle.Split(',').Skip(w.Traits.semiAuto ? 1 : 0))
        {
            r.Press(InputAction.FireMode);
            string mode = w.Traits.semiAuto ? "semi" : w.Traits.burstFire ? "burst" : "auto";
            Assert.Equal(expected, mode);
        }
        // held down, the control switches once
        r.Hold(InputAction.FireMode);
        // No frame has run since Hold, so this is still the mode before the switch.
        bool semi = w.Traits.semiAuto, burstMode = w.Traits.burstFire;
        r.Step(0.5f);
        r.Hold(InputAction.FireMode, false);
        r.Frames(1);
        // A selectable weapon must end in another mode. On a two-mode weapon an even number of
        // switches would come back to the start and fail.
        Assert.True(w.Traits.semiAuto != semi || w.Traits.burstFire != burstMode || !w.Traits.fireModeSelectable);
    }

    [Fact]
    public void A_semi_automatic_weapon_fires_once_per_press_and_an_empty_one_clicks_once_per_press()
    {
        var r = new WeaponRange();
        var w = r.Draw(2);
        r.Hold(InputAction.Fire);
        r.Step(1f);
        r.Hold(InputAction.Fire, false);
        r.Frames(2);
        Assert.Equal(w.bulletsPerClip - 1, w.bulletsLeft);
        w.bulletsLeft = 0;
        w.ammo = 0;
        // Left on, an empty trigger would bash instead of click.
        w.Traits.meleeIfNoAmmo = false;
        // The two holds are parted by a release of two frames. A click that repeated while held
        // would push the count past 2.
        int clicks = r.SoundsStarted(w.otherfx!, () =>
        {
            r.Hold(InputAction.Fire);
            r.Step(0.6f);
            r.Hold(InputAction.Fire, false);
            r.Frames(2);
            r.Hold(InputAction.Fire);
            r.Step(0.6f);
        });
        Assert.Equal(2, clicks);
        r.Hold(InputAction.Fire, false);
        r.Frames(2);
        Assert.Equal(0, w.bulletsLeft);
        Assert.Equal(0, w.ammo);
    }

    [Fact]
    public void With_no_bullets_at_all_the_trigger_makes_an_offhand_bash_that_hurts_without_taking_ammo()
    {
        // Close enough for an arm's reach; the other tests put their soldiers well beyond it.
        var r = new WeaponRange(s => WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 1.3f)));
        var soldier = r.Soldier();
        var w = r.Draw(5);
        w.bulletsLeft = 0;
        w.ammo = 0;
        r.AimAt(soldier.Owner.FindChild("Torso")!.Position);
        r.Press(InputAction.Fire);
        // Press runs two frames, so the swing may be under way or already noted as done; any of
        // the three signs will do.
        Assert.True(w.meleeActive || w.States.CurrentName == "offhand melee" || w.lastMeleeTime > 0);
        r.Step(0.4f);
        Assert.Equal(100f - w.offhandMeleeDamage, soldier.hitPoints, 2);
        Assert.Equal(0, w.bulletsLeft);
        Assert.Equal(0, w.ammo);
        Assert.Equal(0, r.Host.ErrorCount);
    }

    [Fact]
    public void A_full_magazine_of_automatic_fire_climbs_only_so_far_and_settles_back()
    {
        var r = new WeaponRange();
        var w = r.Draw(16);
        r.AimAt(r.Camera.Position + new Vector3(0, 0, 50));
        float startPitch = r.Look.rotationY;
        float highest = 0;
        r.Hold(InputAction.Fire);
        // The cap of 300 frames is five seconds; a gun that stops firing ends the loop with rounds
        // left and fails the next check instead of hanging.
        for (int i = 0; i < 300 && w.bulletsLeft > 0; i++)
        {
            r.Frames(1);
            // Measured as the peak over the whole magazine, since the view may sink again before
            // the last round.
            highest = MathF.Max(highest, r.Look.inputY - startPitch);
        }
        r.Hold(InputAction.Fire, false);
        Assert.Equal(0, w.bulletsLeft);
        Assert.True(highest > 3f, $"a magazine should climb the view, climbed {highest}");
        Assert.True(highest <= WeaponBehavior.MaxViewClimb + 0.5f, $"climbed {highest} degrees");
        r.Step(3f);
        // Both must return: the recoil offset to zero and the view itself to where it pointed
        // before the first shot.
        Assert.Equal(0f, r.Look.recoilY, 2);
        Assert.Equal(startPitch, r.Look.inputY, 1);
    }
}

public class FlashlightTests
{
    [Fact]
    public void The_flashlight_key_lights_the_way_ahead_and_a_holster_puts_it_out_with_the_weapon()
    {
        var r = new WeaponRange();
        var m4 = r.Draw(6);
        Assert.True(m4.Traits.useLight);
        Assert.False(m4.spot!.Enabled);
        r.Press(InputAction.Flashlight);
        Assert.True(m4.lightOn);
        Assert.True(m4.spot.Enabled && m4.spot.IsActiveAndEnabled);
        // the light sits ahead along the view, where the beam falls
        var ahead = m4.spot.Owner.Position - r.Camera.Position;
        // A dot product above 0.99 means within about 8 degrees of the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(ahead), r.Camera.Forward) > 0.99f && ahead.Length() > 4f);
        r.Draw(2);
        // Holstering makes the light inactive but keeps its switch, which is why the next draw
        // lights it without a key press.
        Assert.False(m4.spot.IsActiveAndEnabled);
        r.Draw(6);
        Assert.True(m4.spot.IsActiveAndEnabled, "drawn again, it is still switched on");
        r.Press(InputAction.Flashlight);
        Assert.False(m4.spot.Enabled);
    }
}

public class WeaponShadeTests
{
    [Fact]
    public void Under_a_roof_the_weapon_darkens_to_the_shade_colour_and_in_the_sun_it_brightens_again()
    {
        // Kept outside the builder so the test can take the roof away later.
        SceneObject? roof = null;
        var r = new WeaponRange(s =>
        {
            var sun = s.CreateObject("Sun");
            // At 50 degrees the shadow of a roof 4 up shifts by about 3.4, far less than its half
            // width of 15, so the player at the origin stays covered.
            sun.Rotation = MathX.FromEuler(50, 30, 0);
            sun.AddComponent<Light>(l => l.Kind = LightKind.Directional);
            roof = s.CreateObject("Roof");
            roof.Position = new Vector3(0, 4, 0);
            roof.AddComponent<BoxCollider>(c => c.Size = new Vector3(30, 0.5f, 30));
        });
        var w = r.Draw(5);
        var body = w.meshRenderers[0];
        // The stored material colour serves as the sunlit reference; the renderer's own colour is
        // what the shading changes.
        var bright = w.materialList[0];
        r.Step(2f);
        Assert.True(w.shaded);
        Assert.True(body.Color.R < bright.R * 0.7f, $"in the shade {body.Color.R} of {bright.R}");
        roof!.SetActive(false);
        r.Step(2f);
        Assert.False(w.shaded);
        Assert.Equal(bright.R, body.Color.R, 2);
    }
}

public class BarrelSmokeTests
{
    [Fact]
    public void A_long_string_of_shots_leaves_the_barrel_smoking_once_the_trigger_is_let_go()
    {
        var r = new WeaponRange();
        var w = r.Draw(5);
        var smoke = w.barrelSmokeParticles!;
        r.Hold(InputAction.Fire);
        // Two shots' time beyond the threshold, so rounding to frames cannot leave the string one
        // short.
        r.Step(w.fireRate * (w.barrelSmokeShots + 2));
        Assert.True(w.barrelSmokeActive);
        r.Step(0.4f);
        // still firing: the smoke waits
        Assert.Equal(0, smoke.Count);
        r.Hold(InputAction.Fire, false);
        r.Step(0.3f);
        Assert.True(smoke.Count > 0, "the hot barrel smokes");
        // Added to the 0.3 s already gone, this runs past the full smoking time.
        r.Step(w.barrelSmokeDuration);
        Assert.False(w.barrelSmokeActive);
    }
}
