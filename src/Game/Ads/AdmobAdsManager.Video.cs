/*
 * Loads and shows a video interstitial over three tiers, High, Medium and Low, with one ad object
 * for each. LoadVideo requests the current tier, and a failure lowers the tier and goes on through
 * a hook that runs LoadVideo again. ShowVideo shows the current tier's ad if it is loaded, and
 * closing it puts a fresh, unloaded object in its place. vAdStatus holds back a second request
 * while one is under way, and isAdPlaying tells the rest of the game that an ad covers the screen.
 */
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// Video interstitial: a fourth interstitial family on the video units. Its tier only ever moves down
// (High and Medium failures); no screen shows it yet.
public sealed partial class AdmobAdsManager
{
    public bool Video_High_Ecpm = true, Video_Medium_Ecpm, Video_Low_Ecpm;
    public VideoMediumECPM? videomediumEcpm;
    public VideoLowECPM? videoLowEcpm;

    /// <summary>
    /// Hold the High, Medium and Low ads, in that order.
    /// </summary>
    public InterstitialAd? videoAd, videoAd2, videoAd3;

    private int VideoTier => TierOf(Video_High_Ecpm, Video_Medium_Ecpm, Video_Low_Ecpm);
    private bool VideoFlag(int t) => IsFlag(t, Video_High_Ecpm, Video_Medium_Ecpm, Video_Low_Ecpm);
    private void VideoTo(int t) => SetTier(t, out Video_High_Ecpm, out Video_Medium_Ecpm, out Video_Low_Ecpm);

    private InterstitialAd? VideoObject(int t) => AtTier(t, videoAd, videoAd2, videoAd3);

    private string VideoUnit(int t) => ByTier(t, ADMOB_ID.ADMOB_VIDEO_AD_ID_HIGH_ECPM, ADMOB_ID.ADMOB_VIDEO_AD_ID_MEDIUM_ECPM, ADMOB_ID.ADMOB_VIDEO_AD_ID_LOW_ECPM);

    private void DisarmVideoHook(int t) => DisarmBelow(t, ref videomediumEcpm, ref videoLowEcpm, LoadVideo, LoadVideo);

    /// <summary>
    /// Looks at the current tier's object only; a missing object counts as not ready.
    /// </summary>
    public override bool IsVideoAdReady() => VideoObject(VideoTier)?.IsLoaded() == true;

    /// <summary>
    /// Sends nothing when an ad is ready, a request is under way, the remote config status is "0"
    /// or the device is offline.
    /// </summary>
    public override void LoadVideo()
    {
        if (!isAdmobInitialized || IsVideoAdReady() || vAdStatus == AdLoadingStatus.Loading
            || Constantss.Of(Host).adsRemoteConfigStatus == "0" || !IsInternetConnection()) return;
        int t = VideoTier;
        if (t == NoTier) return;
        Logging.Log($"QZ >> Admob:vad:LoadRequest_{HML[t]}_ECPM");
        ArmNext(t, ref videomediumEcpm, ref videoLowEcpm, LoadVideo, LoadVideo);
        GA.GA_Log(ByTier(t, LoadVideoAd_High_ECPM, LoadVideoAd_Medium_ECPM, LoadVideoAd_Low_ECPM));
        var ad = VideoObject(t);
        // An empty slot ends the call before vAdStatus becomes Loading, so a later call is not
        // held back by it.
        if (ad == null) return;
        SubscribeVideo(ad, t);
        ad.LoadAd(AdRequest.Fresh());
        vAdStatus = AdLoadingStatus.Loading;
    }

    /// <summary>
    /// The handlers carry the tier the ad belongs to, which may no longer be the current tier when
    /// they run.
    /// </summary>
    private void SubscribeVideo(InterstitialAd ad, int t)
    {
        ad.OnAdLoaded += (_, _) => Post(() => VideoLoaded(t));
        ad.OnAdFailedToLoad += (_, e) => Post(() => VideoFailed(t, e));
        ad.OnAdOpening += (_, _) => Post(() => VideoOpening(t));
        ad.OnAdClosed += (_, _) => Post(() => VideoClosed(t));
    }

    private void VideoLoaded(int t)
    {
        // Only High is tested against the current tier; a Medium or Low delivery is accepted
        // whatever the flags say.
        if (t == High && !VideoFlag(High)) return;
        vAdStatus = AdLoadingStatus.Loaded;
        Logging.Log("QZ >> Admob:vad:Loaded");
        GA.GA_Log(ByTier(t, VideoAdLoaded_H_ECPM, VideoAdLoaded_M_ECPM, VideoAdLoaded_L_ECPM));
        DisarmVideoHook(t);
    }

    private void VideoFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (t != Low && !VideoFlag(t)) return;
        // Has to change before the fall to the next tier, because LoadVideo returns at once while
        // the status is Loading.
        vAdStatus = AdLoadingStatus.NoInventory;
        Logging.Log("QZ >> Admob:vad:NoInventory :: " + e);
        GA.GA_Log(ByTier(t, VideoAdNoInventory_H_ECPM, VideoAdNoInventory_M_ECPM, VideoAdNoInventory_L_ECPM));
        FallBelow(t, VideoTo, () => videomediumEcpm?.Invoke(), () => videoLowEcpm?.Invoke(), wrapsAtLow: false);
    }

    private void VideoOpening(int t)
    {
        if (t == High && !VideoFlag(High)) return;
        // An ad on screen is used up, so it no longer counts as loaded.
        vAdStatus = AdLoadingStatus.NotLoaded;
        GA.GA_Log(ByTier(t, VideoAdDisplayed_H_ECPM, VideoAdDisplayed_M_ECPM, VideoAdDisplayed_L_ECPM));
        Logging.Log(t == High ? "QZ >> Admob:vad:Displayed_H_ECPM" : "QZ >> Admob:vad:Displayed");
        Constantss.Of(Host).isAdPlaying = true;
    }

    private void VideoClosed(int t)
    {
        // An interstitial can be shown once, so the closed ad is destroyed and replaced by a new
        // object on the same unit. The new one is not requested here; that waits for the next
        // LoadVideo.
        if ((t == Low || VideoFlag(t)) && Network != null)
        {
            VideoObject(t)?.Destroy();
            var fresh = Network.CreateInterstitial(VideoUnit(t));
            SetAtTier(t, ref videoAd, ref videoAd2, ref videoAd3, fresh);
            SubscribeVideo(fresh, t);
            DisarmVideoHook(t);
        }
        // Runs even when the replacement above is skipped, so isAdPlaying is cleared on every
        // close.
        vAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log("QZ >> Admob:vad:Closed");
        GA.GA_Log(ByTier(t, VideoAdClosed_High_ECPM, VideoAdClosed_Medium_ECPM, VideoAdClosed_Low_ECPM));
        Constantss.Of(Host).isAdPlaying = false;
    }

    /// <summary>
    /// The show call is logged and reported before the readiness test, so it is counted even when
    /// no ad appears. An ad that is not ready ends the call without starting a load.
    /// </summary>
    public override void ShowVideo()
    {
        int t = VideoTier;
        if (t == NoTier) return;
        Logging.Log($"QZ >> Admob:vad:ShowCall_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, ShowVideoAd_H_ECPM, ShowVideoAd_M_ECPM, ShowVideoAd_L_ECPM));
        var ad = VideoObject(t);
        if (ad == null || !ad.IsLoaded()) return;
        Logging.Log(ByTier(t, "QZ >> Admob:vad:WillDisplay", "QZ >> Admob:vad:WillDisplay_M_Ecpm", "QZ >> Admob:vad:WillDisplay_L_Ecpm"));
        GA.GA_Log(ByTier(t, VideoAdWillDisplay_H_ECPM, VideoAdWillDisplay_M_ECPM, VideoAdWillDisplay_L_ECPM));
        ad.Show();
    }

}
