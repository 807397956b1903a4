namespace DustCommando.Engine;

/// <summary>A coloured shape or icon, optionally partly filled (bars, radial timers).</summary>
public sealed class Image : UiGraphic
{
    public UiShape Shape = UiShape.Rect;
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float Corner;
    /// <summary>Ring thickness, in canvas units.</summary>
    public float Thickness = 4;
    /// <summary>The icon painted when <see cref="Shape"/> is <see cref="UiShape.Icon"/> (names in <see cref="UiIcons"/>).</summary>
    public string? Icon;
    public FillMethod Fill = FillMethod.None;
    private float fillAmount = 1;
    public float FillAmount { get => fillAmount; set => fillAmount = MathX.Clamp01(value); }
    public bool FillClockwise = true;
    /// <summary>Paints in the largest centred square of the rectangle (icons, circles).</summary>
    public bool PreserveAspect;
    /// <summary>Extra rotation in degrees, clockwise on screen, on top of the object's own.</summary>
    public float Rotation;

    protected internal override void Draw(UiPainter p)
    {
        var r = p.Rect;
        if (PreserveAspect)
        {
            float s = MathF.Min(r.Width, r.Height);
            r = new RectF(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2, s, s);
        }
        var c = TintedColor;
        if (Fill != FillMethod.None)
            p.Filled(r, c, Fill, fillAmount, FillClockwise, Shape, Corner, Thickness, Shape == UiShape.Icon ? Icon : null);
        else if (Shape == UiShape.Icon)
        {
            if (!string.IsNullOrEmpty(Icon)) p.Icon(r, Icon, c, Rotation);
        }
        else p.Shape(r, c, Shape, Corner, Shape == UiShape.Ring ? Thickness : 0, Rotation);
    }
}
