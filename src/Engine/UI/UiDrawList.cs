using System.Numerics;

namespace DustCommando.Engine;

/// <summary>What a UI draw command paints.</summary>
public enum UiCommandKind { Shape, Text, Line, PushClip, PopClip }

/// <summary>The outline of a painted shape.</summary>
public enum UiShape
{
    Rect, RoundedRect, Circle, Ring,
    /// <summary>A named icon the renderer paints procedurally (see <see cref="UiIcons"/>).</summary>
    Icon,
    /// <summary>
    /// A picture the renderer makes itself and keeps under its name (the command's icon field), such as a
    /// still of a scene; until it is made, or where it cannot be, nothing is painted.
    /// </summary>
    Picture,
}

/// <summary>How an image is partly filled.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Horizontal placement of a line of text inside its rectangle.</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>
/// Names of the interface's own icons, which every renderer knows how to paint. An icon is only a name
/// in the draw list, so a game adds its own names (its weapons, its currency) and its renderer paints them.
/// </summary>
public static class UiIcons
{
    public const string Lock = "lock", Star = "star", StarEmpty = "star-empty", Pause = "pause", Play = "play",
        Arrow = "arrow", Back = "back", Next = "next", Previous = "previous", Gear = "gear", Sound = "sound",
        Mute = "mute", Close = "close", Check = "check", Home = "home", Restart = "restart", Grid = "grid";
}

/// <summary>A rectangle in screen pixels, origin top left.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);

    /// <summary>The rectangle spanning two corners.</summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles (empty, of zero size, when they do not meet).</summary>
    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>This rectangle shrunk by the given margins (grown when they are negative).</summary>
    public RectF Inset(float left, float top, float right, float bottom) =>
        new(X + left, Y + top, MathF.Max(0, Width - left - right), MathF.Max(0, Height - top - bottom));

    public RectF Inset(float all) => Inset(all, all, all, all);
}

/// <summary>
/// One UI paint step in screen pixels. Shapes carry fill and rotation; text carries size and alignment.
/// A text command is a single line: the renderer places it horizontally by <see cref="Align"/> and
/// centres it vertically in <see cref="Rect"/> (the UI makes one command per wrapped line).
/// Fills: horizontal grows from the left edge, vertical from the bottom edge, radial from 12 o'clock
/// (clockwise when <see cref="FillClockwise"/>).
/// </summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    public RectF Rect;
    public Color Color;
    public UiShape Shape;
    /// <summary>Corner radius for rounded rectangles, in pixels.</summary>
    public float Corner;
    /// <summary>Line or ring thickness in pixels (a ring of 0 is drawn one pixel thick).</summary>
    public float Thickness;
    public string? Icon;
    public FillMethod Fill;
    /// <summary>0..1 of the shape that is painted when <see cref="Fill"/> is set.</summary>
    public float FillAmount;
    public bool FillClockwise;
    /// <summary>Rotation in degrees about the rectangle's centre, clockwise on screen (arrows, indicators).</summary>
    public float Rotation;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    /// <summary>Line end points (for <see cref="UiCommandKind.Line"/>).</summary>
    public Vector2 From, To;
    /// <summary>Optional outline/shadow colour drawn under text for legibility.</summary>
    public Color Outline;
}

/// <summary>Draw commands of one frame's UI, in screen pixels, back to front.</summary>
public sealed class UiDrawList
{
    public List<UiCommand> Commands { get; } = new(512);

    public void Clear() => Commands.Clear();

    public void Shape(RectF r, Color c, UiShape shape = UiShape.Rect, float corner = 0, float rotation = 0) =>
        Commands.Add(new UiCommand { Kind = UiCommandKind.Shape, Rect = r, Color = c, Shape = shape, Corner = corner, Rotation = rotation, FillAmount = 1 });

    public void Filled(RectF r, Color c, FillMethod fill, float amount, UiShape shape = UiShape.Rect, bool clockwise = true) =>
        Commands.Add(new UiCommand { Kind = UiCommandKind.Shape, Rect = r, Color = c, Shape = shape, Fill = fill, FillAmount = amount, FillClockwise = clockwise });

    public void Icon(RectF r, string icon, Color c, float rotation = 0) =>
        Commands.Add(new UiCommand { Kind = UiCommandKind.Shape, Rect = r, Color = c, Shape = UiShape.Icon, Icon = icon, Rotation = rotation, FillAmount = 1 });

    public void Text(RectF r, string text, float size, Color c, TextAlign align = TextAlign.Center, bool bold = false, Color outline = default) =>
        Commands.Add(new UiCommand { Kind = UiCommandKind.Text, Rect = r, Text = text, FontSize = size, Color = c, Align = align, Bold = bold, Outline = outline });

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) =>
        Commands.Add(new UiCommand { Kind = UiCommandKind.Line, From = a, To = b, Thickness = thickness, Color = c });

    /// <summary>Adds a fully described command (shapes with fill, corner and rotation together).</summary>
    public void Add(in UiCommand command) => Commands.Add(command);

    /// <summary>Starts clipping to <paramref name="r"/>; the UI always pushes the intersection with the clip already in force.</summary>
    public void PushClip(RectF r) => Commands.Add(new UiCommand { Kind = UiCommandKind.PushClip, Rect = r });
    public void PopClip() => Commands.Add(new UiCommand { Kind = UiCommandKind.PopClip });
}
