/*
 * Checks that the view kick from firing comes back, by reading the camera's pitch on a
 * WeaponRange. Each test aims at a point level with the camera and 20 units ahead, then lets 0.3 s
 * pass before taking its starting pitch, so later readings are measured from a settled view.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;

namespace DustCommando.Game.Tests.Combat;

public class RecoilRecoveryTests
{
    private static float ViewPitch(WeaponRange r) => MathF.Asin(Math.Clamp(r.Camera.Forward.Y, -1f, 1f)) * MathX.Rad2Deg;

    // Aimed taps of a semi-automatic weapon: each lands where the first did, give or take the weapon's spread.
    [Theory]
    [InlineData(2, 0.25f)]
    [InlineData(2, 0.3f)]
    [InlineData(18, 0.3f)]
    public void Taps_of_a_semi_automatic_weapon_in_a_steady_rhythm_stay_on_the_first_point(int slot, float rhythm)
    {
        var r = new WeaponRange();
        var w = r.Draw(slot);
        Assert.True(w.Traits.semiAuto);
        r.AimAt(r.Camera.Position + new Vector3(0, 0, 20));
        r.Step(0.3f);
        // shotSpread is read as a tangent, so a value of 0.05 would allow about 2.9 degrees.
        float spread = MathF.Atan(w.shotSpread) * MathX.Rad2Deg;
        float first = float.NaN, worst = 0;
        int fired = w.shotsFired;
        for (int tap = 0; tap < 8 && w.bulletsLeft > 0; tap++)
        {
            float pitch = ViewPitch(r);
            if (tap == 0) first = pitch;
            worst = MathF.Max(worst, MathF.Abs(pitch - first));
            r.Press(InputAction.Fire);
            // The press has used one frame already; taking it off keeps press to press at exactly
            // the rhythm.
            r.Step(rhythm - r.Frame);
        }
        // Without this, a gun that barely fired would hold its pitch and pass.
        Assert.True(w.shotsFired - fired >= 6, $"fired {w.shotsFired - fired} of the taps");
        Assert.True(worst <= spread, $"a tap left {worst:0.00} degrees from the first, the spread is {spread:0.00}");
    }

    // Automatic fire climbs while the trigger is held and comes back once it is let go.
    [Fact]
    public void A_held_burst_of_automatic_fire_climbs_and_comes_back()
    {
        var r = new WeaponRange();
        var w = r.Draw(5);
        Assert.False(w.Traits.semiAuto);
        r.AimAt(r.Camera.Position + new Vector3(0, 0, 20));
        r.Step(0.3f);
        float start = ViewPitch(r);
        r.Hold(InputAction.Fire);
        r.Step(1f);
        float held = ViewPitch(r);
        r.Hold(InputAction.Fire, false);
        r.Step(2.5f);
        Assert.True(held - start > 3f, $"a second of automatic fire climbed {held - start:0.00} degrees");
        Assert.InRange(ViewPitch(r) - start, -0.1f, 0.1f);
    }
}
