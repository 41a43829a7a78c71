using App;
using Host;

namespace Game.Tests.Replay;

public class DeterminismTests
{
    static (List<string> events, List<string> state) Play(int seed, int frames)
    {
        var m = new MonkeySession(seed);
        m.Run(frames);
        Assert.Empty(m.Errors);
        var store = ((MemoryStore)m.G.Store).Values;
        return (m.Events, FinalState.Describe(m.G.Scene, store));
    }

    static void SameLines(List<string> a, List<string> b, string what)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) Assert.Fail($"{what} differ at line {i}:\n  first:  {a[i]}\n  second: {b[i]}");
        Assert.True(a.Count == b.Count, $"{what}: {a.Count} lines, then {b.Count}");
    }

    /// <summary>
    /// The same seed and the same scripted input, played twice in one process, give the same event
    /// log (host clock stamps included) and the same final state; another seed gives another game.
    /// </summary>
    [Fact]
    public void TheSameSeedAndInputPlayTheSameGameTwice()
    {
        const int frames = 30_000;
        var (events1, state1) = Play(7, frames);
        var (events2, state2) = Play(7, frames);
        SameLines(events1, events2, "event logs");
        SameLines(state1, state2, "final states");
        Assert.Equal(FinalState.Hash(state1), FinalState.Hash(state2));
        Assert.Contains(events1, e => e.Contains("win level=", StringComparison.Ordinal));

        var (events3, state3) = Play(8, frames);
        Assert.NotEqual(FinalState.Hash(events1), FinalState.Hash(events3));
        Assert.NotEqual(FinalState.Hash(state1), FinalState.Hash(state3));
    }
}
