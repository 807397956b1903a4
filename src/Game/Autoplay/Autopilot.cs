using System.Globalization;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Autoplay;

/// <summary>
/// Plays the loaded mission by itself, as a player at the controls would: it looks at the scene (where
/// the soldiers and the objective are, what the ammo counter and the health bar say) and answers only
/// with input (the pointer on the start button, the move stick, mouse look, fire, reload, jump) written
/// into the device frame before each frame, so what it wins a player can win. Its hand is a player's:
/// it reacts to a new enemy after a moment, turns the view no faster than a mouse is moved and pulls the
/// trigger no faster than a finger does, so its time reflects the level's size. When the mission is won
/// or lost it writes one line, "Autoplay: won mode M level L in S s of T s, health H of X, shots N,
/// enemy hits N, kills N, grenades N" ("lost" instead of "won"), and is done. Besides its gun it throws
/// the mission's grenades, one at a time, at soldiers standing close together.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Farthest an enemy is engaged from; nearer ones in sight are shot at before anything else.</summary>
    public const float EngageRange = 42f;
    /// <summary>Distance kept to the enemy being fought, and the distance at which a walk goal is reached.</summary>
    public const float FightDistance = 22f, Arrived = 2.5f;
    /// <summary>
    /// How fast a capable player's hand brings the sight onto a point: the view closes the angle still to
    /// turn at this rate per second (so each eighth of a second or so takes away most of what is left)...
    /// </summary>
    public const float AimRate = 8f;
    /// <summary>...but never turns faster than this, in degrees per second: a quick flick of the mouse, not a snap.</summary>
    public const float MaxTurnRate = 240f;
    /// <summary>Seconds from an enemy coming into sight to the hand moving towards him, at least; up to <see cref="ReactionJitter"/> more.</summary>
    public const float ReactionTime = 0.25f, ReactionJitter = 0.15f;
    /// <summary>Shortest time between two trigger pulls: a finger pulls about eight times a second.</summary>
    public const float TriggerInterval = 0.12f;
    /// <summary>Aim error (degrees) within which the trigger is pulled, at least; nearer targets allow more.</summary>
    public const float FireCone = 0.25f;
    /// <summary>Height above an enemy's feet of his head, and of his chest (checked for sight).</summary>
    public const float HeadHeight = 1.74f, ChestHeight = 1.25f;
    /// <summary>Beyond this distance the body is aimed at (this high above the feet), not the head.</summary>
    public const float HeadRange = 20f, BodyHeight = 1.3f;
    /// <summary>A barrel with this many enemies within this distance of it is worth a shot.</summary>
    public const int BarrelCrowd = 2;
    public const float BarrelReach = 4.5f;
    /// <summary>Seconds without getting anywhere before a stuck walk jumps and tries a detour.</summary>
    public const float StuckTime = 2f;
    /// <summary>
    /// A grenade is thrown at a soldier with at least this many (him among them) within
    /// <see cref="GrenadeReach"/> of him, between <see cref="GrenadeNear"/> and <see cref="GrenadeFar"/>
    /// away: near enough to reach, far enough that the blast does not reach the thrower.
    /// </summary>
    public const int GrenadeCrowd = 2;
    public const float GrenadeReach = 2.5f, GrenadeNear = 9f, GrenadeFar = 24f;
    /// <summary>Seconds given to lay the view on a throw before it is given up, and between two throws.</summary>
    public const float GrenadeAimTime = 1.2f, GrenadeInterval = 4f;
    /// <summary>How fast the hand throws a grenade, and how far up from the view it leaves (as the inventory throws).</summary>
    public const float ThrowSpeed = 16f, ThrowLift = 0.25f;

    private readonly GameHost host;
    private readonly Random random;
    /// <summary>Aim error in degrees added to every aim point (0 aims as well as the look allows).</summary>
    public readonly float spread;

    private Scene? scene;
    private SceneObject? player, view;
    private PlayerVitals? vitals;
    private WeaponInventory? inventory;
    private SmoothMouseLookOld? look;
    private InputMapper? mapper;
    private int clickStage;
    private bool fireDown;
    private int reloadCooldown;
    private readonly List<Vector3> path = new();
    private int pathIndex;
    private Vector3 pathGoal;
    private float pathMadeAt = -100f;
    private Vector3 lastSpot;
    private float lastMoveAt;
    private Vector2 detour;
    private float detourUntil;
    private Vector3 noise;
    private float noiseUntil;
    private SceneObject? engaged;
    private SceneObject? spotted;
    private float reactAt, spottedAt;
    private float triggerAt;
    private int lastAmmo = -1;
    private Vector3? throwAt;
    private float throwUntil, nextThrowAt;
    private float wonAt = -1f;
    private int framesWithoutMission;
    /// <summary>Frames a scene may go without a mission before the autopilot gives up.</summary>
    public const int NoMissionFrames = 3600;

    /// <summary>
    /// Shots fired (rounds gone from the ammo counter), times a soldier took a hit from the player (every
    /// bullet, pellet and blast that strikes one counts, so a shotgun shell or a grenade among several can
    /// make more than one), and kills so far.
    /// </summary>
    public int Shots { get; private set; }
    public int Hits { get; private set; }
    /// <summary>Grenades thrown (they are not counted among the shots).</summary>
    public int Grenades { get; private set; }
    public int Kills => GlobalScripts.Of(host).enemyKillcounter;
    /// <summary>The result line once the mission is over.</summary>
    public string? Result { get; private set; }
    public bool Done => Result != null;
    public bool Won { get; private set; }
    /// <summary>The enemy (or barrel) being fought, once the reaction to seeing him has passed; null while walking.</summary>
    public SceneObject? Engaged => engaged;
    /// <summary>Game time at which <see cref="Engaged"/> was first seen.</summary>
    public float SpottedAt { get; private set; }

    public Autopilot(GameHost host, float spread = 0f, int seed = 1)
    {
        this.host = host;
        this.spread = MathF.Max(0, spread);
        random = new Random(seed);
        KitWorld.Of(host).AnyHit += (_, hit) => { if (hit.IsPlayer) Hits++; };
    }

    /// <summary>Writes this frame's input into <paramref name="next"/>; call it before the host's frame.</summary>
    public void Drive(InputState.DeviceFrame next)
    {
        if (Done) return;
        if (host.ActiveScene != scene || player == null || !player.ActiveInHierarchy) Attach();
        var dialogs = GameDialogs.Of(host);
        if (player == null && Click(next, scene?.FindIncludingInactive("StoryCanvas")?.FindChild("Skip"))) return;
        if (dialogs == null || player == null || view == null)
        {
            // a minute into a scene with no mission in it there is nothing to play
            if (++framesWithoutMission > NoMissionFrames)
            {
                Result = $"Autoplay: no mission to play in scene '{host.ActiveScene.Name}'";
                host.Log.Write(Result);
            }
            return;
        }
        framesWithoutMission = 0;
        next.Move = Vector2.Zero;
        next.LookDelta = Vector2.Zero;
        next.Set(InputAction.Fire, false);
        next.Set(InputAction.Reload, false);
        next.Set(InputAction.Jump, false);
        next.Set(InputAction.Sprint, false);
        next.Set(InputAction.Zoom, false);
        next.Set(InputAction.Grenade, false);
        switch (dialogs.Phases.Current)
        {
            case MissionPhase.Briefing:
                PressStart(next);
                return;
            case MissionPhase.Playing:
            case MissionPhase.Lost:
                CountShots();
                Fight(next);
                return;
            case MissionPhase.Won:
            case MissionPhase.Succeeded:
                if (wonAt < 0) wonAt = MissionSeconds();
                Finish(won: true);
                return;
            case MissionPhase.Failed:
                Finish(won: false);
                return;
        }
    }

    private void Attach()
    {
        scene = host.ActiveScene;
        player = host.FindWithTag("Player");
        view = player?.FindChild("MainCamera");
        vitals = player?.GetComponent<PlayerVitals>();
        mapper = player?.GetComponent<InputMapper>();
        look = view?.GetComponent<SmoothMouseLookOld>();
        inventory = view?.FindChild("Weapons")?.GetComponent<WeaponInventory>();
        clickStage = 0;
    }

    // the start button of the mission panel, clicked as a mouse would: over it, down, up
    private void PressStart(InputState.DeviceFrame next) =>
        Click(next, scene?.FindIncludingInactive("DialogCanvas")?.FindChild("MissionPanel/Box/Start"));

    /// <summary>Puts the pointer on <paramref name="button"/>, presses and lets go over three frames; false when it is not on screen.</summary>
    private bool Click(InputState.DeviceFrame next, SceneObject? button)
    {
        if (button?.GetComponent<UiRect>()?.ScreenRect is not { } rect) return false;
        next.Pointer = rect.Center;
        next.PointerHeld = clickStage == 1;
        next.AnyInput = true;
        clickStage = (clickStage + 1) % 3;
        return true;
    }

    private void Fight(InputState.DeviceFrame next)
    {
        float now = host.Clock.Time;
        var eye = view!.Position;
        var target = NearestVisibleEnemy(eye);
        var weapon = inventory?.CurrentWeapon;
        // a player needs a moment to see a new enemy before his hand moves: until then he goes on as before
        if (target != null && target != engaged)
        {
            if (target != spotted)
            {
                spotted = target;
                spottedAt = now;
                reactAt = now + ReactionTime + random.NextSingle() * ReactionJitter;
            }
            if (now < reactAt) target = engaged != null && InSight(eye, engaged) ? engaged : null;
        }

        // reload when the magazine is empty, or low with nobody in sight
        if (reloadCooldown > 0) reloadCooldown--;
        if (weapon != null && !weapon.unarmed && !weapon.IsReloading && reloadCooldown == 0 && weapon.doReload && weapon.ammo > 0
            && (weapon.bulletsLeft == 0 || target == null && weapon.bulletsLeft < weapon.bulletsPerClip * 0.4f))
        {
            next.Set(InputAction.Reload, true);
            reloadCooldown = 30;
        }

        if (target != null && Throw(next, eye, target, now)) return;

        if (target != null)
        {
            if (target != engaged) { engaged = target; SpottedAt = target == spotted ? spottedAt : now; noiseUntil = 0; }
            if (now >= noiseUntil) { noise = Noise(); noiseUntil = now + 0.6f; }
            bool barrel = target.GetComponent<NpcDamageReceiver>() == null;
            // the head close by, where a hit counts four times; the body beyond, where a player's shots land
            float range = Vector3.Distance(eye, target.Position);
            var aim = target.Position + new Vector3(0, barrel ? 0.45f : range > HeadRange ? BodyHeight : HeadHeight, 0);
            float dist = Vector3.Distance(eye, aim);
            // the aim error is an angle, so at range it misses by more
            var aimAt = aim + noise * (dist * MathF.Tan(spread * MathX.Deg2Rad));
            float error = Steer(next, aimAt - eye, pitchToo: true);
            // the trigger goes when the sight is on the head, the body or the barrel, less than half a head off
            float cone = MathF.Max(FireCone, MathF.Atan2(0.1f, dist) * MathX.Rad2Deg);
            bool ready = weapon != null && weapon.bulletsLeft > 0 && !weapon.IsReloading;
            // a trigger pressed and released in turn serves single shot and automatic alike
            fireDown = ready && error < cone && !fireDown && now >= triggerAt;
            if (fireDown) triggerAt = now + TriggerInterval;
            next.Set(InputAction.Fire, fireDown);
            // down the sights beyond close range, as a player aims; closes in when far, else steps side
            // to side a little, so the soldiers' aim lags behind
            next.Set(InputAction.Zoom, dist > 8f);
            float side = MathF.Sin(now * 2.2f) * 0.35f;
            float forward = dist > FightDistance ? 0.8f : dist < 6f ? -0.5f : 0f;
            next.Move = new Vector2(side, forward);
            return;
        }
        if (engaged != null) spotted = null;
        engaged = null;
        fireDown = false;

        var goal = Goal();
        if (goal is not { } g) { Steer(next, Flat(view.Forward), pitchToo: true); return; }
        Walk(next, g, now);
    }

    // A group standing close together at a throw's distance gets a grenade: the view is laid along the
    // arc that lands it among them, and G is pressed once it is there. Whatever moves meanwhile, the
    // throw is given up after a moment and the fight goes on with the gun.
    private bool Throw(InputState.DeviceFrame next, Vector3 eye, SceneObject target, float now)
    {
        if (inventory == null || inventory.GrenadesLeft <= 0) { throwAt = null; return false; }
        if (throwAt == null)
        {
            if (now < nextThrowAt || target.GetComponent<NpcDamageReceiver>() == null) return false;
            float range = Vector3.Distance(Flat(eye), Flat(target.Position));
            if (range < GrenadeNear || range > GrenadeFar) return false;
            int crowd = 0;
            foreach (var e in Enemies()) if (Vector3.Distance(e.Position, target.Position) < GrenadeReach) crowd++;
            if (crowd < GrenadeCrowd) return false;
            throwAt = target.Position;
            throwUntil = now + GrenadeAimTime;
        }
        var at = throwAt.Value;
        if (now > throwUntil || ThrowPitch(eye, at) is not { } pitch) { throwAt = null; nextThrowAt = now + GrenadeInterval; return false; }
        var flat = Vector3.Normalize(Flat(at - eye));
        var dir = flat * MathF.Cos(pitch * MathX.Deg2Rad) + Vector3.UnitY * MathF.Sin(pitch * MathX.Deg2Rad);
        float error = Steer(next, dir, pitchToo: true);
        if (error < 0.8f)
        {
            next.Set(InputAction.Grenade, true);
            Grenades++;
            throwAt = null;
            nextThrowAt = now + GrenadeInterval;
        }
        return true;
    }

    /// <summary>
    /// The view's pitch, in degrees, whose throw lands at <paramref name="at"/> (the low arc), or null
    /// when no throw reaches it. A grenade bounces on and rolls a little, so the arc lands it a step short.
    /// </summary>
    public static float? ThrowPitch(Vector3 eye, Vector3 at)
    {
        float distance = Vector3.Distance(Flat(eye), Flat(at)) - 1.5f, drop = eye.Y - at.Y;
        for (float pitch = -30f; pitch <= 45f; pitch += 0.25f)
        {
            var view = new Vector3(MathF.Cos(pitch * MathX.Deg2Rad), MathF.Sin(pitch * MathX.Deg2Rad), 0);
            var v = Vector3.Normalize(view + new Vector3(0, ThrowLift, 0)) * ThrowSpeed;
            // where the arc comes down to the ground under the target: vy t - g t^2 / 2 = -drop
            float g = 9.81f, disc = v.Y * v.Y + 2 * g * drop;
            if (disc < 0) continue;
            float t = (v.Y + MathF.Sqrt(disc)) / g;
            if (v.X * t >= distance) return pitch;
        }
        return null;
    }

    /// <summary>Where the current objective wants the player: the nearest living enemy of a kill objective, or the place of a secure or rescue one.</summary>
    private Vector3? Goal()
    {
        var pos = player!.Position;
        var tracker = ObjectiveHandler.Of(host);
        var current = tracker?.Current;
        if (current != null && current.type != ObjectiveTypes.Kill)
        {
            foreach (var a in current.AsociatedObjects)
                if (a.AObject is { } o && o.ActiveInHierarchy && !o.IsDestroyed) return o.Position;
        }
        Vector3? best = null;
        float nearest = float.MaxValue;
        foreach (var e in Enemies())
        {
            float d = Vector3.DistanceSquared(e.Position, pos);
            if (d < nearest) { nearest = d; best = e.Position; }
        }
        return best;
    }

    private IEnumerable<SceneObject> Enemies()
    {
        var registry = EnemiesFinder.Of(host);
        if (registry != null)
        {
            for (int i = 0; i < registry.Enemies.Count; i++)
            {
                var e = registry.Enemies[i];
                if (e == null || e.IsDestroyed || !e.ActiveInHierarchy) continue;
                if (e.GetComponent<NpcDamageReceiver>() is { IsAlive: true }) yield return e;
            }
            yield break;
        }
        foreach (var r in host.FindComponents<NpcDamageReceiver>())
            if (r.IsAlive && r.Owner.ActiveInHierarchy) yield return r.Owner;
    }

    private SceneObject? NearestVisibleEnemy(Vector3 eye)
    {
        // the enemy the aim assist holds the view on is the one to shoot: horizontal look waits while it does
        if (EnemiesFinder.Of(host)?.FindTargetEnemy() is { } held && held.GetComponent<NpcDamageReceiver>() is { IsAlive: true }
            && KitPhysics.LineOfSight(host, eye, held.Position + new Vector3(0, ChestHeight, 0), ~0, player))
            return held;
        // a barrel among several of them takes them all at once
        foreach (var b in host.FindComponents<ExplosiveObject>())
        {
            var at = b.Owner.Position;
            if (Vector3.Distance(eye, at) > EngageRange || Vector3.Distance(eye, at) < BarrelReach + 2f) continue;
            int near = 0;
            foreach (var e in Enemies()) if (Vector3.Distance(e.Position, at) < BarrelReach) near++;
            if (near >= BarrelCrowd && KitPhysics.LineOfSight(host, eye, at + new Vector3(0, 0.45f, 0), ~0, player)) return b.Owner;
        }
        SceneObject? best = null;
        float nearest = EngageRange;
        foreach (var e in Enemies())
        {
            var chest = e.Position + new Vector3(0, ChestHeight, 0);
            float d = Vector3.Distance(eye, chest);
            if (d >= nearest) continue;
            if (!KitPhysics.LineOfSight(host, eye, chest, ~0, player)) continue;
            // the one being fought stays the target while he is in sight
            if (e == engaged) d *= 0.6f;
            if (d < nearest) { nearest = d; best = e; }
        }
        return best;
    }

    // a living enemy (or a barrel still standing) with nothing solid between the eye and him
    private bool InSight(Vector3 eye, SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<NpcDamageReceiver>() is { IsAlive: false }) return false;
        bool barrel = o.GetComponent<NpcDamageReceiver>() == null;
        return KitPhysics.LineOfSight(host, eye, o.Position + new Vector3(0, barrel ? 0.45f : ChestHeight, 0), ~0, player);
    }

    private void Walk(InputState.DeviceFrame next, Vector3 goal, float now)
    {
        var pos = player!.Position;
        var grid = NavMap.For(host, pos)?.Grid;
        if (grid != null && (now - pathMadeAt > 1.5f || Vector3.Distance(goal, pathGoal) > 3f))
        {
            pathMadeAt = now;
            pathGoal = goal;
            pathIndex = 0;
            if (!grid.FindPath(pos, goal, path)) { path.Clear(); path.Add(goal); }
        }
        if (grid == null) { path.Clear(); path.Add(goal); }
        while (pathIndex < path.Count - 1 && Flat(path[pathIndex] - pos).Length() < 1.2f) pathIndex++;
        var corner = path.Count > 0 ? path[Math.Min(pathIndex, path.Count - 1)] : goal;
        if (Flat(goal - pos).Length() < Arrived) { next.Move = Vector2.Zero; return; }

        float error = Steer(next, Flat(corner - pos), pitchToo: true);
        next.Move = error < 35f ? new Vector2(0, 1f) : new Vector2(0, 0.2f);
        next.Set(InputAction.Sprint, error < 15f && Flat(goal - pos).Length() > 25f);

        // stuck against something: a jump and a short sidestep
        if (Flat(pos - lastSpot).Length() > 0.8f) { lastSpot = pos; lastMoveAt = now; }
        else if (now - lastMoveAt > StuckTime)
        {
            lastMoveAt = now;
            next.Set(InputAction.Jump, true);
            detour = new Vector2(random.NextSingle() < 0.5f ? -1f : 1f, 0.3f);
            detourUntil = now + 0.8f;
            pathMadeAt = -100f;
        }
        if (now < detourUntil) next.Move = detour;
    }

    /// <summary>Turns the view towards <paramref name="direction"/> with mouse movement; returns the angle still to turn.</summary>
    private float Steer(InputState.DeviceFrame next, Vector3 direction, bool pitchToo)
    {
        if (direction.LengthSquared() < 1e-6f) return 0;
        var f = view!.Forward;
        float wantYaw = MathF.Atan2(direction.X, direction.Z) * MathX.Rad2Deg;
        float haveYaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        float wantPitch = MathF.Atan2(direction.Y, new Vector2(direction.X, direction.Z).Length()) * MathX.Rad2Deg;
        float havePitch = MathF.Atan2(f.Y, new Vector2(f.X, f.Z).Length()) * MathX.Rad2Deg;
        float dYaw = MathX.WrapSigned(wantYaw - haveYaw), dPitch = pitchToo ? wantPitch - havePitch : 0;
        // degrees of turn per pixel of mouse movement, as the look is set up now
        float perPixel = (mapper?.lookScale ?? 0.025f) * (look?.sensitivityAmt ?? 4f);
        if (perPixel <= 0) return 180f;
        float error = MathF.Sqrt(dYaw * dYaw + dPitch * dPitch);
        if (error < 1e-4f) return error;
        // this frame's share of the turn, capped at what a hand manages in one frame
        float dt = host.Clock.DeltaTime > 0 ? host.Clock.DeltaTime : 1f / 60f;
        float turn = MathF.Min(error * (1f - MathF.Exp(-AimRate * dt)), MaxTurnRate * dt);
        float k = turn / error / perPixel;
        next.LookDelta = new Vector2(dYaw * k, -dPitch * k);
        return error;
    }

    private Vector3 Noise()
    {
        if (spread <= 0) return Vector3.Zero;
        // a direction across the line of fire, of length up to 1 (scaled by the spread's angle at range)
        var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
        return v.LengthSquared() > 1 ? Vector3.Normalize(v) : v;
    }

    // rounds gone from the magazines and reserves since the last frame: the shots fired
    private void CountShots()
    {
        if (inventory == null) return;
        int total = 0;
        for (int slot = 0; slot < WeaponInventory.SlotCount; slot++)
            if (slot != inventory.grenadeWeapon && inventory.Weapon(slot) is { } w && !w.unarmed) total += w.bulletsLeft + w.ammo;
        if (lastAmmo >= 0 && total < lastAmmo) Shots += lastAmmo - total;
        lastAmmo = total;
    }

    private float MissionSeconds()
    {
        var timer = TimeController.Of(host);
        if (timer == null) return host.Clock.Time;
        float limit = TimeLimit();
        return limit - MathF.Max(0, timer.remainingTime);
    }

    private float TimeLimit()
    {
        var timer = TimeController.Of(host);
        if (timer == null) return 0;
        int i = GlobalScripts.Of(host).CurrLevelIndex;
        return i >= 0 && i < timer.timeToCompleteLevels.Length ? timer.timeToCompleteLevels[i] : 0;
    }

    private void Finish(bool won)
    {
        int mode = 1;
        var settings = host.Settings;
        if (settings != null) for (int m = 3; m >= 1; m--) if (settings.GetInt(Keys.ModeKey(m)) == 1) { mode = m; break; }
        float used = won && wonAt >= 0 ? wonAt : MissionSeconds();
        float hp = MathF.Max(0, vitals?.hitPoints ?? 0), max = vitals?.maximumHitPoints ?? 0;
        Won = won;
        Result = string.Create(CultureInfo.InvariantCulture,
            $"Autoplay: {(won ? "won" : "lost")} mode {mode} level {GlobalScripts.Of(host).CurrLevelIndex + 1} in {MathF.Round(used):0} s of {TimeLimit():0} s, health {MathF.Round(hp):0} of {max:0}, shots {Shots}, enemy hits {Hits}, kills {Kills}, grenades {Grenades}");
        host.Log.Write(Result);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
