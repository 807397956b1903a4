/*
 * Guards stored numbers at their limits in two ways. Credits from the rewarded video, the daily
 * reward and the cash panel must stop at the largest int, which rests on
 * StoredSettings.SaturatingAdd. SaveRepair.Apply must pull out-of-range loaded values back into
 * range, return how many it changed and log one line, while valid, unrelated and absent keys stay
 * as they are.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;
using DustCommando.Game.Tests.Ads;
using DustCommando.Platform.DailyRewards;

namespace DustCommando.Game.Tests.State;

/// <summary>Cash and counters at the 32-bit limit, and loaded values no screen could have written.</summary>
public class CashLimitTests
{
    private const int Max = int.MaxValue;

    [Fact]
    public void Every_credit_stops_at_the_32_bit_maximum_instead_of_wrapping_negative()
    {
        RewardedVideo rv = null!;
        GiveRewardvideoAd panel = null!;
        // AdWorld runs this callback while it builds its menu, so both components are set once the
        // constructor returns.
        using var w = new AdWorld(menu: s =>
        {
            rv = s.CreateObject("Cash").AddComponent<RewardedVideo>();
            panel = s.CreateObject("Panel").AddComponent<GiveRewardvideoAd>();
        });
        var s = w.Settings;

        // Starts 40 below the limit, so a reward of 40 or more reaches it, and a plain sum would
        // wrap for anything larger.
        s.SetInt(Keys.LevelScore, Max - 40);
        rv.give_reward();
        Assert.Equal(Max, s.GetInt(Keys.LevelScore));

        s.SetInt(Keys.LevelScore, Max - 1);
        var daily = new DailyRewardsService(s, Keys.LevelScore);
        Assert.True(daily.Claim());
        Assert.Equal(Max, s.GetInt(Keys.LevelScore));

        // the cash panel: three times a huge mission cash onto a huge total and balance
        s.SetInt(Keys.Cash, Max / 2);
        s.SetInt(Keys.TotalCash, Max - 5);
        panel.OneTimeReward = true;
        panel.GiveReward();
        Assert.Equal(Max, s.GetInt(Keys.TotalCash));
        Assert.Equal(Max, s.GetInt(Keys.LevelScore));

        Assert.Equal(Max, StoredSettings.SaturatingAdd(Max, 1));
        Assert.Equal(int.MinValue, StoredSettings.SaturatingAdd(int.MinValue, -1));
    }

    /// <summary>
    /// Key, loaded value and expected repair. The rows show Tank1 held to 1 to 21, Tank3 to at most
    /// 11 and Sensitivity to 0.2 to 3. NaN has no nearest bound and becomes 1, while the infinities
    /// go to the end on their side.
    /// </summary>
    public static TheoryData<string, object, object> Repairs => new()
    {
        { Keys.LevelScore, -250, 0 },
        { Keys.TotalCash, int.MinValue, 0 },
        { Keys.Tank1, 0, 1 },
        { Keys.Tank1, 500, 21 },
        { Keys.Tank2, -3, 1 },
        { Keys.Tank3, 12, 11 },
        { Keys.Sensitivity, float.NaN, 1f },
        { Keys.Sensitivity, float.PositiveInfinity, 3f },
        { Keys.Sensitivity, float.NegativeInfinity, 0.2f },
        { Keys.Sensitivity, 0.01f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void A_loaded_value_no_screen_could_write_is_clamped_with_one_line_and_nothing_else_changes(string key, object loaded, object repaired)
    {
        var s = new StoredSettings();
        var log = new PlatformLog();
        // The boxed value's type picks the store method, so a float row must be written as a
        // float: any other type is unboxed as an int.
        void Put(object v) { if (v is float f) s.SetFloat(key, f); else s.SetInt(key, (int)v); }
        Put(loaded);
        s.SetInt(Keys.Mode2, 1);
        s.SetInt(Keys.M4, 1);
        s.SetInt("SomeOtherKey", -7);
        string[] others = [Keys.Mode2, Keys.M4, "SomeOtherKey"];
        // ToArray takes the values now; a lazy query would read them after the repair and compare
        // them with themselves.
        var before = others.Select(k => s.GetInt(k)).ToArray();

        Assert.Equal(1, SaveRepair.Apply(s, log));
        if (repaired is float rf) Assert.Equal(rf, s.GetFloat(key));
        else Assert.Equal((int)repaired, s.GetInt(key));
        // Assert.Single returns the one line it found, so this checks the number of lines as well
        // as how the line starts.
        Assert.StartsWith($"Saved progress held values no screen writes; set to the nearest valid value: {key} ", Assert.Single(log.Lines));
        Assert.Equal(before, others.Select(k => s.GetInt(k)).ToArray());
    }

    [Fact]
    public void Valid_and_absent_values_are_left_alone_and_nothing_is_logged()
    {
        var s = new StoredSettings();
        var log = new PlatformLog();
        s.SetInt(Keys.LevelScore, Max);
        s.SetInt(Keys.Tank1, 21);
        s.SetInt(Keys.Tank2, 1);
        // Zero is left alone, although the small positive 0.01 is raised to 0.2.
        s.SetFloat(Keys.Sensitivity, 0f);
        Assert.Equal(0, SaveRepair.Apply(s, log));
        Assert.Empty(log.Lines);
        // A repair must not write defaults for keys that were absent.
        Assert.False(s.HasKey(Keys.Tank3));
        Assert.False(s.HasKey(Keys.TotalCash));
    }
}
