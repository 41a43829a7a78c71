using Host;

/// <summary>
/// The game's sound as the window would play it, rendered offline with no device: the mixer on the
/// game's own bank (every effect synthesised once, shared by the tests), asked for frames in the
/// device's chunks.
/// </summary>
public static class OfflineMix
{
    static readonly Lazy<(SoundBank Bank, short[][] Effects)> Game = new(() =>
    {
        var bank = Content.SoundArt.Bank();
        return (bank, SoundSynth.RenderAll(bank.Entries.Select(e => e.Recipe).ToArray()));
    });

    public static SoundBank Bank => Game.Value.Bank;

    public static SoundMixer Mixer() => new(Game.Value.Bank, Game.Value.Effects);

    /// <summary>The next <paramref name="seconds"/> of <paramref name="mixer"/>, interleaved stereo, asked for <paramref name="chunk"/> frames at a time.</summary>
    public static float[] Render(SoundMixer mixer, double seconds, int chunk = 441)
    {
        var out_ = new float[(int)Math.Round(seconds * SoundMixer.SampleRate) * 2];
        for (int at = 0; at < out_.Length; at += chunk * 2)
            mixer.Render(out_.AsSpan(at, Math.Min(chunk * 2, out_.Length - at)));
        return out_;
    }

    /// <summary>The largest step between neighbouring samples of one channel, over <paramref name="from"/> to <paramref name="to"/> frames.</summary>
    public static float LargestStep(float[] stereo, int from = 1, int to = int.MaxValue)
    {
        float step = 0;
        to = Math.Min(to, stereo.Length / 2);
        for (int i = Math.Max(1, from); i < to; i++)
            for (int ch = 0; ch < 2; ch++) step = MathF.Max(step, MathF.Abs(stereo[2 * i + ch] - stereo[2 * (i - 1) + ch]));
        return step;
    }
}

/// <summary>A sound service that keeps when each cue and piece of music was asked for, by the scene's real clock, to replay into an offline mix.</summary>
public sealed class TimedSound(Func<double> clock) : ISoundService
{
    public readonly List<(double Seconds, SoundName Name, bool IsMusic)> Asked = new();
    public void Play(SoundName cue) => Asked.Add((clock(), cue, false));
    public void PlayMusic(SoundName music) => Asked.Add((clock(), music, true));
    public bool MusicHeld { get; set; }
    public bool MusicSoft { get; set; }
    public bool Muted { get; set; }
    public float Volume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Available => true;
}
