namespace DustCommando.Game.Content;

/// <summary>
/// One row of a level table: a spawn marker or a member of the level's enemy group, in map units;
/// <paramref name="Height"/> lifts a turret off the ground onto the top of the piece it stands on.
/// </summary>
public sealed record LevelEntry(string Name, string Template, float X, float Z, float Yaw, string? Route, float Height = 0);

/// <summary>
/// A level of a mode: where the player starts and what the enemy group holds, and what of its data
/// could not be used as written (each a sentence naming the entry and what stands instead).
/// </summary>
public sealed record LevelLayout(int Mode, int Index, LevelEntry Spawn, IReadOnlyList<LevelEntry> Group)
{
    public IReadOnlyList<string> Problems { get; init; } = [];
}

/// <summary>
/// The level tables of the three modes (20, 10 and 10 levels): each level's spawn marker and enemy
/// group, read from the embedded tables and checked at load. A missing spawn marker, a wrong level
/// count, an unknown template or route, or a place off the map fails with one message naming the
/// mode, the level and the entry.
/// </summary>
public static class LevelTables
{
    /// <summary>The entry the player starts at; every level has exactly one.</summary>
    public const string SpawnMarker = "spawn";

    /// <summary>
    /// The templates a level entry may place, in the order the messages list them; the scene builders
    /// have a template for each.
    /// </summary>
    public static readonly string[] Placeable = ["soldier", "heavy", "barrel", "mine", "crate", "turret"];

    /// <summary>What a level entry may be: the spawn marker or a template the kit can place.</summary>
    public static readonly string[] Templates = [SpawnMarker, .. Placeable];

    private static readonly Dictionary<int, IReadOnlyList<LevelLayout>> cache = new();
    private static readonly object gate = new();

    /// <summary>The checked levels of a mode (1, 2 or 3).</summary>
    public static IReadOnlyList<LevelLayout> ForMode(int mode)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(mode, out var levels))
            {
                levels = Parse(mode, Maps.Resource($"Levels.Mode{mode}.levels"), Maps.ForMode(mode));
                cache[mode] = levels;
            }
            return levels;
        }
    }

    /// <summary>The level of a mode, clamped into the mode's levels.</summary>
    public static LevelLayout Level(int mode, int index)
    {
        var levels = ForMode(mode);
        return levels[Math.Clamp(index, 0, levels.Count - 1)];
    }

    /// <summary>Reads a level table for <paramref name="mode"/> on <paramref name="map"/>.</summary>
    public static IReadOnlyList<LevelLayout> Parse(int mode, string text, MapDefinition map)
    {
        int count = State.Progress.LevelCount(mode);
        string table = $"Level table of mode {mode}";
        List<TableText.Row> rows;
        try { rows = TableText.Parse(table, text, ["level", "entry", "template", "x", "z", "yaw", "route"], [HeightColumn]); }
        catch (ContentException e) { throw new ContentException(e.Message); }

        var spawns = new LevelEntry?[count];
        var heights = new Dictionary<LevelEntry, string>(ReferenceEqualityComparer.Instance);
        var groups = new List<LevelEntry>[count];
        for (int i = 0; i < count; i++) groups[i] = new List<LevelEntry>();
        foreach (var r in rows)
        {
            int level = r.Int("level");
            string entry = r.Text("entry");
            string Where() => $"{table}, level {level}, entry {entry} (line {r.Line})";
            if (level < 0 || level >= count) throw new ContentException($"{Where()}: mode {mode} has levels 0 to {count - 1}");
            string template = r.Text("template");
            if (Array.IndexOf(Templates, template) < 0)
                throw new ContentException($"{Where()}: unknown template '{template}' (known: {string.Join(", ", Templates)})");
            float x = r.Float("x"), z = r.Float("z"), yaw = r.Float("yaw");
            if (!map.Contains(x, z)) throw new ContentException($"{Where()}: ({x}, {z}) lies outside the {map.Name} map");
            string route = r.Text("route");
            string? routeName = route == "-" ? null : route;
            if (routeName != null && !map.Routes.ContainsKey(routeName))
                throw new ContentException($"{Where()}: the {map.Name} map has no route '{routeName}'");
            foreach (var other in groups[level])
                if (other.Name == entry) throw new ContentException($"{Where()}: the entry name is used twice in the level");
            var e = new LevelEntry(entry, template, x, z, yaw, routeName);
            if (r.Optional(HeightColumn) is { } h) heights[e] = h;
            if (template == SpawnMarker)
            {
                if (spawns[level] != null) throw new ContentException($"{Where()}: the level already has a spawn marker ({spawns[level]!.Name})");
                spawns[level] = e;
            }
            else groups[level].Add(e);
        }
        var levels = new List<LevelLayout>(count);
        List<LayoutPiece>? solids = null;
        for (int i = 0; i < count; i++)
        {
            if (spawns[i] == null)
                throw new ContentException(groups[i].Count == 0
                    ? $"{table}, level {i}: the level is missing ({count} levels needed)"
                    : $"{table}, level {i}, entry spawn: the level has no spawn marker");
            var problems = new List<string>();
            var group = groups[i];
            for (int g = 0; g < group.Count; g++)
            {
                var t = group[g];
                heights.TryGetValue(t, out var heightText);
                if (t.Template != "turret")
                {
                    if (heightText != null) problems.Add($"{t.Template} {t.Name} is given a height of '{heightText}'; only a turret stands raised, so the height is passed over");
                    continue;
                }
                string at = $"{table}, level {i}, entry {t.Name}";
                // a gun that reaches the spawn marker would hit the player before he has taken a step
                float dx = t.X - spawns[i]!.X, dz = t.Z - spawns[i]!.Z;
                if (dx * dx + dz * dz < Combat.Turret.Reach * Combat.Turret.Reach)
                    throw new ContentException($"{at}: the turret stands {MathF.Sqrt(dx * dx + dz * dz):0.#} m from the spawn marker, within its reach of {Combat.Turret.Reach} m");
                solids ??= LayoutTables.Read(map).Where(p => p.Kind != "lane").ToList();
                var piece = InsidePiece(solids, t.X, t.Z);
                float? top = piece is { } under && LayoutTables.TopOf(map, under) is { } y ? y - map.HeightAt(t.X, t.Z) : null;
                if (heightText == null)
                {
                    if (piece is { } p)
                        throw new ContentException($"{at}: the turret stands inside the {p.Kind} of layout line {p.Line}; it would fire from within the wall");
                    continue;
                }
                var (height, problem) = Raise(t, heightText, piece, top);
                if (height == null)
                    throw new ContentException($"{at}: the turret stands inside the {piece!.Value.Kind} of layout line {piece.Value.Line}; it would fire from within the wall");
                if (problem != null) problems.Add(problem);
                group[g] = t with { Height = height.Value };
            }
            levels.Add(new LevelLayout(mode, i, spawns[i]!, group) { Problems = problems });
        }
        return levels;
    }

    /// <summary>The optional last column of a level table: how far up a turret stands, in metres above the ground under it.</summary>
    public const string HeightColumn = "height";
    /// <summary>How far a written height may be off the top of the piece it stands on and still be taken for it.</summary>
    public const float HeightTolerance = 0.75f;
    /// <summary>The highest a turret may be written to stand.</summary>
    public const float MaxHeight = 30f;

    // A turret's written height against what stands under it: it goes onto the top of its piece, or onto
    // the ground with nothing under it; a height that does not fit says so. A null height: it stands inside
    // a piece without a top, and no height can make that sound.
    private static (float? Height, string? Problem) Raise(LevelEntry t, string text, LayoutPiece? piece, float? top)
    {
        string who = $"turret {t.Name}";
        string where = top is { } up ? $"it stands on the top of the {piece!.Value.Kind}, {up:0.#} m up" : "it stands on the ground";
        float? fallback = top ?? (piece == null ? 0f : null);
        if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float h) || !float.IsFinite(h))
            return (fallback, $"{who}'s height '{text}' is not a number of metres; {where}");
        if (h < 0 || h > MaxHeight)
            return (fallback, $"{who}'s height {h:0.#} m is outside 0 to {MaxHeight:0} m; {where}");
        if (piece is { } p)
        {
            if (top is not { } y) return (null, null);
            if (MathF.Abs(h - y) > HeightTolerance) return (y, $"{who}'s height {h:0.#} m does not meet the top of the {p.Kind} of layout line {p.Line} at {y:0.#} m; {where}");
            return (y, null);
        }
        if (h > HeightTolerance) return (0f, $"{who} is raised {h:0.#} m with nothing under it; it stands on the ground");
        return (0f, null);
    }

    /// <summary>The solid piece whose footprint holds (x, z), or null.</summary>
    public static LayoutPiece? InsidePiece(IEnumerable<LayoutPiece> solids, float x, float z)
    {
        foreach (var p in solids)
        {
            // into the piece's own axes: the turn it was built with, undone
            float a = p.Yaw * MathF.PI / 180f, dx = x - p.X, dz = z - p.Z;
            float lx = dx * MathF.Cos(a) - dz * MathF.Sin(a), lz = dx * MathF.Sin(a) + dz * MathF.Cos(a);
            if (MathF.Abs(lx) <= p.W / 2 && MathF.Abs(lz) <= p.D / 2) return p;
        }
        return null;
    }
}
