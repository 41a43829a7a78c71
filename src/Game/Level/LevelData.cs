using Host;

/// <summary>
/// The game's content tables: for each level template the boards on the way (size and pictures)
/// and, for every combination a board can produce, the outcome it plays and the gear it shows.
/// Holds the two cursors the game steers by: <see cref="level"/> and <see cref="wave"/>.
/// </summary>
public class LevelData : Script
{
    // The singleton, one per scene (read from the scene this thread works in): set by its creation
    // step, before anyone reaches for it.
    public static LevelData _levelData
    {
        get => Scene.CurrentSingle<LevelData>()!;
        set => Scene.SetSingleOf(value);
    }

    /// <summary>Gear models by gear index (25: "nothing made").</summary>
    public List<Node> itemPA = new();
    public int level;
    public int wave;
    // Set in the creation step, before anything reads it.
    [NotCopied] public int[][][] gameSize = null!;
    [NotCopied] public int[][][] gameData = null!;
    [NotCopied] public int[][][][] gameResult = null!;
    [NotCopied] public int[][] passdata = null!;

    /// <summary>The gear index of every combination that makes nothing.</summary>
    public const int NoGear = 25;

    protected override void OnCreate()
    {
        _levelData = this;
        BuildTables();
    }

    protected override void OnStart()
    {
        Scene.Device.Analytics.Initialize(Log);
        var lc = LevelController._levelController;
        // Remainder keeps the dividend's sign; a level number below 1 is already read as 1.
        level = (lc.Levelnum - 1) % lc.maxlevelnum;
    }

    /// <summary>Number of boards of the current level.</summary>
    public int WaveCount => gameData[level].Length;

    /// <summary>
    /// The first result row of the current board whose leading entries equal the payload; a row of
    /// another length never matches and writes "What?" to the log. Null when none matches.
    /// </summary>
    public int[]? FindRow(int[] payload) => FindRow(payload, out _);

    public int[]? FindRow(int[] payload, out int rowIndex)
    {
        var rows = gameResult[level][wave];
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            if (row.Length != payload.Length + 2) { Log.Warn("What?"); continue; }
            bool same = true;
            for (int c = 0; c < payload.Length; c++)
                if (row[c] != payload[c]) { same = false; break; }
            if (same) { rowIndex = r; return row; }
        }
        rowIndex = -1;
        return null;
    }

    void BuildTables()
    {
        gameSize =
        [
            [[2, 2], [2, 2], [3, 2]],
            [[2, 2], [2, 3], [2, 2], [3, 3]],
        ];
        gameData =
        [
            [
                [0, 16, 18, 3],
                [4, 5, 19, 17],
                [1, 16, 18, 17, 19, 2],
            ],
            [
                [1, 6, 19, 2],
                [0, 5, 17, 8, 3, 9],
                [10, 17, 18, 5],
                [11, 3, 9, 0, 5, 12, 13, 14, 15],
            ],
        ];
        gameResult =
        [
            [
                [[0, 3, 0, 0], [18, 3, 1, 25], [18, 16, 2, 25], [0, 16, 3, 25]],
                [[4, 5, 4, 4], [4, 17, 5, 25], [19, 5, 6, 25], [19, 17, 7, 25]],
                [
                    [1, 2, 8, 2], [1, 16, 9, 25], [1, 17, 10, 25],
                    [18, 2, 11, 25], [18, 16, 12, 25], [18, 17, 13, 25],
                    [19, 2, 14, 25], [19, 16, 15, 25], [19, 17, 16, 25],
                ],
            ],
            [
                [[1, 6, 17, 9], [1, 2, 18, 2], [19, 6, 19, 25], [19, 2, 20, 25]],
                [
                    [0, 5, 9, 21, 7], [8, 5, 9, 22, 11], [0, 3, 9, 23, 0], [8, 3, 9, 24, 12],
                    [0, 5, 17, 25, 25], [8, 5, 17, 26, 25], [0, 3, 17, 27, 25], [8, 3, 17, 28, 25],
                ],
                [[10, 5, 29, 13], [10, 17, 30, 25], [18, 17, 31, 25], [18, 5, 32, 25]],
                Board3Rows(),
            ],
        ];
        passdata =
        [
            [0, 4, 8],
            [17, 18, 21, 22, 23, 24, 29, .. Range(33, 27)],
        ];
    }

    static int[] Range(int first, int count)
    {
        var r = new int[count];
        for (int i = 0; i < count; i++) r[i] = first + i;
        return r;
    }

    // Column 1 outermost (3, 5, 14), column 0 in the middle (11, 0, 13), column 2 innermost (9, 12, 15).
    static int[][] Board3Rows()
    {
        int[] col0 = [11, 0, 13], col1 = [3, 5, 14], col2 = [9, 12, 15];
        int[,] gear = { { 15, 0, 19 }, { 20, 7, 21 }, { 22, 23, 24 } }; // [col1 position, col0 position]
        var rows = new int[27][];
        int n = 0;
        for (int b = 0; b < 3; b++)
            for (int a = 0; a < 3; a++)
                for (int c = 0; c < 3; c++, n++)
                    rows[n] = [col0[a], col1[b], col2[c], 33 + n, gear[b, a]];
        return rows;
    }
}
