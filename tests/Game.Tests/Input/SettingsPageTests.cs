using App;
using System.Numerics;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// The pause overlay's Settings page: every setting is changed by keys, pad or mouse, applies at
/// once and survives a restart through the real file store; "reset progress" asks first, then puts
/// the level and the coins back through the game's own paths and plays level 1, keeping the settings.
/// </summary>
// Its 0-B frame checks count this thread's allocations, and what a type's first use allocates
// lands on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public sealed class SettingsPageTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gearwright-settings-page-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    sealed class Bare
    {
        public readonly Scene Scene;
        public readonly HeadlessHost Host;
        public readonly FileStore Store;
        public readonly SettingsFile Settings;
        public HostControls C => Host.Controls;

        public Bare(string dir)
        {
            var log = new Log();
            Store = new FileStore(dir, log);
            Settings = App.GameSession.OpenSettings(log, Store);
            Scene = new Scene(new SceneOptions { Store = Store, Log = log });
            Scene.Device.Settings = Settings;
            Host = new HeadlessHost(Scene, texts: App.HostTexts.Of);
        }

        /// <summary>The game ends: its settings, then its save (whose lock covers them).</summary>
        public void End()
        {
            Settings.Dispose();
            Store.Dispose();
        }

        public void Press(Key k) { Host.Input.KeyTap(k); Host.Frames(3); }
        public void Click(Vector2 p) { Host.Input.Tap(p); Host.Frames(4); }

        public void OpenSettingsByKeys()
        {
            Press(Key.Escape);
            Press(Key.Down);
            Press(Key.Enter);
            Assert.Equal(MenuPage.Settings, C.Page);
        }
    }

    public enum Way { Keys, Pad, Mouse }

    [Theory]
    [InlineData(Way.Keys)]
    [InlineData(Way.Pad)]
    [InlineData(Way.Mouse)]
    public void Each_setting_applies_at_once_and_survives_a_restart(Way way)
    {
        var b = new Bare(dir);
        Assert.False(b.C.Muted);
        Assert.Equal(100, b.C.Volume);
        Assert.False(b.C.FullScreen);
        Assert.True(b.C.Smoothing);

        var screen = b.Scene.Screen;
        Vector2 Row(SettingsRow r) => MenuLayout.SettingsRowBox(screen, r).Center;
        switch (way)
        {
            case Way.Keys:
                b.OpenSettingsByKeys();
                b.Press(Key.Enter);                       // sound off
                b.Press(Key.Down);
                b.Press(Key.Left); b.Press(Key.Left); b.Press(Key.A);   // volume 70
                b.Press(Key.S);
                b.Press(Key.Left); b.Press(Key.Left);     // music 80
                b.Press(Key.Down);
                for (int i = 0; i < 5; i++) b.Press(Key.Left);          // effects 50
                b.Press(Key.S);
                b.Press(Key.Space);                       // full screen on
                b.Press(Key.Down);
                b.Press(Key.Enter);                       // smoothing off
                break;
            case Way.Pad:
                // The first press plugs the pad in.
                Pad(b, PadButtons.Start);
                Pad(b, PadButtons.Down);
                Pad(b, PadButtons.A);
                Assert.Equal(MenuPage.Settings, b.C.Page);
                Pad(b, PadButtons.Left);                // sound off (left is off)
                Pad(b, PadButtons.Down);
                Pad(b, PadButtons.Left); Pad(b, PadButtons.Left); Pad(b, PadButtons.Left);
                Pad(b, PadButtons.Down);
                Pad(b, PadButtons.Left); Pad(b, PadButtons.Left);       // music 80
                Pad(b, PadButtons.Down);
                for (int i = 0; i < 5; i++) Pad(b, PadButtons.Left);    // effects 50
                Pad(b, PadButtons.Down);
                Pad(b, PadButtons.Right);               // full screen on
                Pad(b, PadButtons.Down);
                Pad(b, PadButtons.A);                   // smoothing off
                break;
            case Way.Mouse:
                b.Press(Key.Escape);
                b.Click(HostControls.PauseLayout(screen).Settings.Center);
                Assert.Equal(MenuPage.Settings, b.C.Page);
                b.Click(Row(SettingsRow.Sound));
                var track = MenuLayout.VolumeTrack(screen);
                // Dragged from the right end to 70 %: it sounds at once, and is kept where it lets go.
                b.Host.Input.Press(new Vector2(track.X + track.Width, track.Center.Y));
                b.Host.Input.MoveTo(new Vector2(track.X + track.Width * 0.5f, track.Center.Y));
                b.Host.Frames(3);
                Assert.Equal(0.5f, b.Scene.Device.Sound.Volume, 3);
                Assert.Equal(100, b.C.Volume);
                b.Host.Input.MoveTo(new Vector2(track.X + track.Width * 0.7f, track.Center.Y));
                b.Host.Input.Release();
                b.Host.Frames(3);
                // A click on a slider's track sets it where it lands.
                var music = MenuLayout.SliderTrack(screen, SettingsRow.Music);
                b.Click(new Vector2(music.X + music.Width * 0.8f, music.Center.Y));
                var effects = MenuLayout.SliderTrack(screen, SettingsRow.Effects);
                b.Click(new Vector2(effects.X + effects.Width * 0.5f, effects.Center.Y));
                b.Click(Row(SettingsRow.FullScreen));
                b.Click(Row(SettingsRow.Smoothing));
                break;
        }
        Assert.True(b.C.MenuOpen);
        Assert.Equal(MenuPage.Settings, b.C.Page);
        // Applied at once: the sound service is silent and at 70 %.
        Assert.True(b.Scene.Device.Sound.Muted);
        Assert.Equal(0.7f, b.Scene.Device.Sound.Volume, 3);
        Assert.Equal((0.8f, 0.5f), (b.Scene.Device.Sound.MusicVolume, b.Scene.Device.Sound.EffectsVolume));
        Assert.True(b.C.FullScreen);
        Assert.False(b.C.Smoothing);
        Assert.Equal(0, b.Scene.Clock.FrameCount);

        b.End(); // the game ends, and starts again
        var again = new Bare(dir);
        Assert.True(again.C.Muted);
        Assert.True(again.Scene.Device.Sound.Muted);
        Assert.Equal(70, again.C.Volume);
        Assert.Equal(0.7f, again.Scene.Device.Sound.Volume, 3);
        Assert.Equal((80, 50), (again.C.MusicVolume, again.C.EffectsVolume));
        Assert.Equal((0.8f, 0.5f), (again.Scene.Device.Sound.MusicVolume, again.Scene.Device.Sound.EffectsVolume));
        Assert.True(again.C.FullScreen);
        Assert.False(again.C.Smoothing);
        Assert.Equal(1, again.Settings.Get(HostSettings.SoundMuted));
        Assert.Equal(70, again.Settings.Get(HostSettings.SoundVolume));
        Assert.Equal(1, again.Settings.Get(HostSettings.WindowFullscreen));
        Assert.Equal(0, again.Settings.Get(HostSettings.WindowMsaa));
        // The game's own keys are untouched by the settings, which never enter the save.
        Assert.False(again.Store.HasKey("LevelNumber") || again.Store.HasKey("CoinNumber"));
        Assert.Empty(again.Store.Snapshot());
    }

    static void Pad(Bare b, PadButtons button) { b.Host.Input.PadTap(button); b.Host.Frames(3); }

    [Fact]
    public void The_volume_stays_between_0_and_100_and_a_sound_service_taking_over_keeps_it()
    {
        var b = new Bare(dir);
        b.OpenSettingsByKeys();
        b.Press(Key.Down);
        for (int i = 0; i < 3; i++) b.Press(Key.Right);
        Assert.Equal(100, b.C.Volume);
        for (int i = 0; i < 14; i++) b.Press(Key.Left);
        Assert.Equal(0, b.C.Volume);
        Assert.Equal(0f, b.Scene.Device.Sound.Volume);
        var own = new RecordingSound();
        b.C.UseSound(own);
        Assert.Equal(0f, own.Volume);
        // A hand-edited settings file with a wild number plays at the nearest end.
        b.End();
        File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), "{ \"sound.volume\": 900 }");
        Assert.Equal(100, new Bare(dir).C.Volume);
    }

    [Fact]
    public void The_settings_page_allocates_nothing_per_frame()
    {
        var b = new Bare(dir);
        b.OpenSettingsByKeys();
        b.Press(Key.Down);
        b.Host.Frames(30);
        void Frames()
        {
            for (int i = 0; i < 200; i++)
            {
                b.Scene.Input.SetPointer(MenuLayout.SettingsRowBox(b.Scene.Screen, (SettingsRow)(i % 7)).Center, false, false, i % 2 == 0);
                b.C.BeginFrame(true);
                b.C.HoldFrame();
            }
        }
        // Once first: what a process makes once, the first time any page is pointed at (run alone,
        // this test would otherwise count it), is not a frame's cost.
        Frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // ---------------------------------------------------------------- reset progress

    /// <summary>The real game on a store that has come a long way: level 4, 37 coins, vibration off, sound off.</summary>
    static (GameHarness g, MemoryStore store) Veteran(int levelNumber = 4)
    {
        var store = new MemoryStore();
        store.SetInt("LevelNumber", levelNumber);
        store.SetInt("CoinNumber", 37);
        store.SetInt("VibratorEnable", 0);
        var settings = new MemorySettings();
        settings.Set(HostSettings.SoundMuted, 1);
        settings.Set(HostSettings.SoundVolume, 40);
        var g = new GameHarness(store, settings: settings);
        g.Scene.RethrowScriptErrors = true;
        ProgressReset.Attach(g.Scene);
        App.GameSession.Connect(g.Host.Controls, g.Scene);
        g.Host.Frames(2);
        Assert.Equal("Level" + levelNumber, g.LevelLabel);
        return (g, store);
    }

    static string CoinText() => CoinController._CoinController.Node.GetChild(0).GetScript<Text>()!.Content;

    static void KeyTap(GameHarness g, Key k) { g.Host.Input.KeyTap(k); g.Host.Frames(3); }

    static void ToResetQuestion(GameHarness g)
    {
        var c = g.Host.Controls;
        if (!c.MenuOpen) KeyTap(g, Key.Escape);
        if (c.Page == MenuPage.Pause) { KeyTap(g, Key.Down); KeyTap(g, Key.Enter); }
        for (int i = 0; i < MenuLayout.SettingsRows && c.SettingsFocus != SettingsRow.Reset; i++) KeyTap(g, Key.Down);
        Assert.Equal(SettingsRow.Reset, c.SettingsFocus);
        KeyTap(g, Key.Enter);
        Assert.Equal(MenuPage.ConfirmReset, c.Page);
        // It asks first: the answer starts on Cancel, and nothing has been reset yet.
        Assert.Equal(ConfirmButton.Cancel, c.ConfirmFocus);
    }

    [Fact]
    public void Reset_progress_asks_first_then_plays_level_1_with_no_coins_and_keeps_the_settings()
    {
        var (g, store) = Veteran();
        var c = g.Host.Controls;
        ToResetQuestion(g);
        KeyTap(g, Key.Enter);                       // Cancel
        Assert.Equal(MenuPage.Settings, c.Page);
        Assert.Equal(4, store.GetInt("LevelNumber", 0));
        Assert.Equal(37, store.GetInt("CoinNumber", 0));

        ToResetQuestion(g);
        var old = g.Controller.Level;
        KeyTap(g, Key.Left);
        Assert.Equal(ConfirmButton.Reset, c.ConfirmFocus);
        KeyTap(g, Key.Enter);
        // The second question, on the album: Keep, the answer it starts on.
        Assert.Equal(MenuPage.ConfirmAlbum, c.Page);
        KeyTap(g, Key.Enter);
        Assert.False(c.MenuOpen);
        g.Host.Frames(3);

        Assert.Equal("Level1", g.LevelLabel);
        Assert.NotSame(old, g.Controller.Level);
        Assert.Equal("Level1", g.Controller.Level.Name);
        Assert.Equal(1, store.GetInt("LevelNumber", 0));
        Assert.Equal(0, store.GetInt("CoinNumber", -1));
        Assert.Equal("0", CoinText());
        // Settings, and the vibration switch, are kept.
        Assert.Equal(0, store.GetInt("VibratorEnable", 1));
        Assert.Equal(1, g.Settings.Get(HostSettings.SoundMuted));
        Assert.Equal(40, g.Settings.Get(HostSettings.SoundVolume));
        Assert.True(c.Muted);

        // Level 1 plays from its first tap, and what the game holds in memory starts from the reset:
        // winning it stores level 2 (not 5), and coins count from 0.
        var f = new FlowPlayOn(g);
        f.WinLevel();
        g.Host.Frames(2);
        g.TapUi(Win.Panel.Node.Find("Btn")!);
        Assert.True(g.Host.Until(() => g.LevelLabel == "Level2", 3));
        Assert.Equal(2, store.GetInt("LevelNumber", 0));
        CoinController._CoinController.OnReceivedCoin(3);
        Assert.Equal(3, store.GetInt("CoinNumber", 0));
        Assert.Equal("3", CoinText());
    }

    [Fact]
    public void Reset_progress_with_a_board_up_closes_it_and_level_1_plays_on_normally()
    {
        var (g, store) = Veteran();
        g.Host.Input.Tap(new Vector2(375, 450));
        g.Host.Frames(3);
        g.WaitBoard();
        Assert.Equal(0f, g.Scene.Clock.TimeScale);
        // A pick made, then paused mid-board.
        g.TapUi(g.Board.Node.GetChild(0));
        ToResetQuestion(g);
        KeyTap(g, Key.Left);
        KeyTap(g, Key.Enter);
        KeyTap(g, Key.Enter);                       // the album kept
        g.Host.Frames(3);

        Assert.Equal("Level1", g.LevelLabel);
        Assert.Equal(1, store.GetInt("LevelNumber", 0));
        Assert.Equal(1f, g.Scene.Clock.TimeScale);
        Assert.False(GameHarness.Shown(gameImg.Panel));
        Assert.False(g.Board.isDrawLine);
        Assert.Equal(0, g.Data.wave);
        Assert.True(MainPanel.Panel.Node.GetChild(3).ActiveSelf, "the start hint is back");

        // The first board of level 1 opens afresh and takes the right answer.
        var f = new FlowPlayOn(g);
        f.TapWorld();
        g.WaitBoard();
        Assert.Equal(0, g.Data.level);
        Assert.All(g.Board.doneA, d => Assert.False(d));
        f.Submit(g.Row());
        Assert.True(g.Host.Until(() => g.Data.wave == 1, 20), "the right combination did not walk on");
    }

    public static TheoryData<string> Moments => new() { "board closing", "fail panel", "next level on its way", "battle" };

    /// <summary>
    /// Whenever the player resets, nothing of the old level carries on: no panel stays up, the
    /// world is not left frozen, the joystick is off, and no step still pending (the Win button's
    /// next level, a board's flight) turns up later to move the level on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moments))]
    public void Reset_progress_at_any_moment_leaves_a_fresh_level_1(string moment)
    {
        var (g, store) = Veteran(moment == "next level on its way" ? 3 : 4);
        var f = new FlowPlayOn(g);
        switch (moment)
        {
            case "board closing":
                f.TapWorld();
                g.WaitBoard();
                f.Submit(g.Row());
                g.Host.Frames(30);
                Assert.Equal(0f, g.Scene.Clock.TimeScale);
                break;
            case "fail panel":
                f.TapWorld();
                g.WaitBoard();
                f.Submit(g.Data.gameResult[g.Data.level][0].First(r => Array.IndexOf(g.Data.passdata[g.Data.level], r[^2]) < 0));
                Assert.True(g.Host.Until(() => GameHarness.Shown(Fail.Panel), 10), "no Fail panel");
                break;
            case "next level on its way":
                f.WinLevel();
                g.Host.Frames(2);
                g.TapUi(Win.Panel.Node.Find("Btn")!);
                break;
            case "battle":
                f.TapWorld();
                for (int w = 0; w < 3; w++)
                {
                    g.WaitBoard();
                    f.Submit(g.Row());
                    Assert.True(g.Host.Until(() => g.Data.wave == w + 1, 20), $"board {w} did not walk on");
                }
                g.WaitBoard();
                f.Submit(g.Row(33));
                Assert.True(g.Host.Until(() => MoveCircle._moveCircle.isCanMove, 10), "the battle never started");
                g.Host.Input.Press(new Vector2(375, 400));
                g.Host.Input.MoveTo(new Vector2(420, 470));
                g.Host.Frames(20);
                break;
        }
        ToResetQuestion(g);
        KeyTap(g, Key.Left);
        KeyTap(g, Key.Enter);
        KeyTap(g, Key.Enter);                       // the album kept
        g.Host.Input.Release();
        g.Host.Seconds(3);

        Assert.Equal("Level1", g.LevelLabel);
        Assert.Equal(1, store.GetInt("LevelNumber", 0));
        Assert.Equal(0, store.GetInt("CoinNumber", -1));
        Assert.Equal(1f, g.Scene.Clock.TimeScale);
        Assert.False(GameHarness.Shown(gameImg.Panel) || GameHarness.Shown(Win.Panel) || GameHarness.Shown(Fail.Panel));
        Assert.False(MoveCircle._moveCircle.isCanMove);
        Assert.True(MainPanel.Panel.Node.GetChild(3).ActiveSelf, "the start hint is back");
        Assert.Equal(0, g.Data.wave);
        // The board is back where it rests between boards, not left part way through its flight.
        Assert.Equal(Vector3.Zero, g.Board.Node.LocalPosition);
        Assert.True(Quaternion.Dot(Quaternion.Identity, g.Board.Node.LocalRotation) > 0.99999f, $"board turned: {g.Board.Node.LocalRotation}");

        f.TapWorld();
        g.WaitBoard();
        Assert.Equal(0, g.Data.level);
        f.Submit(g.Row());
        Assert.True(g.Host.Until(() => g.Data.wave == 1, 20), "the right combination did not walk on");
        Assert.Equal(1, store.GetInt("LevelNumber", 0));
    }

    /// <summary>The tap-playing steps of <see cref="FlowPlay"/> on a harness made here.</summary>
    sealed class FlowPlayOn(GameHarness g)
    {
        public void TapWorld() { g.Host.Input.Tap(new Vector2(375, 450)); g.Host.Frames(3); }

        public void Submit(int[] row)
        {
            for (int col = 0; col < row.Length - 2; col++) g.TapUi(g.Cell(col, row[col]));
            g.TapUi(g.Board.btn.Node);
        }

        public void WinLevel()
        {
            TapWorld();
            for (int w = 0; w < g.Data.WaveCount; w++)
            {
                g.WaitBoard();
                Submit(g.Row());
            }
            Assert.True(g.Host.Until(() => GameHarness.Shown(Win.Panel), 30), "the Win panel never showed");
        }
    }
}
