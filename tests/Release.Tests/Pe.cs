/*
 * Reads a 64-bit Windows executable straight from its bytes, without loading it, so the checks can
 * run on any system. Read follows the headers to the subsystem and the resource directory, then
 * walks the resource tree and copies each resource's data into a list under its type. GroupSizes
 * then decodes one icon group taken from that result.
 */
using System.Buffers.Binary;

namespace Release.Tests;

/// <summary>What the Windows release's checks read from an executable's headers: its subsystem and its resources by type.</summary>
internal sealed class Pe
{
    /// <summary>
    /// Two separate number spaces: the first is compared with Subsystem, the other two are keys
    /// into Resources.
    /// </summary>
    public const int GuiSubsystem = 2, Icon = 3, IconGroup = 14;

    public int Subsystem { get; private init; }
    /// <summary>Each resource type's data, one entry per resource (every language's).</summary>
    public Dictionary<int, List<byte[]>> Resources { get; } = new();

    public static Pe Read(string path)
    {
        var b = File.ReadAllBytes(path);
        // The length check also makes the four bytes at 0x3C, read next, certain to exist.
        Assert.True(b.Length > 0x40 && b[0] == 'M' && b[1] == 'Z', $"{path} is not a Windows executable");
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        Assert.True(b.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8), $"{path} has no PE header");
        // Offsets count from the PE signature: 4 bytes of signature, then a 20-byte file header,
        // so the optional header starts at 24.
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 6));
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 20));
        int opt = pe + 24;
        Assert.Equal(0x20B, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(opt)));    // a 64-bit image
        var result = new Pe { Subsystem = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(opt + 68)) };
        // The resource table: data directory 2.
        int rva = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(opt + 112 + 2 * 8));
        // No resource directory: the subsystem is still returned, with Resources empty.
        if (rva == 0) return result;
        int table = pe + 24 + optionalSize;
        // Turns an address in the loaded image into a file position: with a section at 0x1000
        // stored at 0x400, 0x1010 becomes 0x410.
        int Offset(int r)
        {
            for (int i = 0; i < sections; i++)
            {
                var s = b.AsSpan(table + 40 * i);
                int va = BinaryPrimitives.ReadInt32LittleEndian(s[12..]), size = BinaryPrimitives.ReadInt32LittleEndian(s[16..]);
                int raw = BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
                // The larger of the stored and in-memory sizes is used, as either can exceed the
                // other.
                if (r >= va && r < va + Math.Max(size, BinaryPrimitives.ReadInt32LittleEndian(s[8..]))) return r - va + raw;
            }
            throw new InvalidDataException($"the address {r:x} lies in no section of {path}");
        }
        int root = Offset(rva);
        // Type, then name, then language: three levels of directories down to each resource's data.
        void Walk(int dir, int depth, int type)
        {
            int named = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(dir + 14));
            for (int i = 0; i < named + ids; i++)
            {
                var e = b.AsSpan(dir + 16 + 8 * i);
                uint id = BinaryPrimitives.ReadUInt32LittleEndian(e), to = BinaryPrimitives.ReadUInt32LittleEndian(e[4..]);
                // Only the top level names the type; deeper levels pass it down unchanged.
                int t = depth == 0 ? (int)id : type;
                // The high bit marks a subdirectory, and the remaining bits are an offset from the
                // root, not from the current directory.
                if ((to & 0x80000000) != 0) Walk(root + (int)(to & 0x7FFFFFFF), depth + 1, t);
                else
                {
                    var data = b.AsSpan(root + (int)to);
                    // Unlike the tree's own offsets, the data's location is an image address, so
                    // it goes through Offset.
                    int at = Offset(BinaryPrimitives.ReadInt32LittleEndian(data)), size = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
                    if (!result.Resources.TryGetValue(t, out var list)) result.Resources[t] = list = new();
                    list.Add(b.AsSpan(at, size).ToArray());
                }
            }
        }
        Walk(root, 0, 0);
        return result;
    }

    /// <summary>The sides of the images an icon group lists (0 in its byte stands for 256).</summary>
    public static List<int> GroupSizes(byte[] group)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = new List<int>();
        // Entries are 14 bytes each after a 6-byte header, so the second one's width is at byte
        // 20.
        for (int i = 0; i < count; i++) sizes.Add(group[6 + 14 * i] is 0 ? 256 : group[6 + 14 * i]);
        return sizes;
    }
}
