namespace DustCommando.Platform.Kit;

/// <summary>
/// What the rig's parts read of the view's look and nudge in it: the weapons kick the recoil, the
/// sights scale the sensitivity, the pivot's dead zone holds the look still, a teleport resets the
/// heading. The game's look controller on the main camera implements it.
/// </summary>
public interface IKitLook
{
    /// <summary>The look's own sensitivity.</summary>
    float Sensitivity { get; }
    /// <summary>The sensitivity in use now (the sights lower it while zoomed).</summary>
    float SensitivityInUse { get; set; }
    /// <summary>Accumulated heading and pitch in degrees (positive pitch looks up).</summary>
    float Heading { get; set; }
    float Pitch { get; set; }
    /// <summary>Heading change of this frame, signed (the sway follows it).</summary>
    float HeadingDelta { get; }
    /// <summary>Recoil the shots add on top of the look, which the rig lets settle.</summary>
    float RecoilX { get; set; }
    float RecoilY { get; set; }
    /// <summary>Small look input swings the weapon instead of the view (free-aim zooming).</summary>
    bool DeadZoneAiming { get; set; }
    /// <summary>Marks the player as moved by a script now: the view is set directly for a moment.</summary>
    void PlayerMoved(float time);
    /// <summary>Where the look input comes from.</summary>
    InputMapper? LookInput { get; }
}
