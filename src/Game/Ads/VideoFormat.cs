/*
 * Loads and shows a full-screen video ad over three tiers, each with its own interstitial object
 * in the Video ladder. LoadVideo requests the object already stored at the current tier, and
 * VideoAnswered records the result or falls to the tier below. ShowVideo shows that tier's object
 * only if it is loaded. Opening and closing then drive the host's isAdPlaying flag, and closing
 * puts a fresh object in the slot for the next load.
 */
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

/// <summary>The video interstitial: a fourth interstitial family on the video units. Its tier only ever moves down (High and Medium failures); no screen shows it yet.</summary>
public sealed class VideoFormat : AdFormat
{
    public VideoFormat(AdmobAdsManager ads) : base(ads) => Video = new(this, "Video", ads.LoadVideo, "ADMOB_VIDEO_AD_ID_", "QZ >> Admob:vad:",
        LoadVideoAd_High_ECPM, VideoAdLoaded_H_ECPM, VideoAdNoInventory_H_ECPM, VideoAdDisplayed_H_ECPM, VideoAdClosed_High_ECPM, ShowVideoAd_H_ECPM, VideoAdWillDisplay_H_ECPM)
    {
        Ends = new Dictionary<AdStep, string> { [AdStep.LoadRequest] = "_ECPM" },
        Tierless = new HashSet<AdStep> { AdStep.Loaded, AdStep.NoInventory, AdStep.Displayed, AdStep.Closed },
        Odd = { [(AdStep.Displayed, High)] = "QZ >> Admob:vad:Displayed_H_ECPM", [(AdStep.WillDisplay, High)] = "QZ >> Admob:vad:WillDisplay" },
        Describe = () => IsVideoAdReady() ? "ready" : "no",
    };

    public AdLadder<InterstitialAd> Video { get; }

    /// <summary>
    /// A tier without an object counts as not ready, since the null result is not equal to true.
    /// </summary>
    public bool IsVideoAdReady() => Video.Current?.IsLoaded() == true;

    public void LoadVideo()
    {
        // A remote config status of "0" turns video requests off. Any other value lets them
        // through.
        if (!isAdmobInitialized || IsVideoAdReady() || Video.Status == AdLoadingStatus.Loading
            || Constantss.Of(Ads.Host).adsRemoteConfigStatus == "0" || !IsInternetConnection()) return;
        int t = Video.Tier;
        if (t == None) return;
        Video.Say(AdStep.LoadRequest, t);
        Video.ArmNext(t);
        var ad = Video[t];
        // No object is created here, so an empty slot ends the call before a request is sent or
        // the status becomes Loading.
        if (ad == null) return;
        SubscribeVideo(ad, t);
        ad.LoadAd(AdRequest.Fresh());
        Video.Status = AdLoadingStatus.Loading;
    }

    private void SubscribeVideo(InterstitialAd ad, int t)
    {
        ad.OnAdLoaded += (_, _) => Post(() => VideoAnswered(t, AdLoadingStatus.Loaded, AdStep.Loaded));
        ad.OnAdFailedToLoad += (_, e) => Post(() => VideoAnswered(t, AdLoadingStatus.NoInventory, AdStep.NoInventory, e));
        ad.OnAdOpening += (_, _) => Post(() => VideoOpening(t));
        ad.OnAdClosed += (_, _) => Post(() => VideoClosed(t));
    }

    // a video answer is taken at a tier already left, but for a load or opening at High and a failure at Medium
    private void VideoAnswered(int t, AdLoadingStatus status, AdStep step, AdFailedToLoadEventArgs? e = null)
    {
        // With the ladder at Low, a late Medium load is still accepted and sets the status to
        // Loaded, but a late Medium or High failure is dropped. Low answers are accepted at
        // whatever tier the ladder is.
        if (step == AdStep.Loaded ? t == High && !Video.At(High) : t != Low && !Video.At(t)) return;
        Video.Status = status;
        Video.Say(step, t, e);
        if (step == AdStep.Loaded) Video.DisarmBelow(t);
        else Video.FallBelow(t, wrapsAtLow: false);
    }

    private void VideoOpening(int t)
    {
        // Returns before isAdPlaying is set, so a High ad opening after the ladder has left High
        // does not mark an ad as playing.
        if (t == High && !Video.At(High)) return;
        Video.Status = AdLoadingStatus.NotLoaded;
        Video.Say(AdStep.Displayed, t);
        Constantss.Of(Ads.Host).isAdPlaying = true;
    }

    private void VideoClosed(int t)
    {
        // Only the replacement is conditional. The steps after it run for each close, so
        // isAdPlaying is cleared even when the slot is left alone.
        if ((t == Low || Video.At(t)) && Network != null)
        {
            Video[t]?.Destroy();
            // An interstitial can be shown only once, so the used one is destroyed and replaced.
            // The new object has no ad until LoadVideo requests one.
            var fresh = Network.CreateInterstitial(Unit(Video, t));
            Video[t] = fresh;
            SubscribeVideo(fresh, t);
            Video.DisarmBelow(t);
        }
        Video.Status = AdLoadingStatus.NotLoaded;
        Video.Say(AdStep.Closed, t);
        Constantss.Of(Ads.Host).isAdPlaying = false;
    }

    public void ShowVideo()
    {
        int t = Video.Tier;
        if (t == None) return;
        Video.Say(AdStep.ShowCall, t);
        var ad = Video[t];
        // The show call is already reported by now, but an unloaded ad gets no WillDisplay report,
        // and no load is started for it.
        if (ad == null || !ad.IsLoaded()) return;
        Video.Say(AdStep.WillDisplay, t);
        ad.Show();
    }
}
