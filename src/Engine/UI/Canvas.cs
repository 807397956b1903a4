using System.Numerics;

namespace DustCommando.Engine;

/// <summary>How a canvas is placed. Both paint over the 3D view; camera canvases paint first, just after the world.</summary>
public enum CanvasRenderMode { Overlay, Camera }

/// <summary>How a canvas turns reference units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="Canvas.ConstantScale"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>The whole reference area always fits in the window; the spare length of the other side goes to the stretched anchors.</summary>
    Expand,
    /// <summary>The reference area always covers the window; part of it may fall outside.</summary>
    Shrink,
    /// <summary>A blend, in log space, of fitting the width (0) and fitting the height (1).</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a UI tree. The canvas covers the whole window; its size in canvas units is the window
/// size divided by <see cref="ScaleFactor"/>, so with the default scaling a 1280×720 layout is
/// 1280×720 units at any window size of that shape and never falls off a window of another shape.
/// A canvas inside another canvas's tree is laid out as an ordinary child.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public static readonly Vector2 DefaultReference = new(1280, 720);

    private int sortOrder;
    private CanvasRenderMode renderMode;
    internal long enableSequence;

    public CanvasRenderMode RenderMode { get => renderMode; set { renderMode = value; Changed(); } }
    /// <summary>Higher orders paint later, on top (within the same render mode).</summary>
    public int SortOrder { get => sortOrder; set { sortOrder = value; Changed(); } }
    /// <summary>Distance from the camera of a camera canvas (kept for scene data; it paints over the view either way).</summary>
    public float PlaneDistance = 100;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.Expand;
    public Vector2 ReferenceResolution = DefaultReference;
    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 fits the width, 1 the height.</summary>
    public float MatchWidthOrHeight = 0.5f;
    public float ConstantScale = 1;
    /// <summary>Defaults the UI builder uses for things made under this canvas (colours, fonts, click sound).</summary>
    public UiTheme? Theme;

    /// <summary>Pixels per canvas unit, set by the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1;
    /// <summary>The canvas size in canvas units, set by the last layout pass.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0 ? ConstantScale : 1;
        var reference = new Vector2(MathF.Max(1, ReferenceResolution.X), MathF.Max(1, ReferenceResolution.Y));
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        float s = ScaleMode switch
        {
            CanvasScaleMode.Expand => MathF.Min(sx, sy),
            CanvasScaleMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Exp(MathX.LerpUnclamped(MathF.Log(sx), MathF.Log(sy), MathX.Clamp01(MatchWidthOrHeight))),
        };
        return float.IsFinite(s) && s > MinScale ? s : MinScale;
    }

    private const float MinScale = 0.01f;

    private void Changed()
    {
        if (Owner != null && IsActiveAndEnabled) Host.Ui.CanvasOrderChanged();
    }

    protected internal override void OnEnabled() => Host.Ui.Register(this);
    protected internal override void OnDisabled() => Host.Ui.Unregister(this);
}
