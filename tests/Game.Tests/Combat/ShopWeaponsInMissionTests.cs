/*
 * Takes each weapon of the shop carousel through the start of a mission: bought and selected in
 * the settings, it must be in hand, match its WeaponTable row, kill a soldier and refill its
 * magazine. The slot number ties together the shop entry, the table row, the model and the
 * WeaponBehavior in the inventory.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.State;
using DustCommando.Game.Tests.Platform.Kit;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class ShopWeaponsInMissionTests
{
    public static TheoryData<int> ShopSlots => new(ShopCarousel.Weapons.Select(w => w.Slot));

    [Theory]
    [MemberData(nameof(ShopSlots))]
    public void The_weapon_selected_in_the_shop_starts_the_mission_in_hand_fires_reloads_and_kills(int slot)
    {
        var shop = ShopCarousel.Weapons.Single(w => w.Slot == slot);
        // Ownership and selection are both set before the mission is built, since the opening
        // weapon is read right after.
        var p = new Playground(1, 0, s => s.SetInt(shop.Key, 1), g => g.weaponIndex = slot);
        var w = Assert.IsType<WeaponBehavior>(p.Inventory.CurrentWeapon);
        Assert.Equal(slot, w.weaponNumber);
        Assert.True(w.haveWeapon);
        var row = WeaponTable.Weapons.Single(s => s.Slot == slot);
        Assert.Equal(row.Icon, w.ammoIcon);
        Assert.Equal(WeaponSounds.Shot(row.Sound, row.Tone), w.fireSnd);
        Assert.Equal(WeaponModels.BySlot[slot].ToString(), row.Model);
        p.Step(WeaponBehavior.SceneSettleTime + 0.2f);

        // a soldier in front, the others away (he is not the last: the objective wants more)
        var soldier = p.Soldiers().OrderBy(s => Vector3.Distance(s.Owner.Position, p.Player.Position)).First();
        foreach (var other in p.Soldiers()) if (other != soldier) other.Owner.SetActive(false);
        soldier.brain!.sightRange = 0;
        soldier.brain.walkOnPatrol = false;
        soldier.brain.standWatch = true;
        var away = Vector3.Normalize((p.Player.Position - soldier.Owner.Position) with { Y = 0 });
        p.Movement.Teleport(soldier.Owner.Position + away * 8f, MathF.Atan2(-away.X, -away.Z) * MathX.Rad2Deg);
        p.Step(0.5f);
        var hud = p.Host.FindComponent<WeaponHud>();
        var effects = p.Inventory.GetComponent<ImpactEffects>()!;
        int tracers = effects.tracersMade;

        int shots = 0;
        // The limit of 400 passes turns a weapon that cannot kill into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 400 && soldier.IsAlive; i++)
        {
            p.AimAt(soldier.Owner.FindChild("Torso")!.Position);
            // Semi-automatic and burst weapons need a new pull for each shot, so their trigger is
            // down on even passes and up on odd ones; the others keep it held.
            p.Hold(InputAction.Fire, i % 2 == 0 || (!w.Traits.semiAuto && !w.Traits.burstFire));
            if (w.shotsFired > shots) shots = w.shotsFired;
        }
        p.Hold(InputAction.Fire, false);
        Assert.False(soldier.IsAlive);
        Assert.True(w.shotsFired > 0);
        Assert.True(effects.tracersMade > tracers, "the shots draw tracers");

        // and a reload tops the magazine up from the reserve
        p.Step(w.fireRate + 0.2f);
        if (w.bulletsLeft < w.bulletsPerClip && !w.IsReloading) p.Press(InputAction.Reload);
        // Long enough even if every round of the magazine took a whole reloadTime.
        p.Step(w.reloadTime * w.bulletsPerClip + 0.5f);
        Assert.Equal(w.bulletsPerClip, w.bulletsLeft);
        Assert.Equal(0, p.Host.ErrorCount);
    }
}
