using DustCommando.Engine;

namespace DustCommando.Platform.AdNetwork;

/// <summary>
/// The ad network's own thread. Work falls due on the host's real clock and is run on this thread,
/// never on the main one. The frame loop ticks it once per frame and waits until everything that
/// was due at the tick has run, so a headless run delivers the same events on the same frames every
/// time while the events still arrive from another thread.
/// </summary>
public sealed class AdEventThread : IDisposable
{
    /// <summary>Longest the frame loop waits for the ad thread before going on without it.</summary>
    public static readonly TimeSpan TickTimeout = TimeSpan.FromSeconds(2);

    private readonly IRealClock clock;
    private readonly Action<Exception>? onError;
    private readonly PlatformLog? log;
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (double due, long seq)> items = new();
    private readonly Thread thread;
    private long seq, requested, completed;
    private double tickNow;
    private long tickSeq;
    private bool disposed;

    public AdEventThread(IRealClock clock, Action<Exception>? onError = null, PlatformLog? log = null)
    {
        this.clock = clock;
        this.onError = onError;
        this.log = log;
        thread = new Thread(Loop) { IsBackground = true, Name = "Ad network" };
        thread.Start();
    }

    [ThreadStatic] private static PlatformLog? threadLog;

    /// <summary>The log of the ad thread running the caller (null on any other thread).</summary>
    public static PlatformLog? ThreadLog => threadLog;

    /// <summary>The managed id of the ad network's thread.</summary>
    public int ThreadId => thread.ManagedThreadId;

    /// <summary>Work scheduled and not yet run.</summary>
    public int Pending { get { lock (gate) return items.Count; } }

    /// <summary>Runs <paramref name="work"/> on the ad thread once <paramref name="delaySeconds"/> of real time have passed.</summary>
    public void Schedule(double delaySeconds, Action work)
    {
        lock (gate)
        {
            if (disposed) return;
            items.Enqueue(work, (clock.Now + Math.Max(0, delaySeconds), seq++));
        }
    }

    /// <summary>Lets the ad thread run everything due now and waits until it has (or the timeout passed).</summary>
    public void Tick()
    {
        lock (gate)
        {
            if (disposed) return;
            tickNow = clock.Now;
            tickSeq = seq;
            long target = ++requested;
            Monitor.PulseAll(gate);
            var until = DateTime.UtcNow + TickTimeout;
            while (completed < target && !disposed)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) break;
            }
        }
    }

    private void Loop()
    {
        // the handlers run here, on a thread without a host: they find the log through ThreadLog
        threadLog = log;
        while (true)
        {
            long target;
            double now;
            long limit;
            lock (gate)
            {
                while (!disposed && completed == requested) Monitor.Wait(gate);
                if (disposed) return;
                target = requested;
                now = tickNow;
                limit = tickSeq;
            }
            while (true)
            {
                Action? work = null;
                lock (gate)
                {
                    // work scheduled during this tick waits for the next one, so a chain of events cannot stall the frame
                    if (items.TryPeek(out var w, out var at) && at.due <= now && at.seq < limit)
                    {
                        items.Dequeue();
                        work = w;
                    }
                }
                if (work == null) break;
                try { work(); }
                catch (Exception e) { onError?.Invoke(e); }
            }
            lock (gate)
            {
                completed = target;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            Monitor.PulseAll(gate);
        }
        if (Thread.CurrentThread != thread) thread.Join(TickTimeout);
    }
}
