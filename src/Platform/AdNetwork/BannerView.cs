namespace DustCommando.Platform.AdNetwork;

/// <summary>
/// A banner: created hidden or shown at a position, loaded with a request, then refreshed on a timer
/// while it is on screen. A refresh asks for a new ad and can fail while the old one stays up.
/// </summary>
public sealed class BannerView
{
    private readonly SimulatedAdNetwork network;
    private readonly object gate = new();
    private double lastDue;
    private volatile bool hasCreative, destroyed;
    private int generation;

    internal BannerView(SimulatedAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        IsVisible = true;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }
    /// <summary>Shown (main thread). A banner without an ad yet shows nothing even when visible.</summary>
    public bool IsVisible { get; private set; }
    /// <summary>Holds an ad to draw.</summary>
    public bool HasCreative => hasCreative;
    public bool IsDestroyed => destroyed;
    /// <summary>Loads and refreshes so far, the first load included.</summary>
    public int Requests { get; private set; }
    public bool IsTest => network.Config.IsTestUnit(AdUnitId);

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        if (destroyed) return;
        int gen = Interlocked.Increment(ref generation);
        Request(network.Config.LatencyOf(AdUnitId), gen);
    }

    public void Show() { if (!destroyed) IsVisible = true; }
    public void Hide() => IsVisible = false;
    public void SetPosition(AdPosition position) => Position = position;

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        IsVisible = false;
        network.Forget(this);
    }

    private void Request(double delay, int gen)
    {
        Requests++;
        network.RecordRequest(AdUnitId);
        bool fills = network.Decide(AdUnitId);
        Deliver(delay, () =>
        {
            if (destroyed || gen != Volatile.Read(ref generation)) return;
            if (fills && network.Reachable())
            {
                hasCreative = true;
                Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
                Raise(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue("USD", 150))));
            }
            else
            {
                var e = new AdFailedToLoadEventArgs(network.Reachable() ? new AdError(3, "No fill.") : new AdError(2, "Network error."));
                Raise(() => OnAdFailedToLoad?.Invoke(this, e));
            }
            // the refresh timer runs from every answer, as the network's own does
            ScheduleRefresh(gen);
        });
    }

    private void ScheduleRefresh(int gen)
    {
        network.Events.Schedule(network.Config.BannerRefreshSeconds, () =>
            network.MainThread.Post(() =>
            {
                // the refresh decision reads what is on screen, which only the main thread knows
                if (destroyed || gen != generation) return;
                if (IsVisible && hasCreative) Request(network.Config.LatencyOf(AdUnitId), gen);
                else ScheduleRefresh(gen);
            }));
    }

    private void Raise(Action raise)
    {
        raise();
        if (network.Roll(network.Config.Faults.Duplicate)) raise();
    }

    private void Deliver(double delay, Action work)
    {
        if (network.Roll(network.Config.Faults.Delay)) delay += network.Config.Faults.DelaySeconds;
        double now = network.Now, at;
        lock (gate)
        {
            at = Math.Max(now + delay, lastDue);
            lastDue = at;
        }
        network.Events.Schedule(at - now, work);
    }

    internal void Clicked() => Deliver(0, () => { if (!destroyed) Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty)); });
    internal void LandingClosed() => Deliver(0, () => { if (!destroyed) Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty)); });
}
