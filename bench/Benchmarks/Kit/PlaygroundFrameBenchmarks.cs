using System.Numerics;
using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Benchmarks.Kit;

/// <summary>
/// One headless frame of the playground (mode 1, level 0) with the player walking and 30 soldiers on
/// the map (watching, patrolling, hunting), against a frame of the same host with an empty scene: the
/// engine's own cost per frame that the kit adds to.
/// </summary>
[MemoryDiagnoser]
public class PlaygroundFrameBenchmarks
{
    public const int Soldiers = 30;

    private GameHost playground = null!, empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        playground = PlaygroundRig.Playground();
        var host = playground;
        var player = host.FindWithTag("Player")!;
        var group = host.Find("ActiveLevels2 0")!;
        var kit = KitTemplates.For(host);
        var ground = host.FindComponent<MapGround>()!;
        int have = host.FindComponents<NpcDamageReceiver>().Count;
        var rnd = new Random(7);
        var map = Maps.DesertBase;
        for (int i = have; i < Soldiers; i++)
        {
            float x = rnd.Next(-80, 80), z = rnd.Next(-100, -10);
            var at = map.Origin + new Vector3(x, map.HeightAt(x, z), z);
            var s = host.Instantiate(kit.Soldier, at, MathX.FromEuler(0, rnd.Next(0, 360), 0), group);
            var brain = s.GetComponent<NpcBrain>()!;
            brain.ground = ground;
            if (i % 3 == 0) brain.route = ground.RouteOf(map, "south-yard");
        }
        // the player walks forward and turns slowly the whole time
        host.Input.Next.Move = new Vector2(0.3f, 1f);
        host.Input.Next.Set(InputAction.Sprint, false);
        host.Run(120);
        if (host.FindComponents<NpcDamageReceiver>().Count < Soldiers) throw new InvalidOperationException("not enough soldiers");
        _ = player;

        empty = PlaygroundRig.Empty();
    }

    [Benchmark(Description = "playground frame, player and 30 soldiers")]
    public void PlaygroundFrame()
    {
        playground.MakeCurrent();
        playground.Input.Next.LookDelta = new Vector2(2f, 0);
        playground.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true, Description = "empty scene frame")]
    public void EmptyFrame()
    {
        empty.MakeCurrent();
        empty.Frame(1f / 60f);
    }
}
