using System.Numerics;

namespace Host;

/// <summary>
/// UI geometry and the hit test.
/// <para>Each UI node's rectangle lives in its own local frame: x from -pivot.x·w to (1-pivot.x)·w
/// (likewise y), where the size is (anchorMax - anchorMin)·parentSize + sizeDelta. The node's local
/// position is the truth: its anchored position is the local position minus the anchor reference
/// point in the parent's frame. A canvas root's rectangle is the scaled canvas size.</para>
/// <para>Overlay canvases put the root so that a UI node's world position is its screen pixel; a
/// screen-space canvas stands in front of its world camera at the plane distance, scaled so canvas
/// units map to the screen (an overlay while it has no camera); world-space canvases stay put.</para>
/// </summary>
public static class Ui
{
    /// <summary>The canvas scale factor for the screen (canvas units to pixels).</summary>
    public static float ScaleFactor(CanvasScaler? scaler, Screen screen)
    {
        if (scaler == null) return 1f;
        var r = scaler.ReferenceResolution;
        float lw = MathF.Log2(screen.Width / r.X), lh = MathF.Log2(screen.Height / r.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(scaler.MatchWidthOrHeight, 0f, 1f));
    }

    /// <summary>Canvas size in canvas units for a canvas root.</summary>
    public static Vector2 CanvasSize(Node canvasRoot, Screen screen)
    {
        var canvas = canvasRoot.GetScript<Canvas>();
        if (canvas != null && canvas.RenderMode == CanvasMode.WorldSpace)
            return canvasRoot.GetScript<RectLayout>()?.SizeDelta ?? Vector2.Zero;
        float k = ScaleFactor(canvasRoot.GetScript<CanvasScaler>(), screen);
        return new Vector2(screen.Width / k, screen.Height / k);
    }

    /// <summary>Size of a node's rectangle in its own units.</summary>
    public static Vector2 Size(Node n)
    {
        var r = n.GetScript<RectLayout>();
        if (r == null) return Vector2.Zero;
        var canvas = n.GetScript<Canvas>();
        if (canvas != null && canvas.RenderMode != CanvasMode.WorldSpace && n.Scene != null)
            return CanvasSize(n, n.Scene.Screen);
        var parentSize = n.Parent != null ? Size(n.Parent) : Vector2.Zero;
        return (r.AnchorMax - r.AnchorMin) * parentSize + r.SizeDelta;
    }

    /// <summary>The rectangle in the node's local frame: (min, max).</summary>
    public static (Vector2 min, Vector2 max) LocalRect(Node n)
    {
        var size = Size(n);
        var pivot = n.GetScript<RectLayout>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var min = -pivot * size;
        return (min, min + size);
    }

    /// <summary>Anchor reference point of <paramref name="n"/> in its parent's local frame.</summary>
    static Vector2 AnchorReference(Node n, RectLayout r)
    {
        if (n.Parent == null) return Vector2.Zero;
        var (pmin, pmax) = LocalRect(n.Parent);
        var psize = pmax - pmin;
        var a = r.AnchorMin + (r.AnchorMax - r.AnchorMin) * r.Pivot;
        return pmin + a * psize;
    }

    public static Vector2 GetAnchoredPosition(Node n)
    {
        var r = n.GetScript<RectLayout>();
        var lp = new Vector2(n.LocalPosition.X, n.LocalPosition.Y);
        return r == null ? lp : lp - AnchorReference(n, r);
    }

    public static void SetAnchoredPosition(Node n, Vector2 anchored)
    {
        var r = n.GetScript<RectLayout>();
        var p = r == null ? anchored : anchored + AnchorReference(n, r);
        n.LocalPosition = new Vector3(p.X, p.Y, n.LocalPosition.Z);
    }

    /// <summary>The canvas root above (or at) a UI node, or null.</summary>
    public static Node? CanvasRoot(Node n)
    {
        Node? found = null;
        for (var c = n; c != null; c = c.Parent)
            if (c.GetScript<Canvas>() != null) found = c;
        return found;
    }

    /// <summary>The camera through which a canvas is seen (null: overlay pixels).</summary>
    public static Camera? ViewCamera(Node canvasRoot)
    {
        var canvas = canvasRoot.GetScript<Canvas>();
        if (canvas == null) return null;
        return canvas.RenderMode switch
        {
            CanvasMode.ScreenSpaceCamera => canvas.WorldCamera is { IsDestroyed: false } c && c.Node.ActiveInHierarchy ? c : null,
            CanvasMode.WorldSpace => canvas.WorldCamera is { IsDestroyed: false } w ? w : MainCamera(canvasRoot.Scene),
            _ => null,
        };
    }

    public static Camera? MainCamera(Scene? scene) => scene?.FindWithTag("MainCamera")?.GetScript<Camera>();

    /// <summary>Places every canvas root for this frame (overlay on pixels, screen-space before its camera).</summary>
    public static void PlaceCanvases(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) PlaceIn(roots[i], scene);
    }

    static void PlaceIn(Node n, Scene scene)
    {
        if (!n.ActiveInHierarchy) return;
        var canvas = n.GetScript<Canvas>();
        if (canvas != null) { PlaceCanvas(n, canvas, scene.Screen); return; }
        for (int i = 0; i < n.ChildCount; i++) PlaceIn(n.GetChild(i), scene);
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
            if (Vector3.DistanceSquared(n.Position, pos) > 1e-10f) n.Position = pos;
            if (n.Rotation != rot) n.Rotation = rot;
            if (n.LocalScale != scale) n.LocalScale = scale;
        }
    }

    /// <summary>A world point to a screen pixel (bottom-left origin) for a UI node of this canvas.</summary>
    public static Vector2 WorldToScreen(Node canvasRoot, Vector3 world)
    {
        var cam = ViewCamera(canvasRoot);
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The four corners of a UI node's rectangle on screen (bottom-left, top-left, top-right, bottom-right).</summary>
    public static void ScreenQuad(Node n, Span<Vector2> corners)
    {
        var root = CanvasRoot(n) ?? n;
        var (min, max) = LocalRect(n);
        var m = n.WorldMatrix;
        corners[0] = WorldToScreen(root, Vector3.Transform(new Vector3(min.X, min.Y, 0), m));
        corners[1] = WorldToScreen(root, Vector3.Transform(new Vector3(min.X, max.Y, 0), m));
        corners[2] = WorldToScreen(root, Vector3.Transform(new Vector3(max.X, max.Y, 0), m));
        corners[3] = WorldToScreen(root, Vector3.Transform(new Vector3(max.X, min.Y, 0), m));
    }

    /// <summary>Axis-aligned bounds of a UI node on screen: (x, y, width, height), bottom-left origin.</summary>
    public static (float x, float y, float w, float h) ScreenRect(Node n)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenQuad(n, c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return (x0, y0, x1 - x0, y1 - y0);
    }

    public static Vector2 ScreenCenter(Node n)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenQuad(n, c);
        return (c[0] + c[1] + c[2] + c[3]) * 0.25f;
    }

    /// <summary>
    /// Intersects the ray through a screen point (from <paramref name="camera"/>; null: overlay) with the
    /// plane of <paramref name="rect"/>; false when the ray misses the plane.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(Node rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        var normal = rect.Forward;
        var planePoint = rect.Position;
        if (camera == null)
        {
            // Overlay: the screen point itself, on the rectangle's plane.
            var o = new Vector3(screenPoint.X, screenPoint.Y, 0);
            var dirO = Vector3.UnitZ;
            float dn = Vector3.Dot(dirO, normal);
            if (MathF.Abs(dn) < 1e-6f) { world = default; return false; }
            float tO = Vector3.Dot(planePoint - o, normal) / dn;
            world = o + dirO * tO;
            return true;
        }
        var (origin, dir) = camera.ScreenPointToRay(screenPoint);
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f) { world = default; return false; }
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        if (t < 0) { world = default; return false; }
        world = origin + dir * t;
        return true;
    }

    // ---------------------------------------------------------------- hit test

    /// <summary>
    /// Every UI element (an image or text whose hit flag is on) under a screen point, topmost first:
    /// later siblings draw over earlier ones and later canvases (by sorting order, then hierarchy) over
    /// earlier ones. Hidden elements are skipped.
    /// </summary>
    public static List<Node> RaycastAll(Scene scene, Vector2 screenPoint)
    {
        var hits = new List<Node>();
        RaycastAll(scene, screenPoint, hits);
        return hits;
    }

    public static void RaycastAll(Scene scene, Vector2 screenPoint, List<Node> hits)
    {
        hits.Clear();
        var canvases = CanvasesInDrawOrder(scene);
        for (int c = 0; c < canvases.Count; c++) Collect(canvases[c], screenPoint, hits);
        hits.Reverse();
    }

    /// <summary>Canvas roots in the order they are drawn (first drawn first).</summary>
    public static List<Node> CanvasesInDrawOrder(Scene scene)
    {
        var list = new List<Node>();
        foreach (var r in scene.Roots) FindCanvases(r, list);
        // Stable by sorting order: hierarchy order breaks ties.
        var indexed = list.Select((n, i) => (n, i)).OrderBy(t => t.n.GetScript<Canvas>()!.SortingOrder).ThenBy(t => t.i).Select(t => t.n).ToList();
        return indexed;
    }

    static void FindCanvases(Node n, List<Node> into)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        if (n.GetScript<Canvas>() != null) { into.Add(n); return; }
        for (int i = 0; i < n.ChildCount; i++) FindCanvases(n.GetChild(i), into);
    }

    static void Collect(Node n, Vector2 p, List<Node> hits)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        if (IsHitTarget(n) && Contains(n, p)) hits.Add(n);
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), p, hits);
    }

    static bool IsHitTarget(Node n)
    {
        var img = n.GetScript<Image>();
        if (img != null && img.Enabled && img.RaycastTarget) return true;
        var txt = n.GetScript<Text>();
        return txt != null && txt.Enabled && txt.RaycastTarget;
    }

    /// <summary>Whether a screen point lies inside the node's (possibly rotated) screen quad.</summary>
    public static bool Contains(Node n, Vector2 p)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenQuad(n, c);
        float sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) & 3];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-9f) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return sign != 0;
    }

    /// <summary>The button that a hit on <paramref name="hit"/> presses: on the node or its nearest ancestor.</summary>
    public static Button? ButtonOf(Node hit)
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            var b = n.GetScript<Button>();
            if (b != null && b.Enabled) return b;
        }
        return null;
    }
}

/// <summary>
/// Places canvases and dispatches button clicks at the start of the update phase. A click is a
/// press and a release over the same interactable button, with that button's element topmost.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    readonly List<Node> hits = new();
    Button? pressed;

    public static UiSystem Of(Scene scene) => scene.GetSystem(FramePhase.BeforeUpdate, () => new UiSystem());

    public void Run(Scene scene)
    {
        Ui.PlaceCanvases(scene);
        var input = scene.Input;
        if (input.PointerPressed) pressed = TopButton(scene, input.PointerPosition);
        if (input.PointerReleased)
        {
            var b = pressed;
            pressed = null;
            if (b != null && !b.IsDestroyed && b.Interactable && b.Node.ActiveInHierarchy && TopButton(scene, input.PointerPosition) == b)
                b.OnClick.Invoke();
        }
        else if (!input.PointerHeld && !input.PointerPressed) pressed = null;
    }

    Button? TopButton(Scene scene, Vector2 p)
    {
        Ui.RaycastAll(scene, p, hits);
        return hits.Count == 0 ? null : Ui.ButtonOf(hits[0]);
    }
}
