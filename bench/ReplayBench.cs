using System.Diagnostics;
using System.Globalization;
using App;

namespace Bench;

/// <summary>
/// Replays: the size of a recorded minute of play, and how fast a recording plays back headless.
/// The bot plays both templates headless (with a planned failure, so the minute holds taps, walks,
/// a fall, a retry and the battle), once on fixed 1/60 s frames and once on frame times that vary
/// every frame as a window's measured ones do; each recording is then replayed headless, timed
/// two ways: warm, in this process after a replay to warm it up (the best and the median of the
/// rounds), and the way a player or a test replays a file, as the game's own process of each build
/// started afresh, spawn to exit (start-up in it). The stored replays (tests/replays) are timed
/// the second way too.
/// </summary>
internal static class ReplayBench
{
    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = 3, fresh = 5;
        string builds = $"{Build.Jit},{Build.Release}";
        if (!BenchArgs.Read(args, 1, new() { ["--rounds"] = v => rounds = v, ["--fresh"] = v => fresh = v },
                words: new() { ["--builds"] = w => builds = w })) return 2;
        var list = Build.Get(builds);
        if (list == null) return 2;
        string dir = Path.Combine(Path.GetTempPath(), "gearwright-replay-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Console.WriteLine($"replays: the bot plays levels 1 and 2 headless (outcomes 0,5: a fall and a retry), recorded, then replayed headless; {DateTime.Now:yyyy-MM-dd HH:mm}; load average {Clocks.Load()}");
            Console.WriteLine($"this process (the recordings and the warm replays): {Build.DescribeThis()}");
            Console.WriteLine();
            // A round to warm the code up, so the first case is not charged with compiling it.
            Record(Path.Combine(dir, "warm.replay"), false);
            ReplayRun.Run(new AppOptions { Replay = Path.Combine(dir, "warm.replay"), Headless = true }, TextWriter.Null, TextWriter.Null);
            double plain = double.MaxValue;
            for (int r = 0; r < rounds; r++)
            {
                var sw = Stopwatch.StartNew();
                AutoplayRun.Run(new AppOptions { Autoplay = true, Headless = true, Levels = 2, Outcomes = "0,5" }, TextWriter.Null, TextWriter.Null);
                plain = Math.Min(plain, sw.Elapsed.TotalSeconds);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the same bot run without recording: {plain:F2} s"));
            Console.WriteLine();
            Console.WriteLine($"{"frame times",-26} {"frames",7} {"game min",9} {"file bytes",11} {"header",7} {"bytes/min",10} {"bot run s",10} {"warm replay s best/med",23} {"replay fps",11} {"x real time best/med",21}");
            var files = new List<(string name, string path, double seconds)>();
            foreach (bool varying in new[] { false, true })
            {
                string file = Path.Combine(dir, varying ? "varying.replay" : "fixed.replay");
                double recordSeconds = double.MaxValue;
                var replays = new List<double>();
                for (int r = 0; r < rounds; r++)
                {
                    var sw = Stopwatch.StartNew();
                    int code = Record(file, varying);
                    recordSeconds = Math.Min(recordSeconds, sw.Elapsed.TotalSeconds);
                    if (code != 0) { Console.Error.WriteLine($"error: the recorded bot run ended with {code}"); return 1; }
                    var opts = new AppOptions { Replay = file, Headless = true };
                    sw.Restart();
                    code = ReplayRun.Run(opts, TextWriter.Null, TextWriter.Null);
                    replays.Add(sw.Elapsed.TotalSeconds);
                    if (code != 0) { Console.Error.WriteLine($"error: the replay ended with {code}"); return 1; }
                }
                var replay = ReplayFile.Read(file);
                double gameSeconds = replay.Frames.Sum(f => (double)f.Dt);
                long bytes = new FileInfo(file).Length;
                int header = ReplayFile.HeaderText(replay.Header).Length;
                double perMinute = (bytes - header) / (gameSeconds / 60);
                replays.Sort();
                double best = replays[0], median = replays[replays.Count / 2];
                string name = varying ? "varying (a window's)" : "fixed 1/60 s";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-26} {replay.Frames.Count,7} {gameSeconds / 60,9:F2} {bytes,11} {header,7} {perMinute,10:F0} {recordSeconds,10:F2} {$"{best:F3} / {median:F3}",23} {replay.Frames.Count / best,11:F0} {$"{gameSeconds / best:F0} / {gameSeconds / median:F0}",21}"));
                string kept = Path.Combine(dir, varying ? "kept-varying.replay" : "kept-fixed.replay");
                File.Copy(file, kept, overwrite: true);
                files.Add(("the bench's recording, " + name, kept, gameSeconds));
            }
            foreach (var stored in StoredReplays()) files.Add(stored);
            Console.WriteLine();
            Console.WriteLine($"replayed in a fresh process of the game's own executable (--replay FILE --headless), spawn to exit, start-up included; {fresh} runs each, the builds alternating; load average {Clocks.Load()}:");
            Console.WriteLine($"{"recording",-58} {"game s",7} | {string.Join(" | ", list.Select(b => $"{b.Key + " s median (range)",-24} {"× real time",12}"))}");
            foreach (var (name, path, seconds) in files)
            {
                var times = list.ToDictionary(b => b.Key, _ => new List<double>());
                for (int r = 0; r < fresh; r++)
                    foreach (var b in list)
                    {
                        var sw = Stopwatch.StartNew();
                        var (code, _, errors) = ChildRuns.Exec(b.GameChild("--replay", path, "--headless"));
                        if (code != 0) { Console.Error.WriteLine($"error: {b.Key}: replaying {path} ended with {code}: {errors.Trim()}"); return 1; }
                        times[b.Key].Add(sw.Elapsed.TotalSeconds);
                    }
                var cells = list.Select(b =>
                {
                    var t = times[b.Key].Order().ToList();
                    double med = t[t.Count / 2];
                    return string.Create(CultureInfo.InvariantCulture, $"{$"{med:F3} ({t[0]:F3}–{t[^1]:F3})",-24} {seconds / med,12:F0}");
                });
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-58} {seconds,7:F1} | {string.Join(" | ", cells)}"));
            }
            foreach (var b in list) Console.WriteLine($"  {b.Key}: {b.Name}");
            Console.WriteLine();
            Console.WriteLine();
            Console.WriteLine($"bytes/min: the frame lines of one minute of game time (the header comes once); warm: the best and the median of {rounds} rounds in this process, after a first replay warmed its code; load average {Clocks.Load()} at the end");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The recordings kept with the tests (tests/replays), with their game time.</summary>
    static IEnumerable<(string name, string path, double seconds)> StoredReplays()
    {
        string folder = Path.Combine(Build.RepoRoot(), "tests", "replays");
        if (!Directory.Exists(folder)) yield break;
        foreach (var path in Directory.GetFiles(folder, "*.replay").Order(StringComparer.Ordinal))
        {
            var replay = ReplayFile.Read(path);
            yield return ("stored: tests/replays/" + Path.GetFileName(path), path, replay.Frames.Sum(f => (double)f.Dt));
        }
    }

    /// <summary>
    /// Frame times as a window measures them: about 1/60 s, never twice the same float, from a
    /// seeded generator so every round records the same run.
    /// </summary>
    sealed class VaryingFrames(Host.HeadlessHost host)
    {
        readonly Random rng = new(7);
        public void Next() => host.FrameTime = (float)(1.0 / 60 + (rng.NextDouble() - 0.5) * 0.004);
    }

    static int Record(string file, bool varying)
    {
        if (!varying)
            return AutoplayRun.Run(new AppOptions { Autoplay = true, Headless = true, Levels = 2, Outcomes = "0,5", Record = file }, TextWriter.Null, TextWriter.Null);
        return VaryingRun(file);
    }

    /// <summary>The bot's headless run, with the frame time changed before every frame.</summary>
    static int VaryingRun(string file)
    {
        string data = Path.Combine(Path.GetDirectoryName(file)!, "data-" + Guid.NewGuid().ToString("N"));
        var opts = new AppOptions { Autoplay = true, Headless = true, Levels = 2, Outcomes = "0,5", DataDir = data, Record = file };
        var save = GameSession.OpenSave(opts, null);
        try
        {
            var header = ReplayRun.HeaderFor(opts, save.store, window: true);
            header.FixedStep = false;
            var scene = GameSession.CreateScene(opts, save);
            var host = new Host.HeadlessHost(scene, 1f / 60f, opts.ScreenWidth, opts.ScreenHeight);
            host.Controls.PauseOnFocusLoss = false;
            var plan = AutoplayPlan.Parse(opts.Outcomes, AutoplayPlan.OutcomesOf(LevelData._levelData.gameResult), out _)!;
            var bot = new AutoplayBot(scene, host.Input, plan, opts.Levels, TextWriter.Null, TextWriter.Null);
            var frames = new VaryingFrames(host);
            using var recorder = ReplayRecorder.Start(file, scene, header, Console.Error)!;
            while (!bot.Done && scene.Clock.UnscaledTime < 600)
            {
                bot.Tick();
                if (bot.Done) break;
                frames.Next();
                host.Step();
            }
            recorder.Close();
            return bot.ExitCode;
        }
        finally
        {
            save.store.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
