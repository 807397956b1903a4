using System.Globalization;
using DustCommando.Engine;

namespace DustCommando.Game.State;

/// <summary>
/// The player's record on each level: the fastest win (seconds on the mission clock) and the most health
/// left at a win. Kept under keys of their own beside the save keys ("Records/Mode1/Level3/Time"), which
/// no rule of the game reads: they are only shown on the mission tiles and the success dialog.
/// </summary>
public static class MissionRecords
{
    public const string Prefix = "Records/";

    /// <summary>One level's record; <see cref="Seconds"/> 0 means the level has not been won yet.</summary>
    public readonly record struct Record(int Seconds, int Health)
    {
        public bool Exists => Seconds > 0;
    }

    /// <summary>What a win did to the record: a faster time, more health left (both on a first win).</summary>
    public readonly record struct Outcome(bool FasterTime, bool MoreHealth, bool FirstWin)
    {
        public bool Fell => FasterTime || MoreHealth;
    }

    public static string TimeKey(int mode, int level) => Prefix + "Mode" + Number(mode) + "/Level" + Number(level + 1) + "/Time";
    public static string HealthKey(int mode, int level) => Prefix + "Mode" + Number(mode) + "/Level" + Number(level + 1) + "/Health";

    public static Record Of(StoredSettings s, int mode, int level) =>
        new(Math.Max(0, s.GetInt(TimeKey(mode, level))), Math.Max(0, s.GetInt(HealthKey(mode, level))));

    /// <summary>
    /// A win of <paramref name="level"/> (index from 0) in <paramref name="seconds"/> with
    /// <paramref name="health"/> left: each part of the record that it beats is stored.
    /// </summary>
    public static Outcome Win(StoredSettings s, int mode, int level, float seconds, float health)
    {
        int time = Math.Max(1, (int)MathF.Ceiling(seconds));
        int left = Math.Max(0, (int)MathF.Round(health));
        var old = Of(s, mode, level);
        bool faster = !old.Exists || time < old.Seconds;
        bool healthier = !old.Exists || left > old.Health;
        if (faster) s.SetInt(TimeKey(mode, level), time);
        if (healthier) s.SetInt(HealthKey(mode, level), left);
        return new Outcome(faster, healthier, !old.Exists);
    }

    /// <summary>A time as the mission clock shows it (minutes and two-digit seconds).</summary>
    public static string Clock(int seconds) => (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
