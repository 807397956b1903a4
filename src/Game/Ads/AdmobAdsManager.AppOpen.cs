/*
 * Requests app-open ads tier by tier and shows the one held at the ladder's current tier. A load
 * asks for that tier; a failure moves the ladder one step down and its armed hook calls the load
 * again, while a success disarms the hook and marks the tier loaded. Showing needs that mark, and
 * a dismissal or a failed presentation drops the ad, returns the ladder to High and loads anew.
 * Network callbacks only log and post, so ladder state changes on the main thread.
 */
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Ads.AdLadder;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// App-open ads: loaded through the tiers, fresh for four hours, shown on request. The format stays
// dormant unless the stored "canShowAppOpen" is set, which nothing in the game does.
public sealed partial class AdmobAdsManager
{
    private AdLadder<AppOpenAd>? appOpen;

    /// <summary>
    /// Built on first read. Describe reads the property again only when the inspector calls it, by
    /// which time the field is set, so the initializer does not recurse.
    /// </summary>
    public AdLadder<AppOpenAd> AppOpen => appOpen ??= new("App open", MainThreadGuard, LoadAppOpenAd)
    {
        UnitStem = "ADMOB_APPOPEN_AD_ID_",
        Describe = () => AppOpen.LoadedMarks(),
    };

    /// <summary>When the last app-open ad finished loading (UTC), for every tier.</summary>
    public DateTime AppOpenAdloadTime;
    /// <summary>
    /// Turns true once the ad reports that it is presented, not when Show is called, and false on
    /// dismissal; while true, another show request is refused.
    /// </summary>
    public bool isShowingAppOpenAd;

    /// <summary>The current tier holds an ad loaded less than four hours ago.</summary>
    public bool IsAppOpenAdAvailable =>
        AppOpen.Current != null && UtcClock.GetUtcNow().UtcDateTime - AppOpenAdloadTime < AppOpenFreshness;

    public override void LoadAppOpenAd()
    {
        if (!isAdmobInitialized || IsAppOpenAdAvailable || AppOpen.Status == AdLoadingStatus.Loading || Constantss.Of(Host).adsRemoteConfigStatus == "0"
            || GetInt(Keys.canShowAppOpen) == 0 || !canShowAppOpen)
        {
            Logging.Log("Returning from loading app open ad");
            return;
        }
        // Returning here leaves the tier as it is: if High failed and the connection then dropped,
        // the next load starts at Medium.
        if (!IsInternetConnection()) return;
        int t = AppOpen.Tier;
        if (t == None) return;
        // Must come before the request, since a failure moves down by invoking the hook armed
        // here. At High only the Medium hook stays armed, at Medium only the Low one.
        AppOpen.ArmBelow(t);
        Logging.Log($"QZ >> Admob:aoad:LoadRequest_{Letters[t]}_Ecpm");
        // Adding the tier to the High event relies on the Medium and Low events following it
        // directly in the enum.
        GA.GA_Log(LoadAppOpenHighAd + t);
        // The callback keeps this t, so its answer is judged against the tier that was asked for,
        // even if the ladder has moved since.
        string unit = Unit(AppOpen, t);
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
            // The ad and its time are stored even for a late answer; only the step below checks
            // that the ladder still stands at t.
            AppOpen[t] = ad;
            AppOpenAdloadTime = UtcClock.GetUtcNow().UtcDateTime;
            AppOpenLoadedStep(t);
        });
    }

    private void AppOpenLoadFailed(int t, AdFailedToLoadEventArgs? error)
    {
        if (!AppOpen.At(t)) return;
        AppOpen.Status = AdLoadingStatus.NoInventory;
        Logging.Log($"QZ >> Admob:aoad:NoInventory_{Letters[t]}_Ecpm :: " + error);
        GA.GA_Log(AppOpenAdNoInventoryHigh + t);
        // Comes last because the hook runs the next load from inside this call. A failure at High
        // requests Medium at once; one at Low only resets the tier to High and requests nothing.
        AppOpen.FallBelow(t);
    }

    private void AppOpenLoadedStep(int t)
    {
        if (!AppOpen.At(t)) return;
        AppOpen.Status = AdLoadingStatus.Loaded;
        Logging.Log($"QZ >> Admob:aoad:Loaded_{Letters[t]}_Ecpm");
        GA.GA_Log(AppOpenAdLoadedHigh + t);
        AppOpen.DisarmBelow(t);
        AppOpen.LoadedAt[t] = true;
    }

    public override void ShowAppOpenAd()
    {
        if (!isAdmobInitialized || !IsInternetConnection() || isShowingAppOpenAd || GetInt(Keys.canShowAppOpen) == 0 || !canShowAppOpen) return;
        int t = None;
        // Only the ladder's current tier can match, so after a load at Medium t becomes 1, and it
        // stays None when that tier has nothing loaded.
        for (int i = High; i <= Low; i++)
            if (AppOpen.At(i) && AppOpen.LoadedAt[i] && AppOpen[i] != null) { t = i; break; }
        if (t == None) return;
        var ad = AppOpen[t]!;
        Logging.Log($"QZ >> Admob:aoad:ShowCall_{Letters[t]}_Ecpm");
        GA.GA_Log(ShowAppOpenAdHigh + t);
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
        Logging.Log($"QZ >> Admob:aoad:WillDisplay_{Letters[t]}_Ecpm");
        ad.Show();
    }

    private void AppOpenPresented(int t)
    {
        GA.GA_Log(AppOpenAdDisplayedHigh + t);
        Logging.Log($"QZ >> Admob:aoad:Displayed_{Letters[t]}_Ecpm");
        AppOpen.DisarmBelow(t);
        isShowingAppOpenAd = true;
    }

    private void AppOpenDismissed(int t)
    {
        // Emptied before the reload below, which would otherwise find a fresh ad at this tier and
        // return early.
        AppOpen[t] = null;
        isShowingAppOpenAd = false;
        GA.GA_Log(AppOpenAdClosed_High_ECPM + t);
        AppOpen.Status = AdLoadingStatus.NotLoaded;
        if (AppOpen.At(t))
        {
            AppOpen.DisarmBelow(t);
            AppOpen.LoadedAt[t] = false;
            AppOpen.Tier = High;
            // Uses t because Tier is already back at High.
            Logging.Log($"QZ >> Admob:aoad:Closed_{Letters[t]}_Ecpm");
            int scene = Host.ActiveScene.BuildIndex;
            if (scene is not (2 or 3 or 4 or 5)) Logging.Log("QZ >> Showing Small Banner After App Open Ad");
        }
        LoadAppOpenAd();
    }

    /// <summary>
    /// Reports the same closed event as a dismissal, then starts again from High.
    /// </summary>
    private void AppOpenFailedToPresent(int t)
    {
        AppOpen[t] = null;
        GA.GA_Log(AppOpenAdClosed_High_ECPM + t);
        AppOpen.Status = AdLoadingStatus.NotLoaded;
        if (AppOpen.At(t))
        {
            AppOpen.DisarmBelow(t);
            AppOpen.Tier = High;
            Logging.Log($"QZ >> Admob:aoad:FailedToShow_{Letters[t]}_Ecpm");
        }
        LoadAppOpenAd();
    }

    public override void SHowBannerAfterAppOpenAd() { }

}
