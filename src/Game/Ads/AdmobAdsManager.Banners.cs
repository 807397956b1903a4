using DustCommando.Game.Analytics;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// The medium rectangle (300×250 at the bottom left, renewed after it has been shown) and the small
// adaptive and small smart banners, which no screen asks for but the facade offers.
public sealed partial class AdmobAdsManager
{
    public bool MediumBanner_High_Ecpm = true, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm;
    public bool isMediumBannerLoaded;
    /// <summary>A medium rectangle was put on screen since it last loaded or was renewed.</summary>
    public bool MediumBannerShowdOnce;
    public MediumBannerMediumECPM? MediumbannerMediumEcpm;
    public MediumBannerLowECPM? MediumbannerLowEcpm;
    public BannerView? MediumBannerHighEcpm, MediumBannerMediumEcpm, MediumBannerLowEcpm;

    public bool smallAdaptiveBanner_High_Ecpm = true, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm;
    public SmallAdaptiveBannerMediumECPM? SmallAdaptivebannerMediumEcpm;
    public SmallAdaptiveBannerLowECPM? SmallAdaptivebannerLowEcpm;
    public BannerView? SmallAdaptiveBannerhighEcpm, SmallAdaptiveBannerMediumEcpm, SmallAdaptiveBannerLowEcpm;
    public bool isSmallAdaptiveBannerLoaded;

    public bool SmallSmartBanner_High_Ecpm = true, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm;
    public SmallSmartBannerMediumECPM? SmallsmartBannermediumEcpm;
    public SmallSmartBannerLowECPM? SmallsmartBannerLowEcpm;
    public BannerView? SmallSmartBannerHighEcpm, SmallSmartBannermediumEcpm, SmallSmartBannerLowEcpm;
    public bool isSmallSmartBannerLoaded;

    // ---- medium rectangle ----

    private int MediumBannerTier => TierOf(MediumBanner_High_Ecpm, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm);
    private bool MediumBannerFlag(int t) => IsFlag(t, MediumBanner_High_Ecpm, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm);
    private void MediumBannerTo(int t) => SetTier(t, out MediumBanner_High_Ecpm, out MediumBanner_Medium_Ecpm, out MediumBanner_Low_Ecpm);

    private BannerView? MediumBannerObject(int t) => AtTier(t, MediumBannerHighEcpm, MediumBannerMediumEcpm, MediumBannerLowEcpm);

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    public override void LoadMediumBanner()
    {
        if (isMediumBannerLoaded || mediumBannerStatus == AdLoadingStatus.Loading || !isAdmobInitialized
            || !Switches.IfUseMRec || !IsInternetConnection() || Network == null) return;
        int t = MediumBannerTier;
        if (t == NoTier) return;
        Logging.Log($"QZ >> Admob:mediumBanner:LoadRequest_{HML[t]}_Ecpm");
        ArmNext(t, ref MediumbannerMediumEcpm, ref MediumbannerLowEcpm, LoadMediumBanner, LoadMediumBanner);
        GA.GA_Log(ByTier(t, LoadMediumBanner_H_Ecpm, LoadMediumBanner_M_Ecpm, LoadMediumBanner_L_Ecpm));
        string unit = ByTier(t, ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM, ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM, ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM);
        // an earlier object of the tier is overwritten, not destroyed
        var b = Network.CreateBanner(unit, AdSize.MediumRectangle, AdPosition.BottomLeft);
        SetAtTier(t, ref MediumBannerHighEcpm, ref MediumBannerMediumEcpm, ref MediumBannerLowEcpm, b);
        b.OnAdLoaded += (_, _) => Post(() => MediumBannerLoaded(t));
        b.OnAdFailedToLoad += (_, e) => Post(() => MediumBannerFailed(t, e));
        b.OnAdOpening += (_, _) => Post(() => MediumBannerOpening(t));
        b.OnAdClosed += (_, _) => Post(() => MediumBannerClosed(t));
        b.LoadAd(AdRequest.Fresh());
        mediumBannerStatus = AdLoadingStatus.Loading;
        b.Hide();
    }

    private void DisarmMediumBannerHook(int t) =>
        DisarmBelow(t, ref MediumbannerMediumEcpm, ref MediumbannerLowEcpm, LoadMediumBanner, LoadMediumBanner);

    private void MediumBannerLoaded(int t)
    {
        if (!MediumBannerFlag(t)) return;
        mediumBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log($"QZ >> Admob:mediumBanner:Loaded_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, MediumBannerLoaded_H_Ecpm, MediumBannerLoaded_M_Ecpm, MediumBannerLoaded_L_Ecpm));
        DisarmMediumBannerHook(t);
        isMediumBannerLoaded = true;
        MediumBannerTo(t);
    }

    private void MediumBannerFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (!MediumBannerFlag(t)) return;
        mediumBannerStatus = AdLoadingStatus.NotLoaded;
        Logging.Log($"QZ >> Admob:mediumBanner:NoInventory_{HML[t]}_Ecpm :: " + e);
        GA.GA_Log(ByTier(t, MediumBannerNoInventory_H_Ecpm, MediumBannerNoInventory_M_Ecpm, MediumBannerNoInventory_L_Ecpm));
        isMediumBannerLoaded = false;
        FallBelow(t, MediumBannerTo, () => MediumbannerMediumEcpm?.Invoke(), () => MediumbannerLowEcpm?.Invoke());
    }

    private void MediumBannerOpening(int t)
    {
        if (!MediumBannerFlag(t)) return;
        Logging.Log($"QZ >> Admob:mediumBanner:Displayed_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, MediumBannerDisplayed_H_Ecpm, MediumBannerDisplayed_M_Ecpm, MediumBannerDisplayed_L_Ecpm));
        if (t == High) { Hook.Disarm(ref MediumbannerMediumEcpm, LoadMediumBanner); MediumBannerTo(High); }
        else if (t == Medium) Hook.Disarm(ref MediumbannerLowEcpm, LoadMediumBanner);
        else MediumBannerTo(Low);
    }

    private void MediumBannerClosed(int t)
    {
        if (!MediumBannerFlag(t)) return;
        Logging.Log("QZ >> Admob:mediumBanner:Closed");
        GA.GA_Log(ByTier(t, MediumBannerClosed_H_Ecpm, MediumBannerClosed_M_Ecpm, MediumBannerClosed_L_Ecpm));
        DisarmMediumBannerHook(t);
        MediumBannerTo(t);
    }

    public override void ShowMediumBanner(AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized || !Switches.IfUseMRec) return;
            int t = MediumBannerTier;
            if (t == NoTier) return;
            Logging.Log($"QZ >> Admob:mediumBanner:ShowCall_{HML[t]}_Ecpm");
            GA.GA_Log(ByTier(t, ShowMediumBanner_H_Ecpm, ShowMediumBanner_M_Ecpm, ShowMediumBanner_L_Ecpm));
            var b = MediumBannerObject(t);
            if (b == null)
            {
                if (t == Low)
                {
                    Logging.Log("QZ >> Admob:mediumBanner:AdNotLoaded");
                    LoadMediumBanner();
                }
                return;
            }
            Logging.Log($"QZ >> Admob:mediumBanner:WillDisplay_{HML[t]}_Ecpm");
            b.Show();
            b.SetPosition(position);
            if (t == High && !IsMediumBannerReady())
            {
                LoadMediumBanner();
                return;
            }
            MediumBannerShowdOnce = true;
        }
        catch (Exception e)
        {
            Logging.Log("Medium Banner Error: " + e.Message);
        }
    }

    public override void HideMediumBannerEvent() =>
        HideEach("QZ >> Admob:mediumBanner:Hide", MediumBannerHighEcpm, MediumBannerMediumEcpm, MediumBannerLowEcpm);

    /// <summary>Throws away a medium rectangle that has been shown and asks for a fresh one at High.</summary>
    public void DestroyMediumBannerEvent()
    {
        if (!Switches.IfMRecUseNewRequest) return;
        for (int t = High; t <= Low; t++)
        {
            var b = MediumBannerObject(t);
            if (b == null || !MediumBannerShowdOnce) continue;
            Logging.Log("QZ >> Admob:mediumBanner:Distroy");
            b.Destroy();
            SetAtTier(t, ref MediumBannerHighEcpm, ref MediumBannerMediumEcpm, ref MediumBannerLowEcpm, null);
        }
        if (!MediumBannerShowdOnce) return;
        mediumBannerStatus = AdLoadingStatus.NotLoaded;
        isMediumBannerLoaded = false;
        MediumBannerShowdOnce = false;
        MediumBannerTo(High);
        LoadMediumBanner();
    }

    // ---- small adaptive and small smart banners ----

    /// <summary>What the adaptive and smart kinds do differently; the algorithm is shared.</summary>
    private sealed class SmallKind
    {
        public required string[] LoadLines, LoadedLines, FailedLines, ShowCallLines, WillDisplayLines;
        public required string?[] DisplayedLines;
        public required string ClosedLine, ClickedLine, HideLine, NotLoadedLine, ErrorPrefix;
        public required AdmobGAEvents[] LoadEvents, LoadedEvents, FailedEvents, DisplayedEvents, ClosedEvents, ShowEvents;
        public required AdmobGAEvents ClickedEvent;
        public required bool HidesCurrentOnly, LoadsWhenLowMissing;
        public required Func<int> Tier;
        public required Action<int> SetTier;
        public required Func<int, BannerView?> Banner;
        public required Action<int, BannerView?> SetBanner;
        public required Func<AdLoadingStatus> Status;
        public required Action<AdLoadingStatus> SetStatus;
        public required Func<bool> Loaded;
        public required Action<bool> SetLoaded;
        public required Action<int> Arm, Disarm, Fire;
        public required Action Load;
    }

    private SmallKind? adaptive, smart;

    private SmallKind Adaptive => adaptive ??= new SmallKind
    {
        LoadLines = ["QZ >> Admob:smallAdaptiveBanner:LoadRequest_H_Ecpm", "QZ >> Admob:smallAdaptiveBanner:LoadRequest_M_Ecpm", "QZ >> Admob:smallAdaptiveBanner:LoadRequest_L_Ecpm"],
        LoadedLines = ["QZ >> Admob:smallAdaptiveBanner:Loaded_H_Ecpm", "QZ >> Admob:smallAdaptiveBanner:Loaded_M_Ecpm", "QZ >> Admob:smallAdaptiveBanner:Loaded_L_Ecpm"],
        FailedLines = ["QZ >> Admob:smallAdaptiveBanner:NoInventory_H_Ecpm :: ", "QZ >> Admob:smallAdaptiveBanner:NoInventory_M_Ecpm :: ", "QZ >> Admob:smallAdaptiveBanner:NoInventory_L_Ecpm :: "],
        DisplayedLines = ["QZ >> Admob:smallAdaptiveBanner:Displayed_H_Ecpm", null, "QZ >> Admob:smallAdaptiveBanner:Displayed_L_Ecpm"],
        ShowCallLines = ["QZ >> Admob:smallAdaptiveBanner:ShowCall_H_Ecpm", "QZ >> Admob:smallAdaptiveBanner:ShowCall_M_Ecpm", "QZ >> Admob:smallAdaptiveBanner:ShowCall_L_Ecpm"],
        WillDisplayLines = ["QZ >> Admob:smallAdaptiveBanner:WillDisplay_H_Ecpm", "QZ >> Admob:smallAdaptiveBanner:WillDisplay_M_Ecpm", "QZ >> Admob:smallAdaptiveBanner:WillDisplay_L_Ecpm"],
        ClosedLine = "QZ >> Admob:smallAdaptiveBanner:Closed",
        ClickedLine = "QZ >> Admob:smallAdaptiveBanner:Clicked",
        HideLine = "QZ >> Admob:smallAdaptiveBanner:Hide",
        NotLoadedLine = "QZ >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm",
        ErrorPrefix = "Small Adaptive Banner Error: ",
        LoadEvents = [LoadSmallAdaptiveBanner_H_Ecpm, LoadSmallAdaptiveBanner_M_Ecpm, LoadSmallAdaptiveBanner_L_Ecpm],
        LoadedEvents = [SmallAdaptiveBannerLoaded_H_Ecpm, SmallAdaptiveBannerLoaded_M_Ecpm, SmallAdaptiveBannerLoaded_L_Ecpm],
        FailedEvents = [SmallAdaptiveBannerNoInventory_H_Ecpm, SmallAdaptiveBannerNoInventory_M_Ecpm, SmallAdaptiveBannerNoInventory_L_Ecpm],
        DisplayedEvents = [SmallAdaptiveBannerDisplayed_H_Ecpm, SmallAdaptiveBannerDisplayed_M_Ecpm, SmallAdaptiveBannerDisplayed_L_Ecpm],
        ClosedEvents = [SmallAdaptiveBannerClosed_H_Ecpm, SmallAdaptiveBannerClosed_M_Ecpm, SmallAdaptiveBannerClosed_L_Ecpm],
        ShowEvents = [ShowSmallAdaptiveBanner_H_Ecpm, ShowSmallAdaptiveBanner_M_Ecpm, ShowSmallAdaptiveBanner_L_Ecpm],
        ClickedEvent = SmallAdaptiveBannerClicked,
        HidesCurrentOnly = false,
        LoadsWhenLowMissing = false,
        Tier = () => TierOf(smallAdaptiveBanner_High_Ecpm, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm),
        SetTier = t => SetTier(t, out smallAdaptiveBanner_High_Ecpm, out SmallAdaptiveBanner_Medium_Ecpm, out SmallAdaptiveBanner_Low_Ecpm),
        Banner = t => AtTier(t, SmallAdaptiveBannerhighEcpm, SmallAdaptiveBannerMediumEcpm, SmallAdaptiveBannerLowEcpm),
        SetBanner = (t, b) => SetAtTier(t, ref SmallAdaptiveBannerhighEcpm, ref SmallAdaptiveBannerMediumEcpm, ref SmallAdaptiveBannerLowEcpm, b),
        Status = () => smallAdaptiveBannerStatus,
        SetStatus = s => smallAdaptiveBannerStatus = s,
        Loaded = () => isSmallAdaptiveBannerLoaded,
        SetLoaded = v => isSmallAdaptiveBannerLoaded = v,
        Arm = t => { if (t == High) Hook.Arm(ref SmallAdaptivebannerMediumEcpm, LoadSmallAdaptiveBanner); else Hook.Arm(ref SmallAdaptivebannerLowEcpm, LoadSmallAdaptiveBanner); },
        Disarm = t => { if (t == High) Hook.Disarm(ref SmallAdaptivebannerMediumEcpm, LoadSmallAdaptiveBanner); else Hook.Disarm(ref SmallAdaptivebannerLowEcpm, LoadSmallAdaptiveBanner); },
        Fire = t => { if (t == High) SmallAdaptivebannerMediumEcpm?.Invoke(); else SmallAdaptivebannerLowEcpm?.Invoke(); },
        Load = LoadSmallAdaptiveBanner,
    };

    private SmallKind Smart => smart ??= new SmallKind
    {
        LoadLines = ["QZ >> Admob:smallSmartBanner:LoadRequest", "QZ >> Admob:smallSmartBanner:LoadRequest_M_Ecpm", "QZ >> Admob:smallSmartBanner:LoadRequest_L_Ecpm"],
        LoadedLines = ["QZ >> Admob:smallSmartBanner:Loaded", "QZ >> Admob:smallSmartBanner:Loaded_M_Ecpm)", "QZ >> Admob:smallSmartBanner:Loaded_L_Ecpm)"],
        FailedLines = ["QZ >> Admob:smallSmartBanner:NoInventory_H_Ecpm :: ", "QZ >> Admob:smallSmartBanner:NoInventory_M_Ecpm :: ", "QZ >> Admob:smallSmartBanner:NoInventory_L_Ecpm :: "],
        DisplayedLines = ["QZ >> Admob:smallSmartBanner:Displayed", "QZ >> Admob:smallSmartBanner:Displayed_M_Ecpm", "QZ >> Admob:smallSmartBanner:Displayed_L_Ecpm"],
        ShowCallLines = ["QZ >> Admob:smallSmartBanner:ShowCall_H_Ecpm", "QZ >> Admob:smallSmartBanner:ShowCall_M_Ecpm", "QZ >> Admob:smallSmartBanner:ShowCall_L_Ecpm"],
        WillDisplayLines = ["QZ >> Admob:smallSmartBanner:WillDisplay_H_Ecpm", "QZ >> Admob:smallSmartBanner:WillDisplay_M_Ecpm", "QZ >> Admob:smallSmartBanner:WillDisplay_L_Ecpm"],
        ClosedLine = "QZ >> Admob:smallSmartBanner:Closed",
        ClickedLine = "QZ >> Admob:smallSmartBanner:Clicked",
        HideLine = "QZ >> Admob:smallSmartBanner:Hide",
        NotLoadedLine = "QZ >> Admob:smallSmartBanner:AdNotLoaded",
        ErrorPrefix = "Small Smart Banner Error: ",
        LoadEvents = [LoadSmallSmartBanner_H_Ecpm, LoadSmallSmartBanner_M_Ecpm, LoadSmallSmartBanner_L_Ecpm],
        LoadedEvents = [SmallSmartBannerLoaded_H_Ecpm, SmallSmartBannerLoaded_M_Ecpm, SmallSmartBannerLoaded_L_Ecpm],
        FailedEvents = [SmallSmartBannerNoInventory_H_Ecpm, SmallSmartBannerNoInventory_M_Ecpm, SmallSmartBannerNoInventory_L_Ecpm],
        DisplayedEvents = [SmallSmartBannerDisplayed_H_Ecpm, SmallSmartBannerDisplayed_M_Ecpm, SmallSmartBannerDisplayed_L_Ecpm],
        ClosedEvents = [SmallSmartBannerClosed_H_Ecpm, SmallSmartBannerClosed_M_Ecpm, SmallSmartBannerClosed_L_Ecpm],
        ShowEvents = [ShowSmallSmartBanner_H_Ecpm, ShowSmallSmartBanner_M_Ecpm, ShowSmallSmartBanner_L_Ecpm],
        ClickedEvent = SmallSmartBannerClicked,
        HidesCurrentOnly = true,
        LoadsWhenLowMissing = true,
        Tier = () => TierOf(SmallSmartBanner_High_Ecpm, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm),
        SetTier = t => SetTier(t, out SmallSmartBanner_High_Ecpm, out SmallSmartBanner_Medium_Ecpm, out SmallSmartBanner_Low_Ecpm),
        Banner = t => AtTier(t, SmallSmartBannerHighEcpm, SmallSmartBannermediumEcpm, SmallSmartBannerLowEcpm),
        SetBanner = (t, b) => SetAtTier(t, ref SmallSmartBannerHighEcpm, ref SmallSmartBannermediumEcpm, ref SmallSmartBannerLowEcpm, b),
        Status = () => smallSmartBannerStatus,
        SetStatus = s => smallSmartBannerStatus = s,
        Loaded = () => isSmallSmartBannerLoaded,
        SetLoaded = v => isSmallSmartBannerLoaded = v,
        Arm = t => { if (t == High) Hook.Arm(ref SmallsmartBannermediumEcpm, LoadSmallSmartBanner); else Hook.Arm(ref SmallsmartBannerLowEcpm, LoadSmallSmartBanner); },
        Disarm = t => { if (t == High) Hook.Disarm(ref SmallsmartBannermediumEcpm, LoadSmallSmartBanner); else Hook.Disarm(ref SmallsmartBannerLowEcpm, LoadSmallSmartBanner); },
        Fire = t => { if (t == High) SmallsmartBannermediumEcpm?.Invoke(); else SmallsmartBannerLowEcpm?.Invoke(); },
        Load = LoadSmallSmartBanner,
    };

    public override bool IsSmallAdaptiveBannerReady() => isSmallAdaptiveBannerLoaded;
    public override bool IsSmallSmartBannerReady() => isSmallSmartBannerLoaded;
    public override void LoadSmallAdaptiveBanner() => LoadKind(Adaptive);
    /// <summary>Requests a small smart banner at its current tier.</summary>
    public void LoadSmallSmartBanner() => LoadKind(Smart);
    public override void ShowSmallAdaptiveBanner(AdPosition position) => ShowKind(Adaptive, position);
    public override void ShowSmallSmartBanner(AdPosition position) => ShowKind(Smart, position);
    public override void HideSmallAdaptiveBannerEvent() => HideKind(Adaptive);
    public override void HideSmallSmartBannerEvent() => HideKind(Smart);

    private void LoadKind(SmallKind k)
    {
        if (k.Loaded() || k.Status() == AdLoadingStatus.Loading || !isAdmobInitialized || !IsInternetConnection() || Network == null) return;
        int t = k.Tier();
        if (t == NoTier) return;
        Logging.Log(k.LoadLines[t]);
        GA.GA_Log(k.LoadEvents[t]);
        if (t != Low) k.Arm(t);
        // an earlier object of the tier is destroyed first
        k.Banner(t)?.Destroy();
        var b = Network.CreateBanner(SmallBannerUnit(t), SmallBannerSize, AdPosition.Top);
        k.SetBanner(t, b);
        b.OnAdLoaded += (_, _) => Post(() => KindLoaded(k, t));
        b.OnAdFailedToLoad += (_, e) => Post(() => KindFailed(k, t, e));
        b.OnAdOpening += (_, _) => Post(() => KindOpening(k, t));
        b.OnAdClosed += (_, _) => Post(() => KindClosed(k, t));
        b.OnPaidEvent += (_, _) => Post(() => KindPaid(k, t));
        b.LoadAd(AdRequest.Fresh());
        b.Hide();
    }

    private void KindLoaded(SmallKind k, int t)
    {
        if (k.Tier() != t) return;
        k.SetStatus(AdLoadingStatus.Loaded);
        Logging.Log(k.LoadedLines[t]);
        GA.GA_Log(k.LoadedEvents[t]);
        k.SetLoaded(true);
        if (t != Low) k.Disarm(t);
    }

    private void KindFailed(SmallKind k, int t, AdFailedToLoadEventArgs e)
    {
        if (k.Tier() != t) return;
        k.SetStatus(AdLoadingStatus.NoInventory);
        Logging.Log(k.FailedLines[t] + e);
        GA.GA_Log(k.FailedEvents[t]);
        k.SetLoaded(false);
        if (t == High) { k.SetTier(Medium); k.Fire(High); }
        else if (t == Medium) { k.SetTier(Low); k.Fire(Medium); }
    }

    private void KindOpening(SmallKind k, int t)
    {
        if (k.Tier() != t) return;
        if (k.DisplayedLines[t] is string line) Logging.Log(line);
        GA.GA_Log(k.DisplayedEvents[t]);
        if (t != Low) k.Disarm(t);
    }

    private void KindClosed(SmallKind k, int t)
    {
        if (k.Tier() != t) return;
        Logging.Log(k.ClosedLine);
        GA.GA_Log(k.ClosedEvents[t]);
        if (t != Low) k.Disarm(t);
    }

    private void KindPaid(SmallKind k, int t)
    {
        if (k.Tier() != t) return;
        Logging.Log(k.ClickedLine);
        GA.GA_Log(k.ClickedEvent);
        if (t != Low) k.Disarm(t);
    }

    private void ShowKind(SmallKind k, AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized) return;
            int t = k.Tier();
            if (t == NoTier) return;
            Logging.Log(k.ShowCallLines[t]);
            GA.GA_Log(k.ShowEvents[t]);
            var b = k.Banner(t);
            if (b == null)
            {
                if (t == Low)
                {
                    Logging.Log(k.NotLoadedLine);
                    if (k.LoadsWhenLowMissing) k.Load();
                }
                return;
            }
            Logging.Log(k.WillDisplayLines[t]);
            b.Hide();
            b.Show();
            b.SetPosition(position);
        }
        catch (Exception e)
        {
            Logging.Log(k.ErrorPrefix + e.Message);
        }
    }

    private static void HideKind(SmallKind k)
    {
        for (int t = High; t <= Low; t++)
        {
            if (k.HidesCurrentOnly && k.Tier() != t) continue;
            var b = k.Banner(t);
            if (b == null) continue;
            Logging.Log(k.HideLine);
            b.Hide();
        }
    }

}
