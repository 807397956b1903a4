using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.SettingsCrashChild;

/// <summary>
/// A game stand-in for the crash test: it saves settings as fast as it can and is killed (SIGKILL) by the
/// test at random moments. Each save writes <see cref="CrashState.Of"/> of the next counter and then prints
/// the counter, so the test knows which state was last reported saved.
/// <c>loop DIR</c> saves until killed; <c>once DIR</c> makes one save and exits (for tracing).
/// Any line the store logs is printed as "log: ..." so the test sees a recovery it did not expect.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] is "rewards" or "settle") return RewardViews.Run(args[1], keepWatching: args[0] == "rewards");
        if (args.Length != 2 || args[0] is not ("loop" or "once"))
        {
            Console.Error.WriteLine("usage: SettingsCrashChild loop|once|rewards|settle DIR");
            return 2;
        }
        var log = new PlatformLog();
        log.LineWritten += line => Console.Out.WriteLine("log: " + line);
        using var settings = StoredSettings.Open(args[1], log);
        int n = settings.GetInt(CrashState.CounterKey);
        Console.Out.WriteLine("loaded " + n);
        do
        {
            n++;
            CrashState.Apply(settings, n);
            settings.Flush();
            Console.Out.WriteLine(n);
        }
        while (args[0] == "loop");
        return 0;
    }
}

/// <summary>The settings the child holds after its n-th save; every value follows from n, so a mix of two saves shows.</summary>
public static class CrashState
{
    public const string CounterKey = "Counter";

    public static void Apply(StoredSettings s, int n)
    {
        s.SetInt(CounterKey, n);
        s.SetInt("Game Type", n % 3);
        s.SetInt("LevelScore", unchecked(n * 1_000_003));
        s.SetFloat("Look Sensitivity", n * 0.37f);
        s.SetFloat("Odd=Key\\\n", -n / 7f);
        // Keys appear as n grows and are never removed, like the game's weapon keys; the file grows too.
        for (int k = 0; k < Math.Min(n, 30); k++) s.SetInt($"Weapon {k}", n + k);
    }
}

/// <summary>
/// Rewarded views one after another, as fast as the game can show them, through the game's own ad manager
/// and the shop's rewarded video for cash, against the simulated network with its reward ledger in DIR. The
/// test kills it at random moments. At start it prints "recovered N" (grants credited from the ledger),
/// then "ready", then "credited BALANCE" after each credit. <c>settle DIR</c> recovers and exits.
/// </summary>
public static class RewardViews
{
    private sealed class Online : ISystemFacts
    {
        public int SystemMemoryMB => 4096;
        public bool IsReachable => true;
        public bool OpenUrl(string url) => false;
        public void OnQuit() { }
    }

    public static int Run(string dir, bool keepWatching)
    {
        var log = new PlatformLog();
        // only the store's own lines: the test takes any as a sign that a save needed repair
        log.LineWritten += line => { if (line.StartsWith("Settings", StringComparison.Ordinal)) Console.Out.WriteLine("log: " + line); };
        using var settings = StoredSettings.Open(dir, log);
        var clock = new ManualClock();
        using var host = new GameHost(new HostOptions { RealClock = clock, Settings = settings, System = new Online(), Log = log });
        var config = AdNetworkConfig.Parse("""
            enableTestAds = true
            seed = random
            latency.test = 0
            init.latency = 0
            interstitial.countdown = 0
            rewarded.length = 0
            """, "crash test");
        var network = AdsSetup.InstallNetwork(host, config);
        network.Ledger = new RewardLedger(dir, log);
        network.AutoCloseAfterSeconds = 0;
        Console.Out.WriteLine("recovered " + RewardClaims.Recover(settings, network.Ledger, log));
        if (!keepWatching) { Console.Out.WriteLine("balance " + settings.GetInt(Keys.LevelScore)); return 0; }

        AdmobAdsManager ads = null!;
        RewardedVideo cash = null!;
        host.Scenes.Register("Start", _ => { });
        host.Scenes.Register("MainMenu", s =>
        {
            ads = AdsSetup.AddManager(s, config, network);
            cash = s.CreateObject("Cash").AddComponent<RewardedVideo>();
        });
        host.Scenes.LoadImmediately("MainMenu");
        void Frame() => host.Step(1 / 60f, 1 / 60f);
        for (int i = 0; i < 120; i++) Frame();
        Console.Out.WriteLine("ready");
        while (true)
        {
            for (int guard = 0; !ads.IsRewardedAdReady() || network.Presented != null; guard++)
            {
                if (guard > 20000) { Console.Out.WriteLine("stuck"); return 1; }
                Frame();
            }
            ads.ShowRewardedVideo(() =>
            {
                cash.give_reward();
                Console.Out.WriteLine("credited " + settings.GetInt(Keys.LevelScore));
            });
            Frame();
        }
    }
}
