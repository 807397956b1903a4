using System.Collections;
using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Ads;

/// <summary>
/// The rewarded cash panel. Opening it credits the mission's cash ("Cash") to a running total; its
/// button fetches and shows a rewarded video behind a countdown from 8 to 0 (real time, so it runs
/// while the game is paused); the reward, when the ad manager delivers it, pays three times the
/// mission's cash once per opening.
/// </summary>
public sealed class GiveRewardvideoAd : Component
{
    /// <summary>How many times the mission's cash the bonus is worth.</summary>
    public const int BonusFactor = 3;

    public SceneObject? LoadingPanel, loadCircle, internetprob, loadingVideoText, videoLoadingFailed;
    public Label? LoadingCounterText, currRewardText, NewRewardText, TotalCash;
    public SceneObject? LevelReward, NewReward;
    public Button? RewardButton;
    /// <summary>The bonus may still be credited for this opening.</summary>
    public bool OneTimeReward = true;

    private StoredSettings? Prefs => Host.Settings;
    private int Get(string key) => Prefs?.GetInt(key) ?? 0;
    private AdmobAdsManager? Ads => AdmobAdsManager.Of(Host);
    private SceneObject? ButtonObject => RewardButton?.Owner;
    private SceneObject? CounterObject => LoadingCounterText?.Owner;

    protected override void OnEnabled()
    {
        int cash = Get(Keys.Cash);
        if (currRewardText != null) currRewardText.Text = cash + "  Cash";
        int total = StoredSettings.SaturatingAdd(Get(Keys.TotalCash), cash);
        Prefs?.SetInt(Keys.TotalCash, total);
        if (TotalCash != null) TotalCash.Text = total + "  TotalCash";
        NewReward?.SetActive(false);
        ButtonObject?.SetActive(true);
        loadingVideoText?.SetActive(true);
        Prefs?.SetInt(Keys.Showing2XRewarded, 1);
        OneTimeReward = true;
    }

    /// <summary>The watch-video button.</summary>
    public void WatchRevardVideo() => StartRoutine(nameof(videoReward), videoReward());

    private void SetCounter(string digit)
    {
        if (LoadingCounterText != null) LoadingCounterText.Text = digit;
    }

    private IEnumerator videoReward()
    {
        LoadingPanel?.SetActive(true);
        ButtonObject?.SetActive(false);
        if (!Host.System.IsReachable)
        {
            CounterObject?.SetActive(false);
            loadCircle?.SetActive(true);
            loadingVideoText?.SetActive(true);
            yield return new WaitRealSeconds(2f);
            loadCircle?.SetActive(false);
            loadingVideoText?.SetActive(false);
            internetprob?.SetActive(true);
            Logging.Log("Error. Check internet connection!");
            yield return new WaitRealSeconds(2f);
            internetprob?.SetActive(false);
            ButtonObject?.SetActive(true);
            LoadingPanel?.SetActive(false);
            yield return new WaitRealSeconds(0.5f);
            yield break;
        }

        loadCircle?.SetActive(true);
        CounterObject?.SetActive(true);
        SetCounter("8");
        internetprob?.SetActive(false);
        loadingVideoText?.SetActive(true);
        videoLoadingFailed?.SetActive(false);
        if (Ads != null)
        {
            Ads.hideMediumBanner();
            Ads.hideSmallBanner();
            Ads.ShowRewardedVideo(GiveReward);
        }
        yield return new WaitRealSeconds(1f);
        if (Get(Keys.Showing2XRewarded) == 0)
        {
            yield return new WaitRealSeconds(0.5f);
            yield return Closing();
            yield break;
        }

        Ads?.LoadRewardedVideo();
        yield return new WaitRealSeconds(0.5f);
        foreach (var (digit, wait) in new[] { ("7", 1.5f), ("6", 1.5f), ("5", 1.5f), ("4", 1.5f), ("3", 1.5f), ("2", 1f) })
        {
            SetCounter(digit);
            yield return new WaitRealSeconds(wait);
        }
        SetCounter("1");
        Ads?.ShowRewardedVideo(GiveReward);
        yield return new WaitRealSeconds(1f);
        SetCounter("0");
        if (Get(Keys.Showing2XRewarded) == 0)
        {
            yield return Closing();
            yield break;
        }

        videoLoadingFailed?.SetActive(true);
        loadingVideoText?.SetActive(false);
        internetprob?.SetActive(false);
        yield return new WaitRealSeconds(2f);
        LoadingPanel?.SetActive(false);
        ButtonObject?.SetActive(true);
        LevelReward?.SetActive(true);
        NewReward?.SetActive(false);
        CounterObject?.SetActive(false);
        loadCircle?.SetActive(false);
        if (Ads != null && ZEP_AdIDs.Of(Host).IfUseMRecinsidegameplay) Ads.ShowMediumBanner(AdPosition.BottomLeft);
        yield return new WaitRealSeconds(0.5f);
    }

    private IEnumerator Closing()
    {
        LoadingPanel?.SetActive(false);
        CounterObject?.SetActive(false);
        loadCircle?.SetActive(false);
        if (Ads != null && ZEP_AdIDs.Of(Host).IfUseMRecinsidegameplay) Ads.ShowMediumBanner(AdPosition.BottomLeft);
        yield return new WaitRealSeconds(0.5f);
    }

    /// <summary>The reward callback: pays the bonus once per opening.</summary>
    public void GiveReward()
    {
        Logging.Log("Coungratulation");
        if (!OneTimeReward) return;
        Logging.Log("Coungratulation   reward is given");
        OneTimeReward = false;
        var s = Prefs ?? GameHost.Current?.Settings;
        int cash = s?.GetInt(Keys.Cash) ?? 0;
        int bonus = (int)Math.Clamp((long)BonusFactor * cash, int.MinValue, int.MaxValue);
        int total = StoredSettings.SaturatingAdd(s?.GetInt(Keys.TotalCash) ?? 0, bonus);
        if (s != null)
        {
            s.SetInt(Keys.TotalCash, total);
            // the bonus is cash the player can spend, so it goes onto the balance as well as the panel's total
            s.AddInt(Keys.LevelScore, bonus);
            s.Flush();
        }
        // the reward can arrive after the panel's scene is gone; the credit stands, the texts are not there to update
        if (IsDestroyed) return;
        if (NewRewardText != null) NewRewardText.Text = bonus + "  Cash";
        if (TotalCash != null) TotalCash.Text = total + "  Total Cash";
        LoadingPanel?.SetActive(false);
        NewReward?.SetActive(true);
        ButtonObject?.SetActive(false);
    }
}
