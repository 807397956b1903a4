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
    /// <summary>Reads and checks a layout table; a bad row fails with a message naming the map and the line.</summary>
    public static List<LayoutPiece> Read(MapDefinition map) => Read(map.Name, map.LayoutText, map.HalfSize);

    public static List<LayoutPiece> Read(string mapName, string text, float halfSize)
    {
        var rows = TableText.Parse($"layout of {mapName}", text, "kind", "x", "z", "w", "d", "h", "yaw");
        var list = new List<LayoutPiece>();
        foreach (var r in rows)
        {
            var kind = r.Text("kind");
            if (!EnvironmentBuilder.Pieces.ContainsKey(kind)) throw r.Error($"unknown piece kind '{kind}'");
            float x = r.Float("x"), z = r.Float("z"), w = r.Float("w"), d = r.Float("d"), h = r.Float("h");
            if (MathF.Abs(x) > halfSize || MathF.Abs(z) > halfSize) throw r.Error($"({x}, {z}) lies outside the map");
            if (w <= 0 || d <= 0 || h <= 0) throw r.Error("width, depth and height must be above 0");
            list.Add(new LayoutPiece(kind, x, z, w, d, h, r.Float("yaw"), r.Line));
        }
        return list;
    }
}
