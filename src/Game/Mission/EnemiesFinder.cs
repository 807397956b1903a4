using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>
/// The enemy registry: the live enemies of the scene in the order they were registered, and the
/// question the camera look controller's aim assist asks every frame: which of them is straight ahead.
/// </summary>
public sealed class EnemiesFinder : Component, IAimTargetSource, IEnemyRegistry
{
    /// <summary>Farthest enemy the aim assist turns to.</summary>
    public const float Range = 20f;
    /// <summary>Height above an enemy's feet that is aimed at.</summary>
    public const float AimHeight = 1.5f;
    /// <summary>Cosine of the cone's half-angle (about 8.1°).</summary>
    public const float ConeCosine = 0.99f;

    /// <summary>The player's view (the camera look controller's object), found when the registry starts.</summary>
    public SceneObject? Player;
    public List<SceneObject> Enemies = new();

    public static EnemiesFinder? Of(GameHost host) => SceneParts.Of(host).Get<EnemiesFinder>();

    protected override void OnStarted()
    {
        Player ??= Host.FindComponent<CameraLookController>(includeInactive: true)?.Owner;
        if (Player?.GetComponent<CameraLookController>() is { } look) look.aimTargets = this;
    }

    public void AddEnemy(SceneObject enemy) => Enemies.Add(enemy);

    public bool Holds(SceneObject enemy) => Enemies.Contains(enemy);

    public void RemoveThisEnemy(SceneObject enemy) => Enemies.Remove(enemy);

    /// <summary>The first registered enemy within range whose aim point lies inside the cone ahead; the first wins, not the nearest.</summary>
    public SceneObject? FindTargetEnemy()
    {
        if (Player == null || Player.IsDestroyed) return null;
        var from = Player.Position;
        var forward = Player.Forward;
        for (int i = 0; i < Enemies.Count; i++)
        {
            var e = Enemies[i];
            if (e == null || e.IsDestroyed) continue;
            var at = e.Position;
            if (Vector3.Distance(from, at) > Range) continue;
            var d = at + new Vector3(0, AimHeight, 0) - from;
            if (d.LengthSquared() < 1e-8f) continue;
            if (Vector3.Dot(forward, Vector3.Normalize(d)) > ConeCosine) return e;
        }
        return null;
    }

    public bool TryFindTarget(out Vector3 position)
    {
        var e = FindTargetEnemy();
        position = e?.Position ?? default;
        return e != null;
    }

    /// <summary>Reloads the active scene.</summary>
    public void Restart() => Host.Scenes.Load(Host.ActiveScene.BuildIndex >= 0 ? Host.ActiveScene.BuildIndex : 0);
}

/// <summary>
/// The mission's duties of a soldier's damage receivers: registering with the enemy registry when
/// his group comes in, and on his death the kill count, the objective tracker's kill report and his
/// removal from the registry; a killing headshot from close by is counted and bannered.
/// </summary>
public sealed class EnemyKillReport : Component
{
    /// <summary>A headshot counts only from nearer than this.</summary>
    public const float HeadshotRange = 15f;

    private NpcDamageReceiver? receiver;
    private bool registered, reported;

    protected override void OnCreated()
    {
        receiver = GetComponent<NpcDamageReceiver>();
        if (receiver != null) receiver.Killed += OnKilled;
        foreach (var h in Owner.GetComponentsInChildren<HitLocation>(includeInactive: true)) h.AfterPlayerHit += OnPlayerHit;
    }

    protected override void OnEnabled()
    {
        if (registered || receiver == null || !receiver.IsAlive) return;
        registered = true;
        EnemiesFinder.Of(Host)?.AddEnemy(Owner);
    }

    private void OnKilled(NpcDamageReceiver r, NpcHit hit)
    {
        if (reported) return;
        reported = true;
        // the kit's ragdoll death is the counted one; the plain death is reported all the same
        var run = GlobalScripts.Of(Host);
        if (r.ragdollActive) run.enemyKillcounter = StoredSettings.SaturatingAdd(run.enemyKillcounter, 1);
        ObjectiveHandler.Of(Host)?.EnemyKilled();
        EnemiesFinder.Of(Host)?.RemoveThisEnemy(Owner);
    }

    private void OnPlayerHit(HitLocation location, NpcHit hit)
    {
        if (location.headshotSound == null || location.headshotCounted || location.receiver == null) return;
        if (location.receiver.hitPoints > 0 || hit.IsExplosion) return;
        if (Vector3.Distance(hit.AttackerPosition, location.Owner.Position) >= HeadshotRange) return;
        Host.Audio.PlayClipAt(location.headshotSound, location.Owner.Position);
        var run = GlobalScripts.Of(Host);
        run.headShotcounter += 1;
        run.headShot = true;
        Host.Log.Write("headshot");
        location.headshotCounted = true;
        // the kill may play out in bullet time; a player who switched slow motion off gets none
        if (location.bulletTimeChance > 0 && CombatComfort.SlowMotionCamera(Host) && RunRandom.Of(Host).Value() < location.bulletTimeChance)
            BulletTime.Start(Host);
    }
}

/// <summary>
/// Typed test codes for play-testing a mission: "killall" shoots every live enemy through his hit
/// locations as the player's weapons do, "suicide" hands the player a fatal blow. Only while the
/// mission is played.
/// </summary>
public sealed class MissionCheats : Component
{
    public const string KillAll = "killall", Suicide = "suicide";
    private string typed = "";

    protected override void Update()
    {
        var text = Input.TypedText;
        if (text.Length == 0) return;
        typed = (typed + text.ToLowerInvariant()) is var t && t.Length > 16 ? t[^16..] : t;
        if (GameDialogs.Of(Host) is not { } d || !MissionPhases.InPlay(d.Phases.Current)) return;
        if (typed.EndsWith(KillAll, StringComparison.Ordinal))
        {
            typed = "";
            var player = Host.FindWithTag("Player");
            foreach (var e in EnemiesFinder.Of(Host)?.Enemies.ToArray() ?? [])
            {
                if (e.IsDestroyed || !e.ActiveInHierarchy || e.GetComponent<NpcDamageReceiver>() is not { IsAlive: true }) continue;
                foreach (var h in e.GetComponentsInChildren<HitLocation>())
                {
                    h.ApplyDamage(10_000, Vector3.UnitZ, e.Position - new Vector3(0, 0, 5), player, true, false);
                    break;
                }
            }
        }
        else if (typed.EndsWith(Suicide, StringComparison.Ordinal))
        {
            typed = "";
            Host.FindComponent<PlayerVitals>()?.ApplyDamage(100_000, null, false);
        }
    }
}
