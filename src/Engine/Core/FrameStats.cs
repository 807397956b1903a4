using System.Diagnostics;

namespace DustCommando.Engine;

/// <summary>
/// What the last frame cost: its parts (update, physics, draw), the draw calls the renderer made and
/// the bytes allocated over the last whole second. The host times its own frame; the window times
/// its drawing and counts its draw calls. Reading and writing these allocates nothing. One per host
/// (<see cref="GameHost.Stats"/>).
/// </summary>
public sealed class FrameStats
{
    private long secondStartTicks = -1;
    private long secondStartBytes;
    private int framesThisSecond;

    /// <summary>The stats of <paramref name="host"/>.</summary>
    public static FrameStats Of(GameHost host) => host.Stats;

    /// <summary>The whole frame, from input to presented (ms); headless, the host's frame and its UI pass.</summary>
    public double FrameMs { get; private set; }
    /// <summary>Components, routines, animation and UI layout of the host's frame (ms), physics not counted.</summary>
    public double UpdateMs { get; private set; }
    /// <summary>The physics steps of the frame (ms).</summary>
    public double PhysicsMs { get; private set; }
    /// <summary>Drawing the world and the UI (ms): the UI pass and, in a window, the renderer.</summary>
    public double DrawMs { get; private set; }
    /// <summary>Draw calls of the last drawn frame (0 headless).</summary>
    public int DrawCalls { get; set; }
    /// <summary>Bytes allocated on the main thread over the last whole second.</summary>
    public long AllocatedLastSecond { get; private set; }
    /// <summary>Frames run in the last whole second.</summary>
    public int FramesLastSecond { get; private set; }

    /// <summary>The host's part of a frame: its whole length and the physics share, in stopwatch ticks.</summary>
    public void HostFrame(long frameTicks, long physicsTicks)
    {
        PhysicsMs = Ms(physicsTicks);
        UpdateMs = Ms(frameTicks - physicsTicks);
    }

    /// <summary>The drawing part of a frame, in stopwatch ticks.</summary>
    public void Drawn(long drawTicks) => DrawMs = Ms(drawTicks);

    /// <summary>The end of a whole frame, in stopwatch ticks from its start; keeps the per-second counts.</summary>
    public void FrameEnded(long frameTicks)
    {
        FrameMs = Ms(frameTicks);
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        framesThisSecond++;
        if (secondStartTicks < 0)
        {
            secondStartTicks = now;
            secondStartBytes = bytes;
            framesThisSecond = 0;
            return;
        }
        if (now - secondStartTicks < Stopwatch.Frequency) return;
        AllocatedLastSecond = bytes - secondStartBytes;
        FramesLastSecond = framesThisSecond;
        secondStartTicks = now;
        secondStartBytes = bytes;
        framesThisSecond = 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
