using App;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// The keys of play as the player binds them: a bound key plays and the one it replaced does not,
/// the window's and the host's own keys and a key another action has are refused with the reason,
/// the bindings last in settings.json, and a recording keeps them in its header so its replay maps
/// the same keys (an older header, or one with the game's own keys, reads as the game's own).
/// </summary>
public sealed class KeyBindingsTests
{
    public static TheoryData<PlayAction, Key, BindProblem?, PlayAction> Binds => new()
    {
        { PlayAction.Pick, Key.J, null, PlayAction.Pick },
        { PlayAction.Up, Key.I, null, PlayAction.Up },
        // Pick and the first tap share Space by default: Start may take Enter from Pick.
        { PlayAction.Start, Key.Enter, null, PlayAction.Start },
        { PlayAction.Up, Key.S, BindProblem.Taken, PlayAction.Down },
        { PlayAction.Left, Key.Space, BindProblem.Taken, PlayAction.Pick },
        { PlayAction.Pick, Key.Escape, BindProblem.Reserved, PlayAction.Pick },
        { PlayAction.Pick, Key.F11, BindProblem.Reserved, PlayAction.Pick },
        { PlayAction.Right, Key.M, BindProblem.Reserved, PlayAction.Right },
        { PlayAction.Right, Key.H, BindProblem.Reserved, PlayAction.Right },
        { PlayAction.Down, Key.None, BindProblem.NoKey, PlayAction.Down },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void A_binding_is_kept_or_refused_with_its_reason(PlayAction action, Key key, BindProblem? problem, PlayAction concerns)
    {
        var b = KeyBindings.Defaults();
        var refused = b.Bind(action, key);
        Assert.Equal(problem, refused?.Problem);
        if (refused is { } r)
        {
            Assert.Equal(concerns, r.Action);
            Assert.True(b.AreDefaults, "a refused binding changed the bindings");
        }
        else
        {
            Assert.Equal(key, b[action, 0]);
            Assert.Equal(Key.None, b[action, 1]);
        }
        b.Reset();
        Assert.True(b.AreDefaults);
    }

    [Fact]
    public void A_bound_key_plays_and_the_key_it_replaced_does_not_while_Esc_still_pauses()
    {
        var f = new FlowPlay();
        var play = KeyboardPlay.Attach(f.Scene);
        Assert.Null(play.Keys.Bind(PlayAction.Start, Key.J));
        Assert.Null(play.Keys.Bind(PlayAction.Right, Key.L));
        f.Host.Frames(2);
        void Press(Key k) { f.Host.Input.KeyTap(k); f.Host.Frames(5); }

        // Space no longer starts the level; J does.
        Press(Key.Space);
        Assert.False(Shown(f), "Space started the level after Start was bound to J");
        Press(Key.J);
        f.WaitBoard();
        // On the board: L steps right, D (replaced) does not.
        int at = play.cursor;
        Press(Key.D);
        Assert.Equal(at, play.cursor);
        Press(Key.L);
        Assert.NotEqual(at, play.cursor);
        // The window's own key keeps its meaning whatever is bound.
        Press(Key.Escape);
        Assert.True(f.Host.Controls.MenuOpen);
    }

    [Fact]
    public void The_pads_pick_follows_its_binding_and_never_takes_Start_or_a_direction()
    {
        var b = KeyBindings.Defaults();
        static GamepadState Tap(PadButtons p) => new(true, p, p, 0, 0);
        Assert.True(PlayMapping.FromPad(Tap(PadButtons.A), b).Pick);
        Assert.True(b.BindPad(PadButtons.X));
        Assert.False(b.AreDefaults);
        Assert.True(PlayMapping.FromPad(Tap(PadButtons.X), b) is { Pick: true, Start: true });
        Assert.False(PlayMapping.FromPad(Tap(PadButtons.A), b).Pick);
        foreach (var no in (PadButtons[])[PadButtons.Start, PadButtons.Up, PadButtons.StickLeft, PadButtons.None])
            Assert.False(b.BindPad(no), $"the pad's pick took {no}");
        Assert.Equal(PadButtons.X, b.PadPick);
    }

    static bool Shown(FlowPlay f) => f.Scene.Single<LevelController>() is { } lc && lc._isstart;

    [Fact]
    public void The_bindings_last_in_the_settings_and_a_damaged_set_reads_as_the_games_own()
    {
        using var dir = new WindowRun.TempDir();
        var b = KeyBindings.Defaults();
        Assert.Null(b.Bind(PlayAction.Pick, Key.J));
        using (var store = new FileStore(dir.Path, new Log()))
        using (var settings = new SettingsFile(dir.Path, new Log(), GameSettings.All, store))
            b.Write(settings);
        using (var settings = WindowRun.SettingsIn(dir.Path))
            Assert.Equal(b.ToString(), KeyBindings.Read(settings).ToString());
        Assert.Contains("\"keys.pick\": " + (int)Key.J, File.ReadAllText(Path.Combine(dir.Path, SettingsFile.FileName)));

        // Two actions on one key (a file edited by hand): the game's own keys, not a half-working set.
        WindowRun.KeepSettings(dir.Path, (KeyBindings.Settings[(int)PlayAction.Up * KeyBindings.Slots], (int)Key.S));
        using (var settings = WindowRun.SettingsIn(dir.Path))
            Assert.True(KeyBindings.Read(settings).AreDefaults);
    }

    public static TheoryData<string, bool> HeaderLines => new()
    {
        { "up=Up,W down=Down,S left=Left,A right=Right,D pick=Enter,Space start=Space", true },
        { "up=I down=K left=J right=L pick=Enter,Space start=Space", true },
        { "up=I down=K left=J right=L pick=Enter", false },
        { "up=I down=I left=J right=L pick=Enter start=Space", false },
        { "up=Escape down=K left=J right=L pick=Enter start=Space", false },
        { "up=I,K,L down=K left=J right=L pick=Enter start=Space", false },
        { "up=7 down=K left=J right=L pick=Enter start=Space", false },
        { "up=I down=K left=J right=L pick=Enter start=Space pad=X", true },
        { "up=I down=K left=J right=L pick=Enter start=Space pad=Start", false },
    };

    [Theory]
    [MemberData(nameof(HeaderLines))]
    public void A_replay_headers_keys_line_reads_back_or_is_refused(string line, bool reads)
    {
        var b = KeyBindings.Parse(line);
        Assert.Equal(reads, b != null);
        if (b != null) Assert.Equal(line, b.ToString());
    }

    [Fact]
    public void A_recording_keeps_the_players_keys_and_its_replay_maps_them_the_same()
    {
        using var home = new WindowRun.TempDir();
        using var dir = new WindowRun.TempDir();
        var b = KeyBindings.Defaults();
        Assert.Null(b.Bind(PlayAction.Start, Key.J));
        Assert.Null(b.Bind(PlayAction.Pick, Key.K));
        using (var store = new FileStore(dir.Path, new Log()))
        using (var settings = new SettingsFile(dir.Path, new Log(), GameSettings.All, store))
            b.Write(settings);
        var file = Path.Combine(home.Path, "keys.replay");
        // J starts the level; K picks, the arrows step, K on the submit button: an outcome plays.
        var rec = ReplayKit.Run(home.Path, "--headless", "--frames", "500", "--data-dir", dir.Path, "--record", file,
            "--press", "20:J,150:K,160:Right,170:K,180:Down,190:Down,200:K");
        Assert.True(rec.Exit == 0, rec.ToString());
        Assert.Contains("keys up=Up,W down=Down,S left=Left,A right=Right,D pick=K start=J\n", File.ReadAllText(file));
        var replay = ReplayKit.Run(home.Path, "--replay", file, "--headless");
        Assert.True(replay.Exit == 0, replay.ToString());
        Assert.Equal(rec.Final, replay.Final);
        Assert.Contains("stored key=AlbumL1B1", rec.Out);
        Assert.Contains("stored key=AlbumL1B1", replay.Out);

        // The game's own keys write no line: a recording reads as one made before keys could be bound.
        var plain = Path.Combine(home.Path, "plain.replay");
        var again = ReplayKit.Run(home.Path, "--headless", "--frames", "30", "--record", plain);
        Assert.True(again.Exit == 0, again.ToString());
        Assert.DoesNotContain("\nkeys ", File.ReadAllText(plain));
    }
}

/// <summary>The Controls page as a player uses it: reached from Settings, driven by keys and by a pad, its bindings kept across a restart.</summary>
public sealed class ControlsPageTests
{
    static void Key(GameHarness g, Key k) { g.Host.Input.KeyTap(k); g.Host.Frames(3); }
    static void Pad(GameHarness g, PadButtons b) { g.Host.Input.PadTap(b); g.Host.Frames(3); }

    static Text ValueOf(GameHarness g, int row) =>
        g.Host.Controls.Pages.FindScripts<Text>().First(t => t.Node.Parent!.Name == "Row" + row && t.Node.Name == "Value");

    static string Line(GameHarness g) =>
        g.Host.Controls.Pages.FindScripts<Text>().First(t => t.Node.Parent!.Name == "Controls" && t.Node.Name == "Line").Content;

    [Fact]
    public void Keys_bound_on_the_Controls_page_play_refuse_clashes_with_the_reason_and_last_across_a_restart()
    {
        using var dir = new WindowRun.TempDir();
        using (var store = new FileStore(dir.Path, new Log()))
        using (var settings = new SettingsFile(dir.Path, new Log(), GameSettings.All, store))
        {
            var g = new GameHarness(store, width: 450, height: 800, settings: settings, keepLanguage: true);
            var c = g.Host.Controls;
            g.Frames(2);
            // Esc, Settings, down to the Controls row, Enter.
            Key(g, Host.Key.Escape);
            while (c.Focus != PauseButton.Settings) Key(g, Host.Key.Down);
            Key(g, Host.Key.Enter);
            while (c.SettingsFocus != SettingsRow.Controls) Key(g, Host.Key.Down);
            Key(g, Host.Key.Enter);
            Assert.Equal(MenuPage.Controls, c.Page);
            Assert.Equal("\u2191 / W", ValueOf(g, (int)PlayAction.Up).Content);

            // The first tap on J: down to its row, Enter, J.
            while (c.ControlsFocus != (int)PlayAction.Start) Key(g, Host.Key.Down);
            Key(g, Host.Key.Enter);
            Assert.Equal("Press the new key for Start the level  \u2022  Esc keeps it", Line(g));
            Key(g, Host.Key.J);
            Assert.Equal("J", ValueOf(g, (int)PlayAction.Start).Content);

            // Pick on K, by the pad: up a row, A, then the key. A clash first: S is Down's.
            Pad(g, PadButtons.Up);
            Assert.Equal((int)PlayAction.Pick, c.ControlsFocus);
            Pad(g, PadButtons.A);
            Key(g, Host.Key.S);
            Assert.Equal("S already does: Down", Line(g));
            Key(g, Host.Key.H);
            Assert.Equal("H keeps its own meaning: choose another key", Line(g));
            Assert.False(c.HelpOpen, "H bound instead of being refused opened the key list");
            Key(g, Host.Key.K);
            Assert.Equal("K", ValueOf(g, (int)PlayAction.Pick).Content);

            // The pad's pick, by the pad: its row, A, then the button. Start keeps its meaning; X is taken.
            Pad(g, PadButtons.Down);
            Pad(g, PadButtons.Down);
            Assert.Equal(KeyBindings.Defaults().ToString().Split(' ').Length, c.ControlsFocus);
            Assert.Equal("A", ValueOf(g, c.ControlsFocus).Content);
            Pad(g, PadButtons.A);
            Pad(g, PadButtons.Start);
            Assert.Equal("Start keeps its own meaning: choose another key", Line(g));
            Assert.True(c.MenuOpen, "Start bound instead of refused closed the overlay");
            Pad(g, PadButtons.X);
            Assert.Equal("X", ValueOf(g, c.ControlsFocus).Content);
            Pad(g, PadButtons.Up);
            Pad(g, PadButtons.Up);

            // Esc while a row waits keeps its key and stays on the page; then Esc goes back.
            Key(g, Host.Key.Enter);
            Key(g, Host.Key.Escape);
            Assert.Equal(MenuPage.Controls, c.Page);
            Assert.Equal("K", ValueOf(g, (int)PlayAction.Pick).Content);
            Key(g, Host.Key.Escape);
            Assert.Equal(MenuPage.Settings, c.Page);
        }
        Assert.Contains("\"keys.start\": " + (int)Host.Key.J, File.ReadAllText(Path.Combine(dir.Path, SettingsFile.FileName)));

        // A restart plays with them: Space starts nothing, J starts the level; the key list names them.
        using (var store = new FileStore(dir.Path, new Log()))
        using (var settings = new SettingsFile(dir.Path, new Log(), GameSettings.All, store))
        {
            var g = new GameHarness(store, settings: settings, keepLanguage: true);
            g.Frames(2);
            g.Scene.MakeCurrent();
            Assert.Equal("CLICK OR PRESS J\nTO START", NodePlaces.StartHint(MainPanel.Panel.Node).GetScript<Text>()!.Content);
            Assert.Contains(("J", "start the level"), g.Host.Controls.KeyRows);
            Assert.Contains(("K", "pick the highlighted item"), g.Host.Controls.KeyRows);
            Key(g, Host.Key.Space);
            g.Frames(30);
            Assert.False(g.Controller._isstart, "Space still starts the level");
            Key(g, Host.Key.J);
            g.WaitBoard();
            Assert.Equal(PadButtons.X, KeyboardPlay.Attach(g.Scene).Keys.PadPick);

            // Reset to defaults from the page: Space starts again next time.
            var c = g.Host.Controls;
            c.OpenControls();
            while (c.ControlsFocus != c.ControlsReset) Key(g, Host.Key.Down);
            Key(g, Host.Key.Enter);
            Assert.Equal("The game's own keys are back", Line(g));
            Assert.Equal("Space", ValueOf(g, (int)PlayAction.Start).Content);
            Assert.True(KeyBindings.Read(settings).AreDefaults);
        }
    }
}
