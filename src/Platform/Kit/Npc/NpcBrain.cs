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

/// <summary>The sides soldiers fight on: the enemy's men hunt the player and his friends; friendly men fight the enemy.</summary>
public enum NpcFaction { Enemy, Friendly }

/// <summary>What a faction does when badly hurt, and whom it fights.</summary>
public readonly record struct FactionRules(bool FightsPlayer, bool Regroups, bool Flees, float RetreatHealth)
{
    /// <summary>The rules of each faction: the enemy falls back to his nearest comrade when badly hurt; friends run from the fight.</summary>
    public static FactionRules Of(NpcFaction f) => f switch
    {
        NpcFaction.Friendly => new FactionRules(FightsPlayer: false, Regroups: false, Flees: true, RetreatHealth: 0.25f),
        _ => new FactionRules(FightsPlayer: true, Regroups: true, Flees: false, RetreatHealth: 0.3f),
    };

    public static bool Hostile(NpcFaction a, NpcFaction b) => a != b;
}

/// <summary>
/// The NPC brain of a soldier, a state machine: stands watch or walks its patrol route, notices a foe by
/// sight (within range, inside its view cone, with nothing solid between, checked a few times a second),
/// by the sound of a shot within hearing range, or when hurt; then hunts towards where the foe was last
/// known along a path around walls and buildings, attacks in range, ducks behind cover when hit, and falls
/// back to a comrade (or flees) when badly hurt, as its faction's rules say. Its enabled flag is the NPC's
/// alive test. The enemy gun hooks into <see cref="Attacking"/>.
/// </summary>
public sealed class NpcBrain : Component
{
    /// <summary>Seconds between two sight checks of one NPC (NPCs are staggered over it).</summary>
    public const float SightInterval = 0.25f;
    /// <summary>A shot older than this when the NPC listens is not heard any more.</summary>
    public const float HearingMemory = 0.5f;
    /// <summary>Seconds between two path searches towards a goal that keeps moving.</summary>
    public const float RepathInterval = 1.5f;
    /// <summary>The goal moved this far from the one the path was made for: search again.</summary>
    public const float RepathDistance = 2.5f;
    /// <summary>Seconds of wanting to move without getting anywhere before the NPC looks for another way.</summary>
    public const float StuckTime = 1.5f;
    /// <summary>How far a detour around something in the way may lead.</summary>
    public const float DetourRadius = 8f;

    public float walkSpeed = 1.6f, runSpeed = 4f;
    public float turnSpeed = 240f;
    public float sightRange = 45f, fieldOfView = 140f;
    /// <summary>Distance at which a loud shot is heard.</summary>
    public float hearingRange = 50f;
    /// <summary>Distance the NPC keeps from its target while attacking.</summary>
    public float attackRange = 20f;
    /// <summary>Seconds the NPC keeps hunting after losing sight of the target.</summary>
    public float forgetTime = 8f;
    public float eyeHeight = 1.6f;
    /// <summary>Height of the target's eyes above its feet (the enemy gun aims there at a standing player).</summary>
    public float targetEyeHeight = 1.5f;
    /// <summary>Layers sight and shots collide with.</summary>
    public int searchMask = ~0;
    public NpcFaction faction = NpcFaction.Enemy;
    /// <summary>
    /// Seconds a soldier who first catches sight of the player holds his fire (he turns to him meanwhile),
    /// so a player who meets a group has a moment to find them; a soldier who is hurt, or who hears the
    /// player fire, answers at once.
    /// Set by the game per level.
    /// </summary>
    public float firstContactDelay;

    // ---- cover ----
    /// <summary>Chance that a hit sends the NPC behind cover, how far he looks for it, how long he stays, and the rest before he ducks again.</summary>
    public float coverChance = 0.5f, coverRadius = 10f, coverTime = 2.5f, coverCooldown = 8f;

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
    /// <summary>The walk grid of the map the NPC stands on (found at start; none walks straight).</summary>
    public NavMap? navMap;
    /// <summary>Decides cover and detours; seeded from the NPC's name so a run repeats.</summary>
    public Random? random;

    /// <summary>Raised every frame while the NPC is attacking its target (the enemy gun fires from it).</summary>
    public event Action<NpcBrain>? Attacking;

    private Vector3 goal;
    private bool hasGoal, runToGoal;
    private int waypoint;
    private float nextSight, lastSeen = -100f, yaw;
    /// <summary>When this soldier first saw the player (NaN: not yet), and whether a hurt made him answer at once.</summary>
    private float firstContactAt = float.NaN;
    private bool contactCut;
    private Vector3 home;
    private int heardSerial;
    private PlayerVitals? playerVitals;
    private NpcDamageReceiver? receiver;
    private float fullHealth;
    private bool retreated;
    private float lastCover = -100f;
    private Vector3 refuge;

    // path following
    private readonly List<Vector3> path = new();
    private int pathIndex;
    private Vector3 pathGoal;
    private float pathMadeAt = -100f;
    private bool pathFailed;
    // stuck watch
    private Vector3 stuckFrom;
    private float stuckSince;
    private bool detouring;
    private Vector3 detour;

    private StateMachine brain = null!;
    private MachineState watchState = null!, patrolState = null!, huntState = null!, attackState = null!, coverState = null!, retreatState = null!;
    /// <summary>Where the target is taken to be this frame (seen now, or last seen) and how far, flat.</summary>
    private Vector3 targetAt;
    private float targetDistance;

    /// <summary>
    /// What the NPC is doing: watch (stands, or walks where it was sent), patrol (walks its route, or where
    /// it was sent first), hunt (runs to where the target was last known), attack (faces a target in sight,
    /// closes to fighting range and fires), cover (runs behind something solid and stays a moment),
    /// retreat (falls back to a comrade or away from the fight).
    /// </summary>
    public StateMachine Brain => brain;

    /// <summary>Paths searched and detours taken by this NPC (tests and the debug line read them).</summary>
    public int PathSearches { get; private set; }
    public int Detours { get; private set; }
    /// <summary>The corners of the path being walked, the last one the goal.</summary>
    public IReadOnlyList<Vector3> CurrentPath => path;
    /// <summary>The last path search found no way to its goal.</summary>
    public bool GoalUnreachable => pathFailed;
    public FactionRules Rules => FactionRules.Of(faction);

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
        coverState = brain.Add("cover", update: TakeCover);
        retreatState = brain.Add("retreat", update: Retreat);
        brain.Start(watchState);
    }

    protected override void OnEnabled() => NpcWorld.Of(Host).Brains.Add(this);
    protected override void OnDisabled()
    {
        NpcWorld.Of(Host).Brains.Remove(this);
        attacking = false;
        Moving = false;
    }

    protected override void OnStarted()
    {
        playerObj ??= CameraRig.For(this)?.playerObj ?? Host.FindWithTag("Player");
        playerVitals = playerObj?.GetComponent<PlayerVitals>();
        receiver = GetComponent<NpcDamageReceiver>();
        fullHealth = receiver?.hitPoints ?? 0;
        random ??= new Random(RunRandom.Of(Host).Vary(StableSeed(Owner.Name) ^ (int)(home.X * 31 + home.Z * 17)));
        if (ground == null)
            foreach (var g in Host.FindComponents<IGroundHeight>())
                if (!float.IsNaN(g.HeightAt(home.X, home.Z))) { ground = g; break; }
        navMap ??= NavMap.For(Host, home);
        route ??= waypointGroup?.points.ToArray();
        waypoint = route != null && route.Length > 0 ? Math.Clamp(firstWaypoint - 1, 0, route.Length - 1) : 0;
        if (huntPlayer && playerObj != null) { target = playerObj; lastSeen = Time.Time; lastVisibleTargetPosition = playerObj.Position; GoToPosition(playerObj.Position, true); }
        stuckFrom = Owner.Position;
        stuckSince = Time.Time;
        SnapToGround();
    }

    /// <summary>Sets the NPC up after a spawner placed it.</summary>
    public void SpawnNPC()
    {
        spawned = true;
        home = Owner.Position;
        yaw = Owner.EulerAngles.Y;
        path.Clear();
    }

    /// <summary>Walks (or runs) to a position, then resumes the NPC's own behaviour.</summary>
    public void GoToPosition(Vector3 position, bool run)
    {
        goal = position;
        hasGoal = true;
        runToGoal = run;
    }

    /// <summary>Something hurt the NPC from <paramref name="from"/>: it turns to fight whoever did it (a comrade's stray shot only alerts it).</summary>
    public void Alert(Vector3 from, SceneObject? by)
    {
        if (!Enabled) return;
        var npc = by?.GetComponentInParent<NpcBrain>();
        if (npc != null && npc != this)
        {
            if (!FactionRules.Hostile(faction, npc.faction)) return;
            targetNpc = npc;
            target = npc.Owner;
        }
        else if (Rules.FightsPlayer) { target ??= playerObj; contactCut = true; }
        else return;
        lastVisibleTargetPosition = from;
        lastSeen = Time.Time;
        // hurt: fall back when badly so, else perhaps duck behind cover
        if (!retreated && receiver != null && fullHealth > 0 && receiver.hitPoints > 0 && receiver.hitPoints <= fullHealth * Rules.RetreatHealth)
        {
            retreated = true;
            if (PickRefuge(from)) { brain.Request(retreatState); return; }
        }
        if (!brain.Is(coverState) && !brain.Is(retreatState) && Time.Time - lastCover > coverCooldown
            && random!.NextSingle() < coverChance && PickCover(from))
        {
            lastCover = Time.Time;
            brain.Request(coverState);
        }
    }

    // Each frame the NPC first looks and listens (a few times a second), then asks for the state that fits
    // what it knows; the request is taken at the start of the tick, so the state it acts in is this frame's.
    // Cover and retreat leave by themselves.
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        if (Time.Time >= nextSight)
        {
            nextSight = Time.Time + SightInterval;
            LookForTarget();
            Listen();
        }
        if (targetNpc != null && (!targetNpc.Enabled || targetNpc.IsDestroyed)) { targetNpc = null; target = null; targetVisible = false; }
        Moving = false;
        UpdateTarget();
        if (!brain.Is(coverState) && !brain.Is(retreatState)) brain.Request(Wanted());
        brain.Tick();
        WatchForStuck();
        SnapToGround();
    }

    private bool Hunting => target != null && Time.Time - lastSeen < forgetTime;

    private void UpdateTarget()
    {
        if (target == null) return;
        targetAt = targetVisible ? target.Position : lastVisibleTargetPosition;
        targetDistance = Flat(targetAt - Owner.Position).Length();
    }

    private MachineState Wanted()
    {
        if (Hunting) return targetVisible && targetDistance < sightRange ? attackState : huntState;
        // a spawned soldier walks the route his spawner gave him
        return (walkOnPatrol || spawned && waypointGroup != null) && !standWatch && route != null && route.Length > 1 ? patrolState : watchState;
    }

    // Walks to where the NPC was sent, if anywhere; false when it has no such errand.
    private bool FollowGoal()
    {
        if (!hasGoal) return false;
        if (Flat(goal - Owner.Position).Length() < 1f || pathFailed && Flat(goal - pathGoal).Length() < 0.01f) { hasGoal = false; return false; }
        Travel(goal, runToGoal ? runSpeed : walkSpeed, face: true, stopAt: 0);
        return true;
    }

    private void WalkRoute()
    {
        var wp = route![waypoint];
        // a waypoint no path reaches is passed over, so the patrol goes on
        if (Flat(wp - Owner.Position).Length() < 0.8f || pathFailed && Flat(wp - pathGoal).Length() < 0.01f)
        {
            waypoint = (waypoint + 1) % route.Length;
            pathFailed = false;
            wp = route[waypoint];
        }
        Travel(wp, walkSpeed, face: true, stopAt: 0);
    }

    private void Hunt()
    {
        if (targetDistance > attackRange || !targetVisible)
        {
            // a place the NPC cannot reach: he gives up the hunt there
            if (pathFailed && Flat(targetAt - pathGoal).Length() < RepathDistance) { lastSeen = -100f; return; }
            Travel(targetAt, runSpeed, face: true, stopAt: targetVisible ? attackRange * 0.8f : 0);
        }
        else FaceTowards(targetAt, Time.DeltaTime);
    }

    /// <summary>The soldier has seen the player for the first time less than <see cref="firstContactDelay"/> ago and has not been hurt: he holds his fire.</summary>
    public bool HoldingFirstFire => target != null && target == playerObj && !contactCut
        && (float.IsNaN(firstContactAt) ? firstContactDelay > 0 : Time.Time - firstContactAt < firstContactDelay);

    private void Attack()
    {
        FaceTowards(targetAt, Time.DeltaTime);
        // the gun fires from where the NPC stood as it aimed, before this frame's step
        if (!HoldingFirstFire) Attacking?.Invoke(this);
        if (targetDistance > attackRange) Travel(targetAt, runSpeed, face: false, stopAt: attackRange * 0.8f);
    }

    private void TakeCover()
    {
        if (Flat(refuge - Owner.Position).Length() > 0.6f && !pathFailed && brain.TimeInState < 6f)
        {
            Travel(refuge, runSpeed, face: true, stopAt: 0);
            stayedSince = Time.Time;
            return;
        }
        if (target != null) FaceTowards(targetAt, Time.DeltaTime);
        if (Time.Time - stayedSince >= coverTime || brain.TimeInState > 6f + coverTime) brain.Request(Wanted());
    }

    private float stayedSince;

    private void Retreat()
    {
        if (Flat(refuge - Owner.Position).Length() > 1.5f && !pathFailed && brain.TimeInState < 10f)
        {
            Travel(refuge, runSpeed, face: true, stopAt: 0);
            return;
        }
        brain.Request(Wanted());
    }

    // ---- moving ----

    /// <summary>Moves towards <paramref name="to"/>, along a path round whatever stands between when the map has a walk grid.</summary>
    private void Travel(Vector3 to, float speed, bool face, float stopAt)
    {
        Moving = true;
        var pos = Owner.Position;
        if (Flat(to - pos).Length() <= MathF.Max(stopAt, 0.3f)) { Moving = false; return; }
        var grid = navMap?.Grid;
        Vector3 next = to;
        if (detouring)
        {
            next = detour;
            if (Flat(detour - pos).Length() < 0.6f) { detouring = false; pathMadeAt = -100f; }
        }
        else if (grid != null)
        {
            if (pathMadeAt < 0 || Flat(to - pathGoal).Length() > RepathDistance || Time.Time - pathMadeAt > RepathInterval && !grid.LineClear(pos, to))
                MakePath(grid, pos, to);
            if (pathFailed) { Moving = false; return; }
            while (pathIndex < path.Count - 1 && Flat(path[pathIndex] - pos).Length() < 0.5f) pathIndex++;
            // the last corner is the goal as it was asked; the goal may have moved a little since
            next = pathIndex >= path.Count - 1 ? to : path[pathIndex];
        }
        Step(next, speed, face, stopAt: pathIndex >= path.Count - 1 || grid == null ? stopAt : 0, grid);
    }

    private void MakePath(NavGrid grid, Vector3 from, Vector3 to)
    {
        PathSearches++;
        pathGoal = to;
        pathMadeAt = Time.Time;
        pathIndex = 0;
        pathFailed = !grid.FindPath(from, to, path);
    }

    private void Step(Vector3 m, float speed, bool face, float stopAt, NavGrid? grid)
    {
        var pos = Owner.Position;
        var d = Flat(m - pos);
        float len = d.Length();
        if (len <= 0.3f) return;
        if (face) FaceTowards(m, Time.DeltaTime);
        if (len <= stopAt) { Moving = false; return; }
        var next = pos + d / len * MathF.Min(speed * Time.DeltaTime, len);
        // never into a blocked cell: the walls of the map stay solid for soldiers too
        if (grid != null && !grid.Walkable(next) && grid.Walkable(pos)) { pathMadeAt = -100f; return; }
        Owner.Position = next;
    }

    // An NPC that has wanted to move for a while without getting anywhere (another soldier, a prop that
    // came down, a corner) searches its path again and then takes a short detour to a free place nearby.
    private void WatchForStuck()
    {
        var pos = Owner.Position;
        if (!Moving || Flat(pos - stuckFrom).Length() > 0.5f)
        {
            stuckFrom = pos;
            stuckSince = Time.Time;
            return;
        }
        if (Time.Time - stuckSince < StuckTime) return;
        stuckSince = Time.Time;
        var grid = navMap?.Grid;
        Detours++;
        pathMadeAt = -100f;
        if (grid == null) return;
        for (int i = 0; i < 12; i++)
        {
            float a = random!.NextSingle() * MathF.Tau, r = 2f + random.NextSingle() * (DetourRadius - 2f);
            var p = pos + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            if (grid.Walkable(p) && grid.LineClear(pos, p)) { detour = p; detouring = true; return; }
        }
    }

    // ---- cover and retreat ----

    /// <summary>Picks a free place near by, behind something solid as seen from <paramref name="threat"/>.</summary>
    private bool PickCover(Vector3 threat)
    {
        var grid = navMap?.Grid;
        if (grid == null) return false;
        var pos = Owner.Position;
        var eye = new Vector3(0, eyeHeight * 0.6f, 0);
        var threatEye = threat + new Vector3(0, targetEyeHeight, 0);
        float best = float.MaxValue;
        bool found = false;
        for (int ring = 1; ring <= 3; ring++)
        {
            float r = coverRadius * ring / 3f;
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.Tau / 12f + ring;
                var p = pos + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
                if (!grid.Walkable(p)) continue;
                if (ground != null) { float h = ground.HeightAt(p.X, p.Z); if (!float.IsNaN(h)) p.Y = h; }
                if (KitPhysics.LineOfSight(Host, p + eye, threatEye, searchMask, Owner)) continue;
                float score = Vector3.Distance(p, pos);
                if (score < best) { best = score; refuge = p; found = true; }
            }
            if (found) break;
        }
        if (found) { pathMadeAt = -100f; pathFailed = false; }
        return found;
    }

    /// <summary>Regroups at the nearest comrade when the faction does so, or runs away from <paramref name="threat"/>.</summary>
    private bool PickRefuge(Vector3 threat)
    {
        var pos = Owner.Position;
        var rules = Rules;
        if (rules.Regroups)
        {
            NpcBrain? mate = null;
            float best = float.MaxValue;
            foreach (var b in NpcWorld.Of(Host).Brains)
            {
                if (b == this || b.faction != faction || !b.Enabled) continue;
                float d = Vector3.DistanceSquared(b.Owner.Position, pos);
                if (d > 6f * 6f && d < best) { best = d; mate = b; }
            }
            if (mate != null) { refuge = mate.Owner.Position; pathMadeAt = -100f; pathFailed = false; return true; }
        }
        if (rules.Flees || rules.Regroups)
        {
            var away = Flat(pos - threat);
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Owner.Forward;
            var p = pos + away * 15f;
            var grid = navMap?.Grid;
            if (grid != null && !grid.NearestWalkable(p, 6f, out p)) return false;
            refuge = p;
            pathMadeAt = -100f;
            pathFailed = false;
            return true;
        }
        return false;
    }

    /// <summary>The NPC moved this frame (the body animates its legs from it).</summary>
    public bool Moving { get; private set; }

    // ---- senses ----

    private void LookForTarget()
    {
        targetVisible = false;
        if (targetNpc != null)
        {
            if (CanSee(targetNpc.Owner.Position, eyeHeight, alerted: true))
            {
                targetVisible = true;
                lastSeen = Time.Time;
                lastVisibleTargetPosition = targetNpc.Owner.Position;
            }
            return;
        }
        if (Rules.FightsPlayer && playerObj != null)
        {
            if (playerVitals != null && playerVitals.dead) { if (target == playerObj) target = null; }
            else if (CanSee(playerObj.Position, targetEyeHeight, Hunting))
            {
                if (float.IsNaN(firstContactAt)) firstContactAt = Time.Time;
                target = playerObj;
                targetVisible = true;
                lastSeen = Time.Time;
                lastVisibleTargetPosition = playerObj.Position;
                return;
            }
        }
        // a foe of another faction in sight
        var world = NpcWorld.Of(Host);
        NpcBrain? foe = null;
        float nearest = sightRange * sightRange;
        foreach (var b in world.Brains)
        {
            if (b == this || !FactionRules.Hostile(faction, b.faction)) continue;
            float d = Vector3.DistanceSquared(b.Owner.Position, Owner.Position);
            if (d < nearest && CanSee(b.Owner.Position, b.eyeHeight, Hunting)) { nearest = d; foe = b; }
        }
        if (foe != null)
        {
            targetNpc = foe;
            target = foe.Owner;
            targetVisible = true;
            lastSeen = Time.Time;
            lastVisibleTargetPosition = foe.Owner.Position;
        }
    }

    private bool CanSee(Vector3 feet, float height, bool alerted)
    {
        var eye = Owner.Position + new Vector3(0, eyeHeight, 0);
        var to = feet + new Vector3(0, height, 0) - eye;
        float dist = to.Length();
        if (dist > sightRange || dist < 1e-3f) return false;
        float angle = MathX.Angle(Owner.Forward, to);
        if (angle > fieldOfView / 2 && !alerted && dist > 4f) return false;
        return KitPhysics.LineOfSight(Host, eye, eye + to, searchMask, Owner);
    }

    // A loud shot within hearing range: the player's (or a foe's) gives away where he is; a comrade's
    // tells where the comrade's foe was seen.
    private void Listen()
    {
        var shot = NpcWorld.Of(Host).LastShot;
        if (shot.Serial == heardSerial || Time.Time - shot.Time > HearingMemory || shot.Shooter == null) return;
        heardSerial = shot.Serial;
        if (Vector3.Distance(shot.Position, Owner.Position) > hearingRange) return;
        // the player has opened fire: the fight is on, and seeing him brings no grace any more
        if (shot.Shooter == playerObj && Rules.FightsPlayer) contactCut = true;
        if (targetVisible) return;
        var mate = shot.Shooter.GetComponent<NpcBrain>();
        if (mate == this) return;
        if (mate == null)
        {
            if (shot.Shooter != playerObj || !Rules.FightsPlayer) return;
            target = playerObj;
            lastVisibleTargetPosition = shot.Position;
        }
        else if (FactionRules.Hostile(faction, mate.faction))
        {
            targetNpc = mate;
            target = mate.Owner;
            lastVisibleTargetPosition = shot.Position;
        }
        else if (mate.target != null)
        {
            if (mate.targetNpc != null && !FactionRules.Hostile(faction, mate.targetNpc.faction)) return;
            if (mate.targetNpc == null && !Rules.FightsPlayer) return;
            target = mate.target;
            targetNpc = mate.targetNpc;
            lastVisibleTargetPosition = mate.lastVisibleTargetPosition;
        }
        else return;
        lastSeen = Time.Time;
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

    private static int StableSeed(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }
}
