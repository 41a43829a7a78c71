/*
 * Runs the game in a window on a fresh temporary save folder, presses P at frame 40, and judges
 * the finished process by its exit code, output and files. One test passes --dev-keys and the
 * other leaves it out, which pins that flag as what lets P write a picture.
 */
using static Game.Tests.WindowRun;

namespace Game.Tests.Window;

/// <summary>The developer key in the real window: with --dev-keys, P writes the game screen beside the save.</summary>
public sealed class WindowScreenshotKeyTests
{
    [Fact]
    public void Pressing_P_in_the_window_with_developer_keys_saves_the_game_screen_beside_the_save()
    {
        using var tmp = new TempDir();
        var r = RunInWindow(["--frames", "90", "--size", "450x800", "--press", "40:P", "--dev-keys", "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());

        var folder = Path.Combine(tmp.Path, "Gearwright_Screenshot", "450x800");
        // GetFiles throws on a missing folder, so an empty array lets Assert.Single report the
        // absent picture instead.
        var shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
        var shot = Assert.Single(shots);
        Assert.Matches("^450x800_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\\.png$", Path.GetFileName(shot));
        Assert.Contains("***截图成功:" + Path.GetFileName(shot), r.Out);
        // The count for this size is 1 because the save folder starts empty.
        Assert.Contains("  |***该尺寸数量1", r.Out);

        var img = PngImage.Read(shot);
        Assert.Equal((450, 800), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 200, "the shot should be the game screen, not a blank image");
    }

    [Fact]
    public void Without_developer_keys_P_in_the_window_does_nothing()
    {
        using var tmp = new TempDir();
        var r = RunInWindow(["--frames", "90", "--press", "40:P", "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        // Ending at frame 90 shows the run passed frame 40, where P was due.
        Assert.Contains("frames=90", r.Out);
        Assert.DoesNotContain("截图", r.Out);
        Assert.False(Directory.Exists(Path.Combine(tmp.Path, "Gearwright_Screenshot")), "P made a screenshot folder");
    }
}
