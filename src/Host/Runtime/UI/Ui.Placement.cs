using System.Numerics;

namespace Host;

// Placing canvas roots for the screen and their camera, and the camera a canvas is seen through.
public static partial class Ui
{
    /// <summary>The camera through which a canvas is seen (null: overlay pixels).</summary>
    public static Camera? ViewCamera(Node canvasRoot)
    {
        var canvas = canvasRoot.GetScript<Canvas>();
        if (canvas == null) return null;
        return canvas.RenderMode switch
        {
            CanvasMode.ScreenSpaceCamera => Usable(canvas.WorldCamera),
            CanvasMode.WorldSpace => Usable(canvas.WorldCamera) ?? Usable(MainCamera(canvasRoot.Scene)),
            _ => null,
        };
    }

    /// <summary>A camera that draws: alive, enabled, on an active node of a live scene.</summary>
    static Camera? Usable(Camera? c) =>
        c != null && !c.IsDestroyed && c.Enabled && c.Node.IsLive && c.Node.ActiveInHierarchy ? c : null;

    public static Camera? MainCamera(Scene? scene) => scene?.FindWithTag(Camera.MainTag)?.GetScript<Camera>();

    /// <summary>Places every canvas root for this frame (overlay on pixels, screen-space before its camera).</summary>
    public static void PlaceCanvases(Scene scene)
    {
        // The live canvases the scene keeps (see Canvas): the outermost canvas of each active branch.
        var live = UiSystem.Of(scene).liveCanvases;
        for (int i = 0; i < live.Count; i++)
        {
            var canvas = live[i];
            var n = canvas.Node;
            if (!n.IsLive || n.Scene != scene || !n.ActiveInHierarchy || n.GetScript<Canvas>() != canvas) continue;
            if (UnderCanvas(n)) continue;
            PlaceCanvas(n, canvas, scene.Screen);
        }
    }

    static bool UnderCanvas(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p.GetScript<Canvas>() != null) return true;
        return false;
    }

    public static void PlaceCanvas(Node root, Canvas canvas, Screen screen)
    {
        if (canvas.RenderMode == CanvasMode.WorldSpace) return;
        var size = CanvasSize(root, screen);
        var rl = root.GetScript<RectLayout>();
        if (rl != null) { rl.AnchorMin = rl.AnchorMax = Vector2.Zero; rl.SizeDelta = size; }
        var pivot = rl?.Pivot ?? new Vector2(0.5f, 0.5f);
        var cam = ViewCamera(root);
        if (cam == null)
        {
            float k = ScaleFactor(root.GetScript<CanvasScaler>(), screen);
            var pos = new Vector3(pivot.X * screen.Width, pivot.Y * screen.Height, 0);
            SetWorld(root, pos, Quaternion.Identity, new Vector3(k, k, k));
        }
        else
        {
            float d = canvas.PlaneDistance;
            float visibleH = 2f * d * MathF.Tan(cam.FieldOfView * 0.5f * Euler.Deg2Rad);
            float k = visibleH / Math.Max(1e-3f, size.Y);
            var rot = cam.Node.Rotation;
            // The pivot's offset from the rectangle's centre, in world units.
            var off = new Vector3((pivot.X - 0.5f) * size.X * k, (pivot.Y - 0.5f) * size.Y * k, 0);
            var pos = cam.Node.Position + cam.Node.Forward * d + Vector3.Transform(off, rot);
            SetWorld(root, pos, rot, new Vector3(k, k, k));
        }
    }

    static void SetWorld(Node n, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        // Only write when something changed, so the transform version stays quiet.
        if (n.Parent == null)
        {
            if (n.LocalPosition != pos) n.LocalPosition = pos;
            if (n.LocalRotation != rot) n.LocalRotation = rot;
            if (n.LocalScale != scale) n.LocalScale = scale;
        }
        else
        {
            // Under a parent the world values round-trip through its matrix: compare with a tolerance.
            var ps = n.Parent.LossyScale;
            var local = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            if (Vector3.DistanceSquared(n.LocalScale, local) > 1e-12f) n.LocalScale = local;
            if (MathF.Abs(Quaternion.Dot(n.Rotation, rot)) < 1f - 1e-6f) n.Rotation = rot;
            // Relative tolerance: overlay positions are hundreds of pixels, where a float step is ~6e-5.
            float tol = 1e-5f * MathF.Max(1f, pos.Length());
            if (Vector3.DistanceSquared(n.Position, pos) > tol * tol) n.Position = pos;
        }
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Places the canvas above <paramref name="n"/> for the current camera and screen; returns the root.</summary>
    static Node Placed(Node n)
    {
        var root = CanvasRoot(n);
        if (root == null) return n;
        if (root.Scene != null) PlaceCanvas(root, root.GetScript<Canvas>()!, root.Scene.Screen);
        return root;
    }
}
