using App;
using Host;
using static Game.Tests.WindowRun;

namespace Game.Tests.Window;

/// <summary>
/// The window's own behaviour, run as the real app under a virtual X display: the placement it
/// remembers, Escape and the pause overlay, and one quiet line when there is no sound device.
/// </summary>
public sealed class DesktopWindowTests
{
    static (int w, int h) PngSize(string path)
    {
        var img = PngImage.Read(path);
        return (img.Width, img.Height);
    }

    [Fact]
    public void The_first_window_fits_the_monitor_and_full_screen_and_size_are_remembered_and_size_on_the_command_line_wins()
    {
        using var tmp = new TempDir();
        // A first start on the 1280 × 1024 display: a 16:9 window sized from it, centred on it.
        var first = Path.Combine(tmp.Path, "first.png");
        var r = RunInWindow(["--frames", "40", "--screenshot", first, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        var fitted = Host.Desktop.WindowFit.ForMonitor(1280, 1024);
        Assert.Equal(fitted, PngSize(first));
        var kept = SettingsIn(tmp.Path);
        Assert.Equal(fitted, (kept.Get(HostSettings.WindowWidth), kept.Get(HostSettings.WindowHeight)));
        Assert.Equal(((1280 - fitted.Width) / 2, (1024 - fitted.Height) / 2), (kept.Get(HostSettings.WindowX), kept.Get(HostSettings.WindowY)));

        r = RunInWindow(["--frames", "90", "--press", "5:F11", "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        kept = SettingsIn(tmp.Path);
        Assert.Equal(1, kept.Get(HostSettings.WindowFullscreen));
        Assert.Equal(fitted.Width, kept.Get(HostSettings.WindowWidth));

        // The next run opens full screen on the 1280 × 1024 display, and the picture fills all of it.
        var shot = Path.Combine(tmp.Path, "full.png");
        r = RunInWindow(["--frames", "5", "--screenshot", shot, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Equal((1280, 1024), PngSize(shot));

        // A remembered window size; --size wins for its run and leaves the memory alone.
        KeepSettings(tmp.Path, (HostSettings.WindowFullscreen, 0), (HostSettings.WindowWidth, 400), (HostSettings.WindowHeight, 500));
        r = RunInWindow(["--frames", "5", "--screenshot", shot, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Equal((400, 500), PngSize(shot));   // the picture fills the window, whatever its shape
        r = RunInWindow(["--frames", "5", "--size", "300x600", "--screenshot", shot, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Equal((300, 600), PngSize(shot));
        kept = SettingsIn(tmp.Path);
        Assert.Equal((400, 500), (kept.Get(HostSettings.WindowWidth), kept.Get(HostSettings.WindowHeight)));
    }

    [Fact]
    public void Escape_pauses_instead_of_closing_and_Quit_on_the_overlay_closes_the_window()
    {
        using var tmp = new TempDir();
        var r = RunInWindow(["--frames", "40", "--press", "3:Escape", "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("paused", r.Out);
        Assert.Contains("frames=40", r.Out);

        r = RunInWindow(["--frames", "200", "--press", "3:Escape,10:Down,13:Down,16:Enter", "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("quit from the pause overlay", r.Out);
        var ran = int.Parse(r.Out.Split("frames=")[1].Trim());
        Assert.InRange(ran, 16, 30);
    }

    [Fact]
    public void The_key_list_shows_over_the_game_on_a_panel_nothing_shows_through()
    {
        using var tmp = new TempDir();
        var shot = Path.Combine(tmp.Path, "keys.png");
        var r = RunInWindow(["--frames", "40", "--size", "450x800", "--press", "20:H", "--screenshot", shot, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        var img = PngImage.Read(shot);
        var screen = new Screen { Width = img.Width, Height = img.Height };
        var panel = HostControls.HelpLayout(screen, KeyHelp.HostRows.Length + KeyboardPlay.KeyRows.Length);
        // The panel's own colour in the gap between the keys and what they do, all the way down its rows
        // (the sky, the trees and the road lie behind it).
        int x = (int)(panel.X + 146), top = img.Height - (int)(panel.Y + panel.Height - 80), rows = (int)(panel.Height - 120);
        int shown = img.Count(x, top, 8, rows, (pr, pg, pb) => !WindowSettingsTests.IsPanel(pr, pg, pb));
        Assert.True(shown == 0, $"{shown} pixels of the game show through the key list");
        // And its rows are written on it: the keys in gold, what they do in white.
        Assert.True(img.Count((int)panel.X + 10, top, 130, rows, (pr, pg, pb) => pr > 230 && pg > 190 && pb < 130) > 300, "the keys are not written");
        Assert.True(img.Count(x + 12, top, 230, rows, (pr, pg, pb) => pr > 235 && pg > 235 && pb > 235) > 600, "what the keys do is not written");
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_plays_on()
    {
        using var tmp = new TempDir();
        // An empty sound configuration: no card to open.
        var home = Path.Combine(tmp.Path, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var r = RunInWindow(["--frames", "30", "--data-dir", tmp.Path], home: home);
        Assert.True(r.Exit == 0, r.ToString());
        var all = r.Out + r.Err;
        Assert.Equal(1, CountOf(all, "no audio device"));
        Assert.DoesNotContain("error", all, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("AUDIO", all);
        Assert.DoesNotContain("ALSA", all);
        Assert.Contains("frames=30", r.Out);

        // A sink that takes sound (and throws it away): the cues load and the game says nothing.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        r = RunInWindow(["--frames", "30", "--data-dir", tmp.Path], home: home);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.DoesNotContain("no audio device", r.Out + r.Err);
        Assert.DoesNotContain("refused", r.Out + r.Err);
    }

    static int CountOf(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
