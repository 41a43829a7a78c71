using CsCheck;
using Host;

namespace Host.Tests.Core;

/// <summary>
/// <see cref="Scene.FindWithTag"/> and <see cref="Scene.FindAllWithTag(string, List{Node})"/> keep
/// their answers while the tree stays as it was; over generated runs of every change a tree sees in
/// play (nodes made, copied, moved, shown, hidden, retagged, destroyed), asked after each change and
/// asked again without one, they must give what a walk of the live tree gives.
/// A failure prints the seed that reproduces it.
/// </summary>
public class TagQueryProperties
{
    static readonly string[] Tags = ["A", "B", "Untagged"];

    enum Kind { Create, Copy, Parent, Root, Active, Retag, Destroy }

    readonly record struct Op(Kind Kind, int Node, int Other, int Tag, bool Flag);

    static readonly Gen<Op> Ops = Gen.Select(Gen.Enum<Kind>(), Gen.Int[0, 1000], Gen.Int[0, 1000], Gen.Int[0, Tags.Length - 1], Gen.Bool,
        (k, n, o, t, f) => new Op(k, n, o, t, f));

    static void Walk(Node n, string tag, List<Node> into)
    {
        if (!n.IsDestroyed && n.ActiveInHierarchy && n.Tag == tag) into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) Walk(n.GetChild(i), tag, into);
    }

    static List<Node> Expected(Scene scene, string tag)
    {
        var all = new List<Node>();
        foreach (var r in scene.Roots) Walk(r, tag, all);
        return all;
    }

    // The first in hierarchy order among the active ones, an inactive parent hiding its children.
    static Node? ExpectedFirst(Scene scene, string tag)
    {
        static Node? First(Node n, string tag)
        {
            if (n.IsDestroyed || !n.ActiveInHierarchy) return null;
            if (n.Tag == tag) return n;
            for (int i = 0; i < n.ChildCount; i++) if (First(n.GetChild(i), tag) is { } f) return f;
            return null;
        }
        foreach (var r in scene.Roots) if (First(r, tag) is { } f) return f;
        return null;
    }

    static bool Agrees(Scene scene, List<Node> into)
    {
        foreach (var tag in Tags)
        {
            for (int twice = 0; twice < 2; twice++)
            {
                if (scene.FindWithTag(tag) != ExpectedFirst(scene, tag)) return false;
                scene.FindAllWithTag(tag, into);
                if (!into.SequenceEqual(Expected(scene, tag))) return false;
            }
        }
        return true;
    }

    [Fact]
    public void Tag_queries_answer_as_a_walk_of_the_live_tree_after_every_change()
    {
        Gen.Select(Ops.Array[1, 50], Gen.Int[0, Tags.Length - 1]).Sample((ops, firstTag) =>
        {
            var scene = new Scene();
            var live = new List<Node> { scene.CreateNode("root") };
            live[0].Tag = Tags[firstTag];
            var template = new Node("template") { Tag = "A" };
            new Node("inner") { Tag = "B" }.SetParent(template, false);
            var into = new List<Node>();
            foreach (var op in ops)
            {
                live.RemoveAll(n => n.IsDestroyed);
                if (live.Count == 0) live.Add(scene.CreateNode("again"));
                var n = live[op.Node % live.Count];
                var other = live[op.Other % live.Count];
                switch (op.Kind)
                {
                    case Kind.Create:
                        var made = scene.CreateNode("made", op.Flag ? n : null);
                        made.Tag = Tags[op.Tag];
                        live.Add(made);
                        break;
                    case Kind.Copy:
                        live.Add(scene.Instantiate(template, op.Flag ? n : null));
                        break;
                    case Kind.Parent:
                        bool cycle = false;
                        for (var p = other; p != null; p = p.Parent) if (p == n) cycle = true;
                        if (!cycle) n.SetParent(other, op.Flag);
                        break;
                    case Kind.Root:
                        n.SetParent(null, op.Flag);
                        break;
                    case Kind.Active:
                        n.SetActive(op.Flag);
                        break;
                    case Kind.Retag:
                        n.Tag = Tags[op.Tag];
                        break;
                    case Kind.Destroy:
                        scene.Destroy(n);
                        // Asked while the destroy waits for the frame's end, then after it.
                        if (!Agrees(scene, into)) return false;
                        scene.Step(1f / 60f);
                        break;
                }
                if (!Agrees(scene, into)) return false;
            }
            return true;
        });
    }
}
