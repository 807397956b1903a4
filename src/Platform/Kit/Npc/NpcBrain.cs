using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>A patrol route: its child objects are the waypoints, walked in order and round again.</summary>
public sealed class WaypointGroup : Component
{
    public List<Vector3> points = new();

    protected override void OnCreated()
    {
        if (points.Count == 0)
            foreach (var c in Owner.Children) points.Add(c.Position);
    }
}

/// <summary>
/// The NPC brain of a soldier: stands watch or walks its patrol route, notices the player by sight
/// (within range, inside its view cone, checked a few times a second) or when hurt, then turns to face
/// the target, closes in to fighting range and attacks. Its enabled flag is the NPC's alive test.
/// The enemy gun hooks into <see cref="Attacking"/>.
/// </summary>
public sealed class NpcBrain : Component
{
    /// <summary>Seconds between two sight checks of one NPC (NPCs are staggered over it).</summary>
    public const float SightInterval = 0.25f;

    public float walkSpeed = 1.6f, runSpeed = 4f;
    public float turnSpeed = 240f;
    public float sightRange = 45f, fieldOfView = 140f;
    /// <summary>Distance the NPC keeps from its target while attacking.</summary>
    public float attackRange = 20f;
    /// <summary>Seconds the NPC keeps hunting after losing sight of the target.</summary>
    public float forgetTime = 8f;
    public float eyeHeight = 1.6f;
    /// <summary>Height of the target's eyes above its feet (the enemy gun aims there at a standing player).</summary>
    public float targetEyeHeight = 1.5f;
    /// <summary>Layers sight and shots collide with.</summary>
    public int searchMask = ~0;

    // ---- what the enemy gun reads ----
    /// <summary>The target: the player's object, or another NPC's.</summary>
    public SceneObject? target;
    public NpcBrain? targetNpc;
    public Vector3 lastVisibleTargetPosition;
    public bool targetVisible;
    public bool attacking;

    // ---- spawning ----
    public bool huntPlayer;
    public bool spawned;
    public bool walkOnPatrol = true;
    public bool standWatch;
    public WaypointGroup? waypointGroup;
    public Vector3[]? route;
    public int firstWaypoint = 1;
    /// <summary>The spawner that created this NPC (reported to on death).</summary>
    public Component? spawner;

    /// <summary>Player the brain hunts (found at start).</summary>
    public SceneObject? playerObj;
    public IGroundHeight? ground;

    /// <summary>Raised every frame while the NPC is attacking its target (the enemy gun fires from it).</summary>
    public event Action<NpcBrain>? Attacking;

    private Vector3 goal;
    private bool hasGoal, runToGoal;
    private int waypoint;
    private float nextSight, lastSeen = -100f, yaw;
    private Vector3 home;

    private StateMachine brain = null!;
    private MachineState watchState = null!, patrolState = null!, huntState = null!, attackState = null!;
    /// <summary>Where the target is taken to be this frame (seen now, or last seen) and how far, flat.</summary>
    private Vector3 targetAt;
    private float targetDistance;

    /// <summary>
    /// What the NPC is doing: watch (stands, or walks where it was sent), patrol (walks its route, or where
    /// it was sent first), hunt (runs to where the target was last seen), attack (faces a target in sight,
    /// closes to fighting range and fires).
    /// </summary>
    public StateMachine Brain => brain;

    protected override void OnCreated()
    {
        home = Owner.Position;
        yaw = Owner.EulerAngles.Y;
        // spread the sight checks of a group over the interval, the same way on every run
        nextSight = (int)MathF.Abs(home.X * 7f + home.Z * 13f) % 8 * SightInterval / 8f;

        // made here, not in the constructor: a soldier copied from a template makes its own machine
        brain = new StateMachine(this, "brain");
        watchState = brain.Add("watch", update: () => FollowGoal());
        patrolState = brain.Add("patrol", update: () => { if (!FollowGoal()) WalkRoute(); });
        huntState = brain.Add("hunt", update: Hunt);
        attackState = brain.Add("attack", enter: () => attacking = true, update: Attack, exit: () => attacking = false);
        brain.Start(watchState);
    }

    protected override void OnStarted()
    {
        playerObj ??= CameraRig.For(this)?.playerObj ?? Host.FindWithTag("Player");
        if (ground == null)
            foreach (var g in Host.FindComponents<IGroundHeight>())
                if (!float.IsNaN(g.HeightAt(home.X, home.Z))) { ground = g; break; }
        route ??= waypointGroup?.points.ToArray();
        waypoint = route != null && route.Length > 0 ? Math.Clamp(firstWaypoint - 1, 0, route.Length - 1) : 0;
        if (huntPlayer && playerObj != null) { target = playerObj; lastSeen = Time.Time; GoToPosition(playerObj.Position, true); }
        SnapToGround();
    }

    /// <summary>Sets the NPC up after a spawner placed it.</summary>
    public void SpawnNPC()
    {
        spawned = true;
        home = Owner.Position;
        yaw = Owner.EulerAngles.Y;
    }

    /// <summary>Walks (or runs) to a position, then resumes the NPC's own behaviour.</summary>
    public void GoToPosition(Vector3 position, bool run)
    {
        goal = position;
        hasGoal = true;
        runToGoal = run;
    }

    /// <summary>Something hurt the NPC from <paramref name="from"/>: it turns to fight whoever did it.</summary>
    public void Alert(Vector3 from, SceneObject? by)
    {
        if (!Enabled) return;
        if (by != null && by.GetComponentInParent<NpcBrain>() is { } npc && npc != this) { targetNpc = npc; target = npc.Owner; }
        else target ??= playerObj;
        lastVisibleTargetPosition = from;
        lastSeen = Time.Time;
    }

    // Each frame the NPC first looks (a few times a second), then asks for the state that fits what it
    // knows; the request is taken at the start of the tick, so the state it acts in is this frame's.
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (Time.Time >= nextSight)
        {
            nextSight = Time.Time + SightInterval;
            LookForPlayer();
        }
        if (targetNpc != null && (!targetNpc.Enabled || targetNpc.IsDestroyed)) { targetNpc = null; target = null; }
        Moving = false;
        brain.Request(Wanted());
        brain.Tick();
        SnapToGround();
    }

    private MachineState Wanted()
    {
        if (target != null && Time.Time - lastSeen < forgetTime)
        {
            targetAt = targetVisible ? target.Position : lastVisibleTargetPosition;
            targetDistance = Flat(targetAt - Owner.Position).Length();
            return targetVisible && targetDistance < sightRange ? attackState : huntState;
        }
        return walkOnPatrol && !standWatch && route != null && route.Length > 1 ? patrolState : watchState;
    }

    // Walks to where the NPC was sent, if anywhere; false when it has no such errand.
    private bool FollowGoal()
    {
        if (!hasGoal) return false;
        if (Flat(goal - Owner.Position).Length() < 1f) hasGoal = false;
        MoveTo(goal, runToGoal ? runSpeed : walkSpeed, face: true, stopAt: 0);
        return true;
    }

    private void WalkRoute()
    {
        var wp = route![waypoint];
        if (Flat(wp - Owner.Position).Length() < 0.8f) waypoint = (waypoint + 1) % route.Length;
        MoveTo(wp, walkSpeed, face: true, stopAt: 0);
    }

    private void Hunt()
    {
        FaceTowards(targetAt, Time.DeltaTime);
        if (targetDistance > attackRange || !targetVisible)
            MoveTo(targetAt, runSpeed, face: false, stopAt: targetVisible ? attackRange * 0.8f : 0);
    }

    private void Attack()
    {
        FaceTowards(targetAt, Time.DeltaTime);
        // the gun fires from where the NPC stood as it aimed, before this frame's step
        Attacking?.Invoke(this);
        if (targetDistance > attackRange) MoveTo(targetAt, runSpeed, face: false, stopAt: attackRange * 0.8f);
    }

    private void MoveTo(Vector3 m, float speed, bool face, float stopAt)
    {
        Moving = true;
        var pos = Owner.Position;
        var d = Flat(m - pos);
        float len = d.Length();
        if (len <= 0.3f) return;
        if (face) FaceTowards(m, Time.DeltaTime);
        if (len > stopAt) Owner.Position = pos + d / len * MathF.Min(speed * Time.DeltaTime, len);
    }

    /// <summary>The NPC moved this frame (the body animates its legs from it).</summary>
    public bool Moving { get; private set; }

    private void LookForPlayer()
    {
        targetVisible = false;
        if (playerObj == null || targetNpc != null) return;
        var vitals = playerObj.GetComponent<PlayerVitals>();
        if (vitals != null && vitals.dead) { target = null; return; }
        var eye = Owner.Position + new Vector3(0, eyeHeight, 0);
        var to = playerObj.Position + new Vector3(0, targetEyeHeight, 0) - eye;
        float dist = to.Length();
        if (dist > sightRange || dist < 1e-3f) return;
        float angle = MathX.Angle(Owner.Forward, to);
        bool alerted = target != null && Time.Time - lastSeen < forgetTime;
        if (angle > fieldOfView / 2 && !alerted && dist > 4f) return;
        if (!KitPhysics.LineOfSight(eye, eye + to, searchMask, Owner)) return;
        target = playerObj;
        targetVisible = true;
        lastSeen = Time.Time;
        lastVisibleTargetPosition = playerObj.Position;
    }

    private void FaceTowards(Vector3 p, float dt)
    {
        var d = Flat(p - Owner.Position);
        if (d.LengthSquared() < 1e-4f) return;
        float want = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        float delta = MathX.WrapSigned(want - yaw);
        // an NPC already facing its mark leaves its pose (and its colliders) alone
        if (MathF.Abs(delta) < 0.05f) return;
        yaw += Math.Clamp(delta, -turnSpeed * dt, turnSpeed * dt);
        Owner.Rotation = MathX.FromEuler(0, yaw, 0);
    }

    private void SnapToGround()
    {
        if (ground == null) return;
        var p = Owner.Position;
        float h = ground.HeightAt(p.X, p.Z);
        if (!float.IsNaN(h) && MathF.Abs(h - p.Y) > 1e-4f) Owner.Position = new Vector3(p.X, h, p.Z);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
