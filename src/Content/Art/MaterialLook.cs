using System.Numerics;
using Host;
using static Content.ItemColors;

namespace Content;

/// <summary>
/// The look each material gives every item made with it, the same on the board's gear models and
/// on the hero, so a variant reads by its material at a glance and at play size:
/// <list type="bullet">
/// <item>bear: brown fur (a fat fuzzy sleeve with tufts) and a bear's round head with ears;</item>
/// <item>rope: thick tan coils wound round the grip, and a loop or a loose end;</item>
/// <item>iron: dark glossy metal, squarer and heavier than the plain item, with light rivets;</item>
/// <item>power: gold that glows (drawn in its own light) with short rays of light round it;</item>
/// <item>plain: the item's own colours (a wooden grip, a steel blade, a red glove, a teal shoe).</item>
/// </list>
/// Every builder adds meshes to the node it is given and makes no child nodes.
/// </summary>
internal static class MaterialLook
{
    public static readonly Color FurDark = Color.Hex(0x7E4520);
    public static readonly Color Gold = Color.Hex(0xFFC02E);
    /// <summary>Gold in its own light: the power material's glow.</summary>
    public static readonly Material GoldGlow = new("GoldGlow", Color.Hex(0xFFD84A), unlit: true);
    /// <summary>The rays of light round a power item.</summary>
    public static readonly Material RayLight = new("PowerRays", Color.Hex(0xFFF2A8), unlit: true);

    static MeshRenderer M(Node n, MeshShape shape, Color c, Vector3 size, Vector3 at, Quaternion q, float gloss = 0f)
    {
        var m = Kit.Mesh(n, shape, size, at, c, q);
        m.Gloss = gloss;
        return m;
    }

    /// <summary>The turn that stands a shape's local y along <paramref name="dir"/>.</summary>
    public static Quaternion Along(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float s = axis.Length();
        if (s < 1e-5f) return dir.Y > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, Vector3.Dot(Vector3.UnitY, dir)));
    }

    // ---------------------------------------------------------------- bear

    /// <summary>
    /// A bear's head: a round brown head, two round ears with light insides, a light muzzle with
    /// a dark nose and two dark eyes, looking along −z of <paramref name="turn"/> (towards the camera
    /// of a model; a worn one seen from behind shows the ears).
    /// </summary>
    public static void BearHead(Node n, Vector3 at, float size, Quaternion turn)
    {
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z) * size, turn);
        M(n, MeshShape.Sphere, Bear, new Vector3(size, size * 0.92f, size * 0.86f), at, turn);
        for (int s = -1; s <= 1; s += 2)
        {
            M(n, MeshShape.Sphere, Bear, new Vector3(size * 0.42f, size * 0.42f, size * 0.3f), P(s * 0.4f, 0.42f, 0), turn);
            M(n, MeshShape.Sphere, BearLight, new Vector3(size * 0.22f, size * 0.22f, size * 0.1f), P(s * 0.4f, 0.42f, -0.12f), turn);
            M(n, MeshShape.Sphere, Ink, new Vector3(size * 0.1f, size * 0.12f, size * 0.08f), P(s * 0.18f, 0.12f, -0.42f), turn);
        }
        M(n, MeshShape.Sphere, BearLight, new Vector3(size * 0.46f, size * 0.34f, size * 0.22f), P(0, -0.14f, -0.38f), turn);
        M(n, MeshShape.Sphere, Ink, new Vector3(size * 0.18f, size * 0.12f, size * 0.1f), P(0, -0.08f, -0.5f), turn);
    }

    /// <summary>
    /// A fur sleeve from <paramref name="a"/> to <paramref name="b"/>: a fat brown roll with a ring of
    /// darker tufts at each end and light flecks along it.
    /// </summary>
    public static void Fur(Node n, Vector3 a, Vector3 b, float radius)
    {
        var q = Along(b - a);
        float len = Vector3.Distance(a, b);
        M(n, MeshShape.Cylinder, FurDark, new Vector3(radius * 2f, len, radius * 2f), (a + b) * 0.5f, q);
        foreach (var end in new[] { a, b })
            for (int k = 0; k < 6; k++)
            {
                float t = k * MathF.Tau / 6;
                var off = Vector3.Transform(new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * radius * 1.05f, q);
                M(n, MeshShape.Sphere, Bear, new Vector3(radius * 0.8f), end + off, q);
            }
        for (int k = 0; k < 3; k++)
        {
            var at = Vector3.Lerp(a, b, 0.25f + k * 0.25f) + Vector3.Transform(new Vector3(k % 2 == 0 ? -1f : 1f, 0, -0.8f) * radius * 0.7f, q);
            M(n, MeshShape.Sphere, BearLight, new Vector3(radius * 0.6f, radius * 0.9f, radius * 0.5f), at, q);
        }
    }

    // ---------------------------------------------------------------- rope

    /// <summary>
    /// Rope wound round from <paramref name="a"/> to <paramref name="b"/> in <paramref name="turns"/>
    /// thick tan coils, light and dark by turns and tilted like a winding.
    /// </summary>
    public static void RopeWound(Node n, Vector3 a, Vector3 b, float radius, int turns)
    {
        var q = Along(b - a);
        float len = Vector3.Distance(a, b);
        float step = len / turns;
        for (int k = 0; k < turns; k++)
        {
            var at = Vector3.Lerp(a, b, (k + 0.5f) / turns);
            var tilt = q * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k % 2 == 0 ? 0.22f : -0.22f);
            M(n, MeshShape.Cylinder, k % 3 == 1 ? RopeDark : Rope, new Vector3(radius * 2f, step * 0.9f, radius * 2f), at, tilt);
        }
    }

    /// <summary>A loop of rope: a ring of beads round <paramref name="centre"/>, in the plane of <paramref name="turn"/>'s x and y.</summary>
    public static void RopeLoop(Node n, Vector3 centre, float radius, float thickness, Quaternion turn)
    {
        for (int k = 0; k < 12; k++)
        {
            float t = k * MathF.Tau / 12;
            var at = centre + Vector3.Transform(new Vector3(MathF.Cos(t), MathF.Sin(t), 0) * radius, turn);
            M(n, MeshShape.Sphere, k % 2 == 0 ? Rope : RopeDark, new Vector3(thickness), at, turn);
        }
    }

    // ---------------------------------------------------------------- iron

    /// <summary>Light rivet heads on dark iron, in a row from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static void Rivets(Node n, Vector3 a, Vector3 b, int count, float size) => WornGear.Rivets(n, a, b, count, size, IronLight);

    // ---------------------------------------------------------------- power

    /// <summary>
    /// The glow of a power item: <paramref name="count"/> short rays of light standing out from
    /// <paramref name="centre"/> in the plane of <paramref name="turn"/>'s x and y, drawn in their own light.
    /// </summary>
    public static void Rays(Node n, Vector3 centre, float from, float length, int count, Quaternion turn, float start = 0f)
    {
        for (int k = 0; k < count; k++)
        {
            float t = start + k * MathF.Tau / count;
            var dir = Vector3.Transform(new Vector3(MathF.Cos(t), MathF.Sin(t), 0), turn);
            var m = M(n, MeshShape.Cone, Color.White, new Vector3(length * 0.35f, length, length * 0.12f), centre + dir * (from + length * 0.5f), Along(dir));
            m.Material = RayLight;
        }
    }

    /// <summary>A part in glowing gold (drawn in its own light).</summary>
    public static MeshRenderer Glowing(Node n, MeshShape shape, Vector3 size, Vector3 at, Quaternion turn)
    {
        var m = M(n, shape, Gold, size, at, turn);
        m.Material = GoldGlow;
        return m;
    }
}
