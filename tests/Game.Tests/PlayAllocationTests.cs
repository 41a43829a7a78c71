using App;
using Host;

namespace Game.Tests;

/// <summary>
/// No garbage collection while a level is played: the bot plays two levels of each template, and from
/// the first tap to the Win panel the process's gen-0 count must not move (the count is process-wide:
/// this class runs in a collection of its own, and the game's tests never run side by side). The bot's
/// steering in the battle, every frame, allocates nothing; nor does anything else the bot does once
/// the first level is behind it: its taps, its board picks and its event lines (to the null writer:
/// a printed line costs the one string it is written as, and nothing else).
/// </summary>
[Collection(nameof(PlayAllocationCollection))]
public class PlayAllocationTests
{
    [Fact]
    public void NoCollectionBetweenTheFirstTapAndThePanelOnEitherTemplate()
    {
        var g = new GameHarness();
        var bot = new AutoplayBot(g.Scene, g.Host.Input, AutoplayPlan.RightAnswers, 4, TextWriter.Null);
        var played = new List<string>();
        int? gen0AtTap = null;
        bool wasWaiting = false, panelWas = false;
        long battleFrames = 0, battleBytes = 0, laterFrames = 0, laterBytes = 0;
        var allocating = new List<string>(1024);
        var events = new List<string>(1024);   // sized up front: its growth would be counted as the bot's
        bot.EventSeen = e => events.Add(e);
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
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Tick();
            long botBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (steering) { battleFrames++; battleBytes += botBytes; }
            if (g.Controller.Levelnum > 1)
            {
                laterFrames++;
                laterBytes += botBytes;
                if (botBytes > 0) allocating.Add($"level {g.Controller.Levelnum}, {bot.State}, after event {(events.Count > 0 ? events[^1] : "none")}: {botBytes} B");
            }
            if (!bot.Done) g.Host.Step();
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
    }
}

[CollectionDefinition(nameof(PlayAllocationCollection), DisableParallelization = true)]
public sealed class PlayAllocationCollection;
