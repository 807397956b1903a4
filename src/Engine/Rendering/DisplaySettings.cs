namespace DustCommando.Engine;

/// <summary>The graphics presets a player picks from.</summary>
public enum QualityLevel { Low, Medium, High }

/// <summary>
/// What a quality preset changes, chosen for what costs the most when OpenGL runs on the CPU: the
/// share of the window's pixels the world is drawn at (the UI is always drawn at full size), how far
/// fog lets the eye (and so how much of the map is drawn at all), how many point lights shade a
/// mesh, and anti-aliasing (multisampling, where a GPU renders).
/// </summary>
public sealed record RenderQuality(float RenderScale, float FogDistance, int PointLights, bool AntiAliasing)
{
    public static readonly RenderQuality Low = new(0.5f, 0.6f, 0, false);
    public static readonly RenderQuality Medium = new(0.75f, 0.8f, 2, false);
    public static readonly RenderQuality High = new(1f, 1f, 8, true);

    public static RenderQuality For(QualityLevel level) => level switch
    {
        QualityLevel.Low => Low,
        QualityLevel.Medium => Medium,
        _ => High,
    };
}

/// <summary>
/// How the window should be: full screen or not, vsync, a frame-rate cap and the render quality. The
/// game sets these; the window applies a change at its next frame (headless, nothing reads them).
/// </summary>
public sealed class DisplaySettings
{
    public bool FullScreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameRateCap { get; set; }
    public QualityLevel Quality { get; set; } = QualityLevel.High;
    public RenderQuality Render => RenderQuality.For(Quality);
}
