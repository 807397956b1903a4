using DustCommando.Engine;

namespace DustCommando.Platform.AdNetwork;

/// <summary>What kind of thing covers the screen.</summary>
public enum PresentationKind { Interstitial, Rewarded, RewardedInterstitial, AppOpen, BannerLanding }

/// <summary>The full-screen ad (or a banner's landing page) that covers the game.</summary>
public sealed class Presentation
{
    internal Presentation(PresentationKind kind, SimulatedAd? ad, BannerView? banner, double startedAt, double closableAfter, double length, bool test)
    {
        Kind = kind;
        Ad = ad;
        Banner = banner;
        StartedAt = startedAt;
        ClosableAfter = closableAfter;
        Length = length;
        IsTest = test;
    }

    public PresentationKind Kind { get; }
    public SimulatedAd? Ad { get; }
    public BannerView? Banner { get; }
    public double StartedAt { get; }
    /// <summary>Seconds after the start when the close button works.</summary>
    public double ClosableAfter { get; }
    /// <summary>Length of a rewarded video; the reward is earned when it has played to the end.</summary>
    public double Length { get; }
    public bool IsTest { get; }
    public bool PaysReward => Kind is PresentationKind.Rewarded or PresentationKind.RewardedInterstitial;
    /// <summary>The rewarded video played to its end.</summary>
    public bool Watched { get; internal set; }
    internal bool RewardAfterClose;
    internal bool RewardWithheld;
    public string UnitId => Ad?.AdUnitId ?? Banner?.AdUnitId ?? "";
}

/// <summary>
/// A stand-in for the ad network that behaves like one: initialisation with an adapter status map,
/// ad objects per ad-unit id filled with the configured chance and latency, events raised on the ad
/// network's own thread and brought to the game only through <see cref="MainThread"/>, full-screen
/// ads that cover the game until closed, rewarded ads that pay only when watched to the end, banners
/// that refresh on a timer, and the faults real networks have when asked to inject them.
/// </summary>
public sealed class SimulatedAdNetwork : IDisposable
{
    private readonly IRealClock clock;
    private readonly PlatformLog? log;
    private readonly Random faultDice;
    private readonly object requestGate = new();
    private readonly List<string> requests = new();
    private readonly List<BannerView> banners = new();
    private long rewardsEarned, viewsCompleted;

    public SimulatedAdNetwork(AdNetworkConfig config, IRealClock clock, PlatformLog? log = null, IAdFill? fill = null)
    {
        Config = config;
        this.clock = clock;
        this.log = log;
        var seed = config.Seed ?? Environment.TickCount;
        faultDice = new Random(seed ^ 0x5A5A5A);
        Fill = fill ?? new RandomFill(config, new Random(seed));
        MainThread = new MainThreadExecutor(e => log?.Write($"Ad network: a main-thread action failed: {e.GetType().Name}: {e.Message}"));
        Events = new AdEventThread(clock, e => log?.Write($"Ad network: an event handler failed: {e.GetType().Name}: {e.Message}"), log);
    }

    public AdNetworkConfig Config { get; }
    /// <summary>The main-thread executor: drained once per frame by the frame loop.</summary>
    public MainThreadExecutor MainThread { get; }
    /// <summary>The ad network's own thread, on which every event is raised.</summary>
    public AdEventThread Events { get; }
    public IAdFill Fill { get; set; }
    /// <summary>Whether the network can be reached; a load in flight fails when it cannot.</summary>
    public Func<bool> Reachable { get; set; } = static () => true;
    /// <summary>When set, a full-screen ad closes itself this many seconds after it may be closed (headless runs).</summary>
    public double? AutoCloseAfterSeconds { get; set; }
    /// <summary>The AppLovin adapter was told the user consents.</summary>
    public bool AppLovinConsent { get; private set; }
    public int InitializeCalls { get; private set; }
    /// <summary>What covers the game now (main thread).</summary>
    public Presentation? Presented { get; private set; }
    /// <summary>Banners that exist (not destroyed), oldest first (main thread).</summary>
    public IReadOnlyList<BannerView> Banners => banners;
    /// <summary>Rewarded views that played to the end.</summary>
    public long ViewsCompleted => Interlocked.Read(ref viewsCompleted);
    /// <summary>Rewarded views for which an earned-reward notice was delivered at least once.</summary>
    public long RewardsDelivered => Interlocked.Read(ref rewardsEarned);
    public double Now => clock.Now;

    /// <summary>Ad-unit ids of every load request, in order.</summary>
    public IReadOnlyList<string> Requests { get { lock (requestGate) return requests.ToArray(); } }

    /// <summary>Starts initialisation; <paramref name="onComplete"/> runs on the ad network's thread.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        InitializeCalls++;
        var map = Config.Adapters.ToArray();
        Events.Schedule(Config.InitLatency, () => onComplete(new InitializationStatus(map)));
    }

    /// <summary>Tells the AppLovin mediation adapter whether the user consents.</summary>
    public void SetAppLovinConsent(bool consent) => AppLovinConsent = consent;

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);
    public RewardedAd CreateRewarded(string adUnitId) => new(this, adUnitId);

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new BannerView(this, adUnitId, size, position);
        banners.Add(b);
        return b;
    }

    /// <summary>Loads a rewarded interstitial; <paramref name="completion"/> gets the ad or the failure, on the ad thread.</summary>
    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdFailedToLoadEventArgs?> completion)
    {
        _ = request;
        var ad = new RewardedInterstitialAd(this, adUnitId);
        ad.BeginLoad(ok => completion(ok ? ad : null, ok ? null : ad.LastFailure));
    }

    /// <summary>Loads an app-open ad; <paramref name="completion"/> gets the ad or the failure, on the ad thread.</summary>
    public void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, AdFailedToLoadEventArgs?> completion)
    {
        _ = request;
        var ad = new AppOpenAd(this, adUnitId, orientation);
        ad.BeginLoad(ok => completion(ok ? ad : null, ok ? null : ad.LastFailure));
    }

    // ---- what the ad objects ask of the network ----

    internal bool Roll(double chance)
    {
        if (chance <= 0) return false;
        if (chance >= 1) return true;
        lock (faultDice) return faultDice.NextDouble() < chance;
    }

    internal void RecordRequest(string adUnitId)
    {
        lock (requestGate) requests.Add(adUnitId);
    }

    internal bool Decide(string adUnitId) => !string.IsNullOrEmpty(adUnitId) && Fill.Fills(adUnitId);

    internal void Forget(BannerView b) => banners.Remove(b);

    internal void CountRewardDelivered() => Interlocked.Increment(ref rewardsEarned);

    /// <summary>The network's record of granted rewards; null keeps none (tests, a folder that cannot be used).</summary>
    public RewardLedger? Ledger { get; set; }

    internal long RecordGrant(string kind, string adUnitId) => Ledger?.Grant(kind, adUnitId) ?? 0;

    internal bool Present(PresentationKind kind, SimulatedAd? ad, BannerView? banner)
    {
        if (Presented != null) return false;
        var unit = ad?.AdUnitId ?? banner?.AdUnitId ?? "";
        double closable = kind switch
        {
            PresentationKind.Interstitial or PresentationKind.AppOpen => Config.InterstitialCountdownSeconds,
            PresentationKind.Rewarded or PresentationKind.RewardedInterstitial => Math.Min(Config.InterstitialCountdownSeconds, Config.RewardedLengthSeconds),
            _ => 0,
        };
        double length = kind is PresentationKind.Rewarded or PresentationKind.RewardedInterstitial ? Config.RewardedLengthSeconds : 0;
        Presented = new Presentation(kind, ad, banner, clock.Now, closable, length, Config.IsTestUnit(unit));
        return true;
    }

    /// <summary>Advances what covers the screen: a rewarded video that reached its end earns its reward. Main thread.</summary>
    public void UpdatePresentation()
    {
        var p = Presented;
        if (p == null) return;
        double elapsed = clock.Now - p.StartedAt;
        if (p.PaysReward && !p.Watched && elapsed >= p.Length)
        {
            p.Watched = true;
            Interlocked.Increment(ref viewsCompleted);
            if (Roll(Config.Faults.MissingReward)) p.RewardWithheld = true;
            else if (Roll(Config.Faults.LateReward)) p.RewardAfterClose = true;
            else p.Ad!.EarnReward();
        }
        if (AutoCloseAfterSeconds is double auto && CanClose(p) && elapsed >= Math.Max(p.ClosableAfter, p.PaysReward ? p.Length : 0) + auto)
            ClosePresented();
    }

    /// <summary>The close button works now.</summary>
    public bool CanClose(Presentation p) => clock.Now - p.StartedAt >= p.ClosableAfter;

    /// <summary>Seconds until the close button works (0 when it does).</summary>
    public double SecondsUntilClosable(Presentation p) => Math.Max(0, p.ClosableAfter - (clock.Now - p.StartedAt));

    /// <summary>The player pressed close. Returns false while the countdown still runs. Main thread.</summary>
    public bool ClosePresented()
    {
        var p = Presented;
        if (p == null || !CanClose(p)) return false;
        Presented = null;
        if (p.Ad != null)
        {
            p.Ad.Dismiss();
            if (p.RewardAfterClose) p.Ad.EarnReward(Config.Faults.DelaySeconds);
        }
        else p.Banner?.LandingClosed();
        return true;
    }

    /// <summary>The player clicked a banner on screen: it opens its landing page over the game. Main thread.</summary>
    public bool ClickBanner(BannerView b)
    {
        if (!b.IsVisible || !b.HasCreative || !Present(PresentationKind.BannerLanding, null, b)) return false;
        b.Clicked();
        return true;
    }

    public void Dispose() => Events.Dispose();
}
