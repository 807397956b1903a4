using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Menus;

/// <summary>The face of a mode card: dark card, coloured art box with the mode's emblem, number, title, blurb and mission count.</summary>
public sealed class ModeCardArt : UiGraphic
{
    public string Title = "", Blurb = "", Emblem = GameIcons.Target;
    public Color Tint = Color.Gray;
    public int Number, Levels;
    /// <summary>The renderer's still of the mode's map, painted in the art box over the mode's tint.</summary>
    public string? Picture;

    protected override void Draw(UiPainter p)
    {
        var r = p.Rect;
        p.Shape(r, MenuStyle.Night, UiShape.RoundedRect, 16);
        var art = new RectF(r.X + 10, r.Y + 10, r.Width - 20, r.Height * 0.54f);
        p.Shape(art, Tint, UiShape.RoundedRect, 12);
        if (Picture != null)
        {
            var inner = art.Inset(4);
            // until the still is made the tint and the emblem show through
            float e = art.Height * 0.5f;
            p.Icon(new RectF(art.Center.X - e / 2, art.Center.Y - e / 2 + 20, e, e), Emblem, Color.White.WithAlpha(0.35f));
            p.Picture(inner, Picture, Color.White, 9);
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
