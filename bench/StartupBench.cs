using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The game's window beside an empty Raylib-cs window of the same size and flags (a child process
/// each, rounds alternating so the machine's drift hits both alike): start-up to the first frame
/// (spawn to exit of a run of one frame) and the peak working set of a run of a few seconds at 60
/// fps. The empty window runs with and without multisampling, so its own cost shows too. Needs a
/// display (run under xvfb-run) and /usr/bin/time for each child's peak memory. With --release
/// PATH (the unpacked release's gearwright) the release build runs beside them too: ReadyToRun
/// code and the app's runtime settings, what a player starts. --release and --dll (another
/// build's gearwright.dll, e.g. an older commit's) may each be given more than once, to compare
/// builds side by side in one run.
/// </summary>
internal static class StartupBench
{
    const int Width = 450, Height = 800;

    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = 5, frames = 300;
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
            if (!int.TryParse(args[i + 1], out int v) || v < 1) { Console.Error.WriteLine($"error: {args[i]} needs a positive number"); return 2; }
            switch (args[i])
            {
                case "--rounds": rounds = v; break;
                case "--frames": frames = v; break;
                default: Console.Error.WriteLine($"error: unknown option {args[i]}"); return 2;
            }
        }
        if (!File.Exists("/usr/bin/time")) { Console.Error.WriteLine("error: the start-up bench needs /usr/bin/time"); return 2; }
        string data = Path.Combine(Path.GetTempPath(), "gearwright-bench-startup-" + Guid.NewGuid().ToString("N"));
        var bench = Path.Combine(AppContext.BaseDirectory, "Bench.dll");
        var game = Path.Combine(AppContext.BaseDirectory, "gearwright.dll");
        var runList = new List<(string name, Func<int, string[]> args)>
        {
            ("empty Raylib-cs window, multisampling on", n => ["dotnet", bench, "empty-window", "--frames", N(n), "--msaa", "1"]),
            ("empty Raylib-cs window, multisampling off", n => ["dotnet", bench, "empty-window", "--frames", N(n), "--msaa", "0"]),
            ("the game, dotnet gearwright.dll (msaa on)", n => ["dotnet", game, "--frames", N(n), "--size", $"{Width}x{Height}", "--data-dir", data]),
        };
        for (int i = 0; i < dlls.Count; i++)
        {
            string dll = dlls[i];
            runList.Add(($"dotnet {Short(dll)} (msaa on)", n => ["dotnet", dll, "--frames", N(n), "--size", $"{Width}x{Height}", "--data-dir", data]));
        }
        for (int i = 0; i < releases.Count; i++)
        {
            string exe = releases[i];
            runList.Add((releases.Count == 1 ? "the release build, ReadyToRun (msaa on)" : $"release {Short(exe)} (msaa on)", n => [exe, "--frames", N(n), "--size", $"{Width}x{Height}", "--data-dir", data]));
        }
        var runs = runList.ToArray();
        var start = runs.Select(_ => new List<double>()).ToArray();
        var memory = runs.Select(_ => new List<double>()).ToArray();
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
        Console.WriteLine($"window {Width}x{Height}: start-up = spawn to exit of a one-frame run; memory = peak working set of a {frames}-frame run at 60 fps; {rounds} rounds alternating; {DateTime.Now:yyyy-MM-dd}");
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
        for (int k = 2; k < runs.Length; k++)
        {
            double ratio = start[k][start[k].Count / 2] / start[0][start[0].Count / 2];
            double extra = memory[k][memory[k].Count / 2] - memory[0][memory[0].Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs[k].name} against the empty window with the same settings: start-up {ratio:F2} x, peak working set {extra:+0.0;-0.0} MB"));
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
