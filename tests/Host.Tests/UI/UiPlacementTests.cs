using System.Numerics;
using Host;

namespace Host.Tests.UI;

/// <summary>
/// Canvases are placed once a frame from the scene's list of live canvases: one shown late, one
/// copied in mid-play and one under a moved camera all stand in front of their camera after the
/// frame; a nested canvas is left to its parent; a destroyed one leaves the list.
/// </summary>
public class UiPlacementTests
{
    static Vector3 Expected(Camera cam, Canvas c) => cam.Node.Position + cam.Node.Forward * c.PlaneDistance;

    [Fact]
    public void EveryLiveOutermostCanvasIsPlacedBeforeItsCameraAfterTheFrame()
    {
        var (scene, host) = UiKit.NewScene();
        var cam = UiKit.Camera(scene, new Vector3(0, 2, -10), Vector3.Zero);
        var early = UiKit.Canvas(scene, "early", CanvasMode.ScreenSpaceCamera, camera: cam);
        var late = UiKit.Canvas(scene, "late", CanvasMode.ScreenSpaceCamera, camera: cam);
        late.SetActive(false);
        var nested = UiKit.Canvas(scene, "nested", CanvasMode.ScreenSpaceCamera, camera: cam, parent: early);
        nested.LocalPosition = new Vector3(3, 4, 0);
        host.Step();
        Assert.True(Vector3.Distance(Expected(cam, early.GetScript<Canvas>()!), early.Position) < 1e-3f);
        Assert.Equal(new Vector3(3, 4, 0), nested.LocalPosition);

        // Moved camera, a canvas shown late, one copied from a detached tree mid-play.
        cam.Node.Position = new Vector3(5, 1, 3);
        cam.Node.LocalEulerAngles = new Vector3(10, 40, 0);
        late.SetActive(true);
        var template = new Node("template");
        var tc = template.AddScript<Canvas>();
        tc.RenderMode = CanvasMode.ScreenSpaceCamera;
        tc.WorldCamera = cam;
        template.AddScript<RectLayout>();
        var copy = scene.Instantiate(template);
        host.Step();
        foreach (var n in new[] { early, late, copy })
            Assert.True(Vector3.Distance(Expected(cam, n.GetScript<Canvas>()!), n.Position) < 1e-3f, $"{n.Name} at {n.Position}");
        Assert.Equal(new Vector3(3, 4, 0), nested.LocalPosition);

        int before = UiSystem.Of(scene).liveCanvases.Count;
        scene.Destroy(copy);
        host.Step();
        Assert.Equal(before - 1, UiSystem.Of(scene).liveCanvases.Count);
    }
}
