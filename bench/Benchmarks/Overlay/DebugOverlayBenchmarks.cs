using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.Overlay;
using DustCommando.Game.State;

namespace DustCommando.Benchmarks.Overlay;

/// <summary>
/// One headless frame of the first mission (playing, mode 1, level 0) with its UI pass: without the
/// inspector, with it hidden, and with it shown. Hidden, it should cost nothing measurable and
/// allocate 0 bytes per frame; shown, its text is rebuilt four times a second.
/// </summary>
[MemoryDiagnoser]
public class DebugOverlayBenchmarks
{
    private GameHost none = null!, hidden = null!, shown = null!;

    private static GameHost Mission(bool inspector, bool visible)
    {
        var settings = new StoredSettings();
        settings.SetInt(Keys.Mode1, 1);
        var host = new GameHost(new HostOptions { Settings = settings });
        GlobalScripts.Of(host).CurrLevelIndex = 0;
        GameScenes.Register(host.Scenes);
        if (inspector) DebugOverlay.Install(host).Visible = visible;
        host.Scenes.LoadImmediately(SceneNames.GamePlay);
        host.Run(5);
        host.FindComponent<Game.Mission.GameDialogs>()!.StartGame();
        for (int i = 0; i < 60; i++) Frame(host);
        return host;
    }

    private static void Frame(GameHost host)
    {
        if (host.Clock.Real is ManualClock m) m.Advance(1 / 60f);
        host.Frame(1 / 60f);
        host.DrawUi();
    }

    [GlobalSetup]
    public void Setup()
    {
        none = Mission(inspector: false, visible: false);
        hidden = Mission(inspector: true, visible: false);
        shown = Mission(inspector: true, visible: true);
    }

    [Benchmark(Baseline = true)]
    public void Without_inspector() { none.MakeCurrent(); Frame(none); }

    [Benchmark]
    public void Inspector_hidden() { hidden.MakeCurrent(); Frame(hidden); }

    [Benchmark]
    public void Inspector_shown() { shown.MakeCurrent(); Frame(shown); }
}
