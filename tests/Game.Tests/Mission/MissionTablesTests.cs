/*
 * Checks the mission tables from two sides. The shipped tables, read with MissionTables.ForMode,
 * are compared with the layouts in LevelTables to show that levels can be finished and grow
 * harder. The parser is fed text built here by Level and AllLevels: ten valid levels for mode 2 on
 * the village map, with one level changed per case. A broken entry must raise a ContentException
 * whose message names the mode, the level and the entry. LevelTables.ForMode(2) goes into each
 * Parse call, as kill counts and houses are checked against the layout.
 */
using DustCommando.Game.Content;
using DustCommando.Game.Mission;

namespace DustCommando.Game.Tests.Mission;

/// <summary>The mission tables of the three modes: what they hold, and how a bad entry is reported.</summary>
public class MissionTablesTests
{
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 10)]
    [InlineData(3, 10)]
    public void Every_level_of_every_mode_can_be_finished(int mode, int levels)
    {
        var missions = MissionTables.ForMode(mode);
        // Layouts and missions are separate lists tied together by level, so m.Index must be a
        // valid position in the layouts.
        var layouts = LevelTables.ForMode(mode);
        Assert.Equal(levels, missions.Count);
        foreach (var m in missions)
        {
            Assert.True(m.TimeLimit > 0);
            Assert.NotEmpty(m.Objectives);
            // Only soldiers and heavies in the layout's group count towards the first kill
            // objective. With a group of 6, say, a kill count of 7 could never be reached and the
            // level would never end; turrets don't help.
            int group = layouts[m.Index].Group.Count(e => e.Template is "soldier" or "heavy");
            Assert.InRange(m.Kills, 1, group);
            // The first objective is skipped because it draws on the layout's group. A later kill
            // objective needs soldiers listed under its own name in the mission table, otherwise
            // it would have nobody to kill.
            foreach (var o in m.Objectives.Skip(1).Where(o => o.Type == ObjectiveTypes.Kill))
                Assert.NotEmpty(m.SoldiersOf(o.Name));
            Assert.All(m.Objectives, o => Assert.NotEqual("", o.Title));
        }
    }

    [Fact]
    public void The_campaign_holds_secure_and_rescue_objectives_waves_cash_and_both_intros_and_grows_harder()
    {
        var all = Enumerable.Range(1, 3).SelectMany(MissionTables.ForMode).ToList();
        Assert.True(all.Count(m => m.Objectives.Any(o => o.Type == ObjectiveTypes.Rescue)) >= 3);
        Assert.True(all.Count(m => m.Objectives.Any(o => o.Type == ObjectiveTypes.Secure)) >= 3);
        Assert.True(all.Count(m => m.Waves.Count > 0) >= 3);
        Assert.Contains(all, m => m.Cash.Count > 0);
        Assert.Contains(all, m => m.Intro == "parachute");
        Assert.Contains(all, m => m.Intro == "story");
        for (int mode = 1; mode <= 3; mode++)
        {
            var ms = MissionTables.ForMode(mode);
            // Difficulty is measured as the kills the first objective asks for plus the soldiers
            // the mission table adds for waves and later objectives. Spawners are left out of the
            // sum.
            int Enemies(MissionLevel m) => m.Kills + m.Soldiers.Count;
            // The last level must be strictly harder than the first. Levels between them may drop
            // below their neighbour, as long as none falls below the first.
            Assert.True(Enemies(ms[^1]) > Enemies(ms[0]), $"mode {mode} does not grow harder");
            // later levels ask more of the player, never less than the first
            Assert.All(ms, m => Assert.True(Enemies(m) >= Enemies(ms[0])));
        }
    }

    /// <summary>
    /// Columns a row has no use for hold a dash. Some change their meaning with the kind: for a
    /// secure objective r is a radius, while for a spawner it is the delay, with part naming the
    /// templates and value giving the total.
    /// </summary>
    private const string Header = "level | entry | kind | x | z | r | yaw | part | value\n";

    /// <summary>
    /// The smallest level the parser accepts: time limit 200, 2 kills, 300 hit points, an enemies
    /// row and one kill objective. Extra rows are appended, so each must end with a line break.
    /// Other tests cut or replace pieces of this text by exact match; if the wording here changes,
    /// their Replace finds nothing and the text stays valid.
    /// </summary>
    private static string Level(int level, string rows = "") =>
        $"{level} | mission | limit | - | - | - | - | - | 200\n{level} | mission | kills | - | - | - | - | - | 2\n{level} | mission | health | - | - | - | - | - | 300\n{level} | mission | enemies | - | - | - | - | - | contact 1, reaction 0.45, pause 1.6+1.2, bursts 3, hold yes\n{level} | o1 | kill | - | - | - | - | - | -\n" + rows;

    /// <summary>
    /// Joins levels 0 to 9, the ten that mode 2 must have. The callback decides each level's text,
    /// and an empty string leaves that level out.
    /// </summary>
    private static string AllLevels(Func<int, string> level) => Header + string.Concat(Enumerable.Range(0, 10).Select(level));

    /// <summary>
    /// Each case puts one wrong row into an otherwise valid table and gives the level, the row, how
    /// the message names the place and what it complains about. The second health row is valid by
    /// itself and fails only because the level already has one.
    /// </summary>
    [Theory]
    [InlineData(3, "3 | mission | limit | - | - | - | - | - | 0\n", "level 3, entry mission (line", "time limit is 0")]
    [InlineData(4, "4 | o2 | kill | - | - | - | - | - | -\n", "level 4, entry o2", "no soldiers of its own")]
    [InlineData(9, "9 | mission | health | - | - | - | - | - | 250\n", "level 9, entry mission (line", "two hit point values")]
    [InlineData(5, "5 | w1 | wave | 0 | 0 | 5 | - | - | -\n", "level 5, entry w1", "brings no soldiers")]
    [InlineData(6, "6 | s1 | soldier | 0 | 0 | - | 0 | w9 | -\n", "level 6, entry s1", "neither a wave nor a later kill objective")]
    [InlineData(7, "7 | x1 | boss | 0 | 0 | - | - | - | -\n", "level 7, entry x1", "unknown kind 'boss'")]
    [InlineData(8, "8 | o2 | secure | 500 | 0 | 5 | - | - | SECURE IT\n", "level 8, entry o2", "outside the Village map")]
    [InlineData(2, "2 | o2 | rescue | 0 | 0 | 0 | - | - | -\n", "level 2, entry o2", "radius must be above 0")]
    [InlineData(1, "1 | o2 | secure | -40 | -60 | 5 | - | - | SECURE THE HOUSE\n", "level 1, entry o2", "inside the house of layout line 3")]
    [InlineData(3, "3 | sp1 | spawner | 0 | 0 | 0 | 0 | soldier | 3\n", "level 3, entry sp1", "delay (r) is 0 s")]
    [InlineData(4, "4 | sp1 | spawner | 0 | 0 | 20 | 0 | soldier | 0\n", "level 4, entry sp1", "total is 0; it must send at least one enemy")]
    [InlineData(5, "5 | sp1 | spawner | 0 | 0 | 20 | 0 | soldier+tank | 2\n", "level 5, entry sp1", "sends 'tank'")]
    [InlineData(6, "6 | sp1 | spawner | 0 | 45 | 20 | 0 | heavy | 2\n", "level 6, entry sp1", "inside the house of layout line")]
    public void A_bad_entry_is_named_by_mode_level_and_entry(int level, string extra, string where, string what)
    {
        // Rows are normally appended, but a second limit row would stand beside the valid 200. For
        // that case the new row takes the place of the level's first line, which is the limit:
        // everything up to the first line break is cut off.
        string text = AllLevels(i => i == level && extra.Contains("limit") ? extra + Level(i)[(Level(i).IndexOf('\n') + 1)..] : Level(i, i == level ? extra : ""));
        var e = Assert.Throws<ContentException>(() => MissionTables.Parse(2, text, Maps.Village, LevelTables.ForMode(2)));
        Assert.Contains("Mission table of mode 2", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    /// <summary>
    /// The value lists five named settings, each required exactly once. Seconds may carry a random
    /// part after one plus sign, as in 1.6+1.2, so 1+2+3 is refused. The null case takes the whole
    /// row away.
    /// </summary>
    [Theory]
    [InlineData("contact 1, reaction 0.45, pause 1.6+1.2, bursts 3, hold yes, speed 4", "'speed 4' is not one of contact, reaction, pause, bursts, hold")]
    [InlineData("contact -1, reaction 0.45, pause 1.6+1.2, bursts 3, hold yes", "contact '-1' is not a number of seconds from 0 to 10")]
    [InlineData("contact 1, reaction soon, pause 1.6+1.2, bursts 3, hold yes", "reaction 'soon' is not a number of seconds")]
    [InlineData("contact 1, reaction 0.45, pause 1+2+3, bursts 3, hold yes", "pause '1+2+3' is seconds, or seconds+random seconds")]
    [InlineData("contact 1, reaction 0.45, pause 1.6+1.2, bursts 0, hold yes", "bursts '0' is not a whole number of at least 1")]
    [InlineData("contact 1, reaction 0.45, pause 1.6+1.2, bursts 3, hold maybe", "hold 'maybe' is yes or no")]
    [InlineData("contact 1, reaction 0.45, pause 1.6+1.2, bursts 3", "the enemies row has no hold")]
    [InlineData("contact 1, contact 2, reaction 0.45, pause 1.6+1.2, bursts 3, hold yes", "contact is given twice")]
    [InlineData(null, "level 4, entry enemies: the level has no enemies row")]
    public void A_bad_enemies_row_is_named_by_mode_level_and_entry(string? value, string what)
    {
        // Must equal level 4's enemies row from Level character for character, or the Replace
        // below changes nothing and no exception comes.
        const string row = "4 | mission | enemies | - | - | - | - | - | contact 1, reaction 0.45, pause 1.6+1.2, bursts 3, hold yes\n";
        string text = AllLevels(i => i == 4 ? Level(i).Replace(row, value == null ? "" : row.Replace("contact 1, reaction 0.45, pause 1.6+1.2, bursts 3, hold yes", value)) : Level(i));
        var e = Assert.Throws<ContentException>(() => MissionTables.Parse(2, text, Maps.Village, LevelTables.ForMode(2)));
        // Stops after the word entry because the rest differs: a missing row is reported as entry
        // enemies, which the null case checks through its own text.
        Assert.Contains("Mission table of mode 2, level 4, entry", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Every_level_says_how_its_enemies_fight_and_the_early_levels_give_the_longest_first_contact()
    {
        var read = MissionTables.Parse(2, AllLevels(i => Level(i)), Maps.Village, LevelTables.ForMode(2))[4].Fire;
        // The pause 1.6+1.2 is split into a fixed part and a random part, which is why five
        // settings become six values.
        Assert.Equal(new EnemyFire(1f, 0.45f, 1.6f, 1.2f, 3, true), read);
        for (int mode = 1; mode <= 3; mode++)
        {
            var contact = MissionTables.ForMode(mode).Select(m => m.Fire.Contact).ToList();
            // The parser takes a contact time of 0, but no shipped level may use it.
            Assert.All(contact, c => Assert.True(c > 0));
            // never shorter on a later level, and the first level's the longest of the mode
            for (int i = 1; i < contact.Count; i++) Assert.True(contact[i] <= contact[i - 1], $"mode {mode} level {i + 1} gives a longer first contact than the level before");
            // Neighbouring levels may share a value, so this line rules out a mode in which the
            // time never gets shorter.
            Assert.True(contact[0] > contact[^1]);
        }
    }

    [Fact]
    public void A_level_has_the_same_hit_points_in_every_mode_and_a_level_without_them_is_refused()
    {
        // Indexed by level, so level 4 has 500 and level 9 has 200.
        int[] firstTen = [200, 300, 300, 400, 500, 400, 400, 300, 300, 200];
        for (int mode = 1; mode <= 3; mode++)
            Assert.Equal(firstTen, MissionTables.ForMode(mode).Take(10).Select(m => m.HitPoints));
        Assert.All(MissionTables.ForMode(1).Skip(10), m => Assert.Equal(400, m.HitPoints));
        Assert.Equal(200, MissionTables.PlayerHitPoints(2, 14)); // past mode 2's end: its last level

        // Takes only the health row out of level 6; the level stays complete otherwise, so the
        // message can come from nothing else.
        var without = AllLevels(i => i == 6 ? Level(6).Replace("6 | mission | health | - | - | - | - | - | 300\n", "") : Level(i));
        var e = Assert.Throws<ContentException>(() => MissionTables.Parse(2, without, Maps.Village, LevelTables.ForMode(2)));
        Assert.Contains("level 6, entry health: the level has no hit points", e.Message);
    }

    [Fact]
    public void A_spawner_entry_reads_its_place_delay_total_and_templates()
    {
        // For a spawner the r column, 15, is the delay and the value column, 4, is the total. In
        // MissionSpawner the yaw of 90 comes before the delay.
        var text = AllLevels(i => Level(i, i == 2 ? "2 | sp1 | spawner | 10 | -20 | 15 | 90 | soldier+heavy | 4\n" : ""));
        var levels = MissionTables.Parse(2, text, Maps.Village, LevelTables.ForMode(2));
        var sp = Assert.Single(levels[2].Spawners);
        // The parsed Templates are passed back in, so this line compares the other fields, and the
        // next one checks the templates by content.
        Assert.Equal(new MissionSpawner("sp1", 10, -20, 90, 15, 4, sp.Templates), sp);
        Assert.Equal(["soldier", "heavy"], sp.Templates);
        Assert.Empty(levels[3].Spawners);
    }

    [Fact]
    public void Later_levels_of_every_mode_hold_turrets_and_spawners_and_the_first_levels_neither()
    {
        for (int mode = 1; mode <= 3; mode++)
        {
            var layouts = LevelTables.ForMode(mode);
            var missions = MissionTables.ForMode(mode);
            // Turrets stand in the layout's group, while spawners are read from the mission table,
            // so the two lists come from different sources.
            var turrets = layouts.Where(l => l.Group.Any(e => e.Template == "turret")).Select(l => l.Index).ToList();
            Assert.True(turrets.Count >= 3, $"mode {mode} has turrets in {turrets.Count} levels");
            // Half of the count is the first level allowed: level 10 in mode 1 with its 20 levels,
            // level 5 in modes 2 and 3.
            Assert.All(turrets, i => Assert.True(i >= layouts.Count / 2, $"mode {mode} level {i} has a turret in the first half"));
            var spawning = missions.Where(m => m.Spawners.Count > 0).Select(m => m.Index).ToList();
            Assert.NotEmpty(spawning);
            Assert.All(spawning, i => Assert.True(i >= layouts.Count / 2, $"mode {mode} level {i} has a spawner in the first half"));
        }
    }

    [Fact]
    public void A_missing_level_and_a_kill_count_larger_than_the_group_are_refused()
    {
        var missing = AllLevels(i => i == 9 ? "" : Level(i));
        var e = Assert.Throws<ContentException>(() => MissionTables.Parse(2, missing, Maps.Village, LevelTables.ForMode(2)));
        Assert.Contains("level 9: the level is missing", e.Message);

        // Raises only level 0's kill count from 2 to 40, more than the soldiers its layout holds.
        var greedy = AllLevels(i => i == 0 ? Level(0).Replace("kills | - | - | - | - | - | 2", "kills | - | - | - | - | - | 40") : Level(i));
        e = Assert.Throws<ContentException>(() => MissionTables.Parse(2, greedy, Maps.Village, LevelTables.ForMode(2)));
        Assert.Contains("level 0, entry mission", e.Message);
        Assert.Contains("needs 40 kills", e.Message);
    }
}
