using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Menus;

/// <summary>
/// A picture of a map seen from above, made from the map itself: its ground in cells shaded by height
/// and slope (lit from the north-west), with its buildings and walls drawn over it.
/// </summary>
public sealed class MapPicture
{
    public const int Columns = 32, Rows = 24;

    public Color[] Cells { get; }
    public IReadOnlyList<LayoutPiece> Pieces { get; }
    /// <summary>Map units from the centre to the picture's left and right edges, and to its top and bottom.</summary>
    public float HalfWidth { get; }
    public float HalfHeight { get; }

    private MapPicture(Color[] cells, IReadOnlyList<LayoutPiece> pieces, float halfWidth, float halfHeight)
    {
        Cells = cells;
        Pieces = pieces;
        HalfWidth = halfWidth;
        HalfHeight = halfHeight;
    }

    public static MapPicture Of(MapDefinition map)
    {
        float hw = map.HalfSize * 0.8f, hh = hw * Rows / Columns;
        var heights = new float[Columns * Rows];
        float lo = float.MaxValue, hi = float.MinValue;
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
            {
                float h = map.HeightAt(-hw + (i + 0.5f) * 2 * hw / Columns, hh - (j + 0.5f) * 2 * hh / Rows);
                heights[j * Columns + i] = h;
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        var cells = new Color[heights.Length];
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
            {
                float h = heights[j * Columns + i];
                float t = hi > lo ? (h - lo) / (hi - lo) : 0.5f;
                // light from the top left: ground rising towards it is darker, falling away lighter
                float nw = heights[Math.Max(0, j - 1) * Columns + Math.Max(0, i - 1)];
                float shade = Math.Clamp(1f + (h - nw) * 0.08f, 0.7f, 1.25f);
                cells[j * Columns + i] = (Color.Lerp(map.GroundLow, map.GroundHigh, t) * shade).WithAlpha(1);
            }
        var pieces = LayoutTables.Read(map).Where(p => p.Kind is not ("palm" or "lane" or "target")).ToList();
        return new MapPicture(cells, pieces, hw, hh);
    }

    /// <summary>Paints the picture into <paramref name="r"/> (canvas units).</summary>
    public void Draw(UiPainter p, RectF r)
    {
        float cw = r.Width / Columns, ch = r.Height / Rows;
        for (int j = 0; j < Rows; j++)
            for (int i = 0; i < Columns; i++)
                p.Shape(new RectF(r.X + i * cw, r.Y + j * ch, cw + 0.5f, ch + 0.5f), Cells[j * Columns + i]);
        float sx = r.Width / (2 * HalfWidth), sy = r.Height / (2 * HalfHeight);
        // long walls run past the picture's edge: they are cut there
        p.DrawList.PushClip(p.ToScreen(r));
        foreach (var piece in Pieces)
        {
            if (MathF.Abs(piece.X) - piece.W > HalfWidth || MathF.Abs(piece.Z) - piece.D > HalfHeight) continue;
            var c = new System.Numerics.Vector2(r.Center.X + piece.X * sx, r.Center.Y - piece.Z * sy);
            float w = MathF.Max(1.5f, piece.W * sx), h = MathF.Max(1.5f, piece.D * sy);
            bool wall = piece.Kind is "wall" or "tower";
            p.Shape(new RectF(c.X - w / 2, c.Y - h / 2, w, h), wall ? WallColour : BuildingColour, UiShape.Rect, 0, 0, piece.Yaw);
        }
        p.DrawList.PopClip();
    }

    public static readonly Color BuildingColour = Color.FromHex("#E8DCC4");
    public static readonly Color WallColour = Color.FromHex("#5A4A36");
}

/// <summary>The face of a mode card: dark card, coloured art box with the mode's emblem, number, title, blurb and mission count.</summary>
public sealed class ModeCardArt : UiGraphic
{
    public string Title = "", Blurb = "", Emblem = GameIcons.Target;
    public Color Tint = Color.Gray;
    public int Number, Levels;
    /// <summary>The mode's map from above, in the art box (a flat tint without one).</summary>
    public MapPicture? Picture;

    protected override void Draw(UiPainter p)
    {
        var r = p.Rect;
        p.Shape(r, MenuStyle.Night, UiShape.RoundedRect, 16);
        var art = new RectF(r.X + 10, r.Y + 10, r.Width - 20, r.Height * 0.54f);
        p.Shape(art, Tint, UiShape.RoundedRect, 12);
        if (Picture != null)
        {
            var inner = art.Inset(4);
            Picture.Draw(p, inner);
            // the mode's colour along the top keeps its number readable; the emblem sits in the corner
            p.Shape(new RectF(inner.X, inner.Y, inner.Width, 40), Tint.WithAlpha(0.85f));
            p.Icon(new RectF(inner.Right - 38, inner.Y + 4, 32, 32), Emblem, Color.White.WithAlpha(0.95f));
        }
        else
        {
            p.Shape(new RectF(art.X, art.Bottom - 40, art.Width, 40), Tint * 0.75f, UiShape.RoundedRect, 12);
            float e = art.Height * 0.62f;
            p.Icon(new RectF(art.Center.X - e / 2, art.Center.Y - e / 2, e, e), Emblem, Color.White.WithAlpha(0.9f));
        }
        p.Text(new RectF(art.X + 14, art.Y + 8, art.Width - 28, 30), "MODE " + Number, 20, Color.White, TextAlign.Left, true, MenuStyle.Shade);
        p.Text(new RectF(r.X + 10, art.Bottom + 14, r.Width - 20, 40), Title, 30, MenuStyle.Sand, TextAlign.Center, true, MenuStyle.Shade);
        p.Text(new RectF(r.X + 10, art.Bottom + 58, r.Width - 20, 28), Blurb, 19, Color.White.WithAlpha(0.85f));
        p.Text(new RectF(r.X + 10, r.Bottom - 44, r.Width - 20, 28), Levels + " MISSIONS", 20, Color.White.WithAlpha(0.7f), TextAlign.Center, true);
    }
}
