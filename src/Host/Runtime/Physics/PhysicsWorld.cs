using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Host;

/// <summary>
/// The scene's rigid-body world over Jitter2, one per scene (<see cref="Of"/>). It runs in frame
/// step 2: fixed steps of <see cref="PhysicsUnits.FixedStep"/> of scaled time through an accumulator
/// (at most <see cref="PhysicsUnits.MaxStepsPerFrame"/> per frame), single-threaded. Each fixed step:
/// <list type="number">
/// <item>bodies follow their nodes: shown/hidden nodes add/remove bodies, changed colliders rebuild
/// shapes, kinematic bodies, colliders without a body and nodes moved by code (their
/// <see cref="Node.TransformVersion"/> changed) push the node's placement; pending impulses apply;</item>
/// <item>the Jitter step;</item>
/// <item>dynamic bodies write their placement back to their nodes, parents before children;</item>
/// <item>trigger volumes test their overlaps and the trigger-stay callbacks run, outside Jitter.</item>
/// </list>
/// Every list is ordered (registration order), so runs repeat exactly within a process.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>The physics library's own assembly, for callers that prepare its code ahead of play (they cannot name its types).</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(World).Assembly;

    internal sealed class BodyEntry(Node node)
    {
        public readonly Node Node = node;
        public Rigidbody? Rb;
        public readonly List<Collider> Colliders = new(1);
        public RigidBody? J;
        public bool ShapesDirty = true;
        public Vector3 Com;              // body centre in the node's (scaled) frame
        public Vector3 BakedScale;
        public int SeenVersion;          // node TransformVersion when body and node last agreed
        public bool ForcePush = true;
        public Vector3 LastPos;          // body pose when body and node last agreed
        public Quaternion LastRot;
        public float AppliedMass = float.NaN;
        public bool AppliedGravity = true;
        public float AppliedDrag = float.NaN, AppliedAngularDrag = float.NaN;
        public int TrackedStep = int.MinValue;
        public bool KeepAwake;
        public bool Removed;
        public int Depth;
        public bool IsEmpty => Rb == null && Colliders.Count == 0;
    }

    readonly Scene scene;
    readonly World world;
    readonly List<BodyEntry> entries = new();
    readonly List<BodyEntry> writeOrder = new();
    readonly Dictionary<Node, BodyEntry> byNode = new(ReferenceEqualityComparer.Instance);
    readonly List<(Collider trigger, Collider other)> pairs = new(64);   // grown in play, it allocated at the first touches
    readonly List<float> volumes = new();
    readonly List<RigidBodyShape> rawShapes = new();
    static readonly TimeSpan DefaultDeactivation = TimeSpan.FromSeconds(1);
    float accumulator;
    bool compact;

    /// <summary>This world's own numbering of what the library makes (see <see cref="PhysicsIdSpace"/>).</summary>
    internal readonly PhysicsIdSpace Ids = new();

    PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        using var numbered = Ids.Enter();
        world = new World { Gravity = PhysicsUnits.Gravity };
        world.NarrowPhaseFilter = new ContactFilter(world.NarrowPhaseFilter);
        world.BroadPhaseFilter = new PairFilter(this);
        JitterPresizing.World(world);
        JitterPresizing.ShrinkPairTable(world);
        JitterPresizing.WarnOnceIfMissing(scene.Log);
        scene.GetSystem(FramePhase.AfterLateUpdate, FrameOrder.StaticRoom, () => new StaticRoom(this));
    }

    // A body that becomes static gets room for the many contacts of a ground or a wall, but at the
    // end of its frame (or at the next step), so a node that gets its collider and then its
    // rigidbody in one frame (a broken piece set loose) is not given a ground's room on the way.
    readonly List<BodyEntry> staticRoom = new(256);

    void GiveStaticRoom()
    {
        for (int i = 0; i < staticRoom.Count; i++)
            if (staticRoom[i].J is { MotionType: MotionType.Static } j) JitterPresizing.Body(j, JitterPresizing.StaticBodyContacts);
        staticRoom.Clear();
    }

    sealed class StaticRoom(PhysicsWorld owner) : IFrameSystem
    {
        public void Run(Scene scene) => owner.GiveStaticRoom();
    }

    /// <summary>The scene's physics world (created on first use).</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetSystem(FramePhase.Physics, FrameOrder.Physics, static s => new PhysicsWorld(s));

    /// <summary>Gravity in units/s² (default <see cref="PhysicsUnits.Gravity"/>).</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Fixed steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Number of nodes with a physics body (leak checks read it).</summary>
    public int BodyCount
    {
        get { int n = 0; for (int i = 0; i < entries.Count; i++) if (!entries[i].Removed) n++; return n; }
    }

    /// <summary>The Jitter world, for host code that builds joints (the ragdoll).</summary>
    internal World JitterWorld => world;

    /// <summary>The Jitter body of a rigidbody, or null while its node is inactive.</summary>
    internal RigidBody? BodyOf(Rigidbody rb) { if (rb.entry is { } e) Sync(e); return rb.entry?.J; }

    // ---------------------------------------------------------------- frame

    public void Run(Scene s)
    {
        accumulator += scene.Clock.DeltaTime;
        int n = 0;
        while (accumulator + 1e-6f >= PhysicsUnits.FixedStep)
        {
            if (n == PhysicsUnits.MaxStepsPerFrame) { accumulator = 0f; break; }
            accumulator -= PhysicsUnits.FixedStep;
            StepOnce();
            n++;
        }
        if (accumulator < 0f) accumulator = 0f;
    }

    /// <summary>One fixed step: sync in, Jitter step, write back, triggers.</summary>
    internal void StepOnce()
    {
        StepCount++;
        PreStep();
        world.Step(PhysicsUnits.FixedStep, false);
        WriteBack();
        FindTriggerPairs();
        DeliverTriggers();
    }

    // Made with the world, not at the first compaction (a lambda's cached delegate is made at its first use).
    readonly Predicate<BodyEntry> isRemoved = static e => e.Removed;

    void PreStep()
    {
        GiveStaticRoom();
        if (compact)
        {
            entries.RemoveAll(isRemoved);
            writeOrder.RemoveAll(isRemoved);
            compact = false;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Removed) continue;
            Sync(e);
            var j = e.J;
            if (j == null) continue;
            bool tracked = e.TrackedStep >= StepCount - 1;
            if (tracked != e.KeepAwake)
            {
                j.DeactivationTime = tracked ? TimeSpan.MaxValue : DefaultDeactivation;
                e.KeepAwake = tracked;
            }
            if (e.Rb != null) ApplyPending(e, e.Rb, j);
        }
    }

    // The write order holds while no entry came and no node of the scene moved in the tree.
    bool orderStale = true;
    int orderedAt = -1;

    void WriteBack()
    {
        // Parents first: a child's world placement is written after its parent moved.
        if (orderStale || orderedAt != scene.treeVersion)
        {
            for (int i = 0; i < writeOrder.Count; i++)
            {
                var e = writeOrder[i];
                int d = 0;
                for (var p = e.Node.Parent; p != null; p = p.Parent) d++;
                e.Depth = d;
            }
            for (int i = 1; i < writeOrder.Count; i++)
            {
                var e = writeOrder[i];
                int k = i - 1;
                while (k >= 0 && writeOrder[k].Depth > e.Depth) { writeOrder[k + 1] = writeOrder[k]; k--; }
                writeOrder[k + 1] = e;
            }
            orderStale = false;
            orderedAt = scene.treeVersion;
        }
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var e = writeOrder[i];
            var j = e.J;
            if (e.Removed || j == null || j.MotionType != MotionType.Dynamic) continue;
            Vector3 pos = j.Position;
            Quaternion rot = j.Orientation;
            if (pos == e.LastPos && rot == e.LastRot && e.Node.TransformVersion == e.SeenVersion) continue;
            e.Node.SetPositionAndRotation(pos - Vector3.Transform(e.Com, rot), rot);
            e.LastPos = pos;
            e.LastRot = rot;
            e.SeenVersion = e.Node.TransformVersion;
        }
    }

    void FindTriggerPairs()
    {
        pairs.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var t = entries[i];
            var tj = t.J;
            if (t.Removed || tj == null || t.Node.pendingDestroy) continue;
            for (int a = 0; a < t.Colliders.Count; a++)
            {
                var tc = t.Colliders[a];
                if (!tc.IsTrigger || !tc.Enabled || tc.shape == null) continue;
                var tShape = tc.shape;
                var tBox = tShape.WorldBoundingBox;
                JQuaternion tRot = tj.Orientation;
                JVector tPos = tj.Position;
                for (int k = 0; k < entries.Count; k++)
                {
                    var o = entries[k];
                    var oj = o.J;
                    if (k == i || o.Removed || oj == null || o.Node.pendingDestroy) continue;
                    for (int b = 0; b < o.Colliders.Count; b++)
                    {
                        var oc = o.Colliders[b];
                        if (!oc.Enabled || oc.shape == null) continue;
                        var oShape = oc.shape;
                        var oBox = oShape.WorldBoundingBox;
                        if (JBoundingBox.Disjoint(in tBox, in oBox)) continue;
                        JQuaternion oRot = oj.Orientation;
                        JVector oPos = oj.Position;
                        if (!NarrowPhase.Overlap(in tShape, in oShape, in tRot, in oRot, in tPos, in oPos)) continue;
                        pairs.Add((tc, oc));
                        Track(o, oj);
                        Track(t, tj);
                    }
                }
            }
        }
    }

    void Track(BodyEntry e, RigidBody j)
    {
        e.TrackedStep = StepCount;
        if (j.MotionType != MotionType.Dynamic) return;
        if (!e.KeepAwake) { j.DeactivationTime = TimeSpan.MaxValue; e.KeepAwake = true; }
        if (!j.IsActive) j.SetActivationState(true);
    }

    void DeliverTriggers()
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var (t, o) = pairs[i];
            // Earlier callbacks may have destroyed, hidden or disabled either side.
            if (t.destroyed || t.pendingDestroy || !t.Enabled || !t.IsTrigger) continue;
            if (o.destroyed || o.pendingDestroy || !o.Enabled) continue;
            var tn = t.node;
            var on = o.node;
            if (tn == null || on == null || tn.pendingDestroy || on.pendingDestroy || !tn.ActiveInHierarchy || !on.ActiveInHierarchy) continue;
            var scripts = tn.scripts;
            for (int k = 0; k < scripts.Count; k++)
            {
                var s = scripts[k];
                if (s.destroyed || s.pendingDestroy || !s.created || !s.Enabled) continue;
                try { s.CallOnTriggerStay(o); }
                catch (Exception ex) { scene.Log.Error($"{s.GetType().Name} on '{tn.Name}' failed in trigger stay: {ex}"); }
            }
        }
    }

    // ---------------------------------------------------------------- registration

    internal void Attach(Collider c)
    {
        var e = EntryFor(c.Node);
        if (!e.Colliders.Contains(c)) e.Colliders.Add(c);
        e.ShapesDirty = true;
        Sync(e);
    }

    internal void Attach(Rigidbody rb)
    {
        var e = EntryFor(rb.Node);
        if (e.Rb != null && e.Rb != rb) scene.Log.Warn($"'{rb.Node.Name}' has two rigidbodies; the second one is ignored");
        else { e.Rb = rb; rb.entry = e; e.ShapesDirty = true; }
        Sync(e);
    }

    internal void Detach(Collider c)
    {
        if (c.node == null || !byNode.TryGetValue(c.node, out var e)) return;
        c.shape = null;
        e.Colliders.Remove(c);
        e.ShapesDirty = true;
        if (e.IsEmpty) RemoveEntry(e);
    }

    internal void Detach(Rigidbody rb)
    {
        var e = rb.entry;
        rb.entry = null;
        if (e == null || e.Rb != rb) return;
        e.Rb = null;
        e.ShapesDirty = true;
        if (e.IsEmpty) RemoveEntry(e);
    }

    BodyEntry EntryFor(Node n)
    {
        if (byNode.TryGetValue(n, out var e)) return e;
        e = new BodyEntry(n);
        byNode[n] = e;
        entries.Add(e);
        writeOrder.Add(e);
        orderStale = true;
        return e;
    }

    void RemoveEntry(BodyEntry e)
    {
        RemoveBody(e);
        byNode.Remove(e.Node);
        e.Removed = true;
        compact = true;
    }

    void RemoveBody(BodyEntry e)
    {
        if (e.J == null) return;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            e.Colliders[i].shape = null;
        }
        world.Remove(e.J);
        e.J = null;
        e.ShapesDirty = true;
        e.KeepAwake = false;
        if (e.Rb != null) e.Rb.pendingLinear = e.Rb.pendingAngular = Vector3.Zero;
    }

    // ---------------------------------------------------------------- node → body

    /// <summary>Brings the Jitter body in line with its node: presence, shapes, motion settings, placement.</summary>
    void Sync(BodyEntry e)
    {
        if (e.Removed) return;
        var n = e.Node;
        if (n.destroyed) { RemoveEntry(e); return; }
        if (n.scene != scene || !n.ActiveInHierarchy) { RemoveBody(e); return; }
        if (e.J == null)
        {
            using (Ids.Enter()) e.J = world.CreateRigidBody();
            scene.CountPieceBuilt();
            e.J.Tag = e;
            JitterPresizing.Body(e.J);
            e.ShapesDirty = true;
            e.ForcePush = true;
            e.AppliedMass = float.NaN;
            e.AppliedGravity = true;
            e.AppliedDrag = e.AppliedAngularDrag = float.NaN;
        }
        var j = e.J;
        var scale = n.LossyScale;
        if (!e.ShapesDirty)
        {
            if (scale != e.BakedScale) e.ShapesDirty = true;
            else for (int i = 0; i < e.Colliders.Count; i++) if (e.Colliders[i].SizeChanged()) { e.ShapesDirty = true; break; }
        }
        if (e.ShapesDirty)
        {
            using var numbered = Ids.Enter();
            RebuildShapes(e, j, scale);
        }

        var rb = e.Rb;
        var want = rb == null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != want)
        {
            j.MotionType = want;
            // Grounds and walls touch many bodies at once.
            if (want == MotionType.Static) staticRoom.Add(e);
            if (want == MotionType.Kinematic) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
        }
        if (rb != null)
        {
            if (rb.Mass != e.AppliedMass) { j.SetMassInertia(MathF.Max(rb.Mass, 1e-4f)); e.AppliedMass = rb.Mass; }
            if (rb.UseGravity != e.AppliedGravity) { j.AffectedByGravity = rb.UseGravity; e.AppliedGravity = rb.UseGravity; }
            if (rb.Drag != e.AppliedDrag || rb.AngularDrag != e.AppliedAngularDrag)
            {
                j.Damping = (DampingPerStep(rb.Drag), DampingPerStep(rb.AngularDrag));
                e.AppliedDrag = rb.Drag;
                e.AppliedAngularDrag = rb.AngularDrag;
            }
        }
        if (e.ForcePush || n.TransformVersion != e.SeenVersion)
        {
            var rot = n.Rotation;
            var pos = n.Position + Vector3.Transform(e.Com, rot);
            // Each of Jitter's pose setters refits the body's bounds and wakes it; the position
            // setter alone does that once for both, with the orientation already in place.
            j.Data.Orientation = rot;
            j.Position = pos;
            e.LastPos = pos;
            e.LastRot = rot;
            e.SeenVersion = n.TransformVersion;
            e.ForcePush = false;
        }
    }

    static float DampingPerStep(float drag)
    {
        if (!(drag > 0f)) return 0f;
        float k = drag * PhysicsUnits.FixedStep;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    void RebuildShapes(BodyEntry e, RigidBody j, Vector3 scale)
    {
        scene.CountPieceBuilt();
        j.ClearShapes(MassInertiaUpdateMode.Preserve);
        rawShapes.Clear();
        volumes.Clear();
        Vector3 com = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var c = e.Colliders[i];
            rawShapes.Add(c.BuildShape(scale, out float v));
            volumes.Add(v);
            c.bakedCenter = c.LocalCenter * scale;
            c.bakedVolume = v;
            com += c.bakedCenter * v;
            total += v;
        }
        if (total > 0f) com /= total;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var c = e.Colliders[i];
            var off = c.bakedCenter - com;
            RigidBodyShape s = off == Vector3.Zero ? rawShapes[i] : new TransformedShape(rawShapes[i], (JVector)off);
            c.shape = s;
            j.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        // A body needs some extent for its inertia; this one never makes contact (it has no owner).
        if (e.Colliders.Count == 0) j.AddShape(new SphereShape(PhysicsUnits.DefaultShapeRadius), MassInertiaUpdateMode.Preserve);
        rawShapes.Clear();
        e.Com = com;
        e.BakedScale = scale;
        e.ShapesDirty = false;
        e.ForcePush = true;
        e.AppliedMass = float.NaN;
        if (e.Rb == null) j.SetMassInertia();
    }

    void ApplyPending(BodyEntry e, Rigidbody rb, RigidBody j)
    {
        if (j.MotionType != MotionType.Dynamic)
        {
            rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
            rb.pendingVelocity = rb.pendingAngularVelocity = null;
            return;
        }
        if (rb.pendingVelocity is { } v) { j.Velocity = v; rb.pendingVelocity = null; j.SetActivationState(true); }
        if (rb.pendingAngularVelocity is { } w) { j.AngularVelocity = w; rb.pendingAngularVelocity = null; j.SetActivationState(true); }
        if (rb.pendingLinear != Vector3.Zero)
        {
            JVector imp = rb.pendingLinear;
            j.ApplyImpulse(in imp);
            rb.pendingLinear = Vector3.Zero;
        }
        if (rb.pendingAngular != Vector3.Zero)
        {
            // Δω = R · I⁻¹(body) · Rᵀ · L
            Quaternion rot = j.Orientation;
            var local = Vector3.Transform(rb.pendingAngular, Quaternion.Inverse(rot));
            var m = j.InverseInertia;
            var dwLocal = new Vector3(
                m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
                m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
                m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
            Vector3 w0 = j.AngularVelocity;
            j.AngularVelocity = w0 + Vector3.Transform(dwLocal, rot);
            j.SetActivationState(true);
            rb.pendingAngular = Vector3.Zero;
        }
        _ = e;
    }

    /// <summary>Syncs the body of <paramref name="rb"/> now and gives its centre of mass and world bounds.</summary>
    internal void SyncBeforeQuery(Rigidbody rb, out Vector3 com, out Vector3 min, out Vector3 max)
    {
        var e = rb.entry;
        if (e != null) Sync(e);
        var j = e?.J;
        if (j == null) { com = min = max = rb.Node.Position; return; }
        com = j.Position;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < j.Shapes.Count; i++)
        {
            var b = j.Shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (j.Shapes.Count == 0) min = max = com;
    }

    /// <summary>
    /// The collider a shape was built for, found on its body's entry (a body has a collider or
    /// two; the default shape of a body without any belongs to none), and whether it makes contact.
    /// </summary>
    static bool MakesContact(RigidBodyShape s, out Collider c)
    {
        if (s.RigidBody?.Tag is BodyEntry e)
        {
            var list = e.Colliders;
            for (int i = 0; i < list.Count; i++)
            {
                var k = list[i];
                if (!ReferenceEquals(k.shape, s)) continue;
                c = k;
                return !k.IsTrigger && k.Enabled && !k.destroyed;
            }
        }
        c = null!;
        return false;
    }

    /// <summary>
    /// A rule of another system (the ragdolls: a figure's own parts) for pairs that never make
    /// contact, asked after the world's own cheaper ones, before the shapes are tested.
    /// </summary>
    internal Func<RigidBodyShape, RigidBodyShape, bool>? NoContact;

    /// <summary>A figure does not collide with itself: bodies on a node and on its descendants make no contact.</summary>
    static bool Related(Node? a, Node? b)
    {
        if (a == null || b == null) return false;
        for (var p = a.Parent; p != null; p = p.Parent) if (p == b) return true;
        for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    /// <summary>
    /// Drops contacts of triggers, disabled colliders, the contact-less default shape and bodies of
    /// one node chain (a node and its descendants); Jitter still offers the pair every step, so a
    /// change of these flags takes effect at the next step.
    /// </summary>
    /// <summary>
    /// The same rules before the shapes are tested, so pairs that could never make contact (a
    /// figure's own bones lying inside each other, triggers, which we test ourselves) cost no
    /// narrow-phase test; that test was most of the physics of a frame with several ragdolls.
    /// </summary>
    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
            // Two bodies that nothing pushes (static or kinematic) have no contact to solve.
            if (shapeA.RigidBody is not { MotionType: MotionType.Dynamic } && shapeB.RigidBody is not { MotionType: MotionType.Dynamic }) return false;
            if (!MakesContact(shapeA, out var a) || !MakesContact(shapeB, out var b)) return false;
            if (Related(a.node, b.node)) return false;
            return owner.NoContact == null || !owner.NoContact(shapeA, shapeB);
        }
    }

    sealed class ContactFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!MakesContact(shapeA, out var a) || !MakesContact(shapeB, out var b)) return false;
            if (Related(a.node, b.node)) return false;
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
