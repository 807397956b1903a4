/*
 * Runs damage on small playground maps: hits on body parts, rifle-range kills, blasts, mines,
 * grenades and ejected shells. Each test builds its own playground, steps it by hand and compares
 * hit points, object state and log lines before and after. Damage is often applied at once while
 * its consequences, such as a settled body, a destroyed barrel or a reloaded map, need further
 * steps, so the order of reading, hitting and stepping matters.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Platform.Kit;

public class DamageTests
{
    /// <summary>
    /// Throws when no soldier is present, so a map without any fails at this point.
    /// </summary>
    private static NpcDamageReceiver Nearest(Playground p) =>
        p.Soldiers().OrderBy(s => Vector3.Distance(s.Owner.Position, p.Player.Position)).First();

    [Theory]
    [InlineData("Head", true, 10f, 60f)]
    [InlineData("Torso", true, 10f, 90f)]
    [InlineData("UpperLegL", true, 10f, 94f)]
    [InlineData("UpperLegL/LowerLegL", true, 10f, 94f)]
    [InlineData("Head", false, 10f, 90f)]
    public void A_hit_location_multiplies_a_players_damage_and_passes_an_npcs_unchanged(string part, bool fromPlayer, float damage, float left)
    {
        var p = new Playground(1, 0);
        var soldier = Nearest(p);
        var loc = soldier.Owner.FindChild(part)!.GetComponent<HitLocation>()!;
        // The soldier starts at 100 points. A player's 10 counts as 40 on the head, 10 on the
        // torso and 6 on either part of the leg, leaving 60, 90 and 94; the same 10 from an NPC on
        // the head stays 10 and leaves 90.
        loc.ApplyDamage(damage, Vector3.UnitZ, p.Player.Position, p.Player, fromPlayer, false);
        Assert.Equal(left, soldier.hitPoints, 3);
        Assert.Contains("Enemy Health " + left.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Host.Log.Lines);
        // the health bar over the head shows hit points / 200
        Assert.Equal(left / 200f, soldier.healthBar!.LocalScale.X, 3);
    }

    [Fact]
    public void Shooting_a_soldier_until_his_hit_points_reach_zero_drops_him_into_a_ragdoll()
    {
        var p = new Playground(1, 0);
        p.Step(0.5f);
        var soldier = Nearest(p);
        // the others step aside, so the body falls freely instead of leaning on a comrade
        foreach (var other in p.Soldiers()) if (other != soldier) other.Owner.SetActive(false);
        var killed = new List<NpcDamageReceiver>();
        // Collects each raising of the event, so the checks below can tell one death from a
        // repeated one.
        soldier.Killed += (r, _) => killed.Add(r);
        var pistol = p.Inventory.CurrentWeapon;
        Assert.NotNull(pistol);
        // stand close, aim at his chest, hold the trigger
        var head = soldier.Owner.FindChild("Head")!;
        // A point six units from the soldier on the line towards the player, close enough for the
        // pistol to hit reliably.
        var near = soldier.Owner.Position + Vector3.Normalize(p.Player.Position - soldier.Owner.Position with { Y = soldier.Owner.Position.Y }) * 6f;
        p.Movement.Teleport(near, 0);
        p.Step(0.3f);
        var torso = soldier.Owner.FindChild("Torso")!;
        int frames = 0;
        // The limit of 600 passes ends the loop if he cannot be brought down; the assertion after
        // it then reports the points he has left.
        while (soldier.hitPoints > 0 && frames++ < 600)
        {
            // Aimed again on each pass, since he may move and the shots may shift the view.
            p.AimAt(torso.Position + new Vector3(0, 0.3f, 0));
            p.Hold(InputAction.Fire);
        }
        p.Hold(InputAction.Fire, false);
        Assert.True(soldier.hitPoints <= 0, $"soldier still has {soldier.hitPoints}");
        Assert.False(soldier.brain!.Enabled);
        Assert.True(soldier.ragdollActive);
        Assert.Equal([soldier], killed);
        Assert.Contains("Enemy Killed", p.Host.Log.Lines);
        Assert.Equal(0f, soldier.healthBar!.LocalScale.X);
        Assert.False(soldier.healthImage!.ActiveSelf);
        // Taken at the moment of death, before the body has fallen, as the height that the resting
        // head is compared with.
        float standingHeadY = head.Position.Y;
        p.Step(Ragdoll.SettleTime + 0.5f);
        var ragdoll = soldier.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.resting);
        Assert.NotNull(ragdoll.body);
        Assert.True(head.Position.Y < standingHeadY - 0.6f, $"the head should come down, at {head.Position.Y} from {standingHeadY}");
        // A dot product below 0.7 means the body's up axis leans more than about 45 degrees from
        // vertical.
        Assert.True(Vector3.Dot(soldier.Owner.Up, Vector3.UnitY) < 0.7f, "the body should lie, not stand");
        // the cash comes out half a second after the death
        Assert.NotNull(p.Host.Find("Cash"));
        // more hits change nothing
        float hp = soldier.hitPoints;
        soldier.ApplyDamage(50, Vector3.UnitZ, Vector3.Zero, null, true, false);
        Assert.Equal(hp, soldier.hitPoints);
        Assert.Single(killed);
        Assert.Equal(0, p.Host.ErrorCount);
    }

    [Fact]
    public void The_one_shot_hook_can_set_hit_points_to_zero_before_the_damage()
    {
        var p = new Playground(1, 0);
        var soldier = Nearest(p);
        // The handler empties the points before the damage is taken off, and a hit of 1 must then
        // still count as the kill, even though the soldier was already at zero when it was
        // applied.
        soldier.BeforeDamage += (r, _) => r.hitPoints = 0;
        soldier.ApplyDamage(1, Vector3.UnitZ, Vector3.Zero, null, true, false);
        Assert.True(soldier.ragdollActive);
    }

    [Fact]
    public void A_barrel_blown_up_next_to_the_player_and_a_soldier_hurts_both_and_sets_off_a_neighbour()
    {
        var p = new Playground(1, 1);
        p.Step(0.5f);
        var barrels = p.Host.FindComponents<ExplosiveObject>();
        Assert.True(barrels.Count >= 3);
        // the barrel with another one nearest to it
        var first = barrels.OrderBy(b => barrels.Where(o => o != b).Min(o => Vector3.Distance(o.Owner.Position, b.Owner.Position))).First();
        var others = barrels.Where(b => b != first).ToList();
        var soldier = p.Soldiers().OrderBy(s => Vector3.Distance(s.Owner.Position, first.Owner.Position)).First();
        // the player stands 3 units from the barrel on one side, the nearest soldier on the other
        var at = first.Owner.Position + new Vector3(3, 0, 0);
        p.Movement.Teleport(at, 0);
        soldier.Owner.Position = first.Owner.Position - new Vector3(3, 0, 0);
        p.Step(0.2f);
        // Read after the short step, so anything lost while the two were being placed is not
        // counted as blast damage.
        float hp = p.Vitals.hitPoints, soldierHp = soldier.hitPoints;
        first.ApplyDamage(100);
        // Measured before the next step, because the blast may move the soldier and the barrel is
        // destroyed by then.
        float soldierDist = Vector3.Distance(soldier.Owner.Position, first.Owner.Position);
        Assert.True(first.detonated);
        p.Step(0.5f);
        Assert.True(first.Owner.IsDestroyed);
        Assert.True(p.Vitals.hitPoints < hp, "the blast should hurt the player");
        Assert.Contains("Barrel exploded", p.Host.Log.Lines);
        // Checks the setup more than the blast: he must stand at least one unit inside the radius,
        // or his unchanged points would prove nothing.
        Assert.True(soldierDist < first.radius - 1, $"the nearest soldier stands {soldierDist} from the barrel, out of its blast");
        Assert.True(soldier.hitPoints < soldierHp || !soldier.IsAlive, $"the soldier still has {soldier.hitPoints} of {soldierHp}");
        // a second barrel close by went off too
        int neighbours = others.Count(b => Vector3.Distance(b.Owner.Position, first.Owner.Position) < first.radius * 0.8f);
        Assert.True(neighbours > 0, "no second barrel stands within the blast");
        Assert.Contains(others, b => b.detonated);
    }

    [Fact]
    public void A_blast_kills_the_player_who_stands_on_it_and_the_map_restarts()
    {
        var p = new Playground(1, 0);
        p.Step(0.3f);
        Blast.Explode(p.Host, p.Player.Position + Vector3.UnitY, 6f, 1000f, null, null);
        Assert.True(p.Vitals.dead);
        // The damage far exceeds his points, yet they must stop at exactly zero and not go
        // negative.
        Assert.Equal(0f, p.Vitals.hitPoints);
        Assert.Equal(0f, DustCommando.Game.State.GlobalScripts.Of(p.Host).remaingHealth);
        Assert.Contains("Player Died", p.Host.Log.Lines);
        // The old player is kept because the reload replaces him; his destruction shows that the
        // map was really loaded again.
        var before = p.Player;
        p.Step(PlayerVitals.RestartDelay + 0.2f);
        Assert.True(before.IsDestroyed, "the map reloads");
        Assert.NotNull(p.Host.FindWithTag("Player"));
    }

    [Fact]
    public void Stepping_on_a_mine_sets_it_off()
    {
        var p = new Playground(1, 5);
        p.Step(0.3f);
        var mine = p.Host.FindComponents<ExplosiveMine>().FirstOrDefault();
        Assert.NotNull(mine);
        // Set down just above the mine, so that the following steps bring about the contact.
        p.Movement.Teleport(mine.Owner.Position + new Vector3(0, 0.05f, 0), 0);
        p.Step(0.2f);
        Assert.True(mine.detonated);
        Assert.True(p.Vitals.hitPoints < p.Vitals.maximumHitPoints);
    }
}

public class ProjectileTests
{
    [Fact]
    public void A_thrown_grenade_flies_lands_and_blows_up_when_its_fuse_runs_out()
    {
        var p = new Playground(1, 0).Disarm();
        p.Step(0.5f);
        var inv = p.Inventory;
        int carried = inv.GrenadesLeft;
        var start = p.Player.Position;
        p.Press(InputAction.Grenade);
        Assert.Equal(carried - 1, inv.GrenadesLeft);
        // Single fails if one press put more than one active grenade into the world; inactive ones
        // are passed over.
        var grenade = p.Host.FindComponents<GrenadeProjectile>().Single(g => g.IsActiveAndEnabled);
        p.Step(1f);
        // Only the level distance counts, so height gained or lost in the arc does not pass for
        // range.
        float flown = Vector2.Distance(new(start.X, start.Z), new(grenade.Owner.Position.X, grenade.Owner.Position.Z));
        Assert.True(flown > 4f, $"the grenade flew only {flown}");
        Assert.True(grenade.Owner.Position.Y > p.Player.Position.Y - 5f, "it lands on the ground, not through it");
        float hp = p.Vitals.hitPoints;
        p.Step(2f);
        Assert.Contains("Grenade exploded", p.Host.Log.Lines);
        // A spent grenade is switched off and not destroyed.
        Assert.False(grenade.Owner.ActiveSelf);
        Assert.Equal(hp, p.Vitals.hitPoints); // thrown far enough not to hurt the thrower
        // a second throw waits for the interval
        p.Press(InputAction.Grenade);
        // Pressed twice in a row: the first throw is accepted, the second falls within the
        // interval, and so the count drops by two in all, not three.
        p.Press(InputAction.Grenade);
        Assert.Equal(carried - 2, inv.GrenadesLeft);
    }

    [Fact]
    public void Every_shot_ejects_a_pooled_shell_that_lands_and_the_pool_never_grows()
    {
        var p = new Playground(1, 0);
        p.Step(0.5f);
        // Inactive shells are counted too, so this is the size of the whole pool and must be the
        // same after the burst.
        int shellsBefore = p.Host.FindComponents<ShellCasing>(includeInactive: true).Count;
        p.Hold(InputAction.Fire);
        p.Step(1.5f);
        p.Hold(InputAction.Fire, false);
        var live = p.Host.FindComponents<ShellCasing>();
        Assert.NotEmpty(live);
        Assert.Equal(shellsBefore, p.Host.FindComponents<ShellCasing>(includeInactive: true).Count);
        // Long enough without firing for the last shells to come down.
        p.Step(1.5f);
        Assert.All(live, s => Assert.False(s.flying));
    }
}
