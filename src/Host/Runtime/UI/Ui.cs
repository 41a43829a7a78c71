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
/// <para>One concern per file: rectangles and screen queries here, canvas placement
/// (Ui.Placement.cs), the hit test (Ui.HitTest.cs), and the two frame systems that run them each
/// frame (UiSystem.cs, UiPlacementSystem.cs).</para>
/// </summary>
public static partial class Ui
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
}
