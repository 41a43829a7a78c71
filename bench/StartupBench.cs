using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The game's window beside the bench's own empty Raylib-cs window of the same size and flags (a
/// child process each, rounds alternating so the machine's drift hits all alike): start-up to the
/// first frame (spawn to exit of a run of one frame) and the peak working set of a run of a few
/// seconds at 60 fps. The baseline is named in every ratio: the empty window of the same build
/// (the bench itself, started as that build is), with multisampling on as the game opens its window
/// by default; the JIT build's empty window also runs without multisampling, so that cost shows
/// too. The builds (<c>--builds</c>, both by default) are the JIT build (<c>dotnet gearwright.dll</c>)
/// and the release build (ReadyToRun, self-contained). Needs a display (run under xvfb-run) and
/// /usr/bin/time for each child's peak memory. --release PATH (an unpacked release's gearwright)
/// and --dll PATH (another build's gearwright.dll, e.g. an older commit's) add rows, each may be
/// given more than once; they are held against the JIT build's empty window.
/// </summary>
internal static class StartupBench
{
    const int Width = 450, Height = 800;

    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = 5, frames = 300;
        string buildList = $"{Build.Jit},{Build.Release}";
        var releases = new List<string>();
        var dlls = new List<string>();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] is "--release" or "--dll")
            {
                string path = Path.GetFullPath(args[i + 1]);
                if (!File.Exists(path)) { Console.Error.WriteLine($"error: {args[i]}: no file at {path} (for --release: unpack dist/gearwright-<version>-linux-x64.tar.gz and name its gearwright)"); return 2; }
                (args[i] == "--release" ? releases : dlls).Add(path);
                continue;
            }
            if (args[i] == "--builds") { buildList = args[i + 1]; continue; }
            if (!int.TryParse(args[i + 1], out int v) || v < 1) { Console.Error.WriteLine($"error: {args[i]} needs a positive number"); return 2; }
            switch (args[i])
            {
                case "--rounds": rounds = v; break;
                case "--frames": frames = v; break;
                default: Console.Error.WriteLine($"error: unknown option {args[i]}"); return 2;
            }
        }
        if (args.Length % 2 != 0) { Console.Error.WriteLine($"error: {args[^1]} needs a value after it"); return 2; }
        if (!File.Exists("/usr/bin/time")) { Console.Error.WriteLine("error: the start-up bench needs /usr/bin/time"); return 2; }
        var builds = Build.Get(buildList);
        if (builds == null) return 2;
        string data = Path.Combine(Path.GetTempPath(), "gearwright-bench-startup-" + Guid.NewGuid().ToString("N"));
        string size = $"{Width}x{Height}";
        // Each run: its name, its command for n frames, and the row its ratio is taken against (-1: none).
        var runList = new List<(string name, Func<int, string[]> args, int baseline)>();
        var emptyOf = new Dictionary<string, int>();
        foreach (var b in builds)
        {
            emptyOf[b.Key] = runList.Count;
            runList.Add(($"empty window, multisampling on, {b.Key}", n => [.. b.Bench, "empty-window", "--frames", N(n), "--msaa", "1"], -1));
            if (b == builds[0]) runList.Add(($"empty window, multisampling off, {b.Key}", n => [.. b.Bench, "empty-window", "--frames", N(n), "--msaa", "0"], -1));
        }
        foreach (var b in builds)
            runList.Add(($"the game, {(b.Key == Build.Jit ? "JIT build (dotnet gearwright.dll)" : "release build (ReadyToRun, self-contained)")}", n => [.. b.Game, "--frames", N(n), "--size", size, "--data-dir", data], emptyOf[b.Key]));
        int firstEmpty = emptyOf[builds[0].Key];
        foreach (var dll in dlls) runList.Add(($"dotnet {Short(dll)}", n => ["dotnet", dll, "--frames", N(n), "--size", size, "--data-dir", data], firstEmpty));
        foreach (var exe in releases) runList.Add(($"release {Short(exe)}", n => [exe, "--frames", N(n), "--size", size, "--data-dir", data], firstEmpty));
        var runs = runList.ToArray();
        var start = runs.Select(_ => new List<double>()).ToArray();
        var memory = runs.Select(_ => new List<double>()).ToArray();
        string load0 = Clocks.Load();
        try
        {
            for (int r = 0; r < rounds; r++)
                for (int k = 0; k < runs.Length; k++)
                {
                    var (wall1, _) = Child(runs[k].args(1));
                    var (_, rss) = Child(runs[k].args(frames));
                    start[k].Add(wall1);
                    memory[k].Add(rss);
                }
        }
        catch (InvalidOperationException e) { Console.Error.WriteLine($"error: {e.Message}"); return 1; }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine($"window {Width}x{Height}: start-up = spawn to exit of a one-frame run; memory = peak working set of a {frames}-frame run at 60 fps; {rounds} rounds alternating; {DateTime.Now:yyyy-MM-dd HH:mm}; load average {load0} at the start, {Clocks.Load()} at the end");
        Console.WriteLine("empty window: the bench's own (Bench empty-window: InitWindow, a clear per frame, CloseWindow), started as its build is");
        foreach (var b in builds) Console.WriteLine($"  {b.Key}: {b.Name}");
        Console.WriteLine();
        int width = Math.Max(44, runs.Max(r => r.name.Length));
        Console.WriteLine($"{"run".PadRight(width)} {"start-up median ms",19} {"min",6} {"peak MB median",15} {"min",6}");
        for (int k = 0; k < runs.Length; k++)
        {
            start[k].Sort();
            memory[k].Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{runs[k].name.PadRight(width)} {start[k][start[k].Count / 2],19:F0} {start[k][0],6:F0} {memory[k][memory[k].Count / 2],15:F1} {memory[k][0],6:F1}"));
        }
        Console.WriteLine();
        for (int k = 0; k < runs.Length; k++)
        {
            // Against the empty window of its own build, and (when that is another) the first build's.
            foreach (int e in new[] { runs[k].baseline, firstEmpty }.Distinct())
            {
                if (runs[k].baseline < 0) break;
                double ratio = start[k][start[k].Count / 2] / start[e][start[e].Count / 2];
                double extra = memory[k][memory[k].Count / 2] - memory[e][memory[e].Count / 2];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs[k].name} against the {runs[e].name}: start-up {ratio:F2} x, peak working set {extra:+0.0;-0.0} MB"));
            }
        }
        return 0;
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A build's path as a row name: its first three folders and its file name.</summary>
    static string Short(string path)
    {
        var names = path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        return names.Length <= 6 ? path : "/" + string.Join('/', names[..3]) + "/.../" + names[^1];
    }

    /// <summary>Runs the command (program and arguments) under /usr/bin/time: wall ms and peak resident MB.</summary>
    static (double wallMs, double peakMb) Child(string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-f", "TIME %e %M", .. args]) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double wall = sw.Elapsed.TotalMilliseconds;
        var line = err.Split('\n').LastOrDefault(l => l.StartsWith("TIME ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null) throw new InvalidOperationException($"'{string.Join(' ', args)}' failed (exit {p.ExitCode}): {err.Trim()} {output.Result.Trim()}");
        double kb = double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
        return (wall, kb / 1024.0);
    }

    /// <summary>The child: an empty window (the bench's own process), cleared each frame at 60 fps.</summary>
    public static int EmptyWindow(ReadOnlySpan<string> args)
    {
        int frames = 1;
        bool msaa = true;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--msaa") msaa = args[i + 1] != "0";
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, "empty");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("error: no window"); return 2; }
        Raylib.SetTargetFPS(60);
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
