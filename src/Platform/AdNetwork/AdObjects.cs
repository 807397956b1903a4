namespace DustCommando.Platform.AdNetwork;

/// <summary>
/// What every simulated ad object shares: its unit, its load state and an ordered road to the ad
/// network's thread. Events of one object arrive in the order they were raised, even when a fault
/// holds one back; only a reward the network sends late on purpose overtakes the close.
/// </summary>
public abstract class SimulatedAd
{
    private const int Idle = 0, Loading = 1, Loaded = 2, Showing = 3, Destroyed = 4;

    private readonly object gate = new();
    private double lastDue;
    private volatile int state;

    private protected SimulatedAd(SimulatedAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    private protected SimulatedAdNetwork Network { get; }
    public string AdUnitId { get; }
    /// <summary>The failure of the last load that came back empty.</summary>
    public AdFailedToLoadEventArgs? LastFailure { get; private set; }

    /// <summary>Holds an ad that can be shown now.</summary>
    public bool IsLoaded() => state == Loaded;
    public bool IsDestroyed => state == Destroyed;

    /// <summary>
    /// Sends one event to the ad thread after <paramref name="delay"/> seconds. <paramref name="apply"/>
    /// changes the object's own state once; <paramref name="raise"/> tells the subscribers and is the
    /// part a duplicating network repeats.
    /// </summary>
    private protected void Deliver(double delay, Action? apply, Action raise)
    {
        var faults = Network.Config.Faults;
        if (Network.Roll(faults.Delay)) delay += faults.DelaySeconds;
        bool twice = Network.Roll(faults.Duplicate);
        double now = Network.Now, at;
        lock (gate)
        {
            at = Math.Max(now + delay, lastDue);
            lastDue = at;
        }
        Network.Events.Schedule(at - now, () =>
        {
            apply?.Invoke();
            if (state == Destroyed) return;
            raise();
            if (twice) raise();
        });
    }

    /// <summary>Starts a load; <paramref name="done"/> runs on the ad thread with the outcome.</summary>
    internal void BeginLoad(Action<bool> done)
    {
        if (state == Destroyed) return;
        Network.RecordRequest(AdUnitId);
        state = Loading;
        bool fills = Network.Decide(AdUnitId);
        bool ok = false;
        Deliver(Network.Config.LatencyOf(AdUnitId), () =>
        {
            if (state == Destroyed) return;
            ok = fills && Network.Reachable();
            if (ok) state = Loaded;
            else
            {
                LastFailure = new AdFailedToLoadEventArgs(string.IsNullOrEmpty(AdUnitId)
                    ? new AdError(1, "Invalid request: empty ad unit id.")
                    : Network.Reachable() ? new AdError(3, "No fill.") : new AdError(2, "Network error."));
                state = Idle;
            }
        }, () => done(ok));
    }

    /// <summary>Puts the loaded ad on screen; false when it cannot be shown.</summary>
    private protected bool BeginShow(PresentationKind kind)
    {
        if (state != Loaded || !Network.Present(kind, this, null)) return false;
        state = Showing;
        return true;
    }

    internal void Dismiss()
    {
        if (state == Showing) state = Idle;
        Dismissed();
    }

    private protected abstract void Dismissed();

    /// <summary>Why a show was refused: another ad holds the screen, or this one is not ready (<paramref name="notLoaded"/>).</summary>
    private protected string RefusalReason(string notLoaded) => IsLoaded() ? "Another ad is being shown." : notLoaded;

    /// <summary>The video played to its end (or the late reward of one that did).</summary>
    internal virtual void EarnReward(double delay = 0) { }

    /// <summary>Releases the ad; its pending events are dropped.</summary>
    public void Destroy() => state = Destroyed;
}

/// <summary>An ad object that loads itself with a request and tells the outcome, its opening and its close by events.</summary>
public abstract class RequestedAd : SimulatedAd
{
    private protected RequestedAd(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        BeginLoad(ok =>
        {
            if (ok) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, LastFailure!);
        });
    }

    private protected void DeliverOpening() => Deliver(0, null, () => OnAdOpening?.Invoke(this, EventArgs.Empty));

    private protected sealed override void Dismissed() => Deliver(0, null, () => OnAdClosed?.Invoke(this, EventArgs.Empty));
}

/// <summary>A full-screen ad handed over by its load's completion, telling its presentation by full-screen-content events.</summary>
public abstract class FullScreenContentAd : SimulatedAd
{
    private protected FullScreenContentAd(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidPresentFullScreenContent;
    public event EventHandler<EventArgs>? OnAdDidDismissFullScreenContent;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    /// <summary>
    /// Presents the ad and then pays <paramref name="paidValue"/>, with <paramref name="betweenPresentAndPaid"/>
    /// delivered in between; a refused show tells why instead.
    /// </summary>
    private protected void Present(PresentationKind kind, long paidValue, Action? betweenPresentAndPaid = null)
    {
        if (BeginShow(kind))
        {
            Deliver(0, null, () => OnAdDidPresentFullScreenContent?.Invoke(this, EventArgs.Empty));
            betweenPresentAndPaid?.Invoke();
            Deliver(0, null, () => OnPaidEvent?.Invoke(this, new AdValueEventArgs(new AdValue("USD", paidValue))));
        }
        else Deliver(0, null, () => OnAdFailedToPresentFullScreenContent?.Invoke(this,
            new AdErrorEventArgs(new AdError(1, RefusalReason("The ad has already been shown.")))));
    }

    private protected sealed override void Dismissed() => Deliver(0, null, () => OnAdDidDismissFullScreenContent?.Invoke(this, EventArgs.Empty));
}

/// <summary>A full-screen ad that can be closed once its countdown has run.</summary>
public sealed class InterstitialAd : RequestedAd
{
    internal InterstitialAd(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public void Show()
    {
        if (BeginShow(PresentationKind.Interstitial)) DeliverOpening();
    }
}

/// <summary>A rewarded video: it pays only when watched to the end.</summary>
public sealed class RewardedAd : RequestedAd
{
    internal RewardedAd(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;

    public void Show()
    {
        if (BeginShow(PresentationKind.Rewarded)) DeliverOpening();
        else
        {
            var why = RefusalReason("The ad is not ready to be shown.");
            Deliver(0, null, () => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(1, why))));
        }
    }

    internal override void EarnReward(double delay = 0)
    {
        // on the record before anyone hears of it, so a game that dies before its credit can claim it later
        long grant = Network.RecordGrant(RewardLedger.RewardedKind, AdUnitId);
        Deliver(delay, Network.CountRewardDelivered, () => OnUserEarnedReward?.Invoke(this, new Reward("coins", 1, grant)));
    }
}

/// <summary>A rewarded interstitial: handed over by its load's completion, shown with an earned-reward callback.</summary>
public sealed class RewardedInterstitialAd : FullScreenContentAd
{
    private Action<Reward>? earned;

    internal RewardedInterstitialAd(SimulatedAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public void Show(Action<Reward> userEarnedReward)
    {
        earned = userEarnedReward;
        Present(PresentationKind.RewardedInterstitial, 1200);
    }

    internal override void EarnReward(double delay = 0)
    {
        var cb = earned;
        long grant = Network.RecordGrant(RewardLedger.RewardedInterstitialKind, AdUnitId);
        Deliver(delay, Network.CountRewardDelivered, () => cb?.Invoke(new Reward("coins", 1, grant)));
    }
}

/// <summary>An app-open ad: handed over by its load's completion; fresh for a few hours.</summary>
public sealed class AppOpenAd : FullScreenContentAd
{
    internal AppOpenAd(SimulatedAdNetwork network, string adUnitId, ScreenOrientation orientation) : base(network, adUnitId) =>
        Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public event EventHandler<EventArgs>? OnAdDidRecordImpression;

    public void Show() => Present(PresentationKind.AppOpen, 800,
        () => Deliver(0, null, () => OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty)));
}
