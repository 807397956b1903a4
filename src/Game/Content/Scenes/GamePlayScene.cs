using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Game.Combat;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// The gameplay scene: one mission of the selected mode and level. The scene holds every map the
/// selected modes need as templates, the spawn markers and enemy groups of the level manager's
/// lists, the barrier of the early levels, the player rig, the mission's interface, and the mission
/// controllers; the level manager then turns it into the mission before anything else starts.
/// </summary>
public static class GamePlayScene
{
    /// <summary>Height of the fall catch under a map: a player below it has fallen out of the world.</summary>
    public const float FallDepth = 25f;

    /// <summary>The mode keys that are 1; when none is, mode 1 is selected (a mission always has a mode).</summary>
    public static List<int> SelectModes(StoredSettings? settings)
    {
        var modes = new List<int>();
        if (settings == null) return [1];
        for (int m = 1; m <= 3; m++) if (settings.GetInt(Keys.ModeKey(m)) == 1) modes.Add(m);
        if (modes.Count > 0) return modes;
        settings.SetInt(Keys.Mode1, 1);
        return [1];
    }

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        GameSounds.PrepareForMission();
        var modes = SelectModes(host.Settings);
        // every table is checked before anything is built, so a bad one stops the load with its message
        foreach (var m in modes) MissionTables.ForMode(m);
        int levelCount = modes.Min(State.Progress.LevelCount);
        // a level index the modes do not have (a hand-edited start, a wrap into a shorter mode) plays their last level
        var run = GlobalScripts.Of(host);
        run.CurrLevelIndex = Math.Clamp(run.CurrLevelIndex, 0, levelCount - 1);
        int level = run.CurrLevelIndex;
        int lastMode = modes[^1];
        var mission = MissionTables.ForMode(lastMode)[level];
        var map = Maps.ForMode(lastMode);

        scene.Render.Fog = true;
        var templates = PlaygroundScene.Environments(host);
        var set = MissionTemplates.For(host);

        var levelManager = scene.CreateObject("LevelManger").AddPart<LevelManger>();
        levelManager.Enviroments = templates;
        levelManager.skyBox = Maps.EnvironmentOrder.Select(m => m.Sky).ToArray();
        var lists = new Dictionary<int, (SceneObject?[] markers, SceneObject?[] groups)>();
        foreach (var mode in modes)
        {
            var levels = LevelTables.ForMode(mode);
            var markers = Markers(scene, mode, Maps.ForMode(mode), levels);
            var groups = Groups(scene, mode, levels, level, set);
            lists[mode] = (markers, groups);
        }
        (SceneObject?[], SceneObject?[]) For(int mode) => lists.TryGetValue(mode, out var l) ? l : ([], []);
        (levelManager.PlayerposMode2, levelManager.ActiveLevels2) = For(1);
        (levelManager.PlayerposMode3, levelManager.ActiveLevels5) = For(2);
        (levelManager.PlayerposMode5, levelManager.ActiveLevels3) = For(3);
        levelManager.wall = PlaygroundScene.CreateWall(scene, level);

        var spawn = LevelTables.ForMode(lastMode)[level].Spawn;
        var ground = new MapHeights(map);
        var start = map.Origin + new Vector3(spawn.X, map.HeightAt(spawn.X, spawn.Z) + 0.05f, spawn.Z);
        var player = PlayerRig.Create(scene, start, spawn.Yaw, mission: true, ground, mission.HitPoints);
        levelManager.fpsPlayer = player;
        foreach (var g in player.GetComponentsInChildren<KitDefaultGun>(includeInactive: true)) g.ground = ground;
        FallSensor(scene, player);
        var vitals = player.GetComponent<PlayerVitals>()!;
        var hud = HudBuilder.Create(scene, vitals);
        EnemySetUp.Arm(scene, player, $"mode {lastMode} level {level + 1}", LevelTables.ForMode(lastMode)[level].Problems);

        // the mission's own extras for the level being played
        var groupsOfLevel = lists[lastMode].groups[level]!;
        var objectives = Objectives(scene, mission, map, groupsOfLevel, set, ground);
        Waves(scene, mission, map, groupsOfLevel, set, ground);
        Spawners(scene, mission, map, groupsOfLevel, set, player);
        FireRules(scene, mission.Fire).Apply(groupsOfLevel);
        CashBundles(scene, mission, map, set);
        FallCatch(scene, map);

        var ui = MissionUi.Build(scene, mission, hud, vitals);
        levelManager.texttarget = ui.counter;

        var tracker = scene.CreateObject("ObjectiveHandler").AddPart<ObjectiveHandler>();
        tracker.AllObjectives = AllObjectives(lastMode, level, objectives);
        ui.record.Watch(tracker);
        tracker.Counter = Counts(1);
        tracker.Counter1 = Counts(2);
        tracker.Counter2 = Counts(3);
        tracker.toFade = ui.banner;
        tracker.bannerText = ui.bannerText;
        tracker.lastcheckpointtext = ui.checkpointText;

        var registry = scene.CreateObject("EnemiesFinder");
        registry.AddPart<EnemiesFinder>();
        registry.AddComponent<MissionCheats>();
        var timer = ui.root.AddPart<TimeController>();
        timer.timeToCompleteLevels = MissionTables.ForMode(lastMode).Select(l => l.TimeLimit).ToArray();
        timer.timecounterText = ui.clock;
        timer.TimeUptext = ui.timeUpText;

        ui.minimap.player = player.FindChild("MainCamera");
        ui.minimap.mapOrigin = map.Origin;
        ui.minimap.pieces = MinimapPieces(map);

        var menu = scene.CreateObject("MainMunu").AddComponent<MainMunu>(m => m.useMainMenu = false);
        ui.dialogs.testMenu = menu;
        var controller = scene.CreateObject("GameController").AddComponent<GameController>();
        controller.alarmAudioSource = controller.Owner.AddComponent<AudioSource>(a => { a.Clip = GameSounds.AlarmBeep(); a.Loop = true; a.SpatialBlend = 0; a.Volume = 0.35f; });

        if (mission.Intro == "parachute") MissionIntros.Parachute(scene, map, spawn, player, ui);
        else if (mission.Intro == "story") MissionIntros.Story(scene, map, spawn, player, ui);
    }

    private static int[] Counts(int mode) => MissionTables.ForMode(mode).Select(l => l.Kills).ToArray();

    /// <summary>The objective lists of every level of the mode; only the level played has scene objects behind its objectives.</summary>
    private static Level[] AllObjectives(int mode, int level, Objective[] played)
    {
        var missions = MissionTables.ForMode(mode);
        var all = new Level[missions.Count];
        for (int i = 0; i < all.Length; i++)
            all[i] = new Level
            {
                All = i == level ? played : missions[i].Objectives.Select(o => new Objective { type = o.Type, title = o.Title }).ToArray(),
            };
        return all;
    }

    private static SceneObject?[] Markers(Scene scene, int mode, MapDefinition map, IReadOnlyList<LevelLayout> levels)
    {
        var list = scene.CreateObject(PlaygroundScene.MarkersOf(mode));
        var markers = new SceneObject?[levels.Count];
        foreach (var l in levels)
        {
            var m = scene.CreateObject($"{PlaygroundScene.MarkersOf(mode)} {l.Index}", list);
            m.Position = map.Origin + new Vector3(l.Spawn.X, map.HeightAt(l.Spawn.X, l.Spawn.Z) + 0.05f, l.Spawn.Z);
            m.Rotation = MathX.FromEuler(0, l.Spawn.Yaw, 0);
            markers[l.Index] = m;
        }
        return markers;
    }

    /// <summary>The mode's enemy groups; only the level played is filled (the others stay empty and off).</summary>
    private static SceneObject?[] Groups(Scene scene, int mode, IReadOnlyList<LevelLayout> levels, int level, MissionTemplates set)
    {
        var map = Maps.ForMode(mode);
        var ground = new MapHeights(map);
        var list = scene.CreateObject(PlaygroundScene.GroupsOf(mode));
        var groups = new SceneObject?[levels.Count];
        foreach (var l in levels)
        {
            var g = scene.CreateObject($"{PlaygroundScene.GroupsOf(mode)} {l.Index}", list);
            g.SetActive(false);
            groups[l.Index] = g;
            if (l.Index != level) continue;
            foreach (var e in l.Group) Place(scene, map, ground, set.ForTemplate(e.Template), e.Template + " " + e.Name, e.X, e.Z, e.Yaw, e.Route, g, e.Height);
        }
        return groups;
    }

    private static SceneObject Place(Scene scene, MapDefinition map, MapHeights ground, SceneObject template, string name, float x, float z, float yaw, string? route, SceneObject parent, float height = 0)
    {
        var at = map.Origin + new Vector3(x, map.HeightAt(x, z) + height, z);
        var o = scene.Host.Instantiate(template, at, MathX.FromEuler(0, yaw, 0), parent);
        o.Name = name;
        if (o.GetComponent<NpcBrain>() is { } brain)
        {
            brain.ground = ground;
            if (route != null) brain.route = ground.Route(route);
            else brain.standWatch = true;
        }
        if (o.GetComponent<FallingFruit>() is { } fruit) fruit.ground = ground;
        return o;
    }

    /// <summary>The played level's objectives with their scene objects: areas, hostages, and the soldiers of later kill objectives.</summary>
    private static Objective[] Objectives(Scene scene, MissionLevel mission, MapDefinition map, SceneObject group, MissionTemplates set, MapHeights ground)
    {
        var result = new Objective[mission.Objectives.Count];
        var holder = scene.CreateObject("Objectives", group);
        for (int i = 0; i < result.Length; i++)
        {
            var o = mission.Objectives[i];
            var objective = new Objective { type = o.Type, title = o.Title };
            var assoc = new List<AssociatedObject>();
            if (o.Type == ObjectiveTypes.Kill && i > 0)
            {
                foreach (var s in mission.SoldiersOf(o.Name))
                {
                    var soldier = Place(scene, map, ground, s.Heavy ? set.Heavy : set.Soldier, (s.Heavy ? "heavy " : "soldier ") + s.Name, s.X, s.Z, s.Yaw, null, holder);
                    // they come with their objective; the group's search brings them towards the player
                    soldier.GetComponent<NpcBrain>()!.huntPlayer = true;
                    soldier.SetActive(false);
                    assoc.Add(new AssociatedObject { AObject = soldier, DisableOnNext = false });
                }
            }
            else if (o.Type != ObjectiveTypes.Kill)
            {
                var area = MissionTemplates.Area(scene, map, o, holder);
                // the first objective's objects are in place from the start; later ones come with their objective
                area.SetActive(i == 0);
                assoc.Add(new AssociatedObject { AObject = area, DisableOnNext = true });
            }
            objective.AsociatedObjects = assoc.ToArray();
            result[i] = objective;
        }
        return result;
    }

    private static void Waves(Scene scene, MissionLevel mission, MapDefinition map, SceneObject group, MissionTemplates set, MapHeights ground)
    {
        foreach (var w in mission.Waves)
        {
            var trigger = scene.CreateObject("WaveTrigger " + w.Name, group);
            trigger.Layer = KitPhysics.IgnoreLayer;
            trigger.Position = map.Origin + new Vector3(w.X, map.HeightAt(w.X, w.Z), w.Z);
            trigger.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(w.Radius * 2, 6, w.Radius * 2); c.Center = new Vector3(0, 3, 0); });
            var wave = trigger.AddComponent<WaveTrigger>();
            foreach (var s in mission.SoldiersOf(w.Name))
            {
                var soldier = Place(scene, map, ground, s.Heavy ? set.Heavy : set.Soldier, (s.Heavy ? "heavy " : "soldier ") + s.Name, s.X, s.Z, s.Yaw, null, group);
                soldier.GetComponent<NpcBrain>()!.huntPlayer = true;
                soldier.SetActive(false);
                wave.enemiesToSpawn.Add(soldier);
            }
        }
    }

    /// <summary>
    /// The level's spawn points, in the enemy group so they start with the mission; what they send hunts
    /// the player and reports its death like every mission soldier.
    /// </summary>
    private static void Spawners(Scene scene, MissionLevel mission, MapDefinition map, SceneObject group, MissionTemplates set, SceneObject player)
    {
        foreach (var sp in mission.Spawners)
        {
            var o = scene.CreateObject("Spawner " + sp.Name, group);
            o.Position = map.Origin + new Vector3(sp.X, map.HeightAt(sp.X, sp.Z), sp.Z);
            o.Rotation = MathX.FromEuler(0, sp.Yaw, 0);
            o.AddComponent<NPCSpawner1>(n =>
            {
                n.NPCs.AddRange(sp.Templates.Select(t => t == "heavy" ? set.Heavy : set.Soldier));
                n.spawnDelay = sp.Delay;
                n.NpcsToSpawn = sp.Total;
                n.huntPlayer = true;
                n.player = player;
            });
        }
    }

    private static EnemyFireRules FireRules(Scene scene, EnemyFire fire) =>
        scene.CreateObject("EnemyFireRules").AddComponent<EnemyFireRules>(r =>
        {
            r.firstContactDelay = fire.Contact;
            r.reactionTime = fire.Reaction;
            r.burstPause = fire.Pause;
            r.burstPauseRandom = fire.PauseRandom;
            r.playerBurstLimit = fire.Bursts;
            r.spawnersHold = fire.Hold;
        });

    private static void CashBundles(Scene scene, MissionLevel mission, MapDefinition map, MissionTemplates set)
    {
        foreach (var c in mission.Cash)
        {
            var at = map.Origin + new Vector3(c.X, map.HeightAt(c.X, c.Z) - 5f + 0.3f, c.Z);
            var bundle = scene.Host.Instantiate(set.Cash, at, Quaternion.Identity);
            bundle.Name = "Cash " + c.Name;
            bundle.GetComponent<CashPick>()!.a = c.Amount;
        }
    }

    /// <summary>The player's fall sensor: a small volume tagged "fail" that rides with him, so fall volumes know him.</summary>
    private static void FallSensor(Scene scene, SceneObject player)
    {
        var sensor = scene.CreateObject("FallSensor", player);
        sensor.Tag = "fail";
        sensor.Layer = KitPhysics.IgnoreLayer;
        sensor.LocalPosition = new Vector3(0, 0.4f, 0);
        sensor.AddComponent<Body>(b => { b.IsKinematic = true; b.UseGravity = false; });
        sensor.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; });
    }

    /// <summary>A fall volume under the whole map: a player who leaves the ground for good fails the mission.</summary>
    private static void FallCatch(Scene scene, MapDefinition map)
    {
        var fall = scene.CreateObject("FallVolume");
        fall.Layer = KitPhysics.IgnoreLayer;
        fall.Position = map.Origin + new Vector3(0, -FallDepth, 0);
        float side = map.HalfSize * 2 + 200;
        fall.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(side, 10, side); });
        fall.AddComponent<failChecker>();
    }

    private static MinimapPiece[] MinimapPieces(MapDefinition map) =>
        LayoutTables.Read(map)
            .Where(p => p.Kind is not ("palm" or "lane" or "target"))
            .Select(p => new MinimapPiece(p.X, p.Z, p.W, p.D, p.Yaw, p.Kind is "wall" or "tower"))
            .ToArray();
}

/// <summary>The ground of a map at its place in the gameplay scene, straight from its definition.</summary>
public sealed class MapHeights(MapDefinition map) : IGroundHeight
{
    public MapDefinition Map { get; } = map;

    public float HeightAt(float x, float z)
    {
        float lx = x - Map.Origin.X, lz = z - Map.Origin.Z;
        if (!Map.Contains(lx, lz)) return float.NaN;
        return Map.Origin.Y + Map.HeightAt(lx, lz);
    }

    /// <summary>World points of a named patrol route of the map.</summary>
    public Vector3[]? Route(string name)
    {
        if (!Map.Routes.TryGetValue(name, out var pts)) return null;
        var r = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = Map.Origin + new Vector3(pts[i].X, Map.HeightAt(pts[i].X, pts[i].Y), pts[i].Y);
        return r;
    }
}
