using System.Diagnostics;
using System.Globalization;
using App;
using Host;
using Host.Desktop;

namespace Bench;

/// <summary>
/// The game's own frame time in the window: the autoplay bot plays both templates in a 450 × 800
/// window (multisampling on, as the game opens it, or off with <c>--msaa 0</c>) with fixed 1/60 s frames and no frame cap, and
/// every whole frame (input, scene step, draw-list walk, draw, present) is timed by template and by
/// what is on screen (walking, a board up, the battle). The first <c>--warmup</c> levels are played
/// but not counted.
/// </summary>
internal static class WindowPlayBench
{
    public static int Run(ReadOnlySpan<string> args)
    {
        int levels = 4, warmup = 2, width = 450, height = 800, msaa = 1;
        if (!BenchArgs.Read(args, 0, new()
            {
                ["--levels"] = v => levels = v,
                ["--warmup"] = v => warmup = v,
                ["--width"] = v => width = v,
                ["--height"] = v => height = v,
                ["--msaa"] = v => msaa = v,
            })) return 2;
        if (levels <= warmup) { Console.Error.WriteLine("error: --levels must be more than --warmup"); return 2; }

        string data = Path.Combine(Path.GetTempPath(), "gearwright-bench-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var window = new DesktopHost(new DesktopOptions
            {
                Width = width, Height = height, TargetFps = 0, Resizable = false, Sound = false, Msaa = msaa != 0,
                PauseOnFocusLoss = false, Title = "Gearwright play bench",
            });
            var opts = new AppOptions { Autoplay = true, Levels = levels, DataDir = data, FixedStep = true };
            (opts.ScreenWidth, opts.ScreenHeight) = window.ScreenSize;
            var scene = GameSession.CreateScene(opts, null);
            window.Attach(scene);
            window.FixedFrameTime = 1f / 60f;
            var bot = new AutoplayBot(scene, window.Scripted, AutoplayPlan.RightAnswers, levels, TextWriter.Null);
            var lc = LevelController._levelController;
            var series = new SortedDictionary<string, List<double>>(StringComparer.Ordinal);
            var draws = new SortedDictionary<string, long>(StringComparer.Ordinal);
            var culled = new SortedDictionary<string, long>(StringComparer.Ordinal);
            // Processor time of the whole process (the GL rasteriser's threads too) by state: on a
            // busy machine it wavers far less than the frame's wall time.
            var cpu = new SortedDictionary<string, double>(StringComparer.Ordinal);
            var process = System.Diagnostics.Process.GetCurrentProcess();
            long frames = 0;
            while (!bot.Done)
            {
                bot.Tick();
                if (bot.Done) break;
                bool counted = lc.Levelnum > warmup;
                string key = $"{lc.getlevelnum()} {HeadlessBench.State()}";
                var level = lc.Level;
                process.Refresh();
                var c0 = process.TotalProcessorTime;
                long t0 = Stopwatch.GetTimestamp();
                if (!window.Step()) { Console.Error.WriteLine("error: the window was closed"); return 1; }
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                process.Refresh();
                double cpuMs = (process.TotalProcessorTime - c0).TotalMilliseconds;
                frames++;
                if (!counted || lc.Level != level) continue;   // the rebuild frame is not a state's frame
                if (!series.TryGetValue(key, out var s)) series[key] = s = new List<double>();
                s.Add(ms);
                draws[key] = draws.GetValueOrDefault(key) + window.Renderer.LastDrawCalls;
                culled[key] = culled.GetValueOrDefault(key) + window.Renderer.LastCulled;
                cpu[key] = cpu.GetValueOrDefault(key) + cpuMs;
            }
            if (bot.ExitCode != 0) { Console.Error.WriteLine($"error: the bot stopped with code {bot.ExitCode}"); return 1; }

            Console.WriteLine($"window {width}x{height} (multisampling {(msaa != 0 ? "on" : "off")}), autoplay with fixed 1/60 s frames, no frame cap; levels {warmup + 1} to {levels} counted ({frames} frames in all)");
            Console.WriteLine($"GL: {Raylib_cs.Rlgl.GetVersion()}; {Environment.ProcessorCount} logical CPUs; {(IsRelease() ? "Release" : "Debug")} build; {DateTime.Now:yyyy-MM-dd}");
            Console.WriteLine();
            Console.WriteLine($"{"template / state",-20} {"frames",7} {"mean ms",8} {"median ms",10} {"p99 ms",8} {"CPU ms",7} {"mesh draws",11} {"culled",7}");
            foreach (var (k, s) in series)
            {
                var t = s.ToArray();
                Array.Sort(t);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{k,-20} {t.Length,7} {t.Average(),8:F2} {t[t.Length / 2],10:F2} {HeadlessBench.Pct(t, 0.99),8:F2} {cpu[k] / t.Length,7:F2} {draws[k] / (double)t.Length,11:F0} {culled[k] / (double)t.Length,7:F0}"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    static bool IsRelease() =>
        typeof(WindowPlayBench).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false) is not [DebuggableAttribute { IsJITOptimizerDisabled: true }];
}
