using System.Numerics;

namespace DustCommando.Engine;

// Placeholder surface; the Jitter2-backed world replaces this file.

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}

/// <summary>A contact reported to collision listeners.</summary>
public sealed class Collision
{
    public Collider Other { get; init; } = null!;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public float RelativeSpeed { get; init; }
}

/// <summary>The physics world of a host.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost host;
    internal PhysicsWorld(GameHost host) => this.host = host;
    internal void Step(float dt) { _ = host; _ = dt; }
}
