/*
 * Drives the album's page, its table of words, the book button, the reset and the toast through
 * the running headless game, then checks what is on screen. Each test builds a harness first, lets
 * a bot play a fixed plan of outcomes or sends keys and taps itself, and reads texts and boxes
 * from the live nodes. The static panels and album belong to the game just built, so they are read
 * only after the harness exists. Geometry is compared in screen boxes, and state is compared
 * through the store or a hash of scene and stored values.
 */
using System.Numerics;
using App;
using Host;

namespace Game.Tests.Album;

/// <summary>
/// The album in the real game, as a player meets it: what the page says after some play (the
/// counts, the names and picks of the found outcomes, the hints of the locked ones), the book on the
/// Win and Fail panels (clear of their buttons, back to the panel), the reset's second question,
/// and the toast of a new outcome, which covers neither the board, the hero, the panels nor the
/// heads-up display.
/// </summary>
public sealed class AlbumPageGameTests
{
    /// <summary>
    /// Text under an inactive parent is left out, as are empty strings. Duplicates stay in the
    /// list, which the tests that count repeated hints rely on. The list is a snapshot, so it must
    /// be taken again after a key turns the sheet.
    /// </summary>
    static List<string> TextsShown(HostControls c) =>
        c.Pages.FindScripts<Text>().Where(t => t.Node.ActiveInHierarchy && t.Content.Length > 0).Select(t => t.Content).ToList();

    static ScreenBox Box(Node n)
    {
        var (x, y, w, h) = Ui.ScreenRect(n);
        return new ScreenBox(x, y, w, h);
    }

    /// <summary>
    /// Strict comparisons let boxes touch: spans 0 to 10 and 10 to 20 do not overlap, since 10 &lt;
    /// 10 is false.
    /// </summary>
    static bool Overlap(ScreenBox a, ScreenBox b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void The_page_counts_what_was_found_names_it_shows_its_picks_and_hints_at_the_rest()
    {
        // Six plays but five finds, because outcome 0 comes twice.
        var a = new AlbumGame(outcomes: "1,0,5,0,4,8", levels: 1);
        a.PlayToTheEnd();
        Assert.Equal(0, a.Bot.ExitCode);
        a.OpenAlbumByKeys();
        var c = a.C;
        // Level 2 is next: the album opens at its first board.
        Assert.Equal(3, c.AlbumSheetIndex);
        var shown = TextsShown(c);
        Assert.Contains("5 / 60 found", shown);
        Assert.Contains("Level 2 \u00b7 The river", shown);
        Assert.Contains("0 / 4 found", shown);
        Assert.Equal(4, shown.Count(t => t == "a way past the river"));

        // Three turns back lead from sheet 3 to sheet 0, where outcomes 0 and 1 are found. That
        // leaves two of the four slots to show the hint.
        for (int i = 0; i < 3; i++) a.Key(Key.Q);
        Assert.Equal(0, c.AlbumSheetIndex);
        shown = TextsShown(c);
        Assert.Contains("Level 1 \u00b7 The stone", shown);
        Assert.Contains("2 / 4 found", shown);
        Assert.Contains("Power gloves", shown);
        Assert.Contains("A fall at the stone", shown);
        Assert.Equal(2, shown.Count(t => t == "a way past the stone"));
        // Each found slot shows what was picked: the fall's leaf and bear, the push's gloves and bear.
        var items = Content.ItemArt.ItemPictures();
        // Sprites become indices into the item pictures and are sorted, so the order in which the
        // nodes are found does not matter. Picture 3 appears twice because both found outcomes
        // used it.
        var marks = c.Pages.FindScripts<Image>().Where(i => i.Node.ActiveInHierarchy && items.Contains(i.Sprite)).Select(i => Array.IndexOf(items, i.Sprite)).Order().ToArray();
        Assert.Equal([0, 3, 3, 18], marks);

        // The battle's 27 on three sheets, each saying its weapons' count and the battle's.
        for (int i = 0; i < 6; i++) a.Key(Key.E);
        // Six turns from sheet 0 reach sheet 6, after three sheets for level 1 and three for level
        // 2's earlier boards. The battle's 27 outcomes make nine slots a sheet.
        Assert.Contains("Bear weapons: 0 / 9 \u00b7 all 0 / 27", TextsShown(c));
        Assert.Equal(9, TextsShown(c).Count(t => t == "a weapon for the battle"));

        // No sheet shows a key for want of its words.
        for (int sheet = 0; sheet < a.Album.SheetCount; sheet++)
        {
            // The walk starts at sheet 6, so it sees the whole book only if E goes round from the
            // last sheet to the first.
            Assert.DoesNotContain(TextsShown(c), t => t.StartsWith("album", StringComparison.Ordinal));
            a.Key(Key.E);
        }
    }

    [Fact]
    public void The_albums_table_words_every_key_the_album_asks_for_and_no_other()
    {
        var g = new GameHarness();
        var catalog = OutcomeAlbum._album!.Catalog;
        // A set, because outcomes on one board ask for the same board and hint keys again and
        // again.
        var asked = new HashSet<string>
        {
            AlbumWords.Toast, AlbumWords.Total, AlbumWords.Count, AlbumWords.SheetTitle, AlbumWords.SheetOfSplit, AlbumWords.WithVariant, AlbumWords.Watching,
        };
        foreach (var o in catalog.Outcomes)
        {
            asked.Add(AlbumWords.Board(o.Board));
            asked.Add(AlbumWords.Hint(o.Board));
            if (o.Gear == LevelData.NoGear) asked.Add(AlbumWords.Wrong(o.Board));
            else asked.Add(AlbumWords.Gear(o.Gear));
            if (o.Variant >= 0) asked.Add(AlbumWords.Variant(o.Variant));
            // The battle's sheets are named by the picture its slots share.
            if (o.Board.Count > 9) asked.Add(AlbumWords.Item(o.Payload[1]));
        }
        // This finds keys without words; the check on the spare keys below goes the other way and
        // finds words nothing asks for.
        Assert.DoesNotContain(asked, k => !HostTexts.AlbumTable.ContainsKey(k));
        // Names of gear and pictures are kept whole, for every gear and picture the game draws.
        var spare = HostTexts.AlbumTable.Keys.Except(asked).Where(k => !k.StartsWith("album.gear.", StringComparison.Ordinal) && !k.StartsWith("album.item.", StringComparison.Ordinal));
        Assert.Empty(spare);
        Assert.DoesNotContain(HostTexts.AlbumTable.Values, string.IsNullOrWhiteSpace);
        Assert.Equal(26, HostTexts.AlbumTable.Keys.Count(k => k.StartsWith("album.gear.", StringComparison.Ordinal)));
        Assert.Equal(Content.ItemArt.PictureCount, HostTexts.AlbumTable.Keys.Count(k => k.StartsWith("album.item.", StringComparison.Ordinal)));
        _ = g;
    }

    public static TheoryData<int, int> Screens => new() { { 750, 1334 }, { 450, 800 }, { 1280, 720 }, { 400, 900 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_book_on_the_Fail_and_Win_panels_opens_the_album_clear_of_their_buttons_and_Back_returns_to_the_panel(int width, int height)
    {
        var g = new GameHarness(width: width, height: height);
        var bot = new AutoplayBot(g.Scene, g.Host.Input, AutoplayPlan.Parse("1", null, out _)!, 1, TextWriter.Null);
        var c = g.Host.Controls;
        var notice = HostControls.NoticeLayout(g.Scene.Screen);
        // The order matters: the plan's single outcome is a fall, so Fail comes first, and Win
        // follows once the bot has retried and finished the level.
        foreach (var panel in new Script[] { Fail.Panel, Win.Panel })
        {
            for (int i = 0; i < 60 * 120 && !(GameHarness.Shown(panel) && panel.Node.Find("Btn")!.GetScript<Button>()!.Interactable); i++)
            {
                if (GameHarness.Shown(Fail.Panel) && panel == Win.Panel) { bot.Tick(); g.Host.Step(); continue; }
                // The bot ticks only until the panel is up. After that the host steps alone, so
                // the bot does not press the button before the book is measured and tapped.
                if (!GameHarness.Shown(panel)) bot.Tick();
                g.Host.Step();
            }
            Assert.True(GameHarness.Shown(panel), $"the {panel.GetType().Name} panel never showed");
            g.Host.Frames(90);
            var book = panel.Node.Find("Book")!;
            var button = panel.Node.Find("Btn")!;
            var box = Box(book);
            Assert.False(Overlap(box, Box(button)), $"the book {box} is in the way of {panel.GetType().Name}'s button {Box(button)}");
            Assert.False(Overlap(box, notice), $"the book {box} lies under the notices' band {notice}");
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= width && box.Y + box.Height <= height, $"the book {box} leaves the picture");

            g.TapUi(book);
            Assert.True(c.MenuOpen);
            Assert.Equal(MenuPage.Album, c.Page);
            g.Host.Frames(2);
            // Hashed while the album is open and compared after the one step that closes it, so
            // that closing frame must leave the game's state unchanged too.
            ulong before = FinalState.Hash(FinalState.Describe(g.Scene, ((MemoryStore)g.Store).Values));
            g.Host.Input.KeyTap(Key.Escape);
            g.Host.Step();
            Assert.False(c.MenuOpen);
            Assert.Equal(before, FinalState.Hash(FinalState.Describe(g.Scene, ((MemoryStore)g.Store).Values)));
            g.Host.Frames(2);
            Assert.True(GameHarness.Shown(panel), "the panel went with the album");
        }
        // NEXT still leads on.
        g.TapUi(Win.Panel.Node.Find("Btn")!);
        Assert.True(g.Host.Until(() => g.LevelLabel == "Level2", 3));
    }

    public static TheoryData<bool> Clears => new() { true, false };

    [Theory]
    [MemberData(nameof(Clears))]
    public void A_reset_clears_the_album_only_when_asked_to(bool clear)
    {
        var store = AlbumGame.AllFound(level: 3);
        var a = new AlbumGame(store, levels: 1);
        a.G.Frames(2);
        Assert.Equal(60, a.Found.Found);
        var c = a.C;
        a.Key(Key.Escape);
        a.Key(Key.Down);
        a.Key(Key.Enter);
        // Moves down until the reset row has the focus, however many rows lie above it; 12 presses
        // bound the search.
        for (int i = 0; i < 12 && c.SettingsFocus != SettingsRow.Reset; i++) a.Key(Key.Down);
        a.Key(Key.Enter);
        // The two questions answer on opposite sides: Left then Enter agrees to the reset, while
        // on the album's question Enter alone keeps the album and Right then Enter clears it.
        a.Key(Key.Left);
        a.Key(Key.Enter);
        Assert.Equal(MenuPage.ConfirmAlbum, c.Page);
        Assert.Contains("Clear the album too?", TextsShown(c));
        if (clear) a.Key(Key.Right);
        a.Key(Key.Enter);
        Assert.False(c.MenuOpen);
        a.G.Frames(3);
        Assert.Equal(1, store.GetInt(LevelController.LevelKey, 0));
        Assert.Equal(clear ? 0 : 60, a.Found.Found);
        // A full board of four is 15, binary 1111. The fallback of -1 keeps a missing key from
        // passing as a cleared 0.
        Assert.Equal(clear ? 0 : 15, store.GetInt("AlbumL1B1", -1));
        Assert.Equal(clear ? 0 : (1 << 27) - 1, store.GetInt("AlbumL2B4", -1));
        // After a clear the next outcome is new again.
        a.PlayUntil(() => a.Found.toast.ActiveSelf, 60 * 30);
        Assert.Equal(clear, a.Found.toast.ActiveSelf);
        if (clear) Assert.Equal("New outcome! 1 / 60", a.Found.toastText.Content);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_toast_covers_neither_the_board_the_hero_a_panel_nor_the_heads_up_display(int width, int height)
    {
        var g = new GameHarness(width: width, height: height);
        // Falls, a knock-back, walks on and a battle: every kind of stop the toast can show at.
        var bot = new AutoplayBot(g.Scene, g.Host.Input, AutoplayPlan.Parse("1,0,5,0,4,9,0,4,8,19,17,26,17,21,30,17,21,29,45", null, out _)!, 2, TextWriter.Null);
        var album = OutcomeAlbum._album!;
        // Overlaps are gathered instead of asserted at once, so one run reports each kind of
        // collision.
        var problems = new List<string>();
        int toastFrames = 0;
        var cam = () => Ui.MainCamera(g.Scene)!;
        for (int i = 0; i < 60 * 60 * 10 && !bot.Done; i++)
        {
            bot.Tick();
            if (bot.Done) break;
            g.Host.Step();
            // Measures the toast only at practically full size, skipping frames where it is hidden
            // or still scaled down.
            if (!album.toast.ActiveInHierarchy || album.toast.LocalScale.X < 0.99f) continue;
            toastFrames++;
            var toast = Box(album.toast);
            var hud = MainPanel.Panel.Node;
            foreach (var pill in new[] { hud.GetChild(0), hud.GetChild(1), hud.GetChild(2) })
                if (Overlap(toast, Box(pill))) problems.Add($"over the HUD's {pill.Name}");
            if (gameImg.Panel.Node.ActiveInHierarchy && gameImg.Panel.Node.FindDescendant("Bg") is { } bg && Overlap(toast, Box(bg))) problems.Add("over the board");
            foreach (var panel in new Script[] { Win.Panel, Fail.Panel })
                if (panel.Node.ActiveInHierarchy)
                    for (int k = 0; k < panel.Node.ChildCount; k++)
                        if (Overlap(toast, Box(panel.Node.GetChild(k)))) problems.Add($"over the {panel.GetType().Name} panel's {panel.Node.GetChild(k).Name}");
            var hero = g.Scene.FindScript<MovePlayer>()!.Node;
            var model = hero.GetChild(0);
            // From the feet to the top of the head.
            Vector3 feet = model.FindDescendant("FootL")!.Position, head = model.FindDescendant("Head")!.Position + new Vector3(0, 1f, 0);
            // Nine points from feet to head stand for the hero; k = 4 gives 0.5, the middle of the
            // body.
            for (int k = 0; k <= 8; k++)
            {
                var s = cam().WorldToScreenPoint(Vector3.Lerp(feet, head, k / 8f));
                // A point counts only with positive depth, since one behind the camera can still
                // project to coordinates inside the toast.
                if (s.Z > 0 && toast.Contains(new Vector2(s.X, s.Y))) problems.Add("over the hero");
            }
        }
        Assert.Equal(0, bot.ExitCode);
        // Without this floor of 600 measured frames, a toast that never appeared would pass with
        // no problems found.
        Assert.True(toastFrames > 60 * 10, $"the toast showed in only {toastFrames} frames");
        Assert.Empty(problems.Distinct());
    }
}
