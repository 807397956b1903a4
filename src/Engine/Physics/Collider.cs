using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DustCommando.Engine;

/// <summary>
/// Base of every collider shape. A collider takes its object's world pose and scale and its layer.
/// Without a <see cref="Body"/> on its object or an ancestor it is static and follows its object
/// when the object moves; with one it is part of that body. It is in the world while it is enabled
/// on an active object. A trigger is not solid: it reports overlaps instead (at least one side of
/// a reported overlap has a body or is a <see cref="CharacterMover"/>).
/// </summary>
public abstract class Collider : Component
{
    private static int lastId;

    private bool isTrigger;
    private Vector3 center;

    // ---- world state (set while registered) ----
    internal PhysicsWorld? world;
    internal int id;
    internal int layer, layerBit;
    internal PhysicsNode? node;
    internal Body? attachedBody;
    internal RigidBody? holder;          // own static body when not part of a Body
    internal RigidBodyShape? shape;      // the proxy in the broad phase (height fields use their own)
    internal Vector3 builtScale;
    internal Vector3 relPosition;        // pose relative to the attached body
    internal Quaternion relRotation = Quaternion.Identity;
    internal bool shapeDirty;
    internal int registryIndex = -1, triggerIndex = -1;

    /// <summary>A trigger reports overlaps and is not solid.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => Owner.Layer;

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Body? AttachedBody => attachedBody;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => world != null;

    /// <summary>World-space bounding box (empty at the object's position while not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            world?.SyncIfDirty();
            if (this is HeightFieldCollider hf && hf.proxy != null) return J.B(hf.proxy.WorldBoundingBox);
            if (shape != null) return J.B(shape.WorldBoundingBox);
            var p = Owner.Position;
            return new Bounds(p, p);
        }
    }

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter => Owner.TransformPoint(center);

    internal int Id => id != 0 ? id : id = Interlocked.Increment(ref lastId);

    /// <summary>Colliders that never join a body (terrain, the character capsule).</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>Builds the solid shape at world scale, centred on the collider's centre; owned when <paramref name="owner"/> is given.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, Collider? owner);

    /// <summary>Size, radius, centre or trigger flag changed: the world rebuilds the shape before its next use.</summary>
    protected void ShapeChanged() => world?.MarkShapeDirty(this);

    protected internal override void OnEnabled() => Host.Physics.Register(this);
    protected internal override void OnDisabled() => world?.Unregister(this);
    protected internal override void OnDestroyed() => Host.Physics.Forget(this);
    internal override void OnLayerChanged() => world?.LayerChanged(this);

    protected internal override void OnCloned(Component original)
    {
        world = null;
        id = 0;
        node = null;
        attachedBody = null;
        holder = null;
        shape = null;
        shapeDirty = false;
        registryIndex = triggerIndex = -1;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>A box of <see cref="Size"/> (full extents in local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, Collider? owner)
    {
        var s = new JVector(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));
        return owner != null ? new BoxPart(owner, s) : new BoxShape(s);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, Collider? owner)
    {
        float r = Positive(radius * MaxAbs(scale));
        return owner != null ? new SpherePart(owner, r) : new SphereShape(r);
    }
}

/// <summary>
/// An upright capsule: total <see cref="Height"/> (caps included) along the local Y axis, <see cref="Radius"/>
/// around it, centred on <see cref="Collider.Center"/>. Y scale scales the height, the larger of X and Z the radius.
/// </summary>
public class CapsuleCollider : Collider
{
    private float radius = 0.5f, height = 2f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    internal void WorldDimensions(Vector3 scale, out float r, out float halfLength)
    {
        r = Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        halfLength = MathF.Max(0f, height * MathF.Abs(scale.Y) * 0.5f - r);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, Collider? owner)
    {
        WorldDimensions(scale, out float r, out float half);
        return owner != null ? new CapsulePart(owner, r, half * 2f) : new CapsuleShape(r, half * 2f);
    }
}
