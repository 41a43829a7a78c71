using System.Numerics;
using App;
using Host;

namespace Game.Tests.Access;

/// <summary>
/// Readable text: at 450 × 800 and 100 % nothing on the game's canvas or the host's pages is drawn
/// under 16 px (a text that shrinks to fit counts at its smallest allowed size); a text size the
/// window cannot take falls back to the largest that fits, and the Settings page says so; the
/// game's canvas takes the chosen size where it has room (from the moment it plays on: under the
/// pages it is held), the pages at once.
/// </summary>
public sealed class TextSizeTests
{
    const float SmallestPx = 16f;

    public static TheoryData<string> Screens => new()
    {
        "start", "board", "win", "fail", "pause", "settings", "reset question", "quit question", "credits",
        "key list with a pad", "notice and labels", "blocking",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_is_drawn_under_16_px_at_450x800_at_100_percent(string what)
    {
        var g = new GameHarness(width: 450, height: 800);
        var c = g.Host.Controls;
        c.ResetProgress ??= () => { };
        void Key(Key k) { g.Host.Input.KeyTap(k); g.Host.Frames(3); }
        g.Frames(5);
        switch (what)
        {
            case "start": break;
            case "board":
                Taps.At(g.Host, new Vector2(225, 300));
                g.WaitBoard();
                break;
            case "win": g.Scene.MakeCurrent(); Win.ShowPanel(); break;
            case "fail": g.Scene.MakeCurrent(); Fail.ShowPanel(); break;
            case "pause": Key(Host.Key.Escape); break;
            case "settings": c.OpenSettings(); break;
            case "reset question":
                c.OpenSettings();
                for (int i = 0; i < (int)SettingsRow.Reset; i++) Key(Host.Key.Down);
                Key(Host.Key.Enter);
                Assert.Equal(MenuPage.ConfirmReset, c.Page);
                break;
            case "quit question":
                Taps.At(g.Host, new Vector2(225, 300));
                g.Frames(10);
                c.OpenMenu();
                c.RequestQuit();
                Assert.Equal(MenuPage.ConfirmQuit, c.Page);
                break;
            case "credits": c.OpenMenu(); c.OpenCredits(); break;
            case "key list with a pad":
                g.Host.Input.PadConnect();
                g.Frames(2);
                Key(Host.Key.H);
                break;
            case "notice and labels": c.SetMuted(true); c.ShowNotice("The save folder cannot be written: the game plays on and keeps nothing"); break;
            case "blocking": c.Block("held while another copy of the game has the save", 60); break;
        }
        g.Frames(3);

        var small = new List<string>();
        int seen = 0;
        foreach (var scene in new[] { g.Scene, c.Pages })
            foreach (var t in scene.FindScripts<Text>())
            {
                if (!t.Node.ActiveInHierarchy || !t.Enabled || string.IsNullOrWhiteSpace(t.Content)) continue;
                float px = DrawnAtLeast(t);
                seen++;
                if (px < SmallestPx - 0.01f) small.Add($"'{t.Content}' ({t.Node.Name}) at {px:F1} px");
            }
        Assert.True(seen > 0, "no text shown");
        Assert.True(small.Count == 0, $"{what}: under {SmallestPx} px:\n" + string.Join('\n', small));
    }

    /// <summary>The smallest size a text may be drawn at, in screen pixels: its size, or its least size when it shrinks to fit.</summary>
    static float DrawnAtLeast(Text t)
    {
        float units = t.MinFontSize > 0 ? MathF.Min(t.FontSize, t.MinFontSize) : t.FontSize;
        var (_, _, _, h) = Ui.ScreenRect(t.Node);
        float tall = Ui.Size(t.Node).Y;
        return tall > 0 ? units * h / tall : units;
    }

    public static TheoryData<int, int, int, int, int> Sizes => new()
    {
        // window, chosen size, the size the game's canvas takes, the size the pages take
        { 450, 800, 100, 100, 100 },
        // A portrait window: the HUD and the board already fill its width, the pages nearly (105 %).
        { 450, 800, 125, 100, 105 },
        { 450, 800, 150, 100, 105 },
        // A landscape window has room to the sides: the game takes 150 %, the pages' height 120 %
        // (the Settings page, the tallest, with its thirteen rows).
        { 1280, 720, 125, 125, 120 },
        { 1280, 720, 150, 150, 120 },
        // A small window of the phone's shape: the same shares.
        { 300, 533, 150, 100, 105 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_text_size_the_window_cannot_take_falls_back_to_the_largest_that_fits_and_the_page_says_so(int width, int height, int chosen, int game, int pages)
    {
        var settings = new MemorySettings();
        settings.Set(HostSettings.TextSize, chosen);
        var g = new GameHarness(width: width, height: height, settings: settings);
        var c = g.Host.Controls;
        g.Frames(3);
        // The game's canvas takes its size as it plays (under the pages it is held).
        var fit = g.Scene.FindScript<TextSizeFit>()!;
        Assert.Equal(game / 100f, fit.Scale, 3);
        g.Scene.MakeCurrent();
        Assert.Equal(game / 100f, g.Controller.Levelnode.LocalScale.X, 3);

        c.OpenSettings();
        g.Frames(3);
        Assert.Equal(pages / 100f, g.Scene.Screen.UiScale, 3);
        Assert.Equal(pages / 100f, c.Pages.Screen.UiScale, 3);
        var row = MenuLayout.SettingsRowBox(c.Pages.Screen, SettingsRow.TextSize);
        Assert.Equal(340f * HostControls.BaseUnit(c.Pages.Screen) * pages / 100f, row.Width, 1);

        var note = c.Pages.FindScripts<Text>(includeInactive: true).SingleOrDefault(t => t.Node.Name == "Note" && t.Node.Parent!.Name == nameof(SettingsRow.TextSize));
        Assert.NotNull(note);
        if (game == chosen && pages == chosen)
        {
            Assert.False(note.Node.ActiveInHierarchy, $"the note shows '{note.Content}' though the window takes {chosen} %");
            Assert.Null(c.TextSizeFallback());
        }
        else
        {
            Assert.True(note.Node.ActiveInHierarchy, "the page does not say the window takes less");
            Assert.Equal($"game {game} %, pages {pages} %", note.Content);
            Assert.Equal((game, pages), c.TextSizeFallback());
        }
        // Every row still on its page, the page on the screen.
        var panel = MenuLayout.SettingsPanel(c.Pages.Screen);
        Assert.True(panel.Y >= 0 && panel.Y + panel.Height <= height && panel.X >= 0 && panel.X + panel.Width <= width, $"the Settings page {panel} leaves the {width} x {height} screen");
    }

    [Fact]
    public void A_size_chosen_on_the_page_applies_at_once_and_100_percent_puts_everything_back_where_it_was_built()
    {
        var g = new GameHarness(width: 1280, height: 720);
        var c = g.Host.Controls;
        g.Frames(3);
        g.Scene.MakeCurrent();
        var board = NodePlaces.BoardNode(gameImg.Panel.Node).Parent!;
        var label = g.Controller.Levelnode;
        var (boardAt, labelAt) = (board.LocalPosition, label.LocalPosition);

        c.OpenSettings();
        for (int i = 0; i < MenuLayout.SettingsRows && c.SettingsFocus != SettingsRow.TextSize; i++) { g.Host.Input.KeyTap(Key.Down); g.Frames(3); }
        Assert.Equal(SettingsRow.TextSize, c.SettingsFocus);
        foreach (int size in new[] { 125, 150, 100 })
        {
            g.Host.Input.KeyTap(Key.Enter);
            g.Frames(3);
            Assert.Equal(size, g.Settings.Get(HostSettings.TextSize));
            // The page at once, the game as soon as it plays on.
            Assert.Equal(Math.Min(size, 120) / 100f, c.Pages.Screen.UiScale, 3);
            c.CloseMenu();
            g.Frames(2);
            c.OpenSettings();
            for (int i = 0; i < MenuLayout.SettingsRows && c.SettingsFocus != SettingsRow.TextSize; i++) { g.Host.Input.KeyTap(Key.Down); g.Frames(3); }
            g.Scene.MakeCurrent();
            Assert.Equal(size / 100f, board.LocalScale.X, 3);
            Assert.Equal(size / 100f, label.LocalScale.X, 3);
        }
        Assert.Equal(boardAt, board.LocalPosition);
        Assert.Equal(labelAt, label.LocalPosition);
        Assert.Equal(Vector3.One, board.LocalScale);
    }
}
