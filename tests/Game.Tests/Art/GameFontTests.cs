/*
 * Checks the font the game carries against the repository's copy, its licence text and the letters
 * its texts need. The checks share one loaded copy of the font's bytes. To look up a letter, Cmap
 * first finds the character map inside those bytes, and GlyphOf then searches that map for the
 * letter's glyph number. Both read the TrueType layout by hand, where numbers are big-endian and
 * positions are byte offsets. Glyph 0 means that the font lacks the letter.
 */
using System.Buffers.Binary;

namespace Game.Tests.Art;

/// <summary>
/// The one font the game ships: it is inside the game, it is the repository's file, and it has the
/// letters the game's texts need now and in the languages they are to be put into.
/// </summary>
public sealed class GameFontTests
{
    static readonly byte[] Font = Content.GameFont.Ttf();

    [Fact]
    public void The_game_carries_the_repositorys_font_with_its_licence_beside_the_release_licences()
    {
        var root = RepoRoot();
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, "src", "Content", "Fonts", "DejaVuSans-Bold.ttf")), Font);
        var licence = File.ReadAllText(Path.Combine(root, "tools", "release", "licenses", "DejaVu-Sans.txt"));
        Assert.Contains("Bitstream Vera Fonts Copyright", licence);
        Assert.Contains("Arev Fonts Copyright", licence);
    }

    public static TheoryData<string, string> Scripts => new()
    {
        { "Latin", "LEVEL COMPLETE YOU FAILED 0123456789 +$ % • … ÄÖÜßéèçñåøœ" },
        { "Greek", "ΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥΦΧΨΩ αβγδεζηθικλμνξοπρστυφχψω άέήίόύώ" },
        { "Cyrillic", "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ абвгдеёжзийклмнопрстуфхцчшщъыьэюя ЄІЇҐєіїґ" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_font_has_a_glyph_for_every_letter(string script, string letters)
    {
        var cmap = Cmap(Font);
        // Spaces only separate the groups of letters, so they are skipped. The missing letters are
        // collected rather than stopping at the first, so one failure names them all.
        var missing = letters.Where(c => c != ' ' && GlyphOf(cmap, c) == 0).ToArray();
        Assert.True(missing.Length == 0, $"{script}: no glyph for {new string(missing)}");
    }

    [Fact]
    public void The_character_map_tells_a_letter_the_font_lacks()
    {
        // The check above is only worth anything if a missing letter is seen: this font has no Han.
        var cmap = Cmap(Font);
        Assert.Equal(0, GlyphOf(cmap, '\u4E2D'));
        Assert.NotEqual(0, GlyphOf(cmap, 'A'));
    }

    static string RepoRoot()
    {
        // Climbs from the folder the tests run in until a folder holds Game.slnx, so the depth of
        // the build output does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository's root (Game.slnx) is not above the tests");
    }

    /// <summary>The font's Unicode character map (the format-4 subtable for the basic plane).</summary>
    static ReadOnlyMemory<byte> Cmap(byte[] ttf)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // Table records start after the 12-byte header and take 16 bytes each: a four-letter
            // tag, a checksum, then the table's offset at byte 8.
            var entry = ttf.AsSpan(12 + 16 * i);
            if (!entry[..4].SequenceEqual("cmap"u8)) continue;
            int at = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at + 2));
            for (int k = 0; k < subtables; k++)
            {
                var rec = ttf.AsSpan(at + 4 + 8 * k);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
                // Subtable offsets count from the start of the cmap table, not of the file, hence
                // the added base.
                int sub = at + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
                if (platform == 3 && encoding == 1 && BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(sub)) == 4)
                    return ttf.AsMemory(sub, BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(sub + 2)));
            }
        }
        throw new InvalidDataException("the font has no Unicode character map");
    }

    static int GlyphOf(ReadOnlyMemory<byte> table, char c)
    {
        var t = table.Span;
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        // Four parallel arrays of two-byte values follow the 14-byte header, with two bytes of
        // padding after the first. With 2 segments they start at 14, 20, 24 and 28.
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + 2 * s)..]);
            // Segments are sorted by their end, so the first one ending at or after the letter is
            // the only one that can hold it. If it starts later, the letter falls in a gap.
            if (c > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + 2 * s)..]);
            if (c < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + 2 * s)..]);
            int offset = BinaryPrimitives.ReadUInt16BigEndian(t[(offsets + 2 * s)..]);
            // Glyph numbers wrap at 65536: letter 32 with delta -33 gives -1, which the mask turns
            // into 65535.
            if (offset == 0) return (c + delta) & 0xFFFF;
            // A non-zero offset counts in bytes from its own place in the offsets array, so that
            // position is part of the sum.
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(t[(offsets + 2 * s + offset + 2 * (c - start))..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
