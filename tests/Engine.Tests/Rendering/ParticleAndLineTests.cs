/*
 * Tests particle emitters, fading lines and tracers by moving the game clock by chosen amounts and
 * reading the counts, positions and colours that result. Empty supplies a host with one blank
 * scene, Emitter adds an emitter with a fixed seed, and host.Step advances both. Where frame
 * slicing or random spread shifts a value, the check is a range around the figure worked out by
 * hand.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Rendering;

public class ParticleAndLineTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Loads at once instead of at a frame's end, so the scene can take objects before the first
    /// step.
    /// </summary>
    private static (GameHost host, Scene scene) Empty()
    {
        var host = new GameHost();
        host.Scenes.Register("Test", _ => { });
        host.Scenes.LoadImmediately("Test");
        return (host, host.ActiveScene);
    }

    /// <summary>
    /// The seed is set before configure runs, so a test may still choose its own.
    /// </summary>
    private static ParticleEmitter Emitter(Scene scene, Action<ParticleEmitter> configure)
    {
        var o = scene.CreateObject("Emitter");
        return o.AddComponent<ParticleEmitter>(e => { e.Seed = 7; configure(e); });
    }

    [Fact]
    public void A_burst_appears_on_the_first_frame_and_is_gone_once_its_lifetime_has_passed()
    {
        var (host, scene) = Empty();
        // Without jitter every particle lives exactly 1 s: at 1/60 + 0.9 ≈ 0.92 s all 25 are
        // there, at about 1.12 s none.
        var e = Emitter(scene, e => { e.Burst = 25; e.Rate = 0; e.Lifetime = 1f; e.LifetimeJitter = 0; });
        host.Step(Frame);
        Assert.Equal(25, e.Count);
        host.Step(0.9f);
        Assert.Equal(25, e.Count);
        host.Step(0.2f);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Rate_emission_follows_the_game_clock_and_stops_while_time_is_frozen()
    {
        var (host, scene) = Empty();
        // The 10 s lifetime outlasts the whole test, so the count can't fall and a steady count
        // means that nothing was emitted.
        var e = Emitter(scene, e => { e.Rate = 30; e.Lifetime = 10f; e.LifetimeJitter = 0; });
        host.Step(1f);
        Assert.InRange(e.Count, 29, 31);
        host.Clock.TimeScale = 0;
        host.Step(1f);
        Assert.InRange(e.Count, 29, 31);
        host.Clock.TimeScale = 1;
        // The clock runs again here, so only the emitter's own switch holds the count.
        e.Emitting = false;
        host.Step(1f);
        Assert.InRange(e.Count, 29, 31);
    }

    [Fact]
    public void Repeated_bursts_come_every_interval_and_the_cap_holds()
    {
        var (host, scene) = Empty();
        // Bursts come at the first frame and then each half second: 10, 20, and two more in the
        // last full second would make 40, but the cap stops at 35.
        var e = Emitter(scene, e => { e.Burst = 10; e.BurstInterval = 0.5f; e.Rate = 0; e.Lifetime = 100f; e.MaxParticles = 35; });
        host.Step(Frame);
        Assert.Equal(10, e.Count);
        host.Step(0.5f);
        Assert.Equal(20, e.Count);
        host.Step(1.0f);
        Assert.Equal(35, e.Count);
    }

    [Fact]
    public void Particles_fly_along_the_emitter_direction_fall_with_gravity_and_stay_behind_when_it_moves()
    {
        var (host, scene) = Empty();
        var e = Emitter(scene, e =>
        {
            e.Burst = 20; e.Rate = 0; e.Lifetime = 5f; e.Speed = 4f; e.SpeedJitter = 0; e.Spread = 10f;
            e.Direction = Vector3.UnitZ;
            e.Gravity = new Vector3(0, -9.81f, 0);
        });
        host.Step(Frame);
        // Moved only after the burst, so particles tied to the emitter would turn up near X = 100.
        e.Owner.Position = new Vector3(100, 0, 0);
        host.Step(0.5f);
        // At 4 units a second, half a second gives about 2 forward, and gravity pulls down ½ ×
        // 9.81 × 0.5² ≈ 1.2. The bounds leave room for the spread and for the first frame.
        foreach (var p in e.Particles)
        {
            Assert.InRange(p.Position.Z, 1.5f, 2.2f);      // about speed × time forward
            Assert.True(p.Position.Y < -0.8f, $"fell to {p.Position.Y}");
            Assert.InRange(p.Position.X, -1f, 1f);        // left behind at the old place
        }
    }

    [Fact]
    public void Colour_and_size_run_from_start_to_end_over_a_particle_life()
    {
        var (host, scene) = Empty();
        var e = Emitter(scene, e =>
        {
            e.Burst = 1; e.Rate = 0; e.Lifetime = 1f; e.LifetimeJitter = 0;
            e.StartColor = new Color(1, 0, 0, 1); e.EndColor = new Color(0, 0, 1, 0);
            e.StartSize = 1; e.EndSize = 3;
        });
        host.Step(Frame);
        // Brings the age to half the lifetime: size is halfway from 1 to 3, so 2, and red and
        // alpha are halfway from 1 to 0.
        host.Step(0.5f - Frame);
        var p = e.Particles[0];
        Assert.InRange(e.SizeOf(p), 1.9f, 2.1f);
        var c = e.ColorOf(p);
        Assert.InRange(c.R, 0.45f, 0.55f);
        Assert.InRange(c.A, 0.45f, 0.55f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run has its own host and emitter, so only the shared seed can make the results
        // agree; spread and shape radius give the random numbers something to affect.
        Vector3[] Run()
        {
            var (host, scene) = Empty();
            var e = Emitter(scene, e => { e.Burst = 5; e.Rate = 20; e.Spread = 60; e.ShapeRadius = 1; });
            host.Step(0.5f);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_fading_line_loses_its_colour_over_its_fade_time_and_then_removes_its_object()
    {
        var (host, scene) = Empty();
        var line = scene.CreateObject("Line").AddComponent<LineRenderer>(l =>
        {
            l.SetSegment(Vector3.Zero, new Vector3(0, 0, 10));
            l.FadeTime = 1f;
        });
        // Half of the fade time leaves half the alpha; the next step reaches 1.1 s, past the end,
        // and the owning object goes, not just the line.
        host.Step(0.5f);
        Assert.InRange(line.Alpha, 0.45f, 0.55f);
        host.Step(0.6f);
        Assert.True(line.Owner.IsDestroyed);
        Assert.Null(scene.Find("Line"));
    }

    [Fact]
    public void A_tracer_streaks_from_its_start_to_its_end_and_then_disappears()
    {
        var (host, scene) = Empty();
        var t = Tracer.Fire(scene, Vector3.Zero, new Vector3(0, 0, 100), t => { t.Speed = 100; t.Length = 10; });
        var line = t.GetComponent<LineRenderer>()!;
        // Head at 100 × 0.5 = 50, tail at 40. After 1.2 s the head would be at 120, so even the
        // tail, 10 behind, has passed the end at 100.
        host.Step(0.5f);
        // head about 50 along, tail 10 behind it
        Assert.InRange(line.Points[0].Z, 48f, 52f);
        Assert.InRange(line.Points[0].Z - line.Points[1].Z, 9.9f, 10.1f);
        host.Step(0.7f);
        Assert.True(t.Owner.IsDestroyed);
    }
}
