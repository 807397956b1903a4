using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

/// <summary>
/// Rewarded video and rewarded interstitial: both walk the tiers on load failures and pay through the
/// reward callback the caller handed to the show, and a showing pays once.
/// </summary>
public sealed class RewardedFormat : AdFormat
{
    public AdLadder<RewardedAd> Rewarded { get; }
    public AdLadder<RewardedInterstitialAd> RewardedInterstitial { get; }

    public RewardedFormat(AdmobAdsManager ads) : base(ads)
    {
        Rewarded = new(this, "Rewarded", ads.LoadRewardedVideo, "ADMOB_REWARDED_AD_ID_", "QZ >> Admob:rad:", LoadRewardedAd_H_Ecpm, RewardedAdLoaded_H_Ecpm,
            RewardedAdNoInventory_H_ECPM, RewardedAdDisplayed_H_Ecpm, RewardedAdClosed_H_ECPM, ShowRewardedAd_H_Ecpm, RewardedAdWillDisplay_H_Ecpm)
        {
            Odd =
            {
                [(AdStep.Displayed, Low)] = "QZ >> Admob:rad:Displayed_L_ecpm",
                [(AdStep.Closed, Medium)] = "QZ >> Admob:rad:Closed",
                [(AdStep.ShowCall, High)] = "QZ >> Admob:rad:ShowCall",
                [(AdStep.WillDisplay, High)] = "QZ >> Admob:rad:WillDisplay",
            },
            Describe = () => IsRewardedAdReady() ? "ready" : "no",
        };
        // a loaded rewarded interstitial reports nothing
        RewardedInterstitial = new(this, "Rewarded interstitial", ads.LoadRewardedInterstitial, "ADMOB_REWARDED_INTERSTITIAL_AD_ID_", "QZ >> Admob:riad:",
            LoadRewardedInterstitialAd_H_ECPM, null, RewardedInterstitialNoInventory_H_ECPM, RewardedInterstitialAdDisplayed_H_ECPM,
            RewardedInterstitialAdClosed_H_ECPM, ShowRewardedInterstitialAd_H_ECPM, RewardedInterstitialAdWillDisplay_H_ECPM)
        {
            Ends = new Dictionary<AdStep, string> { [AdStep.Loaded] = "_ECPM", [AdStep.ShowCall] = "_ECPM", [AdStep.WillDisplay] = "_ECPM" },
            Describe = LoadedMarks,
        };
    }

    private string LoadedMarks() => RewardedInterstitial.LoadedMarks();

    /// <summary>One showing of a rewarded ad: it pays at most once.</summary>
    private sealed class RewardedView
    {
        public bool Paid, Closed;
    }

    /// <summary>Shown rewarded ads remembered so a late or repeated reward notice can be matched to its view.</summary>
    private const int RememberedViews = 32;

    private readonly Dictionary<object, RewardedView> views = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> viewOrder = new();

    /// <summary>Rewards paid and duplicate reward notices dropped so far (diagnostics).</summary>
    public int RewardsPaid { get; private set; }
    public int DuplicateRewardsDropped { get; private set; }
    public int DuplicateClosesDropped { get; private set; }

    private void ReplaceRewarded(int t)
    {
        if (Network != null) Rewarded[t] = Network.CreateRewarded(Unit(Rewarded, t));
    }

    // ---- rewarded video ----

    public bool IsRewardedAdReady() => Rewarded[Rewarded.Tier]?.IsLoaded() == true;

    public void LoadRewardedVideo()
    {
        if (!isAdmobInitialized || IsRewardedAdReady() || Rewarded.Status == AdLoadingStatus.Loading
            || Constantss.Of(Ads.Host).adsRemoteConfigStatus == "0" || !IsInternetConnection()) return;
        int t = Rewarded.Tier;
        if (t == None) return;
        Rewarded.ArmBelow(t);
        Rewarded.Say(AdStep.LoadRequest, t);
        if (t == Medium) Logging.Log("QZ >>BindRewarded2");
        var ad = Rewarded[t];
        if (ad == null) return;
        ad.OnAdLoaded += (_, _) => Post(() => RewardedLoaded(t));
        ad.OnAdFailedToLoad += (_, e) => Post(() => RewardedFailed(t, e));
        ad.OnAdOpening += (_, _) => Post(() => RewardedOpening(t));
        ad.OnAdFailedToShow += (_, _) => Post(() => RewardedFailedToShow(t));
        ad.OnUserEarnedReward += (s, r) => Post(() => RewardedEarned(t, s, r.GrantId));
        ad.OnAdClosed += (s, _) => Post(() => RewardedClosed(t, s));
        ad.LoadAd(AdRequest.Fresh());
        Rewarded.Status = AdLoadingStatus.Loading;
    }

    private void RewardedLoaded(int t)
    {
        if (Rewarded.Answer(t, AdLoadingStatus.Loaded, AdStep.Loaded)) Rewarded.DisarmBelow(t);
    }

    private void RewardedFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (!Rewarded.Answer(t, AdLoadingStatus.NoInventory, AdStep.NoInventory, e)) return;
        // at Low the old object is dropped, not destroyed
        if (t == Low) ReplaceRewarded(Low);
        Rewarded.FallBelow(t);
    }

    private void RewardedOpening(int t)
    {
        if (Rewarded.Answer(t, AdLoadingStatus.NotLoaded, AdStep.Displayed)) Rewarded.DisarmBelow(t);
    }

    private void RewardedFailedToShow(int t)
    {
        if (!Rewarded.At(t)) return;
        Rewarded.Status = AdLoadingStatus.NotLoaded;
        Logging.Log("QZ >> Admob:rad:FailedToShow");
    }

    private void RewardedEarned(int t, object? sender, long grantId = 0)
    {
        bool current = Rewarded.At(t);
        // One showing pays once. A repeated notice is dropped; a notice that comes after the close
        // (the tier has moved back to High by then) still pays the view it belongs to.
        if (!ClaimPayment(sender, $"QZ >> Admob:rad:DuplicateReward_{Letters[t]}_Ecpm", out var view)) return;
        if (view == null && !current) return;
        // a reward for a showing that has already closed is owed, but the next load is out by now and
        // its fallback must stay armed
        bool late = view?.Closed == true;
        if (current && !late) Rewarded.DisarmBelow(t);
        // the grant is marked before the credit, so the credit's save carries both (credited once, whatever stops the game)
        var prefs = Prefs;
        if (prefs != null && !RewardClaims.Claim(prefs, grantId))
        {
            Logging.Log(RewardClaims.RefusedLine(grantId, prefs));
            return;
        }
        Logging.Log($"QZ >> give reward to user after watching rAd_{Letters[t]}_Ecpm");
        RewardsPaid++;
        Ads.NotifyReward?.Invoke();
        // a screen that paid nothing for it (a panel that pays once per opening) still has the grant dealt with
        prefs?.Flush();
        GA.GA_Log(RewardedAdReward_H_ECPM + t);
    }

    private void RewardedClosed(int t, object? sender)
    {
        if (!Rewarded.At(t)) return;
        if (sender != null && views.TryGetValue(sender, out var view))
        {
            // A showing closes once. A repeated close would replace the fresh object while its load is out,
            // leaving two objects of one tier in flight: the first to load disarms the fallback and the
            // second one's failure then has nothing to fall back to, so the format stops loading.
            if (view.Closed)
            {
                DuplicateClosesDropped++;
                Logging.Log($"QZ >> Admob:rad:DuplicateClosed_{Letters[t]}_Ecpm");
                return;
            }
            view.Closed = true;
        }
        Rewarded.DisarmBelow(t);
        Rewarded.Status = AdLoadingStatus.NotLoaded;
        Rewarded.Say(AdStep.Closed, t);
        ReplaceRewarded(t);
        Rewarded.Tier = High;
        LoadRewardedVideo();
    }

    public void ShowRewardedVideo(MediationHandler.RewardUserDelegate callback)
    {
        int t = Rewarded.Tier;
        if (t == None) return;
        Rewarded.Say(AdStep.ShowCall, t);
        Ads.NotifyReward = callback;
        var ad = Rewarded[t];
        if (ad == null || !ad.IsLoaded())
        {
            RecordRewardOutcome(false);
            return;
        }
        Rewarded.Say(AdStep.WillDisplay, t);
        Ads.ForeGroundedAD = true;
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

    // ---- rewarded interstitial ----

    public bool IsRewardedInterstitialAdReady() =>
        Enumerable.Range(High, 3).Any(t => RewardedInterstitial[t] != null && RewardedInterstitial.LoadedAt[t]);

    public void LoadRewardedInterstitial()
    {
        if (!isAdmobInitialized || IsRewardedInterstitialAdReady() || RewardedInterstitial.Status == AdLoadingStatus.Loading
            || Constantss.Of(Ads.Host).adsRemoteConfigStatus == "0" || !IsInternetConnection()) return;
        int t = RewardedInterstitial.Tier;
        if (t == None) return;
        RewardedInterstitial.ArmBelow(t);
        RewardedInterstitial.Say(AdStep.LoadRequest, t);
        string unit = Unit(RewardedInterstitial, t);
        if (Network == null) return;
        Network.LoadRewardedInterstitial(unit, AdRequest.Fresh(), (ad, error) => RiLoadCompleted(t, ad, error));
        RewardedInterstitial.Status = AdLoadingStatus.Loading;
    }

    // Runs on the ad network's thread: only the failure's line is written here, the rest is posted.
    private void RiLoadCompleted(int t, RewardedInterstitialAd? ad, AdFailedToLoadEventArgs? error)
    {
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
        RewardedInterstitial.Status = AdLoadingStatus.NoInventory;
        RewardedInterstitial.Say(AdStep.NoInventory, t, error);
        RewardedInterstitial.FallBelow(t);
    }

    private void RiLoadSucceeded(int t, RewardedInterstitialAd ad)
    {
        RewardedInterstitial[t] = ad;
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
        RewardedInterstitial.Say(AdStep.Loaded, t);
        RewardedInterstitial.LoadedAt[t] = true;
    }

    public void ShowRewardedInterstitialAd(MediationHandler.RewardUserDelegate callback)
    {
        int t = RewardedInterstitial.Tier;
        if (t == None) return;
        RewardedInterstitial.Say(AdStep.ShowCall, t);
        Ads.NotifyReward = callback;
        var ad = RewardedInterstitial[t];
        if (ad == null || !RewardedInterstitial.LoadedAt[t]) return;
        RewardedInterstitial.Say(AdStep.WillDisplay, t);
        Ads.ForeGroundedAD = true;
        RememberView(ad);
        ad.Show(static _ => { });
    }

    private void RiFailedToPresent(int t)
    {
        if (!RewardedInterstitial.At(t)) return;
        RewardedInterstitial.Status = AdLoadingStatus.NotLoaded;
        Logging.Log($"QZ >> Admob:riad:FailedToShow:{Letters[t]}ECPM");
    }

    private void RiPresented(int t)
    {
        if (RewardedInterstitial.Answer(t, AdLoadingStatus.NotLoaded, AdStep.Displayed)) RewardedInterstitial.DisarmBelow(t);
    }

    private void RiDismissed(int t, object? sender)
    {
        // a dismissal the network repeats must not pay the same showing twice
        if (!ClaimPayment(sender, $"QZ >> Admob:riad:DuplicateReward_{Letters[t]}_Ecpm", out _)) return;
        // A dismissed ad cannot be shown again; when its own paid notice already moved the tier away,
        // its loaded mark would otherwise stay and block every later load of the format.
        if (!RewardedInterstitial.At(t))
        {
            if (ReferenceEquals(sender, RewardedInterstitial[t])) RewardedInterstitial.LoadedAt[t] = false;
            return;
        }
        RewardedInterstitial.LoadedAt[t] = false;
        RewardedInterstitial.DisarmBelow(t);
        RewardedInterstitial.Status = AdLoadingStatus.NotLoaded;
        RewardedInterstitial.Say(AdStep.Closed, t);
        RewardsPaid++;
        Ads.NotifyReward?.Invoke();
        RewardedInterstitial.Tier = High;
        LoadRewardedInterstitial();
    }

    private void RiPaid(int t)
    {
        if (!RewardedInterstitial.At(t)) return;
        RewardedInterstitial.DisarmBelow(t);
        Logging.Log($"QZ >> give reward to user after watching riAd_{Letters[t]}_Ecpm");
        GA.GA_Log(RewardedInterstitialAdReward_H_ECPM + t);
        RewardedInterstitial.Tier = High;
    }

}
