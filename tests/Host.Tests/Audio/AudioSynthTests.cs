/*
 * Checks the path from a recipe to finished 16-bit samples, then two users of cue names: the bank
 * that keeps them in order and the recorder that lists what was played. The rendering tests
 * compare whole sample arrays, so rendering has to repeat exactly, noise included. The three
 * recipes are shared between tests, while the bank and recorder tests each make their own
 * instance.
 */
using Host;

namespace Host.Tests.Audio;

/// <summary>The synthesiser and the sound registry, on recipes of their own (the game's cues are tested with the game).</summary>
public class AudioSynthTests
{
    static readonly SoundRecipe Chime = new SoundRecipe(0.3f)
        .Tone(0, 0.12f, 523, 523, Waveform.Triangle, 0.9f, 0.003f, 0.08f)
        .Tone(0.08f, 0.2f, 784, 784, Waveform.Sine, 1f, 0.003f, 0.12f);
    static readonly SoundRecipe Hiss = new SoundRecipe(0.2f).Noise(0, 0.25f, 1f, 0.6f, 0.001f, 0.05f, 7);
    static readonly SoundRecipe Buzz = new SoundRecipe(0.15f)
        .Tone(0, 0.15f, 220, 110, Waveform.Square, 1f, 0.002f, 0.05f)
        .Tone(0, 0.15f, 440, 440, Waveform.Saw, 0.3f, 0.002f, 0.05f);

    public static TheoryData<string> Recipes() => new() { nameof(Chime), nameof(Hiss), nameof(Buzz) };

    /// <summary>
    /// Any other name falls through to Buzz, so a recipe added to Recipes needs its own arm here or
    /// Buzz is tested in its place.
    /// </summary>
    static SoundRecipe Named(string name) => name switch { nameof(Chime) => Chime, nameof(Hiss) => Hiss, _ => Buzz };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_recipe_renders_its_length_at_the_common_peak_and_starts_and_ends_in_silence(string name)
    {
        var recipe = Named(name);
        var s = SoundSynth.Render(recipe);
        // A layer reaching past the end is cut there (the hiss's noise runs 0.25 s in a 0.2 s sound).
        Assert.Equal((int)(recipe.Seconds * SoundSynth.SampleRate), s.Length);
        // Widened to int first, since Math.Abs throws on short.MinValue.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak / 32767f, SoundSynth.Peak - 0.01f, SoundSynth.Peak + 0.01f);
        Assert.InRange(Math.Abs((int)s[0]), 0, 40);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 40);
        Assert.Equal(s, SoundSynth.Render(recipe));
    }

    [Fact]
    public void A_bank_rendered_in_one_working_buffer_gives_each_sound_as_rendered_alone()
    {
        // Longest first, so anything the buffer kept from one sound would show in the next.
        SoundRecipe[] bank = [Chime, Hiss, Buzz, Chime];
        // Chime comes round again last, after two shorter sounds, so what they leave in the buffer
        // would show in a longer one too.
        var all = SoundSynth.RenderAll(bank);
        Assert.Equal(bank.Length, all.Length);
        for (int i = 0; i < bank.Length; i++) Assert.Equal(SoundSynth.Render(bank[i]), all[i]);
    }

    [Fact]
    public void Layers_add_up_in_the_order_given()
    {
        // Alone the second tone is normalised to the peak; under a louder first one it is not.
        var high = SoundSynth.Render(new SoundRecipe(0.2f).Tone(0, 0.2f, 2000, 2000, Waveform.Sine, 1f, 0.001f, 0.1f));
        // Had the second tone replaced the first instead of adding to it, this would normalise to
        // the same samples as high.
        var both = SoundSynth.Render(new SoundRecipe(0.2f)
            .Tone(0, 0.2f, 300, 300, Waveform.Sine, 1f, 0.001f, 0.1f)
            .Tone(0, 0.2f, 2000, 2000, Waveform.Sine, 1f, 0.001f, 0.1f));
        Assert.NotEqual(high, both);
        Assert.Equal(high.Length, both.Length);
    }

    [Fact]
    public void A_recipe_needs_a_positive_length()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundRecipe(0f));
        // NaN compares false with every number, so a plain check for zero or less would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundRecipe(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundRecipe(float.PositiveInfinity));
    }

    [Fact]
    public void The_bank_keeps_its_cues_in_order_and_refuses_a_cue_given_twice()
    {
        var bank = new SoundBank().Add(new SoundName("chime"), Chime).Add(new SoundName("hiss"), Hiss);
        Assert.Equal(["chime", "hiss"], bank.Entries.Select(e => e.Cue.Name));
        Assert.Equal(1, bank.IndexOf(new SoundName("hiss")));
        Assert.Equal(-1, bank.IndexOf(new SoundName("buzz")));
        Assert.Equal(-1, bank.IndexOf(default));
        Assert.Throws<ArgumentException>(() => bank.Add(new SoundName("chime"), Buzz));
        Assert.Throws<ArgumentException>(() => bank.Add(new SoundName(""), Buzz));
        // Neither refused add, the repeated name nor the empty one, may leave an entry behind.
        Assert.Equal(2, bank.Entries.Count);
    }

    [Fact]
    public void Recording_service_keeps_what_sounded_and_only_counts_muted_cues()
    {
        var rec = new RecordingSound();
        SoundName land = new("land"), cheer = new("cheer");
        rec.Play(land);
        rec.Muted = true;
        rec.Play(cheer);
        rec.Muted = false;
        rec.Play(land);
        // Muting takes effect at the moment of Play: the cheer is counted and dropped, and does
        // not sound once Muted is cleared.
        Assert.Equal([land, land], rec.Played);
        Assert.Equal(1, rec.MutedCount);
        Assert.Equal(2, rec.CountOf(land));
    }
}
