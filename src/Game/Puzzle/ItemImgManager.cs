using System.Numerics;
using Host;

/// <summary>
/// The puzzle board on the <see cref="gameImg"/> panel. <see cref="setImgs"/> lays out a board for a
/// stop, a tap picks one cell per column, and the submit button plays the closing animation, pops
/// the gear the pick makes in front of the camera and reports the pick through <see cref="action"/>.
/// The board's children are the cell pool and nothing else; cells are never destroyed.
/// Everything after the submit click ignores the time scale: the world is frozen while a board is up.
/// </summary>
public class ItemImgManager : Script
{
    /// <summary>Template of one cell: tagged "img", with <see cref="ItemImg"/>, a background image and the picture as child 0.</summary>
    public Node cellTemplate;
    /// <summary>Item pictures by picture number.</summary>
    public Picture[] imgArray = [];
    /// <summary>Cell backgrounds: 0 not picked, 1 picked.</summary>
    public Picture[] bgArray = [];
    public bool[] doneA = [];
    /// <summary>The board payload: the picture number picked in each column.</summary>
    public int[] itemIndexArray = [];
    public int maxraw;
    public int maxcol;
    public Node linenode;
    public LineRenderer line;
    public Camera _camera;
    public Node guide;
    public int guidenum;
    public Button btn;
    public Text guidetext;
    public bool isDrawLine;
    public Hook<int[]> action = new();
    public int arrayLength;

    public const float ColumnStep = 240f;
    public const float LineStep = 160f;
    /// <summary>Where the gear copy sits in front of the main camera, in the camera's frame.</summary>
    public static readonly Vector3 GearSpot = new(0f, 1f, 9.1f);
    static readonly Vector3 FlyOffSpot = new(-1.7f, 4f, 22f);
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public const string HintGloves = "Combine gloves and wrists into super power gloves";
    public const string HintArmor = "Combine cloth and iron into super armor";
    public const string HintBoots = "Combine shoes and spring into super stretch boots";

    readonly List<Node> hits = new();

    protected override void OnCreate()
    {
        line = linenode.GetChild(0).GetScript<LineRenderer>()!;
        line.PositionCount = 1;
        isDrawLine = false;
        btn.OnClick.Add(Submit);
    }

    // ---------------------------------------------------------------- set-up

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
        doneA = new bool[columns];
        itemIndexArray = new int[columns];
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
            cell.GetChild(0).GetScript<Image>()!.Sprite = imgArray[imgindexArray[i]];
            var c = cell.GetScript<ItemImg>()!;
            c.col = i / columns;
            c.row = i % columns;
            c.num = imgindexArray[i];
        }

        var data = LevelData._levelData;
        if (data.level == 0)
        {
            guidetext.Content = HintArmor;
            guidetext.Node.SetActive(true);
            var textNode = guidetext.Node;
            Tweens.KillOf(textNode);
            textNode.LocalScale = Vector3.One;
            Tweens.PunchScale(textNode, new Vector3(0.1f, 0.1f, 0.1f), 4f, 0, 0f).SetLoops(-1).SetIgnoreTimeScale();
            if (data.wave == 0)
            {
                guidetext.Content = HintGloves;
                guide.SetActive(true);
                guide.Position = board.GetChild(0).Position;
            }
            if (data.wave == 2) guidetext.Content = HintBoots;
        }
    }

    /// <summary>A new cell, made the last child of the board.</summary>
    public Node creatImg() => Scene.Instantiate(cellTemplate, Node);

    // ---------------------------------------------------------------- picking

    protected override void OnUpdate()
    {
        if (!isDrawLine || !Input.PointerPressed) return;
        var hit = ClickObject();
        if (hit == null || hit.Tag != "img") return;
        var c = hit.GetScript<ItemImg>();
        if (c == null) return;

        clearc(c.row);
        SetLook(hit, bgArray[1], Color.White);
        hit.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        itemIndexArray[c.row] = c.num;
        doneA[c.row] = true;
        Scene.Device.Sound.Play(SoundCue.CellPick);

        bool all = true;
        for (int i = 0; i < doneA.Length; i++) all &= doneA[i];
        if (all) btn.Node.SetActive(true);

        var data = LevelData._levelData;
        if (data.level == 0 && data.wave == 0)
        {
            if (c.row == 0 && c.col == 0 && guidenum == 0)
            {
                guidenum = 1;
                guide.Position = Node.GetChild(3).Position;
            }
            if (c.row == 1 && c.col == 1 && guidenum == 1)
            {
                guidenum = 2;
                guide.Position = btn.Node.Position;
            }
        }
    }

    /// <summary>The topmost UI node under the first touch ((0, 0) without a touch), or null.</summary>
    public Node? ClickObject()
    {
        var p = Input.TouchCount > 0 ? Input.GetTouch(0) : Vector2.Zero;
        Ui.RaycastAll(Scene, p, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Greys every cell of column <paramref name="num"/> and drops its pick look.</summary>
    public void clearc(int num)
    {
        int n = maxcol * maxraw;
        for (int i = 0; i < n; i++)
        {
            if (i % maxraw != num) continue;
            var cell = Node.GetChild(i);
            SetLook(cell, bgArray[0], Grey);
            cell.LocalScale = Vector3.One;
        }
    }

    static void SetLook(Node cell, Picture background, Color color)
    {
        var bg = cell.GetScript<Image>()!;
        bg.Sprite = background;
        bg.Color = color;
        cell.GetChild(0).GetScript<Image>()!.Color = color;
    }

    // ---------------------------------------------------------------- submission

    /// <summary>The submit button's click: closes the board, shows the gear and then reports the payload.</summary>
    public void Submit()
    {
        Scene.Device.Sound.Play(SoundCue.Submit);
        btn.Node.SetActive(false);
        guide.SetActive(false);
        guidetext.Node.SetActive(false);
        guidenum = 0;
        for (int i = 0; i < arrayLength; i++)
        {
            var cell = Node.GetChild(i);
            if (Array.IndexOf(itemIndexArray, cell.GetScript<ItemImg>()!.num) < 0) cell.SetActive(false);
        }
        isDrawLine = false;
        Tweens.Delay(0.2f, Close, ignoreTimeScale: true);
    }

    // 0.2 s after the click: spin the board, fly it towards the gear's spot, gather the cells.
    void Close()
    {
        linenode.SetActive(false);
        var board = Node;
        Tweens.LocalRotateBy(board, new Vector3(0f, 0f, -720f), 1.5f).SetIgnoreTimeScale();
        Tweens.LocalMove(board, FlightTarget(), 0.8f).SetIgnoreTimeScale();
        for (int i = 0; i < arrayLength; i++)
        {
            var t = Tweens.LocalMove(board.GetChild(i), Vector3.Zero, 0.8f).SetIgnoreTimeScale();
            if (i == arrayLength - 1) t.OnComplete(PopGear);
        }
    }

    /// <summary>
    /// Where the board flies: the point of the UI plane that covers, on screen, the spot where the
    /// gear will pop, in the board parent's frame. When the ray misses the plane it flies to the
    /// canvas centre.
    /// </summary>
    Vector3 FlightTarget()
    {
        var board = Node;
        var parent = board.Parent!;
        var plane = parent.Parent!.Parent!;
        var mainCam = Scene.FindWithTag("MainCamera")!;
        var p = mainCam.Position + GearSpot;
        var s = mainCam.GetScript<Camera>()!.WorldToScreenPoint(p);
        if (!Ui.ScreenPointToWorldPointInRectangle(plane, new Vector2(s.X, s.Y), _camera, out var w))
            w = plane.Position;
        var local = parent.InverseTransformPoint(w);
        return new Vector3(local.X, local.Y, 0f);
    }

    // The cells have gathered: hide the panel, pop the gear for the matching row.
    void PopGear()
    {
        gameImg.HidePanel(null);
        Node.LocalPosition = Vector3.Zero;

        var data = LevelData._levelData;
        var row = data.FindRow(itemIndexArray, out int rowIndex);
        // Every pick has a row with the game's tables; should one be missing, show "nothing made".
        int gearIndex = row != null ? row[^1] : LevelData.NoGear;
        var gear = Scene.Instantiate(data.itemPA[gearIndex]);

        int variant = -1;
        if (data.level == 1 && data.wave == 3 && rowIndex >= 0) variant = rowIndex % 3;
        // "Orders before": culture comparisons may return any negative number, not just -1.
        else if (data.level == 1 && data.wave == 1 && rowIndex >= 0
                 && string.Compare(gear.Name, "22", StringComparison.CurrentCulture) < 0)
            variant = rowIndex <= 3 ? 0 : 3;
        if (variant >= 0) ShowVariant(gear, variant);

        var mainCam = Scene.FindWithTag("MainCamera")!;
        gear.SetParent(mainCam.GetChild(0), keepWorld: true);
        gear.LocalPosition = GearSpot;

        // The pop effect plays as one piece: itself and its two child effects.
        var pop = mainCam.GetChild(1);
        RunUnscaled(pop, alsoChildren: false);
        PlayEffect(pop);
        for (int i = 0; i < 2 && i < pop.ChildCount; i++)
        {
            RunUnscaled(pop.GetChild(i), alsoChildren: false);
            PlayEffect(pop.GetChild(i));
        }

        if (LevelController._levelController.Levelnum > 0) gear.LocalScale *= 0.7f;
        var size = gear.LocalScale;
        gear.LocalScale = Vector3.Zero;
        Scene.Device.Sound.Play(SoundCue.GearPop);
        Tweens.Scale(gear, size, 0.4f).SetEase(Ease.OutBack).SetIgnoreTimeScale().OnComplete(() =>
            Tweens.LocalMove(gear, FlyOffSpot, 0.35f).SetDelay(0.5f).SetIgnoreTimeScale().OnComplete(() =>
            {
                Time.TimeScale = 1f;
                gear.SetActive(false);
                gear.LocalPosition = GearSpot;
                if (action.Count > 0) action.Invoke(itemIndexArray);
            }));
    }

    /// <summary>Shows effect variant <paramref name="v"/> of a gear copy, on the copy itself or on each of its parts.</summary>
    static void ShowVariant(Node gear, int v)
    {
        if (gear.ChildCount > 0 && HasEffect(gear.GetChild(0)))
        {
            if (v < gear.ChildCount) ShowEffect(gear.GetChild(v));
            return;
        }
        for (int i = 0; i < gear.ChildCount; i++)
        {
            var part = gear.GetChild(i);
            if (part.ChildCount > v) ShowEffect(part.GetChild(v));
        }
    }

    static void ShowEffect(Node n)
    {
        n.SetActive(true);
        RunUnscaled(n, alsoChildren: true);
    }

    static bool HasEffect(Node n) => n.GetScript<ParticleEffect>() != null;

    static void PlayEffect(Node n) => n.GetScript<ParticleEffect>()?.Play();

    /// <summary>Lets the effect on <paramref name="n"/> (and on its children) run while the world is frozen.</summary>
    static void RunUnscaled(Node n, bool alsoChildren)
    {
        var fx = n.GetScript<ParticleEffect>();
        if (fx != null) fx.UnscaledTime = true;
        if (!alsoChildren) return;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var child = n.GetChild(i).GetScript<ParticleEffect>();
            if (child != null) child.UnscaledTime = true;
        }
    }
}
