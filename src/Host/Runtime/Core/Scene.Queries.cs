// Finding nodes by tag and scripts by class, in hierarchy order.
namespace Host;

public sealed partial class Scene
{
    // Moves on whenever a live node comes, goes, moves, is shown or hidden, or changes its tag: the
    // answers to tag queries made since then still hold while it stays (scripts, the bot and the
    // renderer ask for the same few tags every frame, and the walk covered the whole scenery).
    internal int treeVersion;

    sealed class TagAnswer
    {
        public int FirstVersion = -1;
        public Node? First;
        public int AllVersion = -1;
        public readonly List<Node> All = new();
        public int Live;
    }

    readonly Dictionary<string, TagAnswer> tagAnswers = new(16, StringComparer.Ordinal);

    TagAnswer AnswerFor(string tag)
    {
        if (!tagAnswers.TryGetValue(tag, out var a)) tagAnswers[tag] = a = new TagAnswer();
        return a;
    }

    // Nodes with a tag join and leave the scene: the answer's room follows the number live, so it
    // grows in the frame that builds them, not at the first question during play.
    internal void TagJoined(string tag)
    {
        if (string.Equals(tag, Node.Untagged, StringComparison.Ordinal)) return;
        var a = AnswerFor(tag);
        a.Live++;
        if (a.All.Capacity < a.Live) a.All.Capacity = Math.Max(a.Live, 2 * a.All.Capacity);
    }

    internal void TagLeft(string tag)
    {
        if (string.Equals(tag, Node.Untagged, StringComparison.Ordinal)) return;
        if (tagAnswers.TryGetValue(tag, out var a) && a.Live > 0) a.Live--;
    }

    /// <summary>First live node with the tag that is active in the hierarchy, in hierarchy order.</summary>
    public Node? FindWithTag(string tag)
    {
        var a = AnswerFor(tag);
        if (a.FirstVersion == treeVersion) return a.First;
        Node? found = null;
        for (int i = 0; i < roots.Count && found == null; i++) found = FindTag(roots[i], tag);
        a.First = found;
        a.FirstVersion = treeVersion;
        return found;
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
        var a = AnswerFor(tag);
        if (a.AllVersion != treeVersion)
        {
            a.All.Clear();
            for (int i = 0; i < roots.Count; i++) CollectTag(roots[i], tag, a.All);
            a.AllVersion = treeVersion;
        }
        into.Clear();
        for (int i = 0; i < a.All.Count; i++) into.Add(a.All[i]);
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
