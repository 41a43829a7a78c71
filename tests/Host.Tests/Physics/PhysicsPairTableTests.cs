using System.Numerics;
using System.Reflection;
using Host;

namespace Host.Tests.Physics;

/// <summary>
/// The world's table of potential pairs is cut from Jitter's 16,384 slots to <see cref="JitterPresizing.PairSlots"/>
/// through Jitter's private fields: a Jitter release that renames them must fail here, not quietly
/// bring back the slower step; and a scene with more pairs than the small table holds must still
/// find every one of them.
/// </summary>
public class PhysicsPairTableTests
{
    static Array Slots(Jitter2.World w)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var tableField = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", Flags);
        Assert.True(tableField != null, "Jitter's DynamicTree has no field 'potentialPairs' any more: the pair table is not shrunk");
        var table = tableField.GetValue(w.DynamicTree)!;
        var slotsField = table.GetType().GetField("Slots", Flags);
        Assert.True(slotsField != null, $"Jitter's {table.GetType().Name} has no field 'Slots' any more: the pair table is not shrunk");
        return (Array)slotsField.GetValue(table)!;
    }

    [Fact]
    public void TheWorldStartsWithTheSmallPairTable()
    {
        var scene = new Scene();
        var w = PhysicsWorld.Of(scene).JitterWorld;
        Assert.Equal(JitterPresizing.PairSlots, Slots(w).Length);
        Assert.Equal(JitterPresizing.PairSlots, w.DynamicTree.HashSetInfo.TotalSize);
    }

    [Fact]
    public void MorePairsThanTheSmallTableHoldsAreAllFoundAndPushedApart()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 1f / 60f);
        PhysicsWorld.Of(scene).Gravity = Vector3.Zero;
        // 40 balls of radius 0.5 inside one unit of each other: 780 overlapping pairs, past half of 1,024 slots.
        var rng = new Random(3);
        var balls = new List<Node>();
        for (int i = 0; i < 40; i++)
        {
            var n = scene.CreateNode("ball" + i);
            n.Position = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()) * 0.8f;
            n.AddScript<SphereCollider>().Radius = 0.5f;
            n.AddScript<Rigidbody>();
            balls.Add(n);
        }
        host.Frames(2);
        var w = PhysicsWorld.Of(scene).JitterWorld;
        Assert.True(w.DynamicTree.HashSetInfo.Count > JitterPresizing.PairSlots / 2, $"only {w.DynamicTree.HashSetInfo.Count} pairs");
        Assert.True(Slots(w).Length > JitterPresizing.PairSlots, "the table did not grow");
        host.Seconds(4);
        // Every pair was solved: no two balls still sit deep inside each other.
        float closest = float.MaxValue;
        for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
                closest = Math.Min(closest, Vector3.Distance(balls[i].Position, balls[j].Position));
        Assert.True(closest > 0.8f, $"two balls are {closest:F2} apart");
    }
}
