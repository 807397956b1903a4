using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>One row of a map layout: a kind of piece at a place with a footprint, height and turn.</summary>
public readonly record struct LayoutPiece(string Kind, float X, float Z, float W, float D, float H, float Yaw, int Line);

/// <summary>
/// The maps' layout tables (Tables/Maps/*.layout): one row per building or piece of cover, its kind, the
/// centre of its footprint in map units, its width, depth and height, and its turn. Every kind must be
/// one the environment builder can build, and every piece must stand on the map.
/// </summary>
public static class LayoutTables
{
    /// <summary>The piece kinds a layout may name; the environment builder has a builder for each.</summary>
    public static readonly string[] Kinds =
        ["wall", "tower", "building", "house", "hangar", "container", "crates", "sandbags", "tent", "rock", "palm", "ruin", "wreck", "lane", "target", "pond"];

    /// <summary>Headroom under a tower's canopy: its platform stands this far below the piece's height.</summary>
    public const float TowerRoom = 2.6f;

    /// <summary>The height, in map units, a piece is built up from: a little under its lowest corner, so nothing floats over a dune.</summary>
    public static float BaseOf(MapDefinition map, LayoutPiece p)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * MathX.Deg2Rad);
        float baseY = float.MaxValue;
        foreach (var (cx, cz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
        {
            var off = Vector3.Transform(new Vector3(cx * p.W / 2, 0, cz * p.D / 2), q);
            baseY = MathF.Min(baseY, map.HeightAt(p.X + off.X, p.Z + off.Z));
        }
        return baseY - 0.1f;
    }

    /// <summary>
    /// The height, in map units, of the flat top something can stand on: a building's roof slab, a
    /// tower's platform, a container's lid; null for the kinds without one (sloped, broken or too narrow).
    /// </summary>
    public static float? TopOf(MapDefinition map, LayoutPiece p) => p.Kind switch
    {
        "building" or "house" => BaseOf(map, p) + p.H + 0.15f,
        "tower" => BaseOf(map, p) + p.H - TowerRoom + 0.125f,
        "container" => BaseOf(map, p) + p.H,
        _ => null,
    };


    /// <summary>Reads and checks a layout table; a bad row fails with a message naming the map and the line.</summary>
    public static List<LayoutPiece> Read(MapDefinition map) => Read(map.Name, map.LayoutText, map.HalfSize);

    public static List<LayoutPiece> Read(string mapName, string text, float halfSize)
    {
        var rows = TableText.Parse($"layout of {mapName}", text, "kind", "x", "z", "w", "d", "h", "yaw");
        var list = new List<LayoutPiece>();
        foreach (var r in rows)
        {
            var kind = r.Text("kind");
            if (Array.IndexOf(Kinds, kind) < 0) throw r.Error($"unknown piece kind '{kind}'");
            float x = r.Float("x"), z = r.Float("z"), w = r.Float("w"), d = r.Float("d"), h = r.Float("h");
            if (MathF.Abs(x) > halfSize || MathF.Abs(z) > halfSize) throw r.Error($"({x}, {z}) lies outside the map");
            if (w <= 0 || d <= 0 || h <= 0) throw r.Error("width, depth and height must be above 0");
            list.Add(new LayoutPiece(kind, x, z, w, d, h, r.Float("yaw"), r.Line));
        }
        return list;
    }
}
