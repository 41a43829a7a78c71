namespace Host;

/// <summary>
/// Makes the game's sound effects from oscillators and filtered noise: 16-bit mono at
/// <see cref="SampleRate"/>. Pure and deterministic, so it runs (and is tested) without a device.
/// Every cue is short, peaks at <see cref="Peak"/> of full scale and starts and ends at silence,
/// so it never clicks and several can overlap without clipping much.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    public const float Peak = 0.6f;
    const float EdgeSeconds = 0.003f;

    enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>The samples of one cue.</summary>
    public static short[] Render(SoundCue cue)
    {
        var b = new float[Samples(Length(cue))];
        switch (cue)
        {
            case SoundCue.CellPick:
                // A light tick: a bright blip that rises a fifth.
                Tone(b, 0, 0.07f, 880, 1320, Wave.Triangle, 1f, 0.002f, 0.035f);
                Tone(b, 0, 0.03f, 2640, 2640, Wave.Sine, 0.25f, 0.001f, 0.01f);
                break;
            case SoundCue.Submit:
                // Two rising chimes: "done".
                Tone(b, 0, 0.12f, 523, 523, Wave.Triangle, 0.9f, 0.003f, 0.08f);
                Tone(b, 0.08f, 0.2f, 784, 784, Wave.Triangle, 1f, 0.003f, 0.12f);
                Tone(b, 0.08f, 0.2f, 1568, 1568, Wave.Sine, 0.2f, 0.003f, 0.08f);
                break;
            case SoundCue.GearPop:
                // A cork pop, then a sparkle on top.
                Tone(b, 0, 0.09f, 220, 700, Wave.Sine, 1f, 0.001f, 0.05f);
                Noise(b, 0, 0.04f, 0.5f, 0.5f, 0.001f, 0.012f, 11);
                Tone(b, 0.06f, 0.25f, 1760, 1760, Wave.Sine, 0.35f, 0.002f, 0.09f);
                Tone(b, 0.1f, 0.25f, 2637, 2637, Wave.Sine, 0.3f, 0.002f, 0.08f);
                break;
            case SoundCue.CoinLand:
                // A small bell: two inharmonic partials ringing down.
                Tone(b, 0, 0.3f, 1976, 1976, Wave.Sine, 1f, 0.001f, 0.08f);
                Tone(b, 0, 0.3f, 2960, 2960, Wave.Sine, 0.5f, 0.001f, 0.05f);
                Tone(b, 0.045f, 0.25f, 2637, 2637, Wave.Sine, 0.7f, 0.001f, 0.07f);
                break;
            case SoundCue.Win:
                // A major arpeggio ending on a held octave.
                Tone(b, 0.00f, 0.16f, 523, 523, Wave.Square, 0.7f, 0.004f, 0.1f);
                Tone(b, 0.12f, 0.16f, 659, 659, Wave.Square, 0.7f, 0.004f, 0.1f);
                Tone(b, 0.24f, 0.16f, 784, 784, Wave.Square, 0.7f, 0.004f, 0.1f);
                Tone(b, 0.36f, 0.5f, 1047, 1047, Wave.Square, 0.8f, 0.004f, 0.22f);
                Tone(b, 0.36f, 0.5f, 523, 523, Wave.Triangle, 0.5f, 0.004f, 0.25f);
                break;
            case SoundCue.Fail:
                // Three falling steps, the last one sagging.
                Tone(b, 0.00f, 0.2f, 392, 392, Wave.Saw, 0.55f, 0.005f, 0.14f);
                Tone(b, 0.18f, 0.2f, 330, 330, Wave.Saw, 0.55f, 0.005f, 0.14f);
                Tone(b, 0.36f, 0.45f, 262, 220, Wave.Saw, 0.6f, 0.005f, 0.25f);
                break;
            case SoundCue.Fall:
                // A slide whistle going down.
                Tone(b, 0, 0.55f, 1100, 160, Wave.Sine, 0.9f, 0.01f, 0.4f);
                Tone(b, 0, 0.55f, 2200, 320, Wave.Sine, 0.15f, 0.01f, 0.3f);
                break;
            case SoundCue.Fireball:
                // A dark whoosh that swells and ebbs, with a low roar under it.
                Noise(b, 0, 0.6f, 1f, 0.08f, 0.15f, 0.2f, 23);
                Tone(b, 0, 0.6f, 90, 60, Wave.Saw, 0.35f, 0.12f, 0.25f);
                break;
            case SoundCue.KnifeBreak:
                // A shatter: a bright noise burst and a few ringing shards.
                Noise(b, 0, 0.18f, 0.9f, 0.85f, 0.001f, 0.05f, 37);
                Tone(b, 0.00f, 0.2f, 3520, 3300, Wave.Sine, 0.4f, 0.001f, 0.06f);
                Tone(b, 0.03f, 0.2f, 4186, 4000, Wave.Sine, 0.3f, 0.001f, 0.05f);
                Tone(b, 0.06f, 0.2f, 2794, 2700, Wave.Sine, 0.3f, 0.001f, 0.06f);
                break;
            case SoundCue.StoneBreak:
                // A crunch: a low thump under dull, rough noise.
                Tone(b, 0, 0.3f, 110, 45, Wave.Sine, 1f, 0.002f, 0.12f);
                Noise(b, 0, 0.4f, 0.8f, 0.12f, 0.002f, 0.12f, 41);
                Noise(b, 0.05f, 0.2f, 0.4f, 0.3f, 0.002f, 0.05f, 43);
                break;
            case SoundCue.EnemyDeath:
                // A short falling grunt.
                Tone(b, 0, 0.28f, 320, 110, Wave.Square, 0.8f, 0.004f, 0.14f);
                Noise(b, 0, 0.08f, 0.3f, 0.3f, 0.001f, 0.03f, 53);
                break;
        }
        return Finish(b);
    }

    /// <summary>Length of a cue in seconds.</summary>
    public static float Length(SoundCue cue) => cue switch
    {
        SoundCue.CellPick => 0.08f,
        SoundCue.Submit => 0.3f,
        SoundCue.GearPop => 0.36f,
        SoundCue.CoinLand => 0.3f,
        SoundCue.Win => 0.9f,
        SoundCue.Fail => 0.85f,
        SoundCue.Fall => 0.6f,
        SoundCue.Fireball => 0.65f,
        SoundCue.KnifeBreak => 0.3f,
        SoundCue.StoneBreak => 0.45f,
        SoundCue.EnemyDeath => 0.3f,
        _ => 0.1f,
    };

    static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="dur"/> seconds whose pitch slides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/>; linear attack, exponential
    /// decay with time constant <paramref name="decay"/>.
    /// </summary>
    static void Tone(float[] b, float start, float dur, float f0, float f1, Wave wave, float amp, float attack, float decay)
    {
        int s0 = (int)(start * SampleRate), n = Samples(dur);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = f0 * MathF.Pow(f1 / f0, i / (float)n);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                // Softened edges keep the square from buzzing harshly.
                Wave.Square => MathF.Tanh(4f * MathF.Sin(p * MathF.Tau)) * 0.8f,
                _ => (2f * p - 1f) * 0.8f,
            };
            b[s0 + i] += v * amp * Envelope(t, dur, attack, decay);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass (<paramref name="brightness"/> 1 = unfiltered).</summary>
    static void Noise(float[] b, float start, float dur, float amp, float brightness, float attack, float decay, uint seed)
    {
        int s0 = (int)(start * SampleRate), n = Samples(dur);
        uint x = seed * 2654435761u | 1u;
        float y = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x / (float)uint.MaxValue) * 2f - 1f;
            y += (white - y) * brightness;
            float t = i / (float)SampleRate;
            b[s0 + i] += y * amp * Envelope(t, dur, attack, decay) * (brightness < 0.5f ? 2f : 1f);
        }
    }

    static float Envelope(float t, float dur, float attack, float decay)
    {
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float d = MathF.Exp(-MathF.Max(0f, t - attack) / MathF.Max(1e-4f, decay));
        // The tail reaches silence exactly at the end of the tone.
        float tail = MathF.Min(1f, MathF.Max(0f, (dur - t) / MathF.Max(1e-3f, dur * 0.1f)));
        return a * d * tail;
    }

    static short[] Finish(float[] b)
    {
        int edge = Samples(EdgeSeconds);
        for (int i = 0; i < edge && i < b.Length; i++)
        {
            float k = i / (float)edge;
            b[i] *= k;
            b[b.Length - 1 - i] *= k;
        }
        float max = 0;
        for (int i = 0; i < b.Length; i++) max = MathF.Max(max, MathF.Abs(b[i]));
        float gain = max > 1e-6f ? Peak / max : 0f;
        var o = new short[b.Length];
        for (int i = 0; i < b.Length; i++) o[i] = (short)MathF.Round(Math.Clamp(b[i] * gain, -1f, 1f) * short.MaxValue);
        return o;
    }
}
