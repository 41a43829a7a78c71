using App;
using Host;

namespace Game.Tests;

/// <summary>
/// No garbage collection while a level is played: the bot plays two levels of each template, and from
/// the first tap to the Win panel the process's gen-0 count must not move (the count is process-wide:
/// this class runs in a collection of its own, and the game's tests never run side by side). The bot's
/// steering in the battle, every frame, allocates nothing.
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
        long battleFrames = 0, battleBytes = 0;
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
            if (steering) { battleFrames++; battleBytes += GC.GetAllocatedBytesForCurrentThread() - before; }
            if (!bot.Done) g.Host.Step();
        }
        Assert.True(bot.Done && bot.ExitCode == 0, "the bot did not win four levels");
        Assert.Equal(4, played.Count);
        Assert.All(played, l => Assert.EndsWith(": 0 gen-0 collections", l));
        Assert.True(battleFrames > 100, $"only {battleFrames} battle frames");
        Assert.True(battleBytes == 0, $"the bot's steering allocated {battleBytes} B over {battleFrames} battle frames");
    }
}

[CollectionDefinition(nameof(PlayAllocationCollection), DisableParallelization = true)]
public sealed class PlayAllocationCollection;
