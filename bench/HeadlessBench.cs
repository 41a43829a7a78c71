using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using App;
using Host;

namespace Bench;

/// <summary>
/// The autoplay bot plays both templates headless (fixed 1/60 s frames) while every frame's update
/// cost and managed bytes are measured, by template and by what is on screen (waiting for the first
/// tap, walking, a board up, the battle, a panel). Also the level rebuild (the frame that builds a
/// new level copy), the start-up of the game's process to its first frame, and the peak working set.
/// The first <c>--warmup</c> levels are played but not counted (the JIT and the pools settle there).
/// </summary>
internal static class HeadlessBench
{
    sealed class Series
    {
        public readonly List<double> Us = new();
        public readonly List<double> CpuUs = new();
        public readonly List<long> Bytes = new();
    }

    public static int Run(ReadOnlySpan<string> args)
    {
        int levels = 6, warmup = 2, starts = 5, plays = 3, playLevels = 20;
        bool systems = false;
        if (!BenchArgs.Read(args, 0, new()
            {
                ["--levels"] = v => levels = v,
                ["--warmup"] = v => warmup = v,
                ["--starts"] = v => starts = v,
                ["--plays"] = v => plays = v,
                ["--play-levels"] = v => playLevels = v,
            }, flags: new() { ["--systems"] = () => systems = true })) return 2;
        if (levels <= warmup) { Console.Error.WriteLine("error: --levels must be more than --warmup"); return 2; }

        var (processStart, processStartMax) = ProcessStartup(starts);
        var speed = WholeRuns(plays, playLevels);

        string data = Path.Combine(Path.GetTempPath(), "gearwright-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = Stopwatch.StartNew();
            double warmedMs = -1, warmedAtHost = -1;
            var opts = new AppOptions { Headless = true, Autoplay = true, Levels = levels, DataDir = data };
            var scene = GameSession.CreateScene(opts, null);
            var host = new HeadlessHost(scene, 1f / 60f, 750, 1334);
            host.Step();
            double coldFirstFrame = clock.Elapsed.TotalMilliseconds;

            var timed = systems ? TimedSystem.Wrap(scene) : [];
            using var jitNames = Environment.GetEnvironmentVariable("BENCH_JIT_NAMES") == "1" ? new JitNames() : null;
            var bot = new AutoplayBot(scene, host.Input, AutoplayPlan.RightAnswers, levels, TextWriter.Null) { TapGap = 0.25f };
            var series = new SortedDictionary<string, Series>(StringComparer.Ordinal);
            var all = new Series();
            var cold = new Series();
            var rebuilds = new List<(double ms, long bytes)>();
            var slow = new List<string>();
            var allocating = new List<string>();
            var building = new List<string>();
            var gcLines = new List<string>();
            var lc = LevelController._levelController;
            var physics = PhysicsWorld.Of(scene);
            int errors = 0, maxPairs = 0, pairSlots = 0;
            long copyingFrames = 0, copyBytes = 0, buildingFrames = 0, buildBytes = 0, piecesBuilt = 0, warmJitted = 0;
            double warmJitMs = 0;
            scene.Log.OnLine.Add(l => { if (l.Severity == Severity.Error) errors++; });
            long frames = 0;
            var levelGc = new GcMark();
            GcMark? playGc = null;
            string? lastState = null;
            while (!bot.Done)
            {
                // The bot's decision is part of the frame it starts: timed and counted with it.
                bool counted = lc.Levelnum > warmup;
                string state = State();
                string key = $"{lc.getlevelnum()} {state}";
                var level = lc.Level;
                int levelNumber = lc.Levelnum, template = lc.getlevelnum();
                int steps = physics.StepCount;
                long copies = scene.CopiesMade;
                long pieces = scene.PiecesBuilt;
                long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                var jitTime0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long c0 = ThreadCpuNs();
                long t0 = Stopwatch.GetTimestamp();
                bot.Tick();
                long botBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (bot.Done) break;
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                double cpuUs = (ThreadCpuNs() - c0) / 1000.0;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                frames++;
                double us = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jit0;
                double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime0).TotalMilliseconds;
                if (counted) { warmJitted += jitted; warmJitMs += jitMs; }
                if (jitNames != null)
                {
                    Thread.Sleep(20);
                    lock (jitNames.Gate)
                    {
                        if (us > 2000) { Console.WriteLine($"--- {us / 1000:F1} ms frame at {scene.Clock.UnscaledTime:F2} s ({key})"); foreach (var n in jitNames.Names) Console.WriteLine("  " + n); }
                        jitNames.Names.Clear();
                    }
                }
                if (warmedMs < 0 && CodeWarmup.Done.IsSet) { warmedMs = clock.Elapsed.TotalMilliseconds; warmedAtHost = scene.Clock.UnscaledTime; }
                bool copied = scene.CopiesMade != copies;
                long built = scene.PiecesBuilt - pieces;
                bool stepped = physics.StepCount != steps;
                var (pairs, slots) = PairTable(physics);
                maxPairs = Math.Max(maxPairs, pairs);
                pairSlots = Math.Max(pairSlots, slots);

                // Collections from a level's first tap to its panel, and over the whole level.
                if (state != "tap to start" && lastState == "tap to start") playGc = new GcMark();
                if (state == "panel" && lastState != "panel" && playGc is { } pg) { gcLines.Add($"level {levelNumber} (template {template}) play: {pg.Since()}"); playGc = null; }
                lastState = state;
                if (lc.Level != level)
                {
                    gcLines.Add($"level {levelNumber} (template {template}) whole level: {levelGc.Since()}");
                    levelGc = new GcMark();
                }

                if (!counted)
                {
                    foreach (var t in timed) t.Take();
                    cold.Us.Add(us);
                    cold.CpuUs.Add(cpuUs);
                    cold.Bytes.Add(bytes);
                    if (cpuUs > 2000 && lc.Level == level) slow.Add(Slow(us, cpuUs, levelNumber, key, scene, jitted, jitMs));
                    continue;
                }
                foreach (var t in timed) t.Keep(key, stepped);
                if (lc.Level != level)
                {
                    rebuilds.Add((cpuUs / 1000, bytes));
                    key = $"{lc.getlevelnum()} rebuild";
                }
                else if (cpuUs > 2000) slow.Add(Slow(us, cpuUs, levelNumber, key, scene, jitted, jitMs));
                if (lc.Level != level) { }
                else if (copied) { copyingFrames++; copyBytes += bytes; }
                else if (built > 0)
                {
                    buildingFrames++; buildBytes += bytes; piecesBuilt += built;
                    building.Add(string.Create(CultureInfo.InvariantCulture, $"{bytes} B for {built} pieces at level {levelNumber} ({key}), host time {scene.Clock.UnscaledTime:F2} s"));
                }
                else if (bytes > 0)
                    allocating.Add(string.Create(CultureInfo.InvariantCulture, $"{bytes} B at level {levelNumber} ({key}), the bot's {botBytes} B, host time {scene.Clock.UnscaledTime:F2} s"));
                if (!series.TryGetValue(key, out var s)) series[key] = s = new Series();
                s.Us.Add(us);
                s.CpuUs.Add(cpuUs);
                s.Bytes.Add(bytes);
                all.Us.Add(us);
                all.CpuUs.Add(cpuUs);
                all.Bytes.Add(bytes);
            }
            if (bot.ExitCode != 0) { Console.Error.WriteLine($"error: the bot stopped with code {bot.ExitCode}"); return 1; }

            var proc = Process.GetCurrentProcess();
            Console.WriteLine($"headless autoplay, levels {warmup + 1} to {levels} counted after {warmup} cold levels ({frames} frames in all, {errors} error lines); the bot's decision and the rebuild counted as frames");
            Console.WriteLine($"{Environment.ProcessorCount} logical CPUs, {Cpu()}; .NET {Environment.Version}; {(IsRelease() ? "Release" : "Debug")} build; {Settings()}; {DateTime.Now:yyyy-MM-dd}");
            Console.WriteLine();
            Console.WriteLine($"{"template / state",-20} {"frames",7} {"median µs",10} {"p99 µs",9} {"max µs",9} {"CPU med µs",11} {"CPU p99 µs",11} {"B/frame med",12} {"B/frame mean",13} {"frames allocating",18}");
            Row($"cold levels 1-{warmup}", cold);
            foreach (var (k, s) in series) Row(k, s);
            Row("all counted", all);
            Console.WriteLine();
            Console.WriteLine(slow.Count == 0 ? "no frame over 2 ms of update (the game's thread's CPU time), cold levels included (rebuild frames apart)" : $"frames over 2 ms of update (the game's thread's CPU time) ({slow.Count}, cold levels included, rebuild frames apart; the first 8):");
            foreach (var l in slow.Take(8)) Console.WriteLine("  " + l);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"methods compiled on the game's thread during the counted levels: {warmJitted}, {warmJitMs:F1} ms"));
            Console.WriteLine(warmedMs < 0
                ? "the code warm-up had not finished when the run ended"
                : string.Create(CultureInfo.InvariantCulture, $"the code warm-up finished {warmedMs:F0} ms after the scene's build began, at {warmedAtHost:F2} s of host time (headless play runs ahead of the clock; in the window it is done {warmedMs / 1000:F2} s after the scene began)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames that copy a template (scene.CopiesMade moved; the level rebuilds apart, below): {copyingFrames}, {(copyingFrames == 0 ? 0 : copyBytes / copyingFrames)} B each on average"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames that build pieces into the physics world and copy no template (scene.PiecesBuilt moved: Jitter bodies made, re-shaped or jointed): {buildingFrames}, {piecesBuilt} pieces, {(buildingFrames == 0 ? 0 : buildBytes / buildingFrames)} B each on average"));
            int shown = int.TryParse(Environment.GetEnvironmentVariable("BENCH_ALLOC_LINES"), out int lines) ? lines : 8;
            foreach (var l in building.Take(shown)) Console.WriteLine("  " + l);
            Console.WriteLine($"other frames that allocate (they copy nothing; the level rebuilds apart): {allocating.Count}");
            foreach (var l in allocating.Take(shown)) Console.WriteLine("  " + l);
            Console.WriteLine("garbage collections (gen0/gen1/gen2), from the first tap to the panel and over each whole level:");
            foreach (var l in gcLines) Console.WriteLine("  " + l);
            Console.WriteLine();
            if (timed.Count > 0)
            {
                Console.WriteLine("median/p99 µs per frame of each frame system (--systems; physics only on frames where it stepped):");
                foreach (var t in timed) t.Print();
                Console.WriteLine();
            }
            rebuilds.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level rebuild (the frame that builds the next level, CPU time): median {Pct(rebuilds.Select(r => r.ms).ToList(), 0.5):F2} ms, max {rebuilds[^1].ms:F2} ms over {rebuilds.Count}; {rebuilds.Average(r => r.bytes) / 1024:F0} KB allocated on average"));
            Console.WriteLine($"physics pair table: at most {maxPairs} potential pairs, {pairSlots} slots");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up to the first frame: process (dotnet gearwright.dll --headless --frames 1, spawn to exit) median {processStart:F0} ms, max {processStartMax:F0} ms over {starts}; in this process, scene built and first frame {coldFirstFrame:F0} ms"));
            if (speed != null) Console.WriteLine(speed);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"peak working set: {proc.PeakWorkingSet64 / (1024.0 * 1024.0):F1} MB; managed heap now {GC.GetTotalMemory(true) / (1024.0 * 1024.0):F1} MB; GCs gen0/1/2: {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    sealed class GcMark
    {
        readonly int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        public string Since() => $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}";
    }

    static string Slow(double us, double cpuUs, int level, string key, Scene scene, long jitted, double jitMs) =>
        string.Create(CultureInfo.InvariantCulture, $"{cpuUs / 1000:F1} ms CPU ({us / 1000:F1} ms wall) at level {level} ({key}), host time {scene.Clock.UnscaledTime:F2} s, game time {scene.Clock.Time:F2} s, {PhysicsWorld.Of(scene).BodyCount} bodies; {jitted} methods compiled on the game's thread in it, {jitMs:F1} ms");

    static (int count, int slots) PairTable(PhysicsWorld physics)
    {
        var info = physics.JitterWorld.DynamicTree.HashSetInfo;
        return (info.Count, info.TotalSize);
    }

    /// <summary>The runtime settings this process runs under (from the runtimeconfig the app's project writes).</summary>
    static string Settings()
    {
        static string Knob(string name) => AppContext.GetData(name)?.ToString() ?? "default";
        bool r2r = typeof(AutoplayBot).Assembly.Location is { Length: > 0 } loc && IsReadyToRun(loc);
        return $"tiered PGO {Knob("System.Runtime.TieredPGO")}, call-counting delay {Knob("System.Runtime.TieredCompilation.CallCountingDelayMs")} ms, quick JIT for loops {Knob("System.Runtime.TieredCompilation.QuickJitForLoops")}, ReadyToRun {(r2r ? "yes" : "no")}";
    }

    static bool IsReadyToRun(string path)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    /// <summary>
    /// The game's own process playing <paramref name="levels"/> levels headless with the bot, start-up
    /// included: host seconds played per second of wall time, and the process's CPU time.
    /// </summary>
    static string? WholeRuns(int runs, int levels)
    {
        if (runs == 0) return null;
        var dll = Path.Combine(AppContext.BaseDirectory, "gearwright.dll");
        var ratios = new List<double>();
        var lines = new List<string>();
        for (int i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
            double cpu0 = ChildrenCpuSeconds();
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double wall = sw.Elapsed.TotalSeconds;
            double cpu = ChildrenCpuSeconds() - cpu0;
            var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (p.ExitCode != 0 || last == null) return $"headless play: the game's process failed (exit {p.ExitCode}): {err.Result}";
            double played = double.Parse(last.Split(' ')[1], CultureInfo.InvariantCulture);
            ratios.Add(played / wall);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{wall:F2} s wall, {cpu:F2} s CPU"));
        }
        ratios.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"headless play, the game's process, {levels} levels with the bot, start-up included: {ratios[ratios.Count / 2]:F0} x real time (median of {runs}; {string.Join("; ", lines)})");
    }

    /// <summary>Wraps each of the scene's frame systems to time it (diagnostics only: the wrapper costs a little itself).</summary>
    sealed class TimedSystem(IFrameSystem inner) : IFrameSystem
    {
        long ticks;
        readonly SortedDictionary<string, List<double>> by = new(StringComparer.Ordinal);
        public Jitter2.World? World;
        readonly SortedDictionary<string, (double[] sums, int frames)> buckets = new(StringComparer.Ordinal);
        public void Run(Scene scene)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.Run(scene);
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        public void Take() => ticks = 0;
        public void Keep(string key, bool stepped)
        {
            if (World != null && !stepped) { ticks = 0; return; }
            if (World != null)
            {
                // Jitter's own timings of the frame's last step.
                if (!buckets.TryGetValue(key, out var b)) b = (new double[16], 0);
                var d = World.DebugTimings;
                for (int i = 0; i < d.Length && i < b.sums.Length; i++) b.sums[i] += d[i];
                buckets[key] = (b.sums, b.frames + 1);
            }
            if (!by.TryGetValue(key, out var l)) by[key] = l = new List<double>();
            l.Add(ticks * 1e6 / Stopwatch.Frequency);
            ticks = 0;
        }
        public void Print()
        {
            Console.Write($"  {inner.GetType().Name,-24}");
            foreach (var (k, l) in by) { l.Sort(); Console.Write(string.Create(CultureInfo.InvariantCulture, $" {k}: {Pct(l, 0.5):F1}/{Pct(l, 0.99):F1}")); }
            Console.WriteLine();
            if (World == null) return;
            var names = Enum.GetNames<Jitter2.World.Timings>();
            foreach (var (k, (sums, n)) in buckets)
            {
                if (sums.Sum() * 1000 / n < 5) continue;
                Console.Write($"    Jitter's own timings, µs per frame, {k}:");
                for (int i = 0; i < names.Length && i < sums.Length; i++)
                    if (sums[i] * 1000 / n >= 0.5) Console.Write(string.Create(CultureInfo.InvariantCulture, $" {names[i]} {sums[i] * 1000 / n:F1}"));
                Console.WriteLine();
            }
        }

        public static List<TimedSystem> Wrap(Scene scene)
        {
            var all = new List<TimedSystem>();
            foreach (var name in new[] { "physicsSystems", "beforeUpdateSystems", "lateSystems" })
            {
                var list = (List<IFrameSystem>)typeof(Scene).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(scene)!;
                for (int i = 0; i < list.Count; i++)
                {
                    var t = new TimedSystem(list[i]);
                    if (list[i] is PhysicsWorld pw) t.World = (Jitter2.World)typeof(PhysicsWorld).GetField("world", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(pw)!;
                    list[i] = t;
                    all.Add(t);
                }
            }
            return all;
        }
    }

    static void Row(string name, Series s)
    {
        var us = s.Us.ToArray();
        Array.Sort(us);
        var b = s.Bytes.ToArray();
        Array.Sort(b);
        var cpu = s.CpuUs.ToArray();
        Array.Sort(cpu);
        double mean = b.Length == 0 ? 0 : b.Average();
        int allocating = b.Count(x => x > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-20} {us.Length,7} {Pct(us, 0.5),10:F1} {Pct(us, 0.99),9:F1} {us[^1],9:F1} {Pct(cpu, 0.5),11:F1} {Pct(cpu, 0.99),11:F1} {b[b.Length / 2],12} {mean,13:F1} {allocating,10} ({100.0 * allocating / b.Length:F1}%)"));
    }

    internal static double Pct(IList<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * q) - 1)];

    static bool Shown(Script? panel) => panel != null && !panel.IsDestroyed && panel.Node.ActiveInHierarchy;

    /// <summary>What is on screen before the frame.</summary>
    internal static string State()
    {
        if (Shown(Win.Panel) || Shown(Fail.Panel)) return "panel";
        if (MoveCircle._moveCircle is { isCanMove: true }) return "battle";
        var g = gameImg.Panel;
        if (Shown(g) && NodePlaces.FindBoard(g.Node) is { isDrawLine: true }) return "board";
        var behavior = LevelController._levelController.Scene.FindWithTag(Tags.Level)?.GetScript<GameBehavior>();
        return behavior is { isstart: false } ? "tap to start" : "walking";
    }

    /// <summary>Spawn to exit of the game's own process running one headless frame.</summary>
    static (double median, double max) ProcessStartup(int runs)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "gearwright.dll");
        var times = new List<double>();
        string data = Path.Combine(Path.GetTempPath(), "gearwright-bench-start-" + Guid.NewGuid().ToString("N"));
        for (int i = 0; i < Math.Max(1, runs); i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--headless", "--frames", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        times.Sort();
        return (times[times.Count / 2], times[^1]);
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out ClockReading time);

    [StructLayout(LayoutKind.Sequential)]
    struct ClockReading { public long Seconds, Nanoseconds; }

    /// <summary>CPU time of the calling thread in ns (Linux; 0 elsewhere): steadier than wall time on a loaded machine.</summary>
    static long ThreadCpuNs()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long Rest0, Rest1, Rest2, Rest3, Rest4, Rest5, Rest6, Rest7, Rest8, Rest9, Rest10, Rest11, Rest12, Rest13;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>CPU time (user and system) of the finished child processes so far (Linux; 0 elsewhere).</summary>
    static double ChildrenCpuSeconds()
    {
        if (!OperatingSystem.IsLinux() || GetRUsage(-1, out var u) != 0) return 0;
        return u.UserSeconds + u.SystemSeconds + (u.UserMicroseconds + u.SystemMicroseconds) / 1e6;
    }

    static string Cpu()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        return "unknown CPU";
    }

    static bool IsRelease() =>
        typeof(HeadlessBench).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false) is not [DebuggableAttribute { IsJITOptimizerDisabled: true }];
}
