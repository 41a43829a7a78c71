namespace Host;

/// <summary>What the album page's focus is on: a slot (0 and up) or one of its buttons.</summary>
public static class AlbumFocus
{
    public const int Previous = -1, Next = -2, Back = -3;
}

/// <summary>The buttons of the second reset question ("clear the album too?"), Keep first.</summary>
public enum AlbumClearButton { None = -1, Keep = 0, Clear = 1 }

/// <summary>
/// Where the album's boxes are on a screen of a given size, in the game's screen frame (pixels,
/// bottom-left origin), in the units of the pause pages (<see cref="HostControls.Unit"/>): the page
/// with its sheet turned by two arrows and its slots in a grid, the album's entry on the pause page,
/// the bar over a slot played again, and the second reset question.
/// </summary>
public static class AlbumLayout
{
    const float PanelW = 430, PanelH = 760, Inset = 12, Gap = 8, Arrow = 52, GridTop = 150, GridBottom = 112;

    /// <summary>A slot's picture: 8 wide for 5 tall (the pictures of moments are made at this shape).</summary>
    public const float PictureAspect = 8f / 5f;

    public static ScreenBox Panel(Screen s)
    {
        float u = HostControls.BaseUnit(s);
        return new ScreenBox(s.Width * 0.5f - PanelW * 0.5f * u, s.Height * 0.5f - PanelH * 0.5f * u, PanelW * u, PanelH * u);
    }

    /// <summary>The arrow that turns back a sheet, left of the sheet's title.</summary>
    public static ScreenBox Previous(Screen s)
    {
        float u = HostControls.BaseUnit(s);
        var p = Panel(s);
        return new ScreenBox(p.X + Inset * u, p.Y + p.Height - 144 * u, Arrow * u, Arrow * u);
    }

    /// <summary>The arrow that turns to the next sheet, right of the sheet's title.</summary>
    public static ScreenBox Next(Screen s)
    {
        float u = HostControls.BaseUnit(s);
        var p = Panel(s);
        return new ScreenBox(p.X + p.Width - (Inset + Arrow) * u, p.Y + p.Height - 144 * u, Arrow * u, Arrow * u);
    }

    /// <summary>Back: to the pause page, or to the game when the album was opened from it.</summary>
    public static ScreenBox Back(Screen s)
    {
        float u = HostControls.BaseUnit(s);
        var p = Panel(s);
        return new ScreenBox(s.Width * 0.5f - 100 * u, p.Y + 22 * u, 200 * u, 58 * u);
    }

    /// <summary>Where the grid of slots lies.</summary>
    public static ScreenBox Grid(Screen s)
    {
        float u = HostControls.BaseUnit(s);
        var p = Panel(s);
        return new ScreenBox(p.X + Inset * u, p.Y + GridBottom * u, p.Width - 2 * Inset * u, p.Height - (GridTop + GridBottom) * u);
    }

    /// <summary>Rows of a sheet of <paramref name="count"/> slots, <paramref name="columns"/> to a row.</summary>
    public static int Rows(int count, int columns) => (count + Math.Max(1, columns) - 1) / Math.Max(1, columns);

    /// <summary>
    /// Slot <paramref name="index"/> of a sheet of <paramref name="count"/>, <paramref name="columns"/>
    /// to a row, left to right and top to bottom; a short sheet's slots are not stretched past the
    /// height of a square's worth.
    /// </summary>
    public static ScreenBox Slot(Screen s, int index, int count, int columns)
    {
        float u = HostControls.BaseUnit(s);
        var g = Grid(s);
        columns = Math.Max(1, columns);
        int rows = Math.Max(1, Rows(count, columns));
        float w = (g.Width - (columns - 1) * Gap * u) / columns;
        float h = MathF.Min((g.Height - (rows - 1) * Gap * u) / rows, w * 1.15f);
        float used = rows * h + (rows - 1) * Gap * u;
        float top = g.Y + g.Height - (g.Height - used) * 0.5f;
        int row = index / columns, col = index % columns;
        return new ScreenBox(g.X + col * (w + Gap * u), top - (row + 1) * h - row * Gap * u, w, h);
    }

    /// <summary>The slot's picture inside its box: across the top, a little in from the edges.</summary>
    public static ScreenBox SlotPicture(ScreenBox slot, float u)
    {
        float w = slot.Width - 10 * u;
        float h = MathF.Min(w / PictureAspect, slot.Height * 0.6f);
        w = h * PictureAspect;
        return new ScreenBox(slot.X + (slot.Width - w) * 0.5f, slot.Y + slot.Height - 5 * u - h, w, h);
    }

    /// <summary>The album's entry on the pause page: a small square in the panel's top right corner, over Resume.</summary>
    public static ScreenBox PauseEntry(Screen s)
    {
        float u = HostControls.BaseUnit(s);
        var p = HostControls.PauseLayout(s).Panel;
        return new ScreenBox(p.X + p.Width - 66 * u, p.Y + p.Height - 66 * u, 54 * u, 54 * u);
    }

    /// <summary>The bar across the top while a slot plays again: what plays, and the way back.</summary>
    public static ScreenBox ViewingBar(Screen s)
    {
        float u = HostControls.BaseUnit(s);
        return new ScreenBox(0, s.Height - 64 * u, s.Width, 64 * u);
    }

    /// <summary>The bar's button back to the album.</summary>
    public static ScreenBox ViewingBack(Screen s)
    {
        float u = HostControls.BaseUnit(s);
        var bar = ViewingBar(s);
        float w = MathF.Min(150 * u, s.Width * 0.4f);
        return new ScreenBox(bar.X + bar.Width - w - 8 * u, bar.Y + 8 * u, w, bar.Height - 16 * u);
    }

    /// <summary>The second reset question: the first one's boxes, Keep where Reset was (first), Clear where Cancel was.</summary>
    public static (ScreenBox Panel, ScreenBox Keep, ScreenBox Clear) ClearQuestion(Screen s)
    {
        var q = MenuLayout.ConfirmLayout(s);
        return (q.Panel, q.Reset, q.Cancel);
    }
}
