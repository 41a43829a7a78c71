using System.Numerics;
using Host;

namespace Game.Tests.Input;

/// <summary>
/// The virtual pointer that keyboard play drives: asked for in one frame, it is what the whole
/// game sees from the next frame on — the same press, hold, release and touch a finger gives.
/// </summary>
// Its 0-B frame checks count this thread's allocations, and what a type's first use allocates
// lands on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public sealed class KeyboardPointerTests
{
    /// <summary>Writes down what the pointer looked like to the game in each frame.</summary>
    sealed class Watcher : Script
    {
        public readonly List<string> Frames = new();
        public Action<InputState>? Act;
        protected override void OnUpdate()
        {
            var i = Input;
            string touch = i.TouchCount > 0 ? $"{i.GetTouch(0)}" : "-";
            Frames.Add($"{(i.PointerPressed ? "P" : "")}{(i.PointerHeld ? "H" : "")}{(i.PointerReleased ? "R" : "")} {i.PointerPosition} t{i.TouchCount} {touch}");
            Act?.Invoke(i);
        }
    }

    static (Scene scene, HeadlessHost host, Watcher watch, List<long> clicks) Stage()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, 1f / 60f, 750, 1334);
        var canvas = scene.CreateNode("ui");
        canvas.AddScript<Canvas>();
        var b = scene.CreateNode("button", canvas);
        b.AddScript<RectLayout>().SizeDelta = new Vector2(200, 100);
        b.LocalPosition = Vector3.Zero;
        b.AddScript<Image>();
        var clicks = new List<long>();
        b.AddScript<Button>().OnClick.Add(() => clicks.Add(scene.Clock.FrameCount));
        var watch = scene.CreateNode("watch").AddScript<Watcher>();
        host.Frames(2);
        return (scene, host, watch, clicks);
    }

    [Fact]
    public void A_virtual_tap_is_seen_exactly_like_a_scripted_finger_tap_one_frame_later()
    {
        var (sceneA, hostA, watchA, clicksA) = Stage();
        var (sceneB, hostB, watchB, clicksB) = Stage();
        var centre = Ui.ScreenCenter(sceneA.FindScript<Button>()!.Node);

        // A: the finger, queued for the next frame. B: code asks during this frame's update.
        hostA.Input.Tap(centre);
        hostA.Frames(6);
        bool asked = false;
        watchB.Act = i => { if (!asked) { asked = true; Assert.True(i.Virtual.Tap(centre)); } };
        hostB.Step();
        hostB.Frames(5);

        // Press, hold, release; afterwards the pointer is the real one again, wherever that is.
        Assert.Equal(watchA.Frames.Skip(2).Take(3), watchB.Frames.Skip(3).Take(3));
        Assert.Single(clicksA);
        Assert.Single(clicksB);
        Assert.Contains($"PH {centre} t1 {centre}", watchB.Frames);
    }

    [Fact]
    public void A_hold_follows_moves_until_released_and_a_tap_waits_for_it()
    {
        var (scene, host, watch, _) = Stage();
        var v = scene.Input.Virtual;
        var a = new Vector2(100, 100);
        v.Hold(a);
        Assert.False(v.Tap(new Vector2(1, 1)));
        host.Step();
        v.Hold(a + new Vector2(40, 0));
        host.Step();
        host.Step();
        v.Release();
        host.Step();
        host.Step();
        var f = watch.Frames.Skip(2).ToList();
        Assert.Equal($"PH {a} t1 {a}", f[0]);
        Assert.Equal($"H {a + new Vector2(40, 0)} t1 {a + new Vector2(40, 0)}", f[1]);
        Assert.Equal($"H {a + new Vector2(40, 0)} t1 {a + new Vector2(40, 0)}", f[2]);
        Assert.StartsWith("R ", f[3]);
        Assert.Contains(" t0 ", f[3]);
        Assert.False(v.Busy);
        Assert.True(v.Tap(new Vector2(1, 1)));
    }

    [Fact]
    public void While_busy_the_virtual_pointer_wins_over_a_real_one()
    {
        var (scene, host, watch, clicks) = Stage();
        // A real finger held far from the button...
        host.Input.Press(new Vector2(700, 1300));
        host.Step();
        // ...while the keys tap the button: the game sees the tap, and the button clicks.
        var centre = Ui.ScreenCenter(scene.FindScript<Button>()!.Node);
        scene.Input.Virtual.Tap(centre);
        host.Frames(4);
        Assert.Single(clicks);
        Assert.Equal($"PH {centre} t1 {centre}", watch.Frames[3]);
    }

    [Fact]
    public void Holding_and_steering_the_virtual_pointer_allocates_nothing_per_frame()
    {
        var (scene, host, watch, _) = Stage();
        watch.Act = null;
        scene.FindScript<Watcher>()!.Enabled = false;
        var v = scene.Input.Virtual;
        for (int i = 0; i < 120; i++) { v.Hold(new Vector2(300 + i % 50, 300)); host.Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) { v.Hold(new Vector2(300 + i % 50, 300)); host.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
