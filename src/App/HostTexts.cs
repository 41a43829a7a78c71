/*
 * Maps text keys to English words in three dictionaries that are filled once, when the class is
 * initialised, and only read here afterwards. Of probes Table, then AlbumTable, then GameTable,
 * and returns the first hit. All walks the same tables in the same order. GameLanguage uses both:
 * English takes Of as its lookup and copies the pairs of All into one dictionary, while every
 * other language tries its own table and calls Of on a miss. A key missing here is therefore
 * missing in all languages and shows as its own name.
 */
using Host;

namespace App;

/// <summary>
/// The words of the host's pages (pause, Settings, the reset question, the key list, the notices'
/// labels, the album), by the keys the host asks for (<see cref="PageText"/>), and the album's own
/// words by the game's keys (<see cref="AlbumWords"/>); the hosts and the game are given <see cref="Of"/>.
/// </summary>
public static class HostTexts
{
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>
    {
        [PageText.PauseTitle] = "Paused",
        [PageText.Resume] = "Resume",
        [PageText.Settings] = "Settings",
        [PageText.Quit] = "Quit",
        [PageText.PauseHint] = "Esc resumes  \u2022  H shows the keys",
        [PageText.Credits] = "Credits and licences",

        [PageText.QuitTitle] = "Quit?",
        [PageText.QuitLine] = "This level starts again next time.",
        [PageText.QuitConfirm] = "Quit",
        [PageText.QuitCancel] = "Cancel",

        [PageText.CreditsTitle] = "Credits and licences",
        [PageText.CreditsHint] = "wheel, arrows or pad scroll  \u2022  Esc goes back",

        [PageText.AwayTitle] = "Paused",
        [PageText.AwayHint] = "click the window to go on",

        [PageText.SettingsTitle] = "Settings",
        [PageText.Language] = "Language",
        [PageText.LanguageName] = "English",
        [PageText.ControlsRow] = "Keys of play",
        [PageText.ControlsRowValue] = "change",
        [PageText.ControlsTitle] = "Keys of play",
        [PageText.ControlsHint] = "Enter, then the new key  \u2022  Esc goes back",
        [PageText.ControlsPress] = "Press the new key for {0}  \u2022  Esc keeps it",
        [PageText.ControlsResetRow] = "Reset to defaults",
        [PageText.ControlsWereReset] = "The game's own keys are back",
        [PageText.Sound] = "Sound",
        [PageText.Volume] = "Volume",
        [PageText.VolumeValue] = "{0} %",
        [PageText.MusicVolume] = "Music",
        [PageText.EffectsVolume] = "Effects",
        [PageText.FullScreen] = "Full screen",
        [PageText.Smoothing] = "Picture smoothing",
        [PageText.SmoothingNote] = "applies after a restart",
        [PageText.TextSize] = "Text size",
        [PageText.TextSizeFits] = "game {0} %, pages {1} %",
        [PageText.ReducedMotion] = "Reduced motion",
        [PageText.KeysRow] = "Keys and buttons",
        [PageText.KeysRowValue] = "show",
        [PageText.ResetRow] = "Reset progress",
        [PageText.ResetRowValue] = "ask first",
        [PageText.Back] = "Back",
        [PageText.On] = "on",
        [PageText.Off] = "off",
        [PageText.SettingsHint] = "Esc or pad B goes back",

        [PageText.ResetTitle] = "Reset progress?",
        [PageText.ResetLine1] = "Your progress goes back",
        [PageText.ResetLine2] = "to the start. Settings are kept.",
        [PageText.ResetConfirm] = "Reset",
        [PageText.ResetCancel] = "Cancel",

        [PageText.KeysTitle] = "Keys",
        [PageText.KeysHint] = "H or Esc closes this",
        [PageText.EscKey] = "Esc",
        [PageText.EscAction] = "pause menu and settings",
        [PageText.MuteKey] = "M",
        [PageText.MuteAction] = "sound on / off",
        [PageText.HelpKey] = "H",
        [PageText.HelpAction] = "show / hide these keys",
        [PageText.FullScreenKey] = "F11",
        [PageText.FullScreenAction] = "full screen",
        [PageText.PadStartKey] = "Pad Start",
        [PageText.PadStartAction] = "pause",
        [PageText.PadBackKey] = "Pad B",
        [PageText.PadBackAction] = "back on the pause pages",

        [PageText.AlbumEntry] = "Album",
        [PageText.AlbumTitle] = "Album",
        [PageText.AlbumBack] = "Back",
        [PageText.AlbumHint] = "Enter watches again  \u2022  Q / E turn the page",
        [PageText.AlbumMaking] = "\u2026",
        [PageText.AlbumGettingReady] = "Getting ready\u2026",
        [PageText.AlbumViewingBack] = "Album",
        [PageText.ClearTitle] = "Clear the album too?",
        [PageText.ClearLine1] = "The outcomes you found stay",
        [PageText.ClearLine2] = "unless you clear them.",
        [PageText.ClearKeep] = "Keep",
        [PageText.ClearClear] = "Clear",
        [PageText.KeysTip] = "H shows the keys",

        [PageText.Muted] = "sound off (M)",
        [PageText.NotSaving] = "not saving",
        [PageText.BlockHint] = "tap to close",
    };

    /// <summary>The album's own words, by the game's keys (<see cref="AlbumWords"/>): the toast, the sheets' titles, the slots' names and hints.</summary>
    public static readonly IReadOnlyDictionary<string, string> AlbumTable = new Dictionary<string, string>
    {
        [AlbumWords.Toast] = "New outcome! {0} / {1}",
        [AlbumWords.Total] = "{0} / {1} found",
        [AlbumWords.Count] = "{0} / {1} found",
        [AlbumWords.SheetTitle] = "Level {0} \u00b7 {1}",
        [AlbumWords.SheetOfSplit] = "{0} weapons: {1} / {2} \u00b7 all {3} / {4}",
        [AlbumWords.Watching] = "{0}: {1}",
        [AlbumWords.WithVariant] = "{0}, {1}",
        ["album.l1b1"] = "The stone",
        ["album.l1b1.hint"] = "a way past the stone",
        ["album.l1b1.wrong"] = "A fall at the stone",
        ["album.l1b2"] = "The flying knives",
        ["album.l1b2.hint"] = "a way through the knives",
        ["album.l1b2.wrong"] = "The knives stick",
        ["album.l1b3"] = "The ledge",
        ["album.l1b3.hint"] = "a way up the ledge",
        ["album.l1b3.wrong"] = "A fall at the ledge",
        ["album.l2b1"] = "The river",
        ["album.l2b1.hint"] = "a way past the river",
        ["album.l2b1.wrong"] = "A fall at the river",
        ["album.l2b2"] = "The forest",
        ["album.l2b2.hint"] = "a way through the forest",
        ["album.l2b2.wrong"] = "A fall at the forest",
        ["album.l2b3"] = "The falling stone",
        ["album.l2b3.hint"] = "a way past the falling stone",
        ["album.l2b3.wrong"] = "Knocked back",
        ["album.l2b4"] = "The battle",
        ["album.l2b4.hint"] = "a weapon for the battle",
        ["album.gear.0"] = "Power gloves",
        ["album.gear.1"] = "Power boots",
        ["album.gear.2"] = "Spring boots",
        ["album.gear.3"] = "Spring gloves",
        ["album.gear.4"] = "Armour",
        ["album.gear.5"] = "Bear coat",
        ["album.gear.6"] = "Iron boots",
        ["album.gear.7"] = "Iron gloves",
        ["album.gear.8"] = "Spring coat",
        ["album.gear.9"] = "Floating shoes",
        ["album.gear.10"] = "Floating gloves",
        ["album.gear.11"] = "Iron rod",
        ["album.gear.12"] = "Power stick",
        ["album.gear.13"] = "Iron helmet",
        ["album.gear.14"] = "Bear hat",
        ["album.gear.15"] = "Bear knife",
        ["album.gear.16"] = "Knife",
        ["album.gear.17"] = "Boxing gloves",
        ["album.gear.18"] = "Axe",
        ["album.gear.19"] = "Bear axe",
        ["album.gear.20"] = "Iron knife",
        ["album.gear.21"] = "Iron axe",
        ["album.gear.22"] = "Rope knife",
        ["album.gear.23"] = "Rope gloves",
        ["album.gear.24"] = "Rope axe",
        ["album.gear.25"] = "Nothing made",
        ["album.item.0"] = "Gloves",
        ["album.item.1"] = "Shoes",
        ["album.item.2"] = "Spring",
        ["album.item.3"] = "Bear",
        ["album.item.4"] = "Clothing",
        ["album.item.5"] = "Iron",
        ["album.item.6"] = "Balloons",
        ["album.item.7"] = "Fan",
        ["album.item.8"] = "Wooden sticks",
        ["album.item.9"] = "Torch",
        ["album.item.10"] = "Hat",
        ["album.item.11"] = "Knife",
        ["album.item.12"] = "Battery",
        ["album.item.13"] = "Axe",
        ["album.item.14"] = "Rope",
        ["album.item.15"] = "Fridge",
        ["album.item.16"] = "Rock",
        ["album.item.17"] = "Sock",
        ["album.item.18"] = "Leaf",
        ["album.item.19"] = "Cup",
        ["album.variant.0"] = "fire",
        ["album.variant.1"] = "lightning",
        ["album.variant.2"] = "frost",
    };

    /// <summary>
    /// The game's own words on screen (<see cref="GameWords"/>), the reset question as the game puts
    /// it, and the game's rows of the key list, which the game
    /// names by these English words (<see cref="KeyboardPlay.KeyRows"/>).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> GameTable = new Dictionary<string, string>
    {
        // The credits page's own words (the parts' names, licences and holders stand as they are).
        [CreditsText.MadeWithKey] = "Made with:",
        [CreditsText.WholeTextsKey] = "The whole texts are in the LICENSES folder that came with the game.",
        [CreditsText.JitterCodeKey] = "code in Jitter2",
        ["credits.what.0"] = "the window, drawing and sound",
        ["credits.what.1"] = "raylib for C#",
        ["credits.what.2"] = "the physics",
        ["credits.what.3"] = "from Box2D, XenoCollide and Bullet",
        ["credits.what.4"] = "the command line",
        ["credits.what.5"] = "the save's checksum",
        ["credits.what.6"] = "what the game runs on",
        ["credits.what.7"] = "the letters",
        [GameWords.StartKeys] = StartHintWords.Keys,
        [GameWords.StartKeysAndPad] = StartHintWords.KeysAndPad,
        [GameWords.Level] = "Level{0}",
        [GameWords.Go] = "GO!",
        [GameWords.HintGloves] = ItemImgManager.HintGloves,
        [GameWords.HintArmor] = ItemImgManager.HintArmor,
        [GameWords.HintBoots] = ItemImgManager.HintBoots,
        [GameWords.LevelComplete] = "LEVEL COMPLETE",
        [GameWords.Next] = "NEXT",
        [GameWords.YouFailed] = "YOU FAILED",
        [GameWords.Retry] = "RETRY",
        [GameSession.NoSaveNoticeKey] = GameSession.NoSaveNotice,
        ["controls.up"] = "Up",
        ["controls.down"] = "Down",
        ["controls.left"] = "Left",
        ["controls.right"] = "Right",
        ["controls.pick"] = "Pick a picture",
        ["controls.start"] = "Start the level",
        [PlayKeys.PadLabel] = "Pick and start (pad)",
        [PlayKeys.Reserved] = "{0} keeps its own meaning: choose another key",
        [PlayKeys.Taken] = "{0} already does: {1}",
        [ResetLine1] = "Your level and coins go back",
        [ResetLine2] = "to the start. Settings are kept.",
        ["Space"] = "Space",
        ["start the level"] = "start the level",
        ["Arrows / WASD"] = "Arrows / WASD",
        ["move the highlight"] = "move the highlight",
        ["Space / Enter"] = "Space / Enter",
        ["pick the highlighted item"] = "pick the highlighted item",
        ["Enter"] = "Enter",
        ["submit; Win / Fail button"] = "submit; Win / Fail button",
        ["WASD / Arrows"] = "WASD / Arrows",
        ["walk in battle"] = "walk in battle",
        ["Pad A"] = "Pad A",
        ["start, pick, press the button"] = "start, pick, press the button",
        ["D-pad / stick"] = "D-pad / stick",
        ["move the highlight; walk"] = "move the highlight; walk",
        ["P"] = "P",
        ["save a screenshot (freezes)"] = "save a screenshot (freezes)",
    };

    /// <summary>The two lines under the reset question, in the game's words (what goes back is the level and the coins).</summary>
    public const string ResetLine1 = "reset.game.line1", ResetLine2 = "reset.game.line2";

    /// <summary>The English words for a key; a key no table has shows as itself, so it is seen and mended.</summary>
    public static readonly Func<string, string> Of = static key =>
        Table.TryGetValue(key, out var words) || AlbumTable.TryGetValue(key, out words) || GameTable.TryGetValue(key, out words) ? words : key;

    /// <summary>Every English key and its words: the tables of the other languages hold the same keys.</summary>
    public static IEnumerable<KeyValuePair<string, string>> All()
    {
        // The pairs come out lazily, and each enumeration walks the dictionaries again.
        // GameLanguage stores them with all[kv.Key] = kv.Value, so a key found in two tables ends
        // with the words of the later one, whereas Of stops at the earlier one. Were "Space" in
        // both Table and GameTable, Of would return Table's words and English.Table would hold
        // GameTable's. Keep keys distinct across the three tables, and add any fourth table both
        // here and in Of: left out here, its characters would not reach GameLanguages.Characters
        // through English; left out of Of, its keys would show as themselves.
        foreach (var kv in Table) yield return kv;
        foreach (var kv in AlbumTable) yield return kv;
        // Several entries here have the English phrase as both key and words. Of would return the
        // same text without them, but only listed pairs reach English.Table and anything else that
        // reads All. Such a key must match its phrase exactly, since lookup is case-sensitive:
        // changing the text of a key row without its key here loses the translations. "Space" has
        // a second use: PlayKeys.Connect upper-cases its words and replaces them in the start
        // hints. With Start bound to J, "SPACE" in a hint becomes "J"; a hint that spells the key
        // otherwise stays unchanged. The controls labels are matched to PlayAction by their order
        // in PlayKeys.Labels.
        foreach (var kv in GameTable) yield return kv;
    }
}
