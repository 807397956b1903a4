using System.Numerics;

namespace DustCommando.Engine;

/// <summary>Anchor points of a parent rectangle, as fractions: (0, 0) is the top left, (1, 1) the bottom right.</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}

/// <summary>
/// The anchored rectangle of a UI object, laid out inside its parent's rectangle (the canvas for a
/// top-level object). Screen convention: x right, y down, the origin at the top left.
/// <para>
/// The anchors pick two points of the parent, as fractions of its size; equal anchors pin the object
/// to one point, different ones stretch it between them. <see cref="SizeDelta"/> is the size added to
/// the distance between the anchors, and <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/>
/// (a fraction of the object's own size) away from the anchors' reference point. The owning object's
/// local scale (x, y) and its rotation about the screen axis (z; positive turns counter-clockwise as
/// seen) apply about the pivot and carry over to its children.
/// </para>
/// </summary>
public sealed class UiRect : UiBehaviour
{
    public Vector2 AnchorMin = UiAnchor.Center;
    public Vector2 AnchorMax = UiAnchor.Center;
    public Vector2 Pivot = UiAnchor.Center;
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Distance of the top-left corner from the lower anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Distance of the bottom-right corner from the upper anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Rotation about the screen axis in degrees, counter-clockwise as seen (the owning object's local z rotation).</summary>
    public float Angle
    {
        get => ZAngle(Owner.LocalRotation);
        set => Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathX.Deg2Rad);
    }

    /// <summary>Pins the rectangle to one anchor point (also its pivot) at an offset, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Stretches the rectangle over its parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = UiAnchor.Center;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
    }

    /// <summary>This rectangle laid out in <paramref name="parent"/>, before scale and rotation.</summary>
    public RectF Compute(RectF parent)
    {
        var p0 = parent.Position + AnchorMin * parent.Size;
        var p1 = parent.Position + AnchorMax * parent.Size;
        var size = p1 - p0 + SizeDelta;
        var pivotAt = p0 + (p1 - p0) * Pivot + AnchoredPosition;
        var min = pivotAt - size * Pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The pivot point of a laid-out rectangle.</summary>
    internal Vector2 PivotIn(RectF r) => r.Position + Pivot * r.Size;

    internal static float ZAngle(Quaternion q)
    {
        if (q.Z == 0) return 0;
        return 2f * MathF.Atan2(q.Z, q.W) * MathX.Rad2Deg;
    }
}

/// <summary>Four margins: left, top, right, bottom.</summary>
public readonly record struct UiInsets(float Left, float Top, float Right, float Bottom)
{
    public UiInsets(float all) : this(all, all, all, all) { }
    public UiInsets(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }
    public static readonly UiInsets None = default;
}

/// <summary>Opacity and pointer rules for a whole subtree (a fading indicator, a dialog that is not yet live).</summary>
public sealed class CanvasGroup : UiBehaviour
{
    private float alpha = 1;

    /// <summary>0..1, multiplied into every colour below this object.</summary>
    public float Alpha { get => alpha; set => alpha = MathX.Clamp01(value); }
    /// <summary>False: controls below this object ignore the pointer (they still stop it).</summary>
    public bool Interactable = true;
    /// <summary>False: the pointer passes through everything below this object, even at full opacity.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>True: groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups;
}

/// <summary>How a <see cref="LayoutGroup"/> arranges its children.</summary>
public enum LayoutKind { Vertical, Horizontal, Grid }

/// <summary>
/// Arranges the active children of its object in a column, a row or a grid, in child order. Lists
/// use each child's <see cref="UiRect.SizeDelta"/> along the list as its size; grids use
/// <see cref="CellSize"/>. Children keep their own pivot, scale and rotation.
/// </summary>
public sealed class LayoutGroup : UiBehaviour
{
    public LayoutKind Kind = LayoutKind.Vertical;
    public float Spacing = 8;
    public UiInsets Padding;
    /// <summary>Grid cell size in canvas units.</summary>
    public Vector2 CellSize = new(160, 160);
    /// <summary>Grid columns; 0 fits as many as the width allows.</summary>
    public int Columns;
    /// <summary>List children fill the width of a column (the height of a row); otherwise they keep their size.</summary>
    public bool StretchCross = true;
    /// <summary>The object's own size along the list (down a grid) grows or shrinks to fit its children (scroll list content).</summary>
    public bool FitContent;
    /// <summary>Centres children across the list and centres grid rows.</summary>
    public bool CenterCross;

    private int placed;
    private float cursor;
    private int gridCols;
    private float gridOffset;

    internal int GridColumns(float width)
    {
        if (Columns > 0) return Columns;
        float avail = width - Padding.Left - Padding.Right + Spacing;
        return Math.Max(1, (int)MathF.Floor(avail / MathF.Max(1, CellSize.X + Spacing)));
    }

    /// <summary>Length of the children along the list (down the grid) for a rectangle of the given width.</summary>
    internal float ContentLength(SceneObject o, float width)
    {
        int n = 0;
        float sum = 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveInHierarchy) continue;
            var r = c.GetComponent<UiRect>();
            if (Kind == LayoutKind.Vertical) sum += r?.SizeDelta.Y ?? 0;
            else if (Kind == LayoutKind.Horizontal) sum += r?.SizeDelta.X ?? 0;
            n++;
        }
        if (Kind == LayoutKind.Grid)
        {
            int cols = GridColumns(width);
            int rows = (n + cols - 1) / cols;
            return Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing;
        }
        float gaps = Math.Max(0, n - 1) * Spacing;
        return Kind == LayoutKind.Vertical ? Padding.Top + Padding.Bottom + sum + gaps : Padding.Left + Padding.Right + sum + gaps;
    }

    internal RectF Fit(UiRect rect, RectF parent, RectF current)
    {
        float len = ContentLength(Owner, current.Width);
        if (Kind == LayoutKind.Horizontal)
            rect.SizeDelta.X = len - parent.Width * (rect.AnchorMax.X - rect.AnchorMin.X);
        else
            rect.SizeDelta.Y = len - parent.Height * (rect.AnchorMax.Y - rect.AnchorMin.Y);
        return rect.Compute(parent);
    }

    internal void BeginArrange(RectF area, int activeChildren)
    {
        placed = 0;
        cursor = 0;
        gridOffset = 0;
        if (Kind == LayoutKind.Grid)
        {
            gridCols = GridColumns(area.Width);
            if (CenterCross)
            {
                int cols = Math.Min(gridCols, Math.Max(1, activeChildren));
                float used = cols * CellSize.X + (cols - 1) * Spacing;
                gridOffset = MathF.Max(0, (area.Width - Padding.Left - Padding.Right - used) / 2);
            }
        }
    }

    /// <summary>The rectangle of the next active child.</summary>
    internal RectF Arrange(RectF area, UiRect? child)
    {
        var inner = area.Inset(Padding.Left, Padding.Top, Padding.Right, Padding.Bottom);
        var size = child?.SizeDelta ?? Vector2.Zero;
        RectF r;
        switch (Kind)
        {
            case LayoutKind.Grid:
                int col = placed % gridCols, row = placed / gridCols;
                r = new RectF(inner.X + gridOffset + col * (CellSize.X + Spacing), inner.Y + row * (CellSize.Y + Spacing), CellSize.X, CellSize.Y);
                break;
            case LayoutKind.Horizontal:
            {
                float h = StretchCross ? inner.Height : size.Y;
                float y = StretchCross ? inner.Y : CenterCross ? inner.Y + (inner.Height - h) / 2 : inner.Y;
                r = new RectF(inner.X + cursor, y, size.X, h);
                cursor += size.X + Spacing;
                break;
            }
            default:
            {
                float w = StretchCross ? inner.Width : size.X;
                float x = StretchCross ? inner.X : CenterCross ? inner.X + (inner.Width - w) / 2 : inner.X;
                r = new RectF(x, inner.Y + cursor, w, size.Y);
                cursor += size.Y + Spacing;
                break;
            }
        }
        placed++;
        return r;
    }
}
