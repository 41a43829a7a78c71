using Host;

namespace App;

/// <summary>
/// The player's settings the game keeps in its settings file: the host's own (sound, the window),
/// each declared once in <see cref="HostSettings"/>; the game's would join them here. Earlier builds
/// kept them in the save under the product's prefix ("gearwright.sound.volume"), from where the
/// first start moves them (<see cref="SettingsFile.MoveFromSave"/>).
/// </summary>
public static class GameSettings
{
    /// <summary>Every setting the settings file holds.</summary>
    public static readonly IReadOnlyList<Setting> All = [.. HostSettings.All, .. KeyBindings.Settings];

    /// <summary>The prefix the settings had in an earlier build's save: those keys are never the game's own.</summary>
    public const string EarlierPrefix = "gearwright.";

    /// <summary>A key an earlier build kept a setting under, in the save.</summary>
    public static bool IsEarlierSettingKey(string key)
    {
        if (!key.StartsWith(EarlierPrefix, StringComparison.Ordinal)) return false;
        foreach (var s in All) if (key.AsSpan(EarlierPrefix.Length).SequenceEqual(s.Key)) return true;
        return false;
    }
}
