using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>The fail dialog's reason line: out of time, fallen, or killed.</summary>
public sealed class FailReason : Component
{
    public Label? text;
    public PlayerVitals? vitals;

    protected override void OnEnabled()
    {
        if (text == null) return;
        // the clock runs on over a death, so a time-up may follow it before the dialog: the death is the reason
        text.Text = vitals is { dead: true } ? "You were killed in action."
            : TimeController.Of(Host) is { isTimeOver: true } ? "You ran out of time."
            : "You fell from the battlefield.";
    }
}
