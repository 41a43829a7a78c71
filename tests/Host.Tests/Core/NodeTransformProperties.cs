using System.Numerics;
using CsCheck;
using Host;

namespace Host.Tests.Core;

/// <summary>
/// World placement and <see cref="Node.TransformVersion"/> over generated trees and runs of local
/// changes, moves to other parents and readings in any order. The world values must be, bit for
/// bit, what the chain of local values gives computed afresh from the root, and a reading's version
/// must differ from the node's previous reading exactly when the node or one of its ancestors was
/// changed in between (physics pushes a body to Jitter on that difference and only then).
/// A failure prints the seed that reproduces it.
/// </summary>
public class NodeTransformProperties
{
    const int Nodes = 10;

    enum Kind { Position, Rotation, Scale, Both, Parent, Read }

    readonly record struct Op(Kind Kind, int Node, int Other, Vector3 V, Quaternion Q, bool KeepWorld);

    static readonly Gen<Vector3> Vectors = Gen.Select(Gen.Float[-5f, 5f], Gen.Float[-5f, 5f], Gen.Float[-5f, 5f], (x, y, z) => new Vector3(x, y, z));
    static readonly Gen<Vector3> Scales = Gen.Select(Gen.Float[0.5f, 2f], Gen.Float[0.5f, 2f], Gen.Float[0.5f, 2f], (x, y, z) => new Vector3(x, y, z));
    static readonly Gen<Quaternion> Rotations = Gen.Select(Gen.Float[-180f, 180f], Gen.Float[-180f, 180f], Gen.Float[-180f, 180f], (x, y, z) => Euler.ToQuaternion(new Vector3(x, y, z)));

    static readonly Gen<Op> Ops = Gen.Frequency<Op>(
        (3, Gen.Select(Gen.Int[0, Nodes - 1], Vectors, (n, v) => new Op(Kind.Position, n, 0, v, default, false))),
        (2, Gen.Select(Gen.Int[0, Nodes - 1], Rotations, (n, q) => new Op(Kind.Rotation, n, 0, default, q, false))),
        (1, Gen.Select(Gen.Int[0, Nodes - 1], Scales, (n, v) => new Op(Kind.Scale, n, 0, v, default, false))),
        (1, Gen.Select(Gen.Int[0, Nodes - 1], Vectors, Rotations, (n, v, q) => new Op(Kind.Both, n, 0, v, q, false))),
        (1, Gen.Select(Gen.Int[0, Nodes - 1], Gen.Int[-1, Nodes - 1], Gen.Bool, (n, p, k) => new Op(Kind.Parent, n, p, default, default, k))),
        (6, Gen.Int[0, Nodes - 1].Select(n => new Op(Kind.Read, n, 0, default, default, false))));

    // Parent of node i: -1 (a root) or an earlier node, so the first tree has no cycle.
    static readonly Gen<int[]> Trees = Gen.Int[0, 1000].Array[Nodes].Select(r =>
    {
        var parents = new int[Nodes];
        for (int i = 0; i < Nodes; i++) parents[i] = i == 0 || r[i] % 5 == 0 ? -1 : r[i] % i;
        return parents;
    });

    static bool IsAncestor(Node a, Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    // The world placement from the local values alone, as the chain gives it (same operations, same order).
    static (Matrix4x4 m, Quaternion r, Vector3 s) Fresh(Node n)
    {
        var local = Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(n.LocalRotation) * Matrix4x4.CreateTranslation(n.LocalPosition);
        if (n.Parent == null) return (local, n.LocalRotation, n.LocalScale);
        var (pm, pr, ps) = Fresh(n.Parent);
        return (local * pm, Quaternion.Normalize(pr * n.LocalRotation), ps * n.LocalScale);
    }

    [Fact]
    public void World_placement_is_the_chain_and_the_version_moves_exactly_after_a_change()
    {
        Gen.Select(Trees, Ops.Array[1, 60]).Sample((parents, ops) =>
        {
            var scene = new Scene();
            var nodes = new Node[Nodes];
            for (int i = 0; i < Nodes; i++)
                nodes[i] = parents[i] < 0 ? scene.CreateNode("n" + i) : scene.CreateNode("n" + i, nodes[parents[i]]);
            var seen = new int?[Nodes];
            var touched = new bool[Nodes];
            foreach (var op in ops)
            {
                var n = nodes[op.Node];
                switch (op.Kind)
                {
                    case Kind.Read:
                        int v = n.TransformVersion;
                        if (seen[op.Node] is int before && (v != before) != touched[op.Node]) return false;
                        seen[op.Node] = v;
                        touched[op.Node] = false;
                        var (m, r, s) = Fresh(n);
                        if (n.WorldMatrix != m || n.Rotation != r || n.LossyScale != s || n.Position != m.Translation) return false;
                        continue;
                    case Kind.Position: n.LocalPosition = op.V; break;
                    case Kind.Rotation: n.LocalRotation = op.Q; break;
                    case Kind.Scale: n.LocalScale = op.V; break;
                    case Kind.Both: n.SetPositionAndRotation(op.V, op.Q); break;
                    case Kind.Parent:
                        var to = op.Other < 0 ? null : nodes[op.Other];
                        if (to == n || (to != null && IsAncestor(n, to))) continue;
                        bool stays = to != null && to == n.Parent;
                        n.SetParent(to, op.KeepWorld);
                        // Under the same parent it only moves to the last place: nothing changed.
                        if (stays) continue;
                        break;
                }
                // The changed node and all below it (after a move: below it where it is now).
                for (int i = 0; i < Nodes; i++)
                    if (nodes[i] == n || IsAncestor(n, nodes[i])) touched[i] = true;
            }
            return true;
        });
    }
}
