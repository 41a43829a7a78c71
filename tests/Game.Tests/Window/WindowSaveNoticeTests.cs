using Host;
using static Game.Tests.WindowRun;

namespace Game.Tests.Window;

/// <summary>
/// Save trouble in the window, as the player sees it: a damaged save's notice under the start
/// hint, and a game refused its save saying why before it closes.
/// </summary>
public sealed class WindowSaveNoticeTests
{
    static bool White(byte r, byte g, byte b) => r > 235 && g > 235 && b > 235;
    // The notice panel's fill: a dark blue-grey that neither the sky, the sand nor the grass has.
    static bool PanelFill(byte r, byte g, byte b) => r < 70 && g < 75 && b > r + 12 && b < 110;

    [Fact]
    public void A_damaged_save_shows_its_notice_in_the_window_and_the_start_hint_stays_clear()
    {
        using var tmp = new TempDir();
        File.WriteAllText(Path.Combine(tmp.Path, "save.txt"), "not a save\n");
        var shot = Path.Combine(tmp.Path, "notice.png");

        var r = RunInWindow(["--frames", "60", "--size", "450x800", "--screenshot", shot, "--data-dir", tmp.Path], TimeSpan.FromSeconds(120));

        Assert.True(r.Exit == 0, $"exit {r.Exit}\nstdout:\n{r.Out}\nstderr:\n{r.Err}");
        Assert.Contains("is damaged", r.Out);
        Assert.Single(Directory.GetFiles(tmp.Path, "save.txt.damaged-*"));
        var img = PngImage.Read(shot);
        Assert.Equal((450, 800), (img.Width, img.Height));

        // The notice's box along the bottom edge (game frame y 6 to 76): panel colour with white lines of text.
        int fill = img.Count(14, 728, 422, 62, PanelFill), text = img.Count(14, 728, 422, 62, White);
        Assert.True(fill > 422 * 62 / 2, $"the notice's panel is not there: {fill} pixels of its colour");
        Assert.True(text > 600, $"the notice has hardly any text: {text} white pixels");
        // Its three lines: white pixels in each third of the box.
        for (int line = 0; line < 3; line++)
            Assert.True(img.Count(14, 730 + line * 20, 422, 20, White) > 100, $"line {line + 1} of the notice is empty");
        // "TAP TO START" is drawn whole above it, and the sand around both is sand.
        Assert.True(img.Count(100, 660, 250, 45, White) > 1500, "the start hint is not drawn in full");
        Assert.Equal(0, img.Count(14, 660, 422, 45, PanelFill));
    }

    [Fact]
    public void A_copy_refused_its_save_says_why_in_the_window_before_it_closes()
    {
        using var tmp = new TempDir();
        using var first = GameProcess.Start("--headless", "--frames", "100000000", "--data-dir", tmp.Path);
        try
        {
            string? line;
            while ((line = first.StandardOutput.ReadLine()) != null && !line.Contains("analytics initialised", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            var shot = Path.Combine(tmp.Path, "refused.png");

            var r = RunInWindow(["--frames", "30", "--size", "450x800", "--screenshot", shot, "--data-dir", tmp.Path], TimeSpan.FromSeconds(120));

            Assert.True(r.Exit == 2, $"exit {r.Exit}\nstdout:\n{r.Out}\nstderr:\n{r.Err}");
            Assert.StartsWith("error: another copy of the game is using this save", Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            var img = PngImage.Read(shot);
            // The reason on a panel in the middle (game frame 380 × 160 around the centre), over a veiled game.
            Assert.True(img.Count(45, 330, 360, 140, PanelFill) > 360 * 140 / 2, "no panel in the middle");
            Assert.True(img.Count(45, 340, 360, 80, White) > 800, "the panel has hardly any text");
            var veiled = img.Average(0, 100, 450, 20);
            Assert.True(veiled.Z < 170, $"the game behind is not veiled: sky {veiled}");
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }
    }
}
