/*
 * Tests where shots go and what they do on arrival: spread, damage by body part, effects on
 * crates, barrels, loose boxes and water, the last-enemy rule, arrows, grenades and the noise that
 * alerts soldiers. Targets are placed while the WeaponRange is built, the view is aimed with
 * AimAt, and the weapon fires through input or by a direct call to Fire. Tests that measure exact
 * damage set the spread to zero first. A second soldier called Other stands far off where the
 * first must not count as the last enemy, because some weapons kill that one with any hit.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class WeaponShotTests
{
    [Theory]
    // hip, sights, crouched at the hip: the square each pellet lands in, in spread units of the weapon
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 1f / 3f)]
    [InlineData(false, true, 0.75f)]
    public void Every_pellet_of_a_shotgun_lands_inside_its_spread_square_and_the_square_is_filled(bool zoomed, bool crouched, float scale)
    {
        var r = new WeaponRange();
        // Draw also seeds the weapon's random numbers, so the 400 directions are the same on each
        // run.
        var w = r.Draw(3);
        if (crouched) { r.Press(InputAction.Crouch); r.Step(0.5f); }
        var sights = r.Inventory.GetComponent<AimDownSights>()!;
        r.Hold(InputAction.Zoom, zoomed);
        // The sights need a frame or two to take up the input before the spread is sampled.
        r.Frames(2);
        Assert.Equal(zoomed, sights.zoomed);
        var cam = r.Camera;
        float bound = w.shotSpread * scale, widest = 0;
        for (int i = 0; i < 400; i++)
        {
            var d = w.SprayDirection();
            // Seen from the camera, X and Y are the offsets within the spread square and Z is the
            // distance ahead.
            var local = Vector3.Transform(d, Quaternion.Inverse(cam.Rotation));
            Assert.Equal(1f, local.Z, 3);
            Assert.InRange(MathF.Abs(local.X), 0, bound + 1e-5f);
            Assert.InRange(MathF.Abs(local.Y), 0, bound + 1e-5f);
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Y)));
        }
        // The upper bound alone would pass for a gun with no spread; this asks that some pellet
        // comes within a tenth of the edge.
        Assert.True(widest > bound * 0.9f, $"the pellets only reach {widest} of {bound}");
        r.Hold(InputAction.Zoom, false);
    }

    [Fact]
    public void An_eight_pellet_blast_into_a_soldier_makes_at_most_three_blood_puffs()
    {
        var r = new WeaponRange(s => { WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 4)); WeaponRange.PlaceSoldier(s, new Vector3(30, 0, 30), "Other"); });
        var soldier = r.Soldier();
        var w = r.Draw(3);
        var effects = r.Inventory.GetComponent<ImpactEffects>()!;
        r.AimAt(soldier.Owner.FindChild("Torso")!.Position);
        int before = effects.impactsMade;
        r.Press(InputAction.Fire);
        Assert.True(w.hitCount >= 4, $"{w.hitCount} pellets struck the soldier");
        // The limb multiplier is used as the least a pellet can do, since the blast may scatter
        // over several parts.
        Assert.True(soldier.hitPoints <= 100 - w.hitCount * w.damage * KitTemplates.LimbMultiplier + 0.01f);
        int blood = r.Host.FindComponents<PooledLifetime>().Count(p => p.Owner.Name.StartsWith("Blood"));
        Assert.Equal(WeaponBehavior.MaxFleshEffects, blood);
        // Flesh hits share the cap while a pellet that misses makes its own impact. With a cap of
        // three and 6 of 8 striking, that is 3 + 2 = 5.
        Assert.Equal(WeaponBehavior.MaxFleshEffects + (8 - w.hitCount), effects.impactsMade - before);
    }

    [Theory]
    // where the pistol hits a soldier (100 hit points): the location's multiplier decides the damage
    [InlineData("Head", 4f)]
    [InlineData("Torso", 1f)]
    [InlineData("UpperLegL", 0.6f)]
    public void A_shot_at_a_body_part_does_the_weapons_damage_times_the_parts_multiplier(string part, float multiplier)
    {
        var r = new WeaponRange(s => { WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 10)); WeaponRange.PlaceSoldier(s, new Vector3(40, 0, 40), "Other"); });
        var soldier = r.Soldier();
        var w = r.Draw(2);
        w.shotSpread = 0;
        var target = soldier.Owner.FindChild(part)!;
        var box = target.GetComponent<MeshRenderer>()!;
        // The mesh is offset from the part's own origin, so the aim goes to the middle of the
        // visible box and not to the joint.
        r.AimAt(target.TransformPoint(box.Offset));
        r.Press(InputAction.Fire);
        Assert.Equal(100 - w.damage * multiplier, soldier.hitPoints, 2);
        Assert.True(r.Vitals.HitMarkerShowing);
    }

    [Theory]
    // what is struck -> what it takes: a soldier part by its location, a crate and a barrel the plain damage
    [InlineData("soldier")]
    [InlineData("crate")]
    [InlineData("barrel")]
    [InlineData("body")]
    public void A_hit_does_damage_and_pushes_by_the_layer_of_what_it_strikes(string what)
    {
        SceneObject? target = null;
        var r = new WeaponRange(s =>
        {
            var kit = KitTemplates.For(s.Host);
            WeaponRange.PlaceSoldier(s, new Vector3(40, 0, 40), "Other");
            target = what switch
            {
                "soldier" => WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 8)).Owner,
                "crate" => s.Host.Instantiate(kit.Crate, new Vector3(0, 0, 8), Quaternion.Identity),
                "barrel" => s.Host.Instantiate(kit.Barrel, new Vector3(0, 0, 8), Quaternion.Identity),
                _ => FreeBox(s, new Vector3(0, 1.3f, 8)),
            };
        });
        var w = r.Draw(5);
        w.shotSpread = 0;
        // The crate and barrel are aimed at above their origin, the loose box at its centre.
        var aim = what == "soldier" ? target!.FindChild("Torso")!.Position : target!.Position + new Vector3(0, what == "body" ? 0 : 0.45f, 0);
        r.AimAt(aim);
        var body = target.GetComponent<Body>();
        // Called directly, so exactly one shot is tested without the trigger or its timing.
        w.Fire();
        switch (what)
        {
            case "soldier": Assert.Equal(100 - w.damage, target.GetComponent<NpcDamageReceiver>()!.hitPoints, 2); break;
            case "crate": Assert.Equal(40 - w.damage, target.GetComponent<BreakableObject>()!.hitPoints, 2); break;
            case "barrel": Assert.True(target.GetComponent<ExplosiveObject>()!.detonated); Assert.Same(r.Player, target.GetComponent<ExplosiveObject>()!.lastAttacker); break;
            default:
                // The push is read after a frame, once the physics has had a step to act on it.
                r.Frames(1);
                Assert.True(body!.Velocity.Z > 0.01f, $"the box should be pushed away, moving at {body.Velocity}");
                Assert.True(body.Velocity.Length() < 5f, $"a bullet shoves a box, it does not launch it ({body.Velocity})");
                break;
        }
    }

    [Theory]
    [InlineData(0.08f, false)] // a surface
    [InlineData(0.42f, false)] // water from the bed up: the shot goes on from inside it
    [InlineData(0.08f, true)]  // a stream running into the pond beneath its surface: water is not struck twice
    public void A_shot_into_water_goes_on_beneath_the_surface_and_strikes_the_legs_it_hides_with_one_splash_and_no_mark(float depth, bool stream)
    {
        var r = new WeaponRange(s =>
        {
            // Takes the height of the surface and measures the thickness down from it: 0.42 thick
            // fills the pond from the ground up, while 0.08 leaves a sheet from 0.34 to 0.42. The
            // stream spans 0.28 to 0.36 and so overlaps that sheet from below.
            SceneObject Water(string name, float top, float thick)
            {
                var pond = s.CreateObject(name);
                pond.Layer = KitLayers.Water;
                pond.Tag = "Water";
                pond.Position = new Vector3(0, top - thick / 2, 8);
                pond.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, thick, 8));
                return pond;
            }
            Water("Pond", 0.42f, depth);
            if (stream) Water("Stream", 0.36f, 0.08f);
            WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 8));
        });
        var soldier = r.Soldier();
        var w = r.Draw(5);
        w.shotSpread = 0;
        var shin = soldier.Owner.FindChild("UpperLegL/LowerLegL")!.Position;
        // 0.25 lies below both the pond's surface and the stream's underside, so the line to the
        // shin passes through the water first.
        r.AimAt(new Vector3(shin.X, 0.25f, shin.Z));
        var effects = r.Player.GetComponentInChildren<ImpactEffects>()!;
        int impacts = effects.impactsMade, marks = effects.marksMade;
        // Guards the setup: if the pond were not the first thing in the line of fire, the checks
        // below could pass without the shot touching water.
        Assert.True(KitPhysics.Raycast(r.Host, r.Camera.Position, r.Camera.Forward, 50, out var first, r.Player), "nothing in the sights");
        Assert.Equal("Pond", first.Object.Name);
        w.Fire();
        Assert.Equal(100 - w.damage * KitTemplates.LimbMultiplier, soldier.hitPoints, 2);
        // The single new impact is the splash; a second body of water or the leg adding its own
        // would make it two or more.
        Assert.Equal(impacts + 1, effects.impactsMade);
        Assert.Equal(marks, effects.marksMade);
    }

    private static SceneObject FreeBox(Scene s, Vector3 at)
    {
        var o = s.CreateObject("Box");
        o.Position = at;
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 0.6f, 0.6f));
        // The Body gives the box a velocity to read; its mass of 10 keeps a bullet's push small.
        o.AddComponent<Body>(b => { b.Mass = 10f; b.UseGravity = true; });
        return o;
    }

    [Fact]
    public void Shots_at_a_dead_soldier_do_nothing_more_but_still_raise_dust_or_blood()
    {
        var r = new WeaponRange(s => { WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 6)); WeaponRange.PlaceSoldier(s, new Vector3(40, 0, 40), "Other"); });
        var soldier = r.Soldier();
        int kills = 0;
        soldier.Killed += (_, _) => kills++;
        var w = r.Draw(5);
        var effects = r.Inventory.GetComponent<ImpactEffects>()!;
        // Hold runs no frame itself, so the trigger takes effect in the next AimAt. Aiming again
        // on each pass follows a soldier who moves, and 120 passes are two seconds of fire.
        for (int i = 0; i < 120 && soldier.IsAlive; i++)
        {
            r.AimAt(soldier.Owner.FindChild("Torso")!.Position);
            r.Hold(InputAction.Fire);
        }
        r.Hold(InputAction.Fire, false);
        Assert.False(soldier.IsAlive);
        float hp = soldier.hitPoints;
        // Taken after his death, so new impacts can only come from shots at the body.
        int impacts = effects.impactsMade;
        r.Step(0.3f);
        r.AimAt(soldier.Owner.FindChild("Torso")!.Position);
        r.Hold(InputAction.Fire);
        r.Step(0.5f);
        r.Hold(InputAction.Fire, false);
        Assert.Equal(hp, soldier.hitPoints);
        // The event must not fire again for hits on the body.
        Assert.Equal(1, kills);
        Assert.True(effects.impactsMade > impacts);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(7, true)]
    [InlineData(5, false)]
    public void With_one_enemy_left_the_pistol_and_the_sniper_kill_him_with_any_hit(int slot, bool oneShot)
    {
        // He is alone here on purpose: with no Other soldier he is the last enemy. The slot 5 row
        // shows that the rule does not hold for each weapon.
        var r = new WeaponRange(s => WeaponRange.PlaceSoldier(s, new Vector3(0, 0, 12)));
        var soldier = r.Soldier();
        var w = r.Draw(slot);
        w.shotSpread = 0;
        // a leg: the weakest place to be hit
        var leg = soldier.Owner.FindChild("UpperLegL")!;
        r.AimAt(leg.TransformPoint(leg.GetComponent<MeshRenderer>()!.Offset));
        CombatComfort.SetSlowMotionCamera(r.Host, false);
        w.Fire();
        Assert.Equal(!oneShot, soldier.IsAlive);
    }

    [Fact]
    public void A_bow_drawn_and_let_go_looses_an_arrow_that_flies_harder_the_longer_it_was_drawn()
    {
        var r = new WeaponRange();
        var w = r.Draw(WeaponTable.BowSlot);
        int arrows = w.ammo;
        // Draws for the given time, lets go and returns the arrow's speed. Both arrows are read
        // 0.6 s after release, so any change in flight falls on them alike.
        float Loose(float hold)
        {
            r.Hold(InputAction.Fire);
            r.Step(hold);
            r.Hold(InputAction.Fire, false);
            r.Step(0.6f);
            var arrow = (ArrowProjectile)w.projBody!;
            return arrow.velocity.Length();
        }
        float quick = Loose(0.4f);
        r.Step(1f);
        float full = Loose(1.5f);
        // One arrow is spent per release, however long the draw.
        Assert.Equal(arrows - 2, w.ammo);
        Assert.True(full > quick + 5f, $"full draw {full} against a quick one {quick}");
    }

    [Fact]
    public void A_thrown_grenade_weapon_lowers_itself_when_the_last_grenade_is_gone()
    {
        var r = new WeaponRange();
        var w = r.Draw(WeaponTable.GrenadeSlot);
        // Leaves one grenade, so a single throw reaches the empty case.
        w.ammo = 1;
        r.Hold(InputAction.Fire);
        r.Step(0.8f);
        r.Hold(InputAction.Fire, false);
        r.Step(0.8f);
        Assert.Equal(0, w.ammo);
        Assert.IsType<GrenadeProjectile>(w.projBody);
        // The movement's flag and the weapon's state are both checked, since the two must agree
        // that it is put away.
        Assert.True(r.Movement.hideWeapon);
        Assert.Equal("hidden", w.States.CurrentName);
    }
}

public class ShotNoiseTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_loud_shot_brings_a_soldier_round_and_a_silent_one_does_not(bool silenced, bool heard)
    {
        // behind the player, out of sight, within hearing
        var r = new WeaponRange(s => { WeaponRange.PlaceSoldier(s, new Vector3(0, 0, -20)).GetComponent<NpcBrain>()!.sightRange = 45; WeaponRange.PlaceSoldier(s, new Vector3(60, 0, 60), "Other"); });
        // PlaceSoldier turns him to face -Z, so at z = -20 his back is to the player. His sight
        // reaches 45, but he has to hear the shot to turn to it.
        var soldier = r.Soldier();
        var w = r.Draw(5);
        w.Traits.silentShots = silenced;
        // The shot goes away from him, so noise alone, not a hit, can give him a target.
        r.AimAt(r.Camera.Position + new Vector3(0, 0, 30));
        r.Press(InputAction.Fire);
        r.Step(0.5f);
        // A target on his brain is the sign that he noticed; the silenced row shows that he finds
        // none by himself in that time.
        Assert.Equal(heard, soldier.brain!.target != null);
    }
}
