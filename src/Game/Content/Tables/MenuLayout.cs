using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>
/// Where the elements of a screen sit, read from a table in 1280×720 reference units: the element's
/// name, the edge or corner it is pinned to, its offset inward from there, and its size. Checked at
/// load: every placement is known, every size positive, and every element lies on the reference screen.
/// </summary>
public sealed class MenuLayout
{
    private static readonly Vector2 Reference = new(1280, 720);
    private static readonly string[] Placements = ["top-left", "top", "top-right", "left", "center", "right", "bottom-left", "bottom", "bottom-right", "fill"];

    private readonly Dictionary<string, Place> places = new(StringComparer.Ordinal);

    public string Name { get; }

    private MenuLayout(string name) => Name = name;

    /// <summary>The placement of <paramref name="element"/>; an element missing from the table is a content error.</summary>
    public Place this[string element] =>
        places.TryGetValue(element, out var p) ? p : throw new ContentException($"{Name}: no element '{element}' in the layout");

    public bool Has(string element) => places.ContainsKey(element);
    public IEnumerable<string> Elements => places.Keys;

    /// <summary>Reads a layout table (columns: element, place, x, y, w, h; for "fill", x y w h are the left, top, right, bottom margins).</summary>
    public static MenuLayout Parse(string name, string text)
    {
        var layout = new MenuLayout(name);
        foreach (var r in TableText.Parse(name, text, "element", "place", "x", "y", "w", "h"))
        {
            var element = r.Text("element");
            if (layout.places.ContainsKey(element)) throw r.Error($"element '{element}' is listed twice");
            var kind = r.Text("place");
            if (Array.IndexOf(Placements, kind) < 0) throw r.Error($"place '{kind}' is not one of {string.Join(", ", Placements)}");
            float x = r.Float("x"), y = r.Float("y"), w = r.Float("w"), h = r.Float("h");
            var place = kind switch
            {
                "top-left" => Place.TopLeft(x, y, w, h),
                "top" => Place.Top(x, y, w, h),
                "top-right" => Place.TopRight(x, y, w, h),
                "left" => Place.Left(x, y, w, h),
                "center" => Place.Center(x, y, w, h),
                "right" => Place.Right(x, y, w, h),
                "bottom-left" => Place.BottomLeft(x, y, w, h),
                "bottom" => Place.Bottom(x, y, w, h),
                "bottom-right" => Place.BottomRight(x, y, w, h),
                _ => Place.Fill(x, y, w, h),
            };
            var rect = Computed(place);
            if (rect.Width <= 0 || rect.Height <= 0) throw r.Error($"the element has no area ({rect.Width} × {rect.Height})");
            const float slack = 0.5f;
            if (rect.X < -slack || rect.Y < -slack || rect.Right > Reference.X + slack || rect.Bottom > Reference.Y + slack)
                throw r.Error($"the element reaches off the {Reference.X}×{Reference.Y} screen ({rect.X}, {rect.Y} to {rect.Right}, {rect.Bottom})");
            layout.places[element] = place;
        }
        return layout;
    }

    private static RectF Computed(Place p)
    {
        var r = new UiRect();
        p.ApplyTo(r);
        return r.Compute(new RectF(0, 0, Reference.X, Reference.Y));
    }
}
