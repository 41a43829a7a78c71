using System.Diagnostics;
using System.Globalization;
using App;

namespace Bench;

/// <summary>
/// Replays: the size of a recorded minute of play, and how fast a recording plays back headless.
/// The bot plays both templates headless (with a planned failure, so the minute holds taps, walks,
/// a fall, a retry and the battle), once on fixed 1/60 s frames and once on frame times that vary
/// every frame as a window's measured ones do; each recording is then replayed headless, timed.
/// </summary>
internal static class ReplayBench
{
    public static int Run(ReadOnlySpan<string> args)
    {
        int rounds = 3;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out rounds) && rounds >= 1) continue;
            Console.Error.WriteLine("error: replay takes only --rounds N (N of 1 or more)");
            return 2;
        }
        string dir = Path.Combine(Path.GetTempPath(), "gearwright-replay-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Console.WriteLine($"replays: the bot plays levels 1 and 2 headless (outcomes 0,5: a fall and a retry), recorded, then replayed headless; .NET {Environment.Version}; {DateTime.Now:yyyy-MM-dd}");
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
            Console.WriteLine($"{"frame times",-26} {"frames",7} {"game min",9} {"file bytes",11} {"header",7} {"bytes/min",10} {"bot run s",10} {"replay s",9} {"replay fps",11} {"x real time",12}");
            foreach (bool varying in new[] { false, true })
            {
                string file = Path.Combine(dir, varying ? "varying.replay" : "fixed.replay");
                double recordSeconds = double.MaxValue, replaySeconds = double.MaxValue;
                for (int r = 0; r < rounds; r++)
                {
                    var sw = Stopwatch.StartNew();
                    int code = Record(file, varying);
                    recordSeconds = Math.Min(recordSeconds, sw.Elapsed.TotalSeconds);
                    if (code != 0) { Console.Error.WriteLine($"error: the recorded bot run ended with {code}"); return 1; }
                    var opts = new AppOptions { Replay = file, Headless = true };
                    sw.Restart();
                    code = ReplayRun.Run(opts, TextWriter.Null, TextWriter.Null);
                    replaySeconds = Math.Min(replaySeconds, sw.Elapsed.TotalSeconds);
                    if (code != 0) { Console.Error.WriteLine($"error: the replay ended with {code}"); return 1; }
                }
                var replay = ReplayFile.Read(file);
                double gameSeconds = replay.Frames.Sum(f => (double)f.Dt);
                long bytes = new FileInfo(file).Length;
                int header = ReplayFile.HeaderText(replay.Header).Length;
                double perMinute = (bytes - header) / (gameSeconds / 60);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{(varying ? "varying (a window's)" : "fixed 1/60 s"),-26} {replay.Frames.Count,7} {gameSeconds / 60,9:F2} {bytes,11} {header,7} {perMinute,10:F0} {recordSeconds,10:F2} {replaySeconds,9:F2} {replay.Frames.Count / replaySeconds,11:F0} {gameSeconds / replaySeconds,12:F0}"));
            }
            Console.WriteLine();
            Console.WriteLine("bytes/min: the frame lines of one minute of game time (the header comes once); times: best of the rounds, each in this process");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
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
