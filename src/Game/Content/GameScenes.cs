using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>The game's build list: every scene the game can load, in build-index order.</summary>
public static class GameScenes
{
    public const string Sandbox = "Sandbox";

    /// <summary>Registers the game's scenes with the host's scene manager.</summary>
    public static void Register(SceneManager scenes)
    {
        // TODO(lead): the start screen becomes build index 0 once the menus land; the sandbox stays reachable by --scene Sandbox
        scenes.Register(Sandbox, SandboxScene.Build);
        scenes.Register(PlaygroundScene.Name, PlaygroundScene.Build);
        // until the mission flow exists, the mission scene opens the playground for the mode keys and level in force
        scenes.Register("GamePlay", PlaygroundScene.Build);
        scenes.Register(RenderBaselineScene.Name, RenderBaselineScene.Build);
    }
}
