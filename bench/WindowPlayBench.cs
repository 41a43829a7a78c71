using System.Diagnostics;
using System.Globalization;
using App;
using Host;
using Host.Desktop;

namespace Bench;

/// <summary>
/// The game in its window (450 × 800, multisampling on as the game opens it, no frame cap, fixed 1/60 s
/// frames) while the bot plays, every whole frame counted from the process's first (the bot's
/// decision, input, the scene's step, the walk into draw lists, the draw, the present), each run a
/// fresh process of its build:
///   play     the game's frames, by template and what is on screen, the first frame, the rebuilds, the
///            frames that store a value (a NEXT, two settings, two window moves)
///   window   the same, and after each of the game's frames a bare Raylib-cs loop draws exactly that
///            frame's meshes again (<see cref="BareReplay"/>), so every frame of the game stands beside
///            the bare cost of its own draws
/// Needs a display: run it under xvfb-run. Wall times swing with the machine's load far more than the
/// CPU time of the process's threads (a software rasteriser's included), which is given beside them.
/// </summary>
internal static class WindowPlayBench
{
    public static int Run(ReadOnlySpan<string> args, bool bare)
    {
        int levels = 4, runs = 2, msaa = 1;
        string builds = $"{Build.Jit},{Build.Release}";
        string? tsvDir = null, shots = null, gameRelease = null;
        bool systems = false;
        if (!BenchArgs.Read(args, 0, new()
            {
                ["--levels"] = v => levels = Math.Max(1, v),
                ["--runs"] = v => runs = Math.Max(1, v),
                ["--msaa"] = v => msaa = v,
            }, files: new() { ["--tsv"] = f => tsvDir = f, ["--shots"] = f => shots = f, ["--game-release"] = f => gameRelease = f },
            flags: new() { ["--systems"] = () => systems = true },
            words: new() { ["--builds"] = w => builds = w })) return 2;
        var list = Build.Get(builds, gameRelease);
        if (list == null) return 2;
        string keep = tsvDir ?? Directory.CreateTempSubdirectory("gearwright-bench-window-").FullName;
        Directory.CreateDirectory(keep);
        try
        {
            string mode = bare ? "window" : "play";
            Console.WriteLine($"window frame bench ({mode}), {DateTime.Now:yyyy-MM-dd HH:mm}; {Environment.ProcessorCount} logical CPUs, {Clocks.Cpu()}; load average {Clocks.Load()} at the start");
            Console.WriteLine($"each run: a fresh process of its build, the bot playing {levels} levels in the game's own window, every frame counted from the process's first{(bare ? ", each followed by a bare loop's replay of its draws" : "")}; {runs} run(s) per build, the builds alternating");
            foreach (var b in list) Console.WriteLine($"  {b.Key}: {b.Name}: {string.Join(' ', b.Bench)}");
            Console.WriteLine();
            string[] childArgs = ["--levels", N(levels), "--msaa", N(msaa), .. bare ? new[] { "--bare" } : [], .. systems ? new[] { "--systems" } : [], .. shots != null ? new[] { "--shots", shots } : []];
            var done = ChildRuns.Of(list, runs, "window-run", childArgs, keep);
            if (done == null) return 1;
            ChildRuns.PrintTables(list, done, runs, of =>
            {
                Console.WriteLine($"start-up to the first frame (process start to the first frame's start) {ChildRuns.Range(of, "startup_ms", "F0")} ms, of it the save, the window and the scene {ChildRuns.Range(of, "scene_ms", "F0")} ms; peak working set {ChildRuns.Range(of, "peak_mb", "F1")} MB");
                if (bare)
                    Console.WriteLine($"the game's frame against the bare replay of its draws, play frames (the first frame, rebuilds and held frames apart): wall {ChildRuns.Range(of, "ratio_wall", "F2")} ×, the process's CPU {ChildRuns.Range(of, "ratio_cpu", "F2")} ×, the game's thread's CPU {ChildRuns.Range(of, "ratio_thread_cpu", "F2")} ×");
            });
            Console.WriteLine($"load average {Clocks.Load()} at the end{(tsvDir != null ? $"; raw per-frame dumps in {keep}" : "")}");
            return 0;
        }
        finally
        {
            if (tsvDir == null) try { Directory.Delete(keep, recursive: true); } catch (IOException) { }
        }
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>One measured run in the window, in this process from its first frame (the child of <see cref="Run"/>, or by hand).</summary>
    public static int RunChild(ReadOnlySpan<string> args)
    {
        int levels = 4, msaa = 1;
        string? tsv = null, shots = null;
        bool bare = false, systems = false, jitNames = false;
        if (!BenchArgs.Read(args, 0, new() { ["--levels"] = v => levels = Math.Max(1, v), ["--msaa"] = v => msaa = v },
                files: new() { ["--tsv"] = f => tsv = f, ["--shots"] = f => shots = f },
                flags: new() { ["--bare"] = () => bare = true, ["--systems"] = () => systems = true, ["--jit-names"] = () => jitNames = true })) return 2;
        using var names = jitNames ? new JitNames() : null;
        var clockAt = (utc: DateTime.UtcNow, ticks: Stopwatch.GetTimestamp());
        long gameThread = 0;
        // As the app's Main does, first: the code warm-up with the window's code.
        GameSession.StartWarmUp(window: true);
        string load0 = Clocks.Load();
        var processStart = Process.GetCurrentProcess().StartTime;
        string data = Directory.CreateTempSubdirectory("gearwright-bench-window-").FullName;
        var mode = new MeasuredPlay(levels, systems, data) { Msaa = msaa != 0 };
        var replay = bare ? new BareReplay() : null;
        double startupMs = 0, sceneMs = 0;
        string gl = "?";
        var building = Stopwatch.StartNew();
        mode.Started = run =>
        {
            sceneMs = building.Elapsed.TotalMilliseconds;
            startupMs = (DateTime.Now - processStart).TotalMilliseconds;
            gl = Raylib_cs.Rlgl.GetVersion().ToString();
            gameThread = HeadlessBench.GetThreadId();
            if (names != null) mode.Meter.KeepSpans(4096 + levels * 1400);
            if (replay != null) run.Window!.Renderer.Tap = replay;
        };
        var shotAt = new Dictionary<Seen, int>();
        string? bareShotNext = null;
        if (shots != null) Directory.CreateDirectory(shots);
        mode.Counted = (GameRun run, ref FrameRow row) =>
        {
            if (replay == null) return;
            if (bareShotNext != null) { replay.Shot = bareShotNext; bareShotNext = null; }
            long p0 = Clocks.ProcessCpuNs(), c0 = Clocks.ThreadCpuNs();
            long t0 = Stopwatch.GetTimestamp();
            replay.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long c1 = Clocks.ThreadCpuNs(), p1 = Clocks.ProcessCpuNs();
            row.BareWallUs = (float)((t1 - t0) * 1e6 / Stopwatch.Frequency);
            row.BareCpuUs = (c1 - c0) / 1000f;
            row.BareProcessCpuUs = (p1 - p0) / 1000f;
            replay.Clear();
            // A picture of the game's next frame and of the bare loop's replay of it, 30 frames into the
            // first board and the first battle of a later level.
            if (shots != null && row.Level >= 3 && row.Seen is Seen.Board or Seen.Battle && (row.Marks & FrameMark.Rebuild) == 0)
            {
                int n = shotAt[row.Seen] = shotAt.GetValueOrDefault(row.Seen) + 1;
                if (n == 30)
                {
                    string name = row.Seen.ToString().ToLowerInvariant();
                    run.Window!.Capture.Capture(Path.Combine(shots, $"{name}-game.png"));
                    bareShotNext = Path.Combine(shots, $"{name}-bare.png");
                }
            }
        };
        int code;
        try
        {
            var opts = new AppOptions { Levels = levels };
            code = GameRun.Execute(opts, mode, TextWriter.Null, Console.Error);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(DisplayUnavailableException.LineFor(e.Message));
            return 2;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        if (code != 0) { Console.Error.WriteLine($"error: the run ended with {code}"); return code; }
        var rows = mode.Meter.RowList();
        double peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        var inv = CultureInfo.InvariantCulture;

        Console.WriteLine(Build.DescribeThis());
        Console.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm}; load average {load0} at the start, {Clocks.Load()} at the end; GL {gl}; window 450x800, multisampling {(msaa != 0 ? "on" : "off")}; {levels} levels, then two settings stored and two window moves");
        if (shots != null) Console.WriteLine($"pictures in {shots} (the frames that saved them are in the counts, with the cost of saving)");
        Console.WriteLine();
        FrameReport.Print(Console.Out, FrameReport.Summarise(rows));
        Console.WriteLine();
        FrameReport.PrintSlow(Console.Out, rows, 24);
        Console.WriteLine(string.Create(inv, $"start-up: process start to the first frame {startupMs:F0} ms (the save, the window and the scene: {sceneMs:F0} ms); peak working set {peak:F1} MB"));
        if (names != null) HeadlessBench.PrintJitNames(names, rows, mode.Meter, clockAt, gameThread);
        var facts = new List<string>(ChildRuns.Head(load0))
        {
            "startup_ms=" + startupMs.ToString("F1", inv), "scene_ms=" + sceneMs.ToString("F1", inv), "peak_mb=" + peak.ToString("F1", inv), "gl=" + gl,
        };
        if (replay != null) facts.AddRange(Compare(rows));
        if (tsv != null) FrameTsv.Write(tsv, rows, facts, mode.Meter.StoredKeys());
        return 0;
    }

    /// <summary>The game's frames beside the bare replays of their draws, by kind of frame; returns the headline ratios as facts.</summary>
    static List<string> Compare(List<FrameRow> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("the game's whole frame beside a bare Raylib-cs loop drawing the same meshes, materials, uniforms and placements in the same window (means per frame):");
        Console.WriteLine($"  {"frames",-44} {"count",6} {"draws",6} | {"wall ms game",12} {"bare",7} {"×",6} | {"process CPU ms game",19} {"bare",7} {"×",6} | {"thread CPU ms game",18} {"bare",7}");
        var facts = new List<string>();
        foreach (var (name, has) in FrameReport.Kinds(rows))
        {
            var of = rows.Where(has).ToList();
            if (of.Count == 0) continue;
            double gw = of.Average(r => (double)r.WallUs) / 1000, bw = of.Average(r => (double)r.BareWallUs) / 1000;
            double gp = of.Average(r => (double)r.ProcessCpuUs) / 1000, bp = of.Average(r => (double)r.BareProcessCpuUs) / 1000;
            double gt = of.Average(r => (double)r.CpuUs) / 1000, bt = of.Average(r => (double)r.BareCpuUs) / 1000;
            Console.WriteLine(string.Create(inv,
                $"  {name,-44} {of.Count,6} {of.Average(r => (double)r.Draws),6:F0} | {gw,12:F2} {bw,7:F2} {gw / bw,6:F2} | {gp,19:F2} {bp,7:F2} {gp / bp,6:F2} | {gt,18:F2} {bt,7:F2}"));
        }
        var play = rows.Where(r => (r.Marks & (FrameMark.First | FrameMark.Rebuild | FrameMark.Held)) == 0).ToList();
        double wall = play.Sum(r => (double)r.WallUs) / play.Sum(r => (double)r.BareWallUs);
        double cpu = play.Sum(r => (double)r.ProcessCpuUs) / play.Sum(r => (double)r.BareProcessCpuUs);
        double thread = play.Sum(r => (double)r.CpuUs) / play.Sum(r => (double)r.BareCpuUs);
        Console.WriteLine(string.Create(inv, $"  play frames ({play.Count}; the first frame, rebuilds and held frames apart): the game's frame is {wall:F2} × the bare replay's on the wall clock, {cpu:F2} × in the process's CPU, {thread:F2} × in the game's thread's CPU"));
        facts.Add("ratio_wall=" + wall.ToString("F3", inv));
        facts.Add("ratio_cpu=" + cpu.ToString("F3", inv));
        facts.Add("ratio_thread_cpu=" + thread.ToString("F3", inv));
        return facts;
    }
}
