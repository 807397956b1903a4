/*
 * Plays rewarded videos and rewarded interstitials through the ads manager and checks who gets
 * paid, when, and what is requested next. A typical test scripts the fill, starts AdWorld, shows
 * an ad with Wallet.Pay as callback, then moves time with Wait, Frames or Settle and closes the
 * ad. Mark sets the point from which w.Log, w.Requests and w.Reported are read, so it goes just
 * before the step under test. Fill answers must be set before Started, because start-up already
 * requests a rewarded video.
 */
using DustCommando.Game.Ads;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using static DustCommando.Game.Tests.Ads.AdWorld;

namespace DustCommando.Game.Tests.Ads;

public class RewardedTests
{
    /// <summary>
    /// Stands in for the shop: it counts payments and records the thread of each, so a test can see
    /// both a double payment and one made off the main thread.
    /// </summary>
    private sealed class Wallet
    {
        public int Paid;
        public readonly List<int> Threads = new();
        public void Pay()
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            Paid++;
        }
    }

    [Fact]
    public void Show_with_nothing_loaded_stores_the_callback_sets_LoadReward_0_and_asks_for_nothing()
    {
        using var w = new AdWorld();
        w.Fill.EmptyOnce(Unit.Rad);
        w.Started();
        var wallet = new Wallet();
        w.Mark();
        w.Ads.ShowRewardedVideo(wallet.Pay);
        w.Settle();
        Assert.Equal(["QZ >> Admob:rad:ShowCall", "Reward ?????????????????", "Reward 00000000000000000000000"], w.Log.ToArray());
        Assert.Equal(0, w.Settings.GetInt(Keys.LoadReward));
        Assert.Empty(w.Requests);
        // Each use of wallet.Pay makes a new delegate, but delegates are equal when target and
        // method match, so this shows the callback was stored although no ad was shown.
        Assert.Equal(wallet.Pay, w.Ads.NotifyReward);
        Assert.Equal([AdmobGAEvents.ShowRewardedAd_H_Ecpm], w.Reported.ToArray());
    }

    [Fact]
    public void A_Medium_video_watched_to_the_end_pays_once_on_the_main_thread_and_the_next_is_asked_at_High()
    {
        using var w = new AdWorld(config: "rewarded.length = 3");
        // High is refused, so the ladder steps down and the ready video is a Medium one.
        w.Fill.Answer(Unit.RadH, false);
        w.Started();
        Assert.True(w.Ads.Rewarded.At(AdLadder.Medium));
        var wallet = new Wallet();
        // Set to 1 by hand so that the reset to 0 on showing can be seen.
        w.Settings.SetInt(Keys.Showing2XRewarded, 1);
        w.Mark();
        w.Ads.ShowRewardedVideo(wallet.Pay);
        Assert.Equal(1, w.Settings.GetInt(Keys.LoadReward));
        Assert.Equal(0, w.Settings.GetInt(Keys.Showing2XRewarded));
        // The video lasts 3 s: at 2.5 s nothing is paid yet, and 1 s more takes it past the end.
        w.Wait(2.5f);
        Assert.Equal(0, wallet.Paid);
        w.Wait(1f);
        w.Settle();
        Assert.Equal(1, wallet.Paid);
        Assert.Equal([w.Ads.MainThreadGuard.MainThreadId], wallet.Threads);
        w.CloseAd();
        w.Settle();
        // Closing after the reward must not pay again, so the count stays at 1.
        Assert.Equal(1, wallet.Paid);
        Assert.Equal(
        [
            "QZ >> Admob:rad:ShowCall_M_Ecpm", "QZ >> Admob:rad:WillDisplay_M_Ecpm", "QZ >> Admob:rad:Displayed_M_Ecpm",
            "QZ >> give reward to user after watching rAd_M_Ecpm", "QZ >> Admob:rad:Closed", "QZ >> Admob:rad:LoadRequest_H_Ecpm",
        ], w.Log.Where(l => l.StartsWith("QZ >> Admob:rad:") || l.StartsWith("QZ >> give")).Take(6).ToArray());
        Assert.Contains(AdmobGAEvents.RewardedAdReward_M_ECPM, w.Reported);
        Assert.Contains(AdmobGAEvents.RewardedAdWillDisplay_M_Ecpm, w.Reported);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing_and_the_next_is_asked_at_High()
    {
        // Ten seconds long and closed after two, so the reward is never earned.
        using var w = new AdWorld(config: "rewarded.length = 10\ninterstitial.countdown = 1");
        w.Started();
        var wallet = new Wallet();
        w.Ads.ShowRewardedVideo(wallet.Pay);
        w.Wait(2f);
        w.Mark();
        w.CloseAd();
        w.Settle();
        Assert.Equal(0, wallet.Paid);
        Assert.Contains("QZ >> Admob:rad:Closed_H_Ecpm", w.Log);
        // Only the request made after the close is counted here, since Mark came after the
        // start-up requests.
        Assert.Equal([Unit.RadH], w.Requests);
    }

    [Fact]
    public void A_repeated_reward_notice_for_one_showing_is_logged_and_dropped()
    {
        // A rate of 1 repeats every reward notice, so the outcome doesn't depend on chance.
        using var w = new AdWorld(config: "fault.duplicate = 1");
        w.Started();
        var wallet = new Wallet();
        w.Ads.ShowRewardedVideo(wallet.Pay);
        w.Settle();
        w.Mark();
        w.CloseAd();
        w.Settle();
        Assert.Equal(1, wallet.Paid);
        Assert.True(w.Ads.DuplicateRewardsDropped >= 1);
        // Searches the whole host log: the repeat may be dropped during the first Settle, before
        // Mark, where w.Log would miss it.
        Assert.Contains("QZ >> Admob:rad:DuplicateReward_H_Ecpm", w.Host.Log.Lines);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_close_still_pays_the_view_it_belongs_to()
    {
        // a Medium view: after its close the tier is back at High, yet its late reward is still owed
        using var w = new AdWorld(config: "fault.lateReward = 1\nfault.delaySeconds = 3");
        w.Fill.Answer(Unit.RadH, false);
        w.Started();
        var wallet = new Wallet();
        w.Ads.ShowRewardedVideo(wallet.Pay);
        w.Settle();
        w.CloseAd();
        // Ten frames are far less than the 3 s delay, so the view is closed and still unpaid. The
        // tier has already gone back to High by then, so the payment can't be tied to the current
        // tier.
        w.Frames(10);
        Assert.Equal(0, wallet.Paid);
        Assert.True(w.Ads.Rewarded.At(AdLadder.High));
        w.Wait(3.5f);
        w.Settle();
        Assert.Equal(1, wallet.Paid);
    }

    [Fact]
    public void The_Low_failure_leaves_High_set_and_a_fresh_Low_object_with_no_fourth_request()
    {
        using var w = new AdWorld();
        w.Fill.EmptyOnce(Unit.Rad);
        while (w.Ads.Rewarded[AdLadder.Low] == null) w.Frame();
        // Kept from the moment the Low object first exists, because its failure replaces it and
        // the old one could no longer be compared.
        var oldLow = w.Ads.Rewarded[AdLadder.Low];
        w.Settle();
        // The slashes matter: "/rad/" leaves out the rewarded interstitials, whose units contain
        // "/riad/".
        Assert.Equal([Unit.RadH, Unit.RadM, Unit.RadL], w.Network.Requests.Where(r => r.Contains("/rad/")).ToArray());
        Assert.True(w.Ads.Rewarded.At(AdLadder.High));
        Assert.NotSame(oldLow, w.Ads.Rewarded[AdLadder.Low]);
        Assert.Contains("QZ >>BindRewarded2", w.Host.Log.Lines);
        // Sixty more frames give a retry the time to show itself; the count must stay at three,
        // one for each tier.
        w.Frames(60);
        Assert.Equal(3, w.Network.Requests.Count(r => r.Contains("/rad/")));
    }

    /// <summary>
    /// showRewardedVideoAd, with a small s, serves the rewarded interstitial, while
    /// ShowRewardedVideo serves the rewarded video. Finding nothing ready, it only starts a load:
    /// the ad is ready afterwards, but this call neither shows it nor pays.
    /// </summary>
    [Fact]
    public void showRewardedVideoAd_without_a_ready_interstitial_asks_for_one_and_never_calls_the_callback()
    {
        using var w = new AdWorld().Started();
        var wallet = new Wallet();
        w.Mark();
        w.Ads.showRewardedVideoAd(wallet.Pay);
        w.Settle();
        Assert.Equal([Unit.RiadH], w.Requests);
        Assert.True(w.Ads.IsRewardedInterstitialAdReady());
        Assert.Equal(0, wallet.Paid);
        Assert.Contains("QZ >> Admob:riad:Loaded_H_ECPM", w.Log);
    }

    [Fact]
    public void A_rewarded_interstitial_pays_on_its_dismissal_and_asks_again()
    {
        using var w = new AdWorld().Started();
        var wallet = new Wallet();
        w.Ads.LoadRewardedInterstitial();
        // The load has to finish before the show call, which would otherwise only ask for an ad,
        // as in the test above.
        w.Settle();
        w.Mark();
        w.Ads.showRewardedVideoAd(wallet.Pay);
        w.Settle();
        w.CloseAd();
        w.Settle();
        Assert.Equal(1, wallet.Paid);
        Assert.Equal(
        [
            "QZ >> Admob:riad:ShowCall_H_ECPM", "QZ >> Admob:riad:WillDisplay_H_ECPM", "Rewarded interstitial ad has presented.",
            "Rewarded interstitial ad has received a paid event.", "QZ >> Admob:riad:Displayed_H_Ecpm", "QZ >> give reward to user after watching riAd_H_Ecpm",
            "Rewarded interstitial ad has dismissed presentation.", "QZ >> Admob:riad:Closed_H_Ecpm", "QZ >> Admob:riad:LoadRequest_H_Ecpm",
        ], w.Log.Take(9).ToArray());
    }

    /// <summary>
    /// The Medium ad's paid event comes while it is still on screen and sets the tier back to High.
    /// At dismissal the current tier is therefore no longer the one shown, and the callback isn't
    /// called.
    /// </summary>
    [Fact]
    public void A_Medium_rewarded_interstitial_paid_before_dismissal_pays_nothing_but_frees_the_format()
    {
        using var w = new AdWorld();
        w.Fill.Answer(Unit.RiadH, false);
        w.Started();
        var wallet = new Wallet();
        w.Ads.LoadRewardedInterstitial();
        w.Settle();
        Assert.True(w.Ads.RewardedInterstitial.LoadedAt[AdLadder.Medium]);
        w.Ads.showRewardedVideoAd(wallet.Pay);
        w.Settle();
        Assert.True(w.Ads.RewardedInterstitial.At(AdLadder.High));
        // Taken before the close, so the empty request list below speaks for the dismissal alone.
        w.Mark();
        w.CloseAd();
        w.Settle();
        Assert.Equal(0, wallet.Paid);
        Assert.Empty(w.Requests);
        // the dismissed ad no longer counts as ready, so the next ask loads again instead of sticking
        Assert.False(w.Ads.RewardedInterstitial.LoadedAt[AdLadder.Medium]);
        w.Ads.showRewardedVideoAd(wallet.Pay);
        // No frame runs between the call and this check, so the request is made within the call
        // itself.
        Assert.Equal([Unit.RiadH], w.Requests);
    }
}
