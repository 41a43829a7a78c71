using System.Globalization;
using System.Numerics;

namespace Host;

/// <summary>What of the pages a press or a click landed on.</summary>
internal enum PageTarget { None, Veil, Notice, Help, Pause, Settings, Confirm, Album, Viewing, ClearAlbum, QuitQuestion, CreditsBack, Controls }

/// <summary>
/// What lies under a point of the pages: whether any of their widgets does (<see cref="Covered"/>),
/// the button there (what it is and its index) and whether the point is on a slider's track.
/// </summary>
internal readonly record struct PageHit(bool Covered, PageTarget Target, int Index, bool OnTrack, Node? Button = null);

/// <summary>
/// The host's pages (the pause page, Settings, the reset question, the key list, the notices and the
/// corner labels) as the scene's own widgets, in a scene of their own with its own clock, which
/// <see cref="HostControls"/> steps every frame, held or not: one overlay canvas in screen pixels,
/// each widget placed in the box the layout functions give (<see cref="HostControls.PauseLayout"/>,
/// <see cref="MenuLayout"/>, ...), so what is drawn is where the clicks land. Clicks are the scene's
/// own (<see cref="UiSystem"/>); a click is only noted here, and the controls act on it once the
/// pages' frame is over, in the game's scene. <see cref="Sync"/> shows the controls' state: it
/// changes only what differs, and lays the widgets out again only when the screen's size or the key
/// list's length changes, so a frame of a page that is up allocates nothing.
/// </summary>
internal sealed partial class HostPages
{
    /// <summary>The reference screen the layout's units are pixels of: the pictures are drawn for its boxes.</summary>
    static readonly Screen Reference = new() { Width = 450, Height = 800 };

    readonly Scene scene;
    readonly HostControls c;
    readonly List<Node> hits = new();
    readonly List<(Text Text, string Key)> worded = new();
    Func<string, string>? wordedBy;
    string on = "", off = "";
    // Percents up to the largest text size; the note's words by the size the window fits.
    readonly string?[] percents = new string?[201];
    readonly Dictionary<int, string> fitNotes = new();
    int laidW = -1, laidH = -1, laidRows = -1;
    float laidSize = -1f;
    (PageTarget Target, int Index) clicked;

    readonly Node root, labels, noticeGroup, veil, away, pause, settings, confirm, quit, credits, help, block;
    readonly Text muted, mutedShadow, notSaving, notSavingShadow, noticeText, blockText, awayTitle, awayHint;
    readonly Panel noticePanel, pausePanel, settingsPanel, confirmPanel, quitPanel, creditsPanel, helpPanel;
    readonly Image blockPanel;
    readonly Text pauseTitle, pauseHint, settingsTitle, settingsHint, confirmTitle, confirmLine1, confirmLine2, helpTitle, helpHint, blockHint;
    readonly Text quitTitle, quitLine, creditsTitle, creditsHint, creditsUp, creditsDown, keysTip, keysTipShadow;
    readonly Text[] creditLines = new Text[MenuLayout.CreditsLines];
    readonly PageButton[] pauseButtons, confirmButtons, quitButtons;
    readonly PageButton creditsBack;
    readonly RowView[] rows;
    readonly List<(Text Key, Text Action)> helpRows = new();
    (string Keys, string Action)[]? helpShown;
    readonly Dictionary<int, Picture> helpPictures = new();

    /// <summary>A panel: its box takes presses, its look (the picture with its edge outside the box) does not.</summary>
    sealed record Panel(Node Box, Image Look);

    sealed record PageButton(Node Node, Image Focus, Text Label);

    /// <summary>One row of the Settings page and what it shows now.</summary>
    sealed class RowView(SettingsItem item, Node node, Image focus, Text name)
    {
        public readonly SettingsItem Item = item;
        public readonly Node Node = node;
        public readonly Image Focus = focus;
        public readonly Text Name = name;
        public Text? Note, Value;
        public Node? Track, Knob;
        public Image? Bar, Fill;
        public int Shown = -1;
        /// <summary>The numbers in the note now, as first × 1000 + second (-1: the note is hidden; <see cref="int.MinValue"/>: not shown yet).</summary>
        public int NoteShown = int.MinValue;
    }

    public HostPages(HostControls controls, Log gameLog)
    {
        c = controls;
        var log = new Log(16);
        // A failing page is the game's trouble too: its log says so.
        log.OnLine.Add(line => { if (line.Severity == Severity.Error) gameLog.Error("host pages: " + line.Text); });
        scene = new Scene(new SceneOptions { Log = log });
        var was = Scene.Current;
        try
        {
            root = scene.CreateNode("HostPages");
            root.AddScript<Canvas>();
            root.AddScript<RectLayout>();

            labels = Group("Labels");
            mutedShadow = Words(labels, "MutedShadow", PageText.Muted, PageLook.Shadow, TextAlign.LowerRight);
            muted = Words(labels, "Muted", PageText.Muted, PageLook.Dim, TextAlign.LowerRight);
            notSavingShadow = Words(labels, "NotSavingShadow", PageText.NotSaving, PageLook.Shadow, TextAlign.LowerLeft);
            notSaving = Words(labels, "NotSaving", PageText.NotSaving, PageLook.Dim, TextAlign.LowerLeft);

            // The first start's tip, over the bottom edge's middle, as the corner labels are.
            keysTipShadow = Words(labels, "KeysTipShadow", PageText.KeysTip, PageLook.Shadow, TextAlign.LowerCenter);
            keysTip = Words(labels, "KeysTip", PageText.KeysTip, PageLook.Ink, TextAlign.LowerCenter);

            var noticeBox = HostControls.NoticeLayout(Reference);
            noticeGroup = Group("Notice");
            noticePanel = MakePanel(noticeGroup, "Panel", noticeBox);
            Clicks(noticePanel.Box, PageTarget.Notice, 0);
            noticeText = Words(noticePanel.Box, "Text", null, PageLook.Ink, TextAlign.MiddleCenter);

            veil = Box(root, "Veil");
            var veilImage = veil.AddScript<Image>();
            veilImage.Color = PageLook.Veil;
            Clicks(veil, PageTarget.Veil, 0);

            away = Group("Away");
            awayTitle = Words(away, "Title", PageText.AwayTitle, PageLook.Ink, TextAlign.MiddleCenter);
            awayHint = Words(away, "Hint", PageText.AwayHint, PageLook.Dim, TextAlign.MiddleCenter);

            var p = HostControls.PauseLayout(Reference);
            pause = Group("Pause");
            pausePanel = MakePanel(pause, "Panel", p.Panel);
            pauseTitle = Words(pause, "Title", PageText.PauseTitle, PageLook.Ink, TextAlign.MiddleCenter);
            pauseButtons =
            [
                MakeButton(pause, "Resume", p.Resume, PageLook.ButtonFill, PageText.Resume, PageTarget.Pause, (int)PauseButton.Resume),
                MakeButton(pause, "Settings", p.Settings, PageLook.SettingsFill, PageText.Settings, PageTarget.Pause, (int)PauseButton.Settings),
                MakeButton(pause, "Quit", p.Quit, PageLook.QuitFill, PageText.Quit, PageTarget.Pause, (int)PauseButton.Quit),
                MakeButton(pause, "Credits", MenuLayout.CreditsLink(Reference), PageLook.RowFill, PageText.Credits, PageTarget.Pause, (int)PauseButton.Credits),
            ];
            pauseHint = Words(pause, "Hint", PageText.PauseHint, PageLook.Dim, TextAlign.MiddleCenter);

            settings = Group("Settings");
            settingsPanel = MakePanel(settings, "Panel", MenuLayout.SettingsPanel(Reference));
            settingsTitle = Words(settings, "Title", PageText.SettingsTitle, PageLook.Ink, TextAlign.MiddleCenter);
            var items = c.SettingsItems;
            rows = new RowView[items.Count];
            for (int i = 0; i < items.Count; i++) rows[i] = MakeRow(items[i]);
            settingsHint = Words(settings, "Hint", PageText.SettingsHint, PageLook.Dim, TextAlign.MiddleCenter);

            var q = MenuLayout.ConfirmLayout(Reference);
            confirm = Group("Confirm");
            confirmPanel = MakePanel(confirm, "Panel", q.Panel);
            confirmTitle = Words(confirm, "Title", PageText.ResetTitle, PageLook.Ink, TextAlign.MiddleCenter);
            confirmLine1 = Words(confirm, "Line1", null, PageLook.Dim, TextAlign.MiddleCenter);
            confirmLine2 = Words(confirm, "Line2", null, PageLook.Dim, TextAlign.MiddleCenter);
            confirmButtons =
            [
                MakeButton(confirm, "Reset", q.Reset, PageLook.QuitFill, PageText.ResetConfirm, PageTarget.Confirm, (int)ConfirmButton.Reset),
                MakeButton(confirm, "Cancel", q.Cancel, PageLook.ButtonFill, PageText.ResetCancel, PageTarget.Confirm, (int)ConfirmButton.Cancel),
            ];

            // The quit question, shaped as the reset question.
            quit = Group("QuitQuestion");
            quitPanel = MakePanel(quit, "Panel", q.Panel);
            quitTitle = Words(quit, "Title", PageText.QuitTitle, PageLook.Ink, TextAlign.MiddleCenter);
            quitLine = Words(quit, "Line", PageText.QuitLine, PageLook.Dim, TextAlign.MiddleCenter);
            quitButtons =
            [
                MakeButton(quit, "Quit", q.Reset, PageLook.QuitFill, PageText.QuitConfirm, PageTarget.QuitQuestion, (int)QuitButton.Quit),
                MakeButton(quit, "Cancel", q.Cancel, PageLook.ButtonFill, PageText.QuitCancel, PageTarget.QuitQuestion, (int)QuitButton.Cancel),
            ];

            credits = Group("Credits");
            creditsPanel = MakePanel(credits, "Panel", MenuLayout.CreditsPanel(Reference));
            creditsTitle = Words(credits, "Title", PageText.CreditsTitle, PageLook.Ink, TextAlign.MiddleCenter);
            for (int i = 0; i < creditLines.Length; i++) creditLines[i] = Words(credits, "Line" + i, null, PageLook.Ink, TextAlign.MiddleLeft);
            // Arrows where more lines lie above or below.
            creditsUp = Words(credits, "More above", null, PageLook.KeyInk, TextAlign.MiddleRight);
            creditsUp.Content = "\u2191";
            creditsDown = Words(credits, "More below", null, PageLook.KeyInk, TextAlign.MiddleRight);
            creditsDown.Content = "\u2193";
            creditsBack = MakeButton(credits, "Back", MenuLayout.CreditsBack(Reference), PageLook.ButtonFill, PageText.Back, PageTarget.CreditsBack, 0);
            creditsHint = Words(credits, "Hint", PageText.CreditsHint, PageLook.Dim, TextAlign.MiddleCenter);

            help = Group("KeyList");
            helpPanel = MakePanel(help, "Panel", HostControls.HelpLayout(Reference, 0));
            Clicks(helpPanel.Box, PageTarget.Help, 0);
            helpTitle = Words(help, "Title", PageText.KeysTitle, PageLook.Ink, TextAlign.MiddleCenter);
            helpHint = Words(help, "Hint", PageText.KeysHint, PageLook.Dim, TextAlign.MiddleCenter);

            // The blocking notice's panel takes no press of its own: a tap anywhere is the veil's, and closes it.
            block = Group("Blocking");
            var bb = HostControls.BlockLayout(Reference);
            blockPanel = Box(block, "Panel").AddScript<Image>();
            blockPanel.Sprite = PageLook.Panel(Units(bb.Width), Units(bb.Height));
            blockPanel.RaycastTarget = false;
            blockText = Words(block, "Text", null, PageLook.Ink, TextAlign.MiddleCenter);
            blockHint = Words(block, "Hint", PageText.BlockHint, PageLook.Dim, TextAlign.MiddleCenter);

            BuildAlbum();
            BuildControls();

            for (int i = 0; i < root.ChildCount; i++) root.GetChild(i).SetActive(false);
        }
        finally { Scene.RestoreCurrent(was); }
    }

    /// <summary>The pages' scene: the desktop draws its canvas over the game's.</summary>
    public Scene Scene => scene;

    static int Units(float px) => (int)MathF.Round(px);

    // ---------------------------------------------------------------- building

    Node Group(string name) => scene.CreateNode(name, root);

    /// <summary>A node whose rectangle is placed by its box (anchors and pivot at its parent's bottom-left corner).</summary>
    Node Box(Node parent, string name)
    {
        var n = scene.CreateNode(name, parent);
        var r = n.AddScript<RectLayout>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        return n;
    }

    /// <summary>A text no press stops at; <paramref name="key"/> names its words (null: set as the page shows).</summary>
    Text Words(Node parent, string name, string? key, Color color, TextAlign align)
    {
        var t = Box(parent, name).AddScript<Text>();
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        if (key != null)
        {
            worded.Add((t, key));
            // Made after the page's words were set (a slot of a longer sheet): worded at once.
            if (wordedBy != null) t.Content = wordedBy(key);
        }
        return t;
    }

    void Clicks(Node n, PageTarget target, int index) => n.AddScript<Button>().OnClick.Add(() => clicked = (target, index));

    Panel MakePanel(Node parent, string name, ScreenBox box)
    {
        var hit = Box(parent, name);
        // A clear image: it takes presses and draws nothing.
        hit.AddScript<Image>().Color = Color.Clear;
        var look = Box(hit, "Look").AddScript<Image>();
        look.Sprite = PageLook.Panel(Units(box.Width), Units(box.Height));
        look.RaycastTarget = false;
        return new Panel(hit, look);
    }

    Image FocusFrame(Node button, ScreenBox box)
    {
        var f = Box(button, "Focus").AddScript<Image>();
        f.Sprite = PageLook.FocusFrame(Units(box.Width), Units(box.Height));
        f.RaycastTarget = false;
        f.Enabled = false;
        return f;
    }

    PageButton MakeButton(Node parent, string name, ScreenBox box, Color fill, string key, PageTarget target, int index)
    {
        var n = Box(parent, name);
        n.AddScript<Image>().Sprite = PageLook.Button(Units(box.Width), Units(box.Height), fill);
        Clicks(n, target, index);
        var focus = FocusFrame(n, box);
        return new PageButton(n, focus, Words(n, "Label", key, PageLook.Ink, TextAlign.MiddleCenter));
    }

    RowView MakeRow(SettingsItem item)
    {
        var box = MenuLayout.SettingsRowBox(Reference, item.Row);
        var fill = item.Look switch { RowLook.Warning => PageLook.QuitFill, RowLook.Button => PageLook.ButtonFill, _ => PageLook.RowFill };
        var n = Box(settings, item.Row.ToString());
        n.AddScript<Image>().Sprite = PageLook.Button(Units(box.Width), Units(box.Height), fill);
        Clicks(n, PageTarget.Settings, (int)item.Row);
        var focus = FocusFrame(n, box);
        var align = item.Look == RowLook.Button ? TextAlign.MiddleCenter : TextAlign.MiddleLeft;
        var row = new RowView(item, n, focus, Words(n, "Name", item.Label, PageLook.Ink, align));
        if (item.Note != null) row.Note = Words(n, "Note", item.Note, PageLook.Dim, TextAlign.MiddleLeft);
        if (item.Kind != SettingKind.Action || item.Value != null)
        {
            var ink = item.Look == RowLook.Warning ? PageLook.Ink : PageLook.KeyInk;
            row.Value = Words(n, "Value", item.Value, ink, TextAlign.MiddleRight);
        }
        if (item.Kind == SettingKind.Slider)
        {
            var track = Box(n, "Track");
            track.AddScript<Image>().Color = Color.Clear;
            row.Track = track;
            int length = Units(MenuLayout.SliderTrack(Reference, item.Row).Width);
            row.Bar = Decoration(track, "Bar", PageLook.Pill(length, SliderBar, PageLook.Track));
            // The dark bar shows only beyond the value, so the gold's round end has no dark rim.
            row.Bar.FillFromRight = true;
            row.Fill = Decoration(track, "Fill", PageLook.Pill(length, SliderBar, PageLook.PanelEdge));
            row.Knob = Decoration(track, "Knob", PageLook.Disc(2 * KnobRadius, PageLook.Ink)).Node;
        }
        return row;
    }

    const int SliderBar = 10, KnobRadius = 11;

    /// <summary>A picture that takes no press.</summary>
    Image Decoration(Node parent, string name, Picture picture)
    {
        var img = Box(parent, name).AddScript<Image>();
        img.Sprite = picture;
        img.RaycastTarget = false;
        return img;
    }

    // ---------------------------------------------------------------- showing the controls' state

    /// <summary>Shows what the controls are in now: the page that is up, its focus and values, the notice, the labels.</summary>
    public void Sync()
    {
        // Showing a widget makes its scene this thread's current one: the game's is put back.
        var was = Scene.Current;
        try { SyncNow(); }
        finally { Scene.RestoreCurrent(was); }
    }

    void SyncNow()
    {
        var screen = c.GameScreen;
        if (scene.Screen.Width != screen.Width) scene.Screen.Width = screen.Width;
        if (scene.Screen.Height != screen.Height) scene.Screen.Height = screen.Height;
        // The player's text size, as far as the screen takes it: both screens carry it, so the
        // boxes the game's side asks for are the ones drawn.
        float size = c.PagesScale(scene.Screen);
        if (scene.Screen.UiScale != size) scene.Screen.UiScale = size;
        if (screen.UiScale != size) screen.UiScale = size;
        if (!ReferenceEquals(wordedBy, c.Texts)) Reword();

        bool blocking = c.Blocking, awayUp = !blocking && c.FocusPaused;
        bool menu = !blocking && !awayUp && c.MenuOpen;
        bool keyList = !blocking && !awayUp && c.HelpOpen;
        // The corner labels share the bottom band with the notice: they wait while it is up.
        bool cornerLabels = !blocking && !c.Paused && c.Notice == null;
        bool showMuted = cornerLabels && c.Muted, showNotSaving = cornerLabels && c.NotSaving, showTip = c.KeysTip;
        Show(labels, showMuted || showNotSaving || showTip);
        Show(keysTip.Node, showTip);
        Show(keysTipShadow.Node, showTip);
        Show(muted.Node, showMuted);
        Show(mutedShadow.Node, showMuted);
        Show(notSaving.Node, showNotSaving);
        Show(notSavingShadow.Node, showNotSaving);

        bool notice = !blocking && !c.FocusPaused && c.Notice != null;
        Show(noticeGroup, notice);
        if (notice) noticeText.Content = c.Notice!;
        // A slot of the album playing again is seen whole: no veil over it.
        Show(veil, blocking || awayUp || menu && c.Page != MenuPage.Watching);
        Show(away, awayUp);

        // One page at a time: the key list takes the place of the page it was opened from.
        bool pauseUp = menu && !keyList && c.Page == MenuPage.Pause;
        bool settingsUp = menu && !keyList && c.Page == MenuPage.Settings;
        bool confirmUp = menu && !keyList && c.Page == MenuPage.ConfirmReset;
        bool quitUp = menu && !keyList && c.Page == MenuPage.ConfirmQuit;
        bool creditsUp = menu && !keyList && c.Page == MenuPage.Credits;
        Show(quit, quitUp);
        if (quitUp) for (int i = 0; i < quitButtons.Length; i++) quitButtons[i].Focus.Enabled = (int)c.QuitFocus == i;
        Show(credits, creditsUp);
        if (creditsUp) SyncCredits();
        Show(pause, pauseUp);
        if (pauseUp)
            for (int i = 0; i < pauseButtons.Length; i++) pauseButtons[i].Focus.Enabled = (int)c.Focus == i;
        Show(settings, settingsUp);
        if (settingsUp) SyncSettings();
        SyncControls(menu && !keyList && c.Page == MenuPage.Controls);
        Show(confirm, confirmUp);
        if (confirmUp)
        {
            var (first, second) = c.ResetQuestion;
            confirmLine1.Content = first;
            confirmLine2.Content = second;
            for (int i = 0; i < confirmButtons.Length; i++) confirmButtons[i].Focus.Enabled = (int)c.ConfirmFocus == i;
        }
        SyncAlbum(menu, keyList, pauseUp);
        Show(help, keyList);
        if (keyList) SyncKeyList();

        Show(block, blocking);
        if (blocking) blockText.Content = c.Notice!;

        if (laidW != screen.Width || laidH != screen.Height || laidSize != size) Layout();
    }

    static void Show(Node n, bool on)
    {
        if (n.ActiveSelf != on) n.SetActive(on);
    }

    void SyncCredits()
    {
        var lines = c.Credits;
        int top = c.CreditsTop;
        for (int i = 0; i < creditLines.Length; i++)
        {
            var t = creditLines[i];
            int k = top + i;
            bool used = k < lines.Count && lines[k].Look != CreditLook.Gap;
            Show(t.Node, used);
            if (!used) continue;
            var line = lines[k];
            if (!ReferenceEquals(t.Content, line.Text)) t.Content = line.Text;
            var ink = line.Look == CreditLook.Line ? PageLook.Dim : line.Look == CreditLook.Name ? PageLook.KeyInk : PageLook.Ink;
            if (t.Color != ink) t.Color = ink;
            var align = line.Look == CreditLook.Title ? TextAlign.MiddleCenter : TextAlign.MiddleLeft;
            if (t.Alignment != align) t.Alignment = align;
            float px = (line.Look == CreditLook.Title ? 22 : 17) * HostControls.Unit(scene.Screen);
            if (t.FontSize != px) t.FontSize = px;
        }
        Show(creditsUp.Node, top > 0);
        Show(creditsDown.Node, top + creditLines.Length < lines.Count);
        creditsBack.Focus.Enabled = true;
    }

    void SyncSettings()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var item = row.Item;
            bool offered = c.Offers(item.Row);
            Show(row.Node, offered);
            if (!offered) continue;
            row.Focus.Enabled = c.SettingsFocus == item.Row;
            switch (item.Kind)
            {
                case SettingKind.Toggle:
                    row.Value!.Content = item.IsOn!() ? on : off;
                    break;
                case SettingKind.Slider:
                    int v = Math.Clamp(c.SliderShown(item), 0, 100);
                    if (v != row.Shown)
                    {
                        row.Shown = v;
                        row.Value!.Content = Percent(v);
                        if (laidW >= 0) PlaceSlider(row, HostControls.Unit(scene.Screen));
                    }
                    break;
                case SettingKind.Choice:
                    int chosen = Math.Clamp(item.Get!(), 0, percents.Length - 1);
                    if (chosen != row.Shown)
                    {
                        row.Shown = chosen;
                        row.Value!.Content = Percent(chosen);
                    }
                    break;
            }
            if (item.NoteValue != null && row.Note != null)
            {
                int shown = item.NoteValue() is (int a, int b) ? Math.Clamp(a, 0, 999) * 1000 + Math.Clamp(b, 0, 999) : -1;
                if (shown != row.NoteShown)
                {
                    row.NoteShown = shown;
                    Show(row.Note.Node, shown >= 0);
                    if (shown >= 0)
                    {
                        if (!fitNotes.TryGetValue(shown, out var words))
                            fitNotes[shown] = words = string.Format(CultureInfo.InvariantCulture, wordedBy!(item.Note!), shown / 1000, shown % 1000);
                        row.Note.Content = words;
                    }
                    if (laidW >= 0)
                    {
                        var s = scene.Screen;
                        PlaceRow(row, s, HostControls.Unit(s), new ScreenBox(0, 0, s.Width, s.Height));
                    }
                }
            }
        }
    }

    void SyncKeyList()
    {
        var list = c.KeyRows;
        if (ReferenceEquals(list, helpShown)) return;
        helpShown = list;
        while (helpRows.Count < list.Length)
        {
            var key = Words(help, "Key", null, PageLook.KeyInk, TextAlign.MiddleRight);
            var action = Words(help, "Action", null, PageLook.Ink, TextAlign.MiddleLeft);
            helpRows.Add((key, action));
        }
        for (int i = 0; i < helpRows.Count; i++)
        {
            bool used = i < list.Length;
            Show(helpRows[i].Key.Node, used);
            Show(helpRows[i].Action.Node, used);
            if (!used) continue;
            helpRows[i].Key.Content = list[i].Keys;
            helpRows[i].Action.Content = list[i].Action;
        }
        LayoutKeyList();
    }

    string Percent(int v) =>
        percents[v] ??= string.Format(CultureInfo.InvariantCulture, wordedBy!(PageText.VolumeValue), v);

    /// <summary>Every text of the pages in the words the controls were given now.</summary>
    void Reword()
    {
        var words = c.Texts;
        wordedBy = words;
        for (int i = 0; i < worded.Count; i++) worded[i].Text.Content = words(worded[i].Key);
        on = words(PageText.On);
        off = words(PageText.Off);
        Array.Clear(percents);
        fitNotes.Clear();
        for (int i = 0; i < rows.Length; i++) (rows[i].Shown, rows[i].NoteShown) = (-1, int.MinValue);
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Puts every widget in its box for the screen's size; font sizes go with the layout unit.</summary>
    void Layout()
    {
        var s = scene.Screen;
        laidW = s.Width;
        laidH = s.Height;
        laidSize = s.UiScale;
        float u = HostControls.Unit(s);
        var full = new ScreenBox(0, 0, s.Width, s.Height);

        // The corner labels, their foot 14 units up and 12 in from the side, each over its shadow.
        float d = MathF.Max(1f, MathF.Round(1.5f * u));
        var right = new ScreenBox(s.Width - 312 * u, 14 * u, 300 * u, 24 * u);
        var left = new ScreenBox(12 * u, 14 * u, 300 * u, 24 * u);
        PlaceText(muted, right, full, 18 * u);
        PlaceText(mutedShadow, Shift(right, d, -d), full, 18 * u);
        PlaceText(notSaving, left, full, 18 * u);
        PlaceText(notSavingShadow, Shift(left, d, -d), full, 18 * u);
        var middle = new ScreenBox(s.Width * 0.5f - 160 * u, 40 * u, 320 * u, 30 * u);
        PlaceText(keysTip, middle, full, 22 * u);
        PlaceText(keysTipShadow, Shift(middle, d, -d), full, 22 * u);

        var nb = HostControls.NoticeLayout(s);
        PlacePanel(noticePanel, nb, full, u);
        PlaceText(noticeText, new ScreenBox(nb.X + 12 * u, nb.Y + 5 * u, nb.Width - 24 * u, nb.Height - 10 * u), nb, 18 * u, 16 * u);

        Place(veil, full, full);
        float cx = s.Width * 0.5f, cy = s.Height * 0.5f;
        PlaceText(awayTitle, Line(cx, cy + 24 * u, s.Width, 48 * u), full, 48 * u);
        PlaceText(awayHint, Line(cx, cy - 24 * u, s.Width, 22 * u), full, 22 * u);

        var p = HostControls.PauseLayout(s);
        PlacePanel(pausePanel, p.Panel, full, u);
        PlaceTitle(pauseTitle, p.Panel, 44 * u, 46 * u, full);
        PlaceButton(pauseButtons[0], p.Resume, full, u);
        PlaceButton(pauseButtons[1], p.Settings, full, u);
        PlaceButton(pauseButtons[2], p.Quit, full, u);
        PlaceButton(pauseButtons[3], MenuLayout.CreditsLink(s), full, u, 20 * u);
        PlaceFoot(pauseHint, p.Panel, 26 * u, 17 * u, full);

        var sp = MenuLayout.SettingsPanel(s);
        PlacePanel(settingsPanel, sp, full, u);
        PlaceTitle(settingsTitle, sp, 38 * u, 40 * u, full);
        for (int i = 0; i < rows.Length; i++) PlaceRow(rows[i], s, u, full);
        PlaceFoot(settingsHint, sp, 26 * u, 17 * u, full);

        var q = MenuLayout.ConfirmLayout(s);
        PlacePanel(confirmPanel, q.Panel, full, u);
        PlaceTitle(confirmTitle, q.Panel, 46 * u, 34 * u, full);
        PlaceTitle(confirmLine1, q.Panel, 100 * u, 19 * u, full);
        PlaceTitle(confirmLine2, q.Panel, 128 * u, 19 * u, full);
        PlaceButton(confirmButtons[0], q.Reset, full, u);
        PlaceButton(confirmButtons[1], q.Cancel, full, u);

        PlacePanel(quitPanel, q.Panel, full, u);
        PlaceTitle(quitTitle, q.Panel, 56 * u, 40 * u, full);
        PlaceText(quitLine, new ScreenBox(q.Panel.X + 16 * u, q.Panel.Y + q.Panel.Height - 150 * u, q.Panel.Width - 32 * u, 56 * u), full, 20 * u, 16 * u);
        PlaceButton(quitButtons[0], q.Reset, full, u);
        PlaceButton(quitButtons[1], q.Cancel, full, u);

        var cp = MenuLayout.CreditsPanel(s);
        PlacePanel(creditsPanel, cp, full, u);
        PlaceTitle(creditsTitle, cp, 40 * u, 30 * u, full);
        for (int i = 0; i < creditLines.Length; i++) PlaceText(creditLines[i], MenuLayout.CreditsLine(s, i), full, 17 * u, 16 * u);
        var first = MenuLayout.CreditsLine(s, 0);
        var last = MenuLayout.CreditsLine(s, creditLines.Length - 1);
        PlaceText(creditsUp, new ScreenBox(cp.X + cp.Width - 28 * u, first.Y, 20 * u, first.Height), full, 20 * u);
        PlaceText(creditsDown, new ScreenBox(cp.X + cp.Width - 28 * u, last.Y, 20 * u, last.Height), full, 20 * u);
        PlaceButton(creditsBack, MenuLayout.CreditsBack(s), full, u);
        PlaceFoot(creditsHint, cp, 24 * u, 16 * u, full);

        LayoutAlbum(s, HostControls.BaseUnit(s), full);
        LayoutControls(s, u, full);

        laidRows = -1;
        LayoutKeyList();

        var bb = HostControls.BlockLayout(s);
        Place(blockPanel.Node, Grow(bb, PageLook.EdgeWidth * u), full);
        PlaceText(blockText, new ScreenBox(bb.X + 20 * u, bb.Y + bb.Height - 115 * u, bb.Width - 40 * u, bb.Height - 60 * u), full, 24 * u, 16 * u);
        PlaceFoot(blockHint, bb, 24 * u, 16 * u, full);
    }

    void LayoutKeyList()
    {
        int n = helpShown?.Length ?? 0;
        if (n == laidRows || laidW < 0) return;
        laidRows = n;
        var s = scene.Screen;
        float u = HostControls.Unit(s);
        var full = new ScreenBox(0, 0, s.Width, s.Height);
        var hb = HostControls.HelpLayout(s, n);
        if (!helpPictures.TryGetValue(n, out var picture))
        {
            var at1 = HostControls.HelpLayout(Reference, n);
            helpPictures[n] = picture = PageLook.Panel(Units(at1.Width), Units(at1.Height));
        }
        helpPanel.Look.Sprite = picture;
        PlacePanel(helpPanel, hb, full, u);
        PlaceTitle(helpTitle, hb, 38 * u, 38 * u, full);
        // Keys right-aligned to the left of the split, what they do to its right; a row too long
        // for the panel goes smaller (over two lines) rather than out of it.
        float split = hb.X + 150 * u, top = hb.Y + hb.Height - 80 * u;
        for (int i = 0; i < n; i++)
        {
            float y = top - (i + 1) * 32 * u;
            PlaceText(helpRows[i].Key, new ScreenBox(hb.X + 4 * u, y, split - 8 * u - (hb.X + 4 * u), 32 * u), full, 18 * u, 16 * u);
            PlaceText(helpRows[i].Action, new ScreenBox(split + 8 * u, y, hb.X + hb.Width - 12 * u - (split + 8 * u), 32 * u), full, 17 * u, 16 * u);
        }
        PlaceFoot(helpHint, hb, 22 * u, 16 * u, full);
    }

    void PlaceRow(RowView row, Screen s, float u, ScreenBox full)
    {
        var item = row.Item;
        var r = MenuLayout.SettingsRowBox(s, item.Row);
        Place(row.Node, r, full);
        Place(row.Focus.Node, Grow(r, PageLook.FocusReach * u), r);
        if (item.Look == RowLook.Button)
        {
            PlaceText(row.Name, r, r, 30 * u);
            return;
        }
        // Name and value share the row, 16 units in from its ends; a note sits under the name.
        var inner = new ScreenBox(r.X + 16 * u, r.Y, r.Width - 32 * u, r.Height);
        // A note given by a number shows only while it has one (NoteShown); the name keeps the middle else.
        if (row.Note != null && (item.NoteValue == null || row.NoteShown >= 0))
        {
            PlaceText(row.Name, Line(inner.Center.X, r.Y + r.Height * 0.7f, inner.Width, 22 * u, inner.X), r, 22 * u);
            // The note keeps clear of the value at the row's right end.
            float noteWidth = row.Value != null ? inner.Width - 72 * u : inner.Width;
            PlaceText(row.Note, Line(inner.Center.X, r.Y + r.Height * 0.19f, noteWidth, 16 * u, inner.X), r, 16 * u);
        }
        // A slider's name ends before its track: a long one is drawn smaller until it fits there.
        else if (row.Track != null)
        {
            var track = MenuLayout.SliderTrack(s, item.Row);
            PlaceText(row.Name, new ScreenBox(inner.X, r.Center.Y - 12 * u, track.X - 8 * u - inner.X, 24 * u), r, 22 * u, 16 * u);
        }
        else PlaceText(row.Name, inner, r, 22 * u);
        if (row.Value != null)
        {
            float px = item.Kind == SettingKind.Toggle ? 22 : item.Look == RowLook.Warning ? 17 : 20;
            PlaceText(row.Value, inner, r, px * u);
        }
        if (row.Track != null)
        {
            var t = MenuLayout.SliderTrack(s, item.Row);
            Place(row.Track, t, r);
            float mid = t.Height * 0.5f;
            Place(row.Bar!.Node, new ScreenBox(0, mid - SliderBar * 0.5f * u, t.Width, SliderBar * u), Origin);
            PlaceSlider(row, u);
        }
    }

    static readonly ScreenBox Origin = new(0, 0, 0, 0);

    /// <summary>The slider's fill and knob for the value it shows (the track's frame: its bottom-left corner is 0, 0).</summary>
    void PlaceSlider(RowView row, float u)
    {
        if (row.Track == null || row.Shown < 0) return;
        var t = Ui.Size(row.Track);
        float h = SliderBar * u, y = t.Y * 0.5f - h * 0.5f, end = t.X * row.Shown / 100f;
        // The gold bar up to the value, the dark one beyond it; they meet under the knob.
        var bar = new ScreenBox(0, y, t.X, h);
        Place(row.Fill!.Node, bar, Origin);
        row.Fill.FillAmount = row.Shown / 100f;
        row.Bar!.FillAmount = 1f - row.Shown / 100f;
        float k = KnobRadius * u;
        Place(row.Knob!, new ScreenBox(end - k, t.Y * 0.5f - k, 2 * k, 2 * k), Origin);
    }

    static ScreenBox Shift(ScreenBox b, float dx, float dy) => b with { X = b.X + dx, Y = b.Y + dy };

    static ScreenBox Grow(ScreenBox b, float by) => new(b.X - by, b.Y - by, b.Width + 2 * by, b.Height + 2 * by);

    /// <summary>A box for one line of text of <paramref name="px"/> centred on (<paramref name="cx"/>, <paramref name="cy"/>), or starting at <paramref name="left"/>.</summary>
    static ScreenBox Line(float cx, float cy, float width, float px, float left = float.NaN) =>
        new(float.IsNaN(left) ? cx - width * 0.5f : left, cy - px * 0.75f, width, px * 1.5f);

    /// <summary>A title <paramref name="down"/> below the top of <paramref name="panel"/>, across it.</summary>
    static void PlaceTitle(Text t, ScreenBox panel, float down, float px, ScreenBox parent) =>
        PlaceText(t, Line(panel.Center.X, panel.Y + panel.Height - down, panel.Width, px), parent, px);

    /// <summary>A line <paramref name="up"/> above the foot of <paramref name="panel"/>, across it.</summary>
    static void PlaceFoot(Text t, ScreenBox panel, float up, float px, ScreenBox parent) =>
        PlaceText(t, Line(panel.Center.X, panel.Y + up, panel.Width, px), parent, px);

    static void PlaceText(Text t, ScreenBox box, ScreenBox parent, float px, float minPx = 0)
    {
        Place(t.Node, box, parent);
        t.FontSize = px;
        t.MinFontSize = minPx;
    }

    static void PlacePanel(Panel panel, ScreenBox box, ScreenBox parent, float u)
    {
        Place(panel.Box, box, parent);
        Place(panel.Look.Node, Grow(box, PageLook.EdgeWidth * u), box);
    }

    static void PlaceButton(PageButton b, ScreenBox box, ScreenBox parent, float u, float px = 0)
    {
        Place(b.Node, box, parent);
        Place(b.Focus.Node, Grow(box, PageLook.FocusReach * u), box);
        PlaceText(b.Label, new ScreenBox(box.X, box.Y, box.Width, box.Height), box, px > 0 ? px : 30 * u);
    }

    /// <summary>Puts <paramref name="n"/>'s rectangle at <paramref name="box"/> (both in screen pixels; <paramref name="parent"/> is its parent's box).</summary>
    static void Place(Node n, ScreenBox box, ScreenBox parent)
    {
        var r = n.GetScript<RectLayout>()!;
        var size = new Vector2(box.Width, box.Height);
        if (r.SizeDelta != size) r.SizeDelta = size;
        var at = new Vector2(box.X - parent.X, box.Y - parent.Y);
        if (r.AnchoredPosition != at) r.AnchoredPosition = at;
    }

    // ---------------------------------------------------------------- presses and clicks

    /// <summary>What of the pages, as they are shown now, lies under <paramref name="point"/> (topmost first, as the scene's own hit test sees it).</summary>
    public PageHit At(Vector2 point)
    {
        Ui.RaycastAll(scene, point, hits);
        if (hits.Count == 0) return default;
        var top = hits[0];
        var b = Ui.ButtonOf(top);
        var (target, index) = b == null ? (PageTarget.None, -1) : Identify(b.Node);
        // The track by its box: the widget sits in it, and its edges count as on it.
        bool onTrack = target == PageTarget.Settings && c.SettingsItems[IndexOf((SettingsRow)index)].Kind == SettingKind.Slider
            && MenuLayout.SliderTrack(scene.Screen, (SettingsRow)index).Contains(point);
        return new PageHit(true, target, index, onTrack, b?.Node);
    }

    int IndexOf(SettingsRow row)
    {
        for (int i = 0; i < rows.Length; i++) if (rows[i].Item.Row == row) return i;
        return -1;
    }

    (PageTarget, int) Identify(Node n)
    {
        if (n == veil) return (PageTarget.Veil, 0);
        if (n == noticePanel.Box) return (PageTarget.Notice, 0);
        if (n == helpPanel.Box) return (PageTarget.Help, 0);
        for (int i = 0; i < pauseButtons.Length; i++) if (pauseButtons[i].Node == n) return (PageTarget.Pause, i);
        for (int i = 0; i < confirmButtons.Length; i++) if (confirmButtons[i].Node == n) return (PageTarget.Confirm, i);
        for (int i = 0; i < quitButtons.Length; i++) if (quitButtons[i].Node == n) return (PageTarget.QuitQuestion, i);
        if (n == creditsBack.Node) return (PageTarget.CreditsBack, 0);
        for (int i = 0; i < rows.Length; i++) if (rows[i].Node == n) return (PageTarget.Settings, (int)rows[i].Item.Row);
        return IdentifyAlbum(n);
    }

    /// <summary>Runs the pages' frame on their own input (their clicks are noted, not acted on); the thread's scene is left as it was.</summary>
    public void Step(float seconds)
    {
        var was = Scene.Current;
        try { scene.Step(seconds); }
        finally { Scene.RestoreCurrent(was); }
    }

    /// <summary>The click of the last frame, if there was one (it is forgotten once read).</summary>
    public (PageTarget Target, int Index) TakeClick()
    {
        var k = clicked;
        clicked = (PageTarget.None, -1);
        return k;
    }

    /// <summary>The pages' frame forgets the press in progress (the page it began on has gone).</summary>
    public void CancelPress() => UiSystem.Of(scene).CancelPress();

    public InputState Input => scene.Input;
}
