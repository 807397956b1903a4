/*
 * Runs one set of interstitials over a ladder that holds an ad object per price tier. Load
 * attaches handlers to the current tier's object and requests it; the network's events are posted
 * to the Set methods, which record the answer, fall a tier on failure or disarm the fallbacks on
 * success. Show presents the current tier's object if it is loaded. After a close the used object
 * is replaced and the ladder returns to High, and sets that reload ask again at once.
 */
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

/// <summary>
/// One of the three interstitial sets (Set1 and Set2 in the game, Static before it), each walking its own
/// ladder on load failures by the same rules; a set differs only in its lines, its events, its switch
/// and whether a close asks again.
/// </summary>
public sealed class InterstitialSet : AdFormat
{
    // the hooks ask through the facade, so an entry armed from outside is the one a step disarms
    private InterstitialSet(AdmobAdsManager ads, string format, Action load, string unitStem, string prefix, AdmobGAEvents?[] events) : base(ads)
    {
        // Describe goes through IsReady, so asking for the description also refreshes Readiness.
        Ladder = new(this, format, load, unitStem, prefix, events) { Describe = () => IsReady() ? "ready" : "no" };
        // every set's show call below High says "Ecmp", and its High and Low will-display lines name no tier
        Ladder.Odd[(AdStep.ShowCall, Medium)] = prefix + "ShowCall_M_Ecmp";
        Ladder.Odd[(AdStep.ShowCall, Low)] = prefix + "ShowCall_L_Ecmp";
        Ladder.Odd[(AdStep.WillDisplay, High)] = Ladder.Odd[(AdStep.WillDisplay, Low)] = prefix + "WillDisplay";
    }

    public AdLadder<InterstitialAd> Ladder { get; }
    /// <summary>
    /// Sent by Show when there is no connection; null sends nothing.
    /// </summary>
    public AdmobGAEvents? OfflineEvent { get; init; }
    /// <summary>
    /// When false, SetFailed passes null instead of the error, so the ladder gets no failure
    /// details to log.
    /// </summary>
    public bool LogsFailureText { get; init; } = true;
    public bool ReloadsOnClose { get; init; } = true;
    /// <summary>
    /// Chooses which placement switch Allowed checks besides the general interstitial switch.
    /// </summary>
    public bool BeforeGameplay { get; init; }
    /// <summary>Last readiness: 1 High, 2 Medium, 3 Low, 0 not ready.</summary>
    public int Readiness { get; private set; }

    /// <summary>
    /// Events are matched by position: load request, loaded, no inventory, displayed, closed, and
    /// in Static also show call and will display. Set2 passes an empty list.
    /// </summary>
    public static InterstitialSet Set1(AdmobAdsManager ads) => new(ads, "Interstitial", ads.LoadInterstitial, "ADMOB_INTERTITIAL_AD_ID_", "QZ >> Admob:iad:",
        [LoadInterstitialHighAd, InterstitialAdLoadedHigh, InterstitialAdNoInventoryHigh, InterstitialAdDisplayedHigh, InterstitialAdClosed_High_ECPM]);

    /// <summary>
    /// The nested initializer runs after the constructor and adds to the ladder's existing Odd
    /// table, so the wording set there for other steps and tiers stays.
    /// </summary>
    public static InterstitialSet Set2(AdmobAdsManager ads) => new(ads, "Interstitial Set2", ads.LoadInterstitial_Set2, "ADMOB_INTERTITIAL_Set2_AD_ID_", "Admob:iad_Set2:", [])
    {
        LogsFailureText = false,
        Ladder =
        {
            Odd =
            {
                [(AdStep.NoInventory, Medium)] = "Admob:iad_Set2 :NoInventory_M_Ecpm :: ",
                [(AdStep.NoInventory, Low)] = "iad_Set2:NoInventory_L_Ecpm :: ",
                [(AdStep.Displayed, Medium)] = "Admob:iad_Set2 :Displayed_M_Ecpm",
                [(AdStep.Closed, Medium)] = "Admob:iad_Set2 :Closed_M_Ecpm",
                [(AdStep.WillDisplay, Medium)] = "Admob_Set2:iad:WillDisplay_M_Ecpm",
            },
        },
    };

    public static InterstitialSet Static(AdmobAdsManager ads) => new(ads, "Static interstitial", ads.LoadStaticInterstitial, "ADMOB_STATIC_INTERTITIAL_AD_ID_", "QZ >> Admob:iadStatic:",
        [LoadStaticInterstitialHighAd, StaticInterstitialAdLoadedHigh, StaticInterstitialAdNoInventoryHigh, StaticInterstitialAdDisplayedHigh,
            StaticInterstitialAdClosed_High_ECPM, ShowStaticInterstitialAdHigh, StaticInterstitialAdWillDisplayHigh])
    { ReloadsOnClose = false, BeforeGameplay = true, OfflineEvent = StaticInterstialOffline };

    /// <summary>
    /// Both switches must be on, for loading and for showing alike: with the general one on and
    /// IfUseInterbeforegameplay off, Static does neither while Set1 still depends on its own
    /// switch.
    /// </summary>
    private bool Allowed() =>
        Switches.IfUseInetstitial && (BeforeGameplay ? Switches.IfUseInterbeforegameplay : Switches.IfUseInterinsidegameplay);

    public void Load()
    {
        var l = Ladder;
        if (!isAdmobInitialized || IsReady() || l.Status == AdLoadingStatus.Loading || !Allowed() || !IsInternetConnection()) return;
        int t = l.Tier;
        if (t == None) return;
        l.Say(AdStep.LoadRequest, t);
        l.ArmNext(t);
        var ad = l[t];
        if (ad == null) return;
        // handlers are added at every request, so an object asked twice without being replaced hears each event twice
        ad.OnAdLoaded += (_, _) => Post(() => SetLoaded(t));
        ad.OnAdFailedToLoad += (_, e) => Post(() => SetFailed(t, e));
        ad.OnAdOpening += (_, _) => Post(() => SetOpening(t));
        ad.OnAdClosed += (_, _) => Post(() => SetClosed(t));
        ad.LoadAd(AdRequest.Fresh());
        // Loading turns away further calls until an event or a close changes the status.
        l.Status = AdLoadingStatus.Loading;
    }

    /// <summary>
    /// Looks only at the current tier's object and updates Readiness as a side effect: with Medium
    /// current and loaded, slot is 1 and Readiness becomes 2. A tier that is neither High nor
    /// Medium, None included, is read as Low.
    /// </summary>
    public bool IsReady()
    {
        int t = Ladder.Tier;
        int slot = t == High ? High : t == Medium ? Medium : Low;
        var ad = Ladder[slot];
        bool ready = ad != null && ad.IsLoaded();
        Readiness = ready ? slot + 1 : 0;
        return ready;
    }

    private void SetLoaded(int t)
    {
        if (Ladder.Answer(t, AdLoadingStatus.Loaded, AdStep.Loaded)) Ladder.DisarmBelow(t);
    }

    private void SetFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (Ladder.Answer(t, AdLoadingStatus.NoInventory, AdStep.NoInventory, LogsFailureText ? e : null)) Ladder.FallBelow(t);
    }

    private void SetOpening(int t)
    {
        // Status and the playing flag change whichever tier opened. The log and disarming follow
        // only if the ladder still stands at t, except for Low, which skips that check.
        Ladder.Status = AdLoadingStatus.NotLoaded;
        Constantss.Of(Ads.Host).isAdPlaying = true;
        if (t != Low && !Ladder.At(t)) return;
        Ladder.Say(AdStep.Displayed, t);
        Ladder.DisarmBelow(t);
    }

    private void SetClosed(int t)
    {
        var l = Ladder;
        l.Report(AdStep.Closed, t);
        // The flag and status are cleared before the tier check, so a close from a tier the ladder
        // has left still ends the playing state.
        Constantss.Of(Ads.Host).isAdPlaying = false;
        l.Status = AdLoadingStatus.NotLoaded;
        if (!l.At(t)) return;
        // The old object is destroyed before its slot is overwritten, while it can still be
        // reached. The new one carries no handlers, so the next Load attaches a single set, and
        // Tier must be High before l.Load so that the request starts at the top.
        l[t]?.Destroy();
        if (Network != null) l[t] = Network.CreateInterstitial(Unit(l, t));
        l.DisarmBelow(t);
        l.Tier = High;
        Logging.Log(l.Line(AdStep.Closed, t));
        if (ReloadsOnClose) l.Load();
    }

    /// <summary>
    /// Being offline changes only what is logged and reported: an ad that is already loaded is
    /// still shown. Lower tiers are not searched when the current one has nothing loaded.
    /// </summary>
    public void Show()
    {
        if (!isAdmobInitialized || !Allowed()) return;
        int t = Ladder.Tier;
        if (t == None) return;
        if (IsInternetConnection()) Ladder.Say(AdStep.ShowCall, t);
        else
        {
            Logging.Log(Ladder.Prefix + "ShowCall:Offline");
            if (OfflineEvent is AdmobGAEvents off) GA.GA_Log(off);
        }
        var ad = Ladder[t];
        if (ad == null || !ad.IsLoaded()) return;
        Ladder.Say(AdStep.WillDisplay, t);
        Ads.ForeGroundedAD = true;
        ad.Show();
    }
}
