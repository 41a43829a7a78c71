using System.Numerics;
using Host;

namespace Host.Tests.Physics;

/// <summary>
/// Steps in which bodies make their first contacts must not allocate: a body's contact sets and
/// Jitter's arbiter pool are sized when the body and the world are made, not mid-play.
/// </summary>
// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class PhysicsAllocationTests
{
    /// <summary>
    /// A first wave of bodies lands during the warm-up (the contact code's one-time costs); the
    /// measured frames see a second wave, made at the start but higher up, fall and land: each of
    /// its bodies' first contacts, and with 60 (and the first wave's 10) more contacts than Jitter's own pool of 64 holds.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(60, false)]
    [InlineData(60, true)]
    public void FirstContactsMidPlayAllocateNothing(int bodies, bool movedKinematics)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 1f / 60f);
        scene.CreateNode("floor").AddScript<BoxCollider>().Size = new Vector3(90, 1, 90);
        for (int i = 0; i < 10; i++) Body(scene, new Vector3(i * 3f - 15f, 3f, -30f));
        var second = new List<Node>();
        var kinematics = new List<Node>();
        for (int i = 0; i < bodies; i++)
        {
            // Spread out so that no two touch: every contact is one body with the floor.
            var n = Body(scene, new Vector3((i % 10) * 3f - 15f, 30f + (i % 3), (i / 10) * 3f - 15f));
            second.Add(n);
            if (movedKinematics && i % 10 == 0)
            {
                var k = scene.CreateNode("k" + i);
                k.Position = new Vector3(n.Position.X + 1.5f, 2f, n.Position.Z);
                k.AddScript<SphereCollider>().Radius = 0.5f;
                k.AddScript<Rigidbody>().IsKinematic = true;
                kinematics.Add(k);
            }
        }
        host.Frames(60);
        Assert.All(second, n => Assert.True(n.Position.Y > 10f, "the second wave is still falling"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 240; f++)
        {
            // Kinematic bodies moved by code every frame: their pose is pushed each step.
            for (int i = 0; i < kinematics.Count; i++) kinematics[i].Position += new Vector3(0f, 0f, 0.01f);
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // They did land: the floor's top is at 0.5, a resting unit box's centre at 1.
        Assert.All(second, n => Assert.InRange(n.Position.Y, 0.9f, 1.1f));
    }

    static Node Body(Scene scene, Vector3 pos)
    {
        var n = scene.CreateNode("box");
        n.Position = pos;
        n.AddScript<BoxCollider>().Size = Vector3.One;
        n.AddScript<Rigidbody>();
        return n;
    }
}
