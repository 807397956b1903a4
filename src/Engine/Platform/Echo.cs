using System.Globalization;
using System.Text;

namespace DustCommando.Engine;

/// <summary>
/// Text from outside (an option, a file's line, a value) as a message may show it: control characters
/// written as escapes, so a message stays one line and cannot move the terminal's cursor or change its
/// colours, and a long value cut with "..." so one bad value cannot flood the screen or the log.
/// </summary>
public static class Echo
{
    /// <summary>Characters of the value shown before it is cut.</summary>
    public const int MaxShown = 80;

    public static string Of(string? value, int maxShown = MaxShown)
    {
        if (value == null) return "";
        var sb = new StringBuilder(Math.Min(value.Length, maxShown) + 8);
        int shown = 0;
        for (int i = 0; i < value.Length; i++)
        {
            if (shown >= maxShown) { sb.Append("..."); break; }
            char c = value[i];
            switch (c)
            {
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\\': sb.Append(@"\\"); break;
                default:
                    bool pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
                    if (pair) { sb.Append(c).Append(value[++i]); break; }
                    var cat = char.GetUnicodeCategory(c);
                    // controls, lone surrogates, and the invisible format characters that reorder text (bidi overrides)
                    if (char.IsControl(c) || char.IsSurrogate(c) || cat == UnicodeCategory.Format || c is '\u2028' or '\u2029')
                        sb.Append(c <= 0xFF ? $@"\x{(int)c:X2}" : $@"\u{(int)c:X4}");
                    else sb.Append(c);
                    break;
            }
            shown++;
        }
        return sb.ToString();
    }
}
