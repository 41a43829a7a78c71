using System.Diagnostics;
using Host;
using XDisplay;

namespace Bench;

/// <summary>
/// Window start-ups under stress: the built game is started in its window many times, several at
/// once, each on a virtual display of its own, while busy threads load every core, and every run's
/// end is sorted (exit code, or the signal that killed it). Before each run the save folder holds
/// a save at level 7 with 42 coins; after it the save must read back unchanged with no temporary
/// file left, whatever the run died of.
/// </summary>
internal static class StartsBench
{
    const int Level = 7, Coins = 42;

    sealed record Outcome(int Exit, double Seconds, string LastLine, bool SaveIntact);

    public static int Run(ReadOnlySpan<string> args)
    {
        int runs = 150, parallel = 8, load = Environment.ProcessorCount, frames = 3;
        if (!BenchArgs.Read(args, 0, new()
            {
                ["--runs"] = v => runs = Math.Max(1, v),
                ["--parallel"] = v => parallel = Math.Max(1, v),
                ["--load"] = v => load = v,
                ["--frames"] = v => frames = Math.Max(1, v),
            })) return 2;
        if (VirtualDisplay.Program == null) { Console.Error.WriteLine("error: Xvfb is not installed (Debian package xvfb)"); return 2; }
        var dll = Path.Combine(AppContext.BaseDirectory, "gearwright.dll");
        if (!File.Exists(dll)) { Console.Error.WriteLine($"error: {dll} is missing; build the bench first"); return 2; }

        Console.WriteLine($"{runs} window start-ups (dotnet gearwright.dll --frames {frames}: the JIT build), {parallel} at once, {load} busy threads, {Environment.ProcessorCount} cores; {DateTime.Now:yyyy-MM-dd HH:mm}; load average {Clocks.Load()} before the busy threads");
        using var busy = new BusyThreads(load);
        var outcomes = new Outcome[runs];
        var wall = Stopwatch.StartNew();
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, i => outcomes[i] = StartOnce(dll, frames));
        wall.Stop();
        busy.Dispose();

        Console.WriteLine();
        Console.WriteLine("| end | runs | median s | max s | last line (first seen) |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var g in outcomes.GroupBy(o => Describe(o.Exit)).OrderByDescending(g => g.Count()))
        {
            var times = g.Select(o => o.Seconds).Order().ToArray();
            Console.WriteLine($"| {g.Key} | {times.Length} | {times[times.Length / 2]:F2} | {times[^1]:F2} | {g.First().LastLine.Replace("|", "/")} |");
        }
        int damaged = outcomes.Count(o => !o.SaveIntact);
        int crashed = outcomes.Count(o => o.Exit >= 128);
        Console.WriteLine();
        Console.WriteLine($"killed by a signal: {crashed} of {runs}; saves not intact afterwards: {damaged}; wall time {wall.Elapsed.TotalSeconds:F1} s");
        return crashed == 0 && damaged == 0 ? 0 : 1;
    }

    static string Describe(int exit) => exit switch
    {
        0 => "exit 0",
        139 => "SIGSEGV (139)",
        134 => "SIGABRT (134)",
        >= 128 => $"signal {exit - 128} ({exit})",
        _ => $"exit {exit}",
    };

    static Outcome StartOnce(string dll, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("gearwright-starts-").FullName;
        try
        {
            var store = new FileStore(dir, new Log());
            store.SetInt("LevelNumber", Level);
            store.SetInt("CoinNumber", Coins);

            using var display = VirtualDisplay.Start();
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = dir,
            };
            foreach (var a in (string[])[dll, "--frames", frames.ToString(), "--data-dir", dir]) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
            p.WaitForExit();
            double seconds = clock.Elapsed.TotalSeconds;
            var lines = (stderr.Result + "\n" + stdout.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return new Outcome(p.ExitCode, seconds, lines.Length > 0 ? lines[0] : "", SaveIntact(dir));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The save reads back as it was written (no damage reported) and no temporary file lies beside it.</summary>
    static bool SaveIntact(string dir)
    {
        var log = new Log();
        var store = new FileStore(dir, log);
        bool leftovers = Directory.GetFiles(dir).Any(f => Path.GetFileName(f).Contains("tmp", StringComparison.OrdinalIgnoreCase));
        return log.WarningCount == 0 && !leftovers && store.GetInt("LevelNumber", 0) == Level && store.GetInt("CoinNumber", 0) == Coins;
    }

    /// <summary>Threads that spin until disposed: the busy machine the start-up crash showed itself on.</summary>
    sealed class BusyThreads : IDisposable
    {
        volatile bool stop;
        readonly List<Thread> threads = new();

        public BusyThreads(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var t = new Thread(() => { ulong x = 1; while (!stop) x = x * 6364136223846793005ul + 1; GC.KeepAlive(x); })
                { IsBackground = true };
                t.Start();
                threads.Add(t);
            }
        }

        public void Dispose()
        {
            stop = true;
            foreach (var t in threads) t.Join();
            threads.Clear();
        }
    }
}
