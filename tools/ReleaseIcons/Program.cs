using System.Buffers.Binary;
using System.IO.Compression;
using Content;
using Host;

// Usage: ReleaseIcons <folder>
// Writes into the folder: gearwright.png (256 px, the Linux desktop entry's), gearwright.icns (the
// macOS bundle's whole set, 16 to 1024 px, each size also at twice its size for dense screens) and
// gearwright.ico (the Windows executable's, 16 to 256 px).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ReleaseIcons <folder>");
    return 2;
}
Directory.CreateDirectory(args[0]);
var drawn = new Dictionary<int, byte[]>();
byte[] Pixels(int size) => drawn.TryGetValue(size, out var p) ? p : drawn[size] = GameIcon.Rgba(size);
byte[] PngOf(int size) => Png.Encode(Pixels(size), size, size, CompressionLevel.SmallestSize);

File.WriteAllBytes(Path.Combine(args[0], "gearwright.png"), PngOf(256));
File.WriteAllBytes(Path.Combine(args[0], "gearwright.icns"), Icns.Encode(Icns.Set.Select(e => (e.Type, PngOf(e.Size))).ToArray()));
File.WriteAllBytes(Path.Combine(args[0], "gearwright.ico"), Ico.Encode(Ico.Sizes.Select(s => (s, Pixels(s), PngOf(s))).ToArray()));
Console.WriteLine($"icons written to {Path.GetFullPath(args[0])}");
return 0;

/// <summary>Apple's icon container: "icns", its length, then (type, length, PNG) entries.</summary>
static class Icns
{
    /// <summary>Every entry a current macOS looks for: 16, 32, 128, 256 and 512 points, each once and at twice the pixels.</summary>
    public static readonly (string Type, int Size)[] Set =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64),
        ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static byte[] Encode((string type, byte[] png)[] parts)
    {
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

/// <summary>
/// The Windows icon file: a directory of images, the small ones as plain 32-bit bitmaps (every
/// Windows reads those), 64 px and up as PNG (as Windows has read them since Vista).
/// </summary>
static class Ico
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static byte[] Encode((int size, byte[] rgba, byte[] png)[] images)
    {
        var data = images.Select(i => i.size >= 64 ? i.png : Bitmap(i.size, i.rgba)).ToArray();
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);                 // an icon
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = images[i].size;
            w.Write((byte)(size >= 256 ? 0 : size));   // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);               // no palette
            w.Write((byte)0);
            w.Write((ushort)1);             // planes
            w.Write((ushort)32);            // bits a pixel
            w.Write(data[i].Length);
            w.Write(offset);
            offset += data[i].Length;
        }
        foreach (var d in data) w.Write(d);
        return s.ToArray();
    }

    /// <summary>A 32-bit bitmap as an icon holds it: the header with twice the height, the rows bottom up in BGRA, then an empty mask.</summary>
    static byte[] Bitmap(int size, byte[] rgba)
    {
        int maskRow = (size + 31) / 32 * 4;
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write(40); w.Write(size); w.Write(size * 2);
        w.Write((ushort)1); w.Write((ushort)32);
        w.Write(0); w.Write(size * size * 4 + maskRow * size); w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = size - 1; y >= 0; y--)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
            }
        w.Write(new byte[maskRow * size]);
        return s.ToArray();
    }
}
