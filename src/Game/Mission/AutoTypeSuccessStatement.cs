using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>
/// The success statement between the last objective and the success dialog: the touch controls go
/// away and the success dialog is asked for.
/// </summary>
public sealed class AutoTypeSuccessStatement : Component
{
    /// <summary>Game seconds before the success dialog is requested, and the dialog's own delay.</summary>
    public const float RequestDelay = 0.5f, DialogDelay = 5f;

    protected override void OnEnabled()
    {
        GameDialogs.Of(Host)?.ControlFreak?.SetActive(false);
        Invoke(nameof(RequestSuccess), RequestDelay);
    }

    public void RequestSuccess() => GameDialogs.Of(Host)?.GameComplete(DialogDelay);
}
