using System.Globalization;

namespace DustCommando.Game.Content;

/// <summary>A content table that cannot be used; the message names the table, the row and what is wrong.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>
/// Reads the pipe-separated tables the content is written in: a header line naming the columns,
/// one row per line, blank lines and lines starting with '#' ignored. Cells are trimmed.
/// </summary>
public static class TableText
{
    /// <summary>One row: its line number in the text, and its cells by column name.</summary>
    public sealed class Row(string table, int line, string label, Dictionary<string, string> cells)
    {
        public int Line { get; } = line;
        /// <summary>How the row is named in messages (its first cell).</summary>
        public string Label { get; } = label;

        public string Text(string column)
        {
            if (!cells.TryGetValue(column, out var v))
                throw new ContentException($"{table}, line {Line} ({Label}): no column '{column}'");
            if (v.Length == 0)
                throw new ContentException($"{table}, line {Line} ({Label}): '{column}' is empty");
            return v;
        }

        /// <summary>The cell of an optional column, or null when the row leaves it off or writes '-'.</summary>
        public string? Optional(string column) => cells.TryGetValue(column, out var v) && v.Length > 0 && v != "-" ? v : null;

        public int Int(string column)
        {
            var v = Text(column);
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                throw new ContentException($"{table}, line {Line} ({Label}): '{column}' is '{v}', not a whole number");
            return n;
        }

        public float Float(string column)
        {
            var v = Text(column);
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n))
                throw new ContentException($"{table}, line {Line} ({Label}): '{column}' is '{v}', not a number");
            return n;
        }

        /// <summary>Fails with the row named in the message.</summary>
        public ContentException Error(string what) => new($"{table}, line {Line} ({Label}): {what}");
    }

    /// <summary>Splits <paramref name="text"/> into rows; <paramref name="table"/> names it in messages.</summary>
    public static List<Row> Parse(string table, string text, params string[] requiredColumns) => Parse(table, text, requiredColumns, []);

    /// <summary>
    /// As <see cref="Parse(string, string, string[])"/>, and the header may end with
    /// <paramref name="optionalColumns"/>, which a row may leave off at its end (most rows have nothing to
    /// say there).
    /// </summary>
    public static List<Row> Parse(string table, string text, string[] requiredColumns, string[] optionalColumns)
    {
        string[]? header = null;
        var rows = new List<Row>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('|').Select(c => c.Trim()).ToArray();
            if (header == null)
            {
                header = cells;
                foreach (var col in requiredColumns)
                    if (Array.IndexOf(header, col) < 0)
                        throw new ContentException($"{table}: the header has no column '{col}'");
                continue;
            }
            if (cells.Length != header.Length && !(cells.Length < header.Length && header[cells.Length..].All(c => Array.IndexOf(optionalColumns, c) >= 0)))
                throw new ContentException($"{table}, line {i + 1} ({cells[0]}): {cells.Length} cells where the header has {header.Length}");
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int c = 0; c < cells.Length; c++) map[header[c]] = cells[c];
            rows.Add(new Row(table, i + 1, cells[0], map));
        }
        if (header == null) throw new ContentException($"{table}: the table is empty");
        return rows;
    }
}
