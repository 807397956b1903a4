using DustCommando.Game.Mission;

namespace DustCommando.Game.Content;

/// <summary>An objective of a level as the table gives it; areas are in map units.</summary>
public sealed record MissionObjective(string Name, ObjectiveTypes Type, string Title, float X, float Z, float Radius);

/// <summary>An enemy that is not in the level's starting group: he comes with a wave or a later kill objective.</summary>
public sealed record MissionSoldier(string Name, bool Heavy, float X, float Z, float Yaw, string Part);

/// <summary>A wave trigger: walking into it brings in the soldiers whose part names it.</summary>
public sealed record MissionWave(string Name, float X, float Z, float Radius);

/// <summary>
/// A spawn point that sends enemies at the player once the mission starts: one at once, then one every
/// <see cref="Delay"/> seconds until <see cref="Total"/> have come, each a pick of <see cref="Templates"/>.
/// </summary>
public sealed record MissionSpawner(string Name, float X, float Z, float Yaw, float Delay, int Total, IReadOnlyList<string> Templates);

/// <summary>
/// How the level's enemies fight: seconds a soldier holds his fire after first seeing the player
/// (<see cref="Contact"/>), seconds to raise his gun whenever he starts an attack, the pause between two
/// of his bursts (<see cref="Pause"/> plus up to <see cref="PauseRandom"/>), how many bursts at the
/// player may be open at once, and whether spawners wait for a place the player cannot see.
/// </summary>
public sealed record EnemyFire(float Contact, float Reaction, float Pause, float PauseRandom, int Bursts, bool Hold)
{
    /// <summary>The words of an enemies row, in the order it is written.</summary>
    public static readonly string[] Words = ["contact", "reaction", "pause", "bursts", "hold"];
}

/// <summary>A cash bundle lying in the level.</summary>
public sealed record MissionCash(string Name, float X, float Z, int Amount);

/// <summary>
/// One mission: the time limit, the kills the first objective needs, the objectives in order, the
/// soldiers that join later, the wave triggers, cash on the ground and the intro (none, "parachute"
/// or "story"), and the player's hit points in it.
/// </summary>
public sealed record MissionLevel(
    int Mode, int Index, int TimeLimit, int Kills,
    IReadOnlyList<MissionObjective> Objectives,
    IReadOnlyList<MissionSoldier> Soldiers,
    IReadOnlyList<MissionWave> Waves,
    IReadOnlyList<MissionCash> Cash,
    string? Intro)
{
    /// <summary>The level's spawn points (none unless the table lists them).</summary>
    public IReadOnlyList<MissionSpawner> Spawners { get; init; } = [];

    /// <summary>The hit points the player starts the level with (and the most he can have in it).</summary>
    public int HitPoints { get; init; }

    /// <summary>How the level's enemies fight (the level's enemies row).</summary>
    public EnemyFire Fire { get; init; } = new(0, 0.45f, 1.6f, 1.2f, 3, true);

    /// <summary>The soldiers that come with a part (a wave or a later kill objective).</summary>
    public IEnumerable<MissionSoldier> SoldiersOf(string part) => Soldiers.Where(s => s.Part == part);
}

/// <summary>
/// The mission tables of the three modes, read beside the level tables and checked against them at
/// load: every level has a time limit above 0, a kill count no larger than its starting group, at
/// least one objective, every later kill objective and wave has soldiers of its own, every place lies
/// on the map. A bad entry fails with one message naming the mode, the level and the entry, so no
/// mission that cannot be finished is ever built.
/// </summary>
public static class MissionTables
{
    public static readonly string[] Kinds = ["limit", "kills", "health", "enemies", "kill", "secure", "rescue", "wave", "soldier", "heavy", "spawner", "cash", "parachute", "story"];

    private static readonly Dictionary<int, IReadOnlyList<MissionLevel>> cache = new();
    private static readonly object gate = new();

    /// <summary>The checked missions of a mode (1, 2 or 3).</summary>
    public static IReadOnlyList<MissionLevel> ForMode(int mode)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(mode, out var levels))
            {
                levels = Parse(mode, Maps.Resource($"Levels.Mode{mode}.missions"), Maps.ForMode(mode), LevelTables.ForMode(mode));
                cache[mode] = levels;
            }
            return levels;
        }
    }

    /// <summary>The player's hit points in <paramref name="level"/> of <paramref name="mode"/>; a level the mode does not have plays as its last.</summary>
    public static int PlayerHitPoints(int mode, int level)
    {
        var levels = ForMode(mode);
        return levels[Math.Clamp(level, 0, levels.Count - 1)].HitPoints;
    }

    /// <summary>Reads the mission table of <paramref name="mode"/> and checks it against the mode's map and level table.</summary>
    public static IReadOnlyList<MissionLevel> Parse(int mode, string text, MapDefinition map, IReadOnlyList<LevelLayout> layouts)
    {
        int count = State.Progress.LevelCount(mode);
        string table = $"Mission table of mode {mode}";
        var rows = TableText.Parse(table, text, "level", "entry", "kind", "x", "z", "r", "yaw", "part", "value");
        var limits = new int?[count];
        var kills = new int?[count];
        var health = new int?[count];
        var fire = new EnemyFire?[count];
        var objectives = new List<MissionObjective>[count];
        var soldiers = new List<MissionSoldier>[count];
        var waves = new List<MissionWave>[count];
        var cash = new List<MissionCash>[count];
        var spawners = new List<MissionSpawner>[count];
        var intros = new string?[count];
        var names = new HashSet<string>[count];
        var lineOf = new Dictionary<(int, string), int>();
        // a place inside a building or wall cannot be reached: an area there could never be secured
        var solids = LayoutTables.Read(map).Where(p => p.Kind != "lane").ToList();
        LayoutPiece? Inside(float x, float z) => LevelTables.InsidePiece(solids, x, z);
        for (int i = 0; i < count; i++)
        {
            objectives[i] = new();
            soldiers[i] = new();
            waves[i] = new();
            cash[i] = new();
            spawners[i] = new();
            names[i] = new();
        }
        foreach (var r in rows)
        {
            int level = r.Int("level");
            string entry = r.Text("entry");
            string kind = r.Text("kind");
            string Where() => $"{table}, level {level}, entry {entry} (line {r.Line})";
            if (level < 0 || level >= count) throw new ContentException($"{Where()}: mode {mode} has levels 0 to {count - 1}");
            if (Array.IndexOf(Kinds, kind) < 0)
                throw new ContentException($"{Where()}: unknown kind '{kind}' (known: {string.Join(", ", Kinds)})");
            if (kind is not ("limit" or "kills" or "health" or "enemies") && !names[level].Add(entry))
                throw new ContentException($"{Where()}: the entry name is used twice in the level");
            lineOf[(level, entry)] = r.Line;
            (float x, float z) Place(bool reachable = true)
            {
                float x = r.Float("x"), z = r.Float("z");
                if (!map.Contains(x, z)) throw new ContentException($"{Where()}: ({x}, {z}) lies outside the {map.Name} map");
                if (reachable && Inside(x, z) is { } piece)
                    throw new ContentException($"{Where()}: ({x}, {z}) lies inside the {piece.Kind} of layout line {piece.Line}, where the player cannot go");
                return (x, z);
            }
            switch (kind)
            {
                case "limit":
                {
                    if (limits[level] != null) throw new ContentException($"{Where()}: the level has two time limits");
                    int v = r.Int("value");
                    if (v <= 0) throw new ContentException($"{Where()}: the time limit is {v} s; a mission needs time above 0");
                    limits[level] = v;
                    break;
                }
                case "kills":
                {
                    if (kills[level] != null) throw new ContentException($"{Where()}: the level has two kill counts");
                    int v = r.Int("value");
                    if (v <= 0) throw new ContentException($"{Where()}: the kill count is {v}; it must be above 0");
                    kills[level] = v;
                    break;
                }
                case "health":
                {
                    if (health[level] != null) throw new ContentException($"{Where()}: the level has two hit point values");
                    int v = r.Int("value");
                    if (v <= 0) throw new ContentException($"{Where()}: the player's hit points are {v}; they must be above 0");
                    health[level] = v;
                    break;
                }
                case "enemies":
                {
                    if (fire[level] != null) throw new ContentException($"{Where()}: the level has two enemies rows");
                    fire[level] = ReadFire(r.Text("value"), Where());
                    break;
                }
                case "kill":
                {
                    string title = r.Text("value");
                    objectives[level].Add(new MissionObjective(entry, ObjectiveTypes.Kill, title == "-" ? "" : title, 0, 0, 0));
                    break;
                }
                case "secure" or "rescue":
                {
                    var (x, z) = Place();
                    float radius = r.Float("r");
                    if (radius <= 0) throw new ContentException($"{Where()}: the area's radius must be above 0");
                    string title = r.Text("value");
                    if (title == "-") title = kind == "secure" ? "SECURE THE AREA" : "RESCUE THE HOSTAGE";
                    objectives[level].Add(new MissionObjective(entry, kind == "secure" ? ObjectiveTypes.Secure : ObjectiveTypes.Rescue, title, x, z, radius));
                    break;
                }
                case "wave":
                {
                    var (x, z) = Place();
                    float radius = r.Float("r");
                    if (radius <= 0) throw new ContentException($"{Where()}: the trigger's radius must be above 0");
                    waves[level].Add(new MissionWave(entry, x, z, radius));
                    break;
                }
                case "soldier" or "heavy":
                {
                    var (x, z) = Place();
                    string part = r.Text("part");
                    if (part == "-") throw new ContentException($"{Where()}: a soldier here must name the wave or kill objective he comes with");
                    soldiers[level].Add(new MissionSoldier(entry, kind == "heavy", x, z, r.Float("yaw"), part));
                    break;
                }
                case "spawner":
                {
                    var (x, z) = Place();
                    float delay = r.Float("r");
                    if (delay <= 0) throw new ContentException($"{Where()}: the spawner's delay (r) is {delay} s; it must be above 0");
                    int total = r.Int("value");
                    if (total <= 0) throw new ContentException($"{Where()}: the spawner's total is {total}; it must send at least one enemy");
                    var picks = r.Text("part").Split('+', StringSplitOptions.TrimEntries);
                    foreach (var t in picks)
                        if (t is not ("soldier" or "heavy"))
                            throw new ContentException($"{Where()}: the spawner sends '{t}'; it sends soldier, heavy or soldier+heavy");
                    spawners[level].Add(new MissionSpawner(entry, x, z, r.Float("yaw"), delay, total, picks));
                    break;
                }
                case "cash":
                {
                    var (x, z) = Place(reachable: false);
                    int amount = r.Int("value");
                    if (amount <= 0) throw new ContentException($"{Where()}: a cash bundle holds more than 0");
                    cash[level].Add(new MissionCash(entry, x, z, amount));
                    break;
                }
                default:
                    if (intros[level] != null) throw new ContentException($"{Where()}: the level already has the {intros[level]} intro");
                    intros[level] = kind;
                    break;
            }
        }

        var levels = new List<MissionLevel>(count);
        for (int i = 0; i < count; i++)
        {
            string At(string entry) => lineOf.TryGetValue((i, entry), out var line) ? $"{table}, level {i}, entry {entry} (line {line})" : $"{table}, level {i}, entry {entry}";
            if (limits[i] == null && kills[i] == null && objectives[i].Count == 0)
                throw new ContentException($"{table}, level {i}: the level is missing ({count} levels needed)");
            if (limits[i] == null) throw new ContentException($"{table}, level {i}, entry limit: the level has no time limit");
            if (kills[i] == null) throw new ContentException($"{table}, level {i}, entry kills: the level has no kill count");
            if (health[i] == null) throw new ContentException($"{table}, level {i}, entry health: the level has no hit points for the player");
            if (objectives[i].Count == 0) throw new ContentException($"{table}, level {i}, entry objectives: the level has no objective");
            if (fire[i] == null) throw new ContentException($"{table}, level {i}, entry enemies: the level has no enemies row (how its soldiers fight)");

            var layout = i < layouts.Count ? layouts[i] : null;
            int group = layout?.Group.Count(e => e.Template is "soldier" or "heavy") ?? 0;
            var first = objectives[i][0];
            if (first.Type == ObjectiveTypes.Kill && kills[i] > group)
                throw new ContentException($"{At("mission")}: the first objective needs {kills[i]} kills but the level's group has {group} soldiers");
            foreach (var o in objectives[i].Skip(1))
            {
                if (o.Type != ObjectiveTypes.Kill) continue;
                if (!soldiers[i].Any(s => s.Part == o.Name))
                    throw new ContentException($"{At(o.Name)}: the kill objective has no soldiers of its own (soldier rows with part {o.Name})");
            }
            if (first.Type == ObjectiveTypes.Kill && soldiers[i].Any(s => s.Part == first.Name))
                throw new ContentException($"{At(first.Name)}: the first objective is counted from the level's group; its soldiers cannot be listed here");
            foreach (var w in waves[i])
                if (!soldiers[i].Any(s => s.Part == w.Name))
                    throw new ContentException($"{At(w.Name)}: the wave brings no soldiers (soldier rows with part {w.Name})");
            foreach (var s in soldiers[i])
            {
                bool known = waves[i].Any(w => w.Name == s.Part) || objectives[i].Skip(1).Any(o => o.Name == s.Part && o.Type == ObjectiveTypes.Kill);
                if (!known) throw new ContentException($"{At(s.Name)}: part '{s.Part}' is neither a wave nor a later kill objective of the level");
            }
            var titled = objectives[i].Select((o, n) => o.Type != ObjectiveTypes.Kill || o.Title.Length > 0 ? o
                : o with { Title = $"KILL {(n == 0 ? kills[i] : soldiers[i].Count(s => s.Part == o.Name))} ENEMIES" }).ToList();
            levels.Add(new MissionLevel(mode, i, limits[i]!.Value, kills[i]!.Value, titled, soldiers[i], waves[i], cash[i], intros[i]) { Spawners = spawners[i], HitPoints = health[i]!.Value, Fire = fire[i]! });
        }
        return levels;
    }

    /// <summary>The longest a first-contact delay, a reaction or a burst pause may be written.</summary>
    public const float MaxEnemySeconds = 10f;

    // "contact 2.5, reaction 0.45, pause 1.6+1.2, bursts 3, hold yes": every word once, in any order
    private static EnemyFire ReadFire(string text, string where)
    {
        var seen = new Dictionary<string, string>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var bits = part.Split(' ', 2, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (bits.Length != 2 || Array.IndexOf(EnemyFire.Words, bits[0]) < 0)
                throw new ContentException($"{where}: '{part}' is not one of {string.Join(", ", EnemyFire.Words)} followed by its value");
            if (!seen.TryAdd(bits[0], bits[1])) throw new ContentException($"{where}: {bits[0]} is given twice");
        }
        foreach (var w in EnemyFire.Words)
            if (!seen.ContainsKey(w)) throw new ContentException($"{where}: the enemies row has no {w} (it needs {string.Join(", ", EnemyFire.Words)})");
        float Seconds(string word, string value)
        {
            if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < 0 || v > MaxEnemySeconds)
                throw new ContentException($"{where}: {word} '{value}' is not a number of seconds from 0 to {MaxEnemySeconds:0}");
            return v;
        }
        var pause = seen["pause"].Split('+', StringSplitOptions.TrimEntries);
        if (pause.Length > 2) throw new ContentException($"{where}: pause '{seen["pause"]}' is seconds, or seconds+random seconds");
        float pauseFixed = Seconds("pause", pause[0]), pauseRandom = pause.Length == 2 ? Seconds("pause", pause[1]) : 0;
        if (!int.TryParse(seen["bursts"], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int bursts) || bursts < 1)
            throw new ContentException($"{where}: bursts '{seen["bursts"]}' is not a whole number of at least 1");
        bool hold = seen["hold"] switch
        {
            "yes" => true,
            "no" => false,
            var h => throw new ContentException($"{where}: hold '{h}' is yes or no"),
        };
        return new EnemyFire(Seconds("contact", seen["contact"]), Seconds("reaction", seen["reaction"]), pauseFixed, pauseRandom, bursts, hold);
    }
}
