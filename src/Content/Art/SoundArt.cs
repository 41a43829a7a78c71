using Host;

namespace Content;

/// <summary>
/// The recipe of each of the game's sound cues (<see cref="SoundCue"/>): short effects made from
/// tones and filtered noise, rendered once by the host's synthesiser when the window opens its
/// audio device.
/// </summary>
public static class SoundArt
{
    /// <summary>Every cue of the game with its recipe, in <see cref="SoundCue.All"/> order.</summary>
    public static SoundBank Bank() => new SoundBank()
        // A light tick: a bright blip that rises a fifth.
        .Add(SoundCue.CellPick, new SoundRecipe(0.08f)
            .Tone(0, 0.07f, 880, 1320, Waveform.Triangle, 1f, 0.002f, 0.035f)
            .Tone(0, 0.03f, 2640, 2640, Waveform.Sine, 0.25f, 0.001f, 0.01f))
        // Two rising chimes: "done".
        .Add(SoundCue.Submit, new SoundRecipe(0.3f)
            .Tone(0, 0.12f, 523, 523, Waveform.Triangle, 0.9f, 0.003f, 0.08f)
            .Tone(0.08f, 0.2f, 784, 784, Waveform.Triangle, 1f, 0.003f, 0.12f)
            .Tone(0.08f, 0.2f, 1568, 1568, Waveform.Sine, 0.2f, 0.003f, 0.08f))
        // A cork pop, then a sparkle on top.
        .Add(SoundCue.GearPop, new SoundRecipe(0.36f)
            .Tone(0, 0.09f, 220, 700, Waveform.Sine, 1f, 0.001f, 0.05f)
            .Noise(0, 0.04f, 0.5f, 0.5f, 0.001f, 0.012f, 11)
            .Tone(0.06f, 0.25f, 1760, 1760, Waveform.Sine, 0.35f, 0.002f, 0.09f)
            .Tone(0.1f, 0.25f, 2637, 2637, Waveform.Sine, 0.3f, 0.002f, 0.08f))
        // A small bell: two inharmonic partials ringing down.
        .Add(SoundCue.CoinLand, new SoundRecipe(0.3f)
            .Tone(0, 0.3f, 1976, 1976, Waveform.Sine, 1f, 0.001f, 0.08f)
            .Tone(0, 0.3f, 2960, 2960, Waveform.Sine, 0.5f, 0.001f, 0.05f)
            .Tone(0.045f, 0.25f, 2637, 2637, Waveform.Sine, 0.7f, 0.001f, 0.07f))
        // A major arpeggio ending on a held octave.
        .Add(SoundCue.Win, new SoundRecipe(0.9f)
            .Tone(0.00f, 0.16f, 523, 523, Waveform.Square, 0.7f, 0.004f, 0.1f)
            .Tone(0.12f, 0.16f, 659, 659, Waveform.Square, 0.7f, 0.004f, 0.1f)
            .Tone(0.24f, 0.16f, 784, 784, Waveform.Square, 0.7f, 0.004f, 0.1f)
            .Tone(0.36f, 0.5f, 1047, 1047, Waveform.Square, 0.8f, 0.004f, 0.22f)
            .Tone(0.36f, 0.5f, 523, 523, Waveform.Triangle, 0.5f, 0.004f, 0.25f))
        // Three falling steps, the last one sagging.
        .Add(SoundCue.Fail, new SoundRecipe(0.85f)
            .Tone(0.00f, 0.2f, 392, 392, Waveform.Saw, 0.55f, 0.005f, 0.14f)
            .Tone(0.18f, 0.2f, 330, 330, Waveform.Saw, 0.55f, 0.005f, 0.14f)
            .Tone(0.36f, 0.45f, 262, 220, Waveform.Saw, 0.6f, 0.005f, 0.25f))
        // A slide whistle going down.
        .Add(SoundCue.Fall, new SoundRecipe(0.6f)
            .Tone(0, 0.55f, 1100, 160, Waveform.Sine, 0.9f, 0.01f, 0.4f)
            .Tone(0, 0.55f, 2200, 320, Waveform.Sine, 0.15f, 0.01f, 0.3f))
        // A dark whoosh that swells and ebbs, with a low roar under it.
        .Add(SoundCue.Fireball, new SoundRecipe(0.65f)
            .Noise(0, 0.6f, 1f, 0.08f, 0.15f, 0.2f, 23)
            .Tone(0, 0.6f, 90, 60, Waveform.Saw, 0.35f, 0.12f, 0.25f))
        // A shatter: a bright noise burst and a few ringing shards.
        .Add(SoundCue.KnifeBreak, new SoundRecipe(0.3f)
            .Noise(0, 0.18f, 0.9f, 0.85f, 0.001f, 0.05f, 37)
            .Tone(0.00f, 0.2f, 3520, 3300, Waveform.Sine, 0.4f, 0.001f, 0.06f)
            .Tone(0.03f, 0.2f, 4186, 4000, Waveform.Sine, 0.3f, 0.001f, 0.05f)
            .Tone(0.06f, 0.2f, 2794, 2700, Waveform.Sine, 0.3f, 0.001f, 0.06f))
        // A crunch: a low thump under dull, rough noise.
        .Add(SoundCue.StoneBreak, new SoundRecipe(0.45f)
            .Tone(0, 0.3f, 110, 45, Waveform.Sine, 1f, 0.002f, 0.12f)
            .Noise(0, 0.4f, 0.8f, 0.12f, 0.002f, 0.12f, 41)
            .Noise(0.05f, 0.2f, 0.4f, 0.3f, 0.002f, 0.05f, 43))
        // A short falling grunt.
        .Add(SoundCue.EnemyDeath, new SoundRecipe(0.3f)
            .Tone(0, 0.28f, 320, 110, Waveform.Square, 0.8f, 0.004f, 0.14f)
            .Noise(0, 0.08f, 0.3f, 0.3f, 0.001f, 0.03f, 53));
}
