using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Content;

/// <summary>
/// The game's own pointer: an arrow in the menus' sand with a dark ink edge, its tip on the top-left
/// pixel (the hotspot, 0 0). Made once from its outline, smoothed by sampling each pixel 4 × 4 times.
/// </summary>
public static class GameCursor
{
    /// <summary>Side of the picture, in pixels.</summary>
    public const int Size = 32;

    // the arrow's outline, tip first, in pixels (the tip just inside the first pixel, so its edge covers it)
    private static readonly Vector2[] Outline =
    [
        new(0.7f, 0.7f), new(0.7f, 23f), new(6.4f, 17.8f), new(10.2f, 26.6f), new(14.2f, 24.9f), new(10.4f, 16.2f), new(18.2f, 16.2f),
    ];

    private const float Edge = 1.6f;

    /// <summary>The pointer picture, the same object every time.</summary>
    public static readonly CursorImage Image = Make();

    private static CursorImage Make()
    {
        var fill = MenuStyle.Sand;
        var ink = MenuStyle.Ink;
        var px = new byte[Size * Size * 4];
        const int n = 4;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        var p = new Vector2(x + (sx + 0.5f) / n, y + (sy + 0.5f) / n);
                        float d = SignedDistance(p);
                        if (d > Edge / 2) continue;
                        var c = d < -Edge / 2 ? fill : ink;
                        r += c.R; g += c.G; b += c.B; a += 1;
                    }
                if (a == 0) continue;
                int i = (y * Size + x) * 4;
                px[i] = (byte)MathF.Round(r / a * 255);
                px[i + 1] = (byte)MathF.Round(g / a * 255);
                px[i + 2] = (byte)MathF.Round(b / a * 255);
                px[i + 3] = (byte)MathF.Round(a / (n * n) * 255);
            }
        return new CursorImage(Size, Size, px);
    }

    // distance from the outline's edge, negative inside it
    private static float SignedDistance(Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = Outline.Length - 1; i < Outline.Length; j = i++)
        {
            Vector2 a = Outline[j], b = Outline[i];
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
        }
        return inside ? -best : best;
    }
}
