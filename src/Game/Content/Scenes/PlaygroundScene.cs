using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// The playground: the selected mode's map with its sky and fog, every level's spawn marker and enemy
/// group, the level-0..9 barrier, and the player at the chosen level's spawn marker with that level's
/// soldiers, barrels, mines and crates in place. It stands in for the mission scene until the mission
/// flow exists: the same maps, markers and groups the level manager will use.
/// </summary>
public static class PlaygroundScene
{
    public const string Name = "Playground";

    /// <summary>Names of the spawn-marker and enemy-group lists per mode, as the level manager calls them.</summary>
    public static string MarkersOf(int mode) => mode switch { 1 => "PlayerposMode2", 2 => "PlayerposMode3", _ => "PlayerposMode5" };
    public static string GroupsOf(int mode) => mode switch { 1 => "ActiveLevels2", 2 => "ActiveLevels5", _ => "ActiveLevels3" };

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, SceneObject[]> environments = new();

    /// <summary>The environment templates of a host in the level manager's order ([0] mode 1, [1] mode 3, [2] mode 2).</summary>
    public static SceneObject[] Environments(GameHost host) =>
        environments.GetValue(host, h => Maps.EnvironmentOrder.Select(m => EnvironmentBuilder.CreateTemplate(h, m)).ToArray());

    /// <summary>The modes whose key is 1, in set-up order; mode 1 when none is.</summary>
    public static List<int> ActiveModes(StoredSettings? settings)
    {
        var modes = new List<int>();
        if (settings != null)
            for (int m = 1; m <= 3; m++) if (settings.GetInt(Keys.ModeKey(m)) == 1) modes.Add(m);
        if (modes.Count == 0) modes.Add(1);
        return modes;
    }

    /// <summary>Builds the playground for the stored mode keys and <see cref="GlobalScripts.CurrLevelIndex"/>.</summary>
    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var modes = ActiveModes(host.Settings);
        // the tables are checked before anything is built, so a bad one stops the load with its message
        foreach (var m in modes) LevelTables.ForMode(m);
        int level = GlobalScripts.Of(host).CurrLevelIndex;
        var templates = Environments(host);
        var kit = KitTemplates.For(host);

        MapGround? ground = null;
        LevelLayout? spawnLevel = null;
        MapDefinition? spawnMap = null;
        foreach (var mode in modes)
        {
            var map = Maps.ForMode(mode);
            var env = host.Instantiate(templates[Array.IndexOf(Maps.EnvironmentOrder, map)], map.Origin, Quaternion.Identity);
            EnvironmentBuilder.ApplySkyAndFog(scene.Render, map);
            ground = env.GetComponent<MapGround>();
            var levels = LevelTables.ForMode(mode);
            CreateMarkers(scene, mode, map, levels);
            var groups = CreateGroups(scene, mode, map, levels, kit, ground!);
            int index = Math.Clamp(level, 0, levels.Count - 1);
            groups.GetChild(index).SetActive(true);
            spawnLevel = levels[index];
            spawnMap = map;
        }
        CreateWall(scene, level);

        var spawn = spawnLevel!.Spawn;
        var at = spawnMap!.Origin + new Vector3(spawn.X, spawnMap.HeightAt(spawn.X, spawn.Z) + 0.05f, spawn.Z);
        var player = PlayerRig.Create(scene, at, spawn.Yaw, mission: true, ground, MissionTables.PlayerHitPoints(modes[^1], level));
        HudBuilder.Create(scene, player.GetComponent<PlayerVitals>()!);
        EnemySetUp.Arm(scene, player, $"mode {modes[^1]} level {Math.Clamp(level, 0, LevelTables.ForMode(modes[^1]).Count - 1) + 1}", spawnLevel.Problems);

        var menu = scene.CreateObject("MainMunu");
        menu.AddComponent<MainMunu>();
    }

    private static void CreateMarkers(Scene scene, int mode, MapDefinition map, IReadOnlyList<LevelLayout> levels)
    {
        var list = scene.CreateObject(MarkersOf(mode));
        foreach (var l in levels)
        {
            var m = scene.CreateObject($"{MarkersOf(mode)} {l.Index}", list);
            m.Position = map.Origin + new Vector3(l.Spawn.X, map.HeightAt(l.Spawn.X, l.Spawn.Z), l.Spawn.Z);
            m.Rotation = MathX.FromEuler(0, l.Spawn.Yaw, 0);
        }
    }

    private static SceneObject CreateGroups(Scene scene, int mode, MapDefinition map, IReadOnlyList<LevelLayout> levels, KitTemplates.Set kit, MapGround ground)
    {
        var list = scene.CreateObject(GroupsOf(mode));
        foreach (var l in levels)
        {
            var g = scene.CreateObject($"{GroupsOf(mode)} {l.Index}", list);
            g.SetActive(false);
            foreach (var e in l.Group)
            {
                var at = map.Origin + new Vector3(e.X, map.HeightAt(e.X, e.Z) + e.Height, e.Z);
                var o = scene.Host.Instantiate(kit.ForTemplate(e.Template), at, MathX.FromEuler(0, e.Yaw, 0), g);
                o.Name = $"{e.Template} {e.Name}";
                var brain = o.GetComponent<NpcBrain>();
                if (brain != null)
                {
                    brain.ground = ground;
                    if (e.Route != null) brain.route = ground.RouteOf(map, e.Route);
                    else brain.standWatch = true;
                }
                if (o.GetComponent<FallingFruit>() is { } fruit) fruit.ground = ground;
            }
        }
        return list;
    }

    /// <summary>The barrier across the mode-1 gateway; it exists only for level indices below 10.</summary>
    public static SceneObject CreateWall(Scene scene, int level)
    {
        var map = Maps.DesertBase;
        var wall = scene.CreateObject("wall");
        wall.Position = map.Origin + new Vector3(0, map.HeightAt(0, 0) - 0.1f, 0);
        wall.AddComponent<BoxCollider>(c => { c.Size = new Vector3(12.5f, 4f, 1.4f); c.Center = new Vector3(0, 2f, 0); });
        var mesh = new MeshBuilder()
            .Box(new Vector3(0, 2f, 0), new Vector3(12.5f, 4f, 1.4f), new Color(0.6f, 0.58f, 0.52f))
            .Box(new Vector3(0, 2f, -0.72f), new Vector3(12f, 0.5f, 0.04f), new Color(0.85f, 0.65f, 0.1f))
            .Box(new Vector3(0, 0.9f, -0.72f), new Vector3(12f, 0.5f, 0.04f), new Color(0.12f, 0.12f, 0.12f))
            .ToMesh();
        wall.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = mesh; });
        if (level >= 10) wall.SetActive(false);
        return wall;
    }
}
