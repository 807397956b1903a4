/*
 * Checks the weapon table from three sides: the built-in table against the shop's figures, the
 * parser against broken rows, and a rig built from a table with a broken row. The first two tests
 * read WeaponTable.Weapons as loaded, while the others hand over their own text under the shared
 * Header. The last test follows a fault through the whole path: PlayerWeapons.Build parses the
 * text, the fault reaches the host's log, and the inventory runs on with the weapons that remain.
 */
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Content;

public class WeaponTableTests
{
    [Fact]
    public void Every_shop_weapon_has_a_gun_in_its_slot_whose_numbers_are_the_shops_bars()
    {
        // ToDictionary throws on a repeated key, so two weapons in one slot fail the test here.
        var bySlot = WeaponTable.Weapons.ToDictionary(w => w.Slot);
        foreach (var shop in ShopCarousel.Weapons)
        {
            Assert.True(bySlot.TryGetValue(shop.Slot, out var gun), $"no weapon in slot {shop.Slot} for {shop.Key}");
            Assert.Equal(WeaponKind.Gun, gun.Kind);
            Assert.Equal(WeaponModels.BySlot[shop.Slot].ToString(), gun.Model);
            // the bar shows a whole shot: all its pellets
            Assert.Equal(shop.Damage, gun.Damage * gun.Pellets);
            // The rate may differ by one round either way, so a shop figure of 700 accepts 699 to
            // 701; damage, range and magazine have to match exactly.
            Assert.InRange(gun.RoundsPerMinute, shop.RoundsPerMinute - 1, shop.RoundsPerMinute + 1);
            // The cast drops the fraction, so a range of 110.5 would match a bar of 110.
            Assert.Equal(shop.Range, (int)gun.Range);
            Assert.Equal(shop.Magazine, gun.Magazine);
        }
        // and the kit's own: empty hands, the knife, the grenade and the bow
        Assert.Equal(WeaponKind.Hands, bySlot[0].Kind);
        Assert.Equal(WeaponKind.Knife, bySlot[WeaponTable.KnifeSlot].Kind);
        Assert.Equal(WeaponKind.Grenade, bySlot[WeaponTable.GrenadeSlot].Kind);
        Assert.Equal(WeaponKind.Bow, bySlot[WeaponTable.BowSlot].Kind);
    }

    [Fact]
    public void Each_gun_has_its_own_report()
    {
        // The name comes from sound and tone together, so guns may share a sound as long as the
        // pair leads to a different name.
        var reports = WeaponTable.Weapons.Where(w => w.Kind == WeaponKind.Gun).Select(w => WeaponSounds.Shot(w.Sound, w.Tone).Name).ToList();
        Assert.Equal(reports.Count, reports.Distinct().Count());
    }

    private const string Header = "slot | weapon | kind | model | damage | rate | magazine | reserve | range | pellets | spread | reload | per reload | modes | kick | zoom | sound | tone | icon";

    /// <summary>
    /// Each row spoils a working M4 in one place: no magazine, a zero, negative or unreadable rate,
    /// an unknown model, or 31 rounds per reload into a magazine of 30.
    /// </summary>
    [Theory]
    [InlineData("6 | M4 | gun | M4 | 30 | 0.075 | 0 | 180 | 110 | 1 | 0.016 | 1.8 | 30 | auto | 0.8 | 42 | rifle | 1 | m4", "weapon M4", "magazine")]
    [InlineData("6 | M4 | gun | M4 | 30 | 0 | 30 | 180 | 110 | 1 | 0.016 | 1.8 | 30 | auto | 0.8 | 42 | rifle | 1 | m4", "weapon M4", "rate")]
    [InlineData("6 | M4 | gun | M4 | 30 | -0.1 | 30 | 180 | 110 | 1 | 0.016 | 1.8 | 30 | auto | 0.8 | 42 | rifle | 1 | m4", "weapon M4", "rate")]
    [InlineData("6 | M4 | gun | Laser | 30 | 0.075 | 30 | 180 | 110 | 1 | 0.016 | 1.8 | 30 | auto | 0.8 | 42 | rifle | 1 | m4", "weapon M4", "model")]
    [InlineData("6 | M4 | gun | M4 | 30 | 0.075 | 30 | 180 | 110 | 1 | 0.016 | 1.8 | 31 | auto | 0.8 | 42 | rifle | 1 | m4", "weapon M4", "per reload")]
    [InlineData("6 | M4 | gun | M4 | 30 | fast | 30 | 180 | 110 | 1 | 0.016 | 1.8 | 30 | auto | 0.8 | 42 | rifle | 1 | m4", "weapon M4", "'rate'")]
    public void A_weapon_that_cannot_work_is_one_message_naming_it_and_its_field(string row, string weapon, string field)
    {
        var good = "2 | M1911 | gun | Pistol | 24 | 0.2 | 8 | 56 | 50 | 1 | 0.012 | 1.3 | 8 | semi | 1.1 | 50 | pistol | 1 | m1911";
        var list = WeaponTable.Parse(Header + "\n" + good + "\n" + row, out var faults);
        // One message per weapon is the rule even when a row breaks two limits: a magazine of 0 is
        // also smaller than its 30 per reload.
        var fault = Assert.Single(faults);
        Assert.Contains(weapon, fault);
        Assert.Contains(field, fault);
        Assert.Contains("left out", fault);
        // The good row survives its broken neighbour, so a fault costs one weapon and not the
        // table.
        Assert.Equal([2], list.Select(w => w.Slot));
    }

    [Fact]
    public void The_game_goes_on_without_a_weapon_left_out_of_the_rig()
    {
        var host = new GameHost(new HostOptions { Settings = new StoredSettings() });
        var table = Header + "\n"
            + "0 | Hands | hands | none | 0 | 0.5 | 1 | 0 | 1.5 | 1 | 0 | 1 | 1 | semi | 0 | 65 | none | 1 | fist\n"
            + "2 | M1911 | gun | Pistol | 24 | 0.2 | 8 | 56 | 50 | 1 | 0.012 | 1.3 | 8 | semi | 1.1 | 50 | pistol | 1 | m1911\n"
            + "5 | AK-47 | gun | Ak47 | 37 | 0.1 | 0 | 180 | 115 | 1 | 0.02 | 1.9 | 30 | auto | 1 | 45 | rifle | 1 | ak47\n";
        // Filled inside the scene callback, which has run by the time LoadImmediately returns;
        // hence the null-forgiving read below.
        List<WeaponBehavior>? built = null;
        host.Scenes.Register("Rig", scene =>
        {
            var cam = scene.CreateObject("Camera");
            var weapons = scene.CreateObject("Weapons", cam);
            // The starting weapon is the very one the table loses, so the inventory has to start
            // without it.
            var inventory = weapons.AddComponent<WeaponInventory>(i => i.firstWeapon = 5);
            var pivot = scene.CreateObject("Pivot", weapons);
            built = PlayerWeapons.Build(scene, pivot, inventory, null, mission: false, table);
        });
        host.Scenes.LoadImmediately("Rig");
        host.Step(0.5f);
        Assert.Equal([0, 2], built!.Select(w => w.weaponNumber));
        Assert.Single(host.Log.Lines, l => l.Contains("weapon AK-47") && l.Contains("magazine"));
        var inv = host.FindComponent<WeaponInventory>()!;
        Assert.Null(inv.Weapon(5));
        Assert.True(inv.SelectWeapon(2));
        // Steps on after the switch, so that errors raised while weapon 2 comes up are counted
        // too.
        host.Step(0.5f);
        Assert.Equal(0, host.ErrorCount);
    }
}
