using System.Numerics;
using Host;

namespace Content;

/// <summary>
/// The props of the first level, as detached node trees: the split stone, the flying knives with
/// their broken versions, the stone gate, the ledge with its landing point, the knife target and
/// the gear the hero wears. Sizes suit a hero about two units tall.
/// </summary>
public static class Level1Props
{
    /// <summary>The stone's scale: its halves part 0.22 along its local x, 0.88 units each in the world.</summary>
    public const float StoneScale = 4f;

    /// <summary>The gate's scale: its leaves slide 0.16 along its local x, 0.8 units each in the world.</summary>
    public const float GateScale = 5f;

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
        // Local units of the stone: the whole block is 0.7 wide, 0.62 tall, 0.4 deep; each half
        // touches the split plane x = 0 with a flat face.
        var half = Child(stone, name);
        half.LocalPosition = new Vector3(side * 0.175f, 0, 0);
        Mesh(half, MeshShape.Cube, new Vector3(0.35f, 0.5f, 0.4f), new Vector3(0, 0.25f, 0), Palette.Stone);
        // Lumps on the outer side and the top keep the silhouette rough.
        Mesh(Child(half, "Lump0"), MeshShape.Cube, new Vector3(0.2f, 0.16f, 0.34f), new Vector3(side * 0.06f, 0.54f, 0.01f),
            Palette.Stone, Quaternion.CreateFromYawPitchRoll(0.2f * side, 0.1f, 0.25f * side));
        Mesh(Child(half, "Lump1"), MeshShape.Cube, new Vector3(0.14f, 0.3f, 0.3f), new Vector3(side * 0.17f, 0.2f, -0.02f),
            Palette.StoneDark, Quaternion.CreateFromYawPitchRoll(0.3f * side, 0f, -0.15f * side));
        Mesh(Child(half, "Lump2"), MeshShape.Sphere, new Vector3(0.18f, 0.14f, 0.16f), new Vector3(side * 0.1f, 0.46f, -0.16f), Palette.StoneDark);
        // A dark seam along the split so the crack reads before the push.
        Mesh(Child(half, "Seam"), MeshShape.Cube, new Vector3(0.012f, 0.48f, 0.41f), new Vector3(side * -0.17f, 0.25f, 0), Palette.Outline);
    }

    // ---------------------------------------------------------------- knives

    /// <summary>
    /// "Knives": the knife node with <see cref="KnifeBehaviour"/> and <paramref name="count"/> knives
    /// in a row along x, <paramref name="spacing"/> apart, centred on the node. Each knife points
    /// its tip towards -z (at the hero, who comes from there). Its child 0 is the inactive broken
    /// version whose children are the pieces: plain mesh nodes that get a box collider and a body
    /// only when the knife breaks.
    /// </summary>
    public static Node BuildKnives(int count = 3, float spacing = 0.7f)
    {
        var knives = new Node("Knives");
        knives.AddScript<KnifeBehaviour>();
        for (int i = 0; i < count; i++)
        {
            var knife = BuildKnife("Knife" + i);
            knife.SetParent(knives, false);
            float x = (i - (count - 1) * 0.5f) * spacing;
            // Alternate heights a little so the three read as separate blades from behind.
            knife.LocalPosition = new Vector3(x, (i % 2) * 0.25f, 0);
            knife.LocalEulerAngles = new Vector3(0, 0, (i - (count - 1) * 0.5f) * 12f);
        }
        return knives;
    }

    /// <summary>Blade length and the parts' places along the knife (local z; the tip is at -z).</summary>
    const float BladeLength = 1.0f, BladeHeight = 0.24f, BladeThickness = 0.05f, GripLength = 0.42f;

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
            Mesh(piece, MeshShape.Cube, new Vector3(BladeThickness, BladeHeight * (p == 0 ? 0.7f : 1f), third * 0.92f), Vector3.Zero, Palette.Steel);
        }
        var gripPiece = Child(broken, "GripPiece");
        gripPiece.LocalPosition = new Vector3(0, 0, GripLength * 0.5f);
        Mesh(gripPiece, MeshShape.Cube, new Vector3(0.11f, 0.13f, GripLength), Vector3.Zero, Palette.WoodDark);
        Mesh(Child(gripPiece, "Guard"), MeshShape.Cube, new Vector3(0.14f, 0.36f, 0.07f), new Vector3(0, 0, -GripLength * 0.5f), Palette.Outline);

        // The whole knife.
        var blade = Child(knife, "Blade");
        Mesh(blade, MeshShape.Cube, new Vector3(BladeThickness, BladeHeight, BladeLength * 0.82f), new Vector3(0, 0, -BladeLength * 0.41f), Palette.Steel);
        var tip = Child(knife, "Tip");
        // A diamond rotated about x closes the blade in a point.
        Mesh(tip, MeshShape.Cube, new Vector3(BladeThickness, BladeHeight * 0.7f, BladeHeight * 0.7f), new Vector3(0, 0, -BladeLength * 0.82f),
            Palette.Steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f));
        var edge = Child(knife, "Edge");
        Mesh(edge, MeshShape.Cube, new Vector3(BladeThickness * 1.1f, 0.04f, BladeLength * 0.8f), new Vector3(0, -BladeHeight * 0.45f, -BladeLength * 0.42f), Palette.SteelEdge);
        var guard = Child(knife, "Guard");
        Mesh(guard, MeshShape.Cube, new Vector3(0.14f, 0.36f, 0.07f), Vector3.Zero, Palette.Outline);
        var grip = Child(knife, "Grip");
        Mesh(grip, MeshShape.Cube, new Vector3(0.11f, 0.13f, GripLength), new Vector3(0, 0, GripLength * 0.5f), Palette.WoodDark);
        return knife;
    }

    // ---------------------------------------------------------------- gate

    /// <summary>
    /// "Gate": the stone gate with <see cref="shimen"/>: two tall slabs, child 0 the left leaf and
    /// child 1 the right, each with a kinematic body and a box collider. Each leaf leans outwards a
    /// few degrees, so once its body is loose it topples away from the path.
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
        // Gate local units: each leaf is 0.3 wide, 0.8 tall, 0.08 deep; the two meet at x = 0.
        var leaf = Child(gate, name);
        leaf.LocalPosition = new Vector3(side * 0.15f, 0, 0);
        leaf.LocalEulerAngles = new Vector3(0, 0, -side * 4f);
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
        Mesh(top, MeshShape.Cube, new Vector3(width + 0.1f, 0.12f, depth + 0.05f), new Vector3(0, height, depth * 0.5f), Palette.Grass);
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
        box.Size = new Vector3(width, 1f, length);
        box.Center = new Vector3(0, -0.5f, length * 0.5f);
        return floor;
    }

    // ---------------------------------------------------------------- gear worn by the hero

    /// <summary>
    /// A power glove for a hand bone: a big mitten with a bear-brown cuff, inactive.
    /// <paramref name="side"/> is -1 for the left hand and +1 for the right (the thumb points inwards).
    /// </summary>
    public static Node BuildGlove(string name, float side)
    {
        var glove = new Node(name);
        glove.SetActive(false);
        Mesh(glove, MeshShape.Cube, new Vector3(0.3f, 0.3f, 0.3f), Vector3.Zero, Palette.Gear);
        Mesh(Child(glove, "Thumb"), MeshShape.Cube, new Vector3(0.1f, 0.16f, 0.12f), new Vector3(-side * 0.17f, 0.02f, 0.06f), Palette.Gear);
        Mesh(Child(glove, "Cuff"), MeshShape.Cube, new Vector3(0.34f, 0.12f, 0.34f), new Vector3(0, 0.17f, 0), Palette.Wood);
        Mesh(Child(glove, "Knuckles"), MeshShape.Cube, new Vector3(0.32f, 0.08f, 0.1f), new Vector3(0, -0.06f, 0.14f), Palette.Outline);
        return glove;
    }

    /// <summary>"y1": the armour over the torso, a steel breastplate with iron bands, inactive.</summary>
    public static Node BuildArmour(string name)
    {
        var armour = new Node(name);
        armour.SetActive(false);
        Mesh(armour, MeshShape.Cube, new Vector3(0.78f, 0.7f, 0.5f), Vector3.Zero, Palette.Iron);
        Mesh(Child(armour, "Plate"), MeshShape.Cube, new Vector3(0.5f, 0.45f, 0.06f), new Vector3(0, 0.04f, 0.26f), Palette.Steel);
        Mesh(Child(armour, "ShoulderL"), MeshShape.Sphere, new Vector3(0.3f, 0.22f, 0.36f), new Vector3(-0.42f, 0.3f, 0), Palette.Iron);
        Mesh(Child(armour, "ShoulderR"), MeshShape.Sphere, new Vector3(0.3f, 0.22f, 0.36f), new Vector3(0.42f, 0.3f, 0), Palette.Iron);
        Mesh(Child(armour, "Belt"), MeshShape.Cube, new Vector3(0.8f, 0.08f, 0.52f), new Vector3(0, -0.32f, 0), Palette.Gear);
        return armour;
    }

    /// <summary>
    /// The jump gear for one foot: the returned holder (inactive) carries the coil "xl1"/"xr1" (the
    /// script shows its parent, the holder) and an empty inactive "xl2"/"xr2"; the shoe shell
    /// "xl3"/"xr3" is separate and inactive. Both go on the foot bone.
    /// </summary>
    public static (Node holder, Node coil, Node unread, Node shoe) BuildSpringBoot(string prefix)
    {
        var holder = new Node(prefix + "Spring");
        holder.SetActive(false);
        var coil = Child(holder, prefix + "1");
        // Three stacked rings with a dark gap read as a coil under the sole.
        for (int r = 0; r < 3; r++)
            Mesh(Child(coil, "Ring" + r), MeshShape.Cylinder, new Vector3(0.24f, 0.05f, 0.24f), new Vector3(0, -0.12f - r * 0.08f, 0.02f), Palette.Gear);
        Mesh(coil, MeshShape.Cylinder, new Vector3(0.12f, 0.26f, 0.12f), new Vector3(0, -0.2f, 0.02f), Palette.Outline);
        var unread = Child(holder, prefix + "2");
        unread.SetActive(false);
        var shoe = new Node(prefix + "3");
        shoe.SetActive(false);
        Mesh(shoe, MeshShape.Cube, new Vector3(0.28f, 0.16f, 0.42f), new Vector3(0, -0.02f, 0.06f), Palette.Gear);
        Mesh(Child(shoe, "Toe"), MeshShape.Cube, new Vector3(0.29f, 0.08f, 0.12f), new Vector3(0, -0.06f, 0.26f), Palette.Outline);
        return (holder, coil, unread, shoe);
    }

    /// <summary>An unread gear slot: an empty inactive node.</summary>
    public static Node BuildEmptyGear(string name)
    {
        var n = new Node(name);
        n.SetActive(false);
        return n;
    }

    // ---------------------------------------------------------------- helpers

    internal static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        return n;
    }

    internal static MeshRenderer Mesh(Node n, MeshShape shape, Vector3 size, Vector3 offset, Color color, Quaternion? rotation = null)
    {
        var mr = n.AddScript<MeshRenderer>();
        mr.Shape = shape;
        mr.Size = size;
        mr.Offset = offset;
        mr.Color = color;
        if (rotation is { } q) mr.OffsetRotation = q;
        return mr;
    }
}
