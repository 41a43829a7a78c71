/*
 * Paints the overlays in layers, so the order of calls in Draw decides what covers what. Draw
 * reads the state in HostControls, picks the overlays that apply and hands each to its own method,
 * with u as the scale for text sizes, margins and line widths. Layout boxes pass through Box,
 * which turns them into window pixels, and text reaches Raylib through TextAt as zero-terminated
 * UTF-8. Notices take two steps that share the wrapped list: Wrap fills it and returns the text
 * size, then TextLines draws it, so Wrap must come first.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Host.Desktop;

/// <summary>
/// Draws the host's overlays over the picture: the pause panel with its buttons, the Settings page
/// and its reset question, the key help,
/// a veil while the window is not in front, and notices of save trouble. Layout comes from
/// <see cref="HostControls"/>, so what is drawn is where the clicks land. Labels are encoded once
/// and a notice's lines once per notice; drawing allocates nothing otherwise.
/// </summary>
internal sealed unsafe class OverlayDrawer
{
    /// <summary>
    /// The fourth number is alpha out of 255: at 150 the picture still shows through the veil,
    /// while panels at 240 hide nearly all of it.
    /// </summary>
    static readonly RlColor Veil = new(8, 10, 18, 150);
    static readonly RlColor PanelFill = new(34, 40, 58, 240);
    static readonly RlColor PanelEdge = new(250, 214, 90, 255);
    static readonly RlColor ButtonFill = new(70, 150, 96, 255);
    /// <summary>
    /// Also fills the Reset row and the Reset button, so a change here recolours those along with
    /// Quit.
    /// </summary>
    static readonly RlColor QuitFill = new(170, 72, 62, 255);
    static readonly RlColor Ink = new(255, 255, 255, 255);
    static readonly RlColor Dim = new(200, 206, 222, 255);
    static readonly RlColor KeyInk = new(250, 214, 90, 255);
    static readonly RlColor Shadow = new(20, 24, 36, 200);
    static readonly RlColor SettingsFill = new(70, 104, 150, 255);
    static readonly RlColor RowFill = new(48, 56, 80, 255);
    static readonly RlColor Track = new(22, 26, 38, 255);

    /// <summary>
    /// Supplied by the caller and not unloaded here, so it must stay loaded for as long as Draw is
    /// called.
    /// </summary>
    readonly Font font;
    /// <summary>
    /// Each label carries the closing zero byte that Utf8 leaves, because TextAt passes only a
    /// pointer and no length.
    /// </summary>
    readonly byte[] paused = Utf8("Paused"), resume = Utf8("Resume"), quit = Utf8("Quit"),
        pauseHint = Utf8("Esc resumes  \u2022  H shows the keys"), away = Utf8("Paused"),
        awayHint = Utf8("click the window to go on"), keysTitle = Utf8("Keys"), helpHint = Utf8("H or Esc closes this");
    readonly byte[] muted = Utf8("sound off (M)"), notSaving = Utf8("not saving"), blockHint = Utf8("tap to close");
    readonly byte[] settings = Utf8("Settings"), sound = Utf8("Sound"), volume = Utf8("Volume"), fullScreen = Utf8("Full screen"),
        smoothing = Utf8("Picture smoothing"), afterRestart = Utf8("applies after a restart"), keysRow = Utf8("Keys and buttons"),
        resetRow = Utf8("Reset progress"), back = Utf8("Back"), on = Utf8("on"), off = Utf8("off"), open = Utf8("show"),
        settingsHint = Utf8("Esc or pad B goes back"), resetTitle = Utf8("Reset progress?"),
        reset = Utf8("Reset"), cancel = Utf8("Cancel"), ask = Utf8("ask first");
    // The game words its reset question; each line is encoded again only when its text changes.
    readonly EncodedText resetText1 = new(), resetText2 = new();
    // "0 %" to "100 %", each encoded the first time it is shown.
    readonly byte[]?[] percent = new byte[101][];
    // The key help's rows, encoded once for the rows the controls list.
    (string Keys, string Action)[]? rowsEncoded;
    /// <summary>
    /// Filled together by Encode from the same rows, so both have the same length and one index
    /// serves a key and its action.
    /// </summary>
    byte[][] keyCol = [], actionCol = [];

    // The notice's text broken into lines for its box, kept until the notice changes.
    string? wrappedFor;
    /// <summary>
    /// Part of the cache key beside the text: the blocking box and the plain notice box differ in
    /// size, so the same text needs different breaks in each.
    /// </summary>
    bool wrappedBlocking;
    float wrappedPx;
    readonly List<byte[]> wrapped = new();

    public OverlayDrawer(Font font)
    {
        this.font = font;
    }

    /// <summary>
    /// Compares the array by identity, not by content: the rows are encoded again only when the
    /// controls hand over another array, and an edit made inside the same array would not show.
    /// </summary>
    void Encode((string Keys, string Action)[] rows)
    {
        if (ReferenceEquals(rows, rowsEncoded)) return;
        keyCol = rows.Select(r => Utf8(r.Keys)).ToArray();
        actionCol = rows.Select(r => Utf8(r.Action)).ToArray();
        rowsEncoded = rows;
    }

    internal static byte[] Utf8(string s)
    {
        // The extra byte is never written and stays 0, which ends the string for Raylib's C
        // functions. "Esc" gives 4 bytes, and an empty string gives a single 0.
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, b);
        return b;
    }

    /// <summary>
    /// Works from back to front inside a scissor area equal to the picture, so nothing spills onto
    /// the window around it. Each way out after BeginScissorMode must call EndScissorMode, or the
    /// clipping would stay on for later drawing.
    /// </summary>
    public void Draw(HostControls c, Screen screen, PictureRect pic)
    {
        bool notSavingShown = c.NotSaving;
        // With none of these set there is nothing to paint. An overlay with a new condition of its
        // own must be added to this test, or it will not appear when it is the only one.
        if (!c.Paused && !c.HelpOpen && !c.Muted && c.Notice == null && !notSavingShown) return;
        Raylib.BeginScissorMode(pic.X, pic.Y, pic.Width, pic.Height);
        float u = HostControls.Unit(screen);
        // A blocking notice replaces everything else, so the method ends here. It relies on Notice
        // being set whenever Blocking is.
        if (c.Blocking)
        {
            DrawBlocking(c.Notice!, screen, pic, u);
            Raylib.EndScissorMode();
            return;
        }
        // The corner labels share the bottom band with the notice: they wait while it is up.
        bool labels = !c.Paused && c.Notice == null;
        // Anchored at its right edge (1) and the other label at its left (0), so each grows
        // inwards from its own corner and long text stays inside the picture.
        if (labels && c.Muted) Label(muted, new Vector2(pic.X + pic.Width - 12 * u, pic.Y + pic.Height - 14 * u), u, 1f);
        if (labels && notSavingShown) Label(notSaving, new Vector2(pic.X + 12 * u, pic.Y + pic.Height - 14 * u), u, 0f);
        // Drawn before the menu, so the pause veil and panel lie over it; left out under the focus
        // veil, which shows only its own two lines.
        if (c.Notice != null && !c.FocusPaused) DrawNotice(c.Notice, screen, pic, u);
        if (c.FocusPaused)
        {
            Raylib.DrawRectangle(pic.X, pic.Y, pic.Width, pic.Height, Veil);
            var mid = new Vector2(pic.X + pic.Width * 0.5f, pic.Y + pic.Height * 0.5f);
            TextAt(away, mid - new Vector2(0, 24 * u), 48 * u, Ink, 0.5f, 0.5f);
            TextAt(awayHint, mid + new Vector2(0, 24 * u), 22 * u, Dim, 0.5f, 0.5f);
        }
        else if (c.MenuOpen) DrawPause(c, screen, pic, u);
        // Comes after the menu because the help can be open on top of it.
        if (c.HelpOpen && !c.FocusPaused) DrawHelp(c, screen, pic, u);
        Raylib.EndScissorMode();
    }

    void DrawPause(HostControls c, Screen screen, PictureRect pic, float u)
    {
        // The veil is laid before the page is chosen, so all three pages share it and the methods
        // for the other two must not draw it again.
        Raylib.DrawRectangle(pic.X, pic.Y, pic.Width, pic.Height, Veil);
        if (c.Page == MenuPage.Settings) { DrawSettings(c, screen, pic, u); return; }
        if (c.Page == MenuPage.ConfirmReset) { DrawConfirm(c, screen, pic, u); return; }
        var (panel, res, set, qt) = HostControls.PauseLayout(screen);
        // Box flips the vertical axis: in a picture 720 high at window Y 0, a layout box with Y
        // 100 and height 50 gets its top at 720 - 150 = 570.
        var pr = Box(panel, pic);
        Panel(pr, u);
        TextAt(paused, new Vector2(pr.X + pr.Width * 0.5f, pr.Y + 44 * u), 46 * u, Ink, 0.5f, 0.5f);
        Button(Box(res, pic), resume, ButtonFill, c.Focus == PauseButton.Resume, u);
        Button(Box(set, pic), settings, SettingsFill, c.Focus == PauseButton.Settings, u);
        Button(Box(qt, pic), quit, QuitFill, c.Focus == PauseButton.Quit, u);
        TextAt(pauseHint, new Vector2(pr.X + pr.Width * 0.5f, pr.Y + pr.Height - 26 * u), 17 * u, Dim, 0.5f, 0.5f);
    }

    void DrawSettings(HostControls c, Screen screen, PictureRect pic, float u)
    {
        var pr = Box(MenuLayout.SettingsPanel(screen), pic);
        Panel(pr, u);
        TextAt(settings, new Vector2(pr.X + pr.Width * 0.5f, pr.Y + 38 * u), 40 * u, Ink, 0.5f, 0.5f);
        for (int i = 0; i < MenuLayout.SettingsRows; i++)
        {
            // The loop counter is cast straight to the enum, so the rows must be numbered from 0
            // without gaps and SettingsRows must cover them.
            var row = (SettingsRow)i;
            if (!c.Offers(row)) continue;
            var r = Box(MenuLayout.SettingsRowBox(screen, row), pic);
            bool focused = c.SettingsFocus == row;
            // Back is a plain button with a centred label, so it skips the row background and the
            // label and value columns below.
            if (row == SettingsRow.Back) { Button(r, back, ButtonFill, focused, u); continue; }
            Raylib.DrawRectangleRounded(r, 0.3f, 8, row == SettingsRow.Reset ? QuitFill : RowFill);
            if (focused) Focus(r, u);
            float left = r.X + 16 * u, right = r.X + r.Width - 16 * u, mid = r.Y + r.Height * 0.5f;
            switch (row)
            {
                case SettingsRow.Sound:
                    TextAt(sound, new Vector2(left, mid), 22 * u, Ink, 0f, 0.5f);
                    // The row shows whether sound is on while the state holds Muted, hence the
                    // order opposite to the other switches.
                    TextAt(c.Muted ? off : on, new Vector2(right, mid), 22 * u, KeyInk, 1f, 0.5f);
                    break;
                case SettingsRow.Volume:
                    TextAt(volume, new Vector2(left, mid), 22 * u, Ink, 0f, 0.5f);
                    DrawSlider(Box(MenuLayout.VolumeTrack(screen), pic), c.SoundVolume, u);
                    TextAt(Percent((int)MathF.Round(c.SoundVolume * 100)), new Vector2(right, mid), 20 * u, KeyInk, 1f, 0.5f);
                    break;
                case SettingsRow.FullScreen:
                    TextAt(fullScreen, new Vector2(left, mid), 22 * u, Ink, 0f, 0.5f);
                    TextAt(c.FullScreen ? on : off, new Vector2(right, mid), 22 * u, KeyInk, 1f, 0.5f);
                    break;
                case SettingsRow.Smoothing:
                    TextAt(smoothing, new Vector2(left, r.Y + r.Height * 0.36f), 22 * u, Ink, 0f, 0.5f);
                    TextAt(afterRestart, new Vector2(left, r.Y + r.Height * 0.76f), 15 * u, Dim, 0f, 0.5f);
                    TextAt(c.Smoothing ? on : off, new Vector2(right, mid), 22 * u, KeyInk, 1f, 0.5f);
                    break;
                case SettingsRow.Keys:
                    TextAt(keysRow, new Vector2(left, mid), 22 * u, Ink, 0f, 0.5f);
                    TextAt(open, new Vector2(right, mid), 20 * u, KeyInk, 1f, 0.5f);
                    break;
                case SettingsRow.Reset:
                    TextAt(resetRow, new Vector2(left, mid), 22 * u, Ink, 0f, 0.5f);
                    TextAt(ask, new Vector2(right, mid), 17 * u, Ink, 1f, 0.5f);
                    break;
            }
        }
        TextAt(settingsHint, new Vector2(pr.X + pr.Width * 0.5f, pr.Y + pr.Height - 26 * u), 17 * u, Dim, 0.5f, 0.5f);
    }

    void DrawSlider(Rectangle track, float value, float u)
    {
        float h = 10 * u, y = track.Y + track.Height * 0.5f - h * 0.5f;
        var bar = new Rectangle(track.X, y, track.Width, h);
        Raylib.DrawRectangleRounded(bar, 1f, 8, Track);
        // Clamped so that a value outside 0 to 1 cannot push the fill or the knob beyond the
        // track: 0.25 on a track 200 wide fills 50.
        var fill = new Rectangle(track.X, y, track.Width * Math.Clamp(value, 0f, 1f), h);
        if (fill.Width > 0) Raylib.DrawRectangleRounded(fill, 1f, 8, PanelEdge);
        // The knob is centred on the end of the fill, so at 0 and at 1 half of it reaches past the
        // track.
        Raylib.DrawCircleV(new Vector2(fill.X + fill.Width, y + h * 0.5f), 11 * u, Ink);
    }

    byte[] Percent(int v)
    {
        // Keeps the index inside the 101 entries, 0 to 100.
        v = Math.Clamp(v, 0, 100);
        return percent[v] ??= Utf8(v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %");
    }

    void DrawConfirm(HostControls c, Screen screen, PictureRect pic, float u)
    {
        var (panel, yes, no) = MenuLayout.ConfirmLayout(screen);
        var pr = Box(panel, pic);
        Panel(pr, u);
        float cx = pr.X + pr.Width * 0.5f;
        TextAt(resetTitle, new Vector2(cx, pr.Y + 46 * u), 34 * u, Ink, 0.5f, 0.5f);
        var (line1, line2) = c.ResetQuestion;
        // Each line has its own EncodedText, since one holds a single text and sharing it would
        // encode both lines again at every draw.
        TextAt(resetText1.For(line1), new Vector2(cx, pr.Y + 100 * u), 19 * u, Dim, 0.5f, 0.5f);
        TextAt(resetText2.For(line2), new Vector2(cx, pr.Y + 128 * u), 19 * u, Dim, 0.5f, 0.5f);
        Button(Box(yes, pic), reset, QuitFill, c.ConfirmFocus == ConfirmButton.Reset, u);
        Button(Box(no, pic), cancel, ButtonFill, c.ConfirmFocus == ConfirmButton.Cancel, u);
    }

    void DrawHelp(HostControls c, Screen screen, PictureRect pic, float u)
    {
        // Must run before the layout, which sizes the panel by keyCol.Length.
        Encode(c.KeyRows);
        var r = Box(HostControls.HelpLayout(screen, keyCol.Length), pic);
        Panel(r, u);
        TextAt(keysTitle, new Vector2(r.X + r.Width * 0.5f, r.Y + 38 * u), 38 * u, Ink, 0.5f, 0.5f);
        float y = r.Y + 80 * u;
        float split = r.X + 150 * u;
        for (int i = 0; i < keyCol.Length; i++)
        {
            // Keys end 8 units left of the split and actions start 8 units right of it, so the
            // columns meet at a constant gap however long the key names are.
            TextAt(keyCol[i], new Vector2(split - 8 * u, y + 16 * u), 18 * u, KeyInk, 1f, 0.5f);
            TextAt(actionCol[i], new Vector2(split + 8 * u, y + 16 * u), 17 * u, Ink, 0f, 0.5f);
            y += 32 * u;
        }
        TextAt(helpHint, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height - 22 * u), 16 * u, Dim, 0.5f, 0.5f);
    }

    /// <summary>A corner label, with a shadow so it reads on the light sand as on the grass.</summary>
    void Label(byte[] text, Vector2 at, float u, float ax)
    {
        // At least one whole pixel, so the shadow does not vanish in a small window: a scale of
        // 0.5 gives 0.75, rounded to 1, and a scale of 2 gives 3.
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
        // The 60 units held back from the height leave room for the hint. With the centre raised
        // by 15 units below, text that fits ends at least 45 units above the panel's bottom edge,
        // clear of the hint line.
        float px = Wrap(text, true, r.Width - 40 * u, r.Height - 60 * u, 24 * u, 14 * u);
        TextLines(new Vector2(r.X + r.Width * 0.5f, r.Y + (r.Height - 30 * u) * 0.5f), px, Ink);
        TextAt(blockHint, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height - 24 * u), 16 * u, Dim, 0.5f, 0.5f);
    }

    static float LineHeight(float px) => px * 1.2f;

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>, at the largest size from <paramref name="px"/> down to <paramref name="minPx"/> whose lines fit <paramref name="height"/>; returns the size.</summary>
    float Wrap(string text, bool blocking, float width, float height, float px, float minPx)
    {
        // The same text object in the same kind of box reuses the lines and size already worked
        // out, which spares the repeated measuring and allocation in each draw.
        if (ReferenceEquals(text, wrappedFor) && blocking == wrappedBlocking) return wrappedPx;
        wrappedFor = text;
        wrappedBlocking = blocking;
        // Shrinks by a tenth each round but never below the minimum: from 16 with a minimum of 12
        // it tries 16, 14.4, 12.96 and 12. At the minimum the loop stops even if the lines are
        // still too tall, so it always ends.
        for (; ; px = MathF.Max(minPx, px * 0.9f))
        {
            BreakLines(text, width, px);
            if (wrapped.Count * LineHeight(px) <= height || px <= minPx) break;
        }
        wrappedPx = px;
        return px;
    }

    /// <summary>
    /// Greedy filling: each word joins the current line if the result still fits, otherwise it
    /// starts a new one. Only spaces separate words, and an empty text leaves no lines.
    /// </summary>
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
                // Looks for the longest prefix that fits, going down to one character, which is
                // taken even if it is too wide so that the word shrinks on each pass.
                int n = word.Length - 1;
                while (n > 1 && Measure(word[..n], px) > width) n--;
                // The unfinished line goes out first, or the cut piece would appear ahead of the
                // words before it.
                if (line.Length > 0) { wrapped.Add(Utf8(line.ToString())); line.Clear(); }
                wrapped.Add(Utf8(word[..n]));
                word = word[n..];
            }
            string tryLine = line.Length == 0 ? word : line + " " + word;
            // The length test keeps a single character wider than the box from adding an empty
            // line before itself.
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
        // Must use the same spacing as TextAt (0.02 of the size), or lines that fit here would be
        // drawn at another width.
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
        if (focused) Focus(r, u);
        TextAt(label, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), 30 * u, Ink, 0.5f, 0.5f);
    }

    static void Focus(Rectangle r, float u)
    {
        // The ring lies 4 units outside the box on each side, so it frames the fill instead of
        // covering its edge.
        var o = new Rectangle(r.X - 4 * u, r.Y - 4 * u, r.Width + 8 * u, r.Height + 8 * u);
        Raylib.DrawRectangleRoundedLinesEx(o, 0.3f, 8, MathF.Max(1f, 3 * u), Ink);
    }

    /// <summary>Draws UTF-8 text with its anchor (fractions of its size) at <paramref name="at"/>.</summary>
    void TextAt(byte[] text, Vector2 at, float px, RlColor color, float ax, float ay)
    {
        float spacing = px * 0.02f;
        fixed (byte* p = text)
        {
            var size = Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing);
            // An anchor of 0 puts the text's left or top edge at the point, 0.5 its middle and 1
            // its right or bottom edge. The position is rounded to whole pixels so that the glyphs
            // do not start between two of them.
            var pos = new Vector2(MathF.Round(at.X - size.X * ax), MathF.Round(at.Y - size.Y * ay));
            Raylib.DrawTextEx(font, (sbyte*)p, pos, px, spacing, color);
        }
    }
}

/// <summary>One label whose text comes from outside: encoded once per text, not once per frame.</summary>
sealed class EncodedText
{
    string? text;
    byte[] bytes = [0];

    public byte[] For(string t)
    {
        // Compares by reference, which is cheap for each draw; an equal text in a new string
        // object is merely encoded again.
        if (!ReferenceEquals(t, text)) { text = t; bytes = OverlayDrawer.Utf8(t); }
        return bytes;
    }
}
