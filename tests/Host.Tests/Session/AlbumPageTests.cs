using System.Numerics;
using Host;

namespace Host.Tests.Session;

/// <summary>
/// The album's pages on a plain scene with an album of the test's making: every widget sits in the
/// box its clicks use, the keys, the pad and the mouse reach every slot and turn the sheets, a found
/// slot plays again in place of the game while the game is held (its clock, its thread's scene), a
/// locked one does not, Back leads where the album was opened from, the reset's second question
/// starts on Keep, and no page of the album allocates per frame.
/// </summary>
// Its 0-B checks count this thread's allocations: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public sealed class AlbumPageTests
{
    /// <summary>A slot played again: a scene of its own, made ready after <see cref="ReadyAfter"/> steps, ended after <see cref="EndAfter"/>.</summary>
    sealed class Viewing : IAlbumViewing
    {
        public readonly Scene Scene = new();
        public int Steps, Stops, ReadyAfter = 2, EndAfter = 1000;
        public Scene? CurrentWhenStepped;
        public Scene? Stage => Steps >= ReadyAfter ? Scene : null;
        public string Caption => "slot played again";

        public bool Step(double seconds)
        {
            Steps++;
            CurrentWhenStepped = Host.Scene.Current;
            // It works in its own scene, as a game's copy does, and leaves the thread there.
            Scene.Step((float)seconds);
            return Steps < EndAfter;
        }

        public void Stop() => Stops++;
    }

    sealed class Album : IAlbum
    {
        public readonly AlbumSheet[] Sheets;
        public readonly List<(int Sheet, int Slot)> Watched = new();
        public Viewing? Last;
        public int EndAfter = 1000;
        public int Worked;
        public int Version { get; set; }

        public Album()
        {
            var mark = new Picture("mark", 16, 16);
            AlbumSlot Found(string name) => new(true, name, "", null, [mark, mark]);
            AlbumSlot Locked() => new(false, "", "a hint", null, []);
            Sheets =
            [
                new("first", "2 / 4", 2, [Found("a"), Locked(), Found("c"), Locked()]),
                new("second", "1 / 9", 3, [Locked(), Locked(), Locked(), Locked(), Found("e"), Locked(), Locked(), Locked(), Locked()]),
            ];
        }

        public int SheetCount => Sheets.Length;
        public AlbumSheet Sheet(int index) => Sheets[index];
        public string Total => "3 / 13";
        public int StartSheet { get; set; }
        public Picture? Icon => null;
        public void Work(double seconds, int sheet) => Worked++;

        public IAlbumViewing? Watch(int sheet, int slot)
        {
            Watched.Add((sheet, slot));
            return Last = new Viewing { EndAfter = EndAfter };
        }
    }

    sealed class Counter : Script
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    sealed class World
    {
        public readonly Scene Scene = new();
        public readonly HeadlessHost Host;
        public readonly Album Album = new();
        public readonly Counter Game;
        public int Resets, ResetsWithAlbum;
        public HostControls C => Host.Controls;
        public Screen Screen => Scene.Screen;

        public World(int width = 450, int height = 800)
        {
            Host = new HeadlessHost(Scene, 1f / 60f, width, height);
            Game = Scene.CreateNode("game").AddScript<Counter>();
            C.ResetProgress = () => Resets++;
            C.ResetProgressAndAlbum = () => ResetsWithAlbum++;
            C.Album = Album;
            Host.Frames(2);
        }

        public void Press(Key k) { Host.Input.KeyTap(k); Host.Frames(3); }
        public void Pad(PadButtons b) { Host.Input.PadTap(b); Host.Frames(3); }
        public void Tap(Vector2 p) { Host.Input.Tap(p); Host.Frames(4); }

        public Node? TopOfPages(Vector2 p) => PageChecks.TopOf(C.Pages, p);

        public void ToAlbumByKeys()
        {
            Press(Key.Escape);
            Press(Key.Up);
            Assert.Equal(PauseButton.Album, C.Focus);
            Press(Key.Enter);
            Assert.Equal(MenuPage.Album, C.Page);
        }
    }


    static bool Inside(ScreenBox inner, ScreenBox outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    static bool Overlap(ScreenBox a, ScreenBox b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [MemberData(nameof(PageChecks.Screens), MemberType = typeof(PageChecks))]
    public void Every_album_widget_sits_in_the_box_its_clicks_use_inside_the_picture(int width, int height)
    {
        var w = new World(width, height);
        var s = w.Screen;
        var full = new ScreenBox(0, 0, s.Width, s.Height);

        w.C.OpenMenu();
        w.Host.Step();
        var entry = AlbumLayout.PauseEntry(s);
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(entry.Center)!)?.Node, entry, "the album's entry");
        var pause = HostControls.PauseLayout(s);
        Assert.True(Inside(entry, pause.Panel) && !Overlap(entry, pause.Resume), $"the entry {entry} is not in the pause panel's corner");

        w.C.OpenAlbum();
        w.Host.Step();
        var panel = AlbumLayout.Panel(s);
        Assert.True(Inside(panel, full), $"the album's panel {panel} leaves the picture");
        foreach (var (box, what) in new[] { (AlbumLayout.Previous(s), "the previous arrow"), (AlbumLayout.Next(s), "the next arrow"), (AlbumLayout.Back(s), "Back") })
        {
            PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(box.Center)!)?.Node, box, what);
            Assert.True(Inside(box, panel), $"{what} leaves the panel");
        }
        for (int sheet = 0; sheet < w.Album.SheetCount; sheet++)
        {
            var slots = w.Album.Sheets[sheet].Slots;
            var boxes = new List<ScreenBox>();
            for (int i = 0; i < slots.Length; i++)
            {
                var box = AlbumLayout.Slot(s, i, slots.Length, w.Album.Sheets[sheet].Columns);
                PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(box.Center)!)?.Node, box, $"slot {i} of sheet {sheet}");
                Assert.True(Inside(box, AlbumLayout.Grid(s)), $"slot {i} of sheet {sheet} leaves the grid");
                Assert.DoesNotContain(boxes, b => Overlap(b, box));
                boxes.Add(box);
            }
            w.C.TurnSheet(1);
            w.Host.Step();
        }

        w.Press(Key.Enter);   // the focused found slot plays
        w.Host.Frames(3);
        Assert.Equal(MenuPage.Watching, w.C.Page);
        var back = AlbumLayout.ViewingBack(s);
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(back.Center)!)?.Node, back, "the bar's way back");
        // Nothing veils the slot playing again; a press anywhere is still the pages'.
        Assert.NotNull(w.TopOfPages(new Vector2(s.Width * 0.5f, s.Height * 0.4f)));
        Assert.DoesNotContain(Ui.RaycastAll(w.C.Pages, new Vector2(s.Width * 0.5f, s.Height * 0.4f)), n => n.GetScript<Image>() is { Color.A: > 0 });

        w.C.CloseMenu();
        w.C.OpenSettings();
        for (int i = 0; i < 12 && w.C.SettingsFocus != SettingsRow.Reset; i++) w.Press(Key.Down);
        w.Press(Key.Enter);   // Reset progress
        w.Press(Key.Left);
        w.Press(Key.Enter);   // Reset
        Assert.Equal(MenuPage.ConfirmAlbum, w.C.Page);
        var q = AlbumLayout.ClearQuestion(s);
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(q.Keep.Center)!)?.Node, q.Keep, "Keep");
        PageChecks.AssertFills(Ui.ButtonOf(w.TopOfPages(q.Clear.Center)!)?.Node, q.Clear, "Clear");
        Assert.True(q.Keep.X < q.Clear.X, "Keep is not first");
    }

    [Fact]
    public void The_keys_and_the_pad_reach_every_slot_and_turn_the_sheets()
    {
        var w = new World();
        int updates = w.Game.Updates;
        w.ToAlbumByKeys();
        // It opens at the sheet the game names, on its first found slot.
        Assert.Equal((0, 0), (w.C.AlbumSheetIndex, w.C.AlbumFocusIndex));
        w.Press(Key.Right);
        Assert.Equal((0, 1), (w.C.AlbumSheetIndex, w.C.AlbumFocusIndex));
        // Past the row's end the sheet turns, the focus at the next one's left end of the same row.
        w.Press(Key.Right);
        Assert.Equal((1, 0), (w.C.AlbumSheetIndex, w.C.AlbumFocusIndex));
        w.Press(Key.Down);
        w.Press(Key.Right);
        Assert.Equal((1, 4), (w.C.AlbumSheetIndex, w.C.AlbumFocusIndex));
        w.Press(Key.Down);
        w.Press(Key.Down);
        Assert.Equal(AlbumFocus.Back, w.C.AlbumFocusIndex);
        w.Press(Key.Up);
        Assert.Equal(6, w.C.AlbumFocusIndex);
        w.Press(Key.Up);
        w.Press(Key.Up);
        w.Press(Key.Up);
        Assert.Equal(AlbumFocus.Previous, w.C.AlbumFocusIndex);
        w.Press(Key.Right);
        Assert.Equal(AlbumFocus.Next, w.C.AlbumFocusIndex);
        // On an arrow Enter turns the sheet and the focus stays on it; round from the last to the first.
        w.Press(Key.Enter);
        Assert.Equal((0, AlbumFocus.Next), (w.C.AlbumSheetIndex, w.C.AlbumFocusIndex));
        w.Press(Key.E);
        Assert.Equal(1, w.C.AlbumSheetIndex);
        w.Press(Key.Q);
        Assert.Equal(0, w.C.AlbumSheetIndex);
        w.Pad(PadButtons.RightShoulder);
        Assert.Equal(1, w.C.AlbumSheetIndex);
        w.Pad(PadButtons.LeftShoulder);
        Assert.Equal(0, w.C.AlbumSheetIndex);
        // The pad's D-pad moves like the arrows (down from the right arrow: the top row's right end);
        // B goes back to the pause page, on the album's entry.
        w.Pad(PadButtons.Down);
        Assert.Equal(1, w.C.AlbumFocusIndex);
        w.Pad(PadButtons.Left);
        Assert.Equal(0, w.C.AlbumFocusIndex);
        w.Pad(PadButtons.B);
        Assert.Equal((MenuPage.Pause, PauseButton.Album), (w.C.Page, w.C.Focus));
        w.Press(Key.Down);
        Assert.Equal(PauseButton.Resume, w.C.Focus);
        // Down, down from Resume is still Quit.
        w.Press(Key.Down);
        w.Press(Key.Down);
        Assert.Equal(PauseButton.Quit, w.C.Focus);
        Assert.Equal(updates, w.Game.Updates);
    }

    [Fact]
    public void A_found_slot_plays_again_in_place_of_the_game_which_is_held_still_and_the_end_leads_back()
    {
        var w = new World();
        w.Album.EndAfter = 40;
        w.ToAlbumByKeys();
        long gameFrames = w.Scene.Clock.FrameCount;
        int updates = w.Game.Updates;
        w.Press(Key.Enter);
        Assert.Equal([(0, 0)], w.Album.Watched);
        var v = w.Album.Last!;
        Assert.True(v.Steps >= 2);
        Assert.Equal(MenuPage.Watching, w.C.Page);
        Assert.Same(v.Scene, w.C.Stage);
        Assert.Same(w.Scene, Scene.Current);
        w.Host.Frames(10);
        Assert.Same(w.Scene, Scene.Current);
        // Once a frame, a frame at a time.
        Assert.Equal(3 + 10, v.Steps);
        Assert.Equal(v.Steps, v.Scene.Clock.FrameCount);
        // It played to its end: back on the album, the viewing let go.
        w.Host.Frames(40);
        Assert.Equal(MenuPage.Album, w.C.Page);
        Assert.Null(w.C.Stage);
        Assert.Null(w.C.Viewing);
        Assert.Equal(1, v.Stops);
        // Meanwhile the game never ran.
        Assert.Equal(gameFrames, w.Scene.Clock.FrameCount);
        Assert.Equal(updates, w.Game.Updates);
        // While the album's page is up and nothing plays, the game may make its pictures.
        int worked = w.Album.Worked;
        w.Host.Frames(5);
        Assert.Equal(worked + 5, w.Album.Worked);

        // Back during a viewing stops it and shows the album again.
        w.Press(Key.Enter);
        var second = w.Album.Last!;
        Assert.NotSame(v, second);
        w.Press(Key.Escape);
        Assert.Equal(MenuPage.Album, w.C.Page);
        Assert.Equal(1, second.Stops);
        int steps = second.Steps;
        w.Host.Frames(5);
        Assert.Equal(steps, second.Steps);
        // Closing the overlay from a viewing stops it too, and the game runs on.
        w.Press(Key.Enter);
        var third = w.Album.Last!;
        w.Pad(PadButtons.Start);
        Assert.False(w.C.MenuOpen);
        Assert.Equal(1, third.Stops);
        w.Host.Frames(5);
        Assert.True(w.Scene.Clock.FrameCount > gameFrames);
    }

    [Fact]
    public void A_locked_slot_does_not_play_and_neither_does_one_while_another_plays()
    {
        var w = new World();
        w.ToAlbumByKeys();
        w.Press(Key.Right);
        Assert.Equal(1, w.C.AlbumFocusIndex);
        w.Press(Key.Enter);
        Assert.Empty(w.Album.Watched);
        Assert.Equal(MenuPage.Album, w.C.Page);
        w.Tap(AlbumLayout.Slot(w.Screen, 1, 4, 2).Center);
        Assert.Empty(w.Album.Watched);
        Assert.Equal(MenuPage.Album, w.C.Page);
    }

    [Fact]
    public void The_mouse_opens_turns_plays_and_leaves_the_album()
    {
        var w = new World();
        var s = w.Screen;
        w.Press(Key.Escape);
        w.Tap(AlbumLayout.PauseEntry(s).Center);
        Assert.Equal(MenuPage.Album, w.C.Page);
        w.Tap(AlbumLayout.Next(s).Center);
        Assert.Equal(1, w.C.AlbumSheetIndex);
        w.Tap(AlbumLayout.Slot(s, 4, 9, 3).Center);
        Assert.Equal([(1, 4)], w.Album.Watched);
        Assert.Equal(MenuPage.Watching, w.C.Page);
        // A press on the slot playing again does nothing; the bar's button goes back.
        w.Tap(new Vector2(s.Width * 0.5f, s.Height * 0.5f));
        Assert.Equal(MenuPage.Watching, w.C.Page);
        w.Tap(AlbumLayout.ViewingBack(s).Center);
        Assert.Equal(MenuPage.Album, w.C.Page);
        w.Tap(AlbumLayout.Previous(s).Center);
        Assert.Equal(0, w.C.AlbumSheetIndex);
        w.Tap(AlbumLayout.Back(s).Center);
        Assert.Equal(MenuPage.Pause, w.C.Page);
    }

    [Fact]
    public void Opened_from_the_game_the_album_goes_back_to_the_game_and_the_bots_way_out_leads_out_of_every_album_page()
    {
        var w = new World();
        w.Album.StartSheet = 1;
        w.C.OpenAlbum();
        w.Host.Step();
        Assert.True(w.C.MenuOpen);
        Assert.Equal((1, 4), (w.C.AlbumSheetIndex, w.C.AlbumFocusIndex));
        int updates = w.Game.Updates;
        w.Host.Frames(5);
        Assert.Equal(updates, w.Game.Updates);
        w.Press(Key.Enter);
        Assert.Equal(MenuPage.Watching, w.C.Page);
        for (int guard = 0; w.C.MenuOpen && guard < 5; guard++) w.Tap(w.C.WayOut);
        Assert.False(w.C.MenuOpen);
        w.Host.Frames(3);
        Assert.True(w.Game.Updates > updates);
        // Without an album the pause page offers none.
        w.C.Album = null;
        w.Press(Key.Escape);
        w.Press(Key.Up);
        Assert.Equal(PauseButton.Resume, w.C.Focus);
        Assert.Null(Ui.ButtonOf(w.TopOfPages(AlbumLayout.PauseEntry(w.Screen).Center)!));
    }

    public enum Answer { Keep, Clear, Back }

    [Theory]
    [InlineData(Answer.Keep)]
    [InlineData(Answer.Clear)]
    [InlineData(Answer.Back)]
    public void A_reset_asks_about_the_album_second_starting_on_Keep(Answer answer)
    {
        var w = new World();
        w.C.OpenSettings();
        for (int i = 0; i < 12 && w.C.SettingsFocus != SettingsRow.Reset; i++) w.Press(Key.Down);
        w.Press(Key.Enter);
        w.Press(Key.Left);
        w.Press(Key.Enter);
        Assert.Equal(MenuPage.ConfirmAlbum, w.C.Page);
        Assert.Equal(AlbumClearButton.Keep, w.C.ClearFocus);
        Assert.Equal((0, 0), (w.Resets, w.ResetsWithAlbum));
        switch (answer)
        {
            case Answer.Keep: w.Press(Key.Enter); break;
            case Answer.Clear: w.Press(Key.Right); w.Press(Key.Enter); break;
            case Answer.Back: w.Press(Key.Escape); break;
        }
        Assert.Equal(answer == Answer.Keep ? 1 : 0, w.Resets);
        Assert.Equal(answer == Answer.Clear ? 1 : 0, w.ResetsWithAlbum);
        if (answer == Answer.Back) Assert.Equal((MenuPage.ConfirmReset, ConfirmButton.Reset), (w.C.Page, w.C.ConfirmFocus));
        else Assert.False(w.C.MenuOpen);
    }

    [Fact]
    public void Without_an_album_to_clear_the_reset_asks_once()
    {
        var w = new World();
        w.C.ResetProgressAndAlbum = null;
        w.C.OpenSettings();
        for (int i = 0; i < 12 && w.C.SettingsFocus != SettingsRow.Reset; i++) w.Press(Key.Down);
        w.Press(Key.Enter);
        w.Press(Key.Left);
        w.Press(Key.Enter);
        Assert.False(w.C.MenuOpen);
        Assert.Equal(1, w.Resets);
    }

    public static TheoryData<string> Pages => new() { "album", "album turned", "watching", "clear question", "pause with the entry" };

    [Theory]
    [MemberData(nameof(Pages))]
    public void An_album_page_that_is_up_allocates_nothing_per_frame(string page)
    {
        var w = new World();
        switch (page)
        {
            case "album": w.C.OpenAlbum(); break;
            case "album turned": w.C.OpenAlbum(); w.C.TurnSheet(1); break;
            case "watching": w.C.OpenAlbum(); w.Press(Key.Enter); Assert.Equal(MenuPage.Watching, w.C.Page); break;
            case "clear question":
                w.C.OpenSettings();
                for (int i = 0; i < 12 && w.C.SettingsFocus != SettingsRow.Reset; i++) w.Press(Key.Down);
                w.Press(Key.Enter);
                w.Press(Key.Left);
                w.Press(Key.Enter);
                break;
            case "pause with the entry": w.C.OpenMenu(); w.Press(Key.Up); break;
        }
        var box = AlbumLayout.Slot(w.Screen, 0, 4, 2);
        void Frames()
        {
            for (int i = 0; i < 120; i++)
            {
                w.Scene.Input.SetPointer(new Vector2(box.X + i % 40 * 3, box.Center.Y), false, false, false);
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
