/*
 * Builds the objects that level groups copy into a scene: each builder asks the host for a named
 * template, hangs renderers, colliders and behaviour components on it, and wires those parts to
 * one another. For runs the builders once for a host and keeps the results in a Set, and the Set
 * turns a level table's name into a template through Placeable. Cash is made before the soldiers
 * because they hold a reference to it. Body parts, gun and flash are placed by local offsets that
 * depend on each other, so a change to one size usually means changing its neighbours.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// Templates of what level groups hold: soldiers made of primitives (each body part a hit location on
/// layer 13 tagged "Flesh"), explosive barrels, mines, breakable crates, and the dropped cash.
/// </summary>
public static class KitTemplates
{
    /// <summary>Layer of NPC body parts, of props, and of breakable props.</summary>
    public const int NpcLayer = KitLayers.Npc, PropLayer = KitLayers.Prop, BreakableLayer = KitLayers.Breakable;
    /// <summary>
    /// Set on a soldier's root as well as on the parts made by Part; props do not carry it.
    /// </summary>
    public const string FleshTag = "Flesh";

    /// <summary>The least damage one shot of a soldier and of a heavy does (a hit does up to twice it).</summary>
    public const float SoldierDamage = 3f, HeavyDamage = 4f;

    /// <summary>Damage multipliers of the hit locations.</summary>
    public const float HeadMultiplier = 4f, TorsoMultiplier = 1f, LimbMultiplier = 0.6f;
    /// <summary>Chance that a killing headshot plays out in bullet time.</summary>
    public const float HeadBulletTimeChance = 0.25f;

    private static readonly Color Skin = new(0.70f, 0.52f, 0.40f);
    private static readonly Color Wrap = new(0.16f, 0.15f, 0.14f);
    /// <summary>
    /// Tinted brighter where the lower legs use it: times 1.5 the red goes from 0.18 to 0.27.
    /// </summary>
    private static readonly Color Boots = new(0.18f, 0.15f, 0.12f);

    /// <summary>The templates of a host, made once per host on first use.</summary>
    public sealed class Set
    {
        /// <summary>
        /// Required, so a Set cannot be created with an object initializer that forgets one of
        /// them. Cash has no entry in Placeable: soldiers drop it, and a level table cannot place
        /// it by name.
        /// </summary>
        public required SceneObject Soldier, Heavy, Barrel, Mine, Crate, Cash, Turret;

        /// <summary>
        /// The lookup is exact, including case: "soldier" gives the soldier, while "Soldier" or
        /// "cash" throws a ContentException instead of returning null. A new placeable template
        /// needs a field here, a line in For and an entry in Placeable.
        /// </summary>
        public SceneObject ForTemplate(string name) =>
            Placeable.TryGetValue(name, out var pick) ? pick(this) : throw new ContentException($"no template '{name}'");
    }

    /// <summary>
    /// The template of each name a level table may place (<see cref="LevelTables.Placeable"/>, checked
    /// by the tests to match), so every name written can be placed.
    /// </summary>
    public static readonly OrderedDictionary<string, Func<Set, SceneObject>> Placeable = new()
    {
        ["soldier"] = s => s.Soldier,
        ["heavy"] = s => s.Heavy,
        ["barrel"] = s => s.Barrel,
        ["mine"] = s => s.Mine,
        ["crate"] = s => s.Crate,
        ["turret"] = s => s.Turret,
    };

    /// <summary>
    /// Keyed by the host object itself and holding it weakly, so a host that is no longer used can
    /// be collected together with its templates, and two hosts never share a Set.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, Set> sets = new();

    /// <summary>
    /// The callback runs when the host has no Set yet; later calls return the stored one. The table
    /// may run the callback more than once if threads race on the same new host, though one result
    /// is kept.
    /// </summary>
    public static Set For(GameHost host) => sets.GetValue(host, h =>
    {
        // Made first, so that both kinds of soldier and the Set itself refer to the same cash
        // template.
        var cash = Cash(h);
        return new Set
        {
            Soldier = Soldier(h, heavy: false, cash), Heavy = Soldier(h, heavy: true, cash),
            Barrel = Barrel(h), Mine = Mine(h), Crate = Crate(h), Cash = cash, Turret = Turret(h),
        };
    });

    /// <summary>A soldier: body parts as children; [2] is the health bar whose first child is its image.</summary>
    public static SceneObject Soldier(GameHost host, bool heavy, SceneObject? cash)
    {
        // The heavy flag picks colours, health, helmet, rifle model and fire settings; the
        // skeleton and hit boxes below are the same for both kinds.
        var shirt = heavy ? new Color(0.24f, 0.25f, 0.22f) : new Color(0.56f, 0.48f, 0.33f);
        var trousers = heavy ? new Color(0.20f, 0.20f, 0.18f) : new Color(0.38f, 0.36f, 0.26f);
        var vest = heavy ? new Color(0.10f, 0.10f, 0.10f) : new Color(0.30f, 0.31f, 0.22f);

        var root = host.CreateTemplate(heavy ? "Heavy" : "Soldier");
        root.Tag = FleshTag;
        root.Layer = NpcLayer;
        var scene = root.Scene;
        var brain = root.AddComponent<NpcBrain>();
        var receiver = root.AddComponent<NpcDamageReceiver>();
        // Must be set before the health bar is built, which reads it for its width.
        receiver.hitPoints = heavy ? 200f : 100f;
        // May be null, as the parameter allows; it is handed on unchanged.
        receiver.cashTemplate = cash;

        // Makes one limb or block: the object sits at its joint, and offset moves the box away
        // from it, so turning the object swings the limb about the joint. The same size and offset
        // go to renderer and collider, which keeps what is drawn and what is hit equal. For the
        // upper leg, a joint at 1.0 with height 0.5 and offset -0.25 fills heights 0.5 to 1.0.
        SceneObject Part(string name, SceneObject parent, Vector3 at, Vector3 size, Vector3 offset, Color color, float multiplier, bool head = false)
        {
            var o = scene.CreateObject(name, parent);
            o.Tag = FleshTag;
            o.Layer = NpcLayer;
            o.LocalPosition = at;
            o.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Color = color; r.Size = size; r.Offset = offset; });
            // a living soldier is hit through his hit locations' boxes, not the physics world: walking
            // soldiers would move hundreds of colliders every frame; the collider joins when he falls
            o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = offset; c.Enabled = false; });
            // The headshot sound and the bullet-time chance are set for the head alone; other
            // parts keep the component's defaults.
            o.AddComponent<HitLocation>(h => { h.damageMultiplier = multiplier; h.isHead = head; if (head) { h.headshotSound = GameSounds.HeadshotDing(); h.bulletTimeChance = HeadBulletTimeChance; } });
            return o;
        }

        // Torso and head are stacked by numbers, not by parenting: the torso fills 1.0 to 1.62 and
        // the head starts at 1.62. Both hang from the root, so moving the torso does not carry the
        // head along.
        var torso = Part("Torso", root, new Vector3(0, 1.0f, 0), new Vector3(0.44f, 0.62f, 0.26f), new Vector3(0, 0.31f, 0), shirt, TorsoMultiplier);
        var head = Part("Head", root, new Vector3(0, 1.62f, 0), new Vector3(0.24f, 0.27f, 0.25f), new Vector3(0, 0.135f, 0), Wrap, HeadMultiplier, head: true);
        // face showing through the wrap, eyes slot
        var face = scene.CreateObject("Face", head);
        // Centred on the head's front surface at z 0.125 and 0.02 deep, so it stands out by 0.01
        // and is not hidden inside the wrap.
        face.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Color = Skin; r.Size = new Vector3(0.18f, 0.07f, 0.02f); r.Offset = new Vector3(0, 0.16f, 0.125f); });

        // Has to stay the root's third child, after torso and head, to keep the index promised in
        // the summary. Face does not count, being a child of the head. Create any new root part
        // after this one.
        var bar = scene.CreateObject("HealthBar", root);
        bar.LocalPosition = new Vector3(0, 2.1f, 0);
        // Width follows health, so a heavy with 200 points gets a bar twice as long as a soldier
        // with 100.
        bar.LocalScale = new Vector3(receiver.hitPoints / NpcDamageReceiver.HealthBarFull, 1, 1);
        var fill = scene.CreateObject("Fill", bar);
        fill.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Unlit = true; r.Color = new Color(0.85f, 0.12f, 0.1f); r.Size = new Vector3(0.9f, 0.07f, 0.02f); });
        bar.AddComponent<FaceCamera>();
        receiver.healthBar = bar;
        receiver.healthImage = fill;

        // vest and belt over the torso
        var vestO = scene.CreateObject("Vest", torso);
        // A little wider and deeper than the torso (0.46 by 0.30 against 0.44 by 0.26), so it
        // shows on all four sides instead of lying in the same plane.
        vestO.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Color = vest; r.Size = new Vector3(0.46f, 0.36f, 0.3f); r.Offset = new Vector3(0, 0.38f, 0); });
        if (heavy)
        {
            // Only drawn: it has no collider or hit location, so it adds no hit box of its own
            // over the head's.
            var helmet = scene.CreateObject("Helmet", head);
            helmet.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Color = new Color(0.16f, 0.18f, 0.14f); r.Size = new Vector3(0.29f, 0.1f, 0.3f); r.Offset = new Vector3(0, 0.29f, 0); });
        }

        var legL = Part("UpperLegL", root, new Vector3(-0.11f, 1.0f, 0), new Vector3(0.17f, 0.5f, 0.19f), new Vector3(0, -0.25f, 0), trousers, LimbMultiplier);
        var legR = Part("UpperLegR", root, new Vector3(0.11f, 1.0f, 0), new Vector3(0.17f, 0.5f, 0.19f), new Vector3(0, -0.25f, 0), trousers, LimbMultiplier);
        // Hung from the lower end of the upper leg: the knee is at 1.0 - 0.5 = 0.5 and the shin
        // reaches down to 0, the ground level of the template.
        var shinL = Part("LowerLegL", legL, new Vector3(0, -0.5f, 0), new Vector3(0.15f, 0.5f, 0.17f), new Vector3(0, -0.25f, 0), Boots * 1.5f, LimbMultiplier);
        var shinR = Part("LowerLegR", legR, new Vector3(0, -0.5f, 0), new Vector3(0.15f, 0.5f, 0.17f), new Vector3(0, -0.25f, 0), Boots * 1.5f, LimbMultiplier);
        var armL = Part("UpperArmL", root, new Vector3(-0.29f, 1.55f, 0), new Vector3(0.13f, 0.34f, 0.14f), new Vector3(0, -0.17f, 0), shirt * 0.95f, LimbMultiplier);
        var armR = Part("UpperArmR", root, new Vector3(0.29f, 1.55f, 0), new Vector3(0.13f, 0.34f, 0.14f), new Vector3(0, -0.17f, 0), shirt * 0.95f, LimbMultiplier);
        // The forearms are children of the upper arms, so their own turns below come on top of
        // these.
        armL.LocalEulerAngles = new Vector3(-50, 20, 0);
        armR.LocalEulerAngles = new Vector3(-35, -10, 0);
        var foreL = Part("LowerArmL", armL, new Vector3(0, -0.34f, 0), new Vector3(0.11f, 0.3f, 0.12f), new Vector3(0, -0.15f, 0), Skin, LimbMultiplier);
        var foreR = Part("LowerArmR", armR, new Vector3(0, -0.34f, 0), new Vector3(0.11f, 0.3f, 0.12f), new Vector3(0, -0.15f, 0), Skin, LimbMultiplier);
        foreL.LocalEulerAngles = new Vector3(-40, 0, 0);
        foreR.LocalEulerAngles = new Vector3(-60, 0, 0);

        // the rifle, held at the chest
        var gun = WeaponModels.Create(scene, heavy ? WeaponModel.M16 : WeaponModel.Ak47, torso, "Rifle");
        // The rifle hangs from the torso, not from a hand. The arm angles above only make the
        // hands meet it, so moving the gun or changing the arm pose means adjusting the other.
        gun.LocalPosition = new Vector3(0.12f, 0.38f, 0.3f);
        gun.LocalScale = new Vector3(1.1f);

        // Lists the ten objects made by Part. Vest, helmet, face and rifle are left out, since
        // they follow the part they hang from. A new body part must be added here to reach the
        // receiver.
        receiver.ragdollParts.AddRange([torso, head, legL, legR, shinL, shinR, armL, armR, foreL, foreR]);
        root.AddComponent<SoldierPose>();

        // his gun: a flash at the muzzle, a voice of its own, bursts at whoever he fights
        var flash = scene.CreateObject("Flash", gun.FindChild("Muzzle")!);
        flash.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Unlit = true; r.NoFog = true; r.Color = new Color(1f, 0.78f, 0.3f); r.Size = new Vector3(0.12f, 0.12f, 0.22f); r.Offset = new Vector3(0, 0, 0.08f); });
        var glow = scene.CreateObject("Glow", flash);
        glow.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Intensity = 1.6f; l.Range = 6f; });
        // Starts switched off, so a copied soldier does not appear with his gun already flashing.
        // The light hangs under the flash, so the one object given to NPCAttack holds both.
        flash.SetActive(false);
        root.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.Volume = 0.9f; a.MaxDistance = 120f; });
        // A heavy is more dangerous on each count: 4 burst shots against 3, a fire rate value of
        // 0.09 against 0.11, and at least 4 damage a hit against 3.
        root.AddComponent<NPCAttack>(a =>
        {
            a.muzzleFlash = flash;
            a.firesnd = GameSounds.Gunshot(GunSound.Rifle);
            a.damage = heavy ? HeavyDamage : SoldierDamage;
            a.inaccuracy = heavy ? 0.8f : 1f;
            a.burstPause = 1.6f;
            a.burstPauseRandom = 1.2f;
            a.burstShots = heavy ? 4 : 3;
            a.randomShots = 3;
            a.fireRate = heavy ? 0.09f : 0.11f;
        });
        _ = brain;
        return root;
    }

    /// <summary>
    /// A gun emplacement: a sandbagged base and a head that turns, with twin barrels whose muzzles cast the
    /// turret's ray. Its target is the player, set by the scene that places it.
    /// </summary>
    public static SceneObject Turret(GameHost host)
    {
        var root = host.CreateTemplate("Turret");
        root.Layer = PropLayer;
        var scene = root.Scene;
        var olive = new Color(0.30f, 0.33f, 0.24f);
        var steel = new Color(0.22f, 0.23f, 0.24f);
        root.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Custom;
            // The base ends at height 0.55, where the post starts and rises to 1.0; the head,
            // centred at 1.2 and 0.42 high, begins at 0.99, so no gap shows.
            r.Mesh = new MeshBuilder()
                .Column(Vector3.Zero, 0.9f, 0.55f, new Color(0.62f, 0.56f, 0.40f), 10)
                .Column(new Vector3(0, 0.55f, 0), 0.16f, 0.45f, steel, 8)
                .ToMesh();
        });
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.7f, 0.6f, 1.7f); c.Center = new Vector3(0, 0.3f, 0); });
        // Shares the head's position but is a separate object beside it, so either can turn
        // without the other.
        var aim = scene.CreateObject("Aim", root);
        aim.LocalPosition = new Vector3(0, 1.2f, 0);
        var head = scene.CreateObject("Head", root);
        head.LocalPosition = new Vector3(0, 1.2f, 0);
        head.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Custom;
            r.Mesh = new MeshBuilder()
                .Box(new Vector3(0, 0, -0.05f), new Vector3(0.7f, 0.42f, 0.8f), olive)
                .Box(new Vector3(0, 0.3f, -0.2f), new Vector3(0.9f, 0.5f, 0.06f), olive * 0.85f)
                .Box(new Vector3(-0.14f, 0, 0.75f), new Vector3(0.08f, 0.08f, 0.9f), steel)
                .Box(new Vector3(0.14f, 0, 0.75f), new Vector3(0.08f, 0.08f, 0.9f), steel)
                .ToMesh();
        });
        // Covers the head block only; the shield and barrels are drawn without a collider.
        head.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.7f, 0.42f, 0.8f); c.Center = new Vector3(0, 0, -0.05f); });
        var turret = root.AddComponent<Combat.Turret>(t => { t.aim = aim; t.head = head; t.fireSound = GameSounds.Gunshot(GunSound.Rifle); });
        // The same sideways offsets as the two barrel boxes above. Each barrel ends at 0.75 + 0.45
        // = 1.2, and its muzzle sits at 1.25, just past the end and well clear of the head's
        // collider, which stops at 0.35. Being children of the head, the muzzles turn with it.
        foreach (var x in new[] { -0.14f, 0.14f })
        {
            var m = scene.CreateObject("Muzzle", head);
            m.LocalPosition = new Vector3(x, 0, 1.25f);
            turret.muzzlePos.Add(m);
        }
        var flash = scene.CreateObject("Flash", head);
        // One flash serves both barrels: centred between them and 0.5 wide, it reaches 0.25 to
        // each side, past the muzzles at 0.14.
        flash.LocalPosition = new Vector3(0, 0, 1.3f);
        flash.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Unlit = true; r.NoFog = true; r.Color = new Color(1f, 0.8f, 0.35f); r.Size = new Vector3(0.5f, 0.3f, 0.4f); });
        flash.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Intensity = 2f; l.Range = 7f; });
        turret.muzzleFlash = flash;
        root.AddComponent<AudioSource>(a => { a.SpatialBlend = 1f; a.Volume = 0.9f; a.MaxDistance = 120f; });
        return root;
    }

    /// <summary>A red fuel barrel that explodes.</summary>
    public static SceneObject Barrel(GameHost host)
    {
        var root = host.CreateTemplate("Barrel");
        root.Layer = PropLayer;
        root.AddComponent<ExplosiveObject>();
        // As wide as the two hoops (radius 0.31, so 0.62) and as high as the barrel, with its
        // bottom at the origin so that the template stands on the point where it is placed.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.62f, 0.9f, 0.62f); c.Center = new Vector3(0, 0.45f, 0); });
        var body = root.Scene.CreateObject("Body", root);
        body.Layer = PropLayer;
        // The hoops are 0.01 wider in radius than the body and the yellow label lies just outside
        // its surface, so neither is swallowed by the red.
        var mesh = new MeshBuilder()
            .Column(Vector3.Zero, 0.3f, 0.9f, new Color(0.72f, 0.12f, 0.08f), 12)
            .Column(new Vector3(0, 0.2f, 0), 0.31f, 0.05f, new Color(0.3f, 0.3f, 0.3f), 12)
            .Column(new Vector3(0, 0.65f, 0), 0.31f, 0.05f, new Color(0.3f, 0.3f, 0.3f), 12)
            .Box(new Vector3(0, 0.45f, -0.305f), new Vector3(0.18f, 0.18f, 0.01f), new Color(0.95f, 0.8f, 0.1f))
            .ToMesh();
        body.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = mesh; });
        return root;
    }

    /// <summary>A buried mine with a blinking light.</summary>
    public static SceneObject Mine(GameHost host)
    {
        var root = host.CreateTemplate("Mine");
        root.Layer = PropLayer;
        root.AddComponent<ExplosiveMine>();
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.45f, 0.1f, 0.45f); c.Center = new Vector3(0, 0.05f, 0); });
        // The body is 0.08 high and the light on top reaches 0.11, slightly above the collider's
        // 0.1.
        var mesh = new MeshBuilder()
            .Column(Vector3.Zero, 0.22f, 0.08f, new Color(0.28f, 0.3f, 0.22f), 10)
            .Column(new Vector3(0, 0.08f, 0), 0.05f, 0.03f, new Color(0.9f, 0.1f, 0.05f), 6)
            .ToMesh();
        root.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = mesh; });
        return root;
    }

    /// <summary>A wooden crate that breaks into planks.</summary>
    public static SceneObject Crate(GameHost host)
    {
        var root = host.CreateTemplate("Crate");
        root.Layer = BreakableLayer;
        var brk = root.AddComponent<BreakableObject>();
        // The collider sits on the root, not on the intact model, so hiding that model does not by
        // itself remove it.
        root.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.Center = new Vector3(0, 0.5f, 0); });
        var wood = new Color(0.6f, 0.43f, 0.23f);
        var intact = root.Scene.CreateObject("Intact", root);
        intact.Layer = BreakableLayer;
        intact.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Custom;
            r.Mesh = new MeshBuilder().Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), wood)
                .Box(new Vector3(0, 0.5f, -0.505f), new Vector3(1, 0.14f, 0.02f), wood * 0.6f)
                .Box(new Vector3(0, 0.5f, 0.505f), new Vector3(1, 0.14f, 0.02f), wood * 0.6f).ToMesh();
        });
        var pieces = root.Scene.CreateObject("Pieces", root);
        var pm = new MeshBuilder();
        // Lays six planks in a fixed pattern: x steps by 0.25, z cycles through three rows, and
        // each is lighter and turned 0.9 radians further than the last. For i = 4 that gives x
        // 0.4, the middle row, a tint of 0.96 and a turn of 3.6. All go into one mesh, so they are
        // drawn and moved as one object.
        for (int i = 0; i < 6; i++)
            pm.Box(new Vector3(-0.6f + i * 0.25f, 0.05f, (i % 3 - 1) * 0.35f), new Vector3(0.9f, 0.06f, 0.16f), wood * (0.8f + 0.04f * i), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.9f));
        pieces.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = pm.ToMesh(); });
        // Hidden until the crate breaks; BreakableObject gets both the whole and the broken model.
        pieces.SetActive(false);
        brk.intact = intact;
        brk.pieces = pieces;
        return root;
    }

    /// <summary>A bundle of banknotes dropped by a dead soldier.</summary>
    public static SceneObject Cash(GameHost host)
    {
        var root = host.CreateTemplate("Cash");
        // The paper band is 0.005 thicker and deeper than the notes, just enough to show around
        // them. There is no collider here, so the bundle blocks nothing.
        var mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.06f, 0), new Vector3(0.36f, 0.12f, 0.18f), new Color(0.35f, 0.6f, 0.3f))
            .Box(new Vector3(0, 0.06f, 0), new Vector3(0.08f, 0.125f, 0.185f), new Color(0.9f, 0.85f, 0.6f))
            .ToMesh();
        root.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = mesh; });
        root.AddComponent<Spin>();
        return root;
    }
}
