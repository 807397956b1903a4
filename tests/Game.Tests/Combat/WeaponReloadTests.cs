/*
 * Checks how rounds move from the reserve into a weapon, both as a whole magazine at the end of
 * the reload and shell by shell. Tests draw a weapon on a WeaponRange, overwrite its magazine,
 * reserve and sometimes its reload time, then start the reload by key or by leaving the magazine
 * empty. They follow it through IsReloading, the state name and the two counts. The interrupted
 * cases depend on timing, since what a cut leaves behind is decided by how far the reload had got.
 */
using DustCommando.Engine;
using DustCommando.Game.Combat;

namespace DustCommando.Game.Tests.Combat;

public class WeaponReloadTests
{
    [Theory]
    // magazine, in it, reserve -> in it, reserve after a whole-magazine reload
    [InlineData(30, 5, 10, 15, 0)]
    [InlineData(30, 5, 100, 30, 75)]
    [InlineData(30, 29, 1, 30, 0)]
    [InlineData(30, 0, 30, 30, 0)]
    public void A_magazine_reload_takes_what_the_reserve_can_give(int clip, int left, int reserve, int leftAfter, int reserveAfter)
    {
        var r = new WeaponRange();
        var w = r.Draw(5);
        w.bulletsPerClip = clip;
        w.bulletsLeft = left;
        w.ammo = reserve;
        r.Press(InputAction.Reload);
        Assert.Equal("reloading", w.States.CurrentName);
        Assert.True(w.IsReloading);
        // Press has used two frames, so this stops about 0.07 s short of the end. The count must
        // not have moved yet, as a magazine goes in whole when the time is up.
        r.Step(w.reloadTime - 0.1f);
        Assert.Equal(left, w.bulletsLeft);
        r.Step(0.2f);
        Assert.Equal(leftAfter, w.bulletsLeft);
        Assert.Equal(reserveAfter, w.ammo);
        Assert.False(w.IsReloading);
        Assert.Equal("raised", w.States.CurrentName);
        Assert.Contains("weapon Reload 5", r.Host.Log.Lines);
    }

    [Fact]
    public void An_empty_magazine_reloads_by_itself_and_a_full_one_does_not()
    {
        var r = new WeaponRange();
        var w = r.Draw(5);
        // The weapon comes up with a full magazine, so the key has nothing to do.
        r.Press(InputAction.Reload);
        Assert.False(w.IsReloading);
        w.bulletsLeft = 0;
        r.Frames(2);
        Assert.True(w.IsReloading);
        r.Step(w.reloadTime + 0.1f);
        Assert.Equal(w.bulletsPerClip, w.bulletsLeft);
    }

    [Fact]
    public void Shell_by_shell_the_first_shell_goes_in_at_once_and_the_last_ends_the_reload()
    {
        // a shotgun with 2 of 8 shells and 20 in reserve
        var r = new WeaponRange();
        var w = r.Draw(3);
        w.bulletsPerClip = 8;
        w.bulletsLeft = 2;
        w.ammo = 20;
        // For this weapon the reload time is the length of one shell step, not of the whole
        // reload.
        w.reloadTime = 0.5f;
        r.Hold(InputAction.Reload);
        // One frame instead of Press, which would run two, so the first shell is shown to go in on
        // the very frame of the key.
        r.Frames(1);
        r.Hold(InputAction.Reload, false);
        Assert.Equal(3, w.bulletsLeft);
        var loaded = new List<(float at, int shells)>();
        // Timing starts after the first shell, so the other five are due at 0.5, 1.0, 1.5, 2.0 and
        // 2.5 s. The 200 frames below allow 3.3 s.
        float t0 = r.Host.Clock.Time;
        for (int i = 0; i < 200 && w.IsReloading; i++)
        {
            int before = w.bulletsLeft;
            r.Frames(1);
            if (w.bulletsLeft != before) loaded.Add((r.Host.Clock.Time - t0, w.bulletsLeft));
        }
        Assert.Equal([4, 5, 6, 7, 8], loaded.Select(l => l.shells));
        for (int i = 0; i < loaded.Count; i++) Assert.Equal((i + 1) * 0.5f, loaded[i].at, 1);
        Assert.False(w.IsReloading);
        // Six shells went in, one at once and five timed: 20 - 6 = 14.
        Assert.Equal(14, w.ammo);
        // the last shell played the last-shell sound and lets the gun fire while it is pushed home
        Assert.Same(w.reloadLastSnd, w.otherfx!.Clip);
        r.Frames(2);
        Assert.NotEqual("reloading", w.States.CurrentName);
        r.Press(InputAction.Fire);
        Assert.Equal(7, w.bulletsLeft);
    }

    [Fact]
    public void A_held_trigger_stops_a_shell_reload_between_shells_and_keeps_the_shells_already_in()
    {
        var r = new WeaponRange();
        var w = r.Draw(3);
        w.bulletsPerClip = 8;
        w.bulletsLeft = 0;
        w.ammo = 20;
        w.reloadTime = 0.5f;
        // No key is needed: the empty magazine starts the reload by itself.
        r.Frames(2);
        Assert.True(w.IsReloading);
        // two shells in (the first at once, the second after a step), then the trigger
        r.Step(0.6f);
        // The second shell came at about 0.5 s and the third is due at about 1.0 s, so the trigger
        // goes down in the middle of a step.
        Assert.Equal(2, w.bulletsLeft);
        r.Hold(InputAction.Fire);
        r.Step(0.6f);
        r.Hold(InputAction.Fire, false);
        Assert.False(w.IsReloading);
        // the shell step under way finished; no further shell went in, and the one shot took one
        Assert.Equal(1, w.bulletsLeft);
        Assert.True(w.shotsFired > 0, "the held trigger fired once the shell step was over");
        // The count of shells loaded must be back at zero so that the next reload starts afresh.
        Assert.Equal(0, w.bulletsReloaded);
    }

    [Theory]
    [InlineData("switch")]
    [InlineData("sprint")]
    public void A_reload_cut_short_by_a_switch_or_a_sprint_ends_and_the_weapon_can_reload_again(string cut)
    {
        var r = new WeaponRange();
        var w = r.Draw(5);
        w.bulletsLeft = 10;
        r.Press(InputAction.Reload);
        Assert.True(w.IsReloading);
        r.Step(0.3f);
        if (cut == "switch")
        {
            r.Inventory.SelectWeapon(2);
            r.Step(1f);
            Assert.False(w.IsReloading);
            r.Draw(5);
        }
        else
        {
            r.Hold(InputAction.Sprint);
            // The sprint is made of the action and a full forward move, and both stay set until
            // they are cleared below.
            r.Host.Input.Next.Move = new System.Numerics.Vector2(0, 1);
            r.Step(0.5f);
            Assert.False(w.IsReloading);
            r.Hold(InputAction.Sprint, false);
            r.Host.Input.Next.Move = default;
            // Gives the weapon time to come back up before the reload key is tried again.
            r.Step(0.8f);
        }
        // less than half done: nothing went in, and the next reload runs to its end
        Assert.Equal(10, w.bulletsLeft);
        Assert.NotEqual("reloading", w.States.CurrentName);
        r.Press(InputAction.Reload);
        Assert.True(w.IsReloading);
        r.Step(w.reloadTime + 0.1f);
        Assert.Equal(w.bulletsPerClip, w.bulletsLeft);
        Assert.False(w.IsReloading);
    }

    [Fact]
    public void A_magazine_reload_more_than_half_done_completes_when_a_sprint_cuts_it_and_a_sprint_alone_reloads_nothing()
    {
        var r = new WeaponRange();
        var w = r.Draw(5);
        w.bulletsLeft = 10;
        int reserve = w.ammo;
        // a sprint with no reload running leaves the magazine as it is
        r.Hold(InputAction.Sprint);
        r.Host.Input.Next.Move = new System.Numerics.Vector2(0, 1);
        r.Step(0.5f);
        Assert.Equal(10, w.bulletsLeft);
        r.Hold(InputAction.Sprint, false);
        r.Host.Input.Next.Move = default;
        r.Step(1f);
        r.Press(InputAction.Reload);
        // 0.7 of the reload time is past the halfway mark, so the cut completes the reload instead
        // of dropping it.
        r.Step(w.reloadTime * 0.7f);
        r.Hold(InputAction.Sprint);
        r.Host.Input.Next.Move = new System.Numerics.Vector2(0, 1);
        r.Step(0.3f);
        Assert.False(w.IsReloading);
        Assert.Equal(w.bulletsPerClip, w.bulletsLeft);
        // The reserve pays only for the room there was: the magazine size less the 10 rounds
        // already in it.
        Assert.Equal(reserve - (w.bulletsPerClip - 10), w.ammo);
    }

    [Fact]
    public void The_low_ammo_warning_plays_once_per_magazine_at_five_left()
    {
        var r = new WeaponRange();
        var w = r.Draw(2);
        w.bulletsLeft = 7;
        int warnings = r.SoundsStarted(w.otherfx!, () =>
        {
            // Three shots take the magazine from 7 through 6 and 5 to 4, so it passes the warning
            // level and goes one beyond. The pause lets each shot finish before the next press.
            for (int i = 0; i < 3; i++) { r.Press(InputAction.Fire); r.Step(0.4f); }
        });
        Assert.Equal(4, w.bulletsLeft);
        Assert.True(w.once);
        // one warning at five; the shots themselves sound on the shot channels
        Assert.Equal(1, warnings);
    }
}
