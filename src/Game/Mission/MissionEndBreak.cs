using DustCommando.Engine;
using DustCommando.Game.Ads;

namespace DustCommando.Game.Mission;

/// <summary>
/// The interstitial after a mission, on its success or fail dialog: shown a moment after the dialog
/// opens when the ad pacing allows a break (never while the mission is played; at most one break
/// every second mission and two and a half minutes).
/// </summary>
public sealed class MissionEndBreak : Component
{
    /// <summary>Real seconds from the dialog to the ad, and how long an ad still loading is waited for.</summary>
    public const float Delay = 1.5f, WaitForLoad = 4f;

    protected override void OnEnabled()
    {
        if (Ads.AdmobAdsManager.Of(Host) == null || !AdPacing.Of(Host).TakeMissionEndBreak(Time.RealTimeSinceStartup)) return;
        StartRoutine(nameof(ShowAd), ShowAd());
    }

    private System.Collections.IEnumerator ShowAd()
    {
        yield return new WaitRealSeconds(Delay);
        // the dialog asked for one as it opened; it may still be on its way
        for (float waited = 0; waited < WaitForLoad && !Ready(); waited += 0.1f) yield return new WaitRealSeconds(0.1f);
        if (Ready()) Ads.AdmobAdsManager.Of(Host)?.ShowInterstitial();
    }

    private bool Ready()
    {
        var ads = Ads.AdmobAdsManager.Of(Host);
        return ads != null && (ads.IsInterstitialAdReady() || ads.IsInterstitial_Set2AdReady());
    }
}
