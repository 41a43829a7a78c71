using Host;

namespace App;

/// <summary>
/// The words of the host's pages (pause, Settings, the reset question, the key list, the notices'
/// labels), by the keys the host asks for (<see cref="PageText"/>); the hosts are given
/// <see cref="Of"/>.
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
        [PageText.Sound] = "Sound",
        [PageText.Volume] = "Volume",
        [PageText.VolumeValue] = "{0} %",
        [PageText.FullScreen] = "Full screen",
        [PageText.Smoothing] = "Picture smoothing",
        [PageText.SmoothingNote] = "applies after a restart",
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

        [PageText.KeysTip] = "H shows the keys",

        [PageText.Muted] = "sound off (M)",
        [PageText.NotSaving] = "not saving",
        [PageText.BlockHint] = "tap to close",
    };

    /// <summary>The words for a key; a key the table lacks shows as itself, so it is seen and mended.</summary>
    public static readonly Func<string, string> Of = static key => Table.TryGetValue(key, out var words) ? words : key;
}
