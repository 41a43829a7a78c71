using System.Numerics;
using Host;
using static Content.Kit;

namespace Content;

/// <summary>
/// The props of level template 2 and the gear the hero wears there, wired into its
/// <see cref="Level2Act"/>. Stops (z in the level's own frame; the hero's parent is the stage below the ground):
/// board 0 at −48 (the river, landing on the far ledge at −18.7), board 1 at 2 (the forest on
/// the fire floor ahead), board 2 at 39 (the stone drops onto the hero), board 3 at 56 (the
/// battle arena, the enemies waiting ahead and to the left), the finish at 112.
/// </summary>
public static class Level2Props
{
    public const float RiverNear = -44f, RiverFar = -25f, RiverWidth = 700f;
    /// <summary>
    /// The stops' z. Board 2 stands 37 units past board 1: the walk there takes about 1.1 s, so the stone that
    /// starts dropping as the hero leaves board 1 hangs a few units above the hero's head (in
    /// view) when the board stops time.
    /// </summary>
    public const float Stop1Z = 2f, Stop2Z = 39f, Stop3Z = 56f;
    const float ForestPullBack = 5f;

    /// <summary>The hero's physics figure; child 4 (the torso) takes the knock-back.</summary>
    static readonly RagdollParts.BoneSpec[] HeroBones =
    [
        new("Hips", 0.3f, Vector3.UnitY, 25f, 15f),
        new("LegL", 0.14f, -Vector3.UnitY, 70f, 15f),
        new("LegR", 0.14f, -Vector3.UnitY, 70f, 15f),
        new("Head", 0.14f, Vector3.UnitY, 35f, 30f),
        new("Spine", 0.38f, Vector3.UnitY, 30f, 20f),
        new("ArmL", 0.08f, -Vector3.UnitY, 85f, 30f),
        new("ArmR", 0.08f, -Vector3.UnitY, 85f, 30f),
        new("ForearmL", 0.06f, -Vector3.UnitY, 70f, 10f),
        new("ForearmR", 0.06f, -Vector3.UnitY, 70f, 10f),
        new("ShinL", 0.1f, -Vector3.UnitY, 70f, 10f),
        new("ShinR", 0.1f, -Vector3.UnitY, 70f, 10f),
    ];

    public static void Build(LevelTemplates.LevelParts p, Level2Act act)
    {
        var root = p.Root;
        var hero = p.Hero;
        BuildGroundBody(root);
        BuildRiver(root);

        // The hero's ragdoll: inactive until the knock-back shows it.
        var ragdollNode = hero.Root.GetChild(1);
        var rc = RagdollParts.Fill(ragdollNode, hero.Model, HeroBones);
        rc.PinRelease = 0.3f;

        BuildGear(hero, act);

        act.forest = BuildForest(root, out var firefloor);
        act.firefloor = firefloor;
        // Forest and fire floor stand a little short of their layout, so that from board 2 (where
        // the camera stands 18 units back) the scorched floor lies behind the picture's bottom edge.
        act.forest.LocalPosition += new Vector3(0, 0, -ForestPullBack);
        firefloor.LocalPosition += new Vector3(0, 0, -ForestPullBack);
        act.fireball = BuildFireball(hero.Root);
        act.stone = BuildStone(root);
        act.enemysBehavior = BuildEnemies(root, hero.Root);
        BuildArena(root);
    }

    // ---------------------------------------------------------------- ground and river

    /// <summary>The ground's solid slab (the template's ground is only drawn): pieces, trunks and ragdolls land on it.</summary>
    static void BuildGroundBody(Node root)
    {
        var n = Child(root, "GroundBody");
        n.LocalPosition = new Vector3(0, -1f, 20f);
        var box = n.AddScript<BoxCollider>();
        box.FitToMesh = false;
        box.Size = new Vector3(80, 2, 320);
    }

    /// <summary>A river across the path between board 0 and the landing ledge.</summary>
    static void BuildRiver(Node root)
    {
        var river = Child(root, "River");
        float mid = (RiverNear + RiverFar) * 0.5f, len = RiverFar - RiverNear;
        // The water runs on into the fog both ways (whichever way a camera looks), its banks too.
        Mesh(river, MeshShape.Cube, new Vector3(RiverWidth, 0.1f, len), new Vector3(0, 0.04f, mid), Color.Hex(0x3C8FD6));
        Mesh(river, MeshShape.Cube, new Vector3(RiverWidth, 0.12f, 1.2f), new Vector3(0, 0.04f, RiverNear + 0.2f), Palette.StoneDark.Scale(1.1f));
        Mesh(river, MeshShape.Cube, new Vector3(RiverWidth, 0.12f, 1.1f), new Vector3(0, 0.04f, RiverFar - 0.3f), Palette.StoneDark);
        // Light streaks on the water.
        for (int i = 0; i < 7; i++)
            Mesh(river, MeshShape.Cube, new Vector3(3f + i % 3, 0.02f, 0.35f), new Vector3(-14 + i * 4.6f, 0.1f, RiverNear + 2.5f + i * 2.3f % len), Color.Hex(0x9FD4FF));
        // Banks: a row of rocks along each edge.
        for (int i = 0; i < 12; i++)
        {
            float x = -27 + i * 5f;
            Mesh(river, MeshShape.Cube, new Vector3(2.2f, 0.6f, 1.2f), new Vector3(x, 0.2f, RiverNear + 0.2f), Palette.Stone);
            Mesh(river, MeshShape.Cube, new Vector3(2.0f, 0.5f, 1.1f), new Vector3(x + 2.5f, 0.18f, RiverFar - 0.3f), Palette.StoneDark);
        }
        // The landing ledge on the far bank, flush with the ground, where both jumps come down.
        var ledge = Child(root, "Ledge");
        ledge.LocalPosition = new Vector3(-0.2777662f, 0, -18.7f);
        Mesh(ledge, MeshShape.Cube, new Vector3(7.5f, 0.16f, 7.5f), new Vector3(0, 0.02f, 0), Palette.Stone.Scale(1.08f));
        Mesh(ledge, MeshShape.Cylinder, new Vector3(3.2f, 0.06f, 3.2f), new Vector3(0, 0.12f, 0), Palette.UiAccent);
    }

    // ---------------------------------------------------------------- forest and fire floor

    static Node BuildForest(Node root, out Node firefloor)
    {
        var forest = Child(root, "Forest");
        var spots = new Vector2[]
        {
            new(-9, 12), new(-4.5f, 16), new(0.5f, 13.5f), new(5, 17), new(9.5f, 12.5f),
            new(-7, 21), new(-1.5f, 22), new(3.5f, 23), new(8, 21.5f), new(-11, 17),
        };
        for (int i = 0; i < spots.Length; i++) BuildTree(forest, "Tree" + i, new Vector3(spots[i].X, 0, spots[i].Y), 1f + (i % 3) * 0.15f);

        firefloor = Child(root, "FireFloor");
        firefloor.LocalPosition = new Vector3(0, 0, 15);
        // Scorched earth under the forest; the ten fires stand on it.
        Mesh(firefloor, MeshShape.Cube, new Vector3(26, 0.05f, 14), new Vector3(0, 0.03f, 2), Color.Hex(0x5A2A1A));
        var fires = new Vector3[]
        {
            new(-8, 0, -4), new(-2, 0, -5), new(5, 0, -4), new(0.5f, 0, 0), new(-9, 0, 3), new(8, 0, 2),
            new(-4, 0, 5), new(2.5f, 0, 6), new(7, 0, 7), new(-6.5f, 0, 8),
        };
        for (int i = 0; i < fires.Length; i++) BuildFire(firefloor, "Fire" + i, fires[i], big: i == 3);
        return forest;
    }

    static void BuildTree(Node forest, string name, Vector3 at, float scale)
    {
        var tree = Child(forest, name);
        tree.LocalPosition = at;
        float h = 3.2f * scale;

        var trunk = Child(tree, "Trunk");
        Mesh(trunk, MeshShape.Cylinder, new Vector3(0.9f, h, 0.9f), new Vector3(0, h * 0.5f, 0), Palette.Wood);
        // The wide box blocks the way until the burn switches it off; the slim capsule keeps the
        // burnt trunk on the ground as it topples.
        var block = trunk.AddScript<BoxCollider>();
        block.FitToMesh = false;
        block.Size = new Vector3(1.2f, h, 1.2f);
        block.Center = new Vector3(0, h * 0.5f, 0);
        var cap = trunk.AddScript<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = h;
        cap.Center = new Vector3(0, h * 0.5f, 0);
        var rb = trunk.AddScript<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 10f;
        rb.AngularDrag = 0.3f;

        var green = Child(tree, "Leaves");
        var burnt = Child(tree, "Burnt");
        for (int k = 0; k < 3; k++)
        {
            float w = (3.6f - k * 0.9f) * scale;
            float y = h + k * 1.5f * scale;
            Mesh(green, MeshShape.Cone, new Vector3(w, 2.4f * scale, w), new Vector3(0, y + 0.6f * scale, 0), k == 1 ? Palette.Grass.Scale(0.85f) : Palette.Grass);
        }
        // After the burn: a charred stump, black cones slumped on the ground, and smoke.
        Mesh(burnt, MeshShape.Cylinder, new Vector3(1f, 0.8f, 1f), new Vector3(0, 0.4f, 0), Color.Hex(0x2A211C));
        for (int k = 0; k < 3; k++)
        {
            var m = Mesh(burnt, MeshShape.Cone, new Vector3(2.2f - k * 0.4f, 1.4f, 2.2f - k * 0.4f), new Vector3(-0.8f + k * 0.9f, 0.7f, 0.5f - k * 0.6f), Color.Hex(0x1E1A18));
            m.OffsetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f - k * 0.4f);
        }
        var smoke = Child(burnt, "Smoke");
        smoke.LocalPosition = new Vector3(0, 1.2f, 0);
        var fx = smoke.AddScript<ParticleEffect>();
        fx.Loop = true; fx.Duration = 1f; fx.Rate = 10f; fx.Lifetime = 1.6f; fx.Speed = 2.2f; fx.SpeedJitter = 0.8f;
        fx.Spread = 0.12f; fx.EmitRadius = 0.6f; fx.Gravity = -0.6f; fx.StartSize = 0.8f; fx.EndSize = 2.0f;
        fx.StartColor = Color.Hex(0x4A4440, 0.85f); fx.EndColor = Color.Hex(0x9A9490, 0f); fx.Shape = ParticleShape.Round;
        fx.MaxParticles = 24;
        burnt.SetActive(false);
    }

    static void BuildFire(Node floor, string name, Vector3 at, bool big)
    {
        var n = Child(floor, name);
        n.LocalPosition = at;
        // A glowing crack in the ground marks where each fire will rise.
        Glow(n, MeshShape.Cube, new Vector3(big ? 3f : 1.8f, 0.06f, big ? 1.2f : 0.7f), new Vector3(0, 0.06f, 0), Color.Hex(0xFF7A2A));
        var fx = n.AddScript<ParticleEffect>();
        fx.PlayOnShow = false;
        fx.Loop = true; fx.Duration = 1f; fx.Burst = big ? 30 : 12; fx.Rate = big ? 40f : 22f;
        fx.Lifetime = 0.9f; fx.Speed = big ? 6f : 4.5f; fx.SpeedJitter = 1.5f;
        fx.Direction = Vector3.UnitY; fx.Spread = 0.18f; fx.EmitRadius = big ? 1.4f : 0.8f; fx.Gravity = -2f;
        fx.StartSize = big ? 1.3f : 0.9f; fx.EndSize = 0.25f;
        fx.StartColor = Color.Hex(0xFFD23F); fx.EndColor = Color.Hex(0xB0200A, 0.1f);
        fx.MaxParticles = big ? 64 : 32;
    }

    /// <summary>The fireball, held in front of the hero (hidden) until the burn throws it.</summary>
    static Node BuildFireball(Node hero)
    {
        var ball = Child(hero, "Fireball");
        ball.LocalPosition = new Vector3(0.6f, 2.4f, 1.6f);
        Glow(ball, MeshShape.Sphere, new Vector3(1.3f, 1.3f, 1.3f), Vector3.Zero, Color.Hex(0xFF8A2A));
        Glow(ball, MeshShape.Sphere, new Vector3(0.8f, 0.8f, 0.8f), Vector3.Zero, Color.Hex(0xFFF0A0));
        var trail = ball.AddScript<ParticleEffect>();
        trail.Loop = true; trail.Duration = 1f; trail.Rate = 60f; trail.Lifetime = 0.45f; trail.Speed = 1f;
        trail.Spread = 1f; trail.EmitRadius = 0.4f; trail.StartSize = 0.9f; trail.EndSize = 0.2f;
        trail.StartColor = Color.Hex(0xFFB020); trail.EndColor = Color.Hex(0xB0200A, 0f);
        trail.MaxParticles = 40;
        ball.SetActive(false);
        return ball;
    }

    // ---------------------------------------------------------------- stone

    /// <summary>The stone high above board 2: child 0 the whole block, child 1 its broken version (pieces with bodies).</summary>
    static Node BuildStone(Node root)
    {
        var stone = Child(root, "Stone");
        // Its 70-unit drop ends on the ground where the hero waits at board 2; the board opens
        // while it is still a few units above the hero's head, in view.
        stone.LocalPosition = new Vector3(0, 1.3f + 70f, Stop2Z);
        var whole = Child(stone, "Whole");
        Mesh(whole, MeshShape.Cube, new Vector3(1.75f, 2.6f, 2.6f), new Vector3(-0.92f, 0, 0), Palette.Stone);
        Mesh(whole, MeshShape.Cube, new Vector3(1.75f, 2.4f, 2.5f), new Vector3(0.92f, -0.05f, 0), Palette.Stone.Scale(0.92f));
        Mesh(whole, MeshShape.Cube, new Vector3(1.1f, 0.6f, 1.6f), new Vector3(-0.6f, 1.35f, 0.1f), Palette.StoneDark);
        Mesh(whole, MeshShape.Cube, new Vector3(0.9f, 0.5f, 1.2f), new Vector3(0.9f, 1.15f, -0.3f), Palette.StoneDark);

        var broken = Child(stone, "Broken");
        int n = 0;
        for (int ix = -1; ix <= 1; ix += 2)
            for (int iy = -1; iy <= 1; iy += 2)
                for (int iz = -1; iz <= 1; iz += 2)
                {
                    var piece = Child(broken, "Piece" + n);
                    piece.LocalPosition = new Vector3(ix * 0.9f, iy * 0.65f, iz * 0.65f);
                    piece.LocalRotation = Quaternion.CreateFromYawPitchRoll(n * 0.3f, n * 0.2f, 0);
                    Mesh(piece, MeshShape.Cube, new Vector3(1.5f, 1.2f, 1.2f), Vector3.Zero, n % 2 == 0 ? Palette.Stone : Palette.StoneDark);
                    var box = piece.AddScript<BoxCollider>();
                    box.FitToMesh = false;
                    box.Size = new Vector3(1.5f, 1.2f, 1.2f);
                    piece.AddScript<Rigidbody>().Mass = 4.5f;
                    n++;
                }
        broken.SetActive(false);
        return stone;
    }

    // ---------------------------------------------------------------- battle

    /// <summary>Four enemies waiting at the far end of the arena, facing the hero.</summary>
    static enemysBehavior BuildEnemies(Node root, Node hero)
    {
        var group = Child(root, "Enemies");
        var eb = group.AddScript<enemysBehavior>();
        eb.player = hero;
        // Ahead and left of board 3, where the camera looks as the board closes (it stands to the
        // hero's right, turned left) and still in the upper half of the battle view right behind
        // the hero, so every enemy is in the picture from the moment the chase starts. Each stands
        // in its own direction from the hero, so none is thrown back into another when it dies.
        var at = new Vector3[] { new(-0.7f, 0, 69f), new(-3.7f, 0, 73.6f), new(-4.8f, 0, 68.6f), new(-9.3f, 0, 71.4f) };
        for (int i = 0; i < at.Length; i++)
        {
            var e = Enemy.Build(group, "Enemy" + i, at[i]);
            e.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        return eb;
    }

    /// <summary>
    /// The arena (inside the hero's battle bounds): a trampled earth floor with worn patches and
    /// tufts of grass, stones along its edges and fence posts down both sides.
    /// </summary>
    static void BuildArena(Node root)
    {
        var arena = Child(root, "Arena");
        const float minX = -8.68f, maxX = 6.92f, minZ = 46f, maxZ = 102f;
        float cx = (minX + maxX) * 0.5f, cz = (minZ + maxZ) * 0.5f;
        var earth = Color.Hex(0xC9A66B);
        Mesh(arena, MeshShape.Cube, new Vector3(maxX - minX + 2, 0.05f, maxZ - minZ), new Vector3(cx, 0.03f, cz), earth);
        var worn = new Vector3[] { new(-3, 0, 52), new(2.5f, 0, 63), new(-5, 0, 74), new(1, 0, 86), new(-2, 0, 97) };
        for (int i = 0; i < worn.Length; i++)
            Mesh(arena, MeshShape.Cylinder, new Vector3(5f + i % 2 * 2f, 0.02f, 3.5f + i % 3), worn[i] + new Vector3(0, 0.065f, 0), earth.Scale(0.86f));
        var tufts = new Vector3[] { new(-7.5f, 0, 49), new(5.5f, 0, 58), new(-7.8f, 0, 84), new(6, 0, 79), new(4.5f, 0, 95), new(-6.5f, 0, 62), new(0.5f, 0, 70) };
        foreach (var t in tufts)
            Mesh(arena, MeshShape.Cone, new Vector3(0.9f, 0.8f, 0.9f), t + new Vector3(0, 0.45f, 0), Palette.Grass.Scale(0.8f));
        for (int i = 0; i < 8; i++)
        {
            float z = minZ + 3f + i * (maxZ - minZ - 6f) / 7f;
            Mesh(arena, MeshShape.Cube, new Vector3(0.9f, 0.5f, 1.2f), new Vector3(minX - 0.4f, 0.25f, z + 2f), Palette.Stone, Quaternion.CreateFromYawPitchRoll(i * 0.7f, 0, 0.1f));
            Mesh(arena, MeshShape.Cube, new Vector3(1.0f, 0.45f, 0.9f), new Vector3(maxX + 0.4f, 0.22f, z - 1.5f), Palette.StoneDark, Quaternion.CreateFromYawPitchRoll(-i * 0.6f, 0, -0.1f));
        }
        for (int i = 0; i <= 6; i++)
        {
            float z = minZ + i * (maxZ - minZ) / 6f;
            foreach (float x in new[] { minX - 1.5f, maxX + 1.5f })
            {
                Mesh(arena, MeshShape.Cylinder, new Vector3(0.5f, 2.2f, 0.5f), new Vector3(x, 1.1f, z), Palette.Wood);
                Mesh(arena, MeshShape.Cone, new Vector3(0.9f, 0.6f, 0.9f), new Vector3(x, 2.5f, z), Palette.Enemy.Scale(0.8f));
            }
        }
    }

    // ---------------------------------------------------------------- gear on the hero

    static void BuildGear(Hero.Parts hero, Level2Act act)
    {
        var m = hero.Model;
        Node B(string name) => m.FindDescendant(name) ?? throw new InvalidOperationException($"hero has no bone '{name}'");
        var footL = B("FootL"); var footR = B("FootR");
        var handL = B("HandL"); var handR = B("HandR");
        var head = B("Head");

        // Board 0: floating shoes (balloons tied to each shoe) and spring boots, each pair in a
        // group node that is shown with them.
        act.fxl = FloatShoe(Group(footL, "FloatGearL"), "fxl");
        act.fxr = FloatShoe(Group(footR, "FloatGearR"), "fxr");
        act.txl = SpringBoot(Group(footL, "SpringGearL"), "txl");
        act.txr = SpringBoot(Group(footR, "SpringGearR"), "txr");

        // Gloves (boards 1 and 3 share them): the first layout, effect variants as children 0 to 2.
        act.iql = Glove(handL, "iql", Palette.Stone, Palette.StoneDark, null);
        act.iqr = Glove(handR, "iqr", Palette.Stone, Palette.StoneDark, null);
        act.xql = Glove(handL, "xql", Palette.HeroLight.Scale(0.95f), Palette.Wood, Palette.WoodDark);
        act.xqr = Glove(handR, "xqr", Palette.HeroLight.Scale(0.95f), Palette.Wood, Palette.WoodDark);
        // Rope gloves: the second layout (a part with children holds the variants).
        act.pql = RopeGlove(handL, "pql");
        act.pqr = RopeGlove(handR, "pqr");

        act.im = Helmet(head);

        // Hand-held weapons, all in the right hand, second layout.
        act.ig = Stick(handR, "ig", Palette.StoneDark, Palette.Stone);
        act.xg = Stick(handR, "xg", Palette.Wood, Palette.WoodDark);
        act.xd = Knife(handR, "xd", Palette.Wood);
        act.id = Knife(handR, "id", Palette.StoneDark);
        act.pd = Knife(handR, "pd", Color.Hex(0xC9A46A));
        act.xa = Axe(handR, "xa", Palette.Wood);
        act.ia = Axe(handR, "ia", Palette.StoneDark);
        act.pa = Axe(handR, "pa", Color.Hex(0xC9A46A));
        act.Crane = Hook(handL);
    }

    static Node Group(Node bone, string name)
    {
        var g = Child(bone, name);
        g.SetActive(false);
        return g;
    }

    static Node FloatShoe(Node group, string name)
    {
        var shoe = Child(group, name);
        Mesh(shoe, MeshShape.Cube, new Vector3(0.62f, 0.2f, 0.95f), new Vector3(0, -0.12f, 0.14f), Color.Hex(0x7FE3FF));
        var colors = new[] { Color.Hex(0xFF4F6D), Color.Hex(0xFFD23F) };
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.75f : 0.75f;
            var str = Mesh(shoe, MeshShape.Cylinder, new Vector3(0.05f, 1.9f, 0.05f), new Vector3(x * 0.5f, 0.85f, 0.1f), Color.White);
            str.OffsetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -x * 0.45f);
            Mesh(shoe, MeshShape.Sphere, new Vector3(1.0f, 1.2f, 1.0f), new Vector3(x, 2.1f, 0.1f), colors[i]);
        }
        shoe.SetActive(false);
        return shoe;
    }

    static Node SpringBoot(Node group, string name)
    {
        var boot = Child(group, name);
        Mesh(boot, MeshShape.Cube, new Vector3(0.6f, 0.22f, 0.9f), new Vector3(0, 0.05f, 0.14f), Palette.Gear);
        for (int i = 0; i < 4; i++)
            Mesh(boot, MeshShape.Cylinder, new Vector3(0.5f, 0.08f, 0.5f), new Vector3(0, -0.2f - i * 0.15f, 0.14f), Palette.Stone.Scale(1.1f));
        Mesh(boot, MeshShape.Cylinder, new Vector3(0.2f, 0.5f, 0.2f), new Vector3(0, -0.4f, 0.14f), Palette.StoneDark);
        boot.SetActive(false);
        return boot;
    }

    static Node Glove(Node hand, string name, Color glove, Color cuff, Color? stripe)
    {
        var g = Child(hand, name);
        // Variants first: child 0 must be an effect for this layout.
        for (int k = 0; k < 3; k++) Variant(g, k, new Vector3(0, -0.2f, 0), 0.5f);
        Mesh(g, MeshShape.Cube, new Vector3(0.66f, 0.6f, 0.66f), new Vector3(0, -0.22f, 0), glove);
        Mesh(g, MeshShape.Cube, new Vector3(0.58f, 0.22f, 0.58f), new Vector3(0, 0.1f, 0), cuff);
        if (stripe is { } s) Mesh(g, MeshShape.Cube, new Vector3(0.6f, 0.06f, 0.6f), new Vector3(0, 0.18f, 0), s);
        g.SetActive(false);
        return g;
    }

    static Node RopeGlove(Node hand, string name)
    {
        var g = Child(hand, name);
        var fist = Child(g, "Fist");
        Mesh(fist, MeshShape.Cube, new Vector3(0.64f, 0.58f, 0.64f), new Vector3(0, -0.22f, 0), Palette.HeroLight.Scale(0.95f));
        for (int k = 0; k < 3; k++) Variant(fist, k, new Vector3(0, -0.2f, 0), 0.5f);
        var rope = Child(g, "Rope");
        for (int i = 0; i < 3; i++)
            Mesh(rope, MeshShape.Cylinder, new Vector3(0.72f, 0.07f, 0.72f), new Vector3(0, 0.02f + i * 0.09f, 0), Color.Hex(0xC9A46A));
        g.SetActive(false);
        return g;
    }

    static Node Helmet(Node head)
    {
        var h = Child(head, "im");
        Mesh(h, MeshShape.HemiSphere, new Vector3(1.25f, 0.8f, 1.25f), new Vector3(0, 0.75f, 0), Palette.Stone.Scale(1.1f));
        Mesh(h, MeshShape.Cylinder, new Vector3(1.3f, 0.1f, 1.3f), new Vector3(0, 0.75f, 0), Palette.StoneDark);
        Mesh(h, MeshShape.Cube, new Vector3(0.12f, 0.5f, 0.3f), new Vector3(0, 1.3f, 0), Palette.StoneDark);
        h.SetActive(false);
        return h;
    }

    /// <summary>A hand-held stick pointing forward-up from the fist; its "Tip" holds the variants.</summary>
    /// <summary>A weapon's root, held in the fist and tipped forward.</summary>
    static Node InHand(Node hand, string name)
    {
        var g = Child(hand, name);
        g.LocalPosition = new Vector3(0, -0.2f, 0.1f);
        g.LocalEulerAngles = new Vector3(70, 0, 0);
        return g;
    }

    static Node Stick(Node hand, string name, Color shaft, Color band)
    {
        var g = InHand(hand, name);
        var body = Child(g, "Shaft");
        Mesh(body, MeshShape.Cylinder, new Vector3(0.18f, 2.4f, 0.18f), new Vector3(0, 0.9f, 0), shaft);
        Mesh(body, MeshShape.Cylinder, new Vector3(0.24f, 0.15f, 0.24f), new Vector3(0, 1.9f, 0), band);
        var tip = Child(g, "Tip");
        tip.LocalPosition = new Vector3(0, 2.1f, 0);
        Mesh(tip, MeshShape.Sphere, new Vector3(0.36f, 0.36f, 0.36f), Vector3.Zero, band);
        for (int k = 0; k < 3; k++) Variant(tip, k, Vector3.Zero, 0.35f);
        g.SetActive(false);
        return g;
    }

    static Node Knife(Node hand, string name, Color grip)
    {
        var g = InHand(hand, name);
        var handle = Child(g, "Grip");
        Mesh(handle, MeshShape.Cube, new Vector3(0.16f, 0.55f, 0.16f), new Vector3(0, 0.1f, 0), grip);
        var blade = Child(g, "Blade");
        blade.LocalPosition = new Vector3(0, 0.45f, 0);
        Mesh(blade, MeshShape.Cube, new Vector3(0.08f, 1.2f, 0.32f), new Vector3(0, 0.6f, 0), Color.Hex(0xE8EEF4));
        Mesh(blade, MeshShape.Cube, new Vector3(0.42f, 0.08f, 0.42f), Vector3.Zero, Palette.Outline);
        for (int k = 0; k < 3; k++) Variant(blade, k, new Vector3(0, 0.7f, 0), 0.45f);
        g.SetActive(false);
        return g;
    }

    static Node Axe(Node hand, string name, Color haft)
    {
        var g = InHand(hand, name);
        var handle = Child(g, "Haft");
        Mesh(handle, MeshShape.Cylinder, new Vector3(0.16f, 1.9f, 0.16f), new Vector3(0, 0.6f, 0), haft);
        var head = Child(g, "Head");
        head.LocalPosition = new Vector3(0, 1.4f, 0);
        Mesh(head, MeshShape.Cube, new Vector3(0.12f, 0.7f, 0.8f), new Vector3(0, 0, 0.35f), Color.Hex(0xD8DEE6));
        Mesh(head, MeshShape.Cube, new Vector3(0.2f, 0.3f, 0.3f), Vector3.Zero, Palette.StoneDark);
        for (int k = 0; k < 3; k++) Variant(head, k, new Vector3(0, 0, 0.4f), 0.5f);
        g.SetActive(false);
        return g;
    }

    /// <summary>The grappling hook that comes with the rope knife, hanging from the left hand.</summary>
    static Node Hook(Node hand)
    {
        var g = Child(hand, "Crane");
        Mesh(g, MeshShape.Cylinder, new Vector3(0.06f, 1.1f, 0.06f), new Vector3(0, -0.7f, 0), Color.Hex(0xC9A46A));
        Mesh(g, MeshShape.Cube, new Vector3(0.1f, 0.45f, 0.1f), new Vector3(0, -1.35f, 0), Palette.StoneDark);
        Mesh(g, MeshShape.Cube, new Vector3(0.5f, 0.1f, 0.1f), new Vector3(0, -1.55f, 0), Palette.StoneDark);
        Mesh(g, MeshShape.Cube, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(-0.25f, -1.45f, 0), Palette.StoneDark);
        Mesh(g, MeshShape.Cube, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0.25f, -1.45f, 0), Palette.StoneDark);
        g.SetActive(false);
        return g;
    }

    /// <summary>Effect variant k of a gear part: 0 fire, 1 lightning, 2 frost. Inactive; it starts when shown.</summary>
    static void Variant(Node part, int k, Vector3 at, float radius)
    {
        var n = Child(part, k switch { 0 => "Fire", 1 => "Lightning", _ => "Frost" });
        n.LocalPosition = at;
        var fx = n.AddScript<ParticleEffect>();
        fx.Loop = true; fx.Duration = 1f; fx.Lifetime = 0.5f; fx.EmitRadius = radius; fx.MaxParticles = 32;
        fx.Shape = ParticleShape.Square;
        switch (k)
        {
            case 0:
                fx.Rate = 36f; fx.Speed = 2.5f; fx.SpeedJitter = 0.8f; fx.Direction = Vector3.UnitY; fx.Spread = 0.2f; fx.Gravity = -3f;
                fx.StartSize = 0.42f; fx.EndSize = 0.08f; fx.StartColor = Color.Hex(0xFFD23F); fx.EndColor = Color.Hex(0xE0300A, 0f);
                break;
            case 1:
                fx.Rate = 30f; fx.Speed = 4f; fx.SpeedJitter = 2f; fx.Spread = 1f; fx.Lifetime = 0.25f;
                fx.StartSize = 0.3f; fx.EndSize = 0.05f; fx.StartColor = Color.Hex(0xFFF9A0); fx.EndColor = Color.Hex(0x6BD8FF, 0f);
                break;
            default:
                fx.Rate = 20f; fx.Speed = 0.8f; fx.Spread = 1f; fx.Lifetime = 0.9f; fx.Gravity = 0.8f; fx.Shape = ParticleShape.Round;
                fx.StartSize = 0.34f; fx.EndSize = 0.1f; fx.StartColor = Color.Hex(0xE8FBFF); fx.EndColor = Color.Hex(0x3A8DFF, 0f);
                break;
        }
        n.SetActive(false);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A block that ignores the light, for fire and embers.</summary>
    static MeshRenderer Glow(Node n, MeshShape shape, Vector3 size, Vector3 offset, Color color)
    {
        var m = Mesh(n, shape, size, offset, color);
        m.Material = new Material("glow", color, unlit: true);
        return m;
    }
}
