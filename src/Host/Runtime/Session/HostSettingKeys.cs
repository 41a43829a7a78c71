namespace Host;

/// <summary>
/// The save-store keys under which a host keeps the player's own settings: sound, volume, the
/// window's placement, full screen and smoothing. The app names them, so they cannot collide with the game's own keys; a host
/// given none remembers none of these settings.
/// </summary>
public sealed record HostSettingKeys
{
    public required string SoundMuted { get; init; }
    public required string WindowWidth { get; init; }
    public required string WindowHeight { get; init; }
    public required string WindowX { get; init; }
    public required string WindowY { get; init; }
    public required string WindowFullscreen { get; init; }
    /// <summary>Sound volume in percent, 0 to 100.</summary>
    public required string SoundVolume { get; init; }
    /// <summary>Picture smoothing (multisampling): 1 on, 0 off; read when the window is made.</summary>
    public required string WindowMsaa { get; init; }

    /// <summary>Names for a host that keeps its settings in memory only (it was given no keys).</summary>
    public static readonly HostSettingKeys InMemory = new()
    {
        SoundMuted = "sound.muted", SoundVolume = "sound.volume", WindowWidth = "window.width", WindowHeight = "window.height",
        WindowX = "window.x", WindowY = "window.y", WindowFullscreen = "window.fullscreen", WindowMsaa = "window.msaa",
    };
}
