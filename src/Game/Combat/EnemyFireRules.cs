using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// How the enemies of one mission fight, as its level's table says: the seconds a soldier holds his fire
/// after he first sees the player, the seconds he takes to raise his gun at each attack, the pause
/// between his bursts, how many of them may fire at the player at once, and whether the spawners wait for
/// a place the player cannot see. Handed to every soldier, gun and spawner of the level's group, and to
/// every soldier a spawner sends; the shared limit holds while this component is out.
/// </summary>
public sealed class EnemyFireRules : Component
{
    public float firstContactDelay;
    public float reactionTime = 0.45f;
    public float burstPause = 1.6f, burstPauseRandom = 1.2f;
    public int playerBurstLimit = NpcWorld.DefaultPlayerBurstLimit;
    public bool spawnersHold = true;

    protected override void OnEnabled() => NpcWorld.Of(Host).PlayerBurstLimit = playerBurstLimit;
    protected override void OnDisabled() => NpcWorld.Of(Host).PlayerBurstLimit = NpcWorld.DefaultPlayerBurstLimit;

    /// <summary>Gives these rules to the soldiers, guns and spawners in <paramref name="root"/> and under it.</summary>
    public void Apply(SceneObject root)
    {
        foreach (var b in root.GetComponentsInChildren<NpcBrain>(includeInactive: true)) b.firstContactDelay = firstContactDelay;
        foreach (var g in root.GetComponentsInChildren<NPCAttack>(includeInactive: true))
        {
            g.reactionTime = reactionTime;
            g.burstPause = burstPause;
            g.burstPauseRandom = burstPauseRandom;
        }
        foreach (var s in root.GetComponentsInChildren<NPCSpawner1>(includeInactive: true))
        {
            s.holdInView = spawnersHold;
            s.prepare = Apply;
        }
    }
}
