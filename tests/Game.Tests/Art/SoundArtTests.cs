using Host;

namespace Game.Tests.Art;

/// <summary>The game's sound cues as its content makes them: each one sounds, fits its length, never clips and never clicks.</summary>
public class SoundArtTests
{
    static readonly SoundBank Bank = Content.SoundArt.Bank();

    static SoundRecipe Recipe(SoundName cue) => Bank.Entries[Bank.IndexOf(cue)].Recipe;

    public static TheoryData<string> Cues()
    {
        var d = new TheoryData<string>();
        foreach (var c in SoundCue.All) d.Add(c.Name);
        return d;
    }

    [Fact]
    public void Every_cue_the_game_plays_has_one_recipe_and_the_bank_holds_no_other()
    {
        Assert.Equal(SoundCue.All.Select(c => c.Name), Bank.Entries.Select(e => e.Cue.Name));
        var fields = typeof(SoundCue).GetFields().Where(f => f.FieldType == typeof(SoundName)).Select(f => (SoundName)f.GetValue(null)!);
        Assert.Equal(fields.Select(c => c.Name).Order(), SoundCue.All.Select(c => c.Name).Order());
    }

    [Fact]
    public async Task The_window_renders_the_sounds_beside_its_opening_as_it_would_in_place_each_cue_in_its_own_slot()
    {
        var rendered = await Host.Desktop.DesktopSound.RenderInBackground(Bank);
        Assert.Equal(Bank.Entries.Count, rendered.Length);
        for (int c = 0; c < rendered.Length; c++) Assert.Equal(SoundSynth.Render(Bank.Entries[c].Recipe), rendered[c]);
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_cue_is_short_audible_headroomed_and_starts_and_ends_in_silence(string name)
    {
        var cue = new SoundName(name);
        var s = SoundSynth.Render(Recipe(cue));
        float seconds = s.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.05f, 1.0f);
        Assert.Equal((int)(Recipe(cue).Seconds * SoundSynth.SampleRate), s.Length);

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
        Assert.Equal(s, SoundSynth.Render(Recipe(cue)));
    }

    [Fact]
    public void Cues_sound_different_from_each_other()
    {
        var cues = SoundCue.All;
        var spectra = cues.Select(c => Signature(SoundSynth.Render(Recipe(c)))).ToArray();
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

}
