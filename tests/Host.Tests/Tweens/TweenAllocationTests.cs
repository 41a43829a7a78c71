/*
 * Measures that a warmed-up scene with sixty endless tweens runs frames without allocating on the
 * calling thread. The test builds a small node tree, starts ten kinds of tween on six pairs of
 * nodes, and steps a headless host through a warm-up and then a measured stretch. Idler scripts on
 * some nodes put script updates inside the measured frames too.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Tweens;

sealed class Idler : Script
{
    public int Ticks;
    protected override void OnUpdate() => Ticks++;
    protected override void OnLateUpdate() => Ticks++;
}

// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class TweenAllocationTests
{
    float value;

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var tw = scene.Tweens;
        // Both delegates are made once, here, and shared by the six value tweens, so no closure is
        // created in the measured stretch.
        Func<float> get = () => value;
        Action<float> set = v => value = v;
        var root = scene.CreateNode("root");
        root.AddScript<Idler>();
        root.LocalRotation = Euler.ToQuaternion(new Vector3(0, 30, 0));
        var loops = new[] { LoopType.Restart, LoopType.Yoyo, LoopType.Incremental };

        for (int i = 0; i < 6; i++)
        {
            // The parents hang under a turned root, so world-space moves have to be converted to
            // local space.
            var parent = scene.CreateNode("p" + i, root);
            parent.LocalPosition = new Vector3(i, 0, 0);
            var loop = loops[i % 3];
            var a = scene.CreateNode("a" + i, parent);
            var b = scene.CreateNode("b" + i, parent);
            a.AddScript<Idler>();
            // One inactive node keeps tweens on hidden nodes in the measurement.
            if (i == 5) b.SetActive(false);
            tw.Move(a, new Vector3(1, 2, 3), 0.7f).SetLoops(-1, loop);
            tw.LocalMoveY(a, 2f, 0.4f).SetLoops(-1, loop).SetEase(Ease.InOutSine);
            tw.BlendableMoveBy(a, new Vector3(0.1f, 0, 0), 0.9f).SetLoops(-1, LoopType.Yoyo);
            tw.BlendableLocalMoveBy(a, new Vector3(0, 0, 0.2f), 0.5f).SetLoops(-1, LoopType.Yoyo);
            tw.Rotate(b, new Vector3(0, 120, 0), 0.6f).SetLoops(-1, loop).SetEase(Ease.OutBack);
            tw.LocalRotateBy(b, new Vector3(0, 0, -360), 1.1f).SetLoops(-1).SetEase(Ease.Linear);
            tw.Scale(b, Vector3.One * 1.3f, 0.3f).SetLoops(-1, LoopType.Yoyo);
            tw.PunchScale(a, Vector3.One * 0.2f, 0.5f).SetLoops(-1);
            tw.Jump(b, new Vector3(2, 0, 1), 1f, 2, 0.8f).SetLoops(-1, LoopType.Yoyo);
            tw.To(get, set, 10f, 0.35f + i * 0.1f).SetLoops(-1, loop).SetIgnoreTimeScale(i % 2 == 0).SetDelay(0.2f);
        }
        // Six rounds of ten tweens; the same count after the run shows that none ended and
        // lightened the load.
        Assert.Equal(60, tw.ActiveCount);

        host.Frames(3000);   // warm: every tween past its delay, looped many times, code paths jitted
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(10_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(60, tw.ActiveCount);
        Assert.True(float.IsFinite(root.GetChild(0).GetChild(0).Position.X));
    }
}
