using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>Plays the real game headless through taps, as a player would.</summary>
sealed class FlowPlay
{
    public readonly GameHarness G;
    public FlowPlay(MemoryStore? store = null, ISettings? settings = null) { G = new GameHarness(store, settings: settings); G.Scene.RethrowScriptErrors = true; }

    public Scene Scene => G.Scene;
    public HeadlessHost Host => G.Host;
    public LevelData Data => G.Data;
    public ItemImgManager Board => G.Board;
    public GameBehavior Level => Scene.FindWithTag(Tags.Level)!.GetScript<GameBehavior>()!;
    public MovePlayer Hero => Scene.FindScript<MovePlayer>()!;
    public static bool Shown(Script panel) => GameHarness.Shown(panel);

    public void TapUi(Node node) => G.TapUi(node);

    public void TapWorld() => Taps.At(Host, new Vector2(375, 450));

    public void WaitBoard() => G.WaitBoard();

    public Node Cell(int column, int picture) => G.Cell(column, picture);

    /// <summary>Picks the row's pictures column by column and presses submit.</summary>
    public void Submit(int[] row)
    {
        for (int c = 0; c < row.Length - 2; c++) TapUi(Cell(c, row[c]));
        Assert.True(Board.btn.Node.ActiveInHierarchy);
        TapUi(Board.btn.Node);
    }

    public int[] Row(int? outcome = null) => G.Row(outcome);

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
