using Host;

namespace Game.Tests.Store;

/// <summary>
/// Save trouble on screen, headless: the notice says what happened, a tap on it closes it and does
/// nothing else, it goes by itself after a few seconds, and wherever it sits it covers neither the
/// start hint, nor a board, nor a panel's button.
/// </summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gearwright-notice-").FullName;
    readonly List<FileStore> stores = new();

    public void Dispose()
    {
        foreach (var s in stores) s.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The game on a save folder holding <paramref name="save"/>, opened as the app opens it.</summary>
    GameHarness Start(string save, int width = 750, int height = 1334, StoreAccess access = StoreAccess.Exclusive)
    {
        File.WriteAllText(Path.Combine(dir, "save.txt"), save);
        var store = new FileStore(dir, new Log(), options: App.GameSession.SaveOptions(access));
        stores.Add(store);
        return new GameHarness(store, width, height);
    }

    static Node StartHint => NodePlaces.StartHint(MainPanel.Panel.Node);

    [Fact]
    public void A_tap_on_the_notice_closes_it_and_does_not_start_the_level()
    {
        var g = Start("not a save\n");
        var controls = g.Host.Controls;
        var aside = Path.GetFileName(Assert.Single(Directory.GetFiles(dir, "save.txt.damaged-*")));
        Assert.Equal($"Your save could not be read; a copy was kept as {aside}; starting at level 1", controls.Notice);
        Assert.False(controls.NotSaving);
        g.Frames(30);
        var hero = g.Scene.FindScripts<MovePlayer>().Single().Node;
        var heroAt = hero.Position;

        // The tap that closes the notice: the start trigger listens to a tap anywhere, and hears nothing.
        g.Host.Input.Tap(HostControls.NoticeLayout(g.Scene.Screen).Center, holdFrames: 4);
        g.Seconds(1);
        Assert.Null(controls.Notice);
        Assert.True(StartHint.ActiveSelf, "the tap on the notice started the level");
        Assert.Equal(heroAt, hero.Position);

        // The next tap is the game's again.
        g.Host.Input.Tap(new System.Numerics.Vector2(g.Scene.Screen.Width * 0.5f, g.Scene.Screen.Height * 0.5f));
        g.Frames(5);
        Assert.False(StartHint.ActiveSelf);
    }

    [Fact]
    public void The_notice_goes_by_itself_after_a_few_seconds_and_the_next_one_follows()
    {
        // Edited by hand, with a level past the highest: one notice says both.
        var g = Start("# saved integers, format 1\nCoinNumber=5\nLevelNumber=4000000000\n");
        var controls = g.Host.Controls;
        Assert.Equal("Your save was changed outside the game; it is used as it is (LevelNumber 4000000000 is now 1000000000)", controls.Notice);
        Assert.Equal("Level1000000000", g.LevelLabel);
        controls.ShowNotice("second");

        g.Seconds(HostControls.NoticeSeconds - 0.5);
        Assert.StartsWith("Your save was changed", controls.Notice);
        // Time under the pause overlay does not count: the player is not looking at the notice.
        g.Host.Input.KeyTap(Key.Escape);
        g.Seconds(20);
        Assert.StartsWith("Your save was changed", controls.Notice);
        g.Host.Input.KeyTap(Key.Escape);
        g.Seconds(1);
        Assert.Equal("second", controls.Notice);
        g.Seconds(HostControls.NoticeSeconds);
        Assert.Null(controls.Notice);
    }

    [Fact]
    public void Playing_with_a_save_that_is_only_read_says_so_and_keeps_saying_it()
    {
        var g = Start("# saved integers, format 1\nLevelNumber=3\n", access: StoreAccess.ReadOnly);
        App.GameSession.AddNotices(g.Host.Controls, new App.AppOptions { NoSave = true });
        Assert.Equal("Level3", g.LevelLabel);
        Assert.True(g.Host.Controls.NotSaving);
        // Read as edited (no checksum line), and not rewritten.
        Assert.StartsWith("Your save was changed outside the game", g.Host.Controls.Notice);
        g.Seconds(HostControls.NoticeSeconds + 0.5);
        Assert.Equal(App.GameSession.NoSaveNotice, g.Host.Controls.Notice);
        g.Seconds(HostControls.NoticeSeconds + 0.5);
        Assert.Null(g.Host.Controls.Notice);
        Assert.True(g.Host.Controls.NotSaving);
        Assert.Equal("# saved integers, format 1\nLevelNumber=3\n", File.ReadAllText(Path.Combine(dir, "save.txt")));
    }

    public static TheoryData<int, int> Screens => new() { { 450, 800 }, { 750, 1334 }, { 600, 800 }, { 450, 1000 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_notice_covers_neither_the_start_hint_nor_a_board_nor_a_panels_button(int width, int height)
    {
        var g = Start("not a save\n", width, height);
        var box = HostControls.NoticeLayout(g.Scene.Screen);
        Assert.True(box.Width > 300 * HostControls.Unit(g.Scene.Screen) && box.X >= 0 && box.X + box.Width <= width, $"notice box {box}");
        g.Frames(5);
        AssertClear(box, StartHint, "the start hint");

        g.Host.Input.Tap(new System.Numerics.Vector2(width * 0.5f, height * 0.5f));
        g.WaitBoard();
        g.Seconds(1); // the board has slid in
        AssertClear(box, gameImg.Panel.Node, "the board");
        var row = g.Row();
        for (int column = 0; column < row.Length - 2; column++) g.TapUi(g.Cell(column, row[column]));
        Assert.True(g.Board.btn.Node.ActiveInHierarchy);
        AssertClear(box, gameImg.Panel.Node, "the board with its submit button");

        foreach (var panel in new Script[] { Win.Panel, Fail.Panel })
        {
            panel.Node.SetActive(true);
            g.Seconds(1.5);
            AssertClear(box, panel.Node.Find("Btn")!, $"the {panel.GetType().Name} panel's button");
            panel.Node.SetActive(false);
        }
    }

    /// <summary>No shown picture or text under <paramref name="root"/> reaches into the notice's box.</summary>
    static void AssertClear(ScreenBox box, Node root, string what)
    {
        int seen = 0;
        foreach (var n in Descendants(root))
        {
            if (!n.ActiveInHierarchy || (n.GetScript<Image>() is not { } && n.GetScript<Text>() is not { })) continue;
            var (x, y, w, h) = Ui.ScreenRect(n);
            if (w <= 0 || h <= 0) continue;
            seen++;
            bool overlaps = x < box.X + box.Width && x + w > box.X && y < box.Y + box.Height && y + h > box.Y;
            Assert.False(overlaps, $"'{n.Name}' of {what} at ({x:F0}, {y:F0}, {w:F0} × {h:F0}) is under the notice {box}");
        }
        Assert.True(seen > 0, $"nothing of {what} is shown");
    }

    static IEnumerable<Node> Descendants(Node n)
    {
        yield return n;
        for (int i = 0; i < n.ChildCount; i++)
            foreach (var d in Descendants(n.GetChild(i))) yield return d;
    }
}
