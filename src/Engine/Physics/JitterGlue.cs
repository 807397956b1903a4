using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace DustCommando.Engine;

// Everything in this file stays inside the engine: the game never sees a Jitter2 type.

/// <summary>Conversions between the engine's maths types and Jitter2's.</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JMatrix M(Quaternion q) => JMatrix.CreateFromQuaternion(Q(q));

    public static Bounds B(in JBoundingBox b) => new(V(b.Min), V(b.Max));
}

/// <summary>A broad-phase proxy that belongs to one of our colliders.</summary>
internal interface IColliderProxy
{
    Collider Collider { get; }
}

internal sealed class BoxPart(Collider owner, JVector size) : BoxShape(size), IColliderProxy
{
    public Collider Collider => owner;
}

internal sealed class SpherePart(Collider owner, float radius) : SphereShape(radius), IColliderProxy
{
    public Collider Collider => owner;
}

internal sealed class CapsulePart(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderProxy
{
    public Collider Collider => owner;
}

/// <summary>A collider placed off its body's origin (a child collider of a compound body, or one with a centre offset).</summary>
internal sealed class OffsetPart(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderProxy
{
    public Collider Collider => owner;
}

/// <summary>A triangle in world space, for narrow-phase tests against the height field.</summary>
internal struct TriangleSupport : ISupportMappable
{
    public JVector A, B, C;

    public TriangleSupport(Vector3 a, Vector3 b, Vector3 c)
    {
        A = J.V(a);
        B = J.V(b);
        C = J.V(c);
    }

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public readonly void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}

/// <summary>Collects broad-phase candidates into a reused list without allocating.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
