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
        text.Text = TimeController.Of(Host) is { isTimeOver: true } ? "You ran out of time."
            : vitals is { dead: true } ? "You were killed in action."
            : "You fell from the battlefield.";
    }
}
