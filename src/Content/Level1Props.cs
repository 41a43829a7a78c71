using System.Numerics;
using Host;
using static Content.Kit;

namespace Content;

/// <summary>
/// The props of the first level, as detached node trees: the split stone, the flying knives with
/// their broken versions, the stone gate, the ledge with its landing point, the knife target and
/// the gear the hero wears. Sizes suit the hero, who is about 3.7 units tall.
/// </summary>
public static class Level1Props
{
    /// <summary>
    /// The stone's scale: its halves move apart 0.22 along its local x, 1.54 units each in the world,
    /// which opens a gap of about 3 units, wide enough for the hero's shoulders.
    /// </summary>
    public const float StoneScale = 7f;

    /// <summary>The gate's scale: its leaves slide 0.16 along its local x, 1.12 units each in the world.</summary>
    public const float GateScale = 7f;

    // ---------------------------------------------------------------- stone

    /// <summary>
    /// "Stone": a lumpy grey block split down the middle. Child 0 is the right half (it moves +x
    /// when pushed), child 1 the left half (it moves -x). Halves have no bodies: tweens move them.
    /// </summary>
    public static Node BuildStone()
    {
        var stone = new Node("Stone") { LocalScale = new Vector3(StoneScale) };
        BuildStoneHalf(stone, "StoneR", +1f);
        BuildStoneHalf(stone, "StoneL", -1f);
        return stone;
    }

    static void BuildStoneHalf(Node stone, string name, float side)
    {
        // Local units of the stone: the whole block is about 0.7 wide, 0.62 tall, 0.3 deep; each
        // half touches the split plane x = 0 with a flat face. The hero comes from -z.
        var half = Child(stone, name);
        half.LocalPosition = new Vector3(side * 0.175f, 0, 0);
        Mesh(half, MeshShape.Cube, new Vector3(0.35f, 0.46f, 0.3f), new Vector3(0, 0.23f, 0), Palette.Stone);
        // Rounded shoulders and a bulge on the outer side make it a boulder rather than a box.
        Mesh(Child(half, "Shoulder"), MeshShape.Cube, new Vector3(0.24f, 0.24f, 0.28f), new Vector3(side * 0.03f, 0.47f, 0),
            Palette.Stone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.6f));
        Mesh(Child(half, "Crown"), MeshShape.Sphere, new Vector3(0.3f, 0.2f, 0.27f), new Vector3(side * 0.06f, 0.5f, 0.01f), Palette.Stone);
        Mesh(Child(half, "Bulge"), MeshShape.Sphere, new Vector3(0.2f, 0.36f, 0.28f), new Vector3(side * 0.16f, 0.2f, 0), Palette.StoneDark);
        Mesh(Child(half, "Chip"), MeshShape.Cube, new Vector3(0.1f, 0.08f, 0.06f), new Vector3(side * 0.09f, 0.12f, -0.15f),
            Palette.StoneDark, Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0.5f * side));
        // The crack down the middle, on the face towards the hero: zigzag steps drawn just in front
        // of the face and well inside its outline (the top of the half is rounded, so the crack
        // stops short of it); the split face itself is dark, so the gap opening shows as a crack.
        // It runs the whole height of the face, so it reads as the stone's split behind the hero
        // rather than as a few strokes poking out above his head.
        for (int k = 0; k < 4; k++)
        {
            float y = 0.06f + k * 0.1f;
            float dx = ((k & 1) == 0 ? 0.042f : 0.03f) * side;
            Mesh(Child(half, "Crack" + k), MeshShape.Cube, new Vector3(0.022f, 0.11f, 0.01f), new Vector3(-side * 0.175f + dx, y, -0.152f),
                Palette.Outline, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (k & 1) == 0 ? 0.3f : -0.3f));
        }
        Mesh(Child(half, "SplitFace"), MeshShape.Cube, new Vector3(0.01f, 0.42f, 0.28f), new Vector3(-side * 0.17f, 0.22f, 0), Palette.StoneDark.Scale(0.7f));
    }

    // ---------------------------------------------------------------- knives

    /// <summary>
    /// "Knives": the knife node with <see cref="KnifeBehaviour"/> and <paramref name="count"/> knives
    /// spread across the way, <paramref name="spacing"/> apart along x and centred on the node.
    /// Each knife's own tip is at its local −z; the knives are turned so that the camera behind
    /// the hero sees them side-on, blade, guard and handle, with their tips aimed in and back at
    /// the hero's line (a knife seen tip-first is only a dot). Child 0 of each is the inactive
    /// broken version whose children are the pieces: plain mesh nodes that get a box collider and
    /// a body only when the knife breaks.
    /// </summary>
    public static Node BuildKnives(int count = 3, float spacing = 2.5f)
    {
        var knives = new Node("Knives");
        knives.AddScript<KnifeBehaviour>();
        var streaks = new List<Node>();
        for (int i = 0; i < count; i++)
        {
            var knife = BuildKnife("Knife" + i);
            knife.SetParent(knives, false);
            float x = (i - (count - 1) * 0.5f) * spacing;
            // Handles outwards, tips in: a knife left of the way points right and back at the
            // hero, one right of it points left; the middle one, a little to the side so the
            // hero's head stays clear, comes down steeply. All show the camera their flat side.
            bool middle = MathF.Abs(x) < 0.01f;
            knife.LocalPosition = middle ? new Vector3(0.9f, 1.7f, 0) : new Vector3(x, x < 0 ? -0.1f : 0.4f, 0);
            knife.LocalEulerAngles = middle ? new Vector3(-68f, -18f, 90f) : new Vector3(-8f, x < 0 ? -62f : 62f, 0f);
            streaks.Add(Streak(knife, i));
        }
        knives.GetScript<KnifeBehaviour>()!.streaks = streaks.ToArray();
        return knives;
    }

    /// <summary>The streaks' colour: white light, unlit, so they read on sand, grass and stone alike.</summary>
    static readonly Material StreakLight = new("KnifeStreak", Color.Hex(0xF4FAFF), unlit: true);

    /// <summary>
    /// A knife's motion streaks (inactive until it flies): three dashed white lines trailing
    /// behind it along the way it came (world +z, whatever way the knife is turned), longest at its
    /// middle, so a knife held still in flight reads as caught mid-throw.
    /// </summary>
    static Node Streak(Node knife, int index)
    {
        var streak = Child(knife, "Streak");
        streak.LocalPosition = new Vector3(0, 0, -0.9f);
        streak.LocalRotation = Quaternion.Inverse(knife.LocalRotation);
        (float x, float y, float length)[] lines = [(-0.36f, 0.24f, 4.8f), (0f, -0.05f, 6.6f), (0.34f, 0.32f, 3.9f)];
        foreach (var (x, y, length) in lines)
        {
            // Two dashes per line, the far one shorter, with a gap between.
            float a = 0.7f, first = length * 0.55f, gap = 0.5f;
            Mesh(streak, MeshShape.Cube, new Vector3(0.13f, 0.13f, first), new Vector3(x, y + index * 0.02f, a + first * 0.5f), Color.White).Material = StreakLight;
            float second = length - first - gap;
            Mesh(streak, MeshShape.Cube, new Vector3(0.09f, 0.09f, second), new Vector3(x, y, a + first + gap + second * 0.5f), Color.White).Material = StreakLight;
        }
        streak.SetActive(false);
        return streak;
    }

    /// <summary>
    /// "Launcher": the rig the knives are thrown from, standing over the way where they wait: two
    /// posts beside the path and a beam high above it (above the line from the camera to the
    /// hero at the next stop), and for each knife a dark iron launch tube round its grip, braced to
    /// the nearest post or up to the beam. The knives leave their tubes when thrown, with a puff at
    /// each mouth; the empty rig stays. Place it where the knife node stands.
    /// </summary>
    public static Node BuildLauncher(Node knives, float groundBelow)
    {
        var rig = new Node("Launcher");
        const float postX = 4.6f, beamY = 6.4f;
        foreach (float side in new[] { -1f, 1f })
        {
            Mesh(rig, MeshShape.Cube, new Vector3(0.55f, beamY + groundBelow + 0.3f, 0.55f), new Vector3(side * postX, (beamY - groundBelow) * 0.5f + 0.15f, 0.9f), Palette.WoodDark);
            Mesh(rig, MeshShape.Cube, new Vector3(0.9f, 0.3f, 0.9f), new Vector3(side * postX, -groundBelow + 0.15f, 0.9f), Palette.StoneDark);
        }
        Mesh(rig, MeshShape.Cube, new Vector3(postX * 2f + 0.9f, 0.5f, 0.6f), new Vector3(0, beamY, 0.9f), Palette.WoodDark);
        Mesh(rig, MeshShape.Cube, new Vector3(postX * 2f + 0.95f, 0.12f, 0.64f), new Vector3(0, beamY - 0.2f, 0.9f), Palette.Iron).Gloss = WornGear.Sheen;
        var puffs = new List<ParticleEffect>();
        var arms = new List<Node>();
        for (int i = 0; i < knives.ChildCount; i++)
        {
            var knife = knives.GetChild(i);
            var back = knife.LocalPosition + Vector3.Transform(new Vector3(0, 0, 1.2f), knife.LocalRotation);
            bool high = back.Y > 1.5f;
            // A tube over the way hangs from a throwing arm hinged on the beam: it flings its knife
            // and swings up and forward, out of the line from the camera to the hero beyond it.
            var holder = rig;
            if (high)
            {
                holder = Child(rig, "Arm" + i);
                holder.LocalPosition = new Vector3(back.X, beamY, 0.9f);
                arms.Add(holder);
            }
            var tube = Child(holder, "Tube" + i);
            tube.LocalPosition = knife.LocalPosition - holder.LocalPosition;
            tube.LocalRotation = knife.LocalRotation;
            // Along the knife's z, round its grip (the guard at 0, the pommel at 1.1).
            var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            Mesh(tube, MeshShape.Cylinder, new Vector3(0.62f, 1.1f, 0.62f), new Vector3(0, 0, 0.78f), Palette.Outline, along).Gloss = WornGear.Sheen;
            Mesh(tube, MeshShape.Cylinder, new Vector3(0.74f, 0.14f, 0.74f), new Vector3(0, 0, 0.24f), Palette.Iron, along).Gloss = WornGear.Metal;
            Mesh(tube, MeshShape.Cylinder, new Vector3(0.7f, 0.12f, 0.7f), new Vector3(0, 0, 1.3f), Palette.Iron, along).Gloss = WornGear.Metal;
            // The brace: from the tube's back to the nearest post, or up to the arm's hinge.
            var to = high ? new Vector3(back.X, beamY, 0.9f) : new Vector3(MathF.Sign(back.X) * postX, back.Y, 0.9f);
            WornGear.Bar(holder, back - holder.LocalPosition, to - holder.LocalPosition, 0.16f, Palette.Iron, WornGear.Sheen);
            if (high) WornGear.M(holder, MeshShape.Cylinder, Palette.Iron, new Vector3(0.4f, 0.7f, 0.4f), Vector3.Zero, new Vector3(0, 0, 90), WornGear.Metal);
            var mouth = Child(tube, "Puff");
            mouth.LocalPosition = new Vector3(0, 0, 0.1f);
            var fx = Kit.Burst(mouth.AddScript<ParticleEffect>(), 10, 0.5f, 0.6f, 3f, Color.Hex(0xE8E8EC, 0.9f), Color.Hex(0xB0B0B8, 0f), jitter: 0.4f);
            fx.Spread = 0.6f;
            fx.Direction = -Vector3.UnitZ;
            fx.WorldSpace = false;
            fx.Shape = ParticleShape.Round;
            puffs.Add(fx);
        }
        var kb = knives.GetScript<KnifeBehaviour>()!;
        kb.launchPuffs = puffs.ToArray();
        kb.arms = arms.ToArray();
        return rig;
    }

    /// <summary>Blade length and the parts' places along the knife (local z; the tip is at −z).</summary>
    const float BladeLength = 2.3f, BladeHeight = 0.62f, BladeThickness = 0.1f, GripLength = 0.9f, TipLength = 0.6f;

    /// <summary>
    /// One knife: child 0 its broken version (inactive), then the blade with its pointed tip, a
    /// white cutting edge and a dark back, the guard, and a wooden handle with a pommel.
    /// </summary>
    public static Node BuildKnife(string name)
    {
        var knife = new Node(name);
        var broken = Child(knife, "Broken");
        broken.SetActive(false);
        // Two shards of the blade (the point and the middle) and the handle with the stub left in
        // the guard; the broken ends are jagged, so a shard on the ground reads as a broken blade.
        float half = BladeLength * 0.5f;
        for (int p = 0; p < 2; p++)
        {
            var piece = Child(broken, "Piece" + p);
            piece.LocalPosition = new Vector3(0, 0, -BladeLength + half * (p + 0.5f) - (p == 0 ? 0 : 0.05f));
            piece.LocalEulerAngles = new Vector3(0, 0, p * 10f - 5f);
            // The shard's own block is thicker than the blade: the box it gets fits this mesh, and
            // a thin box that lands fast on its edge sinks into the floor.
            float t = BladeThickness * 1.6f, len = half * 0.86f;
            // Duller than the whole blade: a shard lying flat would mirror the sky and read as a
            // hole in the ground.
            Mesh(piece, MeshShape.Cube, new Vector3(t, BladeHeight, len), Vector3.Zero, Palette.Steel).Gloss = WornGear.Sheen;
            Mesh(piece, MeshShape.Cube, new Vector3(t * 1.15f, 0.1f, len), new Vector3(0, -BladeHeight * 0.45f, 0), Palette.SteelEdge).Gloss = WornGear.Sheen;
            if (p == 0) Tip(piece, -len * 0.5f, t);
            else Jag(piece, -len * 0.5f, t, 0.2f);
            Jag(piece, len * 0.5f, t, -0.14f);
        }
        var gripPiece = Child(broken, "GripPiece");
        gripPiece.LocalPosition = new Vector3(0, 0, GripLength * 0.5f);
        Mesh(gripPiece, MeshShape.Cube, new Vector3(0.24f, 0.3f, GripLength), Vector3.Zero, Palette.Wood);
        Mesh(gripPiece, MeshShape.Cube, new Vector3(BladeThickness * 1.6f, BladeHeight, 0.4f), new Vector3(0, 0, -GripLength * 0.5f - 0.25f), Palette.Steel).Gloss = WornGear.Metal;
        Mesh(gripPiece, MeshShape.Cube, new Vector3(0.3f, 0.95f, 0.16f), new Vector3(0, 0, -GripLength * 0.5f), Palette.Outline);

        // The whole knife.
        float body = BladeLength - TipLength;
        var blade = Child(knife, "Blade");
        Mesh(blade, MeshShape.Cube, new Vector3(BladeThickness, BladeHeight, body), new Vector3(0, 0, -body * 0.5f), Palette.Steel).Gloss = WornGear.Metal;
        BladeTrim(blade, body, -body * 0.5f, BladeThickness);
        Tip(Child(knife, "Tip"), -body, BladeThickness);
        var guard = Child(knife, "Guard");
        Mesh(guard, MeshShape.Cube, new Vector3(0.3f, 0.95f, 0.16f), Vector3.Zero, Palette.Outline);
        var grip = Child(knife, "Grip");
        Mesh(grip, MeshShape.Cube, new Vector3(0.24f, 0.3f, GripLength), new Vector3(0, 0, GripLength * 0.5f), Palette.Wood);
        Mesh(grip, MeshShape.Cube, new Vector3(0.25f, 0.06f, GripLength * 0.9f), new Vector3(0, 0.06f, GripLength * 0.5f), ItemColors.WoodLight);
        Mesh(grip, MeshShape.Sphere, new Vector3(0.36f, 0.36f, 0.3f), new Vector3(0, 0, GripLength + 0.08f), Palette.Outline);
        return knife;
    }

    /// <summary>The white cutting edge along the bottom of a blade block and its darker back.</summary>
    static void BladeTrim(Node n, float length, float z, float thickness)
    {
        Mesh(n, MeshShape.Cube, new Vector3(thickness * 1.15f, 0.1f, length), new Vector3(0, -BladeHeight * 0.45f, z), Palette.SteelEdge).Gloss = WornGear.Metal;
        Mesh(n, MeshShape.Cube, new Vector3(thickness * 1.15f, 0.08f, length), new Vector3(0, BladeHeight * 0.46f, z), Palette.Iron).Gloss = WornGear.Metal;
    }

    /// <summary>The point: a flat cone from the blade's end, its tip at the knife's −z.</summary>
    static void Tip(Node n, float from, float thickness) =>
        Mesh(n, MeshShape.Cone, new Vector3(thickness, TipLength, BladeHeight), new Vector3(0, 0, from - TipLength * 0.5f), Palette.Steel,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)).Gloss = WornGear.Metal;

    /// <summary>A jagged broken end at <paramref name="z"/>: a steel tooth standing off the break, <paramref name="y"/> off the middle.</summary>
    static void Jag(Node n, float z, float thickness, float y) =>
        Mesh(n, MeshShape.Cube, new Vector3(thickness, 0.26f, 0.26f), new Vector3(0, y, z + MathF.Sign(z) * 0.02f), Palette.Steel,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f)).Gloss = WornGear.Sheen;

    // ---------------------------------------------------------------- gate

    /// <summary>
    /// "Gate": the stone gate with <see cref="shimen"/>: two tall slabs, child 0 the left leaf and
    /// child 1 the right, each with a kinematic body and a box collider. The leaves stand ajar (the
    /// hero runs through while they open) and lean back a little, so once their bodies are loose
    /// they topple backwards, away from the way ahead.
    /// </summary>
    public static Node BuildGate()
    {
        var gate = new Node("Gate") { LocalScale = new Vector3(GateScale) };
        gate.AddScript<shimen>();
        BuildLeaf(gate, "LeafL", -1f);
        BuildLeaf(gate, "LeafR", +1f);
        return gate;
    }

    static void BuildLeaf(Node gate, string name, float side)
    {
        // Gate local units: each leaf is 0.3 wide, 0.8 tall, 0.08 deep, 0.09 off the middle.
        var leaf = Child(gate, name);
        leaf.LocalPosition = new Vector3(side * 0.24f, 0, 0);
        // A slab this wide never tips sideways, so it leans back (towards -z), past the point where
        // its thin base can hold it: loose, it falls flat behind the gate, out of the way ahead.
        leaf.LocalEulerAngles = new Vector3(-8f, 0, 0);
        var size = new Vector3(0.29f, 0.8f, 0.08f);
        Mesh(leaf, MeshShape.Cube, size, new Vector3(0, 0.4f, 0), Palette.Stone);
        Mesh(Child(leaf, "Cap"), MeshShape.Cube, new Vector3(0.31f, 0.06f, 0.1f), new Vector3(0, 0.78f, 0), Palette.StoneDark);
        Mesh(Child(leaf, "Band"), MeshShape.Cube, new Vector3(0.3f, 0.04f, 0.09f), new Vector3(0, 0.3f, 0), Palette.StoneDark);
        var box = leaf.AddScript<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, 0.4f, 0);
        var body = leaf.AddScript<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 20f;
    }

    // ---------------------------------------------------------------- ledge and markers

    const float TopThickness = 0.3f;

    /// <summary>
    /// "Ledge": a raised block the spring boots reach, its top at <paramref name="height"/>, as wide
    /// as <paramref name="width"/> and <paramref name="depth"/> long from its near edge (the node)
    /// onwards. Child 0 is "jumppos", the landing point on the top, 1.5 units in from the edge.
    /// The top carries a static box collider so that loose pieces and leaves can lie on it.
    /// </summary>
    public static Node BuildLedge(float height, float width, float depth)
    {
        var ledge = new Node("Ledge");
        var jump = Child(ledge, "jumppos");
        jump.LocalPosition = new Vector3(0, height, 1.5f);
        var block = Child(ledge, "Block");
        // The wall stops short of the top slab: two faces at one height fight for every pixel and
        // shimmer in stripes at a distance.
        float wall = height - TopThickness;
        Mesh(block, MeshShape.Cube, new Vector3(width, wall, depth), new Vector3(0, wall * 0.5f, depth * 0.5f), Palette.StoneDark);
        var top = Child(ledge, "Top");
        // The top's surface is the ledge's height, so the path tiles laid on it show.
        Mesh(top, MeshShape.Cube, new Vector3(width + 0.1f, TopThickness, depth + 0.05f), new Vector3(0, height - TopThickness * 0.5f, depth * 0.5f), Palette.Sand);
        // A light stone lip along the near edge draws the top's outline against the wall below.
        Mesh(Child(ledge, "Lip"), MeshShape.Cube, new Vector3(width + 0.3f, 0.34f, 0.4f), new Vector3(0, height - 0.15f, 0.12f), Palette.Stone);
        var box = block.AddScript<BoxCollider>();
        box.Size = new Vector3(width, height, depth);
        box.Center = new Vector3(0, height * 0.5f, depth * 0.5f);
        return ledge;
    }

    /// <summary>An empty marker node (the knives' target "Explosionpos", and the like).</summary>
    public static Node BuildMarker(string name) => new(name);

    /// <summary>
    /// A static floor: a box collider whose top face lies at the node's y, so the knife pieces and
    /// the gate's leaves come to rest on the ground instead of falling through it.
    /// </summary>
    public static Node BuildFloor(string name, float width, float length)
    {
        var floor = new Node(name);
        var box = floor.AddScript<BoxCollider>();
        box.FitToMesh = false;
        // Deep, so a thin piece that lands fast cannot pass through it in one step.
        box.Size = new Vector3(width, 10f, length);
        box.Center = new Vector3(0, -5f, length * 0.5f);
        return floor;
    }

    // ---------------------------------------------------------------- gear worn by the hero

    /// <summary>The gear nodes of the first level's script, all inactive at start.</summary>
    public sealed record Gear(
        Node ql1, Node ql2, Node ql3, Node qr1, Node qr2, Node qr3,
        Node y1, Node y2, Node y3,
        Node xl1, Node xl2, Node xl3, Node xr1, Node xr2, Node xr3);

    /// <summary>
    /// Puts the first level's gear on the hero's bones, found by name under <paramref name="model"/>:
    /// power gloves on "HandL"/"HandR", the armour on "Spine", the spring boots on "FootL"/"FootR".
    /// The unread slots are empty inactive nodes beside them.
    /// </summary>
    public static Gear DressHero(Node model)
    {
        Node Bone(string name) => FindDeep(model, name) ?? throw new InvalidOperationException($"the hero has no bone '{name}'");
        var handL = Bone("HandL"); var handR = Bone("HandR");
        var spine = Bone("Spine");
        var footL = Bone("FootL"); var footR = Bone("FootR");

        var ql1 = Attach(BuildGlove("ql1", -1f), handL);
        var qr1 = Attach(BuildGlove("qr1", +1f), handR);
        var y1 = Attach(BuildArmour("y1"), spine);
        var (holderL, xl1, xl2, xl3) = BuildSpringBoot("xl");
        var (holderR, xr1, xr2, xr3) = BuildSpringBoot("xr");
        Attach(holderL, footL); Attach(xl3, footL);
        Attach(holderR, footR); Attach(xr3, footR);
        return new Gear(
            ql1, Attach(BuildEmptyGear("ql2"), handL), Attach(BuildEmptyGear("ql3"), handL),
            qr1, Attach(BuildEmptyGear("qr2"), handR), Attach(BuildEmptyGear("qr3"), handR),
            y1, Attach(BuildEmptyGear("y2"), spine), Attach(BuildEmptyGear("y3"), spine),
            xl1, xl2, xl3, xr1, xr2, xr3);
    }

    static Node Attach(Node gear, Node bone)
    {
        gear.SetParent(bone, false);
        return gear;
    }

    static Node? FindDeep(Node n, string name)
    {
        if (n.Name == name) return n;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var r = FindDeep(n.GetChild(i), name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// A power glove for a hand bone: a big red mitten with a gold studded knuckle band and a fur
    /// cuff, inactive, flashing as it is put on. <paramref name="side"/> is -1 for the left hand
    /// and +1 for the right (the thumb points inwards). Oversized and a little outwards: in the
    /// push the hands are ahead of the hero, and only what sticks out beside the body shows.
    /// </summary>
    public static Node BuildGlove(string name, float side)
    {
        var glove = new Node(name);
        glove.SetActive(false);
        WornGear.Glove(glove, side, WornGear.GloveKind.Power, 1.15f);
        WornGear.Highlight(glove, new Vector3(0, -0.4f, 0), 1f);
        return glove;
    }

    /// <summary>
    /// "y1": iron armour over the torso (which stands 0.65 above the spine bone), inactive: glossy
    /// plates front and back with rivets and seams, rounded pauldrons, a gold belt.
    /// </summary>
    public static Node BuildArmour(string name)
    {
        var armour = new Node(name);
        armour.SetActive(false);
        WornGear.M(armour, MeshShape.Cube, ItemColors.Iron, new Vector3(1.42f, 1.05f, 0.9f), new Vector3(0, 0.78f, 0), default, WornGear.Sheen);
        foreach (float z in new[] { 0.47f, -0.47f })
        {
            WornGear.M(armour, MeshShape.Cube, ItemColors.IronLight, new Vector3(1.0f, 0.78f, 0.08f), new Vector3(0, 0.84f, z), default, WornGear.Metal);
            WornGear.M(armour, MeshShape.Cube, ItemColors.IronDark, new Vector3(0.06f, 0.78f, 0.1f), new Vector3(0, 0.84f, z * 1.02f), default, WornGear.Metal);
            WornGear.Rivets(armour, new Vector3(-0.42f, 1.16f, z * 1.04f), new Vector3(0.42f, 1.16f, z * 1.04f), 4, 0.09f, ItemColors.IronDark);
            WornGear.Rivets(armour, new Vector3(-0.42f, 0.52f, z * 1.04f), new Vector3(0.42f, 0.52f, z * 1.04f), 4, 0.09f, ItemColors.IronDark);
        }
        for (int s = -1; s <= 1; s += 2)
        {
            WornGear.M(armour, MeshShape.Sphere, ItemColors.Iron, new Vector3(0.7f, 0.46f, 0.78f), new Vector3(s * 0.74f, 1.28f, 0), default, WornGear.Metal);
            WornGear.M(armour, MeshShape.Cylinder, ItemColors.IronDark, new Vector3(0.6f, 0.06f, 0.74f), new Vector3(s * 0.78f, 1.14f, 0), new Vector3(0, 0, s * 20), WornGear.Metal);
        }
        WornGear.M(armour, MeshShape.Cube, Palette.Gear, new Vector3(1.48f, 0.16f, 0.96f), new Vector3(0, 0.26f, 0), default, 0.8f);
        WornGear.Highlight(armour, new Vector3(0, 0.8f, 0), 1.4f);
        return armour;
    }

    /// <summary>
    /// The jump gear for one foot bone: the returned holder (inactive) carries the coil
    /// "xl1"/"xr1" under the sole (the script shows its parent, the holder) and an empty inactive
    /// "xl2"/"xr2"; the shoe "xl3"/"xr3" (teal like the shoes on the board) is separate and
    /// inactive, and flashes as it is put on.
    /// </summary>
    /// <summary>Boots are worn a size up: the camera sees the feet from far behind.</summary>
    public const float BootScale = 1.35f;

    public static (Node holder, Node coil, Node unread, Node shoe) BuildSpringBoot(string prefix)
    {
        var holder = new Node(prefix + "Spring") { LocalScale = new Vector3(BootScale) };
        holder.SetActive(false);
        var coil = Child(holder, prefix + "1");
        WornGear.Coil(coil, -0.2f, 5, 0.62f);
        WornGear.Highlight(coil, new Vector3(0, -0.6f, 0.16f), 0.8f);
        var unread = Child(holder, prefix + "2");
        unread.SetActive(false);
        var shoe = new Node(prefix + "3") { LocalScale = new Vector3(BootScale) };
        shoe.SetActive(false);
        WornGear.HighTop(shoe, ItemColors.Shoe, ItemColors.Sole);
        WornGear.Highlight(shoe, new Vector3(0, -0.3f, 0.14f), 1f);
        return (holder, coil, unread, shoe);
    }

    /// <summary>An unread gear slot: an empty inactive node.</summary>
    public static Node BuildEmptyGear(string name)
    {
        var n = new Node(name);
        n.SetActive(false);
        return n;
    }
}
