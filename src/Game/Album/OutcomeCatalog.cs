/// <summary>
/// Every outcome the level tables can play, by board: the player collects them in the album. Read
/// from <see cref="LevelData"/>'s tables (the result rows and the right answers), so a table change
/// changes the album with it. Each board's outcomes are numbered one after the other, so a board's
/// found outcomes are one bit mask: bit i is the board's outcome <see cref="OutcomeBoard.First"/> + i.
/// </summary>
public sealed class OutcomeCatalog
{
    readonly OutcomeBoard[] boards;
    readonly OutcomeEntry[] outcomes;

    public OutcomeCatalog(int[][][][] gameResult, int[][] passdata)
    {
        var boardList = new List<OutcomeBoard>();
        var list = new List<OutcomeEntry>();
        for (int level = 0; level < gameResult.Length; level++)
            for (int wave = 0; wave < gameResult[level].Length; wave++)
            {
                var rows = gameResult[level][wave];
                int first = int.MaxValue, last = int.MinValue;
                for (int r = 0; r < rows.Length; r++)
                {
                    first = Math.Min(first, rows[r][^2]);
                    last = Math.Max(last, rows[r][^2]);
                }
                int count = last - first + 1;
                // The mask of a board is one stored 32-bit number; its sign bit is left alone.
                if (rows.Length == 0 || count != rows.Length || count > 31)
                    throw new InvalidOperationException($"the outcomes of board {wave} of level template {level + 1} are not {rows.Length} numbers in a row");
                var board = new OutcomeBoard(boardList.Count, level, wave, first, count, $"AlbumL{level + 1}B{wave + 1}");
                boardList.Add(board);
                var entries = new OutcomeEntry[count];
                for (int r = 0; r < rows.Length; r++)
                {
                    var row = rows[r];
                    int n = row[^2];
                    entries[n - first] = new OutcomeEntry(n, board, r, row[..^2], row[^1], Array.IndexOf(passdata[level], n) >= 0, VariantOf(level, wave, r));
                }
                list.AddRange(entries);
            }
        boards = boardList.ToArray();
        outcomes = list.ToArray();
        for (int i = 0; i < outcomes.Length; i++)
            if (outcomes[i].Number != outcomes[0].Number + i)
                throw new InvalidOperationException($"outcome {outcomes[0].Number + i} is played by no board");
    }

    public IReadOnlyList<OutcomeBoard> Boards => boards;
    public IReadOnlyList<OutcomeEntry> Outcomes => outcomes;
    public int Count => outcomes.Length;

    /// <summary>The outcome with number <paramref name="number"/>, or null.</summary>
    public OutcomeEntry? Find(int number)
    {
        int i = number - outcomes[0].Number;
        return (uint)i < (uint)outcomes.Length ? outcomes[i] : null;
    }

    /// <summary>The board of level template <paramref name="level"/> (0-based) at stop <paramref name="wave"/>, or null.</summary>
    public OutcomeBoard? BoardAt(int level, int wave)
    {
        for (int i = 0; i < boards.Length; i++)
            if (boards[i].Level == level && boards[i].Wave == wave) return boards[i];
        return null;
    }

    /// <summary>
    /// The right answer the game's first row gives each board before <paramref name="board"/> on its
    /// level, in order: what a player picks to reach that board from the level's start.
    /// </summary>
    public int[] RightAnswersBefore(OutcomeBoard board)
    {
        var picks = new List<int>();
        for (int i = 0; i < boards.Length; i++)
        {
            var b = boards[i];
            if (b.Level == board.Level && b.Wave < board.Wave) picks.Add(FirstRight(b).Number);
        }
        return picks.ToArray();
    }

    /// <summary>The right answer of the board's first row that has one: the one the bot and the keyboard player pick.</summary>
    public OutcomeEntry FirstRight(OutcomeBoard b)
    {
        OutcomeEntry? best = null;
        for (int n = 0; n < b.Count; n++)
        {
            var e = outcomes[b.First - outcomes[0].Number + n];
            if (e.Right && (best == null || e.Row < best.Row)) best = e;
        }
        return best ?? throw new InvalidOperationException($"board {b.Wave} of level template {b.Level + 1} has no right answer");
    }

    /// <summary>
    /// The effect variant the gear of a row lights, or -1: the battle's rows (the second template's
    /// last board) light variant row mod 3, as the gear reveal does.
    /// </summary>
    public static int VariantOf(int level, int wave, int row) => level == 1 && wave == 3 ? row % 3 : -1;

    /// <summary>
    /// Seconds after the pick reaches the level script when the outcome shows best: the moment its
    /// picture in the album is taken at (the push under way, the knives breaking, the hero mid-fall,
    /// mid-jump, knocked back, the battle's first blows).
    /// </summary>
    public static float MomentSeconds(int outcome) => outcome switch
    {
        0 => 1.5f,                        // the push
        4 => 0.6f,                        // the knives break
        >= 5 and <= 7 => 1.2f,            // the knives stick
        8 or 18 => 0.9f,                  // a jump
        17 => 1.8f,                       // the float
        >= 21 and <= 24 => 1.6f,          // the strike, the forest ablaze
        29 => 0.3f,                       // the stone breaks
        >= 30 and <= 32 => 0.5f,          // the knock-back
        >= 33 => 1.1f,                    // the battle
        _ => 1.0f,                        // a fall
    };
}

/// <summary>One board of a level template: its outcomes are numbers <see cref="First"/> to <see cref="First"/> + <see cref="Count"/> − 1.</summary>
/// <param name="Index">Its place among all boards, level by level.</param>
/// <param name="Level">The level template, 0-based (as <see cref="LevelData.level"/>).</param>
/// <param name="Wave">The stop of the level, 0-based (as <see cref="LevelData.wave"/>).</param>
/// <param name="First">Its lowest outcome number.</param>
/// <param name="Count">How many outcomes it plays.</param>
/// <param name="Key">The store key of its found outcomes' mask.</param>
public sealed record OutcomeBoard(int Index, int Level, int Wave, int First, int Count, string Key)
{
    /// <summary>The mask with every outcome of the board set.</summary>
    public int AllBits => Count >= 31 ? int.MaxValue : (1 << Count) - 1;
}

/// <summary>
/// One outcome: its number, its board, the row of the board's table it comes from, the picked
/// pictures, the gear shown, whether it is a right answer and the effect variant its gear lights (-1: none).
/// </summary>
public sealed record OutcomeEntry(int Number, OutcomeBoard Board, int Row, int[] Payload, int Gear, bool Right, int Variant)
{
    /// <summary>Its bit in the board's mask.</summary>
    public int Bit => 1 << (Number - Board.First);
}
