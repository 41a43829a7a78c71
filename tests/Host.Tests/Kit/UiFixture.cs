/*
 * Builds the scenes, canvases, rectangles and cameras that UI tests lay out, and compares results
 * within a tolerance. A test starts with NewScene, hangs a Canvas in it, then nests Rect and
 * Stretch nodes below. These parts go straight into the live scene, so their fields are set after
 * their scripts were added.
 */
using System.Numerics;
using Host;

namespace Host.Tests;

/// <summary>Builds small UI trees for the UI tests.</summary>
static class UiKit
{
    /// <summary>
    /// The default screen size equals the canvas scaler's reference resolution below, so a test
    /// that changes neither has a screen matching its layout.
    /// </summary>
    public static (Scene scene, HeadlessHost host) NewScene(int width = 750, int height = 1334)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene, width: width, height: height);
        return (scene, host);
    }

    public static Node Canvas(Scene scene, string name, CanvasMode mode = CanvasMode.Overlay, int sorting = 0, Camera? camera = null, Node? parent = null)
    {
        var n = scene.CreateNode(name, parent);
        var c = n.AddScript<Canvas>();
        c.RenderMode = mode;
        c.SortingOrder = sorting;
        c.WorldCamera = camera;
        // The UI tests lay their canvases out for a 750 × 1334 portrait screen.
        n.AddScript<CanvasScaler>().ReferenceResolution = new Vector2(750, 1334);
        var r = n.AddScript<RectLayout>();
        // Anchors on opposite corners with a zero SizeDelta make the canvas rectangle as large as
        // the area it is anchored to.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return n;
    }

    /// <summary>A rectangle centred on its parent's centre (anchors and pivot at the middle), with an image that takes hits.</summary>
    public static Node Rect(Node parent, string name, float w, float h, float x = 0, float y = 0, bool image = true)
    {
        // The parent must already be in a scene, as the new node is created through it.
        var n = parent.Scene!.CreateNode(name, parent);
        var r = n.AddScript<RectLayout>();
        r.SizeDelta = new Vector2(w, h);
        n.LocalPosition = new Vector3(x, y, 0);
        if (image) n.AddScript<Image>();
        return n;
    }

    /// <summary>A full-size rectangle over its parent.</summary>
    public static Node Stretch(Node parent, string name, bool image = true)
    {
        // The zero size passed here becomes SizeDelta, which adds nothing to the span of the
        // anchors once they are spread to the corners.
        var n = Rect(parent, name, 0, 0, image: image);
        var r = n.GetScript<RectLayout>()!;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        return n;
    }

    /// <summary>
    /// Untagged unless told otherwise, so a lookup by Camera.MainTag finds this camera only when
    /// the test passes that tag.
    /// </summary>
    public static Camera Camera(Scene scene, Vector3 position, Vector3 euler, string tag = Node.Untagged)
    {
        var n = scene.CreateNode("Camera");
        n.Tag = tag;
        n.LocalPosition = position;
        n.LocalEulerAngles = euler;
        return n.AddScript<Camera>();
    }

    public static void Near(Vector2 expected, Vector2 actual, float tol = 0.05f, string what = "")
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"{what} expected {expected}, got {actual}");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f, string what = "")
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"{what} expected {expected}, got {actual}");
    }

    public static void Near(float expected, float actual, float tol, string what = "")
    {
        Assert.True(MathF.Abs(expected - actual) <= tol, $"{what} expected {expected}, got {actual}");
    }

    /// <summary>
    /// Turns a list into one string such as "a,b", so a single comparison checks both the names and
    /// their order.
    /// </summary>
    public static string Names(List<Node> nodes) => string.Join(",", nodes.Select(n => n.Name));
}
