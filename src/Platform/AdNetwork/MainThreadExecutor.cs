namespace DustCommando.Platform.AdNetwork;

/// <summary>
/// The ad network's road back to the game: actions are appended under a lock from any thread and run
/// on the main thread, in posting order, when the frame loop drains the queue (once per frame).
/// </summary>
public sealed class MainThreadExecutor
{
    private readonly object gate = new();
    private List<Action> incoming = new();
    private List<Action> running = new();
    private readonly Action<Exception>? onError;

    public MainThreadExecutor(Action<Exception>? onError = null) => this.onError = onError;

    /// <summary>Actions waiting for the next drain.</summary>
    public int Pending { get { lock (gate) return incoming.Count; } }

    /// <summary>Actions that threw while they ran; the others still ran.</summary>
    public int Failures { get; private set; }

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) incoming.Add(action);
    }

    /// <summary>
    /// Runs everything posted before this call, in posting order. Actions posted while it runs wait
    /// for the next drain, so a handler that posts again cannot keep the frame from ending.
    /// Returns the number of actions run.
    /// </summary>
    public int Drain()
    {
        lock (gate)
        {
            if (incoming.Count == 0) return 0;
            (incoming, running) = (running, incoming);
        }
        int n = running.Count;
        try
        {
            foreach (var a in running)
            {
                try { a(); }
                catch (Exception e)
                {
                    Failures++;
                    onError?.Invoke(e);
                }
            }
        }
        finally { running.Clear(); }
        return n;
    }
}
