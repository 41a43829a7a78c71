using System.Diagnostics;
using System.Numerics;
using Host;
using static Game.Tests.WindowRun;

namespace Game.Tests.Window;

/// <summary>
/// The real app in a window under a virtual display of its own, played with a real mouse (the X
/// server's own input events) and watched on the screen the server shows: the hand cursor and the
/// lift over the HUD's switch and a board picture, a click on the switch that leaves the level
/// waiting for its first tap, the pause page opened from the menu button and left by Resume, and
/// the window's close button asking first in the middle of a level and quitting at the second.
/// </summary>
public sealed class WindowPointerTests
{
    const int W = 450, H = 800;

    /// <summary>The places the test points at, from a headless twin of the same 450 × 800 screen (the window draws the same boxes).</summary>
    sealed record Places(Vector2 Menu, Vector2 Switch, Vector2 World, Vector2 Hint, Vector2 Cell, Vector2 BoardBackground);

    static Places Find()
    {
        var g = new GameHarness(width: W, height: H);
        g.Frames(2);
        var pill = MainPanel.Panel.Node.Find("Settings")!;
        var world = g.Scene.Screen.Size * new Vector2(0.5f, 0.35f);
        var hint = Ui.ScreenCenter(NodePlaces.StartHint(MainPanel.Panel.Node));
        Taps.At(g.Host, world);
        g.WaitBoard();
        var cell = g.Cell(0, g.Row()[0]);
        var (bx, by, _, _) = Ui.ScreenRect(gameImg.Panel.Node.Find("BoardArea/Bg")!);
        return new Places(Ui.ScreenCenter(pill.Find("MenuBtn")!), Ui.ScreenCenter(pill.Find("VibratorBtn")!), world, hint,
            Ui.ScreenCenter(cell), new Vector2(bx + 4, by + 4));
    }

    sealed class Screen(XClient x, nint window)
    {
        readonly (int X, int Y) origin = x.Origin(window);

        /// <summary>Moves the mouse to a point of the game's frame (bottom-left origin).</summary>
        public void Point(Vector2 game) => x.MovePointer(origin.X + (int)game.X, origin.Y + H - (int)game.Y);

        public void Click() => x.Click();

        /// <summary>The window's pixels in a box around a point of the game's frame.</summary>
        public byte[] Around(Vector2 game, int half) =>
            x.Grab(origin.X + (int)game.X - half, origin.Y + H - (int)game.Y - half, 2 * half, 2 * half);

        public string Cursor => x.Cursor();
    }

    static bool Until(Func<bool> condition, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i + 2 < a.Length; i += 3)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) n++;
        return n;
    }

    static int Count(byte[] rgb, Func<byte, byte, byte, bool> which)
    {
        int n = 0;
        for (int i = 0; i + 2 < rgb.Length; i += 3) if (which(rgb[i], rgb[i + 1], rgb[i + 2])) n++;
        return n;
    }

    static bool White(byte r, byte g, byte b) => r > 230 && g > 230 && b > 230;

    [Fact]
    public async Task The_mouse_shows_what_it_can_click_opens_the_pause_page_and_the_close_button_asks_mid_level()
    {
        Assert.SkipWhen(VirtualDisplay.Program == null, "no Xvfb: the window cannot be opened here");
        var at = Find();
        using var tmp = new TempDir();
        using var display = VirtualDisplay.Start();
        using var x = XClient.Open(display.Name);
        using var app = WindowRun.App.Start(["--size", $"{W}x{H}", "--frames", "1000000", "--data-dir", tmp.Path], display.Name);
        var output = app.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = app.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            var window = x.WaitForWindow(app.Id, TimeSpan.FromSeconds(90));
            Assert.True(window != 0, "the game's window never showed");
            var s = new Screen(x, window);

            // The game takes the pointer's resting place from its first frames (a pointer that has not
            // moved since the window opened shows no hover): they have run once the start hint shows,
            // so the moves below are moves to the game even when a loaded machine starts it slowly.
            Assert.True(Until(() => Count(s.Around(at.Hint, 60), White) > 150, 90), "the start screen never showed");
            Thread.Sleep(300);

            // Over the world: the plain cursor, the pill as it stands.
            s.Point(at.World);
            Thread.Sleep(700);
            string arrow = s.Cursor;
            var still = s.Around(at.Switch, 40);

            // Over the switch: a hand, and the switch drawn lifted.
            s.Point(at.Switch);
            Assert.True(Until(() => s.Cursor != arrow), "no hand over the HUD's switch");
            Assert.True(Until(() => Differing(still, s.Around(at.Switch, 40)) > 60), "the switch does not look any different under the mouse");

            // A click on it flips it (its picture greys and is struck through in red) and does not start the level.
            int hintWhite = Count(s.Around(at.Hint, 60), White);
            Assert.True(hintWhite > 150, $"the start hint is not on the screen ({hintWhite} white pixels)");
            s.Click();
            Assert.True(Until(() => Count(s.Around(at.Switch, 30), (r, g, b) => r > 180 && g < 90 && b < 90) > 20), "the switch did not turn off");
            Thread.Sleep(1500);
            Assert.True(Count(s.Around(at.Hint, 60), White) > 150, "a click on the HUD's switch started the level (the start hint went)");

            // The menu button: a hand, then by a click the pause page, and Resume (a real click) leaves it.
            s.Point(at.Menu);
            Assert.True(Until(() => s.Cursor != arrow), "no hand over the menu button");
            s.Click();
            var pause = HostControls.PauseLayout(new Host.Screen { Width = W, Height = H });
            var panelSpot = new Vector2(pause.Panel.X + 12, pause.Panel.Center.Y);
            Assert.True(Until(() => Count(s.Around(panelSpot, 4), WindowSettingsTests.IsPanel) > 40), "the menu button did not open the pause page");
            s.Point(pause.Resume.Center);
            Assert.True(Until(() => s.Cursor != arrow), "no hand over Resume");
            s.Click();
            Assert.True(Until(() => Count(s.Around(panelSpot, 4), WindowSettingsTests.IsPanel) == 0), "Resume did not close the pause page");
            Assert.True(Count(s.Around(at.Hint, 60), White) > 150, "the clicks on the pause page started the level");

            // A click on the world is the first tap: the hint goes and the hero walks to the first board.
            s.Point(at.World);
            Assert.True(Until(() => s.Cursor == arrow), "the hand stayed over the world");
            s.Click();
            Assert.True(Until(() => Count(s.Around(at.Hint, 60), White) < 40), "a click on the world did not start the level");

            // A board picture: a hand and a lift; its background between pictures: neither.
            s.Point(at.BoardBackground);
            s.Point(at.Cell);
            Assert.True(Until(() => s.Cursor != arrow, 30), "no hand over the board's picture (or the board never came)");
            Thread.Sleep(400);
            var lifted = s.Around(at.Cell, 50);
            s.Point(at.BoardBackground);
            Assert.True(Until(() => s.Cursor == arrow), "a hand over the board's background, which picks nothing");
            Assert.True(Until(() => Differing(lifted, s.Around(at.Cell, 50)) > 60), "the picture looked the same with the mouse on it and off it");

            // The window's close button, mid-level: the quit question, and the game still running.
            x.RequestClose(window);
            var q = MenuLayout.ConfirmLayout(new Host.Screen { Width = W, Height = H });
            var questionSpot = new Vector2(q.Panel.X + 12, q.Panel.Center.Y);
            Assert.True(Until(() => Count(s.Around(questionSpot, 4), WindowSettingsTests.IsPanel) > 40), "the close button did not ask first");
            Thread.Sleep(500);
            Assert.False(app.HasExited, "the game closed at the close button in the middle of a level");
            // A second close quits.
            x.RequestClose(window);
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the second close did not quit");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {await errors}");
            Assert.Contains("quit: the window's close button", await output);
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit();
        }
    }
}
