using System.Numerics;
using BenchmarkDotNet.Attributes;
using DustCommando.Benchmarks.Kit;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Benchmarks.Combat;

/// <summary>
/// A headless mission frame with 30, 100 and 300 soldiers on the desert base all hunting the player and
/// firing at him (he cannot die, so the fight goes on), each walking his grid path; against a frame of an
/// empty scene of the same run. As the game plays it, a crowd takes turns (three bursts at the player at
/// once); with <see cref="EveryoneFires"/> every soldier in sight fires whenever his gun allows, the worst
/// case. The growth from 30 to 300 shows whether the cost per soldier holds.
/// </summary>
[MemoryDiagnoser]
public class EnemyFightBenchmarks
{
    [Params(30, 100, 300)]
    public int Soldiers;

    [Params(false, true)]
    public bool EveryoneFires;

    private GameHost fight = null!, empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        fight = PlaygroundRig.Playground();
        var host = fight;
        var player = host.FindWithTag("Player")!;
        player.GetComponent<PlayerVitals>()!.invulnerable = true;
        if (EveryoneFires) NpcWorld.Of(host).PlayerBurstLimit = int.MaxValue;
        var group = host.Find("ActiveLevels2 0")!;
        var kit = KitTemplates.For(host);
        var ground = host.FindComponent<MapGround>()!;
        var rnd = new Random(11);
        var map = Maps.DesertBase;
        var local = player.Position - map.Origin;
        for (int i = host.FindComponents<NpcDamageReceiver>().Count; i < Soldiers; i++)
        {
            // a ring round the player, 8 to 45 away, inside the south compound
            float a = rnd.NextSingle() * MathF.Tau, r = 8f + rnd.NextSingle() * 37f;
            float x = Math.Clamp(local.X + MathF.Sin(a) * r, -95f, 95f), z = Math.Clamp(local.Z + MathF.Cos(a) * r, -112f, -6f);
            var at = map.Origin + new Vector3(x, map.HeightAt(x, z), z);
            var s = host.Instantiate(kit.Soldier, at, MathX.FromEuler(0, rnd.Next(0, 360), 0), group);
            var brain = s.GetComponent<NpcBrain>()!;
            brain.ground = ground;
            brain.huntPlayer = true;
        }
        host.Run(240);
        int firing = 0;
        foreach (var g in host.FindComponents<NPCAttack>()) if (g.shotsTotal > 0) firing++;
        if (firing < (EveryoneFires ? Soldiers / 4 : NpcWorld.DefaultPlayerBurstLimit)) throw new InvalidOperationException($"only {firing} of {Soldiers} soldiers fired");

        empty = PlaygroundRig.Empty();
    }

    [Benchmark(Description = "mission frame, soldiers hunting and firing")]
    public void FightFrame()
    {
        fight.MakeCurrent();
        fight.Input.Next.LookDelta = new Vector2(1.5f, 0);
        fight.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true, Description = "empty scene frame")]
    public void EmptyFrame()
    {
        empty.MakeCurrent();
        empty.Frame(1f / 60f);
    }
}

/// <summary>Path queries on the desert base's walk grid between random free places: the cost of one search round walls and buildings.</summary>
[MemoryDiagnoser]
public class PathQueryBenchmarks
{
    public const int Queries = 100;

    private NavGrid grid = null!;
    private readonly List<(Vector3, Vector3)> pairs = new();
    private readonly List<Vector3> path = new(64);

    [GlobalSetup]
    public void Setup()
    {
        var host = PlaygroundRig.Playground();
        host.Run(2);
        grid = host.FindComponent<NavMap>()!.Grid;
        var o = Maps.DesertBase.Origin;
        var rnd = new Random(5);
        while (pairs.Count < Queries)
        {
            var a = o + new Vector3(rnd.Next(-95, 95), 0, rnd.Next(-112, 112));
            var b = o + new Vector3(rnd.Next(-95, 95), 0, rnd.Next(-112, 112));
            if (grid.Walkable(a) && grid.Walkable(b)) pairs.Add((a, b));
        }
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "one path query across the desert base")]
    public int PathQuery()
    {
        int found = 0;
        foreach (var (a, b) in pairs) if (grid.FindPath(a, b, path)) found++;
        return found;
    }
}
