using System.Globalization;
using Host;

/// <summary>
/// The keys of the game's own words on screen: the start hint, the level label, the board's submit
/// button and tutorial hints, the Win and Fail panels. The words themselves are in the app's text
/// tables, one per language; a scene given none (a bare test scene) shows the English ones kept here.
/// </summary>
public static class GameWords
{
    public const string StartKeys = "hud.start";
    public const string StartKeysAndPad = "hud.start.pad";
    /// <summary>The level label: a format with the level's number as {0} ("Level{0}").</summary>
    public const string Level = "hud.level";
    public const string Go = "board.go";
    public const string HintGloves = "board.hint.gloves";
    public const string HintArmor = "board.hint.armor";
    public const string HintBoots = "board.hint.boots";
    public const string LevelComplete = "win.title";
    public const string Next = "win.next";
    public const string YouFailed = "fail.title";
    public const string Retry = "fail.retry";

    /// <summary>The words a scene without a table shows: the English ones, as the game first showed them.</summary>
    public static string English(string key) => key switch
    {
        StartKeys => StartHintWords.Keys,
        StartKeysAndPad => StartHintWords.KeysAndPad,
        Level => "Level{0}",
        Go => "GO!",
        HintGloves => ItemImgManager.HintGloves,
        HintArmor => ItemImgManager.HintArmor,
        HintBoots => ItemImgManager.HintBoots,
        LevelComplete => "LEVEL COMPLETE",
        Next => "NEXT",
        YouFailed => "YOU FAILED",
        Retry => "RETRY",
        _ => key,
    };

    /// <summary>Every key, for the tables' tests.</summary>
    public static readonly string[] All = [StartKeys, StartKeysAndPad, Level, Go, HintGloves, HintArmor, HintBoots, LevelComplete, Next, YouFailed, Retry];
}

/// <summary>
/// The words the scene's game shows now (one per scene): the app gives the language's table and
/// gives it again when the player picks another language, and the fixed texts of the panels are
/// worded again at once; the scripts that change their text (the start hint, the level label, the
/// board's hints) read <see cref="Of"/> whenever they do, and <see cref="Version"/> tells them the
/// words changed under a text they show.
/// </summary>
public sealed class GameWording
{
    Func<string, string> words = GameWords.English;
    readonly Scene scene;
    // Words that stand in for the table's (the start hint naming a key the player bound).
    readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);

    GameWording(Scene scene) => this.scene = scene;

    /// <summary>Changes each time the words do.</summary>
    public int Version { get; private set; }

    /// <summary>The current scene's words for <paramref name="key"/> (the English ones when the scene has no wording).</summary>
    public static string Of(string key) => Scene.CurrentSingle<GameWording>() is { } w ? w.Words(key) : GameWords.English(key);

    string Words(string key) => overrides.TryGetValue(key, out var said) ? said : words(key);

    /// <summary>Says <paramref name="said"/> for <paramref name="key"/> instead of the table's words (null: the table's again).</summary>
    public void Override(string key, string? said)
    {
        if (said == null ? !overrides.Remove(key) : overrides.TryGetValue(key, out var was) && was == said) return;
        if (said != null) overrides[key] = said;
        Version++;
    }

    /// <summary>The current scene's wording version (0 without one).</summary>
    public static int CurrentVersion => Scene.CurrentSingle<GameWording>()?.Version ?? 0;

    /// <summary>The level label for level <paramref name="level"/> in the current scene's words.</summary>
    public static string LevelLabel(int level)
    {
        var format = Of(GameWords.Level);
        // The English label is built as it always was, so it is the same string.
        return format == "Level{0}" ? "Level" + level : string.Format(CultureInfo.InvariantCulture, format, level);
    }

    /// <summary>The scene's wording (made once, in English until words are given).</summary>
    public static GameWording Attach(Scene scene)
    {
        if (scene.Single<GameWording>() is { } existing) return existing;
        var w = new GameWording(scene);
        scene.SetSingle(w);
        return w;
    }

    /// <summary>
    /// Speaks <paramref name="table"/> (a key → words lookup; null: English): the panels' fixed texts,
    /// the level label and the album's toast are worded again now, the rest when they next change or see <see cref="Version"/>.
    /// </summary>
    public void Speak(Func<string, string>? table)
    {
        words = table ?? GameWords.English;
        Version++;
        var was = Scene.Current;
        scene.MakeCurrent();
        try
        {
            foreach (var win in scene.FindScripts<Win>(includeInactive: true))
            {
                Set(win.Node, "LC/Text", GameWords.LevelComplete);
                Set(win.Node, "Btn/NEXT", GameWords.Next);
            }
            foreach (var fail in scene.FindScripts<Fail>(includeInactive: true))
            {
                Set(fail.Node, "YF/Text", GameWords.YouFailed);
                Set(fail.Node, "Btn/RETRY", GameWords.Retry);
            }
            foreach (var panel in scene.FindScripts<gameImg>(includeInactive: true)) Set(panel.Node, "Submit/Text", GameWords.Go);
            if (scene.Single<LevelController>() is { } lc && NodePlaces.LevelLabel(lc.Levelnode) is { } label) label.Content = LevelLabel(lc.Levelnum);
            foreach (var board in scene.FindScripts<ItemImgManager>(includeInactive: true)) board.Reword();
        }
        finally { Scene.RestoreCurrent(was); }
    }

    void Set(Node panel, string path, string key)
    {
        if (panel.Find(path)?.GetScript<Text>() is { } t) t.Content = words(key);
    }
}
