using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// An enemy's gun: when the NPC brain attacks, it fires bursts of hit-scan shots at the brain's target
/// (<see cref="burstShots"/> plus a random few, <see cref="fireRate"/> apart, a pause between bursts),
/// aimed with a random offset of up to <see cref="inaccuracy"/> per axis, each dealing between
/// <see cref="damage"/> and twice that to the first thing in the line of fire (a wall stops it), pushing
/// what it hits, with a pitch-varied sound, a muzzle flash and a tracer. A hit on the player raises a
/// damage-direction indicator pointing back at this NPC.
/// </summary>
public sealed class NPCAttack : Component
{
    /// <summary>Inside this distance the NPC aims exactly at its target: a point-blank shot never misses.</summary>
    public const float PointBlank = 2.5f;
    /// <summary>Effective loudness of a shot at the listener (one-shot scale over the source's volume).</summary>
    public const float ShotVolume = 0.8f;
    /// <summary>Share of <see cref="fireRate"/> the muzzle flash shows after a shot.</summary>
    public const float FlashShare = 0.33f;
    /// <summary>How far short of the player an enemy's tracer ends.</summary>
    public const float TracerStopShort = 3f;
    /// <summary>The player's body, whose hits raise the damage-direction indicator.</summary>
    public const int PlayerLayer = KitLayers.Player;

    public float range = 100f;
    public float inaccuracy = 0.5f;
    public float fireRate = 0.097f;
    public int burstShots = 3;
    public int randomShots = 3;
    public float force = 20f;
    public float damage = 10f;
    public bool isMeleeAttack;
    /// <summary>Seconds between the end of one burst and the next, and a random share added on top.</summary>
    public float burstPause = 1.1f, burstPauseRandom = 0.9f;
    /// <summary>Seconds an NPC takes to raise his gun once he starts an attack.</summary>
    public float reactionTime = 0.45f;

    // ---- runtime ----
    public float damageAmt;
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting;
    public bool reloading;
    public bool mFlashState;
    public Vector3 targetPos, rayOrigin, targetDir;
    /// <summary>What the last shot struck, if anything.</summary>
    public KitHit lastHit;
    public bool hitObject;
    public float shootStartTime;
    /// <summary>Shots and hits on the player so far (the autopilot's report, tests).</summary>
    public int shotsTotal, playerHits;

    public SceneObject? muzzleFlash;
    public AudioClip? firesnd;
    public float fireFxRandPitch = 0.86f;

    // ---- references ----
    public NpcBrain? brain;
    public ImpactEffects? impactEffects;
    public SceneObject? playerObj;
    public PlayerMovement? playerMovement;
    public AudioSource? source;
    /// <summary>Decides the aim offsets, burst lengths and damage; seeded from the NPC's name so a run repeats.</summary>
    public Random? random;

    private SceneObject? muzzleAnchor;
    private float burstEndTime = -100f, nextPause;
    private readonly List<RaycastHit> rayHits = new();

    /// <summary>One armed NPC of the scene (the first of those out, then kept); turrets take their damage from it.</summary>
    public static NPCAttack? Of(GameHost host) => host.Services.Get<CombatRefs>().Attacker(host);

    protected override void OnEnabled()
    {
        Host.Services.Get<CombatRefs>().Armed(this);
        // a copy starts with an empty list: room for a shot's hits now, so the first burst makes no garbage
        rayHits.EnsureCapacity(16);
        brain ??= GetComponent<NpcBrain>();
        muzzleAnchor = muzzleFlash;
        var rig = CameraRig.For(this);
        playerObj ??= brain?.playerObj ?? rig?.playerObj ?? Host.FindWithTag("Player");
        playerMovement ??= playerObj?.GetComponent<PlayerMovement>();
        impactEffects ??= rig?.weaponObj?.GetComponent<ImpactEffects>() ?? playerObj?.GetComponent<PlayerVitals>()?.impactEffects;
        source ??= GetComponent<AudioSource>();
        // bursts and aim come from the run's seed, so a replayed run is shot at the same way
        random ??= new Random(RunRandom.Of(Host).Vary(StableSeed(Owner.Name) ^ (int)(Owner.Position.X * 13 + Owner.Position.Z * 7)));
        // ready to fire at once
        shootStartTime = Time.Time - 2 * fireRate;
        if (brain != null) { brain.Attacking -= OnAttacking; brain.Attacking += OnAttacking; }
    }

    protected override void OnDisabled()
    {
        if (brain != null) brain.Attacking -= OnAttacking;
        muzzleFlash?.SetActive(false);
        EndTurn();
    }

    // The brain attacks every frame it has a target in sight; a burst begins once the gun is up and the
    // pause after the last burst is over.
    private void OnAttacking(NpcBrain b)
    {
        if (!doneShooting || Time.Time - burstEndTime < nextPause) return;
        if (b.Brain.TimeInState < reactionTime) return;
        bool atPlayer = b.target != null && b.target == playerObj;
        var world = NpcWorld.Of(Host);
        // a crowd takes turns: no more than the world's limit fire at the player at once
        if (atPlayer && world.PlayerBursts >= world.PlayerBurstLimit) return;
        Fire();
        if (atPlayer && !doneShooting && !turnTaken) { turnTaken = true; world.PlayerBursts++; }
    }

    private bool turnTaken;

    private void EndTurn()
    {
        if (!turnTaken) return;
        turnTaken = false;
        var world = NpcWorld.Of(Host);
        world.PlayerBursts = Math.Max(0, world.PlayerBursts - 1);
    }

    protected override void Update()
    {
        if (Time.DeltaTime <= 0) return;
        if (Time.Time - shootStartTime > fireRate) shooting = false;
        if (!doneShooting && shotsFired < burstShots + randShotsAmt && TargetQualifies())
        {
            if (!randBurstState)
            {
                randShotsAmt = randomShots > 0 ? random!.Next(randomShots) : 0;
                randBurstState = true;
            }
            Fire();
        }
        else if (!doneShooting || shotsFired > 0)
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
            burstEndTime = Time.Time;
            nextPause = burstPause + burstPauseRandom * random!.NextSingle();
            EndTurn();
        }
    }

    /// <summary>The player, his side-peek body, or a living NPC: what a burst goes on firing at.</summary>
    private bool TargetQualifies()
    {
        if (brain == null || !brain.Enabled) return false;
        var t = brain.target;
        if (t == null) return false;
        if (t == playerObj) return playerObj.GetComponent<PlayerVitals>() is not { dead: true };
        if (t.GetComponent<SidePeekDamageReceiver>() != null) return true;
        return brain.targetNpc != null && brain.targetNpc.Enabled && !brain.targetNpc.IsDestroyed;
    }

    /// <summary>Fires one shot if the gun may: not while reloading, and no sooner than <see cref="fireRate"/> after the last.</summary>
    public void Fire()
    {
        if (reloading) { shooting = false; return; }
        if (!shooting)
        {
            FireOneShot();
            shootStartTime = Time.Time;
            shooting = true;
            doneShooting = false;
        }
        else if (Time.Time - shootStartTime > fireRate) shooting = false;
    }

    /// <summary>One shot at the brain's target, unconditionally.</summary>
    public void FireOneShot()
    {
        if (brain == null) return;
        var rnd = random!;
        var pos = Owner.Position;
        var seen = brain.lastVisibleTargetPosition;
        float d = Vector3.Distance(pos, seen);
        Vector3 Offset() => new(Spread(rnd), Spread(rnd), Spread(rnd));
        if (d <= PointBlank) targetPos = seen;
        else if (brain.targetNpc != null) targetPos = seen + Offset();
        else if (playerMovement != null && (playerMovement.crouched || playerMovement.prone)) targetPos = seen + Offset();
        else targetPos = seen + Offset() + (playerObj?.Up ?? Vector3.UnitY) * brain.targetEyeHeight;

        rayOrigin = pos + new Vector3(0, brain.eyeHeight, 0);
        var toAim = targetPos - rayOrigin;
        float length = toAim.Length();
        targetDir = length > 1e-5f ? toAim / length : Owner.Forward;
        shotsTotal++;

        hitObject = FirstInLine(rayOrigin, targetDir, MathF.Max(length, 0.01f), out lastHit);
        var muzzle = muzzleAnchor?.Position ?? rayOrigin;
        var end = hitObject ? lastHit.Point : rayOrigin + targetDir * length;
        // a streak that ends in the player's face would fill his screen: it stops short of his eyes
        if (brain.target == playerObj && playerObj != null)
        {
            var toEnd = end - muzzle;
            float len = toEnd.Length();
            if (len > TracerStopShort + 1f) end = muzzle + toEnd * ((len - TracerStopShort) / len);
        }
        impactEffects?.Tracer(muzzle, end, fromPlayer: false);
        if (hitObject) Hurt(lastHit);

        NpcWorld.Of(Host).ReportShot(pos, Owner, Time.Time, silent: false);
        if (source != null && firesnd != null && source.Volume > 0)
        {
            source.Pitch = fireFxRandPitch + (1 - fireFxRandPitch) * rnd.NextSingle();
            source.PlayOneShot(firesnd, ShotVolume / source.Volume);
        }
        shotsFired++;
        mFlashState = true;
        Enabled = true;
    }

    private float Spread(Random rnd) => inaccuracy * (2 * rnd.NextSingle() - 1);

    // The nearest thing along the shot, this NPC's own body left out: the world (walls, ground, props,
    // the player's body) and the boxes of other living soldiers.
    private bool FirstInLine(Vector3 origin, Vector3 dir, float length, out KitHit hit)
    {
        hit = default;
        float best = float.MaxValue;
        rayHits.Clear();
        var mask = new LayerMask(brain!.searchMask).Without(KitLayers.Ignore);
        Host.Physics.RaycastAll(origin, dir, length, mask, rayHits);
        foreach (var h in rayHits)
        {
            if (h.Distance >= best || IsUnder(h.Object, Owner)) continue;
            best = h.Distance;
            hit = new KitHit { Object = h.Object, Point = h.Point, Normal = h.Normal, Distance = h.Distance, Body = h.Body };
        }
        // the world is cast above; the soldiers' boxes are not in it
        KitPhysics.RaycastSoldiers(Host, origin, dir, length, ref best, ref hit, Owner);
        return best < float.MaxValue;
    }

    /// <summary>
    /// An enemy's bullets: they push any body that moves, hurt the player, props and any soldier in the
    /// line of fire (a comrade too), and a struck soldier falls away from the shooter.
    /// </summary>
    public static readonly HitRules Hits = new()
    {
        Push = HitPush.AnyBody,
        SoldierFallsAwayFromShooter = true,
    };

    private void Hurt(KitHit hit)
    {
        damageAmt = damage + damage * random!.NextSingle();
        var strike = new Strike
        {
            Damage = damageAmt,
            Direction = targetDir,
            AttackerPosition = Owner.Position,
            Attacker = Owner,
            Melee = isMeleeAttack,
            Force = force,
            Effects = impactEffects,
        };
        int fleshEffects = 0;
        Hits.Apply(hit, strike, ref fleshEffects);
        if (hit.Object.Layer != PlayerLayer) return;
        playerHits++;
        var di = DISystem.Of(Host);
        if (di == null) return;
        // a first hit: the indicator system looks for the shooter's own "canvas" object to make his arrow
        if (!di.Has(Owner))
        {
            var canvas = Owner.ChildCount > 2 && Owner.GetChild(2).ChildCount > 0 ? Owner.GetChild(2).GetChild(0) : null;
            if (canvas != null) canvas.Tag = DISystem.CanvasTag;
        }
        di.Create(Owner);
    }

    protected override void AfterUpdate()
    {
        if (muzzleFlash == null) return;
        float since = Time.Time - shootStartTime;
        if (since < FlashShare * fireRate && mFlashState)
        {
            muzzleFlash.SetActive(true);
            mFlashState = false;
        }
        else if (since >= FlashShare * fireRate && !mFlashState && muzzleFlash.ActiveSelf) muzzleFlash.SetActive(false);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static int StableSeed(string s)
    {
        int h = 23;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }
}

/// <summary>The combat singletons of one host, found on first use and kept while they live.</summary>
internal sealed class CombatRefs
{
    public NPCAttack? attack;
    public DISystem? indicators;
    /// <summary>Every armed NPC that has come out, in the order it did (the scene's order of them).</summary>
    private readonly List<NPCAttack> armed = new();

    public void Armed(NPCAttack a)
    {
        armed.RemoveAll(static x => x.IsDestroyed);
        if (!armed.Contains(a)) armed.Add(a);
    }

    public NPCAttack? Attacker(GameHost host)
    {
        if (attack != null && !attack.IsDestroyed && attack.Owner.Scene == host.ActiveScene) return attack;
        attack = null;
        foreach (var a in armed)
            if (!a.IsDestroyed && a.Owner.ActiveInHierarchy && a.Owner.Scene == host.ActiveScene) { attack = a; break; }
        return attack;
    }
}
