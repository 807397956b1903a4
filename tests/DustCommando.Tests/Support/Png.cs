/*
 * Decodes a PNG into a flat RGBA array so tests can examine pixels. Read checks the signature,
 * walks the chunks, joins and inflates the compressed data, then undoes the row filters with the
 * help of Paeth. The indexer, Mean and DistinctColours then work on the decoded array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DustCommando.App.Tests.Support;

/// <summary>Reads 8-bit RGB and RGBA PNG files, enough to look at the game's screenshots.</summary>
internal sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] rgba;

    private Png(int w, int h, byte[] rgba)
    {
        Width = w;
        Height = h;
        this.rgba = rgba;
    }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // Rows run from the top with four bytes per pixel: at width 10, pixel (3, 2) starts at
            // (2 × 10 + 3) × 4 = 92. Keep x below Width, since x = Width lands on the next row.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method; the row
                // loop below relies on one byte per channel and rows in order.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read");
                channels = body[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"PNG colour type {body[9]} is not read") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The 12 bytes around the body are the length, the type and the trailing checksum,
            // four bytes each.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row. After each row
        // the two buffers swap, so the row just decoded becomes the previous one.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte in front of its pixels, hence stride + 1.
            int at = y * (stride + 1);
            byte filter = bytes[at];
            Array.Copy(bytes, at + 1, line, 0, stride);
            for (int x = 0; x < stride; x++)
            {
                // These are the decoded bytes to the left, above and above left, one whole pixel
                // apart, with 0 beyond the left edge. Decoding must run left to right, because a
                // comes from the line being rebuilt.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                // The cast keeps the low eight bits, as PNG filters require: 200 + 100 becomes 44.
                line[x] = (byte)(line[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Mean colour (0..1 per channel) of a block of pixels.</summary>
    public (float r, float g, float b) Mean(int x0, int y0, int x1, int y1)
    {
        // The end coordinates x1 and y1 are excluded. An empty block leaves n at 0 and gives NaN
        // for each channel.
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = this[x, y];
                r += p.r; g += p.g; b += p.b; n++;
            }
        return ((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
    }

    /// <summary>Distinct colours after dropping the low three bits of each channel.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = this[x, y];
                // Packs five bits per channel into one key, so near-equal shades count once: (255,
                // 0, 8) becomes 31 << 10 | 0 | 1 = 31745.
                seen.Add((p.r >> 3) << 10 | (p.g >> 3) << 5 | (p.b >> 3));
            }
        return seen.Count;
    }
}
