/*
 * Checks the puzzle tables on their own, without playing a board: picture cells, board sizes,
 * result rows and the list of passing outcomes must agree with each other. A result row holds one
 * picture per column, then the outcome, then the gear index. One test builds each possible payload
 * from the cells and matches it with the rows, another walks the outcomes in table order, and the
 * last two call FindRow, which searches the board chosen by level and wave, so both are set before
 * the call.
 */
namespace Game.Tests.Puzzle;

public class LevelTablesTests
{
    /// <summary>
    /// Builds each choice of one picture per column from cells stored line by line. Cells 0 1 / 2 3
    /// give the columns {0, 2} and {1, 3}, and so the payloads 0 1, 0 3, 2 1 and 2 3.
    /// </summary>
    static IEnumerable<int[]> Payloads(int[] size, int[] cells)
    {
        int lines = size[0], cols = size[1];
        var columns = Enumerable.Range(0, cols).Select(c => Enumerable.Range(0, lines).Select(l => cells[l * cols + c]).ToArray()).ToArray();
        IEnumerable<int[]> acc = [[]];
        foreach (var col in columns) acc = acc.SelectMany(p => col.Select(v => p.Append(v).ToArray())).ToList();
        return acc;
    }

    [Fact]
    public void EveryPayloadOfEveryBoardMatchesExactlyOneRowAndRowsCoverNothingElse()
    {
        var h = new GameHarness();
        var d = h.Data;
        for (int lvl = 0; lvl < 2; lvl++)
        {
            Assert.Equal(d.gameData[lvl].Length, d.gameSize[lvl].Length);
            Assert.Equal(d.gameData[lvl].Length, d.gameResult[lvl].Length);
            for (int w = 0; w < d.gameData[lvl].Length; w++)
            {
                var size = d.gameSize[lvl][w];
                Assert.Equal(size[0] * size[1], d.gameData[lvl][w].Length);
                var payloads = Payloads(size, d.gameData[lvl][w]).ToList();
                // Equal counts, together with exactly one match per payload below, leave no room
                // for a row that no payload reaches.
                Assert.Equal(payloads.Count, d.gameResult[lvl][w].Length);
                d.level = lvl; d.wave = w;
                foreach (var p in payloads)
                {
                    int matches = d.gameResult[lvl][w].Count(r => r.Length == p.Length + 2 && r.Take(p.Length).SequenceEqual(p));
                    Assert.Equal(1, matches);
                    Assert.NotNull(d.FindRow(p));
                }
            }
        }
    }

    [Fact]
    public void OutcomesRunUpByOneAndPassdataAgreesWithGear()
    {
        var d = new GameHarness().Data;
        var outcomes = new List<int>();
        for (int lvl = 0; lvl < 2; lvl++)
            foreach (var board in d.gameResult[lvl])
                foreach (var row in board)
                {
                    int outcome = row[^2], gear = row[^1];
                    outcomes.Add(outcome);
                    // Outcomes of gear 25 and up must be missing from passdata, and those below 25
                    // must be in it.
                    Assert.Equal(gear < 25, d.passdata[lvl].Contains(outcome));
                    Assert.InRange(outcome, lvl == 0 ? 0 : 17, lvl == 0 ? 16 : 59);
                }
        // The rows are read level by level and board by board, so this also fixes their order: 17
        // rows in the first level, 43 in the second.
        Assert.Equal(Enumerable.Range(0, 60), outcomes);
        Assert.Equal(34, d.passdata[1].Length);
    }

    [Theory]
    [InlineData(new[] { 11, 14, 12 }, 19, 52, 22)]
    [InlineData(new[] { 0, 3 }, 0, 0, 0)]
    public void RowLookupFindsTheRow(int[] payload, int rowIndex, int outcome, int gear)
    {
        // The payload's length picks the board. Outcome 52 is 17 rows of the first level, plus 4 +
        // 8 + 4 of the boards before this one, plus row 19.
        var d = new GameHarness().Data;
        (d.level, d.wave) = payload.Length == 3 ? (1, 3) : (0, 0);
        var row = d.FindRow(payload, out int idx);
        Assert.Equal(rowIndex, idx);
        Assert.Equal(outcome, row![^2]);
        Assert.Equal(gear, row[^1]);
    }

    [Fact]
    public void RowsOfAnotherLengthWriteWhatOncePerRowAndNeverMatch()
    {
        var h = new GameHarness();
        var d = h.Data;
        d.level = 0; d.wave = 0;
        int before = h.Scene.Log.CountOf("What?");
        // Three pictures would need rows of five numbers, while the four rows of this board have
        // four, so each is reported once.
        Assert.Null(d.FindRow([0, 3, 1]));
        Assert.Equal(before + 4, h.Scene.Log.CountOf("What?"));
    }
}
