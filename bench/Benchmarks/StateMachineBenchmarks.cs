/*
 * Times one 1/60 s frame of three hosts that each hold 1,000 components. Pacer moves an angle
 * through a two-state machine, while Plain adds to its angle directly and serves as the baseline,
 * so the gap between the rows is what the machine costs. Setup builds the hosts through Host, and
 * each benchmark then steps only its own.
 */
using BenchmarkDotNet.Attributes;
using DustCommando.Engine;

namespace DustCommando.Benchmarks;

/// <summary>
/// One frame of 1,000 components that each tick a state machine: steady (one state's update a frame)
/// and switching (a transition every frame, no routines), against the same components updating
/// plainly. Both machine cases should allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class StateMachineBenchmarks
{
    private GameHost steady = null!, switching = null!, plain = null!;

    public sealed class Pacer : Component
    {
        public bool Switch;
        public float Angle;
        private StateMachine machine = null!;
        private MachineState left = null!, right = null!;

        protected internal override void OnCreated()
        {
            machine = new StateMachine(this, "pace");
            // With Switch set, each state's update requests the other, so the machine is asked to
            // change on every update; unset, it stays in left and Angle only falls. The lambda
            // reads the field right when it runs, so it may still be null here.
            left = machine.Add("left", update: () => { Angle -= Time.DeltaTime; if (Switch) machine.Request(right); });
            right = machine.Add("right", update: () => { Angle += Time.DeltaTime; if (Switch) machine.Request(left); });
        }

        protected internal override void OnStarted() => machine.Start(left);
        protected internal override void Update() => machine.Tick();
    }

    public sealed class Plain : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    /// <summary>
    /// Runs ten frames after loading, so scene start-up stays out of the measurement.
    /// </summary>
    private static GameHost Host(Action<Scene> build)
    {
        var host = new GameHost();
        host.Scenes.Register("Bench", s => build(s));
        host.Scenes.LoadImmediately("Bench");
        host.Run(10);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        steady = Host(s => { for (int i = 0; i < 1000; i++) s.CreateObject("p" + i).AddComponent<Pacer>(); });
        switching = Host(s => { for (int i = 0; i < 1000; i++) s.CreateObject("p" + i).AddComponent<Pacer>(p => p.Switch = true); });
        plain = Host(s => { for (int i = 0; i < 1000; i++) s.CreateObject("p" + i).AddComponent<Plain>(); });
    }

    /// <summary>
    /// Three hosts live side by side, so each benchmark makes its own current before stepping it.
    /// </summary>
    [Benchmark(Description = "frame of 1,000 machines, steady")]
    public void Steady() { steady.MakeCurrent(); steady.Frame(1f / 60f); }

    [Benchmark(Description = "frame of 1,000 machines, a transition each")]
    public void Switching() { switching.MakeCurrent(); switching.Frame(1f / 60f); }

    [Benchmark(Baseline = true, Description = "frame of 1,000 plain components")]
    public void PlainFrame() { plain.MakeCurrent(); plain.Frame(1f / 60f); }
}
