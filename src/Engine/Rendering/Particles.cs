using System.Numerics;

namespace DustCommando.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;
    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;
    /// <summary>Spin of the quad in degrees, so a cloud of them does not look tiled.</summary>
    public float Rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1 : MathX.Clamp01(Age / Lifetime);
}

/// <summary>
/// Emits particles (smoke, dust, sparks) from its object: a burst when it starts, every
/// <see cref="BurstInterval"/> seconds if set, and <see cref="Rate"/> per second while
/// <see cref="Emitting"/>. Particles live in world space (moving the emitter leaves them behind),
/// are simulated on the game clock each frame (so the headless host runs them too, and a time scale
/// of 0 freezes them) and are drawn by the renderer as camera-facing quads.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Particles emitted per second while <see cref="Emitting"/>.</summary>
    public float Rate = 10f;
    /// <summary>Particles emitted at once when the emitter starts (and every <see cref="BurstInterval"/>).</summary>
    public int Burst;
    /// <summary>Seconds between repeated bursts; 0 bursts once.</summary>
    public float BurstInterval;
    /// <summary>Rate emission on or off; bursts by <see cref="Emit"/> work either way.</summary>
    public bool Emitting = true;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 2f;
    /// <summary>Random share of the lifetime added or taken away (0..1).</summary>
    public float LifetimeJitter = 0.2f;
    /// <summary>Start speed in units per second along the emission direction.</summary>
    public float Speed = 1f;
    /// <summary>Random share of the speed added or taken away (0..1).</summary>
    public float SpeedJitter = 0.3f;
    /// <summary>Emission direction in the object's local space.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees (180 emits in every direction).</summary>
    public float Spread = 15f;
    /// <summary>Particles start anywhere within this radius of the object.</summary>
    public float ShapeRadius;
    /// <summary>Acceleration in world units per second² (smoke rises slightly, sparks fall).</summary>
    public Vector3 Gravity = Vector3.Zero;
    /// <summary>Share of the velocity lost per second (air drag), 0..1 and more.</summary>
    public float Drag;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    /// <summary>Quad edge length in world units at birth and at death.</summary>
    public float StartSize = 0.3f;
    public float EndSize = 0.6f;
    /// <summary>Most particles alive at once; emission stops at this count.</summary>
    public int MaxParticles = 400;
    /// <summary>Adds light instead of covering (fire, muzzle sparks).</summary>
    public bool Additive;
    /// <summary>Names the emitter's stream of the run's random numbers; 0 names it by the object.</summary>
    public int Seed;

    private Particle[] particles = [];
    private int count;
    private float rateCarry;
    private float burstTimer;
    private Random? random;

    /// <summary>Particles alive now.</summary>
    public int Count => count;

    /// <summary>The live particles (valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Colour of a particle at its age (start colour to end colour).</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    /// <summary>Edge length of a particle at its age.</summary>
    public float SizeOf(in Particle p) => MathX.LerpUnclamped(StartSize, EndSize, p.Progress);

    /// <summary>Emits <paramref name="n"/> particles now (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        Reserve();
        var rng = Rng();
        var origin = Owner.Position;
        var rot = Owner.Rotation;
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Transform(Direction, rot)) : Vector3.UnitY;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            var dir = ConeDirection(axis, Spread, rng);
            float speed = Speed * (1 + SpeedJitter * (float)(rng.NextDouble() * 2 - 1));
            var offset = ShapeRadius > 0 ? InsideUnitSphere(rng) * ShapeRadius : Vector3.Zero;
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * speed,
                Age = 0,
                Lifetime = MathF.Max(0.01f, Lifetime * (1 + LifetimeJitter * (float)(rng.NextDouble() * 2 - 1))),
                Rotation = (float)rng.NextDouble() * 360f,
            };
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    protected internal override void OnEnabled() => Host.Drawn.Emitters.Add(this);
    protected internal override void OnDisabled() => Host.Drawn.Emitters.Remove(this);

    protected internal override void OnStarted()
    {
        Emit(Burst);
        burstTimer = BurstInterval;
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds: ages, moves, removes and emits.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (BurstInterval > 0 && Burst > 0)
        {
            burstTimer -= dt;
            while (burstTimer <= 0)
            {
                Emit(Burst);
                burstTimer += BurstInterval;
            }
        }
        if (Emitting && Rate > 0)
        {
            rateCarry += Rate * dt;
            int n = (int)rateCarry;
            rateCarry -= n;
            Emit(n);
        }
    }

    private void Reserve()
    {
        int max = Math.Max(0, MaxParticles);
        if (particles.Length != max)
        {
            Array.Resize(ref particles, max);
            count = Math.Min(count, max);
        }
    }

    // a stream of the run's one source, named by the seed or the object: the same smoke every replay
    private Random Rng() => random ??= RunRandom.Of(Host).Stream(Seed != 0 ? "particles " + Seed.ToString(System.Globalization.CultureInfo.InvariantCulture) : "particles " + Owner.Name);

    private static Vector3 ConeDirection(Vector3 axis, float halfAngle, Random rng)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0, 180) * MathX.Deg2Rad);
        float z = 1 - (float)rng.NextDouble() * (1 - cosMax);
        float phi = (float)rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        // build a basis around the axis
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return u * local.X + v * local.Y + axis * local.Z;
    }

    private static Vector3 InsideUnitSphere(Random rng)
    {
        while (true)
        {
            var p = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            if (p.LengthSquared() <= 1) return p;
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // a copy starts empty with its own random numbers
        particles = [];
        count = 0;
        rateCarry = 0;
        random = null;
    }
}
