namespace DustCommando.Platform.Kit;

/// <summary>The pause menu the player vitals controller opens on the pause control (the game's own menu).</summary>
public interface IPauseMenu
{
    /// <summary>The menu wants the pause; otherwise the vitals ask the scene's dialogs instead.</summary>
    bool UsedForPause { get; }

    /// <summary>Shows the menu; the vitals have already stopped the clock.</summary>
    void Open();
}
