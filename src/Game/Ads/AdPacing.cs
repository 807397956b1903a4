using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;

namespace DustCommando.Game.Ads;

/// <summary>
/// When the menus may put a full-screen ad in the player's way. Times are real seconds since launch.
/// The rules: never while another full-screen ad is up; never on the first mission start after launch;
/// at most one ad break every <see cref="MissionStartsPerBreak"/> mission starts and
/// <see cref="MinSecondsBetweenBreaks"/> seconds; none within <see cref="QuietAfterRewarded"/> seconds
/// after a rewarded video. Missions themselves are never interrupted: the only break sits in front of one.
/// </summary>
public sealed class AdPacing
{
    public const int MissionStartsPerBreak = 2;
    public const float MinSecondsBetweenBreaks = 150f;
    public const float QuietAfterRewarded = 60f;

    private readonly Constantss run;
    private int startsSinceBreak;
    private double lastBreakAt = double.NegativeInfinity;
    private double lastRewardedAt = double.NegativeInfinity;
    private bool firstStartSeen;

    /// <summary>A fresh launch's pacing, reading whether a full-screen ad is up from <paramref name="run"/>.</summary>
    public AdPacing(Constantss run) => this.run = run;

    /// <summary>The pacing of <paramref name="host"/>'s run.</summary>
    public static AdPacing Of(GameHost host)
    {
        if (host.Services.Find<AdPacing>() is { } pacing) return pacing;
        var made = new AdPacing(Constantss.Of(host));
        host.Services.Set(made);
        return made;
    }

    /// <summary>A rewarded video was watched (or closed) at <paramref name="realNow"/>.</summary>
    public void NoteRewardedVideo(double realNow) => lastRewardedAt = realNow;

    /// <summary>
    /// A mission is about to start: decides whether its ad break runs and records the start.
    /// </summary>
    public bool TakeMissionBreak(double realNow)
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

    /// <summary>
    /// A mission has ended (its success or fail dialog is up): decides whether an interstitial may
    /// follow, by the same rules as a break before a mission, and counts it as that break.
    /// </summary>
    public bool TakeMissionEndBreak(double realNow)
    {
        if (!MayBreak(realNow)) return false;
        startsSinceBreak = 0;
        lastBreakAt = realNow;
        return true;
    }

    /// <summary>Whether a mission start at <paramref name="realNow"/> would get an ad break (changes nothing).</summary>
    public bool MayBreak(double realNow)
    {
        if (run.isAdPlaying) return false;
        if (!firstStartSeen) return false;
        if (startsSinceBreak + 1 < MissionStartsPerBreak) return false;
        if (realNow - lastBreakAt < MinSecondsBetweenBreaks) return false;
        if (realNow - lastRewardedAt < QuietAfterRewarded) return false;
        return true;
    }

    /// <summary>Whether a mission start at <paramref name="realNow"/> would get an ad break, and the rule that decides it (the inspector shows it).</summary>
    public string Verdict(double realNow)
    {
        if (run.isAdPlaying) return "no break: a full-screen ad is up";
        if (!firstStartSeen) return "no break: the first mission start after launch goes ad-free";
        if (startsSinceBreak + 1 < MissionStartsPerBreak)
            return $"no break: {startsSinceBreak + 1} of {MissionStartsPerBreak} mission starts since the last break";
        if (realNow - lastBreakAt < MinSecondsBetweenBreaks)
            return $"no break: {MinSecondsBetweenBreaks - (realNow - lastBreakAt):0} s left of the {MinSecondsBetweenBreaks:0} s between breaks";
        if (realNow - lastRewardedAt < QuietAfterRewarded)
            return $"no break: {QuietAfterRewarded - (realNow - lastRewardedAt):0} s of quiet left after a rewarded video";
        return "a break would show at the next mission start";
    }
}
