using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>Reinforcements: the player walking in switches on a set of enemies and clears what is listed to go.</summary>
public sealed class WaveTrigger : Component
{
    public List<SceneObject> enemiesToSpawn = new();
    public List<SceneObject> ObjectsToDistroy = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        if (enemiesToSpawn.Count > 0)
        {
            foreach (var e in enemiesToSpawn) e.SetActive(true);
            Owner.SetActive(false);
        }
        foreach (var o in ObjectsToDistroy) o.SetActive(false);
    }
}
