using System.Numerics;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// Quitting, by the pause page's Quit (real clicks on its boxes) or by the window's close button
/// (the request the window makes of the controls), asks first while a level is under way and quits
/// at once at the start screen or on a panel; the question starts on Cancel, a second close quits,
/// and quitting writes nothing: what was saved stays as it was.
/// </summary>
public sealed class QuitQuestionTests
{
    public enum Moment { StartScreen, Walking, Board, WinPanel, FailPanel }
    public enum Way { PauseQuit, CloseButton }

    static FlowPlay At(Moment moment)
    {
        var f = new FlowPlay();
        f.G.Frames(2);
        switch (moment)
        {
            case Moment.Walking:
                f.TapWorld();
                f.G.Frames(10);
                break;
            case Moment.Board:
                f.TapWorld();
                f.WaitBoard();
                break;
            case Moment.WinPanel:
                f.WinLevel();
                break;
            case Moment.FailPanel:
                f.TapWorld();
                f.WaitBoard();
                f.Submit(f.Row(f.Data.gameResult[f.Data.level][0].Select(r => r[^2]).First(o => !f.Data.passdata[f.Data.level].Contains(o))));
                Assert.True(f.Host.Until(() => FlowPlay.Shown(Fail.Panel), 30), "the Fail panel never showed");
                break;
        }
        return f;
    }

    static void Click(FlowPlay f, ScreenBox box) => Taps.At(f.Host, box.Center);

    static void AskToQuit(FlowPlay f, Way way)
    {
        var c = f.Host.Controls;
        if (way == Way.CloseButton) { c.RequestQuit("quit: the window's close button"); f.G.Frames(1); return; }
        if (!c.MenuOpen)
        {
            f.Host.Input.KeyTap(Key.Escape);
            f.G.Frames(3);
        }
        Assert.True(c.MenuOpen && c.Page == MenuPage.Pause);
        Click(f, HostControls.PauseLayout(f.Scene.Screen).Quit);
    }

    public static TheoryData<Moment, Way, bool> Cases()
    {
        var d = new TheoryData<Moment, Way, bool>();
        foreach (var way in new[] { Way.PauseQuit, Way.CloseButton })
        {
            d.Add(Moment.StartScreen, way, false);
            d.Add(Moment.Walking, way, true);
            d.Add(Moment.Board, way, true);
            d.Add(Moment.WinPanel, way, false);
            d.Add(Moment.FailPanel, way, false);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quit_asks_first_only_while_a_level_is_under_way(Moment moment, Way way, bool asks)
    {
        var f = At(moment);
        var c = f.Host.Controls;
        var saved = ((MemoryStore)f.G.Store).Values.ToDictionary();
        AskToQuit(f, way);
        if (!asks)
        {
            Assert.True(c.QuitRequested, $"{moment}: quitting asked first");
            Assert.Equal(saved, ((MemoryStore)f.G.Store).Values);
            return;
        }
        Assert.False(c.QuitRequested, $"{moment}: quit at once in the middle of a level");
        Assert.True(c.MenuOpen);
        Assert.Equal(MenuPage.ConfirmQuit, c.Page);
        Assert.Equal(QuitButton.Cancel, c.QuitFocus);

        // Enter takes the answer it starts on: Cancel. From the pause page it goes back there; from the close button, back to the game.
        f.Host.Input.KeyTap(Key.Enter);
        f.G.Frames(3);
        Assert.False(c.QuitRequested);
        if (way == Way.PauseQuit)
        {
            Assert.Equal(MenuPage.Pause, c.Page);
            Assert.Equal(PauseButton.Quit, c.Focus);
        }
        else Assert.False(c.MenuOpen, "Cancel on the close button's question did not go back to the game");

        // Asked again, a click on Quit quits; and nothing was written on the way out.
        AskToQuit(f, way);
        Assert.Equal(MenuPage.ConfirmQuit, c.Page);
        Click(f, MenuLayout.ConfirmLayout(f.Scene.Screen).Reset);
        Assert.True(c.QuitRequested);
        Assert.Equal(saved, ((MemoryStore)f.G.Store).Values);
    }

    [Fact]
    public void A_second_close_while_the_question_is_up_quits_and_Escape_cancels_it()
    {
        var f = At(Moment.Walking);
        var c = f.Host.Controls;
        c.RequestQuit("close");
        f.G.Frames(2);
        Assert.Equal(MenuPage.ConfirmQuit, c.Page);
        f.Host.Input.KeyTap(Key.Escape);
        f.G.Frames(3);
        Assert.False(c.MenuOpen);
        Assert.False(c.QuitRequested);
        // The game went on: the question held it still only while it was up.
        var hero = f.Hero.Node.Position;
        f.G.Frames(20);
        Assert.NotEqual(hero, f.Hero.Node.Position);

        c.RequestQuit("close");
        f.G.Frames(2);
        Assert.False(c.QuitRequested);
        c.RequestQuit("close again");
        Assert.True(c.QuitRequested, "a second close did not quit");
    }

    [Fact]
    public void The_question_is_a_page_whose_boxes_take_its_clicks_and_its_keys_move_between_them()
    {
        var f = At(Moment.Board);
        var c = f.Host.Controls;
        c.RequestQuit("close");
        f.G.Frames(2);
        var q = MenuLayout.ConfirmLayout(f.Scene.Screen);
        f.Host.Input.KeyTap(Key.Left);
        f.G.Frames(3);
        Assert.Equal(QuitButton.Quit, c.QuitFocus);
        f.Host.Input.KeyTap(Key.Right);
        f.G.Frames(3);
        Assert.Equal(QuitButton.Cancel, c.QuitFocus);
        // A press on the page's veil (off the panel) is the page's: the board under it takes nothing.
        var picks = f.Board.doneA.Count(d => d);
        Taps.At(f.Host, new Vector2(4, 4));
        Assert.Equal(picks, f.Board.doneA.Count(d => d));
        Click(f, q.Cancel);
        Assert.False(c.MenuOpen);
        Assert.False(c.QuitRequested);
    }
}
