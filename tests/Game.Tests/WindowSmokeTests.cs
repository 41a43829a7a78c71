using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using Host.Desktop;

namespace Game.Tests;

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
        var r = RunInWindow(["--frames", "120", "--screenshot", shot, "--data-dir", tmp.Path]);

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
        var r = App.Run(null, ["--frames", "5", "--data-dir", tmp.Path], TimeSpan.FromSeconds(60), display: display);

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
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_gets_one_error_line_in_plain_words_and_exit_2(string[] args, string expectedStart)
    {
        using var tmp = new TempDir();
        // No display: a value that slipped through would fail differently, not open a window.
        string[] run = args.Contains("--data-dir") ? args : ["--data-dir", tmp.Path, .. args];
        var r = App.Run(null, run, TimeSpan.FromSeconds(60), display: "");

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
        var run = App.Run(null, ["--headless", "--frames", "10", "--data-dir", tmp.Path], TimeSpan.FromSeconds(60), display: "");
        Assert.True(run.Exit == 0, run.Err);
        Assert.Contains("Level1 frames=10", run.Out);

        var help = App.Run(null, ["--help"], TimeSpan.FromSeconds(60), display: "");
        Assert.Equal(0, help.Exit);
        foreach (var opt in new[] { "--headless", "--frames", "--size", "--screenshot", "--data-dir", "--seed" })
            Assert.Contains(opt, help.Out);
    }

    // ------------------------------------------------------------ where taps land

    public static TheoryData<int, int, PictureRect> Fits => new()
    {
        { 450, 800, new PictureRect(0, 0, 450, 800) },      // the window's own aspect: no bars
        { 1000, 800, new PictureRect(275, 0, 450, 800) },   // wider: bars left and right
        { 450, 1000, new PictureRect(0, 100, 450, 800) },   // taller: bars above and below
        { 900, 1600, new PictureRect(0, 0, 900, 1600) },    // full screen at the same aspect
        { 1, 1, new PictureRect(0, 0, 1, 1) },              // never empty
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Picture_keeps_the_portrait_aspect_and_pointer_positions_land_on_it(int w, int h, PictureRect expected)
    {
        var pic = PictureRect.Fit(w, h, 450f / 800f);
        Assert.Equal(expected, pic);

        // The picture's top-left window pixel is the game's (0, height); its bottom-right is (width, 0).
        Assert.Equal(new Vector2(0, pic.Height), pic.ToGame(new Vector2(pic.X, pic.Y)));
        Assert.Equal(new Vector2(pic.Width, 0), pic.ToGame(new Vector2(pic.X + pic.Width, pic.Y + pic.Height)));
        var p = new Vector2(pic.Width * 0.3f, pic.Height * 0.8f);
        Assert.Equal(p, pic.ToGame(pic.ToWindow(p)));
    }

    // ------------------------------------------------------------ helpers

    /// <summary>
    /// How a window run reaches a display: a virtual display of its own for every run (Xvfb
    /// installed), else the session's own display, else null (the test skips).
    /// </summary>
    internal static DisplaySource? WindowLauncher()
    {
        if (VirtualDisplay.Program != null) return DisplaySource.OwnVirtualDisplay;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && DisplayProbe.Check() == null) return DisplaySource.SessionDisplay;
        return null;
    }

    internal enum DisplaySource { OwnVirtualDisplay, SessionDisplay }

    /// <summary>
    /// The one call a window test needs: runs the app with <paramref name="args"/> in a window on
    /// a virtual display of its own (started for this run, stopped after it), or skips the test
    /// where no display can be had.
    /// </summary>
    internal static App.Result RunInWindow(string[] args, TimeSpan? timeout = null, string? home = null)
    {
        var source = WindowLauncher();
        Assert.SkipWhen(source == null, "no X display and no Xvfb: the window cannot be opened here");
        return App.Run(source, args, timeout ?? TimeSpan.FromSeconds(120), home: home);
    }

    /// <summary>An X display number with no server (no socket, no lock file).</summary>
    static int FreeDisplayNumber()
    {
        for (int n = 1700; n < 1800; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        return 1799;
    }

    internal sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("gearwright-smoke-").FullName;
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }

    internal static class App
    {
        /// <summary>What a run left: exit code, both outputs, and the display it had (null: none given).</summary>
        public record Result(int Exit, string Out, string Err, string? Display = null)
        {
            public override string ToString() => $"exit {Exit} on display {Display ?? "(none)"}\nstdout:\n{Out}\nstderr:\n{Err}";
        }

        static string Dll()
        {
            var next = System.IO.Path.Combine(AppContext.BaseDirectory, "gearwright.dll");
            if (File.Exists(next) && File.Exists(System.IO.Path.Combine(AppContext.BaseDirectory, "gearwright.runtimeconfig.json"))) return next;
            throw new FileNotFoundException("gearwright.dll is not next to the tests; build the solution first", next);
        }

        /// <summary>
        /// Runs <c>dotnet gearwright.dll args</c>. With a <paramref name="window"/> source the run
        /// gets a display: a virtual display started for it alone (and stopped after it), or the
        /// session's. Without one, DISPLAY is replaced when <paramref name="display"/> is set ("" removes it).
        /// </summary>
        public static Result Run(DisplaySource? window, string[] args, TimeSpan timeout, string? display = null, string? home = null)
        {
            if (window != DisplaySource.OwnVirtualDisplay) return RunOnce(args, timeout, display, home);
            using var d = VirtualDisplay.Start();
            return RunOnce(args, timeout, d.Name, home);
        }

        /// <summary>Starts <c>dotnet gearwright.dll args</c> with both outputs redirected (callers read them).</summary>
        public static Process Start(string[] args, string? display, string? home = null)
        {
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var psi = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = System.IO.Path.GetTempPath(),
            };
            psi.ArgumentList.Add(Dll());
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (home != null) psi.Environment["HOME"] = home;
            if (display != null)
            {
                if (display.Length == 0) psi.Environment.Remove("DISPLAY");
                else psi.Environment["DISPLAY"] = display;
            }
            return Process.Start(psi)!;
        }

        static Result RunOnce(string[] args, TimeSpan timeout, string? display, string? home)
        {
            using var p = Start(args, display, home);
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"'{string.Join(' ', args)}' did not finish in {timeout.TotalSeconds} s");
            }
            p.WaitForExit();
            return new Result(p.ExitCode, stdout.Result, stderr.Result, display);
        }
    }
}

/// <summary>
/// Just enough PNG reading for the smoke test: 8-bit RGB or RGBA, not interlaced, filters 0 to 4.
/// Decoding is done here, not through the window library, so the check needs no display.
/// </summary>
internal sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    byte[] rgb = [];

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get { int o = (y * Width + x) * 3; return (rgb[o], rgb[o + 1], rgb[o + 2]); }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BE(data, pos);
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            int body = pos + 8;
            if (type == "IHDR")
            {
                width = BE(data, body);
                height = BE(data, body + 4);
                byte depth = data[body + 8], colour = data[body + 9], interlace = data[body + 12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    throw new InvalidDataException($"unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data, body, len);
            else if (type == "IEND") break;
            pos = body + len + 4; // skip the CRC
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("PNG data ends early");
            z.ReadExactly(cur);
            Unfilter(filter, cur, prev, channels);
            for (int x = 0; x < width; x++)
            {
                rgb[(y * width + x) * 3] = cur[x * channels];
                rgb[(y * width + x) * 3 + 1] = cur[x * channels + 1];
                rgb[(y * width + x) * 3 + 2] = cur[x * channels + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage { Width = width, Height = height, rgb = rgb };
    }

    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + (a + b) / 2),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"PNG filter {filter}"),
            };
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static int BE(byte[] d, int o) => (d[o] << 24) | (d[o + 1] << 16) | (d[o + 2] << 8) | d[o + 3];

    /// <summary>Mean (r, g, b) of a rectangle, top-left origin.</summary>
    public Vector3 Average(int x0, int y0, int w, int h)
    {
        var sum = Vector3.Zero;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var (r, g, b) = this[x, y]; sum += new Vector3(r, g, b); }
        return sum / (w * h);
    }

    public int Count(int x0, int y0, int w, int h, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var (r, g, b) = this[x, y]; if (match(r, g, b)) n++; }
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < rgb.Length; i += 3) set.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return set.Count;
    }
}
