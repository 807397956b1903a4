using System.Numerics;
using Raylib_cs;

namespace DustCommando.App.Ui;

/// <summary>
/// The UI's TrueType fonts, found on the system (DejaVu Sans, Liberation Sans or Noto Sans under
/// /usr/share/fonts) and rasterised once at a large size with filtering, so text stays smooth from
/// small labels to big banners. Without one, raylib's built-in font is used.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 48;

    /// <summary>Preferred font files, regular and bold, best first.</summary>
    private static readonly (string regular, string bold)[] Candidates =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("FreeSans.ttf", "FreeSansBold.ttf"),
    ];

    /// <summary>Where fonts are looked for.</summary>
    public static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", "C:\\Windows\\Fonts"];

    private readonly bool owned;

    public Font Regular { get; }
    public Font Bold { get; }
    /// <summary>One line for the log saying which font is in use.</summary>
    public string Description { get; }

    private UiFonts(Font regular, Font bold, bool owned, string description)
    {
        Regular = regular;
        Bold = bold;
        this.owned = owned;
        Description = description;
    }

    /// <summary>The glyphs loaded: printable ASCII, Latin-1 and the few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>Finds the first candidate font under <paramref name="folders"/>: (regular, bold or null).</summary>
    public static (string regular, string? bold)? Find(IEnumerable<string> folders)
    {
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }))
                    files.TryAdd(Path.GetFileName(f), f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var (regular, bold) in Candidates)
            if (files.TryGetValue(regular, out var r)) return (r, files.GetValueOrDefault(bold));
        return null;
    }

    public static UiFonts Load()
    {
        var found = Find(FontFolders);
        if (found is { } f)
        {
            var codepoints = Codepoints();
            var regular = LoadOne(f.regular, codepoints);
            if (regular is { } r)
            {
                var bold = f.bold != null ? LoadOne(f.bold, codepoints) : null;
                return new UiFonts(r, bold ?? r, true, $"UI font: {Path.GetFileNameWithoutExtension(f.regular)} ({f.regular})");
            }
        }
        var builtIn = Raylib.GetFontDefault();
        return new UiFonts(builtIn, builtIn, false, "UI font: raylib's built-in font (no TrueType font found under /usr/share/fonts)");
    }

    private static Font? LoadOne(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) return null;
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Size of one line of text at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size, bool bold) =>
        Raylib.MeasureTextEx(bold ? Bold : Regular, text, size, Spacing(size));

    public static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (!owned) return;
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        Raylib.UnloadFont(Regular);
    }
}
