using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// Rewarded video and rewarded interstitial: both walk the tiers on load failures and pay through the
// reward callback the caller handed to the show.
public sealed partial class AdmobAdsManager
{
    /// <summary>Shown rewarded ads remembered so a late or repeated reward notice can be matched to its view.</summary>
    private const int RememberedViews = 32;

    public bool RewardVideo_High_ECPM = true, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm;
    public bool RewardInterstitial_High_ECPM = true, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm;
    public RewardVideoMediumEcpm? RewardVideoMediumECPM;
    public RewardVideoLowEcpm? RewardVideoLowECPM;
    public RewardInterstitialMediumEcpm? RewardInterstitialMediumECPM;
    public RewardInterstitialLowEcpm? RewardInterstitialLowECPM;

    public RewardedAd? rewardBasedVideoHighEcpm, rewardBasedVideoMediumEcpm, rewardBasedVideoLowEcpm;
    /// <summary>
    /// Filled by RiLoadSucceeded. An object stays in its slot after its dismissal until a later
    /// load of that tier replaces it, so the loaded marks below are what tell a fresh ad from a
    /// used one.
    /// </summary>
    public RewardedInterstitialAd? rewardedInterstitialAdHighECPM, rewardedInterstitialAdMediumECPM, rewardedInterstitialAdLowECPM;
    public bool rewardedInterstitialHighECPMLoaded, rewardedInterstitialMediumECPMLoaded, rewardedInterstitialLowECPMLoaded;

    /// <summary>One showing of a rewarded ad: it pays at most once.</summary>
    private sealed class RewardedView
    {
        /// <summary>
        /// ClaimPayment sets Paid for both formats; Closed is set by RewardedClosed, so it stays
        /// false for rewarded interstitials.
        /// </summary>
        public bool Paid, Closed;
    }

    /// <summary>
    /// Keyed by object identity, so the sender of a notice must be the very object that was shown;
    /// two ads that compare equal still have separate views.
    /// </summary>
    private readonly Dictionary<object, RewardedView> views = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> viewOrder = new();

    /// <summary>Rewards paid and duplicate reward notices dropped so far (diagnostics).</summary>
    public int RewardsPaid { get; private set; }
    public int DuplicateRewardsDropped { get; private set; }
    public int DuplicateClosesDropped { get; private set; }

    private int RewardVideoTier => TierOf(RewardVideo_High_ECPM, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm);
    private int RewardInterstitialTier => TierOf(RewardInterstitial_High_ECPM, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm);
    private void RewardVideoTo(int t) => SetTier(t, out RewardVideo_High_ECPM, out RewardVideo_Medium_Ecpm, out RewardVideo_Low_Ecpm);
    private void RewardInterstitialTo(int t) => SetTier(t, out RewardInterstitial_High_ECPM, out RewardInterstitial_Medium_Ecpm, out RewardInterstitial_Low_Ecpm);

    private RewardedAd? RewardedObject(int t) => AtTier(t, rewardBasedVideoHighEcpm, rewardBasedVideoMediumEcpm, rewardBasedVideoLowEcpm);

    private string RewardedUnit(int t) => ByTier(t, ADMOB_ID.ADMOB_REWARDED_AD_ID_High_ECPM, ADMOB_ID.ADMOB_REWARDED_AD_ID_Medium_ECPM, ADMOB_ID.ADMOB_REWARDED_AD_ID_Low_ECPM);

    private void ReplaceRewarded(int t)
    {
        if (Network == null) return;
        var fresh = Network.CreateRewarded(RewardedUnit(t));
        SetAtTier(t, ref rewardBasedVideoHighEcpm, ref rewardBasedVideoMediumEcpm, ref rewardBasedVideoLowEcpm, fresh);
    }

    // ---- rewarded video ----

    public override bool IsRewardedAdReady() => RewardedObject(RewardVideoTier)?.IsLoaded() == true;

    public override void LoadRewardedVideo()
    {
        if (!isAdmobInitialized || IsRewardedAdReady() || rAdStatus == AdLoadingStatus.Loading
            || Constantss.Of(Host).adsRemoteConfigStatus == "0" || !IsInternetConnection()) return;
        int t = RewardVideoTier;
        if (t == NoTier) return;
        ArmBelow(t, ref RewardVideoMediumECPM, ref RewardVideoLowECPM, LoadRewardedVideo, LoadRewardedVideo);
        Logging.Log($"QZ >> Admob:rad:LoadRequest_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, LoadRewardedAd_H_Ecpm, LoadRewardedAd_M_Ecpm, LoadRewardedAd_L_Ecpm));
        if (t == Medium) Logging.Log("QZ >>BindRewarded2");
        var ad = RewardedObject(t);
        if (ad == null) return;
        ad.OnAdLoaded += (_, _) => Post(() => RewardedLoaded(t));
        ad.OnAdFailedToLoad += (_, e) => Post(() => RewardedFailed(t, e));
        ad.OnAdOpening += (_, _) => Post(() => RewardedOpening(t));
        ad.OnAdFailedToShow += (_, _) => Post(() => RewardedFailedToShow(t));
        ad.OnUserEarnedReward += (s, r) => Post(() => RewardedEarned(t, s, r.GrantId));
        ad.OnAdClosed += (s, _) => Post(() => RewardedClosed(t, s));
        ad.LoadAd(AdRequest.Fresh());
        rAdStatus = AdLoadingStatus.Loading;
    }

    private bool RewardVideoFlag(int t) => IsFlag(t, RewardVideo_High_ECPM, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm);

    private void DisarmRewardVideoHook(int t) =>
        DisarmBelow(t, ref RewardVideoMediumECPM, ref RewardVideoLowECPM, LoadRewardedVideo, LoadRewardedVideo);

    private void RewardedLoaded(int t)
    {
        if (!RewardVideoFlag(t)) return;
        DisarmRewardVideoHook(t);
        rAdStatus = AdLoadingStatus.Loaded;
        Logging.Log($"QZ >> Admob:rad:Loaded_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, RewardedAdLoaded_H_Ecpm, RewardedAdLoaded_M_Ecpm, RewardedAdLoaded_L_Ecpm));
    }

    private void RewardedFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (!RewardVideoFlag(t)) return;
        rAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log($"QZ >> Admob:rad:NoInventory_{HML[t]}_Ecpm :: " + e);
        GA.GA_Log(ByTier(t, RewardedAdNoInventory_H_ECPM, RewardedAdNoInventory_M_ECPM, RewardedAdNoInventory_L_ECPM));
        // at Low the old object is dropped, not destroyed
        if (t == Low) ReplaceRewarded(Low);
        FallBelow(t, RewardVideoTo, () => RewardVideoMediumECPM?.Invoke(), () => RewardVideoLowECPM?.Invoke());
    }

    private void RewardedOpening(int t)
    {
        if (!RewardVideoFlag(t)) return;
        DisarmRewardVideoHook(t);
        rAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log(ByTier(t, "QZ >> Admob:rad:Displayed_H_Ecpm", "QZ >> Admob:rad:Displayed_M_Ecpm", "QZ >> Admob:rad:Displayed_L_ecpm"));
        GA.GA_Log(ByTier(t, RewardedAdDisplayed_H_Ecpm, RewardedAdDisplayed_M_Ecpm, RewardedAdDisplayed_L_Ecpm));
    }

    /// <summary>
    /// Only the status changes: the tier and the object stay, so a later load or show works with
    /// the same slot.
    /// </summary>
    private void RewardedFailedToShow(int t)
    {
        if (!RewardVideoFlag(t)) return;
        rAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log("QZ >> Admob:rad:FailedToShow");
    }

    private void RewardedEarned(int t, object? sender, long grantId = 0)
    {
        bool current = RewardVideoFlag(t);
        // One showing pays once. A repeated notice is dropped; a notice that comes after the close
        // (the tier has moved back to High by then) still pays the view it belongs to.
        if (!ClaimPayment(sender, $"QZ >> Admob:rad:DuplicateReward_{HML[t]}_Ecpm", out var view)) return;
        if (view == null && !current) return;
        // a reward for a showing that has already closed is owed, but the next load is out by now and
        // its fallback must stay armed
        bool late = view?.Closed == true;
        if (current && !late) DisarmRewardVideoHook(t);
        // the grant is marked before the credit, so the credit's save carries both (credited once, whatever stops the game)
        var prefs = Prefs;
        if (prefs != null && !RewardClaims.Claim(prefs, grantId)) return;
        Logging.Log($"QZ >> give reward to user after watching rAd_{HML[t]}_Ecpm");
        RewardsPaid++;
        NotifyReward?.Invoke();
        // a screen that paid nothing for it (a panel that pays once per opening) still has the grant dealt with
        prefs?.Flush();
        GA.GA_Log(ByTier(t, RewardedAdReward_H_ECPM, RewardedAdReward_M_ECPM, RewardedAdReward_L_ECPM));
    }

    private void RewardedClosed(int t, object? sender)
    {
        if (!RewardVideoFlag(t)) return;
        if (sender != null && views.TryGetValue(sender, out var view))
        {
            // A showing closes once. A repeated close would replace the fresh object while its load is out,
            // leaving two objects of one tier in flight: the first to load disarms the fallback and the
            // second one's failure then has nothing to fall back to, so the format stops loading.
            if (view.Closed)
            {
                DuplicateClosesDropped++;
                Logging.Log($"QZ >> Admob:rad:DuplicateClosed_{HML[t]}_Ecpm");
                return;
            }
            view.Closed = true;
        }
        DisarmRewardVideoHook(t);
        rAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log(ByTier(t, "QZ >> Admob:rad:Closed_H_Ecpm", "QZ >> Admob:rad:Closed", "QZ >> Admob:rad:Closed_L_Ecpm"));
        GA.GA_Log(ByTier(t, RewardedAdClosed_H_ECPM, RewardedAdClosed_M_ECPM, RewardedAdClosed_L_ECPM));
        ReplaceRewarded(t);
        RewardVideoTo(High);
        LoadRewardedVideo();
    }

    public override void ShowRewardedVideo(RewardUserDelegate callback)
    {
        int t = RewardVideoTier;
        if (t == NoTier) return;
        Logging.Log(ByTier(t, "QZ >> Admob:rad:ShowCall", "QZ >> Admob:rad:ShowCall_M_Ecpm", "QZ >> Admob:rad:ShowCall_L_Ecpm"));
        NotifyReward = callback;
        GA.GA_Log(ByTier(t, ShowRewardedAd_H_Ecpm, ShowRewardedAd_M_Ecpm, ShowRewardedAd_L_Ecpm));
        var ad = RewardedObject(t);
        if (ad == null || !ad.IsLoaded())
        {
            RecordRewardOutcome(false);
            return;
        }
        Logging.Log(ByTier(t, "QZ >> Admob:rad:WillDisplay", "QZ >> Admob:rad:WillDisplay_M_Ecpm", "QZ >> Admob:rad:WillDisplay_L_Ecpm"));
        ForeGroundedAD = true;
        GA.GA_Log(ByTier(t, RewardedAdWillDisplay_H_Ecpm, RewardedAdWillDisplay_M_Ecpm, RewardedAdWillDisplay_L_Ecpm));
        RememberView(ad);
        ad.Show();
        if (GetInt(Keys.Showing2XRewarded) == 1) SetInt(Keys.Showing2XRewarded, 0);
        RecordRewardOutcome(true);
    }

    /// <summary>
    /// Marks the remembered showing of <paramref name="sender"/> as paid. False, with the line logged and the
    /// drop counted, when it was paid already; true when it pays now or is no remembered showing (then
    /// <paramref name="view"/> is null).
    /// </summary>
    private bool ClaimPayment(object? sender, string duplicateLine, out RewardedView? view)
    {
        // An unknown showing is not refused here: the caller gets a null view, and both
        // RewardedEarned and RiDismissed go on to test the tier.
        if (sender == null || !views.TryGetValue(sender, out view))
        {
            view = null;
            return true;
        }
        if (view.Paid)
        {
            DuplicateRewardsDropped++;
            Logging.Log(duplicateLine);
            return false;
        }
        view.Paid = true;
        return true;
    }

    private void RememberView(object ad)
    {
        if (!views.ContainsKey(ad)) viewOrder.Enqueue(ad);
        // An ad shown again gets a new view but keeps its place in the queue. When a 33rd
        // different ad is added, the first one is forgotten, and a late notice for it then counts
        // as an unknown showing.
        views[ad] = new RewardedView();
        while (viewOrder.Count > RememberedViews) views.Remove(viewOrder.Dequeue());
    }

    private void RecordRewardOutcome(bool shown)
    {
        Logging.Log("Reward ?????????????????");
        if (shown)
        {
            SetInt(Keys.LoadReward, 1);
            Logging.Log("Reward 111111111111111111");
        }
        else
        {
            SetInt(Keys.LoadReward, 0);
            Logging.Log("Reward 00000000000000000000000");
        }
    }

    /// <summary>A test button's show: the reward only writes a line.</summary>
    public void ShowRewardedVideoBtnEvent() => ShowRewardedVideo(() => Logging.Log("Reward Successfully Given!"));

    public void DisableLoadingAD() { }

    // ---- rewarded interstitial ----

    private RewardedInterstitialAd? RiObject(int t) => AtTier(t, rewardedInterstitialAdHighECPM, rewardedInterstitialAdMediumECPM, rewardedInterstitialAdLowECPM);

    private bool RiLoaded(int t) => AtTier(t, rewardedInterstitialHighECPMLoaded, rewardedInterstitialMediumECPMLoaded, rewardedInterstitialLowECPMLoaded);

    private void SetRiLoaded(int t, bool value)
    {
        SetAtTier(t, ref rewardedInterstitialHighECPMLoaded, ref rewardedInterstitialMediumECPMLoaded, ref rewardedInterstitialLowECPMLoaded, value);
    }

    private bool RiFlag(int t) => IsFlag(t, RewardInterstitial_High_ECPM, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm);

    private void DisarmRiHook(int t) =>
        DisarmBelow(t, ref RewardInterstitialMediumECPM, ref RewardInterstitialLowECPM, LoadRewardedInterstitial, LoadRewardedInterstitial);

    /// <summary>
    /// Any tier will do here, while the show looks at the current tier only. A mark left true on a
    /// filled slot therefore stops LoadRewardedInterstitial.
    /// </summary>
    public override bool IsRewardedInterstitialAdReady() =>
        (rewardedInterstitialAdHighECPM != null && rewardedInterstitialHighECPMLoaded)
        || (rewardedInterstitialAdMediumECPM != null && rewardedInterstitialMediumECPMLoaded)
        || (rewardedInterstitialAdLowECPM != null && rewardedInterstitialLowECPMLoaded);

    public override void LoadRewardedInterstitial()
    {
        if (!isAdmobInitialized || IsRewardedInterstitialAdReady() || riAdStatus == AdLoadingStatus.Loading
            || Constantss.Of(Host).adsRemoteConfigStatus == "0" || !IsInternetConnection()) return;
        int t = RewardInterstitialTier;
        if (t == NoTier) return;
        ArmBelow(t, ref RewardInterstitialMediumECPM, ref RewardInterstitialLowECPM, LoadRewardedInterstitial, LoadRewardedInterstitial);
        Logging.Log($"QZ >> Admob:riad:LoadRequest_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, LoadRewardedInterstitialAd_H_ECPM, LoadRewardedInterstitialAd_M_ECPM, LoadRewardedInterstitialAd_L_ECPM));
        string unit = ByTier(t, ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM, ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM,
            ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM);
        if (Network == null) return;
        Network.LoadRewardedInterstitial(unit, AdRequest.Fresh(), (ad, error) => RiLoadCompleted(t, ad, error));
        riAdStatus = AdLoadingStatus.Loading;
    }

    // Runs on the ad network's thread: only the failure's line is written here, the rest is posted.
    private void RiLoadCompleted(int t, RewardedInterstitialAd? ad, AdFailedToLoadEventArgs? error)
    {
        // A null ad is what marks a failure. error is used for text only and may be null, which
        // leaves the reason empty.
        if (ad == null)
        {
            Logging.Log($"Failed to load the ad. (reason: {error?.LoadAdError.Message})");
            Post(() => RiLoadFailed(t, error));
            return;
        }
        Post(() => RiLoadSucceeded(t, ad));
    }

    private void RiLoadFailed(int t, AdFailedToLoadEventArgs? error)
    {
        // applied to the tier that was requested, whether or not the flags moved since
        riAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log($"QZ >> Admob:riad:NoInventory_{HML[t]}_Ecpm :: " + error);
        GA.GA_Log(ByTier(t, RewardedInterstitialNoInventory_H_ECPM, RewardedInterstitialNoInventory_M_ECPM, RewardedInterstitialNoInventory_L_ECPM));
        FallBelow(t, RewardInterstitialTo, () => RewardInterstitialMediumECPM?.Invoke(), () => RewardInterstitialLowECPM?.Invoke());
    }

    private void RiLoadSucceeded(int t, RewardedInterstitialAd ad)
    {
        // The object goes into the slot of the requested tier without a test of the flags. Each
        // handler below logs at once, on the thread that raises the event, and posts the state
        // change.
        SetAtTier(t, ref rewardedInterstitialAdHighECPM, ref rewardedInterstitialAdMediumECPM, ref rewardedInterstitialAdLowECPM, ad);
        ad.OnAdFailedToPresentFullScreenContent += (_, _) =>
        {
            if (t != High) Logging.Log("Rewarded interstitial ad has failed to present.");
            Post(() => RiFailedToPresent(t));
        };
        ad.OnAdDidPresentFullScreenContent += (_, _) =>
        {
            Logging.Log("Rewarded interstitial ad has presented.");
            Post(() => RiPresented(t));
        };
        ad.OnAdDidDismissFullScreenContent += (s, _) =>
        {
            Logging.Log("Rewarded interstitial ad has dismissed presentation.");
            Post(() => RiDismissed(t, s));
        };
        ad.OnPaidEvent += (_, _) =>
        {
            Logging.Log("Rewarded interstitial ad has received a paid event.");
            Post(() => RiPaid(t));
        };
        Logging.Log($"QZ >> Admob:riad:Loaded_{HML[t]}_ECPM");
        SetRiLoaded(t, true);
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate callback)
    {
        int t = RewardInterstitialTier;
        if (t == NoTier) return;
        Logging.Log($"QZ >> Admob:riad:ShowCall_{HML[t]}_ECPM");
        NotifyReward = callback;
        GA.GA_Log(ByTier(t, ShowRewardedInterstitialAd_H_ECPM, ShowRewardedInterstitialAd_M_ECPM, ShowRewardedInterstitialAd_L_ECPM));
        var ad = RiObject(t);
        if (ad == null || !RiLoaded(t)) return;
        Logging.Log($"QZ >> Admob:riad:WillDisplay_{HML[t]}_ECPM");
        ForeGroundedAD = true;
        GA.GA_Log(ByTier(t, RewardedInterstitialAdWillDisplay_H_ECPM, RewardedInterstitialAdWillDisplay_M_ECPM, RewardedInterstitialAdWillDisplay_L_ECPM));
        RememberView(ad);
        ad.Show(static _ => { });
    }

    private void RiFailedToPresent(int t)
    {
        if (!RiFlag(t)) return;
        riAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log($"QZ >> Admob:riad:FailedToShow:{HML[t]}ECPM");
    }

    private void RiPresented(int t)
    {
        if (!RiFlag(t)) return;
        DisarmRiHook(t);
        riAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log($"QZ >> Admob:riad:Displayed_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, RewardedInterstitialAdDisplayed_H_ECPM, RewardedInterstitialAdDisplayed_M_ECPM, RewardedInterstitialAdDisplayed_L_ECPM));
    }

    private void RiDismissed(int t, object? sender)
    {
        // a dismissal the network repeats must not pay the same showing twice
        if (!ClaimPayment(sender, $"QZ >> Admob:riad:DuplicateReward_{HML[t]}_Ecpm", out _)) return;
        // A dismissed ad cannot be shown again; when its own paid notice already moved the tier away,
        // its loaded mark would otherwise stay and block every later load of the format.
        if (!RiFlag(t))
        {
            if (ReferenceEquals(sender, RiObject(t))) SetRiLoaded(t, false);
            return;
        }
        SetRiLoaded(t, false);
        DisarmRiHook(t);
        riAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log($"QZ >> Admob:riad:Closed_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, RewardedInterstitialAdClosed_H_ECPM, RewardedInterstitialAdClosed_M_ECPM, RewardedInterstitialAdClosed_L_ECPM));
        RewardsPaid++;
        NotifyReward?.Invoke();
        RewardInterstitialTo(High);
        LoadRewardedInterstitial();
    }

    private void RiPaid(int t)
    {
        if (!RiFlag(t)) return;
        DisarmRiHook(t);
        Logging.Log($"QZ >> give reward to user after watching riAd_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, RewardedInterstitialAdReward_H_ECPM, RewardedInterstitialAdReward_M_ECPM, RewardedInterstitialAdReward_L_ECPM));
        RewardInterstitialTo(High);
    }

}
