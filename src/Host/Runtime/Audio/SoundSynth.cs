namespace Host;

/// <summary>
/// Makes sound effects from their recipes (oscillators and filtered noise): 16-bit mono at
/// <see cref="SampleRate"/>. Pure and deterministic, so it runs (and is tested) without a device.
/// Every sound peaks at <see cref="Peak"/> of full scale and starts and ends at silence, so it
/// never clicks and several can overlap without clipping much.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    public const float Peak = 0.6f;
    const float EdgeSeconds = 0.003f;

    /// <summary>The samples of one recipe.</summary>
    public static short[] Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return Render(recipe, new float[Samples(recipe.Seconds)]);
    }

    /// <summary>
    /// The samples of each recipe, mixed in one working buffer (the longest sound's length) instead
    /// of one per sound: the same samples as <see cref="Render(SoundRecipe)"/>, half the memory.
    /// </summary>
    public static short[][] RenderAll(IReadOnlyList<SoundRecipe> recipes)
    {
        ArgumentNullException.ThrowIfNull(recipes);
        int longest = 1;
        foreach (var r in recipes) longest = Math.Max(longest, Samples(r.Seconds));
        var work = new float[longest];
        var all = new short[recipes.Count][];
        for (int i = 0; i < all.Length; i++) all[i] = Render(recipes[i], work);
        return all;
    }

    static short[] Render(SoundRecipe recipe, float[] work)
    {
        var b = work.AsSpan(0, Samples(recipe.Seconds));
        b.Clear();
        foreach (var l in recipe.Layers)
        {
            if (l.IsNoise) Noise(b, l.Start, l.Duration, l.Amplitude, l.Brightness, l.Attack, l.Decay, l.Seed);
            else Tone(b, l.Start, l.Duration, l.From, l.To, l.Wave, l.Amplitude, l.Attack, l.Decay);
        }
        return Finish(b);
    }

    static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="dur"/> seconds whose pitch slides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/>; linear attack, exponential
    /// decay with time constant <paramref name="decay"/>.
    /// </summary>
    static void Tone(Span<float> b, float start, float dur, float f0, float f1, Waveform wave, float amp, float attack, float decay)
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
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                // Softened edges keep the square from buzzing harshly.
                Waveform.Square => MathF.Tanh(4f * MathF.Sin(p * MathF.Tau)) * 0.8f,
                _ => (2f * p - 1f) * 0.8f,
            };
            b[s0 + i] += v * amp * Envelope(t, dur, attack, decay);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass (<paramref name="brightness"/> 1 = unfiltered).</summary>
    static void Noise(Span<float> b, float start, float dur, float amp, float brightness, float attack, float decay, uint seed)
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

    static short[] Finish(Span<float> b)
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
