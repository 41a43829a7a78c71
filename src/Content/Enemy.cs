using System.Numerics;
using Host;
using static Content.Kit;

namespace Content;

/// <summary>
/// An enemy of the battle wave: a squat horned brute in the enemy colour, about 3 units tall,
/// facing +z. Children of the enemy root, by index: 0 "Anchor" (empty), 1 "Ragdoll" (the physics
/// figure; its child 0 is the hips, the root bone that takes the death push), 2 "Model" (the
/// animator with "idle", "walk" and "atack" (the chase's run is drawn over the walk, see
/// <see cref="EnemyRoot.runBones"/>); its child 0 "Skin" carries the
/// figure's look), 3 "ChaseDust" (dust at the feet while it runs). The blow's effects ride on
/// the model's spine ("Hit": fire, lightning, frost and a knife's slash).
/// The ragdoll's bones are the parts the hero can hit: tagged "enemy", each with an
/// <see cref="enemyBehavior"/> pointing at the root.
/// </summary>
public static class Enemy
{
    /// <summary>
    /// Sizes only the root capsule; the figure's meshes have their own numbers and do not scale
    /// with it.
    /// </summary>
    public const float Height = 3.1f;
    /// <summary>
    /// Puts the soles at about floor level: 1.25 - 0.2 (leg bone) - 0.95 (foot centre) - 0.125
    /// (half the foot) = -0.025. The walk clip keys the hips around this same height, so figure and
    /// clip move together.
    /// </summary>
    const float HipsY = 1.25f;

    /// <summary>
    /// The looks of a dead enemy, by the weapon effect that killed it (fire, lightning, frost):
    /// its own colour charred dark, darkened with a shock, or chilled pale blue, so a fallen enemy
    /// still reads as one, knocked down, and never as a grey rock.
    /// </summary>
    public static readonly Material[] DeathLooks =
    [
        new("EnemyBurnt", Color.Hex(0x5A1E2A)),
        new("EnemyShocked", Palette.Enemy.Scale(0.55f)),
        new("EnemyFrozen", Color.Hex(0xA88FD0)),
    ];

    /// <summary>The look of an enemy killed before any chase set its weapon: darkened.</summary>
    public static readonly Material DeathMaterial = DeathLooks[1];

    /// <summary>
    /// Each name must match a bone made by BuildFigure. The vector is up for trunk and head and
    /// down for arms and legs, the way each part's mesh extends from its bone.
    /// </summary>
    static readonly RagdollParts.BoneSpec[] Bones =
    [
        new("Hips", 0.35f, Vector3.UnitY, 25f, 15f),
        new("Spine", 0.45f, Vector3.UnitY, 30f, 20f),
        new("Head", 0.25f, Vector3.UnitY, 35f, 30f),
        new("ArmL", 0.15f, -Vector3.UnitY, 80f, 30f),
        new("ArmR", 0.15f, -Vector3.UnitY, 80f, 30f),
        new("LegL", 0.25f, -Vector3.UnitY, 60f, 15f),
        new("LegR", 0.25f, -Vector3.UnitY, 60f, 15f),
    ];

    public static Node Build(Node group, string name, Vector3 localPosition)
    {
        var root = Child(group, name);
        root.LocalPosition = localPosition;
        var er = root.AddScript<EnemyRoot>();
        er._material = DeathMaterial;
        var body = root.AddScript<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 4f;
        body.Drag = 6f;
        body.AngularDrag = 20f;
        var cap = root.AddScript<CapsuleCollider>();
        cap.Radius = 0.9f;
        cap.Height = Height - 0.2f;
        cap.Center = new Vector3(0, Height * 0.5f + 0.1f, 0);

        Child(root, "Anchor");
        var ragdoll = Child(root, "Ragdoll");
        var model = Child(root, "Model");
        var skin = Child(model, "Skin");
        skin.AddScript<FigureLook>();
        BuildFigure(model);
        er.deathLooks = DeathLooks;
        er.chaseDust = ChaseDust(root);
        string[] run = ["Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR"];
        er.runBones = run.Select(b => model.FindDescendant(b)!).ToArray();
        BuildHitEffects(model.FindDescendant("Spine")!, er);
        var animator = model.AddScript<Animator>();
        animator.DefaultState = "idle";
        animator.AddState("idle", Idle(), loop: true);
        animator.AddState("walk", Walk(), loop: true);
        animator.AddState("atack", Smash(), loop: false);

        RagdollParts.Fill(ragdoll, model, Bones, bone =>
        {
            bone.Tag = Tags.Enemy;
            bone.AddScript<enemyBehavior>().rootnode = root;
        });
        return root;
    }

    /// <summary>
    /// Positions are relative to the parent bone: the head sits at 1.25 + 0.25 + 1.15 = 2.65. Head
    /// and arms hang from the spine and lean with it, while the legs hang from the hips and do not.
    /// </summary>
    static void BuildFigure(Node model)
    {
        var skin = Palette.Enemy;
        var dark = Palette.Enemy.Scale(0.6f);
        var horn = Color.Hex(0xF3E9D2);

        var hips = Bone(model, "Hips", new Vector3(0, HipsY, 0));
        Mesh(hips, MeshShape.Cube, new Vector3(1.3f, 0.55f, 0.8f), new Vector3(0, 0, 0), dark);
        var spine = Bone(hips, "Spine", new Vector3(0, 0.25f, 0));
        Mesh(spine, MeshShape.Cube, new Vector3(1.6f, 1.15f, 1.0f), new Vector3(0, 0.55f, 0), skin);
        Mesh(spine, MeshShape.Cube, new Vector3(0.9f, 0.5f, 0.1f), new Vector3(0, 0.6f, 0.5f), dark);   // belly patch
        var head = Bone(spine, "Head", new Vector3(0, 1.15f, 0.1f));
        Mesh(head, MeshShape.Cube, new Vector3(0.9f, 0.75f, 0.85f), new Vector3(0, 0.38f, 0), skin);
        // The head's front face is at z 0.425, so the brow reaches 0.47 and the eyes 0.465; set
        // further back they would sink into the block.
        Mesh(head, MeshShape.Cube, new Vector3(0.7f, 0.14f, 0.06f), new Vector3(0, 0.45f, 0.44f), Palette.Outline);   // brow
        Mesh(head, MeshShape.Cube, new Vector3(0.16f, 0.12f, 0.05f), new Vector3(-0.2f, 0.32f, 0.44f), Color.Hex(0xFFF36B));
        Mesh(head, MeshShape.Cube, new Vector3(0.16f, 0.12f, 0.05f), new Vector3(0.2f, 0.32f, 0.44f), Color.Hex(0xFFF36B));
        // Runs for -1 (left) and 1 (right); multiplying x offsets and z angles by side mirrors the
        // parts.
        for (int side = -1; side <= 1; side += 2)
        {
            var h = Mesh(head, MeshShape.Cone, new Vector3(0.2f, 0.5f, 0.2f), new Vector3(side * 0.42f, 0.85f, 0), horn);
            // Tips the horn outward by 0.45 radians, about 26 degrees, turning the mesh alone and
            // not the head bone.
            h.OffsetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.45f);
            string s = side < 0 ? "L" : "R";
            var arm = Bone(spine, "Arm" + s, new Vector3(side * 1.0f, 1.0f, 0));
            // The same 10 degree outward spread opens and closes the idle and attack clips.
            arm.LocalEulerAngles = new Vector3(0, 0, side * 10f);
            Mesh(arm, MeshShape.Cube, new Vector3(0.45f, 1.1f, 0.45f), new Vector3(0, -0.5f, 0), skin);
            Mesh(arm, MeshShape.Cube, new Vector3(0.6f, 0.5f, 0.6f), new Vector3(0, -1.15f, 0), dark);   // fist
            var leg = Bone(hips, "Leg" + s, new Vector3(side * 0.38f, -0.2f, 0));
            Mesh(leg, MeshShape.Cube, new Vector3(0.5f, 1.0f, 0.55f), new Vector3(0, -0.45f, 0), dark);
            Mesh(leg, MeshShape.Cube, new Vector3(0.6f, 0.25f, 0.8f), new Vector3(0, -0.95f, 0.1f), Palette.Outline);   // foot
        }
    }

    // ---------------------------------------------------------------- effects

    /// <summary>Puffs of the arena's dust kicked up behind the running feet.</summary>
    static ParticleEffect ChaseDust(Node root)
    {
        var n = Child(root, "ChaseDust");
        n.LocalPosition = new Vector3(0, 0.25f, -0.4f);
        var fx = n.AddScript<ParticleEffect>();
        fx.PlayOnShow = false;
        fx.Loop = true; fx.Duration = 1f; fx.Rate = 16f; fx.Burst = 3; fx.Lifetime = 0.6f;
        fx.Speed = 1.4f; fx.SpeedJitter = 0.5f; fx.Direction = new Vector3(0, 0.6f, -1f); fx.Spread = 0.5f;
        fx.EmitRadius = 0.5f; fx.Gravity = -0.5f; fx.StartSize = 0.7f; fx.EndSize = 1.3f;
        fx.StartColor = Color.Hex(0xD8BE8A, 0.9f); fx.EndColor = Color.Hex(0xE6D3AC, 0f);
        fx.Shape = ParticleShape.Round; fx.WorldSpace = true; fx.MaxParticles = 24;
        return fx;
    }

    /// <summary>
    /// What a blow does to the body, on the spine so it flies with it: fire licks up off it and
    /// smokes, lightning crackles round it in yellow and white sparks, frost bursts into pale
    /// shards and mist; a knife leaves a white slash across it.
    /// </summary>
    static void BuildHitEffects(Node spine, EnemyRoot er)
    {
        var hit = Child(spine, "Hit");
        hit.LocalPosition = new Vector3(0, 0.6f, 0);
        ParticleEffect Fx(string name, int count, float life, float size, float speed, Color from, Color to, float rate, float seconds)
        {
            var fx = Kit.Burst(Child(hit, name).AddScript<ParticleEffect>(), count, life, size, speed, from, to, jitter: 0.5f, room: count + (int)(rate * seconds) + 4);
            fx.Rate = rate;
            fx.Duration = seconds;
            fx.Spread = 1f;
            fx.EmitRadius = 0.7f;
            fx.WorldSpace = true;
            return fx;
        }
        var fire = Fx("Fire", 18, 0.6f, 0.9f, 2.5f, Color.Hex(0xFFC93A), Color.Hex(0xC8280A, 0f), rate: 30f, seconds: 1.1f);
        fire.Direction = Vector3.UnitY; fire.Spread = 0.35f; fire.Gravity = -3f; fire.Shape = ParticleShape.Round;
        var bolt = Fx("Lightning", 30, 0.3f, 0.75f, 6.5f, Color.Hex(0xFFF9A0), Color.Hex(0x6BD8FF, 0f), rate: 50f, seconds: 1.0f);
        bolt.Shape = ParticleShape.Square;
        var frost = Fx("Frost", 22, 0.9f, 0.55f, 3.5f, Color.Hex(0xE8FBFF), Color.Hex(0x3A8DFF, 0f), rate: 12f, seconds: 0.8f);
        frost.Gravity = 4f; frost.Shape = ParticleShape.Square;
        er.hitEffects = [fire, bolt, frost];
        var slash = Kit.Burst(Child(hit, "Slash").AddScript<ParticleEffect>(), 16, 0.35f, 0.4f, 7f, Color.White, Color.Hex(0xDDEEFF, 0f), jitter: 0.2f);
        slash.Direction = Vector3.UnitX; slash.Spread = 0.08f; slash.EmitRadius = 0.2f; slash.WorldSpace = false; slash.Shape = ParticleShape.Square;
        er.slash = slash;
    }

    /// <summary>
    /// Shorthand for clip keys: V(4) is a pitch of 4 with no yaw or roll.
    /// </summary>
    static Vector3 V(float x, float y = 0, float z = 0) => new(x, y, z);

    /// <summary>
    /// First and last keys are equal in each track, so the loop has no jump.
    /// </summary>
    static AnimationClip Idle()
    {
        var c = new AnimationClip("idle", 1.6f, loop: true);
        c.AddRotationKeys("Spine", (0f, V(4)), (0.8f, V(10)), (1.6f, V(4)));
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -10)), (0.8f, V(-8, 0, -16)), (1.6f, V(0, 0, -10)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 10)), (0.8f, V(-8, 0, 16)), (1.6f, V(0, 0, 10)));
        return c;
    }

    /// <summary>
    /// Negative pitch swings a limb forward. Each arm moves against the leg on its own side, and
    /// the right side runs half a cycle, 0.35 s, behind the left.
    /// </summary>
    static AnimationClip Walk()
    {
        var c = new AnimationClip("walk", 0.7f, loop: true);
        c.AddRotationKeys("LegL", (0f, V(-30)), (0.35f, V(28)), (0.7f, V(-30)));
        c.AddRotationKeys("LegR", (0f, V(28)), (0.35f, V(-30)), (0.7f, V(28)));
        c.AddRotationKeys("ArmL", (0f, V(30, 0, -12)), (0.35f, V(-30, 0, -12)), (0.7f, V(30, 0, -12)));
        c.AddRotationKeys("ArmR", (0f, V(-30, 0, 12)), (0.35f, V(30, 0, 12)), (0.7f, V(-30, 0, 12)));
        c.AddRotationKeys("Spine", (0f, V(14, 5, 0)), (0.35f, V(14, -5, 0)), (0.7f, V(14, 5, 0)));
        // The hips rise twice per cycle, as the legs pass each other, and are lowest when the
        // stride is widest.
        c.AddPositionKeys("Hips", (0f, V(0, HipsY)), (0.17f, V(0, HipsY + 0.15f)), (0.35f, V(0, HipsY)), (0.52f, V(0, HipsY + 0.15f)), (0.7f, V(0, HipsY)));
        c.RootBone = "Hips";
        return c;
    }

    /// <summary>Both fists raised high and brought down together.</summary>
    static AnimationClip Smash()
    {
        // Wind-up takes 0.4 s, the blow 0.2 s from -170 to -60 degrees, and recovery 0.5 s back to
        // the starting pose. The spine leans back, then throws 30 degrees forward with the fists.
        var c = new AnimationClip("atack", 1.1f);
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -10)), (0.4f, V(-170, 0, 10)), (0.6f, V(-60, 0, 0)), (1.1f, V(0, 0, -10)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 10)), (0.4f, V(-170, 0, -10)), (0.6f, V(-60, 0, 0)), (1.1f, V(0, 0, 10)));
        c.AddRotationKeys("Spine", (0f, V(5)), (0.4f, V(-12)), (0.6f, V(30)), (1.1f, V(5)));
        return c;
    }

    static Node Bone(Node parent, string name, Vector3 at)
    {
        var n = Child(parent, name);
        n.LocalPosition = at;
        return n;
    }
}
