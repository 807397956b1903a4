using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>
/// The success statement between the last objective and the success dialog: asks for the success
/// dialog (the won phase that shows the statement takes the touch controls away with it).
/// </summary>
public sealed class AutoTypeSuccessStatement : Component
{
    /// <summary>Game seconds before the success dialog is requested, and the dialog's own delay.</summary>
    public const float RequestDelay = 0.5f, DialogDelay = 5f;

    protected override void OnEnabled()
    {
        Invoke(nameof(RequestSuccess), RequestDelay);
    }

    public void RequestSuccess() => GameDialogs.Of(Host)?.GameComplete(DialogDelay);
}
