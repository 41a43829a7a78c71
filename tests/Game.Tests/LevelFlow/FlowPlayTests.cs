/*
 * Plays whole levels through the game's own taps and boards. A tap starts the walk, the hero stops
 * at a waypoint, time freezes and a board opens, and the submitted row leads to the next wave or
 * to a fall. Two tests follow the ways out, the win button to the next level and the fail button
 * to a fresh copy of the same one; the others look at single steps of that loop.
 */
using System.Numerics;
using Host;

namespace Game.Tests.LevelFlow;

public class FlowPlayTests
{
    [Theory]
    [InlineData(1, "Level1", "Level2")]
    [InlineData(2, "Level2", "Level1")]
    public void RightAnswersWinTheLevelAndNextBuildsTheOtherTemplate(int levelNumber, string template, string next)
    {
        var store = new MemoryStore();
        // Level 1 is left out of the store, so that run also covers a player with nothing saved.
        if (levelNumber != 1) store.SetInt("LevelNumber", levelNumber);
        var f = new FlowPlay(store);
        f.Host.Frames(2);
        Assert.Equal(template, f.G.Controller.Level.Name);
        Assert.True(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf);

        f.WinLevel();
        Assert.False(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf);   // the first tap hid the start hint
        Assert.Equal(f.Data.WaveCount, f.Data.wave);
        Assert.False(f.Hero.canmove);

        var oldLevel = f.G.Controller.Level;
        f.TapUi(Win.Panel.Node.Find("Btn")!);
        Assert.False(FlowPlay.Shown(Win.Panel));
        // The purse waits a second of game time before moving on.
        f.Host.Seconds(0.8);
        // Still unchanged 0.8 s after the tap: -1 means nothing stored for level 1, and level 2
        // keeps its seeded 2. The next check, at 1.1 s, falls just past the one-second wait.
        Assert.Equal(levelNumber == 1 ? -1 : levelNumber, store.GetInt("LevelNumber", -1));
        Assert.Same(oldLevel, f.G.Controller.Level);
        f.Host.Seconds(0.3);
        Assert.Equal(levelNumber + 1, store.GetInt("LevelNumber", -1));
        // The label counts on while the templates alternate: after level 2 it reads Level3, yet
        // the template built is Level1 and the data index is 2 % 2 = 0.
        Assert.Equal("Level" + (levelNumber + 1), f.G.LevelLabel);
        Assert.Equal(next, f.G.Controller.Level.Name);
        Assert.Equal(0, f.Data.wave);
        Assert.Equal(levelNumber % 2, f.Data.level);
        Assert.True(Win.Panel.Node.Find("Btn")!.GetScript<Button>()!.Interactable);
        Assert.False(MoveCircle._moveCircle.isCanMove);
        Assert.True(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf);
        f.Host.Frames(2);
        // The old level is looked at only after two more frames, as its removal need not be
        // complete when the new one appears.
        Assert.True(oldLevel.IsDestroyed);
        Assert.False(f.Level.isstart);
    }

    [Fact]
    public void AWrongCombinationFellsTheHeroAndRetryRebuildsTheSameLevelFresh()
    {
        var f = new FlowPlay();
        f.Host.Frames(2);
        f.TapWorld();
        f.WaitBoard();
        f.Submit(f.Row());            // board 0 right
        f.WaitBoard();
        Assert.Equal(1, f.Data.wave);

        var animator = f.Hero.animator;
        var oldLevel = f.G.Controller.Level;
        // Outcome 7 is a losing row of board 1, so board 0 has to be passed first.
        f.Submit(f.Row(outcome: 7));  // board 1 wrong
        Assert.True(f.Host.Until(() => animator.CurrentState == "falling", 5), "the hero never fell");
        Assert.True(animator.ApplyRootMotion);
        // The board had frozen time; it must run again here, because the fall and the wait for the
        // fail panel are measured on the game clock.
        Assert.Equal(1f, f.Scene.Clock.TimeScale);
        double fellAt = f.Scene.Clock.Time;
        var model = animator.Node;
        float standing = model.LocalPosition.Y;
        Assert.True(f.Host.Until(() => FlowPlay.Shown(Fail.Panel), 5));
        Assert.InRange(f.Scene.Clock.Time - fellAt, 1.9, 2.1);
        Assert.True(model.LocalPosition.Y < standing - 0.5f, "root motion should lower the model onto the ground");
        // A wrong answer does not advance the wave.
        Assert.Equal(1, f.Data.wave);
        Assert.All(f.Board.Node.GetScriptsInChildren<ItemImg>(includeInactive: true), c => Assert.True(c.isright));

        f.TapUi(Fail.Panel.Node.Find("Btn")!);
        Assert.False(FlowPlay.Shown(Fail.Panel));
        var level = f.G.Controller.Level;
        Assert.NotSame(oldLevel, level);
        Assert.Equal("Level1", level.Name);
        Assert.Equal("Level1", f.G.LevelLabel);
        Assert.Equal(0, f.Data.wave);
        f.Host.Frames(2);
        Assert.True(oldLevel.IsDestroyed);
        Assert.False(f.Level.isstart);
        // -1 is the state before any walk; the first move makes it 0, the index of the first
        // waypoint.
        Assert.Equal(-1, level.Find("Ways")!.GetScript<waysBehavior>()!.waypointnum);
        Assert.Equal(new Vector3(0, 0, 0), f.Hero.Node.Position);
        Assert.NotEqual("falling", f.Hero.animator.CurrentState);
        Assert.True(NodePlaces.StartHint(MainPanel.Panel.Node).ActiveSelf);
        // Only the new copy is subscribed: one level script on the board, script and hero on the controller.
        Assert.Equal(1, f.Board.action.Count);
        Assert.Equal(2, f.G.Controller.action.Count);

        // And it plays again from the start.
        f.WinLevel();
    }

    [Fact]
    public void ArrivalFreezesTimeOverHalfASecondOfRealTimeAndOpensTheBoardOfTheWave()
    {
        var f = new FlowPlay(new MemoryStore());
        f.Host.Frames(2);
        f.TapWorld();
        var hero = f.Hero;
        var ways = f.Scene.FindWithTag(Tags.Level)!.Parent!.Find("Ways")!;
        // Arrival is judged by position, within a thousandth of a unit of the first waypoint, and
        // timed on the unscaled clock because the scaled one is about to stop.
        Assert.True(f.Host.Until(() => Vector3.Distance(hero.Node.Position, ways.GetChild(0).Position) < 1e-3f, 10));
        double arrived = f.Scene.Clock.UnscaledTime;
        Assert.True(f.Host.Until(() => f.Scene.Clock.TimeScale == 0f, 2));
        Assert.InRange(f.Scene.Clock.UnscaledTime - arrived, 0.45, 0.55);
        f.Host.Frames(1);
        Assert.True(FlowPlay.Shown(gameImg.Panel));
        Assert.True(f.Board.isDrawLine);
        AssertBoardSize(f, f.Data.gameSize[0][0]);

        // The camera tilts 15 degrees further down at the stop, on real time.
        f.Host.Seconds(1.2);
        Assert.Equal(f.Hero.ang.X + 15f, f.Hero._maincamera.LocalEulerAngles.X, 1);

        f.Submit(f.Row());
        f.WaitBoard();
        f.Submit(f.Row());
        f.WaitBoard();
        Assert.Equal(2, f.Data.wave);
        AssertBoardSize(f, f.Data.gameSize[0][2]);   // 3 lines × 2 columns
    }

    /// <summary>
    /// A size is lines, then columns: 3 × 2 must show 6 cells. The board's maxraw holds the columns
    /// and maxcol the lines. Spare cells stay as inactive children, so only active ones are
    /// counted.
    /// </summary>
    static void AssertBoardSize(FlowPlay f, int[] size)
    {
        int shown = 0;
        for (int i = 0; i < f.Board.Node.ChildCount; i++) if (f.Board.Node.GetChild(i).ActiveSelf) shown++;
        Assert.Equal(size[0] * size[1], shown);
        Assert.Equal(size[1], f.Board.maxraw);
        Assert.Equal(size[0], f.Board.maxcol);
    }

    [Fact]
    public void FurtherTapsNeitherRestartTheWalkNorTouchThePath()
    {
        var f = new FlowPlay();
        f.Host.Frames(2);
        var ways = f.Scene.FindWithTag(Tags.Level)!.Parent!.Find("Ways")!.GetScript<waysBehavior>()!;
        int walks = 0;
        // Added before the first tap, so that the one walk allowed is counted as well.
        f.Level.action.Add(() => walks++);
        f.TapWorld();
        f.TapWorld();
        f.WaitBoard();
        f.TapWorld();
        Assert.Equal(0, ways.waypointnum);
        Assert.Equal(1, walks);
    }

    [Fact]
    public void AMovePastTheLastWaypointIsReportedInsteadOfThrowing()
    {
        var f = new FlowPlay();
        f.Host.Frames(2);
        // Turned off before the move, so that a script error would go to the log and not end the
        // test.
        f.Scene.RethrowScriptErrors = false;
        var ways = f.Scene.FindWithTag(Tags.Level)!.Parent!.Find("Ways")!.GetScript<waysBehavior>()!;
        // Standing on the last waypoint, the next move asks for index ChildCount, one past the
        // end.
        ways.waypointnum = ways.Node.ChildCount - 1;
        f.Level.move();
        Assert.True(f.Scene.Log.Contains("does not exist"));
    }
}
