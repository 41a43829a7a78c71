namespace Host;

// The album's pages: the album itself (sheets of slots, turned by arrows, the shoulders or Q and E),
// a found slot played again in a scene of the game's making while the game is held still, and the
// second question of a reset ("clear the album too?", Keep first).
public sealed partial class HostControls
{
    /// <summary>Seconds of a frame the game may spend on the album's pictures while the page is up (the game itself is held).</summary>
    public const double AlbumWorkSeconds = 0.008;

    IAlbumViewing? viewing;
    bool albumFromPause;
    int albumVersion = -1;
    AlbumSheet? sheetShown;

    /// <summary>The album the game keeps (null: the pages offer none).</summary>
    public IAlbum? Album { get; set; }

    /// <summary>
    /// Resets the player's progress and clears the album too; the game gives it. When set, a reset
    /// the player confirmed asks a second question first: keep the album (the answer it starts on) or clear it.
    /// </summary>
    public Action? ResetProgressAndAlbum { get; set; }

    /// <summary>The album's sheet shown.</summary>
    public int AlbumSheetIndex { get; private set; }

    /// <summary>What the album page's focus is on: a slot (0 and up) or <see cref="AlbumFocus"/>'s buttons.</summary>
    public int AlbumFocusIndex { get; private set; }

    /// <summary>The second reset question's button that Enter activates (it starts on Keep).</summary>
    public AlbumClearButton ClearFocus { get; private set; } = AlbumClearButton.Keep;

    /// <summary>The slot playing again, while one is (or is being made ready).</summary>
    public IAlbumViewing? Viewing => viewing;

    /// <summary>The scene a window draws in place of the game's: the slot playing again, while it plays.</summary>
    public Scene? Stage => MenuOpen && Page == MenuPage.Watching ? viewing?.Stage : null;

    /// <summary>The album's sheet on the page now (read again when the album's version changes).</summary>
    internal AlbumSheet? AlbumSheetShown
    {
        get
        {
            if (Album is not { } album || album.SheetCount == 0) return null;
            if (sheetShown == null || albumVersion != album.Version)
            {
                albumVersion = album.Version;
                AlbumSheetIndex = Math.Clamp(AlbumSheetIndex, 0, album.SheetCount - 1);
                sheetShown = album.Sheet(AlbumSheetIndex);
            }
            return sheetShown;
        }
    }

    /// <summary>
    /// Opens the album: from the pause page Back returns there, from the game (a tap on the book of
    /// a panel) Back goes back to the game. It opens at the sheet the game names, its first found slot focused.
    /// </summary>
    public void OpenAlbum()
    {
        if (Album is not { } album || album.SheetCount == 0) return;
        albumFromPause = MenuOpen && Page == MenuPage.Pause;
        if (!MenuOpen) OpenMenu();
        Page = MenuPage.Album;
        ShowSheet(album.StartSheet);
        ClearPresses();
        scene.Log.Info("album opened");
    }

    void ShowSheet(int index)
    {
        var album = Album!;
        int n = album.SheetCount;
        AlbumSheetIndex = ((index % n) + n) % n;
        sheetShown = null;
        var sheet = AlbumSheetShown!;
        int first = 0;
        for (int i = 0; i < sheet.Slots.Length; i++) if (sheet.Slots[i].Found) { first = i; break; }
        AlbumFocusIndex = sheet.Slots.Length > 0 ? first : AlbumFocus.Back;
    }

    /// <summary>
    /// Turns the album's sheet by <paramref name="by"/> (round from the last to the first): the focus
    /// stays on an arrow, else goes to the new sheet's first found slot.
    /// </summary>
    public void TurnSheet(int by)
    {
        if (Album is not { } album || album.SheetCount == 0) return;
        int focus = AlbumFocusIndex;
        ShowSheet(AlbumSheetIndex + by);
        if (focus is AlbumFocus.Previous or AlbumFocus.Next) AlbumFocusIndex = focus;
    }

    /// <summary>Past a row's end the sheet turns, and the focus enters the next one's same row at its near end.</summary>
    void TurnAtEdge(int by, int row)
    {
        ShowSheet(AlbumSheetIndex + by);
        var sheet = AlbumSheetShown!;
        if (sheet.Slots.Length == 0) return;
        int cols = Math.Max(1, sheet.Columns);
        row = Math.Min(row, AlbumLayout.Rows(sheet.Slots.Length, cols) - 1);
        AlbumFocusIndex = Math.Min(row * cols + (by > 0 ? 0 : cols - 1), sheet.Slots.Length - 1);
    }

    /// <summary>One page back from the album's pages; false when the page is not one of them.</summary>
    bool AlbumBack()
    {
        switch (Page)
        {
            case MenuPage.Watching:
                StopViewing();
                Page = MenuPage.Album;
                return true;
            case MenuPage.Album:
                StopViewing();
                if (albumFromPause) { Page = MenuPage.Pause; Focus = PauseButton.Album; }
                else CloseMenu();
                return true;
            case MenuPage.ConfirmAlbum:
                Page = MenuPage.ConfirmReset;
                ConfirmFocus = ConfirmButton.Reset;
                return true;
        }
        return false;
    }

    void StopViewing()
    {
        var v = viewing;
        viewing = null;
        if (v == null) return;
        var was = Scene.Current;
        try { v.Stop(); }
        finally { Scene.RestoreCurrent(was); }
        scene.Log.Info("album: back from watching");
    }

    /// <summary>The album pages' keys: arrows over the slots (past a row's end the sheet turns), the shoulders or Q and E turn it, Enter or A chooses.</summary>
    void AlbumKeys(in MenuInput menu, InputState input)
    {
        switch (Page)
        {
            case MenuPage.Album:
                var pad = input.Gamepad;
                if (input.KeyPressed(Key.Q) || pad.WasPressed(PadButtons.LeftShoulder)) TurnSheet(-1);
                else if (input.KeyPressed(Key.E) || pad.WasPressed(PadButtons.RightShoulder)) TurnSheet(1);
                else if (menu.Step != 0 || menu.Side != 0) MoveAlbumFocus(menu.Side, menu.Step);
                else if (menu.Activate) ActivateAlbum(AlbumFocusIndex);
                break;
            case MenuPage.Watching:
                if (menu.Activate) AlbumBack();
                break;
            case MenuPage.ConfirmAlbum:
                if (menu.Side != 0 || menu.Step != 0) ClearFocus = menu.Side + menu.Step < 0 ? AlbumClearButton.Keep : AlbumClearButton.Clear;
                if (menu.Activate) Activate(ClearFocus);
                break;
        }
    }

    /// <summary>
    /// Moves the album's focus: left and right along a row (past its end the sheet turns), up and
    /// down through the rows, from the top row to the arrows and from the bottom one to Back.
    /// </summary>
    void MoveAlbumFocus(int side, int step)
    {
        var sheet = AlbumSheetShown;
        if (sheet == null) return;
        int n = sheet.Slots.Length, cols = Math.Max(1, sheet.Columns), rows = AlbumLayout.Rows(n, cols);
        int f = AlbumFocusIndex;
        if (f == AlbumFocus.Previous || f == AlbumFocus.Next)
        {
            if (side != 0) AlbumFocusIndex = side < 0 ? AlbumFocus.Previous : AlbumFocus.Next;
            else if (step > 0 && n > 0) AlbumFocusIndex = f == AlbumFocus.Previous ? 0 : Math.Min(cols, n) - 1;
            else if (step > 0) AlbumFocusIndex = AlbumFocus.Back;
            return;
        }
        if (f == AlbumFocus.Back)
        {
            if (step < 0) AlbumFocusIndex = n > 0 ? (rows - 1) * cols : AlbumFocus.Previous;
            return;
        }
        int row = f / cols, col = f % cols;
        if (side > 0)
        {
            if (col < cols - 1 && f + 1 < n) AlbumFocusIndex = f + 1;
            else TurnAtEdge(1, row);
        }
        else if (side < 0)
        {
            if (col > 0) AlbumFocusIndex = f - 1;
            else TurnAtEdge(-1, row);
        }
        else if (step < 0) AlbumFocusIndex = row > 0 ? f - cols : col < (cols + 1) / 2 ? AlbumFocus.Previous : AlbumFocus.Next;
        else if (step > 0) AlbumFocusIndex = row < rows - 1 ? Math.Min(f + cols, n - 1) : AlbumFocus.Back;
    }

    /// <summary>The album page's focused (or clicked) target: an arrow turns the sheet, Back goes back, a found slot plays again.</summary>
    void ActivateAlbum(int target)
    {
        switch (target)
        {
            case AlbumFocus.Previous: TurnSheet(-1); return;
            case AlbumFocus.Next: TurnSheet(1); return;
            case AlbumFocus.Back: AlbumBack(); return;
        }
        var sheet = AlbumSheetShown;
        if (sheet == null || (uint)target >= (uint)sheet.Slots.Length || !sheet.Slots[target].Found || viewing != null) return;
        AlbumFocusIndex = target;
        var was = Scene.Current;
        try { viewing = Album!.Watch(AlbumSheetIndex, target); }
        finally { Scene.RestoreCurrent(was); }
        if (viewing != null) scene.Log.Info($"album: watching {viewing.Caption}");
    }

    void Activate(AlbumClearButton b)
    {
        if (b == AlbumClearButton.None || ResetProgress == null) return;
        var reset = b == AlbumClearButton.Clear && ResetProgressAndAlbum != null ? ResetProgressAndAlbum : ResetProgress;
        CloseMenu();
        scene.Log.Info(b == AlbumClearButton.Clear ? "progress reset: back to the start, the album cleared" : "progress reset: back to the start, the album kept");
        reset();
    }

    /// <summary>
    /// The album's share of a frame the pages are up in: the game works on the sheet's pictures,
    /// and a slot playing again gets its frame (it shows once it is ready, and its end leads back
    /// to the album). The thread's scene is left as it was found.
    /// </summary>
    void AlbumFrame(double frameSeconds)
    {
        if (!MenuOpen || FocusPaused || Blocking || Album == null) return;
        if (Page is not (MenuPage.Album or MenuPage.Watching)) return;
        var was = Scene.Current;
        try
        {
            if (viewing is { } v)
            {
                if (!v.Step(frameSeconds))
                {
                    viewing = null;
                    v.Stop();
                    if (Page == MenuPage.Watching) Page = MenuPage.Album;
                    scene.Log.Info("album: watched to the end");
                }
                else if (Page == MenuPage.Album && v.Stage != null) Page = MenuPage.Watching;
            }
            else if (Page == MenuPage.Album) Album.Work(AlbumWorkSeconds, AlbumSheetIndex);
        }
        finally { Scene.RestoreCurrent(was); }
    }

    /// <summary>Where a tap leads one page out of the album's pages, or null on another page.</summary>
    System.Numerics.Vector2? AlbumWayOut => Page switch
    {
        MenuPage.Album => AlbumLayout.Back(scene.Screen).Center,
        MenuPage.Watching => AlbumLayout.ViewingBack(scene.Screen).Center,
        MenuPage.ConfirmAlbum => AlbumLayout.ClearQuestion(scene.Screen).Keep.Center,
        _ => null,
    };
}
