using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Host;

/// <summary>Minimal PNG writer (RGBA, no filtering): headless captures, and the release's icons.</summary>
public static class Png
{
    public static void WriteSolid(string path, int width, int height, uint argb)
    {
        var px = new byte[width * height * 4];
        byte a = (byte)(argb >> 24), r = (byte)(argb >> 16), g = (byte)(argb >> 8), b = (byte)argb;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        Write(path, width, height, px);
    }

    public static void Write(string path, int width, int height, byte[] rgba) => File.WriteAllBytes(path, Encode(rgba, width, height));

    /// <summary>The PNG file of <paramref name="rgba"/> (8-bit RGBA rows, top first): one zlib stream at <paramref name="level"/>, no filtering.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, level, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR"u8, ihdr);
        Chunk(png, "IDAT"u8, raw.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>Length, type, data and the CRC-32 of type and data.</summary>
    static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        s.Write(word);
    }

    /// <summary>Reads width and height from a PNG header.</summary>
    public static (int width, int height) ReadSize(string path)
    {
        using var fs = File.OpenRead(path);
        // Signature (8), chunk length (4) and type (4) put width at 16 and height at 20; a shorter
        // file throws.
        var h = new byte[24];
        fs.ReadExactly(h);
        int W(int o) => (h[o] << 24) | (h[o + 1] << 16) | (h[o + 2] << 8) | h[o + 3];
        return (W(16), W(20));
    }
}
