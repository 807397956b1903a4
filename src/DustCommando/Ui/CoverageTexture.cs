using System.Runtime.InteropServices;
using Raylib_cs;

namespace DustCommando.App.Ui;

/// <summary>
/// Textures that are white with only a coverage in alpha (the font atlases and their outline masks),
/// kept as one byte a texel: a one-channel texture whose channels are read as (1, 1, 1, red). Half the
/// memory of raylib's grey-and-alpha layout, which stores the constant white beside every coverage.
/// Where the channels cannot be rearranged (no GL 3.3, or the GL library's entry points not found) the
/// coverage is widened to grey and alpha and drawn as before.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int*, void> texParameteriv;
    private static bool looked;

    /// <summary>
    /// A coverage image (one byte a texel, its mipmaps after it) made from a grey-and-alpha one's alpha,
    /// in raylib's memory; <paramref name="greyAlpha"/> is let go. Any other layout is returned as it is.
    /// </summary>
    public static Image FromGreyAlpha(Image greyAlpha)
    {
        if (greyAlpha.Format != PixelFormat.UncompressedGrayAlpha || greyAlpha.Data == null) return greyAlpha;
        int bytes = Raylib.GetPixelDataSize(greyAlpha.Width, greyAlpha.Height, PixelFormat.UncompressedGrayscale);
        var coverage = greyAlpha with { Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale, Data = Raylib.MemAlloc((uint)bytes) };
        var from = (byte*)greyAlpha.Data;
        var to = (byte*)coverage.Data;
        for (int i = 0; i < bytes; i++) to[i] = from[2 * i + 1];
        Raylib.UnloadImage(greyAlpha);
        return coverage;
    }

    /// <summary>Uploads a coverage image (with its mipmaps) as a trilinear texture and lets the image go; Id 0 on failure.</summary>
    public static Texture2D Upload(Image coverage)
    {
        Texture2D tex;
        if (coverage.Format != PixelFormat.UncompressedGrayscale) tex = Raylib.LoadTextureFromImage(coverage);
        else if (CanSwizzle())
        {
            tex = Raylib.LoadTextureFromImage(coverage);
            if (tex.Id != 0)
            {
                var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
                bindTexture(GlTexture2D, tex.Id);
                texParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
                bindTexture(GlTexture2D, 0);
            }
        }
        else
        {
            var wide = Widened(coverage);
            tex = Raylib.LoadTextureFromImage(wide);
            Raylib.UnloadImage(wide);
        }
        Raylib.UnloadImage(coverage);
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>The coverage as white with that alpha, every mip level (each level's texels double in size, in the same order).</summary>
    private static Image Widened(Image coverage)
    {
        int bytes = 0;
        for (int level = 0, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h;
        var wide = coverage with { Format = PixelFormat.UncompressedGrayAlpha, Data = Raylib.MemAlloc((uint)(bytes * 2)) };
        var from = (byte*)coverage.Data;
        var to = (byte*)wide.Data;
        for (int i = 0; i < bytes; i++)
        {
            to[2 * i] = 255;
            to[2 * i + 1] = from[i];
        }
        return wide;
    }

    private static bool CanSwizzle()
    {
        if (!looked)
        {
            looked = true;
            var version = Rlgl.GetVersion();
            if ((version == GlVersion.OpenGl33 || version == GlVersion.OpenGl43) && OpenGl() is { } lib
                && NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var parameter))
            {
                bindTexture = (delegate* unmanaged<int, uint, void>)bind;
                texParameteriv = (delegate* unmanaged<int, int, int*, void>)parameter;
            }
        }
        return bindTexture != null;
    }

    /// <summary>The system's GL library, which the window has already loaded (its 1.x entry points are exported directly).</summary>
    private static IntPtr? OpenGl()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return null;
    }
}
