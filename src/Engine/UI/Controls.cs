using System.Numerics;

namespace DustCommando.Engine;

/// <summary>A push button: a click (press and release over it) plays its click sound, then runs its listeners.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();
    /// <summary>Played once before the listeners on every click (the screen's click sound).</summary>
    public Action? ClickSound;

    /// <summary>The first label of this button's tree, if any (its caption).</summary>
    public Label? Caption => Owner.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>Clicks the button from code, as the pointer would; nothing happens when it is not usable.</summary>
    public void Press()
    {
        if (!IsUsable) return;
        if (ClickSound != null)
        {
            try { ClickSound(); }
            catch (Exception e) { Host.ReportError(this, "click sound", e); }
        }
        OnClick.Invoke(this, "click");
    }

    protected internal override void OnPointerClick(in UiPointer e) => Press();
}

/// <summary>A switch that flips on click; in a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();
    public Action? ClickSound;
    /// <summary>Shown (enabled) while the toggle is on: a check mark, a sound icon.</summary>
    public UiGraphic? Checkmark;
    /// <summary>Shown (enabled) while the toggle is off: a mute icon.</summary>
    public UiGraphic? OffGraphic;

    public bool IsOn { get => isOn; set => Set(value, notify: true); }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Leave(this);
            group = value;
            group?.Join(this);
            if (isOn) group?.TurnOthersOff(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowState(); return; }
        isOn = value;
        ShowState();
        if (value) group?.TurnOthersOff(this);
        if (notify && Owner != null) OnValueChanged.Invoke(this, "toggle change", value);
    }

    private void ShowState()
    {
        if (Checkmark != null) Checkmark.Enabled = isOn;
        if (OffGraphic != null) OffGraphic.Enabled = !isOn;
    }

    protected internal override void OnEnabled() => ShowState();

    protected internal override void OnPointerClick(in UiPointer e)
    {
        if (isOn && group != null && !group.AllowSwitchOff) return;
        if (ClickSound != null)
        {
            try { ClickSound(); }
            catch (Exception ex) { Host.ReportError(this, "click sound", ex); }
        }
        IsOn = !isOn;
    }

    protected internal override void OnDestroyed() => group?.Leave(this);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // the group reference was already pointed at the copied group when the group came along
        group?.Join(this);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : UiBehaviour
{
    private readonly List<Toggle> toggles = new();

    /// <summary>True: clicking the toggle that is on turns it off, leaving none on.</summary>
    public bool AllowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => toggles;
    public Toggle? ActiveToggle => toggles.Find(t => t.IsOn);

    internal void Join(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Leave(Toggle t) => toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // the copied list still names the original's toggles that were not copied along
        toggles.RemoveAll(t => t.Group != this);
    }
}

/// <summary>The way a slider's value grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by dragging along it. It paints itself: a track, a
/// fill up to the value and, when shown, a round handle. With the handle hidden and not interactable
/// it is a progress bar.
/// </summary>
public sealed class Slider : Selectable
{
    private float min, max = 1, value;

    public float Min { get => min; set { min = value; this.value = Clamp(this.value); } }
    public float Max { get => max; set { max = value; this.value = Clamp(this.value); } }
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UiEvent<float> OnValueChanged { get; } = new();

    public Color TrackColor = new(0.1f, 0.1f, 0.12f, 0.8f);
    public Color FillColor = Color.FromHex("#F2A93B");
    public Color HandleColor = Color.White;
    public bool ShowHandle = true;
    /// <summary>Track thickness as a fraction of the slider's cross size.</summary>
    public float TrackThickness = 0.45f;
    /// <summary>Rounded track ends.</summary>
    public bool Rounded = true;

    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : MathX.Clamp01((value - min) / (max - min));
        set => Value = MathX.LerpUnclamped(min, max, MathX.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) return;
        value = v;
        if (notify && Owner != null) OnValueChanged.Invoke(this, "slider change", v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    internal override bool Paints => true;
    internal override bool YieldsDragToScroll => false;

    protected internal override void OnPointerDown(in UiPointer e) => SetFromPointer(e.Position);
    protected internal override void OnPointerDrag(in UiPointer e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        var q = ScreenToLocal(screen);
        var r = LayoutRect;
        float t = Vertical ? MathX.InverseLerp(r.Y, r.Bottom, q.Y) : MathX.InverseLerp(r.X, r.Right, q.X);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    protected internal override void Draw(UiPainter p)
    {
        var r = p.Rect;
        float cross = Vertical ? r.Width : r.Height;
        float th = cross * MathX.Clamp01(TrackThickness);
        var track = Vertical
            ? new RectF(r.X + (r.Width - th) / 2, r.Y, th, r.Height)
            : new RectF(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
        float corner = Rounded ? th / 2 : 0;
        var shape = Rounded ? UiShape.RoundedRect : UiShape.Rect;
        p.Shape(track, TrackColor, shape, corner);
        float t = NormalizedValue;
        if (t > 0)
        {
            RectF fill = Direction switch
            {
                SliderDirection.LeftToRight => track with { Width = track.Width * t },
                SliderDirection.RightToLeft => track with { X = track.Right - track.Width * t, Width = track.Width * t },
                SliderDirection.TopToBottom => track with { Height = track.Height * t },
                _ => track with { Y = track.Bottom - track.Height * t, Height = track.Height * t },
            };
            p.Shape(fill, FillColor, shape, MathF.Min(corner, MathF.Min(fill.Width, fill.Height) / 2));
        }
        if (ShowHandle)
        {
            float hs = cross;
            float along = Reversed ? 1 - t : t;
            var c = Vertical ? new Vector2(r.Center.X, r.Y + r.Height * along) : new Vector2(r.X + r.Width * along, r.Center.Y);
            p.Shape(new RectF(c.X - hs / 2, c.Y - hs / 2, hs, hs), HandleColor * CurrentTint, UiShape.Circle);
        }
    }
}

/// <summary>
/// A scrolling viewport over one child, its <see cref="Content"/>: dragged by the pointer (buttons
/// inside hand a moving press over), scrolled by the wheel, clipped to its own rectangle.
/// </summary>
public sealed class ScrollList : UiControl
{
    private Vector2 offset, velocity;
    private bool dragging;

    public UiRect? Content;
    public bool Vertical = true;
    public bool Horizontal;
    /// <summary>Canvas units per wheel step.</summary>
    public float WheelStep = 60;
    /// <summary>Keeps moving after a flick, slowing down.</summary>
    public bool Inertia = true;
    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;

    private const float StopSpeed = 5f;

    /// <summary>How far the content is scrolled, in canvas units (0 at the top/left).</summary>
    public Vector2 Offset { get => offset; set => offset = ClampOffset(value); }
    /// <summary>The largest offset the content allows, from the last layout pass.</summary>
    public Vector2 MaxOffset { get; private set; }

    /// <summary>Vertical scroll position: 0 at the top, 1 at the bottom.</summary>
    public float VerticalPosition
    {
        get => MaxOffset.Y > 0 ? offset.Y / MaxOffset.Y : 0;
        set => Offset = offset with { Y = MathX.Clamp01(value) * MaxOffset.Y };
    }

    /// <summary>Horizontal scroll position: 0 at the left, 1 at the right.</summary>
    public float HorizontalPosition
    {
        get => MaxOffset.X > 0 ? offset.X / MaxOffset.X : 0;
        set => Offset = offset with { X = MathX.Clamp01(value) * MaxOffset.X };
    }

    private Vector2 ClampOffset(Vector2 v) => new(
        Horizontal ? Math.Clamp(v.X, 0, MaxOffset.X) : 0,
        Vertical ? Math.Clamp(v.Y, 0, MaxOffset.Y) : 0);

    protected internal override void OnPointerDown(in UiPointer e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    protected internal override void OnPointerDrag(in UiPointer e)
    {
        var d = ScreenDeltaToLocal(e.Delta);
        var before = offset;
        Offset = offset - d;
        if (e.DeltaTime > 0)
        {
            var v = (offset - before) / e.DeltaTime;
            velocity = Vector2.Lerp(velocity, v, 0.5f);
        }
    }

    protected internal override void OnPointerUp(in UiPointer e) => dragging = false;
    protected internal override void OnPointerCancel() { dragging = false; velocity = Vector2.Zero; }

    /// <summary>Scrolls by wheel steps (positive scrolls towards the top).</summary>
    public void ScrollWheel(float steps)
    {
        velocity = Vector2.Zero;
        if (Vertical) Offset = offset - new Vector2(0, steps * WheelStep);
        else if (Horizontal) Offset = offset - new Vector2(steps * WheelStep, 0);
    }

    /// <summary>After the content was laid out: limits the offset to the content and coasts.</summary>
    internal void AfterLayout(RectF viewport, RectF? content, float dt)
    {
        MaxOffset = content is { } c
            ? new Vector2(MathF.Max(0, c.Width - viewport.Width), MathF.Max(0, c.Height - viewport.Height))
            : Vector2.Zero;
        if (!dragging && Inertia && velocity != Vector2.Zero && dt > 0)
        {
            var before = offset;
            Offset = offset + velocity * dt;
            velocity *= MathF.Pow(MathX.Clamp01(DecelerationRate), dt);
            if (offset == before || velocity.Length() < StopSpeed) velocity = Vector2.Zero;
        }
        else offset = ClampOffset(offset);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        dragging = false;
        velocity = Vector2.Zero;
    }
}
