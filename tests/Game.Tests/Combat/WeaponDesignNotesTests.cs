/*
 * Pins down three weapon rules on the WeaponRange: a trigger held through a draw, the ammo
 * displays after the knife, and the direction of shots under kick. The tests drive input and
 * frames through the range, then read the weapon's counters, the displays or its spray directions.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

// The weapon's design notes (docs/WEAPONS.md): where the game keeps a rule of its own, and why.
public class WeaponDesignNotesTests
{
    [Fact]
    public void A_semi_automatic_press_held_through_the_draw_fires_once_when_the_weapon_is_ready()
    {
        var r = new WeaponRange();
        r.Draw(5);
        // Selected directly instead of through Draw, which would wait until the pistol is ready
        // and leave no draw to hold the trigger through.
        Assert.True(r.Inventory.SelectWeapon(2));
        var pistol = (WeaponBehavior)r.Inventory.Weapon(2)!;
        int before = pistol.shotsFired;
        r.Hold(InputAction.Fire);
        r.Step(WeaponInventory.SwitchTime + pistol.readyTime + 0.3f);
        Assert.Equal(before + 1, pistol.shotsFired);
        // held on, the press is used up
        r.Step(0.6f);
        Assert.Equal(before + 1, pistol.shotsFired);
        r.Hold(InputAction.Fire, false);
        // The release needs frames of its own to be seen, or the next press would look like the
        // same hold.
        r.Frames(2);
        r.Press(InputAction.Fire);
        Assert.Equal(before + 2, pistol.shotsFired);
    }

    [Fact]
    public void A_gun_drawn_after_the_knife_shows_its_count_on_both_ammo_displays()
    {
        var r = new WeaponRange();
        var main = r.Vitals.ammoUiObj!.GetComponent<AmmoDisplay>()!;
        var shadow = r.Vitals.ammoUiObjShadow!.GetComponent<AmmoDisplay>()!;
        r.Draw(WeaponTable.KnifeSlot);
        Assert.False(main.textEnabled);
        Assert.False(shadow.textEnabled);
        r.Draw(2);
        Assert.True(main.textEnabled);
        Assert.True(shadow.textEnabled);
    }

    [Fact]
    public void Shots_leave_along_the_view_while_the_weapon_model_is_turned_by_its_kick()
    {
        var r = new WeaponRange();
        var w = r.Draw(2);
        w.Owner.LocalRotation = MathX.FromEuler(-6f, 3f, 10f);
        for (int i = 0; i < 50; i++)
        {
            // Undoing the camera's rotation puts straight ahead at +Z. If the 6 degree kick leaked
            // into the shot, Y would be off by about 0.1.
            var local = Vector3.Transform(w.SprayDirection(), Quaternion.Inverse(r.Camera.Rotation));
            Assert.Equal(1f, local.Z, 3);
            Assert.InRange(MathF.Abs(local.X), 0, w.shotSpread + 1e-5f);
            Assert.InRange(MathF.Abs(local.Y), 0, w.shotSpread + 1e-5f);
        }
    }
}
