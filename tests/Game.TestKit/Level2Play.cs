using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>Plays level 2 of the real game headless through taps, right answers up to a chosen board.</summary>
sealed class Level2Play
{
    public readonly GameHarness G;
    /// <summary>Scaled game time at which the level script received the last payload (its outcome's t = 0).</summary>
    public float OutcomeStart = float.NaN;

    public Level2Play()
    {
        var store = new MemoryStore();
        store.SetInt("LevelNumber", 2);
        G = new GameHarness(store);
        G.Scene.RethrowScriptErrors = true;
        Board.action.Add(_ => OutcomeStart = Scene.Clock.Time);
    }

    public Scene Scene => G.Scene;
    public HeadlessHost Host => G.Host;
    public LevelData Data => G.Data;
    public ItemImgManager Board => G.Board;
    public Level2Act Act => Scene.FindScript<Level2Act>()!;
    public MovePlayer Hero => Scene.FindScript<MovePlayer>()!;
    public float T => Scene.Clock.Time - OutcomeStart;
    public static bool Shown(Script panel) => GameHarness.Shown(panel);

    public void TapUi(Node node) => G.TapUi(node);

    public void WaitBoard() => G.WaitBoard();

    Node Cell(int column, int picture) => G.Cell(column, picture);

    public int[] Row(int? outcome = null) => G.Row(outcome);

    /// <summary>Picks the row's pictures and presses submit, then runs until the level script has the payload.</summary>
    public void Submit(int[] row)
    {
        OutcomeStart = float.NaN;
        for (int c = 0; c < row.Length - 2; c++) TapUi(Cell(c, row[c]));
        TapUi(Board.btn.Node);
        Assert.True(Host.Until(() => !float.IsNaN(OutcomeStart), 10), "the payload never arrived");
    }

    /// <summary>Starts level 2 and answers every board before <paramref name="board"/> rightly; the board is open at the end.</summary>
    public void ReachBoard(int board)
    {
        Host.Frames(2);
        Assert.Equal(1, Data.level);
        Taps.At(Host, new Vector2(375, 450));
        for (int w = 0; w < board; w++)
        {
            WaitBoard();
            Submit(Row());
        }
        WaitBoard();
        Assert.Equal(board, Data.wave);
    }

    /// <summary>Runs until scaled outcome time <paramref name="t"/>.</summary>
    public void RunTo(float t)
    {
        while (T < t - 1e-4f) Host.Step();
    }

    public static int BoardOf(int outcome) => outcome switch { <= 20 => 0, <= 28 => 1, <= 32 => 2, _ => 3 };
}
