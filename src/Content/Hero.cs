using System.Numerics;
using Host;
using static Content.Kit;

namespace Content;

/// <summary>
/// The hero: an articulated low-poly figure with its animator, trigger volume and effects.
/// Children of the hero root, by index: 0 "Model" (the animator and the bones), 1 "Ragdoll"
/// (inactive, filled in later), 2 "Buff" (the power-up effect with two child effects),
/// 3 "CoinBurst", 4 "Attacks" (the three inactive attack-effect templates: fire, lightning, frost).
/// The figure stands on its root (feet at local y 0), faces +z and is about 3.7 units tall.
/// </summary>
public static class Hero
{
    public const float Height = 3.7f;
    const float HipsY = 1.6f;

    /// <summary>What the level scripts and the hero controller point at.</summary>
    public sealed record Parts(Node Root, Node Model, Animator Animator, ParticleEffect Buff, ParticleEffect CoinBurst, Node[] Attacks);

    public static Parts Build(Node parent, string name = "Player")
    {
        var root = Child(parent, name);
        var trigger = root.AddScript<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        trigger.Height = Height;
        trigger.Center = new Vector3(0, Height * 0.5f, 0);

        var model = Child(root, "Model");
        BuildFigure(model);
        var animator = model.AddScript<Animator>();
        AddStates(animator);

        var ragdoll = Child(root, "Ragdoll");
        ragdoll.SetActive(false);

        var buff = BuildBuff(root);
        var coins = BuildCoinBurst(root);
        var attacks = Child(root, "Attacks");
        var par = new Node[3];
        par[0] = AttackFx(attacks, "Fire", Palette.Fire, Color.Hex(0x5A1A08, 0f), up: 1.5f);
        par[1] = AttackFx(attacks, "Lightning", Color.Hex(0xFFF36B), Color.Hex(0x6BD8FF, 0f), up: 0.5f);
        par[2] = AttackFx(attacks, "Frost", Color.Hex(0xBFF4FF), Color.Hex(0x3A8DFF, 0f), up: -0.5f);
        return new Parts(root, model, animator, buff, coins, par);
    }

    // ---------------------------------------------------------------- figure

    static void BuildFigure(Node model)
    {
        var body = Palette.Hero;
        var dark = Palette.Hero.Scale(0.62f);
        var skin = Palette.HeroLight;
        var shoe = Palette.Outline;

        var hips = Bone(model, "Hips", new Vector3(0, HipsY, 0));
        Mesh(hips, MeshShape.Cube, new Vector3(1.15f, 0.5f, 0.65f), new Vector3(0, 0.05f, 0), dark);

        var spine = Bone(hips, "Spine", new Vector3(0, 0.25f, 0));
        Mesh(spine, MeshShape.Cube, new Vector3(1.25f, 1.3f, 0.72f), new Vector3(0, 0.65f, 0), body);
        // A belt and a chest stripe give the torso a front and a back.
        Mesh(spine, MeshShape.Cube, new Vector3(1.3f, 0.16f, 0.78f), new Vector3(0, 0.05f, 0), Palette.Outline);
        Mesh(spine, MeshShape.Cube, new Vector3(0.3f, 0.9f, 0.1f), new Vector3(0, 0.75f, 0.37f), Color.White);

        var head = Bone(spine, "Head", new Vector3(0, 1.35f, 0));
        Mesh(head, MeshShape.Cube, new Vector3(0.95f, 0.95f, 0.95f), new Vector3(0, 0.5f, 0), skin);
        Mesh(head, MeshShape.Cube, new Vector3(1.02f, 0.3f, 1.02f), new Vector3(0, 0.9f, -0.02f), Palette.WoodDark); // hair
        // Hair down the back of the head: from behind, where the camera is, a bare skin block
        // reads as a face turned towards it.
        Mesh(head, MeshShape.Cube, new Vector3(1.0f, 0.62f, 0.12f), new Vector3(0, 0.58f, -0.47f), Palette.WoodDark);
        Mesh(head, MeshShape.Cube, new Vector3(0.14f, 0.18f, 0.06f), new Vector3(-0.2f, 0.55f, 0.48f), Palette.Outline);
        Mesh(head, MeshShape.Cube, new Vector3(0.14f, 0.18f, 0.06f), new Vector3(0.2f, 0.55f, 0.48f), Palette.Outline);

        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var arm = Bone(spine, "Arm" + s, new Vector3(side * 0.8f, 1.2f, 0));
            arm.LocalEulerAngles = new Vector3(0, 0, side * 6f);
            Mesh(arm, MeshShape.Cube, new Vector3(0.4f, 0.78f, 0.4f), new Vector3(0, -0.33f, 0), body);
            var fore = Bone(arm, "Forearm" + s, new Vector3(0, -0.75f, 0));
            Mesh(fore, MeshShape.Cube, new Vector3(0.35f, 0.66f, 0.35f), new Vector3(0, -0.3f, 0), skin);
            var hand = Bone(fore, "Hand" + s, new Vector3(0, -0.65f, 0));
            Mesh(hand, MeshShape.Cube, new Vector3(0.46f, 0.42f, 0.46f), new Vector3(0, -0.18f, 0), skin);

            var leg = Bone(hips, "Leg" + s, new Vector3(side * 0.32f, -0.1f, 0));
            Mesh(leg, MeshShape.Cube, new Vector3(0.48f, 0.78f, 0.5f), new Vector3(0, -0.36f, 0), dark);
            var shin = Bone(leg, "Shin" + s, new Vector3(0, -0.75f, 0));
            Mesh(shin, MeshShape.Cube, new Vector3(0.42f, 0.62f, 0.44f), new Vector3(0, -0.3f, 0), dark);
            var foot = Bone(shin, "Foot" + s, new Vector3(0, -0.6f, 0));
            Mesh(foot, MeshShape.Cube, new Vector3(0.5f, 0.3f, 0.8f), new Vector3(0, 0, 0.14f), shoe);
        }
    }

    // ---------------------------------------------------------------- animation

    /// <summary>Every trigger the game sets has a state of its name, plus "falling" (played directly).</summary>
    public static readonly string[] States = ["idle", "walk", "push", "jump", "float", "punch", "atack", "attack2", "win", "falling"];

    static void AddStates(Animator a)
    {
        a.DefaultState = "idle";
        a.AddState("idle", Idle(), loop: true);
        a.AddState("walk", Walk(), loop: true);
        a.AddState("push", Push(), loop: false);
        a.AddState("jump", Jump(), loop: false);
        a.AddState("float", Float(), loop: false);
        a.AddState("punch", Punch(), loop: false);
        a.AddState("atack", StickSwing(), loop: false);
        a.AddState("attack2", Spin(), loop: false);
        a.AddState("win", Win(), loop: true);
        a.AddState("falling", Falling(), loop: false);
    }

    static Vector3 V(float x, float y = 0, float z = 0) => new(x, y, z);
    static readonly Vector3 Hip = new(0, HipsY, 0);

    static AnimationClip Idle()
    {
        var c = new AnimationClip("idle", 2f, loop: true);
        c.AddRotationKeys("Spine", (0f, V(0)), (1f, V(3)), (2f, V(0)));
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -6)), (1f, V(-4, 0, -9)), (2f, V(0, 0, -6)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 6)), (1f, V(-4, 0, 9)), (2f, V(0, 0, 6)));
        c.AddRotationKeys("Head", (0f, V(0)), (1f, V(-3)), (2f, V(0)));
        return c;
    }

    static AnimationClip Walk()
    {
        var c = new AnimationClip("walk", 0.8f, loop: true);
        c.AddRotationKeys("LegL", (0f, V(-32)), (0.4f, V(30)), (0.8f, V(-32)));
        c.AddRotationKeys("LegR", (0f, V(30)), (0.4f, V(-32)), (0.8f, V(30)));
        c.AddRotationKeys("ShinL", (0f, V(10)), (0.2f, V(5)), (0.5f, V(55)), (0.8f, V(10)));
        c.AddRotationKeys("ShinR", (0f, V(5)), (0.1f, V(55)), (0.4f, V(10)), (0.6f, V(5)), (0.8f, V(5)));
        c.AddRotationKeys("ArmL", (0f, V(28, 0, -6)), (0.4f, V(-30, 0, -6)), (0.8f, V(28, 0, -6)));
        c.AddRotationKeys("ArmR", (0f, V(-30, 0, 6)), (0.4f, V(28, 0, 6)), (0.8f, V(-30, 0, 6)));
        c.AddRotationKeys("ForearmL", (0f, V(-15)), (0.4f, V(-40)), (0.8f, V(-15)));
        c.AddRotationKeys("ForearmR", (0f, V(-40)), (0.4f, V(-15)), (0.8f, V(-40)));
        c.AddRotationKeys("Spine", (0f, V(6, 6, 0)), (0.4f, V(6, -6, 0)), (0.8f, V(6, 6, 0)));
        return c;
    }

    /// <summary>
    /// Pushing two halves apart: the arms thrust out forward and to the sides, palms on the
    /// halves, and shove twice while the legs brace. The gloves end up beside the body, where the
    /// camera behind the hero sees them.
    /// </summary>
    static AnimationClip Push()
    {
        var c = new AnimationClip("push", 2f);
        c.AddRotationKeys("Spine", (0f, V(0)), (0.3f, V(16)), (1f, V(20)), (1.4f, V(14)), (2f, V(18)));
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -6)), (0.3f, V(-55, 0, -62)), (1f, V(-50, 0, -72)), (1.4f, V(-55, 0, -60)), (2f, V(-50, 0, -74)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 6)), (0.3f, V(-55, 0, 62)), (1f, V(-50, 0, 72)), (1.4f, V(-55, 0, 60)), (2f, V(-50, 0, 74)));
        c.AddRotationKeys("ForearmL", (0f, V(0)), (0.3f, V(-35)), (1f, V(-5)), (1.4f, V(-35)), (2f, V(-5)));
        c.AddRotationKeys("ForearmR", (0f, V(0)), (0.3f, V(-35)), (1f, V(-5)), (1.4f, V(-35)), (2f, V(-5)));
        c.AddRotationKeys("LegL", (0f, V(0)), (0.3f, V(-30, 0, -8)), (2f, V(-30, 0, -8)));
        c.AddRotationKeys("ShinL", (0f, V(0)), (0.3f, V(35)), (2f, V(35)));
        c.AddRotationKeys("LegR", (0f, V(0)), (0.3f, V(25, 0, 8)), (2f, V(25, 0, 8)));
        return c;
    }

    /// <summary>Crouch, spring up with the arms thrown up, tuck, and land.</summary>
    static AnimationClip Jump()
    {
        var c = new AnimationClip("jump", 1.6f);
        c.AddPositionKeys("Hips", (0f, Hip), (0.35f, Hip - V(0, 0.55f)), (0.55f, Hip + V(0, 0.2f)), (1.3f, Hip), (1.45f, Hip - V(0, 0.35f)), (1.6f, Hip));
        c.AddRotationKeys("Spine", (0f, V(0)), (0.35f, V(30)), (0.55f, V(-8)), (1.3f, V(10)), (1.6f, V(0)));
        c.AddRotationKeys("LegL", (0f, V(0)), (0.35f, V(-55)), (0.55f, V(5)), (0.9f, V(-60)), (1.3f, V(-10)), (1.6f, V(0)));
        c.AddRotationKeys("LegR", (0f, V(0)), (0.35f, V(-55)), (0.55f, V(5)), (0.9f, V(-60)), (1.3f, V(-10)), (1.6f, V(0)));
        c.AddRotationKeys("ShinL", (0f, V(0)), (0.35f, V(95)), (0.55f, V(0)), (0.9f, V(100)), (1.3f, V(20)), (1.6f, V(0)));
        c.AddRotationKeys("ShinR", (0f, V(0)), (0.35f, V(95)), (0.55f, V(0)), (0.9f, V(100)), (1.3f, V(20)), (1.6f, V(0)));
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -6)), (0.35f, V(45, 0, -6)), (0.55f, V(-165, 0, -10)), (1.3f, V(-40, 0, -30)), (1.6f, V(0, 0, -6)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 6)), (0.35f, V(45, 0, 6)), (0.55f, V(-165, 0, 10)), (1.3f, V(-40, 0, 30)), (1.6f, V(0, 0, 6)));
        return c;
    }

    /// <summary>
    /// Borne up by the balloons: the arms paddle the air in slow strokes, one side after the
    /// other, the legs kick in turn, the body sways and bobs, and the head looks down at the
    /// water and up at the far bank. The arms stay low, under the balloons beside the hero.
    /// </summary>
    static AnimationClip Float()
    {
        var c = new AnimationClip("float", 5f);
        // Four paddle strokes of 1.1 s between a lift-off and a landing.
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -6)), (0.45f, V(-25, 0, -42)), (1f, V(20, 0, -22)), (1.55f, V(-25, 0, -46)), (2.1f, V(20, 0, -22)),
            (2.65f, V(-25, 0, -46)), (3.2f, V(20, 0, -22)), (3.75f, V(-25, 0, -46)), (4.3f, V(10, 0, -24)), (5f, V(0, 0, -6)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 6)), (0.45f, V(20, 0, 22)), (1f, V(-25, 0, 46)), (1.55f, V(20, 0, 22)), (2.1f, V(-25, 0, 46)),
            (2.65f, V(20, 0, 22)), (3.2f, V(-25, 0, 46)), (3.75f, V(20, 0, 22)), (4.3f, V(-10, 0, 30)), (5f, V(0, 0, 6)));
        c.AddRotationKeys("ForearmL", (0f, V(0)), (0.45f, V(-55)), (1f, V(-15)), (1.55f, V(-60)), (2.1f, V(-15)), (2.65f, V(-60)), (3.2f, V(-15)), (3.75f, V(-60)), (4.3f, V(-20)), (5f, V(0)));
        c.AddRotationKeys("ForearmR", (0f, V(0)), (0.45f, V(-15)), (1f, V(-60)), (1.55f, V(-15)), (2.1f, V(-60)), (2.65f, V(-15)), (3.2f, V(-60)), (3.75f, V(-15)), (4.3f, V(-40)), (5f, V(0)));
        c.AddRotationKeys("LegL", (0f, V(0)), (0.6f, V(-28)), (1.25f, V(12)), (1.9f, V(-28)), (2.55f, V(12)), (3.2f, V(-28)), (3.85f, V(12)), (4.5f, V(-10)), (5f, V(0)));
        c.AddRotationKeys("LegR", (0f, V(0)), (0.6f, V(12)), (1.25f, V(-28)), (1.9f, V(12)), (2.55f, V(-28)), (3.2f, V(12)), (3.85f, V(-28)), (4.5f, V(-10)), (5f, V(0)));
        c.AddRotationKeys("ShinL", (0f, V(0)), (0.6f, V(50)), (1.25f, V(15)), (1.9f, V(50)), (2.55f, V(15)), (3.2f, V(50)), (3.85f, V(15)), (4.5f, V(30)), (5f, V(0)));
        c.AddRotationKeys("ShinR", (0f, V(0)), (0.6f, V(15)), (1.25f, V(50)), (1.9f, V(15)), (2.55f, V(50)), (3.2f, V(15)), (3.85f, V(50)), (4.5f, V(30)), (5f, V(0)));
        c.AddRotationKeys("Spine", (0f, V(0)), (0.8f, V(-4, 8, 6)), (1.9f, V(-6, -8, -6)), (3f, V(-4, 8, 6)), (4.1f, V(-6, -8, -5)), (5f, V(0)));
        c.AddRotationKeys("Head", (0f, V(0)), (1f, V(22)), (2.2f, V(18, 10, 0)), (3.4f, V(-5, -8, 0)), (4.4f, V(-8)), (5f, V(0)));
        c.AddPositionKeys("Hips", (0f, Hip), (0.7f, Hip + V(0, 0.25f)), (1.5f, Hip - V(0, 0.05f)), (2.3f, Hip + V(0, 0.25f)), (3.1f, Hip - V(0, 0.05f)),
            (3.9f, Hip + V(0, 0.25f)), (4.6f, Hip), (5f, Hip));
        return c;
    }

    /// <summary>A right jab then a left one.</summary>
    static AnimationClip Punch()
    {
        var c = new AnimationClip("punch", 1.2f);
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 6)), (0.15f, V(-40, 0, 10)), (0.3f, V(-92, 0, -4)), (0.55f, V(-40, 0, 10)), (1.2f, V(0, 0, 6)));
        c.AddRotationKeys("ForearmR", (0f, V(0)), (0.15f, V(-100)), (0.3f, V(0)), (0.55f, V(-100)), (1.2f, V(0)));
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -6)), (0.45f, V(-40, 0, -10)), (0.65f, V(-92, 0, 4)), (0.9f, V(-40, 0, -10)), (1.2f, V(0, 0, -6)));
        c.AddRotationKeys("ForearmL", (0f, V(0)), (0.45f, V(-100)), (0.65f, V(0)), (0.9f, V(-100)), (1.2f, V(0)));
        c.AddRotationKeys("Spine", (0f, V(0)), (0.3f, V(10, -18, 0)), (0.65f, V(10, 18, 0)), (1.2f, V(0)));
        c.AddRotationKeys("LegL", (0f, V(0)), (0.2f, V(-25)), (1f, V(-25)), (1.2f, V(0)));
        c.AddRotationKeys("LegR", (0f, V(0)), (0.2f, V(20)), (1f, V(20)), (1.2f, V(0)));
        return c;
    }

    /// <summary>The stick swing: right arm raised overhead, brought down in a chop.</summary>
    static AnimationClip StickSwing()
    {
        var c = new AnimationClip("atack", 1.2f);
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 6)), (0.35f, V(-170, 0, 10)), (0.55f, V(-60, 0, -10)), (0.75f, V(-20, 0, -5)), (1.2f, V(0, 0, 6)));
        c.AddRotationKeys("ForearmR", (0f, V(0)), (0.35f, V(-40)), (0.55f, V(0)), (1.2f, V(0)));
        c.AddRotationKeys("Spine", (0f, V(0)), (0.35f, V(-12, -15, 0)), (0.6f, V(25, 10, 0)), (1.2f, V(0)));
        c.AddRotationKeys("LegL", (0f, V(0)), (0.35f, V(-30)), (1f, V(-30)), (1.2f, V(0)));
        c.AddRotationKeys("ShinL", (0f, V(0)), (0.35f, V(30)), (1f, V(30)), (1.2f, V(0)));
        c.AddRotationKeys("LegR", (0f, V(0)), (0.35f, V(25)), (1f, V(25)), (1.2f, V(0)));
        return c;
    }

    /// <summary>The battle attack: a wind-up, then a full spin with both arms slashing out.</summary>
    static AnimationClip Spin()
    {
        var c = new AnimationClip("attack2", 1.4f);
        c.AddRotationKeys("Spine", (0f, V(0)), (0.5f, V(10, -40, 0)), (0.8f, V(10, 140, 0)), (1.05f, V(10, 320, 0)), (1.4f, V(0, 360, 0)));
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -6)), (0.5f, V(-30, 0, -40)), (0.8f, V(0, 0, -90)), (1.05f, V(0, 0, -90)), (1.4f, V(0, 0, -6)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 6)), (0.5f, V(-120, 0, 20)), (0.8f, V(0, 0, 90)), (1.05f, V(0, 0, 90)), (1.4f, V(0, 0, 6)));
        c.AddRotationKeys("LegL", (0f, V(0)), (0.5f, V(-30)), (1.2f, V(-30)), (1.4f, V(0)));
        c.AddRotationKeys("LegR", (0f, V(0)), (0.5f, V(25)), (1.2f, V(25)), (1.4f, V(0)));
        c.AddRotationKeys("ShinL", (0f, V(0)), (0.5f, V(35)), (1.2f, V(35)), (1.4f, V(0)));
        return c;
    }

    /// <summary>Both arms up in a V, hopping.</summary>
    static AnimationClip Win()
    {
        var c = new AnimationClip("win", 0.8f, loop: true);
        c.AddPositionKeys("Hips", (0f, Hip), (0.15f, Hip - V(0, 0.3f)), (0.4f, Hip + V(0, 0.7f)), (0.65f, Hip), (0.8f, Hip));
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -150)), (0.4f, V(0, 0, -170)), (0.8f, V(0, 0, -150)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 150)), (0.4f, V(0, 0, 170)), (0.8f, V(0, 0, 150)));
        c.AddRotationKeys("LegL", (0f, V(0)), (0.15f, V(-30)), (0.4f, V(0)), (0.8f, V(0)));
        c.AddRotationKeys("LegR", (0f, V(0)), (0.15f, V(-30)), (0.4f, V(0)), (0.8f, V(0)));
        c.AddRotationKeys("ShinL", (0f, V(0)), (0.15f, V(60)), (0.4f, V(10)), (0.8f, V(0)));
        c.AddRotationKeys("ShinR", (0f, V(0)), (0.15f, V(60)), (0.4f, V(10)), (0.8f, V(0)));
        c.AddRotationKeys("Head", (0f, V(-10)), (0.4f, V(-20)), (0.8f, V(-10)));
        return c;
    }

    /// <summary>
    /// A try that fails: the hands reach out to the obstacle, then the hero tips over backwards:
    /// the hips turn back until the body lies flat and (root motion) drop the model to the ground;
    /// arms fly up and the legs go limp.
    /// </summary>
    static AnimationClip Falling()
    {
        var c = new AnimationClip("falling", 1.2f) { RootBone = "Hips" };
        c.AddPositionKeys("Hips", (0f, Hip), (0.35f, Hip - V(0, 0.2f, 0.1f)), (0.9f, Hip - V(0, 1.2f, 0.9f)), (1.2f, Hip - V(0, 1.25f, 1f)));
        c.AddRotationKeys("Hips", (0f, V(0)), (0.35f, V(-15)), (0.9f, V(-86)), (1.05f, V(-80)), (1.2f, V(-84)));
        c.AddRotationKeys("Spine", (0f, V(0)), (0.35f, V(-10)), (0.9f, V(0)), (1.2f, V(0)));
        c.AddRotationKeys("Head", (0f, V(0)), (0.5f, V(25)), (0.95f, V(-15)), (1.2f, V(-8)));
        // First a try: both hands reach out to the obstacle; then they fly up as he goes over.
        c.AddRotationKeys("ArmL", (0f, V(0, 0, -6)), (0.22f, V(-82, 0, -8)), (0.36f, V(-88, 0, -10)), (0.6f, V(-150, 0, -30)), (0.9f, V(-170, 0, -60)), (1.2f, V(-175, 0, -70)));
        c.AddRotationKeys("ArmR", (0f, V(0, 0, 6)), (0.22f, V(-82, 0, 8)), (0.36f, V(-88, 0, 10)), (0.6f, V(-150, 0, 30)), (0.9f, V(-170, 0, 60)), (1.2f, V(-175, 0, 70)));
        c.AddRotationKeys("ForearmL", (0f, V(0)), (0.22f, V(-10)), (0.36f, V(-10)), (0.6f, V(0)));
        c.AddRotationKeys("ForearmR", (0f, V(0)), (0.22f, V(-10)), (0.36f, V(-10)), (0.6f, V(0)));
        c.AddRotationKeys("LegL", (0f, V(0)), (0.4f, V(-30)), (0.9f, V(-10)), (1.2f, V(-5)));
        c.AddRotationKeys("LegR", (0f, V(0)), (0.4f, V(-10)), (0.9f, V(5)), (1.2f, V(0)));
        c.AddRotationKeys("ShinL", (0f, V(0)), (0.4f, V(40)), (1.2f, V(20)));
        return c;
    }

    // ---------------------------------------------------------------- effects

    /// <summary>A quick ring of light around the hero, with sparks rising and a glow at the feet.</summary>
    static ParticleEffect BuildBuff(Node root)
    {
        var node = Child(root, "Buff");
        node.LocalPosition = new Vector3(0, 1.8f, 0);
        var ring = node.AddScript<ParticleEffect>();
        Kit.Burst(ring, 28, 0.5f, 0.55f, 6f, Color.Hex(0xFFFFFF), Color.Hex(0x7FE3FF, 0f), jitter: 0.3f, room: 16);
        ring.Direction = Vector3.UnitY;
        ring.Spread = 0.5f;
        ring.EmitRadius = 1.2f;

        var sparks = Child(node, "Sparks").AddScript<ParticleEffect>();
        Kit.Burst(sparks, 16, 0.8f, 0.35f, 5f, Palette.Gear, Palette.Coin.WithAlpha(0f), jitter: 0.3f, room: 16);
        sparks.Spread = 0.15f;
        sparks.EmitRadius = 1f;

        var glow = Child(node, "Glow");
        glow.LocalPosition = new Vector3(0, -1.7f, 0);
        var g = glow.AddScript<ParticleEffect>();
        Kit.Burst(g, 10, 0.6f, 1.4f, 1.5f, Color.Hex(0xB8FFF0), Color.Hex(0x35C46A, 0f), jitter: 0.3f, room: 16);
        g.Spread = 1f;
        g.EmitRadius = 0.8f;
        return ring;
    }

    /// <summary>The gold burst at the finish.</summary>
    static ParticleEffect BuildCoinBurst(Node root)
    {
        var node = Child(root, "CoinBurst");
        node.LocalPosition = new Vector3(0, 2.5f, 0);
        var p = node.AddScript<ParticleEffect>();
        Kit.Burst(p, 40, 1.4f, 0.6f, 11f, Palette.Coin, Color.Hex(0xFFB020, 0f), jitter: 0.3f, room: 16);
        p.Spread = 0.3f;
        p.Gravity = 14f;
        p.Shape = ParticleShape.Round;
        return p;
    }

    /// <summary>An attack effect template: a wide burst in front of the hero, inactive until copied.</summary>
    static Node AttackFx(Node parent, string name, Color start, Color end, float up)
    {
        var node = Child(parent, name);
        node.LocalPosition = new Vector3(0, 1.6f, 1.8f);
        var p = node.AddScript<ParticleEffect>();
        Kit.Burst(p, 36, 0.7f, 0.8f, 9f, start, end, jitter: 0.3f, room: 16);
        p.Direction = Vector3.Normalize(new Vector3(0, up * 0.2f, 1));
        p.Spread = 0.4f;
        p.EmitRadius = 0.6f;
        p.Gravity = -up;
        node.SetActive(false);
        return node;
    }

    // ---------------------------------------------------------------- helpers

    static Node Bone(Node parent, string name, Vector3 at)
    {
        var n = Child(parent, name);
        n.LocalPosition = at;
        return n;
    }

    static void Mesh(Node bone, MeshShape shape, Vector3 size, Vector3 offset, Color color)
    {
        // Several blocks per bone: extra ones go on child nodes so each renderer has its own node.
        var target = bone.GetScript<MeshRenderer>() == null ? bone : Child(bone, bone.Name + "Part" + bone.ChildCount);
        Kit.Mesh(target, shape, size, offset, color);
    }
}
