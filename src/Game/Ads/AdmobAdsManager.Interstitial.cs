using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Ads.AdLadder;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// Interstitials: three independent sets (Set1 and Set2 in the game, Static before it), each walking
// its own ladder on load failures by the same rules; a set differs only in its log lines, its events,
// its switch and whether a close asks again.
public sealed partial class AdmobAdsManager
{
    /// <summary>One interstitial set: its ladder and what it does beyond it.</summary>
    private sealed class InterstitialSet
    {
        public InterstitialSet(AdLadder<InterstitialAd> ladder)
        {
            Ladder = ladder;
            // every set's show call below High says "Ecmp", and its High and Low will-display lines name no tier
            ladder.Odd[(AdStep.ShowCall, Medium)] = ladder.Prefix + "ShowCall_M_Ecmp";
            ladder.Odd[(AdStep.ShowCall, Low)] = ladder.Prefix + "ShowCall_L_Ecmp";
            ladder.Odd[(AdStep.WillDisplay, High)] = ladder.Odd[(AdStep.WillDisplay, Low)] = ladder.Prefix + "WillDisplay";
        }

        public AdLadder<InterstitialAd> Ladder { get; }
        public AdmobGAEvents? OfflineEvent { get; init; }
        public bool LogsFailureText { get; init; } = true;
        public bool ReloadsOnClose { get; init; } = true;
        public bool BeforeGameplay { get; init; }
        /// <summary>Last readiness: 1 High, 2 Medium, 3 Low, 0 not ready.</summary>
        public int Readiness;
    }

    private InterstitialSet? set1, set2, setStatic;

    private InterstitialSet Set1 => set1 ??= new(new("Interstitial", MainThreadGuard, LoadInterstitial, Reported)
    {
        UnitStem = "ADMOB_INTERTITIAL_AD_ID_",
        Prefix = "QZ >> Admob:iad:",
        Events = [LoadInterstitialHighAd, InterstitialAdLoadedHigh, InterstitialAdNoInventoryHigh, InterstitialAdDisplayedHigh, InterstitialAdClosed_High_ECPM],
        Describe = () => Readiness(Set1),
    });

    private InterstitialSet Set2 => set2 ??= new(new("Interstitial Set2", MainThreadGuard, LoadInterstitial_Set2, Reported)
    {
        UnitStem = "ADMOB_INTERTITIAL_Set2_AD_ID_",
        Prefix = "Admob:iad_Set2:",
        Odd =
        {
            [(AdStep.NoInventory, Medium)] = "Admob:iad_Set2 :NoInventory_M_Ecpm :: ",
            [(AdStep.NoInventory, Low)] = "iad_Set2:NoInventory_L_Ecpm :: ",
            [(AdStep.Displayed, Medium)] = "Admob:iad_Set2 :Displayed_M_Ecpm",
            [(AdStep.Closed, Medium)] = "Admob:iad_Set2 :Closed_M_Ecpm",
            [(AdStep.WillDisplay, Medium)] = "Admob_Set2:iad:WillDisplay_M_Ecpm",
        },
        Describe = () => Readiness(Set2),
    })
    { LogsFailureText = false };

    private InterstitialSet SetStatic => setStatic ??= new(new("Static interstitial", MainThreadGuard, LoadStaticInterstitial, Reported)
    {
        UnitStem = "ADMOB_STATIC_INTERTITIAL_AD_ID_",
        Prefix = "QZ >> Admob:iadStatic:",
        Events = [LoadStaticInterstitialHighAd, StaticInterstitialAdLoadedHigh, StaticInterstitialAdNoInventoryHigh, StaticInterstitialAdDisplayedHigh,
            StaticInterstitialAdClosed_High_ECPM, ShowStaticInterstitialAdHigh, StaticInterstitialAdWillDisplayHigh],
        Describe = () => Readiness(SetStatic),
    })
    { ReloadsOnClose = false, BeforeGameplay = true, OfflineEvent = StaticInterstialOffline };

    /// <summary>The interstitial sets' ladders: Set1, Set2 and Static.</summary>
    public AdLadder<InterstitialAd> Interstitial => Set1.Ladder;
    public AdLadder<InterstitialAd> InterstitialSet2 => Set2.Ladder;
    public AdLadder<InterstitialAd> StaticInterstitial => SetStatic.Ladder;

    /// <summary>Last readiness of Set1 and Set2: 1 High, 2 Medium, 3 Low, 0 not ready.</summary>
    public int LoadedInterstitialvalue => Set1.Readiness;
    public int LoadedInterstitialvalue_Set2 => Set2.Readiness;
    /// <summary>On a tie between the sets, Set1 shows when set; ties alternate.</summary>
    public bool firstInerstitial_Set_priority = true;

    private string Readiness(InterstitialSet s) => IsSetReady(s) ? "ready" : "no";

    public override void LoadInterstitial() => LoadSet(Set1);
    public override void LoadInterstitial_Set2() => LoadSet(Set2);
    public override void LoadStaticInterstitial() => LoadSet(SetStatic);
    public override bool IsInterstitialAdReady() => IsSetReady(Set1);
    public override bool IsInterstitial_Set2AdReady() => IsSetReady(Set2);
    public override bool IsStaticInterstitialAdReady() => IsSetReady(SetStatic);
    public void ShowInterstitial_Set1() => ShowSet(Set1);
    public override void ShowInterstitial_Set2() => ShowSet(Set2);
    public override void ShowStaticInterstitial() => ShowSet(SetStatic);

    /// <summary>Shows the better-paying loaded in-game set (ties alternate, Set1 first), or restarts both when neither is ready.</summary>
    public override void ShowInterstitial()
    {
        if (!isAdmobInitialized || !Switches.IfUseInetstitial || !Switches.IfUseInterinsidegameplay) return;
        bool both = IsInterstitialAdReady() && IsInterstitial_Set2AdReady();
        if (both)
        {
            int a = LoadedInterstitialvalue, b = LoadedInterstitialvalue_Set2;
            if (a < b)
            {
                Logging.Log("Set1 " + a + " is showing and  Set2 " + b + " is loaded");
                if (b == 2) Logging.Log("Set2 M_Ecpm Loaded");
                else if (b == 3) Logging.Log("Set2 L_Ecpm Loaded");
                if (a == 1) Logging.Log("Set1 H_Ecpm Showing");
                else if (a == 2) Logging.Log("Set1 M_Ecpm Showing");
                Logging.Log("Interstitial Set1 Showing-------------------------");
                ShowInterstitial_Set1();
            }
            else if (a > b)
            {
                Logging.Log("Set2 " + b + " is showing and  Set1 " + a + " is loaded");
                Logging.Log("Interstitial Set2 Showing-------------------------");
                ShowInterstitial_Set2();
            }
            else if (firstInerstitial_Set_priority)
            {
                Logging.Log("Set1 " + a + " and  Set2 " + b + " is Have Same Value--- Set1 is older so showing");
                Logging.Log("Interstitial Set1 Showing-------------------------");
                ShowInterstitial_Set1();
                firstInerstitial_Set_priority = false;
            }
            else
            {
                Logging.Log("Set1 " + a + " and  Set2 " + b + " is Have Same Value--- Set2 is older so showing");
                Logging.Log("Interstitial Set2 Showing-------------------------");
                ShowInterstitial_Set2();
                firstInerstitial_Set_priority = true;
            }
            return;
        }
        if (IsInterstitialAdReady())
        {
            Logging.Log("Set1 " + LoadedInterstitialvalue + " is showing and  Set2 " + LoadedInterstitialvalue_Set2 + " is Not Loaded");
            Logging.Log("Interstitial Set1 Showing-------------------------");
            ShowInterstitial_Set1();
        }
        else if (IsInterstitial_Set2AdReady())
        {
            Logging.Log("Set2 " + LoadedInterstitialvalue_Set2 + " is showing and  Set1 " + LoadedInterstitialvalue + " is Not Loaded");
            Logging.Log("Interstitial Set2 Showing-------------------------");
            ShowInterstitial_Set2();
        }
        else
        {
            Logging.Log("Interstitial Not loaded-----------Not a Single One--------------");
            Interstitial.Tier = High;
            InterstitialSet2.Tier = High;
            LoadInterstitial();
            Invoke(nameof(LoadInterstitial_Set2), Set2RetryDelay);
        }
    }

    private bool Allowed(InterstitialSet s) =>
        Switches.IfUseInetstitial && (s.BeforeGameplay ? Switches.IfUseInterbeforegameplay : Switches.IfUseInterinsidegameplay);

    private void LoadSet(InterstitialSet s)
    {
        var l = s.Ladder;
        if (!isAdmobInitialized || IsSetReady(s) || l.Status == AdLoadingStatus.Loading || !Allowed(s) || !IsInternetConnection()) return;
        int t = l.Tier;
        if (t == None) return;
        l.Say(AdStep.LoadRequest, t);
        l.ArmNext(t);
        var ad = l[t];
        if (ad == null) return;
        // handlers are added at every request, so an object asked twice without being replaced hears each event twice
        ad.OnAdLoaded += (_, _) => Post(() => SetLoaded(s, t));
        ad.OnAdFailedToLoad += (_, e) => Post(() => SetFailed(s, t, e));
        ad.OnAdOpening += (_, _) => Post(() => SetOpening(s, t));
        ad.OnAdClosed += (_, _) => Post(() => SetClosed(s, t));
        ad.LoadAd(AdRequest.Fresh());
        l.Status = AdLoadingStatus.Loading;
    }

    private static bool IsSetReady(InterstitialSet s)
    {
        int t = s.Ladder.Tier;
        int slot = t == High ? High : t == Medium ? Medium : Low;
        var ad = s.Ladder[slot];
        bool ready = ad != null && ad.IsLoaded();
        s.Readiness = ready ? slot + 1 : 0;
        return ready;
    }

    private static void SetLoaded(InterstitialSet s, int t)
    {
        if (s.Ladder.Answer(t, AdLoadingStatus.Loaded, AdStep.Loaded)) s.Ladder.DisarmBelow(t);
    }

    private static void SetFailed(InterstitialSet s, int t, AdFailedToLoadEventArgs e)
    {
        if (s.Ladder.Answer(t, AdLoadingStatus.NoInventory, AdStep.NoInventory, s.LogsFailureText ? e : null)) s.Ladder.FallBelow(t);
    }

    private void SetOpening(InterstitialSet s, int t)
    {
        s.Ladder.Status = AdLoadingStatus.NotLoaded;
        Constantss.Of(Host).isAdPlaying = true;
        if (t != Low && !s.Ladder.At(t)) return;
        s.Ladder.Say(AdStep.Displayed, t);
        s.Ladder.DisarmBelow(t);
    }

    private void SetClosed(InterstitialSet s, int t)
    {
        var l = s.Ladder;
        l.Report(AdStep.Closed, t);
        Constantss.Of(Host).isAdPlaying = false;
        l.Status = AdLoadingStatus.NotLoaded;
        if (!l.At(t)) return;
        l[t]?.Destroy();
        if (Network != null) l[t] = Network.CreateInterstitial(Unit(l, t));
        l.DisarmBelow(t);
        l.Tier = High;
        Logging.Log(l.Line(AdStep.Closed, t));
        if (s.ReloadsOnClose) l.Load();
    }

    private void ShowSet(InterstitialSet s)
    {
        if (!isAdmobInitialized || !Allowed(s)) return;
        int t = s.Ladder.Tier;
        if (t == None) return;
        if (IsInternetConnection()) s.Ladder.Say(AdStep.ShowCall, t);
        else
        {
            Logging.Log(s.Ladder.Prefix + "ShowCall:Offline");
            if (s.OfflineEvent is AdmobGAEvents off) GA.GA_Log(off);
        }
        var ad = s.Ladder[t];
        if (ad == null || !ad.IsLoaded()) return;
        s.Ladder.Say(AdStep.WillDisplay, t);
        ForeGroundedAD = true;
        ad.Show();
    }
}

// Video interstitial: a fourth interstitial family on the video units. Its tier only ever moves down
// (High and Medium failures); no screen shows it yet.
public sealed partial class AdmobAdsManager
{
    private AdLadder<InterstitialAd>? video;

    public AdLadder<InterstitialAd> Video => video ??= new("Video", MainThreadGuard, LoadVideo, Reported)
    {
        UnitStem = "ADMOB_VIDEO_AD_ID_",
        Prefix = "QZ >> Admob:vad:",
        Ends = new Dictionary<AdStep, string> { [AdStep.LoadRequest] = "_ECPM" },
        Tierless = new HashSet<AdStep> { AdStep.Loaded, AdStep.NoInventory, AdStep.Displayed, AdStep.Closed },
        Odd = { [(AdStep.Displayed, High)] = "QZ >> Admob:vad:Displayed_H_ECPM", [(AdStep.WillDisplay, High)] = "QZ >> Admob:vad:WillDisplay" },
        Events = [LoadVideoAd_High_ECPM, VideoAdLoaded_H_ECPM, VideoAdNoInventory_H_ECPM, VideoAdDisplayed_H_ECPM, VideoAdClosed_High_ECPM, ShowVideoAd_H_ECPM, VideoAdWillDisplay_H_ECPM],
        Describe = () => IsVideoAdReady() ? "ready" : "no",
    };

    public override bool IsVideoAdReady() => Video.Current?.IsLoaded() == true;

    public override void LoadVideo()
    {
        if (!isAdmobInitialized || IsVideoAdReady() || Video.Status == AdLoadingStatus.Loading
            || Constantss.Of(Host).adsRemoteConfigStatus == "0" || !IsInternetConnection()) return;
        int t = Video.Tier;
        if (t == None) return;
        Video.Say(AdStep.LoadRequest, t);
        Video.ArmNext(t);
        var ad = Video[t];
        if (ad == null) return;
        SubscribeVideo(ad, t);
        ad.LoadAd(AdRequest.Fresh());
        Video.Status = AdLoadingStatus.Loading;
    }

    private void SubscribeVideo(InterstitialAd ad, int t)
    {
        ad.OnAdLoaded += (_, _) => Post(() => VideoAnswered(t, AdLoadingStatus.Loaded, AdStep.Loaded));
        ad.OnAdFailedToLoad += (_, e) => Post(() => VideoAnswered(t, AdLoadingStatus.NoInventory, AdStep.NoInventory, e));
        ad.OnAdOpening += (_, _) => Post(() => VideoOpening(t));
        ad.OnAdClosed += (_, _) => Post(() => VideoClosed(t));
    }

    // a video answer is taken at a tier already left, but for a load or opening at High and a failure at Medium
    private void VideoAnswered(int t, AdLoadingStatus status, AdStep step, AdFailedToLoadEventArgs? e = null)
    {
        if (step == AdStep.Loaded ? t == High && !Video.At(High) : t != Low && !Video.At(t)) return;
        Video.Status = status;
        Video.Say(step, t, e);
        if (step == AdStep.Loaded) Video.DisarmBelow(t);
        else Video.FallBelow(t, wrapsAtLow: false);
    }

    private void VideoOpening(int t)
    {
        if (t == High && !Video.At(High)) return;
        Video.Status = AdLoadingStatus.NotLoaded;
        Video.Say(AdStep.Displayed, t);
        Constantss.Of(Host).isAdPlaying = true;
    }

    private void VideoClosed(int t)
    {
        if ((t == Low || Video.At(t)) && Network != null)
        {
            Video[t]?.Destroy();
            var fresh = Network.CreateInterstitial(Unit(Video, t));
            Video[t] = fresh;
            SubscribeVideo(fresh, t);
            Video.DisarmBelow(t);
        }
        Video.Status = AdLoadingStatus.NotLoaded;
        Video.Say(AdStep.Closed, t);
        Constantss.Of(Host).isAdPlaying = false;
    }

    public override void ShowVideo()
    {
        int t = Video.Tier;
        if (t == None) return;
        Video.Say(AdStep.ShowCall, t);
        var ad = Video[t];
        if (ad == null || !ad.IsLoaded()) return;
        Video.Say(AdStep.WillDisplay, t);
        ad.Show();
    }
}
