using System.Text;
using App;
using Host;

namespace Game.Tests;

/// <summary>Long runs of the bot that must leave nothing behind.</summary>
public static class Soaks
{
    /// <summary>Counts the bot's lines and keeps only the last one, so a long run holds no growing record.</summary>
    sealed class TailWriter : TextWriter
    {
        public long Lines;
        public string Last = "";
        public override Encoding Encoding => Encoding.UTF8;
        public override void WriteLine(string? value) { Lines++; Last = value ?? ""; }
    }

    record Snapshot(int Level, int Nodes, int Tweens, int BoardListeners, int TeardownListeners, int StickListeners, int CoinListeners, int Bodies, long Heap)
    {
        public Snapshot WithoutHeap() => this with { Level = 0, Heap = 0 };
    }

    static Snapshot Take(GameHarness g)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        return new Snapshot(
            g.Controller.Levelnum,
            g.Scene.CountNodes(),
            g.Scene.Tweens.ActiveCount,
            LevelScriptCore.Board.action.Count,
            g.Controller.action.Count,
            MoveCircle._moveCircle._onJoyStickInput2.Count,
            CoinController._CoinController.coinTweenPanel.onReceivedCoin.Count,
            PhysicsWorld.Of(g.Scene).BodyCount,
            heap);
    }

    /// <summary>
    /// The bot plays <paramref name="levels"/> levels in a row: what is alive at the last level (nodes,
    /// tweens, hook listeners, physics bodies) is what was alive at level 10, and the managed heap is
    /// within 1 MB of it. The heap is the process's: nothing may run beside it.
    /// </summary>
    public static void LevelsLeaveNothingBehind(int levels)
    {
        Vibration.VibratorManager.ResetForFreshInstall();
        var g = new GameHarness();
        int errors = 0;
        string? firstError = null;
        g.Scene.Log.OnLine.Add(l => { if (l.Severity == Severity.Error) { errors++; firstError ??= l.Text; } });
        var output = new TailWriter();
        var bot = new AutoplayBot(g.Scene, g.Host.Input, AutoplayPlan.RightAnswers, levels, output);

        Snapshot? at10 = null, atLast = null;
        int seenLevel = g.Controller.Levelnum, framesInLevel = 0;
        while (!bot.Done)
        {
            bot.Tick();
            if (bot.Done) break;
            g.Host.Step();
            if (g.Controller.Levelnum != seenLevel) { seenLevel = g.Controller.Levelnum; framesInLevel = 0; }
            // The same moment of each level: a second after it was built.
            if (++framesInLevel == 60)
            {
                if (seenLevel == 10) at10 = Take(g);
                if (seenLevel == levels) atLast = Take(g);
            }
        }
        Assert.True(bot.ExitCode == 0, $"the bot stopped with {bot.ExitCode}: {output.Last}");
        Assert.True(errors == 0, $"{errors} error lines, the first: {firstError}");
        Assert.Equal(levels + 1, g.Store.GetInt(LevelController.LevelKey, 0));
        Assert.NotNull(at10);
        Assert.NotNull(atLast);
        Assert.Equal(at10.WithoutHeap(), atLast.WithoutHeap());
        long grew = atLast.Heap - at10.Heap;
        Assert.True(grew < 1 << 20, $"the managed heap grew by {grew} bytes from level 10 to level {levels} ({at10.Heap} to {atLast.Heap})");
    }

    /// <summary>
    /// The bot plays <paramref name="levels"/> levels in a row, and every garbage collection of the
    /// process falls in a frame that starts with a Win or Fail panel up (asked for by the panel):
    /// none in a rebuild, none in play. Left alone, the rebuilds' megabyte each brought one into play
    /// or a rebuild every dozen levels or so. The count is the process's: nothing may run beside it.
    /// </summary>
    public static void CollectionsFallOnlyWhileAPanelWaits(int levels)
    {
        GC.Collect();
        var g = new GameHarness();
        var bot = new AutoplayBot(g.Scene, g.Host.Input, AutoplayPlan.RightAnswers, levels, TextWriter.Null);
        int atPanels = 0, taken0 = QuietCollections.Taken;
        var elsewhere = new List<string>();
        while (!bot.Done)
        {
            bool panel = GameHarness.Shown(Win.Panel) || GameHarness.Shown(Fail.Panel);
            var level = g.Controller.Level;
            int levelNumber = g.Controller.Levelnum;
            int before = GC.CollectionCount(0);
            bot.Tick();
            if (bot.Done) break;
            g.Host.Step();
            if (GC.CollectionCount(0) == before) continue;
            if (panel && g.Controller.Level == level) atPanels++;
            else if (elsewhere.Count < 10) elsewhere.Add($"level {levelNumber}{(g.Controller.Level != level ? " (its rebuild)" : "")} at {g.Scene.Clock.UnscaledTime:F2} s");
        }
        Assert.True(bot.ExitCode == 0, $"the bot stopped with {bot.ExitCode}");
        Assert.True(elsewhere.Count == 0, $"collections outside the panels: {string.Join("; ", elsewhere)}");
        Assert.True(atPanels > 0 && QuietCollections.Taken > taken0, $"{atPanels} collections at the panels, {QuietCollections.Taken - taken0} asked for");
    }

    /// <summary>
    /// The bot plays <paramref name="levels"/> levels headless through the real command line, in a
    /// child process, and exits 0 with every win printed and the last level stored. The overall limit
    /// grows with the levels asked for: 300 levels take the bot about 8,400 s of host time (far past the
    /// one hour that 128 levels used to hit).
    /// </summary>
    public static void LevelsHeadlessFinishWithExit0(int levels)
    {
        var r = WindowRun.App.Run(null, ["--headless", "--autoplay", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromMinutes(10), display: "");
        Assert.True(r.Exit == 0, $"exit {r.Exit}: {r.Err}");
        var lines = r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.EndsWith($" win level={levels}", StringComparison.Ordinal));
        Assert.EndsWith($" stored key=LevelNumber value={levels + 1}", lines[^1]);
        Assert.Equal(levels, lines.Count(l => l.Contains(" win level=", StringComparison.Ordinal)));
    }
}
