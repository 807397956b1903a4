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

    /// <summary>Exact ray test (Jitter2's capsule has only the general support-map one, several times slower).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        CapsuleRay.Cast(Radius, Length * 0.5f, origin, direction, out normal, out lambda);
}

/// <summary>A ray against an upright capsule in its own frame: a cylinder of half length h and radius r with round caps.</summary>
internal static class CapsuleRay
{
    public static bool Cast(float r, float h, in JVector o, in JVector d, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        float r2 = r * r;
        // origin inside: a hit at the origin with no normal, as Jitter2's own casts report it
        float cy = Math.Clamp(o.Y, -h, h);
        if (o.X * o.X + (o.Y - cy) * (o.Y - cy) + o.Z * o.Z <= r2) return true;

        float best = float.MaxValue;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r2;
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * t;
                if (t >= 0 && y >= -h && y <= h)
                {
                    best = t;
                    normal = new JVector(o.X + d.X * t, 0, o.Z + d.Z * t) * (1f / r);
                }
            }
        }
        Cap(r2, h, true, o, d, ref best, ref normal);
        Cap(r2, -h, false, o, d, ref best, ref normal);
        if (best == float.MaxValue) return false;
        lambda = best;
        return true;
    }

    private static void Cap(float r2, float cy, bool top, in JVector o, in JVector d, ref float best, ref JVector normal)
    {
        var oc = new JVector(o.X, o.Y - cy, o.Z);
        float a = JVector.Dot(d, d);
        float b = JVector.Dot(oc, d);
        float c = JVector.Dot(oc, oc) - r2;
        float disc = b * b - a * c;
        if (disc < 0) return;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0 || t >= best) return;
        float y = o.Y + d.Y * t;
        // only the half of the sphere beyond the cylinder counts
        if (top ? y < cy : y > cy) return;
        best = t;
        var p = oc + d * t;
        normal = p * (1f / MathF.Sqrt(JVector.Dot(p, p)));
    }
}

/// <summary>A collider placed off its body's origin (a child collider of a compound body, or one with a centre offset).</summary>
internal sealed class OffsetPart(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderProxy
{
    public Collider Collider => owner;

    /// <summary>Casts in the inner shape's frame, so boxes, spheres and capsules keep their exact ray tests.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // the transformation is a pure rotation here, so its transpose undoes it and distances stay the same
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        bool hit = OriginalShape is CapsuleShape cap
            ? CapsuleRay.Cast(cap.Radius, cap.Length * 0.5f, o, d, out var n, out lambda)
            : OriginalShape.LocalRayCast(o, d, out n, out lambda);
        normal = JVector.Transform(n, m);
        return hit;
    }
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
