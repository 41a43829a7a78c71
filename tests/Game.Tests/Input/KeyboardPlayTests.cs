using System.Numerics;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// The game played from the keyboard: the keys become taps and touches on the virtual pointer,
/// so the game's own code decides — the right combination walks on, a wrong one falls, Enter
/// presses the panels' buttons, and in battle the keys push the joystick as a finger would.
/// </summary>
// Its 0-B frame checks count this thread's allocations, and what a type's first use allocates
// lands on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public sealed class KeyboardPlayTests
{
    sealed class Keys
    {
        public readonly FlowPlay F;
        public readonly KeyboardPlay Play;
        public RecordingSound Sound => (RecordingSound)F.Scene.Device.Sound;

        public Keys(int levelNumber = 1)
        {
            var store = new MemoryStore();
            if (levelNumber != 1) store.SetInt("LevelNumber", levelNumber);
            F = new FlowPlay(store);
            Play = KeyboardPlay.Attach(F.Scene);
            F.Host.Frames(2);
        }

        public void Press(Key k)
        {
            F.Host.Input.KeyTap(k);
            F.Host.Frames(5);
        }

        int IndexOf(Node cell)
        {
            var board = F.Board.Node;
            for (int i = 0; i < board.ChildCount; i++) if (board.GetChild(i) == cell) return i;
            throw new Xunit.Sdk.XunitException($"'{cell.Name}' is not on the board");
        }

        /// <summary>Walks the highlight to <paramref name="cell"/> with the arrow keys (WASD when asked).</summary>
        public void MoveTo(Node cell, bool wasd = false)
        {
            int columns = F.Board.maxraw, target = IndexOf(cell);
            for (int guard = 0; Play.cursor != target && guard < 12; guard++)
            {
                int cur = Play.cursor == KeyboardPlay.OnSubmit ? (F.Board.maxcol) * columns : Play.cursor;
                int dl = target / columns - cur / columns, dc = target % columns - cur % columns;
                Press(dl < 0 ? (wasd ? Key.W : Key.Up) : dl > 0 ? (wasd ? Key.S : Key.Down) : dc < 0 ? (wasd ? Key.A : Key.Left) : (wasd ? Key.D : Key.Right));
            }
            Assert.Equal(target, Play.cursor);
            AssertHighlightOn(cell);
        }

        public void AssertHighlightOn(Node target)
        {
            Assert.True(Play.highlight.ActiveInHierarchy, "the highlight is hidden");
            var (x, y, w, h) = Ui.ScreenRect(Play.highlight);
            var c = Ui.ScreenCenter(target);
            var (_, _, tw, th) = Ui.ScreenRect(target);
            Assert.InRange(c.X, x, x + w);
            Assert.InRange(c.Y, y, y + h);
            // It frames the target, a little larger than it.
            Assert.InRange(w, tw, tw + 40);
            Assert.InRange(h, th, th + 40);
        }

        /// <summary>Picks the row's pictures column by column with the keys, then Enter on submit.</summary>
        public void Submit(int[] row, Key pick, bool wasd = false)
        {
            for (int c = 0; c < row.Length - 2; c++)
            {
                MoveTo(F.Cell(c, row[c]), wasd);
                Press(pick);
                Assert.Equal(row[c], F.Board.itemIndexArray[c]);
            }
            Assert.True(F.Board.btn.Node.ActiveInHierarchy);
            for (int guard = 0; Play.cursor != KeyboardPlay.OnSubmit && guard < 4; guard++) Press(wasd ? Key.S : Key.Down);
            AssertHighlightOn(F.Board.btn.Node);
            Press(Key.Enter);
        }
    }

    [Theory]
    [InlineData(1, Key.Space, false)]
    [InlineData(2, Key.Enter, true)]
    public void Board_0_of_each_template_played_by_keys_takes_the_right_outcome(int levelNumber, Key pick, bool wasd)
    {
        var k = new Keys(levelNumber);
        Assert.False(k.F.Level.isstart);
        k.Press(Key.Space);
        Assert.True(k.F.Level.isstart);
        Assert.False(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf);

        k.F.WaitBoard();
        Assert.Equal(0, k.F.Data.wave);
        var row = k.F.Row();
        k.Submit(row, pick, wasd);
        Assert.True(k.F.Host.Until(() => k.F.Data.wave == 1, 20), "the right combination did not walk on");
        Assert.False(FlowPlay.Shown(Fail.Panel));
        k.F.WaitBoard();

        int columns = row.Length - 2;
        Assert.Equal(columns, k.Sound.CountOf(SoundCue.CellPick));
        Assert.Equal(1, k.Sound.CountOf(SoundCue.Submit));
        Assert.Equal(1, k.Sound.CountOf(SoundCue.GearPop));
        Assert.Equal(0, k.Sound.CountOf(SoundCue.Fall));
    }

    [Fact]
    public void A_wrong_pick_by_keys_falls_and_Enter_on_Fail_retries_a_fresh_level()
    {
        var k = new Keys();
        k.Press(Key.Space);
        k.F.WaitBoard();
        var wrong = k.F.Data.gameResult[k.F.Data.level][0].First(r => Array.IndexOf(k.F.Data.passdata[k.F.Data.level], r[^2]) < 0);
        k.Submit(wrong, Key.Space);
        Assert.True(k.F.Host.Until(() => FlowPlay.Shown(Fail.Panel), 10), "no Fail panel");
        Assert.Equal(1, k.Sound.CountOf(SoundCue.Fall));
        Assert.Equal(1, k.Sound.CountOf(SoundCue.Fail));
        k.F.Host.Frames(2);
        k.AssertHighlightOn(Fail.Panel.Node.Find("Btn")!);

        var old = k.F.G.Controller.Level;
        k.Press(Key.Enter);
        Assert.False(FlowPlay.Shown(Fail.Panel));
        Assert.NotSame(old, k.F.G.Controller.Level);
        Assert.Equal(0, k.F.Data.wave);
        Assert.False(k.F.Level.isstart);
    }

    [Fact]
    public void The_first_template_won_by_keys_and_Enter_on_Win_builds_the_next_level()
    {
        var k = new Keys();
        k.Press(Key.Space);
        for (int w = 0; w < k.F.Data.WaveCount; w++)
        {
            k.F.WaitBoard();
            Assert.Equal(w, k.F.Data.wave);
            k.Submit(k.F.Row(), Key.Space);
        }
        Assert.True(k.F.Host.Until(() => FlowPlay.Shown(Win.Panel), 30), "the Win panel never showed");
        Assert.Equal(1, k.Sound.CountOf(SoundCue.Win));
        k.F.Host.Frames(2);
        k.AssertHighlightOn(Win.Panel.Node.Find("Btn")!);
        k.Press(Key.Enter);
        Assert.True(k.F.Host.Until(() => k.F.G.LevelLabel == "Level2", 3));
        Assert.Equal("Level2", k.F.G.Controller.Level.Name);
    }

    [Fact]
    public void A_finger_hides_the_highlight_and_keys_bring_it_back()
    {
        var k = new Keys();
        k.Press(Key.Space);
        k.F.WaitBoard();
        k.F.Host.Frames(1);
        Assert.True(k.Play.highlight.ActiveInHierarchy);
        k.F.TapUi(k.F.Board.Node.GetChild(1));
        Assert.False(k.Play.highlight.ActiveInHierarchy);
        k.Press(Key.Right);
        Assert.True(k.Play.highlight.ActiveInHierarchy);
    }

    [Fact]
    public void Watching_the_keys_allocates_nothing_per_frame_on_the_board_and_in_battle()
    {
        var k = new Keys();
        k.Press(Key.Space);
        k.F.WaitBoard();
        k.Press(Key.Right);
        k.F.Host.Frames(60);
        Assert.True(k.Play.highlight.ActiveInHierarchy);
        AssertNoFrameAllocates(k.F, 300);

        // Steering: the joystick held by the keys.
        var k2 = new Keys();
        MoveCircle._moveCircle.isCanMove = true;
        k2.F.Host.Input.KeyDown(Key.W);
        // Past the events of the first seconds of the walk (the hero ends up against the bounds).
        k2.F.Host.Frames(900);
        AssertNoFrameAllocates(k2.F, 300);
    }

    // Frame by frame, so a failure says which frames allocated and when. A collection first, then a
    // second of frames: what earlier tests of the process left (a collection due, pools it would trim)
    // is settled before the count starts.
    static void AssertNoFrameAllocates(FlowPlay f, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        f.Host.Frames(60);
        var allocating = new List<string>(frames);
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating.Add($"frame {i} at {f.Scene.Clock.UnscaledTime:F2} s: {bytes} B");
        }
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }

    public static TheoryData<Key[], float, float> Pushes => new()
    {
        { [Key.Right], 1, 0 },
        { [Key.A], -1, 0 },
        { [Key.Up], 0, 1 },
        { [Key.S], 0, -1 },
        { [Key.W, Key.D], 0.7071f, 0.7071f },
        { [Key.Down, Key.Left], -0.7071f, -0.7071f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void In_battle_held_keys_push_the_joystick_to_its_full_radius_like_a_finger(Key[] keys, float dx, float dy)
    {
        var k = new Keys();
        var stick = MoveCircle._moveCircle;
        var sent = new List<Vector2>();
        stick._onJoyStickInput2.Add(sent.Add);
        stick.isCanMove = true;
        foreach (var key in keys) k.F.Host.Input.KeyDown(key);
        k.F.Host.Frames(10);

        var v = sent[^1];
        Assert.InRange(v.Length(), stick.Radius - 0.5f, stick.Radius + 0.5f);
        Assert.InRange(Vector2.Dot(Vector2.Normalize(v), new Vector2(dx, dy)), 0.9999f, 1.0001f);
        // Never exactly on an axis: the hero's battle bounds switch on with the first push, as with a thumb.
        Assert.True(v.X != 0 && v.Y != 0);
        Assert.True(stick.isPrees);
        Assert.False(k.Play.highlight.ActiveInHierarchy);

        foreach (var key in keys) k.F.Host.Input.KeyUp(key);
        k.F.Host.Frames(3);
        Assert.Equal(Vector2.Zero, sent[^1]);
        Assert.False(stick.isPrees);
        Assert.False(k.F.Scene.Input.Virtual.Busy);
    }

    [Fact]
    public void Keys_cannot_walk_the_hero_out_of_the_battle_bounds()
    {
        var k = new Keys();
        var hero = k.F.Hero;
        MoveCircle._moveCircle.isCanMove = true;
        k.F.Host.Input.KeyDown(Key.Right);
        k.F.Host.Seconds(6);
        Assert.True(hero.iscan);
        Assert.InRange(hero.Node.LocalPosition.X, MovePlayer.MinX, MovePlayer.MaxX + 1e-3f);
        k.F.Host.Input.KeyUp(Key.Right);
        k.F.Host.Input.KeyDown(Key.Left);
        k.F.Host.Seconds(6);
        Assert.InRange(hero.Node.LocalPosition.X, MovePlayer.MinX - 1e-3f, MovePlayer.MaxX);
        Assert.InRange(hero.Node.LocalPosition.Z, MovePlayer.MinZ - 1e-3f, MovePlayer.MaxZ + 1e-3f);
    }
}
