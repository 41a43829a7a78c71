/*
 * Times each window step while a bot plays and files the sample under the template and state seen
 * just before that step. Run is one loop: the bot ticks, the key and level are read, the window
 * steps, and the sample is kept or dropped. Three tables share the same keys and must be filled
 * together, because the report reads them side by side. The session's data folder is a temporary
 * one, removed on success and failure alike.
 */
using System.Diagnostics;
using System.Globalization;
using App;
using Host;
using Host.Desktop;

namespace Bench;

/// <summary>
/// The game's own frame time in the window: the autoplay bot plays both templates in a 450 × 800
/// window at unlimited frame rate on fixed 1/60 s game steps (the same play on every run), and
/// every whole desktop frame (input, scene step, draw, present) is timed by what is on screen.
/// The first <c>--warmup</c> levels are played but not counted.
/// </summary>
internal static class PlayBench
{
    /// <summary>
    /// Returns 2 for bad options, 1 if the window closes or the bot ends with a nonzero code, and 0
    /// once the table is printed.
    /// </summary>
    public static int Run(ReadOnlySpan<string> args)
    {
        int levels = 4, warmup = 2;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], out int v) || v < 0) { Console.Error.WriteLine($"error: {args[i]} needs a number"); return 2; }
            switch (args[i])
            {
                case "--levels": levels = v; break;
                case "--warmup": warmup = v; break;
                default: Console.Error.WriteLine($"error: unknown option {args[i]}"); return 2;
            }
        }
        // Guarantees a level to count: the defaults 4 and 2 leave levels 3 and 4.
        if (levels <= warmup) { Console.Error.WriteLine("error: --levels must be more than --warmup"); return 2; }

        string data = Path.Combine(Path.GetTempPath(), "gearwright-bench-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the window is disposed before the finally block deletes
            // the data folder.
            using var window = new DesktopHost(new DesktopOptions
            {
                Width = 450, Height = 800, TargetFps = 0, Resizable = false, Sound = false, PauseOnFocusLoss = false, Title = "Gearwright bench",
            });
            // The window has to exist first, as its screen size is copied into these options
            // before they go to CreateScene.
            var opts = new AppOptions { Autoplay = true, Levels = levels, DataDir = data };
            (opts.ScreenWidth, opts.ScreenHeight) = window.ScreenSize;
            var scene = GameSession.CreateScene(opts, (TextWriter?)null);
            window.Attach(scene);
            window.FixedFrameTime = 1f / 60f;
            var bot = new AutoplayBot(scene, window.Scripted, AutoplayPlan.RightAnswers, levels, TextWriter.Null);
            var lc = LevelController._levelController;
            // Times and draw counts are kept per frame for medians, while cpu holds only a running
            // sum. Ordinal sorting fixes the row order whatever the culture.
            var series = new SortedDictionary<string, List<double>>(StringComparer.Ordinal);
            var draws = new Dictionary<string, List<int>>(StringComparer.Ordinal);
            var cpu = new Dictionary<string, double>(StringComparer.Ordinal);
            while (!bot.Done)
            {
                bot.Tick();
                // Tick itself can finish the play; without this second check one more step would
                // be timed after the end.
                if (bot.Done) break;
                bool counted = lc.Levelnum > warmup;
                // Read before the step, so a frame that changes state is charged to the state it
                // began in.
                string key = $"{lc.getlevelnum()} {HeadlessBench.State()}";
                var level = lc.Level;
                // CPU time is read outside the two timestamps, so reading it does not inflate the
                // frame time. It covers the whole process: four threads busy for 5 ms add 20 ms.
                var c0 = Environment.CpuUsage.TotalTime;
                long t0 = Stopwatch.GetTimestamp();
                if (!window.Step()) { Console.Error.WriteLine("error: the window closed"); return 1; }
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                double cpuMs = (Environment.CpuUsage.TotalTime - c0).TotalMilliseconds;
                // Warm-up levels are played but not stored. A step that replaced the level object
                // is dropped too, which keeps level changes out of the play figures.
                if (!counted || lc.Level != level) continue;
                if (!series.TryGetValue(key, out var l)) { series[key] = l = new List<double>(); draws[key] = new List<int>(); }
                l.Add(ms);
                draws[key].Add(window.Renderer.LastDrawCalls);
                cpu[key] = cpu.GetValueOrDefault(key) + cpuMs;
            }
            if (bot.ExitCode != 0) { Console.Error.WriteLine($"error: the bot stopped with code {bot.ExitCode}"); return 1; }

            Console.WriteLine($"window 450x800, the bot's play, levels {warmup + 1} to {levels} counted; unlimited fps, fixed 1/60 s game steps; GL: {Raylib_cs.Rlgl.GetVersion()}");
            Console.WriteLine($"{"template / state",-20} {"frames",7} {"mean ms",8} {"median",8} {"p99",8} {"draws",6} {"cpu ms",7}");
            Console.WriteLine("(draws: median mesh draws per frame; cpu ms: the process's CPU time per frame, all threads, which the\n software renderer's threads make the steadier figure on a busy machine)");
            foreach (var (k, l) in series)
            {
                // A list is created only along with its first sample, so it is never empty here.
                // With 250 samples the median is index 125 and p99 is index 248 - 1 = 247.
                var s = l.ToArray();
                Array.Sort(s);
                var d = draws[k].ToArray();
                Array.Sort(d);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{k,-20} {s.Length,7} {s.Average(),8:F2} {s[s.Length / 2],8:F2} {s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)],8:F2} {d[d.Length / 2],6} {cpu[k] / s.Length,7:F2}"));
            }
            return 0;
        }
        finally
        {
            // A folder that was never created also raises an IOException, so catching it keeps
            // cleanup from replacing the result of the run.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
