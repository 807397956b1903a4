using System.Numerics;
using DustCommando.Game.State;

namespace DustCommando.Game.Look;

/// <summary>Answers which enemy, if any, the view should be turned towards (the enemy registry).</summary>
public interface IAimTargetSource
{
    /// <summary>The position of the enemy straight ahead, when there is one.</summary>
    bool TryFindTarget(out Vector3 position);
}

/// <summary>How hard the aim assist pulls, as the player set it (stored under <see cref="Keys.AimAssist"/>).</summary>
public enum AimAssistStrength
{
    /// <summary>The heading follows the enemy ahead and horizontal look waits (the game's own aim assist; an absent key reads this).</summary>
    Full = 0,
    /// <summary>The heading is drawn towards him more gently and the player's horizontal look still turns it.</summary>
    Low = 1,
    Off = 2,
}

/// <summary>
/// The camera look controller: the plain look, plus in missions (not in training) an aim assist that
/// turns the heading towards the enemy the <see cref="aimTargets"/> source names, aiming 1.5 above its
/// feet, while the player keeps the pitch. How strongly is the player's setting.
/// </summary>
public sealed class CameraLookController : SmoothMouseLookOld
{
    /// <summary>Height above the target's position the heading turns to.</summary>
    public const float AimHeight = 1.5f;
    /// <summary>Share of the full pull the low setting gives.</summary>
    public const float LowPull = 0.35f;

    /// <summary>Where aim-assist targets come from (the enemy registry plugs in).</summary>
    public IAimTargetSource? aimTargets;

    /// <summary>The strength in use this frame, read from the stored settings.</summary>
    public AimAssistStrength Strength => Host.Settings?.GetInt(Keys.AimAssist) switch
    {
        1 => AimAssistStrength.Low,
        2 => AimAssistStrength.Off,
        _ => AimAssistStrength.Full,
    };

    protected override void Update()
    {
        var strength = Strength;
        if (!GlobalScripts.Of(Host).training && strength != AimAssistStrength.Off && aimTargets != null && Time.TimeScale > 0 && aimTargets.TryFindTarget(out var target))
            Look(hasTarget: true, target + new Vector3(0, AimHeight, 0), strength == AimAssistStrength.Low ? LowPull : 1f);
        else
            Look(hasTarget: false, default);
    }
}
