using System.Runtime.CompilerServices;
using App;
using Host;

namespace Game.Tests.Replay;

/// <summary>
/// The bot's play of twenty levels (with wrong answers on the way, so fails and retries play too),
/// compared line by line, clock stamps included, with a log recorded from an earlier build, and the
/// final state's hash after it. Work on speed or memory must leave what the game does untouched;
/// replays count on it. A change that is meant to alter play re-records the log:
/// GEARWRIGHT_RECORD=1 dotnet test --project tests/Game.Tests -- --filter-class Game.Tests.Replay.RecordedRunTests
/// </summary>
public class RecordedRunTests
{
    const int Levels = 20;
    // Level 1 loses on its second board (outcome 5), level 2 on its first (19) and third (30),
    // level 3 on its third (12), level 4 on its second (26); the rest are right answers.
    const string Outcomes = "0,5,0,4,8,19,17,21,30,17,21,29,33,0,4,12,0,4,8,17,26";

    static string RecordedFile([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Recorded", "bot-20-levels.log");

    internal static List<string> Play()
    {
        // As the app does before its scene: the warm-ups must leave play untouched.
        GameSession.StartWarmUp();
        PhysicsWarmup.Run();
        var g = new GameHarness();
        var output = new StringWriter();
        var plan = AutoplayPlan.Parse(Outcomes, AutoplayPlan.OutcomesOf(g.Data.gameResult), out var problem);
        Assert.Null(problem);
        var botErrors = new StringWriter();
        var bot = new AutoplayBot(g.Scene, g.Host.Input, plan!, Levels, output, botErrors);
        var errors = new List<string>();
        g.Scene.Log.OnLine.Add(l => { if (l.Severity == Severity.Error) errors.Add(l.Text); });
        for (int i = 0; i < 60 * 60 * 60 && !bot.Done; i++)
        {
            bot.Tick();
            if (!bot.Done) g.Host.Step();
        }
        Assert.True(bot.Done, "the bot did not finish");
        Assert.True(bot.ExitCode == 0, $"the bot stopped with code {bot.ExitCode}: {botErrors}");
        Assert.Empty(errors);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        var state = FinalState.Describe(g.Scene, ((MemoryStore)g.Store).Values);
        lines.Add($"final state {FinalState.Hash(state):x16} ({state.Count} lines)");
        return lines;
    }

    [Fact]
    public void TwentyLevelsOfBotPlayRepeatTheRecordedLogExactly()
    {
        var lines = Play();
        string file = RecordedFile();
        if (Environment.GetEnvironmentVariable("GEARWRIGHT_RECORD") == "1")
        {
            File.WriteAllText(file, string.Join('\n', lines) + "\n");
            return;
        }
        Assert.True(File.Exists(file), $"no recorded log at {file}");
        var recorded = File.ReadAllText(file).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(recorded, l => l.Contains("fail level=2", StringComparison.Ordinal));
        Assert.Contains(recorded, l => l.Contains("win level=20", StringComparison.Ordinal));
        int n = Math.Min(recorded.Length, lines.Count);
        for (int i = 0; i < n; i++)
            if (recorded[i] != lines[i]) Assert.Fail($"the run leaves the recorded log at line {i + 1}:\n  recorded: {recorded[i]}\n  now:      {lines[i]}");
        Assert.True(recorded.Length == lines.Count, $"recorded {recorded.Length} lines, now {lines.Count}");
    }
}
