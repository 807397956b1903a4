namespace DustCommando.Engine;

/// <summary>
/// A pointer picture: straight (not premultiplied) RGBA pixels, row by row from the top left. The window
/// draws it in place of the system's arrow, with <see cref="InputState.CursorHotspot"/> on the pointer.
/// </summary>
public sealed class CursorImage
{
    public CursorImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"a {width}x{height} cursor needs {Math.Max(0, width * height * 4)} bytes of pixels, not {pixels.Length}");
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The alpha of the pixel at (<paramref name="x"/>, <paramref name="y"/>), 0 outside the picture.</summary>
    public byte AlphaAt(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? (byte)0 : Pixels[(y * Width + x) * 4 + 3];
}
