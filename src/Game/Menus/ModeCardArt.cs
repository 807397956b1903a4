using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Menus;

/// <summary>The face of a mode card: dark card, coloured art box with the mode's emblem, number, title, blurb and mission count.</summary>
public sealed class ModeCardArt : UiGraphic
{
    public string Title = "", Blurb = "", Emblem = GameIcons.Target;
    public Color Tint = Color.Gray;
    public int Number, Levels;

    protected override void Draw(UiPainter p)
    {
        var r = p.Rect;
        p.Shape(r, MenuStyle.Night, UiShape.RoundedRect, 16);
        var art = new RectF(r.X + 10, r.Y + 10, r.Width - 20, r.Height * 0.54f);
        p.Shape(art, Tint, UiShape.RoundedRect, 12);
        p.Shape(new RectF(art.X, art.Bottom - 40, art.Width, 40), Tint * 0.75f, UiShape.RoundedRect, 12);
        float e = art.Height * 0.62f;
        p.Icon(new RectF(art.Center.X - e / 2, art.Center.Y - e / 2, e, e), Emblem, Color.White.WithAlpha(0.9f));
        p.Text(new RectF(art.X + 14, art.Y + 8, art.Width - 28, 30), "MODE " + Number, 20, Color.White, TextAlign.Left, true, MenuStyle.Shade);
        p.Text(new RectF(r.X + 10, art.Bottom + 14, r.Width - 20, 40), Title, 30, MenuStyle.Sand, TextAlign.Center, true, MenuStyle.Shade);
        p.Text(new RectF(r.X + 10, art.Bottom + 58, r.Width - 20, 28), Blurb, 19, Color.White.WithAlpha(0.85f));
        p.Text(new RectF(r.X + 10, r.Bottom - 44, r.Width - 20, 28), Levels + " MISSIONS", 20, Color.White.WithAlpha(0.7f), TextAlign.Center, true);
    }
}
