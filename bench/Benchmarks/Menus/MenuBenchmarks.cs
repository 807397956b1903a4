using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Benchmarks.Menus;

/// <summary>
/// The menus as a player sits in them: one frame (update, layout and painting the UI) of the main
/// menu with its pulsing mode cards and orbiting backdrop, and of the weapon shop with its turning
/// weapon, and how long building each screen takes when it loads.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private GameHost menu = null!, shop = null!;

    private static GameHost Open(string scene)
    {
        var host = new GameHost(new HostOptions { Settings = new StoredSettings() });
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadImmediately(scene);
        host.Run(30);
        host.DrawUi();
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        menu = Open("MainMenu");
        menu.Find("MenuCanvas/ModePanel")?.SetActive(true);
        shop = Open("WeaponSlection");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        menu.Dispose();
        shop.Dispose();
    }

    [Benchmark(Description = "main menu frame with the mode panel up")]
    public UiDrawList MainMenuFrame()
    {
        menu.MakeCurrent();
        menu.Frame(1f / 60f);
        return menu.DrawUi();
    }

    [Benchmark(Description = "weapon shop frame")]
    public UiDrawList ShopFrame()
    {
        shop.MakeCurrent();
        shop.Frame(1f / 60f);
        return shop.DrawUi();
    }

    [Benchmark(Description = "building the main menu scene")]
    public void BuildMainMenu()
    {
        menu.MakeCurrent();
        menu.Scenes.LoadImmediately("MainMenu");
    }
}
