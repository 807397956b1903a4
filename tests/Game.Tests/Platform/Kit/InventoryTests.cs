using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Platform.Kit;

public class InventoryTests
{
    [Theory]
    [InlineData(7, 7)]    // the sniper chosen in the shop is drawn first
    [InlineData(4, 4)]    // the UMP too, though owning it marks no slot
    [InlineData(9, 2)]    // a slot the shop never hands out leaves the mission's own first weapon, the pistol
    [InlineData(0, 2)]
    public void The_mission_draws_the_shop_weapon_when_it_is_one_the_inventory_accepts(int weaponIndex, int drawn)
    {
        // the shop's choice is set on the fresh host's run before the scene loads
        var p = new Playground(1, 0, run: g => g.weaponIndex = weaponIndex);
        Assert.Equal(drawn, p.Inventory.currentWeapon);
    }

    [Fact]
    public void Bought_weapons_are_owned_in_the_mission_by_the_loadout_table()
    {
        var p = new Playground(1, 0, s => { s.SetInt(Keys.M4, 1); s.SetInt(Keys.Snipper, 1); s.SetInt(Keys.UMP, 1); });
        var inv = p.Inventory;
        Assert.True(inv.Weapon(4)!.haveWeapon, "M4 marks slot 4");
        Assert.True(inv.Weapon(7)!.haveWeapon, "Snipper marks slot 7");
        Assert.False(inv.Weapon(6)!.haveWeapon, "slot 6 is the shop's M4 slot, not the loadout's");
        Assert.False(inv.Weapon(3)!.haveWeapon, "shotgun not bought");
        Assert.True(inv.Weapon(2)!.haveWeapon);
        // number keys count owned weapons in slot order: 1 pistol (2), 2 UMP slot (4), 3 sniper (7), 4 knife (11), 5 grenade (12)
        p.Press(InputAction.Weapon3);
        Assert.Equal(7, inv.currentWeapon);
        Assert.True(inv.switching);
        p.Step(WeaponInventoryTestsHelpers.SwitchTime + 0.05f);
        Assert.False(inv.switching);
        foreach (int next in new[] { 11, 12, 2 }) // the knife, the grenade, then round past the last owned slot to the pistol
        {
            p.Hold(InputAction.NextWeapon);
            p.Step(1 / 60f);
            p.Hold(InputAction.NextWeapon, false);
            p.Step(WeaponInventoryTestsHelpers.SwitchTime + 0.05f);
            Assert.Equal(next, inv.currentWeapon);
        }
    }

    [Fact]
    public void With_only_the_pistol_bought_no_key_or_wheel_draws_a_weapon_the_player_has_not_got()
    {
        var p = new Playground(1, 0);
        var inv = p.Inventory;
        Assert.Equal(2, inv.currentWeapon);
        var drawable = Enumerable.Range(0, WeaponInventory.SlotCount).Where(s => inv.Weapon(s) is { haveWeapon: true, unarmed: false }).ToArray();
        Assert.Equal([2, 11, 12], drawable);
        var seen = new HashSet<int> { inv.currentWeapon };
        foreach (var action in new[] { InputAction.Weapon3, InputAction.Weapon4, InputAction.NextWeapon, InputAction.NextWeapon, InputAction.NextWeapon, InputAction.PreviousWeapon })
        {
            p.Hold(action);
            p.Step(1 / 60f);
            p.Hold(action, false);
            p.Step(WeaponInventoryTestsHelpers.SwitchTime + 0.05f);
            seen.Add(inv.currentWeapon);
        }
        Assert.Subset(drawable.ToHashSet(), seen);
        Assert.DoesNotContain(5, seen);
    }

    [Fact]
    public void Give_all_weapons_owns_every_slot_and_fills_magazines_and_reserves()
    {
        var p = new Playground(1, 0);
        var inv = p.Inventory;
        var ak = inv.Weapon(5)!;
        ak.bulletsLeft = 3;
        ak.ammo = 0;
        inv.GiveAllWeaponsAndAmmo();
        for (int slot = 2; slot < 20; slot++)
            if (inv.Weapon(slot) is { } w) Assert.True(w.haveWeapon, $"slot {slot}");
        Assert.Equal(ak.bulletsPerClip, ak.bulletsLeft);
        Assert.Equal(ak.maxAmmo, ak.ammo);
    }
}

internal static class WeaponInventoryTestsHelpers
{
    public const float SwitchTime = DustCommando.Platform.Kit.WeaponInventory.SwitchTime;
}
