using App;
using Host;

namespace Game.Tests.Performance;

/// <summary>
/// A wrong answer's beat (the items tried going on the hero, falling off, the bursts) allocates
/// nothing either: the bot fails at every kind of obstacle, and from each failure's start to its
/// Fail panel every whole frame that copies nothing allocates 0 B. The first level's failures (the
/// stone, the knives, the ledge) run each step once before it is watched; the second level's (the
/// river, the forest, the falling stone) and the third's are watched.
/// </summary>
[Collection(nameof(ProcessWideCollection))]
public class FailureAllocationTests
{
    const string Plan = "3,0,5,0,4,11,0,4,8," + "19,18,25,18,21,30,18,21,29,33," + "1,0,6,0,4,9,0,4,8";

    [Fact]
    public void The_frames_of_every_failure_allocate_nothing_but_their_copies()
    {
        GameSession.StartWarmUp();
        Assert.True(CodeWarmup.Done.Wait(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken), "the code warm-up did not finish");
        var g = new GameHarness();
        var plan = AutoplayPlan.Parse(Plan, AutoplayPlan.OutcomesOf(g.Data.gameResult), out var problem);
        Assert.Null(problem);
        var bot = new AutoplayBot(g.Scene, g.Host.Input, plan!, 3, TextWriter.Null);
        bool failing = false;
        int failures = 0, outcome = -1;
        float since = 0f;
        long watched = 0;
        var allocating = new List<string>(256);
        g.Board.action.Add(payload =>
        {
            var row = g.Data.FindRow(payload);
            failing = g.Controller.Levelnum > 1 && row != null && row[^1] == LevelData.NoGear;
            if (failing) { failures++; outcome = row![^2]; since = g.Scene.Clock.Time; }
        });
        for (int i = 0; i < 60 * 60 * 20 && !bot.Done; i++)
        {
            long copies = g.Scene.CopiesMade, pieces = g.Scene.PiecesBuilt;
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.Tick();
            if (!bot.Done) g.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!failing) continue;
            if (GameHarness.Shown(Fail.Panel)) { failing = false; continue; }
            if (g.Scene.CopiesMade != copies || g.Scene.PiecesBuilt != pieces) continue;
            watched++;
            if (bytes > 0 && allocating.Count < 20) allocating.Add($"level {g.Controller.Levelnum}, outcome {outcome} at {g.Scene.Clock.Time - since:F2} s: {bytes} B");
        }
        Assert.True(bot.Done && bot.ExitCode == 0, "the bot did not play its plan to the end");
        Assert.Equal(6, failures);
        Assert.True(watched > 6 * 100, $"only {watched} frames of failures watched");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }
}
