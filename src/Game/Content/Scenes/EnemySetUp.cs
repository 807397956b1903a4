using DustCommando.Engine;
using DustCommando.Game.Combat;

namespace DustCommando.Game.Content;

/// <summary>
/// What a mission scene does for its enemies once the player exists: the turrets take the player as
/// their target, and a check at the first frame reports, once each and naming the level and the object,
/// the enemy data that cannot work (a spawner without templates, an empty or unreachable patrol route,
/// a turret without a target, a turret's height that does not fit what stands under it); the level
/// loads and plays on without them.
/// </summary>
public static class EnemySetUp
{
    /// <summary>Arms the scene's enemies; <paramref name="tableProblems"/> are what the level table could not use as written.</summary>
    public static EnemyDataCheck Arm(Scene scene, SceneObject player, string level, IReadOnlyList<string>? tableProblems = null)
    {
        foreach (var t in scene.FindComponents<Turret>(includeInactive: true)) t.target ??= player;
        return scene.CreateObject("EnemyDataCheck").AddComponent<EnemyDataCheck>(c => { c.level = level; c.tableProblems = tableProblems ?? []; });
    }
}
