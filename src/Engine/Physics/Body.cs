using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DustCommando.Engine;

/// <summary>
/// A rigid body. It is made of the colliders on its object and on the object's children down to (not
/// into) any child that carries a body of its own; it may also have none. A dynamic body is moved by
/// the simulation and drives its object's pose after every physics step; a kinematic body follows
/// its object and pushes dynamic bodies without being pushed. Angular quantities are in degrees.
/// </summary>
public sealed class Body : Component
{
    private float mass = 1f, drag, angularDrag = 0.05f, friction = 0.5f, bounciness;
    private bool useGravity = true, isKinematic, freezeRotation, continuous;
    private Vector3 velocity, angularVelocity;   // held while not in the world

    internal RigidBody? jb;
    internal PhysicsWorld? world;
    internal PhysicsNode? node;
    internal List<Collider> colliders = new();
    internal Vector3 preStepVelocity;
    internal bool massDirty;
    internal int registryIndex = -1;

    /// <summary>Mass in kilograms (above zero).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be above zero");
            mass = value;
            if (jb != null) { massDirty = true; world!.MassChanged(this); }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (jb != null) jb.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body follows its object and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (jb != null) world!.MotionChanged(this);
        }
    }

    /// <summary>Keeps the body from turning (contacts and forces only move it).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (jb != null) jb.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Linear drag: the share of speed lost per second is about drag × time for small values.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0, value); ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0, value); ApplyDamping(); }
    }

    /// <summary>Sliding friction against other colliders (0 = ice).</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0, value); if (jb != null) jb.Friction = friction; }
    }

    /// <summary>Restitution of contacts: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0, 1); if (jb != null) jb.Restitution = bounciness; }
    }

    /// <summary>Sweeps a fast body along its motion so it does not pass through thin colliders (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (jb != null) jb.EnableCcd = value; }
    }

    /// <summary>World velocity in units per second (a kinematic body reports zero: its object moves it).</summary>
    public Vector3 Velocity
    {
        get => jb != null ? J.V(jb.Velocity) : velocity;
        set
        {
            velocity = value;
            if (jb != null && !isKinematic) jb.Velocity = J.V(value);
        }
    }

    /// <summary>World angular velocity in degrees per second (axis times rate).</summary>
    public Vector3 AngularVelocity
    {
        get => jb != null ? J.V(jb.AngularVelocity) * MathX.Rad2Deg : angularVelocity;
        set
        {
            angularVelocity = value;
            if (jb != null && !isKinematic) jb.AngularVelocity = J.V(value * MathX.Deg2Rad);
        }
    }

    /// <summary>True while the body is asleep (resting; it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => jb != null && !jb.IsActive;

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsInWorld => jb != null;

    /// <summary>The colliders the body is made of.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Stops the body and puts it to sleep (from the next step) until something touches, pushes or moves it.</summary>
    public void Sleep()
    {
        if (jb == null) return;
        if (!isKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        jb.SetActivationState(false);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void Wake() => jb?.SetActivationState(true);

    /// <summary>Pushes the body through its centre.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (jb == null || isKinematic || !IsFinite(force)) return;
        var impulse = ToImpulse(force, mode);
        jb.ApplyImpulse(J.V(impulse), true);
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (jb == null || isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        var impulse = J.V(ToImpulse(force, mode));
        var at = J.V(position);
        jb.ApplyImpulse(impulse, at, true);
    }

    /// <summary>An instant kick through the centre (newton-seconds).</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="center"/>: <paramref name="force"/> at the centre,
    /// falling off linearly to nothing at <paramref name="radius"/> (measured to the nearest point of the
    /// body's colliders). <paramref name="upwardsModifier"/> moves the explosion down for the direction, which
    /// throws things up more.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (jb == null || isKinematic) return;
        var nearest = NearestPointTo(center);
        float dist = Vector3.Distance(nearest, center);
        if (radius > 0 && dist > radius) return;
        float scale = radius > 0 ? 1f - dist / radius : 1f;
        var from = center - Vector3.UnitY * upwardsModifier;
        var dir = nearest - from;
        dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * (force * scale), nearest, mode);
    }

    private Vector3 NearestPointTo(Vector3 p)
    {
        var centre = J.V(jb!.Position);
        if (colliders.Count == 0) return centre;
        Vector3 best = centre;
        float bestD = float.MaxValue;
        foreach (var c in colliders)
        {
            var q = c.Bounds.ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    private Vector3 ToImpulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * GameClock.FixedStep,
        ForceMode.Acceleration => f * (GameClock.FixedStep * mass),
        ForceMode.Impulse => f,
        _ => f * mass,
    };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void ApplyDamping()
    {
        if (jb == null) return;
        // drag removes drag × dt of the speed per step, as 1 / (1 + drag × dt)
        float dt = GameClock.FixedStep;
        float lin = drag * dt / (1f + drag * dt), ang = angularDrag * dt / (1f + angularDrag * dt);
        jb.Damping = (Math.Clamp(lin, 0, 1), Math.Clamp(ang, 0, 1));
    }

    /// <summary>Copies the settings onto a fresh simulation body.</summary>
    internal void Configure(RigidBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.Friction = friction;
        b.Restitution = bounciness;
        b.EnableCcd = continuous;
        b.AllowedMotion = freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        ApplyDamping();
        if (!isKinematic)
        {
            b.Velocity = J.V(velocity);
            b.AngularVelocity = J.V(angularVelocity * MathX.Deg2Rad);
        }
    }

    /// <summary>Keeps the velocity when the body leaves the world, so re-enabling carries on.</summary>
    internal void Remember()
    {
        if (jb == null) return;
        velocity = J.V(jb.Velocity);
        angularVelocity = J.V(jb.AngularVelocity) * MathX.Rad2Deg;
    }

    protected internal override void OnEnabled() => Host.Physics.Register(this);
    protected internal override void OnDisabled() => world?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        jb = null;
        world = null;
        node = null;
        colliders = new List<Collider>();
        massDirty = false;
        registryIndex = -1;
    }

    public override string ToString() => $"Body on {Owner?.Name}";
}
