using BenchmarkDotNet.Attributes;
using DustCommando.Engine;

namespace DustCommando.Benchmarks;

/// <summary>
/// One frame of a scene with 1,000 updating components, against a bare virtual-call loop over
/// the same number of objects (the floor any component model pays).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameHost host = null!;
    private Ticker[] bare = null!;

    public sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime * 90f;
    }

    public class Ticker
    {
        public float Angle;
        public virtual void Tick(float dt) => Angle += dt * 90f;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.Scenes.Register("Bench", s =>
        {
            for (int i = 0; i < 1000; i++) s.CreateObject("spinner" + i).AddComponent<Spinner>();
        });
        host.Scenes.LoadImmediately("Bench");
        host.Run(10);
        bare = new Ticker[1000];
        for (int i = 0; i < bare.Length; i++) bare[i] = new Ticker();
    }

    [Benchmark(Description = "frame of 1,000 components")]
    public void Frame() => host.Frame(1f / 60f);

    [Benchmark(Baseline = true, Description = "bare virtual-call loop over 1,000 objects")]
    public void BareLoop()
    {
        var b = bare;
        for (int i = 0; i < b.Length; i++) b[i].Tick(1f / 60f);
    }
}
