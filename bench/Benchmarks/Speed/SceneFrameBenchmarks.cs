using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Analytics;
using DustCommando.Game.Content;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.Analytics;
using DustCommando.Platform.Kit;

namespace DustCommando.Benchmarks.Speed;

/// <summary>
/// One steady frame (update and UI layout) of every scene the player meets, each after 300 frames of
/// settling in: the allocated column must read 0 B for every row. The ad layer runs as in the game
/// (the ad network on its own thread, the ad manager with its banners and loads, the analytics), so
/// its per-frame work is measured too. The missions are each mode's busiest level with its enemies awake. What the window adds on top (the renderer and the painter)
/// is counted by the scenes' own "Allocated in ..." line, which bench/ratio-table.sh reports. A fixed
/// number of frames per iteration keeps a mission's measured frames inside its time limit (a pilot
/// would run tens of thousands of them).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6, invocationCount: 600)]
public class SceneFrameBenchmarks
{
    public const int SettleFrames = 300;

    private GameHost host = null!;
    private SimulatedAdNetwork network = null!;
    private string analyticsFolder = "";

    [Params("StartScreen", "MainMenu", "WeaponSlection", "Mission 1", "Training", "GamePlay mode 1", "GamePlay mode 2", "GamePlay mode 3")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var settings = new StoredSettings();
        var name = Scene;
        int? level = null;
        if (Scene.StartsWith("GamePlay mode ", StringComparison.Ordinal))
        {
            int mode = Scene[^1] - '0';
            for (int m = 1; m <= 3; m++) settings.SetInt(Keys.ModeKey(m), m == mode ? 1 : 0);
            level = Busiest(mode);
            name = "GamePlay";
        }
        host = new GameHost(new HostOptions { Settings = settings });
        if (level is { } busiest) GlobalScripts.Of(host).CurrLevelIndex = busiest;
        // the ad layer as the game has it: the built-in settings on a fixed seed, the network's thread,
        // queue and presenter, and the ad manager with its analytics handler, which the start screen
        // makes itself and any other first scene is given
        var config = AdNetworkConfig.Default;
        config.Seed = 11;
        // a banner's refresh is an ad event like a load (a new request and its answer, about 500 B each
        // every 30 s per banner); this counts what the frames between events cost, so none falls inside
        config.BannerRefreshSeconds = 3600;
        network = AdsSetup.InstallNetwork(host, config);
        // a full-screen ad closes itself a second after it may, as in a headless run of the game
        network.AutoCloseAfterSeconds = 1;
        analyticsFolder = Path.Combine(Path.GetTempPath(), "dc-bench-analytics-" + Environment.ProcessId);
        GameServices.Of(host).Analytics = new AnalyticsService(analyticsFolder, host.Log);
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadImmediately(name);
        if (AdmobAdsManager.Of(host) is not { IsDestroyed: false })
            AdsSetup.AddManager(host.ActiveScene, config, network).Owner.AddComponent<ZEP_FirebaseHandler>();
        host.Run(2);
        // a mission is timed with its enemies awake: START on the briefing, as the player presses it
        if (name == "GamePlay")
        {
            var dialogs = host.FindComponent<GameDialogs>() ?? throw new InvalidOperationException("the mission has no dialogs");
            dialogs.StartGame();
            // the enemies keep shooting for the whole measurement; the player does not fall, so every
            // measured frame is a fight (hits, tracers, impacts, damage indicators), not the fail dialog
            var vitals = host.FindComponent<PlayerVitals>() ?? throw new InvalidOperationException("the mission has no player");
            vitals.maximumHitPoints = vitals.hitPoints = 1e9f;
        }
        host.Run(SettleFrames);
        host.DrawUi();
    }

    /// <summary>The level of a mode whose enemy group has the most entries.</summary>
    public static int Busiest(int mode)
    {
        var levels = LevelTables.ForMode(mode);
        int best = 0;
        for (int i = 1; i < levels.Count; i++) if (levels[i].Group.Count > levels[best].Group.Count) best = i;
        return best;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        network.Dispose();
        try { Directory.Delete(analyticsFolder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Description = "one steady frame")]
    public UiDrawList Frame()
    {
        host.MakeCurrent();
        // the real clock moves with the frame, so the ad network's timers and events fall due as in play
        host.Step(1f / 60f);
        return host.DrawUi();
    }
}
