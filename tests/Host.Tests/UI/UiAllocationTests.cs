/*
 * Checks with the per-thread allocation counter that a warmed-up UI allocates nothing on idle
 * frames, canvas placement, taps, or hit tests into a list the caller owns. Both tests build the
 * same two-canvas scene and run it for a while so that first-use allocations are over. They then
 * read the counter before and after the measured work, and assert only after the second reading.
 */
using System.Numerics;
using Host;
using static Host.Tests.UiKit;

namespace Host.Tests.UI;

// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class UiAllocationTests
{
    sealed class Orbit : Script
    {
        protected override void OnLateUpdate() => Node.LocalEulerAngles += new Vector3(0, 0.5f, 0);
    }

    static (Scene scene, HeadlessHost host, Node button, int[] clicks) TwoCanvasScene()
    {
        var (scene, host) = NewScene(1080, 1920);
        var cam = Camera(scene, new Vector3(0, 5, -15), new Vector3(15, 0, 0), tag: Camera.MainTag);
        cam.Node.AddScript<Orbit>(); // the camera canvas is re-placed every frame
        var world = scene.CreateNode("World");
        var hud = Canvas(scene, "Hud", CanvasMode.ScreenSpaceCamera, camera: cam, parent: world);
        Rect(hud, "Coins", 200, 80, y: 600);
        var overlay = Canvas(scene, "Popup", sorting: 2);
        var panel = Rect(overlay, "Panel", 600, 400);
        var button = Rect(panel, "Ok", 200, 100, y: -100);
        // An array, so the returned tuple and the click handler share one counter; a plain int in
        // the tuple would be a copy that stays 0.
        var clicks = new int[1];
        button.AddScript<Button>().OnClick.Add(() => clicks[0]++);
        Rect(panel, "Title", 400, 80, y: 120).AddScript<Text>().Content = "Win";
        return (scene, host, button, clicks);
    }

    [Fact]
    public void IdleFramesWithAnOverlayAndACameraCanvasAllocateNothing()
    {
        var (scene, host, _, _) = TwoCanvasScene();
        host.Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(1000);
        long frames = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Ui.PlaceCanvases(scene);
        long placing = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0L, 0L), (frames, placing));
    }

    [Fact]
    public void TappingAndHitTestingIntoAListAllocateNothing()
    {
        var (scene, host, button, clicks) = TwoCanvasScene();
        var p = Ui.ScreenCenter(button);
        var hits = new List<Node>(16);
        // Queued before the counter is read, so queueing is not measured. With the tap below this
        // makes 51, which must play out within the 3 + 150 frames stepped here.
        for (int i = 0; i < 50; i++) host.Input.Tap(p);
        host.Input.Tap(p);
        host.Frames(3);
        Ui.RaycastAll(scene, p, hits);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(150);
        for (int i = 0; i < 1000; i++) Ui.RaycastAll(scene, p, hits);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, used);
        Assert.Equal(51, clicks[0]);
        // Topmost first: the point is the middle of Ok, which lies on Panel. Title sits higher on
        // the panel, so it is not hit.
        Assert.Equal("Ok,Panel", Names(hits));
    }
}
