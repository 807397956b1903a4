/*
 * Loads and shows app-open ads one price tier at a time, with the ladder in AppOpen holding each
 * tier's ad, the current tier and the load status. A load asks for the current tier; the answer is
 * posted back and either stores the ad or lets the ladder fall to the tier below. Showing takes
 * the first usable tier from High down. When the ad is dismissed or fails to present, its slot is
 * emptied, the ladder returns to High and another load is tried.
 */
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

/// <summary>
/// App-open ads: loaded through the tiers, fresh for four hours, shown on request. The format stays
/// dormant unless the stored "canShowAppOpen" is set, which nothing in the game does.
/// </summary>
public sealed class AppOpenFormat : AdFormat
{
    public AppOpenFormat(AdmobAdsManager ads) : base(ads) =>
        AppOpen = new(this, "App open", ads.LoadAppOpenAd, "ADMOB_APPOPEN_AD_ID_", "QZ >> Admob:aoad:", LoadAppOpenHighAd, AppOpenAdLoadedHigh,
            AppOpenAdNoInventoryHigh, AppOpenAdDisplayedHigh, AppOpenAdClosed_High_ECPM, ShowAppOpenAdHigh)
        { Describe = LoadedMarks };

    public AdLadder<AppOpenAd> AppOpen { get; }

    private string LoadedMarks() => AppOpen.LoadedMarks();

    /// <summary>When the last app-open ad finished loading (UTC), for every tier.</summary>
    public DateTime AppOpenAdloadTime;
    /// <summary>
    /// Set once the network reports the ad as presented, not when Show is called, and cleared on
    /// dismissal; while it is true ShowAppOpenAd returns at once.
    /// </summary>
    public bool isShowingAppOpenAd;

    /// <summary>The current tier holds an ad loaded less than four hours ago.</summary>
    public bool IsAppOpenAdAvailable =>
        AppOpen.Current != null && Ads.UtcClock.GetUtcNow().UtcDateTime - AppOpenAdloadTime < AdmobAdsManager.AppOpenFreshness;

    /// <summary>
    /// Requests an ad for the current tier unless a fresh one is held. An ad loaded at 10:00 turns
    /// requests away until 14:00; from then on a new one goes out although the old ad still sits in
    /// its slot.
    /// </summary>
    public void LoadAppOpenAd()
    {
        if (!isAdmobInitialized || IsAppOpenAdAvailable || AppOpen.Status == AdLoadingStatus.Loading || Constantss.Of(Ads.Host).adsRemoteConfigStatus == "0"
            || GetInt(Keys.canShowAppOpen) == 0 || !Ads.canShowAppOpen)
        {
            Logging.Log("Returning from loading app open ad");
            return;
        }
        if (!IsInternetConnection()) return;
        int t = AppOpen.Tier;
        if (t == None) return;
        // The fallback is armed before the request goes out, so it is in place when a failure is
        // answered. The callback captures t, which ties the answer to the tier that asked even if
        // the ladder has moved since.
        AppOpen.ArmBelow(t);
        AppOpen.Say(AdStep.LoadRequest, t);
        // the status is deliberately left alone: a second load before the first answers asks again
        Network?.LoadAppOpen(Unit(AppOpen, t), ScreenOrientation.LandscapeLeft, AdRequest.Fresh(), (ad, error) => AppOpenLoadCompleted(t, ad, error));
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
        // Slot, load time and status change only inside the posted action, which keeps the
        // network's thread away from the ladder. The ad is stored before the ladder judges the
        // answer.
        Post(() =>
        {
            AppOpen[t] = ad;
            AppOpenAdloadTime = Ads.UtcClock.GetUtcNow().UtcDateTime;
            AppOpenLoadedStep(t);
        });
    }

    private void AppOpenLoadFailed(int t, AdFailedToLoadEventArgs? error)
    {
        // The ladder falls only when Answer accepts the failure for tier t; a refused answer
        // starts no further request.
        if (AppOpen.Answer(t, AdLoadingStatus.NoInventory, AdStep.NoInventory, error)) AppOpen.FallBelow(t);
    }

    private void AppOpenLoadedStep(int t)
    {
        if (!AppOpen.Answer(t, AdLoadingStatus.Loaded, AdStep.Loaded)) return;
        AppOpen.DisarmBelow(t);
        AppOpen.LoadedAt[t] = true;
    }

    public void ShowAppOpenAd()
    {
        if (!isAdmobInitialized || !IsInternetConnection() || isShowingAppOpenAd || GetInt(Keys.canShowAppOpen) == 0 || !Ads.canShowAppOpen) return;
        int t = None;
        // A tier qualifies only if the ladder stands at it, its load was accepted and its slot
        // still holds an ad; if none does, nothing is shown.
        for (int i = High; i <= Low; i++)
            if (AppOpen.At(i) && AppOpen.LoadedAt[i] && AppOpen[i] != null) { t = i; break; }
        if (t == None) return;
        var ad = AppOpen[t]!;
        AppOpen.Say(AdStep.ShowCall, t);
        // Handlers go on before Show so that no event of this showing is missed. Each logs
        // straight away and posts whatever touches the ladder.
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
        AppOpen.Say(AdStep.WillDisplay, t);
        ad.Show();
    }

    private void AppOpenPresented(int t)
    {
        AppOpen.Say(AdStep.Displayed, t);
        AppOpen.DisarmBelow(t);
        isShowingAppOpenAd = true;
    }

    private void AppOpenDismissed(int t)
    {
        // Emptying the slot makes IsAppOpenAdAvailable false and the reset status is no longer
        // Loading, so neither turns back the LoadAppOpenAd at the end. After a Medium ad closes at
        // its own tier, that load therefore asks for High.
        AppOpen[t] = null;
        isShowingAppOpenAd = false;
        AppOpen.Report(AdStep.Closed, t);
        AppOpen.Status = AdLoadingStatus.NotLoaded;
        if (AppOpen.At(t))
        {
            AppOpen.DisarmBelow(t);
            AppOpen.LoadedAt[t] = false;
            AppOpen.Tier = High;
            Logging.Log(AppOpen.Line(AdStep.Closed, t));
            int scene = Ads.Host.ActiveScene.BuildIndex;
            if (scene is not (2 or 3 or 4 or 5)) Logging.Log("QZ >> Showing Small Banner After App Open Ad");
        }
        LoadAppOpenAd();
    }

    /// <summary>
    /// Handled like a dismissal and reported under the same Closed step. The showing flag needs no
    /// reset here because only a presented ad raises it.
    /// </summary>
    private void AppOpenFailedToPresent(int t)
    {
        AppOpen[t] = null;
        AppOpen.Report(AdStep.Closed, t);
        AppOpen.Status = AdLoadingStatus.NotLoaded;
        if (AppOpen.At(t))
        {
            AppOpen.DisarmBelow(t);
            AppOpen.Tier = High;
            Logging.Log($"QZ >> Admob:aoad:FailedToShow_{Letters[t]}_Ecpm");
        }
        LoadAppOpenAd();
    }


}
