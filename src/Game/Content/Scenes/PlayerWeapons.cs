/*
 * Turns rows of weapon stats into weapon objects under the rig's pivot. Build first makes what the
 * weapons share (two smoke emitters, the slow-motion bullet and its camera), then runs Weapon once
 * per row and enters the result in the inventory by slot. Weapon creates the holder, model and
 * muzzle parts, copies the row into a WeaponBehavior and lets a switch on the kind have the last
 * word. Models are posed by graphs from ModelGraph, cached for the whole process behind a lock,
 * while the bullet template is kept per host. The scene's object pool must hold its templates in
 * the order that ShellSlot, GrenadeSlot and ArrowSlot expect.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// Puts the player's weapons into the rig: one weapon object per row of the weapon table under the
/// weapon pivot, each with its own first-person model, muzzle flash and light, ejection port, sounds,
/// animations and handling, registered in its inventory slot. Rows that cannot work are reported and
/// left out; the rest of the inventory is built.
/// </summary>
public static class PlayerWeapons
{
    /// <summary>Object-pool slots of the rig's pool the weapons use.</summary>
    public const int ShellSlot = 5, GrenadeSlot = 6, ArrowSlot = 7;

    /// <summary>Builds the weapons of <paramref name="table"/> (the built-in table when null) into the rig.</summary>
    public static List<WeaponBehavior> Build(Scene scene, SceneObject pivot, WeaponInventory inventory, IGroundHeight? ground, bool mission, string? table = null)
    {
        var host = scene.Host;
        IReadOnlyList<WeaponStats> stats;
        if (table == null) stats = WeaponTable.Weapons;
        else
        {
            // Faults in a passed-in table are logged and do not stop the build: the rows that
            // Parse still returns go on to the loop below.
            stats = WeaponTable.Parse(table, out var faults);
            foreach (var f in faults) host.Log.Write(f);
        }
        // One pair of emitters serves all the guns. They hang beside the pivot, not under it or a
        // single weapon, so the sway component on the pivot does not carry them; a pivot without a
        // parent takes them itself.
        var smoke = Smoke(scene, pivot.Parent ?? pivot, "MuzzleSmoke", 0.02f, 0.16f, 0.8f, 0.2f);
        var barrel = Smoke(scene, pivot.Parent ?? pivot, "BarrelSmoke", 0.012f, 0.07f, 1.2f, 0.14f);
        var bulletTemplate = BulletTemplate(host);
        var bulletCamera = BulletCamera(scene);
        var built = new List<WeaponBehavior>();
        foreach (var row in stats)
        {
            var w = Weapon(scene, pivot, row, ground, mission, smoke, barrel);
            // Slot 2 is the pistol's and slot 7 the one the shop loadout pairs with its Snipper
            // key. Weapons in other slots get null here, though they all receive the camera.
            w.bullet = row.Slot is 2 or 7 ? bulletTemplate : null;
            w.bulletCamera = bulletCamera;
            // The slot is used directly as an index, so weaponOrder must already have room for the
            // highest slot in the table. Were two rows to share a slot, the later one would take
            // the entry while both stayed in the scene and in the returned list.
            inventory.weaponOrder[row.Slot] = w.Owner;
            if (row.Kind == WeaponKind.Grenade) inventory.grenadeWeapon = row.Slot;
            built.Add(w);
        }
        return built;
    }

    /// <summary>
    /// Works from the outside in: holder, model, muzzle parts, then the behavior that refers to
    /// them. Parts that a kind lacks stay null and are handed to the behavior as null.
    /// </summary>
    private static WeaponBehavior Weapon(Scene scene, SceneObject pivot, WeaponStats s, IGroundHeight? ground, bool mission, ParticleEmitter smoke, ParticleEmitter barrel)
    {
        var holder = scene.CreateObject(s.Kind == WeaponKind.Hands ? "Unarmed" : "Weapon " + s.Slot, pivot);
        for (int i = 0; i < 3; i++) holder.AddComponent<AudioSource>(a => a.SpatialBlend = 0);
        // The same graph instance goes to every holder, so a change made to it through one weapon
        // reaches the others.
        holder.AddComponent<Animator>(a => a.Graph = WeaponObjectGraph);

        SceneObject? model = null;
        if (s.Kind != WeaponKind.Hands)
        {
            // A name that parses as a WeaponModel member becomes a gun model, and anything else is
            // looked up among the hand-held models. The parse is case-sensitive, so "m4" would not
            // match M4, and it also accepts digits, so a model named "3" would be taken as an enum
            // value.
            model = Enum.TryParse<WeaponModel>(s.Model, out var gun)
                ? WeaponModels.Create(scene, gun, holder, "Model")
                : HandWeaponModels.Create(scene, s.Model, holder, "Model");
            model.LocalScale = new Vector3(PlayerRig.FirstPersonScale);
            model.AddComponent<Animator>(a => a.Graph = ModelGraph(s));
        }
        // Null for bare hands, which have no model, and for a model without a "Muzzle" child. A
        // gun in that state is still built, only without flash, light and shell port.
        var muzzle = model?.FindChild("Muzzle");
        SceneObject? flash = null, light = null, port = null;
        if (s.Kind == WeaponKind.Gun && muzzle != null)
        {
            flash = scene.CreateObject("Flash", muzzle);
            // The tests run in order, so a gun with several pellets gets 1.5 whatever its sound;
            // after that a pistol gets 0.8, a sniper 1.4 and the rest 1.
            float size = s.Pellets > 1 ? 1.5f : s.Sound == "pistol" ? 0.8f : s.Sound == "sniper" ? 1.4f : 1f;
            flash.LocalScale = new Vector3(size);
            flash.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = HandWeaponModels.Mesh("flash"); r.Unlit = true; r.NoFog = true; r.Color = new Color(1f, 0.85f, 0.5f); });
            light = scene.CreateObject("FlashLight", flash);
            light.LocalPosition = new Vector3(0, 0.05f, 0.15f);
            // Starts disabled and at zero intensity, so a new weapon casts no light; the
            // brightness for a shot is given to the behavior separately as muzzleLightIntensity.
            light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.72f, 0.38f); l.Intensity = 0; l.Range = 7f; l.Enabled = false; });
            // The model cannot be null here, because the muzzle was found through it.
            port = scene.CreateObject("ShellPort", model!);
            port.LocalPosition = new Vector3(0.035f, 0.06f, s.Sound == "pistol" ? 0.05f : 0.12f);
            port.LocalRotation = MathX.FromEuler(0, 90, 0);
        }

        var w = holder.AddComponent<WeaponBehavior>();
        w.weaponNumber = s.Slot;
        // the HUD names a gun as the shop sells it
        w.displayName = ShopCarousel.Weapons.FirstOrDefault(g => g.Slot == s.Slot)?.Title ?? s.Name;
        w.ammoIcon = s.Icon;
        if (s.Model == nameof(WeaponModel.GoldenAk)) w.ammoIconColor = new Color(1f, 0.82f, 0.3f);
        w.unarmed = s.Kind == WeaponKind.Hands;
        // in a mission only what the player carries is drawable: the pistol he always owns, the knife and the
        // grenades; the shop's loadout adds what he bought, and the bow comes from pickups and the cheat menu
        w.haveWeapon = !mission || s.Kind is WeaponKind.Hands or WeaponKind.Knife or WeaponKind.Grenade || s.Slot == PlayerRig.PistolSlot;
        w.cycleSelect = s.Kind != WeaponKind.Hands;
        w.weaponMesh = model;
        // darkened in the shade of a building, as the soldiers and walls around it are
        w.Traits.shadeWeapon = true;
        w.ground = ground;
        w.bulletMask = KitPhysics.ShotMask;
        w.damage = s.Damage;
        w.fireRate = s.Rate;
        w.range = s.Range;
        w.projectileCount = s.Pellets;
        w.shotSpread = s.Spread;
        w.bulletsPerClip = s.Magazine;
        w.bulletsLeft = s.Magazine;
        w.ammo = s.Reserve;
        // The larger of twice the reserve and twelve magazines. With 30 rounds and 90 in reserve
        // that is max(180, 360) = 360; with 5 rounds and 60 in reserve it is max(120, 60) = 120.
        w.maxAmmo = Math.Max(s.Reserve * 2, s.Magazine * 12);
        w.bulletsToReload = s.PerReload;
        w.reloadTime = s.Reload;
        // Loading fewer rounds at a time than the magazine holds marks a gun fed piece by piece,
        // for instance 1 of 8. The same test picks the reload sounds further down and the
        // shallower reload pose in ModelGraph, so the three must change together.
        w.reloadLastTime = s.PerReload < s.Magazine ? 0.6f : 0.4f;
        // The first mode in the row is the one the weapon starts in, so Modes needs at least one
        // entry.
        w.Traits.semiAuto = s.Modes[0] == "semi";
        // Burst is set when it comes first, or when it is listed and "auto" is not. So "semi,
        // burst" sets both semiAuto and burstFire, "auto, burst" sets neither, and "semi, burst,
        // auto" sets semiAuto alone.
        w.Traits.burstFire = s.Modes[0] == "burst" || (Array.IndexOf(s.Modes, "burst") >= 0 && Array.IndexOf(s.Modes, "auto") < 0);
        w.Traits.burstAndAuto = s.BurstAndAuto;
        w.Traits.fireModeSelectable = s.Selectable;
        w.kickUp = s.Kick;
        w.kickSide = s.Kick / 3f;
        w.kickRoll = 4f;
        w.Traits.useViewClimb = s.Kind == WeaponKind.Gun;
        // Reads semiAuto, so it has to come after the mode lines above.
        w.Traits.useRecoilIncrease = s.Kind == WeaponKind.Gun && !w.Traits.semiAuto;
        w.viewClimbUp = 2.5f;
        w.viewClimbSide = 0.6f;
        w.viewClimbRight = 0.05f;
        w.zoomFOV = s.Zoom;
        // against a rifle's sights: a scope's narrow view turns slower, a pistol's wider one a little faster
        w.zoomSensitivity = Math.Clamp(s.Zoom / 45f, 0.4f, 1.2f);
        w.Traits.canZoom = s.Kind is WeaponKind.Gun or WeaponKind.Bow;
        w.rollSwayAmt = 1.2f;
        w.strafeRoll = 2.5f;
        // the force reaches bodies as force / 2 after the physics step's factor: a gentle shove
        w.force = s.Kind == WeaponKind.Knife ? 4 : s.Sound == "sniper" ? 14 : s.Pellets > 1 ? 2 : 5;
        w.readyTime = s.Sound == "pistol" ? 0.35f : s.Kind == WeaponKind.Gun ? 0.5f : 0.3f;
        w.Traits.PistolSprintAnim = s.Sound == "pistol";

        w.muzzleFlash = flash;
        w.muzzleLightObj = light;
        w.muzzleLightIntensity = s.Sound == "pistol" ? 1.8f : 2.4f;
        w.muzzleLightDelay = 0.03f;
        w.muzzleLightReduction = 60f;
        w.muzzleSmokeParticles = s.Kind == WeaponKind.Gun ? smoke : null;
        w.muzzleSmokeAlpha = s.Pellets > 1 ? 0.3f : 0.16f;
        w.muzzleSmokeEmission = s.Pellets > 1 ? 6 : 2;
        w.barrelSmokeParticles = s.Kind == WeaponKind.Gun ? barrel : null;
        w.barrelSmokeShots = s.Semi ? 3 : 10;
        w.barrelSmokeDuration = 1.6f;
        w.Traits.useTracers = s.Kind == WeaponKind.Gun;
        w.tracerDist = 2f;
        w.tracerSwimDist = 1f;
        w.Traits.spawnShell = s.Kind == WeaponKind.Gun;
        // Pool slots count from 1 in the order PlayerRig adds its templates: dust, blood, mark,
        // tracer, then the shell as 5. Reordering that list without changing ShellSlot would eject
        // something else.
        w.shellRBPoolIndex = ShellSlot;
        w.shellEjectPosition = port;
        w.shellScale = new Vector3(s.Pellets > 1 ? 1.3f : s.Sound == "pistol" ? 0.6f : s.Sound == "sniper" ? 1f : 0.75f);
        // a pump gun throws its shell when pumped, a beat after the shot
        w.shellEjectDelay = s.Pellets > 1 && s.Rate > 0.5f ? 0.35f : 0f;
        w.shellDuration = 4;

        // the carbines and the SMG carry a flashlight under the barrel (F)
        if (s.Model is nameof(WeaponModel.M4) or nameof(WeaponModel.M416) or nameof(WeaponModel.Ump) && muzzle != null)
        {
            // Reached only with one of the three models and a muzzle, since the "or" pattern is
            // evaluated as a whole before the null test. The lamp hangs on the holder and the
            // visible cone on the muzzle; both start disabled.
            var beam = scene.CreateObject("Flashlight", holder);
            w.spot = beam.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.96f, 0.85f); l.Intensity = 1.6f; l.Range = 11f; l.Enabled = false; });
            var cone = scene.CreateObject("Beam", muzzle);
            cone.LocalPosition = new Vector3(0, -0.05f, 0.6f);
            // Turns the cone's long Y axis onto the barrel's Z axis. The 0.6 offset above is half
            // of the 1.2 length, so the two belong together.
            cone.LocalRotation = MathX.FromEuler(-90, 0, 0);
            w.lightConeMesh = cone.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cone; r.Unlit = true; r.NoFog = true; r.Color = new Color(1f, 0.97f, 0.85f, 0.07f); r.Size = new Vector3(0.5f, 1.2f, 0.5f); r.Enabled = false; });
            w.Traits.useLight = true;
            w.flashlightReach = 5f;
        }

        // Runs after the common settings so that its values replace them. Bare hands match no case
        // and keep the common values.
        switch (s.Kind)
        {
            case WeaponKind.Knife:
                w.meleeSwingDelay = 0.16f;
                w.Traits.useWeaponKick = false;
                w.Traits.canZoom = false;
                // Overrides the magazine and reserve copied from the row: the knife has one round
                // loaded and nothing behind it.
                w.bulletsLeft = 1;
                w.ammo = 0;
                w.meleeSnd = WeaponSounds.Swing();
                break;
            case WeaponKind.Grenade:
                w.doReload = false;
                w.Traits.fireOnRelease = true;
                w.projectilePoolIndex = GrenadeSlot;
                // Full force, paired with the minimum of 7 below; the bow uses the same pair with
                // 45 and 18. Keep the minimum under the full force when tuning either.
                w.projectileForce = 15f;
                w.Traits.pullProjectileForce = true;
                w.minimumProjForce = 7f;
                w.projRotUp = 4f;
                w.projRotSide = 2f;
                w.fuseTime = 2.6f;
                w.maxHoldTime = 1.5f;
                w.tpWeaponAnimType = 7;
                w.Traits.useWeaponKick = false;
                w.pullSnd = WeaponSounds.Pull();
                w.fireSnd = WeaponSounds.Swing();
                break;
            case WeaponKind.Bow:
                w.doReload = false;
                w.Traits.fireOnRelease = true;
                w.projectilePoolIndex = ArrowSlot;
                w.projectileForce = 45f;
                w.Traits.pullProjectileForce = true;
                w.minimumProjForce = 18f;
                w.maxHoldTime = 1.2f;
                w.pullTime = 0.35f;
                w.releaseTime = 0.25f;
                w.tpWeaponAnimType = 6;
                w.pullSnd = WeaponSounds.Pull();
                w.fireSnd = WeaponSounds.BowRelease();
                break;
            case WeaponKind.Gun:
                w.Traits.offhandMeleeAttack = true;
                w.Traits.meleeIfNoAmmo = true;
                w.offhandMeleeDamage = 50f;
                w.meleeSnd = WeaponSounds.Swing();
                w.fireSnd = WeaponSounds.Shot(s.Sound, s.Tone);
                w.reloadSnd = s.PerReload < s.Magazine ? GameSounds.ShellInsert() : GameSounds.Reload();
                // Only a piecewise reload has a separate closing sound; a whole-magazine reload
                // leaves this null.
                w.reloadLastSnd = s.PerReload < s.Magazine ? GameSounds.ReloadClick() : null;
                w.magSound = WeaponSounds.LowAmmo();
                w.readySnd = GameSounds.ReloadClick();
                break;
        }
        w.noammoSnd = GameSounds.EmptyClick();
        w.fireVol = s.Sound == "sniper" ? 1f : 0.85f;
        return w;
    }

    /// <summary>
    /// Makes an emitter that gives off nothing by itself: its rate is zero and emission is off
    /// until something drives it. The callers vary only size, life and opacity.
    /// </summary>
    private static ParticleEmitter Smoke(Scene scene, SceneObject parent, string name, float startSize, float endSize, float life, float alpha)
    {
        var o = scene.CreateObject(name, parent);
        return o.AddComponent<ParticleEmitter>(p =>
        {
            p.Rate = 0;
            p.Emitting = false;
            p.Lifetime = life;
            p.Speed = 0.35f;
            p.Direction = Vector3.UnitY;
            p.Spread = 35f;
            p.StartSize = startSize;
            p.EndSize = endSize;
            p.StartColor = new Color(0.75f, 0.74f, 0.72f, alpha);
            p.EndColor = new Color(0.8f, 0.8f, 0.8f, 0);
            // Positive Y, so the smoke is lifted instead of falling, while the end colour's zero
            // alpha fades it out.
            p.Gravity = new Vector3(0, 0.25f, 0);
            p.Drag = 1.4f;
            p.MaxParticles = 96;
        });
    }

    /// <summary>
    /// Keeps one bullet template per host, so building the rig again in a new scene reuses it. Keys
    /// are held weakly, so an entry does not keep a discarded host alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, SceneObject> bullets = new();

    // The slow-motion bullet: a brass round with a glowing trail.
    private static SceneObject BulletTemplate(GameHost host) => bullets.GetValue(host, h =>
    {
        var t = h.CreateTemplate("SloMoBullet");
        t.AddComponent<BulletSloMo>();
        // The children are created in the host's template scene, next to their root, and not in
        // the scene being played.
        var body = h.Scenes.Templates.CreateObject("Round", t);
        body.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Capsule; r.Color = new Color(0.85f, 0.65f, 0.3f); r.Size = new Vector3(0.035f, 0.035f, 0.11f); });
        var trail = h.Scenes.Templates.CreateObject("Trail", t);
        // The trail is 0.9 long, so centred at -0.5 it spans -0.95 to -0.05 and begins at the tail
        // of the round, whose half length is 0.055.
        trail.LocalPosition = new Vector3(0, 0, -0.5f);
        trail.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Unlit = true; r.NoFog = true; r.Color = new Color(1f, 0.9f, 0.65f, 0.45f); r.Size = new Vector3(0.012f, 0.012f, 0.9f); });
        return t;
    });

    /// <summary>
    /// Made anew for each scene, parked and disabled. Its depth of 5 sets it apart from the main
    /// camera's 0, and the clip distances match that camera's.
    /// </summary>
    private static Camera BulletCamera(Scene scene)
    {
        var o = scene.CreateObject("BulletCamera");
        o.Position = WeaponBehavior.BulletCameraPark;
        o.Rotation = MathX.FromEuler(WeaponBehavior.BulletCameraParkAngles);
        o.AddComponent<BulletFollowCamera>(f => { f.distance = 1.6f; f.height = 0.35f; f.rotationDamping = 6f; f.heightDamping = 4f; });
        return o.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.Near = 0.03f; c.Far = 600f; c.Depth = 5; c.Enabled = false; });
    }

    // ---- animations ----

    /// <summary>The weapon object's states: standing, going into the sprint pose and back (the sway does the moving).</summary>
    public static readonly AnimatorGraph WeaponObjectGraph = MakeWeaponObjectGraph();

    /// <summary>
    /// The states have a length but no pose. Nothing leads back to Idle: after the first sprint
    /// trigger the graph moves between the two sprint states.
    /// </summary>
    private static AnimatorGraph MakeWeaponObjectGraph()
    {
        var g = new AnimatorGraph();
        g.AddState("Idle", 0.3f);
        g.AddState("Sprinting", 0.3f);
        g.AddState("SprintingReverse", 0.3f);
        g.AddAnyTransition("Sprinting").OnTrigger("Sprinting");
        g.AddAnyTransition("SprintingReverse").OnTrigger("SprintingReverse");
        return g;
    }

    /// <summary>
    /// Shared by all hosts and kept for the life of the process; touch it only while holding its
    /// own lock.
    /// </summary>
    private static readonly Dictionary<string, AnimatorGraph> modelGraphs = new();

    /// <summary>The model's states: raise, fire, reload (whole or one shell), pull, swings and bash, each a short pose curve.</summary>
    public static AnimatorGraph ModelGraph(WeaponStats s)
    {
        // Numbers are written with the invariant culture so that a key reads the same under any
        // system language, for example "Gun/2.5/False/1.2".
        string key = s.Kind + "/" + s.Reload.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + (s.PerReload < s.Magazine) + "/" + s.Kick.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (modelGraphs)
        {
            // A cached graph is handed to several animators at once, so callers must treat it as
            // read-only. The lock is held through the whole build, which keeps two threads from
            // making the same graph twice.
            if (modelGraphs.TryGetValue(key, out var cached)) return cached;
            var g = new AnimatorGraph();
            // Bounds the visible kick only: a row with 0 still moves by 0.3 and one with 6 stops
            // at 4, while the weapon's own kickUp keeps the raw value.
            float kick = Math.Clamp(s.Kick, 0.3f, 4f);
            bool shells = s.PerReload < s.Magazine;
            // Pose curves take t as the fraction of the state from 0 to 1. One full sine turn
            // starts and ends at zero, so the loop has no jump.
            g.AddState("Idle", 2.4f, loop: true, (p, t) => p.Offset(p.Part(""), new Vector3(0, MathF.Sin(t * MathF.Tau) * 0.0015f, 0), new Vector3(MathF.Sin(t * MathF.Tau) * 0.3f, 0, 0)));
            g.AddState("Ready", 0.4f, pose: (p, t) =>
            {
                // Falls from 1 to 0, so the weapon rises from low and tilted to its rest pose.
                // Halfway, Ease gives 0.75 and u is 0.25, which leaves 10 of the 40 degrees.
                float u = 1 - Ease(t);
                p.Offset(p.Part(""), new Vector3(0.02f * u, -0.16f * u, -0.05f * u), new Vector3(40f * u, -10f * u, 15f * u));
            });
            // Lasts nine tenths of the time between shots, held within 0.06 and 0.14 seconds: a
            // rate of 0.1 gives 0.09, while a rate of 1 gives 0.14.
            g.AddState("Fire", MathF.Min(0.14f, MathF.Max(0.06f, s.Rate * 0.9f)), pose: (p, t) =>
            {
                // Kicks back in the first fifth and eases home over the rest. At t = 0.6 the
                // return is half through, so u is 1 - 0.75 = 0.25.
                float u = t < 0.2f ? t / 0.2f : 1 - Ease((t - 0.2f) / 0.8f);
                p.Offset(p.Part(""), new Vector3(0, 0.004f * kick * u, -0.018f * kick * u), new Vector3(-2.2f * kick * u, 0, 0));
            });
            g.AddState("Reload", s.Reload, pose: (p, t) =>
            {
                // down and rolled for the magazine (or a shell pushed in), and back up
                float u = MathF.Sin(MathF.PI * MathX.Clamp01(t * 1.1f));
                float dip = shells ? 0.45f : 1f;
                // A short upward bump as the magazine seats, highest at t = 0.625 and left out for
                // piecewise loading. The main dip is over by t = 1 / 1.1, about 0.91, so the
                // weapon rests for the last stretch.
                float jerk = !shells && t > 0.55f && t < 0.7f ? MathF.Sin((t - 0.55f) / 0.15f * MathF.PI) * 0.012f : 0;
                p.Offset(p.Part(""), new Vector3(-0.03f * u * dip, -0.07f * u * dip + jerk, -0.02f * u * dip), new Vector3(18f * u * dip, -8f * u * dip, 32f * u * dip));
            });
            g.AddState("Pull", 0.45f, pose: (p, t) => p.Offset(p.Part(""), new Vector3(0, 0.01f * Ease(t), -0.09f * Ease(t)), new Vector3(-4f * Ease(t), 0, 0)));
            // Repeats the exact end pose of Pull, where Ease(1) is 1; change both together or the
            // weapon jumps when the pull is complete.
            g.AddState("Held", 10f, loop: true, (p, _) => p.Offset(p.Part(""), new Vector3(0, 0.01f, -0.09f), new Vector3(-4f, 0, 0)));
            g.AddState("Melee", 0.3f, pose: (p, t) =>
            {
                float u = MathF.Sin(MathF.PI * t);
                p.Offset(p.Part(""), new Vector3(-0.06f * u, 0.02f * u, 0.12f * u), new Vector3(10f * u, -35f * u, -20f * u));
            });
            g.AddState("MeleeSwingLeft", 0.35f, pose: (p, t) => Swing(p, t, 1));
            g.AddState("MeleeSwingRight", 0.35f, pose: (p, t) => Swing(p, t, -1));
            g.AddState("Neutral", 0.2f);
            // These lines have no trigger and say what follows each state. Pull alone leads to
            // Held, which has no follow-up and is left only through one of the triggers below.
            g.AddTransition("Ready", "Idle");
            g.AddTransition("Fire", "Idle");
            g.AddTransition("Reload", "Idle").Blend(0.1f);
            g.AddTransition("Pull", "Held");
            g.AddTransition("Melee", "Idle");
            g.AddTransition("MeleeSwingLeft", "Idle");
            g.AddTransition("MeleeSwingRight", "Idle");
            g.AddTransition("Neutral", "Idle");
            // AllowSelf lets a trigger restart the state it is already in, so a shot fired before
            // the last kick has finished kicks again. Pull and Neutral go without it.
            g.AddAnyTransition("Ready").OnTrigger("Ready").AllowSelf();
            g.AddAnyTransition("Fire").OnTrigger("Fire").AllowSelf();
            g.AddAnyTransition("Reload").OnTrigger("Reload").AllowSelf().Blend(0.05f);
            g.AddAnyTransition("Pull").OnTrigger("Pull");
            g.AddAnyTransition("Melee").OnTrigger("Melee").AllowSelf();
            g.AddAnyTransition("MeleeSwingLeft").OnTrigger("MeleeSwingLeft").AllowSelf();
            g.AddAnyTransition("MeleeSwingRight").OnTrigger("MeleeSwingRight").AllowSelf();
            g.AddAnyTransition("Neutral").OnTrigger("Neutral").Blend(0.1f);
            g.DefaultState = g["Idle"];
            // Stored only once complete, so a failure while building leaves no half-made graph in
            // the cache.
            modelGraphs[key] = g;
            return g;
        }
    }

    /// <summary>
    /// A side of 1 sweeps from positive to negative and -1 mirrors it. The sweep is eased, so at t
    /// = 0.5 it has already passed the middle, with a at -0.5, while the forward reach out_ peaks
    /// there and is zero at both ends.
    /// </summary>
    private static void Swing(AnimatorPose p, float t, float side)
    {
        // from wound up on one side, across the view, to the other
        float a = MathX.Lerp(1, -1, Ease(t)) * side;
        float out_ = MathF.Sin(MathF.PI * t);
        p.Offset(p.Part(""), new Vector3(0.08f * a, 0.02f * out_, 0.08f * out_), new Vector3(15f * out_, 50f * a, 35f * a));
    }

    /// <summary>
    /// Fast start, slow finish: 0 gives 0, 0.5 gives 0.75 and 1 gives 1. Clamping first keeps a t
    /// beyond 1 from turning the curve back down.
    /// </summary>
    private static float Ease(float t)
    {
        t = MathX.Clamp01(t);
        return 1 - (1 - t) * (1 - t);
    }
}
