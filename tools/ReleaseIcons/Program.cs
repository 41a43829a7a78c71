/*
 * Renders the game icon at several sizes and writes it as a PNG file and an icns container into
 * the folder given as the only argument. GameIcon supplies raw RGBA pixels, Png turns them into a
 * complete PNG in memory, and Icns wraps several such PNGs with their type codes and lengths. Both
 * formats store their integers big-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Content;

// Usage: ReleaseIcons <folder>
// Writes gearwright.png (256 px) and gearwright.icns (128, 256 and 512 px PNGs in Apple's icon
// container) into the folder.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ReleaseIcons <folder>");
    return 2;
}
Directory.CreateDirectory(args[0]);
File.WriteAllBytes(Path.Combine(args[0], "gearwright.png"), Png.Encode(GameIcon.Rgba(256), 256, 256));
// Each type code stands for a fixed pixel size in the icns format, so a code and its size must
// change together.
File.WriteAllBytes(Path.Combine(args[0], "gearwright.icns"), Icns.Encode([("ic07", 128), ("ic08", 256), ("ic09", 512)]));
Console.WriteLine($"icons written to {Path.GetFullPath(args[0])}");
return 0;

/// <summary>A minimal PNG writer: 8-bit RGBA, one zlib stream, no filtering.</summary>
static class Png
{
    /// <summary>
    /// Expects rgba to hold width × height × 4 bytes, row after row without padding.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        // Disposing z writes the last compressed data and the zlib checksum, so raw is complete
        // only after this block.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, but the CRC covers type and data, hence the joined
        // array. An empty IEND has length 0 and takes 12 bytes in all.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    /// <summary>The CRC-32 every PNG chunk ends with (over its type and data).</summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Bitwise, low bit first with the reversed polynomial; the all-ones start and the final
        // inversion are both part of PNG's CRC.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}

/// <summary>Apple's icon container: "icns", its length, then (type, length, PNG) entries.</summary>
static class Icns
{
    public static byte[] Encode((string type, int size)[] entries)
    {
        // Encoded up front because the header needs the total length; ToArray keeps the sum and
        // the loop from rendering every icon again.
        var parts = entries.Select(e => (e.type, png: Png.Encode(GameIcon.Rgba(e.size), e.size, e.size))).ToArray();
        using var s = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        s.Write("icns"u8);
        // Unlike PNG chunk lengths, these include the 8 bytes of type and length, both for the
        // whole container and for each entry.
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + parts.Sum(p => 8 + p.png.Length));
        s.Write(word);
        foreach (var (type, png) in parts)
        {
            foreach (char c in type) s.WriteByte((byte)c);
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            s.Write(word);
            s.Write(png);
        }
        return s.ToArray();
    }
}
