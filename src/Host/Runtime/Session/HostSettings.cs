namespace Host;

/// <summary>
/// The host's own player settings, each declared once with its default and range: the sound, and
/// the window's placement, full screen and picture smoothing. A game adds its own beside these
/// (the list it hands its settings file).
/// </summary>
public static class HostSettings
{
    public static readonly Setting SoundMuted = Setting.Switch("sound.muted", false);
    /// <summary>Sound volume in percent.</summary>
    public static readonly Setting SoundVolume = Setting.Number("sound.volume", 100, 0, 100);
    /// <summary>The music's volume in percent, under the sound volume.</summary>
    public static readonly Setting MusicVolume = Setting.Number("sound.music", 100, 0, 100);
    /// <summary>The effects' volume in percent, under the sound volume.</summary>
    public static readonly Setting EffectsVolume = Setting.Number("sound.effects", 100, 0, 100);
    /// <summary>The window's size in pixels; 0 until a window was seen.</summary>
    public static readonly Setting WindowWidth = Setting.Number("window.width", 0, 0, 16384);
    public static readonly Setting WindowHeight = Setting.Number("window.height", 0, 0, 16384);
    /// <summary>The window's position on the desktop (unset until a window was seen).</summary>
    public static readonly Setting WindowX = Setting.Number("window.x", 0, -1_000_000, 1_000_000);
    public static readonly Setting WindowY = Setting.Number("window.y", 0, -1_000_000, 1_000_000);
    public static readonly Setting WindowFullscreen = Setting.Switch("window.fullscreen", false);
    /// <summary>Picture smoothing (multisampling), read when the window is made.</summary>
    public static readonly Setting WindowMsaa = Setting.Switch("window.msaa", true);
    /// <summary>The first start's tip that H lists the keys has been shown (it shows once).</summary>
    public static readonly Setting KeysTipShown = Setting.Switch("help.tip_shown", false);
    /// <summary>The language of the texts: its place in the game's list of languages (0, the first, when never chosen).</summary>
    public static readonly Setting Language = Setting.Number("language", 0, 0, 99);

    /// <summary>The size of the text and the UI around it, in percent: 100, 125 or 150 (100 keeps the look the game was laid out with).</summary>
    public static readonly Setting TextSize = Setting.Number("access.text_size", 100, 100, 150);
    /// <summary>The sizes <see cref="TextSize"/> offers, in the order Enter steps through them.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];
    /// <summary>Reduced motion: no spins, tilts, swings, pulses or flashes; every timeline stays as it is.</summary>
    public static readonly Setting ReducedMotion = Setting.Switch("access.reduced_motion", false);

    public static readonly IReadOnlyList<Setting> All =
        [SoundMuted, SoundVolume, MusicVolume, EffectsVolume, WindowWidth, WindowHeight, WindowX, WindowY, WindowFullscreen, WindowMsaa, KeysTipShown, TextSize, ReducedMotion, Language];
}
