namespace Game.Tests;

public class MonkeyTests
{
    /// <summary>
    /// Random input over both templates, the bot taking over at intervals: no script error, no
    /// exception, and every take-over reaches the next board or panel within 30 s of host time.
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
    }
}
