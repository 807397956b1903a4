using BenchmarkDotNet.Attributes;
using DustCommando.App.Input;
using DustCommando.Engine;

namespace DustCommando.Benchmarks.Input;

/// <summary>
/// Routing one frame's input through the binding table, with the keys of a walking, sprinting player
/// held and a replayed script playing: it runs every frame and should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InputRouteBenchmarks
{
    private InputRouter router = null!, scripted = null!;
    private InputState.DeviceFrame frame = null!;
    private Func<Control, bool> device = null!;
    private float now;

    [GlobalSetup]
    public void Setup()
    {
        router = new InputRouter(BindingTable.Default);
        // a script with nothing left to play after its first second, like most of a long demo
        scripted = new InputRouter(BindingTable.Default,
            new ScriptPlayer(InputScript.Parse("0 keydown W\n0 buttondown Left\n0.5 wheel 1\n1 keyup W")));
        frame = new InputState.DeviceFrame();
        device = c => c.Kind == ControlKind.Mouse && c.Code == 0;
        now = 2;
    }

    private void Hold()
    {
        Array.Clear(frame.Actions);
        Array.Clear(frame.Keys);
        frame.Set(Key.W, true);
        frame.Set(Key.LeftShift, true);
        frame.Move = default;
    }

    [Benchmark(Baseline = true)]
    public bool Window()
    {
        Hold();
        router.Route(frame, now, device);
        return frame.Actions[(int)InputAction.Sprint];
    }

    [Benchmark]
    public bool WindowAndScript()
    {
        Hold();
        scripted.Route(frame, now, device);
        return frame.Actions[(int)InputAction.Fire];
    }
}
