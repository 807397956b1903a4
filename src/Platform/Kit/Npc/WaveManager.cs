using System.Collections;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The wave manager of wave survival: each wave sends every enemy type of its record from the spawn
/// points, one after another with the type's delay and no more than its load out at once; when as many
/// enemies have been killed as the wave sent, the next wave starts.
/// </summary>
public sealed class WaveManager : Component
{
    public List<MultiDimensionalInt> waves = new();
    public List<SceneObject> spawnPoints = new();
    /// <summary>Seconds of quiet before a wave starts.</summary>
    public float waveDelay = 5f;

    public int waveNumber;
    /// <summary>Enemies of this wave killed, and enemies it sends in all.</summary>
    public int killedNpcs;
    public int NpcsToSpawn;
    public List<NpcBrain> alive = new();
    public IGroundHeight? ground;

    protected override void OnStarted()
    {
        if (waves.Count > 0) StartRoutine("StartWave", StartWave());
    }

    /// <summary>An enemy of the wave died (its spawner reports it).</summary>
    public void NpcKilled(NpcBrain brain)
    {
        alive.Remove(brain);
        killedNpcs++;
        if (killedNpcs >= NpcsToSpawn && NpcsToSpawn > 0) StartRoutine("StartWave", StartWave());
    }

    /// <summary>The next wave: wait, then send its enemies type by type.</summary>
    public IEnumerator StartWave()
    {
        if (waves.Count == 0) yield break;
        var wave = waves[waveNumber % waves.Count];
        waveNumber++;
        killedNpcs = 0;
        NpcsToSpawn = 0;
        for (int t = 0; t < wave.NpcCounts.Count; t++) NpcsToSpawn += wave.NpcCounts[t];
        Host.Log.Write("Wave " + waveNumber);
        yield return new WaitSeconds(waveDelay);
        for (int t = 0; t < wave.NpcCounts.Count && t < wave.NpcTypes.Count; t++)
        {
            var template = wave.NpcTypes[t];
            int load = t < wave.NpcLoads.Count && wave.NpcLoads[t] > 0 ? wave.NpcLoads[t] : int.MaxValue;
            float delay = t < wave.NpcDelay.Count ? wave.NpcDelay[t] : 1f;
            for (int n = 0; n < wave.NpcCounts[t]; n++)
            {
                while (alive.Count >= load) yield return null;
                if (template != null) Spawn(template, n);
                yield return new WaitSeconds(delay);
            }
        }
    }

    private void Spawn(SceneObject template, int n)
    {
        var at = spawnPoints.Count > 0 ? spawnPoints[n % spawnPoints.Count] : Owner;
        var o = Instantiate(template, at.Position, at.Rotation);
        var brain = o.GetComponent<NpcBrain>();
        if (brain == null) return;
        brain.ground = ground;
        brain.huntPlayer = true;
        brain.spawner = this;
        brain.SpawnNPC();
        alive.Add(brain);
        var receiver = o.GetComponent<NpcDamageReceiver>();
        if (receiver != null) receiver.Killed += (r, _) => NpcKilled(brain);
    }
}
