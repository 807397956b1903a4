using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>Puts the game's scenes into the build list.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        if (!scenes.Has(PlaygroundScene.Name)) scenes.Register(PlaygroundScene.Name, PlaygroundScene.Build);
        // until the mission flow exists, the mission scene opens the playground for the mode and level in force
        if (!scenes.Has("GamePlay")) scenes.Register("GamePlay", PlaygroundScene.Build);
        if (!scenes.Has(RenderBaselineScene.Name)) scenes.Register(RenderBaselineScene.Name, RenderBaselineScene.Build);
    }
}
