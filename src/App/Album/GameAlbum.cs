using System.Globalization;
using Host;

namespace App;

/// <summary>
/// The game's album as the host's album page shows it (<see cref="IAlbum"/>): one sheet per board,
/// level by level (the battle's 27 fights on three sheets, one per weapon material, each a grid of
/// the weapon's kind by its effect), every found outcome with its name, the pictures picked for it
/// (so look-alike falls still tell what was picked) and a picture of its key moment, every other a
/// locked slot with its board's hint. Its words are the game's text table's. Watching a slot plays
/// it again in a fresh copy of its level (<see cref="OutcomeViewing"/>).
/// </summary>
public sealed class GameAlbum : IAlbum
{
    /// <summary>A board with more outcomes than this is split over several sheets by the picture of its second column.</summary>
    const int SheetRoom = 9;

    readonly Scene player;
    readonly OutcomeAlbum album;
    Func<string, string> words;
    int worded;
    readonly ISoundService? sound;
    readonly MomentPictures? pictures;
    readonly Picture[] items = Content.ItemArt.ItemPictures();
    readonly List<Plan> plans = new();
    readonly string[] totals;
    AlbumSheet?[] sheets;
    int built = -1;

    /// <summary>One sheet: its board, its outcomes in slot order, the picture its slots share when the board is split.</summary>
    sealed record Plan(OutcomeBoard Board, OutcomeEntry[] Outcomes, int Columns, int SharedPicture);

    /// <param name="player">The player's scene (its album, its screen, where the player is).</param>
    /// <param name="words">The game's text table.</param>
    /// <param name="draw">Draws a scene's view into a picture of a size (the window's renderer); null: slots show no pictures of moments.</param>
    /// <param name="sound">Where an outcome watched again sounds (the window's device); null: silent.</param>
    public GameAlbum(Scene player, Func<string, string> words, Func<Scene, int, int, float, Picture?>? draw = null, ISoundService? sound = null)
    {
        this.player = player;
        album = player.Single<OutcomeAlbum>() ?? throw new InvalidOperationException("the scene keeps no album");
        this.words = words;
        this.sound = sound;
        if (draw != null) pictures = new MomentPictures(player, album, draw);
        var catalog = album.Catalog;
        foreach (var board in catalog.Boards)
        {
            var outcomes = new List<OutcomeEntry>();
            for (int n = 0; n < board.Count; n++) outcomes.Add(catalog.Find(board.First + n)!);
            if (outcomes.Count <= SheetRoom)
            {
                plans.Add(new Plan(board, [.. outcomes], outcomes.Count <= 4 ? 2 : 3, -1));
                continue;
            }
            // Split by the second column's picture, in the order the rows first name it.
            var shared = new List<int>();
            foreach (var o in outcomes) if (!shared.Contains(o.Payload[1])) shared.Add(o.Payload[1]);
            foreach (var picture in shared)
            {
                var share = outcomes.FindAll(o => o.Payload[1] == picture);
                plans.Add(new Plan(board, [.. share], 3, picture));
            }
        }
        sheets = new AlbumSheet?[plans.Count];
        totals = new string[catalog.Count + 1];
        for (int i = 0; i <= catalog.Count; i++) totals[i] = Format(AlbumWords.Total, i, catalog.Count);
    }

    string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, words(key), args);

    /// <summary>The game's text table: a new one (another language) words every sheet again.</summary>
    public Func<string, string> Words
    {
        get => words;
        set
        {
            words = value;
            for (int i = 0; i < totals.Length; i++) totals[i] = Format(AlbumWords.Total, i, album.Catalog.Count);
            Array.Clear(sheets);
            worded++;
        }
    }

    public int Version => album.Version + (pictures?.Made ?? 0) + worded;

    public int SheetCount => plans.Count;

    public string Total => totals[album.Found];

    public Picture? Icon => Content.AlbumContent.Book();

    /// <summary>The sheet of the board the player is at, or last passed (the first of a split board's).</summary>
    public int StartSheet
    {
        get
        {
            var data = player.Single<LevelData>();
            int at = -1;
            for (int i = 0; data != null && i < plans.Count; i++)
            {
                var b = plans[i].Board;
                if (b.Level == data.level && b.Wave <= data.wave && (at < 0 || plans[at].Board.Wave < b.Wave)) at = i;
            }
            return Math.Max(at, 0);
        }
    }

    public AlbumSheet Sheet(int index)
    {
        if (built != Version)
        {
            built = Version;
            Array.Clear(sheets);
        }
        return sheets[index] ??= Build(plans[index]);
    }

    AlbumSheet Build(Plan plan)
    {
        var board = plan.Board;
        var slots = new AlbumSlot[plan.Outcomes.Length];
        int foundHere = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            var e = plan.Outcomes[i];
            bool found = album.IsFound(e.Number);
            if (found) foundHere++;
            var marks = new Picture[e.Payload.Length];
            for (int k = 0; k < marks.Length; k++) marks[k] = items[e.Payload[k]];
            slots[i] = new AlbumSlot(found, found ? NameOf(e) : "", words(AlbumWords.Hint(board)), found ? pictures?.Of(e.Number) : null, found ? marks : []);
        }
        int foundOnBoard = int.PopCount(album.MaskOf(board.Index));
        string title = Format(AlbumWords.SheetTitle, board.Level + 1, words(AlbumWords.Board(board)));
        string detail = plan.SharedPicture < 0
            ? Format(AlbumWords.Count, foundOnBoard, board.Count)
            : Format(AlbumWords.SheetOfSplit, words(AlbumWords.Item(plan.SharedPicture)), foundHere, slots.Length, foundOnBoard, board.Count);
        return new AlbumSheet(title, detail, plan.Columns, slots);
    }

    /// <summary>An outcome's name: its gear's (with the effect it lights), or what a wrong pick plays on its board.</summary>
    string NameOf(OutcomeEntry e)
    {
        if (e.Gear == LevelData.NoGear) return words(AlbumWords.Wrong(e.Board));
        var gear = words(AlbumWords.Gear(e.Gear));
        return e.Variant >= 0 ? Format(AlbumWords.WithVariant, gear, words(AlbumWords.Variant(e.Variant))) : gear;
    }

    public void Work(double seconds, int sheet)
    {
        if (pictures == null) return;
        var first = (uint)sheet < (uint)plans.Count ? plans[sheet].Outcomes : [];
        pictures.Work(seconds, first);
    }

    /// <summary>The sheet and slot of outcome <paramref name="outcome"/>, or (-1, -1).</summary>
    public (int Sheet, int Slot) Find(int outcome)
    {
        for (int i = 0; i < plans.Count; i++)
            for (int k = 0; k < plans[i].Outcomes.Length; k++)
                if (plans[i].Outcomes[k].Number == outcome) return (i, k);
        return (-1, -1);
    }

    public IAlbumViewing? Watch(int sheet, int slot)
    {
        if ((uint)sheet >= (uint)plans.Count || (uint)slot >= (uint)plans[sheet].Outcomes.Length) return null;
        var e = plans[sheet].Outcomes[slot];
        if (!album.IsFound(e.Number)) return null;
        string caption = Format(AlbumWords.Watching, words(AlbumWords.Board(e.Board)), NameOf(e));
        return new OutcomeViewing(player, album, e, caption, sound);
    }
}
