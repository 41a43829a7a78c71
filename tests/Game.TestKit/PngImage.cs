/*
 * Turns a PNG file into a flat array of colour bytes and answers questions about its pixels. Read
 * walks the chunks, gathers the compressed data, inflates it and hands each row to Unfilter, which
 * needs the finished row above, so rows are decoded strictly from top to bottom. The indexer reads
 * the resulting array, and Average and Count go through it pixel by pixel, while DistinctColours
 * scans the array directly.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using Host.Desktop;

namespace Game.Tests;

/// <summary>
/// Just enough PNG reading for the smoke test: 8-bit RGB or RGBA, not interlaced, filters 0 to 4.
/// Decoding is done here, not through the window library, so the check needs no display.
/// </summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// Three bytes per pixel, rows from the top with no padding; alpha is dropped on reading.
    /// </summary>
    byte[] rgb = [];

    /// <summary>
    /// Needs x below Width and y below Height, both from 0. In an image 10 wide, pixel (2, 1)
    /// starts at byte (1 * 10 + 2) * 3 = 36.
    /// </summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get { int o = (y * Width + x) * 3; return (rgb[o], rgb[o + 1], rgb[o + 2]); }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // At each turn pos stands on a chunk's four length bytes, followed by four type bytes, the
        // body and a CRC.
        while (pos + 8 <= data.Length)
        {
            int len = BE(data, pos);
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                width = BE(data, body);
                height = BE(data, body + 4);
                byte depth = data[body + 8], colour = data[body + 9], interlace = data[body + 12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            pos = body + len + 4; // skip the CRC
        }
        // Only a header chunk sets channels, so zero here means none was met.
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        // The data chunks are pieces of one zlib stream, so they are joined first, then rewound
        // for reading.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Stays all zero for the first row, which has no row above to predict from.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("PNG data ends early");
            z.ReadExactly(cur);
            // Works in place on all channels, alpha included, because the next row's prediction
            // uses these bytes.
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                rgb[(y * width + x) * 3] = cur[x * channels];
                rgb[(y * width + x) * 3 + 1] = cur[x * channels + 1];
                rgb[(y * width + x) * 3 + 2] = cur[x * channels + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage { Width = width, Height = height, rgb = rgb };
    }

    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            // The same channel's byte to the left, above and above left; those left of the first
            // pixel count as 0.
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            // Sums are taken as int and the cast wraps them modulo 256: 200 + 100 gives 44.
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + (a + b) / 2),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"PNG filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances 8, 2, 6, so it returns 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static int BE(byte[] d, int o) => (d[o] << 24) | (d[o + 1] << 16) | (d[o + 2] << 8) | d[o + 3];

    /// <summary>Mean (r, g, b) of a rectangle, top-left origin.</summary>
    public Vector3 Average(int x0, int y0, int w, int h)
    {
        var sum = Vector3.Zero;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var (r, g, b) = this[x, y]; sum += new Vector3(r, g, b); }
        // The rectangle must not be empty, as the sum is divided by its area.
        return sum / (w * h);
    }

    public int Count(int x0, int y0, int w, int h, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var (r, g, b) = this[x, y]; if (match(r, g, b)) n++; }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3) set.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return set.Count;
    }
}
