using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Platform;

namespace DustCommando.Game.Content;

/// <summary>The game's build list: every scene the game can load, in build-index order (the start screen first, the main menu second).</summary>
public static class GameScenes
{
    public const string Sandbox = "Sandbox";

    /// <summary>The names <see cref="Register"/> gives, in build order: a scene asked for on the command line is checked against them before a window opens.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        SceneNames.StartScreen, SceneNames.MainMenu, SceneNames.WeaponSlection, SceneNames.Mission1, SceneNames.GamePlay,
        SceneNames.Training, Sandbox, PlaygroundScene.Name, RenderBaselineScene.Name, SaveNoticeScene.Name,
    ];

    /// <summary>Registers the game's scenes with the host's scene manager.</summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.StartScreen, Timed(StartScreenScene.Build));
        scenes.Register(SceneNames.MainMenu, Timed(MainMenuScene.Build));
        scenes.Register(SceneNames.WeaponSlection, Timed(WeaponShopScene.Build));
        scenes.Register(SceneNames.Mission1, Timed(CampaignScene.Build));
        scenes.Register(SceneNames.GamePlay, Timed(GamePlayScene.Build));
        // free practice on the training range until the guided course is built
        if (!scenes.Has(SceneNames.Training)) scenes.Register(SceneNames.Training, Timed(TrainingRangeScene.Build));
        // the renderer's test ground, reachable with --scene Sandbox
        scenes.Register(Sandbox, Timed(SandboxScene.Build));
        scenes.Register(PlaygroundScene.Name, Timed(PlaygroundScene.Build));
        scenes.Register(RenderBaselineScene.Name, Timed(RenderBaselineScene.Build));
        // before the start screen when this copy will not save
        scenes.Register(SaveNoticeScene.Name, Timed(SaveNoticeScene.Build));
    }

    /// <summary>The name of the object that writes a scene's frame-time line.</summary>
    public const string TimingObject = "Timing";

    /// <summary>The name of the object that puts the game's pointer in place of the system's.</summary>
    public const string CursorObject = "Cursor";

    /// <summary>
    /// A scene builder that also gives the scene its frame-time line, so every scene reports how fast it
    /// draws, and the game's pointer, so a scene started on its own (a test, <c>--scene</c>) shows it too.
    /// </summary>
    public static Action<Scene> Timed(Action<Scene> build) => scene =>
    {
        build(scene);
        scene.CreateObject(TimingObject).AddComponent<FrameTimeLog>();
        scene.CreateObject(CursorObject).AddComponent<CursorChanger>(c => c.cursor = GameCursor.Image);
    };
}
