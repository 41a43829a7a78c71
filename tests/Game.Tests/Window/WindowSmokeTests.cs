using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using Host.Desktop;
using static Game.Tests.WindowRun;

namespace Game.Tests.Window;

/// <summary>
/// The built app run as a process: the window under a virtual X display (screenshot checked
/// pixel by pixel), the no-display failure, and the command line's errors.
/// </summary>
public sealed class WindowSmokeTests
{
    [Fact]
    public void Window_run_presents_the_level_and_writes_the_last_frame_as_png()
    {
        using var tmp = new TempDir();
        var shot = Path.Combine(tmp.Path, "shots", "shot.png"); // the folder does not exist yet
        var r = RunInWindow(["--frames", "120", "--size", "450x800", "--screenshot", shot, "--data-dir", tmp.Path]);

        Assert.True(r.Exit == 0, r.ToString());
        Assert.Contains("Level1 frames=120", r.Out);
        Assert.True(File.Exists(shot), "no screenshot written");
        var img = PngImage.Read(shot);
        Assert.Equal((450, 800), (img.Width, img.Height));

        // Not blank: the sky at the top, the ground (sand and grass) at the bottom, the HUD label in white.
        // The camera looks down, so the sky is a band along the top edge; below it the ground runs into the fog.
        var sky = img.Average(0, 0, 450, 12);
        var ground = img.Average(0, 700, 450, 100);
        Assert.True(sky.Z > sky.X + 40, $"top rows should be sky blue, got {sky}");
        Assert.True(ground.X > ground.Z + 40, $"bottom rows should be warm ground, got {ground}");
        Assert.True(img.DistinctColours() > 200, "the frame has hardly any colours: lighting or fog is missing");
        int white = img.Count(120, 20, 210, 70, (r8, g8, b8) => r8 > 235 && g8 > 235 && b8 > 235);
        Assert.True(white > 100, $"the level label should be drawn in white near the top, found {white} white pixels");
    }

    /// <summary>"" runs with DISPLAY unset; the other display number has no server.</summary>
    public static TheoryData<string> UnreachableDisplays => new() { "", $":{FreeDisplayNumber()}" };

    [Theory]
    [MemberData(nameof(UnreachableDisplays))]
    public void Without_a_display_the_app_says_so_in_one_line_and_exits_2(string display)
    {
        using var tmp = new TempDir();
        var r = WindowRun.App.Run(null, ["--frames", "5", "--data-dir", tmp.Path], TimeSpan.FromSeconds(60), display: display);

        Assert.Equal(2, r.Exit);
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("cannot open a window: ", lines[0]);
        Assert.DoesNotContain("   at ", r.Out + r.Err);
    }

    /// <summary>Each way a command line goes wrong, with the start of the one line the player reads.</summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--size", "12"], "error: --size must be WxH, e.g. 450x800" },
        { ["--size", "0x800"], "error: --size must be WxH, e.g. 450x800" },
        { ["--size", "450x-8"], "error: --size must be WxH, e.g. 450x800" },
        { ["--size", "450x800x2"], "error: --size must be WxH, e.g. 450x800" },
        { ["--size", "450x800", "--size", "300x600"], "error: --size takes one value but was given 2 (450x800, 300x600); give it once" },
        { ["--frames", "-1"], "error: --frames must be 0 or more" },
        { ["--frames", "abc"], "error: --frames needs a whole number of frames, e.g. --frames 600" },
        { ["--frames", "99999999999"], "error: --frames 99999999999 is too large (at most 2147483647)" },
        { ["--frames"], "error: --frames needs a value after it (--help says what it takes)" },
        { ["--frames", "1", "--frames", "2"], "error: --frames takes one value but was given 2 (1, 2); give it once" },
        { ["--seed", "1.5"], "error: --seed needs a whole number, e.g. --seed 12345" },
        { ["--seed", "-99999999999"], "error: --seed -99999999999 is too small (at least -2147483648)" },
        { ["--headless", "--autoplay", "--levels", "x"], "error: --levels needs a whole number of levels, e.g. --levels 5" },
        { ["--headless", "--autoplay", "--levels", "0"], "error: --levels must be 1 or more" },
        { ["--headless", "--autoplay", "--outcomes", "0,x"], "error: --outcomes must be outcome numbers separated by commas" },
        { ["--levels", "3"], "error: --levels and --outcomes need --autoplay" },
        { ["--screenshot", "x.png"], "error: --screenshot needs --frames" },
        { ["--headless", "--frames", "3", "--screenshot", "x.png"], "error: --screenshot needs the window" },
        { ["--press", "30:Nope"], "error: --press must be FRAME:KEY pairs separated by commas" },
        { ["--data-dir", ""], "error: --data-dir needs a folder name (it was empty)" },
        { ["--data-dir", "  "], "error: --data-dir needs a folder name (it was empty)" },
        { ["--shot", "win:1:x.png"], "error: --shot needs --autoplay" },
        { ["--autoplay", "--shot", "sart:1:x.png"], "error: --shot 'sart:1:x.png': there is no event 'sart'; the events are start, board, submit, outcome, act, fail, win, stored, unsaved" },
        { ["--autoplay", "--shot", "win:soon:x.png"], "error: --shot 'win:soon:x.png': the seconds must be a number of 0 or more" },
        { ["--autoplay", "--shot", "win:1:x.png", "--shot"], "error: --shot needs a value after it: EVENT[#N]:SECONDS:FILE" },
        { ["--no-such-option"], "error: there is no option --no-such-option (--help lists them)" },
        { ["--headless", "maybe"], "error: 'maybe' is not an option (options start with --; --help lists them)" },
        { ["levels", "3"], "error: 'levels' is not an option (options start with --; --help lists them)" },
        { ["--art-sheet", "x.png"], "error: --art-sheet must be KIND:FILE" },
        { ["--art-sheet", "hats:x.png"], "error: --art-sheet must be KIND:FILE" },
        { ["--art-sheet", "gear:"], "error: --art-sheet must be KIND:FILE" },
        { ["--art-sheet", "gear:x.png", "--headless"], "error: --art-sheet draws in the window on its own" },
        // What a newcomer tries: a file as the save folder, a folder that cannot be made, outputs
        // nobody can write, a picture named as another kind, a long option with one dash.
        { ["--headless", "--data-dir", "/etc/passwd"], "error: --data-dir /etc/passwd is a file, not a folder" },
        { ["--headless", "--data-dir", "/etc/passwd/saves"], "error: --data-dir /etc/passwd/saves cannot be made: /etc/passwd is a file, not a folder" },
        { ["--headless", "--data-dir", "/dev/null"], "error: --data-dir /dev/null is a file, not a folder" },
        { ["--headless", "--record", "/etc/passwd/run.replay"], "error: --record /etc/passwd/run.replay cannot be written: its folder cannot be made" },
        { ["--headless", "--record", "/dev/full"], "error: --record /dev/full is a character device" },
        { ["--headless", "--record", "/"], "error: --record / is a folder" },
        { ["--frames", "3", "--screenshot", "/etc/passwd/shot.png"], "error: --screenshot /etc/passwd/shot.png cannot be written: its folder cannot be made" },
        { ["--frames", "3", "--screenshot", "x.jpg"], "error: --screenshot writes a PNG picture; give its file the .png ending (x.jpg)" },
        { ["--autoplay", "--shot", "win:1:x.bmp"], "error: --shot writes a PNG picture" },
        { ["-headless", "--frames", "3"], "error: there is no option -headless (--help lists them)" },
        { ["-frames", "3"], "error: there is no option -frames (--help lists them)" },
        { ["@args.txt"], "error: '@args.txt' is not an option" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_gets_one_error_line_in_plain_words_and_exit_2(string[] args, string expectedStart)
    {
        using var tmp = new TempDir();
        // No display: a value that slipped through would fail differently, not open a window.
        string[] run = args.Contains("--data-dir") ? args : ["--data-dir", tmp.Path, .. args];
        var r = WindowRun.App.Run(null, run, TimeSpan.FromSeconds(60), display: "");

        Assert.True(r.Exit == 2, r.ToString());
        var lines = r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, r.ToString());
        Assert.StartsWith(expectedStart, lines[0]);
        // No stack trace and none of the parser's own words for types.
        foreach (var bad in new[] { "   at ", "System.", "`1", "Exception", "Int32" }) Assert.DoesNotContain(bad, r.Out + r.Err);
        Assert.Empty(r.Out);
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path));
    }

    [Fact]
    public void Headless_run_and_help_still_work_without_a_display()
    {
        using var tmp = new TempDir();
        var run = WindowRun.App.Run(null, ["--headless", "--frames", "10", "--data-dir", tmp.Path], TimeSpan.FromSeconds(60), display: "");
        Assert.True(run.Exit == 0, run.Err);
        Assert.Contains("Level1 frames=10", run.Out);

        var help = WindowRun.App.Run(null, ["--help"], TimeSpan.FromSeconds(60), display: "");
        Assert.Equal(0, help.Exit);
        foreach (var opt in new[] { "--headless", "--frames", "--size", "--screenshot", "--data-dir", "--seed" })
            Assert.Contains(opt, help.Out);
    }

    // ------------------------------------------------------------ where taps land

    public static TheoryData<int, int, float, PictureRect> Fits => new()
    {
        // The player's window: the picture is the whole window, whatever its shape.
        { 450, 800, 0f, new PictureRect(0, 0, 450, 800) },
        { 1280, 720, 0f, new PictureRect(0, 0, 1280, 720) },
        { 2560, 1080, 0f, new PictureRect(0, 0, 2560, 1080) },
        // A replay keeps its recording's shape, with bars where the window differs.
        { 450, 800, 450f / 800f, new PictureRect(0, 0, 450, 800) },   // the window's own aspect: no bars
        { 1000, 800, 450f / 800f, new PictureRect(275, 0, 450, 800) },  // wider: bars left and right
        { 450, 1000, 450f / 800f, new PictureRect(0, 100, 450, 800) },  // taller: bars above and below
        { 900, 1600, 450f / 800f, new PictureRect(0, 0, 900, 1600) },   // full screen at the same aspect
        { 1, 1, 450f / 800f, new PictureRect(0, 0, 1, 1) },             // never empty
        { 1, 1, 0f, new PictureRect(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Picture_fills_the_window_unless_it_keeps_a_shape_and_pointer_positions_land_on_it(int w, int h, float aspect, PictureRect expected)
    {
        var pic = PictureRect.Fit(w, h, aspect);
        Assert.Equal(expected, pic);

        // The picture's top-left window pixel is the game's (0, height); its bottom-right is (width, 0).
        Assert.Equal(new Vector2(0, pic.Height), pic.ToGame(new Vector2(pic.X, pic.Y)));
        Assert.Equal(new Vector2(pic.Width, 0), pic.ToGame(new Vector2(pic.X + pic.Width, pic.Y + pic.Height)));
        var p = new Vector2(pic.Width * 0.3f, pic.Height * 0.8f);
        Assert.Equal(p, pic.ToGame(pic.ToWindow(p)));
    }
}
