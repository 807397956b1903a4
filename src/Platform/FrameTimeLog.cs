using DustCommando.Engine;

namespace DustCommando.Platform;

/// <summary>
/// Writes the median real frame time of <see cref="Window"/> frames after the warm-up to the log, once
/// per scene load, so a run in the window (or a script) can report how fast a scene draws without an
/// on-screen counter; then it stops and costs nothing.
/// </summary>
public sealed class FrameTimeLog : Component
{
    /// <summary>Frames measured, and frames skipped first (loading, the first draws).</summary>
    public const int Window = 120, WarmUp = 30;

    private readonly float[] samples = new float[Window];
    private int count, seen;

    /// <summary>The median of the last full window, in milliseconds (0 before the first).</summary>
    public float LastMedianMs { get; private set; }

    protected override void Update()
    {
        if (++seen <= WarmUp) return;
        samples[count++] = Time.UnscaledDeltaTime * 1000f;
        if (count < Window) return;
        Array.Sort(samples);
        LastMedianMs = (samples[Window / 2 - 1] + samples[Window / 2]) / 2;
        Host.Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Frame time in {0}: median {1:0.00} ms over {2} frames (fastest {3:0.00}, slowest {4:0.00})",
            Owner.Scene.Name, LastMedianMs, Window, samples[0], samples[Window - 1]));
        Enabled = false;
    }
}
