namespace Game.Tests;

/// <summary>Replays across processes, in the forms both lanes run (the soak lane's the longer).</summary>
public static class ReplaySoaks
{
    /// <summary>
    /// Not only the end: every frame's state is the same in the recording and in each replay, in
    /// separate processes, loose physics pieces (the stone breaking in level 2) included. The
    /// physics library orders new contacts by a hash the runtime seeds per process; the game fixes
    /// that seed, without which these traces part in the pieces' last bits from the stone's break on.
    /// </summary>
    public static void EveryFramePassesThroughTheSameState(int replays)
    {
        using var dir = new ScratchFolder();
        string file = Path.Combine(dir.Path, "both.replay"), recordedTrace = Path.Combine(dir.Path, "recorded.trace");
        var recorded = ReplayKit.Run(dir.Path, "--autoplay", "--headless", "--levels", "2", "--outcomes", "0,5", "--record", file, "--trace", recordedTrace);
        Assert.True(recorded.Exit == 0, recorded.ToString());
        var want = File.ReadAllLines(recordedTrace);
        Assert.Equal(recorded.Final.Split(' ')[1]["frames=".Length..], want.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.EndsWith(recorded.Final.Split(' ')[2]["hash=".Length..], want[^1]);

        string stored = Path.Combine(ReplayKit.StoredFolder(), "level2-keys-battle.replay");
        string[]? storedFirst = null;
        for (int run = 0; run < Math.Max(2, replays); run++)
        {
            if (run < replays)
            {
                var trace = Path.Combine(dir.Path, $"replay{run}.trace");
                var r = ReplayKit.Run(dir.Path, "--replay", file, "--headless", "--trace", trace);
                Assert.True(r.Exit == 0, r.ToString());
                ReplayKit.SameLog(want, File.ReadAllLines(trace), $"the state trace of replay {run + 1}");
            }

            var storedTrace = Path.Combine(dir.Path, $"stored{run}.trace");
            Assert.Equal(0, ReplayKit.Run(dir.Path, "--replay", stored, "--headless", "--trace", storedTrace).Exit);
            var lines = File.ReadAllLines(storedTrace);
            if (storedFirst == null) storedFirst = lines;
            else ReplayKit.SameLog(storedFirst, lines, "the stored level 2 replay's state trace, in two processes");
        }
    }

    /// <summary>
    /// A window run on fixed steps (<paramref name="play"/>: what it plays) is recorded, then replayed
    /// headless and in the window, each to the same log and hash; <paramref name="wins"/> levels won.
    /// </summary>
    public static void AWindowRunOnFixedStepsReplaysHeadlessAndInTheWindow(string[] play, int wins)
    {
        using var dir = new ScratchFolder();
        var file = Path.Combine(dir.Path, "window.replay");
        // A save of its own: never the player's, never another test's.
        var recorded = WindowRun.RunInWindow([.. play, "--fixed-step", "--size", "360x640", "--data-dir", Path.Combine(dir.Path, "save"), "--record", file]);
        Assert.True(recorded.Exit == 0, recorded.ToString());
        var lines = recorded.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(wins, lines.Count(l => l.Contains(" win level=", StringComparison.Ordinal)));
        Assert.Contains("\nscreen 360x640\n", File.ReadAllText(file));

        var headless = ReplayKit.Run(dir.Path, "--replay", file, "--headless");
        Assert.True(headless.Exit == 0, headless.ToString());
        ReplayKit.SameLog(lines, headless.Lines, "a window run replayed headless");

        var window = WindowRun.RunInWindow(["--replay", file, "--speed", "100"]);
        Assert.True(window.Exit == 0, window.ToString());
        ReplayKit.SameLog(lines, window.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries), "a window run replayed in the window");
    }
}
