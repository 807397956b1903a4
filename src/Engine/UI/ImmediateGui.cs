using System.Numerics;

namespace DustCommando.Engine;

/// <summary>The look of an immediate-mode control. Copy one with <c>with</c> to vary it.</summary>
public sealed record GuiStyle
{
    public float FontSize { get; init; } = 14;
    public Color TextColor { get; init; } = Color.White;
    public Color Background { get; init; } = Color.Clear;
    public Color HoverBackground { get; init; } = Color.Clear;
    public Color PressedBackground { get; init; } = Color.Clear;
    public TextAlign Align { get; init; } = TextAlign.Left;
    public TextVAlign VAlign { get; init; } = TextVAlign.Top;
    public bool Bold { get; init; }
    public bool Wrap { get; init; }
    public Color Outline { get; init; } = Color.Clear;
    public float Corner { get; init; }
    /// <summary>Space between the edge and the text, in pixels.</summary>
    public float Padding { get; init; } = 4;
}

/// <summary>The default styles of the immediate-mode pass.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label { get; set; } = new();
    public GuiStyle Box { get; set; } = new()
    {
        Background = new Color(0.08f, 0.09f, 0.11f, 0.85f), Align = TextAlign.Center, Corner = 6,
    };
    public GuiStyle Button { get; set; } = new()
    {
        Background = new Color(0.24f, 0.27f, 0.33f, 0.95f), HoverBackground = new Color(0.31f, 0.35f, 0.42f, 0.95f),
        PressedBackground = new Color(0.17f, 0.19f, 0.23f, 0.95f), Align = TextAlign.Center, VAlign = TextVAlign.Middle, Corner = 6,
    };
}

/// <summary>
/// Code-drawn GUI: components draw labels, boxes and buttons in their GUI step, every presented
/// frame, after the retained UI and on top of it. Coordinates are screen pixels (origin top left),
/// so layouts can be sized as fractions of <see cref="ScreenWidth"/> and <see cref="ScreenHeight"/>;
/// <see cref="FromReference(RectF)"/> maps a rectangle of the 1280×720 reference layout instead.
/// A button is clicked when the pointer goes down and comes up over it. Buttons and boxes of one pass
/// keep the pointer from the retained UI under them in the next frame.
/// </summary>
public sealed class ImmediateGui
{
    private readonly UiSystem ui;
    private readonly List<RectF> blockers = new(), lastBlockers = new();
    private readonly List<string> lines = new();
    private InputState? input;
    private bool held, prevHeld, down, up;
    private int nextId, pressedId = -1;
    private bool inPass;

    internal ImmediateGui(UiSystem ui)
    {
        this.ui = ui;
        ui.Gui = this;
    }

    public GuiSkin Skin { get; } = new();
    /// <summary>Multiplied into every colour of the pass; reset to white at the start of each pass.</summary>
    public Color Tint { get; set; } = Color.White;
    public float ScreenWidth => ui.ScreenSize.X;
    public float ScreenHeight => ui.ScreenSize.Y;
    /// <summary>Pixels per unit of the 1280×720 reference layout, fitted to the window.</summary>
    public float ReferenceScale => ui.ReferenceScale;

    /// <summary>A rectangle of the 1280×720 reference layout in pixels, centred in the window.</summary>
    public RectF FromReference(RectF r)
    {
        float s = ReferenceScale;
        float ox = (ScreenWidth - Canvas.DefaultReference.X * s) / 2, oy = (ScreenHeight - Canvas.DefaultReference.Y * s) / 2;
        return new RectF(ox + r.X * s, oy + r.Y * s, r.Width * s, r.Height * s);
    }

    public float MeasureText(string text, float fontSize, bool bold = false) => ui.TextMeasurer.Measure(text, fontSize, bold);

    internal void BeginPass(InputState input)
    {
        this.input = input;
        inPass = true;
        Tint = Color.White;
        nextId = 0;
        blockers.Clear();
        held = input.PointerHeld && !input.CursorLocked;
        // edges from what this pass saw last time, so a frame painted without a pass loses no click
        down = held && !prevHeld;
        up = !held && prevHeld;
    }

    internal void EndPass()
    {
        inPass = false;
        prevHeld = held;
        if (!held) pressedId = -1;
        lastBlockers.Clear();
        lastBlockers.AddRange(blockers);
    }

    internal bool BlocksAt(Vector2 p)
    {
        foreach (var r in lastBlockers) if (r.Contains(p)) return true;
        return false;
    }

    private Vector2 Pointer => input?.PointerPosition ?? new Vector2(float.NaN);
    private bool Over(RectF r) => input != null && !input.CursorLocked && r.Contains(Pointer);

    private Color T(Color c) => c * Tint;

    public void Label(RectF r, string text, GuiStyle? style = null) => DrawText(r, text, style ?? Skin.Label);

    public void Label(RectF r, string text, float fontSize, Color color, TextAlign align = TextAlign.Left) =>
        DrawText(r, text, Skin.Label with { FontSize = fontSize, TextColor = color, Align = align });

    /// <summary>A filled box, with its text at the top unless the style says otherwise.</summary>
    public void Box(RectF r, string? text = null, GuiStyle? style = null)
    {
        style ??= Skin.Box;
        Fill(r, style.Background, style.Corner);
        if (inPass) blockers.Add(r);
        if (!string.IsNullOrEmpty(text)) DrawText(r, text, style);
    }

    /// <summary>A push button; true in the pass in which it was clicked.</summary>
    public bool Button(RectF r, string text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        int id = nextId++;
        bool over = Over(r);
        if (down && over) pressedId = id;
        bool pressed = held && pressedId == id;
        bool clicked = up && pressedId == id && over;
        if (clicked) pressedId = -1;
        var bg = pressed && over ? style.PressedBackground : over && !held ? style.HoverBackground : style.Background;
        if (bg.A <= 0) bg = style.Background;
        Fill(r, bg, style.Corner);
        if (inPass) blockers.Add(r);
        DrawText(r, text, style);
        return clicked;
    }

    /// <summary>A button that shows a switch: returns the new value (flipped in the pass it was clicked).</summary>
    public bool Toggle(RectF r, bool value, string text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        return Button(r, text, value ? style with { Background = style.PressedBackground.A > 0 ? style.PressedBackground : style.Background } : style) ? !value : value;
    }

    public void Shape(RectF r, Color color, UiShape shape = UiShape.Rect, float corner = 0)
    {
        var c = T(color);
        if (c.A > 0) ui.DrawList.Shape(r, c, shape, corner);
    }

    public void Icon(RectF r, string icon, Color color, float rotation = 0)
    {
        var c = T(color);
        if (c.A > 0) ui.DrawList.Icon(r, icon, c, rotation);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var c = T(color);
        if (c.A > 0) ui.DrawList.Line(a, b, thickness, c);
    }

    private void Fill(RectF r, Color color, float corner)
    {
        var c = T(color);
        if (c.A > 0) ui.DrawList.Shape(r, c, corner > 0 ? UiShape.RoundedRect : UiShape.Rect, corner);
    }

    private void DrawText(RectF r, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = T(style.TextColor);
        if (c.A <= 0) return;
        var inner = r.Inset(style.Padding);
        TextLayout.Lines(text, style.FontSize, style.Bold, inner.Width, style.Wrap, ui.TextMeasurer, lines);
        for (int i = 0; i < lines.Count; i++)
            ui.DrawList.Text(TextLayout.LineRect(inner, i, lines.Count, style.FontSize, style.VAlign), lines[i], style.FontSize, c,
                style.Align, style.Bold, style.Outline.A > 0 ? T(style.Outline) : Color.Clear);
    }
}
