/*
 * Follows a WaveManager through two waves in a bare scene that holds nothing but the manager. The
 * scene's builder creates and fills it when the scene loads; stepping the host then lets the
 * delays run out and soldiers appear. Killing the soldiers is what moves the manager on, so the
 * test alternates between steps of time and direct damage.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Platform.Kit;

public class WaveManagerTests
{
    [Fact]
    public void A_wave_sends_its_enemies_with_their_delays_and_the_next_starts_when_all_of_them_are_dead()
    {
        var host = new GameHost();
        // Assigned inside the scene's builder, which runs during LoadImmediately; it must not be
        // used before that call.
        WaveManager waves = null!;
        var soldier = KitTemplates.For(host).Soldier;
        host.Scenes.Register("Waves", s =>
        {
            waves = s.CreateObject("Waves").AddComponent<WaveManager>(w =>
            {
                w.waveDelay = 2f;
                // The arrays run in parallel, one entry per kind of enemy: here two soldiers, up
                // to two alive together, one second apart.
                w.waves.Add(new MultiDimensionalInt { NpcCounts = [2], NpcLoads = [2], NpcDelay = [1f], NpcTypes = [soldier] });
                w.waves.Add(new MultiDimensionalInt { NpcCounts = [3], NpcLoads = [1], NpcDelay = [0.5f], NpcTypes = [soldier] });
            });
        });
        host.Scenes.LoadImmediately("Waves");
        host.Step(1.9f);
        Assert.Empty(waves.alive);
        // Now at 2.1 seconds, just past the wave delay of 2, so the first soldier is out. The
        // second follows a second later, within the next step to 3.1.
        host.Step(0.2f);
        Assert.Single(waves.alive);
        host.Step(1f);
        Assert.Equal(2, waves.alive.Count);
        Assert.Equal(2, waves.NpcsToSpawn);
        // Loops over a copy, since a kill can change the alive list during the loop. The 500
        // damage is far above a soldier's hit points, so one hit is enough.
        foreach (var b in waves.alive.ToArray())
            b.GetComponent<NpcDamageReceiver>()!.ApplyDamage(500, Vector3.UnitZ, Vector3.Zero, null, true, false);
        Assert.Equal(0, waves.killedNpcs); // the two kills finished the wave and the next one started counting afresh
        Assert.Equal(2, waves.waveNumber);
        Assert.Equal(3, waves.NpcsToSpawn);
        // The second wave waits out its own 2 seconds first. The two seconds after that are
        // several times its 0.5 second delay, so the load, not the delay, holds the count at one.
        host.Step(2.1f);
        // a load of 1: the second waits while the first is alive
        host.Step(2f);
        Assert.Single(waves.alive);
        Assert.Contains("Wave 2", host.Log.Lines);
    }
}
