using Host;

namespace Game.Tests.Replay;

public class MonkeyTests
{
    /// <summary>
    /// Random input over both templates, the bot taking over at intervals: no script error, no
    /// exception, and every take-over reaches the next board or panel within 30 s of host time.
    /// The monkey presses P too: without the developer keys it takes no picture and freezes nothing
    /// (a frozen walk would never reach its next board: a soft lock).
    /// </summary>
    [Theory]
    [InlineData(1, 60_000)]
    [InlineData(2, 60_000)]
    public void RandomInputNeverBreaksTheGameAndTheBotAlwaysTakesOver(int seed, int frames)
    {
        var m = new MonkeySession(seed);
        m.Run(frames);
        Assert.True(m.Errors.Count == 0, string.Join("\n", m.Errors.Take(5)));
        Assert.True(m.SoftLocks.Count == 0, string.Join("\n", m.SoftLocks.Take(5)));
        Assert.True(m.TakeOvers >= 20, $"only {m.TakeOvers} take-overs");
        Assert.Equal(new[] { 1, 2 }, m.TemplatesAtBoards.Order());
        Assert.True(m.Monkey.Gestures > 1000, $"only {m.Monkey.Gestures} gestures");
        Assert.True(m.Monkey.Uses(Key.P) > 0, "the monkey never pressed P");
        Assert.DoesNotContain(m.Events, e => e.Contains("截图", StringComparison.Ordinal));
    }
}
