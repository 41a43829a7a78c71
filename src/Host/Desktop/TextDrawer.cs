using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Host.Desktop;

/// <summary>
/// The UI font and text layout. One TTF, the one the game ships and hands over
/// (<see cref="DesktopOptions.Font"/>: the same font on every system), at a large base size (the
/// library's built-in font only when none is given or it cannot be read); each <see cref="Text"/>
/// keeps its UTF-8 bytes and line breaks until its content, size or width changes, so drawing a
/// steady label allocates nothing. A text with a <see cref="Text.MinFontSize"/> is fitted to its
/// rectangle once per content and size.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    internal const int BaseSize = 80;
    public Font Font { get; }
    /// <summary>The game's own font is in use (false: the library's built-in one).</summary>
    public bool Shipped { get; }
    readonly bool ownsFont;
    readonly Dictionary<Text, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Text> stale = new();
    int sweepCountdown = 600;

    sealed class Entry
    {
        public string? Source;
        public byte[] Bytes = new byte[64];
        public int Length;
        public float Px, WrapWidth;
        public bool Cut;
        public readonly List<(int start, int end, float width)> Lines = new(2);
        public float BlockHeight;
        // The fitted size, and what it was fitted for.
        public string? FitSource;
        public float FitFrom, FitWrap, FitHeight, FitMin, Fitted;
    }

    /// <param name="ttf">The font file's bytes, or null for the library's built-in font.</param>
    /// <param name="log">Where a font that cannot be read is reported.</param>
    /// <param name="characters">Characters to hold beyond the base set (the game's texts in every language).</param>
    public TextDrawer(byte[]? ttf, Log? log, string? characters = null)
    {
        if (ttf is { Length: > 0 })
        {
            var cps = Codepoints(characters);
            var f = Raylib.LoadFontFromMemory(".ttf", ttf, BaseSize, cps, cps.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                FreeGlyphImages(f);
                Font = f;
                ownsFont = true;
                Shipped = true;
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return;
            }
            log?.Warn("the game's font could not be read; the text uses the window library's own font");
        }
        Font = Raylib.GetFontDefault();
    }

    TextDrawer(Font font) => Font = font;

    /// <summary>
    /// A drawer that only lays text out: the font's glyph metrics for the atlas's characters, read
    /// without a window or a texture (tests measure every text with it as the window would draw it).
    /// Its glyphs stay for the process.
    /// </summary>
    internal static TextDrawer Measuring(byte[] ttf, string? characters)
    {
        var cps = Codepoints(characters);
        GlyphInfo* glyphs;
        fixed (byte* b = ttf)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(b, ttf.Length, BaseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) throw new InvalidOperationException("the font's glyphs could not be read");
        var recs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(cps.Length * sizeof(Rectangle)));
        for (int i = 0; i < cps.Length; i++) recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
        return new TextDrawer(new Font { BaseSize = BaseSize, GlyphCount = cps.Length, Glyphs = glyphs, Recs = recs });
    }

    /// <summary>How a text is laid out in its rectangle: its size, its lines, the widest, the block's height, a word cut.</summary>
    internal readonly record struct TextFit(float Px, int Lines, float Widest, float BlockHeight, bool Cut);

    /// <summary>
    /// Lays <paramref name="t"/> out as <see cref="Draw"/> would in a rectangle of <paramref name="width"/> ×
    /// <paramref name="height"/> node units drawn at <paramref name="scale"/> pixels a unit (sizes in pixels).
    /// </summary>
    internal TextFit Measure(Text t, float width, float height, float scale)
    {
        float px = t.FontSize * scale, wrapPx = width * scale;
        var e = t.MinFontSize > 0f ? Fit(t, px, wrapPx, height * scale, MathF.Max(1f, t.MinFontSize * scale)) : Layout(t, px, wrapPx, cut: false);
        float widest = 0f;
        bool cut = false;
        for (int i = 0; i < e.Lines.Count; i++)
        {
            var (start, end, w) = e.Lines[i];
            widest = MathF.Max(widest, w);
            // A line that ends inside a word (not at a space, a line break or the end) was cut.
            if (end < e.Length && e.Bytes[end] != (byte)' ' && e.Bytes[end] != (byte)'\n') cut = true;
        }
        return new TextFit(e.Px, e.Lines.Count, widest, e.BlockHeight, cut);
    }

    // The library keeps a CPU copy of every glyph (cut from the atlas) for drawing text into images;
    // text is only ever drawn from the atlas texture, so the copies go (a megabyte or two at 80 px).
    static void FreeGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            ref var g = ref f.Glyphs[i];
            if (g.Image.Data == null) continue;
            Raylib.UnloadImage(g.Image);
            g.Image = default;
        }
    }

    /// <summary>The atlas's texture: its size in pixels and its bytes (one byte of grey and one of alpha a pixel).</summary>
    public (int Width, int Height, long Bytes) Atlas => (Font.Texture.Width, Font.Texture.Height, (long)Font.Texture.Width * Font.Texture.Height * BytesPerPixel(Font.Texture.Format));

    static int BytesPerPixel(PixelFormat f) => f switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        _ => 4,
    };

    /// <summary>Whether the atlas holds <paramref name="codepoint"/> (the library draws a missing one as its fallback glyph).</summary>
    public bool HasGlyph(int codepoint)
    {
        for (int i = 0; i < Font.GlyphCount; i++) if (Font.Glyphs[i].Value == codepoint) return true;
        return false;
    }

    internal static int[] Codepoints(string? characters = null)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x2605, 0x2665, 0x00D7, 0x2212]);
        if (characters != null)
            foreach (var r in characters.EnumerateRunes())
                if (r.Value >= 32) list.Add(r.Value);
        return list.Distinct().ToArray();
    }

    static float Spacing(float px) => px * 0.02f;

    /// <summary>
    /// Draws a text node. <paramref name="origin"/> is the node's origin and <paramref name="ax"/>,
    /// <paramref name="ay"/> the screen vectors of one node unit along x and y (game frame, y up).
    /// </summary>
    public void Draw(Text t, Vector2 min, Vector2 max, Vector2 origin, Vector2 ax, Vector2 ay, PictureRect pic)
    {
        if (string.IsNullOrEmpty(t.Content) || t.Color.A <= 0f) return;
        float sx = ax.Length(), sy = ay.Length();
        if (sx < 1e-5f || sy < 1e-5f) return;
        float px = t.FontSize * sy;
        if (px < 1f) return;
        float wrapPx = (max.X - min.X) * sx;
        var e = t.MinFontSize > 0f ? Fit(t, px, wrapPx, (max.Y - min.Y) * sy, MathF.Max(1f, t.MinFontSize * sy)) : Layout(t, px, wrapPx, cut: false);
        px = e.Px;

        int align = (int)t.Alignment;
        int col = align % 3, row = align / 3;
        float blockH = e.BlockHeight / sy; // node units
        float top = row switch
        {
            0 => max.Y,
            1 => (min.Y + max.Y) * 0.5f + blockH * 0.5f,
            _ => min.Y + blockH,
        };
        float rot = -MathF.Atan2(ax.Y, ax.X) * 180f / MathF.PI; // screen rotation (clockwise, y down)
        var colour = Convert.ToRay(t.Color);
        var outline = Convert.ToRay(new Host.Color(0.09f, 0.09f, 0.12f, t.Color.A));
        float lineStep = px * 1.15f / sy;
        fixed (byte* bytes = e.Bytes)
        {
            for (int i = 0; i < e.Lines.Count; i++)
            {
                var (start, end, width) = e.Lines[i];
                float w = width / sx;
                float left = col switch { 0 => min.X, 1 => (min.X + max.X) * 0.5f - w * 0.5f, _ => max.X - w };
                float y = top - i * lineStep;
                var p = pic.ToWindow(origin + ax * left + ay * y);
                byte saved = bytes[end];
                bytes[end] = 0;
                var s = (sbyte*)bytes + start;
                if (t.Outline)
                {
                    float o = MathF.Max(1f, px * 0.06f);
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * o;
                        Raylib.DrawTextPro(Font, s, p + d, Vector2.Zero, rot, px, Spacing(px), outline);
                    }
                }
                Raylib.DrawTextPro(Font, s, p, Vector2.Zero, rot, px, Spacing(px), colour);
                bytes[end] = saved;
            }
        }
    }

    /// <summary>
    /// The largest size from <paramref name="px"/> down to <paramref name="minPx"/> (by tenths) whose
    /// lines fit <paramref name="heightPx"/>, laid out; a word too long for a line is cut.
    /// </summary>
    Entry Fit(Text t, float px, float wrapPx, float heightPx, float minPx)
    {
        var e = EntryOf(t);
        if (ReferenceEquals(e.FitSource, t.Content) && e.FitFrom == px && e.FitWrap == wrapPx && e.FitHeight == heightPx && e.FitMin == minPx)
            return Layout(t, e.Fitted, wrapPx, cut: true);
        float size = px;
        for (; ; size = MathF.Max(minPx, size * 0.9f))
        {
            Layout(t, size, wrapPx, cut: true);
            if (e.BlockHeight <= heightPx + 0.5f || size <= minPx) break;
        }
        (e.FitSource, e.FitFrom, e.FitWrap, e.FitHeight, e.FitMin, e.Fitted) = (t.Content, px, wrapPx, heightPx, minPx, size);
        return e;
    }

    Entry EntryOf(Text t)
    {
        if (!entries.TryGetValue(t, out var e)) { e = new Entry(); entries[t] = e; }
        return e;
    }

    Entry Layout(Text t, float px, float wrapPx, bool cut)
    {
        var e = EntryOf(t);
        if (ReferenceEquals(e.Source, t.Content) && e.Px == px && e.WrapWidth == wrapPx && e.Cut == cut) return e;
        if (!ReferenceEquals(e.Source, t.Content))
        {
            int n = Encoding.UTF8.GetByteCount(t.Content);
            if (e.Bytes.Length < n + 1) e.Bytes = new byte[Math.Max(n + 1, e.Bytes.Length * 2)];
            e.Length = Encoding.UTF8.GetBytes(t.Content, 0, t.Content.Length, e.Bytes, 0);
            e.Bytes[e.Length] = 0;
            e.Source = t.Content;
        }
        e.Px = px;
        e.WrapWidth = wrapPx;
        e.Cut = cut;
        e.Lines.Clear();
        fixed (byte* b = e.Bytes)
        {
            int lineStart = 0;
            for (int i = 0; i <= e.Length; i++)
            {
                if (i < e.Length && b[i] != (byte)'\n') continue;
                WrapLine(b, lineStart, i, px, wrapPx, cut, e.Lines);
                lineStart = i + 1;
            }
        }
        int lines = Math.Max(1, e.Lines.Count);
        e.BlockHeight = px + (lines - 1) * px * 1.15f;
        return e;
    }

    // Greedy word wrap of bytes [start, end) to wrapPx (no wrap when the rectangle has no width);
    // with cut, a word wider than the box is broken where it must be.
    void WrapLine(byte* b, int start, int end, float px, float wrapPx, bool cut, List<(int, int, float)> into)
    {
        float full = Measure(b, start, end, px);
        if (wrapPx <= 1f || full <= wrapPx + 0.5f) { into.Add((start, end, full)); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            int best = -1;
            float bestW = 0f;
            for (int i = lineStart + 1; i <= end; i++)
            {
                if (i < end && b[i] != (byte)' ') continue;
                float w = Measure(b, lineStart, i, px);
                if (w > wrapPx && best >= 0) break;
                best = i; bestW = w;
                if (w > wrapPx) break; // a single word wider than the box keeps its own line
            }
            if (cut && bestW > wrapPx + 0.5f) (best, bestW) = Cut(b, lineStart, best, px, wrapPx);
            into.Add((lineStart, best, bestW));
            lineStart = best;
            while (lineStart < end && b[lineStart] == (byte)' ') lineStart++;
        }
    }

    /// <summary>The longest start of bytes [start, end) that fits <paramref name="wrapPx"/>, cut between characters (one at least).</summary>
    (int end, float width) Cut(byte* b, int start, int end, float px, float wrapPx)
    {
        int first = start + 1;
        while (first < end && (b[first] & 0xC0) == 0x80) first++;
        int n = end;
        float w = Measure(b, start, n, px);
        while (n > first && w > wrapPx)
        {
            n--;
            while (n > first && (b[n] & 0xC0) == 0x80) n--;
            w = Measure(b, start, n, px);
        }
        return (n, w);
    }

    float Measure(byte* b, int start, int end, float px)
    {
        if (end <= start) return 0f;
        byte saved = b[end];
        b[end] = 0;
        float w = Raylib.MeasureTextEx(Font, (sbyte*)b + start, px, Spacing(px)).X;
        b[end] = saved;
        return w;
    }

    /// <summary>Forgets destroyed texts now and then.</summary>
    public void Sweep()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = 600;
        foreach (var k in entries.Keys) if (k.IsDestroyed) stale.Add(k);
        for (int i = 0; i < stale.Count; i++) entries.Remove(stale[i]);
        stale.Clear();
    }

    public void Dispose()
    {
        if (ownsFont) Raylib.UnloadFont(Font);
    }
}
