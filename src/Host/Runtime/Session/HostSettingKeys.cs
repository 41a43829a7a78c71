namespace Host;

/// <summary>
/// The save-store keys under which a host keeps the player's own settings: the mute switch and the
/// window's placement. The app names them, so they cannot collide with the game's own keys; a host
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
}
