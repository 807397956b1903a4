using System.Numerics;

namespace DustCommando.Engine;

/// <summary>What a ray, sphere or line cast struck.</summary>
public struct RaycastHit
{
    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; }
    /// <summary>World point of the hit (on the collider's surface).</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Distance along the cast from its origin to the hit.</summary>
    public float Distance { get; internal set; }
    /// <summary>The scene object the hit collider is on.</summary>
    public readonly SceneObject Object => Collider.Owner;
    /// <summary>The body the hit collider belongs to, if any.</summary>
    public readonly Body? Body => Collider.AttachedBody;

    public override readonly string ToString() => $"hit {Collider} at {Point} (distance {Distance:0.###})";
}

/// <summary>A contact reported to <see cref="Component.OnCollisionEnter"/> on both sides of a new touch.</summary>
public sealed class Collision
{
    /// <summary>The collider on the other side of the contact.</summary>
    public Collider Other { get; init; } = null!;
    /// <summary>The collider on the receiving side.</summary>
    public Collider Self { get; init; } = null!;
    /// <summary>World point of the first contact.</summary>
    public Vector3 Point { get; init; }
    /// <summary>Contact normal, pointing from the other collider towards the receiving one.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>Velocity of the receiving side relative to the other just before they touched.</summary>
    public Vector3 RelativeVelocity { get; init; }
    /// <summary>Length of <see cref="RelativeVelocity"/>: how hard they met.</summary>
    public float RelativeSpeed { get; init; }
    /// <summary>The scene object of the other collider.</summary>
    public SceneObject Object => Other.Owner;
    /// <summary>The body of the other collider, if any.</summary>
    public Body? Body => Other.AttachedBody;

    public override string ToString() => $"{Self} touched {Other} at {Point}";
}

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over one physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration acting over one physics step (mass does not matter).</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass does not matter).</summary>
    VelocityChange,
}

/// <summary>Which sides of a moved capsule touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    /// <summary>A wall, a steep slope or anything else that is neither floor nor ceiling.</summary>
    Sides = 1,
    /// <summary>A ceiling.</summary>
    Above = 2,
    /// <summary>Walkable ground.</summary>
    Below = 4,
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);
    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}
