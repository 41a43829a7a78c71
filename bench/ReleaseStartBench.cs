using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// Start-up of the release build beside the ways a developer starts the same commit: the wall
/// time of a process from spawn to exit, for a start to the first frame (--headless --frames 1)
/// and for a level played by the bot headless (--autoplay --headless --levels 1, where code
/// compiled at run time shows), each the median of several runs on a fresh save folder.
///   dotnet run        dotnet run --project src/App -c Release (the build is up to date: the check only)
///   dotnet dll        dotnet gearwright.dll of the Release build (framework-dependent, compiled at run time)
///   release, no R2R   the release's publish with ReadyToRun off (self-contained, compiled at run time)
///   release (R2R)     the release archive's own gearwright, unpacked
/// </summary>
internal static class ReleaseStartBench
{
    public static int Run(ReadOnlySpan<string> args)
    {
        int runs = 9;
        string? archive = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs" when int.TryParse(args[i + 1], out int v) && v > 0: runs = v; break;
                case "--archive": archive = args[i + 1]; break;
                default: Console.Error.WriteLine($"error: unknown option {args[i]} (or a bad value)"); return 2;
            }
        }
        string root = RepoRoot();
        string version = Regex.Match(File.ReadAllText(Path.Combine(root, "src", "App", "App.csproj")), "<Version>([^<]+)</Version>").Groups[1].Value;
        archive ??= Path.Combine(root, "dist", $"gearwright-{version}-linux-x64.tar.gz");
        if (!File.Exists(archive)) { Console.Error.WriteLine($"error: {archive} is missing; make it first: bash tools/release.sh linux-x64"); return 2; }

        string work = Directory.CreateTempSubdirectory("gearwright-release-bench-").FullName;
        try
        {
            Console.WriteLine("preparing: Release build, the archive unpacked, a publish without ReadyToRun");
            if (Exec("dotnet", ["build", Path.Combine(root, "src", "App"), "-c", "Release", "-v", "q", "-nologo"], root).exit != 0) return 1;
            if (Exec("tar", ["-xzf", archive, "-C", work], root).exit != 0) return 1;
            string release = Path.Combine(work, $"gearwright-{version}-linux-x64", "gearwright");
            string plain = Path.Combine(work, "no-r2r");
            if (Exec("dotnet", ["publish", Path.Combine(root, "src", "App"), "-r", "linux-x64", "-p:PublishProfile=release", "-p:PublishReadyToRun=false", "-o", plain, "-v", "q", "-nologo"], root).exit != 0) return 1;
            string dll = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "gearwright.dll");

            var ways = new (string name, string exe, string[] pre)[]
            {
                ("dotnet run", "dotnet", ["run", "--project", Path.Combine(root, "src", "App"), "-c", "Release", "--"]),
                ("dotnet dll", "dotnet", [dll]),
                ("release, no R2R", Path.Combine(plain, "gearwright"), []),
                ("release (R2R)", release, []),
            };
            var cases = new (string name, string[] args)[]
            {
                ("first frame", ["--headless", "--frames", "1"]),
                ("one bot level", ["--autoplay", "--headless", "--levels", "1"]),
            };
            Console.WriteLine();
            Console.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm}; {Environment.ProcessorCount} logical CPUs; load average {Clocks.Load()} at the start");
            Console.WriteLine($"| start (median of {runs}, ms) | {string.Join(" | ", cases.Select(c => c.name))} |");
            Console.WriteLine($"|---|{string.Concat(cases.Select(_ => "---|"))}");
            foreach (var (name, exe, pre) in ways)
            {
                var cells = new List<string>();
                foreach (var (_, caseArgs) in cases)
                {
                    var times = new List<double>();
                    for (int r = 0; r < runs + 1; r++)
                    {
                        string data = Path.Combine(work, $"data-{Guid.NewGuid():N}");
                        string[] full = [.. pre, .. caseArgs, .. caseArgs[0] == "--autoplay" ? Array.Empty<string>() : ["--data-dir", data]];
                        var (exit, ms) = Exec(exe, full, root);
                        if (exit != 0) { Console.Error.WriteLine($"error: {name} {string.Join(' ', caseArgs)} exited {exit}"); return 1; }
                        if (r > 0) times.Add(ms); // the first run warms the disk cache
                    }
                    times.Sort();
                    cells.Add(times[times.Count / 2].ToString("F0", CultureInfo.InvariantCulture));
                }
                Console.WriteLine($"| {name} | {string.Join(" | ", cells)} |");
            }
            Console.WriteLine($"load average {Clocks.Load()} at the end");
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static (int exit, double ms) Exec(string exe, string[] args, string cwd)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) Console.Error.Write(err.Result);
        return (p.ExitCode, ms);
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository (Game.slnx) is not above the bench");
    }
}
