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
        // The crack down the middle, on the face towards the hero and over the top, in zigzag steps.
        for (int k = 0; k < 4; k++)
        {
            float y = 0.07f + k * 0.12f;
            float dx = ((k & 1) == 0 ? 0.012f : -0.006f) * side;
            Mesh(Child(half, "Crack" + k), MeshShape.Cube, new Vector3(0.022f, 0.13f, 0.02f), new Vector3(-side * 0.175f + dx, y, -0.151f),
                Palette.Outline, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (k & 1) == 0 ? 0.25f : -0.25f));
        }
        Mesh(Child(half, "CrackTop"), MeshShape.Cube, new Vector3(0.022f, 0.02f, 0.3f), new Vector3(-side * 0.17f, 0.6f, 0), Palette.Outline);
    }

    // ---------------------------------------------------------------- knives

    /// <summary>
    /// "Knives": the knife node with <see cref="KnifeBehaviour"/> and <paramref name="count"/> knives
    /// in a row along x, <paramref name="spacing"/> apart, centred on the node. Each knife points
    /// its tip towards -z (at the hero, who comes from there). Its child 0 is the inactive broken
    /// version whose children are the pieces: plain mesh nodes that get a box collider and a body
    /// only when the knife breaks.
    /// </summary>
    public static Node BuildKnives(int count = 3, float spacing = 1.0f)
    {
        var knives = new Node("Knives");
        knives.AddScript<KnifeBehaviour>();
        for (int i = 0; i < count; i++)
        {
            var knife = BuildKnife("Knife" + i);
            knife.SetParent(knives, false);
            float x = (i - (count - 1) * 0.5f) * spacing;
            // Blades lie flat, broad side up, so the camera above and behind the hero sees them;
            // heights alternate a little so the three read as separate blades.
            knife.LocalPosition = new Vector3(x, (i % 2) * 0.4f, 0);
            knife.LocalEulerAngles = new Vector3(0, (i - (count - 1) * 0.5f) * -6f, 90f + (i - (count - 1) * 0.5f) * 10f);
        }
        return knives;
    }

    /// <summary>Blade length and the parts' places along the knife (local z; the tip is at -z).</summary>
    const float BladeLength = 2.0f, BladeHeight = 0.46f, BladeThickness = 0.08f, GripLength = 0.75f;

    /// <summary>One knife: child 0 its broken version (inactive), then the blade, guard and grip.</summary>
    public static Node BuildKnife(string name)
    {
        var knife = new Node(name);
        var broken = Child(knife, "Broken");
        broken.SetActive(false);
        // Three blade pieces from the tip back, then the grip with its guard.
        float third = BladeLength / 3f;
        for (int p = 0; p < 3; p++)
        {
            var piece = Child(broken, "Piece" + p);
            float zc = -BladeLength + third * (p + 0.5f);
            piece.LocalPosition = new Vector3(0, 0, zc);
            piece.LocalEulerAngles = new Vector3(0, 0, p * 8f - 8f);
            // Pieces are thicker than the blade: the box they get fits the mesh, and a thin box
            // that lands fast on its edge sinks into the floor.
            Mesh(piece, MeshShape.Cube, new Vector3(BladeThickness * 1.5f, BladeHeight * (p == 0 ? 0.7f : 1f), third * 0.92f), Vector3.Zero, Palette.Steel);
        }
        var gripPiece = Child(broken, "GripPiece");
        gripPiece.LocalPosition = new Vector3(0, 0, GripLength * 0.5f);
        Mesh(gripPiece, MeshShape.Cube, new Vector3(0.18f, 0.22f, GripLength), Vector3.Zero, Palette.WoodDark);
        Mesh(Child(gripPiece, "Guard"), MeshShape.Cube, new Vector3(0.24f, 0.66f, 0.12f), new Vector3(0, 0, -GripLength * 0.5f), Palette.Outline);

        // The whole knife.
        var blade = Child(knife, "Blade");
        Mesh(blade, MeshShape.Cube, new Vector3(BladeThickness, BladeHeight, BladeLength * 0.82f), new Vector3(0, 0, -BladeLength * 0.41f), Palette.Steel);
        var tip = Child(knife, "Tip");
        // A diamond rotated about x closes the blade in a point.
        Mesh(tip, MeshShape.Cube, new Vector3(BladeThickness, BladeHeight * 0.7f, BladeHeight * 0.7f), new Vector3(0, 0, -BladeLength * 0.82f),
            Palette.Steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f));
        var edge = Child(knife, "Edge");
        Mesh(edge, MeshShape.Cube, new Vector3(BladeThickness * 1.1f, 0.06f, BladeLength * 0.8f), new Vector3(0, -BladeHeight * 0.45f, -BladeLength * 0.42f), Palette.SteelEdge);
        var guard = Child(knife, "Guard");
        Mesh(guard, MeshShape.Cube, new Vector3(0.24f, 0.66f, 0.12f), Vector3.Zero, Palette.Outline);
        var grip = Child(knife, "Grip");
        Mesh(grip, MeshShape.Cube, new Vector3(0.18f, 0.22f, GripLength), new Vector3(0, 0, GripLength * 0.5f), Palette.WoodDark);
        return knife;
    }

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
        Mesh(block, MeshShape.Cube, new Vector3(width, height, depth), new Vector3(0, height * 0.5f, depth * 0.5f), Palette.StoneDark);
        var top = Child(ledge, "Top");
        // The top's surface is the ledge's height, so the path tiles laid on it show.
        Mesh(top, MeshShape.Cube, new Vector3(width + 0.1f, 0.12f, depth + 0.05f), new Vector3(0, height - 0.06f, depth * 0.5f), Palette.Sand);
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
    /// A power glove for a hand bone (whose hand block hangs 0.18 below it): a big gold mitten
    /// with a bear-brown cuff, inactive. <paramref name="side"/> is -1 for the left hand and +1
    /// for the right (the thumb points inwards).
    /// </summary>
    public static Node BuildGlove(string name, float side)
    {
        // Oversized and bulging outwards: in the push the hands are ahead of the hero, and only
        // what sticks out beside the body shows to the camera behind.
        var glove = new Node(name);
        glove.SetActive(false);
        Mesh(glove, MeshShape.Cube, new Vector3(0.9f, 0.8f, 0.85f), new Vector3(side * 0.14f, -0.26f, 0), Palette.Gear);
        Mesh(Child(glove, "Thumb"), MeshShape.Cube, new Vector3(0.24f, 0.4f, 0.3f), new Vector3(-side * 0.36f, -0.2f, 0.14f), Palette.Gear);
        // The cuff is narrower than the mitt, so from behind the gold shows round it.
        Mesh(Child(glove, "Cuff"), MeshShape.Cube, new Vector3(0.62f, 0.3f, 0.6f), new Vector3(side * 0.14f, 0.2f, 0), Palette.Wood);
        Mesh(Child(glove, "Knuckles"), MeshShape.Cube, new Vector3(0.92f, 0.14f, 0.14f), new Vector3(side * 0.14f, -0.56f, 0.38f), Palette.Outline);
        return glove;
    }

    /// <summary>"y1": iron armour over the torso (which stands 0.65 above the spine bone), inactive.</summary>
    public static Node BuildArmour(string name)
    {
        var armour = new Node(name);
        armour.SetActive(false);
        Mesh(armour, MeshShape.Cube, new Vector3(1.42f, 1.05f, 0.9f), new Vector3(0, 0.78f, 0), Palette.Iron);
        Mesh(Child(armour, "Front"), MeshShape.Cube, new Vector3(0.9f, 0.7f, 0.08f), new Vector3(0, 0.82f, 0.47f), Palette.Steel);
        Mesh(Child(armour, "Back"), MeshShape.Cube, new Vector3(0.9f, 0.7f, 0.08f), new Vector3(0, 0.82f, -0.47f), Palette.Steel);
        Mesh(Child(armour, "ShoulderL"), MeshShape.Sphere, new Vector3(0.62f, 0.4f, 0.7f), new Vector3(-0.72f, 1.28f, 0), Palette.Iron);
        Mesh(Child(armour, "ShoulderR"), MeshShape.Sphere, new Vector3(0.62f, 0.4f, 0.7f), new Vector3(0.72f, 1.28f, 0), Palette.Iron);
        Mesh(Child(armour, "Belt"), MeshShape.Cube, new Vector3(1.46f, 0.14f, 0.94f), new Vector3(0, 0.26f, 0), Palette.Gear);
        return armour;
    }

    /// <summary>
    /// The jump gear for one foot bone (the sole 0.15 below it): the returned holder (inactive)
    /// carries the coil "xl1"/"xr1" (the script shows its parent, the holder) and an empty inactive
    /// "xl2"/"xr2"; the shoe shell "xl3"/"xr3" is separate and inactive.
    /// </summary>
    public static (Node holder, Node coil, Node unread, Node shoe) BuildSpringBoot(string prefix)
    {
        var holder = new Node(prefix + "Spring");
        holder.SetActive(false);
        var coil = Child(holder, prefix + "1");
        // Steel rings round a dark core, under the sole, read as a coil spring.
        Mesh(coil, MeshShape.Cylinder, new Vector3(0.2f, 0.62f, 0.2f), new Vector3(0, -0.46f, 0.14f), Palette.Outline);
        for (int r = 0; r < 4; r++)
            Mesh(Child(coil, "Ring" + r), MeshShape.Cylinder, new Vector3(0.56f, 0.08f, 0.56f), new Vector3(0, -0.22f - r * 0.16f, 0.14f), Palette.Steel);
        Mesh(Child(coil, "Pad"), MeshShape.Cube, new Vector3(0.6f, 0.08f, 0.7f), new Vector3(0, -0.8f, 0.14f), Palette.Outline);
        var unread = Child(holder, prefix + "2");
        unread.SetActive(false);
        var shoe = new Node(prefix + "3");
        shoe.SetActive(false);
        Mesh(shoe, MeshShape.Cube, new Vector3(0.6f, 0.38f, 0.94f), new Vector3(0, 0.02f, 0.14f), Palette.Gear);
        Mesh(Child(shoe, "Toe"), MeshShape.Cube, new Vector3(0.62f, 0.16f, 0.2f), new Vector3(0, -0.08f, 0.54f), Palette.Outline);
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
