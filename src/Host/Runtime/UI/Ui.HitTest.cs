using System.Numerics;

namespace Host;

// The UI hit test: every element under a screen point, topmost first, and the button a hit presses.
public static partial class Ui
{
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
        var ui = UiSystem.Of(scene);
        var found = ui.canvasRoots;
        if (ui.rootsAtTree != scene.treeVersion || ui.rootsAtCanvases != ui.canvasesChanged)
        {
            found.Clear();
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) FindCanvases(roots[i], found);
            ui.rootsAtTree = scene.treeVersion;
            ui.rootsAtCanvases = ui.canvasesChanged;
        }
        for (int i = 0; i < found.Count; i++)
            if (found[i].GetScript<Canvas>() is { Enabled: true }) into.Add(found[i]);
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

    // The outermost canvas of each active branch, enabled or not (the caller keeps the enabled ones).
    static void FindCanvases(Node n, List<Node> into)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        if (n.GetScript<Canvas>() != null) { into.Add(n); return; }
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

    /// <summary>
    /// What a click at <paramref name="screenPoint"/> would press: the node of the interactable
    /// button the topmost element belongs to, or of the <see cref="Pickable"/> it is or lies in;
    /// null when the click would press nothing. <paramref name="hits"/> is the caller's kept list.
    /// </summary>
    public static Node? ClickableAt(Scene scene, Vector2 screenPoint, List<Node> hits)
    {
        RaycastAll(scene, screenPoint, hits);
        if (hits.Count == 0) return null;
        for (var n = hits[0]; n != null; n = n.Parent)
        {
            var b = n.GetScript<Button>();
            if (b != null && b.Enabled) return b.Interactable ? n : null;
            var p = n.GetScript<Pickable>();
            if (p != null && p.Enabled) return n;
        }
        return null;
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
