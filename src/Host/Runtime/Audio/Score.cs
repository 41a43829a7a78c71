namespace Host;

/// <summary>
/// How a track of a <see cref="Score"/> sounds: an oscillator (with an optional second one detuned
/// beside it), a share of noise, a one-pole low-pass, an envelope (linear attack, exponential decay to
/// the sustain level, exponential release after the note's length), a pitch that may fall over the
/// decay (drums), vibrato, its place between the speakers and its level.
/// </summary>
public sealed class Instrument
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Cents of a second oscillator beside the first (0: none): a wider, warmer tone.</summary>
    public float Detune { get; init; }
    /// <summary>How much of the voice is white noise, 0 to 1 (1: a drum or a shaker).</summary>
    public float Noise { get; init; }
    /// <summary>The low-pass's corner in Hz (0: open).</summary>
    public float Cutoff { get; init; }
    public float Attack { get; init; } = 0.005f;
    /// <summary>Time constant of the fall from the peak to <see cref="Sustain"/>, seconds.</summary>
    public float Decay { get; init; } = 0.2f;
    /// <summary>The level held for the rest of the note, 0 to 1.</summary>
    public float Sustain { get; init; } = 0.6f;
    /// <summary>Time constant of the fade after the note's length, seconds.</summary>
    public float Release { get; init; } = 0.08f;
    /// <summary>Semitones the pitch falls from the note's start, with the decay's time constant (a kick, a tom).</summary>
    public float PitchDrop { get; init; }
    /// <summary>Vibrato depth in cents, at 5 Hz, coming in over the first half second.</summary>
    public float Vibrato { get; init; }
    public float Gain { get; init; } = 1f;
    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public float Pan { get; init; }
}

/// <summary>
/// A piece of music as data, for the mixer's sequencer to play as it goes (never rendered whole): a
/// tempo, a step (a fraction of a beat) and tracks of notes, each with its instrument. A track
/// shorter than the longest repeats to fill it, so a one-bar drum pattern serves an eight-bar tune.
/// A looping score starts again at its end, the notes still ringing carried over the join; a score
/// that does not loop (a sting) plays once.
/// <para>A track's notes are written as words: <c>C4</c>, <c>F#3</c>, <c>Bb2</c> a note (octave 4
/// holds middle C), <c>C4+E4+G4</c> a chord, <c>r</c> a rest, <c>x</c> a hit for a drum (its pitch is
/// the instrument's middle C); <c>:n</c> after a word holds it n steps (else as long as the word
/// before); a leading <c>&gt;</c> plays it loud, <c>_</c> soft; <c>|</c> (a bar line) is ignored.</para>
/// </summary>
public sealed class Score
{
    internal readonly record struct Note(int Step, int Steps, float Hz, float Velocity, int Track);

    readonly List<(Instrument Instrument, int Layer, string Written)> tracks = new();
    List<(List<Note> Notes, int Steps)>? read;
    Note[]? events;

    public float Bpm { get; }
    /// <summary>Steps in one beat (4: sixteenth notes in 4/4).</summary>
    public int StepsPerBeat { get; }
    public bool Loops { get; }

    public Score(float bpm, int stepsPerBeat = 4, bool loops = true)
    {
        if (!(bpm > 0f) || float.IsInfinity(bpm)) throw new ArgumentOutOfRangeException(nameof(bpm), "a score needs a positive tempo");
        if (stepsPerBeat < 1) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), "a beat has at least one step");
        Bpm = bpm;
        StepsPerBeat = stepsPerBeat;
        Loops = loops;
    }

    /// <summary>The score's length in steps: its longest track.</summary>
    public int Steps
    {
        get
        {
            int steps = 0;
            foreach (var (_, length) in Read()) steps = Math.Max(steps, length);
            return steps;
        }
    }

    /// <summary>The score's length in seconds.</summary>
    public double Seconds => Steps * StepSeconds;

    public double StepSeconds => 60.0 / Bpm / StepsPerBeat;

    internal int TrackCount => tracks.Count;
    internal Instrument InstrumentOf(int track) => tracks[track].Instrument;
    internal int LayerOf(int track) => tracks[track].Layer;

    /// <summary>
    /// Adds a track played by <paramref name="instrument"/> (see the class for how
    /// <paramref name="notes"/> are written). <paramref name="layer"/> 0 always plays; a higher layer
    /// only where the music is asked for that many (a livelier variant of the same piece). The words
    /// are read when the notes are first needed (off the game's thread, where a device plays them),
    /// so a mistake in them throws there.
    /// </summary>
    public Score Track(Instrument instrument, string notes, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(notes);
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        tracks.Add((instrument, layer, notes));
        read = null;
        events = null;
        return this;
    }

    List<(List<Note> Notes, int Steps)> Read()
    {
        if (read != null) return read;
        var all = new List<(List<Note>, int)>(tracks.Count);
        for (int t = 0; t < tracks.Count; t++) all.Add(ReadTrack(tracks[t].Written, t));
        return read = all;
    }

    static (List<Note> Notes, int Steps) ReadTrack(string notes, int track)
    {
        var list = new List<Note>();
        int at = 0, length = 1;
        foreach (var raw in notes.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            var word = raw.AsSpan();
            float velocity = 0.8f;
            if (word[0] == '>') { velocity = 1f; word = word[1..]; }
            else if (word[0] == '_') { velocity = 0.5f; word = word[1..]; }
            int colon = word.IndexOf(':');
            if (colon >= 0)
            {
                if (!int.TryParse(word[(colon + 1)..], out length) || length < 1) throw new FormatException($"\"{raw}\": a length is a whole number of steps");
                word = word[..colon];
            }
            if (word is "r") { at += length; continue; }
            foreach (var part in word.ToString().Split('+'))
                list.Add(new Note(at, length, part == "x" ? 261.6256f : Hz(part, raw), velocity, track));
            at += length;
        }
        if (at == 0) throw new FormatException($"track {track} needs at least one step");
        return (list, at);
    }

    /// <summary>The frequency of a note's name: A4 is 440 Hz, equal temperament.</summary>
    public static float Hz(string name, string? word = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = 0;
        int semitone = name.Length > 0 ? char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"\"{word ?? name}\" is not a note"),
        } : throw new FormatException("an empty note");
        i++;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave) || octave < 0 || octave > 8) throw new FormatException($"\"{word ?? name}\" needs an octave from 0 to 8");
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>Every note of one pass, tracks repeated to the score's length, by start.</summary>
    internal Note[] Events()
    {
        if (events != null) return events;
        var tracksRead = Read();
        int steps = Steps;
        var all = new List<Note>();
        for (int t = 0; t < tracksRead.Count; t++)
        {
            var (notes, length) = tracksRead[t];
            if (steps % length != 0) throw new InvalidOperationException($"track {t} is {length} steps long, which does not divide the score's {steps}");
            for (int from = 0; from < steps; from += length)
                foreach (var n in notes) all.Add(n with { Step = n.Step + from });
        }
        all.Sort(static (a, b) => a.Step != b.Step ? a.Step.CompareTo(b.Step) : a.Track.CompareTo(b.Track));
        return events = all.ToArray();
    }
}
