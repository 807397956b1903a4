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

    /// <summary>The edges and corners an element may be pinned to, each with the placement it makes of x, y, w, h.</summary>
    private static readonly OrderedDictionary<string, Func<float, float, float, float, Place>> Placements = new()
    {
        ["top-left"] = Place.TopLeft,
        ["top"] = Place.Top,
        ["top-right"] = Place.TopRight,
        ["left"] = Place.Left,
        ["center"] = Place.Center,
        ["right"] = Place.Right,
        ["bottom-left"] = Place.BottomLeft,
        ["bottom"] = Place.Bottom,
        ["bottom-right"] = Place.BottomRight,
        ["fill"] = Place.Fill,
    };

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
            if (!Placements.TryGetValue(kind, out var pin)) throw r.Error($"place '{kind}' is not one of {string.Join(", ", Placements.Keys)}");
            float x = r.Float("x"), y = r.Float("y"), w = r.Float("w"), h = r.Float("h");
            var place = pin(x, y, w, h);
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
