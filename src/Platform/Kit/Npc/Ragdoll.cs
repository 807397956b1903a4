using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// A dead soldier's collapse: his limbs go slack and his body parts become one physics body that the
/// killing hit shoves at the chest, so it topples and falls with gravity onto whatever is under it.
/// </summary>
public sealed class Ragdoll : Component
{
    public const float Mass = 75f;
    /// <summary>Degrees per second of the topple the killing hit starts.</summary>
    public const float TopplingSpeed = 150f;
    /// <summary>Seconds after which a body that still rocks counts as at rest.</summary>
    public const float SettleTime = 4f;

    public bool collapsing, resting;
    public Body? body;

    private float startedAt;
    private Vector3 pendingPush;
    private bool pushed;

    /// <summary>Starts the collapse of <paramref name="parts"/> pushed by <paramref name="impulse"/>.</summary>
    public void Collapse(List<SceneObject> parts, Vector3 impulse)
    {
        if (collapsing) return;
        collapsing = true;
        startedAt = Time.Time;
        // the limbs go slack before the body is made (the body takes its shape from them once):
        // the arms drop, since raised arms would prop the body up like a tripod, the knees bend a little
        // the run's seed moves the collapse (a bare host's default seed leaves it as the tests know it)
        var rnd = new Random(RunRandom.Of(Host).Vary(StableSeed(Owner.Name) ^ (int)(Time.Time * 1000)));
        foreach (var p in parts)
        {
            if (p == null || p.IsDestroyed) continue;
            if (p.Name.StartsWith("UpperArm", StringComparison.Ordinal)) p.LocalRotation = MathX.FromEuler((float)(rnd.NextDouble() * 30 - 15), 0, p.Name.EndsWith('L') ? 12 : -12);
            else if (p.Name.StartsWith("LowerArm", StringComparison.Ordinal)) p.LocalRotation = MathX.FromEuler(-(float)(rnd.NextDouble() * 40), 0, 0);
            else if (p.Name.StartsWith("LowerLeg", StringComparison.Ordinal)) p.LocalRotation = MathX.FromEuler((float)(rnd.NextDouble() * 35), 0, 0);
        }
        foreach (var p in parts)
            if (p != null && !p.IsDestroyed && p.GetComponent<BoxCollider>() is { } c) c.Enabled = true;
        body = GetComponent<Body>() ?? Owner.AddComponent<Body>();
        body.Mass = Mass;
        body.AngularDrag = 0.4f;
        body.Drag = 0.05f;
        body.Friction = 0.8f;
        body.UseGravity = true;
        body.IsKinematic = false;
        pendingPush = impulse.LengthSquared() > 1e-6f ? impulse : -Owner.Forward * 2f;
        pushed = false;
    }

    // The body joins the physics world at its next step; the shove waits for that.
    protected override void PhysicsStep()
    {
        if (pushed || body == null || !body.IsInWorld) return;
        pushed = true;
        var chest = Owner.Position + new Vector3(0, 1.35f, 0);
        // a shove at the chest: the body leaves its feet behind and goes over
        body.AddForceAtPosition(pendingPush * Mass * 0.35f, chest, ForceMode.Impulse);
        var flat = new Vector3(pendingPush.X, 0, pendingPush.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            // and a turn about the horizontal axis across the push, so he falls rather than slides
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
            body.AngularVelocity += axis * TopplingSpeed;
        }
    }

    protected override void Update()
    {
        if (!collapsing || resting) return;
        float age = Time.Time - startedAt;
        if (age > SettleTime || (age > 1f && body != null && (body.IsSleeping || body.Velocity.LengthSquared() < 0.02f))) resting = true;
    }

    // string hashes change from run to run; the collapse should not
    private static int StableSeed(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }
}
