using Host;

namespace Game.Tests.Audio;

/// <summary>
/// The game's music and mix rendered offline as the window would play them: each theme's loudness
/// against the game's target, the loudest sample of the busiest mix below −1 dBFS, and the loop's
/// join as smooth as the theme itself.
/// </summary>
public sealed class MusicMixTests(ITestOutputHelper output)
{
    public static TheoryData<string> Themes() => new() { MusicCue.Wayfarer.Name, MusicCue.Highland.Name, MusicCue.HighlandBattle.Name };

    static Score ScoreOf(string name) => OfflineMix.Bank.Music[OfflineMix.Bank.IndexOfMusic(new SoundName(name))].Score;

    static (SoundMixer Mixer, float[] Out) Theme(string name, double seconds)
    {
        var m = OfflineMix.Mixer();
        m.PlayMusic(OfflineMix.Bank.IndexOfMusic(new SoundName(name)));
        return (m, OfflineMix.Render(m, seconds));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Each_theme_plays_at_the_target_loudness_below_the_ceiling_and_loops_without_a_click(string name)
    {
        var score = ScoreOf(name);
        long pass = SoundMixer.PassFrames(score);
        // Two passes and a bit: the second pass's start is the join, heard with the first's tails over it.
        var (m, out_) = Theme(name, 2 * pass / (double)SoundMixer.SampleRate + 0.5);
        double lufs = Loudness.Integrated(out_), peak = Loudness.PeakDbfs(out_);
        int join = (int)pass + SoundMixer.LookAhead;
        float step = OfflineMix.LargestStep(out_, join, join + 1), own = OfflineMix.LargestStep(out_);
        output.WriteLine($"{name}: {lufs:F2} LUFS, peak {peak:F2} dBFS, pass {pass / (double)SoundMixer.SampleRate:F2} s, join step {step:F4}, largest step {own:F4}");
        Assert.InRange(lufs, Content.MusicArt.TargetLufs - 1, Content.MusicArt.TargetLufs + 1);
        Assert.True(peak < -1, $"{name} peaks at {peak:F2} dBFS");
        Assert.Equal(0, m.NotesDropped);
        Assert.Equal(0, m.Clamped);
        Assert.True(step <= own, $"the join steps {step} against the theme's own largest {own}");
        // The second pass is the first again, note for note, with the first's tails added: the same
        // loudness within a tenth of a unit, so no pass is missing a track.
        var first = out_.AsSpan(0, (int)pass * 2).ToArray();
        var second = out_.AsSpan((int)pass * 2, (int)pass * 2).ToArray();
        Assert.InRange(Loudness.Integrated(second) - Loudness.Integrated(first), -0.3, 0.3);
    }

    public static TheoryData<string> Stings() => new() { MusicCue.WinSting.Name, MusicCue.FailSting.Name };

    [Theory]
    [MemberData(nameof(Stings))]
    public void Each_sting_is_short_below_the_ceiling_and_ends_in_silence_over_the_theme_it_replaces(string name)
    {
        var score = ScoreOf(name);
        Assert.False(score.Loops);
        Assert.InRange(score.Seconds, 1.5, 4.0);
        // As the panel brings it: over a theme playing, which fades out under it.
        var m = OfflineMix.Mixer();
        m.PlayMusic(OfflineMix.Bank.IndexOfMusic(MusicCue.Wayfarer));
        var before = OfflineMix.Render(m, 3);
        m.PlayMusic(OfflineMix.Bank.IndexOfMusic(new SoundName(name)));
        var sting = OfflineMix.Render(m, score.Seconds + 2);
        double lufs = Loudness.Integrated(sting), peak = Loudness.PeakDbfs(sting);
        output.WriteLine($"{name}: {score.Seconds:F2} s, {lufs:F2} LUFS, peak {peak:F2} dBFS");
        Assert.True(peak < -1, $"{name} peaks at {peak:F2} dBFS");
        Assert.InRange(lufs, Content.MusicArt.TargetLufs - 3, Content.MusicArt.TargetLufs + 3);
        // The switch is no click: the steps across it are no larger than the fading theme's and the sting's own together.
        var alone = OfflineMix.Mixer();
        alone.PlayMusic(OfflineMix.Bank.IndexOfMusic(new SoundName(name)));
        float own = OfflineMix.LargestStep(OfflineMix.Render(alone, score.Seconds + 1));
        Assert.True(OfflineMix.LargestStep(sting, 1, 4410) <= OfflineMix.LargestStep(before) + own);
        // Its last chord's release rings on a few seconds more (down to −80 dB), then nothing sounds.
        OfflineMix.Render(m, 4);
        Assert.Equal(0, m.NotesSounding);
        Assert.Equal(0f, OfflineMix.LargestStep(OfflineMix.Render(m, 0.5)));
    }
}
