/*
 * Loads, shows and hides three banner formats, each on its own AdLadder, which holds a BannerView
 * per tier and the current tier. A load requests the current tier only; the network's events are
 * posted with the tier they were requested for, so a success marks the format loaded and a failure
 * falls to the tier below. A show works on the current tier's object and never waits for a load.
 * The rectangle has its own methods and a renewal step, while the two small kinds share one set of
 * methods that take a SmallKind.
 */
using DustCommando.Game.Analytics;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Ads.AdLadder;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// The medium rectangle (300×250 at the bottom left, renewed after it has been shown) and the small
// adaptive and small smart banners, which no screen asks for but the facade offers.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// Built on first use rather than in a field initializer, because the ladder is given this
    /// object's own methods and an initializer cannot refer to the instance.
    /// </summary>
    private AdLadder<BannerView>? mediumBanner;

    public AdLadder<BannerView> MediumBanner => mediumBanner ??= new("Medium banner", MainThreadGuard, LoadMediumBanner, Reported)
    {
        UnitStem = "ADMOB_MEDIUMBANNER_AD_ID_",
        Prefix = "QZ >> Admob:mediumBanner:",
        Tierless = new HashSet<AdStep> { AdStep.Closed },
        Events = [LoadMediumBanner_H_Ecpm, MediumBannerLoaded_H_Ecpm, MediumBannerNoInventory_H_Ecpm, MediumBannerDisplayed_H_Ecpm, MediumBannerClosed_H_Ecpm, ShowMediumBanner_H_Ecpm],
        Describe = () => isMediumBannerLoaded ? "loaded" : "no",
    };

    /// <summary>
    /// Set when the current tier loads, cleared by a failed load or by DestroyMediumBannerEvent.
    /// Showing and hiding leave it alone, so LoadMediumBanner does nothing while a loaded rectangle
    /// is in use.
    /// </summary>
    public bool isMediumBannerLoaded;
    /// <summary>A medium rectangle was put on screen since it last loaded or was renewed.</summary>
    public bool MediumBannerShowdOnce;

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    /// <summary>
    /// Requests one rectangle at the ladder's current tier. It returns without a request when one
    /// is loaded or loading, when the network or the connection is missing, or when the switch is
    /// off, so callers may call it freely.
    /// </summary>
    public override void LoadMediumBanner()
    {
        if (isMediumBannerLoaded || MediumBanner.Status == AdLoadingStatus.Loading || !isAdmobInitialized
            || !Switches.IfUseMRec || !IsInternetConnection() || Network == null) return;
        int t = MediumBanner.Tier;
        if (t == None) return;
        MediumBanner.Say(AdStep.LoadRequest, t);
        // The fallback is armed before the request goes out, so that a failure finds the next tier
        // ready to be tried.
        MediumBanner.ArmNext(t);
        // an earlier object of the tier is overwritten, not destroyed
        var b = Network.CreateBanner(Unit(MediumBanner, t), AdSize.MediumRectangle, AdPosition.BottomLeft);
        MediumBanner[t] = b;
        // Each handler captures t, the tier requested here, and not the ladder's tier at the time
        // of the event. An answer that arrives after the ladder has moved on can then be told
        // apart from a current one.
        b.OnAdLoaded += (_, _) => Post(() => MediumBannerLoaded(t));
        b.OnAdFailedToLoad += (_, e) => Post(() => MediumBannerFailed(t, e));
        b.OnAdOpening += (_, _) => Post(() => MediumBannerShown(t, AdStep.Displayed));
        b.OnAdClosed += (_, _) => Post(() => MediumBannerShown(t, AdStep.Closed));
        b.LoadAd(AdRequest.Fresh());
        MediumBanner.Status = AdLoadingStatus.Loading;
        // Kept hidden while it loads; only ShowMediumBanner brings it on screen.
        b.Hide();
    }

    /// <summary>
    /// Once a tier has loaded, the fallbacks below it are disarmed, as there is no failure left for
    /// them to serve. An answer the ladder refuses changes nothing here.
    /// </summary>
    private void MediumBannerLoaded(int t)
    {
        if (!MediumBanner.Answer(t, AdLoadingStatus.Loaded, AdStep.Loaded)) return;
        MediumBanner.DisarmBelow(t);
        isMediumBannerLoaded = true;
    }

    // a failed rectangle is left not loaded rather than without inventory
    private void MediumBannerFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (!MediumBanner.Answer(t, AdLoadingStatus.NotLoaded, AdStep.NoInventory, e)) return;
        isMediumBannerLoaded = false;
        MediumBanner.FallBelow(t);
    }

    /// <summary>
    /// Serves both opening and closing; step only decides what is reported. Events of a tier that
    /// is no longer current are dropped.
    /// </summary>
    private void MediumBannerShown(int t, AdStep step)
    {
        if (!MediumBanner.At(t)) return;
        MediumBanner.Say(step, t);
        MediumBanner.DisarmBelow(t);
    }

    /// <summary>
    /// Shows the current tier's rectangle at the given position. With no object at that tier it
    /// gives up, and only at Low does it also ask for a load. Any exception ends as a log line, so
    /// a failing banner does not interrupt the caller.
    /// </summary>
    public override void ShowMediumBanner(AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized || !Switches.IfUseMRec) return;
            int t = MediumBanner.Tier;
            if (t == None) return;
            MediumBanner.Say(AdStep.ShowCall, t);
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
            MediumBanner.Say(AdStep.WillDisplay, t);
            b.Show();
            b.SetPosition(position);
            // A High rectangle that has not loaded yet does not count as shown:
            // MediumBannerShowdOnce stays as it was, so this call gives DestroyMediumBannerEvent
            // no reason to discard it. The load request does nothing if one is already out.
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
        // The shown flag covers the whole format, not one tier, so the objects of all tiers go. If
        // High failed and Medium was shown, both are destroyed.
        for (int t = High; t <= Low; t++)
        {
            var b = MediumBanner[t];
            if (b == null || !MediumBannerShowdOnce) continue;
            Logging.Log("QZ >> Admob:mediumBanner:Distroy");
            b.Destroy();
            MediumBanner[t] = null;
        }
        // The loop skips its work for an unshown rectangle but does not leave the method. Without
        // this return, one that is loaded and waiting would be marked not loaded and requested
        // again.
        if (!MediumBannerShowdOnce) return;
        // Status and flag are reset before the load, since LoadMediumBanner returns at once while
        // either still says loading or loaded.
        MediumBanner.Status = AdLoadingStatus.NotLoaded;
        isMediumBannerLoaded = false;
        MediumBannerShowdOnce = false;
        MediumBanner.Tier = High;
        LoadMediumBanner();
    }

    // ---- small adaptive and small smart banners ----

    /// <summary>The adaptive or the smart kind: its ladder and what it does beyond it.</summary>
    private sealed class SmallKind(AdLadder<BannerView> ladder, AdmobGAEvents clicked, string notLoaded, string errorPrefix)
    {
        public AdLadder<BannerView> Ladder { get; } = ladder;
        public AdmobGAEvents ClickedEvent { get; } = clicked;
        public string NotLoadedLine { get; } = notLoaded;
        public string ErrorPrefix { get; } = errorPrefix;
        /// <summary>
        /// When set, hiding touches the current tier's banner alone; otherwise the banners of all
        /// tiers are hidden.
        /// </summary>
        public bool HidesCurrentOnly { get; init; }
        /// <summary>
        /// When set, a show that finds no object at Low also requests a load; otherwise it only
        /// writes NotLoadedLine.
        /// </summary>
        public bool LoadsWhenLowMissing { get; init; }
        /// <summary>
        /// Written by KindAnswered on each accepted answer. It stays true through show and hide,
        /// and LoadKind refuses to request while it is true.
        /// </summary>
        public bool IsLoaded;
    }

    private SmallKind? adaptive, smart;

    /// <summary>
    /// Describe reads Adaptive only when it is called. It must not run while the ladder is being
    /// built, because the field is still null then and the getter would start building a second
    /// one. Smart is under the same rule.
    /// </summary>
    private SmallKind Adaptive => adaptive ??= new(new("Small adaptive banner", MainThreadGuard, LoadSmallAdaptiveBanner, Reported)
    {
        UnitStem = SmallBannerUnits,
        Prefix = "QZ >> Admob:smallAdaptiveBanner:",
        Tierless = new HashSet<AdStep> { AdStep.Closed },
        Odd = { [(AdStep.Displayed, Medium)] = null },
        Events = [LoadSmallAdaptiveBanner_H_Ecpm, SmallAdaptiveBannerLoaded_H_Ecpm, SmallAdaptiveBannerNoInventory_H_Ecpm, SmallAdaptiveBannerDisplayed_H_Ecpm,
            SmallAdaptiveBannerClosed_H_Ecpm, ShowSmallAdaptiveBanner_H_Ecpm],
        Describe = () => Adaptive.IsLoaded ? "loaded" : "no",
    }, SmallAdaptiveBannerClicked, "QZ >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm", "Small Adaptive Banner Error: ");

    /// <summary>
    /// Takes its unit ids from the same stem as the adaptive kind but keeps its own ladder, so the
    /// two move through the tiers independently.
    /// </summary>
    private SmallKind Smart => smart ??= new(new("Small smart banner", MainThreadGuard, LoadSmallSmartBanner, Reported)
    {
        UnitStem = SmallBannerUnits,
        Prefix = "QZ >> Admob:smallSmartBanner:",
        Tierless = new HashSet<AdStep> { AdStep.Closed },
        Odd =
        {
            [(AdStep.LoadRequest, High)] = "QZ >> Admob:smallSmartBanner:LoadRequest",
            [(AdStep.Loaded, High)] = "QZ >> Admob:smallSmartBanner:Loaded",
            [(AdStep.Loaded, Medium)] = "QZ >> Admob:smallSmartBanner:Loaded_M_Ecpm)",
            [(AdStep.Loaded, Low)] = "QZ >> Admob:smallSmartBanner:Loaded_L_Ecpm)",
            [(AdStep.Displayed, High)] = "QZ >> Admob:smallSmartBanner:Displayed",
        },
        Events = [LoadSmallSmartBanner_H_Ecpm, SmallSmartBannerLoaded_H_Ecpm, SmallSmartBannerNoInventory_H_Ecpm, SmallSmartBannerDisplayed_H_Ecpm,
            SmallSmartBannerClosed_H_Ecpm, ShowSmallSmartBanner_H_Ecpm],
        Describe = () => Smart.IsLoaded ? "loaded" : "no",
    }, SmallSmartBannerClicked, "QZ >> Admob:smallSmartBanner:AdNotLoaded", "Small Smart Banner Error: ")
    { HidesCurrentOnly = true, LoadsWhenLowMissing = true };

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

    /// <summary>
    /// Same course as LoadMediumBanner, with the tier captured by the handlers, but no switch is
    /// consulted.
    /// </summary>
    private void LoadKind(SmallKind k)
    {
        var l = k.Ladder;
        if (k.IsLoaded || l.Status == AdLoadingStatus.Loading || !isAdmobInitialized || !IsInternetConnection() || Network == null) return;
        int t = l.Tier;
        if (t == None) return;
        l.Say(AdStep.LoadRequest, t);
        l.ArmNext(t);
        // an earlier object of the tier is destroyed first
        l[t]?.Destroy();
        var b = Network.CreateBanner(Unit(l, t), SmallBannerSize, AdPosition.Top);
        l[t] = b;
        b.OnAdLoaded += (_, _) => Post(() => KindAnswered(k, t, AdLoadingStatus.Loaded, AdStep.Loaded));
        b.OnAdFailedToLoad += (_, e) => Post(() => KindAnswered(k, t, AdLoadingStatus.NoInventory, AdStep.NoInventory, e));
        b.OnAdOpening += (_, _) => Post(() => KindShown(k, t, AdStep.Displayed));
        b.OnAdClosed += (_, _) => Post(() => KindShown(k, t, AdStep.Closed));
        b.OnPaidEvent += (_, _) => Post(() => KindShown(k, t, null));
        b.LoadAd(AdRequest.Fresh());
        b.Hide();
    }

    /// <summary>
    /// Takes both outcomes of a load; step decides which one it is. After a refused answer IsLoaded
    /// keeps its value. A failure falls to the next tier with wrapsAtLow off, where the rectangle
    /// uses the default.
    /// </summary>
    private static void KindAnswered(SmallKind k, int t, AdLoadingStatus status, AdStep step, AdFailedToLoadEventArgs? e = null)
    {
        if (!k.Ladder.Answer(t, status, step, e)) return;
        k.IsLoaded = step == AdStep.Loaded;
        if (k.IsLoaded) k.Ladder.DisarmBelow(t);
        else k.Ladder.FallBelow(t, wrapsAtLow: false);
    }

    // opened, closed, or (no step) clicked through
    private void KindShown(SmallKind k, int t, AdStep? step)
    {
        if (!k.Ladder.At(t)) return;
        if (step is { } s) k.Ladder.Say(s, t, null);
        else
        {
            Logging.Log(k.Ladder.Prefix + "Clicked");
            GA.GA_Log(k.ClickedEvent);
        }
        k.Ladder.DisarmBelow(t);
    }

    /// <summary>
    /// Shows the current tier's banner without checking IsLoaded, so an object whose load is still
    /// out is shown too. Exceptions are logged under the kind's own prefix and go no further.
    /// </summary>
    private void ShowKind(SmallKind k, AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized) return;
            int t = k.Ladder.Tier;
            if (t == None) return;
            k.Ladder.Say(AdStep.ShowCall, t);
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
            k.Ladder.Say(AdStep.WillDisplay, t);
            b.Hide();
            b.Show();
            b.SetPosition(position);
        }
        catch (Exception e)
        {
            Logging.Log(k.ErrorPrefix + e.Message);
        }
    }

    /// <summary>
    /// With objects at High and Medium and Medium current, the adaptive kind hides both and logs
    /// twice, while the smart kind hides only Medium.
    /// </summary>
    private static void HideKind(SmallKind k)
    {
        for (int t = High; t <= Low; t++)
        {
            if (k.HidesCurrentOnly && !k.Ladder.At(t)) continue;
            var b = k.Ladder[t];
            if (b == null) continue;
            Logging.Log(k.Ladder.Prefix + "Hide");
            b.Hide();
        }
    }
}
