using System.Numerics;
using DustCommando.Game.State;

namespace DustCommando.Game.Combat;

/// <summary>Answers which enemy, if any, the view should be turned towards (the enemy registry).</summary>
public interface IAimTargetSource
{
    /// <summary>The position of the enemy straight ahead, when there is one.</summary>
    bool TryFindTarget(out Vector3 position);
}

/// <summary>
/// The camera look controller: the plain look, plus in missions (not in training) an aim assist that
/// turns the heading towards the enemy the <see cref="aimTargets"/> source names, aiming 1.5 above its
/// feet, while the player keeps the pitch.
/// </summary>
public sealed class CameraLookController : SmoothMouseLookOld
{
    /// <summary>Height above the target's position the heading turns to.</summary>
    public const float AimHeight = 1.5f;

    /// <summary>Where aim-assist targets come from (none until the enemy registry plugs in).</summary>
    public IAimTargetSource? aimTargets;

    protected override void Update()
    {
        if (!GlobalScripts.training && aimTargets != null && Time.TimeScale > 0 && aimTargets.TryFindTarget(out var target))
            Look(hasTarget: true, target + new Vector3(0, AimHeight, 0));
        else
            Look(hasTarget: false, default);
    }
}
