/*
 * Tests a ragdoll controller that couples an animated figure with a set of physics bodies, and a
 * script that puts one material on a whole figure. The fixture builds figure and bodies from one
 * table of parts and spawns them above a ground slab. A typical test runs two frames alive, so the
 * bodies take the figure's pose, then calls Kill, pushes one body and compares bodies with figure
 * bones. While alive the bodies are kinematic and follow the figure; once dead, the figure follows
 * them by the mapping weight.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Physics;

/// <summary>
/// A two-unit figure on a ground slab: "Model" (the visible bones with meshes and an animator)
/// and "Ragdoll" beside it (one body per bone, same names, no meshes). Bone order under the
/// ragdoll: 0 Hips (the root), 1 LegL, 2 LegR, 3 Head, 4 Chest, 5 ArmL, 6 ArmR.
/// </summary>
sealed class RagdollFixture
{
    public readonly Scene Scene = new();
    public readonly HeadlessHost Host;
    public readonly Node Character, Model, RagdollNode;
    public readonly RagdollController Ragdoll;
    public readonly Animator Animator;

    /// <summary>
    /// Pivots are relative to the parent bone, box centres relative to the pivot, and the masses
    /// add up to 2. Row order is also child order under the ragdoll, so GetChild(4) is Chest. Head
    /// comes before its parent Chest, so code walking the rows cannot take the parent as already
    /// handled.
    /// </summary>
    static readonly (string name, string parent, Vector3 at, Vector3 size, Vector3 center, float mass)[] Parts =
    [
        ("Hips", "", new(0, 1.0f, 0), new(0.5f, 0.3f, 0.3f), Vector3.Zero, 0.4f),
        ("LegL", "Hips", new(-0.15f, -0.1f, 0), new(0.22f, 0.85f, 0.22f), new(0, -0.42f, 0), 0.3f),
        ("LegR", "Hips", new(0.15f, -0.1f, 0), new(0.22f, 0.85f, 0.22f), new(0, -0.42f, 0), 0.3f),
        ("Head", "Chest", new(0, 0.62f, 0), new(0.4f, 0.4f, 0.4f), new(0, 0.2f, 0), 0.2f),
        ("Chest", "Hips", new(0, 0.15f, 0), new(0.6f, 0.6f, 0.35f), new(0, 0.3f, 0), 0.5f),
        ("ArmL", "Chest", new(-0.4f, 0.55f, 0), new(0.16f, 0.6f, 0.16f), new(0, -0.3f, 0), 0.15f),
        ("ArmR", "Chest", new(0.4f, 0.55f, 0), new(0.16f, 0.6f, 0.16f), new(0, -0.3f, 0), 0.15f),
    ];

    public RagdollFixture(bool ragdollActive = true, Vector3? at = null)
    {
        Host = new HeadlessHost(Scene, 1f / 60f);
        var ground = new Node("Ground");
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddScript<BoxCollider>().Size = new Vector3(60, 1, 60);
        Scene.Spawn(ground);

        Character = new Node("Character");
        Character.LocalPosition = at ?? Vector3.Zero;
        Model = new Node("Model");
        Model.SetParent(Character, keepWorld: false);
        var byName = new Dictionary<string, Node>();
        // Creates the nodes first and links them in a second pass, because Head names Chest as its
        // parent one row before Chest itself.
        foreach (var p in Parts) byName[p.name] = new Node(p.name);
        foreach (var p in Parts)
        {
            var bone = byName[p.name];
            bone.SetParent(p.parent == "" ? Model : byName[p.parent], keepWorld: false);
            bone.LocalPosition = p.at;
            var m = bone.AddScript<MeshRenderer>();
            m.Size = p.size;
            m.Offset = p.center;
        }
        Animator = Model.AddScript<Animator>();
        var idle = new AnimationClip("idle", 1f, loop: true);
        // The same key at 0 and 1 s makes the clip a held pose, so a test need not care which
        // moment of the clip it sees.
        idle.AddRotationKeys("ArmL", (0f, new Vector3(0, 0, -10)), (1f, new Vector3(0, 0, -10)));
        Animator.AddState("idle", idle, loop: true);
        var wave = new AnimationClip("wave", 1f, loop: true);
        wave.AddRotationKeys("ArmR", (0f, new Vector3(0, 0, 120)), (1f, new Vector3(0, 0, 120)));
        Animator.AddState("wave", wave, loop: true);

        RagdollNode = new Node("Ragdoll");
        RagdollNode.SetParent(Character, keepWorld: false);
        foreach (var p in Parts)
        {
            var b = new Node(p.name);
            b.SetParent(RagdollNode, keepWorld: false);
            // Bodies hang flat under the ragdoll node while figure bones are nested, so the
            // table's position does not fit here: ArmL is at (-0.4, 0.55, 0) in Chest but at
            // (-0.4, 1.7, 0) in the model.
            var fb = byName[p.name];
            // The body's frame is the figure bone's frame relative to the model.
            Matrix4x4.Decompose(fb.WorldMatrix * Inverse(Model.WorldMatrix), out _, out var r, out var t);
            b.LocalPosition = t;
            b.LocalRotation = r;
            var c = b.AddScript<BoxCollider>();
            c.Size = p.size;
            c.Center = p.center;
            b.AddScript<Rigidbody>().Mass = p.mass;
        }
        Ragdoll = RagdollNode.AddScript<RagdollController>();
        Ragdoll.Figure = Model;
        RagdollNode.SetActive(ragdollActive);
        Scene.Spawn(Character);
    }

    static Matrix4x4 Inverse(Matrix4x4 m) { Matrix4x4.Invert(m, out var inv); return inv; }

    public Node Bone(string name) => RagdollNode.Find(name)!;
    public Node FigureBone(string name) => FindIn(Model, name)!;

    /// <summary>
    /// Depth-first search below n; n itself is not tested, and null means that no descendant has
    /// the name.
    /// </summary>
    static Node? FindIn(Node n, string name)
    {
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (c.Name == name) return c;
            var r = FindIn(c, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Takes effect without running a step, so a test can push a body right afterwards. A mapping
    /// of 1 shows the bodies' pose on the figure, 0 leaves the figure to the animation.
    /// </summary>
    public void Kill(float pin = 0.4f, float muscle = 0.4f, float mapping = 1f)
    {
        Ragdoll.State = RagdollController.Dead;
        Ragdoll.MappingWeight = mapping;
        Ragdoll.PinWeight = pin;
        Ragdoll.MuscleWeight = muscle;
    }

    /// <summary>Largest distance between a joint's two sides (child pivot vs. the same point carried by the parent body).</summary>
    public float WorstJointGap(Dictionary<string, (string parent, Vector3 localInParent)> joints)
    {
        float worst = 0f;
        foreach (var (child, (parent, local)) in joints)
            worst = MathF.Max(worst, Vector3.Distance(Bone(child).Position, Bone(parent).TransformPoint(local)));
        return worst;
    }

    /// <summary>
    /// Call this before Kill, while the joints are still closed: the placement found here is the
    /// reference for WorstJointGap. It stores each child's pivot in its parent's space, for example
    /// Head at (0, 0.62, 0) in Chest, and skips Hips, which has no parent.
    /// </summary>
    public Dictionary<string, (string parent, Vector3 localInParent)> RecordJoints()
    {
        var d = new Dictionary<string, (string, Vector3)>();
        foreach (var p in Parts)
            if (p.parent != "") d[p.name] = (p.parent, Bone(p.parent).InverseTransformPoint(Bone(p.name).Position));
        return d;
    }
}

// Its 0-B checks count this thread's allocations, and what a type's first use allocates lands
// on whichever test meets it first: it runs with nothing beside it.
[Collection(nameof(ProcessWideCollection))]
public class RagdollTests
{
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void AliveBodiesFollowTheAnimatedFigureAndStayKinematic()
    {
        var f = new RagdollFixture();
        f.Animator.Play("wave");
        f.Character.Position = new Vector3(3, 0, 2);
        f.Host.Frames(3);
        for (int i = 0; i < f.Ragdoll.BoneCount; i++)
        {
            var body = f.Ragdoll.BoneNode(i);
            var fb = f.Ragdoll.FigureBoneOf(i)!;
            Assert.True(body.GetScript<Rigidbody>()!.IsKinematic, body.Name);
            Assert.True(Vector3.Distance(body.Position, fb.Position) < 1e-4f, body.Name);
            // Both signs pass because q and -q are the same rotation.
            Assert.True(Quaternion.Dot(body.Rotation, fb.Rotation) is > 0.9999f or < -0.9999f, body.Name);
        }
        // The waving arm's body really turned with the animation.
        var arm = f.Bone("ArmR");
        // The arm hangs along -Y at rest. Turned 120 degrees about z it points upwards with y =
        // 0.5, against -1 without the wave.
        Assert.True(Vector3.Transform(-Vector3.UnitY, arm.Rotation).Y > 0.3f);
    }

    /// <summary>
    /// Joint order has to differ from child order: under the ragdoll Head is child 3 and Chest
    /// child 4, so simply keeping the child order would fail here.
    /// </summary>
    [Fact]
    public void JointOrderPutsTheRootFirstAndParentsBeforeChildren()
    {
        var f = new RagdollFixture();
        var names = Enumerable.Range(0, f.Ragdoll.BoneCount).Select(i => f.Ragdoll.BoneNode(i).Name).ToList();
        Assert.Equal("Hips", names[0]);
        Assert.True(names.IndexOf("Chest") < names.IndexOf("Head"));
        Assert.True(names.IndexOf("Chest") < names.IndexOf("ArmL"));
    }

    /// <summary>
    /// The last value is a child index under the ragdoll node: 4 pushes Chest, 0 pushes Hips. One
    /// body gets the force, so the others fly along only if the joints pull them.
    /// </summary>
    [Theory]
    // The two pushes the game uses: the hero's knock-back and an enemy's death push (facing +z).
    [InlineData(0f, 25000f, -28000f, 4)]
    [InlineData(0f, 30000f, -28000f, 0)]
    public void AForceOnOnePartThrowsTheWholeFigureUpAndBackThenItLiesOnTheGround(float fx, float fy, float fz, int child)
    {
        var f = new RagdollFixture();
        f.Host.Frames(2);
        var joints = f.RecordJoints();
        float startZ = f.Bone("Hips").Position.Z;
        f.Kill();
        f.RagdollNode.GetChild(child).GetScript<Rigidbody>()!.AddForce(new Vector3(fx, fy, fz));
        // Height and joint gap are sampled after each step, because the highest point and the
        // worst stretch may come in mid-flight and be gone by the last frame.
        float peak = float.MinValue, worstGap = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            f.Host.Step();
            peak = MathF.Max(peak, f.Bone("Chest").Position.Y);
            worstGap = MathF.Max(worstGap, f.WorstJointGap(joints));
        }
        for (int i = 0; i < f.Ragdoll.BoneCount; i++) Assert.True(Finite(f.Ragdoll.BoneNode(i).Position));
        var hips = f.Bone("Hips").Position;
        // Thrown: the chest rose clearly above its standing height and the figure went back a few
        // body lengths, not across the level.
        Assert.True(peak > 1.15f + 0.3f, $"peak {peak}");
        Assert.InRange(startZ - hips.Z, 1.5f, 12f);
        // Lying on the ground, not through it.
        Assert.InRange(hips.Y, 0f, 0.7f);
        for (int i = 0; i < f.Ragdoll.BoneCount; i++) Assert.True(f.Ragdoll.BoneNode(i).Position.Y > -0.3f);
        Assert.True(worstGap < 0.15f, $"joint gap {worstGap}");
        // The visible figure follows the bodies (mapping weight 1).
        Assert.True(Vector3.Distance(f.FigureBone("Hips").Position, hips) < 1e-3f);
        Assert.True(Quaternion.Dot(f.FigureBone("Chest").Rotation, f.Bone("Chest").Rotation) is > 0.999f or < -0.999f);
    }

    /// <summary>
    /// Both figures get the same push and differ in mapping alone. Checking that the Hips body
    /// passed z = -1 shows that the figure stands still because of weight 0 and not because the
    /// push failed.
    /// </summary>
    [Fact]
    public void MappingWeightBlendsTheVisibleFigureBetweenAnimationAndBodies()
    {
        var none = new RagdollFixture();
        var half = new RagdollFixture();
        foreach (var f in new[] { none, half })
        {
            f.Host.Frames(2);
            f.Kill(mapping: f == none ? 0f : 0.5f);
            f.RagdollNode.GetChild(4).GetScript<Rigidbody>()!.AddForce(new Vector3(0, 25000, -28000));
            f.Host.Frames(40);
        }
        // Weight 0: the figure keeps standing where the animation has it.
        Assert.True(Vector3.Distance(none.FigureBone("Hips").Position, new Vector3(0, 1, 0)) < 1e-3f);
        Assert.True(none.Bone("Hips").Position.Z < -1f);
        // Weight 0.5: half way between.
        var mid = Vector3.Lerp(new Vector3(0, 1, 0), half.Bone("Hips").Position, 0.5f);
        Assert.True(Vector3.Distance(half.FigureBone("Hips").Position, mid) < 1e-3f);
    }

    /// <summary>
    /// In the animation the head stands at 1 + 0.15 + 0.62 = 1.77. Staying above 1.3 therefore
    /// means held up, and ending below 1.0 means collapsed.
    /// </summary>
    [Fact]
    public void APinOfOneThatNeverLetsGoHoldsTheFigureNearItsAnimatedPose()
    {
        var f = new RagdollFixture();
        f.Ragdoll.PinRelease = 0f;
        f.Host.Frames(2);
        f.Kill(pin: 1f, muscle: 1f);
        f.Host.Frames(120);
        Assert.True(Vector3.Distance(f.Bone("Head").Position, f.FigureBone("Head").Position) < 0.5f);
        Assert.True(f.Bone("Head").Position.Y > 1.3f);
        // Without the pin the same figure collapses.
        var g = new RagdollFixture();
        g.Host.Frames(2);
        g.Kill(pin: 0f, muscle: 0.4f);
        g.Host.Frames(120);
        Assert.True(g.Bone("Head").Position.Y < 1.0f);
    }

    [Fact]
    public void FrozenHoldsThePoseAndAliveReturnsToTheAnimation()
    {
        var f = new RagdollFixture();
        f.Host.Frames(2);
        f.Kill();
        f.RagdollNode.GetChild(4).GetScript<Rigidbody>()!.AddForce(new Vector3(0, 25000, -28000));
        f.Host.Frames(15);
        f.Ragdoll.State = RagdollController.Frozen;
        // Read with no step in between: setting the state removes the joints at once.
        Assert.False(f.Ragdoll.HasJoints);
        // Taken 15 frames after the push, in mid-motion, so exact equality 30 frames later shows
        // that neither gravity nor leftover speed moves a frozen body.
        var held = f.Bone("Chest").Position;
        f.Host.Frames(30);
        Assert.Equal(held, f.Bone("Chest").Position);
        // Non-root bones take the bodies' rotations; their pivots come down the figure's own chain.
        Assert.True(Vector3.Distance(f.FigureBone("Chest").Position, held) < 0.1f);
        Assert.True(Quaternion.Dot(f.FigureBone("Chest").Rotation, f.Bone("Chest").Rotation) is > 0.999f or < -0.999f);
        f.Ragdoll.State = RagdollController.Alive;
        f.Host.Frames(2);
        Assert.True(Vector3.Distance(f.Bone("Chest").Position, f.FigureBone("Chest").Position) < 1e-4f);
        Assert.True(Vector3.Distance(f.FigureBone("Hips").Position, new Vector3(0, 1, 0)) < 1e-3f);
    }

    /// <summary>
    /// The character moves to z = 5 while the ragdoll is hidden, so bodies that kept their old
    /// placement would turn up at z = 0.
    /// </summary>
    [Fact]
    public void AHiddenRagdollDoesNotSimulateUntilShownAndThenStartsFromTheFigure()
    {
        var f = new RagdollFixture(ragdollActive: false);
        f.Character.Position = new Vector3(0, 0, 5);
        f.Host.Frames(30);
        var physics = PhysicsWorld.Of(f.Scene);
        int bodiesHidden = physics.BodyCount;
        f.RagdollNode.SetActive(true);
        Assert.Equal(bodiesHidden + 7, physics.BodyCount);
        f.Kill();
        Assert.True(f.Ragdoll.HasJoints);
        // The bodies start where the figure stands, at rest.
        Assert.True(Vector3.Distance(f.Bone("Hips").Position, new Vector3(0, 1, 5)) < 1e-4f);
        f.RagdollNode.GetChild(4).GetScript<Rigidbody>()!.AddForce(new Vector3(0, 25000, -28000));
        f.Host.Frames(20);
        var during = f.Bone("Chest").Position;
        // Hidden mid-flight: the bodies stop where they are, the joints go with them.
        f.RagdollNode.SetActive(false);
        f.Host.Frames(20);
        Assert.Equal(during, f.Bone("Chest").Position);
        Assert.False(f.Ragdoll.HasJoints);
        // The state is still Dead when the node is shown again, so the joints have to come back
        // and the figure must finish its fall.
        f.RagdollNode.SetActive(true);
        f.Host.Frames(90);
        Assert.True(f.Ragdoll.HasJoints);
        Assert.True(Finite(f.Bone("Chest").Position));
        Assert.InRange(f.Bone("Hips").Position.Y, 0f, 0.7f);
    }

    [Fact]
    public void OwnPartsNeverPushEachOtherOrTheCharacterRootButTouchOthers()
    {
        // A character root with a dynamic gravity-free capsule around the whole figure (an enemy's
        // root body) must not be shoved by its own kinematic bones.
        var f = new RagdollFixture();
        var cap = f.Character.AddScript<CapsuleCollider>();
        // The capsule encloses the bones, so they overlap from the start; contact between them
        // would push the gravity-free root away from the origin.
        cap.Radius = 0.6f; cap.Height = 2.2f; cap.Center = new Vector3(0, 1.1f, 0);
        var rb = f.Character.AddScript<Rigidbody>();
        rb.UseGravity = false;
        f.Host.Frames(60);
        Assert.True(f.Character.Position.Length() < 1e-3f, $"{f.Character.Position}");
        // A loose box dropped on the figure's head still lands on it.
        var box = new Node("Box");
        box.LocalPosition = new Vector3(0, 3f, 0);
        box.AddScript<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        box.AddScript<Rigidbody>();
        f.Scene.Spawn(box);
        f.Host.Frames(60);
        // The head's box ends at 1.77 + 0.4 = 2.17, so the loose box would rest with its centre
        // near 2.32. Fallen through to the ground, it would lie at 0.15.
        Assert.True(box.Position.Y > 1.9f, $"{box.Position}");
    }

    /// <summary>
    /// A rejected value leaves the state as it was, here Alive, and the warning names the number.
    /// </summary>
    [Fact]
    public void UnknownStatesAreIgnoredWithAWarning()
    {
        var f = new RagdollFixture();
        f.Ragdoll.State = 7;
        Assert.Equal(RagdollController.Alive, f.Ragdoll.State);
        Assert.Contains(f.Scene.Log.Lines(), l => l.Text.Contains("no state 7"));
    }

    [Fact]
    public void ADeadRagdollStepsWithoutAllocating()
    {
        var f = new RagdollFixture();
        f.Host.Frames(2);
        f.Kill();
        // These frames let the figure fall and first-use allocations happen. The next 120 are
        // whole host frames, so animator and mapping are measured along with the physics.
        f.Host.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class FigureLookTests
{
    /// <summary>
    /// The look script sits on Skin, beside Arm and below Model, so the material has to travel up
    /// to the root and down another branch, and must also reach Hand, which is inactive.
    /// </summary>
    [Fact]
    public void TheMaterialReachesEveryPartOfTheFigureAndNullGivesTheColoursBack()
    {
        var scene = new Scene();
        var model = new Node("Model");
        var skin = new Node("Skin");
        skin.SetParent(model, keepWorld: false);
        var look = skin.AddScript<FigureLook>();
        var arm = new Node("Arm");
        arm.SetParent(model, keepWorld: false);
        var hand = new Node("Hand");
        hand.SetParent(arm, keepWorld: false);
        hand.SetActive(false);
        var renderers = new[] { model.AddScript<MeshRenderer>(), arm.AddScript<MeshRenderer>(), hand.AddScript<MeshRenderer>() };
        // This colour must survive the material: EffectiveColor gives the material's grey while
        // one is set and this red again after null.
        renderers[2].Color = new Color(1f, 0f, 0f, 1f);
        scene.Spawn(model);
        var dead = new Material("dead", new Color(0.3f, 0.3f, 0.3f, 1f));
        look.Material = dead;
        Assert.All(renderers, r => Assert.Same(dead, r.Material));
        Assert.Equal(dead.Color, renderers[2].EffectiveColor);
        look.Material = null;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), renderers[2].EffectiveColor);
    }
}
