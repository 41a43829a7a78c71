using System.Text;
using Host;

namespace Content;

/// <summary>
/// The game's music as data: the notes, lengths and instruments of each piece, played by the host's
/// sequencer as it goes (docs/music.md describes each for a reader without speakers). Steps are
/// sixteenth notes; a bar of 4/4 is 16 steps. Each piece's level (its gain) is set so its loudness
/// comes to the game's target (the tests measure it).
/// </summary>
public static class MusicArt
{
    /// <summary>The loudness every theme is levelled to, in LUFS (integrated, K-weighted and gated), all volumes at 100 %.</summary>
    public const float TargetLufs = -18f;

    public const float WayfarerGain = 0.48f;
    public const float HighlandGain = 0.62f;
    public const float HighlandBattleGain = 0.45f;
    public const float WinStingGain = 0.45f;
    public const float FailStingGain = 0.9f;

    // ------------------------------------------------------------------ instruments

    /// <summary>A breathy lead: a soft triangle with a slow vibrato.</summary>
    static readonly Instrument Flute = new()
    {
        Wave = Waveform.Triangle, Vibrato = 14, Cutoff = 3200, Attack = 0.03f, Decay = 0.5f, Sustain = 0.7f, Release = 0.15f, Gain = 0.55f, Pan = 0.1f,
    };

    /// <summary>Strings far off: two saws a little apart behind a low filter, slow to come and go.</summary>
    static readonly Instrument Strings = new()
    {
        Wave = Waveform.Saw, Detune = 9, Cutoff = 900, Attack = 0.35f, Decay = 1.2f, Sustain = 0.8f, Release = 0.7f, Gain = 0.16f, Pan = -0.25f,
    };

    /// <summary>A round plucked bass.</summary>
    static readonly Instrument Pluck = new()
    {
        Wave = Waveform.Triangle, Cutoff = 900, Attack = 0.004f, Decay = 0.25f, Sustain = 0.35f, Release = 0.08f, Gain = 0.6f,
    };

    /// <summary>A music-box bell: a sine that only rings down.</summary>
    static readonly Instrument Bell = new()
    {
        Wave = Waveform.Sine, Attack = 0.002f, Decay = 0.45f, Sustain = 0f, Release = 0.3f, Gain = 0.28f, Pan = 0.35f,
    };

    static readonly Instrument Shaker = new()
    {
        Noise = 1f, Cutoff = 7000, Attack = 0.002f, Decay = 0.03f, Sustain = 0f, Release = 0.02f, Gain = 0.1f, Pan = 0.3f,
    };

    /// <summary>A soft kick: a sine that drops two octaves at once.</summary>
    static readonly Instrument Thump = new()
    {
        Wave = Waveform.Sine, PitchDrop = 24, Attack = 0.001f, Decay = 0.09f, Sustain = 0f, Release = 0.05f, Gain = 0.55f,
    };

    /// <summary>A reedy lead: a square behind a filter, a little vibrato.</summary>
    static readonly Instrument Reed = new()
    {
        Wave = Waveform.Square, Cutoff = 2200, Vibrato = 8, Attack = 0.012f, Decay = 0.3f, Sustain = 0.6f, Release = 0.12f, Gain = 0.3f, Pan = 0.15f,
    };

    /// <summary>A hollow organ pad: two squares apart behind a low filter.</summary>
    static readonly Instrument Organ = new()
    {
        Wave = Waveform.Square, Detune = 7, Cutoff = 700, Attack = 0.2f, Decay = 1f, Sustain = 0.8f, Release = 0.5f, Gain = 0.13f, Pan = -0.25f,
    };

    static readonly Instrument SawBass = new()
    {
        Wave = Waveform.Saw, Cutoff = 450, Attack = 0.004f, Decay = 0.2f, Sustain = 0.5f, Release = 0.06f, Gain = 0.5f,
    };

    /// <summary>A bright, short square for the battle's running arpeggio.</summary>
    static readonly Instrument Chip = new()
    {
        Wave = Waveform.Square, Cutoff = 3000, Attack = 0.002f, Decay = 0.08f, Sustain = 0.1f, Release = 0.05f, Gain = 0.15f, Pan = 0.35f,
    };

    static readonly Instrument Kick = new()
    {
        Wave = Waveform.Sine, PitchDrop = 24, Attack = 0.001f, Decay = 0.12f, Sustain = 0f, Release = 0.06f, Gain = 0.85f,
    };

    static readonly Instrument Snare = new()
    {
        Wave = Waveform.Triangle, Noise = 0.8f, Cutoff = 5000, Attack = 0.001f, Decay = 0.09f, Sustain = 0f, Release = 0.05f, Gain = 0.35f, Pan = -0.1f,
    };

    static readonly Instrument Hat = new()
    {
        Noise = 1f, Cutoff = 9000, Attack = 0.001f, Decay = 0.025f, Sustain = 0f, Release = 0.02f, Gain = 0.09f, Pan = 0.25f,
    };

    static readonly Instrument Horn = new()
    {
        Wave = Waveform.Saw, Detune = 6, Cutoff = 2400, Attack = 0.02f, Decay = 0.4f, Sustain = 0.7f, Release = 0.25f, Gain = 0.3f, Pan = 0.1f,
    };

    static readonly Instrument Timpani = new()
    {
        Wave = Waveform.Sine, PitchDrop = 5, Noise = 0.15f, Attack = 0.002f, Decay = 0.5f, Sustain = 0f, Release = 0.3f, Gain = 0.6f,
    };

    // ------------------------------------------------------------------ the pieces

    /// <summary>
    /// Template 1's walk: F major, 96 beats a minute, eight bars (20 s) of a flute tune over far
    /// strings, a plucked bass, a shaker and a soft kick, a bell answering in the second half.
    /// </summary>
    public static readonly Score Wayfarer = new Score(96)
        .Track(Flute, """
            A4:4 C5:2 A4:2 G4:4 F4:4 | D4:2 F4:2 A4:4 G4:6 r:2 | Bb4:4 A4:2 G4:2 F4:4 D4:4 | E4:2 F4:2 G4:4 C4:8
            A4:4 C5:2 D5:2 C5:4 A4:4 | E5:4 C5:2 A4:2 C5:8 | D5:4 Bb4:4 C5:4 G4:4 | A4:2 G4:2 F4:4 E4:4 r:4
            """)
        .Track(Strings, """
            F3+A3+C4:16 | D3+F3+A3:16 | Bb2+D3+F3:16 | C3+E3+G3:16
            F3+A3+C4:16 | A2+C3+E3:16 | Bb2+D3+F3:8 C3+E3+G3:8 | G2+Bb2+D3:8 C3+E3+Bb3:8
            """)
        .Track(Pluck, """
            F2:6 F2:2 C3:4 F2:4 | D2:6 D2:2 A2:4 D2:4 | Bb1:6 Bb1:2 F2:4 Bb1:4 | C2:6 C2:2 G2:4 C2:4
            F2:6 F2:2 C3:4 F2:4 | A1:6 A1:2 E2:4 A1:4 | Bb1:6 Bb1:2 C2:6 C2:2 | G1:6 G1:2 C2:4 E2:4
            """)
        .Track(Bell, """
            r:64
            r:8 C6:2 A5:2 F5:4 | r:8 E6:2 C6:2 A5:4 | r:8 F6:2 D6:2 Bb5:2 C6:2 | r:8 Bb5:2 G5:2 E5:4
            """)
        .Track(Shaker, "_x:2 x:2 _x:2 x:2 _x:2 x:2 _x:2 x:2")
        .Track(Thump, "G2:8 G2:8");

    /// <summary>
    /// Template 2's walk: A minor, 112 beats a minute, eight bars (17 s) of a reed tune over an organ,
    /// a pulsing bass and off-beat hats. Layer 1 (the battle) adds a kick on every beat, a snare on
    /// two and four, sixteenth hats, a running arpeggio and an octave bass.
    /// </summary>
    public static readonly Score Highland = new Score(112)
        .Track(Reed, """
            E5:3 D5:1 C5:2 B4:2 A4:4 E4:4 | F4:2 A4:2 C5:4 B4:2 A4:2 F4:4 | G4:2 C5:2 E5:4 D5:2 C5:2 G4:4 | B4:4 D5:4 G5:6 r:2
            A5:3 G5:1 E5:2 C5:2 D5:4 E5:4 | F5:4 E5:2 C5:2 A4:8 | B4:2 D5:2 G5:4 F5:2 D5:2 B4:4 | G#4:4 B4:4 E5:4 D5:2 B4:2
            """)
        .Track(Organ, """
            A3+C4+E4:16 | F3+A3+C4:16 | C3+E3+G3:16 | G3+B3+D4:16
            A3+C4+E4:16 | F3+A3+C4:16 | G3+B3+D4:16 | E3+G#3+B3:16
            """)
        .Track(SawBass, """
            A2:4 A2:4 E2:4 A2:4 | F2:4 F2:4 C2:4 F2:4 | C2:4 C2:4 G2:4 C2:4 | G2:4 G2:4 D2:4 G2:4
            A2:4 A2:4 E2:4 A2:4 | F2:4 F2:4 C2:4 F2:4 | G2:4 G2:4 D2:4 G2:4 | E2:4 E2:4 B1:4 E2:4
            """)
        .Track(Hat, "r:2 _x:2 r:2 _x:2 r:2 _x:2 r:2 _x:2")
        .Track(Kick, "E3:4 E3:4 E3:4 E3:4", layer: 1)
        .Track(Snare, "r:4 G3:4 r:4 G3:4", layer: 1)
        .Track(Hat, "_x:1 x:1 _x:1 x:1 _x:1 x:1 _x:1 x:1 _x:1 x:1 _x:1 x:1 _x:1 x:1 _x:1 x:1", layer: 1)
        .Track(Chip, Arpeggio(["A4", "C5", "E5", "C5"], ["F4", "A4", "C5", "A4"], ["C5", "E5", "G5", "E5"], ["G4", "B4", "D5", "B4"],
            ["A4", "C5", "E5", "C5"], ["F4", "A4", "C5", "A4"], ["G4", "B4", "D5", "B4"], ["E4", "G#4", "B4", "G#4"]), layer: 1)
        .Track(SawBass, """
            A1:2 A2:2 A1:2 A2:2 A1:2 A2:2 A1:2 A2:2 | F1:2 F2:2 F1:2 F2:2 F1:2 F2:2 F1:2 F2:2
            C2:2 C3:2 C2:2 C3:2 C2:2 C3:2 C2:2 C3:2 | G1:2 G2:2 G1:2 G2:2 G1:2 G2:2 G1:2 G2:2
            A1:2 A2:2 A1:2 A2:2 A1:2 A2:2 A1:2 A2:2 | F1:2 F2:2 F1:2 F2:2 F1:2 F2:2 F1:2 F2:2
            G1:2 G2:2 G1:2 G2:2 G1:2 G2:2 G1:2 G2:2 | E1:2 E2:2 E1:2 E2:2 E1:2 E2:2 E1:2 E2:2
            """, layer: 1);

    /// <summary>Under the Win panel: F major, 120 beats a minute, three seconds of a rising horn call over a held chord, a bell on top.</summary>
    public static readonly Score WinSting = new Score(120, loops: false)
        .Track(Horn, "C5:2 F5:2 A5:2 >C6:6 A5:2 >C6:10")
        .Track(Flute, "A4:2 C5:2 F5:2 A5:6 F5:2 A5:10")
        .Track(Strings, "r:6 F3+A3+C4+F4:18")
        .Track(Pluck, "F2:2 F2:2 F2:2 F2:18")
        .Track(Bell, "r:6 F6:1 A6:1 C7:1 F7:3 r:12")
        .Track(Timpani, "r:6 >F2:6 r:12");

    /// <summary>Under the Fail panel: D minor, 80 beats a minute, three seconds of a falling horn line over darkening chords and a soft drum.</summary>
    public static readonly Score FailSting = new Score(80, loops: false)
        .Track(Horn, "D5:2 A4:2 F4:2 E4:4 D4:6")
        .Track(Strings, "D3+F3+A3:6 Bb2+D3+G3:4 A2+D3+F3:6")
        .Track(Pluck, "D2:6 G1:4 D2:6")
        .Track(Timpani, ">D2:6 r:4 _D2:6");

    /// <summary>Sixteenth notes through four tones a bar, one group of four repeated four times per bar.</summary>
    static string Arpeggio(params string[][] bars)
    {
        var b = new StringBuilder();
        foreach (var bar in bars)
        {
            for (int r = 0; r < 4; r++)
                foreach (var n in bar) b.Append(n).Append(":1 ");
            b.Append("| ");
        }
        return b.ToString();
    }
}
