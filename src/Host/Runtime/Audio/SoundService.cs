namespace Host;

/// <summary>
/// Plays the sounds a game asks for by name: short effects and music. Fire and forget: playing never
/// blocks, never throws, never allocates and never touches the game's clock; a muted or missing
/// device simply stays silent.
/// </summary>
public interface ISoundService
{
    void Play(SoundName cue);
    /// <summary>
    /// Plays a piece of music by name: a looping one goes on until another is asked for, a sting plays
    /// once. The piece playing asked for again goes on; a variant of it (a livelier layer) comes in
    /// without a break; another piece crossfades. <c>default</c> fades the music out.
    /// </summary>
    void PlayMusic(SoundName music);
    /// <summary>The music fades out (about 0.3 s) and stands still; false brings it back where it stood (a pause, the window at the back).</summary>
    bool MusicHeld { get; set; }
    /// <summary>The music goes on quieter.</summary>
    bool MusicSoft { get; set; }
    /// <summary>Silences everything (the player's choice, kept in the settings by the host).</summary>
    bool Muted { get; set; }
    /// <summary>How loud everything plays, 0 to 1 (the player's choice, kept in the settings by the host).</summary>
    float Volume { get; set; }
    /// <summary>How loud the music plays, 0 to 1, under <see cref="Volume"/>.</summary>
    float MusicVolume { get; set; }
    /// <summary>How loud the effects play, 0 to 1, under <see cref="Volume"/>.</summary>
    float EffectsVolume { get; set; }
    /// <summary>False when there is no device to play on (the game goes on silently).</summary>
    bool Available { get; }
}

/// <summary>The sounds of the host's own pages, by name (the game gives them; none: the pages are silent).</summary>
public readonly record struct PageSounds(SoundName Move, SoundName Press, SoundName Back);

/// <summary>
/// The headless sound service: records each cue that would have sounded and each piece of music
/// asked for (tests read <see cref="Played"/> and <see cref="Music"/>); cues asked for while muted
/// are only counted. Both records keep the newest <see cref="Room"/> entries: past that the older
/// half goes, so a long run never grows them (growing in the middle of play allocated).
/// </summary>
public sealed class RecordingSound : ISoundService
{
    public const int Room = 4096;
    public readonly List<SoundName> Played = new(Room);
    public readonly List<SoundName> Music = new(Room);
    public int MutedCount { get; private set; }
    /// <summary>Every cue recorded since the start, the ones no longer kept included.</summary>
    public long PlayedTotal { get; private set; }
    /// <summary>The music asked for last (<c>default</c>: none).</summary>
    public SoundName MusicNow { get; private set; }
    public bool MusicHeld { get; set; }
    public bool MusicSoft { get; set; }
    public bool Muted { get; set; }
    public float Volume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Available => true;

    public void Play(SoundName cue)
    {
        if (Muted) { MutedCount++; return; }
        Keep(Played, cue);
        PlayedTotal++;
    }

    public void PlayMusic(SoundName music)
    {
        if (music == MusicNow) return;
        MusicNow = music;
        Keep(Music, music);
    }

    static void Keep(List<SoundName> list, SoundName name)
    {
        if (list.Count == Room) list.RemoveRange(0, Room / 2);
        list.Add(name);
    }

    public int CountOf(SoundName cue)
    {
        int n = 0;
        for (int i = 0; i < Played.Count; i++) if (Played[i] == cue) n++;
        return n;
    }
}
