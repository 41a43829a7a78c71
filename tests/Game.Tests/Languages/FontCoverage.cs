using System.Buffers.Binary;
using Host.Desktop;

namespace Game.Tests.Languages;

/// <summary>
/// The shipped font read as a file: which characters its character map gives a glyph (a missing one
/// would be drawn as the font's empty box), and a text drawer over its glyphs' metrics alone, made
/// without a window, that lays text out exactly as the window does.
/// </summary>
static class FontCoverage
{
    static readonly byte[] Ttf = Content.GameFont.Ttf();
    static readonly Lazy<HashSet<int>> Mapped = new(() => ReadCharacterMap(Ttf));
    static readonly Lazy<TextDrawer> Drawer = new(MakeDrawer);

    /// <summary>Whether the font's character map gives <paramref name="codepoint"/> a glyph.</summary>
    public static bool Covers(int codepoint) => Mapped.Value.Contains(codepoint);

    public static TextDrawer Layout => Drawer.Value;

    // The atlas's characters (the window's own list) with their advances, no texture needed to measure.
    static TextDrawer MakeDrawer() => TextDrawer.Measuring(Ttf, App.GameSession.FontCharacters);

    /// <summary>The characters of a TrueType file's Unicode character map (formats 4 and 12) that have a glyph.</summary>
    static HashSet<int> ReadCharacterMap(byte[] f)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));
        int cmap = -1;
        for (int i = 0, n = U16(4); i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (f[rec] == 'c' && f[rec + 1] == 'm' && f[rec + 2] == 'a' && f[rec + 3] == 'p') cmap = (int)U32(rec + 8);
        }
        Assert.True(cmap >= 0, "the font has no character map");
        var found = new HashSet<int>();
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            int sub = cmap + (int)U32(rec + 4);
            switch (U16(sub))
            {
                case 4:
                {
                    int segs = U16(sub + 6) / 2;
                    int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
                    for (int s = 0; s < segs; s++)
                    {
                        int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
                        short delta = (short)U16(deltas + 2 * s);
                        int range = U16(ranges + 2 * s);
                        for (int c = start; c <= end && c != 0xFFFF; c++)
                        {
                            int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(ranges + 2 * s + range + 2 * (c - start));
                            if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                            if (glyph != 0) found.Add(c);
                        }
                    }
                    break;
                }
                case 12:
                {
                    for (uint g = 0, groups = U32(sub + 12); g < groups; g++)
                    {
                        int at = sub + 16 + 12 * (int)g;
                        uint start = U32(at), end = U32(at + 4), glyph = U32(at + 8);
                        for (uint c = start; c <= end; c++, glyph++) if (glyph != 0) found.Add((int)c);
                    }
                    break;
                }
            }
        }
        return found;
    }
}
