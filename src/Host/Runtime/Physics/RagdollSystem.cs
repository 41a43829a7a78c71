using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Host;

/// <summary>
/// Runs the scene's ragdolls: their pin and muscle drives at the start of every Jitter step, and
/// the mapping onto their figures in frame step 7, after the animators (this system registers after
/// the <see cref="AnimationSystem"/>). It also keeps a figure's own parts from colliding with each
/// other and with the bodies of the nodes above the ragdoll (a character's root capsule).
/// </summary>
public sealed class RagdollSystem : IFrameSystem
{
    readonly List<RagdollController> ragdolls = new();
    readonly HashSet<Node> ragdollNodes = new(ReferenceEqualityComparer.Instance);
    readonly PhysicsWorld physics;
    bool dirty;

    RagdollSystem(Scene scene)
    {
        physics = PhysicsWorld.Of(scene);
        var jw = physics.JitterWorld;
        jw.PreStep += OnPreStep;
        jw.NarrowPhaseFilter = new SameFigureFilter(this, jw.NarrowPhaseFilter);
        // Asked by the world's own pair filter after its cheaper rules (most pairs that reach it
        // are of two bodies that nothing pushes, and need no lookup at all).
        physics.NoContact = SameFigure;
    }

    public static RagdollSystem Of(Scene scene)
    {
        if (scene.FindSystem<RagdollSystem>() is { } s) return s;
        // Mapping reads the pose the animators wrote this frame: FrameOrder puts it after them.
        return scene.GetSystem(FramePhase.AfterLateUpdate, FrameOrder.Ragdoll, static s => new RagdollSystem(s));
    }

    public IReadOnlyList<RagdollController> Ragdolls => ragdolls;

    internal void Add(RagdollController r)
    {
        if (ragdolls.Contains(r)) return;
        ragdolls.Add(r);
        ragdollNodes.Add(r.Node);
    }

    internal void Remove(RagdollController r)
    {
        dirty = true;
        if (r.node != null) ragdollNodes.Remove(r.node);
    }

    // Made with the system, not at the first removal (a lambda's cached delegate is made at its first use).
    readonly Predicate<RagdollController> isGone = static r => r.IsDestroyed;

    void Compact()
    {
        if (!dirty) return;
        ragdolls.RemoveAll(isGone);
        dirty = false;
    }

    void OnPreStep(Jitter2.TimeStep step)
    {
        Compact();
        for (int i = 0; i < ragdolls.Count; i++)
        {
            var r = ragdolls[i];
            if (r.IsDestroyed) continue;
            r.Drive(physics, step.StepDt);
        }
    }

    public void Run(Scene scene)
    {
        Compact();
        for (int i = 0; i < ragdolls.Count; i++)
        {
            var r = ragdolls[i];
            if (r.IsDestroyed) continue;
            r.Map();
        }
    }

    /// <summary>The ragdoll node a body belongs to, when its node is a bone.</summary>
    Node? RagdollOf(Node n) => n.Parent is { } p && ragdollNodes.Contains(p) ? p : null;

    static bool IsAncestor(Node candidate, Node of)
    {
        for (var p = of.Parent; p != null; p = p.Parent) if (p == candidate) return true;
        return false;
    }

    bool SameFigure(RigidBodyShape a, RigidBodyShape b)
    {
        if (ragdollNodes.Count == 0) return false;
        if (a.RigidBody?.Tag is not PhysicsWorld.BodyEntry ea || b.RigidBody?.Tag is not PhysicsWorld.BodyEntry eb) return false;
        var ra = RagdollOf(ea.Node);
        var rb = RagdollOf(eb.Node);
        if (ra != null && (ra == rb || IsAncestor(eb.Node, ra))) return true;
        if (rb != null && IsAncestor(ea.Node, rb)) return true;
        return false;
    }

    sealed class SameFigureFilter(RagdollSystem owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (owner.SameFigure(shapeA, shapeB)) return false;
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
