using System.Numerics;

namespace DustCommando.Engine;

/// <summary>Where one UI object ended up in the last layout pass.</summary>
internal struct UiFrame
{
    /// <summary>The laid-out rectangle in canvas units, before the object's own scale and rotation.</summary>
    public RectF Local;
    /// <summary>Canvas units of this object to screen pixels, including its own and its parents' scale and rotation.</summary>
    public Matrix3x2 ToScreen;
    /// <summary>Total scale from canvas units to pixels (the canvas scale factor times every local scale).</summary>
    public Vector2 Scale;
    /// <summary>Total rotation, degrees clockwise on screen.</summary>
    public float Rotation;
    public RectF Clip;
    public bool Clipped;
    public float Alpha;
    public bool GroupInteractable;
    public Canvas? Canvas;

    /// <summary>The painted rectangle in pixels: the transformed centre with the scaled size (rotation not applied).</summary>
    public readonly RectF Screen => MapRect(Local);

    public readonly RectF MapRect(RectF local)
    {
        var c = Vector2.Transform(local.Center, ToScreen);
        float w = local.Width * MathF.Abs(Scale.X), h = local.Height * MathF.Abs(Scale.Y);
        return new RectF(c.X - w / 2, c.Y - h / 2, w, h);
    }
}

/// <summary>
/// Base of every UI component. The UI system lays out active UI objects once a frame, after the
/// updates, and records each component's place; pointer handling at the start of the next frame and
/// painting use that record, so what is hit is what was drawn.
/// </summary>
public abstract class UiBehaviour : Component
{
    internal UiFrame frame;
    internal int laidOutPass = -1;

    /// <summary>True when the last layout pass placed this component on an active canvas.</summary>
    public bool IsLaidOut => laidOutPass >= 0 && Owner != null && laidOutPass == Host.Ui.Pass && Owner.ActiveInHierarchy;

    /// <summary>The laid-out rectangle in canvas (reference) units, before local scale and rotation.</summary>
    public RectF LayoutRect => frame.Local;

    /// <summary>The painted rectangle in screen pixels (null when not laid out); rotation is not applied to it.</summary>
    public RectF? ScreenRect => IsLaidOut ? frame.Screen : null;

    /// <summary>Opacity from the canvas groups above this object (1 when there are none).</summary>
    public float GroupAlpha => frame.Alpha;

    /// <summary>A screen point in this object's canvas units (the space of <see cref="LayoutRect"/>).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) =>
        Matrix3x2.Invert(frame.ToScreen, out var inv) ? Vector2.Transform(screen, inv) : screen;

    /// <summary>A screen-pixel movement in this object's canvas units.</summary>
    public Vector2 ScreenDeltaToLocal(Vector2 delta) =>
        Matrix3x2.Invert(frame.ToScreen, out var inv) ? Vector2.TransformNormal(delta, inv) : delta;

    /// <summary>True for components the layout pass should paint (see <see cref="Draw"/>).</summary>
    internal virtual bool Paints => false;

    /// <summary>True when the pointer can hit this component's rectangle.</summary>
    internal virtual bool IsRaycastTarget => false;

    /// <summary>Paints this component; called back to front on active components after layout.</summary>
    protected internal virtual void Draw(UiPainter painter) { }

    protected internal override void OnCloned(Component original) => laidOutPass = -1;
}

/// <summary>A UI component that paints: colour, and whether it stops the pointer.</summary>
public abstract class UiGraphic : UiBehaviour
{
    internal Selectable? tintSource;

    public Color Color = Color.White;
    /// <summary>The pointer stops at this graphic (a panel background keeps clicks from the HUD under it).</summary>
    public bool RaycastTarget = true;

    internal override bool Paints => true;
    internal override bool IsRaycastTarget => RaycastTarget;

    /// <summary>The colour after the tint of a button or toggle that uses this graphic as its target.</summary>
    protected Color TintedColor =>
        tintSource is { IsActiveAndEnabled: true } s && s.TargetGraphic == this ? Color * s.CurrentTint : Color;
}

/// <summary>What a UI control hears about the pointer.</summary>
public readonly struct UiPointer
{
    public UiPointer(Vector2 position, Vector2 delta, Vector2 pressPosition, float deltaTime)
    {
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        DeltaTime = deltaTime;
    }

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 Position { get; }
    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; }
    /// <summary>Where the press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; }
    /// <summary>Unscaled frame time in seconds (menus run with the game clock stopped).</summary>
    public float DeltaTime { get; }
}

/// <summary>
/// A UI component the pointer talks to. Press, drag (every frame while held, moved or not), release;
/// a click is a release over the same control that took the press.
/// </summary>
public abstract class UiControl : UiBehaviour
{
    /// <summary>False: the control still stops the pointer but ignores it.</summary>
    public bool Interactable = true;

    /// <summary>The pointer went down on this control and has not been released.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>The mouse is over this control and no button is held.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Active, enabled, interactable and not in a non-interactable canvas group.</summary>
    public bool IsUsable => IsActiveAndEnabled && Interactable && (laidOutPass < 0 || frame.GroupInteractable);

    internal override bool IsRaycastTarget => true;

    /// <summary>A press that starts to move hands over to an enclosing scroll list (buttons in a list).</summary>
    internal virtual bool YieldsDragToScroll => false;

    protected internal virtual void OnPointerDown(in UiPointer e) { }
    protected internal virtual void OnPointerDrag(in UiPointer e) { }
    protected internal virtual void OnPointerUp(in UiPointer e) { }
    protected internal virtual void OnPointerClick(in UiPointer e) { }
    /// <summary>The press ended without a release: the control was hidden, disabled or lost the press to a scroll list.</summary>
    protected internal virtual void OnPointerCancel() { }

    protected internal override void OnDisabled() => Host.Ui.Drop(this);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        IsPressed = IsHovered = false;
    }
}

/// <summary>
/// A control with a look that follows its state: it tints its target graphic (an image on the same
/// object unless set) for normal, hovered, pressed and disabled.
/// </summary>
public abstract class Selectable : UiControl
{
    public Color NormalTint = Color.White;
    public Color HoverTint = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint = new(0.72f, 0.72f, 0.72f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.7f);
    /// <summary>The graphic tinted by state; null uses the first image on this object.</summary>
    public UiGraphic? Target;

    public UiGraphic? TargetGraphic => Target ?? Owner?.GetComponent<Image>();

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint =>
        !IsUsable ? DisabledTint : IsPressed && Host.Ui.IsPointerOver(this) ? PressedTint : IsHovered ? HoverTint : NormalTint;

    internal override bool YieldsDragToScroll => true;
}

/// <summary>
/// Paints for one UI component in its own canvas units: rectangles are given in the space of
/// <see cref="UiBehaviour.LayoutRect"/> and come out in screen pixels with the component's scale,
/// rotation and canvas-group alpha applied.
/// </summary>
public sealed class UiPainter
{
    private readonly UiSystem ui;
    private UiFrame frame;

    internal UiPainter(UiSystem ui) => this.ui = ui;

    internal void Begin(in UiFrame f) => frame = f;

    /// <summary>The component's rectangle in canvas units.</summary>
    public RectF Rect => frame.Local;
    /// <summary>The canvas-group alpha multiplied into every colour.</summary>
    public float Alpha => frame.Alpha;
    /// <summary>Canvas units to pixels along y (for sizes that are not rectangles).</summary>
    public float PixelScale => MathF.Abs(frame.Scale.Y);
    public UiDrawList DrawList => ui.DrawList;
    public ITextMeasurer Measurer => ui.TextMeasurer;

    public RectF ToScreen(RectF local) => frame.MapRect(local);
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, frame.ToScreen);

    private bool Visible(ref Color c)
    {
        c = c.WithAlpha(c.A * frame.Alpha);
        return c.A > 0.002f;
    }

    public void Shape(RectF local, Color color, UiShape shape = UiShape.Rect, float corner = 0, float thickness = 0, float rotation = 0)
    {
        if (!Visible(ref color)) return;
        float k = PixelScale;
        ui.DrawList.Add(new UiCommand
        {
            Kind = UiCommandKind.Shape, Rect = ToScreen(local), Color = color, Shape = shape,
            Corner = corner * k, Thickness = thickness * k, Rotation = frame.Rotation + rotation, FillAmount = 1,
        });
    }

    public void Filled(RectF local, Color color, FillMethod fill, float amount, bool clockwise = true,
        UiShape shape = UiShape.Rect, float corner = 0, float thickness = 0, string? icon = null)
    {
        amount = MathX.Clamp01(amount);
        if (amount <= 0 || !Visible(ref color)) return;
        float k = PixelScale;
        ui.DrawList.Add(new UiCommand
        {
            Kind = UiCommandKind.Shape, Rect = ToScreen(local), Color = color, Shape = shape, Icon = icon,
            Corner = corner * k, Thickness = thickness * k, Rotation = frame.Rotation,
            Fill = fill, FillAmount = amount, FillClockwise = clockwise,
        });
    }

    public void Icon(RectF local, string icon, Color color, float rotation = 0)
    {
        if (!Visible(ref color)) return;
        ui.DrawList.Add(new UiCommand
        {
            Kind = UiCommandKind.Shape, Rect = ToScreen(local), Color = color, Shape = UiShape.Icon, Icon = icon,
            Rotation = frame.Rotation + rotation, FillAmount = 1,
        });
    }

    /// <summary>The renderer's picture named <paramref name="name"/>, tinted by <paramref name="color"/>, with rounded corners.</summary>
    public void Picture(RectF local, string name, Color color, float corner = 0)
    {
        if (!Visible(ref color)) return;
        ui.DrawList.Add(new UiCommand
        {
            Kind = UiCommandKind.Shape, Rect = ToScreen(local), Color = color, Shape = UiShape.Picture, Icon = name,
            Corner = corner * PixelScale, Rotation = frame.Rotation, FillAmount = 1,
        });
    }

    /// <summary>One line of text in a line-high rectangle.</summary>
    public void Text(RectF local, string text, float size, Color color, TextAlign align = TextAlign.Center, bool bold = false, Color outline = default)
    {
        if (text.Length == 0 || !Visible(ref color)) return;
        ui.DrawList.Add(new UiCommand
        {
            Kind = UiCommandKind.Text, Rect = ToScreen(local), Text = text, FontSize = size * PixelScale, Color = color,
            Align = align, Bold = bold, Outline = outline.WithAlpha(outline.A * frame.Alpha), Rotation = frame.Rotation,
        });
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!Visible(ref color)) return;
        ui.DrawList.Line(ToScreen(from), ToScreen(to), thickness * PixelScale, color);
    }
}
