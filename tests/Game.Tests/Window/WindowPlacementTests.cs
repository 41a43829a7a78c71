using Host;
using Host.Desktop;
using static Game.Tests.WindowRun;
using Placement = Host.Desktop.WindowMemory.Placement;
using Monitor = Host.Desktop.WindowMemory.Monitor;

namespace Game.Tests.Window;

/// <summary>
/// A remembered window is never trusted beyond the monitor it opens on: a size larger than the
/// monitor (16384 × 16384 made a 2.85 GB process drawing 60 frames in 17 s) and a position off it
/// are clamped, the size before the window is made.
/// </summary>
public sealed class WindowPlacementTests
{
    static readonly Monitor Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    public static TheoryData<string, Placement, Placement> Clamps => new()
    {
        { "fits: kept as it is", new(450, 800, 100, 50, false, true), new(450, 800, 100, 50, false, true) },
        { "larger than the monitor", new(16384, 16384, 0, 0, false, true), new(1920, 1080, 0, 0, false, true) },
        { "off the right edge", new(450, 800, 1800, 100, false, true), new(450, 800, 1470, 100, false, true) },
        { "far off above and left", new(450, 800, -50000, -9000, false, true), new(450, 800, 0, 0, false, true) },
        { "past the last int", new(450, 800, int.MaxValue, int.MaxValue, false, true), new(450, 800, 1470, 280, false, true) },
        { "no position: the size only", new(3000, 500, 0, 0, false, false), new(1920, 500, 0, 0, false, false) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_remembered_placement_is_clamped_to_its_monitor(string name, Placement kept, Placement expected)
    {
        Assert.True(expected == WindowMemory.Clamp(kept, Left), name);
    }

    [Fact]
    public void The_monitor_a_placement_opens_on_is_the_one_it_covers_most_else_the_windows_own()
    {
        Monitor[] both = [Left, Right];
        Assert.Equal(Right, WindowMemory.OpensOn(new(450, 800, 1700, 0, false, true), both, Left));   // mostly on the right one
        Assert.Equal(Left, WindowMemory.OpensOn(new(450, 800, 1600, 0, false, true), both, Right));   // mostly on the left one
        Assert.Equal(Right, WindowMemory.OpensOn(new(450, 800, -9000, 0, false, true), both, Right)); // on none: where the window opened
        Assert.Equal(Right, WindowMemory.OpensOn(new(450, 800, 0, 0, false, false), both, Right));    // no position
        Assert.Equal(new Placement(1280, 1024, 1920, 0, false, true),
            WindowMemory.Clamp(new(4000, 4000, 1700, 0, false, true), WindowMemory.OpensOn(new(4000, 4000, 1700, 0, false, true), both, Left)));
        Assert.Equal((1280, 1024), WindowMemory.FitScreen(new(16384, 16384, 0, 0, false, false), (1280, 1024)));
        Assert.Equal((450, 800), WindowMemory.FitScreen(new(450, 800, 0, 0, false, false), null));
    }

    [Fact]
    public void A_window_remembered_far_larger_than_the_screen_and_off_it_opens_on_the_screen()
    {
        using var tmp = new TempDir();
        KeepSettings(tmp.Path, (HostSettings.WindowWidth, 16384), (HostSettings.WindowHeight, 16384), (HostSettings.WindowX, 50000), (HostSettings.WindowY, -9000));
        var shot = Path.Combine(tmp.Path, "shot.png");
        var r = RunInWindow(["--frames", "30", "--screenshot", shot, "--data-dir", tmp.Path]);
        Assert.True(r.Exit == 0, r.ToString());
        // The 1280 × 1024 display: the window is no larger, and the picture fills it.
        var img = PngImage.Read(shot);
        Assert.Equal((1280, 1024), (img.Width, img.Height));
    }
}
