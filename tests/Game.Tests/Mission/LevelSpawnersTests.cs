using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Mission;

/// <summary>The turrets and spawners a level's tables place, as the mission scene builds them.</summary>
public class LevelSpawnersTests
{
    [Fact]
    public void A_spawner_waits_for_the_start_then_sends_hunting_enemies_on_its_delay_up_to_its_total()
    {
        // mode 1 level 19: a spawner sending 5 soldiers or heavies 5 s apart
        using var m = new MissionRig(1, 18);
        var spawner = Assert.Single(m.Host.ActiveScene.FindComponents<NPCSpawner1>(includeInactive: true));
        Assert.Equal(5, spawner.NpcsToSpawn);
        Assert.Equal(5f, spawner.spawnDelay);
        m.Wait(3f);
        Assert.Equal(0, spawner.spawnedNpcAmt);

        m.Begin();
        m.Wait(0.5f);
        Assert.Equal(1, spawner.spawnedNpcAmt);
        var first = spawner.NPCInstance!;
        Assert.True(first.GetComponent<NpcBrain>()!.huntPlayer);
        Assert.Contains(first, m.LiveSoldiers().Select(s => s.Owner));
        m.Wait(4f);
        Assert.True(spawner.spawnedNpcAmt == 1, $"{spawner.spawnedNpcAmt} spawned at {m.Host.Clock.Time}; {string.Join(", ", m.Log.Where(l => l.StartsWith("Enemy Name")))}");
        m.Wait(5f);
        Assert.True(spawner.spawnedNpcAmt + spawner.heldBack > 1, "the second enemy neither came nor waited for a free place");
        m.Wait(60f);
        Assert.InRange(spawner.spawnedNpcAmt, 2, 5);

    }

    [Fact]
    public void The_turrets_of_a_level_come_with_its_group_and_aim_at_the_player()
    {
        // mode 1 level 20: an emplacement beside the armoury yard
        using var m = new MissionRig(1, 19);
        List<Turret> Live() => m.Host.ActiveScene.FindComponents<Turret>(includeInactive: true).Where(t => t.Owner.ActiveInHierarchy).ToList();
        Assert.Empty(Live());
        m.Begin();
        m.Wait(0.5f);
        var turrets = Live();
        Assert.Single(turrets);
        Assert.All(turrets, t => Assert.Same(m.Player, t.target));
        Assert.DoesNotContain(m.Log, l => l.StartsWith("Level data"));
    }
}
