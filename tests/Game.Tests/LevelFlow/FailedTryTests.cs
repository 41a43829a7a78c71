using System.Numerics;
using Content;
using Host;

namespace Game.Tests.LevelFlow;

/// <summary>
/// Every wrong answer of both levels, played headless in the real game at 450 × 800: before or
/// during the fall the hero shows what was picked (each real item among the picks on him, in the
/// picture, and nothing that was not picked), or, where only decoys were picked, dust puffs from
/// his empty hands. The outcome tests hold that no timing moved.
/// </summary>
public sealed class FailedTryTests
{
    const float Frame = 1f / 60f;

    /// <summary>The board a failure outcome belongs to, and when its fall starts (outcome time).</summary>
    static (int level, int board, float fall) Where(int outcome) => outcome switch
    {
        <= 3 => (1, 0, 0f),
        <= 7 => (1, 1, 0.5f),
        <= 16 => (1, 2, 0f),
        <= 20 => (2, 0, 0f),
        <= 28 => (2, 1, 0f),
        _ => (2, 2, 0f),
    };

    public static TheoryData<int> Failures() => [1, 2, 3, 5, 6, 7, 9, 10, 11, 12, 13, 14, 15, 16, 19, 20, 25, 26, 27, 28, 30, 31, 32];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_shows_what_was_picked_before_or_during_the_fall(int outcome)
    {
        var (level, board, fall) = Where(outcome);
        var store = new MemoryStore();
        store.SetInt("LevelNumber", level);
        var g = new GameHarness(store, 450, 800);
        g.Scene.RethrowScriptErrors = true;
        g.Frames(2);
        Taps.At(g.Host, new Vector2(225, 300));
        for (int w = 0; w < board; w++)
        {
            g.WaitBoard();
            Submit(g, g.Row());
            Assert.True(g.Host.Until(() => g.Data.wave > w, 15), $"board {w} never passed");
        }
        g.WaitBoard();
        var row = g.Row(outcome);
        float t0 = float.NaN;
        Action<int[]> listen = _ => { if (float.IsNaN(t0)) t0 = g.Scene.Clock.Time; };
        g.Board.action.Add(listen);
        Submit(g, row);
        Assert.True(g.Host.Until(() => !float.IsNaN(t0), 10), "the payload never reached the level script");
        g.Board.action.Remove(listen);

        var act = g.Scene.FindWithTag(Tags.Level)!;
        var tried = act.GetScript<Level1Act>()?.failedTry ?? act.GetScript<Level2Act>()!.failedTry;
        var cam = Ui.MainCamera(g.Scene)!;
        var picked = row[..^2];
        var real = picked.Where(p => !ItemArt.Decoys.Contains(p)).Distinct().ToArray();
        var seen = new HashSet<int>();
        bool puffed = false;
        var problems = new List<string>();
        while (g.Scene.Clock.Time - t0 <= fall + 1.2f + Frame)
        {
            for (int i = 0; i < tried.parts.Length; i++)
            {
                var part = tried.parts[i];
                int item = tried.partItem[i];
                if (!part.ActiveInHierarchy) continue;
                if (!real.Contains(item)) { problems.Add($"{part.Name} shows, but {ItemArt.Names[item]} was not picked"); continue; }
                var s = cam.WorldToScreenPoint(part.Position);
                if (s.Z > 0 && s.X >= 0 && s.X <= 450 && s.Y >= 0 && s.Y <= 800) seen.Add(item);
            }
            puffed |= tried.puffs.All(p => p.LiveCount > 0);
            g.Host.Step();
        }
        Assert.Empty(problems.Distinct());
        foreach (var item in real)
        {
            Assert.True(tried.PartCount(item) > 0, $"{ItemArt.Names[item]} has nothing to show on the hero");
            Assert.All(tried.parts.Where((_, i) => tried.partItem[i] == item),
                p => Assert.Equal(FailedTry.PartPrefix + ItemArt.Names[item], p.Name));
            Assert.True(seen.Contains(item), $"outcome {outcome}: {ItemArt.Names[item]} was picked but never showed on the hero in the picture");
        }
        if (real.Length == 0) Assert.True(puffed, $"outcome {outcome}: nothing real was picked, yet no dust puffed from the empty hands");
        else Assert.False(puffed, $"outcome {outcome}: the empty hands puffed although {ItemArt.Names[real[0]]} was picked");
    }

    static void Submit(GameHarness g, int[] row)
    {
        for (int c = 0; c < row.Length - 2; c++) g.TapUi(g.Cell(c, row[c]));
        g.TapUi(g.Board.btn.Node);
    }
}
