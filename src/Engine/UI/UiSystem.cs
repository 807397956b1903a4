using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// The retained UI: the active canvases, their layout, the pointer and painting.
/// <para>
/// Each frame: at the start the pointer is handled against the layout of the last frame (what the
/// player saw); after every update the active canvases are laid out again; when the host presents a
/// frame the laid-out objects are painted back to front. Camera canvases paint before overlay
/// canvases, each kind in sort order; within a canvas, parents paint before their children and
/// children in child order, so later siblings are on top and are hit first.
/// </para>
/// <para>
/// The pointer hits the topmost active raycast target (an image, a control) under it; the nearest
/// control on that object or above it answers. <see cref="InputState.PointerOverUi"/> is set while
/// the pointer is over anything that stops it or a control holds the press. While the cursor is
/// locked the pointer is the look device, and the UI ignores it.
/// </para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>Screen pixels a press must move before a button inside a scroll list hands it to the list.</summary>
    public const float DragThreshold = 10f;

    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private bool orderDirty = true;
    private long enableSequence;

    private readonly List<Hit> hits = new(256);
    private readonly List<Op> ops = new(256);
    private readonly UiPainter painter;

    private UiControl? captured;
    private UiControl? hovered;
    private UiControl? overHandler;
    private ScrollList? pendingScroll;
    private bool pressBlocked;
    private Vector2 pressPosition, lastPosition;

    internal ImmediateGui? Gui;

    internal UiSystem(GameHost host)
    {
        this.host = host;
        painter = new UiPainter(this);
    }

    /// <summary>The window size in pixels; the host sets it when the window changes.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// <summary>This frame's paint commands, filled by <see cref="GameHost.DrawUi"/>.</summary>
    public UiDrawList DrawList { get; } = new();
    /// <summary>Measures text for wrapping and fitting; the desktop host sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;
    /// <summary>Counts layout passes; a component laid out in the latest pass is on screen.</summary>
    public int Pass { get; private set; }

    /// <summary>The active top-level canvases in paint order.</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return ordered; } }

    /// <summary>The control holding the pointer press, if any.</summary>
    public UiControl? PressedControl => captured;
    /// <summary>The control under the pointer at the start of this frame, if any.</summary>
    public UiControl? ControlUnderPointer => overHandler;

    /// <summary>The pixels-per-unit of a default canvas (1280×720 reference, fitted) for this window.</summary>
    public float ReferenceScale => MathF.Max(0.01f, MathF.Min(ScreenSize.X / Canvas.DefaultReference.X, ScreenSize.Y / Canvas.DefaultReference.Y));

    // ---- canvases ----

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableSequence = ++enableSequence;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (canvases.Remove(c)) orderDirty = true;
    }

    internal void CanvasOrderChanged() => orderDirty = true;

    private void SortCanvases()
    {
        if (!orderDirty) return;
        orderDirty = false;
        ordered.Clear();
        ordered.AddRange(canvases);
        ordered.Sort(static (a, b) =>
        {
            int m = (a.RenderMode == CanvasRenderMode.Camera ? 0 : 1) - (b.RenderMode == CanvasRenderMode.Camera ? 0 : 1);
            if (m != 0) return m;
            int s = a.SortOrder.CompareTo(b.SortOrder);
            return s != 0 ? s : a.enableSequence.CompareTo(b.enableSequence);
        });
    }

    private static bool IsNested(Canvas c)
    {
        for (var p = c.Owner.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    // ---- queries ----

    /// <summary>Where <paramref name="rect"/> was painted in the last layout pass, in pixels; null when it is not on screen.</summary>
    public RectF? ScreenRectOf(UiRect rect) => rect.ScreenRect;

    /// <summary>Where the object of <paramref name="element"/> was painted in the last layout pass; null when it is not on screen.</summary>
    public RectF? ScreenRectOf(UiBehaviour element) => element.ScreenRect;

    /// <summary>The topmost object that stops the pointer at a screen point, using the last layout.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        int i = HitIndex(screenPoint);
        return i >= 0 ? hits[i].Obj : null;
    }

    /// <summary>True when the control under the pointer is <paramref name="c"/>.</summary>
    public bool IsPointerOver(UiControl c) => overHandler == c;

    private int HitIndex(Vector2 p)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Pass != Pass || h.Obj.IsDestroyed || !h.Obj.ActiveInHierarchy) continue;
            if (h.Clipped && !h.Clip.Contains(p)) continue;
            if (h.Local.Contains(Vector2.Transform(p, h.FromScreen))) return i;
        }
        return -1;
    }

    /// <summary>The control that answers a hit on <paramref name="o"/>: the nearest on it or above it.</summary>
    private static UiControl? HandlerFor(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiControl c && c.IsActiveAndEnabled && c.laidOutPass >= 0) return c;
            if (o.GetComponent<Canvas>() is { IsActiveAndEnabled: true } cv && !IsNested(cv)) break;
        }
        return null;
    }

    private static ScrollList? ScrollAbove(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.GetComponent<ScrollList>() is { IsActiveAndEnabled: true } s) return s;
        return null;
    }

    // ---- pointer ----

    /// <summary>Lets go of a press held by <paramref name="c"/> (it was disabled or hidden).</summary>
    internal void Drop(UiControl c)
    {
        c.IsHovered = false;
        if (hovered == c) hovered = null;
        if (overHandler == c) overHandler = null;
        if (captured != c) return;
        captured = null;
        c.IsPressed = false;
        try { c.OnPointerCancel(); }
        catch (Exception e) { host.ReportError(c, "pointer cancel", e); }
    }

    private enum Signal { Down, Drag, Up, Click }

    private void Send(UiControl c, Signal s, in UiPointer e)
    {
        try
        {
            switch (s)
            {
                case Signal.Down: c.OnPointerDown(e); break;
                case Signal.Drag: c.OnPointerDrag(e); break;
                case Signal.Up: c.OnPointerUp(e); break;
                default: c.OnPointerClick(e); break;
            }
        }
        catch (Exception ex) { host.ReportError(c, "pointer " + s.ToString().ToLowerInvariant(), ex); }
    }

    private void Capture(UiControl c, Vector2 at, float dt)
    {
        captured = c;
        c.IsPressed = true;
        Send(c, Signal.Down, new UiPointer(at, Vector2.Zero, pressPosition, dt));
    }

    internal void ProcessPointer(InputState input)
    {
        float dt = host.Clock.UnscaledDeltaTime;
        if (captured != null && (!captured.IsUsable || captured.IsDestroyed)) Drop(captured);
        if (input.CursorLocked)
        {
            if (captured != null) Drop(captured);
            SetHover(null);
            overHandler = null;
            pendingScroll = null;
            pressBlocked = false;
            return;
        }

        var p = input.PointerPosition;
        bool overGui = Gui?.BlocksAt(p) == true;
        int hi = overGui ? -1 : HitIndex(p);
        var hitObj = hi >= 0 ? hits[hi].Obj : null;
        var handler = HandlerFor(hitObj);
        overHandler = handler;

        if (input.PointerDown)
        {
            if (captured != null) Drop(captured);
            pressBlocked = hitObj != null || overGui;
            pressPosition = lastPosition = p;
            pendingScroll = null;
            if (handler != null && handler.IsUsable) Capture(handler, p, dt);
            else if (hitObj != null) pendingScroll = ScrollAbove(hitObj);
        }
        else if (input.PointerHeld)
        {
            var delta = p - lastPosition;
            bool moved = Vector2.Distance(p, pressPosition) > DragThreshold;
            // a press that starts moving inside a scroll list becomes a scroll, from where it began
            if (moved && captured == null && pendingScroll is { IsUsable: true } ps)
            {
                pendingScroll = null;
                Capture(ps, p, dt);
                delta = p - pressPosition;
            }
            else if (moved && captured is { YieldsDragToScroll: true } && ScrollAbove(captured.Owner.Parent) is { IsUsable: true } s)
            {
                Drop(captured);
                Capture(s, p, dt);
                delta = p - pressPosition;
            }
            if (captured != null) Send(captured, Signal.Drag, new UiPointer(p, delta, pressPosition, dt));
            lastPosition = p;
        }
        else if (input.PointerUp)
        {
            var c = captured;
            captured = null;
            pendingScroll = null;
            pressBlocked = false;
            if (c != null)
            {
                c.IsPressed = false;
                var e = new UiPointer(p, p - lastPosition, pressPosition, dt);
                Send(c, Signal.Up, e);
                if (handler == c && c.IsUsable) Send(c, Signal.Click, e);
            }
        }

        if (input.Wheel != 0 && hitObj != null && ScrollAbove(hitObj) is { IsUsable: true } wheelList)
            wheelList.ScrollWheel(input.Wheel);

        SetHover(input.PointerHeld ? null : handler);
        input.PointerOverUi = hitObj != null || overGui || captured != null || (input.PointerHeld && pressBlocked);
    }

    private void SetHover(UiControl? c)
    {
        if (hovered == c) return;
        if (hovered != null) hovered.IsHovered = false;
        hovered = c;
        if (c != null) c.IsHovered = true;
    }

    // ---- layout ----

    /// <summary>Lays out every active canvas now (the host does this once a frame, after the updates).</summary>
    public void Layout()
    {
        Pass++;
        hits.Clear();
        ops.Clear();
        SortCanvases();
        var screen = ScreenSize;
        if (screen.X < 1 || screen.Y < 1) return;
        float dt = host.Clock.UnscaledDeltaTime;
        foreach (var c in ordered)
        {
            if (!c.IsActiveAndEnabled || IsNested(c)) continue;
            float s = c.ComputeScale(screen);
            c.ScaleFactor = s;
            c.Size = screen / s;
            var root = new Ctx
            {
                ToScreen = Matrix3x2.CreateScale(s),
                Scale = new Vector2(s, s),
                Alpha = 1,
                Interactable = true,
                Blocks = true,
                Canvas = c,
            };
            LayoutNode(c.Owner, root, new RectF(0, 0, c.Size.X, c.Size.Y), null, true, dt);
        }
    }

    private struct Ctx
    {
        public Matrix3x2 ToScreen;
        public Vector2 Scale;
        public float Rotation;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public RectF Clip;
        public bool Clipped;
        public Canvas Canvas;
    }

    private struct Hit
    {
        public SceneObject Obj;
        public Matrix3x2 FromScreen;
        public RectF Local;
        public RectF Clip;
        public bool Clipped;
        public int Pass;
    }

    private enum OpKind { Paint, PushClip, PopClip }

    private struct Op
    {
        public OpKind Kind;
        public SceneObject? Obj;
        public RectF Clip;
    }

    private void LayoutNode(SceneObject o, Ctx parent, RectF parentRect, RectF? arranged, bool root, float dt)
    {
        UiRect? rect = null;
        CanvasGroup? group = null;
        LayoutGroup? lg = null;
        ScrollList? scroll = null;
        bool target = false, paints = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiBehaviour b || b.IsDestroyed) continue;
            switch (b)
            {
                case UiRect r: rect = r; break;
                case CanvasGroup g when g.IsActiveAndEnabled: group = g; break;
                case LayoutGroup l when l.IsActiveAndEnabled: lg = l; break;
                case ScrollList sl when sl.IsActiveAndEnabled: scroll = sl; break;
            }
            if (!b.IsActiveAndEnabled) continue;
            target |= b.IsRaycastTarget;
            paints |= b.Paints;
        }

        RectF local;
        if (root) local = parentRect;
        else if (arranged is { } a) local = a;
        else if (rect != null)
        {
            local = rect.Compute(parentRect);
            if (lg is { FitContent: true }) local = lg.Fit(rect, parentRect, local);
        }
        else local = parentRect;

        var ctx = parent;
        if (!root)
        {
            var ls = o.LocalScale;
            float angle = -UiRect.ZAngle(o.LocalRotation); // clockwise on screen
            if (ls.X != 1 || ls.Y != 1 || angle != 0)
            {
                var pivot = rect != null ? rect.PivotIn(local) : local.Center;
                var m = Matrix3x2.CreateScale(ls.X, ls.Y, pivot);
                if (angle != 0) m *= Matrix3x2.CreateRotation(angle * MathX.Deg2Rad, pivot);
                ctx.ToScreen = m * parent.ToScreen;
                ctx.Scale = parent.Scale * new Vector2(ls.X, ls.Y);
                ctx.Rotation = parent.Rotation + angle;
            }
        }
        if (group != null)
        {
            if (group.IgnoreParentGroups) { ctx.Alpha = group.Alpha; ctx.Interactable = group.Interactable; ctx.Blocks = group.BlocksRaycasts; }
            else { ctx.Alpha *= group.Alpha; ctx.Interactable &= group.Interactable; ctx.Blocks &= group.BlocksRaycasts; }
        }

        var f = new UiFrame
        {
            Local = local, ToScreen = ctx.ToScreen, Scale = ctx.Scale, Rotation = ctx.Rotation,
            Clip = ctx.Clip, Clipped = ctx.Clipped, Alpha = ctx.Alpha, GroupInteractable = ctx.Interactable, Canvas = ctx.Canvas,
        };
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiBehaviour b && !b.IsDestroyed)
            {
                b.frame = f;
                b.laidOutPass = Pass;
                if (b is Selectable sel && sel.TargetGraphic is { } tg) tg.tintSource = sel;
            }

        if (paints) ops.Add(new Op { Kind = OpKind.Paint, Obj = o });
        if (target && ctx.Blocks && Matrix3x2.Invert(ctx.ToScreen, out var inv))
            hits.Add(new Hit { Obj = o, FromScreen = inv, Local = local, Clip = ctx.Clip, Clipped = ctx.Clipped, Pass = Pass });

        var childCtx = ctx;
        RectF childArea = local;
        if (scroll != null)
        {
            var view = f.Screen;
            childCtx.Clip = ctx.Clipped ? view.Intersect(ctx.Clip) : view;
            childCtx.Clipped = true;
            ops.Add(new Op { Kind = OpKind.PushClip, Clip = childCtx.Clip });
        }

        int active = 0;
        if (lg != null)
        {
            for (int i = 0; i < o.ChildCount; i++) if (o.GetChild(i).ActiveInHierarchy) active++;
            lg.BeginArrange(local, active);
        }
        RectF? contentRect = null;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            bool isContent = scroll != null && scroll.Content != null && scroll.Content.Owner == child;
            var area = isContent ? childArea with { X = childArea.X - scroll!.Offset.X, Y = childArea.Y - scroll.Offset.Y } : childArea;
            RectF? arr = lg != null ? lg.Arrange(area, child.GetComponent<UiRect>()) : null;
            LayoutNode(child, childCtx, area, arr, false, dt);
            if (isContent) contentRect = scroll!.Content!.laidOutPass == Pass ? scroll.Content.frame.Local : null;
        }

        if (scroll != null)
        {
            ops.Add(new Op { Kind = OpKind.PopClip });
            scroll.AfterLayout(local, contentRect, dt);
        }
    }

    // ---- painting ----

    internal void BeginDraw() => DrawList.Clear();

    internal void DrawRetained()
    {
        foreach (var op in ops)
        {
            switch (op.Kind)
            {
                case OpKind.PushClip: DrawList.PushClip(op.Clip); break;
                case OpKind.PopClip: DrawList.PopClip(); break;
                default:
                    var o = op.Obj!;
                    if (o.IsDestroyed || !o.ActiveInHierarchy) break;
                    var comps = o.Components;
                    for (int i = 0; i < comps.Count; i++)
                    {
                        if (comps[i] is not UiBehaviour b || !b.Paints || !b.IsActiveAndEnabled || b.laidOutPass != Pass) continue;
                        painter.Begin(b.frame);
                        try { b.Draw(painter); }
                        catch (Exception e) { host.ReportError(b, "UI paint", e); }
                    }
                    break;
            }
        }
    }
}
