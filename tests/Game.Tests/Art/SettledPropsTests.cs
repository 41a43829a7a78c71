using System.Numerics;
using App;
using Host;

namespace Game.Tests.Art;

/// <summary>
/// Nothing floats: the bot plays outcomes headless, and every loose thing that comes to rest (the
/// gate's leaves, the knife and stone pieces, the items that fall off a hero who failed) rests on
/// something: its lowest drawn point lies on the top of the ground, the ledge or another piece
/// under it. Things in flight are not judged; the design's flights end where they land.
/// </summary>
public sealed class SettledPropsTests
{
    /// <summary>How far a resting thing's lowest drawn point may lie above what holds it (or sink into it).</summary>
    const float Tolerance = 0.12f;
    /// <summary>Frames a thing must keep still (moving under 5 mm a frame) to count as settled.</summary>
    const int StillFrames = 30;

    public static TheoryData<int, string> Plans => new()
    {
        { 1, "0,4,8" },
        { 1, "3,0,5,0,4,11,0,4,9,0,4,12" },
        { 2, "18,21,29,33" },
        { 2, "20,18,25,18,21,30,18,21,32,18,21,29,50" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Everything_that_settles_rests_on_something(int level, string outcomes)
    {
        var store = new MemoryStore();
        if (level != 1) store.SetInt(LevelController.LevelKey, level);
        var g = new GameHarness(store, 450, 800);
        var plan = AutoplayPlan.Parse(outcomes, AutoplayPlan.OutcomesOf(g.Data.gameResult), out var problem);
        Assert.Null(problem);
        var bot = new AutoplayBot(g.Scene, g.Host.Input, plan!, 1, TextWriter.Null) { TapGap = 0.1f };
        var watched = new Dictionary<Node, (Vector3 at, int still, bool judged)>();
        var problems = new List<string>();
        int settled = 0;
        for (int frame = 0; frame < 60 * 400 && !bot.Done; frame++)
        {
            bot.Tick();
            if (bot.Done) break;
            g.Host.Step();
            var level0 = g.Controller.Level;
            if (level0 == null) continue;
            foreach (var n in Loose(level0))
            {
                var p = n.Position;
                watched.TryGetValue(n, out var w);
                int still = w.at != default && Vector3.Distance(w.at, p) < 0.005f ? w.still + 1 : 0;
                bool judged = w.judged && still > 0;
                if (still >= StillFrames && !judged)
                {
                    judged = true;
                    settled++;
                    var why = Unsupported(level0, n);
                    if (why != null && problems.Count < 10) problems.Add($"{n.Name} at {p}: {why}");
                }
                watched[n] = (p, still, judged);
            }
        }
        Assert.True(bot.Done && bot.ExitCode == 0, "the bot did not finish its plan");
        Assert.True(settled > 0, "nothing came to rest to be judged");
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>Loose things now: active falling bodies that draw something (the battle hero's own body floats by design), and tried items that came off the hero.</summary>
    static IEnumerable<Node> Loose(Node level)
    {
        foreach (var rb in level.GetScriptsInChildren<Rigidbody>(includeInactive: false))
            if (!rb.IsKinematic && rb.UseGravity && rb.Node.GetScriptsInChildren<MeshRenderer>(includeInactive: false).Count > 0) yield return rb.Node;
        foreach (var tried in level.GetScriptsInChildren<FailedTry>(includeInactive: false))
            for (int i = 0; i < tried.parts.Length; i++)
            {
                var part = tried.parts[i];
                if (part.ActiveInHierarchy && part.Parent == tried.Node.Parent && tried.partItem[i] != FailedTry.ItemNumber.Balloons) yield return part;
            }
    }

    /// <summary>Why <paramref name="n"/> does not rest on anything, or null when it does.</summary>
    static string? Unsupported(Node level, Node n)
    {
        float low = float.MaxValue;
        foreach (var m in n.GetScriptsInChildren<MeshRenderer>(includeInactive: false)) low = MathF.Min(low, FailedTry.LowestPoint(m.Node));
        var at = n.Position;
        float nearest = float.MaxValue;
        foreach (var box in level.GetScriptsInChildren<BoxCollider>(includeInactive: false))
        {
            if (!box.Enabled || box.Node == n || box.IsTrigger) continue;
            var (min, max) = Bounds(box);
            if (at.X < min.X - 0.3f || at.X > max.X + 0.3f || at.Z < min.Z - 0.3f || at.Z > max.Z + 0.3f) continue;
            if (low >= min.Y - Tolerance && low <= max.Y + Tolerance) return null;
            if (low > max.Y) nearest = MathF.Min(nearest, low - max.Y);
        }
        return nearest == float.MaxValue ? $"its lowest point {low:F2} is over nothing" : $"its lowest point {low:F2} hangs {nearest:F2} above the nearest top under it";
    }

    static (Vector3 min, Vector3 max) Bounds(BoxCollider box)
    {
        var w = box.Node.WorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = box.Center + box.Size * new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
            var p = Vector3.Transform(corner, w);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
