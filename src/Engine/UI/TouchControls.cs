using System.Numerics;

namespace DustCommando.Engine;

/// <summary>What an on-screen button does to its input action.</summary>
public enum TouchButtonMode
{
    /// <summary>The action is held for as long as the button is (a fire button).</summary>
    Hold,
    /// <summary>The action is pressed for exactly one frame when the button goes down (reload, jump).</summary>
    Pulse,
}

/// <summary>
/// An on-screen button that presses an input action, for touch screens and the mouse alike. A held
/// press stays held if the pointer slides off the button, until it is released or the button hidden.
/// Input devices read actions at the start of a frame, so the action shows from the next frame on.
/// </summary>
public sealed class TouchButton : Selectable
{
    public InputAction Action;
    public TouchButtonMode Mode = TouchButtonMode.Hold;
    public UiEvent OnPressed { get; } = new();
    public UiEvent OnReleased { get; } = new();

    /// <summary>True while this button holds its action down.</summary>
    public bool IsHeld { get; private set; }

    internal override bool YieldsDragToScroll => false;

    protected internal override void OnPointerDown(in UiPointer e)
    {
        IsHeld = true;
        if (Mode == TouchButtonMode.Pulse) Input.Pulse(Action);
        else Input.SetVirtual(Action, true);
        OnPressed.Invoke(this, "touch press");
    }

    protected internal override void OnPointerUp(in UiPointer e) => Release();
    protected internal override void OnPointerCancel() => Release();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Release();
    }

    private void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        if (Mode == TouchButtonMode.Hold) Input.SetVirtual(Action, false);
        OnReleased.Invoke(this, "touch release");
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        IsHeld = false;
    }
}

/// <summary>
/// An on-screen move pad. The deflection of the pointer from the pad's centre (or from where the
/// press began, when floating), over the pad radius, is the move input: x right, y forward (up the
/// screen), each -1..1, with a dead zone near the centre.
/// </summary>
public sealed class TouchPad : UiControl
{
    private Vector2 origin;
    private bool held;

    /// <summary>Fraction of the radius that reads as no movement.</summary>
    public float DeadZone = 0.12f;
    /// <summary>Pad radius in canvas units; 0 uses half the smaller side of the rectangle.</summary>
    public float Radius;
    /// <summary>The pad centres itself where the press begins.</summary>
    public bool Floating;
    public Color BaseColor = new(1, 1, 1, 0.18f);
    public Color RingColor = new(1, 1, 1, 0.45f);
    public Color KnobColor = new(1, 1, 1, 0.6f);
    /// <summary>Knob diameter as a fraction of the pad's.</summary>
    public float KnobSize = 0.45f;

    /// <summary>The pad's current move value (zero when not held).</summary>
    public Vector2 Value { get; private set; }

    internal override bool Paints => true;

    private float R => Radius > 0 ? Radius : MathF.Min(LayoutRect.Width, LayoutRect.Height) / 2;

    protected internal override void OnPointerDown(in UiPointer e)
    {
        held = true;
        origin = Floating ? ScreenToLocal(e.Position) : LayoutRect.Center;
        Follow(e.Position);
    }

    protected internal override void OnPointerDrag(in UiPointer e) => Follow(e.Position);
    protected internal override void OnPointerUp(in UiPointer e) => Let();
    protected internal override void OnPointerCancel() => Let();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Let();
    }

    private Vector2 knob;

    private void Follow(Vector2 screen)
    {
        float r = MathF.Max(1, R);
        var d = (ScreenToLocal(screen) - origin) / r;
        float len = d.Length();
        if (len > 1) { d /= len; len = 1; }
        knob = d;
        if (len < DeadZone) Value = Vector2.Zero;
        else
        {
            // rescale past the dead zone so the output still reaches 1 at the rim
            float k = (len - DeadZone) / (1 - DeadZone) / len;
            Value = new Vector2(d.X * k, -d.Y * k);
        }
        Input.SetVirtualMove(Value);
    }

    private void Let()
    {
        bool was = held;
        held = false;
        knob = Vector2.Zero;
        Value = Vector2.Zero;
        if (was && Owner != null) Input.SetVirtualMove(Vector2.Zero);
    }

    protected internal override void Draw(UiPainter p)
    {
        float r = R;
        var c = held && Floating ? origin : p.Rect.Center;
        var pad = new RectF(c.X - r, c.Y - r, 2 * r, 2 * r);
        p.Shape(pad, BaseColor, UiShape.Circle);
        p.Shape(pad, RingColor, UiShape.Ring, thickness: MathF.Max(2, r * 0.05f));
        float kr = r * KnobSize;
        var k = c + knob * r;
        p.Shape(new RectF(k.X - kr, k.Y - kr, 2 * kr, 2 * kr), KnobColor, UiShape.Circle);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        held = false;
        knob = Vector2.Zero;
        Value = Vector2.Zero;
    }
}

/// <summary>
/// An on-screen look area: dragging over it turns the view. Each frame's drag, in canvas units (so
/// the same swipe turns the same amount at any window size) times <see cref="Sensitivity"/>, is added
/// to the look input, x right and y down like a mouse. <see cref="Smoothing"/> keeps part of the
/// last frame's look for a softer feel.
/// </summary>
public sealed class TouchLookArea : UiControl
{
    private Vector2 smoothed;
    private float smoothing;

    public float Sensitivity = 1;

    /// <summary>0..0.95: the share of the previous frame's look carried into this one (0 = raw).</summary>
    public float Smoothing { get => smoothing; set => smoothing = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, MaxSmoothing); }

    public const float MaxSmoothing = 0.95f;

    /// <summary>The look added this frame (canvas units times sensitivity).</summary>
    public Vector2 LastLook { get; private set; }

    protected internal override void OnPointerDown(in UiPointer e)
    {
        smoothed = Vector2.Zero;
        LastLook = Vector2.Zero;
    }

    protected internal override void OnPointerDrag(in UiPointer e)
    {
        var raw = ScreenDeltaToLocal(e.Delta) * Sensitivity;
        smoothed = Vector2.Lerp(raw, smoothed, smoothing);
        LastLook = smoothed;
        if (smoothed != Vector2.Zero) Input.AddVirtualLook(smoothed);
    }

    protected internal override void OnPointerUp(in UiPointer e) { smoothed = Vector2.Zero; LastLook = Vector2.Zero; }
    protected internal override void OnPointerCancel() { smoothed = Vector2.Zero; LastLook = Vector2.Zero; }
}
