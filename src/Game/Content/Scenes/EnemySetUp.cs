using DustCommando.Engine;
using DustCommando.Game.Combat;

namespace DustCommando.Game.Content;

/// <summary>
/// What a mission scene does for its enemies once the player exists: the turrets take the player as
/// their target, and a check at the first frame reports, once each and naming the level and the object,
/// the enemy data that cannot work (a spawner without templates, an empty or unreachable patrol route,
/// a turret without a target); the level loads and plays on without them.
/// </summary>
public static class EnemySetUp
{
    public static EnemyDataCheck Arm(Scene scene, SceneObject player, string level)
    {
        foreach (var t in scene.FindComponents<Turret>(includeInactive: true)) t.target ??= player;
        return scene.CreateObject("EnemyDataCheck").AddComponent<EnemyDataCheck>(c => c.level = level);
    }
}
