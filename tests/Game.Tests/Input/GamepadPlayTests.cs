using System.Numerics;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// The game played with a scripted gamepad, through the same mapping as the keys: the D-pad or
/// the stick move the highlight, A picks and presses, and in battle the stick pushes the joystick
/// in proportion (nothing inside its round dead zone) as a thumb on the screen would.
/// </summary>
// Its 0-B frame checks count this thread's allocations, and what a type's first use allocates
// lands on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public sealed class GamepadPlayTests
{
    /// <summary>The real game with keyboard play and a pad plugged in.</summary>
    sealed class Pad
    {
        public readonly GameHarness G;
        public readonly KeyboardPlay Play;

        public Pad(int levelNumber = 1)
        {
            var store = new MemoryStore();
            if (levelNumber != 1) store.SetInt("LevelNumber", levelNumber);
            G = new GameHarness(store);
            G.Scene.RethrowScriptErrors = true;
            Play = KeyboardPlay.Attach(G.Scene);
            Input.PadConnect();
            G.Host.Frames(2);
        }

        public ScriptedInput Input => G.Host.Input;
        public HeadlessHost Host => G.Host;
        public ItemImgManager Board => G.Board;
        public MovePlayer Hero => G.Scene.FindScript<MovePlayer>()!;

        public void Press(PadButtons b)
        {
            Input.PadTap(b);
            Host.Frames(5);
        }

        /// <summary>One step of the highlight with the stick: pushed over, then back to the centre.</summary>
        public void Flick(Vector2 dir)
        {
            Input.PadStick(dir * 0.9f);
            Host.Frames(2);
            Input.PadStick(Vector2.Zero);
            Host.Frames(2);
        }

        int IndexOf(Node cell)
        {
            var board = Board.Node;
            for (int i = 0; i < board.ChildCount; i++) if (board.GetChild(i) == cell) return i;
            throw new Xunit.Sdk.XunitException($"'{cell.Name}' is not on the board");
        }

        void Step(int dx, int dy, bool stick)
        {
            if (stick) Flick(new Vector2(dx, dy));
            else Press(dx > 0 ? PadButtons.Right : dx < 0 ? PadButtons.Left : dy > 0 ? PadButtons.Up : PadButtons.Down);
        }

        public void MoveTo(Node cell, bool stick)
        {
            int columns = Board.maxraw, target = IndexOf(cell);
            for (int guard = 0; Play.cursor != target && guard < 12; guard++)
            {
                int cur = Play.cursor == KeyboardPlay.OnSubmit ? Board.maxcol * columns : Play.cursor;
                int dl = target / columns - cur / columns, dc = target % columns - cur % columns;
                // Lines count downwards; the stick's and the D-pad's up is up.
                if (dl != 0) Step(0, dl < 0 ? 1 : -1, stick);
                else Step(dc < 0 ? -1 : 1, 0, stick);
            }
            Assert.Equal(target, Play.cursor);
            Assert.True(Play.highlight.ActiveInHierarchy);
        }

        public void Submit(int[] row, bool stick)
        {
            for (int c = 0; c < row.Length - 2; c++)
            {
                MoveTo(G.Cell(c, row[c]), stick);
                Press(PadButtons.A);
                Assert.Equal(row[c], Board.itemIndexArray[c]);
            }
            Assert.True(Board.btn.Node.ActiveInHierarchy);
            for (int guard = 0; Play.cursor != KeyboardPlay.OnSubmit && guard < 4; guard++) Step(0, -1, stick);
            Assert.Equal(KeyboardPlay.OnSubmit, Play.cursor);
            Press(PadButtons.A);
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Board_0_of_each_template_played_with_the_pad_takes_the_right_outcome(int levelNumber, bool stick)
    {
        var p = new Pad(levelNumber);
        var level = p.G.Scene.FindWithTag("Level")!.GetScript<GameBehavior>()!;
        Assert.False(level.isstart);
        p.Press(PadButtons.A);
        Assert.True(level.isstart);

        p.G.WaitBoard();
        Assert.Equal(0, p.G.Data.wave);
        p.Submit(p.G.Row(), stick);
        Assert.True(p.Host.Until(() => p.G.Data.wave == 1, 20), "the right combination did not walk on");
        Assert.False(GameHarness.Shown(Fail.Panel));
        p.G.WaitBoard();
    }

    /// <summary>Level 2 with its last board up: the battle is one right answer away.</summary>
    static Pad AtBattleBoard()
    {
        var p = new Pad(2);
        p.Press(PadButtons.A);
        for (int w = 0; w < 3; w++)
        {
            p.G.WaitBoard();
            p.Submit(p.G.Row(), stick: w % 2 == 1);
            Assert.True(p.Host.Until(() => p.G.Data.wave == w + 1, 20), $"board {w} did not walk on");
        }
        p.G.WaitBoard();
        Assert.Equal(3, p.G.Data.wave);
        return p;
    }

    /// <summary>The stick held towards the nearest enemy as the picture shows it, as a player steers.</summary>
    static void SteerAtNearestEnemy(Pad p)
    {
        var hero = p.Hero;
        var cam = Ui.MainCamera(p.G.Scene)!;
        Node? nearest = null;
        float best = float.MaxValue;
        foreach (var e in p.G.Scene.FindAllWithTag("enemy"))
        {
            float d = Vector3.DistanceSquared(e.Position, hero.Node.Position);
            if (d < best) { best = d; nearest = e; }
        }
        var dir = Vector2.Zero;
        if (nearest != null)
        {
            var from = cam.WorldToScreenPoint(hero.Node.Position);
            var to = cam.WorldToScreenPoint(nearest.Position);
            dir = new Vector2(to.X - from.X, to.Y - from.Y);
            if (dir.LengthSquared() > 1e-6f) dir = Vector2.Normalize(dir);
        }
        p.Input.PadStick(dir);
    }

    [Fact]
    public void A_battle_played_with_the_stick_is_won_and_A_on_Win_builds_the_next_level()
    {
        var p = AtBattleBoard();
        p.Submit(p.G.Row(33), stick: false);
        Assert.True(p.Host.Until(() => MoveCircle._moveCircle.isCanMove, 10), "the battle never started");
        bool pushed = false;
        for (int i = 0; i < 60 * 60 && MoveCircle._moveCircle.isCanMove; i++)
        {
            if (i % 6 == 0) SteerAtNearestEnemy(p);
            p.Host.Step();
            pushed |= MoveCircle._moveCircle.isPrees;
        }
        Assert.False(MoveCircle._moveCircle.isCanMove);
        Assert.True(pushed, "the stick never held the joystick");
        p.Input.PadStick(Vector2.Zero);
        Assert.True(p.Host.Until(() => GameHarness.Shown(Win.Panel), 30), "the Win panel never showed");
        Assert.Equal(4, p.G.Data.wave);
        p.Host.Frames(2);
        p.Press(PadButtons.A);
        Assert.True(p.Host.Until(() => p.G.LevelLabel == "Level3", 3));
    }

    public static TheoryData<float, float, float> Sticks => new()
    {
        // stick x, y; the push it gives, in joystick radii
        { 0.1f, 0.1f, 0 },
        { 0.19f, 0, 0 },
        { 0, -0.15f, 0 },
        { 0.6f, 0, 0.5f },
        { 0, 0.4f, 0.25f },
        { 0.9f, 0.1f, 0.8819f },
        { -0.6f, -0.6f, 0.8107f },
        { 1, 0, 1 },
        { 0.8f, 0.8f, 1 },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void In_battle_the_stick_pushes_the_joystick_in_proportion_past_a_round_dead_zone(float x, float y, float push)
    {
        var p = new Pad();
        var stick = MoveCircle._moveCircle;
        var sent = new List<Vector2>();
        stick._onJoyStickInput2.Add(sent.Add);
        stick.isCanMove = true;
        p.Input.PadStick(new Vector2(x, y));
        p.Host.Frames(10);

        var v = sent[^1];
        if (push == 0)
        {
            Assert.Equal(Vector2.Zero, v);
            Assert.False(stick.isPrees);
            Assert.False(p.G.Scene.Input.Virtual.Busy);
            return;
        }
        Assert.InRange(v.Length(), push * stick.Radius - 0.5f, push * stick.Radius + 0.5f);
        Assert.InRange(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(x, y))), 0.9999f, 1.0001f);
        // Never cut to an exact axis: a push a little off one keeps its small part, and a push
        // right on one keeps a hair of the other, so the battle bounds come on as with a thumb.
        Assert.True(v.X != 0 && v.Y != 0);
        if (x != 0 && y != 0) Assert.Equal(MathF.Sign(y), MathF.Sign(v.Y));
        Assert.True(stick.isPrees);
    }

    /// <summary>A hero and the joystick switched on, inside the battle bounds, with keyboard play and a pad.</summary>
    static (FlowFixture f, List<Vector2> sent) Arena()
    {
        var f = new FlowFixture(heroLocal: new Vector3(0, 0, 50));
        KeyboardPlay.Attach(f.Scene);
        f.Joystick.isCanMove = true;
        var sent = new List<Vector2>();
        f.Joystick._onJoyStickInput2.Add(sent.Add);
        f.Host.Input.PadConnect();
        f.Host.Frames(2);
        return (f, sent);
    }

    [Fact]
    public void The_stick_walks_the_hero_in_proportion_and_inside_the_battle_bounds()
    {
        float Walked(float push)
        {
            var (f, _) = Arena();
            f.Host.Input.PadStick(new Vector2(0, push));
            f.Host.Seconds(0.75);
            var from = f.Hero.Position;
            f.Host.Seconds(0.5);
            Assert.True(f.Player.iscan, "a push straight up still switches the battle bounds on");
            return Vector3.Distance(from, f.Hero.Position);
        }
        float full = Walked(1f), half = Walked(0.6f);
        // A full push is the joystick's radius, 50 canvas units: 10 units a second.
        Assert.InRange(full, 4.9f, 5.1f);
        Assert.InRange(half / full, 0.49f, 0.51f);

        var (a, _) = Arena();
        a.Host.Input.PadStick(new Vector2(1f, 0.05f));
        a.Host.Seconds(4);
        // The snap back lands at the next frame's tweens: past the edge by at most one frame's walk.
        Assert.InRange(a.Hero.LocalPosition.X, MovePlayer.MaxX - 0.2f, MovePlayer.MaxX + 10f / 60f + 1e-3f);
    }

    [Fact]
    public void A_pad_pulled_out_mid_battle_lets_go_of_the_joystick_and_the_hero_stops()
    {
        var (f, sent) = Arena();
        f.Host.Input.PadStick(new Vector2(0.7f, 0.7f));
        f.Host.Frames(20);
        Assert.True(f.Joystick.isPrees);
        Assert.True(f.Player._moveDir.Length() > 10);

        f.Host.Input.PadConnect(false);
        f.Host.Frames(3);
        Assert.False(f.Scene.Input.Gamepad.Connected);
        Assert.False(f.Joystick.isPrees);
        Assert.Equal(Vector2.Zero, sent[^1]);
        Assert.False(f.Scene.Input.Virtual.Busy);
        f.Host.Seconds(1.5);
        Assert.True(f.Player._moveDir.Length() < 0.01f, $"the hero still moves: {f.Player._moveDir}");
        var stopped = f.Hero.Position;
        f.Host.Seconds(1);
        Assert.True(Vector3.Distance(stopped, f.Hero.Position) < 0.01f);

        // Plugged in again, the pad plays on.
        f.Host.Input.PadStick(new Vector2(-0.8f, 0.3f));
        f.Host.Frames(10);
        Assert.True(f.Joystick.isPrees);
    }

    [Fact]
    public void Start_pauses_the_game_B_backs_out_of_the_pages_and_nothing_runs_meanwhile()
    {
        var p = new Pad();
        var c = p.Host.Controls;
        var clock = p.G.Scene.Clock;
        p.Press(PadButtons.Start);
        Assert.True(c.MenuOpen);
        long frames = clock.FrameCount;

        p.Press(PadButtons.Down);
        Assert.Equal(PauseButton.Settings, c.Focus);
        p.Press(PadButtons.A);
        Assert.Equal(MenuPage.Settings, c.Page);
        p.Flick(new Vector2(0, -1));
        Assert.Equal(SettingsRow.Volume, c.SettingsFocus);
        p.Press(PadButtons.Left);
        Assert.Equal(90, c.Volume);
        Assert.Equal(0.9f, p.G.Scene.Device.Sound.Volume, 3);

        // The key list, opened from the page, shows the pad's buttons while one is connected.
        for (var r = SettingsRow.Volume; r < SettingsRow.Keys; r++) p.Press(PadButtons.Down);
        Assert.Equal(SettingsRow.Keys, c.SettingsFocus);
        p.Press(PadButtons.A);
        Assert.True(c.HelpOpen);
        Assert.Contains(c.KeyRows, r => r.Keys == "Pad A");
        p.Press(PadButtons.B);
        Assert.False(c.HelpOpen);
        Assert.Equal(MenuPage.Settings, c.Page);
        p.Press(PadButtons.B);
        Assert.Equal(MenuPage.Pause, c.Page);
        Assert.True(c.MenuOpen);
        Assert.Equal(frames, clock.FrameCount);

        p.Press(PadButtons.B);
        Assert.False(c.MenuOpen);
        Assert.True(clock.FrameCount > frames);
        // The A that picked on the pages never reached the game: the level still waits for its first tap.
        Assert.False(p.G.Scene.FindWithTag("Level")!.GetScript<GameBehavior>()!.isstart);

        p.Input.PadConnect(false);
        p.Host.Frames(2);
        Assert.DoesNotContain(c.KeyRows, r => r.Keys == "Pad A");
    }

    [Fact]
    public void Playing_with_the_pad_allocates_nothing_per_frame_on_the_board_and_in_battle()
    {
        var p = new Pad();
        p.Press(PadButtons.A);
        p.G.WaitBoard();
        p.Press(PadButtons.Right);
        p.Host.Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Host.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var q = new Pad();
        MoveCircle._moveCircle.isCanMove = true;
        q.Input.PadStick(new Vector2(0.3f, 0.9f));
        q.Host.Frames(900);
        before = GC.GetAllocatedBytesForCurrentThread();
        q.Host.Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
