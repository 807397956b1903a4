using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>The controller of the will-not-save notice: quit, or go on to the scene the game was to start in.</summary>
public sealed class SaveNotice : Component
{
    public Label? Text;
    /// <summary>The scene to go on to; null goes to the start screen.</summary>
    public string? NextScene;

    protected override void OnStarted()
    {
        if (Host.Settings?.NotSavingReason is { } why) Host.Log.Write($"Save notice: {why}");
    }

    public void Quit() => Host.Quit();

    public void PlayOn()
    {
        if (NextScene != null) Host.Scenes.Load(NextScene);
        else Host.Scenes.Load(SceneNames.StartScreenIndex);
    }
}
