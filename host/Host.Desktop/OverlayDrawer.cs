/*
 * Each frame Draw reads the flags of HostControls, leaves at once if nothing is to be shown, and
 * otherwise paints inside a scissor rectangle equal to the picture. The focus veil excludes both
 * the pause panel and the key help, while the help may lie over the pause panel. Boxes from the
 * HostControls layouts pass through Box to become window pixels, and all text goes through TextAt.
 * Lengths and text sizes are multiplied by one unit, u, so the overlays scale together.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Host.Desktop;

/// <summary>
/// Draws the host's overlays over the picture: the pause panel with its two buttons, the key help
/// and a veil while the window is not in front. Layout comes from <see cref="HostControls"/>, so
/// what is drawn is where the clicks land. Labels are encoded once; drawing allocates nothing.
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

    /// <summary>
    /// Not unloaded here, so it must stay loaded for as long as Draw may be called.
    /// </summary>
    readonly Font font;
    readonly byte[] paused = Utf8("Paused"), resume = Utf8("Resume"), quit = Utf8("Quit"),
        pauseHint = Utf8("Esc resumes  \u2022  H shows the keys"), away = Utf8("Paused"),
        awayHint = Utf8("click the window to go on"), keysTitle = Utf8("Keys"), helpHint = Utf8("H or Esc closes this");
    readonly byte[] muted = Utf8("sound off (M)");
    // The key help's rows, encoded once for the rows the controls list.
    (string Keys, string Action)[]? rowsEncoded;
    /// <summary>
    /// Parallel arrays: Encode replaces both together, and DrawHelp uses one index for the two.
    /// </summary>
    byte[][] keyCol = [], actionCol = [];

    public OverlayDrawer(Font font)
    {
        this.font = font;
    }

    void Encode((string Keys, string Action)[] rows)
    {
        // Compares the array by identity, not content: rows edited in place would keep their old
        // labels, and a new array on each call would be encoded again every time.
        if (ReferenceEquals(rows, rowsEncoded)) return;
        keyCol = rows.Select(r => Utf8(r.Keys)).ToArray();
        actionCol = rows.Select(r => Utf8(r.Action)).ToArray();
        rowsEncoded = rows;
    }

    static byte[] Utf8(string s)
    {
        // The extra byte stays zero and ends the string, since TextAt passes raylib a bare pointer
        // without a length; "Quit" takes 5 bytes.
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, b);
        return b;
    }

    public void Draw(HostControls c, Screen screen, PictureRect pic)
    {
        // FocusPaused is not tested here, so on its own it draws nothing. Returning before
        // BeginScissorMode keeps the begin and end calls paired.
        if (!c.Paused && !c.HelpOpen && !c.Muted) return;
        Raylib.BeginScissorMode(pic.X, pic.Y, pic.Width, pic.Height);
        float u = HostControls.Unit(screen);
        if (c.Muted && !c.Paused) TextAt(muted, new Vector2(pic.X + pic.Width - 12 * u, pic.Y + pic.Height - 14 * u), 18 * u, Dim, 1f, 1f);
        if (c.FocusPaused)
        {
            Raylib.DrawRectangle(pic.X, pic.Y, pic.Width, pic.Height, Veil);
            var mid = new Vector2(pic.X + pic.Width * 0.5f, pic.Y + pic.Height * 0.5f);
            TextAt(away, mid - new Vector2(0, 24 * u), 48 * u, Ink, 0.5f, 0.5f);
            TextAt(awayHint, mid + new Vector2(0, 24 * u), 22 * u, Dim, 0.5f, 0.5f);
        }
        else if (c.MenuOpen) DrawPause(c, screen, pic, u);
        // Comes after the pause panel so that the help covers it when both are open.
        if (c.HelpOpen && !c.FocusPaused) DrawHelp(c, screen, pic, u);
        Raylib.EndScissorMode();
    }

    void DrawPause(HostControls c, Screen screen, PictureRect pic, float u)
    {
        Raylib.DrawRectangle(pic.X, pic.Y, pic.Width, pic.Height, Veil);
        var (panel, res, qt) = HostControls.PauseLayout(screen);
        // Box flips y without scaling: with pic.Y 10 and height 600, a box at y 100 and 50 high
        // gets its top at 10 + 600 - 150 = 460.
        var pr = Box(panel, pic);
        Panel(pr, u);
        TextAt(paused, new Vector2(pr.X + pr.Width * 0.5f, pr.Y + 44 * u), 46 * u, Ink, 0.5f, 0.5f);
        Button(Box(res, pic), resume, ButtonFill, c.Focus == PauseButton.Resume, u);
        Button(Box(qt, pic), quit, QuitFill, c.Focus == PauseButton.Quit, u);
        TextAt(pauseHint, new Vector2(pr.X + pr.Width * 0.5f, pr.Y + pr.Height - 26 * u), 17 * u, Dim, 0.5f, 0.5f);
    }

    void DrawHelp(HostControls c, Screen screen, PictureRect pic, float u)
    {
        // Must precede HelpLayout, which takes its row count from keyCol.
        Encode(c.KeyRows);
        var r = Box(HostControls.HelpLayout(screen, keyCol.Length), pic);
        Panel(r, u);
        TextAt(keysTitle, new Vector2(r.X + r.Width * 0.5f, r.Y + 38 * u), 38 * u, Ink, 0.5f, 0.5f);
        float y = r.Y + 80 * u;
        // Keys end 8 units left of this line and actions start 8 units right of it. The row pitch
        // of 32 units is not passed to HelpLayout, so changing it here does not resize the panel.
        float split = r.X + 150 * u;
        for (int i = 0; i < keyCol.Length; i++)
        {
            TextAt(keyCol[i], new Vector2(split - 8 * u, y + 16 * u), 18 * u, KeyInk, 1f, 0.5f);
            TextAt(actionCol[i], new Vector2(split + 8 * u, y + 16 * u), 17 * u, Ink, 0f, 0.5f);
            y += 32 * u;
        }
        TextAt(helpHint, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height - 22 * u), 16 * u, Dim, 0.5f, 0.5f);
    }

    /// <summary>A box of the game's frame (bottom-left origin) in window pixels (top-left origin).</summary>
    static Rectangle Box(ScreenBox b, PictureRect pic) =>
        new(pic.X + b.X, pic.Y + pic.Height - (b.Y + b.Height), b.Width, b.Height);

    static void Panel(Rectangle r, float u)
    {
        Raylib.DrawRectangleRounded(r, 0.08f, 8, PanelFill);
        // The edge never gets thinner than one pixel: at u = 0.2 the 0.6 is raised to 1.
        Raylib.DrawRectangleRoundedLinesEx(r, 0.08f, 8, MathF.Max(1f, 3 * u), PanelEdge);
    }

    void Button(Rectangle r, byte[] label, RlColor fill, bool focused, float u)
    {
        Raylib.DrawRectangleRounded(r, 0.3f, 8, fill);
        if (focused)
        {
            // Grows the box by 4 units on each side, hence 8 in width and height, so the ring
            // stays centred on the button.
            var o = new Rectangle(r.X - 4 * u, r.Y - 4 * u, r.Width + 8 * u, r.Height + 8 * u);
            Raylib.DrawRectangleRoundedLinesEx(o, 0.3f, 8, MathF.Max(1f, 3 * u), Ink);
        }
        TextAt(label, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), 30 * u, Ink, 0.5f, 0.5f);
    }

    /// <summary>Draws UTF-8 text with its anchor (fractions of its size) at <paramref name="at"/>.</summary>
    void TextAt(byte[] text, Vector2 at, float px, RlColor color, float ax, float ay)
    {
        // Measuring and drawing must share this spacing, or the anchored position would be off.
        float spacing = px * 0.02f;
        fixed (byte* p = text)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing);
            // Rounds to whole pixels: a text 101 wide centred on x = 200 starts at 149.5, which
            // becomes 150.
            var pos = new Vector2(MathF.Round(at.X - size.X * ax), MathF.Round(at.Y - size.Y * ay));
            Raylib.DrawTextEx(font, (sbyte*)p, pos, px, spacing, color);
        }
    }
}
