using Host;

namespace Host.Tests.Audio;

/// <summary>The mixer, the sequencer, the limiter and the loudness meter, offline, on sounds and scores of their own.</summary>
public class MixerTests
{
    const int Rate = SoundMixer.SampleRate;

    static readonly SoundRecipe Blast = new SoundRecipe(0.5f).Tone(0, 0.5f, 110, 110, Waveform.Square, 1f, 0.001f, 5f);
    static readonly SoundRecipe Tick = new SoundRecipe(0.05f) { Level = 0.5f }.Tone(0, 0.05f, 2000, 2000, Waveform.Sine, 1f, 0.001f, 0.01f);

    static readonly Instrument Organ = new() { Wave = Waveform.Sine, Attack = 0.01f, Decay = 1f, Sustain = 1f, Release = 0.05f, Gain = 0.5f };

    /// <summary>A held note all through a two-second pass; a looping piece.</summary>
    static Score Drone() => new Score(120).Track(Organ, "A3:16");

    /// <summary>Silence for two seconds, then a note: when it starts tells where the sequencer stands.</summary>
    static Score LateNote() => new Score(120, loops: false).Track(Organ, "r:16 A4:4");

    static (SoundBank Bank, SoundMixer Mixer) Make(params Score[] music)
    {
        var bank = new SoundBank().Add(new SoundName("blast"), Blast).Add(new SoundName("tick"), Tick);
        for (int i = 0; i < music.Length; i++) bank.AddMusic(new SoundName("piece" + i), music[i]);
        var recipes = bank.Entries.Select(e => e.Recipe).ToArray();
        return (bank, new SoundMixer(bank, SoundSynth.RenderAll(recipes)));
    }

    static float[] Render(SoundMixer m, double seconds, int chunk = 256)
    {
        var o = new float[(int)(seconds * Rate) * 2];
        for (int at = 0; at < o.Length; at += chunk * 2) m.Render(o.AsSpan(at, Math.Min(chunk * 2, o.Length - at)));
        return o;
    }

    static double Rms(float[] s, double from = 0, double to = double.MaxValue)
    {
        int a = (int)(from * Rate) * 2, b = (int)Math.Min(s.Length, to * Rate * 2);
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }

    static float[] Sine(double dbfs, double seconds, double silenceAfter = 0)
    {
        float a = (float)Math.Pow(10, dbfs / 20);
        var o = new float[(int)((seconds + silenceAfter) * Rate) * 2];
        for (int i = 0; i < (int)(seconds * Rate); i++) o[2 * i] = o[2 * i + 1] = a * MathF.Sin(MathF.Tau * 997f * i / Rate);
        return o;
    }

    [Theory]
    [InlineData(-18.0, 0.0)]
    [InlineData(-23.0, 0.0)]
    [InlineData(-30.0, 0.0)]
    [InlineData(-20.0, 6.0)]
    public void The_meter_reads_a_tone_in_both_speakers_at_its_level_and_gates_out_silence(double dbfs, double silence)
    {
        // A 997 Hz tone at A in both channels reads 20·log10(A) LUFS (the standard's own check);
        // seconds of silence after it are gated out and do not pull it down.
        Assert.InRange(Loudness.Integrated(Sine(dbfs, 5, silence)), dbfs - 0.2, dbfs + 0.1);
        Assert.InRange(Loudness.PeakDbfs(Sine(dbfs, 1)), dbfs - 0.01, dbfs + 0.01);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[Rate * 2]));
    }

    [Fact]
    public void The_meter_weights_lows_less_than_the_middle()
    {
        // The K-weighting's high-pass: a 30 Hz tone at the same level reads several units quieter.
        var low = new float[Rate * 4 * 2];
        for (int i = 0; i < Rate * 4; i++) low[2 * i] = low[2 * i + 1] = 0.1f * MathF.Sin(MathF.Tau * 30f * i / Rate);
        Assert.True(Loudness.Integrated(low) < Loudness.Integrated(Sine(-20, 4)) - 3);
    }

    [Fact]
    public void Forty_loud_effects_at_once_never_pass_the_ceiling_and_the_limiter_lets_go_after()
    {
        var (_, m) = Make();
        for (int i = 0; i < 40; i++) m.Play(0);
        var o = Render(m, 0.4);
        Assert.True(Loudness.PeakDbfs(o) <= 20 * Math.Log10(SoundMixer.Ceiling) + 1e-4);
        // The look-ahead had the gain down before each peak: the last guard never had to hold a sample.
        Assert.Equal(0, m.Clamped);
        Assert.True(m.LimiterGain < 0.1f);
        Assert.Equal(0, m.EffectsCut);
        Render(m, 1.0);
        Assert.Equal(1f, m.LimiterGain, 3);
    }

    [Fact]
    public void The_limiter_moves_the_gain_in_straight_lines_not_jumps()
    {
        // A quiet tone, then a loud blast over it: the tone's envelope is smooth across the blast's start.
        var (_, m) = Make(Drone());
        m.PlayMusic(0);
        Render(m, 0.5);
        for (int i = 0; i < 3; i++) m.Play(0);
        float least = 1f, biggest = 0f, last = m.LimiterGain;
        var chunk = new float[2];
        for (int i = 0; i < Rate / 5; i++)
        {
            m.Render(chunk);
            biggest = MathF.Max(biggest, MathF.Abs(m.LimiterGain - last));
            last = m.LimiterGain;
            least = MathF.Min(least, last);
        }
        Assert.True(least < 0.9f);
        // Down over the look-ahead (≈ 96 frames): no step of more than a few hundredths.
        Assert.True(biggest < 2f / SoundMixer.LookAhead, $"the gain jumped by {biggest}");
    }

    [Theory]
    [InlineData(SoundMixer.EffectVoices, 0)]
    [InlineData(SoundMixer.EffectVoices + 3, 3)]
    public void Effects_share_one_pool_of_voices_and_only_a_full_pool_cuts_the_oldest(int plays, int cut)
    {
        var (_, m) = Make();
        for (int i = 0; i < plays; i++) m.Play(i % 2);
        Render(m, 0.01);
        Assert.Equal(cut, m.EffectsCut);
        Assert.Equal(Math.Min(plays, SoundMixer.EffectVoices), m.EffectsSounding);
    }

    [Fact]
    public void The_music_ducks_under_an_effect_and_comes_back_smoothly()
    {
        var (_, m) = Make(Drone());
        m.PlayMusic(0);
        Render(m, 0.5);
        Assert.Equal(1f, m.DuckGain, 3);
        m.Play(0);
        var trace = new List<float>();
        var chunk = new float[64 * 2];
        for (int i = 0; i < 2 * Rate / 64; i++) { m.Render(chunk); trace.Add(m.DuckGain); }
        Assert.True(trace.Min() < 1f - SoundMixer.DuckDepth * 0.8f, $"ducked only to {trace.Min()}");
        Assert.True(trace[^1] > 0.98f, $"still at {trace[^1]} 1.5 s after the effect");
        float step = 0;
        for (int i = 1; i < trace.Count; i++) step = MathF.Max(step, MathF.Abs(trace[i] - trace[i - 1]));
        // 64 frames is 1.5 ms: the way down takes a few of them, the way back hundreds.
        Assert.True(step < 0.15f, $"the duck moved {step} in 1.5 ms");
    }

    [Fact]
    public void Held_music_fades_out_stands_still_and_goes_on_from_where_it_stood()
    {
        var (_, m) = Make(LateNote());
        m.PlayMusic(0);
        Render(m, 0.5);
        m.Held = true;
        Render(m, SoundMixer.HoldSeconds + 0.02);
        Assert.Equal(0, Rms(Render(m, 3.0)));
        m.Held = false;
        // 0.5 s had passed of the 2 s before the note, and the fade's 0.3 s: it comes 1.2 s after the
        // way back, not at once and not 3 s early.
        var after = Render(m, 3.0);
        Assert.True(Rms(after, 0, 1.1) < 1e-6);
        Assert.True(Rms(after, 1.3, 1.7) > 0.05);
    }

    [Fact]
    public void Held_music_fades_over_a_third_of_a_second_without_a_step()
    {
        var (_, m) = Make(Drone());
        m.PlayMusic(0);
        var before = Render(m, 1.0);
        m.Held = true;
        var fade = Render(m, 0.5);
        Assert.True(Rms(fade, 0, 0.05) > 0.5 * Rms(before, 0.5, 1.0));
        Assert.Equal(0, Rms(fade, SoundMixer.HoldSeconds + 0.01, 0.5));
        Assert.True(OfflineSteps(fade) <= OfflineSteps(before) * 1.01f);
    }

    static float OfflineSteps(float[] s)
    {
        float step = 0;
        for (int i = 2; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 2]));
        return step;
    }

    [Fact]
    public void Soft_music_plays_at_the_soft_gain_and_the_buses_and_master_scale_their_own()
    {
        double Level(Action<SoundMixer> set, bool effect)
        {
            var (_, m) = Make(Drone());
            set(m);
            if (effect) m.Play(1); else m.PlayMusic(0);
            return Rms(Render(m, effect ? 0.04 : 1.5), effect ? 0.0 : 1.0);
        }
        double music = Level(_ => { }, false), fx = Level(_ => { }, true);
        Assert.Equal(SoundMixer.SoftGain, Level(m => m.Soft = true, false) / music, 2);
        Assert.Equal(0.5, Level(m => m.MusicVolume = 0.5f, false) / music, 2);
        Assert.Equal(0.5, Level(m => m.EffectsVolume = 0.5f, true) / fx, 2);
        Assert.Equal(1.0, Level(m => m.EffectsVolume = 0.5f, false) / music, 2);
        Assert.Equal(0.25, Level(m => m.MasterVolume = 0.25f, false) / music, 2);
        Assert.Equal(0, Level(m => m.Muted = true, false));
    }

    [Fact]
    public void Another_piece_crossfades_and_a_finished_sting_leaves_silence()
    {
        var (_, m) = Make(Drone(), LateNote());
        m.PlayMusic(0);
        var drone = Render(m, 1.0);
        m.PlayMusic(1);
        var fade = Render(m, 1.0);
        Assert.True(OfflineSteps(fade) <= OfflineSteps(drone) * 1.01f);
        Assert.True(Rms(fade, SoundMixer.CrossfadeSeconds + 0.05, 1.0) < 1e-6);
        // The sting's note at 2 s, half a second with its release: then nothing sounds.
        Render(m, 2.5);
        Assert.Equal(0, Rms(Render(m, 0.5)));
        Assert.Equal(0, m.NotesSounding);
        // The piece asked for again starts from its top.
        m.PlayMusic(1);
        var again = Render(m, 2.5);
        Assert.True(Rms(again, 0, 1.9) < 1e-6 && Rms(again, 2.1, 2.5) > 0.05);
    }

    [Fact]
    public void A_variant_of_the_piece_playing_brings_its_layer_in_without_starting_over()
    {
        var score = new Score(120).Track(Organ, "A3:16").Track(Organ, "r:8 E5:8", layer: 1);
        var bank = new SoundBank().AddMusic(new SoundName("calm"), score).AddMusic(new SoundName("lively"), score, layers: 1);
        var m = new SoundMixer(bank, []);
        m.PlayMusic(0);
        Render(m, 0.5);
        Assert.Equal(1, m.NotesSounding);
        m.PlayMusic(1);
        // The drone goes on (not started again), and the upper note joins at its place in the bar.
        var o = Render(m, 1.2);
        Assert.Equal(2, m.NotesSounding);
        Assert.True(Rms(o, 0, 0.45) > 0.05);
    }

    [Fact]
    public void Scores_read_notes_chords_rests_and_lengths_and_refuse_what_they_cannot()
    {
        Assert.Equal(440f, Score.Hz("A4"), 2);
        Assert.Equal(261.63f, Score.Hz("C4"), 2);
        Assert.Equal(Score.Hz("C#4"), Score.Hz("Db4"), 3);
        Assert.Equal(55f, Score.Hz("A1"), 2);
        // A length holds until the next is written (the loud A4 takes the rest's 2); "x" is a drum's hit.
        var s = new Score(90).Track(Organ, "C4:4 | E4+G4:2 r:2 >A4 _B4:8").Track(Organ, "x:6");
        Assert.Equal(18, s.Steps);
        var e = s.Events();
        Assert.Equal([(0, 4), (0, 6), (4, 2), (4, 2), (6, 6), (8, 2), (10, 8), (12, 6)], e.Select(n => (n.Step, n.Steps)).ToArray());
        Assert.Equal([0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 1f, 0.5f, 0.8f], e.Select(n => n.Velocity).ToArray());
        Assert.Equal(Score.Hz("G4"), e[3].Hz);
        Assert.Equal(60.0 / 90 / 4 * 18, s.Seconds, 6);
        // The words are read when the notes are first needed.
        foreach (var wrong in new[] { "H4", "C4:0", "C9", "C4:x", " | " })
            Assert.Throws<FormatException>(() => new Score(90).Track(Organ, wrong).Events());
        Assert.Throws<ArgumentOutOfRangeException>(() => new Score(0));
        // A track that does not divide the longest cannot repeat to fill it.
        Assert.Throws<InvalidOperationException>(() => new Score(90).Track(Organ, "C4:5").Track(Organ, "C4:3").Events());
    }

    [Fact]
    public void The_recording_twin_keeps_only_its_room_of_the_newest_without_growing()
    {
        var rec = new RecordingSound();
        int capacity = rec.Played.Capacity;
        for (int i = 0; i < RecordingSound.Room + 10; i++) rec.Play(new SoundName(i % 2 == 0 ? "even" : "odd"));
        Assert.Equal(capacity, rec.Played.Capacity);
        Assert.InRange(rec.Played.Count, RecordingSound.Room / 2, RecordingSound.Room);
        Assert.Equal(RecordingSound.Room + 10, rec.PlayedTotal);
        Assert.Equal("odd", rec.Played[^1].Name);
        rec.PlayMusic(new SoundName("theme"));
        rec.PlayMusic(new SoundName("theme"));
        rec.PlayMusic(default);
        Assert.Equal(["theme", null], rec.Music.Select(n => n.Name));
    }
}

/// <summary>What the mixer costs the game's thread and the audio thread: nothing, once made.</summary>
[Collection(nameof(ProcessWideCollection))]
public class MixerAllocationTests
{
    [Fact]
    public void Asking_for_sound_and_mixing_it_allocate_nothing()
    {
        var ins = new Instrument { Wave = Waveform.Saw, Detune = 7, Noise = 0.2f, Cutoff = 2000, PitchDrop = 3, Vibrato = 10 };
        var score = new Score(140).Track(ins, "C4+E4+G4:2 D4:1 x:1").Track(ins, "C2:8", layer: 1);
        var bank = new SoundBank().Add(new SoundName("tick"), new SoundRecipe(0.1f).Tone(0, 0.1f, 900, 900, Waveform.Sine, 1, 0.001f, 0.02f))
            .AddMusic(new SoundName("a"), score).AddMusic(new SoundName("b"), score, layers: 1)
            .AddMusic(new SoundName("c"), new Score(100, loops: false).Track(ins, "A4:4"));
        var m = new SoundMixer(bank, SoundSynth.RenderAll([bank.Entries[0].Recipe]));
        var buffer = new float[1024];
        void Round(int i)
        {
            m.Play(0);
            if (i % 10 == 0) m.PlayMusic(i / 10 % 4 - 1);
            m.Held = i % 37 == 0;
            m.Soft = i % 3 == 0;
            m.Render(buffer);
        }
        for (int i = 0; i < 100; i++) Round(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
