namespace Host;

/// <summary>The shape of an oscillator in a <see cref="SoundRecipe"/>.</summary>
public enum Waveform { Sine, Triangle, Square, Saw }

/// <summary>
/// How one cue is made: its length and layers of tones and filtered noise, added in the order they
/// were given (<see cref="SoundSynth.Render(SoundRecipe)"/> turns it into samples).
/// </summary>
public sealed class SoundRecipe
{
    internal readonly record struct Layer(bool IsNoise, float Start, float Duration, float From, float To, Waveform Wave,
        float Amplitude, float Brightness, float Attack, float Decay, uint Seed);

    readonly List<Layer> layers = new();

    /// <summary>The cue's length in seconds (layers reaching past it are cut there).</summary>
    public float Seconds { get; }

    /// <summary>How loud the mixer plays it, 0 to 1, against the common peak every cue is rendered to (a soft tick, a full crash).</summary>
    public float Level { get; init; } = 1f;

    internal IReadOnlyList<Layer> Layers => layers;

    public SoundRecipe(float seconds)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a sound needs a positive length");
        Seconds = seconds;
    }

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds whose pitch slides
    /// exponentially from <paramref name="from"/> to <paramref name="to"/> Hz; linear attack, exponential
    /// decay with time constant <paramref name="decay"/>.
    /// </summary>
    public SoundRecipe Tone(float start, float duration, float from, float to, Waveform wave, float amplitude, float attack, float decay)
    {
        layers.Add(new Layer(false, start, duration, from, to, wave, amplitude, 1f, attack, decay, 0));
        return this;
    }

    /// <summary>Adds noise through a one-pole low-pass (<paramref name="brightness"/> 1 = unfiltered), from a fixed <paramref name="seed"/>.</summary>
    public SoundRecipe Noise(float start, float duration, float amplitude, float brightness, float attack, float decay, uint seed)
    {
        layers.Add(new Layer(true, start, duration, 0f, 0f, Waveform.Sine, amplitude, brightness, attack, decay, seed));
        return this;
    }
}

/// <summary>
/// A piece of music a game can ask for by name: a score, how many of its layers sound, and its level.
/// Two entries of one score are variants of one piece (calm and lively): switching between them keeps
/// the bars going and brings the layers in or out.
/// </summary>
public sealed record MusicEntry(SoundName Name, Score Score, int Layers, float Gain);

/// <summary>The cues and the music a game can play and the recipe or score of each, in the order they were added.</summary>
public sealed class SoundBank
{
    readonly List<(SoundName Cue, SoundRecipe Recipe)> entries = new();
    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    readonly List<MusicEntry> music = new();
    readonly Dictionary<string, int> musicIndex = new(StringComparer.Ordinal);

    public IReadOnlyList<(SoundName Cue, SoundRecipe Recipe)> Entries => entries;

    public IReadOnlyList<MusicEntry> Music => music;

    /// <summary>
    /// Adds a piece of music named <paramref name="name"/>: <paramref name="score"/> with its tracks
    /// up to <paramref name="layers"/> sounding, at <paramref name="gain"/>. A name given twice throws.
    /// </summary>
    public SoundBank AddMusic(SoundName name, Score score, int layers = 0, float gain = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name.Name, nameof(name));
        ArgumentNullException.ThrowIfNull(score);
        if (score.TrackCount == 0) throw new ArgumentException("a score needs at least one track", nameof(score));
        if (!(gain >= 0f) || float.IsInfinity(gain)) throw new ArgumentOutOfRangeException(nameof(gain));
        if (!musicIndex.TryAdd(name.Name, music.Count)) throw new ArgumentException($"the music {name.Name} is given twice", nameof(name));
        music.Add(new MusicEntry(name, score, layers, gain));
        return this;
    }

    /// <summary>The position of <paramref name="name"/> in <see cref="Music"/>, or -1 when the bank has no such music.</summary>
    public int IndexOfMusic(SoundName name) => name.Name != null && musicIndex.TryGetValue(name.Name, out int i) ? i : -1;

    /// <summary>Adds <paramref name="cue"/>; a cue given twice is a mistake in the game's list and throws.</summary>
    public SoundBank Add(SoundName cue, SoundRecipe recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(cue.Name, nameof(cue));
        ArgumentNullException.ThrowIfNull(recipe);
        if (!index.TryAdd(cue.Name, entries.Count)) throw new ArgumentException($"the sound cue {cue.Name} is given twice", nameof(cue));
        entries.Add((cue, recipe));
        return this;
    }

    /// <summary>The position of <paramref name="cue"/> in <see cref="Entries"/>, or -1 when it has no recipe.</summary>
    public int IndexOf(SoundName cue) => cue.Name != null && index.TryGetValue(cue.Name, out int i) ? i : -1;
}
