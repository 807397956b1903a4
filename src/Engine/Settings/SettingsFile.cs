using System.Globalization;
using System.Text;

namespace DustCommando.Engine;

/// <summary>The kind of a stored value; an int key and a float key are different things.</summary>
internal enum SettingKind : byte { Int, Float }

/// <summary>One stored value: its kind and its 32 bits (a float is kept as its bit pattern, so NaN and -0 survive).</summary>
internal readonly record struct SettingValue(SettingKind Kind, int Bits)
{
    public static SettingValue OfInt(int value) => new(SettingKind.Int, value);
    public static SettingValue OfFloat(float value) => new(SettingKind.Float, BitConverter.SingleToInt32Bits(value));
    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);
    public override string ToString() => Kind == SettingKind.Int ? $"int {Bits}" : $"float {SettingsFile.FormatFloat(AsFloat)}";
}

/// <summary>
/// The text form of the settings file. One value a line, keys escaped, sorted by key so the file reads the
/// same for the same settings, and a trailer line with the entry count and a CRC-32 of everything above it:
/// <code>
/// # Dust Commando settings, format 1
/// float Look Sensitivity=0.75
/// int Game\=Type=2
/// end 2 3a1f09c4
/// </code>
/// A file that was cut short at any byte, had a byte changed, is empty or zeroed fails <see cref="TryParse"/>
/// with a reason; nothing is guessed from a damaged file. Hand edits break the checksum on purpose.
/// </summary>
internal static class SettingsFile
{
    public const string Header = "# Dust Commando settings, format 1";
    private const string IntWord = "int ";
    private const string FloatWord = "float ";
    private const string EndWord = "end ";
    private const string NaNWord = "NaN/";

    private static readonly byte[] HeaderLine = Encoding.ASCII.GetBytes(Header + "\n");
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> values)
    {
        var text = new StringBuilder(64 + values.Count * 32);
        text.Append(Header).Append('\n');
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var v = values[key];
            text.Append(v.Kind == SettingKind.Int ? IntWord : FloatWord);
            EscapeKey(key, text);
            text.Append('=');
            if (v.Kind == SettingKind.Int) text.Append(v.Bits.ToString(CultureInfo.InvariantCulture));
            else text.Append(FormatFloat(v.AsFloat));
            text.Append('\n');
        }
        var body = Utf8.GetBytes(text.ToString());
        var trailer = Encoding.ASCII.GetBytes(Trailer(values.Count, Crc32.Of(body)));
        var file = new byte[body.Length + trailer.Length];
        body.CopyTo(file, 0);
        trailer.CopyTo(file, body.Length);
        return file;
    }

    /// <summary>Reads a whole file; false with a short reason when it is not exactly a file <see cref="Write"/> made.</summary>
    public static bool TryParse(ReadOnlySpan<byte> file, out Dictionary<string, SettingValue> values, out string reason)
    {
        values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        if (file.Length == 0) { reason = "the file is empty"; return false; }
        if (!file.ContainsAnyExcept((byte)0)) { reason = "the file holds only zero bytes"; return false; }
        if (!file.StartsWith(HeaderLine) && !HeaderLine.StartsWith(file)) { reason = "the first line is not a settings header"; return false; }
        if (file[^1] != (byte)'\n') { reason = "the file is cut short"; return false; }

        // The trailer is the last line; everything before it is the checked body.
        int trailerStart = file[..^1].LastIndexOf((byte)'\n') + 1;
        var body = file[..trailerStart];
        var trailerLine = file[trailerStart..];
        if (!trailerLine.StartsWith("end "u8)) { reason = "the end line is missing (the file is cut short or damaged)"; return false; }

        string text;
        try { text = Utf8.GetString(body); }
        catch (DecoderFallbackException) { reason = "the file is not valid text"; return false; }

        var lines = text.Split('\n');
        // Split leaves one empty piece after the body's final newline.
        int count = lines.Length - 1;
        if (count < 1 || lines[0] != Header) { reason = "the file is cut short"; return false; }
        if (!trailerLine.SequenceEqual(Encoding.ASCII.GetBytes(Trailer(count - 1, Crc32.Of(body)))))
        {
            reason = "the checksum does not match (the file is damaged)";
            return false;
        }
        for (int i = 1; i < count; i++)
        {
            if (!TryParseLine(lines[i], out var key, out var value))
            {
                reason = $"line {i + 1} cannot be read";
                return false;
            }
            if (!values.TryAdd(key, value)) { reason = $"line {i + 1} repeats a key"; return false; }
        }
        reason = "";
        return true;
    }

    private static string Trailer(int count, uint crc) =>
        EndWord + count.ToString(CultureInfo.InvariantCulture) + " " + crc.ToString("x8", CultureInfo.InvariantCulture) + "\n";

    private static bool TryParseLine(string line, out string key, out SettingValue value)
    {
        key = "";
        value = default;
        SettingKind kind;
        int at;
        if (line.StartsWith(IntWord, StringComparison.Ordinal)) { kind = SettingKind.Int; at = IntWord.Length; }
        else if (line.StartsWith(FloatWord, StringComparison.Ordinal)) { kind = SettingKind.Float; at = FloatWord.Length; }
        else return false;

        if (!TryUnescapeKey(line, ref at, out key) || at >= line.Length || line[at] != '=') return false;
        var number = line.AsSpan(at + 1);
        if (kind == SettingKind.Int)
        {
            if (!int.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return false;
            value = SettingValue.OfInt(i);
            return true;
        }
        if (!TryParseFloat(number, out int bits)) return false;
        value = new SettingValue(SettingKind.Float, bits);
        return true;
    }

    /// <summary>Shortest text that reads back to the same bits; a NaN carries its bits so nothing is lost.</summary>
    public static string FormatFloat(float v) => float.IsNaN(v)
        ? NaNWord + BitConverter.SingleToUInt32Bits(v).ToString("X8", CultureInfo.InvariantCulture)
        : v.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryParseFloat(ReadOnlySpan<char> text, out int bits)
    {
        bits = 0;
        if (text.StartsWith(NaNWord))
        {
            if (!uint.TryParse(text[NaNWord.Length..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint raw)) return false;
            bits = unchecked((int)raw);
            return float.IsNaN(BitConverter.Int32BitsToSingle(bits));
        }
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || float.IsNaN(f)) return false;
        bits = BitConverter.SingleToInt32Bits(f);
        return true;
    }

    // Keys may hold any character. The line is split at the first '=' that is not escaped, and at '\n',
    // so '=', '\' and line breaks are escaped; other control characters and lone surrogates (which UTF-8
    // cannot carry) are written as \uXXXX. Everything else, spaces included, is written as it is.
    private static void EscapeKey(string key, StringBuilder to)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            switch (c)
            {
                case '\\': to.Append(@"\\"); continue;
                case '=': to.Append(@"\="); continue;
                case '\n': to.Append(@"\n"); continue;
                case '\r': to.Append(@"\r"); continue;
                case '\t': to.Append(@"\t"); continue;
            }
            bool pairedSurrogate = char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]);
            if (pairedSurrogate) { to.Append(c).Append(key[++i]); continue; }
            if (char.IsControl(c) || char.IsSurrogate(c)) to.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else to.Append(c);
        }
    }

    private static bool TryUnescapeKey(string line, ref int at, out string key)
    {
        var sb = new StringBuilder();
        key = "";
        while (at < line.Length && line[at] != '=')
        {
            char c = line[at++];
            if (c != '\\') { sb.Append(c); continue; }
            if (at >= line.Length) return false;
            char e = line[at++];
            switch (e)
            {
                case '\\': sb.Append('\\'); break;
                case '=': sb.Append('='); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (at + 4 > line.Length || !ushort.TryParse(line.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u))
                        return false;
                    sb.Append((char)u);
                    at += 4;
                    break;
                default: return false;
            }
        }
        key = sb.ToString();
        return true;
    }
}

/// <summary>CRC-32 (IEEE 802.3, the one zip and PNG use). Catches every single-byte change and every burst up to 32 bits.</summary>
internal static class Crc32
{
    public static uint Of(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
