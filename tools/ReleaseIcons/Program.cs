using System.Buffers.Binary;
using System.IO.Compression;
using Content;
using Host;

// Usage: ReleaseIcons <folder>
// Writes gearwright.png (256 px) and gearwright.icns (128, 256 and 512 px PNGs in Apple's icon
// container) into the folder.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ReleaseIcons <folder>");
    return 2;
}
Directory.CreateDirectory(args[0]);
File.WriteAllBytes(Path.Combine(args[0], "gearwright.png"), Png.Encode(GameIcon.Rgba(256), 256, 256, CompressionLevel.SmallestSize));
File.WriteAllBytes(Path.Combine(args[0], "gearwright.icns"), Icns.Encode([("ic07", 128), ("ic08", 256), ("ic09", 512)]));
Console.WriteLine($"icons written to {Path.GetFullPath(args[0])}");
return 0;

/// <summary>Apple's icon container: "icns", its length, then (type, length, PNG) entries.</summary>
static class Icns
{
    public static byte[] Encode((string type, int size)[] entries)
    {
        var parts = entries.Select(e => (e.type, png: Png.Encode(GameIcon.Rgba(e.size), e.size, e.size, CompressionLevel.SmallestSize))).ToArray();
        using var s = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        s.Write("icns"u8);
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
