/*
 * Covers the scene components that trigger ads or pay rewards: banner refreshes, ad calls when a
 * panel opens, the coin button, the loading panel, cash and daily prizes, and a list destroyer.
 * Components are attached inside AdWorld's menu callback, and most tests then toggle an object,
 * because activation is what starts the behaviour. Delays are checked by waiting to just before
 * and just after the expected moment.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;
using DustCommando.Platform.DailyRewards;
using static DustCommando.Game.Tests.Ads.AdWorld;

namespace DustCommando.Game.Tests.Ads;

public class PlacementTests
{
    /// <summary>An object of the menu scene that starts inactive, so a test decides when it wakes.</summary>
    private static SceneObject Hidden(Scene s, string name)
    {
        var o = s.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void Gameplay_MB_refreshes_on_the_first_activation_and_every_third_then_reshows_6_s_later()
    {
        Gameplay_MB mb = null!;
        using var w = new AdWorld(menu: s =>
        {
            mb = Hidden(s, "Banner refresher").AddComponent<Gameplay_MB>();
        });
        w.Started();
        w.Mark();
        for (int i = 0; i < 4; i++)
        {
            mb.Owner.SetActive(true);
            mb.Owner.SetActive(false);
        }
        // Four activations refresh on the first and the fourth, so the old banner is destroyed
        // twice.
        Assert.Equal(2, w.Log.Count(l => l == ".....Notification_Destroy....."));
        // Index 18 is the first character after "Notification_". The digit test is needed because
        // the "Done" line is also 27 characters long.
        Assert.Equal([".....Notification_0000.....", ".....Notification_1111.....", ".....Notification_2222.....", ".....Notification_0000....."],
            w.Log.Where(l => l.StartsWith(".....Notification_") && l.Length == 27 && char.IsDigit(l[18])).ToArray());
        // No time passes in the loop, so both 6 s delays end together, and they must still finish
        // although the object was left inactive.
        w.Wait(5.9f);
        Assert.DoesNotContain(".....Notification_Done.....", w.Log);
        w.Wait(0.2f);
        Assert.Equal(2, w.Log.Count(l => l == ".....Notification_Done....."));
    }

    [Fact]
    public void new_AD_Call_with_Fight_and_Shoot_Transform_does_the_three_calls_twice_in_order()
    {
        new_AD_Call call = null!;
        using var w = new AdWorld(menu: s =>
        {
            call = Hidden(s, "Fight panel").AddComponent<new_AD_Call>(c => { c.Fight = true; c.Shoot_Transform = true; });
        });
        w.Started();
        w.Mark();
        call.Owner.SetActive(true);
        var steps = w.Log.Where(l => l.Contains("smallBanner:ShowCall") || l.Contains("mediumBanner:Hide") || l.Contains("iad:LoadRequest")).ToArray();
        // Each of the two flags runs the sequence once, giving the pair twice. The filter would
        // also catch an interstitial load request, so the list asserts that none goes out.
        Assert.Equal(["QZ >> Admob:smallBanner:ShowCall_H_Ecpm", "QZ >> Admob:mediumBanner:Hide", "QZ >> Admob:smallBanner:ShowCall_H_Ecpm", "QZ >> Admob:mediumBanner:Hide"], steps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_coin_button_overlay(bool videoReady)
    {
        new_AD_Call call = null!;
        SceneObject overlay = null!;
        using var w = new AdWorld(menu: s =>
        {
            overlay = Hidden(s, "Waiting");
            call = s.CreateObject("Coins").AddComponent<new_AD_Call>(c => c.Reward = overlay);
        });
        // Emptying the rewarded units before startup leaves no video for the first press, while
        // requests made later can be filled.
        if (!videoReady) w.Fill.EmptyOnce(Unit.Rad);
        w.Started();
        w.Mark();
        call.Get_Coins_Velto();
        Assert.True(overlay.ActiveSelf);
        // The show attempt comes about 1 s after the press, so both cases are judged just after
        // it.
        w.Wait(1.05f);
        if (videoReady)
        {
            Assert.NotNull(w.Network.Presented);
            Assert.Equal(1, w.Settings.GetInt(Keys.LoadReward));
            Assert.False(overlay.ActiveSelf);
            return;
        }
        // Without a video the overlay stays up and a new High request has gone out.
        Assert.True(overlay.ActiveSelf);
        Assert.Equal([Unit.RadH], w.Requests);
        // 1.05 + 5.9 = 6.95 s is still covered and 7.15 s is not, so the overlay closes about 7 s
        // after the press. By then a second show call has been made.
        w.Wait(5.9f);
        Assert.True(overlay.ActiveSelf);
        w.Wait(0.2f);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(2, w.Log.Count(l => l == "QZ >> Admob:rad:ShowCall"));
    }

    [Fact]
    public void Load_Reward_shows_an_interstitial_at_2_s_the_rectangle_at_3_s_and_moves_on()
    {
        SceneObject panel = null!, next = null!;
        using var w = new AdWorld(config: "interstitial.countdown = 0", menu: s =>
        {
            next = Hidden(s, "Next");
            panel = Hidden(s, "Loading");
            panel.AddComponent<Load_Reward>(l => { l.tIme = 5; l.This_P = panel; l.Next_P = next; });
        });
        // The interstitial closes itself after half a second, so the panel's sequence can go on
        // without the test calling CloseAd.
        w.Network.AutoCloseAfterSeconds = 0.5;
        w.Started();
        w.Mark();
        panel.SetActive(true);
        w.Wait(2.05f);
        Assert.NotNull(w.Network.Presented);
        // The waits add up to 3.75 s at the rectangle check and 5.75 s at the end, past the 3 s of
        // the banner and the 5 set in tIme.
        w.Wait(0.6f);
        w.Wait(1.1f);
        Assert.Contains("QZ >> Admob:mediumBanner:ShowCall_H_Ecpm", w.Log);
        w.Wait(2f);
        Assert.False(panel.ActiveSelf);
        Assert.True(next.ActiveSelf);
        Assert.Contains("QZ >> Admob:mediumBanner:Hide", w.Log);
    }

    [Fact]
    public void Load_Reward_without_internet_moves_on_at_once()
    {
        SceneObject panel = null!, next = null!;
        using var w = new AdWorld(menu: s =>
        {
            next = Hidden(s, "Next");
            panel = Hidden(s, "Loading");
            panel.AddComponent<Load_Reward>(l => { l.This_P = panel; l.Next_P = next; });
        });
        w.Started();
        w.System.IsReachable = false;
        panel.SetActive(true);
        // Checked without stepping a frame: the switch has to happen inside SetActive itself.
        Assert.False(panel.ActiveSelf);
        Assert.True(next.ActiveSelf);
    }

    [Fact]
    public void Rewarded_video_for_cash_adds_100_to_the_balance()
    {
        RewardedVideo rv = null!;
        using var w = new AdWorld(menu: s => rv = s.CreateObject("Cash").AddComponent<RewardedVideo>());
        w.Settings.SetInt(Keys.LevelScore, 250);
        // Called directly, so only the payout is tested and no ad is involved: 250 + 100.
        rv.give_reward();
        Assert.Equal(350, w.Settings.GetInt(Keys.LevelScore));
    }

    [Fact]
    public void Daily_reward_glue_adds_the_claimed_prize_to_its_key_while_active()
    {
        IntegrationDailyRewards glue = null!;
        using var w = new AdWorld(menu: s => glue = s.CreateObject("Daily").AddComponent<IntegrationDailyRewards>());
        var service = new DailyRewardsService(w.Settings, Keys.LevelScore);
        GameServices.Of(w.Host).DailyRewards = service;
        try
        {
            // The service is registered after the glue object was created, so switching it off and
            // on lets the glue attach to it.
            glue.Owner.SetActive(false);
            glue.Owner.SetActive(true);
            Assert.True(service.Claim());
            Assert.Equal(100, w.Settings.GetInt(IntegrationDailyRewards.MyRewardKey));
            Assert.Equal(100, w.Settings.GetInt(Keys.LevelScore));
            Assert.Contains("Cash 100", w.Host.Log.Lines);
            // A second claim straight after the first is refused, so the prize cannot be collected
            // twice in a row.
            Assert.False(service.Claim());
        }
        finally { GameServices.Of(w.Host).DailyRewards = null; }
    }

    [Fact]
    public void The_scene_utility_destroys_its_list_when_its_object_goes_inactive()
    {
        SceneObject a = null!, b = null!, holder = null!;
        using var w = new AdWorld(menu: s =>
        {
            a = s.CreateObject("a");
            b = s.CreateObject("b");
            holder = s.CreateObject("holder");
            holder.AddComponent<DestroyOnDisable>(d => d.ToDisable = [a, b]);
        });
        holder.SetActive(false);
        // One frame passes before the check, giving the destruction time to take effect.
        w.Frame();
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }
}
