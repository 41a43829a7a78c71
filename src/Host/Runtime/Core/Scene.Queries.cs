// Finding nodes by tag and scripts by class, in hierarchy order.
namespace Host;

public sealed partial class Scene
{
    /// <summary>First live node with the tag that is active in the hierarchy, in hierarchy order.</summary>
    public Node? FindWithTag(string tag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = FindTag(roots[i], tag);
            if (r != null) return r;
        }
        return null;
    }

    static Node? FindTag(Node n, string tag)
    {
        if (n.destroyed || !n.ActiveInHierarchy) return null;
        if (n.Tag == tag) return n;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var r = FindTag(n.GetChild(i), tag);
            if (r != null) return r;
        }
        return null;
    }

    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live active nodes with the tag, in hierarchy order, allocating nothing once it has grown.</summary>
    public void FindAllWithTag(string tag, List<Node> into)
    {
        into.Clear();
        for (int i = 0; i < roots.Count; i++) CollectTag(roots[i], tag, into);
    }

    static void CollectTag(Node n, string tag, List<Node> into)
    {
        if (!n.destroyed && n.ActiveInHierarchy && n.Tag == tag) into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) CollectTag(n.GetChild(i), tag, into);
    }

    /// <summary>First script of a class on an active node of the live scene, in hierarchy order.</summary>
    public T? FindScript<T>() where T : class
    {
        foreach (var r in roots)
        {
            var s = r.GetScriptInChildren<T>(includeInactive: false);
            if (s != null) return s;
        }
        return null;
    }

    public List<T> FindScripts<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetScriptsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Number of live nodes (leak checks read it).</summary>
    public int CountNodes()
    {
        int n = 0;
        foreach (var r in roots) r.Walk(_ => n++);
        return n;
    }
}
