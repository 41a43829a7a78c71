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
    /// <summary>Sound volume in percent, 0 to 100.</summary>
    public const string SoundVolume = "gearwright.sound.volume";
    /// <summary>Picture smoothing (multisampling): 1 on, 0 off; read when the window is made.</summary>
    public const string WindowMsaa = "gearwright.window.msaa";

    /// <summary>The keys as the host takes them (sound, volume, the window's placement, full screen, smoothing).</summary>
    public static readonly HostSettingKeys ForHost = new()
    {
        SoundMuted = SoundMuted,
        WindowWidth = WindowWidth,
        WindowHeight = WindowHeight,
        WindowX = WindowX,
        WindowY = WindowY,
        WindowFullscreen = WindowFullscreen,
        SoundVolume = SoundVolume,
        WindowMsaa = WindowMsaa,
    };
}
