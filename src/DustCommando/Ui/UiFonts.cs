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

    /// <summary>
    /// Glyphs rasterised into atlas images, without any GPU work, so it can run on another thread
    /// while the window opens; <see cref="Upload"/> turns it into fonts on the window's thread.
    /// </summary>
    public sealed class Prepared
    {
        internal Font? Regular, Bold;
        internal Image RegularAtlas, BoldAtlas;
        internal string? Path;
    }

    /// <summary>Finds and rasterises the fonts (CPU only; safe before the window exists).</summary>
    public static Prepared Prepare()
    {
        var prepared = new Prepared();
        if (Find(FontFolders) is not { } f) return prepared;
        var codepoints = Codepoints();
        prepared.Regular = Rasterise(f.regular, codepoints, out prepared.RegularAtlas);
        if (prepared.Regular == null) return prepared;
        prepared.Path = f.regular;
        if (f.bold != null) prepared.Bold = Rasterise(f.bold, codepoints, out prepared.BoldAtlas);
        return prepared;
    }

    /// <summary>Makes the fonts usable for drawing (needs the window); falls back to raylib's built-in font.</summary>
    public static UiFonts Upload(Prepared prepared)
    {
        if (prepared.Regular is { } regular)
        {
            var r = WithTexture(regular, prepared.RegularAtlas);
            var b = prepared.Bold is { } bold ? WithTexture(bold, prepared.BoldAtlas) : r;
            return new UiFonts(r, b, true, $"UI font: {System.IO.Path.GetFileNameWithoutExtension(prepared.Path)} ({prepared.Path})");
        }
        var builtIn = Raylib.GetFontDefault();
        return new UiFonts(builtIn, builtIn, false, "UI font: raylib's built-in font (no TrueType font found under /usr/share/fonts)");
    }

    /// <summary>Loads the fonts in one go (window already open).</summary>
    public static UiFonts Load() => Upload(Prepare());

    /// <summary>The same steps raylib's own loader takes, minus the texture: glyph images and their packed atlas.</summary>
    private static Font? Rasterise(string path, int[] codepoints, out Image atlas)
    {
        atlas = default;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            // mipmaps made here on the CPU: the GPU's own mipmap pass costs a slow first use on software GL
            fixed (Image* a = &atlas) Raylib.ImageMipmaps(a);
            return new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        }
    }

    /// <summary>Padding raylib puts round each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    private static Font WithTexture(Font font, Image atlas)
    {
        var tex = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return font;
    }

    /// <summary>Size of one line of text at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(string text, float size, bool bold) =>
        Raylib.MeasureTextEx(bold ? Bold : Regular, measured.Of(text), size, Spacing(size));

    // measuring runs on the main thread only, as drawing does
    private readonly Utf8Text measured = new();

    public static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        measured.Dispose();
        if (!owned) return;
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        Raylib.UnloadFont(Regular);
    }
}
