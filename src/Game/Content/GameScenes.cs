using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>The game's build list: every scene the game can load, in build-index order.</summary>
public static class GameScenes
{
    public const string Sandbox = "Sandbox";

    /// <summary>Registers the game's scenes with the host's scene manager.</summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Sandbox, SandboxScene.Build);
    }
}
