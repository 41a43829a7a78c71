using App;
using Host;

namespace Game.Tests.Performance;

/// <summary>
/// No garbage collection while a level is played: the bot plays two levels of each template, and from
/// the first tap to the Win panel the process's gen-0 count must not move (the count is process-wide:
/// this class runs in a collection of its own, with nothing beside it). Once the
/// first level is behind it, every whole frame of play (the bot's tick and the host's step, with the
/// taps, clicks, tween completions and physics events in it) allocates nothing, from the first tap to
/// the panel, except the frames that copy: a template copied (<see cref="Scene.CopiesMade"/>) or
/// pieces built into the physics world (<see cref="Scene.PiecesBuilt"/>). The bot's steering in
/// the battle allocates nothing in any level, and nothing else the bot does after the first level
/// does either: its taps, its board picks and its event lines (to the null writer: a printed line
/// costs the one string it is written as, and nothing else).
/// </summary>
[Collection(nameof(ProcessWideCollection))]
public class PlayAllocationTests
{
    [Fact]
    public void NoCollectionAndNoByteOutsideTheCopiesBetweenTheFirstTapAndThePanelOnEitherTemplate()
    {
        // As in the game's own process, the code warm-up is over before anyone can tap (in the window
        // 0.1-0.3 s after start): its allocations on its own thread, started by an earlier test of
        // this process, would count here as collections, the count being process-wide. The budget an
        // earlier test left half used is reset too.
        GameSession.StartWarmUp();
        Assert.True(CodeWarmup.Done.Wait(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken), "the code warm-up did not finish");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var g = new GameHarness();
        var bot = new AutoplayBot(g.Scene, g.Host.Input, AutoplayPlan.RightAnswers, 4, TextWriter.Null);
        var played = new List<string>();
        int? gen0AtTap = null;
        bool wasWaiting = false, panelWas = false;
        long battleFrames = 0, battleBytes = 0, laterFrames = 0, laterBytes = 0;
        var allocating = new List<string>(1024);
        var events = new List<string>(1024);   // sized up front: its growth would be counted as the bot's
        bot.EventSeen = e => events.Add(e);
        // Whole frames of play in levels 2 to 4, from the frame that takes the first tap to the one that shows the panel.
        bool inPlay = false;
        long playFrames = 0, copyFrames = 0;
        var playLevels = new HashSet<int>();
        var allocatingFrames = new List<string>(1024);
        for (int i = 0; i < 60 * 60 * 15 && !bot.Done; i++)
        {
            var behavior = g.Scene.FindWithTag("Level")?.GetScript<GameBehavior>();
            bool waiting = behavior is { isstart: false };
            bool panel = GameHarness.Shown(Win.Panel) || GameHarness.Shown(Fail.Panel);
            if (wasWaiting && !waiting) gen0AtTap = GC.CollectionCount(0);
            if (panel && !panelWas && gen0AtTap is int start)
            {
                played.Add($"level {g.Controller.Levelnum} template {g.Controller.getlevelnum()}: {GC.CollectionCount(0) - start} gen-0 collections");
                gen0AtTap = null;
            }
            wasWaiting = waiting;
            panelWas = panel;

            bool steering = MoveCircle._moveCircle is { isCanMove: true } && g.Host.Input.Held;
            int level = g.Controller.Levelnum;
            var state = bot.State;
            long copies = g.Scene.CopiesMade, pieces = g.Scene.PiecesBuilt;
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Tick();
            long botBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!bot.Done) g.Host.Step();
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            if (steering) { battleFrames++; battleBytes += botBytes; }
            if (level > 1)
            {
                laterFrames++;
                laterBytes += botBytes;
                if (botBytes > 0) allocating.Add($"level {level}, {state}, after event {(events.Count > 0 ? events[^1] : "none")}: {botBytes} B");
            }

            if (level > 1 && waiting && g.Scene.FindWithTag("Level")?.GetScript<GameBehavior>() is { isstart: true }) inPlay = true;
            if (inPlay && g.Controller.Levelnum == level)
            {
                if (g.Scene.CopiesMade != copies || g.Scene.PiecesBuilt != pieces) copyFrames++;
                else
                {
                    playFrames++;
                    playLevels.Add(level);
                    if (frameBytes > 0)
                        allocatingFrames.Add($"level {level} at {g.Scene.Clock.UnscaledTime:F2} s (the bot {state}, after event {(events.Count > 0 ? events[^1] : "none")}): {frameBytes} B, the bot's {botBytes} B");
                }
            }
            if (GameHarness.Shown(Win.Panel) || GameHarness.Shown(Fail.Panel)) inPlay = false;
        }
        Assert.True(bot.Done && bot.ExitCode == 0, "the bot did not win four levels");
        Assert.Equal(4, played.Count);
        Assert.All(played, l => Assert.EndsWith(": 0 gen-0 collections", l));
        Assert.True(battleFrames > 100, $"only {battleFrames} battle frames");
        Assert.True(battleBytes == 0, $"the bot's steering allocated {battleBytes} B over {battleFrames} battle frames");
        // The later levels' events were all reported, so the zero below covers the frames that print.
        Assert.Equal(4, events.Count(e => e == "start"));
        Assert.Contains("submit", events);
        Assert.True(laterBytes == 0, $"the bot allocated {laterBytes} B over {laterFrames} frames of levels 2 to 4: {string.Join("; ", allocating)}");
        // Every level from 2 to 4 was watched over its whole play, both templates among them, copies included.
        Assert.Equal([2, 3, 4], playLevels.Order());
        Assert.True(playFrames > 1000 && copyFrames > 0, $"{playFrames} frames of play checked, {copyFrames} copying frames");
        Assert.True(allocatingFrames.Count == 0,
            $"{allocatingFrames.Count} of {playFrames} frames of play that copy nothing allocated: {string.Join("; ", allocatingFrames)}");
    }
}
