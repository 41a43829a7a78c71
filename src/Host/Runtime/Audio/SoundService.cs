namespace Host;

/// <summary>
/// Plays the sounds a game asks for by name. Fire and forget: playing never blocks, never throws and never
/// touches the game's clock; a muted or missing device simply stays silent.
/// </summary>
public interface ISoundService
{
    void Play(SoundName cue);
    /// <summary>Silences every cue (the player's choice, kept in the player's settings by the host).</summary>
    bool Muted { get; set; }
    /// <summary>How loud every cue plays, 0 to 1 (the player's choice, kept in the player's settings by the host).</summary>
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
    // Room for a long run's cues up front: grown in the middle of play, it allocated.
    public readonly List<SoundName> Played = new(4096);
    public int MutedCount { get; private set; }
    public bool Muted { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Available => true;

    public void Play(SoundName cue)
    {
        if (Muted) { MutedCount++; return; }
        Played.Add(cue);
    }

    public int CountOf(SoundName cue)
    {
        int n = 0;
        for (int i = 0; i < Played.Count; i++) if (Played[i] == cue) n++;
        return n;
    }
}
