using DustCommando.Engine;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Content;

/// <summary>The game's build list: every scene the game can load, in build-index order (the start screen first, the main menu second).</summary>
public static class GameScenes
{
    public const string Sandbox = "Sandbox";

    /// <summary>Registers the game's scenes with the host's scene manager.</summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.StartScreen, StartScreenScene.Build);
        scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        scenes.Register(SceneNames.WeaponSlection, WeaponShopScene.Build);
        scenes.Register(SceneNames.Mission1, CampaignScene.Build);
        scenes.Register(SceneNames.GamePlay, GamePlayScene.Build);
        // free practice on the training range until the guided course is built
        if (!scenes.Has(SceneNames.Training)) scenes.Register(SceneNames.Training, TrainingRangeScene.Build);
        // the renderer's test ground, reachable with --scene Sandbox
        scenes.Register(Sandbox, SandboxScene.Build);
        scenes.Register(PlaygroundScene.Name, PlaygroundScene.Build);
        scenes.Register(RenderBaselineScene.Name, RenderBaselineScene.Build);
        // before the start screen when this copy will not save
        scenes.Register(SaveNoticeScene.Name, SaveNoticeScene.Build);
    }
}
