using App;

namespace Game.Tests.LevelFlow;

/// <summary>
/// A level's rebuild (NEXT after a win, the retry after a failure) places the copy its panel had
/// made while it waited: the rebuild's frame copies nothing, and the panel's wait before each
/// rebuild made exactly one copy. Played by the bot, wrong answers at every obstacle of three levels, then right.
/// </summary>
public class RebuildCopyTests
{
    const string Plan = "3,0,5,0,4,11,0,4,8," + "19,18,25,18,21,30,18,21,29,33," + "1,0,6,0,4,9,0,4,8";

    [Fact]
    public void Every_rebuild_places_the_copy_made_while_its_panel_waited()
    {
        var g = new GameHarness();
        var plan = AutoplayPlan.Parse(Plan, AutoplayPlan.OutcomesOf(g.Data.gameResult), out var problem);
        Assert.Null(problem);
        var bot = new AutoplayBot(g.Scene, g.Host.Input, plan!, 3, TextWriter.Null);
        var faults = new List<string>();
        // Copies made in frames with a Win or Fail panel up, since the last rebuild (a win's coins
        // still fly to the purse after its panel is gone, before the rebuild).
        int rebuilds = 0, copiesWhileWaiting = 0;
        for (int i = 0; i < 60 * 60 * 20 && !bot.Done; i++)
        {
            var level = g.Controller.Level;
            long copies = g.Scene.CopiesMade;
            bot.Tick();
            if (!bot.Done) g.Host.Step();
            long made = g.Scene.CopiesMade - copies;
            if (g.Controller.Level != level)
            {
                rebuilds++;
                if (made != 0) faults.Add($"the rebuild into level {g.Controller.Levelnum} copied {made} time(s) in its own frame");
                if (copiesWhileWaiting != 1) faults.Add($"before the rebuild into level {g.Controller.Levelnum} its panel's wait made {copiesWhileWaiting} copies");
                copiesWhileWaiting = 0;
            }
            else if (GameHarness.Shown(Win.Panel) || GameHarness.Shown(Fail.Panel)) copiesWhileWaiting += (int)made;
        }
        Assert.True(bot.Done && bot.ExitCode == 0, "the bot did not play its plan to the end");
        // Six failures retried and the wins between the three levels.
        Assert.True(rebuilds >= 8, $"only {rebuilds} rebuilds played");
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
