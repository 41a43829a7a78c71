using System.Numerics;
using Host;

namespace Host.Tests.Session;

/// <summary>
/// The host's pages as widgets of their own scene: each widget sits in the box its layout function
/// gives (so a click lands where the page is drawn), a press goes to the pages or to the game by one
/// rule, the pages run on their own clock while the game is held, and a page that is up costs no
/// allocation per frame.
/// </summary>
// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public sealed class HostPagesTests
{
    sealed class Counter : Script
    {
        public int Presses, Releases, Updates;
        protected override void OnUpdate()
        {
            Updates++;
            if (Input.PointerPressed) Presses++;
            if (Input.PointerReleased) Releases++;
        }
    }

    sealed class World
    {
        public readonly Scene Scene = new();
        public readonly HeadlessHost Host;
        public readonly Counter Game;
        public HostControls C => Host.Controls;
        public Screen Screen => Scene.Screen;

        public World(int width = 450, int height = 800)
        {
            Host = new HeadlessHost(Scene, 1f / 60f, width, height);
            Game = Scene.CreateNode("game").AddScript<Counter>();
            C.ResetProgress = () => { };
            // Two languages, as a game gives them: the Settings page shows its language row.
            C.OfferLanguages([new PageLanguage("en", PageText.Keys), new PageLanguage("xx", PageText.Keys)], 0, keep: false);
            // And keys to bind, as a game gives them: the Controls page is offered.
            C.BindingRows = [new BindingRow { Label = "row", Shows = () => "K", Bind = k => k == Key.M ? "refused" : null }];
            Host.Frames(2);
        }

        public void Press(Key k) { Host.Input.KeyTap(k); Host.Frames(3); }
        public void Tap(Vector2 p) { Host.Input.Tap(p); Host.Frames(4); }

        /// <summary>The topmost widget of the pages under <paramref name="p"/>, or null.</summary>
        public Node? TopOfPages(Vector2 p) => PageChecks.TopOf(C.Pages, p);

        public void ToResetQuestion()
        {
            C.OpenSettings();
            for (int i = 0; i < (int)SettingsRow.Reset; i++) Press(Key.Down);
            Press(Key.Enter);
            Assert.Equal(MenuPage.ConfirmReset, C.Page);
        }
    }


    [Theory]
    [MemberData(nameof(PageChecks.Screens), MemberType = typeof(PageChecks))]
    public void Every_page_widget_sits_in_the_box_its_clicks_use(int width, int height)
    {
        var w = new World(width, height);
        var s = w.Screen;

        w.C.OpenMenu();
        w.Host.Step();
        var p = HostControls.PauseLayout(s);
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(p.Resume.Center)!)?.Node, p.Resume, "Resume");
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(p.Settings.Center)!)?.Node, p.Settings, "Settings");
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(p.Quit.Center)!)?.Node, p.Quit, "Quit");
        PageChecks.AssertFills(w.TopOfPages(new Vector2(p.Panel.Center.X, p.Panel.Y + p.Panel.Height - 2)), p.Panel, "the pause panel");
        // Around the panel the veil takes the press: the whole picture is the pages' while a page is up.
        PageChecks.AssertFills(w.TopOfPages(new Vector2(2, 2)), new ScreenBox(0, 0, s.Width, s.Height), "the veil");

        w.C.OpenSettings();
        w.Host.Step();
        // The page is built from its rows as data: each row in its own box.
        foreach (var item in w.C.SettingsItems)
        {
            var box = MenuLayout.SettingsRowBox(s, item.Row);
            PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(new Vector2(box.X + 4, box.Center.Y))!)?.Node, box, $"the {item.Row} row");
            if (item.Kind == SettingKind.Slider)
                PageChecks.AssertFills(w.TopOfPages(MenuLayout.SliderTrack(s, item.Row).Center), MenuLayout.SliderTrack(s, item.Row), $"the {item.Row} row's track");
        }
        var sp = MenuLayout.SettingsPanel(s);
        PageChecks.AssertFills(w.TopOfPages(new Vector2(sp.Center.X, sp.Y + sp.Height - 2)), sp, "the Settings panel");

        w.ToResetQuestion();
        var q = MenuLayout.ConfirmLayout(s);
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(q.Reset.Center)!)?.Node, q.Reset, "Reset");
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(q.Cancel.Center)!)?.Node, q.Cancel, "Cancel");
        PageChecks.AssertFills(w.TopOfPages(new Vector2(q.Panel.Center.X, q.Panel.Y + q.Panel.Height - 2)), q.Panel, "the question's panel");

        w.C.CloseMenu();
        w.C.ToggleHelp();
        w.C.ShowNotice("a notice");
        w.Host.Step();
        var help = HostControls.HelpLayout(s, w.C.KeyRows.Length);
        PageChecks.AssertFills(w.TopOfPages(help.Center), help, "the key list");
        var notice = HostControls.NoticeLayout(s);
        PageChecks.AssertFills(w.TopOfPages(notice.Center), notice, "the notice");
    }

    public enum Up { Notice, KeyList, Nothing }

    /// <summary>
    /// The one rule for the pointer: a press on a widget of the pages is theirs up to its release (the
    /// game sees neither), any other press is the game's (and the pages never see it).
    /// </summary>
    [Theory]
    [InlineData(Up.Notice, true, false, "notice closed")]
    [InlineData(Up.Notice, false, true, "notice stays")]
    [InlineData(Up.KeyList, true, false, "key list closed")]
    [InlineData(Up.KeyList, false, true, "key list stays")]
    [InlineData(Up.Nothing, true, true, "")]
    public void A_press_on_a_page_is_the_pages_and_any_other_is_the_games(Up up, bool onIt, bool gameSeesIt, string after)
    {
        var w = new World();
        var s = w.Screen;
        ScreenBox box = up switch
        {
            Up.Notice => HostControls.NoticeLayout(s),
            Up.KeyList => HostControls.HelpLayout(s, w.C.KeyRows.Length),
            _ => new ScreenBox(100, 300, 50, 50),
        };
        if (up == Up.Notice) w.C.ShowNotice("a notice");
        if (up == Up.KeyList) w.C.ToggleHelp();
        w.Host.Step();
        var at = onIt ? box.Center : new Vector2(box.Center.X, box.Y + box.Height + 20);

        // Held a while first: the game must not see the press turn up late, nor its release.
        w.Host.Input.Press(at);
        w.Host.Frames(5);
        w.Host.Input.Release();
        w.Host.Frames(3);

        Assert.Equal(gameSeesIt ? 1 : 0, w.Game.Presses);
        Assert.Equal(gameSeesIt ? 1 : 0, w.Game.Releases);
        Assert.False(w.C.Paused);
        switch (after)
        {
            case "notice closed": Assert.Null(w.C.Notice); break;
            case "notice stays": Assert.Equal("a notice", w.C.Notice); break;
            case "key list closed": Assert.False(w.C.HelpOpen); break;
            case "key list stays": Assert.True(w.C.HelpOpen); break;
        }
        // The next press, clear of every page, is judged afresh.
        w.Tap(new Vector2(225, 130));
        Assert.Equal(gameSeesIt ? 2 : 1, w.Game.Presses);
    }

    [Fact]
    public void A_press_of_the_games_never_becomes_a_click_on_a_page_that_comes_up_under_it()
    {
        var w = new World();
        var resume = HostControls.PauseLayout(w.Screen).Resume.Center;
        w.Host.Input.Press(resume);
        w.Host.Frames(2);
        w.Press(Key.Escape);
        Assert.True(w.C.MenuOpen);
        w.Host.Input.Release();
        w.Host.Frames(3);
        Assert.True(w.C.MenuOpen, "the game's press clicked Resume");
        // A press of the page's own does.
        w.Tap(resume);
        Assert.False(w.C.MenuOpen);
    }

    public static TheoryData<string> PressedButtons => new() { "Quit", "Settings", "Reset", "Cancel", "Keys", "Back" };

    /// <summary>A press moves the focus to what it lands on, as the keys would; only its release there clicks.</summary>
    [Theory]
    [MemberData(nameof(PressedButtons))]
    public void A_press_focuses_the_button_it_lands_on_and_a_release_elsewhere_clicks_nothing(string button)
    {
        var w = new World();
        var s = w.Screen;
        var p = HostControls.PauseLayout(s);
        var q = MenuLayout.ConfirmLayout(s);
        w.C.OpenMenu();
        if (button is "Reset" or "Cancel") w.ToResetQuestion();
        else if (button is "Keys" or "Back") w.C.OpenSettings();
        var page = w.C.Page;
        var box = button switch
        {
            "Quit" => p.Quit,
            "Settings" => p.Settings,
            "Reset" => q.Reset,
            "Cancel" => q.Cancel,
            _ => MenuLayout.SettingsRowBox(s, Enum.Parse<SettingsRow>(button)),
        };
        w.Host.Input.Press(box.Center);
        w.Host.Frames(2);
        switch (page)
        {
            case MenuPage.Pause: Assert.Equal(Enum.Parse<PauseButton>(button), w.C.Focus); break;
            case MenuPage.Settings: Assert.Equal(Enum.Parse<SettingsRow>(button), w.C.SettingsFocus); break;
            default: Assert.Equal(Enum.Parse<ConfirmButton>(button), w.C.ConfirmFocus); break;
        }
        w.Host.Input.MoveTo(new Vector2(2, 2));
        w.Host.Input.Release();
        w.Host.Frames(3);
        Assert.Equal(page, w.C.Page);
        Assert.True(w.C.MenuOpen);
        Assert.False(w.C.HelpOpen || w.C.QuitRequested);
    }

    [Fact]
    public void The_pages_run_on_their_own_clock_and_leave_the_thread_in_the_games_scene()
    {
        var w = new World();
        Assert.Same(w.Scene, Scene.Current);
        var other = new Scene();
        other.MakeCurrent();
        var controls = new HostControls(w.Scene);
        Assert.Same(other, Scene.Current);
        _ = controls;

        w.Scene.MakeCurrent();
        long game = w.Scene.Clock.FrameCount, pages = w.C.Pages.Clock.FrameCount;
        w.Press(Key.Escape);
        w.C.OpenSettings();
        w.C.ToggleHelp();
        w.Host.Frames(30);
        // Held: the game's clock stands still (the Escape frame is held too), the pages' runs on.
        Assert.Equal(game, w.Scene.Clock.FrameCount);
        Assert.Equal(pages + 33, w.C.Pages.Clock.FrameCount);
        Assert.Same(w.Scene, Scene.Current);
        w.C.CloseOverlays();
        w.Host.Frames(5);
        Assert.Same(w.Scene, Scene.Current);
        Assert.Equal(game + 5, w.Scene.Clock.FrameCount);
    }

    public static TheoryData<string> Pages => new() { "pause", "settings", "reset question", "key list", "key list over Settings", "notice", "blocking", "labels", "controls", "controls waiting for a key" };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_that_is_up_allocates_nothing_per_frame(string page)
    {
        var w = new World();
        switch (page)
        {
            case "pause": w.C.OpenMenu(); break;
            case "settings": w.C.OpenSettings(); break;
            case "reset question": w.ToResetQuestion(); break;
            case "key list": w.C.ToggleHelp(); break;
            case "key list over Settings": w.C.OpenSettings(); w.C.ToggleHelp(); break;
            case "notice": w.C.ShowNotice("a notice"); break;
            case "blocking": w.C.Block("held", 1e9); break;
            case "labels": w.C.SetMuted(true); break;
            case "controls": w.C.OpenControls(); break;
            case "controls waiting for a key": w.C.OpenControls(); w.Press(Key.Enter); Assert.Equal(0, w.C.Capturing); break;
        }
        var box = MenuLayout.SettingsRowBox(w.Screen, SettingsRow.Volume);
        void Frames()
        {
            for (int i = 0; i < 120; i++)
            {
                // The pointer wanders over the page without pressing.
                w.Scene.Input.SetPointer(new Vector2(box.X + i % 40 * 8, box.Center.Y), false, false, false);
                if (w.C.BeginFrame(true)) w.Scene.Step(1f / 60f);
                else w.C.HoldFrame();
            }
        }
        Frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
