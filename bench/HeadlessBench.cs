/*
 * Measures the game's headless speed in two ways and sets both against the frame budgets. Run is
 * the parent: it starts child processes for the frame counts, summarises the rows they hand back,
 * then has GameProcesses time the game's own executable from outside, and Goals merges the two
 * sets of figures by build key. RunChild is the other end: it plays through GameRun with a
 * MeasuredPlay, reads the frame meter once play is over, prints tables and writes a dump whose
 * named facts Run later looks up. The runs go one after another, so the timings don't compete with
 * each other.
 */
using System.Diagnostics;
using System.Globalization;
using App;
using Host;

namespace Bench;

/// <summary>
/// The headless frame bench. Each run is a fresh process of the build it names (<see cref="Build"/>),
/// in which the bot plays <c>--levels</c> levels as the app runs it and every frame is counted from
/// the process's first (<see cref="MeasuredPlay"/>, <see cref="FrameMeter"/>): the first frame, the
/// rebuilds and the frames that store a value are rows of their own, on the wall clock (what the
/// game's thread waited for shows there) and the game's thread's CPU clock. Runs alternate between
/// the builds. Then the game's own executable of each build plays the same levels start to end
/// (times real time) and starts to its first frame. The raw per-frame dump of every run is kept with
/// <c>--tsv DIR</c>.
/// </summary>
internal static class HeadlessBench
{
    /// <summary>
    /// Returns 2 when the arguments or the build list can't be used, 1 when the child runs give no
    /// result, and 0 otherwise. A game process that fails later, in GameProcesses, is reported on
    /// the error stream and leaves the exit code at 0.
    /// </summary>
    public static int Run(ReadOnlySpan<string> args)
    {
        // These defaults hold for options that aren't given. Levels and runs are raised to at
        // least 1 below, because the tables need a run to summarise; processes and starts are
        // taken as given, so a zero there makes its loop run no times.
        int levels = 20, runs = 3, processes = 3, starts = 5;
        string builds = $"{Build.Jit},{Build.Release}";
        string? tsvDir = null, gameRelease = null;
        bool systems = false;
        if (!BenchArgs.Read(args, 0, new()
            {
                ["--levels"] = v => levels = Math.Max(1, v),
                ["--runs"] = v => runs = Math.Max(1, v),
                ["--processes"] = v => processes = v,
                ["--starts"] = v => starts = v,
            }, files: new() { ["--tsv"] = f => tsvDir = f, ["--game-release"] = f => gameRelease = f },
            flags: new() { ["--systems"] = () => systems = true },
            words: new() { ["--builds"] = w => builds = w })) return 2;
        var list = Build.Get(builds, gameRelease);
        if (list == null) return 2;
        // Without --tsv the dumps still need a folder, since the children's results pass through
        // it, so a temporary one is made and removed at the end. A folder named by the user is
        // created if it is missing and is left in place.
        string keep = tsvDir ?? Directory.CreateTempSubdirectory("gearwright-bench-frames-").FullName;
        Directory.CreateDirectory(keep);
        try
        {
            Console.WriteLine($"headless frame bench, {DateTime.Now:yyyy-MM-dd HH:mm}; {Environment.ProcessorCount} logical CPUs, {Clocks.Cpu()}; load average {Clocks.Load()} at the start");
            Console.WriteLine($"each run: a fresh process of its build, the bot playing {levels} levels on fixed 1/60 s frames, every frame counted from the process's first; {runs} run(s) per build, the builds alternating");
            foreach (var b in list) Console.WriteLine($"  {b.Key}: {b.Name}: {string.Join(' ', b.Bench)}");
            Console.WriteLine();

            // The children get the same level count as the later game processes, so both halves of
            // the report describe the same amount of play. The probe flag is passed on only when
            // it was asked for.
            string[] childArgs = ["--levels", N(levels), .. systems ? new[] { "--systems" } : []];
            var done = ChildRuns.Of(list, runs, "headless-run", childArgs, keep);
            if (done == null) return 1;
            // Keyed by build, then one summary table for each run. The runs are kept apart rather
            // than pooled, so that Goals can show the spread from run to run.
            var tables = list.ToDictionary(b => b.Key, b => done.Where(c => c.Build == b).Select(c => (IReadOnlyList<FrameSummary>)FrameReport.Summarise(c.Rows)).ToList());
            // The callback receives the runs of a single build and prints the figures that
            // describe a whole run rather than a kind of frame. The names in quotes are the fact
            // keys RunChild writes into its dump, so a key has to be renamed in both places.
            ChildRuns.PrintTables(list, done, runs, of =>
            {
                Console.WriteLine($"start-up to the first frame (process start to the first frame's start, in the process) {ChildRuns.Range(of, "startup_ms", "F0")} ms, of it the save opened and the scene built {ChildRuns.Range(of, "scene_ms", "F0")} ms");
                Console.WriteLine($"the run in the process: {ChildRuns.Range(of, "times_real", "F0")} × real time ({ChildRuns.Range(of, "host_s", "F0")} s of play in {ChildRuns.Range(of, "wall_s", "F2")} s from the first frame); the game's thread's CPU {ChildRuns.Range(of, "thread_cpu_s", "F2")} s, the process's {ChildRuns.Range(of, "process_cpu_s", "F2")} s (the rest: the runtime's compiler and collector, the save's writer)");
                Console.WriteLine($"garbage collections gen0/gen1/gen2 {string.Join("; ", of.Select(c => c.Fact("gc")))}; peak working set {ChildRuns.Range(of, "peak_mb", "F1")} MB");
            });

            var whole = GameProcesses(list, levels, processes, starts);
            Console.WriteLine();
            Goals(list, tables, whole, levels);
            Console.WriteLine();
            Console.WriteLine($"load average {Clocks.Load()} at the end{(tsvDir != null ? $"; raw per-frame dumps in {keep}" : "")}");
            return 0;
        }
        finally
        {
            // Only the folder made here is deleted, never one the user named. An IOException is
            // swallowed because the report is already printed by then, and a leftover folder
            // shouldn't replace the result or hide an earlier exception.
            if (tsvDir == null) try { Directory.Delete(keep, recursive: true); } catch (IOException) { }
        }
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- the game's own processes

    sealed record Whole(List<double> TimesReal, List<double> Wall, List<double> Cpu, List<double> Start, List<string> Loads);

    /// <summary>
    /// The game's own executable of each build, builds alternating: <paramref name="levels"/> levels with
    /// the bot headless, spawn to exit (host seconds played per wall second, and the CPU of all its
    /// threads), and the start to the first frame (<c>--headless --frames 1</c>, spawn to exit).
    /// </summary>
    static Dictionary<string, Whole> GameProcesses(List<Build> builds, int levels, int runs, int starts)
    {
        // One record per build, made empty and filled as processes succeed. A failed process adds
        // no timing, so the lists can be shorter than the number of runs asked for.
        var whole = builds.ToDictionary(b => b.Key, _ => new Whole([], [], [], [], []));
        // This folder is shared by the starts of all builds and isn't emptied between them, so a
        // later start sees whatever an earlier one left there.
        string data = Directory.CreateTempSubdirectory("gearwright-bench-start-").FullName;
        try
        {
            // The builds are the inner loop, so with two builds A and B the order is A B A B A B.
            // A slow change in the machine's load then falls on both instead of on whichever build
            // ran last.
            for (int i = 0; i < runs; i++)
                foreach (var b in builds)
                {
                    var w = whole[b.Key];
                    w.Loads.Add(Clocks.Load().Split(' ')[0]);
                    // The counter is cumulative over finished children, so one process's CPU is
                    // the difference between two readings. That holds only while a single child
                    // runs between them; starting builds in parallel would mix their times.
                    double cpu0 = Clocks.ChildrenCpuSeconds();
                    var sw = Stopwatch.StartNew();
                    var (code, output, errors) = ChildRuns.Exec(b.GameChild("--headless", "--autoplay", "--levels", N(levels)));
                    double wall = sw.Elapsed.TotalSeconds;
                    // The last non-empty line of the game's output carries the result, and its
                    // second space-separated word is read as the host seconds played. If that word
                    // is 1200 and the process took 1.5 s of wall time, the figure is 800 × real
                    // time. Changing that line in the game means changing this parse.
                    var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                    if (code != 0 || last == null) { Console.Error.WriteLine($"error: {b.Key}: the game's process failed (exit {code}): {errors.Trim()}"); continue; }
                    double played = double.Parse(last.Split(' ')[1], CultureInfo.InvariantCulture);
                    w.TimesReal.Add(played / wall);
                    w.Wall.Add(wall);
                    w.Cpu.Add(Clocks.ChildrenCpuSeconds() - cpu0);
                }
            for (int i = 0; i < starts; i++)
                foreach (var b in builds)
                {
                    // The time runs from spawn to exit, so it includes the process's shutdown as
                    // well as its one frame.
                    var sw = Stopwatch.StartNew();
                    var (code, _, errors) = ChildRuns.Exec(b.GameChild("--headless", "--frames", "1", "--data-dir", data));
                    if (code != 0) { Console.Error.WriteLine($"error: {b.Key}: --frames 1 failed (exit {code}): {errors.Trim()}"); continue; }
                    whole[b.Key].Start.Add(sw.Elapsed.TotalMilliseconds);
                }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine($"the game's own process, builds alternating ({runs} runs of {levels} levels, {starts} starts each):");
        foreach (var b in builds)
        {
            var w = whole[b.Key];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {b.Key,-8} {string.Join(' ', b.Game.Select(Path.GetFileName))} --headless --autoplay --levels {levels}: {Med(w.TimesReal):F0} × real time median ({FrameReport.Range(w.TimesReal, "F0")}), {FrameReport.Range(w.Wall, "F2")} s wall, {FrameReport.Range(w.Cpu, "F2")} s CPU of all its threads; load {string.Join('/', w.Loads)}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {b.Key,-8} --headless --frames 1, spawn to exit: median {Med(w.Start):F0} ms ({FrameReport.Range(w.Start, "F0")})"));
        }
        return whole;
    }

    /// <summary>
    /// Sorts a copy and takes the element at Count / 2, with no averaging: 3 values give the middle
    /// one, and 10, 20, 30, 40 give 30. An empty list gives NaN, so a build whose processes all
    /// failed doesn't index out of range.
    /// </summary>
    static double Med(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }

    /// <summary>The figures the frame budgets are judged by, one row each, with its build.</summary>
    static void Goals(List<Build> builds, Dictionary<string, List<IReadOnlyList<FrameSummary>>> tables, Dictionary<string, Whole> whole, int levels)
    {
        Console.WriteLine("the budgets' figures (ranges over the runs above):");
        Console.WriteLine($"| figure | goal | {string.Join(" | ", builds.Select(b => b.Key == Build.Jit ? "JIT build" : "release build (ReadyToRun, self-contained)"))} |");
        Console.WriteLine($"|---|---|{string.Concat(builds.Select(_ => "---|"))}");
        // Finds the named row in each run's table, drops runs where it is missing or has no
        // frames, and shows the range over the rest, or "-" when none is left. Row names are
        // matched exactly, leading spaces included, so a name that differs from the one
        // FrameReport gives shows as "-" and raises no error.
        string Cell(Build b, Func<FrameSummary, double> f, string row, string format = "F0")
        {
            var of = tables[b.Key].Select(t => t.FirstOrDefault(s => s.Name == row)).Where(s => s is { Frames: > 0 }).Select(s => f(s!)).ToList();
            return of.Count == 0 ? "-" : FrameReport.Range(of, format);
        }
        // Asks for the cells in the order of the build list, the same order as the header, which
        // is what keeps figures under their own build.
        string Row(string figure, string goal, Func<Build, string> cell) => $"| {figure} | {goal} | {string.Join(" | ", builds.Select(cell))} |";
        Console.WriteLine(Row("frames over 2 ms of wall time, every frame from the process's first but a panel's collection", "0", b => Cell(b, s => s.Over2Wall, FrameReport.RuledFrames)));
        Console.WriteLine(Row("frames over 2 ms of the game's thread's CPU, the same frames", "0", b => Cell(b, s => s.Over2Cpu, FrameReport.RuledFrames)));
        Console.WriteLine(Row("frames over 8 ms (wall / CPU), the same frames", "0", b => $"{Cell(b, s => s.Over8Wall, FrameReport.RuledFrames)} / {Cell(b, s => s.Over8Cpu, FrameReport.RuledFrames)}"));
        // Summaries hold microseconds, so the rows labelled ms divide by 1000; the battle medians
        // further down are labelled µs and are printed undivided.
        Console.WriteLine(Row("collections taken while a panel waits: frames, max ms CPU (outside the rule)", "-", b => $"{Cell(b, s => s.Frames, FrameReport.PanelCollections)}, {Cell(b, s => s.CpuMax / 1000, FrameReport.PanelCollections, "F2")}"));
        Console.WriteLine(Row("the process's first frame, ms (wall / CPU)", "under 2", b => $"{Cell(b, s => s.WallMax / 1000, "the process's first frame", "F1")} / {Cell(b, s => s.CpuMax / 1000, "the process's first frame", "F1")}"));
        Console.WriteLine(Row("battle frame median, later levels, µs (CPU / wall)", "≤ 100", b => $"{Cell(b, s => s.CpuMed, "2 battle, later levels", "F1")} / {Cell(b, s => s.WallMed, "2 battle, later levels", "F1")}"));
        Console.WriteLine(Row("a NEXT that stores the level and rebuilds, max ms (wall / CPU)", "under 2", b => $"{Cell(b, s => s.WallMax / 1000, "  of them: a NEXT that stores the level", "F2")} / {Cell(b, s => s.CpuMax / 1000, "  of them: a NEXT that stores the level", "F2")}"));
        Console.WriteLine(Row("a settings change on the Settings page, max ms (wall / CPU)", "under 2", b => $"{Cell(b, s => s.WallMax / 1000, "store: a setting changed on the Settings page", "F2")} / {Cell(b, s => s.CpuMax / 1000, "store: a setting changed on the Settings page", "F2")}"));
        Console.WriteLine(Row("a NEXT into a template built before, max ms (wall / CPU)", "under 2", b => $"{Cell(b, s => s.WallMax / 1000, "  of them: a NEXT into a template built before", "F2")} / {Cell(b, s => s.CpuMax / 1000, "  of them: a NEXT into a template built before", "F2")}"));
        // This figure comes from the processes timed from outside, so unlike the rows above it
        // includes start-up and exit.
        Console.WriteLine(Row($"the game's own headless process, {levels} levels with the bot, × real time", "toward 1,000", b => whole[b.Key].TimesReal.Count == 0 ? "-" : $"{FrameReport.Range(whole[b.Key].TimesReal, "F0")} (load {string.Join('/', whole[b.Key].Loads)})"));
        Console.WriteLine(Row("window start-up and memory against an empty window", "≤ 1.5 ×, +35 MB", _ => "the startup mode"));
    }

    // ---------------------------------------------------------------- one run, in this process

    /// <summary>
    /// One measured run (the child of <see cref="Run"/>, or by hand): the bot's play in this process from
    /// its first frame; prints its tables and writes the raw dump.
    /// </summary>
    public static int RunChild(ReadOnlySpan<string> args)
    {
        int levels = 20;
        string? tsv = null;
        bool systems = false, jitNames = false;
        if (!BenchArgs.Read(args, 1, new() { ["--levels"] = v => levels = v },
                files: new() { ["--tsv"] = f => tsv = f },
                flags: new() { ["--systems"] = () => systems = true, ["--jit-names"] = () => jitNames = true })) return 2;
        // Created before play starts so that compilations from the scene's building onward are
        // heard. It stays null unless asked for, because listening to verbose runtime events adds
        // work to the run being measured.
        using var names = jitNames ? new JitNames() : null;
        // The wall clock's moment of the frames' first tick, to match the compiler's events to frames.
        var clockAt = (utc: DateTime.UtcNow, ticks: Stopwatch.GetTimestamp());
        long gameThread = 0;
        string load0 = Clocks.Load();
        // StartTime is local time, which is why the start-up figure subtracts it from DateTime.Now
        // and not from UtcNow.
        var processStart = Process.GetCurrentProcess().StartTime;
        string data = Directory.CreateTempSubdirectory("gearwright-bench-").FullName;
        var mode = new MeasuredPlay(levels, systems, data);
        double startupMs = 0, sceneMs = 0;
        var building = new Stopwatch();
        long cpuAtFirst = 0;
        // MeasuredPlay calls this once its meter exists and before the first frame, so the meter
        // can be used here. The thread id is taken inside the callback because it has to be that
        // of the thread the game runs on. Room for spans follows the same sum as the meter's rows:
        // 20 levels give 4096 + 28000 = 32096. The CPU reading comes last, to keep the scene's
        // building out of the play's total.
        mode.Started = _ =>
        {
            gameThread = GetThreadId();
            if (names != null) mode.Meter.KeepSpans(4096 + levels * 1400);
            sceneMs = building.Elapsed.TotalMilliseconds;
            startupMs = (DateTime.Now - processStart).TotalMilliseconds;
            cpuAtFirst = Clocks.ProcessCpuNs();
        };
        // When the background code warm-up was done, by the game's clock and the wall clock.
        double warmedMs = -1, warmedAt = -1;
        mode.Counted = (GameRun run, ref FrameRow row) =>
        {
            // The negative value means "not seen yet", so just the first frame that finds the
            // warm-up finished records its times. They are therefore as coarse as a frame. The
            // stopwatch is the one started before the save opened, and it must be left running
            // past the scene's building for this reading.
            if (warmedMs < 0 && CodeWarmup.Done.IsSet) { warmedMs = building.Elapsed.TotalMilliseconds; warmedAt = run.Scene.Clock.UnscaledTime; }
        };
        building.Start();
        int code;
        double hostSeconds;
        try
        {
            var opts = new AppOptions { Headless = true, Levels = levels };
            // The game's own output is discarded so that standard output holds only the bench's
            // report; its errors still come through.
            code = GameRun.Execute(opts, mode, TextWriter.Null, Console.Error);
            // The last counted row's host time is the length of play. The meter is null when the
            // run ended before MeasuredPlay.Start, and then the length is 0.
            hostSeconds = mode.Meter != null && mode.Meter.Rows.Length > 0 ? mode.Meter.Rows[^1].Host : 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        // This check has to come before the meter is read, because a run that failed early may
        // never have created one.
        if (code != 0) { Console.Error.WriteLine($"error: the run ended with {code}"); return 1; }
        var rows = mode.Meter.RowList();
        double wall = mode.Playing.Elapsed.TotalSeconds;
        // Adds up the CPU of the counted frames alone, in microseconds, and turns it into seconds.
        // The process figure below spans every thread from just before the first frame until after
        // the run, so the difference between the two is work done outside the frames or on other
        // threads.
        double threadCpu = rows.Sum(x => (double)x.CpuUs) / 1e6;
        double processCpu = (Clocks.ProcessCpuNs() - cpuAtFirst) / 1e9;
        double peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        string gc = $"{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}";
        var inv = CultureInfo.InvariantCulture;

        Console.WriteLine($"{Build.DescribeThis()}");
        Console.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm}; load average {load0} at the start, {Clocks.Load()} at the end; {levels} levels, then two settings stored on the Settings page");
        Console.WriteLine();
        FrameReport.Print(Console.Out, FrameReport.Summarise(rows));
        Console.WriteLine();
        FrameReport.PrintSlow(Console.Out, rows, 24);
        Console.WriteLine(string.Create(inv, $"start-up: process start to the first frame {startupMs:F0} ms (the save opened and the scene built: {sceneMs:F0} ms); {hostSeconds / wall:F0} × real time from the first frame ({hostSeconds:F0} s of play in {wall:F2} s); the game's thread's CPU {threadCpu:F2} s, all threads' {processCpu:F2} s; GCs {gc}; peak working set {peak:F1} MB"));
        PrintAllocations(rows, levels);
        var (pairs, slots) = mode.Meter.PairTable;
        Console.WriteLine($"the physics pair table at its fullest: {pairs} potential pairs in {slots} slots");
        Console.WriteLine(warmedMs < 0
            ? "the code warm-up had not finished when the run ended"
            : string.Create(inv, $"the code warm-up finished {warmedMs:F0} ms after the save began to open, at {warmedAt:F2} s of the game's clock (headless play runs ahead of the clock)"));
        if (systems) PrintSystems(mode.Meter, rows);
        // Names are matched only now, after play, since the events arrive late and on another
        // thread.
        if (names != null) PrintJitNames(names, rows, mode.Meter, clockAt, gameThread);

        // The facts are key=value strings, with numbers in the invariant culture so that they read
        // the same under any locale. Run picks several of them up by key.
        if (tsv != null)
            FrameTsv.Write(tsv, rows,
            [
                "build=" + Build.ThisKey, "described=" + Build.DescribeThis(), "date=" + DateTime.Now.ToString("yyyy-MM-dd HH:mm", inv),
                "load_start=" + load0.Split(' ')[0], "load_end=" + Clocks.Load().Split(' ')[0],
                "startup_ms=" + startupMs.ToString("F1", inv), "scene_ms=" + sceneMs.ToString("F1", inv),
                "host_s=" + hostSeconds.ToString("F2", inv), "wall_s=" + wall.ToString("F3", inv), "times_real=" + (hostSeconds / wall).ToString("F1", inv),
                "thread_cpu_s=" + threadCpu.ToString("F3", inv), "process_cpu_s=" + processCpu.ToString("F3", inv),
                "peak_mb=" + peak.ToString("F1", inv), "gc=" + gc,
            ], mode.Meter.StoredKeys());
        return 0;
    }

    /// <summary>
    /// What play allocates in the bot's levels after the first of each template (3 to
    /// <paramref name="levels"/>): the frames that copy a template and those that build physics
    /// pieces, on average, and every other frame that allocates at all (the rebuilds apart), which
    /// should be none.
    /// </summary>
    static void PrintAllocations(List<FrameRow> rows, int levels)
    {
        // Accepts a frame only if neither mark is set and its level lies from 3 to the bot's last.
        // With --levels 2 no frame qualifies, and the counts below are zero.
        bool Play(FrameRow r) => (r.Marks & (FrameMark.First | FrameMark.Rebuild)) == 0 && r.Level >= 3 && r.Level <= levels;
        var copying = rows.Where(r => Play(r) && (r.Marks & FrameMark.Copied) != 0).ToList();
        // The mask keeps two marks and compares them with Pieces alone, so a frame that both
        // copies and builds pieces counts as copying only. The three lists never share a frame.
        var pieces = rows.Where(r => Play(r) && (r.Marks & (FrameMark.Copied | FrameMark.Pieces)) == FrameMark.Pieces).ToList();
        var other = rows.Where(r => Play(r) && (r.Marks & (FrameMark.Copied | FrameMark.Pieces)) == 0 && r.Bytes > 0).ToList();
        var inv = CultureInfo.InvariantCulture;
        // The count is tested first because Average throws on an empty sequence of plain numbers.
        Console.WriteLine(string.Create(inv, $"levels 3 to {levels}: frames that copy a template (the rebuilds apart): {copying.Count}, {(copying.Count == 0 ? 0 : copying.Average(r => (double)r.Bytes)):F0} B each on average; that build physics pieces and copy nothing: {pieces.Count}, {(pieces.Count == 0 ? 0 : pieces.Average(r => (double)r.Bytes)):F0} B each on average"));
        Console.WriteLine($"levels 3 to {levels}: other frames that allocate (they copy nothing and build no pieces; the rebuilds apart): {other.Count}");
        // Eight examples at most are listed; the line above gives the full count.
        foreach (var r in other.Take(8))
            Console.WriteLine(string.Create(inv, $"  #{r.Index} {r.Bytes} B at level {r.Level} (template {r.Template} {r.Seen.ToString().ToLowerInvariant()}), host time {r.Host:F2} s{(r.Stored ? ", stores a value" : "")}"));
    }

    /// <summary>
    /// The operating system's thread id, the kind the runtime's events carry. A managed thread id
    /// is numbered differently and wouldn't match them.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    internal static extern int GetThreadId();

    /// <summary>The methods compiled on the game's thread in each frame over 2 ms.</summary>
    internal static void PrintJitNames(JitNames names, List<FrameRow> rows, FrameMeter meter, (DateTime utc, long ticks) clockAt, long thread)
    {
        Thread.Sleep(500); // the runtime hands its last events over a little later
        Console.WriteLine();
        Console.WriteLine("methods compiled on the game's thread in the frames over 2 ms (--jit-names):");
        // A frame is listed if either clock passes the limit, so one that merely waited is shown
        // too, perhaps with no methods under it.
        foreach (var r in rows.Where(r => r.WallUs > FrameReport.Ms2 || r.CpuUs > FrameReport.Ms2))
        {
            var (from, to) = meter.Span(r.Index);
            // Frames are stamped in stopwatch ticks and events in UTC, so ticks are converted
            // through the pair taken at the start. At 1,000,000,000 ticks a second, a frame
            // 2,500,000 ticks after that pair lies 2.5 ms after its UTC moment. The cast to double
            // keeps the fraction of a second.
            DateTime At(long ticks) => clockAt.utc.AddSeconds((ticks - clockAt.ticks) / (double)Stopwatch.Frequency);
            // Events mark when a compilation began, so a method that began before the frame and
            // ended inside it isn't in this list.
            var list = names.Between(At(from), At(to), thread);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  #{r.Index} {FrameReport.Label(r)}: {list.Count} heard"));
            foreach (var n in list) Console.WriteLine("    " + n);
        }
    }

    /// <summary>The scene's step part by part (median µs per frame by template and what was on screen), and the physics library's own phases.</summary>
    static void PrintSystems(FrameMeter meter, List<FrameRow> rows)
    {
        Console.WriteLine();
        Console.WriteLine("the scene's step part by part (--systems), median µs per frame, later levels; the probe's own clock readings are in these figures:");
        // Each group is one column, a template with what was on screen. The order is fixed here
        // once, and the header and all rows walk the same list, which keeps the columns aligned.
        var keys = rows.Where(r => (r.Marks & (FrameMark.First | FrameMark.Rebuild | FrameMark.Held)) == 0 && r.Level > 2)
            .GroupBy(r => (r.Template, r.Seen)).OrderBy(g => g.Key.Template).ThenBy(g => g.Key.Seen).ToList();
        Console.Write($"  {"part",-12}");
        foreach (var g in keys) Console.Write($" {g.Key.Template + " " + g.Key.Seen.ToString().ToLowerInvariant(),12}");
        Console.WriteLine();
        // Index -1 stands for the whole step, so the total is printed as the first row ahead of
        // the separate stages. Each row takes its own median, so the stages needn't add up to the
        // first row.
        for (int i = -1; i < Stages.Count; i++)
        {
            Console.Write($"  {(i < 0 ? "whole step" : FrameTsv.StageName(i)),-12}");
            foreach (var g in keys)
            {
                var v = g.Select(r => i < 0 ? (double)r.StepUs : r.Stages[i]).Order().ToList();
                Console.Write(string.Create(CultureInfo.InvariantCulture, $" {FrameReport.Pct(v, 0.5),12:F1}"));
            }
            Console.WriteLine();
        }
        Console.WriteLine("  every frame system, µs over the whole run: " + string.Join(", ", meter.SystemUs.OrderByDescending(kv => kv.Value).Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key.GetType().Name} {kv.Value:F0}"))));
        // A name labels the sum at the same index. GetNames returns names in order of their
        // values, so the pairing relies on those values following the order of the sums.
        var names = Enum.GetNames<Jitter2.World.Timings>();
        foreach (var ((template, seen), (sums, frames)) in meter.PhysicsParts.OrderBy(kv => kv.Key.template).ThenBy(kv => kv.Key.seen))
        {
            // Sums are in milliseconds, so × 1000 / frames gives microseconds per frame. A total
            // of 12 ms over 3000 frames is 4 µs and the group is skipped; 18 ms is 6 µs and it is
            // printed. Within a printed group, phases under 0.5 µs are left out, so the phases
            // shown may add up to less than the total.
            if (sums.Sum() * 1000 / frames < 5) continue;
            Console.Write($"  the physics library's own phases, µs per stepping frame (its last step), {template} {seen.ToString().ToLowerInvariant()} ({frames} frames):");
            for (int i = 0; i < names.Length && i < sums.Length; i++)
                if (sums[i] * 1000 / frames >= 0.5) Console.Write(string.Create(CultureInfo.InvariantCulture, $" {names[i]} {sums[i] * 1000 / frames:F1}"));
            Console.WriteLine();
        }
    }
}
