/*
 * Checks the UI's layout arithmetic: canvas scaling, anchors and pivots, screen rectangles, canvas
 * placement, and conversion from screen points to the plane of a rectangle. The tests build small
 * scenes with the shared kit, usually step the host once so that the canvases are placed, and
 * compare with numbers worked out independently here. Screen coordinates are in pixels with y
 * growing upwards, and an overlay canvas uses those same pixels as world units at z = 0. The same
 * expectations are put to overlay and camera canvases where both should look alike on screen.
 */
using System.Numerics;
using Host;
using static Host.Tests.UiKit;

namespace Host.Tests.UI;

public class UiGeometryTests
{
    // ---------------------------------------------------------------- canvas scaler

    [Theory]
    [InlineData(750, 1334, 0.5f)]
    [InlineData(450, 800, 0.5f)]
    [InlineData(1080, 1920, 0.5f)]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(900, 1334, 0.5f)]   // wider than the reference
    [InlineData(750, 2000, 0.25f)]  // taller than the reference
    public void ScalerMapsTheReferenceResolutionToTheScreen(int w, int h, float match)
    {
        var (scene, host) = NewScene(w, h);
        var canvas = Canvas(scene, "UI");
        // Set before the step, so the frame already places the canvas with this blend.
        canvas.GetScript<CanvasScaler>()!.MatchWidthOrHeight = match;
        var full = Stretch(canvas, "Full");
        host.Step();

        // Geometric blend of the width and height ratios.
        float k = (float)(Math.Pow(w / 750.0, 1 - match) * Math.Pow(h / 1334.0, match));
        var scaler = canvas.GetScript<CanvasScaler>();
        Near(k, Ui.ScaleFactor(scaler, scene.Screen), 1e-5f, "scale factor");
        // The canvas is the screen measured in canvas units. At 750 × 2000 with match 0.25 the
        // ratios are 1 and about 1.499, so k is about 1.107 and the canvas about 678 × 1807 units.
        var size = new Vector2(w / k, h / k);
        Near(size, Ui.CanvasSize(canvas, scene.Screen), 1e-2f, "canvas size");
        Near(size, canvas.GetScript<RectLayout>()!.RectSize, 1e-2f, "root rectangle");
        Near(size, full.GetScript<RectLayout>()!.RectSize, 1e-2f, "stretched child");
        // The root carries the whole scale, so children keep their sizes in canvas units and only
        // become pixels through it.
        Near(new Vector3(k), canvas.LocalScale, 1e-5f, "root scale");

        // A stretched child covers the whole screen.
        var (x, y, sw, sh) = Ui.ScreenRect(full);
        Near(new Vector2(0, 0), new Vector2(x, y), 0.05f, "screen origin");
        Near(new Vector2(w, h), new Vector2(sw, sh), 0.05f, "screen size");
    }

    [Fact]
    public void AZeroScreenGivesFiniteGeometry()
    {
        // Both screen ratios are 0 here, and dividing a zero size by a zero scale would give NaN,
        // which would spread to the children. Only finiteness is required, not particular values.
        var (scene, host) = NewScene(0, 0);
        var canvas = Canvas(scene, "UI");
        var r = Rect(canvas, "R", 100, 100);
        host.Step();
        var (x, y, w, h) = Ui.ScreenRect(r);
        Assert.True(float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(w) && float.IsFinite(h));
        Assert.True(float.IsFinite(canvas.LocalScale.X));
    }

    // ---------------------------------------------------------------- anchors, pivot, anchored position

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchored, expected local position, expected size (parent 400×300, centred pivot)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 40), new(10, 20), new(10, 20), new(50, 40) },
        { new(0, 0), new(0, 0), new(0, 0), new(50, 40), new(10, 20), new(-190, -130), new(50, 40) },
        { new(1, 1), new(1, 1), new(1, 1), new(50, 40), new(-10, -20), new(190, 130), new(50, 40) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -40), new(0, 0), new(0, 0), new(380, 260) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 80), new(0, -10), new(0, 140), new(400, 80) },
        { new(0, 0), new(1, 1), new(0, 0), new(0, 0), new(5, 5), new(-195, -145), new(400, 300) },
        { new(0.25f, 0), new(0.75f, 0.5f), new(0.5f, 0.5f), new(10, 0), new(0, 0), new(0, -75), new(210, 150) },
    };

    /// <summary>
    /// A row's size is the parent's size times the anchor span, plus sizeDelta. Its local position
    /// is the point at the pivot's fraction between the anchors, plus the anchored position. In the
    /// last row the span is half of each side, so the size is 200 + 10 by 150 + 0; the pivot point
    /// lies at fractions (0.5, 0.25) of the parent, which is (0, -75) from its centre.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchoredPositionIsDerivedFromTheLocalPosition(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored, Vector2 local, Vector2 size)
    {
        var (scene, _) = NewScene();
        var canvas = Canvas(scene, "UI");
        // The panel's own offset must not show up in the results, since the child's position is
        // relative to the panel.
        var parent = Rect(canvas, "Panel", 400, 300, x: 33, y: -21);
        var child = Rect(parent, "Child", 0, 0);
        var r = child.GetScript<RectLayout>()!;
        r.AnchorMin = aMin; r.AnchorMax = aMax; r.Pivot = pivot; r.SizeDelta = sizeDelta;
        // A depth other than 0, to show that setting the anchored position rewrites x and y only.
        child.LocalPosition = new Vector3(0, 0, 7);

        r.AnchoredPosition = anchored;
        Near(new Vector3(local.X, local.Y, 7), child.LocalPosition, 1e-3f, "local from anchored (z kept)");
        Near(size, r.RectSize, 1e-3f, "size");

        // Now the other direction: moving the node by (3, -4) must shift the anchored position by
        // the same amount, with anchors and size unchanged.
        child.LocalPosition = new Vector3(local.X + 3, local.Y - 4, 0);
        Near(anchored + new Vector2(3, -4), r.AnchoredPosition, 1e-3f, "anchored from local");
    }

    [Fact]
    public void LocalPositionStaysWhenTheParentResizes()
    {
        var (scene, _) = NewScene();
        var canvas = Canvas(scene, "UI");
        var parent = Rect(canvas, "Panel", 400, 300);
        var child = Rect(parent, "Corner", 40, 40);
        var r = child.GetScript<RectLayout>()!;
        r.AnchorMin = r.AnchorMax = Vector2.One;
        // The parent's top-right corner is at (200, 150) from its centre, so 30 in from both sides
        // gives (170, 120).
        r.AnchoredPosition = new Vector2(-30, -30);
        Near(new Vector3(170, 120, 0), child.LocalPosition);

        // The corner moves to (300, 150) while the child stays at (170, 120), so the anchored
        // position read back becomes (-130, -30).
        parent.GetScript<RectLayout>()!.SizeDelta = new Vector2(600, 300);
        Near(new Vector3(170, 120, 0), child.LocalPosition, 1e-3f, "the truth does not move");
        Near(new Vector2(-130, -30), r.AnchoredPosition, 1e-3f, "the derived value does");
    }

    [Fact]
    public void APlainGroupSharesItsParentsRectangle()
    {
        var (scene, host) = NewScene(1080, 1920);
        var canvas = Canvas(scene, "UI");
        // Children of such a node must resolve their anchors against the canvas rectangle, as if
        // the group had the canvas's size.
        var group = scene.CreateNode("Panel", canvas); // no layout rectangle
        var fill = Stretch(group, "Fill");
        var top = Rect(group, "Top", 100, 50);
        var tr = top.GetScript<RectLayout>()!;
        // Anchor and pivot both sit at the top centre with no offset, so the top edge of the node
        // should meet the top of the canvas, at screen height 1920.
        tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 1);
        tr.Pivot = new Vector2(0.5f, 1);
        tr.AnchoredPosition = Vector2.Zero;
        host.Step();

        var canvasSize = canvas.GetScript<RectLayout>()!.RectSize;
        Near(canvasSize, fill.GetScript<RectLayout>()!.RectSize, 1e-2f, "stretched child of a group");
        var (_, y, _, h) = Ui.ScreenRect(top);
        Near(1920f, y + h, 0.05f, "top edge at the top of the screen");
    }

    // ---------------------------------------------------------------- screen rectangles

    public enum Mode { Overlay, CameraCanvas }

    [Theory]
    [InlineData(Mode.Overlay, 750, 1334)]
    [InlineData(Mode.Overlay, 450, 800)]
    [InlineData(Mode.Overlay, 1080, 1920)]
    [InlineData(Mode.CameraCanvas, 750, 1334)]
    [InlineData(Mode.CameraCanvas, 450, 800)]
    [InlineData(Mode.CameraCanvas, 1080, 1920)]
    public void ScreenRectangleOfANodeIsWhereItIsDrawn(Mode mode, int w, int h)
    {
        var (scene, host) = NewScene(w, h);
        // An off-centre, turned camera, so the camera canvas cannot match the overlay numbers by
        // accident of standing at the origin.
        Camera? cam = mode == Mode.CameraCanvas ? Camera(scene, new Vector3(2, 3, -7), new Vector3(10, 25, 0)) : null;
        var canvas = Canvas(scene, "UI", mode == Mode.Overlay ? CanvasMode.Overlay : CanvasMode.ScreenSpaceCamera, camera: cam);
        var centred = Rect(canvas, "Centred", 200, 100);
        var corner = Rect(canvas, "Corner", 80, 60);
        var cr = corner.GetScript<RectLayout>()!;
        // Anchor and pivot at the top-left: the anchored position is then the inset of that
        // corner, 20 to the right and 30 down.
        cr.AnchorMin = cr.AnchorMax = new Vector2(0, 1);
        cr.Pivot = new Vector2(0, 1);
        cr.AnchoredPosition = new Vector2(20, -30);
        host.Step();

        // With the default even blend, the scale is the square root of the product of the two
        // ratios. At 1080 × 1920 it is about 1.44.
        float k = (float)Math.Sqrt(w / 750.0 * (h / 1334.0));
        const float tol = 0.05f;
        Near(new Vector2(w / 2f, h / 2f), Ui.ScreenCenter(centred), tol, "centre");
        var (x, y, rw, rh) = Ui.ScreenRect(centred);
        Near(new Vector2(w / 2f - 100 * k, h / 2f - 50 * k), new Vector2(x, y), tol, "centred origin");
        Near(new Vector2(200 * k, 100 * k), new Vector2(rw, rh), tol, "centred size");

        (x, y, rw, rh) = Ui.ScreenRect(corner);
        // The rectangle's y is its bottom edge, so the top is y + rh. At 1080 × 1920 the corner
        // lies near (28.8, 1876.8).
        Near(new Vector2(20 * k, h - 30 * k), new Vector2(x, y + rh), tol, "top-left corner");
        Near(new Vector2(80 * k, 60 * k), new Vector2(rw, rh), tol, "corner size");
    }

    /// <summary>
    /// Takes one canvas through its camera's life: none set, assigned, moved late in a frame,
    /// hidden, shown again, destroyed. The steps build on each other, so their order matters.
    /// </summary>
    [Fact]
    public void CameraCanvasStandsBeforeItsCameraEveryFrameAndFallsBackToOverlay()
    {
        var (scene, host) = NewScene(1080, 1920);
        var canvas = Canvas(scene, "UI", CanvasMode.ScreenSpaceCamera);
        var c = canvas.GetScript<Canvas>()!;
        c.PlaneDistance = 50;
        var button = Rect(canvas, "Button", 200, 100, x: 0, y: 300);
        float k = (float)Math.Sqrt(1080 / 750.0 * (1920 / 1334.0));
        // Where the button belongs in both modes: the screen centre, raised by 300 canvas units,
        // or about 432 pixels.
        var overlayCentre = new Vector2(540, 960 + 300 * k);

        void AssertOverlay(string when)
        {
            // Queries place the canvas for the camera as it is now (a camera destroyed at the end of
            // the frame still drew that frame), so ask them before reading the placement.
            Near(overlayCentre, Ui.ScreenCenter(button), 0.05f, when + ": overlay centre");
            Assert.Equal(button, Ui.RaycastAll(scene, overlayCentre)[0]);
            Near(new Vector3(540, 960, 0), canvas.Position, 1e-3f, when + ": overlay position");
            Near(Vector3.UnitZ, canvas.Forward, 1e-5f, when + ": overlay facing");
        }

        host.Step();
        // Read before AssertOverlay, whose queries place the canvas themselves and would hide a
        // frame that failed to do so.
        Near(new Vector3(540, 960, 0), canvas.Position, 1e-3f, "placed by the frame");
        AssertOverlay("no camera");

        var cam = Camera(scene, new Vector3(0, 5, -20), new Vector3(15, 40, 0));
        c.WorldCamera = cam;
        host.Step();
        Near(cam.Node.Position + cam.Node.Forward * 50, canvas.Position, 1e-3f, "in front of the camera");
        Near(cam.Node.Forward, canvas.Forward, 1e-5f, "facing along the camera");
        Near(overlayCentre, Ui.ScreenCenter(button), 0.05f, "same place on screen");

        // A camera moved by a late update: the canvas follows in the same frame.
        var mover = cam.Node.AddScript<LateMover>();
        host.Step();
        // The camera's position is read after the step, so this holds only if the canvas was
        // placed after the late updates ran.
        Near(cam.Node.Position + cam.Node.Forward * 50, canvas.Position, 1e-3f, "follows a late move");
        // Stops the movement, so the remaining steps look at the camera's state alone.
        mover.Enabled = false;

        cam.Node.SetActive(false);
        host.Step();
        Near(new Vector3(540, 960, 0), canvas.Position, 1e-3f, "placed by the frame");
        AssertOverlay("camera hidden");
        cam.Node.SetActive(true);
        host.Step();
        Near(cam.Node.Position + cam.Node.Forward * 50, canvas.Position, 1e-3f, "back in front");

        scene.Destroy(cam.Node);
        host.Step();
        AssertOverlay("camera destroyed");
    }

    [Fact]
    public void PlacementLeavesTransformsQuietWhileNothingMoves()
    {
        var (scene, host) = NewScene(1080, 1920);
        var cam = Camera(scene, new Vector3(1, 2, -9), new Vector3(12, 33, 0));
        var holder = scene.CreateNode("Holder");
        // Scale and turn on the parent force the placement to work back from world to local
        // values: a world scale of about 1.44 under a scale of 2 needs a local one of about 0.72.
        holder.LocalScale = new Vector3(2, 2, 2);
        holder.LocalEulerAngles = new Vector3(0, 0, 10);
        var overlay = Canvas(scene, "Overlay", parent: holder);
        var hud = Canvas(scene, "Hud", CanvasMode.ScreenSpaceCamera, camera: cam, parent: holder);
        host.Frames(3);
        int vo = overlay.TransformVersion, vh = hud.TransformVersion;
        // The counts must stay the same over ten frames. A placement that wrote its values again
        // each frame, or drifted by rounding, would be expected to raise them.
        host.Frames(10);
        Assert.Equal((vo, vh), (overlay.TransformVersion, hud.TransformVersion));
        // Under a scaled, turned parent the world placement is still the overlay's.
        float k = (float)Math.Sqrt(1080 / 750.0 * (1920 / 1334.0));
        Near(new Vector3(k), overlay.LossyScale, 1e-4f, "world scale");
        Near(new Vector3(540, 960, 0), overlay.Position, 1e-2f, "world position");
    }

    /// <summary>
    /// Moves and turns its node after the normal updates, so a canvas placed too early in the frame
    /// would lag one step behind.
    /// </summary>
    sealed class LateMover : Script
    {
        protected override void OnLateUpdate()
        {
            Node.LocalPosition += new Vector3(1, 0.5f, 2);
            Node.LocalEulerAngles += new Vector3(0, 3, 0);
        }
    }

    // ---------------------------------------------------------------- screen point to rectangle

    [Fact]
    public void OverlayConversionGivesTheScreenPointItself()
    {
        var (scene, host) = NewScene(1080, 1920);
        var canvas = Canvas(scene, "UI");
        var r = Rect(canvas, "R", 100, 100, x: 40, y: -70);
        host.Step();
        // With no camera the screen point is taken straight onto the plane. It lies well outside
        // R, which shows that the plane counts and not the rectangle's edges.
        Assert.True(Ui.ScreenPointToWorldPointInRectangle(r, new Vector2(123, 456), null, out var world));
        Near(new Vector3(123, 456, 0), world, 1e-3f);
    }

    public enum Through { CameraCanvas, WorldCanvas }

    [Theory]
    [InlineData(Through.CameraCanvas, 300f, 900f)]
    [InlineData(Through.CameraCanvas, 10f, 1900f)]
    [InlineData(Through.WorldCanvas, 540f, 960f)]
    [InlineData(Through.WorldCanvas, 700f, 400f)]
    public void CameraConversionLandsOnThePlaneAndProjectsBack(Through kind, float sx, float sy)
    {
        var (scene, host) = NewScene(1080, 1920);
        // The tag matters for the world canvas, which names no camera of its own and is seen
        // through the main one.
        var cam = Camera(scene, new Vector3(1, 2, -10), new Vector3(20, 30, 0), tag: Camera.MainTag);
        Node rect;
        if (kind == Through.CameraCanvas)
        {
            var canvas = Canvas(scene, "UI", CanvasMode.ScreenSpaceCamera, camera: cam);
            canvas.GetScript<Canvas>()!.PlaneDistance = 5;
            rect = Rect(canvas, "R", 100, 100, x: 50, y: 80);
        }
        else
        {
            rect = scene.CreateNode("Board");
            rect.AddScript<Canvas>().RenderMode = CanvasMode.WorldSpace; // seen through the main camera
            rect.AddScript<RectLayout>().SizeDelta = new Vector2(300, 300);
            rect.LocalPosition = new Vector3(0, 0, 6);
            // A steep tilt on several axes, so a conversion that assumed a plane facing the camera
            // would fail the checks below.
            rect.LocalEulerAngles = new Vector3(70, 10, 5);
            rect.LocalScale = new Vector3(0.05f);
        }
        host.Step();

        var screen = new Vector2(sx, sy);
        Assert.True(Ui.ScreenPointToWorldPointInRectangle(rect, screen, Ui.ViewCamera(Ui.CanvasRoot(rect)!), out var world));
        // The offset from a point on the plane has no part along the plane's normal, so the
        // product is 0 wherever in the plane the point falls.
        Near(0f, Vector3.Dot(world - rect.Position, rect.Forward), 1e-3f, "on the plane");
        var back = cam.WorldToScreenPoint(world);
        // Checked apart from x and y, because a point behind the camera can project to the same
        // pixel.
        Assert.True(back.Z > 0, "in front of the camera");
        Near(screen, new Vector2(back.X, back.Y), 0.05f, "projects back");
    }

    public enum Miss { Parallel, Behind, OverlayEdgeOn }

    [Theory]
    [InlineData(Miss.Parallel)]
    [InlineData(Miss.Behind)]
    [InlineData(Miss.OverlayEdgeOn)]
    public void ConversionReportsFailureWhenTheRayMissesThePlane(Miss how)
    {
        var (scene, host) = NewScene();
        // Stands at the origin and looks along +Z, so the ray through the middle of the screen is
        // the Z axis itself.
        var cam = Camera(scene, Vector3.Zero, Vector3.Zero);
        var rect = scene.CreateNode("R");
        rect.AddScript<RectLayout>();
        switch (how)
        {
            case Miss.Parallel:
                // Turned by 90 degrees, the rectangle lies in the plane x = 3, which a ray along Z
                // never meets.
                rect.LocalPosition = new Vector3(3, 0, 5);
                rect.LocalEulerAngles = new Vector3(0, 90, 0);
                break;
            case Miss.Behind:
                // The ray's line does cross this plane, but only at z = -5, behind its start, and
                // that must not count as a hit.
                rect.LocalPosition = new Vector3(0, 0, -5);
                break;
            case Miss.OverlayEdgeOn:
                // Without a camera the ray also runs along Z, so a rectangle turned edge-on gives
                // no single crossing point.
                rect.LocalEulerAngles = new Vector3(0, 90, 0);
                break;
        }
        host.Step();
        Assert.False(Ui.ScreenPointToWorldPointInRectangle(rect, new Vector2(375, 667), how == Miss.OverlayEdgeOn ? null : cam, out _));
    }
}
