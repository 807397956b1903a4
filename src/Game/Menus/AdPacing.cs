using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// When the menus may put a full-screen ad in the player's way. Times are real seconds since launch.
/// The rules: never while another full-screen ad is up; never on the first mission start after launch;
/// at most one ad break every <see cref="MissionStartsPerBreak"/> mission starts and
/// <see cref="MinSecondsBetweenBreaks"/> seconds; none within <see cref="QuietAfterRewarded"/> seconds
/// after a rewarded video. Missions themselves are never interrupted: the only break sits in front of one.
/// </summary>
public static class AdPacing
{
    public const int MissionStartsPerBreak = 2;
    public const float MinSecondsBetweenBreaks = 150f;
    public const float QuietAfterRewarded = 60f;

    private static int startsSinceBreak;
    private static double lastBreakAt = double.NegativeInfinity;
    private static double lastRewardedAt = double.NegativeInfinity;
    private static bool firstStartSeen;

    /// <summary>A rewarded video was watched (or closed) at <paramref name="realNow"/>.</summary>
    public static void NoteRewardedVideo(double realNow) => lastRewardedAt = realNow;

    /// <summary>
    /// A mission is about to start: decides whether its ad break runs and records the start.
    /// </summary>
    public static bool TakeMissionBreak(double realNow)
    {
        bool allowed = MayBreak(realNow);
        if (allowed)
        {
            startsSinceBreak = 0;
            lastBreakAt = realNow;
        }
        else startsSinceBreak++;
        firstStartSeen = true;
        return allowed;
    }

    /// <summary>Whether a mission start at <paramref name="realNow"/> would get an ad break (changes nothing).</summary>
    public static bool MayBreak(double realNow)
    {
        if (Constantss.isAdPlaying) return false;
        if (!firstStartSeen) return false;
        if (startsSinceBreak + 1 < MissionStartsPerBreak) return false;
        if (realNow - lastBreakAt < MinSecondsBetweenBreaks) return false;
        if (realNow - lastRewardedAt < QuietAfterRewarded) return false;
        return true;
    }

    /// <summary>Back to a fresh launch (tests, a new run).</summary>
    public static void ResetToStart()
    {
        startsSinceBreak = 0;
        lastBreakAt = double.NegativeInfinity;
        lastRewardedAt = double.NegativeInfinity;
        firstStartSeen = false;
    }
}

/// <summary>
/// Stands where the shop's Select leads: shows the ad break in front of the mission when the pacing
/// allows one, otherwise the mission's loading screen at once. An ad break that does not move on by
/// itself within its time and a grace period is closed, so a player is never stuck on it.
/// </summary>
public sealed class MissionAdBreak : Component
{
    /// <summary>Real seconds past the break's own length before it is closed for the player.</summary>
    public const float Grace = 3f;

    public SceneObject? AdBreak;
    public SceneObject Next = null!;
    public float Seconds = 4f;

    private double closeAt = double.PositiveInfinity;

    protected override void OnEnabled()
    {
        double now = Time.RealTimeSinceStartup;
        if (AdBreak != null && AdPacing.TakeMissionBreak(now))
        {
            closeAt = now + Seconds + Grace;
            AdBreak.SetActive(true);
        }
        else
        {
            closeAt = double.PositiveInfinity;
            Next.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (AdBreak == null || !AdBreak.ActiveSelf || Time.RealTimeSinceStartup < closeAt) return;
        closeAt = double.PositiveInfinity;
        AdBreak.SetActive(false);
        Next.SetActive(true);
    }
}
