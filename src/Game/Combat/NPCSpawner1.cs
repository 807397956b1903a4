using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>The scene's enemy registry, as a spawner sees it: every enemy it creates is handed over.</summary>
public interface IEnemyRegistry
{
    void AddEnemy(SceneObject enemy);
    /// <summary>The enemy is registered already (a soldier that registers himself when he comes in).</summary>
    bool Holds(SceneObject enemy);
}

/// <summary>
/// A spawn point that puts enemies into a level over time: one at once, then one every
/// <see cref="spawnDelay"/> seconds until <see cref="NpcsToSpawn"/> have come, each a random pick of
/// <see cref="NPCs"/>, registered with the enemy registry, given the patrol route, and sent straight at
/// the player when <see cref="huntPlayer"/> is set. An enemy never appears inside a wall, and, with
/// <see cref="holdInView"/>, not where the player is looking: the spawner takes a free place near by that
/// he cannot see, or waits.
/// </summary>
public sealed class NPCSpawner1 : Component
{
    /// <summary>How far from the spawn point a free, unseen place may be taken.</summary>
    public const float PlaceRadius = 12f;
    /// <summary>Half-angle of the player's view an enemy must not appear in (wider than a screen, for safety).</summary>
    public const float ViewHalfAngle = 50f;

    public List<SceneObject> NPCs = new();
    public float spawnDelay = 30f;
    public float spawnTime = -1024f;
    public int NpcsToSpawn = 5;
    public int spawnedNpcAmt;
    public bool huntPlayer;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public WaveManager? waveManager;
    public SceneObject? NPCInstance;
    public List<NpcBrain> Npcs = new();
    public SceneObject? player;
    public Random? random;
    /// <summary>Where the spawned enemies are handed (the scene's enemy registry, found at start when not set).</summary>
    public IEnemyRegistry? registry;

    /// <summary>Wait for a place out of the player's view rather than spawn before his eyes.</summary>
    public bool holdInView = true;
    /// <summary>Called with each enemy as he comes out, before he starts (the level's fighting rules).</summary>
    public Action<SceneObject>? prepare;

    /// <summary>Spawns put off because every place near by was blocked or in the player's view.</summary>
    public int heldBack;

    protected override void OnStarted()
    {
        spawnTime = -1024f;
        // the name's own stable hash, not the process's (which changes every launch), moved by the run's seed
        random ??= new Random(RunRandom.Of(Host).Vary((int)RunRandom.StableHash(Owner.Name) ^ (int)Owner.Position.X));
        player ??= CameraRig.For(this)?.playerObj ?? Host.FindWithTag("Player");
        registry ??= Host.FindComponent<IEnemyRegistry>();
    }

    protected override void Update()
    {
        if (spawnedNpcAmt >= NpcsToSpawn || Time.Time - spawnTime < spawnDelay) return;
        if (NPCs.Count == 0) return;
        var template = NPCs[random!.Next(NPCs.Count)];
        // no template chosen: skip, and try again next frame (the clock is not restarted)
        if (template == null) return;
        if (!PickPlace(out var at)) { heldBack++; return; }
        Spawn(template, at);
    }

    private void Spawn(SceneObject template, Vector3 at)
    {
        var o = Host.Instantiate(template, at, Owner.Rotation);
        NPCInstance = o;
        prepare?.Invoke(o);
        if (registry != null && !registry.Holds(o)) registry.AddEnemy(o);
        Host.Log.Write("Enemy Name :" + o.Name);
        var brain = o.GetComponent<NpcBrain>();
        if (brain != null)
        {
            Npcs.Add(brain);
            brain.spawner = this;
            if (huntPlayer) brain.huntPlayer = true;
            brain.waypointGroup = waypointGroup;
            brain.route = null;
            brain.firstWaypoint = firstWaypoint;
            brain.walkOnPatrol = false;
            brain.standWatch = false;
            brain.SpawnNPC();
            var receiver = o.GetComponent<NpcDamageReceiver>();
            if (receiver != null) receiver.Killed += (_, _) => UnregisterSpawnedNPC(brain);
        }
        spawnTime = Time.Time;
        if (huntPlayer && brain != null && player != null) brain.GoToPosition(player.Position, true);
        spawnedNpcAmt++;
    }

    /// <summary>Forgets a dead enemy and reports him to the wave manager, which starts its next wave once the wave is all dead.</summary>
    public void UnregisterSpawnedNPC(NpcBrain brain)
    {
        if (!Npcs.Remove(brain)) return;
        if (waveManager != null && waveManager.Enabled)
        {
            waveManager.killedNpcs++;
            if (waveManager.killedNpcs >= waveManager.NpcsToSpawn) waveManager.StartRoutine("StartWave", waveManager.StartWave());
        }
    }

    /// <summary>The spawn point, or the nearest free place round it (that the player cannot see, with <see cref="holdInView"/>).</summary>
    public bool PickPlace(out Vector3 at)
    {
        var home = Owner.Position;
        at = home;
        var grid = NavMap.For(Host, home)?.Grid;
        var ground = KitWorld.Of(Host).Grounds;
        for (int ring = 0; ring <= 3; ring++)
        {
            int n = ring == 0 ? 1 : 8;
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n + ring * 0.4f, r = ring * PlaceRadius / 3f;
                var p = home + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
                if (grid != null && !grid.Walkable(p)) continue;
                foreach (var g in ground) { float h = g.HeightAt(p.X, p.Z); if (!float.IsNaN(h)) { p.Y = h; break; } }
                if (holdInView && InPlayersView(p)) continue;
                at = p;
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the player's view takes in <paramref name="p"/>: inside his view cone, nothing solid between.</summary>
    public bool InPlayersView(Vector3 p)
    {
        var view = CameraRig.For(this)?.Owner ?? player?.FindChild("MainCamera") ?? player;
        if (view == null) return false;
        var eye = view.Position;
        var body = p + new Vector3(0, 1.2f, 0);
        var to = body - eye;
        if (to.LengthSquared() < 1e-4f) return true;
        if (MathX.Angle(view.Forward, to) > ViewHalfAngle) return false;
        return KitPhysics.LineOfSight(Host, eye, body, ~0, null);
    }

    /// <summary>What is wrong with this spawner's data, or null: a spawner with no templates spawns nothing.</summary>
    public string? DataProblem() =>
        NPCs.Count == 0 || NPCs.TrueForAll(t => t == null) ? $"spawner {Owner.Name} has no enemy templates; it spawns nothing" : null;
}
