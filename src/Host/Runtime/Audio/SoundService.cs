namespace Host;

/// <summary>
/// Plays the game's sound cues. Fire and forget: playing never blocks, never throws and never
/// touches the game's clock; a muted or missing device simply stays silent.
/// </summary>
public interface ISoundService
{
    void Play(SoundCue cue);
    /// <summary>Silences every cue (the player's choice, kept in the save store by the host).</summary>
    bool Muted { get; set; }
    /// <summary>How loud every cue plays, 0 to 1 (the player's choice, kept in the save store by the host).</summary>
    float Volume { get; set; }
    /// <summary>False when there is no device to play on (the game goes on silently).</summary>
    bool Available { get; }
}

/// <summary>
/// The headless sound service: records each cue that would have sounded (tests read
/// <see cref="Played"/>); cues asked for while muted are only counted.
/// </summary>
public sealed class RecordingSound : ISoundService
{
    public readonly List<SoundCue> Played = new();
    public int MutedCount { get; private set; }
    public bool Muted { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Available => true;

    public void Play(SoundCue cue)
    {
        if (Muted) { MutedCount++; return; }
        Played.Add(cue);
    }

    public int CountOf(SoundCue cue)
    {
        int n = 0;
        for (int i = 0; i < Played.Count; i++) if (Played[i] == cue) n++;
        return n;
    }
}

/// <summary>The desktop's own settings in the save store; the keys cannot collide with the game's.</summary>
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
}

/// <summary>The store keys the host's settings page writes: the app names them, the host uses what it is given.</summary>
public sealed record SettingStoreKeys(string Muted, string Volume, string Fullscreen, string Msaa)
{
    public static readonly SettingStoreKeys Standard =
        new(SettingKeys.SoundMuted, SettingKeys.SoundVolume, SettingKeys.WindowFullscreen, SettingKeys.WindowMsaa);
}
