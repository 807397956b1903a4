using System.Globalization;
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>
/// The player's record on the mission's level: when the last objective is done the win is weighed
/// against it (the mission clock's time used, the health left) and a beaten part is stored; the success
/// dialog's line then says so ("NEW RECORD") or shows the record that still stands.
/// </summary>
public sealed class SuccessRecord : Component
{
    public const string NewRecordText = "NEW RECORD", FirstRecordText = "FIRST WIN";
    public Label? text;
    public int mode = 1, level;

    /// <summary>What the win did to the record; null until the mission is won (read by tests).</summary>
    public MissionRecords.Outcome? Outcome { get; private set; }

    /// <summary>Hooks the record to the win; the record's line is on the dialog that shows it.</summary>
    public void Watch(ObjectiveHandler tracker) => tracker.Completed += _ => Win();

    private void Win()
    {
        var s = Host.Settings;
        var timer = TimeController.Of(Host);
        var vitals = Host.FindComponent<PlayerVitals>(includeInactive: true);
        if (s == null || timer == null || vitals == null || Outcome != null) return;
        if (level < 0 || level >= timer.timeToCompleteLevels.Length) return;
        float used = timer.timeToCompleteLevels[level] - MathF.Max(0, timer.remainingTime);
        Outcome = MissionRecords.Win(s, mode, level, used, vitals.hitPoints);
    }

    protected override void OnEnabled()
    {
        var s = Host.Settings;
        if (s == null || text == null || Outcome is not { } outcome) return;
        var best = MissionRecords.Of(s, mode, level);
        string shown = "BEST TIME " + MissionRecords.Clock(best.Seconds) + "   ·   MOST HEALTH LEFT " + best.Health.ToString(CultureInfo.InvariantCulture);
        text.Text = outcome.FirstWin ? FirstRecordText + ":  " + shown
            : outcome.Fell ? NewRecordText + ":  " + (outcome.FasterTime ? "TIME " + MissionRecords.Clock(best.Seconds) : "") +
                (outcome.FasterTime && outcome.MoreHealth ? "   ·   " : "") + (outcome.MoreHealth ? "HEALTH LEFT " + best.Health.ToString(CultureInfo.InvariantCulture) : "")
            : "RECORD:  " + shown;
        text.Color = outcome.Fell ? MenuStyle.Gold : Color.White.WithAlpha(0.75f);
    }
}
