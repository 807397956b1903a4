/*
 * Checks the grenade's blast by distance and the single count behind both ways of using grenades.
 * The first test places living soldiers around a chosen point, launches a pooled grenade there at
 * rest and sets it off by hand. The second presses the throw key until the supply is gone and
 * compares the inventory, the weapon, the HUD text and the log.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Tests.Platform.Kit;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class GrenadeTests
{
    [Fact]
    public void A_grenade_kills_those_within_a_few_metres_wounds_those_a_little_further_and_leaves_the_rest()
    {
        var p = new Playground(1, 0);
        p.Step(0.3f);
        var soldiers = p.Soldiers().Where(s => s.IsAlive).Take(4).ToList();
        Assert.Equal(4, soldiers.Count);
        // a burst well away from the player, the four soldiers at 0.5, 2.5, 4.5 and 7 m from it
        var at = p.Player.Position + new Vector3(30, 0, 0);
        float[] away = [0.5f, 2.5f, 4.5f, 7f];
        for (int i = 0; i < 4; i++) soldiers[i].Owner.Position = at + new Vector3(0, 0, away[i]);
        float[] before = soldiers.Select(s => s.hitPoints).ToArray();
        var grenade = ObjectPool.Of(p.Host)!.SpawnPooledObject(PlayerWeapons.GrenadeSlot, at, Quaternion.Identity)!.GetComponent<GrenadeProjectile>()!;
        // The blast's centre lies 0.2 above the grenade, so starting it 0.2 lower puts the centre
        // exactly on the chosen point.
        grenade.Launch(at - new Vector3(0, 0.2f, 0), Vector3.Zero, p.Player);
        grenade.Explode();

        Assert.False(soldiers[0].IsAlive);
        Assert.False(soldiers[1].IsAlive);
        Assert.True(soldiers[2].IsAlive, "a soldier 4.5 m from the burst was killed");
        // At least 1 point lost and at least 1 left: wounded, but alive.
        Assert.InRange(soldiers[2].hitPoints, 1f, before[2] - 1f);
        Assert.Equal(before[3], soldiers[3].hitPoints);
        // just outside the kill radius the wound is less than a soldier's life
        Assert.True(grenade.explosionDamage * Blast.Falloff(grenade.killRadius + 0.01f, grenade.radius, grenade.killRadius) < 100f);
        // a barrel's blast keeps its own falloff
        Assert.Equal(Blast.EdgeFactor, Blast.Falloff(5.999f, 6f), 2);
    }

    [Fact]
    public void The_hand_throw_and_the_grenade_weapon_take_from_one_count_the_HUD_shows()
    {
        var p = new Playground(1, 0).Disarm();
        p.Step(0.5f);
        var inv = p.Inventory;
        var weapon = inv.Weapon(inv.grenadeWeapon)!;
        Assert.Equal(inv.grenadeCount, inv.GrenadesLeft);
        Assert.Equal(inv.grenadeCount, weapon.ammo);
        var hud = p.Host.FindComponents<KitHud>().Single();
        Assert.Equal(inv.grenadeCount.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.grenadeText!.Text);

        int carried = inv.GrenadesLeft;
        // The two extra presses find the supply empty and must change nothing. Their steps also
        // give the last grenade time to go off before the log is counted.
        for (int i = 0; i < carried + 2; i++)
        {
            p.Press(InputAction.Grenade);
            // Waits a little longer than the throw interval, so that a press is not refused for
            // coming too soon.
            p.Step(WeaponInventory.GrenadeInterval + 0.1f);
        }
        // no more than the mission gives, and the grenade weapon has none left either
        Assert.Equal(0, inv.GrenadesLeft);
        Assert.Equal(0, weapon.ammo);
        Assert.Equal("0", hud.grenadeText.Text);
        Assert.Equal(carried, p.Host.Log.Lines.Count(l => l == "Grenade exploded"));
    }
}
