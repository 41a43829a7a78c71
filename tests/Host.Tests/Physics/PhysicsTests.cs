/*
 * Drives the physics layer through nodes, colliders and rigidbodies in a scene that a headless
 * host advances frame by frame. A test builds its scene with NewScene, Box and Ball, runs frames
 * or single steps, then compares placements, velocities, body counts or trigger reports with
 * values worked out from the fixed step. Trigger results come from two small scripts whose public
 * fields the tests read and reset. Many expected values rely on gravity reaching the velocity one
 * step late, so n steps from rest show n - 1 steps of gravity.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Physics;

/// <summary>Counts trigger-stay reports and can act on them (destroy, hide, disable).</summary>
sealed class TriggerProbe : Script
{
    /// <summary>
    /// Holds one entry per report, not per collider, so a collider that overlaps for three steps
    /// appears three times. Tests clear it to begin a new count.
    /// </summary>
    public List<Collider> Seen = new();
    public Action<TriggerProbe, Collider>? OnStay;
    protected override void OnTriggerStay(Collider other)
    {
        // Recorded before the callback runs, so a report whose callback destroys or moves the
        // collider is still counted.
        Seen.Add(other);
        OnStay?.Invoke(this, other);
    }
}

/// <summary>Allocation-free trigger counter.</summary>
sealed class TriggerCounter : Script
{
    /// <summary>
    /// A plain number, because a growing list would allocate and upset the zero-byte measurement
    /// that uses this script.
    /// </summary>
    public int Count;
    protected override void OnTriggerStay(Collider other) => Count++;
}

// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class PhysicsTests
{
    const float G = 9.81f * PhysicsUnits.GravityScale;

    /// <summary>
    /// At the default 1/60 s a frame runs one fixed step, so Frames(60) is 60 steps; at 1/30 s it
    /// runs two.
    /// </summary>
    static (Scene scene, HeadlessHost host) NewScene(float frameTime = 1f / 60f)
    {
        var scene = new Scene();
        return (scene, new HeadlessHost(scene, frameTime));
    }

    /// <summary>
    /// pos is a world position even under a parent, because Position is set after parenting. The
    /// box gets a collider only; a caller that wants a simulated box adds the Rigidbody.
    /// </summary>
    static Node Box(Scene scene, string name, Vector3 pos, Vector3 size, bool trigger = false, Node? parent = null)
    {
        var n = scene.CreateNode(name, parent);
        n.Position = pos;
        var c = n.AddScript<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return n;
    }

    /// <summary>
    /// The body starts dynamic with gravity on. It is returned because its node stays reachable
    /// through Node.
    /// </summary>
    static Rigidbody Ball(Scene scene, string name, Vector3 pos, float radius = 0.5f)
    {
        var n = scene.CreateNode(name);
        n.Position = pos;
        n.AddScript<SphereCollider>().Radius = radius;
        return n.AddScript<Rigidbody>();
    }

    /// <summary>
    /// The parent is shifted and turned by 0.7 rad, so a world result written into the local
    /// placement would miss the expected point.
    /// </summary>
    [Fact]
    public void FallingBodyWritesWorldPlacementBackToItsNodeEvenUnderAMovedParent()
    {
        var (scene, host) = NewScene();
        var parent = scene.CreateNode("parent");
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var n = scene.CreateNode("ball", parent);
        n.Position = new Vector3(5, 20, 0);
        n.Rotation = Quaternion.Identity;
        n.AddScript<SphereCollider>();
        var rb = n.AddScript<Rigidbody>();
        host.Frames(60);
        // Gravity shows in the velocity one step late (Jitter turns forces into velocity at the end
        // of a step), then semi-implicit Euler: y drops g·dt²·(1+2+…+59).
        float drop = G * PhysicsUnits.FixedStep * PhysicsUnits.FixedStep * (59 * 60 / 2f);
        // The sum 1+2+…+59 is 1770, so at a 1/60 s step the drop is about 0.492·G. Velocity holds
        // 59 steps of gravity after 60 steps, hence 59/60.
        Near.Assert(new Vector3(5, 20 - drop, 0), n.Position, 0.01f);
        Near.Assert(new Vector3(0, -G * 59 / 60f, 0), rb.Velocity, 0.01f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, n.Rotation) > 0.9999f, "world rotation is kept");

        // Time scale 0 freezes it: no fixed steps run.
        scene.Clock.TimeScale = 0;
        var p = n.Position;
        int steps = PhysicsWorld.Of(scene).StepCount;
        host.Frames(30);
        Assert.Equal(p, n.Position);
        Assert.Equal(steps, PhysicsWorld.Of(scene).StepCount);
    }

    /// <summary>
    /// Half the platform (0.5) plus half the box (0.5) puts a resting box 1 above the platform's
    /// centre. It starts at 1.1 and first has to settle.
    /// </summary>
    [Fact]
    public void KinematicBodyFollowsItsNodeAndCarriesADynamicBodyResting()
    {
        var (scene, host) = NewScene();
        var platform = Box(scene, "platform", Vector3.Zero, new Vector3(6, 1, 6));
        var krb = platform.AddScript<Rigidbody>();
        krb.IsKinematic = true;
        var box = Box(scene, "box", new Vector3(0, 1.1f, 0), Vector3.One);
        box.AddScript<Rigidbody>();
        host.Frames(60);
        Assert.InRange(box.Position.Y, 0.9f, 1.1f);
        Assert.Equal(Vector3.Zero, platform.Position); // no gravity on a kinematic body

        // Rises 0.05 before each step, 3 units in all, so the box should end near 3 + 1 = 4. A
        // single jump of 3 would put the platform past the box instead of lifting it.
        for (int i = 0; i < 60; i++) { platform.Position += new Vector3(0, 0.05f, 0); host.Step(); }
        Assert.Equal(3f, platform.Position.Y, 3);
        Assert.InRange(box.Position.Y, 3.7f, 4.2f); // lifted along, resting on top

        // A collider without a body follows its node too.
        var wall = Box(scene, "wall", new Vector3(20, 0, 0), Vector3.One);
        wall.Position = new Vector3(30, 1, 2);
        host.Step();
        // The wall has no Rigidbody script to ask, so its body is looked for by position among
        // Jitter's own bodies.
        var body = PhysicsWorld.Of(scene).JitterWorld.RigidBodies;
        bool found = false;
        foreach (var b in body) if (Vector3.Distance(b.Position, new Vector3(30, 1, 2)) < 1e-4f) found = true;
        Assert.True(found);
    }

    /// <summary>
    /// The trigger reaches 1 from its centre. The prop covers x from 0.7 to 1.7 and the ball from
    /// -1.7 to -0.7, so both overlap; the far box starts at 4.5. Two colliders, two steps a frame
    /// and three frames make 12 reports.
    /// </summary>
    [Fact]
    public void TriggerReportsColliderWithoutBodyEveryFixedStepAndCallbacksMayDestroy()
    {
        var (scene, host) = NewScene(1f / 30f); // two fixed steps per frame
        var trigger = Box(scene, "trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        trigger.AddScript<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f); // own node: never reported
        var probe = trigger.AddScript<TriggerProbe>();
        var prop = Box(scene, "prop", new Vector3(1.2f, 0, 0), Vector3.One);  // overlaps, no body
        var far = Box(scene, "far", new Vector3(5, 0, 0), Vector3.One);        // does not
        var ball = Ball(scene, "ball", new Vector3(-1.2f, 0, 0));
        ball.UseGravity = false;

        host.Frames(3);
        Assert.Equal(12, probe.Seen.Count); // prop and ball, 2 steps × 3 frames
        Assert.All(probe.Seen, c => Assert.True(c.Node == prop || c.Node == ball.Node));
        Assert.DoesNotContain(probe.Seen, c => c.Node == far || c.Node == trigger);
        Near.Assert(new Vector3(-1.2f, 0, 0), ball.Node.Position); // a trigger pushes nothing

        // A callback destroys one and reparents and moves the other out; the second step of the
        // frame reports neither (the destroyed one is still there until the frame ends).
        probe.Seen.Clear();
        // Both callbacks run in the first of the frame's two steps, which gives two reports; at x
        // = -10 the ball is clear of the trigger.
        probe.OnStay = (p, other) =>
        {
            if (other.Node == prop) p.Scene.Destroy(prop);
            else { other.Node.SetParent(far, keepWorld: true); other.Node.Position = new Vector3(-10, 0, 0); }
        };
        host.Step();
        Assert.Equal(2, probe.Seen.Count);
        Assert.True(prop.IsDestroyed);
        Assert.Same(far, ball.Node.Parent);
        host.Frames(2);
        Assert.Equal(2, probe.Seen.Count);
        Near.Assert(new Vector3(-10, 0, 0), ball.Node.Position);
        // The two colliders on the trigger node count as one body, and the ball keeps its own
        // although its node is now a child of far.
        Assert.Equal(3, PhysicsWorld.Of(scene).BodyCount); // trigger, far, ball
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void DynamicBodyFallsThroughATriggerUnslowedAndIsReported()
    {
        var (scene, host) = NewScene();
        var trigger = Box(scene, "zone", new Vector3(0, 5, 0), new Vector3(4, 2, 4), trigger: true);
        var probe = trigger.AddScript<TriggerProbe>();
        var rb = Ball(scene, "ball", new Vector3(0, 8, 0), 0.25f);
        host.Frames(60);
        Assert.NotEmpty(probe.Seen);
        Assert.All(probe.Seen, c => Assert.Same(rb.Node, c.Node));
        Near.Assert(new Vector3(0, -G * 59 / 60f, 0), rb.Velocity, 0.01f); // free fall
    }

    public static TheoryData<string> DisabledCases => new() { "trigger", "other", "other-hidden" };

    [Theory, MemberData(nameof(DisabledCases))]
    public void DisabledOrHiddenColliderReportsNothing(string which)
    {
        var (scene, host) = NewScene();
        var trigger = Box(scene, "trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var probe = trigger.AddScript<TriggerProbe>();
        var other = Box(scene, "other", new Vector3(0.5f, 0, 0), Vector3.One);
        host.Frames(2);
        // Shows that the pair does report while enabled, once per step, so the empty list at the
        // end cannot come from boxes that never overlapped.
        Assert.Equal(2, probe.Seen.Count);
        switch (which)
        {
            case "trigger": trigger.GetScript<BoxCollider>()!.Enabled = false; break;
            case "other": other.GetScript<BoxCollider>()!.Enabled = false; break;
            default: other.SetActive(false); break;
        }
        probe.Seen.Clear();
        host.Frames(5);
        Assert.Empty(probe.Seen);
    }

    /// <summary>
    /// The kept ball rests at 0.5 + 0.5 = 1, half the floor plus its radius. The other body is
    /// still simulated without its collider, so gravity takes it through the floor.
    /// </summary>
    [Fact]
    public void DisabledColliderMakesNoContact()
    {
        var (scene, host) = NewScene();
        var floor = Box(scene, "floor", Vector3.Zero, new Vector3(10, 1, 10));
        var kept = Ball(scene, "kept", new Vector3(-2, 2, 0));
        var dropped = Ball(scene, "dropped", new Vector3(2, 2, 0));
        dropped.Node.GetScript<SphereCollider>()!.Enabled = false;
        host.Frames(90);
        Assert.InRange(kept.Node.Position.Y, 0.9f, 1.1f);
        Assert.True(dropped.Node.Position.Y < -5f, $"{dropped.Node.Position}");
        _ = floor;
    }

    /// <summary>
    /// Both pairs start overlapping by 0.5: the ball's lowest point is at 9.5 and the kinematic
    /// box's top at 10. They differ in that root and bone are parent and child, so only the
    /// stranger is pushed out.
    /// </summary>
    [Fact]
    public void BodiesOfOneNodeChainDoNotCollideButStrangersDo()
    {
        var (scene, host) = NewScene();
        var root = Ball(scene, "enemy", new Vector3(0, 10, 0));
        var bone = Box(scene, "bone", new Vector3(0, 9.5f, 0), Vector3.One, parent: root.Node);
        bone.AddScript<Rigidbody>().IsKinematic = true;
        var stranger = Ball(scene, "stranger", new Vector3(10, 10, 0));
        Box(scene, "rock", new Vector3(10, 9.5f, 0), Vector3.One).AddScript<Rigidbody>().IsKinematic = true;
        host.Frames(30);
        Assert.True(root.Node.Position.Y < 9f, "falls through its own bone");
        Assert.True(stranger.Node.Position.Y > 10f, "pushed out of the rock");
    }

    /// <summary>
    /// Hiding must clear the velocity as well as stop the motion, or the old speed would return
    /// when the node is shown again.
    /// </summary>
    [Fact]
    public void InactiveBodyDoesNotSimulateAndRestartsFromItsNodePlacement()
    {
        var (scene, host) = NewScene();
        var rb = Ball(scene, "ball", new Vector3(0, 50, 0));
        host.Frames(30);
        Assert.True(rb.Velocity.Y < -5f);
        rb.Node.SetActive(false);
        var frozen = rb.Node.Position;
        host.Frames(30);
        Assert.Equal(frozen, rb.Node.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.Node.Position = new Vector3(3, 100, 0);
        rb.Node.SetActive(true);
        host.Frames(2);
        // Two steps from rest at the new placement (gravity shows one step late).
        Near.Assert(new Vector3(0, -G * PhysicsUnits.FixedStep, 0), rb.Velocity, 1e-3f);
        // The first step moves nothing and the second moves by one step of gravity, G·dt·dt below
        // the new height of 100.
        Near.Assert(new Vector3(3, 100 - G * PhysicsUnits.FixedStep * PhysicsUnits.FixedStep, 0), rb.Node.Position, 1e-3f);
    }

    /// <summary>
    /// Covers two ways to go: destroying the whole node, and destroying collider and body script
    /// one by one while the node lives on. Frames run before counting because a destroyed object
    /// stays until its frame ends.
    /// </summary>
    [Fact]
    public void DestroyedNodesAndScriptsRemoveTheirBodies()
    {
        var (scene, host) = NewScene();
        var a = Ball(scene, "a", new Vector3(0, 5, 0));
        var b = Ball(scene, "b", new Vector3(3, 5, 0));
        var world = PhysicsWorld.Of(scene);
        host.Step();
        Assert.Equal(2, world.BodyCount);
        Assert.Equal(2, world.JitterWorld.RigidBodies.Count - 1); // plus Jitter's null body
        scene.Destroy(a.Node);
        scene.Destroy(b.Node.GetScript<SphereCollider>());
        scene.Destroy(b);
        host.Frames(2);
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.JitterWorld.RigidBodies.Count - 1);
    }

    /// <summary>
    /// Radius 0 means no falloff: 100 · 0.03 / 2 = 1.5 at distance 3 and at distance 4 alike. With
    /// radius 6 the factor at distance 3 is 1 - 3/6 = 0.5, giving 0.75. In the upward row the
    /// direction runs from (0, -3, 0), so it is (1, 1, 0) / √2, while the falloff still uses the
    /// true distance of 3.
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3> Explosions => new()
    {
        // body position, radius, upward modifier, expected velocity (strength 100, mass 2, centre at origin)
        { new Vector3(3, 0, 0), 0, 0, new Vector3(1.5f, 0, 0) },
        { new Vector3(3, 0, 0), 6, 0, new Vector3(0.75f, 0, 0) },        // half-way to the radius: half
        { new Vector3(3, 0, 0), 2, 0, Vector3.Zero },                      // outside the radius
        { new Vector3(3, 0, 0), 6, 3 / PhysicsUnits.UpwardsModifierScale, new Vector3(0.75f, 0.75f, 0) / MathF.Sqrt(2) }, // centre shifted 3 down, for the direction only
        { new Vector3(0, 0, -4), 0, 0, new Vector3(0, 0, -1.5f) },
    };

    [Theory, MemberData(nameof(Explosions))]
    public void ExplosionDirectionAndLinearFalloff(Vector3 at, float radius, float upward, Vector3 expected)
    {
        var (scene, host) = NewScene();
        var rb = Ball(scene, "b", at, 0.25f);
        rb.UseGravity = false;
        rb.Mass = 2;
        rb.AddExplosionForce(100, Vector3.Zero, radius, upward);
        Assert.Equal(Vector3.Zero, rb.Velocity); // takes effect at the next fixed step
        host.Step();
        var scale = PhysicsUnits.ImpulseScale / 0.03f; // expectations are written for the documented 0.03
        Near.Assert(expected * scale, rb.Velocity, 1e-3f);
    }

    /// <summary>
    /// Pushes must do nothing while the body is kinematic and must not be stored until it turns
    /// dynamic. Gravity is off in the second half, so movement there would reveal a stored push.
    /// </summary>
    [Fact]
    public void KinematicBodiesIgnoreImpulsesAndForces()
    {
        var (scene, host) = NewScene();
        var rb = Ball(scene, "b", Vector3.Zero);
        rb.IsKinematic = true;
        rb.AddImpulse(new Vector3(10, 0, 0));
        rb.AddForce(new Vector3(0, 50000, 0));
        rb.AddExplosionForce(1000, new Vector3(-1, 0, 0), 0, 0);
        host.Frames(10);
        Assert.Equal(Vector3.Zero, rb.Node.Position);
        rb.IsKinematic = false;
        rb.UseGravity = false;
        host.Frames(10);
        Assert.Equal(Vector3.Zero, rb.Node.Position); // nothing was kept for later
    }

    [Fact]
    public void KnifePiecesWithRuntimeBoxCollidersAreThrownAFewUnits()
    {
        // The knife break: pieces get a box collider and a body at run time, then strength 400,
        // centred on the hero, radius 80, upward modifier 100.
        var (scene, host) = NewScene();
        var hero = scene.CreateNode("hero");
        hero.Position = new Vector3(0, 0, 0);
        var piece = scene.CreateNode("piece");
        piece.Position = new Vector3(0.5f, 1.5f, 1.5f);
        // The renderer is added and sized before the collider, because the box takes its size from
        // it when added.
        var mesh = piece.AddScript<MeshRenderer>();
        mesh.Size = new Vector3(0.1f, 0.05f, 0.4f);
        var box = piece.AddScript<BoxCollider>();
        Assert.Equal(mesh.Size, box.Size); // fitted to the mesh
        var rb = piece.AddScript<Rigidbody>();
        rb.IsKinematic = false;
        rb.AddExplosionForce(400, hero.Position, 80, 100);
        float start = piece.Position.Y, peak = start;
        static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
        float away0 = Flat(piece.Position);
        int frames = 0;
        // Runs until the piece is back at its starting height. The first five frames are exempt,
        // since it may not have risen yet, and 600 frames cap the loop.
        do { host.Step(); peak = MathF.Max(peak, piece.Position.Y); frames++; }
        while ((piece.Position.Y > start || frames < 5) && frames < 600);
        Assert.InRange(peak - start, 2f, 6f);
        Assert.InRange(Flat(piece.Position) - away0, 2f, 8f); // back at its height a few units out
    }

    /// <summary>
    /// The blast sits at x = 15, y = -8 while the tree stands at x = 10, so it pushes towards -x
    /// and upwards. The trunk's box reaches from 0 to 4 above its pivot.
    /// </summary>
    [Fact]
    public void ExplosionBelowAndBesideATrunkTopplesIt()
    {
        // The burn: collider disabled, body made dynamic, strength 1800 from 8 below and 5 aside, radius 0, upward 1.
        var (scene, host) = NewScene();
        var tree = scene.CreateNode("tree");
        tree.Position = new Vector3(10, 0, 0);
        var trunk = scene.CreateNode("trunk", tree);
        trunk.LocalPosition = Vector3.Zero;
        var col = trunk.AddScript<BoxCollider>();
        col.Size = new Vector3(0.6f, 4f, 0.6f);
        col.Center = new Vector3(0, 2, 0);
        var rb = trunk.AddScript<Rigidbody>();
        rb.Mass = 10;
        rb.IsKinematic = true;
        host.Frames(5);
        Assert.Equal(tree.Position, trunk.Position);

        col.Enabled = false;
        rb.IsKinematic = false;
        rb.AddExplosionForce(1800, tree.Position + new Vector3(5, -8, 0), 0, 1);
        host.Frames(45);
        // Angle between the trunk's up axis and world up. The clamp keeps a dot product that
        // rounds past 1 from turning Acos into NaN.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(trunk.Up, Vector3.UnitY), -1, 1)) * Euler.Rad2Deg;
        Assert.True(tilt > 45f, $"tilt {tilt}");
        Assert.True(trunk.Position.X < 10f, "pushed away from the blast side");
    }

    /// <summary>
    /// The ball starts at y = 1, so peak - 1 is its rise. Backwards is -z, hence the sign flip, and
    /// 108 frames are 1.8 s.
    /// </summary>
    [Fact]
    public void KnockBackForceThrowsALightFigureAFewUnitsBackAndUp()
    {
        var (scene, host) = NewScene();
        var floor = Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var part = Ball(scene, "pelvis", new Vector3(0, 1, 0), 0.3f);
        part.Mass = 2;
        part.AddForce(new Vector3(0, 25000, -28000));
        float peak = 0;
        for (int i = 0; i < 108; i++) { host.Step(); peak = MathF.Max(peak, part.Node.Position.Y); }
        Assert.InRange(peak - 1f, 0.5f, 3f);
        Assert.InRange(-part.Node.Position.Z, 2f, 12f);
        _ = floor;
    }

    /// <summary>
    /// Adding a body must neither lose nor double the reports: one step before it and 30 after make
    /// 31. The body is dynamic, yet it travels only the 30 · 0.01 = 0.3 set through its node.
    /// </summary>
    [Fact]
    public void ColliderWithoutBodyTakesARigidbodyAddedLater()
    {
        // The hero: a trigger volume, later a gravity-free body added by a level script.
        var (scene, host) = NewScene();
        var hero = Box(scene, "hero", Vector3.Zero, new Vector3(1, 2, 1), trigger: true);
        var probe = hero.AddScript<TriggerProbe>();
        var enemy = Box(scene, "enemy", new Vector3(0.8f, 0, 0), Vector3.One);
        host.Step();
        Assert.Single(probe.Seen);
        var rb = hero.AddScript<Rigidbody>();
        rb.UseGravity = false;
        for (int i = 0; i < 30; i++) { hero.Position += new Vector3(0, 0, 0.01f); host.Step(); }
        Near.Assert(new Vector3(0, 0, 0.3f), hero.Position, 1e-4f); // moved by code only
        Assert.Equal(31, probe.Seen.Count);
        _ = enemy;
    }

    [Fact]
    public void RunsAreRepeatable()
    {
        static Vector3 Run()
        {
            var (scene, host) = NewScene();
            Box(scene, "floor", Vector3.Zero, new Vector3(10, 1, 10));
            var list = new List<Rigidbody>();
            for (int i = 0; i < 8; i++) list.Add(Ball(scene, "b" + i, new Vector3(i * 0.3f - 1, 2 + i * 1.1f, 0.1f * i), 0.4f));
            host.Frames(120);
            var sum = Vector3.Zero;
            // Weighted by index, so two balls that swap places change the sum, which a plain total
            // would hide.
            foreach (var rb in list) sum += rb.Node.Position * (1 + list.IndexOf(rb));
            return sum;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void RestingBodiesAndATriggerAllocateNothingPerStep()
    {
        var (scene, host) = NewScene();
        Box(scene, "floor", Vector3.Zero, new Vector3(40, 1, 40));
        for (int i = 0; i < 20; i++)
        {
            var n = Box(scene, "b" + i, new Vector3((i % 5) * 2f - 4, 1.2f, (i / 5) * 2f - 4), Vector3.One);
            n.AddScript<Rigidbody>();
        }
        // Surrounds the first box, at (-4, 1, -4), so trigger reporting is part of what gets
        // measured.
        var zone = Box(scene, "zone", new Vector3(-4, 1, -4), new Vector3(3, 1, 3), trigger: true);
        var counter = zone.AddScript<TriggerCounter>();
        var world = PhysicsWorld.Of(scene);
        // 300 frames let the boxes settle and 50 direct steps warm up the measured path. The
        // measured loop calls StepOnce itself, which keeps the host's frame work out of the count.
        host.Frames(300);
        for (int i = 0; i < 50; i++) world.StepOnce();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) world.StepOnce();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(counter.Count >= 1000);
    }
}
