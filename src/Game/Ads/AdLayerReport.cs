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
    private static string Tier(bool high, bool medium, bool low) =>
        high ? "High" : medium ? "Medium" : low ? "Low" : "none";

    private static string Flags(bool high, bool medium, bool low) =>
        (high ? "H" : "-") + (medium ? "M" : "-") + (low ? "L" : "-");

    private static int Count(Delegate? hook) => hook?.GetInvocationList().Length ?? 0;

    private static string Named(params (string name, Delegate? hook)[] hooks)
    {
        var armed = hooks.Where(h => h.hook != null).Select(h => $"{h.name}x{Count(h.hook)}");
        var text = string.Join(" ", armed);
        return text.Length == 0 ? "-" : text;
    }

    private static AdFormatRow Row(string format, AdLoadingStatus status, string tier, string loaded, params (string name, Delegate? hook)[] hooks) =>
        new(format, status, tier, loaded, hooks.Sum(h => Count(h.hook)), Named(hooks));

    /// <summary>Every format of <paramref name="host"/>'s ad manager, in the order it serves them; before a manager exists, a fresh one's start values.</summary>
    public static IReadOnlyList<AdFormatRow> Formats(GameHost host)
    {
        var m = AdmobAdsManager.Of(host);
        // a host without ads shows what a manager holds before it is on a scene
        var a = m ?? new AdmobAdsManager();
        string Ready(Func<AdmobAdsManager, bool> ready) => m == null ? "-" : ready(m) ? "ready" : "no";
        return
        [
            Row("Interstitial", a.iAdStatus,
                Tier(a.Interstitial_High, a.Interstitial_Medium, a.Interstitial_Low),
                Ready(a => a.IsInterstitialAdReady()),
                ("medium", a.mediumECPM), ("low", a.lowEcpm)),
            Row("Interstitial Set2", a.iAdSet2Status,
                Tier(a.Interstitial_High_Set2, a.Interstitial_Medium_Set2, a.Interstitial_Low_Set2),
                Ready(a => a.IsInterstitial_Set2AdReady()),
                ("medium", a.mediumECPM_Set2), ("low", a.lowEcpm_Set2)),
            Row("Static interstitial", a.iAdStatusStatic,
                Tier(a.StaticInterstitial_High, a.StaticInterstitial_Medium, a.StaticInterstitial_Low),
                Ready(a => a.IsStaticInterstitialAdReady()),
                ("medium", a.mediumECPMStatic), ("low", a.lowEcpmStatic)),
            Row("Video", a.vAdStatus,
                Tier(a.Video_High_Ecpm, a.Video_Medium_Ecpm, a.Video_Low_Ecpm),
                Ready(a => a.IsVideoAdReady()),
                ("medium", a.videomediumEcpm), ("low", a.videoLowEcpm)),
            Row("Rewarded", a.rAdStatus,
                Tier(a.RewardVideo_High_ECPM, a.RewardVideo_Medium_Ecpm, a.RewardVideo_Low_Ecpm),
                Ready(a => a.IsRewardedAdReady()),
                ("medium", a.RewardVideoMediumECPM), ("low", a.RewardVideoLowECPM)),
            Row("Rewarded interstitial", a.riAdStatus,
                Tier(a.RewardInterstitial_High_ECPM, a.RewardInterstitial_Medium_Ecpm, a.RewardInterstitial_Low_Ecpm),
                m == null ? "-" : Flags(m.rewardedInterstitialHighECPMLoaded, m.rewardedInterstitialMediumECPMLoaded, m.rewardedInterstitialLowECPMLoaded),
                ("medium", a.RewardInterstitialMediumECPM), ("low", a.RewardInterstitialLowECPM)),
            Row("App open", a.aoAdStatus,
                Tier(a.appOpen_High, a.appOpen_Medium, a.appOpen_Low),
                m == null ? "-" : Flags(m.appopenHighECPMLoaded, m.appopenMediumECPMLoaded, m.appopenLowECPMLoaded),
                ("medium", a.appOpenMediumECPM), ("low", a.appOpenLowECPM)),
            Row("Small banner", a.smallBannerStatus,
                Tier(a.SmallBanner_High_Ecpm, a.SmallBanner_Medium_Ecpm, a.SmallBanner_LowEcpm),
                (a.isSmallBannerLoaded ? "loaded " : "") + Flags(a.SM_High_Ecpm_Loaded, a.SM_Medium_Ecpm_Loaded, a.SM_LowEcpm_Loaded),
                ("medium", a.SmallBannerMediumECPM), ("low", a.SmallBannerLowEcpm), ("check", a.SM_MediumECPM)),
            Row("Small adaptive banner", a.smallAdaptiveBannerStatus,
                Tier(a.smallAdaptiveBanner_High_Ecpm, a.SmallAdaptiveBanner_Medium_Ecpm, a.SmallAdaptiveBanner_Low_Ecpm),
                m == null ? "-" : m.isSmallAdaptiveBannerLoaded ? "loaded" : "no",
                ("medium", a.SmallAdaptivebannerMediumEcpm), ("low", a.SmallAdaptivebannerLowEcpm)),
            Row("Small smart banner", a.smallSmartBannerStatus,
                Tier(a.SmallSmartBanner_High_Ecpm, a.SmallSmartBanner_Medium_Ecpm, a.SmallSmartBanner_Low_Ecpm),
                m == null ? "-" : m.isSmallSmartBannerLoaded ? "loaded" : "no",
                ("medium", a.SmallsmartBannermediumEcpm), ("low", a.SmallsmartBannerLowEcpm)),
            Row("Medium banner", a.mediumBannerStatus,
                Tier(a.MediumBanner_High_Ecpm, a.MediumBanner_Medium_Ecpm, a.MediumBanner_Low_Ecpm),
                a.isMediumBannerLoaded ? "loaded" : "no",
                ("medium", a.MediumbannerMediumEcpm), ("low", a.MediumbannerLowEcpm)),
        ];
    }

    /// <summary>Whether a full-screen ad break would be taken at a mission start now, and why.</summary>
    public static string PacingVerdict(GameHost host) => AdPacing.Of(host).Verdict(host.Clock.RealTimeSinceStartup);

    /// <summary>True for the ad layer's own log lines (the inspector keeps the last few).</summary>
    public static bool IsAdLine(string line) =>
        line.StartsWith("QZ >>", StringComparison.Ordinal) || line.StartsWith("Ad network", StringComparison.Ordinal);
}
