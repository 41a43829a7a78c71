using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Host.Desktop;

/// <summary>
/// Draws the host's overlays over the picture: the pause panel with its two buttons, the key help,
/// a veil while the window is not in front, and notices of save trouble. Layout comes from
/// <see cref="HostControls"/>, so what is drawn is where the clicks land. Labels are encoded once
/// and a notice's lines once per notice; drawing allocates nothing otherwise.
/// </summary>
internal sealed unsafe class OverlayDrawer
{
    static readonly RlColor Veil = new(8, 10, 18, 150);
    static readonly RlColor PanelFill = new(34, 40, 58, 240);
    static readonly RlColor PanelEdge = new(250, 214, 90, 255);
    static readonly RlColor ButtonFill = new(70, 150, 96, 255);
    static readonly RlColor QuitFill = new(170, 72, 62, 255);
    static readonly RlColor Ink = new(255, 255, 255, 255);
    static readonly RlColor Dim = new(200, 206, 222, 255);
    static readonly RlColor KeyInk = new(250, 214, 90, 255);
    static readonly RlColor Shadow = new(20, 24, 36, 200);

    readonly Font font;
    readonly byte[] paused = Utf8("Paused"), resume = Utf8("Resume"), quit = Utf8("Quit"),
        pauseHint = Utf8("Esc resumes  \u2022  H shows the keys"), away = Utf8("Paused"),
        awayHint = Utf8("click the window to go on"), keysTitle = Utf8("Keys"), helpHint = Utf8("H or Esc closes this");
    readonly byte[] muted = Utf8("sound off (M)"), notSaving = Utf8("not saving"), blockHint = Utf8("tap to close");
    // The key help's rows, encoded once for the rows the controls list.
    (string Keys, string Action)[]? rowsEncoded;
    byte[][] keyCol = [], actionCol = [];

    // The notice's text broken into lines for its box, kept until the notice changes.
    string? wrappedFor;
    bool wrappedBlocking;
    float wrappedPx;
    readonly List<byte[]> wrapped = new();

    public OverlayDrawer(Font font)
    {
        this.font = font;
    }

    void Encode((string Keys, string Action)[] rows)
    {
        if (ReferenceEquals(rows, rowsEncoded)) return;
        keyCol = rows.Select(r => Utf8(r.Keys)).ToArray();
        actionCol = rows.Select(r => Utf8(r.Action)).ToArray();
        rowsEncoded = rows;
    }

    static byte[] Utf8(string s)
    {
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, b);
        return b;
    }

    public void Draw(HostControls c, Screen screen, PictureRect pic)
    {
        bool notSavingShown = c.NotSaving;
        if (!c.Paused && !c.HelpOpen && !c.Muted && c.Notice == null && !notSavingShown) return;
        Raylib.BeginScissorMode(pic.X, pic.Y, pic.Width, pic.Height);
        float u = HostControls.Unit(screen);
        if (c.Blocking)
        {
            DrawBlocking(c.Notice!, screen, pic, u);
            Raylib.EndScissorMode();
            return;
        }
        // The corner labels share the bottom band with the notice: they wait while it is up.
        bool labels = !c.Paused && c.Notice == null;
        if (labels && c.Muted) Label(muted, new Vector2(pic.X + pic.Width - 12 * u, pic.Y + pic.Height - 14 * u), u, 1f);
        if (labels && notSavingShown) Label(notSaving, new Vector2(pic.X + 12 * u, pic.Y + pic.Height - 14 * u), u, 0f);
        if (c.Notice != null && !c.FocusPaused) DrawNotice(c.Notice, screen, pic, u);
        if (c.FocusPaused)
        {
            Raylib.DrawRectangle(pic.X, pic.Y, pic.Width, pic.Height, Veil);
            var mid = new Vector2(pic.X + pic.Width * 0.5f, pic.Y + pic.Height * 0.5f);
            TextAt(away, mid - new Vector2(0, 24 * u), 48 * u, Ink, 0.5f, 0.5f);
            TextAt(awayHint, mid + new Vector2(0, 24 * u), 22 * u, Dim, 0.5f, 0.5f);
        }
        else if (c.MenuOpen) DrawPause(c, screen, pic, u);
        if (c.HelpOpen && !c.FocusPaused) DrawHelp(c, screen, pic, u);
        Raylib.EndScissorMode();
    }

    void DrawPause(HostControls c, Screen screen, PictureRect pic, float u)
    {
        Raylib.DrawRectangle(pic.X, pic.Y, pic.Width, pic.Height, Veil);
        var (panel, res, qt) = HostControls.PauseLayout(screen);
        var pr = Box(panel, pic);
        Panel(pr, u);
        TextAt(paused, new Vector2(pr.X + pr.Width * 0.5f, pr.Y + 44 * u), 46 * u, Ink, 0.5f, 0.5f);
        Button(Box(res, pic), resume, ButtonFill, c.Focus == PauseButton.Resume, u);
        Button(Box(qt, pic), quit, QuitFill, c.Focus == PauseButton.Quit, u);
        TextAt(pauseHint, new Vector2(pr.X + pr.Width * 0.5f, pr.Y + pr.Height - 26 * u), 17 * u, Dim, 0.5f, 0.5f);
    }

    void DrawHelp(HostControls c, Screen screen, PictureRect pic, float u)
    {
        Encode(c.KeyRows);
        var r = Box(HostControls.HelpLayout(screen, keyCol.Length), pic);
        Panel(r, u);
        TextAt(keysTitle, new Vector2(r.X + r.Width * 0.5f, r.Y + 38 * u), 38 * u, Ink, 0.5f, 0.5f);
        float y = r.Y + 80 * u;
        float split = r.X + 150 * u;
        for (int i = 0; i < keyCol.Length; i++)
        {
            TextAt(keyCol[i], new Vector2(split - 8 * u, y + 16 * u), 18 * u, KeyInk, 1f, 0.5f);
            TextAt(actionCol[i], new Vector2(split + 8 * u, y + 16 * u), 17 * u, Ink, 0f, 0.5f);
            y += 32 * u;
        }
        TextAt(helpHint, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height - 22 * u), 16 * u, Dim, 0.5f, 0.5f);
    }

    /// <summary>A corner label, with a shadow so it reads on the light sand as on the grass.</summary>
    void Label(byte[] text, Vector2 at, float u, float ax)
    {
        float d = MathF.Max(1f, MathF.Round(1.5f * u));
        TextAt(text, at + new Vector2(d, d), 18 * u, Shadow, ax, 1f);
        TextAt(text, at, 18 * u, Dim, ax, 1f);
    }

    void DrawNotice(string text, Screen screen, PictureRect pic, float u)
    {
        var r = Box(HostControls.NoticeLayout(screen), pic);
        Panel(r, u);
        float px = Wrap(text, false, r.Width - 24 * u, r.Height - 10 * u, 16 * u, 12 * u);
        TextLines(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), px, Ink);
    }

    void DrawBlocking(string text, Screen screen, PictureRect pic, float u)
    {
        Raylib.DrawRectangle(pic.X, pic.Y, pic.Width, pic.Height, Veil);
        var r = Box(HostControls.BlockLayout(screen), pic);
        Panel(r, u);
        float px = Wrap(text, true, r.Width - 40 * u, r.Height - 60 * u, 24 * u, 14 * u);
        TextLines(new Vector2(r.X + r.Width * 0.5f, r.Y + (r.Height - 30 * u) * 0.5f), px, Ink);
        TextAt(blockHint, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height - 24 * u), 16 * u, Dim, 0.5f, 0.5f);
    }

    static float LineHeight(float px) => px * 1.2f;

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>, at the largest size from <paramref name="px"/> down to <paramref name="minPx"/> whose lines fit <paramref name="height"/>; returns the size.</summary>
    float Wrap(string text, bool blocking, float width, float height, float px, float minPx)
    {
        if (ReferenceEquals(text, wrappedFor) && blocking == wrappedBlocking) return wrappedPx;
        wrappedFor = text;
        wrappedBlocking = blocking;
        for (; ; px = MathF.Max(minPx, px * 0.9f))
        {
            BreakLines(text, width, px);
            if (wrapped.Count * LineHeight(px) <= height || px <= minPx) break;
        }
        wrappedPx = px;
        return px;
    }

    void BreakLines(string text, float width, float px)
    {
        wrapped.Clear();
        var words = text.Split(' ');
        var line = new StringBuilder();
        foreach (var whole in words)
        {
            string word = whole;
            // A word too long for a line (a folder path) is cut where it must be.
            while (Measure(word, px) > width && word.Length > 1)
            {
                int n = word.Length - 1;
                while (n > 1 && Measure(word[..n], px) > width) n--;
                if (line.Length > 0) { wrapped.Add(Utf8(line.ToString())); line.Clear(); }
                wrapped.Add(Utf8(word[..n]));
                word = word[n..];
            }
            string tryLine = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(tryLine, px) > width)
            {
                wrapped.Add(Utf8(line.ToString()));
                line.Clear().Append(word);
            }
            else line.Clear().Append(tryLine);
        }
        if (line.Length > 0) wrapped.Add(Utf8(line.ToString()));
    }

    float Measure(string s, float px)
    {
        var b = Utf8(s);
        fixed (byte* p = b) return Raylib.MeasureTextEx(font, (sbyte*)p, px, px * 0.02f).X;
    }

    /// <summary>The wrapped lines, centred as a block on <paramref name="mid"/>.</summary>
    void TextLines(Vector2 mid, float px, RlColor color)
    {
        float lh = LineHeight(px);
        float y = mid.Y - wrapped.Count * lh * 0.5f + lh * 0.5f;
        for (int i = 0; i < wrapped.Count; i++, y += lh) TextAt(wrapped[i], new Vector2(mid.X, y), px, color, 0.5f, 0.5f);
    }

    /// <summary>A box of the game's frame (bottom-left origin) in window pixels (top-left origin).</summary>
    static Rectangle Box(ScreenBox b, PictureRect pic) =>
        new(pic.X + b.X, pic.Y + pic.Height - (b.Y + b.Height), b.Width, b.Height);

    static void Panel(Rectangle r, float u)
    {
        Raylib.DrawRectangleRounded(r, 0.08f, 8, PanelFill);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.08f, 8, MathF.Max(1f, 3 * u), PanelEdge);
    }

    void Button(Rectangle r, byte[] label, RlColor fill, bool focused, float u)
    {
        Raylib.DrawRectangleRounded(r, 0.3f, 8, fill);
        if (focused)
        {
            var o = new Rectangle(r.X - 4 * u, r.Y - 4 * u, r.Width + 8 * u, r.Height + 8 * u);
            Raylib.DrawRectangleRoundedLinesEx(o, 0.3f, 8, MathF.Max(1f, 3 * u), Ink);
        }
        TextAt(label, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), 30 * u, Ink, 0.5f, 0.5f);
    }

    /// <summary>Draws UTF-8 text with its anchor (fractions of its size) at <paramref name="at"/>.</summary>
    void TextAt(byte[] text, Vector2 at, float px, RlColor color, float ax, float ay)
    {
        float spacing = px * 0.02f;
        fixed (byte* p = text)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing);
            var pos = new Vector2(MathF.Round(at.X - size.X * ax), MathF.Round(at.Y - size.Y * ay));
            Raylib.DrawTextEx(font, (sbyte*)p, pos, px, spacing, color);
        }
    }
}
