/*
 * Checks the PNG encoder by taking its output apart by hand: the chunks are walked, their
 * checksums recomputed and the image data inflated back to rows of pixels. The file test then only
 * compares what was written with the encoder's bytes, so it rests on the first test for their
 * correctness.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Host;

namespace Host.Tests.Core;

/// <summary>The PNG writer the headless captures and the release's icons share: chunks a reader accepts, and the pixels back.</summary>
public class PngTests
{
    static byte[] Pixels(int width, int height)
    {
        var px = new byte[width * height * 4];
        // Since 37 is odd, values repeat only after 256 bytes. Both test images are smaller (24
        // and 80 bytes), so each byte is unique and a swapped channel or row shows.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37);
        return px;
    }

    [Theory]
    [InlineData(CompressionLevel.Fastest)]
    [InlineData(CompressionLevel.SmallestSize)]
    public void EveryChunkCarriesItsChecksumAndThePixelsComeBack(CompressionLevel level)
    {
        var px = Pixels(3, 2);
        var png = Png.Encode(px, 3, 2, level);

        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        // The header and end chunks as the writer before the shared CRC-32 made them, checksums included.
        Assert.Equal(Convert.FromHexString("0000000D49484452000000030000000208060000009D74661A"), png[8..33]);
        Assert.Equal(Convert.FromHexString("0000000049454E44AE426082"), png[^12..]);

        var types = new List<string>();
        using var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the four type bytes and the data, but not the length field
            // before them.
            var typed = png.AsSpan(at + 4, 4 + length);
            types.Add(System.Text.Encoding.ASCII.GetString(typed[..4]));
            Assert.Equal(Crc32.HashToUInt32(typed), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (types[^1] == "IDAT") idat.Write(typed[4..]);
            // Twelve bytes surround the data: length, type and checksum, four each.
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each of the two rows is one filter byte plus 3 pixels of 4 bytes, 13 in all, so 26
        // bytes.
        var rows = new byte[2 * (1 + 3 * 4)];
        z.ReadExactly(rows);
        // The stream must end here: extra bytes after the last row would fail.
        Assert.Equal(-1, z.ReadByte());
        for (int y = 0; y < 2; y++)
        {
            Assert.Equal(0, rows[y * 13]); // no filter
            Assert.Equal(px.AsSpan(y * 12, 12), rows.AsSpan(y * 13 + 1, 12));
        }
    }

    [Fact]
    public void AWrittenFileIsTheEncodedOneAndItsSizeReadsBack()
    {
        string path = Path.Combine(Path.GetTempPath(), $"gw-png-{Guid.NewGuid():N}.png");
        try
        {
            var px = Pixels(5, 4);
            Png.Write(path, 5, 4, px);
            // No level is passed, so the file must match the encoder's default one.
            Assert.Equal(Png.Encode(px, 5, 4), File.ReadAllBytes(path));
            Assert.Equal((5, 4), Png.ReadSize(path));
        }
        finally { File.Delete(path); }
    }
}
