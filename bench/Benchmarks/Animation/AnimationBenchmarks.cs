/*
 * Setup builds one scene, and the benchmark then times a single 1/60 s frame of it per call. The
 * 100 soldiers share one AnimatorGraph, each with its own Speed value, while the buttons run on
 * scale tweens. State carries over from call to call, so walks and tweens have to keep looping for
 * the measured frames to stay alike.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DustCommando.Engine;

namespace DustCommando.Benchmarks.Animation;

/// <summary>
/// One frame of a busy scene's animation: 100 soldiers walking (a state machine whose walk pose swings
/// four limbs, with footstep events) and 50 interface buttons pulsing on ping-pong tweens. Reports time
/// and bytes allocated per frame (expected 0).
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private GameHost host = null!;
    private int steps;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        var g = new AnimatorGraph();
        g.AddFloat("Speed");
        g.AddState("Idle", 1f, loop: true);
        var walk = g.AddState("Walk", 0.8f, loop: true, (p, t) =>
        {
            // At t = 0.25 swing is 30: the left leg gets +30 and the right -30, while the arms
            // counter them with -18 and +18.
            float swing = 30f * MathF.Sin(t * 2f * MathF.PI);
            p.Offset("LeftLeg", Vector3.Zero, new Vector3(swing, 0, 0));
            p.Offset("RightLeg", Vector3.Zero, new Vector3(-swing, 0, 0));
            p.Offset("LeftArm", Vector3.Zero, new Vector3(-swing * 0.6f, 0, 0));
            p.Offset("RightArm", Vector3.Zero, new Vector3(swing * 0.6f, 0, 0));
        });
        walk.SpeedParameter = "Speed";
        walk.AddEvent(0f, "Step", () => steps++).AddEvent(0.5f, "Step", () => steps++);
        g.AddTransition("Idle", "Walk").WhenFloat("Speed", Compare.Greater, 0.1f).Blend(0.2f);
        g.AddTransition("Walk", "Idle").WhenFloat("Speed", Compare.Less, 0.1f).Blend(0.2f);
        for (int i = 0; i < 100; i++)
        {
            var soldier = host.ActiveScene.CreateObject("Soldier " + i);
            foreach (var limb in new[] { "LeftLeg", "RightLeg", "LeftArm", "RightArm" })
                host.ActiveScene.CreateObject(limb, soldier);
            // Speeds run 1, 2, 3 in turn, all above the 0.1 threshold, so the soldiers go to Walk
            // and stay there.
            soldier.AddComponent<Animator>(a => a.Graph = g).SetFloat("Speed", 1f + i % 3);
        }
        for (int i = 0; i < 50; i++)
            host.ActiveScene.CreateObject("Button " + i)
                .TweenScale(new Vector3(1.2f, 1.2f, 1f), 2f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.PingPong);
        // These 120 frames make 2 s, well past the 0.2 s blend out of Idle, so the blend is not
        // what gets measured.
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
    }

    [Benchmark]
    public void AnimateOneFrame() => host.Frame(1f / 60f);
}
