using System.Collections.Concurrent;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Tests.Ads;

/// <summary>Device facts a test sets: memory and whether the network is reachable.</summary>
public sealed class TestSystemFacts : ISystemFacts
{
    public int SystemMemoryMB { get; set; } = 3000;
    public bool IsReachable { get; set; } = true;
    public bool OpenUrl(string url) => true;
    public void OnQuit() { }
}

/// <summary>Fill answers a test scripts per ad unit; a unit with no answer left gets <see cref="Otherwise"/>.</summary>
public sealed class ScriptedFill : IAdFill
{
    private readonly ConcurrentDictionary<string, Queue<bool>> answers = new();
    public bool Otherwise { get; set; } = true;
    public List<string> Asked { get; } = new();

    public ScriptedFill Answer(string unit, params bool[] fills)
    {
        var q = answers.GetOrAdd(unit, _ => new Queue<bool>());
        foreach (var f in fills) q.Enqueue(f);
        return this;
    }

    /// <summary>The next request of each of <paramref name="units"/> comes back empty (a whole tier walk fails).</summary>
    public ScriptedFill EmptyOnce(params string[] units)
    {
        foreach (var u in units) Answer(u, false);
        return this;
    }

    public bool Fills(string adUnitId)
    {
        Asked.Add(adUnitId);
        return answers.TryGetValue(adUnitId, out var q) && q.Count > 0 ? q.Dequeue() : Otherwise;
    }
}

/// <summary>
/// A small world for ad tests: a host on a manual clock, the simulated network with scripted fill and
/// its presenter, a start scene (build index 0) and a menu scene (index 1) that carries the ad manager.
/// Its host is a fresh ad run.
/// </summary>
public sealed class AdWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Ad-unit ids of the test record, by what they serve.</summary>
    public static class Unit
    {
        public const string IadH = "dc/test/iad/high", IadM = "dc/test/iad/medium", IadL = "dc/test/iad/low";
        public const string Iad2H = "dc/test/iad2/high", Iad2M = "dc/test/iad2/medium", Iad2L = "dc/test/iad2/low";
        public const string StaticH = "dc/test/iadstatic/high", StaticM = "dc/test/iadstatic/medium", StaticL = "dc/test/iadstatic/low";
        public const string VadH = "dc/test/vad/high", VadM = "dc/test/vad/medium", VadL = "dc/test/vad/low";
        public const string RadH = "dc/test/rad/high", RadM = "dc/test/rad/medium", RadL = "dc/test/rad/low";
        public const string RiadH = "dc/test/riad/high", RiadM = "dc/test/riad/medium", RiadL = "dc/test/riad/low";
        public const string AoadH = "dc/test/aoad/high", AoadM = "dc/test/aoad/medium", AoadL = "dc/test/aoad/low";
        public const string BannerH = "dc/test/banner/high", BannerM = "dc/test/banner/medium", BannerL = "dc/test/banner/low";
        public const string MrecH = "dc/test/mrec/high", MrecM = "dc/test/mrec/medium", MrecL = "dc/test/mrec/low";

        /// <summary>A format's three units, High first.</summary>
        public static readonly string[] Iad = [IadH, IadM, IadL], Rad = [RadH, RadM, RadL], Banner = [BannerH, BannerM, BannerL];
    }

    private readonly List<AdmobGAEvents> reported = new();
    private readonly Action<AdmobGAEvents> onReport;
    private int logMark, reportMark, requestMark;

    public AdWorld(string config = "", int memoryMB = 3000, bool online = true, bool startAds = true, Action<Scene>? menu = null,
        StoredSettings? settings = null)
    {
        System = new TestSystemFacts { SystemMemoryMB = memoryMB, IsReachable = online };
        Settings = settings ?? new StoredSettings();
        Clock = new ManualClock();
        Host = new GameHost(new HostOptions { RealClock = Clock, Settings = Settings, System = System });
        Config = AdNetworkConfig.Parse("""
            enableTestAds = true
            seed = 7
            latency.test = 0
            init.latency = 0
            interstitial.countdown = 0
            rewarded.length = 0
            banner.refresh = 30
            """, "test ads").Overlay(config, "test");
        Fill = new ScriptedFill();
        Network = AdsSetup.InstallNetwork(Host, Config, Fill);
        onReport = e => { lock (reported) reported.Add(e); };
        AdmobGA_Helper.Of(Host).Reported += onReport;
        Host.Scenes.Register("Start", _ => { });
        Host.Scenes.Register("MainMenu", s =>
        {
            if (startAds) Ads = AdsSetup.AddManager(s, Config, Network);
            menu?.Invoke(s);
        });
        Host.Scenes.Register("GamePlay", _ => { });
        Host.Scenes.LoadImmediately("MainMenu");
    }

    public GameHost Host { get; }
    public ManualClock Clock { get; }
    public StoredSettings Settings { get; }
    public TestSystemFacts System { get; }
    public AdNetworkConfig Config { get; }
    public ScriptedFill Fill { get; }
    public SimulatedAdNetwork Network { get; }
    public AdmobAdsManager Ads { get; private set; } = null!;

    public void Frame() => Host.Step(FrameTime, FrameTime);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until nothing is in flight between the ad thread and the main thread.</summary>
    public void Settle(int maxFrames = 600)
    {
        int quiet = 0;
        for (int i = 0; i < maxFrames && quiet < 3; i++)
        {
            bool busy = Network.MainThread.Pending > 0 || Network.Events.Pending > 0;
            Frame();
            quiet = busy ? 0 : quiet + 1;
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real (and, unpaused, game) time.</summary>
    public void Wait(float seconds) => Host.Step(seconds, FrameTime);

    /// <summary>Starts the ad network's initialisation and lets it finish.</summary>
    public AdWorld Started()
    {
        Settle();
        return this;
    }

    /// <summary>Forgets what was logged, reported and requested so far.</summary>
    public void Mark()
    {
        logMark = Host.Log.Lines.Count;
        lock (reported) reportMark = reported.Count;
        requestMark = Network.Requests.Count;
    }

    public IReadOnlyList<string> Log => Host.Log.Lines.Skip(logMark).ToArray();
    public IReadOnlyList<AdmobGAEvents> Reported { get { lock (reported) return reported.Skip(reportMark).ToArray(); } }
    public IReadOnlyList<string> Requests => Network.Requests.Skip(requestMark).ToArray();

    /// <summary>Log lines written since the mark that start with <paramref name="prefix"/>.</summary>
    public string[] LogOf(string prefix) => Log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>Presses the close button of whatever covers the game, as a player would.</summary>
    public void CloseAd()
    {
        var close = AdNetworkPresenter.CloseButton(Host.Ui.ScreenSize);
        Host.Input.Next.Pointer = close.Center;
        Host.Input.Next.PointerHeld = true;
        Frame();
        Host.Input.Next.PointerHeld = false;
        Frame();
    }

    public void Dispose()
    {
        AdmobGA_Helper.Of(Host).Reported -= onReport;
        Network.Dispose();
        Host.Dispose();
    }
}
