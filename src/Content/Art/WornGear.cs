using System.Numerics;
using Host;
using static Content.ItemColors;

namespace Content;

/// <summary>
/// The pieces of the gear the hero wears and holds in play, shared by both levels. The walk
/// camera sees the hero about 110 px tall from behind, so every piece is oversized, in a colour
/// that stands off the blue clothes, and says what it is made of by look: iron is glossy grey
/// metal with rivets and a heavier build, wood is brown with a lighter grain, rope is tan bands,
/// fur is a bear-brown cuff. Each builder adds its meshes to the node it is given (no child nodes,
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
    /// sparks, so the player sees where the new piece went. It has no children of its own.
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
        return n;
    }

    // ---------------------------------------------------------------- gloves

    public enum GloveKind { Power, Iron, Rope, Boxing }

    /// <summary>
    /// A glove over the hand hanging below a hand bone: a round mitten nearly twice the bare hand's
    /// size with its thumb to the front and inside, and a cuff over the wrist.
    /// Power: red with a gold studded knuckle band and a bear-brown fur cuff. Iron: a glossy
    /// gauntlet of overlapping plates with rivets and a flared cuff. Rope: red, the wrist bound in
    /// tan rope. <paramref name="side"/> is −1 for the left hand, +1 for the right.
    /// </summary>
    public static void Glove(Node n, float side, GloveKind kind, float scale = 1f)
    {
        var o = new Vector3(side * 0.1f, -0.36f, 0) * scale;
        Vector3 P(float x, float y, float z) => o + new Vector3(x, y, z) * scale;
        Vector3 S(float x, float y, float z) => new Vector3(x, y, z) * scale;
        bool iron = kind == GloveKind.Iron;
        Color body = iron ? ItemColors.Iron : ItemColors.Glove;
        Color light = iron ? IronLight : GloveLight;
        float g = iron ? Metal : 0.15f;
        M(n, MeshShape.Sphere, body, S(0.82f, 0.86f, 0.8f), P(0, -0.02f, 0), default, g);
        M(n, MeshShape.Sphere, body, S(0.3f, 0.46f, 0.32f), P(-side * 0.34f, 0.04f, 0.22f), new Vector3(0, 0, side * 25), g);
        M(n, MeshShape.Sphere, light, S(0.26f, 0.22f, 0.1f), P(side * 0.16f, 0.18f, -0.36f), default, g);
        switch (kind)
        {
            case GloveKind.Power:
                // Gold knuckle band with studs all round, and a thick fur cuff.
                M(n, MeshShape.Cylinder, Palette.Gear, S(0.86f, 0.17f, 0.84f), P(0, -0.2f, 0), default, 0.8f);
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.Tau / 6 + 0.3f;
                    M(n, MeshShape.Cube, Palette.Coin, S(0.12f, 0.12f, 0.12f), P(MathF.Sin(a) * 0.43f, -0.2f, MathF.Cos(a) * 0.42f), new Vector3(45, 45, 0), Metal);
                }
                // Narrower than the mitten, so from behind (a push holds the hands ahead) the red
                // and gold still show round the cuff.
                M(n, MeshShape.Cylinder, Bear, S(0.6f, 0.32f, 0.6f), P(0, 0.42f, 0));
                M(n, MeshShape.Cylinder, BearLight, S(0.66f, 0.09f, 0.66f), P(0, 0.27f, 0));
                break;
            case GloveKind.Iron:
                // Plate seams round the fist, rivets on the back, and a flared cuff.
                M(n, MeshShape.Cylinder, IronDark, S(0.86f, 0.05f, 0.84f), P(0, 0.1f, 0), default, Metal);
                M(n, MeshShape.Cylinder, IronDark, S(0.84f, 0.05f, 0.82f), P(0, -0.14f, 0), default, Metal);
                Rivets(n, P(-0.24f, 0.2f, -0.37f), P(0.24f, 0.2f, -0.37f), 3, 0.1f * scale, IronDark);
                Rivets(n, P(-0.24f, 0.2f, 0.37f), P(0.24f, 0.2f, 0.37f), 3, 0.1f * scale, IronDark);
                M(n, MeshShape.Cylinder, ItemColors.Iron, S(0.86f, 0.3f, 0.84f), P(0, 0.44f, 0), default, Metal);
                M(n, MeshShape.Cylinder, IronDark, S(0.9f, 0.07f, 0.88f), P(0, 0.58f, 0), default, Metal);
                break;
            case GloveKind.Boxing:
                // Plain: a white cuff and a lace line, nothing of any material.
                M(n, MeshShape.Cylinder, Cuff, S(0.7f, 0.3f, 0.7f), P(0, 0.4f, 0));
                M(n, MeshShape.Cube, FridgeShade, S(0.06f, 0.3f, 0.74f), P(0, 0.4f, 0));
                break;
            case GloveKind.Rope:
                for (int k = 0; k < 3; k++)
                    M(n, MeshShape.Cylinder, k % 2 == 0 ? RopeDark : ItemColors.Rope, S(0.8f, 0.11f, 0.78f), P(0, 0.3f + k * 0.1f, 0), new Vector3(0, 0, k % 2 == 0 ? 7 : -7));
                // A loose end hanging from the wrist.
                Bar(n, P(side * 0.36f, 0.3f, -0.1f), P(side * 0.5f, -0.3f, -0.16f), 0.09f * scale, ItemColors.Rope);
                break;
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
