using System.Numerics;
using Host;

// The layout of a board: the cell pool, where each cell sits and what it shows.
public partial class ItemImgManager
{
    public const float ColumnStep = 240f;
    public const float LineStep = 160f;

    /// <summary>
    /// Sets up the board for a stop: <paramref name="col"/> lines and <paramref name="raw"/> columns of
    /// the pictures in <paramref name="imgindexArray"/>, line by line. <paramref name="side"/> is unused.
    /// </summary>
    public void setImgs(float col, float raw, float side, int[] imgindexArray)
    {
        _ = side;
        var board = Node;
        for (int i = 0; i < board.ChildCount; i++)
        {
            var cell = board.GetChild(i);
            cell.SetActive(false);
            // The picked lift goes too: a fresh cell must not look picked from the last board.
            cell.LocalScale = Vector3.One;
            SetLook(cell, bgArray[0], Color.White);
        }

        isDrawLine = true;
        linenode.SetActive(false);

        int lines = (int)col, columns = (int)raw;
        (doneA, itemIndexArray) = Picks(columns);
        Setups++;
        maxraw = columns;
        maxcol = lines;
        arrayLength = lines * columns;
        line.PositionCount = 1;

        for (int missing = arrayLength - board.ChildCount; missing > 0; missing--)
            SetLook(creatImg(), bgArray[0], Color.White);

        for (int i = 0; i < arrayLength; i++)
        {
            var cell = board.GetChild(i);
            cell.SetActive(true);
            cell.LocalPosition = new Vector3(
                i % columns * ColumnStep - (columns - 1) * (ColumnStep / 2),
                (lines - 1) * (LineStep / 2) - i / columns * LineStep,
                0f);
            NodePlaces.CellPicture(cell).GetScript<Image>()!.Sprite = imgArray[imgindexArray[i]];
            var c = cell.GetScript<ItemImg>()!;
            c.col = i / columns;
            c.row = i % columns;
            c.num = imgindexArray[i];
        }

        ShowHints(LevelData._levelData);
    }

    // The picks and the payload of a board are kept by its column count and cleared for each board,
    // so opening a board allocates nothing (the widths the levels use are made with the board).
    readonly Dictionary<int, (bool[] done, int[] payload)> picksByColumns = new();
    const int PresizedColumns = 4;

    (bool[] done, int[] payload) Picks(int columns)
    {
        if (picksByColumns.TryGetValue(columns, out var p))
        {
            Array.Clear(p.done);
            Array.Clear(p.payload);
            return p;
        }
        p = (new bool[columns], new int[columns]);
        picksByColumns[columns] = p;
        return p;
    }

    /// <summary>Boards set up so far: a new board is a new count (its payload array may be the last one's).</summary>
    public int Setups { get; private set; }

    /// <summary>A new cell, made the last child of the board.</summary>
    public Node creatImg() => Scene.Instantiate(cellTemplate, Node);

    /// <summary>
    /// The shown cell of column <paramref name="column"/> (an <see cref="ItemImg"/>'s <c>row</c>) with
    /// picture <paramref name="picture"/>, or null. The bot and the tests find what to tap with it.
    /// </summary>
    public Node? FindCell(int column, int picture)
    {
        var board = Node;
        for (int i = 0; i < board.ChildCount; i++)
        {
            var c = board.GetChild(i);
            if (!c.ActiveSelf) continue;
            var img = c.GetScript<ItemImg>();
            if (img != null && img.row == column && img.num == picture) return c;
        }
        return null;
    }

    static void SetLook(Node cell, Picture background, Color color)
    {
        var bg = cell.GetScript<Image>()!;
        bg.Sprite = background;
        bg.Color = color;
        NodePlaces.CellPicture(cell).GetScript<Image>()!.Color = color;
    }
}
