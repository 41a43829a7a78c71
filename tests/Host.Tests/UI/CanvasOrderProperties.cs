using CsCheck;
using Host;

namespace Host.Tests.UI;

/// <summary>
/// The hit test's canvases (<see cref="Ui.CanvasesInDrawOrder(Scene, List{Node})"/>) are kept while
/// the tree and its canvases stay as they were; over generated runs of the changes a scene sees
/// (canvases made, switched off and on, shown and hidden, moved, given to another node, destroyed,
/// their order changed), asked after each change they must be what a walk of the live tree gives:
/// the outermost enabled canvas of each active branch, by sorting order, hierarchy order breaking ties.
/// A failure prints the seed that reproduces it.
/// </summary>
public class CanvasOrderProperties
{
    enum Kind { Make, AddCanvas, Toggle, Active, Parent, Root, DestroyCanvas, DestroyNode, Order }

    readonly record struct Op(Kind Kind, int Node, int Other, bool Flag);

    static readonly Gen<Op> Ops = Gen.Select(Gen.Enum<Kind>(), Gen.Int[0, 1000], Gen.Int[0, 1000], Gen.Bool, (k, n, o, f) => new Op(k, n, o, f));

    static void Walk(Node n, List<Node> into)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        if (n.GetScript<Canvas>() is { } c) { if (c.Enabled) into.Add(n); return; }
        for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i), into);
    }

    static List<Node> Expected(Scene scene)
    {
        var found = new List<Node>();
        foreach (var r in scene.Roots) Walk(r, found);
        // Stable: equal orders keep hierarchy order.
        return found.Select((n, i) => (n, i)).OrderBy(t => t.n.GetScript<Canvas>()!.SortingOrder).ThenBy(t => t.i).Select(t => t.n).ToList();
    }

    [Fact]
    public void The_hit_tests_canvases_are_what_a_walk_of_the_live_tree_gives_after_every_change()
    {
        Ops.Array[1, 60].Sample(ops =>
        {
            var scene = new Scene();
            var nodes = new List<Node> { scene.CreateNode("root") };
            nodes[0].AddScript<Canvas>();
            var into = new List<Node>();
            foreach (var op in ops)
            {
                nodes.RemoveAll(n => n.IsDestroyed);
                if (nodes.Count == 0) nodes.Add(scene.CreateNode("again"));
                var n = nodes[op.Node % nodes.Count];
                var other = nodes[op.Other % nodes.Count];
                switch (op.Kind)
                {
                    case Kind.Make:
                        var made = scene.CreateNode("made", op.Flag ? n : null);
                        if (op.Other % 2 == 0) made.AddScript<Canvas>().SortingOrder = op.Other % 3;
                        nodes.Add(made);
                        break;
                    case Kind.AddCanvas:
                        if (n.GetScript<Canvas>() == null) n.AddScript<Canvas>();
                        break;
                    case Kind.Toggle:
                        if (n.GetScript<Canvas>() is { } t) t.Enabled = op.Flag;
                        break;
                    case Kind.Active:
                        n.SetActive(op.Flag);
                        break;
                    case Kind.Parent:
                        bool cycle = false;
                        for (var p = other; p != null; p = p.Parent) if (p == n) cycle = true;
                        if (!cycle) n.SetParent(other, op.Flag);
                        break;
                    case Kind.Root:
                        n.SetParent(null, op.Flag);
                        break;
                    case Kind.DestroyCanvas:
                        if (n.GetScript<Canvas>() is { } d) { scene.Destroy(d); scene.Step(1f / 60f); }
                        break;
                    case Kind.DestroyNode:
                        scene.Destroy(n);
                        scene.Step(1f / 60f);
                        break;
                    case Kind.Order:
                        if (n.GetScript<Canvas>() is { } o) o.SortingOrder = op.Other % 3;
                        break;
                }
                Ui.CanvasesInDrawOrder(scene, into);
                if (!into.SequenceEqual(Expected(scene))) return false;
            }
            return true;
        });
    }
}
