using System.Numerics;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// What the mouse is over, for the window's hand cursor and its lift: every picture and button a
/// click would press, and nothing else (the world, a board's background, the veil round a page,
/// the key list); the page's buttons while a page is up; and looking changes nothing of the game.
/// </summary>
public sealed class PointerTargetTests
{
    [Fact]
    public void The_pointer_finds_what_a_click_would_press_and_only_that()
    {
        var f = new FlowPlay();
        f.G.Frames(2);
        var c = f.Host.Controls;
        var screen = f.Scene.Screen;
        var hud = MainPanel.Panel.Node;
        var menu = hud.Find("Settings/MenuBtn")!;
        Assert.Same(menu, c.PointerTarget(Ui.ScreenCenter(menu)));
        Assert.Same(hud.Find("Settings/VibratorBtn"), c.PointerTarget(Ui.ScreenCenter(hud.Find("Settings/VibratorBtn")!)));
        Assert.Null(c.PointerTarget(screen.Size * new Vector2(0.5f, 0.35f)));       // the world
        Assert.Null(c.PointerTarget(Ui.ScreenCenter(f.G.Controller.Levelnode)));    // a label

        f.TapWorld();
        f.WaitBoard();
        var cell = f.Cell(0, f.Row()[0]);
        Assert.Same(cell, c.PointerTarget(Ui.ScreenCenter(cell)));
        // Over the cell's picture, which takes no hits itself, it is still the cell.
        Assert.Same(cell, c.PointerTarget(Ui.ScreenCenter(NodePlaces.CellPicture(cell)) + new Vector2(2, 2)));
        // The board's background between cells takes presses but picks nothing.
        var bg = gameImg.Panel.Node.Find("BoardArea/Bg")!;
        var (bx, by, _, _) = Ui.ScreenRect(bg);
        Assert.Null(c.PointerTarget(new Vector2(bx + 3, by + 3)));

        // A page over it all: its buttons, never the game's under the veil.
        f.Host.Input.KeyTap(Key.Escape);
        f.G.Frames(3);
        var p = HostControls.PauseLayout(screen);
        var resume = c.PointerTarget(p.Resume.Center);
        Assert.NotNull(resume);
        Assert.NotSame(f.Scene, resume!.Scene);
        Assert.NotSame(cell, c.PointerTarget(Ui.ScreenCenter(cell)));
        Assert.Null(c.PointerTarget(new Vector2(2, 2)));
        Assert.NotNull(c.PointerTarget(MenuLayout.CreditsLink(screen).Center));

        // The key list: a tap anywhere on it only closes it, so nothing on it is pointed at.
        f.Host.Input.KeyTap(Key.H);
        f.G.Frames(3);
        Assert.True(c.HelpOpen);
        Assert.Null(c.PointerTarget(HostControls.HelpLayout(screen, c.KeyRows.Length).Center));
    }

    [Fact]
    public void Looking_around_changes_nothing_of_the_game()
    {
        var f = new FlowPlay();
        f.TapWorld();
        f.WaitBoard();
        var before = App.FinalState.Describe(f.Scene, ((MemoryStore)f.G.Store).Values);
        var size = f.Scene.Screen.Size;
        for (float x = 0; x <= 1f; x += 0.05f)
            for (float y = 0; y <= 1f; y += 0.05f)
                f.Host.Controls.PointerTarget(size * new Vector2(x, y));
        Assert.Equal(before, App.FinalState.Describe(f.Scene, ((MemoryStore)f.G.Store).Values));
    }
}
