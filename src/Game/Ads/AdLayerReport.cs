/*
 * Turns the ad layer's state into display text for an inspector, with two small helpers for the
 * pacing verdict and for recognising ad log lines. Formats builds the table: it passes static tier
 * flags, statuses from MediationHandler and the hook delegates to Row, which relies on Count and
 * Named for the hook columns, while Tier and Flags render the flag triples. Values held on the
 * manager instance appear as "-" until that instance exists, whereas static values appear
 * regardless. Nothing is cached, so a caller that wants current values has to call Formats again.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Ads;

/// <summary>One ad format as the inspector shows it.</summary>
public readonly record struct AdFormatRow(string Format, AdLoadingStatus Status, string Tier, string Loaded, int HooksArmed, string Hooks);

/// <summary>
/// The ad layer at a glance, read from the ad manager's own state: every format with the eCPM tier it
/// will ask for next, its loading status, what is loaded, and the fallback hooks armed to walk down the
/// tiers; and the pacing rule's verdict on a full-screen ad now. Reading changes nothing.
/// </summary>
public static class AdLayerReport
{
    /// <summary>
    /// The first set flag wins, tested from High down, so false, true, true gives "Medium". With no
    /// flag set the answer is "none", the state in which a load such as LoadMediumBanner requests
    /// nothing.
    /// </summary>
    private static string Tier(bool high, bool medium, bool low) =>
        high ? "High" : medium ? "Medium" : low ? "Low" : "none";

    /// <summary>
    /// Unlike Tier, this shows the three flags independently in fixed places: true, false, true
    /// gives "H-L" and three false flags give "---". It suits loaded flags, where more than one
    /// tier can be set at once.
    /// </summary>
    private static string Flags(bool high, bool medium, bool low) =>
        (high ? "H" : "-") + (medium ? "M" : "-") + (low ? "L" : "-");

    /// <summary>
    /// Counts subscriptions, not distinct handlers: a method added twice counts as 2, so a hook
    /// armed more than once shows up. A null delegate has nothing armed and counts as 0.
    /// </summary>
    private static int Count(Delegate? hook) => hook?.GetInvocationList().Length ?? 0;

    private static string Named(params (string name, Delegate? hook)[] hooks)
    {
        // Null hooks are dropped before counting, so a hook that is listed has a count of at least
        // 1, as in "mediumx1 lowx1".
        var armed = hooks.Where(h => h.hook != null).Select(h => $"{h.name}x{Count(h.hook)}");
        var text = string.Join(" ", armed);
        // With nothing armed the joined text is empty, and a dash keeps the column from looking
        // blank.
        return text.Length == 0 ? "-" : text;
    }

    /// <summary>
    /// The total and the text come from the same hooks array, so the two columns agree: one medium
    /// subscription and two low ones give 3 and "mediumx1 lowx2".
    /// </summary>
    private static AdFormatRow Row(string format, AdLoadingStatus status, string tier, string loaded, params (string name, Delegate? hook)[] hooks) =>
        new(format, status, tier, loaded, hooks.Sum(h => Count(h.hook)), Named(hooks));

    /// <summary>Every format, in the order the ad manager serves them.</summary>
    public static IReadOnlyList<AdFormatRow> Formats()
    {
        // Read once, so the rows of one call all see the same manager, or the same absence of one.
        var m = AdmobAdsManager.Instance;
        // Keeps "no manager yet" ("-") apart from "manager present, ad not ready" ("no"). The null
        // test comes first, so the delegate does not run without a manager.
        string Ready(Func<AdmobAdsManager, bool> ready) => m == null ? "-" : ready(m) ? "ready" : "no";
        // The loaded column differs by format: a readiness answer where the manager is asked,
        // per-tier flags such as "H--" for rewarded interstitial and app open, and a single loaded
        // flag for most banners. The small banner joins both, as in "loaded H--", and has a third
        // hook, "check". A new format stays invisible to the inspector until it gets a row here.
        return
        [
            Row("Interstitial", MediationHandler.iAdStatus,
                Tier(AdmobAdsManager.Interstitial_High, AdmobAdsManager.Interstitial_Medium, AdmobAdsManager.Interstitial_Low),
                Ready(a => a.IsInterstitialAdReady()),
                ("medium", AdmobAdsManager.mediumECPM), ("low", AdmobAdsManager.lowEcpm)),
            Row("Interstitial Set2", MediationHandler.iAdSet2Status,
                Tier(AdmobAdsManager.Interstitial_High_Set2, AdmobAdsManager.Interstitial_Medium_Set2, AdmobAdsManager.Interstitial_Low_Set2),
                Ready(a => a.IsInterstitial_Set2AdReady()),
                ("medium", AdmobAdsManager.mediumECPM_Set2), ("low", AdmobAdsManager.lowEcpm_Set2)),
            Row("Static interstitial", MediationHandler.iAdStatusStatic,
                Tier(AdmobAdsManager.StaticInterstitial_High, AdmobAdsManager.StaticInterstitial_Medium, AdmobAdsManager.StaticInterstitial_Low),
                Ready(a => a.IsStaticInterstitialAdReady()),
                ("medium", AdmobAdsManager.mediumECPMStatic), ("low", AdmobAdsManager.lowEcpmStatic)),
            Row("Video", MediationHandler.vAdStatus,
                Tier(AdmobAdsManager.Video_High_Ecpm, AdmobAdsManager.Video_Medium_Ecpm, AdmobAdsManager.Video_Low_Ecpm),
                Ready(a => a.IsVideoAdReady()),
                ("medium", AdmobAdsManager.videomediumEcpm), ("low", AdmobAdsManager.videoLowEcpm)),
            Row("Rewarded", MediationHandler.rAdStatus,
                Tier(AdmobAdsManager.RewardVideo_High_ECPM, AdmobAdsManager.RewardVideo_Medium_Ecpm, AdmobAdsManager.RewardVideo_Low_Ecpm),
                Ready(a => a.IsRewardedAdReady()),
                ("medium", AdmobAdsManager.RewardVideoMediumECPM), ("low", AdmobAdsManager.RewardVideoLowECPM)),
            Row("Rewarded interstitial", MediationHandler.riAdStatus,
                Tier(AdmobAdsManager.RewardInterstitial_High_ECPM, AdmobAdsManager.RewardInterstitial_Medium_Ecpm, AdmobAdsManager.RewardInterstitial_Low_Ecpm),
                m == null ? "-" : Flags(m.rewardedInterstitialHighECPMLoaded, m.rewardedInterstitialMediumECPMLoaded, m.rewardedInterstitialLowECPMLoaded),
                ("medium", AdmobAdsManager.RewardInterstitialMediumECPM), ("low", AdmobAdsManager.RewardInterstitialLowECPM)),
            Row("App open", MediationHandler.aoAdStatus,
                Tier(AdmobAdsManager.appOpen_High, AdmobAdsManager.appOpen_Medium, AdmobAdsManager.appOpen_Low),
                m == null ? "-" : Flags(m.appopenHighECPMLoaded, m.appopenMediumECPMLoaded, m.appopenLowECPMLoaded),
                ("medium", AdmobAdsManager.appOpenMediumECPM), ("low", AdmobAdsManager.appOpenLowECPM)),
            Row("Small banner", MediationHandler.smallBannerStatus,
                Tier(AdmobAdsManager.SmallBanner_High_Ecpm, AdmobAdsManager.SmallBanner_Medium_Ecpm, AdmobAdsManager.SmallBanner_LowEcpm),
                (AdmobAdsManager.isSmallBannerLoaded ? "loaded " : "") + Flags(AdmobAdsManager.SM_High_Ecpm_Loaded, AdmobAdsManager.SM_Medium_Ecpm_Loaded, AdmobAdsManager.SM_LowEcpm_Loaded),
                ("medium", AdmobAdsManager.SmallBannerMediumECPM), ("low", AdmobAdsManager.SmallBannerLowEcpm), ("check", AdmobAdsManager.SM_MediumECPM)),
            Row("Small adaptive banner", MediationHandler.smallAdaptiveBannerStatus,
                Tier(AdmobAdsManager.smallAdaptiveBanner_High_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Medium_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Low_Ecpm),
                m == null ? "-" : m.isSmallAdaptiveBannerLoaded ? "loaded" : "no",
                ("medium", AdmobAdsManager.SmallAdaptivebannerMediumEcpm), ("low", AdmobAdsManager.SmallAdaptivebannerLowEcpm)),
            Row("Small smart banner", MediationHandler.smallSmartBannerStatus,
                Tier(AdmobAdsManager.SmallSmartBanner_High_Ecpm, AdmobAdsManager.SmallSmartBanner_Medium_Ecpm, AdmobAdsManager.SmallSmartBanner_Low_Ecpm),
                m == null ? "-" : m.isSmallSmartBannerLoaded ? "loaded" : "no",
                ("medium", AdmobAdsManager.SmallsmartBannermediumEcpm), ("low", AdmobAdsManager.SmallsmartBannerLowEcpm)),
            Row("Medium banner", MediationHandler.mediumBannerStatus,
                Tier(AdmobAdsManager.MediumBanner_High_Ecpm, AdmobAdsManager.MediumBanner_Medium_Ecpm, AdmobAdsManager.MediumBanner_Low_Ecpm),
                AdmobAdsManager.isMediumBannerLoaded ? "loaded" : "no",
                ("medium", AdmobAdsManager.MediumbannerMediumEcpm), ("low", AdmobAdsManager.MediumbannerLowEcpm)),
        ];
    }

    /// <summary>Whether a full-screen ad break would be taken at a mission start now, and why.</summary>
    public static string PacingVerdict(GameHost host) => AdPacing.Verdict(host.Clock.RealTimeSinceStartup);

    /// <summary>True for the ad layer's own log lines (the inspector keeps the last few).</summary>
    public static bool IsAdLine(string line) =>
        line.StartsWith("QZ >>", StringComparison.Ordinal) || line.StartsWith("Ad network", StringComparison.Ordinal);
}
