using Host;

namespace App;

/// <summary>
/// The desktop's own settings in the save store, beside the game's keys: the dotted prefix keeps
/// them from colliding. Saves already hold these strings, so they never change.
/// </summary>
public static class SettingKeys
{
    public const string SoundMuted = "gearwright.sound.muted";
    public const string WindowWidth = "gearwright.window.width";
    public const string WindowHeight = "gearwright.window.height";
    public const string WindowX = "gearwright.window.x";
    public const string WindowY = "gearwright.window.y";
    public const string WindowFullscreen = "gearwright.window.fullscreen";

    /// <summary>The keys as the host takes them (the mute switch, the window's placement).</summary>
    public static readonly HostSettingKeys ForHost = new()
    {
        SoundMuted = SoundMuted,
        WindowWidth = WindowWidth,
        WindowHeight = WindowHeight,
        WindowX = WindowX,
        WindowY = WindowY,
        WindowFullscreen = WindowFullscreen,
    };
}
