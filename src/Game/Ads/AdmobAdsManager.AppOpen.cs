using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// App-open ads: loaded through the tiers, fresh for four hours, shown on request. The format stays
// dormant unless the stored "canShowAppOpen" is set, which nothing in the game does.
public sealed partial class AdmobAdsManager
{
    public bool appOpen_High = true, appOpen_Medium, appOpen_Low;
    public AppOpenMediumECPM? appOpenMediumECPM;
    public AppOpenLowECPM? appOpenLowECPM;

    public AppOpenAd? appOpenAdHigh, appOpenAdMedium, appOpenAdLow;
    public bool appopenHighECPMLoaded, appopenMediumECPMLoaded, appopenLowECPMLoaded;
    /// <summary>When the last app-open ad finished loading (UTC), for every tier.</summary>
    public DateTime AppOpenAdloadTime;
    public bool isShowingAppOpenAd;

    private int AppOpenTier => TierOf(appOpen_High, appOpen_Medium, appOpen_Low);
    private bool AppOpenFlag(int t) => IsFlag(t, appOpen_High, appOpen_Medium, appOpen_Low);
    private void AppOpenTo(int t) => SetTier(t, out appOpen_High, out appOpen_Medium, out appOpen_Low);

    private AppOpenAd? AppOpenObject(int t) => AtTier(t, appOpenAdHigh, appOpenAdMedium, appOpenAdLow);

    private void SetAppOpenObject(int t, AppOpenAd? ad)
    {
        SetAtTier(t, ref appOpenAdHigh, ref appOpenAdMedium, ref appOpenAdLow, ad);
    }

    private bool AppOpenLoaded(int t) => AtTier(t, appopenHighECPMLoaded, appopenMediumECPMLoaded, appopenLowECPMLoaded);

    private void SetAppOpenLoaded(int t, bool v)
    {
        SetAtTier(t, ref appopenHighECPMLoaded, ref appopenMediumECPMLoaded, ref appopenLowECPMLoaded, v);
    }

    private void DisarmAppOpenHook(int t) => DisarmBelow(t, ref appOpenMediumECPM, ref appOpenLowECPM, LoadAppOpenAd, LoadAppOpenAd);

    /// <summary>The current tier holds an ad loaded less than four hours ago.</summary>
    public bool IsAppOpenAdAvailable =>
        AppOpenObject(AppOpenTier) != null && UtcClock.GetUtcNow().UtcDateTime - AppOpenAdloadTime < AppOpenFreshness;

    public override void LoadAppOpenAd()
    {
        if (!isAdmobInitialized || IsAppOpenAdAvailable || aoAdStatus == AdLoadingStatus.Loading || Constantss.Of(Host).adsRemoteConfigStatus == "0"
            || GetInt(Keys.canShowAppOpen) == 0 || !canShowAppOpen)
        {
            Logging.Log("Returning from loading app open ad");
            return;
        }
        if (!IsInternetConnection()) return;
        int t = AppOpenTier;
        if (t == NoTier) return;
        ArmBelow(t, ref appOpenMediumECPM, ref appOpenLowECPM, LoadAppOpenAd, LoadAppOpenAd);
        Logging.Log($"QZ >> Admob:aoad:LoadRequest_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, LoadAppOpenHighAd, LoadAppOpenMediumAd, LoadAppOpenLowAd));
        string unit = ByTier(t, ADMOB_ID.ADMOB_APPOPEN_AD_ID_HIGH_ECPM, ADMOB_ID.ADMOB_APPOPEN_AD_ID_MEDIUM_ECPM, ADMOB_ID.ADMOB_APPOPEN_AD_ID_LOW_ECPM);
        // the status is deliberately left alone: a second load before the first answers asks again
        Network?.LoadAppOpen(unit, ScreenOrientation.LandscapeLeft, AdRequest.Fresh(), (ad, error) => AppOpenLoadCompleted(t, ad, error));
    }

    // Runs on the ad network's thread: only the failure's line is written here, the rest is posted.
    private void AppOpenLoadCompleted(int t, AppOpenAd? ad, AdFailedToLoadEventArgs? error)
    {
        if (ad == null)
        {
            Logging.Log($"Failed to load the ad. (reason: {error?.LoadAdError.Message})");
            Post(() => AppOpenLoadFailed(t, error));
            return;
        }
        Post(() =>
        {
            SetAppOpenObject(t, ad);
            AppOpenAdloadTime = UtcClock.GetUtcNow().UtcDateTime;
            AppOpenLoadedStep(t);
        });
    }

    private void AppOpenLoadFailed(int t, AdFailedToLoadEventArgs? error)
    {
        if (!AppOpenFlag(t)) return;
        aoAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log($"QZ >> Admob:aoad:NoInventory_{HML[t]}_Ecpm :: " + error);
        GA.GA_Log(ByTier(t, AppOpenAdNoInventoryHigh, AppOpenAdNoInventoryMedium, AppOpenAdNoInventorylow));
        FallBelow(t, AppOpenTo, () => appOpenMediumECPM?.Invoke(), () => appOpenLowECPM?.Invoke());
    }

    private void AppOpenLoadedStep(int t)
    {
        if (!AppOpenFlag(t)) return;
        aoAdStatus = AdLoadingStatus.Loaded;
        Logging.Log($"QZ >> Admob:aoad:Loaded_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, AppOpenAdLoadedHigh, AppOpenAdLoadedMedium, AppOpenAdLoadedLow));
        DisarmAppOpenHook(t);
        SetAppOpenLoaded(t, true);
    }

    public override void ShowAppOpenAd()
    {
        if (!isAdmobInitialized || !IsInternetConnection() || isShowingAppOpenAd || GetInt(Keys.canShowAppOpen) == 0 || !canShowAppOpen) return;
        int t = NoTier;
        for (int i = High; i <= Low; i++)
            if (AppOpenFlag(i) && AppOpenLoaded(i) && AppOpenObject(i) != null) { t = i; break; }
        if (t == NoTier) return;
        var ad = AppOpenObject(t)!;
        Logging.Log($"QZ >> Admob:aoad:ShowCall_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, ShowAppOpenAdHigh, ShowAppOpenAdMedium, ShowAppOpenAdLow));
        ad.OnAdDidDismissFullScreenContent += (_, _) =>
        {
            Logging.Log("Closed app open ad");
            Post(() => AppOpenDismissed(t));
        };
        ad.OnAdFailedToPresentFullScreenContent += (_, e) =>
        {
            Logging.Log($"Failed to present the ad (reason: {e.AdError.Message})");
            Post(() => AppOpenFailedToPresent(t));
        };
        ad.OnAdDidPresentFullScreenContent += (_, _) =>
        {
            Logging.Log("Displayed app open ad");
            Post(() => AppOpenPresented(t));
        };
        ad.OnAdDidRecordImpression += (_, _) => Logging.Log("Recorded ad impression");
        ad.OnPaidEvent += (_, e) => Logging.Log($"Received paid event. (currency: {e.AdValue.CurrencyCode}, value: {e.AdValue.Value}");
        Logging.Log($"QZ >> Admob:aoad:WillDisplay_{HML[t]}_Ecpm");
        ad.Show();
    }

    private void AppOpenPresented(int t)
    {
        GA.GA_Log(ByTier(t, AppOpenAdDisplayedHigh, AppOpenAdDisplayedMedium, AppOpenAdDisplayedLow));
        Logging.Log($"QZ >> Admob:aoad:Displayed_{HML[t]}_Ecpm");
        DisarmAppOpenHook(t);
        isShowingAppOpenAd = true;
    }

    private void AppOpenDismissed(int t)
    {
        SetAppOpenObject(t, null);
        isShowingAppOpenAd = false;
        GA.GA_Log(AppOpenClosedEvent(t));
        aoAdStatus = AdLoadingStatus.NotLoaded;
        if (AppOpenFlag(t))
        {
            DisarmAppOpenHook(t);
            SetAppOpenLoaded(t, false);
            AppOpenTo(High);
            Logging.Log($"QZ >> Admob:aoad:Closed_{HML[t]}_Ecpm");
            int scene = Host.ActiveScene.BuildIndex;
            if (scene is not (2 or 3 or 4 or 5)) Logging.Log("QZ >> Showing Small Banner After App Open Ad");
        }
        LoadAppOpenAd();
    }

    private void AppOpenFailedToPresent(int t)
    {
        SetAppOpenObject(t, null);
        GA.GA_Log(AppOpenClosedEvent(t));
        aoAdStatus = AdLoadingStatus.NotLoaded;
        if (AppOpenFlag(t))
        {
            DisarmAppOpenHook(t);
            AppOpenTo(High);
            Logging.Log($"QZ >> Admob:aoad:FailedToShow_{HML[t]}_Ecpm");
        }
        LoadAppOpenAd();
    }

    private static AdmobGAEvents AppOpenClosedEvent(int t) =>
        ByTier(t, AppOpenAdClosed_High_ECPM, AppOpenAdClosed_Medium_ECPM, AppOpenAdClosed_Low_ECPM);

    public override void SHowBannerAfterAppOpenAd() { }

}
