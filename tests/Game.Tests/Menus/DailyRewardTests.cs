/*
 * Checks the daily reward both through the main menu's gift screen and straight on
 * DailyRewardsService. A settable Calendar stands behind the service, so a day passes when a test
 * moves Now. Menu starts a new rig on the same StoredSettings and Calendar, which makes each call
 * a fresh launch that remembers earlier claims. OpenAndClaim then drives the screen, and the tests
 * compare its ticks with the cash saved under Keys.LevelScore.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.DailyRewards;

namespace DustCommando.Game.Tests.Menus;

public class DailyRewardTests
{
    private const string Canvas = "MenuCanvas";
    private const string Gift = Canvas + "/MainPanel/Links/Daily";
    private const string Screen = Canvas + "/DailyRewardPanel";
    private const string Claim = Screen + "/Box/Claim";

    /// <summary>
    /// Time stands still here until a test assigns Now. The service keeps a reference to this
    /// object, so a change is seen by a service that already exists, as in the full week test.
    /// </summary>
    private sealed class Calendar : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 12, 1, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>A launch of the main menu on <paramref name="saved"/> with the daily rewards reading <paramref name="calendar"/>.</summary>
    private static MenuRig Menu(StoredSettings saved, Calendar calendar)
    {
        // The service gets the same store as the rig, so a claim pays into the cash that the menu
        // reads.
        var rig = new MenuRig(saved, services: s => s.DailyRewards = new DailyRewardsService(saved, Keys.LevelScore, calendar));
        return rig.Open("MainMenu");
    }

    /// <summary>
    /// Builds one character per day, 'x' where the Collected mark shows: "xx....." means days 1 and
    /// 2 are taken. The screen has to be open first.
    /// </summary>
    private static string Ticks(MenuRig rig) =>
        string.Concat(Enumerable.Range(1, 7).Select(d => rig.Shown($"{Screen}/Box/Days/Day{d}/Collected") ? 'x' : '.'));

    /// <summary>Opens the screen from the menu, claims, and returns what the screen then shows.</summary>
    private static (string ticks, string caption, bool canClaim, bool badge) OpenAndClaim(MenuRig rig)
    {
        rig.Click(Gift);
        Assert.True(rig.Shown(Screen));
        rig.Click(Claim);
        return (Ticks(rig), rig.Text(Claim + "/Text"), rig.Get<Button>(Claim).Interactable, rig.Shown(Gift + "/Badge"));
    }

    [Fact]
    public void Days_in_a_row_pay_the_growing_prizes_once_a_day_and_a_missed_day_starts_over()
    {
        var saved = new StoredSettings();
        var calendar = new Calendar();
        using (var rig = Menu(saved, calendar))
        {
            Assert.True(rig.Shown(Gift + "/Badge"));
            Assert.Equal(("x......", DailyRewardPanel.ClaimedText, false, false), OpenAndClaim(rig));
            Assert.Equal(100, saved.GetInt(Keys.LevelScore));
            Assert.Equal(100, saved.GetInt(IntegrationDailyRewards.MyRewardKey));
            Assert.Contains("Cash 100", rig.Log);
            // a second press the same day pays nothing
            rig.Click(Claim);
            Assert.Equal(100, saved.GetInt(Keys.LevelScore));
            // The menu must pick up the new cash by itself within a few frames, without being
            // reopened.
            rig.Wait(0.2f);
            Assert.Equal("100", rig.Text(Canvas + "/MainPanel/Cash/Amount"));
        }

        // later the same day: nothing waiting
        calendar.Now = calendar.Now.AddHours(14);
        using (var rig = Menu(saved, calendar))
            Assert.False(rig.Shown(Gift + "/Badge"));

        // the next day pays day 2, the one after day 3
        int[] expected = [250, 450];
        for (int i = 0; i < expected.Length; i++)
        {
            calendar.Now = calendar.Now.AddDays(1);
            using var rig = Menu(saved, calendar);
            rig.Click(Gift);
            // Read before claiming: on day 2 (i = 0) just the first tick stands.
            Assert.Equal(new string('x', i + 1) + new string('.', 7 - i - 1), Ticks(rig));
            rig.Click(Claim);
            Assert.Equal(expected[i], saved.GetInt(Keys.LevelScore));
        }

        // two days away: back to day 1
        calendar.Now = calendar.Now.AddDays(2);
        using (var rig = Menu(saved, calendar))
        {
            Assert.Equal("x......", OpenAndClaim(rig).ticks);
            // 450 plus the day 1 prize of 100; the missed day costs the streak but no cash.
            Assert.Equal(550, saved.GetInt(Keys.LevelScore));
            Assert.Equal(550, saved.GetInt(IntegrationDailyRewards.MyRewardKey));
        }
    }

    [Fact]
    public void A_full_week_wraps_round_to_day_one_after_the_big_prize()
    {
        var saved = new StoredSettings();
        var calendar = new Calendar();
        var service = new DailyRewardsService(saved, Keys.LevelScore, calendar);
        int total = 0;
        for (int day = 1; day <= 8; day++)
        {
            Assert.Equal(day == 8 ? 1 : day, service.AvailableDay);
            Assert.True(service.Claim());
            // The eighth claim wraps to index 7 % 7 = 0, so the first prize is counted twice in
            // the total.
            total += DailyRewardsService.Prizes[(day - 1) % 7].reward;
            calendar.Now = calendar.Now.AddDays(1);
        }
        Assert.Equal(total, saved.GetInt(Keys.LevelScore));
        // The total is built from the prize table itself and would follow a change there, so the
        // big prize is pinned as a number.
        Assert.Equal(1000, DailyRewardsService.Prizes[6].reward);
    }

    [Fact]
    public void Without_the_daily_rewards_service_the_gift_button_is_not_offered()
    {
        using var rig = new MenuRig().Open("MainMenu");
        Assert.False(rig.Shown(Gift));
        Assert.False(rig.Shown(Screen));
    }
}
