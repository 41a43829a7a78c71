using Host;

namespace Content;

/// <summary>
/// The recipe of each of the game's sound cues (<see cref="SoundCue"/>): short effects made from
/// tones and filtered noise, rendered once by the host's synthesiser when the window opens its
/// audio device; and the game's music (<see cref="MusicCue"/>, scores in <see cref="MusicArt"/>),
/// which the host's sequencer plays as it goes.
/// </summary>
public static class SoundArt
{
    /// <summary>
    /// How loud an effect plays against the music (each is rendered to the synthesiser's common
    /// peak): a single effect peaks near −9 dBFS over music at −18 LUFS. The battle's cues come many
    /// at once, so each is a little softer, and the mix stays clear of the limiter's ceiling.
    /// </summary>
    const float Effect = 0.6f, Battle = 0.42f;

    /// <summary>Every cue of the game with its recipe, in <see cref="SoundCue.All"/> order.</summary>
    public static SoundBank Bank() => new SoundBank()
        // A light tick: a bright blip that rises a fifth.
        .Add(SoundCue.CellPick, new SoundRecipe(0.08f) { Level = Effect }
            .Tone(0, 0.07f, 880, 1320, Waveform.Triangle, 1f, 0.002f, 0.035f)
            .Tone(0, 0.03f, 2640, 2640, Waveform.Sine, 0.25f, 0.001f, 0.01f))
        // Two rising chimes: "done".
        .Add(SoundCue.Submit, new SoundRecipe(0.3f) { Level = Effect }
            .Tone(0, 0.12f, 523, 523, Waveform.Triangle, 0.9f, 0.003f, 0.08f)
            .Tone(0.08f, 0.2f, 784, 784, Waveform.Triangle, 1f, 0.003f, 0.12f)
            .Tone(0.08f, 0.2f, 1568, 1568, Waveform.Sine, 0.2f, 0.003f, 0.08f))
        // A cork pop, then a sparkle on top.
        .Add(SoundCue.GearPop, new SoundRecipe(0.36f) { Level = Effect }
            .Tone(0, 0.09f, 220, 700, Waveform.Sine, 1f, 0.001f, 0.05f)
            .Noise(0, 0.04f, 0.5f, 0.5f, 0.001f, 0.012f, 11)
            .Tone(0.06f, 0.25f, 1760, 1760, Waveform.Sine, 0.35f, 0.002f, 0.09f)
            .Tone(0.1f, 0.25f, 2637, 2637, Waveform.Sine, 0.3f, 0.002f, 0.08f))
        // A small bell: two inharmonic partials ringing down.
        .Add(SoundCue.CoinLand, new SoundRecipe(0.3f) { Level = Effect }
            .Tone(0, 0.3f, 1976, 1976, Waveform.Sine, 1f, 0.001f, 0.08f)
            .Tone(0, 0.3f, 2960, 2960, Waveform.Sine, 0.5f, 0.001f, 0.05f)
            .Tone(0.045f, 0.25f, 2637, 2637, Waveform.Sine, 0.7f, 0.001f, 0.07f))
        // The hero's cheer at the finish: a quick rising sparkle (the win sting under the panel carries the tune).
        .Add(SoundCue.Win, new SoundRecipe(0.7f) { Level = Effect }
            .Tone(0.00f, 0.5f, 1047, 2093, Waveform.Sine, 0.6f, 0.004f, 0.18f)
            .Tone(0.05f, 0.4f, 1568, 1568, Waveform.Triangle, 0.5f, 0.002f, 0.12f)
            .Tone(0.12f, 0.4f, 2093, 2093, Waveform.Triangle, 0.5f, 0.002f, 0.12f)
            .Tone(0.19f, 0.5f, 2637, 2637, Waveform.Sine, 0.5f, 0.002f, 0.16f)
            .Noise(0.0f, 0.3f, 0.15f, 0.9f, 0.05f, 0.1f, 61))
        // A dull knock as the Fail panel comes (the fail sting under it carries the tune).
        .Add(SoundCue.Fail, new SoundRecipe(0.5f) { Level = Effect }
            .Tone(0.00f, 0.4f, 196, 147, Waveform.Triangle, 0.8f, 0.003f, 0.12f)
            .Tone(0.00f, 0.2f, 98, 73, Waveform.Sine, 0.8f, 0.002f, 0.08f)
            .Noise(0.0f, 0.06f, 0.3f, 0.2f, 0.001f, 0.02f, 67))
        // A slide whistle going down.
        .Add(SoundCue.Fall, new SoundRecipe(0.6f) { Level = Effect }
            .Tone(0, 0.55f, 1100, 160, Waveform.Sine, 0.9f, 0.01f, 0.4f)
            .Tone(0, 0.55f, 2200, 320, Waveform.Sine, 0.15f, 0.01f, 0.3f))
        // A dark whoosh that swells and ebbs, with a low roar under it.
        .Add(SoundCue.Fireball, new SoundRecipe(0.65f) { Level = Effect }
            .Noise(0, 0.6f, 1f, 0.08f, 0.15f, 0.2f, 23)
            .Tone(0, 0.6f, 90, 60, Waveform.Saw, 0.35f, 0.12f, 0.25f))
        // A shatter: a bright noise burst and a few ringing shards.
        .Add(SoundCue.KnifeBreak, new SoundRecipe(0.3f) { Level = Effect }
            .Noise(0, 0.18f, 0.9f, 0.85f, 0.001f, 0.05f, 37)
            .Tone(0.00f, 0.2f, 3520, 3300, Waveform.Sine, 0.4f, 0.001f, 0.06f)
            .Tone(0.03f, 0.2f, 4186, 4000, Waveform.Sine, 0.3f, 0.001f, 0.05f)
            .Tone(0.06f, 0.2f, 2794, 2700, Waveform.Sine, 0.3f, 0.001f, 0.06f))
        // A crunch: a low thump under dull, rough noise.
        .Add(SoundCue.StoneBreak, new SoundRecipe(0.45f) { Level = Effect }
            .Tone(0, 0.3f, 110, 45, Waveform.Sine, 1f, 0.002f, 0.12f)
            .Noise(0, 0.4f, 0.8f, 0.12f, 0.002f, 0.12f, 41)
            .Noise(0.05f, 0.2f, 0.4f, 0.3f, 0.002f, 0.05f, 43))
        // A short falling grunt.
        .Add(SoundCue.EnemyDeath, new SoundRecipe(0.3f) { Level = Battle }
            .Tone(0, 0.28f, 320, 110, Waveform.Square, 0.8f, 0.004f, 0.14f)
            .Noise(0, 0.08f, 0.3f, 0.3f, 0.001f, 0.03f, 53))
        // Stone grinding on stone: a low rumble under rough noise, swelling as the halves give.
        .Add(SoundCue.StonePush, new SoundRecipe(0.95f) { Level = Effect }
            .Noise(0, 0.95f, 0.9f, 0.06f, 0.25f, 0.6f, 71)
            .Noise(0.1f, 0.8f, 0.35f, 0.25f, 0.2f, 0.3f, 73)
            .Tone(0, 0.95f, 55, 62, Waveform.Saw, 0.3f, 0.3f, 0.6f))
        // A spring's boing: a wobbling rise.
        .Add(SoundCue.SpringJump, new SoundRecipe(0.45f) { Level = Effect }
            .Tone(0, 0.4f, 180, 720, Waveform.Triangle, 1f, 0.002f, 0.2f)
            .Tone(0, 0.4f, 190, 760, Waveform.Sine, 0.6f, 0.002f, 0.15f)
            .Noise(0, 0.03f, 0.2f, 0.5f, 0.001f, 0.01f, 79))
        // Spring boots meeting the ground: a short knock and the springs' rattle settling.
        .Add(SoundCue.JumpLand, new SoundRecipe(0.3f) { Level = Effect }
            .Tone(0, 0.1f, 220, 110, Waveform.Sine, 0.8f, 0.001f, 0.03f)
            .Noise(0, 0.05f, 0.4f, 0.6f, 0.001f, 0.015f, 83)
            .Tone(0.03f, 0.27f, 520, 480, Waveform.Triangle, 0.5f, 0.002f, 0.08f))
        // Lifted by the wind: an airy whoosh rising under a slow shimmer.
        .Add(SoundCue.HeroFloat, new SoundRecipe(0.95f) { Level = Effect }
            .Noise(0, 0.95f, 0.8f, 0.2f, 0.35f, 0.5f, 89)
            .Tone(0.1f, 0.85f, 660, 990, Waveform.Sine, 0.35f, 0.3f, 0.5f)
            .Tone(0.2f, 0.75f, 1320, 1980, Waveform.Sine, 0.2f, 0.3f, 0.4f))
        // The gate's leaves sliding apart: a heavy scrape ending in a knock.
        .Add(SoundCue.GateOpen, new SoundRecipe(0.9f) { Level = Effect }
            .Noise(0, 0.75f, 0.8f, 0.1f, 0.08f, 0.5f, 97)
            .Tone(0, 0.75f, 70, 50, Waveform.Saw, 0.35f, 0.08f, 0.5f)
            .Tone(0.72f, 0.18f, 110, 60, Waveform.Sine, 0.9f, 0.001f, 0.05f))
        // A gloved punch: a padded thud with a slap on top.
        .Add(SoundCue.GearPunch, new SoundRecipe(0.25f) { Level = Effect }
            .Tone(0, 0.2f, 160, 70, Waveform.Sine, 1f, 0.001f, 0.05f)
            .Noise(0, 0.08f, 0.6f, 0.6f, 0.001f, 0.02f, 101))
        // A weapon swung: a quick rising whoosh.
        .Add(SoundCue.GearSwing, new SoundRecipe(0.35f) { Level = Effect }
            .Noise(0, 0.32f, 1f, 0.35f, 0.12f, 0.08f, 103)
            .Tone(0, 0.3f, 300, 600, Waveform.Sine, 0.2f, 0.1f, 0.1f))
        // Fire: a crackling roar.
        .Add(SoundCue.StrikeFire, new SoundRecipe(0.55f) { Level = Battle }
            .Noise(0, 0.5f, 1f, 0.12f, 0.01f, 0.2f, 107)
            .Noise(0, 0.3f, 0.4f, 0.8f, 0.001f, 0.04f, 109)
            .Tone(0, 0.45f, 120, 70, Waveform.Saw, 0.35f, 0.005f, 0.2f))
        // Lightning: a bright crack and a buzzing zap.
        .Add(SoundCue.StrikeLightning, new SoundRecipe(0.5f) { Level = Battle }
            .Noise(0, 0.1f, 1f, 0.95f, 0.001f, 0.03f, 113)
            .Tone(0, 0.45f, 1800, 300, Waveform.Square, 0.5f, 0.001f, 0.12f)
            .Tone(0.02f, 0.4f, 57, 55, Waveform.Saw, 0.4f, 0.005f, 0.15f))
        // Frost: a glassy chime over a cold hiss.
        .Add(SoundCue.StrikeFrost, new SoundRecipe(0.6f) { Level = Battle }
            .Noise(0, 0.5f, 0.5f, 0.7f, 0.02f, 0.15f, 127)
            .Tone(0, 0.55f, 2349, 2349, Waveform.Sine, 0.6f, 0.001f, 0.2f)
            .Tone(0.04f, 0.5f, 3136, 3136, Waveform.Sine, 0.45f, 0.001f, 0.15f)
            .Tone(0.08f, 0.45f, 3951, 3951, Waveform.Sine, 0.35f, 0.001f, 0.12f))
        // An enemy's swing: a short, low whoosh.
        .Add(SoundCue.EnemySwing, new SoundRecipe(0.3f) { Level = Battle }
            .Noise(0, 0.28f, 1f, 0.18f, 0.1f, 0.07f, 131)
            .Tone(0, 0.25f, 200, 140, Waveform.Sine, 0.25f, 0.08f, 0.08f))
        // A blow landing: a sharp smack.
        .Add(SoundCue.EnemyHit, new SoundRecipe(0.2f) { Level = Battle }
            .Noise(0, 0.1f, 1f, 0.7f, 0.001f, 0.025f, 137)
            .Tone(0, 0.15f, 220, 90, Waveform.Sine, 0.8f, 0.001f, 0.04f))
        // A body hitting the ground: a heavy, dull thud.
        .Add(SoundCue.EnemyFall, new SoundRecipe(0.4f) { Level = Battle }
            .Tone(0, 0.35f, 90, 40, Waveform.Sine, 1f, 0.001f, 0.1f)
            .Noise(0, 0.25f, 0.6f, 0.08f, 0.001f, 0.08f, 139))
        // NEXT: two quick rising steps.
        .Add(SoundCue.NextLevel, new SoundRecipe(0.3f) { Level = Effect }
            .Tone(0, 0.12f, 659, 659, Waveform.Triangle, 1f, 0.002f, 0.06f)
            .Tone(0.09f, 0.2f, 988, 988, Waveform.Triangle, 1f, 0.002f, 0.09f))
        // RETRY: a step down and back up, a "once more".
        .Add(SoundCue.RetryLevel, new SoundRecipe(0.35f) { Level = Effect }
            .Tone(0, 0.12f, 587, 587, Waveform.Triangle, 1f, 0.002f, 0.06f)
            .Tone(0.1f, 0.12f, 440, 440, Waveform.Triangle, 0.9f, 0.002f, 0.06f)
            .Tone(0.2f, 0.15f, 587, 587, Waveform.Triangle, 1f, 0.002f, 0.07f))
        // The keyboard highlight moving: a very short, soft click.
        .Add(SoundCue.HighlightTick, new SoundRecipe(0.05f) { Level = 0.35f }
            .Noise(0, 0.02f, 1f, 0.9f, 0.0005f, 0.004f, 149)
            .Tone(0, 0.05f, 2600, 2500, Waveform.Sine, 0.5f, 0.001f, 0.01f))
        // The pages: a wooden tick for the highlight, a pressed key, a lower key going back.
        .Add(SoundCue.PageMove, new SoundRecipe(0.06f) { Level = 0.4f }
            .Tone(0, 0.06f, 1200, 1150, Waveform.Sine, 1f, 0.001f, 0.02f))
        .Add(SoundCue.PagePress, new SoundRecipe(0.16f) { Level = 0.6f }
            .Tone(0, 0.05f, 330, 300, Waveform.Square, 0.7f, 0.001f, 0.015f)
            .Noise(0, 0.015f, 0.3f, 0.6f, 0.0005f, 0.005f, 151)
            .Tone(0.05f, 0.11f, 880, 1320, Waveform.Triangle, 1f, 0.002f, 0.04f))
        .Add(SoundCue.PageBack, new SoundRecipe(0.14f) { Level = 0.5f }
            .Tone(0, 0.14f, 660, 440, Waveform.Square, 0.8f, 0.002f, 0.05f))
        .AddMusic(MusicCue.Wayfarer, MusicArt.Wayfarer, gain: MusicArt.WayfarerGain)
        .AddMusic(MusicCue.Highland, MusicArt.Highland, layers: 0, gain: MusicArt.HighlandGain)
        .AddMusic(MusicCue.HighlandBattle, MusicArt.Highland, layers: 1, gain: MusicArt.HighlandBattleGain)
        .AddMusic(MusicCue.WinSting, MusicArt.WinSting, gain: MusicArt.WinStingGain)
        .AddMusic(MusicCue.FailSting, MusicArt.FailSting, gain: MusicArt.FailStingGain);
}
