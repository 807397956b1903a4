using DustCommando.Engine;

namespace DustCommando.Game.Combat;

/// <summary>
/// Comfort switches of combat, kept in the stored settings under keys of their own beside the save
/// keys. Both are on when the key is absent (an absent key reads 0), so a player turns them off.
/// </summary>
public static class CombatComfort
{
    /// <summary>1 = the last kill is resolved at once instead of being flown as a slow-motion bullet.</summary>
    public const string SlowMotionCameraOff = "SlowMotionCameraOff";
    /// <summary>1 = the auto-fire power-up is not offered.</summary>
    public const string AutoFireOff = "AutoFireOff";

    /// <summary>The slow-motion bullet camera plays the last kill.</summary>
    public static bool SlowMotionCamera(GameHost host) => host.Settings == null || host.Settings.GetInt(SlowMotionCameraOff) != 1;

    /// <summary>The auto-fire power-up is offered.</summary>
    public static bool AutoFire(GameHost host) => host.Settings == null || host.Settings.GetInt(AutoFireOff) != 1;

    public static void SetSlowMotionCamera(GameHost host, bool on) => host.Settings?.SetInt(SlowMotionCameraOff, on ? 0 : 1);
    public static void SetAutoFire(GameHost host, bool on) => host.Settings?.SetInt(AutoFireOff, on ? 0 : 1);
}
