using System.Numerics;
using Host;
using static Content.ItemColors;

namespace Content;

/// <summary>
/// The pieces of the gear the hero wears and holds in play, shared by both levels. The walk
/// camera sees the hero about 110 px tall from behind, so every piece is oversized, in a colour
/// that stands off the blue clothes, and says what it is made of by the look of its material
/// (<see cref="MaterialLook"/>, the same as on the gear models): bear is dark fur with a bear's
/// eared head, rope thick tan coils and a loop, iron dark glossy metal with rivets and a squarer
/// build, power glowing gold with rays. Each builder adds its meshes to the node it is given (no child nodes,
/// so the gear nodes keep the layouts the level scripts count on) unless it says otherwise.
/// Sizes are in the bone's frame: a hand hangs 0.4 below its bone, a foot is centred on its bone.
/// </summary>
internal static class WornGear
{
    /// <summary>How polished metal looks: a sharp highlight and a mirror of sky and ground.</summary>
    public const float Metal = 1f;
    /// <summary>A dull sheen for painted or worn iron.</summary>
    public const float Sheen = 0.6f;

    public static MeshRenderer M(Node n, MeshShape shape, Color c, Vector3 size, Vector3 at, Vector3 euler = default, float gloss = 0f)
    {
        var m = Kit.Mesh(n, shape, size, at, c, Euler.ToQuaternion(euler));
        m.Gloss = gloss;
        return m;
    }

    /// <summary>A round bar from <paramref name="a"/> to <paramref name="b"/> (strings, hafts, spikes).</summary>
    public static MeshRenderer Bar(Node n, Vector3 a, Vector3 b, float thickness, Color c, float gloss = 0f)
    {
        var d = b - a;
        float len = d.Length();
        var dir = d / len;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float s = axis.Length();
        var q = s < 1e-5f ? (dir.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, Vector3.Dot(Vector3.UnitY, dir)));
        var m = Kit.Mesh(n, MeshShape.Cylinder, new Vector3(thickness, len, thickness), (a + b) * 0.5f, c, q);
        m.Gloss = gloss;
        return m;
    }

    /// <summary>
    /// Rivet heads in a row from <paramref name="from"/> to <paramref name="to"/>: studs turned
    /// corner-on (a few pixels at play size, where a stud and a dome look alike and the stud is
    /// far cheaper to draw).
    /// </summary>
    public static void Rivets(Node n, Vector3 from, Vector3 to, int count, float size, Color c)
    {
        for (int k = 0; k < count; k++)
        {
            float t = count == 1 ? 0.5f : k / (float)(count - 1);
            M(n, MeshShape.Cube, c, new Vector3(size), Vector3.Lerp(from, to, t), new Vector3(45, 45, 0), Metal);
        }
    }

    /// <summary>
    /// A child node that flashes once each time its gear is shown: a white glow and a ring of gold
    /// sparks, so the player sees where the new piece went (none with reduced motion). It has no children of its own.
    /// </summary>
    public static Node Highlight(Node parent, Vector3 at, float size)
    {
        var n = Kit.Child(parent, "PutOn");
        n.LocalPosition = at;
        var glow = n.AddScript<ParticleEffect>();
        glow.PlayOnShow = true;
        glow.Loop = false;
        glow.Duration = 0.1f;
        glow.Rate = 0f;
        glow.Burst = 10;
        glow.MaxParticles = 10;
        glow.Lifetime = 0.45f;
        glow.Speed = 4.5f * size;
        glow.SpeedJitter = 1.5f * size;
        glow.Spread = 1f;
        glow.EmitRadius = 0.2f * size;
        glow.StartSize = 0.55f * size;
        glow.EndSize = 0.1f * size;
        glow.StartColor = Color.Hex(0xFFF6C8);
        glow.EndColor = Palette.Coin.WithAlpha(0f);
        glow.Shape = ParticleShape.Round;
        glow.WorldSpace = false;
        n.AddScript<StillFlash>();
        return n;
    }

    // ---------------------------------------------------------------- gloves

    public enum GloveKind { Power, Iron, Rope, Boxing }

    /// <summary>
    /// A glove over the hand hanging below a hand bone, nearly twice the bare hand's size, in its
    /// material's look (<see cref="MaterialLook"/>): power, a gold mitten glowing at the knuckles
    /// with spikes and rays of light; iron, a square dark gauntlet of plates and rivets with a
    /// flared cuff; rope, a red mitten wound in thick tan rope from the wrist to the knuckles with a
    /// loose end; boxing, the plain red glove with a white cuff. <paramref name="side"/> is −1 for
    /// the left hand, +1 for the right.
    /// </summary>
    public static void Glove(Node n, float side, GloveKind kind, float scale = 1f)
    {
        var o = new Vector3(side * 0.1f, -0.36f, 0) * scale;
        Vector3 P(float x, float y, float z) => o + new Vector3(x, y, z) * scale;
        Vector3 S(float x, float y, float z) => new Vector3(x, y, z) * scale;
        switch (kind)
        {
            case GloveKind.Iron:
                // A block of a fist, plates across it, rivets, and a flared cuff.
                M(n, MeshShape.Cube, ItemColors.IronDark, S(0.84f, 0.82f, 0.8f), P(0, -0.02f, 0), default, Metal);
                M(n, MeshShape.Cube, ItemColors.IronDark, S(0.3f, 0.44f, 0.32f), P(-side * 0.38f, 0.04f, 0.22f), new Vector3(0, 0, side * 20), Metal);
                M(n, MeshShape.Cube, ItemColors.Iron, S(0.9f, 0.14f, 0.86f), P(0, 0.14f, 0), default, Metal);
                M(n, MeshShape.Cube, IronLight, S(0.9f, 0.12f, 0.86f), P(0, -0.16f, 0), default, Metal);
                Rivets(n, P(-0.26f, 0.26f, -0.42f), P(0.26f, 0.26f, -0.42f), 3, 0.12f * scale, IronLight);
                Rivets(n, P(-0.26f, 0.26f, 0.42f), P(0.26f, 0.26f, 0.42f), 3, 0.12f * scale, IronLight);
                // The cuff flares wide and square, past the mitten's round.
                M(n, MeshShape.Cube, ItemColors.Iron, S(1.02f, 0.36f, 1.0f), P(0, 0.5f, 0), default, Metal);
                M(n, MeshShape.Cube, IronLight, S(1.14f, 0.1f, 1.12f), P(0, 0.68f, 0), default, Metal);
                break;
            case GloveKind.Power:
            {
                // Gold all over, a glowing band with spikes across the knuckles, rays of light.
                M(n, MeshShape.Sphere, MaterialLook.Gold, S(0.86f, 0.9f, 0.84f), P(0, -0.02f, 0), default, 0.8f);
                M(n, MeshShape.Sphere, MaterialLook.Gold, S(0.3f, 0.46f, 0.32f), P(-side * 0.34f, 0.04f, 0.22f), new Vector3(0, 0, side * 25), 0.8f);
                MaterialLook.Glowing(n, MeshShape.Cylinder, S(0.92f, 0.2f, 0.9f), P(0, -0.22f, 0), Quaternion.Identity);
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5 + 0.3f;
                    var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    M(n, MeshShape.Cone, Palette.Coin, S(0.18f, 0.42f, 0.18f), P(0, -0.22f, 0) + dir * 0.56f * scale, Vector3.Zero, Metal).OffsetRotation = MaterialLook.Along(dir);
                }
                M(n, MeshShape.Cylinder, Palette.Gear, S(0.8f, 0.34f, 0.8f), P(0, 0.44f, 0), default, 0.8f);
                MaterialLook.Rays(n, P(0, -0.02f, 0), 0.52f * scale, 0.5f * scale, 8, Quaternion.Identity, 0.2f);
                break;
            }
            default:
            {
                M(n, MeshShape.Sphere, ItemColors.Glove, S(0.82f, 0.86f, 0.8f), P(0, -0.02f, 0), default, 0.15f);
                M(n, MeshShape.Sphere, ItemColors.Glove, S(0.3f, 0.46f, 0.32f), P(-side * 0.34f, 0.04f, 0.22f), new Vector3(0, 0, side * 25), 0.15f);
                M(n, MeshShape.Sphere, GloveLight, S(0.26f, 0.22f, 0.1f), P(side * 0.16f, 0.18f, -0.36f), default, 0.15f);
                if (kind == GloveKind.Rope)
                {
                    // Wound from the wrist over the back of the hand, a loose end trailing.
                    MaterialLook.RopeWound(n, P(0, 0.62f, 0), P(0, -0.1f, 0), 0.45f * scale, 5);
                    Bar(n, P(side * 0.42f, 0.3f, -0.1f), P(side * 0.7f, -0.3f, -0.16f), 0.11f * scale, ItemColors.Rope);
                }
                else
                {
                    // Boxing: the plain glove, a white cuff and its lace.
                    M(n, MeshShape.Cylinder, Cuff, S(0.7f, 0.3f, 0.7f), P(0, 0.4f, 0));
                    M(n, MeshShape.Cube, FridgeShade, S(0.06f, 0.3f, 0.74f), P(0, 0.4f, 0));
                }
                break;
            }
        }
    }

    // ---------------------------------------------------------------- shoes and boots

    /// <summary>A shoe shell over a foot (the foot is a block 0.5 × 0.3 × 0.8 centred 0.14 ahead of its bone).</summary>
    public static void Shoe(Node n, Color upper, Color sole)
    {
        M(n, MeshShape.Cube, sole, new Vector3(0.64f, 0.14f, 1.02f), new Vector3(0, -0.12f, 0.16f));
        M(n, MeshShape.Cube, upper, new Vector3(0.62f, 0.36f, 0.78f), new Vector3(0, 0.08f, 0.08f));
        M(n, MeshShape.Sphere, upper, new Vector3(0.62f, 0.36f, 0.5f), new Vector3(0, 0.0f, 0.48f));
        M(n, MeshShape.Cube, Color.White, new Vector3(0.64f, 0.06f, 0.3f), new Vector3(0, 0.12f, 0.3f));
    }

    /// <summary>
    /// A laced high top over a foot and up the shin (the spring boots' own shape): the shoe, a tall
    /// shaft in the spring's blue to above the ankle with a light collar, dark laces across its front.
    /// </summary>
    public static void HighTop(Node n, Color upper, Color sole)
    {
        Shoe(n, upper, sole);
        // The shaft in the spring's blue: the spring material carried up the boot.
        M(n, MeshShape.Cube, ItemColors.SpringDark, new Vector3(0.6f, 0.62f, 0.6f), new Vector3(0, 0.5f, 0.0f));
        M(n, MeshShape.Cube, ItemColors.Spring, new Vector3(0.66f, 0.12f, 0.66f), new Vector3(0, 0.84f, 0.0f));
        for (int k = 0; k < 3; k++)
            M(n, MeshShape.Cube, Palette.Outline, new Vector3(0.4f, 0.05f, 0.04f), new Vector3(0, 0.3f + k * 0.16f, 0.31f), new Vector3(0, 0, k % 2 == 0 ? 14 : -14));
    }

    /// <summary>
    /// A low slipper over a foot (the floating shoes' own shape): a thin sole, a shallow light upper
    /// and a toe that curls up to a point with a bobble.
    /// </summary>
    public static void Slipper(Node n)
    {
        M(n, MeshShape.Cube, ItemColors.Sole, new Vector3(0.6f, 0.08f, 1.0f), new Vector3(0, -0.14f, 0.14f));
        M(n, MeshShape.Sphere, ItemColors.ShoeLight, new Vector3(0.62f, 0.3f, 0.9f), new Vector3(0, -0.04f, 0.1f));
        M(n, MeshShape.Cone, ItemColors.ShoeLight, new Vector3(0.26f, 0.5f, 0.26f), new Vector3(0, 0.06f, 0.68f), new Vector3(55, 0, 0));
        M(n, MeshShape.Sphere, ItemColors.Shoe, new Vector3(0.18f), new Vector3(0, 0.24f, 0.86f));
        M(n, MeshShape.Cube, ItemColors.Shoe, new Vector3(0.64f, 0.06f, 0.2f), new Vector3(0, 0.1f, -0.08f));
    }

    /// <summary>A coil spring under the sole: light and dark steel rings round a dark core, and a foot pad.</summary>
    public static void Coil(Node n, float top, int rings, float ringSize)
    {
        M(n, MeshShape.Cylinder, Palette.Outline, new Vector3(0.16f, rings * 0.15f, 0.16f), new Vector3(0, top - rings * 0.075f, 0.16f));
        for (int r = 0; r < rings; r++)
            M(n, MeshShape.Cylinder, r % 2 == 0 ? Spring : SpringDark, new Vector3(ringSize, 0.08f, ringSize), new Vector3(0, top - 0.05f - r * 0.15f, 0.16f),
                new Vector3(r % 2 == 0 ? 10 : -10, 0, 0), 0.35f);
        M(n, MeshShape.Cube, Palette.Outline, new Vector3(0.6f, 0.08f, 0.7f), new Vector3(0, top - rings * 0.15f - 0.04f, 0.16f));
    }

    /// <summary>
    /// Two balloons tied to a shoe on long strings, floating out beside the hero at shoulder and
    /// head height so they never hide in the body. <paramref name="side"/>: −1 left foot, +1 right.
    /// </summary>
    public static void Balloons(Node n, float side, Color near, Color far)
    {
        var knot = new Vector3(side * 0.3f, 0.14f, 0.0f);
        (Vector3 at, Color c, float size)[] balloons =
        [
            (new Vector3(side * 1.65f, 3.1f, -0.1f), near, 1.25f),
            (new Vector3(side * 1.05f, 4.6f, 0.15f), far, 1.15f),
        ];
        foreach (var (at, c, size) in balloons)
        {
            var tie = at - new Vector3(0, size * 0.62f, 0);
            Bar(n, knot, tie, 0.045f, Color.White);
            M(n, MeshShape.Cone, c, new Vector3(0.16f, 0.14f, 0.16f), tie + new Vector3(0, 0.05f, 0));
            M(n, MeshShape.Sphere, c, new Vector3(size, size * 1.18f, size), at, default, 0.5f);
            M(n, MeshShape.Sphere, Color.White.WithAlpha(0.85f), new Vector3(0.16f, 0.26f, 0.1f) * size, at + new Vector3(-side * 0.22f, 0.2f, -0.42f) * size);
        }
    }

    // ---------------------------------------------------------------- helmet

    /// <summary>
    /// A knight's iron helmet over the head block (0.95 wide, from 0.03 to 0.98 above the head
    /// bone): a glossy dome down over the ears and neck, a visor with a dark eye slit and breathing
    /// holes at the front, a row of rivets round the rim and a red crest from brow to nape that
    /// reads from behind.
    /// </summary>
    public static void Helmet(Node n)
    {
        M(n, MeshShape.HemiSphere, ItemColors.Iron, new Vector3(1.2f, 0.6f, 1.24f), new Vector3(0, 1.12f, 0), default, Metal);
        M(n, MeshShape.Cylinder, ItemColors.Iron, new Vector3(1.2f, 0.66f, 1.24f), new Vector3(0, 0.5f, 0), default, Metal);
        M(n, MeshShape.Cylinder, IronDark, new Vector3(1.26f, 0.1f, 1.3f), new Vector3(0, 0.18f, 0), default, Metal);
        M(n, MeshShape.Cylinder, IronDark, new Vector3(1.24f, 0.08f, 1.28f), new Vector3(0, 0.84f, 0), default, Metal);
        // Visor: a plate on the face with the eye slit across it and holes under it.
        M(n, MeshShape.Cube, IronLight, new Vector3(0.86f, 0.5f, 0.1f), new Vector3(0, 0.56f, 0.6f), default, Metal);
        M(n, MeshShape.Cube, Ink, new Vector3(0.7f, 0.09f, 0.06f), new Vector3(0, 0.64f, 0.66f));
        M(n, MeshShape.Cube, IronDark, new Vector3(0.08f, 0.3f, 0.08f), new Vector3(0, 0.5f, 0.66f), default, Metal);
        for (int k = -1; k <= 1; k += 2)
            for (int j = 0; j < 2; j++)
                M(n, MeshShape.Cube, Ink, new Vector3(0.06f, 0.06f, 0.04f), new Vector3(k * (0.16f + j * 0.1f), 0.42f, 0.66f));
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.Tau / 10;
            M(n, MeshShape.Cube, IronDark, new Vector3(0.08f), new Vector3(MathF.Sin(a) * 0.62f, 0.3f, MathF.Cos(a) * 0.64f), new Vector3(45, 45, 0), Metal);
        }
        // The crest: a red plume in three tufts on a gold ridge.
        M(n, MeshShape.Cube, Palette.Gear, new Vector3(0.12f, 0.1f, 1.0f), new Vector3(0, 1.42f, 0), default, 0.8f);
        for (int k = 0; k < 3; k++)
            M(n, MeshShape.Sphere, Color.Hex(0xE03A3A), new Vector3(0.22f, 0.42f - k * 0.04f, 0.42f), new Vector3(0, 1.6f - k * 0.05f, 0.3f - k * 0.34f), new Vector3(-15 - k * 10, 0, 0));
    }
}
