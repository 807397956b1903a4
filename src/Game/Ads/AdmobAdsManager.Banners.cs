using DustCommando.Game.Analytics;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Ads.AdLadder;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// The medium rectangle (300×250 at the bottom left, renewed after it has been shown) and the small
// adaptive and small smart banners, which no screen asks for but the facade offers.
public sealed partial class AdmobAdsManager
{
    private AdLadder<BannerView>? mediumBanner;

    public AdLadder<BannerView> MediumBanner => mediumBanner ??= new("Medium banner", MainThreadGuard, LoadMediumBanner)
    {
        UnitStem = "ADMOB_MEDIUMBANNER_AD_ID_",
        Describe = () => isMediumBannerLoaded ? "loaded" : "no",
    };

    public bool isMediumBannerLoaded;
    /// <summary>A medium rectangle was put on screen since it last loaded or was renewed.</summary>
    public bool MediumBannerShowdOnce;

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    public override void LoadMediumBanner()
    {
        if (isMediumBannerLoaded || MediumBanner.Status == AdLoadingStatus.Loading || !isAdmobInitialized
            || !Switches.IfUseMRec || !IsInternetConnection() || Network == null) return;
        int t = MediumBanner.Tier;
        if (t == None) return;
        Logging.Log($"QZ >> Admob:mediumBanner:LoadRequest_{Letters[t]}_Ecpm");
        MediumBanner.ArmNext(t);
        GA.GA_Log(LoadMediumBanner_H_Ecpm + t);
        string unit = Unit(MediumBanner, t);
        // an earlier object of the tier is overwritten, not destroyed
        var b = Network.CreateBanner(unit, AdSize.MediumRectangle, AdPosition.BottomLeft);
        MediumBanner[t] = b;
        b.OnAdLoaded += (_, _) => Post(() => MediumBannerLoaded(t));
        b.OnAdFailedToLoad += (_, e) => Post(() => MediumBannerFailed(t, e));
        b.OnAdOpening += (_, _) => Post(() => MediumBannerOpening(t));
        b.OnAdClosed += (_, _) => Post(() => MediumBannerClosed(t));
        b.LoadAd(AdRequest.Fresh());
        MediumBanner.Status = AdLoadingStatus.Loading;
        b.Hide();
    }

    private void MediumBannerLoaded(int t)
    {
        if (!MediumBanner.At(t)) return;
        MediumBanner.Status = AdLoadingStatus.Loaded;
        Logging.Log($"QZ >> Admob:mediumBanner:Loaded_{Letters[t]}_Ecpm");
        GA.GA_Log(MediumBannerLoaded_H_Ecpm + t);
        MediumBanner.DisarmBelow(t);
        isMediumBannerLoaded = true;
    }

    private void MediumBannerFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (!MediumBanner.At(t)) return;
        MediumBanner.Status = AdLoadingStatus.NotLoaded;
        Logging.Log($"QZ >> Admob:mediumBanner:NoInventory_{Letters[t]}_Ecpm :: " + e);
        GA.GA_Log(MediumBannerNoInventory_H_Ecpm + t);
        isMediumBannerLoaded = false;
        MediumBanner.FallBelow(t);
    }

    private void MediumBannerOpening(int t)
    {
        if (!MediumBanner.At(t)) return;
        Logging.Log($"QZ >> Admob:mediumBanner:Displayed_{Letters[t]}_Ecpm");
        GA.GA_Log(MediumBannerDisplayed_H_Ecpm + t);
        MediumBanner.DisarmBelow(t);
    }

    private void MediumBannerClosed(int t)
    {
        if (!MediumBanner.At(t)) return;
        Logging.Log("QZ >> Admob:mediumBanner:Closed");
        GA.GA_Log(MediumBannerClosed_H_Ecpm + t);
        MediumBanner.DisarmBelow(t);
    }

    public override void ShowMediumBanner(AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized || !Switches.IfUseMRec) return;
            int t = MediumBanner.Tier;
            if (t == None) return;
            Logging.Log($"QZ >> Admob:mediumBanner:ShowCall_{Letters[t]}_Ecpm");
            GA.GA_Log(ShowMediumBanner_H_Ecpm + t);
            var b = MediumBanner[t];
            if (b == null)
            {
                if (t == Low)
                {
                    Logging.Log("QZ >> Admob:mediumBanner:AdNotLoaded");
                    LoadMediumBanner();
                }
                return;
            }
            Logging.Log($"QZ >> Admob:mediumBanner:WillDisplay_{Letters[t]}_Ecpm");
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

    public override void HideMediumBannerEvent() => HideEach("QZ >> Admob:mediumBanner:Hide", MediumBanner);

    /// <summary>Throws away a medium rectangle that has been shown and asks for a fresh one at High.</summary>
    public void DestroyMediumBannerEvent()
    {
        if (!Switches.IfMRecUseNewRequest) return;
        for (int t = High; t <= Low; t++)
        {
            var b = MediumBanner[t];
            if (b == null || !MediumBannerShowdOnce) continue;
            Logging.Log("QZ >> Admob:mediumBanner:Distroy");
            b.Destroy();
            MediumBanner[t] = null;
        }
        if (!MediumBannerShowdOnce) return;
        MediumBanner.Status = AdLoadingStatus.NotLoaded;
        isMediumBannerLoaded = false;
        MediumBannerShowdOnce = false;
        MediumBanner.Tier = High;
        LoadMediumBanner();
    }

    // ---- small adaptive and small smart banners ----

    /// <summary>The adaptive or the smart kind: its ladder and what it writes and reports; the steps are shared.</summary>
    private sealed class SmallKind(AdLadder<BannerView> ladder, AdLines lines)
    {
        public AdLadder<BannerView> Ladder { get; } = ladder;
        public AdLines Lines { get; } = lines;
        /// <summary>The High event of each step up to the show call (the Medium and Low ones follow it).</summary>
        public required AdmobGAEvents[] Events { get; init; }
        public required AdmobGAEvents ClickedEvent { get; init; }
        public required string NotLoadedLine, ErrorPrefix;
        public bool HidesCurrentOnly { get; init; }
        public bool LoadsWhenLowMissing { get; init; }
        public bool IsLoaded;
    }

    private SmallKind? adaptive, smart;

    private SmallKind Adaptive => adaptive ??= new(new("Small adaptive banner", MainThreadGuard, LoadSmallAdaptiveBanner)
    {
        UnitStem = SmallBannerUnits,
        Describe = () => Adaptive.IsLoaded ? "loaded" : "no",
    }, new AdLines("QZ >> Admob:smallAdaptiveBanner:") { Odd = { [(Step.Displayed, Medium)] = null } })
    {
        Events = [LoadSmallAdaptiveBanner_H_Ecpm, SmallAdaptiveBannerLoaded_H_Ecpm, SmallAdaptiveBannerNoInventory_H_Ecpm, SmallAdaptiveBannerDisplayed_H_Ecpm,
            SmallAdaptiveBannerClosed_H_Ecpm, ShowSmallAdaptiveBanner_H_Ecpm],
        ClickedEvent = SmallAdaptiveBannerClicked,
        NotLoadedLine = "QZ >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm",
        ErrorPrefix = "Small Adaptive Banner Error: ",
    };

    private SmallKind Smart => smart ??= new(new("Small smart banner", MainThreadGuard, LoadSmallSmartBanner)
    {
        UnitStem = SmallBannerUnits,
        Describe = () => Smart.IsLoaded ? "loaded" : "no",
    }, new AdLines("QZ >> Admob:smallSmartBanner:")
    {
        Odd =
        {
            [(Step.LoadRequest, High)] = "QZ >> Admob:smallSmartBanner:LoadRequest",
            [(Step.Loaded, High)] = "QZ >> Admob:smallSmartBanner:Loaded",
            [(Step.Loaded, Medium)] = "QZ >> Admob:smallSmartBanner:Loaded_M_Ecpm)",
            [(Step.Loaded, Low)] = "QZ >> Admob:smallSmartBanner:Loaded_L_Ecpm)",
            [(Step.Displayed, High)] = "QZ >> Admob:smallSmartBanner:Displayed",
        },
    })
    {
        Events = [LoadSmallSmartBanner_H_Ecpm, SmallSmartBannerLoaded_H_Ecpm, SmallSmartBannerNoInventory_H_Ecpm, SmallSmartBannerDisplayed_H_Ecpm,
            SmallSmartBannerClosed_H_Ecpm, ShowSmallSmartBanner_H_Ecpm],
        ClickedEvent = SmallSmartBannerClicked,
        NotLoadedLine = "QZ >> Admob:smallSmartBanner:AdNotLoaded",
        ErrorPrefix = "Small Smart Banner Error: ",
        HidesCurrentOnly = true,
        LoadsWhenLowMissing = true,
    };

    /// <summary>The small adaptive and small smart banners' ladders.</summary>
    public AdLadder<BannerView> SmallAdaptiveBanner => Adaptive.Ladder;
    public AdLadder<BannerView> SmallSmartBanner => Smart.Ladder;

    public override bool IsSmallAdaptiveBannerReady() => Adaptive.IsLoaded;
    public override bool IsSmallSmartBannerReady() => Smart.IsLoaded;
    public override void LoadSmallAdaptiveBanner() => LoadKind(Adaptive);
    /// <summary>Requests a small smart banner at its current tier.</summary>
    public void LoadSmallSmartBanner() => LoadKind(Smart);
    public override void ShowSmallAdaptiveBanner(AdPosition position) => ShowKind(Adaptive, position);
    public override void ShowSmallSmartBanner(AdPosition position) => ShowKind(Smart, position);
    public override void HideSmallAdaptiveBannerEvent() => HideKind(Adaptive);
    public override void HideSmallSmartBannerEvent() => HideKind(Smart);

    private void Report(SmallKind k, Step step, int t) => GA.GA_Log(k.Events[(int)step] + t);

    private void LoadKind(SmallKind k)
    {
        var l = k.Ladder;
        if (k.IsLoaded || l.Status == AdLoadingStatus.Loading || !isAdmobInitialized || !IsInternetConnection() || Network == null) return;
        int t = l.Tier;
        if (t == None) return;
        Logging.Log(k.Lines[Step.LoadRequest, t]);
        Report(k, Step.LoadRequest, t);
        l.ArmNext(t);
        // an earlier object of the tier is destroyed first
        l[t]?.Destroy();
        var b = Network.CreateBanner(Unit(l, t), SmallBannerSize, AdPosition.Top);
        l[t] = b;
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
        if (!k.Ladder.At(t)) return;
        k.Ladder.Status = AdLoadingStatus.Loaded;
        Logging.Log(k.Lines[Step.Loaded, t]);
        Report(k, Step.Loaded, t);
        k.IsLoaded = true;
        k.Ladder.DisarmBelow(t);
    }

    private void KindFailed(SmallKind k, int t, AdFailedToLoadEventArgs e)
    {
        if (!k.Ladder.At(t)) return;
        k.Ladder.Status = AdLoadingStatus.NoInventory;
        Logging.Log(k.Lines[Step.NoInventory, t] + e);
        Report(k, Step.NoInventory, t);
        k.IsLoaded = false;
        k.Ladder.FallBelow(t, wrapsAtLow: false);
    }

    private void KindOpening(SmallKind k, int t)
    {
        if (!k.Ladder.At(t)) return;
        if (k.Lines[Step.Displayed, t] is string line) Logging.Log(line);
        Report(k, Step.Displayed, t);
        k.Ladder.DisarmBelow(t);
    }

    private void KindClosed(SmallKind k, int t)
    {
        if (!k.Ladder.At(t)) return;
        Logging.Log(k.Lines.Prefix + "Closed");
        Report(k, Step.Closed, t);
        k.Ladder.DisarmBelow(t);
    }

    private void KindPaid(SmallKind k, int t)
    {
        if (!k.Ladder.At(t)) return;
        Logging.Log(k.Lines.Prefix + "Clicked");
        GA.GA_Log(k.ClickedEvent);
        k.Ladder.DisarmBelow(t);
    }

    private void ShowKind(SmallKind k, AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized) return;
            int t = k.Ladder.Tier;
            if (t == None) return;
            Logging.Log(k.Lines[Step.ShowCall, t]);
            Report(k, Step.ShowCall, t);
            var b = k.Ladder[t];
            if (b == null)
            {
                if (t == Low)
                {
                    Logging.Log(k.NotLoadedLine);
                    if (k.LoadsWhenLowMissing) k.Ladder.Load();
                }
                return;
            }
            Logging.Log(k.Lines[Step.WillDisplay, t]);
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
            if (k.HidesCurrentOnly && !k.Ladder.At(t)) continue;
            var b = k.Ladder[t];
            if (b == null) continue;
            Logging.Log(k.Lines.Prefix + "Hide");
            b.Hide();
        }
    }
}
