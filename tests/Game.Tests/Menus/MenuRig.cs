using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Tests.Menus;

/// <summary>
/// A fresh launch of the game with the real build list, an in-memory store and a browser that only
/// records: tests load a screen, click its buttons through the pointer and step the clocks.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const float Frame = PointerScript.FrameTime;

    /// <summary>The simulated ad network of this run, when it was started with ads.</summary>
    public SimulatedAdNetwork? Ads { get; }
    public GameHost Host { get; }
    public StoredSettings Saved { get; }
    public Facts System { get; }

    /// <summary>The machine as the menus see it: pages are checked and recorded but no browser starts; reachability is set by the test.</summary>
    internal sealed class Facts : ISystemFacts
    {
        private readonly DefaultSystemFacts inner = new() { LaunchBrowser = false };
        public List<string> OpenedUrls => inner.OpenedUrls;
        public bool IsReachable { get; set; }
        public int SystemMemoryMB => 4096;
        public bool OpenUrl(string url) => inner.OpenUrl(url);
        public void OnQuit() { }
    }

    /// <summary>
    /// A launch; with <paramref name="ads"/> the simulated ad network runs online with test ads that
    /// answer at once (the text is laid over that configuration). <paramref name="services"/> sets up
    /// the run's other services before anything runs.
    /// </summary>
    public MenuRig(StoredSettings? saved = null, string? ads = null, Action<GameServices>? services = null)
    {
        Saved = saved ?? new StoredSettings();
        System = new Facts { IsReachable = ads != null };
        Host = new GameHost(new HostOptions { Settings = Saved, System = System });
        services?.Invoke(GameServices.Of(Host));
        if (ads != null)
        {
            var config = AdNetworkConfig.Parse("""
                enableTestAds = true
                seed = 7
                latency.test = 0
                init.latency = 0
                interstitial.countdown = 1
                rewarded.length = 2
                """, "menu test ads").Overlay(ads, "test");
            Ads = AdsSetup.InstallNetwork(Host, config);
        }
        GameScenes.Register(Host.Scenes);
        OptionsApplier.Install(Host);
    }

    public string Scene => Host.ActiveScene.Name;
    public List<string> Log => Host.Log.Lines.ToList();

    /// <summary>Loads a screen as the game would and runs its first frame.</summary>
    public MenuRig Open(string scene)
    {
        Host.Scenes.LoadImmediately(scene);
        PointerScript.Frame(Host);
        return this;
    }

    public MenuRig Open(int buildIndex)
    {
        Host.Scenes.LoadImmediately(buildIndex);
        PointerScript.Frame(Host);
        return this;
    }

    /// <summary>Runs frames of real and game time for <paramref name="seconds"/>, painting each one.</summary>
    public void Wait(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < n; i++) PointerScript.Frame(Host);
    }

    /// <summary>An object of the loaded scene by path from a root ("MenuCanvas/ModePanel/Mode2"), active or not.</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in Host.ActiveScene.Roots)
            if (r.Name == parts[0])
                return (parts.Length == 1 ? r : r.FindChild(parts[1]))
                    ?? throw new InvalidOperationException($"no '{parts[1]}' under '{parts[0]}' in {Scene}");
        throw new InvalidOperationException($"no root '{parts[0]}' in {Scene}");
    }

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Clicks a button where it is painted, as a player would.</summary>
    public void Click(string path) => PointerScript.Click(Host, Get<Button>(path));

    /// <summary>Clicks whatever control is painted at the centre of <paramref name="path"/>.</summary>
    public void ClickControl(string path) => PointerScript.Click(Host, Get<UiBehaviour>(path));

    public string Text(string path) => Get<Label>(path).Text;

    public void Dispose()
    {
        Ads?.Dispose();
        Host.Dispose();
    }
}
