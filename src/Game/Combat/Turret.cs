using System.Globalization;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// A fixed gun emplacement: its head turns towards its target and tilts up or down to him within its
/// limits (so one standing on a roof or a tower can fire down at a player on the ground), it fires on a
/// fixed cycle while the ray from its muzzle sees the player, holds its head still for a moment after each
/// shot, and hurts the player for as long as that ray rests on him. A state machine: idle (no target),
/// track (turning, firing when it sees him), hold (just fired; the head stays still).
/// </summary>
public sealed class Turret : Component
{
    public const string PlayerTag = "Player";

    /// <summary>What the turret aims at (scene data: the player).</summary>
    public SceneObject? target;
    /// <summary>Pointed at the target (turned and tilted within the limits); the head follows it.</summary>
    public SceneObject? aim;
    public SceneObject? head;
    public float reloadTime = 1f;
    /// <summary>Blend of the head towards <see cref="aim"/> per second.</summary>
    public float turnSpeed = 5f;
    public float firePauseTime = 0.25f;
    /// <summary>Most degrees the head tips down below level, and up above it: its mount stops it there.</summary>
    public float pitchDown = 55f, pitchUp = 20f;
    /// <summary>Height above a target's feet the head aims at when the target has no body to aim at.</summary>
    public const float AimHeight = 0.9f;
    /// <summary>How far the muzzle ray reaches unless a turret is given its own range.</summary>
    public const float Reach = 17f;
    public float range = Reach;
    public List<SceneObject> muzzlePos = new();
    public bool canSee;
    public SceneObject? muzzleFlash;
    public AudioClip? fireSound;
    public float nextFireTime, nextMoveTime;
    public int randomMuzzle;
    /// <summary>
    /// Damage per second of the muzzle ray resting on the player, taken from the scene's enemy gun (its last
    /// shot's damage) or, with no armed enemy in the scene, this turret's own.
    /// </summary>
    public float damage = 12f;
    /// <summary>The muzzle ray hurts only the player: it pushes nothing and leaves no mark.</summary>
    public static readonly HitRules Hits = new() { Targets = HitTargets.Player };
    public Random? random;

    /// <summary>Shots fired and damage dealt so far (tests, the autopilot's report).</summary>
    public int shots;
    public float damageDealt;

    private AudioSource? source;
    private StateMachine machine = null!;
    private MachineState idle = null!, track = null!, hold = null!;
    private readonly List<RaycastHit> hits = new();

    public StateMachine Machine => machine;

    protected override void OnCreated()
    {
        muzzleFlash?.SetActive(false);
        source = GetComponent<AudioSource>();
        random ??= new Random(RunRandom.Of(Host).Vary(Owner.Name.Length * 7919 + (int)(Owner.Position.X * 3)));
        machine = new StateMachine(this, "turret");
        idle = machine.Add("idle", update: () => muzzleFlash?.SetActive(false));
        track = machine.Add("track", update: () => { TurnTowardsTarget(); FireWhenSeen(); });
        hold = machine.Add("hold", update: FireWhenSeen);
        machine.Start(idle);
    }

    protected override void Update()
    {
        if (Time.DeltaTime <= 0) return;
        if (target == null || target.IsDestroyed) machine.Request(idle);
        else if (Time.Time >= nextMoveTime) machine.Request(track);
        else machine.Request(hold);
        machine.Tick();
        Tracking();
    }

    /// <summary>The head's tilt in degrees, down positive (as its rotation has it).</summary>
    public float Pitch => head == null ? 0 : MathX.WrapSigned(head.EulerAngles.X);

    private void TurnTowardsTarget()
    {
        if (aim == null || head == null || target == null) return;
        var goal = TargetPoint(target);
        var d = goal - aim.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        // the tilt that lays the muzzles' line on him: measured from the muzzles, not the pivot, since a
        // barrel mounted above or ahead of the pivot would otherwise shoot over a near target
        var from = MuzzleCentre() ?? aim.Position;
        var m = goal - from;
        float flat = MathF.Sqrt(m.X * m.X + m.Z * m.Z);
        float pitch = Math.Clamp(MathF.Atan2(-m.Y, MathF.Max(flat, 1e-3f)) * MathX.Rad2Deg, -pitchUp, pitchDown);
        aim.Rotation = MathX.FromEuler(pitch, yaw, 0);
        head.Rotation = System.Numerics.Quaternion.Slerp(head.Rotation, aim.Rotation, MathX.Clamp01(Time.DeltaTime * turnSpeed));
    }

    /// <summary>The middle of the target's body (its capsule), or a little under chest height above his feet.</summary>
    private static System.Numerics.Vector3 TargetPoint(SceneObject target) =>
        target.GetComponent<CapsuleCollider>() is { } body ? target.TransformPoint(body.Center) : target.Position + new System.Numerics.Vector3(0, AimHeight, 0);

    private System.Numerics.Vector3? MuzzleCentre()
    {
        if (muzzlePos.Count == 0) return null;
        var sum = System.Numerics.Vector3.Zero;
        foreach (var m in muzzlePos) sum += m.Position;
        return sum / muzzlePos.Count;
    }

    private void FireWhenSeen()
    {
        if (Time.Time >= nextFireTime && canSee) Fire();
        else muzzleFlash?.SetActive(false);
    }

    private void Fire()
    {
        randomMuzzle = muzzlePos.Count > 0 ? random!.Next(muzzlePos.Count) : 0;
        nextFireTime = Time.Time + reloadTime;
        nextMoveTime = Time.Time + firePauseTime;
        shots++;
        if (source != null && fireSound != null) source.PlayOneShot(fireSound);
        muzzleFlash?.SetActive(true);
        machine.Request(hold);
    }

    // The muzzle ray: it decides whether the turret sees the player, and hurts him while it rests on him.
    private void Tracking()
    {
        if (muzzlePos.Count == 0) return;
        var m = muzzlePos[Math.Clamp(randomMuzzle, 0, muzzlePos.Count - 1)];
        hits.Clear();
        Host.Physics.RaycastAll(m.Position, m.Forward, range, LayerMask.Default, hits);
        float best = float.MaxValue;
        var struck = default(KitHit);
        Collider? collider = null;
        foreach (var h in hits)
        {
            if (h.Distance >= best || IsUnder(h.Object, Owner)) continue;
            best = h.Distance;
            struck = new KitHit { Object = h.Object, Point = h.Point, Normal = h.Normal, Distance = h.Distance, Body = h.Body };
            collider = h.Collider;
        }
        if (collider == null) return;
        bool onPlayer = collider.Owner.Tag == PlayerTag;
        if (onPlayer)
        {
            canSee = true;
            Host.Log.Write("-----------canSee");
        }
        // the damage follows the time the ray rests on him, not the number of frames drawn in it; the
        // enemy gun it copies is looked up only then
        float amount = onPlayer ? (NPCAttack.Of(Host) is { damageAmt: > 0 } gun ? gun.damageAmt : damage) * Time.DeltaTime : 0;
        int fleshEffects = 0;
        if (Hits.Apply(struck, new Strike { Damage = amount, Attacker = Owner }, ref fleshEffects).Kind == StruckKind.Player)
        {
            damageDealt += amount;
            Host.Log.Write("Damage " + amount.ToString("0.###", CultureInfo.InvariantCulture));
        }
        else canSee = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (target == null && other.Owner.Tag == PlayerTag) nextFireTime = Time.Time + 0.5f * reloadTime;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
