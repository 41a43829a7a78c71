/// <summary>
/// The keys of the album's words: the toast of a new outcome and the names, hints and titles of the
/// album's slots. The words themselves are in the game's text table (the app's), which a
/// translation replaces as a whole.
/// </summary>
public static class AlbumWords
{
    /// <summary>The lookup of a game given no words: each key stands for itself.</summary>
    public static readonly Func<string, string> Keys = static key => key;

    /// <summary>The toast of an outcome found for the first time: a format with the count found as {0} and of all as {1}.</summary>
    public const string Toast = "album.toast";
    /// <summary>The count of every outcome: {0} found of {1}.</summary>
    public const string Total = "album.total";
    /// <summary>A board's count: {0} found of {1}.</summary>
    public const string Count = "album.count";
    /// <summary>A sheet's title: the level ({0}) and the board's name ({1}).</summary>
    public const string SheetTitle = "album.sheet";
    /// <summary>
    /// The line under one sheet of a board split over several: the picture all its slots
    /// share ({0}), its count ({1} of {2}) and the board's ({3} of {4}).
    /// </summary>
    public const string SheetOfSplit = "album.sheet.split";
    /// <summary>The bar over an outcome played again: the board ({0}) and the outcome's name ({1}).</summary>
    public const string Watching = "album.watching";
    /// <summary>An outcome's name with the effect its gear lights: the gear ({0}) and the effect ({1}).</summary>
    public const string WithVariant = "album.with_variant";

    /// <summary>The name of a board: "the river".</summary>
    public static string Board(OutcomeBoard b) => $"album.l{b.Level + 1}b{b.Wave + 1}";
    /// <summary>What the board's locked slots say: "a way past the river".</summary>
    public static string Hint(OutcomeBoard b) => Board(b) + ".hint";
    /// <summary>What a wrong pick on the board plays: "a fall at the river".</summary>
    public static string Wrong(OutcomeBoard b) => Board(b) + ".wrong";
    /// <summary>A gear's name, by gear index.</summary>
    public static string Gear(int gear) => $"album.gear.{gear}";
    /// <summary>A picture's name, by picture number.</summary>
    public static string Item(int picture) => $"album.item.{picture}";
    /// <summary>An effect variant's name, by variant.</summary>
    public static string Variant(int variant) => $"album.variant.{variant}";
}
