using DustCommando.Engine;

namespace DustCommando.Platform;

/// <summary>
/// Writes the median real frame time of <see cref="Window"/> frames after the warm-up to the log, once
/// per scene load, so a run in the window (or a script) can report how fast a scene draws without an
/// on-screen counter, and what the main thread allocated over those frames (the whole loop: the
/// game, the renderer and the painter). Those frames still carry a scene's first seconds (the ad
/// network's start, the first ad loads and their log lines), so a second count over
/// <see cref="Window"/> frames from <see cref="SettledFrom"/> on tells what the scene allocates once
/// it has settled, which should be nothing; then it stops and costs nothing.
/// </summary>
public sealed class FrameTimeLog : Component
{
    /// <summary>Frames measured, and frames skipped first (loading, the first draws).</summary>
    public const int Window = 120, WarmUp = 30;
    /// <summary>Frame of the scene from which the settled allocation count runs.</summary>
    public const int SettledFrom = 600;

    private readonly float[] samples = new float[Window];
    private int count, seen;
    private long allocatedAtStart, settledAtStart;
    private TimeSpan processorAtStart;

    private static TimeSpan ProcessorTime()
    {
        using var me = System.Diagnostics.Process.GetCurrentProcess();
        return me.TotalProcessorTime;
    }

    /// <summary>The median of the last full window, in milliseconds (0 before the first).</summary>
    public float LastMedianMs { get; private set; }
    /// <summary>Bytes the main thread allocated per frame over that window, rounded up.</summary>
    public long LastAllocatedPerFrame { get; private set; }
    /// <summary>Bytes the main thread allocated per frame over the settled window, rounded up (-1 before it).</summary>
    public long SettledAllocatedPerFrame { get; private set; } = -1;
    /// <summary>Processor time of all the process's threads per frame over that window, in milliseconds.</summary>
    public float LastProcessorMsPerFrame { get; private set; }

    protected override void Update()
    {
        if (++seen <= WarmUp) return;
        if (count == Window)
        {
            CountSettled();
            return;
        }
        // the window's frames run from one update to the next, so this covers every one of them
        if (count == 0) processorAtStart = ProcessorTime();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (count == 0) allocatedAtStart = allocated;
        samples[count++] = Time.UnscaledDeltaTime * 1000f;
        if (count < Window) return;
        // whole frames between the first sample and this one; any byte at all shows as at least 1 B
        long bytes = allocated - allocatedAtStart;
        LastAllocatedPerFrame = (bytes + Window - 2) / (Window - 1);
        // every thread of the process: a software renderer shades on its own threads
        LastProcessorMsPerFrame = (float)(ProcessorTime() - processorAtStart).TotalMilliseconds / (Window - 1);
        Array.Sort(samples);
        LastMedianMs = (samples[Window / 2 - 1] + samples[Window / 2]) / 2;
        Host.Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Frame time in {0}: median {1:0.00} ms over {2} frames (fastest {3:0.00}, slowest {4:0.00})",
            Owner.Scene.Name, LastMedianMs, Window, samples[0], samples[Window - 1]));
        Host.Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Allocated in {0}: {1} B per frame over {2} frames", Owner.Scene.Name, LastAllocatedPerFrame, Window - 1));
        Host.Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Processor time in {0}: {1:0.00} ms per frame over {2} frames, all threads", Owner.Scene.Name, LastProcessorMsPerFrame, Window - 1));
    }

    private void CountSettled()
    {
        if (seen < SettledFrom) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (seen == SettledFrom)
        {
            settledAtStart = allocated;
            return;
        }
        if (seen < SettledFrom + Window - 1) return;
        SettledAllocatedPerFrame = (allocated - settledAtStart + Window - 2) / (Window - 1);
        Host.Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Allocated in {0} once settled: {1} B per frame over {2} frames from frame {3}", Owner.Scene.Name, SettledAllocatedPerFrame, Window - 1, SettledFrom));
        Enabled = false;
    }
}
