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
            // Round river stones, not slabs.
            Mesh(river, MeshShape.Sphere, new Vector3(2.4f, 0.8f, 1.4f), new Vector3(x, 0.12f, RiverNear + 0.2f), Palette.Stone);
            Mesh(river, MeshShape.Sphere, new Vector3(2.2f, 0.7f, 1.3f), new Vector3(x + 2.5f, 0.1f, RiverFar - 0.3f), Palette.StoneDark);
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
        ClearSceneryFrom(root, Stop1Z, firefloor.LocalPosition.Z + 13f);
        return forest;
    }

    /// <summary>
    /// Scenery trees standing between the stop and the far side of the fire floor would stay
    /// green while the forest burns around them; they are taken out, so everything the fire
    /// reaches burns.
    /// </summary>
    static void ClearSceneryFrom(Node root, float fromZ, float toZ)
    {
        var scenery = root.Find("Scenery");
        if (scenery == null) return;
        for (int i = scenery.ChildCount - 1; i >= 0; i--)
        {
            var n = scenery.GetChild(i);
            if (n.Name.StartsWith("Tree", StringComparison.Ordinal) && n.LocalPosition.Z >= fromZ && n.LocalPosition.Z <= toZ && MathF.Abs(n.LocalPosition.X) < 16f)
                n.SetParent(null, keepWorld: false);
        }
    }

    /// <summary>
    /// A tree of the forest: child 0 the trunk's body (a collider and a kinematic rigid body,
    /// nothing drawn: it is thrown loose by the burn, out of sight), child 1 the green tree (trunk
    /// and three cones) shown before the burn, child 2 the same tree burning, shown after it: a
    /// charred trunk and canopy with glowing embers, flames licking up from the crown, and smoke.
    /// </summary>
    static void BuildTree(Node forest, string name, Vector3 at, float scale)
    {
        var tree = Child(forest, name);
        tree.LocalPosition = at;
        float h = 3.2f * scale;

        var trunk = Child(tree, "Trunk");
        // The wide box blocks the way until the burn switches it off; the slim capsule keeps the
        // loose trunk on the ground.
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
        var burning = Child(tree, "Burnt");
        Mesh(green, MeshShape.Cylinder, new Vector3(0.9f, h, 0.9f), new Vector3(0, h * 0.5f, 0), Palette.Wood);
        Mesh(burning, MeshShape.Cylinder, new Vector3(0.8f, h, 0.8f), new Vector3(0, h * 0.5f, 0), Color.Hex(0x2A211C));
        for (int k = 0; k < 3; k++)
        {
            float w = (3.6f - k * 0.9f) * scale;
            float y = h + k * 1.5f * scale;
            Mesh(green, MeshShape.Cone, new Vector3(w, 2.4f * scale, w), new Vector3(0, y + 0.6f * scale, 0), k == 1 ? Palette.Grass.Scale(0.85f) : Palette.Grass);
            // Scorched a little smaller, black, a glowing ember under each tier (turned from tier to
            // tier, so every side shows one).
            Mesh(burning, MeshShape.Cone, new Vector3(w * 0.85f, 2.2f * scale, w * 0.85f), new Vector3(0, y + 0.5f * scale, 0), k == 1 ? Color.Hex(0x2B1F1A) : Color.Hex(0x1E1A18));
            float a = k * MathF.Tau / 3 + 0.5f;
            Glow(burning, MeshShape.Cube, new Vector3(0.5f, 0.24f, 0.5f) * scale, new Vector3(MathF.Sin(a) * w * 0.3f, y + 0.1f * scale, -MathF.Abs(MathF.Cos(a)) * w * 0.3f), k == 0 ? Color.Hex(0xFF7A1A) : Color.Hex(0xFFB020));
        }
        var flames = Child(burning, "Flames");
        flames.LocalPosition = new Vector3(0, h + 1.2f * scale, 0);
        var fire = flames.AddScript<ParticleEffect>();
        fire.Loop = true; fire.Duration = 1f; fire.Burst = 10; fire.Rate = 22f; fire.Lifetime = 0.75f;
        fire.Speed = 3.2f; fire.SpeedJitter = 1f; fire.Direction = Vector3.UnitY; fire.Spread = 0.2f;
        fire.EmitRadius = 1.3f * scale; fire.Gravity = -2f; fire.StartSize = 1.3f * scale; fire.EndSize = 0.3f;
        fire.StartColor = Color.Hex(0xFFC93A); fire.EndColor = Color.Hex(0xC8280A, 0f); fire.Shape = ParticleShape.Round;
        fire.MaxParticles = 28;
        var smoke = Child(burning, "Smoke");
        smoke.LocalPosition = new Vector3(0, h + 3.6f * scale, 0);
        var fx = smoke.AddScript<ParticleEffect>();
        fx.Loop = true; fx.Duration = 1f; fx.Rate = 6f; fx.Lifetime = 1.6f; fx.Speed = 2.2f; fx.SpeedJitter = 0.6f;
        fx.Spread = 0.12f; fx.EmitRadius = 0.6f; fx.Gravity = -0.6f; fx.StartSize = 1.0f; fx.EndSize = 2.4f;
        fx.StartColor = Color.Hex(0x4A4440, 0.75f); fx.EndColor = Color.Hex(0x9A9490, 0f); fx.Shape = ParticleShape.Round;
        fx.MaxParticles = 16;
        burning.SetActive(false);
    }

    static void BuildFire(Node floor, string name, Vector3 at, bool big)
    {
        var n = Child(floor, name);
        n.LocalPosition = at;
        // A glowing crack in the ground marks where each fire will rise.
        Glow(n, MeshShape.Cube, new Vector3(big ? 3f : 1.8f, 0.06f, big ? 1.2f : 0.7f), new Vector3(0, 0.06f, 0), Color.Hex(0xFF7A2A));
        // Flames in the same colours as the burning trees: round licks, yellow at the root,
        // red and fading as they rise.
        var fx = n.AddScript<ParticleEffect>();
        fx.PlayOnShow = false;
        fx.Loop = true; fx.Duration = 1f; fx.Burst = big ? 16 : 8; fx.Rate = big ? 26f : 14f;
        fx.Lifetime = 0.8f; fx.Speed = big ? 5f : 3.8f; fx.SpeedJitter = 1f;
        fx.Direction = Vector3.UnitY; fx.Spread = 0.15f; fx.EmitRadius = big ? 1.3f : 0.7f; fx.Gravity = -2f;
        fx.StartSize = big ? 1.5f : 1.1f; fx.EndSize = 0.3f;
        fx.StartColor = Color.Hex(0xFFC93A); fx.EndColor = Color.Hex(0xC8280A, 0f);
        fx.Shape = ParticleShape.Round;
        fx.MaxParticles = big ? 40 : 24;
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
        // A boulder, not a pair of boxes: a rounded lump with chipped faces and a dark crack.
        var whole = Child(stone, "Whole");
        Mesh(whole, MeshShape.Sphere, new Vector3(3.6f, 3.0f, 3.2f), Vector3.Zero, Palette.Stone);
        Mesh(whole, MeshShape.Cube, new Vector3(2.4f, 2.2f, 2.4f), new Vector3(0.5f, 0.25f, 0.1f), Palette.Stone.Scale(0.94f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.35f, 0.25f));
        Mesh(whole, MeshShape.Cube, new Vector3(2.0f, 1.9f, 2.0f), new Vector3(-0.7f, -0.2f, -0.2f), Palette.Stone.Scale(0.88f), Quaternion.CreateFromYawPitchRoll(-0.4f, -0.3f, 0.6f));
        Mesh(whole, MeshShape.Sphere, new Vector3(1.6f, 1.1f, 1.5f), new Vector3(-0.5f, 1.05f, 0.3f), Palette.StoneDark);
        // The crack on the upper face towards the camera, off to the side and following the
        // round of the boulder: the hero stands right under its middle, and a crack low there
        // read as marks on his head.
        (float x, float y)[] crack = [(0.5f, 0.3f), (0.66f, 0.7f), (0.54f, 1.06f)];
        for (int k = 0; k < crack.Length; k++)
        {
            var (x, y) = crack[k];
            float z = -1.6f * MathF.Sqrt(MathF.Max(0f, 1f - y * y / 2.25f - x * x / 3.24f)) - 0.04f;
            Mesh(whole, MeshShape.Cube, new Vector3(0.14f, 0.46f, 0.2f), new Vector3(x, y, z), Palette.Outline,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Asin(y / 1.5f) * 0.8f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k % 2 == 0 ? 0.4f : -0.4f));
        }

        var broken = Child(stone, "Broken");
        int n = 0;
        for (int ix = -1; ix <= 1; ix += 2)
            for (int iy = -1; iy <= 1; iy += 2)
                for (int iz = -1; iz <= 1; iz += 2)
                {
                    var piece = Child(broken, "Piece" + n);
                    piece.LocalPosition = new Vector3(ix * 0.9f, iy * 0.65f, iz * 0.65f);
                    piece.LocalRotation = Quaternion.CreateFromYawPitchRoll(n * 0.3f, n * 0.2f, 0);
                    RockPiece(piece, n);
                    var box = piece.AddScript<BoxCollider>();
                    box.FitToMesh = false;
                    box.Size = new Vector3(1.5f, 1.2f, 1.2f);
                    piece.AddScript<Rigidbody>().Mass = 4.5f;
                    n++;
                }
        broken.SetActive(false);
        return stone;
    }

    /// <summary>
    /// A piece of the broken boulder in its 1.5 × 1.2 × 1.2 box: a rough lump (a round body with a
    /// chipped block through it, so its faces break up), a darker chip knocked off one corner and a
    /// light fresh break on one face, so it reads as broken rock, not a grey crate. The lump fills
    /// its box, so it rests on what its box rests on.
    /// </summary>
    static void RockPiece(Node piece, int n)
    {
        var tone = n % 2 == 0 ? Palette.Stone : Palette.Stone.Scale(0.9f);
        Mesh(piece, MeshShape.Sphere, new Vector3(1.5f, 1.2f, 1.2f), Vector3.Zero, tone);
        Mesh(piece, MeshShape.Cube, new Vector3(1.3f, 1.02f, 1.02f), Vector3.Zero, tone.Scale(0.94f), Quaternion.CreateFromYawPitchRoll(0.12f * (n % 3 - 1), 0.1f, 0.08f * (n % 2 == 0 ? 1 : -1)));
        Mesh(piece, MeshShape.Cube, new Vector3(0.6f, 0.42f, 0.5f), new Vector3(0.42f, 0.36f, -0.28f), Palette.StoneDark, Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0.5f));
        Mesh(piece, MeshShape.Cube, new Vector3(0.7f, 0.55f, 0.06f), new Vector3(-0.18f, -0.05f, -0.58f), Palette.Stone.Scale(1.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f));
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
            Scenery.Rock(arena, "EdgeStoneL" + i, new Vector3(minX - 0.4f, 0, z + 2f), 0.65f, i * 40f);
            Scenery.Rock(arena, "EdgeStoneR" + i, new Vector3(maxX + 0.4f, 0, z - 1.5f), 0.6f, -i * 35f);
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
        act.fxl = FloatShoe(Group(footL, "FloatGearL"), "fxl", -1f);
        act.fxr = FloatShoe(Group(footR, "FloatGearR"), "fxr", +1f);
        act.txl = SpringBoot(Group(footL, "SpringGearL"), "txl");
        act.txr = SpringBoot(Group(footR, "SpringGearR"), "txr");

        // Gloves (boards 1 and 3 share them): the first layout, effect variants as children 0 to 2.
        act.iql = Glove(handL, "iql", -1f, WornGear.GloveKind.Iron);
        act.iqr = Glove(handR, "iqr", +1f, WornGear.GloveKind.Iron);
        act.xql = Glove(handL, "xql", -1f, WornGear.GloveKind.Power);
        act.xqr = Glove(handR, "xqr", +1f, WornGear.GloveKind.Power);
        // Rope gloves: the second layout (a part with children holds the variants).
        act.pql = RopeGlove(handL, "pql", -1f);
        act.pqr = RopeGlove(handR, "pqr", +1f);

        act.im = Helmet(head);

        // Hand-held weapons, all in the right hand, second layout.
        act.ig = Stick(handR, "ig", power: false);
        act.xg = Stick(handR, "xg", power: true);
        act.xd = Knife(handR, "xd", Trim.Bear);
        act.id = Knife(handR, "id", Trim.Iron);
        act.pd = Knife(handR, "pd", Trim.Rope);
        act.xa = Axe(handR, "xa", Trim.Bear);
        act.ia = Axe(handR, "ia", Trim.Iron);
        act.pa = Axe(handR, "pa", Trim.Rope);
        act.Crane = Hook(handL);
    }

    static Node Group(Node bone, string name)
    {
        var g = Child(bone, name);
        g.SetActive(false);
        return g;
    }

    /// <summary>A light slipper with a curled toe and two balloons tied to it that float out beside the hero.</summary>
    static Node FloatShoe(Node group, string name, float side)
    {
        var shoe = Child(group, name);
        WornGear.Slipper(shoe);
        WornGear.Balloons(shoe, side, side < 0 ? ItemColors.BalloonRed : ItemColors.BalloonBlue, side < 0 ? Palette.Coin : ItemColors.BalloonRed);
        WornGear.Highlight(shoe, new Vector3(0, 0.1f, 0.14f), 1f);
        shoe.SetActive(false);
        return shoe;
    }

    static Node SpringBoot(Node group, string name)
    {
        var boot = Child(group, name);
        boot.LocalScale = new Vector3(Level1Props.BootScale);
        WornGear.HighTop(boot, ItemColors.Shoe, ItemColors.Sole);
        WornGear.Coil(boot, -0.2f, 5, 0.62f);
        WornGear.Highlight(boot, new Vector3(0, -0.3f, 0.14f), 1f);
        boot.SetActive(false);
        return boot;
    }

    static Node Glove(Node hand, string name, float side, WornGear.GloveKind kind)
    {
        var g = Child(hand, name);
        // Variants first: child 0 must be an effect for this layout.
        for (int k = 0; k < 3; k++) Variant(g, k, new Vector3(0, -0.4f, 0), 0.55f);
        WornGear.Glove(g, side, kind, 1.1f);
        WornGear.Highlight(g, new Vector3(0, -0.4f, 0), 1f);
        g.SetActive(false);
        return g;
    }

    static Node RopeGlove(Node hand, string name, float side)
    {
        var g = Child(hand, name);
        var fist = Child(g, "Fist");
        WornGear.Glove(fist, side, WornGear.GloveKind.Rope, 1.1f);
        for (int k = 0; k < 3; k++) Variant(fist, k, new Vector3(0, -0.4f, 0), 0.55f);
        // The rope the pair is tied with, trailing from the wrist; it has no children, so it
        // holds no variants.
        var rope = Child(g, "Rope");
        for (int i = 0; i < 3; i++)
            WornGear.M(rope, MeshShape.Cylinder, i % 2 == 0 ? ItemColors.RopeDark : ItemColors.Rope, new Vector3(0.92f, 0.1f, 0.9f), new Vector3(side * 0.06f, 0.1f + i * 0.1f, 0), new Vector3(0, 0, i % 2 == 0 ? 8 : -8));
        WornGear.Highlight(g, new Vector3(0, -0.4f, 0), 1f);
        g.SetActive(false);
        return g;
    }

    static Node Helmet(Node head)
    {
        var h = Child(head, "im");
        WornGear.Helmet(h);
        WornGear.Highlight(h, new Vector3(0, 1.0f, 0), 1.3f);
        h.SetActive(false);
        return h;
    }

    /// <summary>
    /// A weapon's root, held in the right fist and raised up and out to the hero's right with a
    /// little lean forward, so the camera behind the hero sees the whole weapon beside him.
    /// The weapon's length runs along its local +y, its flat side faces local z.
    /// </summary>
    static Node InHand(Node hand, string name)
    {
        var g = Child(hand, name);
        g.LocalPosition = new Vector3(0.05f, -0.3f, 0.05f);
        g.LocalEulerAngles = new Vector3(20, 0, -35);
        return g;
    }

    enum Trim { Bear, Iron, Rope }

    /// <summary>
    /// The iron rod (a bar of dark iron with heavy flanged caps and rivets, a leather grip) or the
    /// power stick (a club of gold, its head glowing, spiked and ringed with rays of light).
    /// "Shaft" is child 0; "Tip" holds the variants.
    /// </summary>
    static Node Stick(Node hand, string name, bool power)
    {
        var g = InHand(hand, name);
        var body = Child(g, "Shaft");
        if (!power)
        {
            WornGear.M(body, MeshShape.Cylinder, ItemColors.IronDark, new Vector3(0.24f, 2.6f, 0.24f), new Vector3(0, 0.9f, 0), default, WornGear.Metal);
            WornGear.M(body, MeshShape.Cylinder, ItemColors.Iron, new Vector3(0.4f, 0.3f, 0.4f), new Vector3(0, -0.36f, 0), default, WornGear.Metal);
            WornGear.M(body, MeshShape.Cylinder, Palette.WoodDark, new Vector3(0.28f, 0.55f, 0.28f), new Vector3(0, 0.15f, 0));
            MaterialLook.Rivets(body, new Vector3(-0.2f, -0.36f, 0), new Vector3(0.2f, -0.36f, 0), 2, 0.11f);
        }
        else
        {
            WornGear.M(body, MeshShape.Cylinder, MaterialLook.Gold, new Vector3(0.24f, 1.4f, 0.24f), new Vector3(0, 0.45f, 0), default, 0.8f);
            WornGear.M(body, MeshShape.Cylinder, MaterialLook.Gold, new Vector3(0.36f, 1.1f, 0.36f), new Vector3(0, 1.45f, 0), default, 0.8f);
            WornGear.M(body, MeshShape.Cylinder, Palette.Gear, new Vector3(0.32f, 0.5f, 0.32f), new Vector3(0, 0.05f, 0), default, 0.8f);
            MaterialLook.Glowing(body, MeshShape.Cylinder, new Vector3(0.4f, 0.12f, 0.4f), new Vector3(0, 1.0f, 0), Quaternion.Identity);
        }
        var tip = Child(g, "Tip");
        tip.LocalPosition = new Vector3(0, 2.15f, 0);
        if (!power)
        {
            WornGear.M(tip, MeshShape.Cylinder, ItemColors.IronDark, new Vector3(0.5f, 0.44f, 0.5f), Vector3.Zero, default, WornGear.Metal);
            WornGear.M(tip, MeshShape.Cylinder, ItemColors.IronLight, new Vector3(0.56f, 0.08f, 0.56f), new Vector3(0, -0.22f, 0), default, WornGear.Metal);
            WornGear.M(tip, MeshShape.Cube, ItemColors.IronDark, new Vector3(0.36f, 0.26f, 0.36f), new Vector3(0, 0.3f, 0), new Vector3(0, 45, 0), WornGear.Metal);
            MaterialLook.Rivets(tip, new Vector3(-0.26f, 0, 0), new Vector3(0.26f, 0, 0), 2, 0.12f);
        }
        else
        {
            MaterialLook.Glowing(tip, MeshShape.Sphere, new Vector3(0.72f, 0.8f, 0.72f), Vector3.Zero, Quaternion.Identity);
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6;
                var dir = new Vector3(MathF.Sin(a), 0.25f, MathF.Cos(a));
                WornGear.M(tip, MeshShape.Cone, Palette.Coin, new Vector3(0.16f, 0.3f, 0.16f), dir * 0.38f + new Vector3(0, 0.1f, 0),
                    new Vector3(MathF.Cos(a) * 75f, 0, -MathF.Sin(a) * 75f), WornGear.Metal);
            }
            MaterialLook.Rays(tip, Vector3.Zero, 0.5f, 0.42f, 8, Quaternion.Identity, 0.2f);
        }
        for (int k = 0; k < 3; k++) Variant(tip, k, Vector3.Zero, 0.4f);
        WornGear.Highlight(g, new Vector3(0, 1.2f, 0), 1.2f);
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// A knife held point up, in its material's look (<see cref="MaterialLook"/>): "Grip" (child 0)
    /// a fat fur grip ending in a bear's head with its ears, a dark iron grip with rings, or a grip
    /// wound in thick tan rope ending in a big loop; "Blade" holds the variants. Steel blades are
    /// slim and bright with a white edge; the iron one is broad, dark, toothed and riveted.
    /// </summary>
    static Node Knife(Node hand, string name, Trim trim)
    {
        var g = InHand(hand, name);
        var grip = Child(g, "Grip");
        bool iron = trim == Trim.Iron;
        switch (trim)
        {
            case Trim.Bear:
                MaterialLook.Fur(grip, new Vector3(0, -0.12f, 0), new Vector3(0, 0.5f, 0), 0.24f);
                MaterialLook.BearHead(grip, new Vector3(0, -0.5f, 0), 0.78f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                break;
            case Trim.Iron:
                WornGear.M(grip, MeshShape.Cube, ItemColors.IronDark, new Vector3(0.28f, 0.7f, 0.28f), new Vector3(0, 0.16f, 0), default, WornGear.Metal);
                foreach (float y in new[] { -0.05f, 0.15f, 0.35f })
                    WornGear.M(grip, MeshShape.Cube, ItemColors.Iron, new Vector3(0.34f, 0.07f, 0.34f), new Vector3(0, y, 0), default, WornGear.Metal);
                WornGear.M(grip, MeshShape.Cube, ItemColors.IronDark, new Vector3(0.38f, 0.26f, 0.38f), new Vector3(0, -0.26f, 0), new Vector3(0, 45, 0), WornGear.Metal);
                break;
            default:
                MaterialLook.RopeWound(grip, new Vector3(0, 0.5f, 0), new Vector3(0, -0.12f, 0), 0.19f, 5);
                MaterialLook.RopeLoop(grip, new Vector3(0, -0.5f, 0), 0.32f, 0.16f, Quaternion.Identity);
                break;
        }
        var blade = Child(g, "Blade");
        blade.LocalPosition = new Vector3(0, 0.55f, 0);
        float w = iron ? 0.62f : 0.4f, t = iron ? 0.18f : 0.08f, len = 1.5f;
        Color steel = iron ? ItemColors.IronDark : ItemColors.Blade;
        WornGear.M(blade, MeshShape.Cube, iron ? ItemColors.Iron : Palette.Outline, new Vector3(w + 0.34f, 0.14f, 0.28f), Vector3.Zero, default, WornGear.Metal);
        WornGear.M(blade, MeshShape.Cube, steel, new Vector3(w, len, t), new Vector3(0, 0.07f + len * 0.5f, 0), default, WornGear.Metal);
        WornGear.M(blade, MeshShape.Cone, steel, new Vector3(w, 0.5f, t), new Vector3(0, 0.07f + len + 0.25f, 0), default, WornGear.Metal);
        if (iron)
        {
            // A toothed back and rivets down the blade.
            for (int k = 0; k < 4; k++)
                WornGear.M(blade, MeshShape.Cube, ItemColors.IronDark, new Vector3(0.16f, 0.16f, t), new Vector3(-w * 0.5f, 0.3f + k * 0.34f, 0), new Vector3(0, 0, 45), WornGear.Metal);
            WornGear.M(blade, MeshShape.Cube, ItemColors.IronLight, new Vector3(0.07f, len, t + 0.02f), new Vector3(w * 0.46f, 0.07f + len * 0.5f, 0), default, WornGear.Metal);
            MaterialLook.Rivets(blade, new Vector3(0, 0.3f, -t * 0.55f), new Vector3(0, 1.3f, -t * 0.55f), 4, 0.1f);
            MaterialLook.Rivets(blade, new Vector3(0, 0.3f, t * 0.55f), new Vector3(0, 1.3f, t * 0.55f), 4, 0.1f);
        }
        else
            WornGear.M(blade, MeshShape.Cube, Color.White, new Vector3(0.07f, len, t + 0.02f), new Vector3(w * 0.46f, 0.07f + len * 0.5f, 0), default, WornGear.Metal);
        for (int k = 0; k < 3; k++) Variant(blade, k, new Vector3(0, 0.8f, 0), 0.45f);
        WornGear.Highlight(g, new Vector3(0, 1.2f, 0), 1.2f);
        g.SetActive(false);
        return g;
    }

    /// <summary>
    /// An axe, in its material's look: "Haft" (child 0) fur-wrapped and ending in a bear's head, of
    /// dark iron banded with lighter iron, or wound in tan rope nearly all its length with a loop at
    /// the end; "Head" holds the variants. The steel head has one bright bit; the iron one is a
    /// heavy double bit of dark riveted iron.
    /// </summary>
    static Node Axe(Node hand, string name, Trim trim)
    {
        var g = InHand(hand, name);
        var haft = Child(g, "Haft");
        bool iron = trim == Trim.Iron;
        switch (trim)
        {
            case Trim.Bear:
                WornGear.M(haft, MeshShape.Cylinder, Palette.Wood, new Vector3(0.2f, 2.4f, 0.2f), new Vector3(0, 0.75f, 0));
                MaterialLook.Fur(haft, new Vector3(0, -0.3f, 0), new Vector3(0, 0.9f, 0), 0.19f);
                MaterialLook.Fur(haft, new Vector3(0, 1.35f, 0), new Vector3(0, 1.5f, 0), 0.19f);
                MaterialLook.BearHead(haft, new Vector3(0, -0.62f, 0), 0.62f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                break;
            case Trim.Iron:
                WornGear.M(haft, MeshShape.Cylinder, ItemColors.IronDark, new Vector3(0.24f, 2.4f, 0.24f), new Vector3(0, 0.75f, 0), default, WornGear.Metal);
                for (int k = 0; k < 3; k++)
                    WornGear.M(haft, MeshShape.Cylinder, ItemColors.Iron, new Vector3(0.32f, 0.1f, 0.32f), new Vector3(0, -0.2f + k * 0.5f, 0), default, WornGear.Metal);
                WornGear.M(haft, MeshShape.Cube, ItemColors.IronDark, new Vector3(0.36f, 0.24f, 0.36f), new Vector3(0, -0.5f, 0), new Vector3(0, 45, 0), WornGear.Metal);
                break;
            default:
                WornGear.M(haft, MeshShape.Cylinder, Palette.Wood, new Vector3(0.2f, 2.4f, 0.2f), new Vector3(0, 0.75f, 0));
                MaterialLook.RopeWound(haft, new Vector3(0, 1.45f, 0), new Vector3(0, -0.3f, 0), 0.17f, 8);
                MaterialLook.RopeLoop(haft, new Vector3(0, -0.62f, 0), 0.32f, 0.16f, Quaternion.Identity);
                break;
        }
        var head = Child(g, "Head");
        head.LocalPosition = new Vector3(0, 1.75f, 0);
        Color bit = iron ? ItemColors.IronDark : ItemColors.Blade;
        WornGear.M(head, MeshShape.Cube, iron ? ItemColors.Iron : ItemColors.IronDark, new Vector3(0.36f, 0.5f, 0.3f), Vector3.Zero, default, WornGear.Metal);
        AxeBit(head, +1f, bit, iron ? 1.2f : 1f, iron);
        if (iron)
        {
            AxeBit(head, -1f, bit, 1.2f, true);
            MaterialLook.Rivets(head, new Vector3(0, 0.14f, -0.17f), new Vector3(0, -0.14f, -0.17f), 2, 0.12f);
            MaterialLook.Rivets(head, new Vector3(0, 0.14f, 0.17f), new Vector3(0, -0.14f, 0.17f), 2, 0.12f);
        }
        for (int k = 0; k < 3; k++) Variant(head, k, new Vector3(0.4f, 0, 0), 0.5f);
        WornGear.Highlight(g, new Vector3(0, 1.4f, 0), 1.2f);
        g.SetActive(false);
        return g;
    }

    /// <summary>One bit of an axe head on side <paramref name="side"/> (±x): a wedge flaring to a curved edge.</summary>
    static void AxeBit(Node head, float side, Color c, float size, bool iron)
    {
        float gloss = WornGear.Metal;
        WornGear.M(head, MeshShape.Cone, c, new Vector3(0.9f * size, 0.5f * size, 0.12f), new Vector3(side * 0.36f * size, 0, 0), new Vector3(0, 0, side * 90), gloss);
        WornGear.M(head, MeshShape.Cylinder, iron ? ItemColors.IronLight : Color.White, new Vector3(0.34f * size, 0.1f, 0.98f * size), new Vector3(side * 0.64f * size, 0, 0), new Vector3(90, 0, 0), gloss);
        WornGear.M(head, MeshShape.Cylinder, c, new Vector3(0.3f * size, 0.14f, 0.9f * size), new Vector3(side * 0.6f * size, 0, 0), new Vector3(90, 0, 0), gloss);
    }

    /// <summary>
    /// The grappling hook that comes with the rope knife, on a short rope from the left hand. It
    /// always hangs straight down (<see cref="HangsDown"/>), clear of the ground, so a raised hand
    /// never holds it up through the finish's banner.
    /// </summary>
    static Node Hook(Node hand)
    {
        var g = Child(hand, "Crane");
        g.AddScript<HangsDown>();
        for (int k = 0; k < 3; k++)
            WornGear.M(g, MeshShape.Cylinder, k % 2 == 0 ? ItemColors.Rope : ItemColors.RopeDark, new Vector3(0.1f, 0.22f, 0.1f), new Vector3(0, -0.4f - k * 0.2f, 0));
        WornGear.M(g, MeshShape.Cylinder, ItemColors.IronDark, new Vector3(0.14f, 0.5f, 0.14f), new Vector3(0, -1.1f, 0), default, WornGear.Metal);
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.Tau / 3;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            WornGear.Bar(g, new Vector3(0, -1.3f, 0), new Vector3(0, -1.3f, 0) + dir * 0.42f + new Vector3(0, -0.1f, 0), 0.1f, ItemColors.Iron, WornGear.Metal);
            WornGear.M(g, MeshShape.Cone, ItemColors.IronLight, new Vector3(0.12f, 0.3f, 0.12f), new Vector3(0, -1.23f, 0) + dir * 0.46f, default, WornGear.Metal);
        }
        WornGear.Highlight(g, new Vector3(0, -1.2f, 0), 1f);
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
