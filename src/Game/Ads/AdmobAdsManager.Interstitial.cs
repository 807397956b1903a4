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
    /// <summary>One interstitial set: its ladder and what it writes and reports.</summary>
    private sealed class InterstitialSet(AdLadder<InterstitialAd> ladder, string prefix)
    {
        public AdLadder<InterstitialAd> Ladder { get; } = ladder;
        // every set's show call below High says "Ecmp", and its High and Low will-display lines name no tier
        public AdLines Lines { get; } = new(prefix)
        {
            Odd =
            {
                [(Step.ShowCall, Medium)] = prefix + "ShowCall_M_Ecmp",
                [(Step.ShowCall, Low)] = prefix + "ShowCall_L_Ecmp",
                [(Step.WillDisplay, High)] = prefix + "WillDisplay",
                [(Step.WillDisplay, Low)] = prefix + "WillDisplay",
            },
        };
        /// <summary>The High event of each step (the Medium and Low ones follow it); none for a set that reports nothing.</summary>
        public AdmobGAEvents[]? Events { get; init; }
        public AdmobGAEvents? OfflineEvent { get; init; }
        public bool LogsFailureText { get; init; } = true;
        public bool ReloadsOnClose { get; init; } = true;
        public bool BeforeGameplay { get; init; }
        /// <summary>Last readiness: 1 High, 2 Medium, 3 Low, 0 not ready.</summary>
        public int Readiness;

        public string Line(Step step, int t) => Lines[step, t]!;
    }

    private InterstitialSet? set1, set2, setStatic;

    private InterstitialSet Set1 => set1 ??= new(new("Interstitial", MainThreadGuard, LoadInterstitial) { UnitStem = "ADMOB_INTERTITIAL_AD_ID_", Describe = () => Readiness(Set1) }, "QZ >> Admob:iad:")
    {
        Events = [LoadInterstitialHighAd, InterstitialAdLoadedHigh, InterstitialAdNoInventoryHigh, InterstitialAdDisplayedHigh, InterstitialAdClosed_High_ECPM],
    };

    private InterstitialSet Set2 => set2 ??= new(new("Interstitial Set2", MainThreadGuard, LoadInterstitial_Set2) { UnitStem = "ADMOB_INTERTITIAL_Set2_AD_ID_", Describe = () => Readiness(Set2) },
        "Admob:iad_Set2:")
    {
        LogsFailureText = false,
        Lines =
        {
            Odd =
            {
                [(Step.NoInventory, Medium)] = "Admob:iad_Set2 :NoInventory_M_Ecpm :: ",
                [(Step.NoInventory, Low)] = "iad_Set2:NoInventory_L_Ecpm :: ",
                [(Step.Displayed, Medium)] = "Admob:iad_Set2 :Displayed_M_Ecpm",
                [(Step.Closed, Medium)] = "Admob:iad_Set2 :Closed_M_Ecpm",
                [(Step.WillDisplay, Medium)] = "Admob_Set2:iad:WillDisplay_M_Ecpm",
            },
        },
    };

    private InterstitialSet SetStatic => setStatic ??= new(new("Static interstitial", MainThreadGuard, LoadStaticInterstitial) { UnitStem = "ADMOB_STATIC_INTERTITIAL_AD_ID_", Describe = () => Readiness(SetStatic) },
        "QZ >> Admob:iadStatic:")
    {
        ReloadsOnClose = false,
        BeforeGameplay = true,
        Events = [LoadStaticInterstitialHighAd, StaticInterstitialAdLoadedHigh, StaticInterstitialAdNoInventoryHigh, StaticInterstitialAdDisplayedHigh,
            StaticInterstitialAdClosed_High_ECPM, ShowStaticInterstitialAdHigh, StaticInterstitialAdWillDisplayHigh],
        OfflineEvent = StaticInterstialOffline,
    };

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

    private void Report(InterstitialSet s, Step step, int t)
    {
        if (s.Events is { } events && (int)step < events.Length) GA.GA_Log(events[(int)step] + t);
    }

    private void LoadSet(InterstitialSet s)
    {
        var l = s.Ladder;
        if (!isAdmobInitialized || IsSetReady(s) || l.Status == AdLoadingStatus.Loading || !Allowed(s) || !IsInternetConnection()) return;
        int t = l.Tier;
        if (t == None) return;
        Logging.Log(s.Line(Step.LoadRequest, t));
        l.ArmNext(t);
        Report(s, Step.LoadRequest, t);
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

    private void SetLoaded(InterstitialSet s, int t)
    {
        if (!s.Ladder.At(t)) return;
        s.Ladder.Status = AdLoadingStatus.Loaded;
        Logging.Log(s.Line(Step.Loaded, t));
        Report(s, Step.Loaded, t);
        s.Ladder.DisarmBelow(t);
    }

    private void SetFailed(InterstitialSet s, int t, AdFailedToLoadEventArgs e)
    {
        if (!s.Ladder.At(t)) return;
        s.Ladder.Status = AdLoadingStatus.NoInventory;
        Logging.Log(s.Line(Step.NoInventory, t) + (s.LogsFailureText ? e.ToString() : ""));
        Report(s, Step.NoInventory, t);
        s.Ladder.FallBelow(t);
    }

    private void SetOpening(InterstitialSet s, int t)
    {
        s.Ladder.Status = AdLoadingStatus.NotLoaded;
        Constantss.Of(Host).isAdPlaying = true;
        if (t != Low && !s.Ladder.At(t)) return;
        Report(s, Step.Displayed, t);
        Logging.Log(s.Line(Step.Displayed, t));
        s.Ladder.DisarmBelow(t);
    }

    private void SetClosed(InterstitialSet s, int t)
    {
        var l = s.Ladder;
        Report(s, Step.Closed, t);
        Constantss.Of(Host).isAdPlaying = false;
        l.Status = AdLoadingStatus.NotLoaded;
        if (!l.At(t)) return;
        l[t]?.Destroy();
        if (Network != null) l[t] = Network.CreateInterstitial(Unit(l, t));
        l.DisarmBelow(t);
        l.Tier = High;
        Logging.Log(s.Line(Step.Closed, t));
        if (s.ReloadsOnClose) l.Load();
    }

    private void ShowSet(InterstitialSet s)
    {
        if (!isAdmobInitialized || !Allowed(s)) return;
        int t = s.Ladder.Tier;
        if (t == None) return;
        if (IsInternetConnection())
        {
            Logging.Log(s.Line(Step.ShowCall, t));
            Report(s, Step.ShowCall, t);
        }
        else
        {
            Logging.Log(s.Lines.Prefix + "ShowCall:Offline");
            if (s.OfflineEvent is AdmobGAEvents off) GA.GA_Log(off);
        }
        var ad = s.Ladder[t];
        if (ad == null || !ad.IsLoaded()) return;
        Logging.Log(s.Line(Step.WillDisplay, t));
        Report(s, Step.WillDisplay, t);
        ForeGroundedAD = true;
        ad.Show();
    }
}

// Video interstitial: a fourth interstitial family on the video units. Its tier only ever moves down
// (High and Medium failures); no screen shows it yet.
public sealed partial class AdmobAdsManager
{
    private AdLadder<InterstitialAd>? video;

    public AdLadder<InterstitialAd> Video => video ??= new("Video", MainThreadGuard, LoadVideo)
    {
        UnitStem = "ADMOB_VIDEO_AD_ID_",
        Describe = () => IsVideoAdReady() ? "ready" : "no",
    };

    public override bool IsVideoAdReady() => Video.Current?.IsLoaded() == true;

    public override void LoadVideo()
    {
        if (!isAdmobInitialized || IsVideoAdReady() || Video.Status == AdLoadingStatus.Loading
            || Constantss.Of(Host).adsRemoteConfigStatus == "0" || !IsInternetConnection()) return;
        int t = Video.Tier;
        if (t == None) return;
        Logging.Log($"QZ >> Admob:vad:LoadRequest_{Letters[t]}_ECPM");
        Video.ArmNext(t);
        GA.GA_Log(LoadVideoAd_High_ECPM + t);
        var ad = Video[t];
        if (ad == null) return;
        SubscribeVideo(ad, t);
        ad.LoadAd(AdRequest.Fresh());
        Video.Status = AdLoadingStatus.Loading;
    }

    private void SubscribeVideo(InterstitialAd ad, int t)
    {
        ad.OnAdLoaded += (_, _) => Post(() => VideoLoaded(t));
        ad.OnAdFailedToLoad += (_, e) => Post(() => VideoFailed(t, e));
        ad.OnAdOpening += (_, _) => Post(() => VideoOpening(t));
        ad.OnAdClosed += (_, _) => Post(() => VideoClosed(t));
    }

    private void VideoLoaded(int t)
    {
        if (t == High && !Video.At(High)) return;
        Video.Status = AdLoadingStatus.Loaded;
        Logging.Log("QZ >> Admob:vad:Loaded");
        GA.GA_Log(VideoAdLoaded_H_ECPM + t);
        Video.DisarmBelow(t);
    }

    private void VideoFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (t != Low && !Video.At(t)) return;
        Video.Status = AdLoadingStatus.NoInventory;
        Logging.Log("QZ >> Admob:vad:NoInventory :: " + e);
        GA.GA_Log(VideoAdNoInventory_H_ECPM + t);
        Video.FallBelow(t, wrapsAtLow: false);
    }

    private void VideoOpening(int t)
    {
        if (t == High && !Video.At(High)) return;
        Video.Status = AdLoadingStatus.NotLoaded;
        GA.GA_Log(VideoAdDisplayed_H_ECPM + t);
        Logging.Log(t == High ? "QZ >> Admob:vad:Displayed_H_ECPM" : "QZ >> Admob:vad:Displayed");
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
        Logging.Log("QZ >> Admob:vad:Closed");
        GA.GA_Log(VideoAdClosed_High_ECPM + t);
        Constantss.Of(Host).isAdPlaying = false;
    }

    public override void ShowVideo()
    {
        int t = Video.Tier;
        if (t == None) return;
        Logging.Log($"QZ >> Admob:vad:ShowCall_{Letters[t]}_Ecpm");
        GA.GA_Log(ShowVideoAd_H_ECPM + t);
        var ad = Video[t];
        if (ad == null || !ad.IsLoaded()) return;
        Logging.Log(ByTier(t, "QZ >> Admob:vad:WillDisplay", "QZ >> Admob:vad:WillDisplay_M_Ecpm", "QZ >> Admob:vad:WillDisplay_L_Ecpm"));
        GA.GA_Log(VideoAdWillDisplay_H_ECPM + t);
        ad.Show();
    }
}
