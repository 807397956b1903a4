using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Platform.Kit;

/// <summary>
/// A dead soldier's collapse: the body topples about its feet in the direction it was pushed,
/// accelerating as a falling body does, the limbs go slack, and it comes to rest lying on the ground.
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>Height of the body's centre of mass (the topple speeds up like a rod of this length).</summary>
    public const float CentreHeight = 0.95f;
    public const float Gravity = 9.81f;

    public bool collapsing, resting;
    /// <summary>Angle the body has toppled through, degrees (90 is lying flat).</summary>
    public float fallAngle;

    private Vector3 axis = Vector3.UnitX, slide;
    private float angularSpeed;
    private Quaternion startRotation;
    private Vector3 startPosition;
    private readonly List<(SceneObject part, Quaternion from, Quaternion to)> limbs = new();

    /// <summary>Starts the collapse of <paramref name="parts"/> pushed by <paramref name="impulse"/>.</summary>
    public void Collapse(List<SceneObject> parts, Vector3 impulse)
    {
        if (collapsing) return;
        collapsing = true;
        var flat = new Vector3(impulse.X, 0, impulse.Z);
        if (flat.LengthSquared() < 1e-6f) flat = -Owner.Forward;
        flat = Vector3.Normalize(flat);
        // toppling towards flat means turning about the horizontal axis at right angles to it
        axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
        angularSpeed = 40f + impulse.Length() * 6f;
        slide = flat * MathF.Min(impulse.Length() * 0.15f, 3f);
        startRotation = Owner.Rotation;
        startPosition = Owner.Position;
        var rnd = new Random(Owner.Name.GetHashCode() ^ (int)(Time.Time * 1000));
        limbs.Clear();
        foreach (var p in parts)
        {
            if (p == null || p.IsDestroyed || p == Owner) continue;
            var bend = MathX.FromEuler((float)(rnd.NextDouble() * 50 - 10), (float)(rnd.NextDouble() * 30 - 15), (float)(rnd.NextDouble() * 40 - 20));
            limbs.Add((p, p.LocalRotation, bend * p.LocalRotation));
        }
    }

    protected override void Update()
    {
        if (!collapsing || resting) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        // a toppling rod: angular acceleration grows with the lean
        float lean = fallAngle * MathX.Deg2Rad;
        angularSpeed += 1.5f * Gravity / CentreHeight * MathF.Sin(MathF.Max(lean, 0.05f)) * MathX.Rad2Deg * dt;
        fallAngle = MathF.Min(90f, fallAngle + angularSpeed * dt);
        float t = fallAngle / 90f;
        Owner.Rotation = Quaternion.CreateFromAxisAngle(axis, fallAngle * MathX.Deg2Rad) * startRotation;
        var p = startPosition + slide * t;
        var ground = GetComponent<NpcBrain>()?.ground;
        float h = ground?.HeightAt(p.X, p.Z) ?? float.NaN;
        p.Y = (float.IsNaN(h) ? startPosition.Y : h) + 0.15f * t;
        Owner.Position = p;
        foreach (var (part, from, to) in limbs)
            if (!part.IsDestroyed) part.LocalRotation = Quaternion.Slerp(from, to, t);
        if (fallAngle >= 90f) resting = true;
    }
}
