namespace Host;

/// <summary>
/// The keys of every text the host's pages show. The host keeps only these: the words come from the
/// game, through <see cref="HostControls.Texts"/>, so the engine writes nothing a player reads.
/// </summary>
public static class PageText
{
    /// <summary>The lookup of a host given no words: each key stands for itself.</summary>
    public static readonly Func<string, string> Keys = static key => key;

    public const string PauseTitle = "pause.title";
    public const string Resume = "pause.resume";
    public const string Settings = "pause.settings";
    public const string Quit = "pause.quit";
    public const string PauseHint = "pause.hint";
    public const string Credits = "pause.credits";

    public const string QuitTitle = "quit.title";
    public const string QuitLine = "quit.line";
    public const string QuitConfirm = "quit.confirm";
    public const string QuitCancel = "quit.cancel";

    public const string CreditsTitle = "credits.title";
    public const string CreditsHint = "credits.hint";

    public const string AwayTitle = "away.title";
    public const string AwayHint = "away.hint";

    public const string SettingsTitle = "settings.title";
    /// <summary>The Settings page's language row, and its value: the name of the language in its own words ("Deutsch").</summary>
    public const string Language = "settings.language";
    public const string LanguageName = "settings.language.name";
    /// <summary>The Settings page's row to the Controls page, and its value.</summary>
    public const string ControlsRow = "settings.controls";
    public const string ControlsRowValue = "settings.controls.value";
    /// <summary>The Controls page: its title, its hint, the line while a row waits for its key ({0}: the row's name), its reset row and what it says after.</summary>
    public const string ControlsTitle = "controls.title";
    public const string ControlsHint = "controls.hint";
    public const string ControlsPress = "controls.press";
    public const string ControlsResetRow = "controls.reset";
    public const string ControlsWereReset = "controls.reset.done";
    public const string Sound = "settings.sound";
    public const string Volume = "settings.volume";
    /// <summary>The volume as shown, a format with the percent as <c>{0}</c>.</summary>
    public const string VolumeValue = "settings.volume.value";
    public const string MusicVolume = "settings.music";
    public const string EffectsVolume = "settings.effects";
    public const string FullScreen = "settings.fullscreen";
    public const string Smoothing = "settings.smoothing";
    public const string SmoothingNote = "settings.smoothing.note";
    public const string TextSize = "settings.text_size";
    /// <summary>Under the text size when the window cannot take it: a format with the sizes the game's own layout (<c>{0}</c>) and the pages (<c>{1}</c>) take.</summary>
    public const string TextSizeFits = "settings.text_size.fits";
    public const string ReducedMotion = "settings.reduced_motion";
    public const string KeysRow = "settings.keys";
    public const string KeysRowValue = "settings.keys.value";
    public const string ResetRow = "settings.reset";
    public const string ResetRowValue = "settings.reset.value";
    public const string Back = "settings.back";
    public const string On = "settings.on";
    public const string Off = "settings.off";
    public const string SettingsHint = "settings.hint";

    public const string ResetTitle = "reset.title";
    public const string ResetLine1 = "reset.line1";
    public const string ResetLine2 = "reset.line2";
    public const string ResetConfirm = "reset.confirm";
    public const string ResetCancel = "reset.cancel";

    public const string KeysTitle = "keys.title";
    public const string KeysHint = "keys.hint";
    public const string EscKey = "keys.esc";
    public const string EscAction = "keys.esc.does";
    public const string MuteKey = "keys.m";
    public const string MuteAction = "keys.m.does";
    public const string HelpKey = "keys.h";
    public const string HelpAction = "keys.h.does";
    public const string FullScreenKey = "keys.f11";
    public const string FullScreenAction = "keys.f11.does";
    public const string PadStartKey = "keys.pad_start";
    public const string PadStartAction = "keys.pad_start.does";
    public const string PadBackKey = "keys.pad_b";
    public const string PadBackAction = "keys.pad_b.does";

    public const string AlbumEntry = "albumpage.entry";
    public const string AlbumTitle = "albumpage.title";
    public const string AlbumBack = "albumpage.back";
    public const string AlbumHint = "albumpage.hint";
    /// <summary>What a found slot shows while its picture is being made.</summary>
    public const string AlbumMaking = "albumpage.making";
    /// <summary>The page's foot while a slot is being made ready to play again.</summary>
    public const string AlbumGettingReady = "albumpage.getting_ready";
    /// <summary>The button on the bar over a slot playing again.</summary>
    public const string AlbumViewingBack = "albumpage.viewing.back";
    public const string ClearTitle = "albumpage.clear.title";
    public const string ClearLine1 = "albumpage.clear.line1";
    public const string ClearLine2 = "albumpage.clear.line2";
    public const string ClearKeep = "albumpage.clear.keep";
    public const string ClearClear = "albumpage.clear.clear";
    public const string KeysTip = "tip.keys";

    public const string Muted = "notice.muted";
    public const string NotSaving = "notice.not_saving";
    public const string BlockHint = "notice.block_hint";

    // The notices of the save and the settings file (Store): formats whose placeholders take the
    // values each notice gives (file names, corrected values, a worded part such as why a write failed).
    public const string SaveSavedAgain = "notice.save.saved_again";
    /// <summary>{0}: the folder the link leads into.</summary>
    public const string SaveLink = "notice.save.link";
    public const string SaveLinkBroken = "notice.save.link.broken";
    /// <summary>{0}: where the link leads.</summary>
    public const string SaveLinkMissing = "notice.save.link.missing";
    /// <summary>{0}: where the link leads.</summary>
    public const string SaveLinkNotAFile = "notice.save.link.not_a_file";
    public const string SaveNotAFile = "notice.save.not_a_file";
    public const string SaveCannotOpen = "notice.save.cannot_open";
    public const string SaveEdited = "notice.save.edited";
    /// <summary>{0}: the values corrected, each a <see cref="SaveCorrected"/>.</summary>
    public const string SaveEditedCorrected = "notice.save.edited.corrected";
    /// <summary>{0}: the values corrected, each a <see cref="SaveCorrected"/>.</summary>
    public const string SaveOutOfRange = "notice.save.out_of_range";
    /// <summary>One value corrected: {0} its name, {1} what the file held, {2} what is used.</summary>
    public const string SaveCorrected = "notice.save.corrected";
    /// <summary>{0}: what playing on from defaults means (<see cref="SaveFreshStart"/> or the game's own words).</summary>
    public const string SaveDamagedLeft = "notice.save.damaged.left";
    /// <summary>{0}: what playing on from defaults means.</summary>
    public const string SaveDamagedBlocked = "notice.save.damaged.blocked";
    /// <summary>{0}: the copy's file name; {1}: what playing on from defaults means.</summary>
    public const string SaveDamagedAside = "notice.save.damaged.aside";
    public const string SaveFreshStart = "notice.save.fresh_start";
    /// <summary>{0}: why (one of the <c>notice.trouble</c> keys).</summary>
    public const string SaveCannotWrite = "notice.save.cannot_write";
    public const string TroubleReadOnly = "notice.trouble.read_only";
    public const string TroubleTooLarge = "notice.trouble.too_large";
    public const string TroubleCannotUse = "notice.trouble.cannot_use";
    public const string TroubleDiskFull = "notice.trouble.disk_full";
    public const string TroubleInUse = "notice.trouble.in_use";
    /// <summary>The blocking panel of a game that may not start: another copy holds the save.</summary>
    public const string SaveInUse = "block.save_in_use";
    public const string SettingsNotAFile = "notice.settings.not_a_file";
    public const string SettingsCannotOpen = "notice.settings.cannot_open";
    /// <summary>{0}: the first thing found wrong in the file.</summary>
    public const string SettingsEdited = "notice.settings.edited";
    /// <summary>What was wrong in a settings file read as edited: {0} what its format said, {1} the format read.</summary>
    public const string SettingsFormat = "notice.settings.format";
    /// <summary>{0}: the setting given twice.</summary>
    public const string SettingsTwice = "notice.settings.twice";
    /// <summary>{0}: the setting, {1} what the file held, {2} what is used.</summary>
    public const string SettingsNotSwitch = "notice.settings.not_switch";
    /// <summary>{0}: the setting, {1} what the file held, {2} what is used.</summary>
    public const string SettingsNotNumber = "notice.settings.not_number";
    /// <summary>{0}: the setting, {1} what the file held, {2} what is used.</summary>
    public const string SettingsOutOfRange = "notice.settings.out_of_range";
    public const string SettingsDamaged = "notice.settings.damaged";
    public const string SettingsDamagedKept = "notice.settings.damaged.kept";
    /// <summary>{0}: why (one of the <c>notice.trouble</c> keys).</summary>
    public const string SettingsCannotWrite = "notice.settings.cannot_write";
}
