using DustCommando.Engine;

namespace DustCommando.App.Platform;

/// <summary>
/// The window's real clock, read once per frame: every reading the game takes during a frame (frame
/// time, real-time waits, the ad network's due times) is the one taken when the frame began, so a
/// recording that writes that one reading down lets the replay read exactly the same.
/// </summary>
internal sealed class FrameLatchedClock(IRealClock device) : IRealClock
{
    private double latched = device.Now;

    /// <summary>Reads the device clock for the frame about to run.</summary>
    public void Latch() => Volatile.Write(ref latched, device.Now);

    public double Now => Volatile.Read(ref latched);
}

/// <summary>The audio device's clock, read once per frame for the same reason as <see cref="FrameLatchedClock"/>.</summary>
internal sealed class FrameLatchedAudioClock(IAudioClock device) : IAudioClock
{
    private double latched = device.DspTime;

    public void Latch() => Volatile.Write(ref latched, device.DspTime);

    public double DspTime => Volatile.Read(ref latched);
}

/// <summary>An audio clock that reads what it is told: a replay sets it to each recorded frame's reading.</summary>
internal sealed class ManualAudioClock : IAudioClock
{
    public double DspTime { get; set; }
}

/// <summary>
/// The wall clock of a run: the date and time the run started at, moved on by the host's real clock.
/// Daily rewards, ad freshness and analytics stamps read it, so a replay, which starts at the recorded
/// start and runs on the recorded clock, sees the same days and times as the recorded run.
/// </summary>
internal sealed class RunWallClock(DateTimeOffset start, IRealClock real) : TimeProvider
{
    public DateTimeOffset Start { get; } = start;

    public override DateTimeOffset GetUtcNow() => Start + TimeSpan.FromSeconds(real.Now);
}

/// <summary>
/// The machine facts as the run sees them. The memory is read once at the start. Reachability is read
/// at most once per frame, so it can only change between frames; a recorded run hands each change to
/// <see cref="Changed"/> (the recorder writes it), and a replay is told the recorded value instead of
/// asking the machine. A replay never starts a browser.
/// </summary>
internal sealed class RunFacts : ISystemFacts
{
    private readonly DefaultSystemFacts machine;
    private readonly Func<long> frame;
    private readonly object gate = new();
    private bool reachable;
    private long readInFrame = -1;

    public RunFacts(DefaultSystemFacts machine, Func<long> frame, int? memoryMB = null, bool? replayedReachable = null)
    {
        this.machine = machine;
        this.frame = frame;
        SystemMemoryMB = memoryMB ?? machine.SystemMemoryMB;
        Replaying = replayedReachable != null;
        reachable = replayedReachable ?? false;
    }

    /// <summary>Reachability comes from the recording, not from the machine.</summary>
    public bool Replaying { get; }

    /// <summary>Called (on the reading thread) when a recorded run first reads a reachability that differs from the last.</summary>
    public Action<bool>? Changed { get; set; }

    public int SystemMemoryMB { get; }

    /// <summary>The recorded reachability, from a replayed <c>network</c> event.</summary>
    public void SetReplayed(bool value)
    {
        lock (gate) reachable = value;
    }

    public bool IsReachable
    {
        get
        {
            lock (gate)
            {
                if (Replaying) return reachable;
                long now = frame();
                if (now == readInFrame) return reachable;
                bool first = readInFrame < 0;
                readInFrame = now;
                bool value = machine.IsReachable;
                if (value == reachable && !first) return value;
                reachable = value;
                Changed?.Invoke(value);
                return value;
            }
        }
    }

    public bool OpenUrl(string url) => machine.OpenUrl(url);

    public void OnQuit() => machine.OnQuit();

    public List<string> OpenedUrls => machine.OpenedUrls;
}
