using System.Globalization;
using System.Numerics;
using Host;

/// <summary>
/// The outcomes the player has found: the first time an outcome plays, it is marked in the save
/// (one bit mask per board, under the board's own key beside the game's other keys) and a short
/// toast says "New outcome! 12 / 60" at the top of the screen, under the level label, where
/// neither the board, the hero nor a panel is. The mark is made at the gear reveal, the outcome's
/// first moment on screen: that frame copies the gear anyway, so the store's first value for a
/// board costs no frame of play. The book on the Win and Fail panels asks for the album through
/// <see cref="Opened"/>, which the app connects to the host's album page.
/// </summary>
public class OutcomeAlbum : Script
{
    // One per scene, as the game's singletons are.
    public static OutcomeAlbum? _album
    {
        get => Scene.CurrentSingle<OutcomeAlbum>();
        set => Scene.SetSingleOf(value);
    }

    /// <summary>Seconds the toast of a new outcome stays (it pops up in its first fifth of a second).</summary>
    public const float ToastSeconds = 2.4f;
    const float ToastPop = 0.2f;

    /// <summary>Where the toast sits on the game's 750 × 1334 canvas: centred, just under the level label.</summary>
    public static readonly Vector2 ToastPlace = new(0f, 500f), ToastSize = new(460f, 72f);

    // Set by Attach, which makes the nodes.
    public Node toast = null!;
    public Text toastText = null!;

    /// <summary>The book was tapped: whoever shows the album opens it (the app connects the host's page).</summary>
    public Hook Opened = new();

    OutcomeCatalog catalog = null!;
    int[] masks = [];
    int found;
    string[] toastLines = [];
    Func<string, string> words = AlbumWords.Keys;
    double toastAt = -1;

    /// <summary>Changes whenever an outcome is found or the album is cleared (the album page follows it).</summary>
    public int Version { get; private set; }

    public OutcomeCatalog Catalog => catalog;
    public int Found => found;
    public int Total => catalog.Count;

    /// <summary>The words of the toast (the game's text table); the lines for every count are made here, once.</summary>
    public Func<string, string> Words
    {
        get => words;
        set
        {
            words = value ?? AlbumWords.Keys;
            var format = words(AlbumWords.Toast);
            toastLines = new string[catalog.Count + 1];
            for (int i = 0; i <= catalog.Count; i++) toastLines[i] = string.Format(CultureInfo.InvariantCulture, format, i, catalog.Count);
            if (toastAt >= 0) toastText.Content = toastLines[found];
        }
    }

    /// <summary>Adds the album to the game's scene (once): its own overlay canvas with the toast, over the game's panels.</summary>
    public static OutcomeAlbum Attach(Scene scene, Func<string, string>? words = null)
    {
        if (scene.FindScript<OutcomeAlbum>() is { } existing)
        {
            if (words != null) existing.Words = words;
            return existing;
        }
        var was = Scene.Current;
        scene.MakeCurrent();
        var root = scene.CreateNode("OutcomeAlbum");
        var canvas = root.AddScript<Canvas>();
        // Above the game's panels, below keyboard play's highlight.
        canvas.SortingOrder = 900;
        root.AddScript<CanvasScaler>().ReferenceResolution = new Vector2(750, 1334);
        var rect = root.AddScript<RectLayout>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddScript<CanvasFit>();

        var toast = scene.CreateNode("Toast", root);
        toast.AddScript<RectLayout>().SizeDelta = ToastSize;
        toast.LocalPosition = new Vector3(ToastPlace, 0f);
        var pill = toast.AddScript<Image>();
        pill.Sprite = ToastPicture;
        pill.RaycastTarget = false;
        var line = scene.CreateNode("Text", toast);
        line.AddScript<RectLayout>().SizeDelta = ToastSize - new Vector2(40f, 8f);
        var text = line.AddScript<Text>();
        text.FontSize = 34f;
        text.MinFontSize = 22f;
        text.Color = Color.White;
        text.Outline = true;
        text.RaycastTarget = false;
        toast.SetActive(false);

        var album = root.AddScript<OutcomeAlbum>();
        album.toast = toast;
        album.toastText = text;
        album.Words = words ?? AlbumWords.Keys;
        Scene.RestoreCurrent(was);
        return album;
    }

    protected override void OnCreate()
    {
        _album = this;
        var data = LevelData._levelData;
        catalog = new OutcomeCatalog(data.gameResult, data.passdata);
        masks = new int[catalog.Boards.Count];
        found = 0;
        for (int i = 0; i < masks.Length; i++)
        {
            var board = catalog.Boards[i];
            int kept = Scene.Store.GetInt(board.Key, 0);
            masks[i] = kept & board.AllBits;
            if (masks[i] != kept) Log.Warn($"album: {board.Key} held {kept}, marks of outcomes the board does not have; kept {masks[i]}");
            found += int.PopCount(masks[i]);
        }
        toastLines = new string[catalog.Count + 1];
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Scene.Single<OutcomeAlbum>(), this)) Scene.SetSingle<OutcomeAlbum>(null);
    }

    /// <summary>Whether outcome <paramref name="outcome"/> was found.</summary>
    public bool IsFound(int outcome) => catalog.Find(outcome) is { } e && (masks[e.Board.Index] & e.Bit) != 0;

    /// <summary>The found outcomes' mask of board <paramref name="board"/> (its index in the catalog).</summary>
    public int MaskOf(int board) => masks[board];

    /// <summary>
    /// The gear reveal of <paramref name="outcome"/> on board <paramref name="wave"/> of level template
    /// <paramref name="level"/>: found for the first time, it is marked in the save and the toast shows.
    /// </summary>
    public void Reveal(int level, int wave, int outcome)
    {
        var e = catalog.Find(outcome);
        if (e == null || e.Board.Level != level || e.Board.Wave != wave) return;
        int b = e.Board.Index;
        if ((masks[b] & e.Bit) != 0) return;
        masks[b] |= e.Bit;
        found++;
        Version++;
        Scene.Store.SetInt(e.Board.Key, masks[b]);
        ShowToast();
    }

    /// <summary>Forgets every found outcome (the reset's "clear the album too"): each board's mask the save holds goes back to 0.</summary>
    public void Clear()
    {
        for (int i = 0; i < masks.Length; i++)
        {
            var key = catalog.Boards[i].Key;
            if (masks[i] != 0 || Scene.Store.HasKey(key)) Scene.Store.SetInt(key, 0);
            masks[i] = 0;
        }
        found = 0;
        Version++;
        HideToast();
        Log.Info("album cleared");
    }

    /// <summary>The book was tapped: asks for the album.</summary>
    public void Open()
    {
        if (Opened.Count > 0) Opened.Invoke();
    }

    void ShowToast()
    {
        toastText.Content = toastLines[found];
        toastAt = Time.UnscaledTime;
        toast.LocalScale = Vector3.Zero;
        if (!toast.ActiveSelf) toast.SetActive(true);
    }

    void HideToast()
    {
        toastAt = -1;
        if (toast.ActiveSelf) toast.SetActive(false);
    }

    // The toast keeps its own time (real time: the board's standstill does not hold it), so a
    // level torn down under it, which kills every tween, cannot leave it on screen.
    protected override void OnUpdate()
    {
        if (toastAt < 0) return;
        float t = (float)(Time.UnscaledTime - toastAt);
        if (t >= ToastSeconds) { HideToast(); return; }
        float s = t < ToastPop ? Overshoot(t / ToastPop) : t > ToastSeconds - ToastPop ? (ToastSeconds - t) / ToastPop : 1f;
        var scale = new Vector3(s, s, 1f);
        if (toast.LocalScale != scale) toast.LocalScale = scale;
    }

    // Eases out past the end and back (a pop).
    static float Overshoot(float x)
    {
        const float c = 1.70158f;
        float u = x - 1f;
        return 1f + (c + 1f) * u * u * u + c * u * u;
    }

    static readonly Picture ToastPicture = new Picture("albumToast", 256, 40)
        .Add(new PictureShape(PictureShapeKind.RoundRect, new Color(0.13f, 0.15f, 0.23f, 0.92f), new Vector2(128, 20), new Vector2(252, 36),
            Roundness: 1f, Outline: new Color(0.98f, 0.84f, 0.35f, 1f), OutlineWidth: 2));
}
