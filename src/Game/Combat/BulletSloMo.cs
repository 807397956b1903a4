using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// The visible bullet of the slow-motion final kill. The world stands still while it flies from the
/// player's eye towards the locked point, faster every frame; when it reaches the enemy the held-back
/// shot is resolved and time runs again. It flies on real time, so the frozen game clock does not hold it.
/// Its flight: flying → past its point (it met nothing there; slow motion ends without a hit) or struck
/// (it met an enemy: the shot is resolved and the bullet goes).
/// </summary>
public sealed class BulletSloMo : Component
{
    /// <summary>Frame rate the bullet's per-frame speed and growth are measured at.</summary>
    public const float ReferenceFrameRate = 60f;
    /// <summary>Real seconds a bullet may fly before slow motion ends anyway (it met nothing).</summary>
    public const float MaxFlightTime = 3f;
    /// <summary>Seconds slow motion lasts after the bullet reached its point without a hit.</summary>
    public const float MissEnd = 0.5f;

    /// <summary>Speed factor; grows by 0.1 a frame, and the bullet moves speed × 0.01 a frame.</summary>
    public float speed = 500f;
    public Vector3 hitPoint;
    public float dist;
    public WeaponBehavior? weapon;
    private float flown;

    private StateMachine flight = null!;
    private MachineState flying = null!, past = null!, struck = null!;

    public StateMachine Flight => flight;
    /// <summary>The bullet met its enemy (and the shot was resolved).</summary>
    public bool hit => flight.Is(struck);

    protected override void OnCreated()
    {
        flight = new StateMachine(this, "bullet");
        flying = flight.Add("flying", update: Fly);
        past = flight.Add("past its point", update: Fly);
        struck = flight.Add("struck", enter: Struck);
    }

    protected override void OnStarted()
    {
        weapon ??= Host.FindComponent<WeaponBehavior>();
        var rig = CameraRig.For(this);
        hitPoint = rig != null ? rig.pos : Owner.Position + Owner.Forward * 50f;
        var d = hitPoint - Owner.Position;
        if (d.LengthSquared() > 1e-6f) Owner.Rotation = MathX.LookRotation(d, Vector3.UnitY);
        flight.Start(flying);
    }

    protected override void Update() => flight.Tick();

    private void Fly()
    {
        // measured per frame at 60 frames a second, whatever the frame rate really is
        float frames = Time.UnscaledDeltaTime * ReferenceFrameRate;
        speed += 0.1f * frames;
        float step = speed * 0.01f * frames;
        var from = Owner.Position;
        var forward = Owner.Forward;
        flown += Time.UnscaledDeltaTime;
        if (KitPhysics.Raycast(Host, from, forward, step, out var contact, CameraRig.For(this)?.playerObj) && IsEnemy(contact.Object))
        {
            Owner.Position = contact.Point;
            flight.Request(struck);
            return;
        }
        Owner.Position = from + forward * step;
        dist = Vector3.Distance(Owner.Position, hitPoint);
        // past the point (a step can jump the last unit) or flown too long: slow motion ends without a hit
        bool passed = Vector3.Dot(hitPoint - Owner.Position, forward) < 0;
        if (dist <= 1f) weapon?.TimeDelayed(MissEnd);
        else if ((passed || flown > MaxFlightTime) && flight.Is(flying))
        {
            flight.Request(past);
            weapon?.TimeDelayed(MissEnd);
        }
    }

    private static bool IsEnemy(SceneObject o) => o.Layer == WeaponBehavior.NpcLayer || TargetLock.NpcRoot(o).Tag == "Flesh";

    private void Struck()
    {
        GlobalScripts.Of(Host).isSloMo = false;
        weapon?.ResolveSlowMotionShot();
        Destroy(Owner);
    }
}
