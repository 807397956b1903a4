/*
 * Checks the level tables from both ends: the shipped levels against the map built for their mode,
 * and small tables written here against the parser. The shipped entries are tested with Inside,
 * which asks whether a point lies in one of the built map's solid boxes. The written tables come
 * from TenLevels and Good, which give ten valid levels so that a test can spoil or replace just
 * one. Faults that stop loading are compared by exception message, while a misfitting height must
 * leave the level loaded with one recorded problem.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Mission;

namespace DustCommando.Game.Tests.Content;

public class LevelTablesTests
{
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 10)]
    [InlineData(3, 10)]
    public void Every_mode_has_its_levels_each_with_a_spawn_in_open_ground_and_enemies_spread_over_the_map(int mode, int count)
    {
        // The levels are held against the solids the builder really makes for this map, one
        // environment serving the whole mode.
        var levels = LevelTables.ForMode(mode);
        Assert.Equal(count, levels.Count);
        var map = Maps.ForMode(mode);
        var host = new GameHost();
        var env = EnvironmentBuilder.CreateTemplate(host, map);
        var solids = env.GetComponent<MapGround>()!.solids;
        foreach (var level in levels)
        {
            Assert.True(level.Group.Count(e => e.Template is "soldier" or "heavy") >= 4, $"mode {mode} level {level.Index} has too few soldiers");
            // Prepend puts the spawn marker through the same check as the group.
            foreach (var e in level.Group.Prepend(level.Spawn))
                Assert.False(Inside(solids, map, e), $"mode {mode} level {level.Index} entry {e.Name} stands inside a building");
        }
        // the player sees his fight from the spawn marker: no building between him and the group's middle
        foreach (var level in levels)
        {
            var soldiers = level.Group.Where(e => e.Template is "soldier" or "heavy").ToList();
            // The fight's middle is the mean place of the soldiers and heavies; barrels, crates
            // and the like do not pull it aside.
            float mx = soldiers.Average(e => e.X), mz = soldiers.Average(e => e.Z);
            var from = new Vector3(level.Spawn.X, map.HeightAt(level.Spawn.X, level.Spawn.Z) + 1.6f, level.Spawn.Z);
            var to = new Vector3(mx, map.HeightAt(mx, mz) + 1.6f, mz);
            int blocked = 0;
            // k runs from 1 to 19, so both ends are left out and the samples lie a twentieth of
            // the way apart. Each is tested half a metre above the ground beneath it, since the
            // made-up entry has no height of its own.
            for (int k = 1; k < 20; k++)
                if (Inside(solids, map, new LevelEntry("look", "spawn", MathX.Lerp(from.X, to.X, k / 20f), MathX.Lerp(from.Z, to.Z, k / 20f), 0, null))) blocked++;
            Assert.True(blocked <= 2, $"mode {mode} level {level.Index}: {blocked} of 19 points between spawn and fight are inside buildings");
        }
        // spawn markers are spread out, not piled in one corner
        var spawns = levels.Select(l => new Vector2(l.Spawn.X, l.Spawn.Z)).ToArray();
        // The Y of these Vector2 values holds the world Z.
        float spreadX = spawns.Max(p => p.X) - spawns.Min(p => p.X), spreadZ = spawns.Max(p => p.Y) - spawns.Min(p => p.Y);
        Assert.True(spreadX > 60 && spreadZ > 60, $"spawns of mode {mode} cover only {spreadX} × {spreadZ}");
    }

    [Fact]
    public void Mode_one_keeps_levels_0_to_9_south_of_the_barrier_and_10_to_19_north_of_it()
    {
        // An entry at exactly z = 0 fails on either side, because both comparisons are strict.
        foreach (var l in LevelTables.ForMode(1))
            foreach (var e in l.Group.Prepend(l.Spawn))
                Assert.True(l.Index < 10 ? e.Z < 0 : e.Z > 0, $"level {l.Index} entry {e.Name} at z {e.Z}");
    }

    /// <summary>
    /// Tells whether an entry's test point lies within a solid box. The point is brought into each
    /// box's own axes and compared with half the box's size; the comparison is strict, so a point
    /// on a face counts as outside.
    /// </summary>
    private static bool Inside(List<SolidBox> solids, MapDefinition map, LevelEntry e)
    {
        // The half metre lifts the point off the surface the entry stands on: an entry raised 9.5
        // m is tested 10 m above the ground.
        float y = map.HeightAt(e.X, e.Z) + e.Height + 0.5f;
        foreach (var s in solids)
        {
            // The centre is subtracted before turning, so the turn goes about the box's middle.
            // Turning by minus the yaw undoes the box's own: for a box at 20° the offset is turned
            // by -20°, and plain half sizes then apply.
            var local = Vector3.Transform(new Vector3(e.X, y, e.Z) - s.Center, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -s.Yaw * MathX.Deg2Rad));
            if (MathF.Abs(local.X) < s.Size.X / 2 && MathF.Abs(local.Y) < s.Size.Y / 2 && MathF.Abs(local.Z) < s.Size.Z / 2) return true;
        }
        return false;
    }

    private static string TenLevels(Func<int, string> row, string header = "level | entry | template | x | z | yaw | route")
    {
        var lines = new List<string> { header };
        for (int i = 0; i < 10; i++) lines.Add(row(i));
        return string.Join("\n", lines);
    }

    private static string Good(int i) => $"{i} | start | spawn | {i} | 5 | 0 | -\n{i} | e1 | soldier | {i} | 20 | 180 | square";

    /// <summary>
    /// Each table spoils one place and leaves the rest valid, so only one message can be expected.
    /// The turret of level 8 stands at (8, 21) with the spawn at (8, 5), 16 m apart and within the
    /// reach of 17 m. Level 7 has its spawn moved to (0, -40), 50 m from the turret, so that the
    /// tower is what the message names.
    /// </summary>
    public static TheoryData<string, string> BadTables() => new()
    {
        { TenLevels(i => i == 3 ? "3 | e1 | soldier | 1 | 1 | 0 | -" : Good(i)), "Level table of mode 2, level 3, entry spawn: the level has no spawn marker" },
        { TenLevels(i => i == 9 ? "" : Good(i)), "Level table of mode 2, level 9: the level is missing (10 levels needed)" },
        { TenLevels(i => i == 4 ? Good(4) + "\n4 | t1 | tank | 0 | 0 | 0 | -" : Good(i)), "Level table of mode 2, level 4, entry t1 (line 12): unknown template 'tank' (known: spawn, soldier, heavy, barrel, mine, crate, turret)" },
        { TenLevels(i => i == 0 ? Good(0) + "\n10 | e1 | soldier | 0 | 0 | 0 | -" : Good(i)), "Level table of mode 2, level 10, entry e1 (line 4): mode 2 has levels 0 to 9" },
        { TenLevels(i => i == 2 ? Good(2) + "\n2 | again | spawn | 0 | 0 | 0 | -" : Good(i)), "Level table of mode 2, level 2, entry again (line 8): the level already has a spawn marker (start)" },
        { TenLevels(i => i == 5 ? "5 | start | spawn | 400 | 0 | 0 | -" : Good(i)), "Level table of mode 2, level 5, entry start (line 12): (400, 0) lies outside the Village map" },
        { TenLevels(i => i == 6 ? "6 | start | spawn | 0 | 0 | 0 | -\n6 | e1 | soldier | 1 | 1 | 0 | nowhere" : Good(i)), "Level table of mode 2, level 6, entry e1 (line 15): the Village map has no route 'nowhere'" },
        { TenLevels(i => i == 1 ? "1 | start | spawn | x | 0 | 0 | -" : Good(i)), "Level table of mode 2, line 4 (1): 'x' is 'x', not a number" },
        { TenLevels(i => i == 8 ? Good(8) + "\n8 | t1 | turret | 8 | 21 | 0 | -" : Good(i)), "Level table of mode 2, level 8, entry t1: the turret stands 16 m from the spawn marker, within its reach of 17 m" },
        { TenLevels(i => i == 7 ? "7 | start | spawn | 0 | -40 | 0 | -\n7 | t1 | turret | 0 | 10 | 0 | -" : Good(i)), "Level table of mode 2, level 7, entry t1: the turret stands inside the tower of layout line 16; it would fire from within the wall" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_level_table_fails_at_load_with_one_message_naming_mode_level_and_entry(string text, string message)
    {
        // The whole message is compared, so a change to its wording, line count or list of known
        // templates has to be made in the table above too.
        var e = Assert.Throws<ContentException>(() => LevelTables.Parse(2, text, Maps.Village));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_good_table_reads_spawns_groups_and_routes()
    {
        var levels = LevelTables.Parse(2, TenLevels(Good), Maps.Village);
        Assert.Equal(10, levels.Count);
        // The '-' in the route column reads as null, and a table without a height column still
        // gives a full entry.
        Assert.Equal(new LevelEntry("start", "spawn", 7, 5, 0, null), levels[7].Spawn);
        Assert.Equal("square", Assert.Single(levels[7].Group).Route);
    }

    // level 7 starts far from the village tower (layout line 16, 12 high) and the house of line 6 (4 high)
    [Theory]
    [InlineData("7 | t1 | turret | 0 | 10 | 0 | - | 9.5", 9.5f, null)]
    [InlineData("7 | t1 | turret | 41 | -70 | 0 | - | 4.2", 4.2f, null)]
    [InlineData("7 | t1 | turret | 41 | -70 | 0 | - | -", -1f, "inside the house of layout line 6")]
    [InlineData("7 | t1 | turret | 45.1 | -67.6 | 0 | -", -1f, "inside the house of layout line 6")]   // a corner of the house, turned 20°
    [InlineData("7 | t1 | turret | 0 | 10 | 0 | - | 3", 9.5f, "turret t1's height 3 m does not meet the top of the tower of layout line 16 at 9.")]
    [InlineData("7 | t1 | turret | 0 | 10 | 0 | - | high", 9.5f, "turret t1's height 'high' is not a number of metres; it stands on the top of the tower, 9.")]
    [InlineData("7 | t1 | turret | 20 | -30 | 0 | - | 4", 0f, "turret t1 is raised 4 m with nothing under it; it stands on the ground")]
    [InlineData("7 | t1 | turret | 20 | -30 | 0 | - | -3", 0f, "turret t1's height -3 m is outside 0 to 30 m; it stands on the ground")]
    [InlineData("7 | t1 | turret | 20 | -30 | 0 | -", 0f, null)]
    [InlineData("7 | e2 | soldier | 20 | -30 | 0 | - | 2", 0f, "soldier e2 is given a height of '2'; only a turret stands raised, so the height is passed over")]
    public void A_turret_s_height_puts_it_on_top_of_what_it_stands_on_and_a_height_that_does_not_fit_is_one_problem(string row, float height, string? problem)
    {
        // The spawn at (0, -40) keeps the turrets out of reach of it, so that rule cannot hide the
        // height rule: the nearest, at (20, -30), is about 22.4 m away against a reach of 17 m.
        string text = TenLevels(i => i == 7 ? "7 | start | spawn | 0 | -40 | 0 | -\n" + row : Good(i), "level | entry | template | x | z | yaw | route | height");
        // A negative height marks a row that must stop the load; its problem text is then looked
        // for inside the exception message.
        if (height < 0)
        {
            Assert.Contains(problem!, Assert.Throws<ContentException>(() => LevelTables.Parse(2, text, Maps.Village)).Message);
            return;
        }
        var level = LevelTables.Parse(2, text, Maps.Village)[7];
        var e = Assert.Single(level.Group);
        // The expected height is that of the surface, not always the one in the row: a turret
        // given 3 m on the tower still comes out at about 9.5 m.
        Assert.InRange(e.Height, height - LevelTables.HeightTolerance, height + LevelTables.HeightTolerance);
        if (problem == null) Assert.Empty(level.Problems);
        else Assert.StartsWith(problem, Assert.Single(level.Problems));
        // the level still loads; its check says what was passed over, once, naming the level
        var host = new GameHost();
        host.Scenes.Register("Level", sc => EnemySetUp.Arm(sc, sc.CreateObject("Player"), "mode 2 level 8", level.Problems));
        host.Scenes.LoadImmediately("Level");
        // The host runs on for a second before the log is read, giving the check time to speak and
        // to repeat itself if it would.
        host.Step(1f);
        // Filtering by the prefix keeps other log lines out of the count.
        var said = host.Log.Lines.Where(l => l.StartsWith("Level data")).ToList();
        if (problem == null) Assert.Empty(said);
        else Assert.StartsWith("Level data, mode 2 level 8: " + problem, Assert.Single(said));
        // A problem belongs to its own level: the nine others must stay without any.
        Assert.All(LevelTables.Parse(2, text, Maps.Village).Where(l => l.Index != 7), l => Assert.Empty(l.Problems));
    }

    [Fact]
    public void A_layout_with_an_unknown_piece_names_the_map_and_line()
    {
        var e = Assert.Throws<ContentException>(() => LayoutTables.Read("Test", "kind | x | z | w | d | h | yaw\nwall | 0 | 0 | 1 | 1 | 1 | 0\nspaceship | 0 | 0 | 1 | 1 | 1 | 0", 100));
        Assert.Equal("layout of Test, line 3 (spaceship): unknown piece kind 'spaceship'", e.Message);
    }

    [Fact]
    public void The_village_has_a_knee_deep_pond_in_the_line_of_fire_of_its_second_level_that_nobody_stands_on()
    {
        var map = Maps.ForMode(2);
        var host = new GameHost();
        var env = EnvironmentBuilder.CreateTemplate(host, map);
        // Single also fails if the map has two such children, or none.
        var water = env.Children.Single(c => c.Name == "Water");
        Assert.Equal(DustCommando.Platform.Kit.KitLayers.Water, water.Layer);
        Assert.Equal("Water", water.Tag);
        var box = water.GetComponent<BoxCollider>()!;
        // The surface lies half the collider's height above the object's position.
        float top = water.LocalPosition.Y + box.Size.Y / 2;
        // Five by five points from edge to edge, corners included. Steps of 0.25 are exact in
        // floats, so the loop does reach 0.5. At each point the bed must lie 0.05 to 0.6 m below
        // the surface.
        for (float dx = -0.5f; dx <= 0.5f; dx += 0.25f)
            for (float dz = -0.5f; dz <= 0.5f; dz += 0.25f)
            {
                float x = water.LocalPosition.X + dx * box.Size.X, z = water.LocalPosition.Z + dz * box.Size.Z;
                Assert.InRange(top - map.HeightAt(x, z), 0.05f, 0.6f);
            }
        // the player wades and bodies sink to the bed: the water stops no one, only the first cast of a shot
        Assert.False(host.Physics.GetLayerCollision(DustCommando.Platform.Kit.KitLayers.Water, DustCommando.Platform.Kit.KitLayers.Player));
        Assert.False(host.Physics.GetLayerCollision(DustCommando.Platform.Kit.KitLayers.Water, 0));
        // from the second level's spawn the look at its soldiers crosses the pond
        var level = LevelTables.ForMode(2)[1];
        var soldier = level.Group.First(e => e.Name == "e1");
        bool crosses = false;
        // Walks 39 points between spawn and soldier and looks at them in plan only; one point over
        // the pond is enough.
        for (int k = 1; k < 40; k++)
        {
            float x = MathX.Lerp(level.Spawn.X, soldier.X, k / 40f), z = MathX.Lerp(level.Spawn.Z, soldier.Z, k / 40f);
            crosses |= MathF.Abs(x - water.LocalPosition.X) < box.Size.X / 2 && MathF.Abs(z - water.LocalPosition.Z) < box.Size.Z / 2;
        }
        Assert.True(crosses);
    }
}
