using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// Moves an upright capsule (the player) by a wanted displacement with collide-and-slide: it slides along
/// walls, climbs steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, sticks to
/// the ground when walking down, and reports what it touched. Every move is swept, so no speed takes it
/// through a wall, and it never ends inside terrain. It is itself a <see cref="CapsuleCollider"/> in the
/// world (static; it never joins a body), so rays, triggers and bodies see it. It does not push bodies.
/// </summary>
public sealed class CharacterMover : CapsuleCollider
{
    // Tuning
    private const int MaxSlides = 4;
    private const int MaxUnstick = 4;
    private const float MinMove = 1e-5f;
    private const float CeilingNormalY = -0.3f;
    private const float LedgeProbe = 0.01f;

    private float slopeLimit = 45f, stepOffset = 0.3f, skinWidth = 0.02f;
    private float cosSlope = MathF.Cos(45f * MathX.Deg2Rad);
    private float feetAtStart;

    /// <summary>Highest step climbed without jumping.</summary>
    public float StepOffset { get => stepOffset; set => stepOffset = MathF.Max(0, value); }

    /// <summary>Steepest walkable slope in degrees; steeper ground acts as a wall.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            slopeLimit = Math.Clamp(value, 0, 90);
            cosSlope = MathF.Cos(slopeLimit * MathX.Deg2Rad);
        }
    }

    /// <summary>Gap kept between the capsule and what it touches, so the next move starts free.</summary>
    public float SkinWidth { get => skinWidth; set => skinWidth = Math.Clamp(value, 0.001f, 0.5f); }

    /// <summary>Touching walkable ground after the last move.</summary>
    public bool IsGrounded { get; private set; }
    /// <summary>What the last move touched.</summary>
    public CollisionFlags Flags { get; private set; }
    /// <summary>Normal of the ground under the capsule (up when not grounded).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    /// <summary>The collider the capsule stands on, if grounded.</summary>
    public Collider? Ground { get; private set; }
    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool AlwaysStatic => true;

    private enum Pass { Up, Side, Down }

    /// <summary>Moves by <paramref name="motion"/> (world units, gravity included by the caller) and returns what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!(float.IsFinite(motion.X) && float.IsFinite(motion.Y) && float.IsFinite(motion.Z))) motion = Vector3.Zero;
        var w = world;
        if (w == null)
        {
            Owner.Position += motion;
            return Flags = CollisionFlags.None;
        }
        w.SyncIfDirty();
        WorldDimensions(Owner.LossyScale, out float r, out float half);
        var pivot = Owner.Position;
        var offset = Owner.TransformPoint(Center) - pivot;
        var start = pivot + offset;
        var c = start;
        Unstick(w, ref c, r, half);
        feetAtStart = c.Y - half - r;

        bool wasGrounded = IsGrounded;
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        bool stepping = wasGrounded && stepOffset > 0 && horizontal.LengthSquared() > MinMove * MinMove;
        var from = c;
        var flags = Run(w, ref c, r, half, horizontal, motion.Y, stepping ? stepOffset : 0, wasGrounded, out bool steepLanding);
        if (stepping && steepLanding)
        {
            // the step took us onto ground too steep to stand on: move as if there were no step
            c = from;
            flags = Run(w, ref c, r, half, horizontal, motion.Y, 0, wasGrounded, out _);
        }
        if (KeepAboveTerrain(w, ref c, r, half)) flags |= CollisionFlags.Below;

        Owner.Position = c - offset;
        Flags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        if (!IsGrounded)
        {
            GroundNormal = Vector3.UnitY;
            Ground = null;
        }
        float dt = Time.InPhysicsStep ? Time.FixedDeltaTime : Time.DeltaTime;
        Velocity = dt > 0 ? (c - start) / dt : Vector3.Zero;
        return flags;
    }

    private CollisionFlags Run(PhysicsWorld w, ref Vector3 c, float r, float half, Vector3 horizontal, float vertical, float stepUp,
        bool wasGrounded, out bool steepLanding)
    {
        var flags = CollisionFlags.None;
        steepLanding = false;
        float climbed = 0;
        float up = stepUp + MathF.Max(vertical, 0);
        if (up > 0)
        {
            var before = c;
            Slide(w, ref c, r, half, Vector3.UnitY * up, Pass.Up, ref flags);
            climbed = MathF.Min(stepUp, c.Y - before.Y);
        }
        if (horizontal.LengthSquared() > MinMove * MinMove) Slide(w, ref c, r, half, horizontal, Pass.Side, ref flags);

        float down = climbed + MathF.Max(-vertical, 0);
        if (down > 0) Slide(w, ref c, r, half, -Vector3.UnitY * down, Pass.Down, ref flags);
        // walking down a slope or off a low step: stay on the ground
        float snap = wasGrounded && vertical <= 0 ? MathF.Max(stepOffset, skinWidth * 2) : 0;
        if ((flags & CollisionFlags.Below) == 0 && snap > 0
            && w.MoverSweep(this, c, r, half, -Vector3.UnitY, snap + skinWidth, out float d, out var n, out var point, out var other)
            && Walkable(w, ref n, point, c))
        {
            c.Y -= MathF.Max(d - skinWidth, 0);
            Land(n, other, ref flags);
        }
        // a step that does not end on walkable ground (a steep slope, a ledge) is not taken
        steepLanding = climbed > 0 && (flags & CollisionFlags.Below) == 0;
        return flags;
    }

    /// <summary>Moves along <paramref name="delta"/>, sliding along what it meets; in the down pass it stops on landing.</summary>
    private void Slide(PhysicsWorld w, ref Vector3 c, float r, float half, Vector3 delta, Pass pass, ref CollisionFlags flags)
    {
        var remaining = delta;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < MinMove) break;
            var dir = remaining / dist;
            if (!w.MoverSweep(this, c, r, half, dir, dist + skinWidth, out float hitDistance, out var n, out var point, out var other))
            {
                c += remaining;
                break;
            }
            if (n == Vector3.Zero)
            {
                // started touching: free the capsule and try again
                if (!Unstick(w, ref c, r, half)) break;
                continue;
            }
            float travel = Math.Clamp(hitDistance - skinWidth, 0, dist);
            c += dir * travel;

            bool walkable = pass == Pass.Down ? Walkable(w, ref n, point, c) : n.Y >= cosSlope;
            if (walkable) Land(n, other, ref flags);
            else flags |= n.Y <= CeilingNormalY ? CollisionFlags.Above : CollisionFlags.Sides;
            if (pass == Pass.Up) break;
            if (pass == Pass.Down && walkable) return;

            var slideNormal = n;
            if (pass == Pass.Side && !walkable)
            {
                // walls and steep slopes block sideways; sliding along them must not lift or press the capsule
                slideNormal = new Vector3(n.X, 0, n.Z);
                if (slideNormal.LengthSquared() < 1e-8f) break;
                slideNormal = Vector3.Normalize(slideNormal);
            }
            remaining = dir * (dist - travel);
            remaining -= slideNormal * Vector3.Dot(remaining, slideNormal);
            if (Vector3.Dot(remaining, delta) <= 0) break;
        }
    }

    /// <summary>
    /// Ground the capsule can stand on: a gentle enough slope, or the edge of a step no higher than the
    /// step offset above the feet (there the step's top counts, not the slant of the touch).
    /// </summary>
    private bool Walkable(PhysicsWorld w, ref Vector3 n, Vector3 point, Vector3 c)
    {
        if (n.Y >= cosSlope) return true;
        if (n.Y <= 0 || point.Y > feetAtStart + stepOffset + skinWidth || !GroundUnder(w, point, c, out var ground)) return false;
        n = ground;
        return true;
    }

    /// <summary>The surface just beyond a touch point, seen from above: walkable ground there means a ledge to stand on.</summary>
    private bool GroundUnder(PhysicsWorld w, Vector3 point, Vector3 centre, out Vector3 normal)
    {
        var away = new Vector3(point.X - centre.X, 0, point.Z - centre.Z);
        away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
        var from = point + away * LedgeProbe + Vector3.UnitY * LedgeProbe * 4;
        return w.MoverRay(this, from, -Vector3.UnitY, LedgeProbe * 8, out normal) && normal.Y >= cosSlope;
    }

    private void Land(Vector3 n, Collider? other, ref CollisionFlags flags)
    {
        flags |= CollisionFlags.Below;
        GroundNormal = n;
        Ground = other;
    }

    /// <summary>Pushes the capsule out of whatever it overlaps; false when it stays stuck.</summary>
    private bool Unstick(PhysicsWorld w, ref Vector3 c, float r, float half)
    {
        // a slightly fat capsule also catches surfaces it merely touches, which sweeps cannot start from
        float fat = r + skinWidth * 0.25f;
        for (int i = 0; i < MaxUnstick; i++)
        {
            if (!w.MoverPenetration(this, c, fat, half, out var n, out float depth, out _)) return true;
            c += n * (depth + skinWidth * 0.5f);
        }
        return !w.MoverPenetration(this, c, fat, half, out _, out _, out _);
    }

    /// <summary>Last guard: the capsule's lowest point never ends below a height field's surface.</summary>
    private bool KeepAboveTerrain(PhysicsWorld w, ref Vector3 c, float r, float half)
    {
        bool lifted = false;
        foreach (var hf in w.HeightFields)
        {
            if ((w.CollisionMaskOf(layer).Value & hf.layerBit) == 0) continue;
            if (!hf.TrySampleHeight(c, out float surface)) continue;
            float bottom = c.Y - half - r;
            if (bottom >= surface - skinWidth) continue;
            c.Y = surface + half + r + skinWidth * 0.5f;
            GroundNormal = hf.SurfaceNormal(c);
            Ground = hf;
            lifted = true;
        }
        return lifted;
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        IsGrounded = false;
        Flags = CollisionFlags.None;
        Velocity = Vector3.Zero;
    }
}
