using DustCommando.Engine;

namespace DustCommando.Game.Ads;

/// <summary>Where a format is in its loading.</summary>
public enum AdLoadingStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    NoInventory = 3,
}

/// <summary>
/// The game's one door to advertising. Screens call these operations; the ad manager behind it
/// decides how. Loading states belong to the ad manager alone, one manager per host.
/// </summary>
public abstract class MediationHandler : Component
{
    /// <summary>The reward callback a caller hands to a rewarded show.</summary>
    public delegate void RewardUserDelegate();

    /// <summary>The last reward callback passed to a rewarded show; called when the reward is due.</summary>
    public RewardUserDelegate? NotifyReward;

    /// <summary>Counts writes to the loading states made off the main thread.</summary>
    public MainThreadGuard MainThreadGuard { get; } = new();

    public abstract bool IsRewardedAdReady();
    public abstract bool IsRewardedInterstitialAdReady();
    public abstract bool IsMediumBannerReady();
    public abstract bool IsSmallBannerReady();
    public abstract bool IsSmallAdaptiveBannerReady();
    public abstract bool IsSmallSmartBannerReady();
    public abstract bool IsVideoAdReady();
    public abstract bool IsInterstitialAdReady();
    public abstract bool IsInterstitial_Set2AdReady();
    public abstract bool IsStaticInterstitialAdReady();
    public abstract void LoadSmallBanner();
    public abstract void LoadMediumBanner();
    public abstract void LoadSmallAdaptiveBanner();
    public abstract void LoadInterstitial();
    public abstract void LoadInterstitial_Set2();
    public abstract void LoadStaticInterstitial();
    public abstract void LoadVideo();
    public abstract void LoadRewardedVideo();
    public abstract void LoadRewardedInterstitial();
    public abstract void LoadAppOpenAd();
    public abstract void ShowInterstitial();
    public abstract void ShowInterstitial_Set2();
    public abstract void ShowStaticInterstitial();
    public abstract void ShowVideo();
    public abstract void ShowSmallBanner(Platform.AdNetwork.AdPosition position);
    public abstract void ShowSmallAdaptiveBanner(Platform.AdNetwork.AdPosition position);
    public abstract void ShowSmallSmartBanner(Platform.AdNetwork.AdPosition position);
    public abstract void ShowMediumBanner(Platform.AdNetwork.AdPosition position);
    public abstract void HideSmallBannerEvent();
    public abstract void HideSmallAdaptiveBannerEvent();
    public abstract void HideSmallSmartBannerEvent();
    public abstract void HideMediumBannerEvent();
    public abstract void ShowRewardedVideo(RewardUserDelegate callback);
    public abstract void ShowRewardedInterstitialAd(RewardUserDelegate callback);
    public abstract void ShowAppOpenAd();
    public abstract void SHowBannerAfterAppOpenAd();
    public abstract void showLoading();

    public void ShowSbanner(Platform.AdNetwork.AdPosition position) => ShowSmallBanner(position);
    public void showSAdaptiveBanner(Platform.AdNetwork.AdPosition position) => ShowSmallAdaptiveBanner(position);
    public void ShowMbanner(Platform.AdNetwork.AdPosition position) => ShowMediumBanner(position);
    public void hideSmallBanner() => HideSmallBannerEvent();
    public void HideSmallAdaptiveBanner() => HideSmallAdaptiveBannerEvent();
    public void hideMediumBanner() => HideMediumBannerEvent();

    /// <summary>Shows a rewarded interstitial when one is ready; otherwise asks for one and drops the callback.</summary>
    public void showRewardedVideoAd(RewardUserDelegate callback)
    {
        if (IsRewardedInterstitialAdReady()) ShowRewardedInterstitialAd(callback);
        else LoadRewardedInterstitial();
    }
}

/// <summary>
/// Counts writes to ad state made off the main thread. The ad manager names its thread when it is
/// created; a count above zero means some handler skipped the main-thread queue.
/// </summary>
public sealed class MainThreadGuard
{
    private int mainThreadId, violations;

    /// <summary>The managed id of the thread that owns ad state (0 before the manager exists).</summary>
    public int MainThreadId { get => Volatile.Read(ref mainThreadId); set => Volatile.Write(ref mainThreadId, value); }
    public int Violations => Volatile.Read(ref violations);

    /// <summary>Notes a write; counts it when it happens off the main thread.</summary>
    public void Touch()
    {
        int main = MainThreadId;
        if (main != 0 && Environment.CurrentManagedThreadId != main) Interlocked.Increment(ref violations);
    }
}
