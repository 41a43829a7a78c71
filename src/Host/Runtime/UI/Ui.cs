using System.Numerics;

namespace Host;

/// <summary>
/// UI geometry and the hit test.
/// <para>Each UI node's rectangle lives in its own local frame: x from -pivot.x·w to (1-pivot.x)·w
/// (likewise y), where the size is (anchorMax - anchorMin)·parentSize + sizeDelta. The node's local
/// position is the truth: its anchored position is the local position minus the anchor reference
/// point in the parent's frame. A canvas root's rectangle is the scaled canvas size. A node without
/// a layout rectangle (a plain group) shares its parent's rectangle, so stretched children of a
/// group still fill the panel around it.</para>
/// <para>Overlay canvases put the root so that a UI node's world position is its screen pixel; a
/// screen-space canvas stands in front of its world camera at the plane distance, scaled so canvas
/// units map to the screen (an overlay while it has no usable camera); world-space canvases stay put.</para>
/// <para>Screen queries (<see cref="ScreenRect"/>, <see cref="ScreenCenter"/>, <see cref="Contains"/>)
/// place their canvas first, so they answer for the current camera and screen size even between
/// frames.</para>
/// </summary>
public static class Ui
{
    /// <summary>The canvas scale factor for the screen (canvas units to pixels).</summary>
    public static float ScaleFactor(CanvasScaler? scaler, Screen screen)
    {
        if (scaler == null) return 1f;
        var r = scaler.ReferenceResolution;
        // A zero screen (minimised window) or reference would give NaN or infinity down the line.
        if (screen.Width <= 0 || screen.Height <= 0 || r.X <= 0 || r.Y <= 0) return 1f;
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
        return new Vector2(Math.Max(0, screen.Width) / k, Math.Max(0, screen.Height) / k);
    }

    /// <summary>Whether <paramref name="n"/> carries a canvas with no canvas above it.</summary>
    static bool IsCanvasRoot(Node n)
    {
        if (n.GetScript<Canvas>() == null) return false;
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.GetScript<Canvas>() != null) return false;
        return true;
    }

    /// <summary>Size of a node's rectangle in its own units.</summary>
    public static Vector2 Size(Node n)
    {
        var (min, max) = LocalRect(n);
        return max - min;
    }

    /// <summary>The rectangle in the node's local frame: (min, max).</summary>
    public static (Vector2 min, Vector2 max) LocalRect(Node n)
    {
        var r = n.GetScript<RectLayout>();
        Vector2 size;
        if (IsCanvasRoot(n))
        {
            var canvas = n.GetScript<Canvas>()!;
            if (canvas.RenderMode != CanvasMode.WorldSpace && n.Scene != null) size = CanvasSize(n, n.Scene.Screen);
            else size = r?.SizeDelta ?? Vector2.Zero;
        }
        else if (r == null)
        {
            // A plain group shares its parent's rectangle.
            return n.Parent != null ? LocalRect(n.Parent) : (Vector2.Zero, Vector2.Zero);
        }
        else
        {
            var parentSize = n.Parent != null ? Size(n.Parent) : Vector2.Zero;
            size = (r.AnchorMax - r.AnchorMin) * parentSize + r.SizeDelta;
        }
        var pivot = r?.Pivot ?? new Vector2(0.5f, 0.5f);
        var lo = -pivot * size;
        return (lo, lo + size);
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
            CanvasMode.ScreenSpaceCamera => Usable(canvas.WorldCamera),
            CanvasMode.WorldSpace => Usable(canvas.WorldCamera) ?? Usable(MainCamera(canvasRoot.Scene)),
            _ => null,
        };
    }

    /// <summary>A camera that draws: alive, enabled, on an active node of a live scene.</summary>
    static Camera? Usable(Camera? c) =>
        c != null && !c.IsDestroyed && c.Enabled && c.Node.IsLive && c.Node.ActiveInHierarchy ? c : null;

    public static Camera? MainCamera(Scene? scene) => scene?.FindWithTag("MainCamera")?.GetScript<Camera>();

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

    /// <summary>A world point to a screen pixel (bottom-left origin) for a UI node of this canvas.</summary>
    public static Vector2 WorldToScreen(Node canvasRoot, Vector3 world)
    {
        var cam = ViewCamera(canvasRoot);
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The four corners of a UI node's rectangle on screen (bottom-left, top-left, top-right, bottom-right).</summary>
    public static void ScreenQuad(Node n, Span<Vector2> corners) => Quad(n, Placed(n), corners);

    static void Quad(Node n, Node root, Span<Vector2> corners)
    {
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

    /// <summary>Where the centre of a UI node's rectangle appears on screen (a tap there hits it).</summary>
    public static Vector2 ScreenCenter(Node n)
    {
        var root = Placed(n);
        var (min, max) = LocalRect(n);
        var c = (min + max) * 0.5f;
        // Projecting the centre itself stays right under perspective, where the corners' mean drifts.
        return WorldToScreen(root, Vector3.Transform(new Vector3(c.X, c.Y, 0), n.WorldMatrix));
    }

    /// <summary>
    /// Intersects the ray through a screen point (from <paramref name="camera"/>; null: overlay, where
    /// the ray runs along +z through the pixel) with the plane of <paramref name="rect"/>; false when the
    /// ray is parallel to the plane or the plane lies behind the camera.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(Node rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        var m = rect.WorldMatrix;
        var planePoint = m.Translation;
        // The plane's normal from the whole transform (a parent's uneven scale can shear it).
        var normal = Vector3.Cross(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23));
        normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : rect.Forward;
        Vector3 origin, dir;
        if (camera == null) { origin = new Vector3(screenPoint.X, screenPoint.Y, 0); dir = Vector3.UnitZ; }
        else (origin, dir) = camera.ScreenPointToRay(screenPoint);
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-6f) { world = default; return false; }
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        if (camera != null && t < 0) { world = default; return false; }
        world = origin + dir * t;
        return true;
    }

    // ---------------------------------------------------------------- hit test

    /// <summary>
    /// Every UI element (an image or text whose hit flag is on) under a screen point, topmost first:
    /// children draw over their parent, later siblings over earlier ones and later canvases (by sorting
    /// order, then hierarchy) over earlier ones. Hidden elements are skipped.
    /// </summary>
    public static List<Node> RaycastAll(Scene scene, Vector2 screenPoint)
    {
        var hits = new List<Node>();
        RaycastAll(scene, screenPoint, hits);
        return hits;
    }

    /// <summary>As <see cref="RaycastAll(Scene, Vector2)"/>, into a caller's list (cleared first).</summary>
    public static void RaycastAll(Scene scene, Vector2 screenPoint, List<Node> hits)
    {
        hits.Clear();
        var canvases = UiSystem.Of(scene).scratchCanvases;
        CanvasesInDrawOrder(scene, canvases);
        for (int c = 0; c < canvases.Count; c++)
        {
            var root = canvases[c];
            PlaceCanvas(root, root.GetScript<Canvas>()!, scene.Screen);
            Collect(root, ViewCamera(root), screenPoint, hits);
        }
        canvases.Clear();
        hits.Reverse();
    }

    /// <summary>Canvas roots in the order they are drawn (first drawn first). Allocates; frame paths use the list overload.</summary>
    public static List<Node> CanvasesInDrawOrder(Scene scene)
    {
        var list = new List<Node>();
        CanvasesInDrawOrder(scene, list);
        return list;
    }

    /// <summary>Canvas roots in draw order into <paramref name="into"/> (cleared first): by sorting order, hierarchy order breaking ties.</summary>
    public static void CanvasesInDrawOrder(Scene scene, List<Node> into)
    {
        into.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i], into);
        // Insertion sort: stable, allocation-free, and there are only a handful of canvases.
        for (int i = 1; i < into.Count; i++)
        {
            var n = into[i];
            int key = n.GetScript<Canvas>()!.SortingOrder;
            int j = i - 1;
            while (j >= 0 && into[j].GetScript<Canvas>()!.SortingOrder > key) { into[j + 1] = into[j]; j--; }
            into[j + 1] = n;
        }
    }

    static void FindCanvases(Node n, List<Node> into)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        var canvas = n.GetScript<Canvas>();
        if (canvas != null) { if (canvas.Enabled) into.Add(n); return; }
        for (int i = 0; i < n.ChildCount; i++) FindCanvases(n.GetChild(i), into);
    }

    static void Collect(Node n, Camera? cam, Vector2 p, List<Node> hits)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        if (IsHitTarget(n) && Inside(n, cam, p)) hits.Add(n);
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), cam, p, hits);
    }

    static bool IsHitTarget(Node n)
    {
        var img = n.GetScript<Image>();
        if (img != null && img.Enabled && img.RaycastTarget) return true;
        var txt = n.GetScript<Text>();
        return txt != null && txt.Enabled && txt.RaycastTarget;
    }

    /// <summary>Whether a screen point lies inside the node's rectangle as drawn (its whole transform, any camera).</summary>
    public static bool Contains(Node n, Vector2 p)
    {
        var root = Placed(n);
        return Inside(n, ViewCamera(root), p);
    }

    static bool Inside(Node n, Camera? cam, Vector2 p)
    {
        // Through the rectangle's own plane, so rotation, scale and perspective all count and a
        // rectangle behind the camera or seen edge-on is never hit.
        if (!ScreenPointToWorldPointInRectangle(n, p, cam, out var world)) return false;
        if (!Matrix4x4.Invert(n.WorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(world, inv);
        var (min, max) = LocalRect(n);
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y && max.X > min.X && max.Y > min.Y;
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
/// Dispatches button clicks at the start of the update phase. A click is a press and a release over
/// the same interactable button, with that button's element topmost. Canvases are placed once a
/// frame, after the late updates (<see cref="UiPlacementSystem"/>); the hit test places the canvases
/// it looks through itself, so a camera that moved since then is still honoured.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    readonly List<Node> hits = new();
    internal readonly List<Node> scratchCanvases = new();
    internal readonly List<Canvas> liveCanvases = new();
    Button? pressed;

    public static UiSystem Of(Scene scene) => scene.GetSystem(FramePhase.BeforeUpdate, static () => new UiSystem());

    public void Run(Scene scene)
    {
        var input = scene.Input;
        if (input.PointerPressed)
        {
            var b = TopButton(scene, input.PointerPosition);
            pressed = b != null && Clickable(b) ? b : null;
        }
        if (input.PointerReleased)
        {
            var b = pressed;
            pressed = null;
            if (b != null && Clickable(b) && TopButton(scene, input.PointerPosition) == b)
                b.OnClick.Invoke();
        }
        else if (!input.PointerHeld && !input.PointerPressed) pressed = null;
    }

    // A button on its way out (destroyed at the end of this frame) still covers what is below it,
    // but takes no more callbacks, clicks included.
    static bool Clickable(Button b) =>
        b.Interactable && b.IsActiveAndEnabled && !b.pendingDestroy && !b.Node.IsDestroying;

    Button? TopButton(Scene scene, Vector2 p)
    {
        Ui.RaycastAll(scene, p, hits);
        return hits.Count == 0 ? null : Ui.ButtonOf(hits[0]);
    }
}

/// <summary>
/// Places canvases once a frame, after the late updates, so a screen-space canvas drawn this frame
/// stands in front of where its camera ended up (cameras follow their targets in late update).
/// </summary>
public sealed class UiPlacementSystem : IFrameSystem
{
    public static UiPlacementSystem Of(Scene scene) => scene.GetSystem(FramePhase.AfterLateUpdate, static () => new UiPlacementSystem());

    public void Run(Scene scene) => Ui.PlaceCanvases(scene);
}
