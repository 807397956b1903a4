namespace DustCommando.Engine;

/// <summary>
/// Measures text for wrapping and fitting. The engine has no fonts, so it guesses; the desktop host
/// sets <see cref="UiSystem.TextMeasurer"/> to the real font's measure.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float Measure(string text, float fontSize, bool bold);
}

/// <summary>A fixed width per character: close enough for a sans-serif font to wrap and fit sensibly.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharWidth = 0.55f;
    public const float BoldCharWidth = 0.6f;

    public static readonly ApproximateTextMeasurer Instance = new();

    public float Measure(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? BoldCharWidth : CharWidth);
}

/// <summary>Vertical placement of a block of text in its rectangle.</summary>
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>Breaking text into lines and fitting it into a rectangle.</summary>
internal static class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Splits at line breaks and, when wrapping, at spaces so that no line is wider than <paramref name="maxWidth"/> (a single long word overflows).</summary>
    public static void Lines(string text, float size, bool bold, float maxWidth, bool wrap, ITextMeasurer m, List<string> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (text.IndexOf('\n') < 0 && (!wrap || m.Measure(text, size, bold) <= maxWidth))
        {
            into.Add(text); // the common case, without splitting (code-drawn labels run every frame)
            return;
        }
        foreach (var raw in text.Split('\n'))
        {
            var para = raw.TrimEnd('\r');
            if (!wrap || m.Measure(para, size, bold) <= maxWidth) { into.Add(para); continue; }
            var words = para.Split(' ');
            string line = "";
            foreach (var w in words)
            {
                var attempt = line.Length == 0 ? w : line + " " + w;
                if (line.Length > 0 && m.Measure(attempt, size, bold) > maxWidth)
                {
                    into.Add(line);
                    line = w;
                }
                else line = attempt;
            }
            into.Add(line);
        }
    }

    /// <summary>The largest size from <paramref name="size"/> down to <paramref name="minSize"/> at which the text fits the rectangle.</summary>
    public static float Fit(string text, float size, float minSize, bool bold, RectF r, bool wrap, ITextMeasurer m, List<string> lines)
    {
        minSize = MathF.Min(minSize, size);
        float s = size;
        while (true)
        {
            Lines(text, s, bold, r.Width, wrap, m, lines);
            if (s <= minSize || Fits(lines, s, bold, r, m)) return s;
            s = MathF.Max(minSize, s - MathF.Max(1, s * 0.05f));
        }
    }

    private static bool Fits(List<string> lines, float s, bool bold, RectF r, ITextMeasurer m)
    {
        if (lines.Count * s * LineHeight > r.Height + 0.01f) return false;
        foreach (var l in lines) if (m.Measure(l, s, bold) > r.Width + 0.01f) return false;
        return true;
    }

    /// <summary>The rectangle of line <paramref name="i"/> of <paramref name="count"/> in <paramref name="r"/>.</summary>
    public static RectF LineRect(RectF r, int i, int count, float size, TextVAlign v)
    {
        float lh = size * LineHeight;
        float block = count * lh;
        float top = v switch
        {
            TextVAlign.Top => r.Y,
            TextVAlign.Bottom => r.Bottom - block,
            _ => r.Y + (r.Height - block) / 2,
        };
        return new RectF(r.X, top + i * lh, r.Width, lh);
    }
}

/// <summary>A text label: wraps and shrinks to fit when asked; one draw command per line.</summary>
public sealed class Label : UiGraphic
{
    private string text = "";
    private readonly List<string> lines = new();
    private string? cachedText;
    private float cachedSize, cachedWidth, cachedHeight, fittedSize;
    private bool cachedWrap, cachedBold, cachedShrink;
    private ITextMeasurer? cachedMeasurer;

    public Label() => RaycastTarget = false;

    public string Text { get => text; set => text = value ?? ""; }
    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 24;
    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Bold;
    /// <summary>Outline or shadow colour painted under the text; clear for none.</summary>
    public Color Outline = Color.Clear;
    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool Wrap;
    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoShrink;
    public float MinFontSize = 10;

    /// <summary>The font size used at the last paint (smaller than <see cref="FontSize"/> when shrunk).</summary>
    public float DrawnFontSize => fittedSize > 0 ? fittedSize : FontSize;
    /// <summary>The lines painted at the last paint.</summary>
    public IReadOnlyList<string> DrawnLines => lines;

    protected internal override void Draw(UiPainter p)
    {
        if (text.Length == 0) return;
        var r = p.Rect;
        var m = p.Measurer;
        if (!ReferenceEquals(cachedText, text) || cachedSize != FontSize || cachedWidth != r.Width || cachedHeight != r.Height
            || cachedWrap != Wrap || cachedBold != Bold || cachedShrink != AutoShrink || !ReferenceEquals(cachedMeasurer, m))
        {
            cachedText = text; cachedSize = FontSize; cachedWidth = r.Width; cachedHeight = r.Height;
            cachedWrap = Wrap; cachedBold = Bold; cachedShrink = AutoShrink; cachedMeasurer = m;
            if (AutoShrink) fittedSize = TextLayout.Fit(text, FontSize, MinFontSize, Bold, r, Wrap, m, lines);
            else
            {
                fittedSize = FontSize;
                TextLayout.Lines(text, FontSize, Bold, r.Width, Wrap, m, lines);
            }
        }
        var color = TintedColor;
        for (int i = 0; i < lines.Count; i++)
            p.Text(TextLayout.LineRect(r, i, lines.Count, fittedSize, VAlign), lines[i], fittedSize, color, Align, Bold, Outline);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        cachedText = null;
    }
}
