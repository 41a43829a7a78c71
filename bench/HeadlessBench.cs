using System.Diagnostics;
using System.Globalization;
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
        public readonly List<long> Bytes = new();
    }

    public static int Run(ReadOnlySpan<string> args)
    {
        int levels = 6, warmup = 2, starts = 5;
        bool systems = false;
        if (!BenchArgs.Read(args, 0, new()
            {
                ["--levels"] = v => levels = v,
                ["--warmup"] = v => warmup = v,
                ["--starts"] = v => starts = v,
            }, flags: new() { ["--systems"] = () => systems = true })) return 2;
        if (levels <= warmup) { Console.Error.WriteLine("error: --levels must be more than --warmup"); return 2; }

        var (processStart, processStartMax) = ProcessStartup(starts);

        string data = Path.Combine(Path.GetTempPath(), "gearwright-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = Stopwatch.StartNew();
            var opts = new AppOptions { Headless = true, Autoplay = true, Levels = levels, DataDir = data };
            var scene = GameSession.CreateScene(opts, null);
            var host = new HeadlessHost(scene, 1f / 60f, 750, 1334);
            host.Step();
            double coldFirstFrame = clock.Elapsed.TotalMilliseconds;

            var timed = systems ? TimedSystem.Wrap(scene) : [];
            var bot = new AutoplayBot(scene, host.Input, AutoplayPlan.RightAnswers, levels, TextWriter.Null) { TapGap = 0.25f };
            var series = new SortedDictionary<string, Series>(StringComparer.Ordinal);
            var all = new Series();
            var rebuilds = new List<double>();
            var slow = new List<string>();
            var lc = LevelController._levelController;
            int errors = 0;
            scene.Log.OnLine.Add(l => { if (l.Severity == Severity.Error) errors++; });
            long frames = 0;
            while (!bot.Done)
            {
                bot.Tick();
                if (bot.Done) break;
                bool counted = lc.Levelnum > warmup;
                string key = $"{lc.getlevelnum()} {State()}";
                var level = lc.Level;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                frames++;
                if (!counted) { foreach (var t in timed) t.Take(); continue; }
                string sk = key;
                foreach (var t in timed) t.Keep(sk);
                double us = (t1 - t0) * 1e6 / Stopwatch.Frequency;
                if (lc.Level != level) { rebuilds.Add(us / 1000); continue; }
                if (us > 2000) slow.Add(string.Create(CultureInfo.InvariantCulture, $"{us / 1000:F1} ms at level {lc.Levelnum} ({key}), host time {scene.Clock.UnscaledTime:F2} s, game time {scene.Clock.Time:F2} s, {PhysicsWorld.Of(scene).BodyCount} bodies"));
                if (!series.TryGetValue(key, out var s)) series[key] = s = new Series();
                s.Us.Add(us);
                s.Bytes.Add(bytes);
                all.Us.Add(us);
                all.Bytes.Add(bytes);
            }
            if (bot.ExitCode != 0) { Console.Error.WriteLine($"error: the bot stopped with code {bot.ExitCode}"); return 1; }

            var proc = Process.GetCurrentProcess();
            Console.WriteLine($"headless autoplay, levels {warmup + 1} to {levels} counted after {warmup} warm-up levels ({frames} frames in all, {errors} error lines)");
            Console.WriteLine($"{Environment.ProcessorCount} logical CPUs, {Cpu()}; .NET {Environment.Version}; {(IsRelease() ? "Release" : "Debug")} build; {DateTime.Now:yyyy-MM-dd}");
            Console.WriteLine();
            Console.WriteLine($"{"template / state",-20} {"frames",7} {"median µs",10} {"p99 µs",9} {"max µs",9} {"B/frame med",12} {"B/frame mean",13} {"frames allocating",18}");
            foreach (var (k, s) in series) Row(k, s);
            Row("all", all);
            Console.WriteLine();
            if (slow.Count > 0)
            {
                Console.WriteLine($"frames over 2 ms ({slow.Count}; the first 8):");
                foreach (var l in slow.Take(8)) Console.WriteLine("  " + l);
                Console.WriteLine();
            }
            if (timed.Count > 0)
            {
                Console.WriteLine("median µs per frame of each frame system (--systems):");
                foreach (var t in timed) t.Print();
                Console.WriteLine();
            }
            rebuilds.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level rebuild (the frame that builds the next level): median {Pct(rebuilds, 0.5):F2} ms, max {rebuilds[^1]:F2} ms over {rebuilds.Count}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up to the first frame: process (dotnet gearwright.dll --headless --frames 1, spawn to exit) median {processStart:F0} ms, max {processStartMax:F0} ms over {starts}; in this process, scene built and first frame {coldFirstFrame:F0} ms"));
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

    /// <summary>Wraps each of the scene's frame systems to time it (diagnostics only: the wrapper costs a little itself).</summary>
    sealed class TimedSystem(IFrameSystem inner) : IFrameSystem
    {
        long ticks;
        readonly SortedDictionary<string, List<double>> by = new(StringComparer.Ordinal);
        public Jitter2.World? World;
        readonly SortedDictionary<string, (double[] sums, int frames)> buckets = new(StringComparer.Ordinal);
        string current = "";
        public void Run(Scene scene)
        {
            long t0 = Stopwatch.GetTimestamp();
            inner.Run(scene);
            ticks += Stopwatch.GetTimestamp() - t0;
            if (World != null && current.Length > 0)
            {
                if (!buckets.TryGetValue(current, out var b)) b = (new double[16], 0);
                var d = World.DebugTimings;
                for (int i = 0; i < d.Length && i < b.sums.Length; i++) b.sums[i] += d[i];
                buckets[current] = (b.sums, b.frames + 1);
            }
        }
        public void Take() => ticks = 0;
        public void Keep(string key)
        {
            current = key;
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
        double mean = b.Length == 0 ? 0 : b.Average();
        int allocating = b.Count(x => x > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-20} {us.Length,7} {Pct(us, 0.5),10:F1} {Pct(us, 0.99),9:F1} {us[^1],9:F1} {b[b.Length / 2],12} {mean,13:F1} {allocating,10} ({100.0 * allocating / b.Length:F1}%)"));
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
