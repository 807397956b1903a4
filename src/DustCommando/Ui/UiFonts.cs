using System.Numerics;
using Raylib_cs;

namespace DustCommando.App.Ui;

/// <summary>
/// The UI's TrueType fonts, found on the system (DejaVu Sans, Liberation Sans or Noto Sans under
/// /usr/share/fonts), or else the DejaVu Sans the game ships in the fonts folder beside its executable,
/// and rasterised once at a large size with filtering, so text stays smooth from small labels to big
/// banners. Without any, raylib's built-in font is used.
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

    /// <summary>The fonts the game ships (DejaVu Sans and its licence), in a folder beside the executable.</summary>
    public static readonly string ShippedFolder = Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>Where fonts are looked for, in order: the system's first, then the game's own.</summary>
    public static readonly string[] FontFolders = ["/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", "C:\\Windows\\Fonts", ShippedFolder];

    private readonly bool owned;

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>
    /// The regular and bold glyphs' outline masks, once made (null before, and for raylib's built-in font):
    /// each glyph's alpha widened as the text's eight-way outline widens it (see <see cref="OutlineMask"/>),
    /// at the same places in an atlas of the same size, so one pass draws what eight offset copies drew.
    /// </summary>
    public Font? RegularOutline { get; private set; }
    public Font? BoldOutline { get; private set; }

    /// <summary>The outline's reach in atlas pixels at <see cref="OutlineMaskMinSize"/> and above: size / 18 on screen.</summary>
    public const float OutlineReach = BaseSize / 18f;
    /// <summary>Below this size the outline stays one screen pixel wide, wider than the mask's reach: those texts keep the copies.</summary>
    public const float OutlineMaskMinSize = 18f;
    /// <summary>The opacity of one outline copy the masks are made for: the UI's outline colour's (#00000099).</summary>
    public const float OutlineMaskAlpha = 0.6f;

    private Task<Image>? regularMask, boldMask;
    private AtlasAlpha? regularAlpha, boldAlpha;
    private int paints;

    /// <summary>The outline mask for text in the regular or bold face, or null while there is none.</summary>
    public Font? OutlineOf(bool bold) => bold && Bold.Texture.Id != Regular.Texture.Id ? BoldOutline : RegularOutline;
    /// <summary>One line for the log saying which font is in use.</summary>
    public string Description { get; }

    private UiFonts(Font regular, Font bold, bool owned, string description)
    {
        Regular = regular;
        Bold = bold;
        this.owned = owned;
        Description = description;
    }

    /// <summary>
    /// Starts making the outline masks on worker threads from the atlases' alpha, kept from the upload
    /// (about 40 ms each); <see cref="TakeOutlines"/> uploads them on the window's thread when they are
    /// done, and until then outlines are drawn as copies.
    /// </summary>
    private void StartOutlines()
    {
        if (regularAlpha is { } r) regularMask = Task.Run(() => OutlineImage(r));
        if (boldAlpha is { } b) boldMask = Task.Run(() => OutlineImage(b));
        regularAlpha = boldAlpha = null;
    }

    /// <summary>
    /// Called as each frame's painting begins (window thread; cheap when there is nothing to do). The masks
    /// are started with the second frame: made beside the first one they slowed the very frame start-up
    /// waits for, and their buffers added to the first load's peak before its garbage was given back
    /// (which happens right after the first frame). Finished masks are uploaded here.
    /// </summary>
    public void TakeOutlines()
    {
        if (paints < 2 && ++paints == 2) StartOutlines();
        if (regularMask is { IsCompleted: true } r)
        {
            regularMask = null;
            RegularOutline = WithMask(Regular, r);
        }
        if (boldMask is { IsCompleted: true } b)
        {
            boldMask = null;
            BoldOutline = WithMask(Bold, b);
        }
    }

    private static Font? WithMask(Font font, Task<Image> made)
    {
        if (!made.IsCompletedSuccessfully) return null;
        var tex = CoverageTexture.Upload(made.Result);
        if (tex.Id == 0) return null;
        font.Texture = tex;
        return font;
    }

    /// <summary>Level 0 of a font atlas's alpha, copied before the atlas image is let go.</summary>
    private readonly record struct AtlasAlpha(byte[] Alpha, int Width, int Height);

    private static AtlasAlpha? AlphaOf(Image atlas)
    {
        // the atlas is kept as coverage, a byte a texel, its first mip level first; any other layout gets
        // no masks (outlines stay copies)
        if (atlas.Format != PixelFormat.UncompressedGrayscale || atlas.Data == null) return null;
        int w = atlas.Width, h = atlas.Height;
        return new AtlasAlpha(new ReadOnlySpan<byte>(atlas.Data, w * h).ToArray(), w, h);
    }

    /// <summary>The outline mask as a coverage image with its mipmaps, in raylib's memory.</summary>
    private static Image OutlineImage(AtlasAlpha atlas)
    {
        var mask = OutlineMask(atlas.Alpha, atlas.Width, atlas.Height, OutlineReach, OutlineMaskAlpha);
        var image = new Image
        {
            Width = atlas.Width,
            Height = atlas.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
            Data = Raylib.MemAlloc((uint)mask.Length),
        };
        mask.CopyTo(new Span<byte>(image.Data, mask.Length));
        Raylib.ImageMipmaps(&image);
        return image;
    }

    /// <summary>
    /// What the eight copies of an outline, shifted <paramref name="reach"/> texels along the axes and the
    /// diagonals and each blended at <paramref name="copyAlpha"/>, cover together: 1 − Π(1 − copyAlpha·a),
    /// with each copy's alpha <c>a</c> read between texels. Drawn once at full opacity it paints what the
    /// eight copies did.
    /// </summary>
    public static byte[] OutlineMask(byte[] alpha, int width, int height, float reach, float copyAlpha)
    {
        var mask = new byte[alpha.Length];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float clear = 1;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dy == 0) continue;
                        // the copy drawn shifted by (dx, dy)·reach shows at x the texel at x − shift
                        float a = Sample(alpha, width, height, x - dx * reach, y - dy * reach);
                        clear *= 1 - copyAlpha * a;
                    }
                mask[y * width + x] = (byte)MathF.Round((1 - clear) * 255);
            }
        }
        return mask;
    }

    /// <summary>Alpha between texels (bilinear, as the GPU reads it), zero outside the atlas.</summary>
    private static float Sample(byte[] alpha, int width, int height, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int xi, int yi) => xi < 0 || yi < 0 || xi >= width || yi >= height ? 0 : alpha[yi * width + xi] / 255f;
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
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
            var regularAlpha = AlphaOf(prepared.RegularAtlas);
            var r = WithTexture(regular, prepared.RegularAtlas);
            AtlasAlpha? boldAlpha = prepared.Bold != null ? AlphaOf(prepared.BoldAtlas) : null;
            var b = prepared.Bold is { } bold ? WithTexture(bold, prepared.BoldAtlas) : r;
            return new UiFonts(r, b, true, $"UI font: {System.IO.Path.GetFileNameWithoutExtension(prepared.Path)} ({prepared.Path})")
            {
                regularAlpha = regularAlpha,
                boldAlpha = boldAlpha,
            };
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
            // raylib packs the glyphs as grey and alpha, the grey all white: only the alpha is kept
            atlas = CoverageTexture.FromGreyAlpha(atlas);
            // mipmaps made here on the CPU: the GPU's own mipmap pass costs a slow first use on software GL
            fixed (Image* a = &atlas) Raylib.ImageMipmaps(a);
            return new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        }
    }

    /// <summary>Padding raylib puts round each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    private static Font WithTexture(Font font, Image atlas)
    {
        font.Texture = CoverageTexture.Upload(atlas);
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
        // masks still being made are let go with the process; uploaded ones are unloaded here
        if (RegularOutline is { } ro) Raylib.UnloadTexture(ro.Texture);
        if (BoldOutline is { } bo) Raylib.UnloadTexture(bo.Texture);
        if (Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
        Raylib.UnloadFont(Regular);
    }
}
