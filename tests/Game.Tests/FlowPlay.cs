using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>Plays the real game headless through taps, as a player would.</summary>
sealed class FlowPlay
{
    public readonly GameHarness G;
    public FlowPlay(MemoryStore? store = null) { G = new GameHarness(store); G.Scene.RethrowScriptErrors = true; }

    public Scene Scene => G.Scene;
    public HeadlessHost Host => G.Host;
    public LevelData Data => G.Data;
    public ItemImgManager Board => gameImg.Panel.Node.GetChild(1).GetChild(1).GetScript<ItemImgManager>()!;
    public GameBehavior Level => Scene.FindWithTag("Level")!.GetScript<GameBehavior>()!;
    public MovePlayer Hero => Scene.FindScript<MovePlayer>()!;
    public static bool Shown(Script panel) => panel.Node.ActiveInHierarchy;

    /// <summary>Taps the centre of a UI node after checking that the hit test finds it (or its button) topmost there.</summary>
    public void TapUi(Node node)
    {
        var p = Ui.ScreenCenter(node);
        var hits = Ui.RaycastAll(Scene, p);
        Assert.NotEmpty(hits);
        Assert.True(hits[0] == node || Ui.ButtonOf(hits[0])?.Node == node, $"'{hits[0].Name}' is on top of '{node.Name}'");
        Host.Input.Tap(p);
        Host.Frames(3);
    }

    public void TapWorld()
    {
        Host.Input.Tap(new Vector2(375, 450));
        Host.Frames(3);
    }

    public void WaitBoard()
    {
        Assert.True(Host.Until(() => Shown(gameImg.Panel) && Board.isDrawLine, 20), $"board {Data.wave} never opened");
    }

    public Node Cell(int column, int picture)
    {
        var n = Board.Node;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            var img = c.GetScript<ItemImg>();
            if (c.ActiveInHierarchy && img != null && img.row == column && img.num == picture) return c;
        }
        throw new Xunit.Sdk.XunitException($"no picture {picture} in column {column}");
    }

    /// <summary>Picks the row's pictures column by column and presses submit.</summary>
    public void Submit(int[] row)
    {
        for (int c = 0; c < row.Length - 2; c++) TapUi(Cell(c, row[c]));
        Assert.True(Board.btn.Node.ActiveInHierarchy);
        TapUi(Board.btn.Node);
    }

    /// <summary>The first result row of the current board whose outcome is a right answer (or the given one).</summary>
    public int[] Row(int? outcome = null)
    {
        var rows = Data.gameResult[Data.level][Data.wave];
        return rows.First(r => outcome is int o ? r[^2] == o : Data.passdata[Data.level].Contains(r[^2]));
    }

    /// <summary>Plays every board of the current level with right answers up to the Win panel.</summary>
    public void WinLevel()
    {
        TapWorld();
        int boards = Data.WaveCount;
        for (int w = 0; w < boards; w++)
        {
            WaitBoard();
            Assert.Equal(w, Data.wave);
            Submit(Row());
        }
        Assert.True(Host.Until(() => Shown(Win.Panel), 30), "the Win panel never showed");
    }
}
