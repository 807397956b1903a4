using System.Diagnostics;

namespace DustCommando.Engine;

/// <summary>A source of real (wall) time in seconds. The engine never reads the system clock directly.</summary>
public interface IRealClock
{
    /// <summary>Seconds since the clock was created.</summary>
    double Now { get; }
}

/// <summary>Real clock backed by a stopwatch, for the desktop host.</summary>
public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A real clock that only moves when told to; tests and the headless host step it frame by frame.</summary>
public sealed class ManualClock : IRealClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>
/// The audio device's clock. It runs on its own and may stall (no device, a busy mixer);
/// code that schedules sound reads it and falls back to the game clock when it stops moving.
/// </summary>
public interface IAudioClock
{
    double DspTime { get; }
}

/// <summary>Audio clock that follows the real clock unless stalled, which tests use to simulate a stuck device.</summary>
public sealed class FollowingAudioClock : IAudioClock
{
    private readonly IRealClock real;
    private double stalledAt = -1;
    private double offset;
    public FollowingAudioClock(IRealClock real) => this.real = real;
    public bool Stalled
    {
        get => stalledAt >= 0;
        set
        {
            if (value && stalledAt < 0) stalledAt = real.Now - offset;
            else if (!value && stalledAt >= 0) { offset = real.Now - stalledAt; stalledAt = -1; }
        }
    }
    public double DspTime => stalledAt >= 0 ? stalledAt : real.Now - offset;
}

/// <summary>
/// Every clock a component reads: the game clock (scaled), frame times, the real clock,
/// time since the scene loaded, and the audio clock. One per host.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>Most physics steps run after one slow frame; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 8;
    /// <summary>Longest frame the game clock accepts; a hitch longer than this is clipped.</summary>
    public const float MaxFrameTime = 1f / 3f;

    private readonly IRealClock real;
    private double lastReal;
    private float timeScale = 1f;

    public GameClock(IRealClock real, IAudioClock audio)
    {
        this.real = real;
        Audio = audio;
        lastReal = real.Now;
    }

    /// <summary>Game time in seconds; stops while the time scale is 0.</summary>
    public float Time { get; private set; }
    /// <summary>Game time as a double, for long runs.</summary>
    public double TimeAsDouble { get; private set; }
    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real length of the current frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>A smoothed frame time, for displays that should not flicker.</summary>
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;
    /// <summary>Real seconds since the host started (unaffected by time scale).</summary>
    public float RealTimeSinceStartup => (float)real.Now;
    /// <summary>Unscaled game-loop time in seconds.</summary>
    public float UnscaledTime { get; private set; }
    /// <summary>Game seconds since the current scene finished loading.</summary>
    public float TimeSinceSceneLoad => Time - sceneLoadedAt;
    /// <summary>The fixed physics step; during a physics step DeltaTime reads this too.</summary>
    public float FixedDeltaTime => FixedStep;
    /// <summary>Game time at the start of the current physics step.</summary>
    public float FixedTime { get; private set; }
    /// <summary>Number of frames run so far.</summary>
    public long FrameCount { get; private set; }
    /// <summary>The audio device clock (may stall).</summary>
    public IAudioClock Audio { get; }
    /// <summary>Real clock the host runs on.</summary>
    public IRealClock Real => real;
    /// <summary>True while physics steps are being run, so DeltaTime means the fixed step.</summary>
    public bool InPhysicsStep { get; internal set; }

    private float sceneLoadedAt;
    private float physicsBacklog;

    /// <summary>Global time scale: 0 freezes the game clock and everything scheduled on it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Begins a frame: reads the real clock and moves the game clock. Returns the physics steps due.</summary>
    internal int BeginFrame(float? fixedFrameTime)
    {
        double now = real.Now;
        float raw = fixedFrameTime ?? (float)(now - lastReal);
        lastReal = now;
        if (raw < 0) raw = 0;
        if (raw > MaxFrameTime) raw = MaxFrameTime;
        UnscaledDeltaTime = raw;
        UnscaledTime += raw;
        DeltaTime = raw * timeScale;
        Time += DeltaTime;
        TimeAsDouble += DeltaTime;
        SmoothDeltaTime += (raw - SmoothDeltaTime) * 0.2f;
        FrameCount++;
        physicsBacklog += DeltaTime;
        int steps = (int)(physicsBacklog / FixedStep);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            physicsBacklog = 0;
        }
        else physicsBacklog -= steps * FixedStep;
        return steps;
    }

    internal void MarkFixedStep(int index) => FixedTime = Time - DeltaTime + (index + 1) * FixedStep;

    internal void MarkSceneLoaded() => sceneLoadedAt = Time;
}
