/*
 * Checks when, where and how often a spawner brings in enemies, and whom it tells. Field builds an
 * arena with the player at z -40, a registry and one spawner, and the tests then step the host and
 * read the spawner's list and counters. By default the player faces away from the spawner, and
 * tests about being seen turn him towards it.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class NPCSpawner1Tests
{
    /// <summary>
    /// A minimal enemy registry that records what it is given, so a test can count the enemies
    /// reported to it.
    /// </summary>
    private sealed class Registry : Component, IEnemyRegistry
    {
        public readonly List<SceneObject> Enemies = new();
        public void AddEnemy(SceneObject enemy) => Enemies.Add(enemy);
        public bool Holds(SceneObject enemy) => Enemies.Contains(enemy);
    }

    /// <summary>A spawner at <paramref name="at"/> facing +z with one soldier template; the player looks along <paramref name="playerYaw"/>.</summary>
    private static (Arena, NPCSpawner1, Registry) Field(Vector3 at, Action<NPCSpawner1>? setUp = null, float playerYaw = 180f, Action<Arena>? more = null, bool template = true)
    {
        NPCSpawner1 spawner = null!;
        Registry registry = null!;
        // A yaw of 180 looks along -z, away from spawn points at z 20. A test that passes 0 has
        // the player looking at them.
        var a = new Arena(new Vector3(0, 0, -40), playerYaw).Grid();
        more?.Invoke(a);
        a.With(s =>
        {
            registry = s.CreateObject("Registry").AddComponent<Registry>();
            var soldier = a.Host.CreateTemplate("Soldier");
            soldier.Layer = KitLayers.Npc;
            // With next to no sight, spawned soldiers do not notice the player and start a fight
            // that would disturb the counts.
            soldier.AddComponent<NpcBrain>(b => b.sightRange = 0.1f);
            soldier.AddComponent<NpcDamageReceiver>();
            var o = s.CreateObject("Spawner");
            o.Position = at;
            spawner = o.AddComponent<NPCSpawner1>(sp =>
            {
                // The templates and settings are filled in while the component is being added,
                // before the first frame can spawn from them.
                if (template) sp.NPCs.Add(soldier);
                setUp?.Invoke(sp);
            });
        }).Build();
        return (a, spawner, registry);
    }

    [Fact]
    public void Every_spawn_delay_one_more_enemy_comes_until_the_total_is_reached_each_registered()
    {
        var (a, sp, reg) = Field(new Vector3(0, 0, 20), s => { s.spawnDelay = 30; s.NpcsToSpawn = 5; });
        var times = new List<float>();
        // Runs 150 seconds. Five enemies arrive at about 0, 30, 60, 90 and 120, which leaves 30
        // more seconds in which a sixth would show up.
        for (int f = 0; f < 60 * 150; f++)
        {
            a.Host.Step(1 / 60f);
            if (sp.spawnedNpcAmt > times.Count) times.Add(a.Host.Clock.Time);
        }
        Assert.Equal(5, times.Count);
        float t0 = times[0];
        Assert.True(t0 < 0.05f);
        for (int i = 0; i < 5; i++) Assert.Equal(30f * i, times[i] - t0, 1);
        Assert.Equal(5, reg.Enemies.Count);
        Assert.Equal(5, sp.Npcs.Count);
        Assert.Equal(5, a.Host.Log.Lines.Count(l => l == "Enemy Name :Soldier"));
    }

    [Fact]
    public void A_dead_enemy_is_forgotten_and_reported_to_the_wave_manager()
    {
        var (a, sp, _) = Field(new Vector3(0, 0, 20), s => { s.spawnDelay = 1; s.NpcsToSpawn = 2; });
        // With a delay of 1 the two enemies come at about 0 and 1 second, so both are there by
        // now.
        a.Step(1.5f);
        var first = sp.Npcs[0];
        first.Owner.GetComponent<NpcDamageReceiver>()!.ApplyDamage(500, Vector3.Zero, Vector3.Zero, null, true, false);
        Assert.Single(sp.Npcs);
        Assert.DoesNotContain(first, sp.Npcs);
        sp.UnregisterSpawnedNPC(first);   // a second report of the same death changes nothing
        Assert.Single(sp.Npcs);
    }

    [Fact]
    public void Hunting_spawns_run_straight_at_the_player()
    {
        var (a, sp, _) = Field(new Vector3(0, 0, 20), s => { s.huntPlayer = true; s.NpcsToSpawn = 1; });
        a.Step(3f);
        var brain = Assert.Single(sp.Npcs);
        Assert.True(brain.huntPlayer);
        // He must have covered at least 80 percent of three seconds at full run towards the
        // player; the rest allows for getting under way.
        Assert.True(brain.Owner.Position.Z < 20f - 3 * brain.runSpeed * 0.8f, $"at {brain.Owner.Position}");
    }

    [Fact]
    public void An_enemy_never_appears_inside_a_wall_or_where_the_player_is_looking()
    {
        // the spawn point sits inside a block of buildings
        var (a, sp, _) = Field(new Vector3(0, 0, 20), s => s.NpcsToSpawn = 1, more: a => a.Wall(new Vector3(0, 0, 20), new Vector3(6, 4, 6)));
        a.Step(0.1f);
        var e = Assert.Single(sp.Npcs).Owner.Position;
        // The block reaches 3 from its centre each way, and the extra 0.45 leaves room for a body.
        // Being inside needs both distances to be short, so standing beyond one side is enough.
        Assert.False(MathF.Abs(e.X) < 3.45f && MathF.Abs(e.Z - 20) < 3.45f, $"spawned inside the wall at {e}");

        // the player looks straight at the spawn point from 60 away: the enemy comes in behind the nearby cover
        var (b, sp2, _) = Field(new Vector3(0, 0, 20), s => s.NpcsToSpawn = 1, playerYaw: 0, more: a => a.Wall(new Vector3(8, 0, 14), new Vector3(6, 4, 1)));
        b.Step(0.1f);
        var p = Assert.Single(sp2.Npcs).Owner.Position;
        // Confirms that the spawn point itself is in view, so the enemy's hidden place is the
        // spawner's choice and not luck.
        Assert.True(sp2.InPlayersView(new Vector3(0, 0, 20)));
        Assert.False(sp2.InPlayersView(p), $"spawned in view at {p}");

        // open ground all round and the player watching: the spawner waits
        var (c, sp3, _) = Field(new Vector3(0, 0, 20), s => s.NpcsToSpawn = 1, playerYaw: 0);
        c.Step(1f);
        Assert.Empty(sp3.Npcs);
        // Shows that the spawner tried and was held back, rather than not having tried at all.
        Assert.True(sp3.heldBack > 0);
        // Turning the camera alone is enough, as the view is judged from it. The waiting enemy
        // then comes within a tenth of a second.
        c.Player.FindChild("MainCamera")!.LocalEulerAngles = new Vector3(0, 180, 0);
        c.Step(0.1f);
        Assert.Single(sp3.Npcs);
    }

    [Fact]
    public void A_level_without_the_hold_spawns_on_the_spawn_point_in_plain_view_and_hands_each_enemy_its_rules()
    {
        var prepared = new List<SceneObject>();
        var (a, sp, _) = Field(new Vector3(0, 0, 20), s => { s.NpcsToSpawn = 1; s.holdInView = false; s.prepare = prepared.Add; }, playerYaw: 0);
        a.Step(0.1f);
        var e = Assert.Single(sp.Npcs);
        Assert.True(sp.InPlayersView(e.Owner.Position));
        Assert.Equal(0, sp.heldBack);
        // The hook ran once, with the very object that was spawned.
        Assert.Equal(e.Owner, Assert.Single(prepared));
    }

    [Fact]
    public void A_spawner_without_templates_spawns_nothing_and_says_so()
    {
        var (a, sp, reg) = Field(new Vector3(0, 0, 20), template: false);
        a.Step(2f);
        Assert.Equal(0, sp.spawnedNpcAmt);
        Assert.Empty(reg.Enemies);
        // The missing templates are reported as text through DataProblem, while stepping the
        // spawner raises no error.
        Assert.Equal("spawner Spawner has no enemy templates; it spawns nothing", sp.DataProblem());
        Assert.Equal(0, a.Host.ErrorCount);
    }
}
