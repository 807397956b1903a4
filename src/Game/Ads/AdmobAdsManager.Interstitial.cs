using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// Interstitials: three independent sets (Set1 and Set2 in the game, Static before it), each walking
// its three tiers on load failures. The sets share one algorithm; what differs (log lines, events,
// switches, whether a close reloads) is spelled out in each set's rules below.
public sealed partial class AdmobAdsManager
{
    public bool Interstitial_High = true, Interstitial_Medium, Interstitial_Low;
    public bool Interstitial_High_Set2 = true, Interstitial_Medium_Set2, Interstitial_Low_Set2;
    public bool StaticInterstitial_High = true, StaticInterstitial_Medium, StaticInterstitial_Low;
    /// <summary>Last readiness of Set1: 1 High, 2 Medium, 3 Low, 0 not ready.</summary>
    public int LoadedInterstitialvalue;
    public int LoadedInterstitialvalue_Set2;
    /// <summary>On a tie between the sets, Set1 shows when set; ties alternate.</summary>
    public bool firstInerstitial_Set_priority = true;

    public MediumECPM? mediumECPM;
    public LowECPM? lowEcpm;
    public MediumECPM_Set2? mediumECPM_Set2;
    public LowECPM_Set2? lowEcpm_Set2;
    public MediumECPMStatic? mediumECPMStatic;
    public LowECPMStatic? lowEcpmStatic;

    public InterstitialAd? interstitial, interstitial2, interstitial3;
    public InterstitialAd? interstitial_Set2, interstitial2_Set2, interstitial3_Set2;
    public InterstitialAd? interstitialStatic, interstitialStatic2, interstitialStatic3;

    private sealed class InterstitialSet
    {
        public required string[] LoadLines, LoadedLines, FailedLines, DisplayedLines, ClosedLines, ShowCallLines, WillDisplayLines;
        public required string OfflineLine;
        public required bool LogsFailureText, ReloadsOnClose;
        public AdmobGAEvents[]? LoadEvents, LoadedEvents, FailedEvents, DisplayedEvents, ClosedEvents, ShowEvents, WillDisplayEvents;
        public AdmobGAEvents? OfflineEvent;
        public required Func<int> Tier;
        public required Action<int> SetTier;
        public required Func<int, InterstitialAd?> Ad;
        public required Action<int, InterstitialAd> SetAd;
        public required Func<int, string> Unit;
        public required Func<AdLoadingStatus> Status;
        public required Action<AdLoadingStatus> SetStatus;
        /// <summary>Arm, disarm and fire the hook that asks for the tier below <c>t</c> (t is High or Medium).</summary>
        public required Action<int> Arm, Disarm, Fire;
        public required Func<bool> Allowed;
        public Action<int>? SetReadiness;
        public required Action Load;
    }

    private InterstitialSet? set1, set2, setStatic;

    private InterstitialSet Set1 => set1 ??= new InterstitialSet
    {
        LoadLines = ["QZ >> Admob:iad:LoadRequest_H_Ecpm", "QZ >> Admob:iad:LoadRequest_M_Ecpm", "QZ >> Admob:iad:LoadRequest_L_Ecpm"],
        LoadedLines = ["QZ >> Admob:iad:Loaded_H_Ecpm", "QZ >> Admob:iad:Loaded_M_Ecpm", "QZ >> Admob:iad:Loaded_L_Ecpm"],
        FailedLines = ["QZ >> Admob:iad:NoInventory_H_Ecpm :: ", "QZ >> Admob:iad:NoInventory_M_Ecpm :: ", "QZ >> Admob:iad:NoInventory_L_Ecpm :: "],
        DisplayedLines = ["QZ >> Admob:iad:Displayed_H_Ecpm", "QZ >> Admob:iad:Displayed_M_Ecpm", "QZ >> Admob:iad:Displayed_L_Ecpm"],
        ClosedLines = ["QZ >> Admob:iad:Closed_H_Ecpm", "QZ >> Admob:iad:Closed_M_Ecpm", "QZ >> Admob:iad:Closed_L_Ecpm"],
        ShowCallLines = ["QZ >> Admob:iad:ShowCall_H_Ecpm", "QZ >> Admob:iad:ShowCall_M_Ecmp", "QZ >> Admob:iad:ShowCall_L_Ecmp"],
        WillDisplayLines = ["QZ >> Admob:iad:WillDisplay", "QZ >> Admob:iad:WillDisplay_M_Ecpm", "QZ >> Admob:iad:WillDisplay"],
        OfflineLine = "QZ >> Admob:iad:ShowCall:Offline",
        LogsFailureText = true,
        ReloadsOnClose = true,
        LoadEvents = [LoadInterstitialHighAd, LoadInterstitialMediumAd, LoadInterstitialLowAd],
        LoadedEvents = [InterstitialAdLoadedHigh, InterstitialAdLoadedMedium, InterstitialAdLoadedLow],
        FailedEvents = [InterstitialAdNoInventoryHigh, InterstitialAdNoInventoryMedium, InterstitialAdNoInventorylow],
        DisplayedEvents = [InterstitialAdDisplayedHigh, InterstitialAdDisplayedMedium, InterstitialAdDisplayedLow],
        ClosedEvents = [InterstitialAdClosed_High_ECPM, InterstitialAdClosed_Medium_ECPM, InterstitialAdClosed_Low_ECPM],
        Tier = () => TierOf(Interstitial_High, Interstitial_Medium, Interstitial_Low),
        SetTier = t => SetTier(t, out Interstitial_High, out Interstitial_Medium, out Interstitial_Low),
        Ad = t => ByTier(t, interstitial, interstitial2, interstitial3),
        SetAd = (t, ad) => SetAtTier(t, ref interstitial, ref interstitial2, ref interstitial3, ad),
        Unit = t => ByTier(t, ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM, ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM, ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM),
        Status = () => iAdStatus,
        SetStatus = s => iAdStatus = s,
        Arm = t => { if (t == High) Hook.Arm(ref mediumECPM, LoadInterstitial); else Hook.Arm(ref lowEcpm, LoadInterstitial); },
        Disarm = t => { if (t == High) Hook.Disarm(ref mediumECPM, LoadInterstitial); else Hook.Disarm(ref lowEcpm, LoadInterstitial); },
        Fire = t => { if (t == High) mediumECPM?.Invoke(); else lowEcpm?.Invoke(); },
        Allowed = () => Switches.IfUseInetstitial && Switches.IfUseInterinsidegameplay,
        SetReadiness = v => LoadedInterstitialvalue = v,
        Load = LoadInterstitial,
    };

    private InterstitialSet Set2 => set2 ??= new InterstitialSet
    {
        LoadLines = ["Admob:iad_Set2:LoadRequest_H_Ecpm", "Admob:iad_Set2:LoadRequest_M_Ecpm", "Admob:iad_Set2:LoadRequest_L_Ecpm"],
        LoadedLines = ["Admob:iad_Set2:Loaded_H_Ecpm", "Admob:iad_Set2:Loaded_M_Ecpm", "Admob:iad_Set2:Loaded_L_Ecpm"],
        FailedLines = ["Admob:iad_Set2:NoInventory_H_Ecpm :: ", "Admob:iad_Set2 :NoInventory_M_Ecpm :: ", "iad_Set2:NoInventory_L_Ecpm :: "],
        DisplayedLines = ["Admob:iad_Set2:Displayed_H_Ecpm", "Admob:iad_Set2 :Displayed_M_Ecpm", "Admob:iad_Set2:Displayed_L_Ecpm"],
        ClosedLines = ["Admob:iad_Set2:Closed_H_Ecpm", "Admob:iad_Set2 :Closed_M_Ecpm", "Admob:iad_Set2:Closed_L_Ecpm"],
        ShowCallLines = ["Admob:iad_Set2:ShowCall_H_Ecpm", "Admob:iad_Set2:ShowCall_M_Ecmp", "Admob:iad_Set2:ShowCall_L_Ecmp"],
        WillDisplayLines = ["Admob:iad_Set2:WillDisplay", "Admob_Set2:iad:WillDisplay_M_Ecpm", "Admob:iad_Set2:WillDisplay"],
        OfflineLine = "Admob:iad_Set2:ShowCall:Offline",
        LogsFailureText = false,
        ReloadsOnClose = true,
        Tier = () => TierOf(Interstitial_High_Set2, Interstitial_Medium_Set2, Interstitial_Low_Set2),
        SetTier = t => SetTier(t, out Interstitial_High_Set2, out Interstitial_Medium_Set2, out Interstitial_Low_Set2),
        Ad = t => ByTier(t, interstitial_Set2, interstitial2_Set2, interstitial3_Set2),
        SetAd = (t, ad) => SetAtTier(t, ref interstitial_Set2, ref interstitial2_Set2, ref interstitial3_Set2, ad),
        Unit = t => ByTier(t, ADMOB_ID.ADMOB_INTERTITIAL_Set2_AD_ID_HIGH_ECPM, ADMOB_ID.ADMOB_INTERTITIAL_Set2_AD_ID_MEDIUM_ECPM, ADMOB_ID.ADMOB_INTERTITIAL_Set2_AD_ID_LOW_ECPM),
        Status = () => iAdSet2Status,
        SetStatus = s => iAdSet2Status = s,
        Arm = t => { if (t == High) Hook.Arm(ref mediumECPM_Set2, LoadInterstitial_Set2); else Hook.Arm(ref lowEcpm_Set2, LoadInterstitial_Set2); },
        Disarm = t => { if (t == High) Hook.Disarm(ref mediumECPM_Set2, LoadInterstitial_Set2); else Hook.Disarm(ref lowEcpm_Set2, LoadInterstitial_Set2); },
        Fire = t => { if (t == High) mediumECPM_Set2?.Invoke(); else lowEcpm_Set2?.Invoke(); },
        Allowed = () => Switches.IfUseInetstitial && Switches.IfUseInterinsidegameplay,
        SetReadiness = v => LoadedInterstitialvalue_Set2 = v,
        Load = LoadInterstitial_Set2,
    };

    private InterstitialSet SetStatic => setStatic ??= new InterstitialSet
    {
        LoadLines = ["QZ >> Admob:iadStatic:LoadRequest_H_Ecpm", "QZ >> Admob:iadStatic:LoadRequest_M_Ecpm", "QZ >> Admob:iadStatic:LoadRequest_L_Ecpm"],
        LoadedLines = ["QZ >> Admob:iadStatic:Loaded_H_Ecpm", "QZ >> Admob:iadStatic:Loaded_M_Ecpm", "QZ >> Admob:iadStatic:Loaded_L_Ecpm"],
        FailedLines = ["QZ >> Admob:iadStatic:NoInventory_H_Ecpm :: ", "QZ >> Admob:iadStatic:NoInventory_M_Ecpm :: ", "QZ >> Admob:iadStatic:NoInventory_L_Ecpm :: "],
        DisplayedLines = ["QZ >> Admob:iadStatic:Displayed_H_Ecpm", "QZ >> Admob:iadStatic:Displayed_M_Ecpm", "QZ >> Admob:iadStatic:Displayed_L_Ecpm"],
        ClosedLines = ["QZ >> Admob:iadStatic:Closed_H_Ecpm", "QZ >> Admob:iadStatic:Closed_M_Ecpm", "QZ >> Admob:iadStatic:Closed_L_Ecpm"],
        ShowCallLines = ["QZ >> Admob:iadStatic:ShowCall_H_Ecpm", "QZ >> Admob:iadStatic:ShowCall_M_Ecmp", "QZ >> Admob:iadStatic:ShowCall_L_Ecmp"],
        WillDisplayLines = ["QZ >> Admob:iadStatic:WillDisplay", "QZ >> Admob:iadStatic:WillDisplay_M_Ecpm", "QZ >> Admob:iadStatic:WillDisplay"],
        OfflineLine = "QZ >> Admob:iadStatic:ShowCall:Offline",
        LogsFailureText = true,
        ReloadsOnClose = false,
        LoadEvents = [LoadStaticInterstitialHighAd, LoadStaticInterstitialMediumAd, LoadStaticInterstitialLowAd],
        LoadedEvents = [StaticInterstitialAdLoadedHigh, StaticInterstitialAdLoadedMedium, StaticInterstitialAdLoadedLow],
        FailedEvents = [StaticInterstitialAdNoInventoryHigh, StaticInterstitialAdNoInventoryMedium, StaticInterstitialAdNoInventorylow],
        DisplayedEvents = [StaticInterstitialAdDisplayedHigh, StaticInterstitialAdDisplayedMedium, StaticInterstitialAdDisplayedLow],
        ClosedEvents = [StaticInterstitialAdClosed_High_ECPM, StaticInterstitialAdClosed_Medium_ECPM, StaticInterstitialAdClosed_Low_ECPM],
        ShowEvents = [ShowStaticInterstitialAdHigh, ShowStaticInterstitialAdMedium, ShowStaticInterstitialAdLow],
        WillDisplayEvents = [StaticInterstitialAdWillDisplayHigh, StaticInterstitialAdWillDisplayMedium, StaticInterstitialAdWillDisplayLow],
        OfflineEvent = StaticInterstialOffline,
        Tier = () => TierOf(StaticInterstitial_High, StaticInterstitial_Medium, StaticInterstitial_Low),
        SetTier = t => SetTier(t, out StaticInterstitial_High, out StaticInterstitial_Medium, out StaticInterstitial_Low),
        Ad = t => ByTier(t, interstitialStatic, interstitialStatic2, interstitialStatic3),
        SetAd = (t, ad) => SetAtTier(t, ref interstitialStatic, ref interstitialStatic2, ref interstitialStatic3, ad),
        Unit = t => ByTier(t, ADMOB_ID.ADMOB_STATIC_INTERTITIAL_AD_ID_HIGH_ECPM, ADMOB_ID.ADMOB_STATIC_INTERTITIAL_AD_ID_MEDIUM_ECPM, ADMOB_ID.ADMOB_STATIC_INTERTITIAL_AD_ID_LOW_ECPM),
        Status = () => iAdStatusStatic,
        SetStatus = s => iAdStatusStatic = s,
        Arm = t => { if (t == High) Hook.Arm(ref mediumECPMStatic, LoadStaticInterstitial); else Hook.Arm(ref lowEcpmStatic, LoadStaticInterstitial); },
        Disarm = t => { if (t == High) Hook.Disarm(ref mediumECPMStatic, LoadStaticInterstitial); else Hook.Disarm(ref lowEcpmStatic, LoadStaticInterstitial); },
        Fire = t => { if (t == High) mediumECPMStatic?.Invoke(); else lowEcpmStatic?.Invoke(); },
        Allowed = () => Switches.IfUseInetstitial && Switches.IfUseInterbeforegameplay,
        Load = LoadStaticInterstitial,
    };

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
            SetTier(High, out Interstitial_High, out Interstitial_Medium, out Interstitial_Low);
            SetTier(High, out Interstitial_High_Set2, out Interstitial_Medium_Set2, out Interstitial_Low_Set2);
            LoadInterstitial();
            Invoke(nameof(LoadInterstitial_Set2), Set2RetryDelay);
        }
    }

    private void LoadSet(InterstitialSet s)
    {
        if (!isAdmobInitialized || IsSetReady(s) || s.Status() == AdLoadingStatus.Loading || !s.Allowed() || !IsInternetConnection()) return;
        int t = s.Tier();
        if (t == NoTier) return;
        Logging.Log(s.LoadLines[t]);
        if (t != Low) s.Arm(t);
        Report(s.LoadEvents, t);
        var ad = s.Ad(t);
        if (ad == null) return;
        // handlers are added at every request, so an object asked twice without being replaced hears each event twice
        ad.OnAdLoaded += (_, _) => Post(() => SetLoaded(s, t));
        ad.OnAdFailedToLoad += (_, e) => Post(() => SetFailed(s, t, e));
        ad.OnAdOpening += (_, _) => Post(() => SetOpening(s, t));
        ad.OnAdClosed += (_, _) => Post(() => SetClosed(s, t));
        ad.LoadAd(AdRequest.Fresh());
        s.SetStatus(AdLoadingStatus.Loading);
    }

    private static bool IsSetReady(InterstitialSet s)
    {
        int t = s.Tier();
        int slot = t == High ? High : t == Medium ? Medium : Low;
        var ad = s.Ad(slot);
        bool ready = ad != null && ad.IsLoaded();
        s.SetReadiness?.Invoke(ready ? slot + 1 : 0);
        return ready;
    }

    private void SetLoaded(InterstitialSet s, int t)
    {
        if (s.Tier() != t) return;
        s.SetStatus(AdLoadingStatus.Loaded);
        Logging.Log(s.LoadedLines[t]);
        Report(s.LoadedEvents, t);
        if (t != Low) s.Disarm(t);
    }

    private void SetFailed(InterstitialSet s, int t, AdFailedToLoadEventArgs e)
    {
        if (s.Tier() != t) return;
        s.SetStatus(AdLoadingStatus.NoInventory);
        Logging.Log(s.FailedLines[t] + (s.LogsFailureText ? e.ToString() : ""));
        Report(s.FailedEvents, t);
        switch (t)
        {
            case High: s.SetTier(Medium); s.Fire(High); break;
            case Medium: s.SetTier(Low); s.Fire(Medium); break;
            default: s.SetTier(High); break;
        }
    }

    private void SetOpening(InterstitialSet s, int t)
    {
        s.SetStatus(AdLoadingStatus.NotLoaded);
        Constantss.Of(Host).isAdPlaying = true;
        if (t != Low && s.Tier() != t) return;
        Report(s.DisplayedEvents, t);
        Logging.Log(s.DisplayedLines[t]);
        if (t != Low) s.Disarm(t);
    }

    private void SetClosed(InterstitialSet s, int t)
    {
        Report(s.ClosedEvents, t);
        Constantss.Of(Host).isAdPlaying = false;
        s.SetStatus(AdLoadingStatus.NotLoaded);
        if (s.Tier() != t) return;
        s.Ad(t)?.Destroy();
        if (Network != null) s.SetAd(t, Network.CreateInterstitial(s.Unit(t)));
        if (t != Low) s.Disarm(t);
        s.SetTier(High);
        Logging.Log(s.ClosedLines[t]);
        if (s.ReloadsOnClose) s.Load();
    }

    private void ShowSet(InterstitialSet s)
    {
        if (!isAdmobInitialized || !s.Allowed()) return;
        int t = s.Tier();
        if (t == NoTier) return;
        if (IsInternetConnection())
        {
            Logging.Log(s.ShowCallLines[t]);
            Report(s.ShowEvents, t);
        }
        else
        {
            Logging.Log(s.OfflineLine);
            if (s.OfflineEvent is AdmobGAEvents off) GA.GA_Log(off);
        }
        var ad = s.Ad(t);
        if (ad == null || !ad.IsLoaded()) return;
        Logging.Log(s.WillDisplayLines[t]);
        Report(s.WillDisplayEvents, t);
        ForeGroundedAD = true;
        ad.Show();
    }

    private void Report(AdmobGAEvents[]? events, int tier)
    {
        if (events != null && tier >= 0) GA.GA_Log(events[tier]);
    }

}
