using System.Numerics;
using Host;

namespace Host.Tests.Core;

/// <summary>A probe that keeps what it heard, in room made up front.</summary>
sealed class HeardParts : IFrameProbe
{
    public readonly List<(FrameStage stage, IFrameSystem? system, long start, long end)> Parts = new(256);
    public void Took(FrameStage stage, IFrameSystem? system, long start, long end) => Parts.Add((stage, system, start, end));
}

/// <summary>Sets the scene's probe from inside a frame's updates.</summary>
sealed class ProbeSetter : Script
{
    public IFrameProbe? Probe;
    protected override void OnUpdate() { if (Probe != null) { Scene.Probe = Probe; Probe = null; } }
}

/// <summary>
/// The scene's frame probe: what a bench's breakdown of a frame rests on. Every part of the frame is
/// heard once, in the frame's own order, each frame system by itself, and the parts join without a
/// gap, so they add up to the whole step.
/// </summary>
public class FrameProbeTests
{
    static (Scene scene, HeadlessHost host, HeardParts heard) Probed()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var body = scene.CreateNode("body");
        body.AddScript<SphereCollider>().Radius = 0.5f;
        body.AddScript<Rigidbody>();
        var heard = new HeardParts();
        scene.Probe = heard;
        return (scene, host, heard);
    }

    [Fact]
    public void Every_part_of_a_frame_is_heard_once_in_the_frames_order_and_the_parts_join_without_a_gap()
    {
        var (scene, host, heard) = Probed();
        host.Step();

        // The physics world's own late system (bodies turned static get their contact room) comes after the canvases' placement.
        var expected = new List<(FrameStage, string?)>
        {
            (FrameStage.Input, null),
            (FrameStage.Physics, nameof(PhysicsWorld)),
            (FrameStage.Starts, null),
            (FrameStage.BeforeUpdate, nameof(UiSystem)),
            (FrameStage.Updates, null),
            (FrameStage.Tweens, null),
            (FrameStage.LateUpdates, null),
            (FrameStage.AfterLateUpdate, nameof(UiPlacementSystem)),
            (FrameStage.AfterLateUpdate, "StaticRoom"),
            (FrameStage.Destroys, null),
        };
        Assert.Equal(expected, heard.Parts.Select(p => (p.stage, p.system?.GetType().Name)).ToList());
        for (int i = 1; i < heard.Parts.Count; i++) Assert.Equal(heard.Parts[i - 1].end, heard.Parts[i].start);
        Assert.All(heard.Parts, p => Assert.True(p.end >= p.start));
    }

    [Fact]
    public void A_probe_set_during_a_frame_hears_whole_frames_from_the_next_one_on_and_none_once_taken_away()
    {
        var (scene, host, _) = Probed();
        scene.Probe = null;
        var heard = new HeardParts();
        scene.CreateNode("setter").AddScript<ProbeSetter>().Probe = heard;
        host.Step();
        Assert.Empty(heard.Parts);

        host.Step();
        Assert.Equal(FrameStage.Input, heard.Parts[0].stage);
        Assert.Equal(FrameStage.Destroys, heard.Parts[^1].stage);

        scene.Probe = null;
        int before = heard.Parts.Count;
        host.Step();
        Assert.Equal(before, heard.Parts.Count);
    }
}

/// <summary>The bench counts a probed frame's bytes with the game's own: the probe must add none.</summary>
[Collection(nameof(ProcessWideCollection))]
public class FrameProbeAllocationTests
{
    [Fact]
    public void A_probed_frame_allocates_nothing_of_its_own()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var body = scene.CreateNode("body");
        body.Position = new Vector3(0, 5, 0);
        body.AddScript<SphereCollider>().Radius = 0.5f;
        body.AddScript<Rigidbody>();
        var heard = new HeardParts();
        host.Frames(30);
        scene.Probe = heard;
        host.Frames(2);
        heard.Parts.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(20);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(20 * 10, heard.Parts.Count);
    }
}
