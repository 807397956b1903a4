using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Game.Combat;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// Builds the player rig: the player object (movement, vitals, input mapper) with the main camera
/// (camera rig, look), the weapon object (inventory, sights, pivot, impact effects) and a weapon in
/// every inventory slot the shop can hand over, plus the scene's object pool with the effect templates.
/// </summary>
public static class PlayerRig
{
    /// <summary>Layer of the player's body.</summary>
    public const int PlayerLayer = KitLayers.Player;

    /// <summary>Scale of the held weapon models, so a rifle fills the lower right of the view and no more.</summary>
    public const float FirstPersonScale = 0.5f;

    /// <summary>The hit points of a rig outside a level.</summary>
    public const float DefaultHitPoints = 200;
    /// <summary>The M1911's slot: always owned, and the weapon a mission starts with when the shop chose none.</summary>
    public const int PistolSlot = 2;

    /// <summary>Ownership key, the slot it marks owned and the switch button it shows, for the mission loadout.</summary>
    public static readonly (string key, int slot, int button)[] ShopLoadout =
    [
        (Keys.PistolM1911, 2, 1), (Keys.M4, 4, 5), (Keys.Snipper, 7, 3), (Keys.AK47, 5, 2), (Keys.ShotGun, 3, 4),
    ];

    /// <summary>
    /// Creates the rig at <paramref name="position"/> facing <paramref name="yaw"/> with
    /// <paramref name="hitPoints"/> (a level's, from its table). In a mission the inventory applies the shop loadout.
    /// </summary>
    public static SceneObject Create(Scene scene, Vector3 position, float yaw, bool mission, IGroundHeight? ground, float hitPoints = DefaultHitPoints)
    {
        CreatePool(scene);
        var run = GlobalScripts.Of(scene.Host);
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = PlayerLayer;
        player.Position = position;
        player.AddComponent<InputMapper>();
        player.AddComponent<AudioSource>(a => { a.SpatialBlend = 0; a.Volume = 0.5f; });
        player.AddComponent<CharacterMover>(c =>
        {
            c.Radius = 0.4f;
            c.Height = PlayerMovement.StandCapsule;
            c.Center = new Vector3(0, PlayerMovement.StandCapsule / 2, 0);
            c.StepOffset = 0.45f;
            c.SlopeLimit = 50f;
        });
        var movement = player.AddComponent<PlayerMovement>(m => m.ground = ground);
        var vitals = player.AddComponent<PlayerVitals>(v =>
        {
            v.hitPoints = v.maximumHitPoints = hitPoints;
        });
        vitals.HitPointsChanged += hp => run.remaingHealth = hp;

        var cam = scene.CreateObject("MainCamera", player);
        cam.LocalPosition = new Vector3(0, movement.standingCamHeight, 0);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 65f; c.Near = 0.03f; c.Far = 600f; c.Depth = 0; });
        cam.AddComponent<CamAndWeapAnims>();
        cam.AddComponent<AudioListener>();
        var look = cam.AddComponent<CameraLookController>(l => l.rotationX = yaw);
        cam.LocalRotation = MathX.FromEuler(0, 0, 0);

        var weapons = scene.CreateObject("Weapons", cam);
        var rig = cam.AddComponent<CameraRig>(r => { r.playerObj = player; r.weaponObj = weapons; });
        var inventory = weapons.AddComponent<WeaponInventory>(i =>
        {
            i.applyShopLoadout = mission;
            i.shopLoadout = ShopLoadout;
            i.chosenWeapon = () => run.weaponIndex;
            i.firstWeapon = mission ? PistolSlot : 5;
            i.grenadePoolIndex = 6;
        });
        weapons.AddComponent<AimDownSights>();
        weapons.AddComponent<WeaponPivot>();
        weapons.AddComponent<ImpactEffects>(e => { e.dustSlot = 1; e.bloodSlot = 2; e.markSlot = 3; e.tracerSlot = 4; });
        var pivot = scene.CreateObject("Pivot", weapons);
        pivot.AddComponent<WeaponSway>();

        // HUD data objects the weapons write and the HUD reads
        var hud = scene.CreateObject("FPS_UICanvas");
        var ammo = scene.CreateObject("AmmoText", hud);
        ammo.AddComponent<AmmoDisplay>();
        var shadow = scene.CreateObject("AmmoTextShadow", hud);
        shadow.AddComponent<AmmoDisplay>();
        vitals.hudCanvasObj = hud;
        vitals.ammoUiObj = ammo;
        vitals.ammoUiObjShadow = shadow;
        PlayerWeapons.Build(scene, pivot, inventory, ground, mission);
        cam.AddComponent<TargetLock>();
        _ = look; _ = rig;
        return player;
    }

    /// <summary>The object pool with the shot effects: dust puffs (1), blood puffs (2), bullet marks (3), tracers (4).</summary>
    public static ObjectPool CreatePool(Scene scene)
    {
        var poolObj = scene.CreateObject("ObjectPool");
        var pool = poolObj.AddComponent<ObjectPool>();
        // the templates are made once per host: a mission restarted or moved on to the next level
        // copies the same ones instead of adding seven more to the host's templates each time
        var t = poolTemplates.GetValue(scene.Host, PoolTemplates);
        int[] sizes = [16, 16, 48, 24, 20, 4, 8];
        for (int i = 0; i < t.Length; i++) pool.AddSlot(t[i], sizes[i]);
        return pool;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, SceneObject[]> poolTemplates = new();

    /// <summary>The pool's templates in slot order: dust, blood, bullet mark, tracer, shell, grenade, arrow.</summary>
    private static SceneObject[] PoolTemplates(GameHost host)
    {
        var dust = Puff(host, "Dust", new Color(0.78f, 0.7f, 0.55f, 0.9f));
        var blood = Puff(host, "Blood", new Color(0.6f, 0.05f, 0.04f, 0.95f));
        var mark = host.CreateTemplate("BulletMark");
        mark.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Color = new Color(0.08f, 0.07f, 0.06f); r.Size = new Vector3(0.09f, 0.09f, 0.01f); });
        mark.AddComponent<PooledLifetime>(l => l.lifetime = 20f);
        var tracer = host.CreateTemplate("Tracer");
        tracer.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Unlit = true; r.Color = new Color(1f, 0.9f, 0.55f); r.Size = new Vector3(0.025f, 0.025f, 4f); });
        tracer.AddComponent<TracerStreak>();
        var shell = host.CreateTemplate("Shell");
        shell.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Color = new Color(0.85f, 0.65f, 0.25f); r.Size = new Vector3(0.012f, 0.035f, 0.012f); });
        shell.AddComponent<ShellCasing>();
        var grenade = host.CreateTemplate("Grenade");
        // a frag grenade as the hand held it, not a dot: the body, its ring, the spoon and the pin
        grenade.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = HandWeaponModels.Mesh("thrown-grenade"); r.Offset = new Vector3(0, -0.05f, -0.05f); r.Size = new Vector3(1.4f); });
        grenade.AddComponent<GrenadeProjectile>();
        var arrow = host.CreateTemplate("Arrow");
        arrow.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Color = new Color(0.45f, 0.32f, 0.18f); r.Size = new Vector3(0.015f, 0.015f, 0.7f); });
        arrow.AddComponent<ArrowProjectile>();
        return [dust, blood, mark, tracer, shell, grenade, arrow];
    }

    private static SceneObject Puff(GameHost host, string name, Color color)
    {
        var t = host.CreateTemplate(name);
        t.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Color = color; r.Size = new Vector3(0.25f); });
        t.AddComponent<PuffGrow>();
        t.AddComponent<PooledLifetime>(l => l.lifetime = 0.45f);
        return t;
    }
}
