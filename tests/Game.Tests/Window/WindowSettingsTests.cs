using App;
using Host;
using static Game.Tests.WindowRun;

namespace Game.Tests.Window;

/// <summary>
/// The Settings page in the real window under a virtual display: opened by the keyboard, drawn
/// where the headless layout says, and its full-screen switch kept for the next run.
/// </summary>
public sealed class WindowSettingsTests
{
    /// <summary>The keys of the README's command for the Settings page's picture: Esc, Down to Settings, Enter.</summary>
    public const string OpenSettingsKeys = "30:Escape,36:Down,40:Enter";

    static void Near((byte r, byte g, byte b) px, (int r, int g, int b) want, int slack, string what) =>
        Assert.True(Math.Abs(px.r - want.r) <= slack && Math.Abs(px.g - want.g) <= slack && Math.Abs(px.b - want.b) <= slack,
            $"{what}: got {px}, wanted about {want}");

    [Fact]
    public void The_Settings_page_opens_by_keyboard_and_is_drawn_where_its_rows_are()
    {
        using var tmp = new TempDir();
        var shot = Path.Combine(tmp.Path, "settings-page.png");
        var r = RunInWindow(["--frames", "60", "--size", "450x800", "--press", OpenSettingsKeys, "--screenshot", shot, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("paused", r.Out);
        var img = PngImage.Read(shot);
        Assert.Equal((450, 800), (img.Width, img.Height));

        // The boxes of the game's screen frame (bottom-left origin), as pixels of the picture.
        var screen = new Screen { Width = img.Width, Height = img.Height };
        (byte, byte, byte) At(float x, float y) => img[(int)x, img.Height - 1 - (int)y];

        // The page's panel reaches out past the pause panel's edge: the page, not the pause panel, is up.
        var panel = MenuLayout.SettingsPanel(screen);
        var pause = HostControls.PauseLayout(screen).Panel;
        Assert.True(panel.X + 15 < pause.X);
        Near(At(panel.X + 15, panel.Center.Y), (34, 40, 58), 18, "the Settings panel");
        // The volume slider, full on a fresh save, in the panel's gold.
        var track = MenuLayout.VolumeTrack(screen);
        Near(At(track.X + track.Width * 0.5f, track.Center.Y), (250, 214, 90), 20, "the volume slider");
        // The focus frame around the first row (Sound), in white.
        var sound = MenuLayout.SettingsRowBox(screen, SettingsRow.Sound);
        bool framed = false;
        for (int d = 1; d <= 6 && !framed; d++)
        {
            var (pr, pg, pb) = At(sound.Center.X, sound.Y + sound.Height + d);
            framed = pr > 235 && pg > 235 && pb > 235;
        }
        Assert.True(framed, "no focus frame over the Sound row");
        // The reset row in its warning red.
        var reset = MenuLayout.SettingsRowBox(screen, SettingsRow.Reset);
        Near(At(reset.X + reset.Width * 0.5f, reset.Y + 6), (170, 72, 62), 20, "the reset row");
        // Nothing of the game shows through the page: under the Back row, where the start hint lies
        // behind it, the panel is its own colour and nothing else on either side of the page's own
        // hint line (which starts under the Back row since the rows moved closer for the larger text sizes).
        var back = MenuLayout.SettingsRowBox(screen, SettingsRow.Back);
        int top = img.Height - (int)back.Y + 4, side = (int)(back.Width * 0.18f);
        int shown = img.Count((int)back.X, top, side, 32, (pr, pg, pb) => !IsPanel(pr, pg, pb))
            + img.Count((int)(back.X + back.Width) - side, top, side, 32, (pr, pg, pb) => !IsPanel(pr, pg, pb));
        Assert.True(shown == 0, $"{shown} pixels of what is behind the Settings page show through it");
    }

    /// <summary>The pages' panel colour, give or take the rounding of a render.</summary>
    internal static bool IsPanel(byte r, byte g, byte b) => Math.Abs(r - 34) <= 2 && Math.Abs(g - 40) <= 2 && Math.Abs(b - 58) <= 2;

    [Fact]
    public void Full_screen_and_volume_set_on_the_page_are_kept_for_the_next_run()
    {
        using var tmp = new TempDir();
        // Esc, Settings, then down four rows to Full screen and Enter; up three to Volume and Left; down to Music and Left twice.
        var r = RunInWindow(["--frames", "120", "--press",
            "3:Escape,6:Down,9:Enter,12:Down,15:Down,18:Down,21:Down,24:Enter,27:Up,30:Up,33:Up,36:Left,39:Down,42:Left,45:Left", "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("full screen", r.Out);
        var kept = SettingsIn(tmp.Path);
        Assert.Equal(1, kept.Get(HostSettings.WindowFullscreen));
        Assert.Equal(90, kept.Get(HostSettings.SoundVolume));
        Assert.Equal(80, kept.Get(HostSettings.MusicVolume));

        // The next run opens full screen on the 1280 × 1024 display, and the picture fills all of it.
        var shot = Path.Combine(tmp.Path, "full.png");
        r = RunInWindow(["--frames", "5", "--screenshot", shot, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        var img = PngImage.Read(shot);
        Assert.Equal((1280, 1024), (img.Width, img.Height));
    }
}
