/*
 * Runs a weapon on a simulated range frame by frame and checks the order of the state names its
 * machine passes through, together with the rounds it spends. Watch keeps the record; handing its
 * list to a second call continues the same record, so one list spans both fire held and fire let
 * go. The climb test reads the state name directly.
 */
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

// The weapon's machine says what it does: an action holds it and hands it back to the pose.
public class WeaponStatesTests
{
    // the states the weapon passed through, each once in the order met
    private static List<string> Watch(WeaponRange r, WeaponBehavior w, float seconds, List<string>? seen = null)
    {
        seen ??= [w.States.CurrentName];
        // Rounding keeps a quotient that floats leave just under a whole number from losing a
        // frame.
        int n = (int)MathF.Round(seconds / r.Frame);
        for (int i = 0; i < n; i++)
        {
            r.Frames(1);
            // Compares with the last entry only, so a state met again later is listed again, as in
            // raised, burst, raised.
            if (seen[^1] != w.States.CurrentName) seen.Add(w.States.CurrentName);
        }
        return seen;
    }

    [Fact]
    public void A_burst_holds_the_machine_for_its_shots_and_gives_it_back_to_the_raised_pose()
    {
        var r = new WeaponRange();
        var w = r.Draw(8);
        Assert.True(w.Traits.burstFire);
        int before = w.shotsFired;
        r.Hold(InputAction.Fire);
        var seen = Watch(r, w, 0.6f);
        r.Hold(InputAction.Fire, false);
        Watch(r, w, 0.2f, seen);
        Assert.Equal(["raised", "burst", "raised"], seen);
        Assert.Equal(before + w.burstShots, w.shotsFired);
    }

    [Fact]
    public void A_bow_is_pulled_while_fire_is_held_and_released_when_it_is_let_go()
    {
        var r = new WeaponRange();
        var w = r.Draw(WeaponTable.BowSlot);
        int arrows = w.ammo;
        r.Hold(InputAction.Fire);
        var seen = Watch(r, w, w.pullTime + 0.2f);
        r.Hold(InputAction.Fire, false);
        Watch(r, w, w.releaseTime + 0.3f, seen);
        Assert.Equal(["raised", "pulling", "releasing", "raised"], seen);
        Assert.Equal(arrows - 1, w.ammo);
    }

    [Fact]
    public void A_weapon_lowered_for_a_climb_may_not_shoot_and_comes_up_when_the_climb_is_over()
    {
        var r = new WeaponRange();
        var w = r.Draw(2);
        r.Movement.hideWeapon = true;
        r.Movement.lowerGunForClimb = true;
        r.Frames(2);
        Assert.Equal("lowered for a climb", w.States.CurrentName);
        int before = w.shotsFired;
        r.Press(InputAction.Fire);
        Assert.Equal(before, w.shotsFired);
        r.Movement.hideWeapon = false;
        r.Movement.lowerGunForClimb = false;
        r.Frames(2);
        Assert.Equal("raised", w.States.CurrentName);
        // The state name alone does not show that a shot can go off, so recoveryTimeAmt and a
        // margin pass before the press.
        r.Step(w.recoveryTimeAmt + 0.1f);
        r.Press(InputAction.Fire);
        Assert.Equal(before + 1, w.shotsFired);
    }
}
