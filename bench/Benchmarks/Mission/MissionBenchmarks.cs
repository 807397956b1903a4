using System.Numerics;
using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Benchmarks.Mission;

/// <summary>
/// The gameplay scene against the playground in the same run: loading "GamePlay" for the largest
/// level (mode 1, level 19: the most soldiers and objectives) from the scene build to its first
/// frame, and one headless frame of that mission in play with its enemy group out (target under
/// 1 ms and 0 B a frame), next to the playground's load and frame for the same level.
/// </summary>
[MemoryDiagnoser]
public class MissionBenchmarks
{
    public const int Level = 19;

    private GameHost mission = null!, playground = null!;

    private static GameHost Host()
    {
        var settings = new StoredSettings();
        settings.SetInt(Keys.Mode1, 1);
        settings.SetInt(Keys.Tank1, 20);
        settings.SetInt(Keys.Tutorial, 1);
        var host = new GameHost(new HostOptions { Settings = settings });
        GameScenes.Register(host.Scenes);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        mission = Host();
        GlobalScripts.Of(mission).CurrLevelIndex = Level;
        mission.Scenes.LoadImmediately(SceneNames.GamePlay);
        mission.Run(2);
        GameDialogs.Of(mission)!.StartGame();
        // the soldiers hunt and shoot, but the player must not fall: every measured frame is one of the mission in play
        mission.FindComponent<PlayerVitals>()!.invulnerable = true;
        // the player walks forward and turns slowly the whole time
        mission.Input.Next.Move = new Vector2(0.3f, 1f);
        mission.Run(120);
        if (GameDialogs.Of(mission)!.Phases.Current != MissionPhase.Playing) throw new InvalidOperationException("the mission is not in play");
        timer = TimeController.Of(mission)!;

        playground = Host();
        GlobalScripts.Of(playground).CurrLevelIndex = Level;
        playground.Scenes.LoadImmediately(PlaygroundScene.Name);
        playground.FindComponent<PlayerVitals>()!.invulnerable = true;
        playground.Input.Next.Move = new Vector2(0.3f, 1f);
        playground.Run(120);
    }

    private TimeController timer = null!;

    [Benchmark(Description = "mission frame, mode 1 level 19 in play")]
    public void MissionFrame()
    {
        mission.MakeCurrent();
        // the clock is wound back before it runs out, so every measured frame is one of a mission in play
        if (timer.timeToCompleteLevel < 30) timer.timeToCompleteLevel = timer.timeToCompleteLevels[Level];
        mission.Input.Next.LookDelta = new Vector2(2f, 0);
        mission.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true, Description = "playground frame, mode 1 level 19")]
    public void PlaygroundFrame()
    {
        playground.MakeCurrent();
        playground.Input.Next.LookDelta = new Vector2(2f, 0);
        playground.Frame(1f / 60f);
    }

    [Benchmark(Description = "loading GamePlay for mode 1 level 19, to its first frame")]
    public void LoadMission()
    {
        mission.MakeCurrent();
        GlobalScripts.Of(mission).CurrLevelIndex = Level;
        mission.Scenes.LoadImmediately(SceneNames.GamePlay);
        mission.Frame(1f / 60f);
    }

    [Benchmark(Description = "loading the playground for mode 1 level 19, to its first frame")]
    public void LoadPlayground()
    {
        playground.MakeCurrent();
        GlobalScripts.Of(playground).CurrLevelIndex = Level;
        playground.Scenes.LoadImmediately(PlaygroundScene.Name);
        playground.Frame(1f / 60f);
    }
}
