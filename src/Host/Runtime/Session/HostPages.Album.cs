/*
 * Builds, updates and lays out the album's entry on the pause page and three groups of widgets:
 * the album with its sheet of slots, the bar over a slot playing again, and the question asked
 * before the album is cleared. BuildAlbum must run first; SyncAlbum then reads the state in c,
 * shows or hides each group and hands an open album to SyncSheet. A changed sheet goes on to
 * ShowSheet, which fills the slots and sets the Found and MarkCount that LayoutSlots reads.
 * LayoutAlbum places the widgets for a screen and calls LayoutSlots as well. Slots and marks are
 * pooled: surplus ones are hidden and used again.
 */
namespace Host;

// The album's pages as widgets of the pages' scene: the album's entry in the pause page's corner,
// the album (a sheet of slots between two arrows, Back under it), the bar over a slot playing again
// and the reset's second question. A sheet is shown again only when the album says something on it
// changed (its version), so a page that is up allocates nothing per frame.
internal sealed partial class HostPages
{
    /// <summary>One slot of the sheet shown, and what it shows.</summary>
    sealed class SlotView(Node node, Image back, Image focus)
    {
        public readonly Node Node = node;
        public readonly Image Back = back, Focus = focus;
        public Image Picture = null!, Waiting = null!, Padlock = null!;
        public Text WaitingText = null!, Name = null!, Hint = null!;
        public readonly List<Image> Marks = new(4);
        /// <summary>
        /// ShowSheet writes Found and MarkCount and LayoutSlots reads them, so they must be current
        /// before a layout. MarkCount can be below Marks.Count, since the list keeps marks made for
        /// an earlier sheet.
        /// </summary>
        public bool Found;
        public int MarkCount;
    }

    Node albumGroup = null!, viewingGroup = null!, clearGroup = null!, viewingCatcher = null!;
    PageButton albumEntry = null!, previous = null!, next = null!, albumBack = null!, viewingBack = null!;
    Image albumEntryIcon = null!, viewingBar = null!;
    Panel albumPanel = null!, clearPanel = null!;
    Text albumTitle = null!, albumTotal = null!, sheetTitle = null!, sheetDetail = null!, albumHint = null!, viewingCaption = null!;
    Text clearTitle = null!, clearLine1 = null!, clearLine2 = null!;
    PageButton[] clearButtons = [];
    /// <summary>
    /// Grows and is not trimmed here. A slot's position is also its click index and its focus
    /// index, so the order must not change.
    /// </summary>
    readonly List<SlotView> slots = new();
    /// <summary>
    /// The size in the key is in layout units, not pixels, so a screen that merely scales the page
    /// finds the same pictures again.
    /// </summary>
    readonly Dictionary<(int Kind, int W, int H), Picture> albumPictures = new();
    /// <summary>
    /// The sheet last handed to ShowSheet, compared by reference. It has to be set before ShowSheet
    /// runs, because LayoutSlots takes the sheet from here.
    /// </summary>
    AlbumSheet? sheetOnPage;
    /// <summary>
    /// The string instances last written to their widgets. captionShown starts as null, so even an
    /// empty caption is written the first time.
    /// </summary>
    string? totalShown, captionShown;
    bool hintSaysReady;

    /// <summary>
    /// The pause group must exist already, as the entry is its child. Boxes are taken from the
    /// Reference screen here; LayoutAlbum places the widgets for the real one. No slots are made
    /// yet, because their number comes with a sheet.
    /// </summary>
    void BuildAlbum()
    {
        // The entry: the album's picture in the pause panel's corner (a word on a button where the game gives none).
        var e = AlbumLayout.PauseEntry(Reference);
        albumEntry = MakeButton(pause, "Album", e, PageLook.SettingsFill, PageText.AlbumEntry, PageTarget.Pause, (int)PauseButton.Album);
        // Starts as a clear disc; SyncAlbum puts the album's icon in once there is one.
        albumEntryIcon = Decoration(albumEntry.Node, "Icon", PageLook.Disc(1, Color.Clear));

        albumGroup = Group("Album");
        albumPanel = MakePanel(albumGroup, "Panel", AlbumLayout.Panel(Reference));
        albumTitle = Words(albumGroup, "Title", PageText.AlbumTitle, PageLook.Ink, TextAlign.MiddleCenter);
        albumTotal = Words(albumGroup, "Total", null, PageLook.KeyInk, TextAlign.MiddleCenter);
        sheetTitle = Words(albumGroup, "SheetTitle", null, PageLook.Ink, TextAlign.MiddleCenter);
        sheetDetail = Words(albumGroup, "SheetDetail", null, PageLook.Dim, TextAlign.MiddleCenter);
        previous = ArrowButton("Previous", AlbumLayout.Previous(Reference), left: true, AlbumFocus.Previous);
        next = ArrowButton("Next", AlbumLayout.Next(Reference), left: false, AlbumFocus.Next);
        albumBack = MakeButton(albumGroup, "Back", AlbumLayout.Back(Reference), PageLook.ButtonFill, PageText.AlbumBack, PageTarget.Album, AlbumFocus.Back);
        albumHint = Words(albumGroup, "Hint", null, PageLook.Dim, TextAlign.MiddleCenter);

        // While a slot plays again: no veil, only a clear sheet that keeps presses off the game, and a bar.
        viewingGroup = Group("Watching");
        // Made before the bar and Back so that they lie over it and Back can still be pressed.
        viewingCatcher = Box(viewingGroup, "Catcher");
        viewingCatcher.AddScript<Image>().Color = Color.Clear;
        viewingBar = Box(viewingGroup, "Bar").AddScript<Image>();
        viewingBar.Color = AlbumLook.Bar;
        viewingCaption = Words(viewingGroup, "Caption", null, PageLook.Ink, TextAlign.MiddleLeft);
        viewingBack = MakeButton(viewingGroup, "Back", AlbumLayout.ViewingBack(Reference), PageLook.ButtonFill, PageText.AlbumViewingBack, PageTarget.Viewing, 0);

        var q = AlbumLayout.ClearQuestion(Reference);
        clearGroup = Group("ClearAlbum");
        clearPanel = MakePanel(clearGroup, "Panel", q.Panel);
        clearTitle = Words(clearGroup, "Title", PageText.ClearTitle, PageLook.Ink, TextAlign.MiddleCenter);
        clearLine1 = Words(clearGroup, "Line1", PageText.ClearLine1, PageLook.Dim, TextAlign.MiddleCenter);
        clearLine2 = Words(clearGroup, "Line2", PageText.ClearLine2, PageLook.Dim, TextAlign.MiddleCenter);
        // The order matters: SyncAlbum and IdentifyAlbum treat an array position as the
        // AlbumClearButton value, and LayoutAlbum puts entry 0 in the Keep box and entry 1 in the
        // Clear box.
        clearButtons =
        [
            MakeButton(clearGroup, "Keep", q.Keep, PageLook.ButtonFill, PageText.ClearKeep, PageTarget.ClearAlbum, (int)AlbumClearButton.Keep),
            MakeButton(clearGroup, "Clear", q.Clear, PageLook.QuitFill, PageText.ClearClear, PageTarget.ClearAlbum, (int)AlbumClearButton.Clear),
        ];
    }

    /// <summary>
    /// The arrow is drawn in the sprite, so the label gets no words; it is made because a
    /// PageButton carries one.
    /// </summary>
    PageButton ArrowButton(string name, ScreenBox box, bool left, int index)
    {
        var n = Box(albumGroup, name);
        n.AddScript<Image>().Sprite = AlbumLook.Arrow(Units(box.Width), Units(box.Height), left);
        Clicks(n, PageTarget.Album, index);
        var focus = FocusFrame(n, box);
        return new PageButton(n, focus, Words(n, "Label", null, PageLook.Ink, TextAlign.MiddleCenter));
    }

    /// <summary>
    /// The index goes into the click, so it must be the position the slot is about to take in
    /// slots; ShowSheet ensures this by passing slots.Count just before adding. Back and Focus have
    /// no sprite until LayoutSlots knows the slot's size.
    /// </summary>
    SlotView MakeSlot(int index)
    {
        var n = Box(albumGroup, "Slot" + index);
        var back = n.AddScript<Image>();
        Clicks(n, PageTarget.Album, index);
        var focus = Box(n, "Focus").AddScript<Image>();
        // The frame ends up over the whole slot, so it is kept out of raycasts and leaves presses
        // to the slot.
        focus.RaycastTarget = false;
        focus.Enabled = false;
        var v = new SlotView(n, back, focus)
        {
            Picture = Decoration(n, "Picture", AlbumLook.Plain(8, 5, AlbumLook.Waiting)),
            Waiting = Decoration(n, "Waiting", AlbumLook.Plain(8, 5, AlbumLook.Waiting)),
            Padlock = Decoration(n, "Padlock", AlbumLook.Padlock(64)),
        };
        v.WaitingText = Words(n, "Making", PageText.AlbumMaking, PageLook.Dim, TextAlign.MiddleCenter);
        v.Name = Words(n, "Name", null, PageLook.Ink, TextAlign.MiddleCenter);
        v.Hint = Words(n, "Hint", null, PageLook.Dim, TextAlign.MiddleCenter);
        // The focus frame over everything of the slot.
        focus.Node.SetParent(n, keepWorld: false);
        return v;
    }

    /// <summary>A picture of the album's own for a box of <paramref name="w"/> × <paramref name="h"/> units, made once per size.</summary>
    Picture AlbumPicture(int kind, int w, int h)
    {
        // LayoutSlots asks for kind 0 for a found slot's back, 1 for a locked one's, 2 for the
        // focus frame and 3 for the waiting box. Twelve found slots of 160 × 120 units therefore
        // share one picture, while a locked slot of that size adds a second entry.
        if (albumPictures.TryGetValue((kind, w, h), out var p)) return p;
        p = kind switch
        {
            0 => PageLook.Button(w, h, AlbumLook.FoundFill),
            1 => PageLook.Button(w, h, AlbumLook.LockedFill),
            2 => PageLook.FocusFrame(w, h),
            _ => AlbumLook.Plain(w, h, AlbumLook.Waiting),
        };
        albumPictures[(kind, w, h)] = p;
        return p;
    }

    // ---------------------------------------------------------------- showing

    void SyncAlbum(bool menu, bool keyList, bool pauseUp)
    {
        // Without an album both the entry and the album page stay hidden, whatever c.Page says.
        var album = c.Album;
        bool entry = pauseUp && album != null;
        Show(albumEntry.Node, entry);
        if (entry)
        {
            albumEntry.Focus.Enabled = c.Focus == PauseButton.Album;
            var icon = album!.Icon;
            if (icon != null && !ReferenceEquals(albumEntryIcon.Sprite, icon)) albumEntryIcon.Sprite = icon;
            // Exactly one of icon and word is shown, so the entry is never blank or doubled when
            // the icon appears or goes away.
            Show(albumEntryIcon.Node, icon != null);
            Show(albumEntry.Label.Node, icon == null);
        }

        // The key list takes precedence over the album's three pages, and as c.Page holds one
        // value, at most one of them is up.
        bool albumUp = menu && !keyList && c.Page == MenuPage.Album && album != null;
        Show(albumGroup, albumUp);
        if (albumUp) SyncSheet(album!);

        bool watching = menu && !keyList && c.Page == MenuPage.Watching;
        Show(viewingGroup, watching);
        if (watching)
        {
            var caption = c.Viewing?.Caption ?? "";
            // Compared by reference, so an unchanged caption costs no write; an equal string in a
            // new instance is merely written again.
            if (!ReferenceEquals(caption, captionShown)) viewingCaption.Content = captionShown = caption;
            // Back is the only button on this bar, so it holds the focus whenever the bar is up.
            viewingBack.Focus.Enabled = true;
        }

        bool clearUp = menu && !keyList && c.Page == MenuPage.ConfirmAlbum;
        Show(clearGroup, clearUp);
        if (clearUp)
            for (int i = 0; i < clearButtons.Length; i++) clearButtons[i].Focus.Enabled = (int)c.ClearFocus == i;
    }

    void SyncSheet(IAlbum album)
    {
        var sheet = c.AlbumSheetShown;
        // This runs only while the album is up. A sheet that changed meanwhile is caught on the
        // next opening, because sheetOnPage still holds the old one.
        if (!ReferenceEquals(sheet, sheetOnPage))
        {
            sheetOnPage = sheet;
            ShowSheet(sheet);
        }
        var total = album.Total;
        if (!ReferenceEquals(total, totalShown)) albumTotal.Content = totalShown = total;
        bool ready = c.Viewing != null;
        // hintSaysReady starts false, which equals ready when nothing is being prepared, so the
        // empty text is what triggers the first wording. wordedBy must be set by then.
        if (ready != hintSaysReady || albumHint.Content.Length == 0)
        {
            hintSaysReady = ready;
            albumHint.Content = wordedBy!(ready ? PageText.AlbumGettingReady : PageText.AlbumHint);
        }
        int f = c.AlbumFocusIndex;
        previous.Focus.Enabled = f == AlbumFocus.Previous;
        next.Focus.Enabled = f == AlbumFocus.Next;
        albumBack.Focus.Enabled = f == AlbumFocus.Back;
        // ShowSheet has already grown the pool to at least n, so slots[i] exists. Slots take focus
        // values 0 to n - 1, which the AlbumFocus constants must stay clear of.
        int n = sheet?.Slots.Length ?? 0;
        for (int i = 0; i < n; i++) slots[i].Focus.Enabled = f == i;
    }

    /// <summary>The sheet's words and slots, laid out for its number of slots.</summary>
    void ShowSheet(AlbumSheet? sheet)
    {
        // A null sheet empties both lines and, with n at 0, hides every pooled slot.
        sheetTitle.Content = sheet?.Title ?? "";
        sheetDetail.Content = sheet?.Detail ?? "";
        int n = sheet?.Slots.Length ?? 0;
        while (slots.Count < n) slots.Add(MakeSlot(slots.Count));
        for (int i = 0; i < slots.Count; i++)
        {
            var v = slots[i];
            bool used = i < n;
            Show(v.Node, used);
            if (!used) continue;
            var slot = sheet!.Slots[i];
            v.Found = slot.Found;
            // A found slot whose picture is not there yet shows the waiting box and its text
            // instead; a locked one shows neither picture nor text.
            Show(v.Picture.Node, slot.Found && slot.Moment != null);
            if (slot.Moment != null) v.Picture.Sprite = slot.Moment;
            // A locked slot shows the box its picture will fill, with the padlock in it.
            Show(v.Waiting.Node, slot.Moment == null);
            Show(v.WaitingText.Node, slot.Found && slot.Moment == null);
            Show(v.Name.Node, slot.Found);
            v.Name.Content = slot.Found ? slot.Name : "";
            Show(v.Padlock.Node, !slot.Found);
            Show(v.Hint.Node, !slot.Found);
            v.Hint.Content = slot.Found ? "" : slot.Hint;
            // A locked slot counts no marks. Marks are made only for the shortfall: with 2 in the
            // pool and 3 needed, one is added from slot.Marks[2]; if the next sheet needs 1, the
            // other two are hidden.
            v.MarkCount = slot.Found ? slot.Marks.Length : 0;
            while (v.Marks.Count < v.MarkCount) v.Marks.Add(Decoration(v.Node, "Mark" + v.Marks.Count, slot.Marks[v.Marks.Count]));
            for (int k = 0; k < v.Marks.Count; k++)
            {
                bool on = k < v.MarkCount;
                Show(v.Marks[k].Node, on);
                if (on) v.Marks[k].Sprite = slot.Marks[k];
            }
            // The focus frame stays on top of what the slot shows.
            v.Focus.Node.SetParent(v.Node, keepWorld: false);
        }
        // Backs and mark rows depend on Found and MarkCount, so new contents need a new layout.
        // While laidW is negative this is left to a later LayoutAlbum, which places slots only if
        // laidW is no longer negative by then.
        if (laidW >= 0) LayoutSlots();
    }

    // ---------------------------------------------------------------- layout

    void LayoutAlbum(Screen s, float u, ScreenBox full)
    {
        var e = AlbumLayout.PauseEntry(s);
        PlaceButton(albumEntry, e, full, u);
        PlaceText(albumEntry.Label, e, e, 16 * u, 16 * u);
        // The icon is inset by 4 units on each side, leaving the button's edge visible.
        Place(albumEntryIcon.Node, Grow(e, -4 * u), e);

        var p = AlbumLayout.Panel(s);
        PlacePanel(albumPanel, p, full, u);
        PlaceTitle(albumTitle, p, 34 * u, 34 * u, full);
        PlaceTitle(albumTotal, p, 68 * u, 19 * u, full);
        var pv = AlbumLayout.Previous(s);
        PlaceButton(previous, pv, full, u);
        PlaceButton(next, AlbumLayout.Next(s), full, u);
        // The width left for the sheet's words: the left margin and arrow are taken off twice,
        // then 4 units of gap per side. With u = 1, a panel of 800, a margin of 20 and an arrow of
        // 60, that is 800 - 160 - 8 = 632. It relies on Next mirroring Previous.
        float between = p.Width - 2 * (pv.X - p.X + pv.Width) - 8 * u;
        PlaceText(sheetTitle, Line(p.Center.X, pv.Y + pv.Height * 0.72f, between, 21 * u), full, 21 * u, 16 * u);
        PlaceText(sheetDetail, Line(p.Center.X, pv.Y + pv.Height * 0.24f, between, 16 * u), full, 16 * u, 12 * u);
        PlaceButton(albumBack, AlbumLayout.Back(s), full, u);
        PlaceText(albumBack.Label, AlbumLayout.Back(s), AlbumLayout.Back(s), 26 * u);
        var grid = AlbumLayout.Grid(s);
        // Y grows upward, so this centres the hint halfway between the grid's lower edge and the
        // top of Back.
        PlaceText(albumHint, Line(p.Center.X, (grid.Y + AlbumLayout.Back(s).Y + AlbumLayout.Back(s).Height) * 0.5f, p.Width - 24 * u, 16 * u), full, 16 * u, 16 * u);
        LayoutSlots();

        Place(viewingCatcher, full, full);
        var bar = AlbumLayout.ViewingBar(s);
        Place(viewingBar.Node, bar, full);
        var vb = AlbumLayout.ViewingBack(s);
        // Starts 14 units into the bar and ends 10 units short of Back, since 14 is already part
        // of the 24 taken off.
        PlaceText(viewingCaption, new ScreenBox(bar.X + 14 * u, bar.Y, vb.X - bar.X - 24 * u, bar.Height), full, 20 * u, 16 * u);
        PlaceButton(viewingBack, vb, full, u);
        PlaceText(viewingBack.Label, vb, vb, 22 * u, 16 * u);

        var q = AlbumLayout.ClearQuestion(s);
        PlacePanel(clearPanel, q.Panel, full, u);
        PlaceTitle(clearTitle, q.Panel, 46 * u, 30 * u, full);
        PlaceTitle(clearLine1, q.Panel, 100 * u, 19 * u, full);
        PlaceTitle(clearLine2, q.Panel, 128 * u, 19 * u, full);
        PlaceButton(clearButtons[0], q.Keep, full, u);
        PlaceButton(clearButtons[1], q.Clear, full, u);
    }

    /// <summary>The sheet's slots in the grid, each with its picture across its top, its name and marks (or padlock and hint) under it.</summary>
    void LayoutSlots()
    {
        var sheet = sheetOnPage;
        if (sheet == null || laidW < 0) return;
        var s = scene.Screen;
        float u = HostControls.BaseUnit(s);
        var full = new ScreenBox(0, 0, s.Width, s.Height);
        // A sheet giving zero or fewer columns is laid out in one.
        int n = sheet.Slots.Length, cols = Math.Max(1, sheet.Columns);
        for (int i = 0; i < n; i++)
        {
            var v = slots[i];
            var box = AlbumLayout.Slot(s, i, n, cols);
            // Dividing by u turns pixels into units: 320 pixels at u = 2 give 160, the same cache
            // key as 160 pixels at u = 1.
            int w = Units(box.Width / u), h = Units(box.Height / u);
            Place(v.Node, box, full);
            v.Back.Sprite = AlbumPicture(v.Found ? 0 : 1, w, h);
            Place(v.Focus.Node, Grow(box, PageLook.FocusReach * u), box);
            v.Focus.Sprite = AlbumPicture(2, w, h);
            var pic = AlbumLayout.SlotPicture(box, u);
            Place(v.Picture.Node, pic, box);
            Place(v.Waiting.Node, pic, box);
            v.Waiting.Sprite = AlbumPicture(3, Units(pic.Width / u), Units(pic.Height / u));
            PlaceText(v.WaitingText, pic, box, 30 * u);
            // The padlock takes 62% of the picture's height, up to 48 units: 37.2 for a height of
            // 60, but 48 for 100.
            float d = MathF.Min(pic.Height * 0.62f, 48 * u);
            Place(v.Padlock.Node, new ScreenBox(pic.Center.X - d * 0.5f, pic.Center.Y - d * 0.5f, d, d), box);

            // Under the picture: the name, then the marks in a row; or the hint.
            float under = pic.Y - box.Y - 4 * u;
            // The name takes at most 45% of the strip, so a low slot still has room for marks.
            // With u = 1, box.Y = 0 and pic.Y = 64, under is 60, nameH is 24 and the name starts
            // at y = 38.
            float nameH = MathF.Min(24 * u, under * 0.45f);
            var name = new ScreenBox(box.X + 4 * u, pic.Y - 2 * u - nameH, box.Width - 8 * u, nameH);
            PlaceText(v.Name, name, box, MathF.Min(17 * u, nameH * 0.8f), 9 * u);
            PlaceText(v.Hint, new ScreenBox(box.X + 6 * u, box.Y + 4 * u, box.Width - 12 * u, under), box, MathF.Min(15 * u, under * 0.4f), 8 * u);
            // Marks fill the height left under the name, held between 8 and 36 units. In the same
            // example m is 38 - 6 = 32.
            float m = MathF.Max(8 * u, MathF.Min(36 * u, name.Y - box.Y - 6 * u));
            int marks = v.Marks.Count;
            // The row is centred on the shown marks only, with 4 units between them: three marks
            // of 32 make 96 + 8 = 104. The Max keeps the gap from going negative when there are
            // none. Hidden marks are placed past the row's end.
            float rowW = v.MarkCount * m + Math.Max(0, v.MarkCount - 1) * 4 * u;
            float x0 = box.Center.X - rowW * 0.5f;
            for (int k = 0; k < marks; k++)
                Place(v.Marks[k].Node, new ScreenBox(x0 + k * (m + 4 * u), box.Y + 4 * u + (name.Y - box.Y - 4 * u - m) * 0.5f, m, m), box);
        }
    }

    /// <summary>What of the album's pages a button node is, or (None, -1).</summary>
    (PageTarget, int) IdentifyAlbum(Node n)
    {
        // The pairs must match those given to MakeButton and Clicks when the widgets were built,
        // or a node would be taken for another button than the one its click reports.
        if (n == albumEntry.Node) return (PageTarget.Pause, (int)PauseButton.Album);
        if (n == previous.Node) return (PageTarget.Album, AlbumFocus.Previous);
        if (n == next.Node) return (PageTarget.Album, AlbumFocus.Next);
        if (n == albumBack.Node) return (PageTarget.Album, AlbumFocus.Back);
        for (int i = 0; i < slots.Count; i++) if (slots[i].Node == n) return (PageTarget.Album, i);
        if (n == viewingBack.Node) return (PageTarget.Viewing, 0);
        for (int i = 0; i < clearButtons.Length; i++) if (clearButtons[i].Node == n) return (PageTarget.ClearAlbum, i);
        return (PageTarget.None, -1);
    }
}
