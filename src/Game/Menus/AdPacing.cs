using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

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
        if (AdBreak != null && AdPacing.Of(Host).TakeMissionBreak(now))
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

/// <summary>
/// Holds the way on while a full-screen ad still covers the game, then opens <see cref="Next"/>:
/// an ad shown on the way into a mission is closed before the mission's loading starts.
/// </summary>
public sealed class WaitForFullScreenAd : Component
{
    public SceneObject Next = null!;

    protected override void OnEnabled() => MoveOnWhenClear();

    protected override void Update() => MoveOnWhenClear();

    private void MoveOnWhenClear()
    {
        if (Constantss.Of(Host).isAdPlaying) return;
        Owner.SetActive(false);
        Next.SetActive(true);
    }
}

/// <summary>
/// The shop's "free cash" offer: a rewarded video, paid through <see cref="RewardedVideo.give_reward"/>
/// (+100 to the balance) when the player has watched it. Tells the pacing, so no ad break follows soon.
/// </summary>
public sealed class FreeCashOffer : Component
{
    public const string NoVideoText = "No video right now. Try again soon!";
    public const string PaidText = "+100 CASH!";
    /// <summary>How long the note under the button stays.</summary>
    public const float NoteSeconds = 3f;

    public RewardedVideo Reward = null!;
    public Label? Note;
    public AudioClip? buttonSound;

    private double noteUntil;

    public void Watch()
    {
        if (buttonSound != null) GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
        var ads = AdmobAdsManager.Of(Host);
        var saved = Host.Settings;
        if (ads == null || saved == null || !Host.System.IsReachable)
        {
            Say(NoVideoText);
            return;
        }
        saved.SetInt(Keys.LoadReward, 0);
        ads.ShowRewardedVideo(Rewarded);
        if (saved.GetInt(Keys.LoadReward) == 1) AdPacing.Of(Host).NoteRewardedVideo(Time.RealTimeSinceStartup);
        else
        {
            Say(NoVideoText);
            ads.LoadRewardedVideo();
        }
    }

    // the reward can come after the player has left the shop; the credit goes to the stored balance either way
    private void Rewarded()
    {
        Reward.give_reward();
        var host = Reward.Owner.Scene.Host;
        AdPacing.Of(host).NoteRewardedVideo(host.Clock.RealTimeSinceStartup);
        if (!IsDestroyed) Say(PaidText);
    }

    private void Say(string text)
    {
        if (Note == null) return;
        Note.Text = text;
        Note.Owner.SetActive(true);
        noteUntil = Time.RealTimeSinceStartup + NoteSeconds;
    }

    protected override void Update()
    {
        if (Note != null && Note.Owner.ActiveSelf && Time.RealTimeSinceStartup >= noteUntil) Note.Owner.SetActive(false);
    }
}
