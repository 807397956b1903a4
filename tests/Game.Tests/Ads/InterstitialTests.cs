/*
 * Pins down how interstitials are loaded, shown and reloaded across the High, Medium and Low
 * tiers, for Set1, Set2 and the static ad. Tests script the network's answers per unit through
 * Fill, run startup with Started, and let pending ad events arrive with Settle. Mark opens a new
 * window, so Requests, Log, LogOf and Reported then cover only what follows it. Answers must be
 * scripted before the load that uses them, and several are consumed in order when a unit is asked
 * repeatedly. Log lines are compared literally, so their spelling is part of the expected
 * behaviour.
 */
using DustCommando.Game.Ads;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Tests.Ads.AdWorld;

namespace DustCommando.Game.Tests.Ads;

public class InterstitialTests
{
    [Fact]
    public void Set1_walks_High_Medium_Low_and_rests_at_High_without_a_fourth_request()
    {
        using var w = new AdWorld();
        w.Fill.EmptyOnce(Unit.Iad);
        w.Started();

        // The walk happens during startup, so the network's full request list is read here instead
        // of the window that Mark opens.
        Assert.Equal([Unit.IadH, Unit.IadM, Unit.IadL], w.Network.Requests.Where(r => r.Contains("/iad/")).ToArray());
        Assert.Equal(
        [
            "QZ >> Admob:iad:LoadRequest_H_Ecpm",
            "QZ >> Admob:iad:NoInventory_H_Ecpm :: Code: 3, Message: No fill., Domain: dc.sim.ads",
            "QZ >> Admob:iad:LoadRequest_M_Ecpm",
            "QZ >> Admob:iad:NoInventory_M_Ecpm :: Code: 3, Message: No fill., Domain: dc.sim.ads",
            "QZ >> Admob:iad:LoadRequest_L_Ecpm",
            "QZ >> Admob:iad:NoInventory_L_Ecpm :: Code: 3, Message: No fill., Domain: dc.sim.ads",
        ], w.Host.Log.Lines.Where(l => l.StartsWith("QZ >> Admob:iad:")).ToArray());
        // After Low fails the tier returns to High, but nothing is requested until someone calls
        // load again; otherwise an empty network would be asked in an endless loop.
        Assert.True(w.Ads.Interstitial.At(AdLadder.High) && !w.Ads.Interstitial.At(AdLadder.Medium) && !w.Ads.Interstitial.At(AdLadder.Low));
        Assert.Equal(AdLoadingStatus.NoInventory, w.Ads.Interstitial.Status);
        // Two seconds' worth of frames give a wrongly scheduled retry the chance to show up as a
        // fourth request.
        w.Frames(120);
        Assert.Equal(3, w.Network.Requests.Count(r => r.Contains("/iad/")));
    }

    [Fact]
    public void A_Medium_fill_is_shown_and_its_close_asks_for_High_again()
    {
        using var w = new AdWorld();
        // The first High request gets no fill and the second one is filled, so startup lands on
        // Medium and the reload after closing succeeds at High.
        w.Fill.Answer(Unit.IadH, false, true);
        w.Started();
        Assert.True(w.Ads.IsInterstitialAdReady());
        // The value ranks the loaded tier: 1 for High, 2 for Medium and 0 for nothing loaded, as
        // the lines in Choices also show.
        Assert.Equal(2, w.Ads.LoadedInterstitialvalue);
        // A fill at Medium must leave no pending fallback behind, or a later event could start a
        // load nobody asked for.
        Assert.Equal(0, Hook.Count(w.Ads.Interstitial.LowHook));

        w.Mark();
        w.Ads.ShowInterstitial_Set1();
        Assert.NotNull(w.Network.Presented);
        // This flag is raised by the show call itself, while isAdPlaying and the frozen time scale
        // are checked only after the events have settled.
        Assert.True(w.Ads.ForeGroundedAD);
        w.Settle();
        Assert.True(Constantss.Of(w.Host).isAdPlaying);
        Assert.Equal(0f, w.Host.Clock.TimeScale);

        w.CloseAd();
        w.Settle();
        Assert.False(Constantss.Of(w.Host).isAdPlaying);
        Assert.False(w.Ads.ForeGroundedAD);
        // Closing has to restore the time scale, or the game would stay frozen behind the closed
        // ad.
        Assert.Equal(1f, w.Host.Clock.TimeScale);
        Assert.Equal(
        [
            "QZ >> Admob:iad:ShowCall_M_Ecmp",
            "QZ >> Admob:iad:WillDisplay_M_Ecpm",
            "QZ >> Admob:iad:Displayed_M_Ecpm",
            "QZ >> Admob:iad:Closed_M_Ecpm",
            "QZ >> Admob:iad:LoadRequest_H_Ecpm",
            // the High object was asked once before (and not replaced since), so it hears its loaded event twice
            "QZ >> Admob:iad:Loaded_H_Ecpm",
            "QZ >> Admob:iad:Loaded_H_Ecpm",
        ], w.LogOf("QZ >> Admob:iad:"));
        // The doubled loaded event comes from two subscriptions, not from two requests: High is
        // asked only once.
        Assert.Equal([Unit.IadH], w.Requests);
        Assert.Equal(
        [
            AdmobGAEvents.InterstitialAdDisplayedMedium, AdmobGAEvents.InterstitialAdClosed_Medium_ECPM, AdmobGAEvents.LoadInterstitialHighAd,
            AdmobGAEvents.InterstitialAdLoadedHigh, AdmobGAEvents.InterstitialAdLoadedHigh,
        ], w.Reported.ToArray());
    }

    [Fact]
    public void A_stale_handler_of_a_tier_that_is_no_longer_current_changes_nothing()
    {
        // A full failed pass leaves the High object subscribed once; the next pass subscribes it again,
        // so its next failure reaches two handlers: the first moves the tier to Medium, the second finds
        // High no longer current.
        using var w = new AdWorld();
        // Startup uses the first answers, all empty. The second pass takes High's second false and
        // Medium's true, so it ends at Medium after two requests.
        w.Fill.Answer(Unit.IadH, false, false).Answer(Unit.IadM, false, true).Answer(Unit.IadL, false);
        w.Started();
        w.Mark();
        w.Ads.LoadInterstitial();
        w.Settle();
        Assert.Equal([Unit.IadH, Unit.IadM], w.Requests);
        // Both handlers receive the failure but only one may log it. If the stale one acted too,
        // the tier would drop a second step and skip Medium.
        Assert.Single(w.LogOf("QZ >> Admob:iad:NoInventory_H_Ecpm"));
        Assert.True(w.Ads.Interstitial.At(AdLadder.Medium));
        Assert.Equal(AdLoadingStatus.Loaded, w.Ads.Interstitial.Status);
    }

    [Fact]
    public void An_object_requested_twice_without_being_replaced_handles_each_event_twice()
    {
        using var w = new AdWorld();
        // The failed startup pass subscribes the High object once, and the explicit load
        // subscribes that same object again before it fills.
        w.Fill.Answer(Unit.IadH, false, true).Answer(Unit.IadM, false).Answer(Unit.IadL, false);
        w.Started();
        w.Mark();
        w.Ads.LoadInterstitial();
        w.Settle();
        Assert.Equal(2, w.LogOf("QZ >> Admob:iad:Loaded_H_Ecpm").Length);
        Assert.Equal(2, w.Reported.Count(e => e == AdmobGAEvents.InterstitialAdLoadedHigh));

        w.Mark();
        w.Ads.ShowInterstitial_Set1();
        w.Settle();
        w.CloseAd();
        w.Settle();
        // the second closed handling replaces the fresh object and asks for High once more
        Assert.Equal(2, w.LogOf("QZ >> Admob:iad:Closed_H_Ecpm").Length);
        Assert.Equal([Unit.IadH, Unit.IadH], w.Requests);
    }

    [Fact]
    public void A_load_while_Loading_issues_nothing_and_a_hook_with_two_entries_issues_one_request()
    {
        using var w = new AdWorld();
        w.Fill.Answer(Unit.IadH, false);
        // Forcing the status by hand tests the guard alone, without needing a request that is
        // really in flight.
        w.Started();
        // High failed and Medium loaded; put two entries on the Medium hook and fire it while Set1 is loading
        w.Ads.Interstitial.Status = AdLoadingStatus.Loading;
        w.Mark();
        w.Ads.LoadInterstitial();
        Assert.Empty(w.Requests);
        // Leaving Loading reopens the guard, and a fresh Medium object takes the place of the one
        // that is already loaded.
        w.Ads.Interstitial.Status = AdLoadingStatus.NotLoaded;
        w.Ads.Interstitial[AdLadder.Medium] = w.Network.CreateInterstitial(Unit.IadM);
        Hook.Arm(ref w.Ads.Interstitial.LowHook, w.Ads.LoadInterstitial);
        Hook.Arm(ref w.Ads.Interstitial.LowHook, w.Ads.LoadInterstitial);
        // The first entry issues the request and puts the set back to Loading, so the second entry
        // is turned away by the same guard. No Settle is needed, as the request goes out within
        // the call.
        w.Ads.Interstitial.LowHook!.Invoke();
        Assert.Equal([Unit.IadM], w.Requests);
    }

    /// <summary>
    /// In the expected lines the lower number pays better, except 0, which means nothing is loaded.
    /// In the first row Set2 holds High (1) and Set1 holds Medium (2), so Set2 is shown.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string, string> Choices => new()
    {
        // Set1 High?, Set1 Medium?, Set2 High?, Set2 Medium?  (false/false = nothing loaded in that set)
        { false, true, true, false, "Set2", "Set2 1 is showing and  Set1 2 is loaded" },
        { true, false, false, true, "Set1", "Set1 1 is showing and  Set2 2 is loaded" },
        { false, false, true, false, "Set2", "Set2 1 is showing and  Set1 0 is Not Loaded" },
        { false, true, false, false, "Set1", "Set1 2 is showing and  Set2 0 is Not Loaded" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void ShowInterstitial_shows_the_better_paying_set(bool s1High, bool s1Medium, bool s2High, bool s2Medium, string shown, string line)
    {
        using var w = new AdWorld();
        // Low is empty in both sets, so a set whose High and Medium flags are false ends with
        // nothing loaded.
        w.Fill.Answer(Unit.IadH, s1High).Answer(Unit.IadM, s1Medium).Answer(Unit.IadL, false)
              .Answer(Unit.Iad2H, s2High).Answer(Unit.Iad2M, s2Medium).Answer(Unit.Iad2L, false);
        w.Started();
        w.Ads.LoadInterstitial_Set2();
        w.Settle();
        w.Mark();
        w.Ads.ShowInterstitial();
        Assert.Contains(line, w.Log);
        Assert.Contains($"Interstitial {shown} Showing-------------------------", w.Log);
        // The slashes matter: "/iad/" does not match a unit of the second set, whose path has
        // "/iad2/".
        Assert.Contains(shown == "Set1" ? "/iad/" : "/iad2/", w.Network.Presented!.UnitId);
    }

    [Fact]
    public void Ties_alternate_Set1_first()
    {
        using var w = new AdWorld();
        // both sets always fill at Medium only
        foreach (var u in new[] { Unit.IadH, Unit.Iad2H }) w.Fill.Answer(u, false, false, false, false);
        w.Started();
        w.Ads.LoadInterstitial_Set2();
        w.Settle();
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            w.Mark();
            w.Ads.ShowInterstitial();
            // Seeing the tie line in every round proves that the order comes from alternation and
            // not from one set being ranked better.
            Assert.Contains(w.Log, l => l.Contains("is Have Same Value---"));
            shown.Add(w.Network.Presented!.UnitId);
            w.CloseAd();
            w.Settle();
        }
        Assert.Equal([Unit.IadM, Unit.Iad2M, Unit.IadM], shown);
    }

    [Fact]
    public void With_no_set_ready_both_sets_restart_at_High_Set1_now_and_Set2_eight_seconds_later()
    {
        using var w = new AdWorld();
        // Startup has to fail completely, yet the restart needs fills, so the default answer is
        // switched between the two.
        w.Fill.Otherwise = false;
        w.Started();
        w.Fill.Otherwise = true;
        w.Mark();
        w.Ads.ShowInterstitial();
        Assert.Contains("Interstitial Not loaded-----------Not a Single One--------------", w.Log);
        Assert.Null(w.Network.Presented);
        Assert.Equal([Unit.IadH], w.Requests);
        // The checks at 7.9 s and 8.1 s bracket the delay that keeps the two sets from loading at
        // once.
        w.Wait(7.9f);
        Assert.DoesNotContain(Unit.Iad2H, w.Requests);
        w.Wait(0.2f);
        Assert.Contains(Unit.Iad2H, w.Requests);
    }

    [Fact]
    public void Offline_loads_are_refused_but_a_loaded_ad_still_shows_with_the_offline_line()
    {
        using var w = new AdWorld();
        w.Started();
        w.System.IsReachable = false;
        w.Mark();
        w.Ads.LoadStaticInterstitial();
        Assert.Empty(w.Requests);
        // Showing needs no connection because the ad was loaded during startup; being offline only
        // changes the show line, which then carries no tier.
        w.Ads.ShowInterstitial_Set1();
        Assert.Equal(["QZ >> Admob:iad:ShowCall:Offline", "QZ >> Admob:iad:WillDisplay"], w.LogOf("QZ >> Admob:iad:"));
        Assert.NotNull(w.Network.Presented);
    }

    [Fact]
    public void Static_reports_its_show_events_and_is_not_reloaded_after_its_close()
    {
        using var w = new AdWorld().Started();
        w.Ads.LoadStaticInterstitial();
        w.Settle();
        w.Mark();
        w.Ads.ShowStaticInterstitial();
        w.Settle();
        w.CloseAd();
        w.Settle();
        Assert.Equal(
        [
            AdmobGAEvents.ShowStaticInterstitialAdHigh, AdmobGAEvents.StaticInterstitialAdWillDisplayHigh,
            AdmobGAEvents.StaticInterstitialAdDisplayedHigh, AdmobGAEvents.StaticInterstitialAdClosed_High_ECPM,
        ], w.Reported.ToArray());
        Assert.Contains("QZ >> Admob:iadStatic:Closed_H_Ecpm", w.Log);
        // Unlike Set1, closing the static ad asks for nothing, so the caller must load it again
        // before the next show.
        Assert.Empty(w.Requests);

        w.System.IsReachable = false;
        w.Mark();
        w.Ads.ShowStaticInterstitial();
        // With nothing loaded and no connection, the call leaves these two lines as the entire
        // log.
        Assert.Equal(["QZ >> Admob:iadStatic:ShowCall:Offline", "QZ >> Admob_iadStatic_ShowCall_Offline"], w.Log.ToArray());
    }

    [Fact]
    public void Set2_lines_keep_their_own_spelling()
    {
        using var w = new AdWorld();
        // One empty High answer sends the first load to Medium, and the reload after closing then
        // fills at High with its loaded line doubled.
        w.Fill.Answer(Unit.Iad2H, false);
        w.Started();
        w.Mark();
        w.Ads.LoadInterstitial_Set2();
        w.Settle();
        w.Ads.ShowInterstitial_Set2();
        w.Settle();
        w.CloseAd();
        w.Settle();
        // The prefix varies between steps, for instance "Admob_Set2:iad:" at WillDisplay and a
        // space before the colon at Displayed and Closed. Anything that searches the log by prefix
        // depends on these exact forms.
        Assert.Equal(
        [
            "Admob:iad_Set2:LoadRequest_H_Ecpm", "Admob:iad_Set2:NoInventory_H_Ecpm :: ", "Admob:iad_Set2:LoadRequest_M_Ecpm",
            "Admob:iad_Set2:Loaded_M_Ecpm", "Admob:iad_Set2:ShowCall_M_Ecmp", "Admob_Set2:iad:WillDisplay_M_Ecpm",
            "Admob:iad_Set2 :Displayed_M_Ecpm", "Admob:iad_Set2 :Closed_M_Ecpm", "Admob:iad_Set2:LoadRequest_H_Ecpm",
            "Admob:iad_Set2:Loaded_H_Ecpm", "Admob:iad_Set2:Loaded_H_Ecpm",
        ], w.Log.Where(l => l.Contains("Set2")).ToArray());
        // Set2 writes log lines but reports no interstitial analytics event, unlike Set1 and the
        // static ad.
        Assert.DoesNotContain(w.Reported, e => e.ToString().Contains("Interstitial"));
    }
}
