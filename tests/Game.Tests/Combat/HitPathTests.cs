/*
 * Fires one shooter at one target per table row and compares the loss with the shooter's own blow.
 * A WeaponRange is set up with the target, its hit points are raised, and the starting health and
 * effect count are noted. A helper for the shooter then delivers the blow and returns its size
 * before a body part's multiplier. The remaining checks read the soldier's flags, the barrel's
 * attacker, the hit marker and the impact count.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

/// <summary>
/// Every shooter against every kind of target, through the one hit path: each case fires the shooter's
/// own code at one target downrange and reads what the target took, the flags a soldier was handed,
/// the player's hit marker and the impact effects.
/// </summary>
public class HitPathTests
{
    private static readonly Vector3 Downrange = new(0, 0, 12);
    /// <summary>
    /// Five to the side of the target, so the enemy's bullet crosses the range and does not come
    /// along the player's line of fire.
    /// </summary>
    private static readonly Vector3 ShooterPlace = new(5, 0, 12);
    /// <summary>
    /// Far more than a blow takes, so a target with hit points survives and the full loss can be
    /// read from it.
    /// </summary>
    private const float Plenty = 10000f;

    public enum Shooter { Gun, StandIn, Arrow, Grenade, Enemy, Turret }

    /// <summary>
    /// The first number is a multiple of the blow: if a gun dealt 20, a head row with 4 would
    /// expect 80 lost. A 0 means the target must come through unhurt. Adding a kind of target means
    /// extending the switch that creates it and, if needed, AimPoint and Health.
    /// </summary>
    [Theory]
    // shooter, target, damage taken in units of the shooter's blow (a part's multiplier for the
    // player's blows, 1 for an enemy's), soldier flags (from the player, explosion), marker, effect
    [InlineData(Shooter.Gun, "head", 4f, true, false, true, true)]
    [InlineData(Shooter.Gun, "torso", 1f, true, false, true, true)]
    [InlineData(Shooter.Gun, "crate", 1f, false, false, true, true)]
    [InlineData(Shooter.Gun, "barrel", 1f, false, false, true, true)]
    [InlineData(Shooter.Gun, "mine", 1f, false, false, true, true)]
    [InlineData(Shooter.Gun, "fruit", 1f, false, false, true, true)]
    [InlineData(Shooter.Gun, "wall", 0f, false, false, false, true)]
    [InlineData(Shooter.StandIn, "head", 4f, true, false, true, true)]
    [InlineData(Shooter.StandIn, "torso", 1f, true, false, true, true)]
    [InlineData(Shooter.StandIn, "crate", 1f, false, false, true, true)]
    [InlineData(Shooter.StandIn, "barrel", 1f, false, false, true, true)]
    [InlineData(Shooter.StandIn, "mine", 1f, false, false, true, true)]
    [InlineData(Shooter.StandIn, "fruit", 1f, false, false, true, true)]
    [InlineData(Shooter.StandIn, "wall", 0f, false, false, false, true)]
    [InlineData(Shooter.Arrow, "head", 4f, true, false, false, false)]
    [InlineData(Shooter.Arrow, "torso", 1f, true, false, false, false)]
    [InlineData(Shooter.Arrow, "crate", 1f, false, false, false, false)]
    [InlineData(Shooter.Arrow, "barrel", 1f, false, false, false, false)]
    [InlineData(Shooter.Arrow, "mine", 1f, false, false, false, false)]
    [InlineData(Shooter.Arrow, "fruit", 1f, false, false, false, false)]
    // a blast reaches the soldier's receiver, unmultiplied, as an explosion of the player's
    [InlineData(Shooter.Grenade, "torso", 1f, true, true, false, false)]
    [InlineData(Shooter.Grenade, "crate", 1f, false, false, false, false)]
    [InlineData(Shooter.Grenade, "barrel", 1f, false, false, false, false)]
    [InlineData(Shooter.Grenade, "mine", 1f, false, false, false, false)]
    [InlineData(Shooter.Grenade, "fruit", 1f, false, false, false, false)]
    [InlineData(Shooter.Grenade, "player", 1f, false, false, false, false)]
    [InlineData(Shooter.Enemy, "head", 1f, false, false, false, true)]
    [InlineData(Shooter.Enemy, "torso", 1f, false, false, false, true)]
    // a comrade in the line of fire is hurt like anyone the bullet strikes
    [InlineData(Shooter.Enemy, "comrade", 1f, false, false, false, true)]
    [InlineData(Shooter.Enemy, "crate", 1f, false, false, false, true)]
    [InlineData(Shooter.Enemy, "barrel", 1f, false, false, false, true)]
    [InlineData(Shooter.Enemy, "mine", 1f, false, false, false, true)]
    [InlineData(Shooter.Enemy, "fruit", 1f, false, false, false, true)]
    // no puff on the player's own body
    [InlineData(Shooter.Enemy, "player", 1f, false, false, false, false)]
    // the turret's ray hurts the player only
    [InlineData(Shooter.Turret, "torso", 0f, false, false, false, false)]
    [InlineData(Shooter.Turret, "crate", 0f, false, false, false, false)]
    [InlineData(Shooter.Turret, "barrel", 0f, false, false, false, false)]
    [InlineData(Shooter.Turret, "fruit", 0f, false, false, false, false)]
    [InlineData(Shooter.Turret, "player", 1f, false, false, false, false)]
    public void Every_shooter_hurts_every_kind_of_target_through_the_one_path(Shooter shooter, string target, float taken, bool fromPlayer, bool explosion, bool marker, bool effect)
    {
        // These three are filled in by the callback handed to WeaponRange, which has to run before
        // the constructor returns.
        SceneObject struck = null!;
        NPCAttack enemy = null!;
        Turret turret = null!;
        var r = new WeaponRange(s =>
        {
            var kit = KitTemplates.For(s.Host);
            // The enemy soldier is placed for all rows, whoever fires, while the turret is created
            // just for its own rows.
            enemy = WeaponRange.PlaceSoldier(s, ShooterPlace, "Shooter").GetComponent<NPCAttack>()!;
            // The player is the target at the origin; other targets stand 12 downrange.
            var at = target == "player" ? Vector3.Zero : Downrange;
            // Head and torso rows use a friendly soldier, who is on the other side from the enemy
            // shooter. The comrade shares the shooter's faction.
            struck = target switch
            {
                "head" or "torso" or "comrade" => Soldier(s, at, target == "comrade" ? NpcFaction.Enemy : NpcFaction.Friendly),
                "crate" => s.Host.Instantiate(kit.Crate, at, Quaternion.Identity),
                "barrel" => s.Host.Instantiate(kit.Barrel, at, Quaternion.Identity),
                "mine" => s.Host.Instantiate(kit.Mine, at, Quaternion.Identity),
                "fruit" => Fruit(s, at),
                "wall" => Wall(s, at),
                _ => s.Host.FindWithTag("Player")!,
            };
            if (shooter == Shooter.Turret) turret = s.Host.Instantiate(kit.Turret, new Vector3(6, 0, 6), Quaternion.Identity).GetComponent<Turret>()!;
        });
        // The maximum is raised along with the current value, so the player's hit points do not
        // exceed their own limit.
        if (target == "player") { r.Vitals.hitPoints = r.Vitals.maximumHitPoints = Plenty; struck = r.Player; }
        var receiver = struck.GetComponent<NpcDamageReceiver>();
        if (receiver != null) receiver.hitPoints = Plenty;
        if (struck.GetComponent<BreakableObject>() is { } crateHp) crateHp.hitPoints = Plenty;
        if (struck.GetComponent<ExplosiveObject>() is { } barrelHp) barrelHp.hitPoints = Plenty;
        var mine = struck.GetComponent<ExplosiveMine>();
        var fruit = struck.GetComponent<FallingFruit>();
        var aim = AimPoint(struck, target);
        var effects = r.Inventory.GetComponent<ImpactEffects>()!;
        // Both readings must come after the hit points were raised and before the shot, or the
        // differences below would be wrong.
        float before = Health(struck, r);
        int impacts = effects.impactsMade;
        // Puts the last marker well into the past, so a marker that shows afterwards comes from
        // this shot.
        r.Vitals.lastHitMarkerTime = -10f;

        float blow = shooter switch
        {
            Shooter.Gun => FireGun(r, aim),
            Shooter.StandIn => FireStandIn(r, aim),
            Shooter.Arrow => LooseArrow(r, aim),
            Shooter.Grenade => Explode(r, struck, aim),
            Shooter.Enemy => FireEnemy(enemy, aim),
            _ => RestTurretRay(r, turret, aim),
        };

        // a mine and a fruit have no hit points: any damage sets the one off and knocks the other loose
        bool? setOff = mine != null ? mine.detonated : fruit != null ? fruit.falling || fruit.landed : null;
        // A mine that went off counts as having lost exactly one blow, and one that did not as 0,
        // so the same comparison below serves these targets as well.
        float lost = setOff is { } loose ? (loose ? blow : 0) : before - Health(struck, r);
        Assert.Equal(taken * blow, lost, 2);
        // A soldier who was not hurt has no blow of this shot to describe, so his flags are
        // skipped.
        if (receiver != null && taken > 0)
        {
            Assert.Equal(fromPlayer, receiver.lastHit.IsPlayer);
            Assert.Equal(explosion, receiver.lastHit.IsExplosion);
        }
        if (struck.GetComponent<ExplosiveObject>() is { } barrel && taken > 0)
            // a barrel the player's bullet sets off is the player's blast; his arrow, a blast or an enemy's bullet claims none
            Assert.Equal(shooter is Shooter.Gun or Shooter.StandIn ? r.Player : null, barrel.lastAttacker);
        Assert.Equal(marker, r.Vitals.HitMarkerShowing);
        // A rise of any size passes, since a single shot may make more than one effect.
        Assert.Equal(effect, effects.impactsMade > impacts);
    }

    private static SceneObject Soldier(Scene s, Vector3 at, NpcFaction faction)
    {
        var o = WeaponRange.PlaceSoldier(s, at).Owner;
        var brain = o.GetComponent<NpcBrain>()!;
        brain.faction = faction;
        // A deaf soldier does not react to the sound of the shots aimed at him.
        brain.hearingRange = 0;
        return o;
    }

    private static SceneObject Fruit(Scene s, Vector3 at)
    {
        // hanging from a branch over the target's place
        var f = s.CreateObject("Fruit");
        f.Position = at + new Vector3(0, 2, 0);
        f.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 0.4f, 0.4f));
        f.AddComponent<FallingFruit>();
        return f;
    }

    private static SceneObject Wall(Scene s, Vector3 at)
    {
        var w = s.CreateObject("Wall");
        // The box is 2 high and centred 1 up, so it spans heights 0 to 2. Its near face is at 11.8
        // downrange.
        w.Position = at + new Vector3(0, 1, 0);
        w.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 0.4f));
        return w;
    }

    /// <summary>
    /// Picks a world point inside the target's body. It differs by kind because some objects have
    /// their position at the feet or base, while the fruit and the wall have it at the centre.
    /// </summary>
    private static Vector3 AimPoint(SceneObject struck, string target)
    {
        if (target is "head" or "torso" or "comrade")
        {
            var part = struck.FindChild(target == "head" ? "Head" : "Torso")!;
            // The offset of the visible mesh is turned into world space, so the aim is at the
            // middle of the drawn part and not at its pivot.
            return part.TransformPoint(part.GetComponent<MeshRenderer>()!.Offset);
        }
        return target switch
        {
            "mine" => struck.Position + new Vector3(0, 0.05f, 0),
            "wall" or "fruit" => struck.Position,
            "player" => struck.Position + new Vector3(0, 0.9f, 0),
            _ => struck.Position + new Vector3(0, 0.45f, 0),
        };
    }

    /// <summary>
    /// Takes the first component that has hit points, then the player's own. A wall, mine or fruit
    /// yields 0 before and after, so a wall's loss comes out as 0.
    /// </summary>
    private static float Health(SceneObject o, WeaponRange r) =>
        o.GetComponent<NpcDamageReceiver>()?.hitPoints ?? o.GetComponent<BreakableObject>()?.hitPoints
        ?? o.GetComponent<ExplosiveObject>()?.hitPoints ?? (o == r.Player ? r.Vitals.hitPoints : 0);

    private static float FireGun(WeaponRange r, Vector3 aim)
    {
        var w = r.Draw(5);
        // Without spread the shot goes exactly where AimAt pointed.
        w.shotSpread = 0;
        r.AimAt(aim);
        w.Fire();
        return w.damage;
    }

    /// <summary>
    /// Builds a KitDefaultGun in a slot of its own and fires it through the normal weapon
    /// selection. It hangs under the same parent as the weapon of slot 5, so it sits where the
    /// player's other weapons do.
    /// </summary>
    private static float FireStandIn(WeaponRange r, Vector3 aim)
    {
        const int slot = 14;
        var rifle = (WeaponBehavior)r.Inventory.Weapon(5)!;
        var holder = r.Host.ActiveScene.CreateObject("StandIn", rifle.Owner.Parent!);
        holder.AddComponent<AudioSource>();
        var gun = holder.AddComponent<KitDefaultGun>(g =>
        {
            g.weaponNumber = slot;
            g.haveWeapon = true;
            g.shotSpread = 0;
            g.bulletsPerClip = g.bulletsLeft = 30;
            g.ammo = 90;
        });
        // The holder goes into the weapon order switched off, leaving it to SelectWeapon to bring
        // it out.
        holder.SetActive(false);
        r.Inventory.weaponOrder[slot] = holder;
        Assert.True(r.Inventory.SelectWeapon(slot));
        // Covers both the switch and the gun's own ready time, as a shot tried earlier might be
        // refused.
        r.Step(WeaponInventory.SwitchTime + gun.readyTime + 0.2f);
        r.AimAt(aim);
        // Comparing the counter shows that the gun really fired, so a row expecting no damage
        // cannot pass on a refused shot.
        int shots = gun.shotsFired;
        gun.Fire();
        Assert.Equal(shots + 1, gun.shotsFired);
        return gun.damage;
    }

    private static float LooseArrow(WeaponRange r, Vector3 aim)
    {
        var from = r.Camera.Position;
        var arrow = ObjectPool.Of(r.Host)!.SpawnPooledObject(PlayerWeapons.ArrowSlot, from, Quaternion.Identity)!.GetComponent<ArrowProjectile>()!;
        // With no added damage, the arrow's damage field is the whole blow.
        arrow.damageAddAmt = 0;
        // fast and flat: it drops a few centimetres over the range
        arrow.Launch(from, Vector3.Normalize(aim - from) * 200f, r.Player);
        // At 200 a second the 12 units to the target take 0.06 seconds, so these frames leave time
        // to spare. The check below confirms that the arrow has stopped.
        r.Frames(12);
        Assert.False(arrow.flying);
        return arrow.damage;
    }

    private static float Explode(WeaponRange r, SceneObject struck, Vector3 aim)
    {
        // The place given here hardly matters, because Launch gives the grenade its real position
        // below.
        var grenade = ObjectPool.Of(r.Host)!.SpawnPooledObject(PlayerWeapons.GrenadeSlot, aim, Quaternion.Identity)!.GetComponent<GrenadeProjectile>()!;
        // a metre short of the target, towards the thrower (or beside him)
        var at = struck == r.Player ? struck.Position + new Vector3(0, 0, 2f) : struck.Position - new Vector3(0, 0, 1f);
        grenade.Launch(at, Vector3.Zero, r.Player);
        grenade.Explode();
        // The blast's centre is 0.2 above the grenade, and the distance must be measured from
        // there.
        var center = at + new Vector3(0, 0.2f, 0);
        // soldiers and the player are reached at the chest, props where they stand
        var reached = struck.GetComponent<NpcDamageReceiver>() != null || struck == r.Player ? struck.Position + Vector3.UnitY : struck.Position;
        // Works out the expected loss with the game's own falloff. For a soldier the offsets are 1
        // along and 0.8 up, a distance of about 1.28. For a crate they are 1 and 0.2, about 1.02.
        return grenade.explosionDamage * Blast.Falloff(Vector3.Distance(reached, center), grenade.radius, grenade.killRadius);
    }

    private static float FireEnemy(NPCAttack enemy, Vector3 aim)
    {
        var brain = enemy.brain!;
        enemy.inaccuracy = 0;
        // The brain's eye height would otherwise be added to the aim and lift the shot above the
        // chosen point.
        brain.targetEyeHeight = 0;
        brain.lastVisibleTargetPosition = aim;
        enemy.FireOneShot();
        Assert.True(enemy.hitObject);
        // Returns the damage of this particular shot, since an enemy's hits vary between the gun's
        // damage and twice that.
        return enemy.damageAmt;
    }

    private static float RestTurretRay(WeaponRange r, Turret turret, Vector3 aim)
    {
        // one muzzle laid on the target; the turret has no target of its own, so its head stays put
        turret.randomMuzzle = 0;
        var muzzle = turret.muzzlePos[0];
        // Turns the muzzle itself, so its ray runs straight through the aim point.
        muzzle.Rotation = MathX.LookRotation(aim - muzzle.Position, Vector3.UnitY);
        r.Frames(1);
        // The ray's damage is a rate per second, so a single frame takes its share: at 30 a second
        // and 60 frames, 0.5.
        return turret.damage * r.Frame;
    }
}
