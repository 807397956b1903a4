using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.DailyRewards;

namespace DustCommando.Game.Ads;

// Placement components: each sits on a screen's panel and asks the ad manager for ads at fixed
// moments (its object becoming active or inactive, a timed call, a button). They hold no ad logic.

/// <summary>The general placement: banners, rectangle and interstitial on activation, a coin button for a rewarded video.</summary>
public sealed class new_AD_Call : Component
{
    /// <summary>Seconds from the coin button to the first show attempt, and from there to the second.</summary>
    public const float FirstAttemptDelay = 1f, SecondAttemptDelay = 6f;

    public bool Bann, MRec, Inter, Fight, Shoot_Transform;
    public bool Load_Ban, Load_Med_Rec, Load_Int, Load_Rew;
    public bool Game_Pannel;
    /// <summary>Waiting overlay shown while the coin button's rewarded video is fetched.</summary>
    public SceneObject? Reward;
    public int Coin;
    public List<string> All_Coin = new();
    public bool Rew_AD;

    private AdmobAdsManager? Ads => AdmobAdsManager.Of(Host);

    protected override void OnEnabled()
    {
        var ads = Ads;
        if (ads == null) return;
        if (Bann) ads.ShowSmallBanner(AdPosition.Top);
        if (MRec) ads.ShowMediumBanner(AdPosition.BottomLeft);
        if (Inter) ads.ShowInterstitial();
        if (Fight) FightStep(ads);
        if (Shoot_Transform) FightStep(ads);
        if (Load_Ban) ads.ShowSmallBanner(AdPosition.Top);
        if (Load_Med_Rec) ads.LoadMediumBanner();
        if (Load_Int) ads.LoadInterstitial();
        if (Load_Rew) ads.LoadRewardedVideo();
    }

    private static void FightStep(AdmobAdsManager ads)
    {
        ads.ShowSmallBanner(AdPosition.Top);
        ads.LoadInterstitial();
        ads.HideMediumBannerEvent();
    }

    protected override void OnDisabled()
    {
        if (MRec) Ads?.HideMediumBannerEvent();
    }

    public void InT_Now() => Ads?.ShowInterstitial();
    public void MRec_Now() => Ads?.ShowMediumBanner(AdPosition.BottomLeft);

    /// <summary>The coin button: shows the waiting overlay and tries for a rewarded video.</summary>
    public void Get_Coins_Velto()
    {
        if (Game_Pannel) Ads?.HideMediumBannerEvent();
        Host.Settings?.SetInt(Keys.LoadReward, 0);
        Reward?.SetActive(true);
        Invoke(nameof(waitAD_now), FirstAttemptDelay);
    }

    private void waitAD_now()
    {
        // the coin button credits nothing itself: its reward callback is empty
        Ads?.ShowRewardedVideo(static () => { });
        if ((Host.Settings?.GetInt(Keys.LoadReward) ?? 0) != 0)
        {
            Reward?.SetActive(false);
            return;
        }
        Ads?.LoadRewardedVideo();
        Invoke(nameof(waitAD_Later), SecondAttemptDelay);
    }

    private void waitAD_Later()
    {
        Ads?.ShowRewardedVideo(static () => { });
        Reward?.SetActive(false);
    }
}

/// <summary>A loading panel with ads: an interstitial at 2 s, the rectangle at 3 s, then the next panel.</summary>
public sealed class Load_Reward : Component
{
    public const float InterstitialAt = 2f, RectangleAt = 3f;

    /// <summary>How long the panel stays, in seconds.</summary>
    public float tIme = 5f;
    public SceneObject? This_P;
    public SceneObject? Next_P;
    /// <summary>The medium rectangle was shown by this panel.</summary>
    public bool AD;

    protected override void OnEnabled()
    {
        if (!Host.System.IsReachable)
        {
            Finish();
            return;
        }
        AdmobAdsManager.Of(Host)?.LoadInterstitial();
        Invoke(nameof(ShowInterstitialStep), InterstitialAt);
        Invoke(nameof(ShowRectangleStep), RectangleAt);
        Invoke(nameof(FinishStep), tIme);
    }

    private void ShowInterstitialStep() => AdmobAdsManager.Of(Host)?.ShowInterstitial();

    private void ShowRectangleStep()
    {
        AdmobAdsManager.Of(Host)?.ShowMediumBanner(AdPosition.BottomLeft);
        AD = true;
    }

    private void FinishStep()
    {
        if (AD) AdmobAdsManager.Of(Host)?.HideMediumBannerEvent();
        Finish();
    }

    private void Finish()
    {
        This_P?.SetActive(false);
        Next_P?.SetActive(true);
    }

    protected override void OnDisabled() => AD = false;
}

/// <summary>The in-game banner refresher: on the first activation and every third after it, renews the rectangle and upgrades the small banner.</summary>
public sealed class Gameplay_MB : Component
{
    public const float ReshowDelay = 6f;

    /// <summary>What every refresher of one run shares.</summary>
    public sealed class Shared
    {
        /// <summary>Activation counter: 0, 1, 2, 0, ...</summary>
        public int dsty_MRban;
    }

    /// <summary>The refreshers' shared state in <paramref name="host"/>'s run.</summary>
    public static Shared Of(GameHost host) => host.Services.Get<Shared>();
    /// <summary>The counter as this activation found it.</summary>
    public int val;

    protected override void OnEnabled()
    {
        Logging.Log(".....Notification_Enable.....");
        var shared = Of(Host);
        val = shared.dsty_MRban;
        if (val == 0)
        {
            Logging.Log(".....Notification_0000.....");
            Logging.Log(".....Notification_Before.....");
            Btn_Next();
            shared.dsty_MRban = 1;
            Logging.Log(".....Notification_After.....");
        }
        else if (val == 1)
        {
            Logging.Log(".....Notification_1111.....");
            shared.dsty_MRban = 2;
        }
        else if (val == 2)
        {
            Logging.Log(".....Notification_2222.....");
            shared.dsty_MRban = 0;
        }
    }

    private void Btn_Next()
    {
        Logging.Log(".....Notification_Destroy.....");
        AdmobAdsManager.Of(Host)?.DestroyMediumBannerEvent();
        AdmobAdsManager.Of(Host)?.CheckAndLoadSmallBanner();
        Logging.Log(".....Notification_Call.....");
        Invoke(nameof(callMRb), ReshowDelay);
    }

    private void callMRb()
    {
        AdmobAdsManager.Of(Host)?.hideSmallBanner();
        AdmobAdsManager.Of(Host)?.ShowSmallBanner(AdPosition.Top);
        Logging.Log(".....Notification_Done.....");
    }
}

/// <summary>Shows the medium rectangle while its object is active.</summary>
public sealed class MediumBannerHandler : Component
{
    protected override void OnEnabled() => AdmobAdsManager.Of(Host)?.ShowMediumBanner(AdPosition.BottomLeft);
    protected override void OnDisabled() => AdmobAdsManager.Of(Host)?.HideMediumBannerEvent();
}

/// <summary>On activation: a rewarded interstitial (when <see cref="vid_ad"/>) or an interstitial.</summary>
public sealed class video_ad_caller : Component
{
    public bool vid_ad;

    protected override void OnEnabled()
    {
        var ads = AdmobAdsManager.Of(Host);
        if (ads == null) return;
        if (vid_ad) ads.showRewardedVideoAd(static () => { });
        else ads.ShowInterstitial();
    }
}

/// <summary>A button's interstitial, through the facade found in the scene.</summary>
public sealed class AdsHandler : Component
{
    public MediationHandler? mediationHandler;

    protected override void OnCreated() => mediationHandler = Host.FindComponent<MediationHandler>(includeInactive: true);

    public void showAD() => mediationHandler?.ShowInterstitial();
}

/// <summary>Rewarded video for cash: 100 onto the balance.</summary>
public sealed class RewardedVideo : Component
{
    public const int RewardCash = 100;

    public void give_reward()
    {
        var s = Host.Settings;
        if (s == null) return;
        s.AddInt(Keys.LevelScore, RewardCash);
        // a credit the player watched for must survive the app being killed right after
        s.Flush();
    }

    public void OnRewardedVideoComplete() { }
}

/// <summary>A placeholder the screens carry; its hooks do nothing.</summary>
public sealed class InterstitialAds : Component
{
    public bool Call_InT;
}

/// <summary>A placeholder the screens carry; its hooks do nothing.</summary>
public sealed class Int_F_S_Ads : Component
{
    public bool F_S_Check;
}

/// <summary>A placeholder the screens carry; its hooks do nothing.</summary>
public sealed class on_Exit : Component { }

/// <summary>A placeholder the screens carry; its hooks do nothing.</summary>
public sealed class DissableAds : Component { }

/// <summary>Destroys every object in <see cref="ToDisable"/>, in order, when its own object becomes inactive.</summary>
public sealed class DestroyOnDisable : Component
{
    public List<SceneObject> ToDisable = new();

    protected override void OnDisabled()
    {
        foreach (var o in ToDisable) Host.Destroy(o);
    }
}

/// <summary>The second scene utility of the group; its hooks are empty.</summary>
public sealed class KeepOnDisable : Component { }

/// <summary>Glue to the daily rewards: a claimed prize is also added to "MY_REWARD_KEY" and saved at once.</summary>
public sealed class IntegrationDailyRewards : Component
{
    public const string MyRewardKey = "MY_REWARD_KEY";

    private DailyRewardsService? service;

    protected override void OnEnabled()
    {
        service = GameServices.Of(Host).DailyRewards;
        if (service != null) service.onClaimPrize += OnClaimPrize;
    }

    protected override void OnDisabled()
    {
        if (service != null) service.onClaimPrize -= OnClaimPrize;
        service = null;
    }

    private void OnClaimPrize(int day)
    {
        if (service == null) return;
        var prize = service.GetReward(day);
        Logging.Log(prize.unit + " " + prize.reward);
        var s = Host.Settings;
        if (s == null) return;
        s.AddInt(MyRewardKey, prize.reward);
        s.Flush();
    }
}
