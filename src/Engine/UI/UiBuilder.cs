using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// Colours, sizes and the click sound the UI builder gives new elements. Set one on a canvas
/// (<see cref="Canvas.Theme"/>); everything built under it takes it. Copy with <c>with</c>.
/// </summary>
public sealed record UiTheme
{
    public static UiTheme Default { get; } = new();

    public Color Panel { get; init; } = Color.FromHex("#161A21E6");
    public Color Button { get; init; } = Color.FromHex("#36404FF2");
    public Color ButtonText { get; init; } = Color.White;
    public Color Accent { get; init; } = Color.FromHex("#F2A93B");
    public Color Text { get; init; } = Color.White;
    public Color TextOutline { get; init; } = Color.FromHex("#00000099");
    public Color Track { get; init; } = Color.FromHex("#0D0F13CC");
    public Color Handle { get; init; } = Color.White;
    /// <summary>A check box's box: light enough to be seen on a dialog when the box is empty.</summary>
    public Color ToggleBox { get; init; } = Color.FromHex("#55667CFF");
    public Color TouchControl { get; init; } = new(1, 1, 1, 0.28f);
    public float FontSize { get; init; } = 24;
    public float ButtonFontSize { get; init; } = 26;
    public float Corner { get; init; } = 10;
    public bool BoldButtons { get; init; } = true;
    /// <summary>Played once before a built button's or toggle's listeners on every click.</summary>
    public Action? ClickSound { get; init; }
}

/// <summary>
/// Where a new element goes in its parent: a ready set of anchors, pivot, position and size.
/// Corner and edge placements take margins measured inward from the named edges, so
/// <c>Place.TopRight(20, 20, 80, 80)</c> is an 80×80 square 20 units in from the top-right corner.
/// <c>Center</c> offsets move right and down.
/// </summary>
public readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Pinned to <paramref name="anchor"/> (also the pivot) with a raw offset (x right, y down).</summary>
    public static Place At(Vector2 anchor, float x, float y, float width, float height) =>
        new(anchor, anchor, anchor, new Vector2(x, y), new Vector2(width, height));

    public static Place TopLeft(float left, float top, float width, float height) => At(UiAnchor.TopLeft, left, top, width, height);
    public static Place TopRight(float right, float top, float width, float height) => At(UiAnchor.TopRight, -right, top, width, height);
    public static Place BottomLeft(float left, float bottom, float width, float height) => At(UiAnchor.BottomLeft, left, -bottom, width, height);
    public static Place BottomRight(float right, float bottom, float width, float height) => At(UiAnchor.BottomRight, -right, -bottom, width, height);
    /// <summary>Centred across, <paramref name="top"/> down from the top edge; <paramref name="x"/> moves it right.</summary>
    public static Place Top(float x, float top, float width, float height) => At(UiAnchor.Top, x, top, width, height);
    public static Place Bottom(float x, float bottom, float width, float height) => At(UiAnchor.Bottom, x, -bottom, width, height);
    /// <summary>Centred down the left edge, <paramref name="left"/> in from it; <paramref name="y"/> moves it down.</summary>
    public static Place Left(float left, float y, float width, float height) => At(UiAnchor.Left, left, y, width, height);
    public static Place Right(float right, float y, float width, float height) => At(UiAnchor.Right, -right, y, width, height);
    public static Place Center(float x, float y, float width, float height) => At(UiAnchor.Center, x, y, width, height);
    public static Place Center(float width, float height) => At(UiAnchor.Center, 0, 0, width, height);

    /// <summary>Just a size: for children of a layout group, which places them itself.</summary>
    public static Place Sized(float width, float height) => Center(width, height);

    /// <summary>Stretched over the whole parent, inset by the margins.</summary>
    public static Place Fill(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, UiAnchor.Center, new Vector2((left - right) / 2, (top - bottom) / 2), new Vector2(-(left + right), -(top + bottom)));

    public static Place Fill(float inset = 0) => Fill(inset, inset, inset, inset);

    /// <summary>A full-width strip along the top edge.</summary>
    public static Place TopStrip(float height, float top = 0, float left = 0, float right = 0) =>
        new(UiAnchor.TopLeft, UiAnchor.TopRight, UiAnchor.Top, new Vector2((left - right) / 2, top), new Vector2(-(left + right), height));

    public static Place BottomStrip(float height, float bottom = 0, float left = 0, float right = 0) =>
        new(UiAnchor.BottomLeft, UiAnchor.BottomRight, UiAnchor.Bottom, new Vector2((left - right) / 2, -bottom), new Vector2(-(left + right), height));

    /// <summary>A full-height strip along the left edge.</summary>
    public static Place LeftStrip(float width, float left = 0, float top = 0, float bottom = 0) =>
        new(UiAnchor.TopLeft, UiAnchor.BottomLeft, UiAnchor.Left, new Vector2(left, (top - bottom) / 2), new Vector2(width, -(top + bottom)));

    public static Place RightStrip(float width, float right = 0, float top = 0, float bottom = 0) =>
        new(UiAnchor.TopRight, UiAnchor.BottomRight, UiAnchor.Right, new Vector2(-right, (top - bottom) / 2), new Vector2(width, -(top + bottom)));

    /// <summary>Between two anchor points of the parent (fractions), inset by the margins.</summary>
    public static Place Between(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new(anchorMin, anchorMax, UiAnchor.Center, new Vector2((left - right) / 2, (top - bottom) / 2), new Vector2(-(left + right), -(top + bottom)));

    public void ApplyTo(UiRect r)
    {
        r.AnchorMin = AnchorMin;
        r.AnchorMax = AnchorMax;
        r.Pivot = Pivot;
        r.AnchoredPosition = Position;
        r.SizeDelta = Size;
    }
}

/// <summary>
/// Makes UI from code. Every method adds one object under <c>parent</c> with its rectangle placed by
/// a <see cref="Place"/>, styled by the theme of the canvas above it (or <see cref="UiTheme.Default"/>),
/// and returns the component you most likely want next (its object is <c>.Owner</c>). Works while a
/// scene is being built and on inactive panels.
/// </summary>
public static class UiBuilder
{
    /// <summary>A top-level canvas in <paramref name="scene"/>.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0, UiTheme? theme = null, CanvasRenderMode mode = CanvasRenderMode.Overlay)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<UiRect>();
        return o.AddComponent<Canvas>(c => { c.SortOrder = sortOrder; c.Theme = theme; c.RenderMode = mode; });
    }

    /// <summary>The theme that applies under <paramref name="o"/>.</summary>
    public static UiTheme ThemeOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { Theme: { } t }) return t;
        return UiTheme.Default;
    }

    /// <summary>An empty object with a rectangle.</summary>
    public static UiRect Rect(SceneObject parent, string name, Place place)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>(r => place.ApplyTo(r));
        return r;
    }

    /// <summary>A container; with a colour it gets a background that also stops the pointer.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Place place, Color? background = null, float? corner = null, bool active = true)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        if (background is { } bg)
        {
            float c = corner ?? t.Corner;
            o.AddComponent<Image>(i => { i.Color = bg; i.Shape = c > 0 ? UiShape.RoundedRect : UiShape.Rect; i.Corner = c; });
        }
        if (!active) o.SetActive(false);
        return o;
    }

    /// <summary>A panel in the theme's panel colour.</summary>
    public static SceneObject Dialog(SceneObject parent, string name, Place place, bool active = true) =>
        Panel(parent, name, place, ThemeOf(parent).Panel, active: active);

    public static Image Image(SceneObject parent, string name, Place place, Color color, UiShape shape = UiShape.Rect, float corner = 0, bool raycastTarget = false)
    {
        var o = Rect(parent, name, place).Owner;
        return o.AddComponent<Image>(i => { i.Color = color; i.Shape = shape; i.Corner = corner; i.RaycastTarget = raycastTarget; i.PreserveAspect = shape is UiShape.Circle or UiShape.Ring; });
    }

    public static Image Icon(SceneObject parent, string name, Place place, string icon, Color? color = null)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        return o.AddComponent<Image>(i =>
        {
            i.Color = color ?? t.Text; i.Shape = UiShape.Icon; i.Icon = icon; i.PreserveAspect = true; i.RaycastTarget = false;
        });
    }

    /// <summary>An image that shows part of itself: a bar (horizontal) or a radial timer.</summary>
    public static Image Bar(SceneObject parent, string name, Place place, Color color, FillMethod fill = FillMethod.Horizontal, float amount = 1, UiShape shape = UiShape.Rect)
    {
        var img = Image(parent, name, place, color, shape);
        img.Fill = fill;
        img.FillAmount = amount;
        return img;
    }

    public static Label Label(SceneObject parent, string name, Place place, string text, float? size = null, Color? color = null,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        return o.AddComponent<Label>(l =>
        {
            l.Text = text; l.FontSize = size ?? t.FontSize; l.Color = color ?? t.Text; l.Align = align; l.Bold = bold; l.Outline = t.TextOutline;
        });
    }

    /// <summary>A rounded button with a caption (and an icon left of it when given).</summary>
    public static Button Button(SceneObject parent, string name, Place place, string text, Action? onClick = null, string? icon = null, Color? color = null)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        o.AddComponent<Image>(i => { i.Color = color ?? t.Button; i.Shape = UiShape.RoundedRect; i.Corner = t.Corner; });
        var b = o.AddComponent<Button>(b => b.ClickSound = t.ClickSound);
        if (onClick != null) b.OnClick.Add(onClick);
        float h = place.Size.Y > 0 ? place.Size.Y : 60;
        if (icon != null)
        {
            Icon(o, "Icon", Place.Left(h * 0.2f, 0, h * 0.6f, h * 0.6f), icon, t.ButtonText);
            var l = Label(o, "Text", Place.Fill(h * 0.9f, 0, h * 0.2f, 0), text, t.ButtonFontSize, t.ButtonText, bold: t.BoldButtons);
            l.AutoShrink = true;
        }
        else if (text.Length > 0)
        {
            var l = Label(o, "Text", Place.Fill(8, 0, 8, 0), text, t.ButtonFontSize, t.ButtonText, bold: t.BoldButtons);
            l.AutoShrink = true;
        }
        return b;
    }

    /// <summary>A button that is only an icon on a round or rounded background.</summary>
    public static Button IconButton(SceneObject parent, string name, Place place, string icon, Action? onClick = null, Color? color = null, bool round = true)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        o.AddComponent<Image>(i =>
        {
            i.Color = color ?? t.Button; i.Shape = round ? UiShape.Circle : UiShape.RoundedRect; i.Corner = t.Corner; i.PreserveAspect = round;
        });
        var b = o.AddComponent<Button>(b => b.ClickSound = t.ClickSound);
        if (onClick != null) b.OnClick.Add(onClick);
        Icon(o, "Icon", Place.Fill(place.Size.Y * 0.2f), icon, t.ButtonText);
        return b;
    }

    public static Slider Slider(SceneObject parent, string name, Place place, float min = 0, float max = 1, float value = 0, Action<float>? onChanged = null)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        var s = o.AddComponent<Slider>(s =>
        {
            s.Min = min; s.Max = max; s.SetValueWithoutNotify(value);
            s.TrackColor = t.Track; s.FillColor = t.Accent; s.HandleColor = t.Handle;
        });
        if (onChanged != null) s.OnValueChanged.Add(onChanged);
        return s;
    }

    /// <summary>A slider the player cannot move and without a handle: a progress bar 0..1.</summary>
    public static Slider ProgressBar(SceneObject parent, string name, Place place, float value = 0)
    {
        var s = Slider(parent, name, place, 0, 1, value);
        s.Interactable = false;
        s.ShowHandle = false;
        s.TrackThickness = 1;
        return s;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, Place place, string text, bool isOn = false, Action<bool>? onChanged = null, ToggleGroup? group = null)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        float h = place.Size.Y > 0 ? place.Size.Y : 40;
        var box = Image(o, "Box", Place.Left(0, 0, h, h), t.ToggleBox, UiShape.RoundedRect, t.Corner * 0.6f, raycastTarget: true);
        var check = Icon(box.Owner, "Check", Place.Fill(h * 0.15f), UiIcons.Check, t.Accent);
        Label(o, "Text", Place.Fill(h * 1.3f, 0, 0, 0), text, t.FontSize, t.Text, TextAlign.Left);
        var tg = o.AddComponent<Toggle>(x => { x.Target = box; x.Checkmark = check; x.ClickSound = t.ClickSound; x.Group = group; });
        tg.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) tg.OnValueChanged.Add(onChanged);
        return tg;
    }

    /// <summary>A toggle shown as an icon button that swaps icons (sound on, sound off).</summary>
    public static Toggle IconToggle(SceneObject parent, string name, Place place, string onIcon, string offIcon, bool isOn = true, Action<bool>? onChanged = null)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        o.AddComponent<Image>(i => { i.Color = t.Button; i.Shape = UiShape.Circle; i.PreserveAspect = true; });
        var on = Icon(o, "On", Place.Fill(place.Size.Y * 0.2f), onIcon, t.ButtonText);
        var off = Icon(o, "Off", Place.Fill(place.Size.Y * 0.2f), offIcon, t.ButtonText);
        var tg = o.AddComponent<Toggle>(x => { x.Checkmark = on; x.OffGraphic = off; x.ClickSound = t.ClickSound; });
        tg.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) tg.OnValueChanged.Add(onChanged);
        return tg;
    }

    /// <summary>A clipped scrolling list; add items under <c>.Content.Owner</c>, sized with <see cref="Place.Sized"/>.</summary>
    public static ScrollList ScrollList(SceneObject parent, string name, Place place, LayoutKind layout = LayoutKind.Vertical,
        float spacing = 10, Vector2? cellSize = null, Color? background = null)
    {
        var o = Rect(parent, name, place).Owner;
        if (background is { } bg) o.AddComponent<Image>(i => { i.Color = bg; i.Shape = UiShape.Rect; });
        bool horizontal = layout == LayoutKind.Horizontal;
        var content = Rect(o, "Content", horizontal
            ? new Place(UiAnchor.TopLeft, UiAnchor.BottomLeft, UiAnchor.Left, Vector2.Zero, new Vector2(0, 0))
            : new Place(UiAnchor.TopLeft, UiAnchor.TopRight, UiAnchor.Top, Vector2.Zero, new Vector2(0, 0)));
        content.Owner.AddComponent<LayoutGroup>(g =>
        {
            g.Kind = layout; g.Spacing = spacing; g.FitContent = true; g.Padding = new UiInsets(spacing);
            if (cellSize is { } cs) g.CellSize = cs;
            g.CenterCross = layout == LayoutKind.Grid;
        });
        return o.AddComponent<ScrollList>(s => { s.Content = content; s.Vertical = !horizontal; s.Horizontal = horizontal; });
    }

    /// <summary>Arranges the children of <paramref name="o"/> in a column, row or grid.</summary>
    public static LayoutGroup Arrange(SceneObject o, LayoutKind kind, float spacing = 10, UiInsets padding = default, bool stretchCross = true) =>
        o.AddComponent<LayoutGroup>(g => { g.Kind = kind; g.Spacing = spacing; g.Padding = padding; g.StretchCross = stretchCross; });

    /// <summary>Gives <paramref name="o"/> a canvas group (alpha and pointer rules for its subtree).</summary>
    public static CanvasGroup Group(SceneObject o, float alpha = 1, bool interactable = true, bool blocksRaycasts = true) =>
        o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>(g => { g.Alpha = alpha; g.Interactable = interactable; g.BlocksRaycasts = blocksRaycasts; });

    /// <summary>A round on-screen button pressing <paramref name="action"/>, with an icon and/or a short caption.</summary>
    public static TouchButton TouchButton(SceneObject parent, string name, Place place, InputAction action, string? icon = null,
        TouchButtonMode mode = TouchButtonMode.Hold, string? text = null)
    {
        var t = ThemeOf(parent);
        var o = Rect(parent, name, place).Owner;
        o.AddComponent<Image>(i => { i.Color = t.TouchControl; i.Shape = UiShape.Circle; i.PreserveAspect = true; });
        float h = place.Size.Y > 0 ? place.Size.Y : 80;
        if (icon != null) Icon(o, "Icon", Place.Fill(h * 0.22f), icon, Color.White.WithAlpha(0.9f));
        if (text != null) Label(o, "Text", Place.Fill(), text, h * 0.3f, Color.White, bold: true);
        return o.AddComponent<TouchButton>(b => { b.Action = action; b.Mode = mode; });
    }

    public static TouchPad TouchPad(SceneObject parent, string name, Place place)
    {
        var o = Rect(parent, name, place).Owner;
        return o.AddComponent<TouchPad>();
    }

    public static TouchLookArea LookArea(SceneObject parent, string name, Place place, float sensitivity = 1)
    {
        var o = Rect(parent, name, place).Owner;
        return o.AddComponent<TouchLookArea>(l => l.Sensitivity = sensitivity);
    }
}
