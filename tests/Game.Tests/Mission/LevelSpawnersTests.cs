using System.Numerics;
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

    [Theory]
    [InlineData(1, 17, "turret t1")]   // on the roof of the north yard's office
    [InlineData(2, 9, "turret t1")]    // on a house over the lower street
    [InlineData(3, 9, "turret t2")]    // on a container at the south end of the fight
    public void A_raised_turret_stands_on_the_top_of_its_building_and_tilts_down_to_the_player_coming_near(int mode, int level, string name)
    {
        using var m = new MissionRig(mode, level);
        m.Begin();
        m.Wait(0.5f);
        var turret = m.Host.ActiveScene.FindComponents<Turret>().Single(t => t.Owner.Name == name);
        var map = DustCommando.Game.Content.Maps.ForMode(mode);
        var local = turret.Owner.Position - map.Origin;
        Assert.True(local.Y - map.HeightAt(local.X, local.Z) > 2f, $"{name} stands {local.Y - map.HeightAt(local.X, local.Z):0.##} m up");
        // resting on the roof: just under its base there is something solid, not air
        var hits = new List<Engine.RaycastHit>();
        m.Host.Physics.RaycastAll(turret.Owner.Position + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 1f, Engine.LayerMask.Default, hits);
        Assert.Contains(hits, h => !Under(h.Object, turret.Owner) && h.Distance < 0.85f);
        Assert.DoesNotContain(m.Log, l => l.StartsWith("Level data"));

        // the player comes within 10 m of it on the ground, on the side it faces: the head tips down and the muzzle ray finds him
        var ahead = turret.Owner.Forward with { Y = 0 };
        var stand = turret.Owner.Position - map.Origin + Vector3.Normalize(ahead) * 10f;
        m.Player.Position = map.Origin + new Vector3(stand.X, map.HeightAt(stand.X, stand.Z) + 0.05f, stand.Z);
        m.Wait(2f);
        Assert.True(turret.canSee, $"{name} at pitch {turret.Pitch:0.#} does not see the player");
        Assert.InRange(turret.Pitch, 8f, turret.pitchDown);
    }

    private static bool Under(Engine.SceneObject o, Engine.SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
