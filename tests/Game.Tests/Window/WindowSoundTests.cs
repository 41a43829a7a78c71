using System.Text.RegularExpressions;
using static Game.Tests.WindowRun;

namespace Game.Tests.Window;

/// <summary>
/// The window's sound through the real audio stream: with a device (ALSA's null sink, set up in a
/// home of the test's own, takes the samples and plays them nowhere) the mixer runs on the device's
/// thread for the whole run; with none (a sound card that is not there) the game says so once and
/// plays on silently.
/// </summary>
public sealed class WindowSoundTests
{
    static string Home(TempDir tmp, string pcm)
    {
        var home = Path.Combine(tmp.Path, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $"pcm.!default {{ {pcm} }}\n");
        return home;
    }

    [Fact]
    public void With_a_device_the_mix_runs_on_the_audio_thread_without_a_fault()
    {
        using var tmp = new TempDir();
        var r = RunInWindow(["--frames", "120", "--data-dir", Path.Combine(tmp.Path, "data")], home: Home(tmp, "type null"));
        Assert.True(r.Exit == 0, r.ToString());
        Assert.DoesNotContain("no audio device", r.Out);
        var line = Regex.Match(r.Out, @"sound: ([0-9.]+) s mixed on the audio thread, 0 effects cut, 0 notes dropped, 0 faults");
        Assert.True(line.Success, r.ToString());
        Assert.True(double.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0.5, line.Value);
    }

    [Fact]
    public void Without_a_device_the_game_says_so_once_and_plays_on()
    {
        using var tmp = new TempDir();
        var r = RunInWindow(["--frames", "120", "--data-dir", Path.Combine(tmp.Path, "data")], home: Home(tmp, "type hw card 57"));
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Single(Regex.Matches(r.Out, "no audio device: the game plays without sound"));
        Assert.DoesNotContain("mixed on the audio thread", r.Out);
        Assert.DoesNotContain("ALSA", r.Out + r.Err);
        Assert.Contains("frames=120", r.Out);
    }
}
