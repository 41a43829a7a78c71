using Host;

namespace Host.Tests;

/// <summary>The synthesised cues: each one sounds, fits its length, never clips and never clicks.</summary>
public class AudioSynthTests
{
    public static TheoryData<SoundCue> Cues()
    {
        var d = new TheoryData<SoundCue>();
        foreach (var c in Enum.GetValues<SoundCue>()) d.Add(c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_cue_is_short_audible_headroomed_and_starts_and_ends_in_silence(SoundCue cue)
    {
        var s = SoundSynth.Render(cue);
        float seconds = s.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.05f, 1.0f);
        Assert.Equal((int)(SoundSynth.Length(cue) * SoundSynth.SampleRate), s.Length);

        int peak = 0;
        double sum = 0;
        foreach (var v in s) { peak = Math.Max(peak, Math.Abs((int)v)); sum += (double)v * v; }
        // Normalised to the same peak, so no cue is much louder than another and two overlapping ones do not clip.
        Assert.InRange(peak / 32767f, SoundSynth.Peak - 0.01f, SoundSynth.Peak + 0.01f);
        double rms = Math.Sqrt(sum / s.Length) / 32767;
        Assert.True(rms > 0.03, $"{cue} is nearly silent (rms {rms:F3})");
        // A sample far from zero at either end is an audible click.
        Assert.InRange(Math.Abs((int)s[0]), 0, 40);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 40);
        Assert.Equal(s, SoundSynth.Render(cue));
    }

    [Fact]
    public void Cues_sound_different_from_each_other()
    {
        var cues = Enum.GetValues<SoundCue>();
        var spectra = cues.Select(c => Signature(SoundSynth.Render(c))).ToArray();
        for (int i = 0; i < cues.Length; i++)
            for (int j = i + 1; j < cues.Length; j++)
            {
                double d = spectra[i].Zip(spectra[j], (a, b) => Math.Abs(a - b)).Sum();
                Assert.True(d > 0.1, $"{cues[i]} and {cues[j]} are nearly the same sound");
            }
    }

    /// <summary>Zero crossings per second and loudness in eight slices: a rough picture of pitch and shape.</summary>
    static double[] Signature(short[] s)
    {
        var sig = new double[16];
        int slice = Math.Max(1, s.Length / 8);
        for (int k = 0; k < 8; k++)
        {
            int from = k * slice, to = Math.Min(s.Length, from + slice);
            int crossings = 0;
            double e = 0;
            for (int i = from + 1; i < to; i++)
            {
                if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
                e += Math.Abs((int)s[i]);
            }
            sig[k] = crossings / (double)slice;
            sig[8 + k] = e / slice / 32767;
        }
        return sig;
    }

    [Fact]
    public void Recording_service_keeps_what_sounded_and_only_counts_muted_cues()
    {
        var rec = new RecordingSound();
        rec.Play(SoundCue.CoinLand);
        rec.Muted = true;
        rec.Play(SoundCue.Win);
        rec.Muted = false;
        rec.Play(SoundCue.CoinLand);
        Assert.Equal([SoundCue.CoinLand, SoundCue.CoinLand], rec.Played);
        Assert.Equal(1, rec.MutedCount);
        Assert.Equal(2, rec.CountOf(SoundCue.CoinLand));
    }
}
