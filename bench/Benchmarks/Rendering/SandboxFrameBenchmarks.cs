using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Benchmarks.Rendering;

/// <summary>
/// The engine side of one Sandbox frame, as the window runs it before drawing: the frame (orbiting
/// camera, smoke, fire, dust and tracers simulated) and the UI pass that fills the draw list. A
/// 60 fps window leaves 16.7 ms for everything; this part should stay well under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class SandboxFrameBenchmarks
{
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadImmediately(GameScenes.Sandbox);
        // let the emitters fill up to their steady state
        host.Step(6f);
    }

    [Benchmark(Description = "Sandbox frame + UI pass (engine side)")]
    public int Frame()
    {
        if (host.Clock.Real is ManualClock m) m.Advance(1f / 60f);
        host.Frame(1f / 60f);
        return host.DrawUi().Commands.Count;
    }
}
