using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>The main menu's commando card: how far each mode's campaign has come, read when the menu opens.</summary>
public sealed class CampaignProgress : Component
{
    public List<Slider> Bars = new();
    public List<Label> Counts = new();

    protected override void OnEnabled()
    {
        var s = Host.Settings;
        if (s == null) return;
        for (int m = 1; m <= 3 && m <= Bars.Count; m++)
        {
            int total = Progress.LevelCount(m);
            int open = Math.Clamp(s.GetInt(Keys.TankOf(m)), 0, total);
            // the open count includes the level being played next, so the cleared ones are one fewer
            int cleared = Math.Max(0, open - 1);
            Bars[m - 1].SetValueWithoutNotify(cleared / (float)total);
            Counts[m - 1].Text = cleared + "/" + total;
        }
    }
}
