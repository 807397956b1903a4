using DustCommando.Engine;

namespace DustCommando.Platform.DailyRewards;

/// <summary>One day's prize.</summary>
public sealed record DailyPrize(string unit, int reward);

/// <summary>
/// The daily-rewards stand-in: a prize for each consecutive day the player comes back (days 1 to 7,
/// then round again). Missing a day starts over at day 1. Claiming adds the prize to the cash
/// balance and raises the prize-claimed event. Its own progress lives in the stored settings.
/// </summary>
public sealed class DailyRewardsService
{
    public const string LastClaimKey = "DailyRewardsLastClaim";
    public const string DayKey = "DailyRewardsDay";

    /// <summary>The prizes of days 1 to 7, in order.</summary>
    public static readonly IReadOnlyList<DailyPrize> Prizes =
    [
        new("Cash", 100), new("Cash", 150), new("Cash", 200), new("Cash", 300),
        new("Cash", 400), new("Cash", 500), new("Cash", 1000),
    ];

    private readonly StoredSettings settings;
    private readonly string balanceKey;
    private readonly TimeProvider time;

    /// <param name="balanceKey">The stored-settings key of the cash balance a claim adds to (the game's save format).</param>
    public DailyRewardsService(StoredSettings settings, string balanceKey, TimeProvider? time = null)
    {
        this.settings = settings;
        this.balanceKey = balanceKey;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>Raised after a claim with the day (1 to 7) that was claimed.</summary>
    public event Action<int>? onClaimPrize;

    private int Today => (int)(time.GetUtcNow().UtcDateTime.Date - DateTime.UnixEpoch).TotalDays;

    /// <summary>The prize of a day (1 to 7); days outside wrap round.</summary>
    public DailyPrize GetReward(int day) => Prizes[((day - 1) % Prizes.Count + Prizes.Count) % Prizes.Count];

    /// <summary>The day the player would claim today (1 after a missed day or on the first visit).</summary>
    public int AvailableDay
    {
        get
        {
            if (!settings.HasKey(LastClaimKey)) return 1;
            int gap = Today - settings.GetInt(LastClaimKey);
            int last = settings.GetInt(DayKey);
            if (gap == 0) return last;
            if (gap == 1) return last % Prizes.Count + 1;
            return 1;
        }
    }

    /// <summary>Nothing claimed yet today.</summary>
    public bool CanClaim => !settings.HasKey(LastClaimKey) || settings.GetInt(LastClaimKey) != Today;

    /// <summary>Claims today's prize: adds it to the cash balance, saves, raises the event. False when already claimed today.</summary>
    public bool Claim()
    {
        if (!CanClaim) return false;
        int day = AvailableDay;
        settings.SetInt(LastClaimKey, Today);
        settings.SetInt(DayKey, day);
        settings.AddInt(balanceKey, GetReward(day).reward);
        settings.Flush();
        onClaimPrize?.Invoke(day);
        return true;
    }
}
