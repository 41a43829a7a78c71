using System.Numerics;
using Host;
using static Content.Kit;

namespace Content;

/// <summary>
/// The countryside around a level: groves, bushes, rocks and patches of lighter and darker grass
/// on both sides of the path, all along the level and out towards the fog, so that no view a
/// camera move reaches shows a bare flat field. Placed by a fixed seed (the level looks the same
/// every time and the game's own random numbers are left alone), kept clear of the path and of the
/// places a template keeps for its props.
/// </summary>
internal static class Scenery
{
    /// <summary>Half the width of the path and its verge, kept clear of all but the verge's tufts and pebbles.</summary>
    const float PathClear = 9f;

    /// <summary>An area (in the level's own frame) where nothing is scattered: x from, x to, z from, z to.</summary>
    public readonly record struct KeepOut(float MinX, float MaxX, float MinZ, float MaxZ)
    {
        public bool Holds(float x, float z, float margin) => x > MinX - margin && x < MaxX + margin && z > MinZ - margin && z < MaxZ + margin;
    }

    /// <summary>
    /// Scatters the countryside between <paramref name="fromZ"/> and <paramref name="toZ"/>: tufts
    /// and pebbles on the path's verge (when the camera stands beside the path), a near band (11 to 42 units either side of the path) with
    /// trees, bushes, rocks and grass patches, and
    /// a far band of larger, simpler trees (45 to 95 units) that the fog softens. On the side the
    /// camera follows the hero (<paramref name="cameraSide"/>: +1 right, −1 left, 0 straight
    /// behind) the near band's first row holds no trees. <paramref name="keepOut"/> holds everything
    /// back, <paramref name="vergeKeepOut"/> only the verge (where props stand on the path).
    /// </summary>
    public static void Scatter(Node parent, float fromZ, float toZ, int seed, float cameraSide, KeepOut[] keepOut, KeepOut[] vergeKeepOut)
    {
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        bool Clear(float x, float z, float margin)
        {
            foreach (var k in keepOut) if (k.Holds(x, z, margin)) return false;
            return true;
        }
        // The path and its verge (9 units either side) carry only the verge's tufts and pebbles.
        bool Free(float x, float z, float margin) => MathF.Abs(x) >= PathClear + margin && Clear(x, z, margin);
        var root = Child(parent, "Countryside");
        int n = 0;
        for (float z = fromZ; z <= toZ; z += 8f)
        {
            foreach (float side in new[] { -1f, 1f })
            for (int band = 0; band < 2; band++)
            {
                float x = side * (band == 0 ? R(11f, 22f) : R(25f, 42f)), zz = z + R(-3.5f, 3.5f);
                float pick = R(0f, 1f);
                if (band == 1 && pick > 0.6f) continue;
                if (!Free(x, zz, pick < 0.55f ? 3f : 1.5f)) continue;
                var at = new Vector3(x, 0, zz);
                // Beside the camera's own line, close under it, only low things grow: a tree there
                // would fill a corner of the picture.
                if (pick < 0.55f && band == 0 && side == cameraSide) pick = 0.6f;
                if (pick < 0.55f) Grove(root, "Grove" + n++, at, R(1f, 1.6f), R(0f, 360f), rng);
                else if (pick < 0.8f) Bush(root, "Bush" + n++, at, R(0.8f, 1.4f));
                else Rock(root, "Rock" + n++, at, R(0.8f, 1.6f), R(0f, 360f));
            }
            // Patches break up the grass between the things that stand on it.
            if (((int)(z - fromZ) / 8) % 2 == 0)
            {
                float side = R(0f, 1f) < 0.5f ? -1f : 1f;
                float x = side * R(9f, 30f), zz = z + R(-4f, 4f), r = R(4f, 9f);
                if (Free(x, zz, r)) Patch(root, "Patch" + n++, new Vector3(x, 0, zz), r, R(0f, 1f) < 0.5f);
            }
        }
        // The verge: tufts of grass and pebbles just off the path, low enough never to hide the hero,
        // where a camera beside the path looks down on it (one straight behind sees the path instead).
        for (float z = fromZ; cameraSide != 0f && z <= toZ; z += 4.5f)
            foreach (float side in new[] { -1f, 1f })
            {
                if (R(0f, 1f) < 0.35f) continue;
                var at = new Vector3(side * R(4.6f, 8.5f), 0, z + R(-1.5f, 1.5f));
                if (!Clear(at.X, at.Z, 0.8f) || vergeKeepOut.Any(k => k.Holds(at.X, at.Z, 0.8f))) continue;
                if (R(0f, 1f) < 0.75f) Tuft(root, "Tuft" + n++, at, R(0.7f, 1.3f), R(0f, 1f) < 0.5f);
                else Pebble(root, "Pebble" + n++, at, R(0.3f, 0.6f), R(0f, 360f));
            }
        for (float z = fromZ - 20f; z <= toZ + 40f; z += 20f)
            foreach (float side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * R(45f, 95f), 0, z + R(-6f, 6f));
                if (Free(at.X, at.Z, 4f)) FarTree(root, "Far" + n++, at, R(1.8f, 2.8f));
            }
    }

    /// <summary>
    /// The finish: an arch of two posts and a gold banner over the last stop, with bushes and
    /// stones beside the path, so the view where the level is won is a place and not a field.
    /// </summary>
    public static void Finish(Node parent, Vector3 at, bool bushes)
    {
        var f = Child(parent, "Finish");
        f.LocalPosition = at;
        foreach (float side in new[] { -1f, 1f })
        {
            Mesh(f, MeshShape.Cylinder, new Vector3(0.5f, 6.5f, 0.5f), new Vector3(side * 4.6f, 3.25f, 2.5f), Palette.Wood);
            Mesh(f, MeshShape.Cone, new Vector3(0.9f, 0.7f, 0.9f), new Vector3(side * 4.6f, 6.8f, 2.5f), Palette.Coin);
            if (!bushes) continue;
            Bush(f, side < 0 ? "BushL" : "BushR", new Vector3(side * 7f, 0, -3f), 1.1f);
            Bush(f, side < 0 ? "BushL2" : "BushR2", new Vector3(side * 7.5f, 0, 7f), 0.9f);
            Rock(f, side < 0 ? "RockL" : "RockR", new Vector3(side * 6.2f, 0, 2f), 0.9f, side * 30f);
        }
        // The banner shines in its own light, so it stays gold on the shaded side too.
        Mesh(f, MeshShape.Cube, new Vector3(9.6f, 1.1f, 0.2f), new Vector3(0, 5.7f, 2.5f), Palette.Coin).Material = new Material("FinishBanner", Palette.Coin, unlit: true);
        Mesh(f, MeshShape.Cube, new Vector3(9.8f, 0.18f, 0.26f), new Vector3(0, 5.1f, 2.5f), Palette.Wood);
    }

    // Every mesh is a draw call in the window, and the countryside is seen from far along the
    // path, so its things are a few blocks each: a tree is a trunk and one tall cone, a far tree a
    // cone alone (its trunk would be lost in the fog), a bush one squashed ball.

    /// <summary>One or two trees standing together.</summary>
    static void Grove(Node parent, string name, Vector3 at, float scale, float heading, Random rng)
    {
        var g = Child(parent, name);
        g.LocalPosition = at;
        g.LocalEulerAngles = new Vector3(0, heading, 0);
        int count = 1 + rng.Next(2);
        for (int i = 0; i < count; i++)
        {
            var t = Child(g, "Tree" + i);
            t.LocalPosition = new Vector3(i * 2.4f * scale, 0, i * 1.1f * scale);
            t.LocalScale = new Vector3(scale * (1f - i * 0.2f));
            Mesh(t, MeshShape.Cylinder, new Vector3(0.45f, 1.4f, 0.45f), new Vector3(0, 0.7f, 0), Palette.WoodDark);
            Mesh(t, MeshShape.Cone, new Vector3(2.4f, 3.6f, 2.4f), new Vector3(0, 2.9f, 0), Palette.Grass.Scale(0.6f + i * 0.08f));
        }
    }

    /// <summary>A tall tree for the far band.</summary>
    static void FarTree(Node parent, string name, Vector3 at, float scale)
    {
        var t = Child(parent, name);
        t.LocalPosition = at;
        t.LocalScale = new Vector3(scale);
        Mesh(t, MeshShape.Cone, new Vector3(2.6f, 4.4f, 2.6f), new Vector3(0, 2.2f, 0), Palette.Grass.Scale(0.62f));
    }

    /// <summary>A tuft of grass: a small cone, lighter or darker than the grass.</summary>
    static void Tuft(Node parent, string name, Vector3 at, float scale, bool light)
    {
        var t = Child(parent, name);
        t.LocalPosition = at;
        t.LocalScale = new Vector3(scale);
        Mesh(t, MeshShape.Cone, new Vector3(0.9f, 0.8f, 0.9f), new Vector3(0, 0.4f, 0), light ? Palette.Grass.Scale(1.1f) : Palette.Grass.Scale(0.75f));
    }

    /// <summary>A pebble: a small flattened grey lump.</summary>
    static void Pebble(Node parent, string name, Vector3 at, float scale, float heading)
    {
        var p = Child(parent, name);
        p.LocalPosition = at;
        p.LocalScale = new Vector3(scale);
        p.LocalEulerAngles = new Vector3(0, heading, 0);
        Mesh(p, MeshShape.Sphere, new Vector3(1.3f, 0.7f, 1.05f), new Vector3(0, 0.22f, 0), Palette.Stone, Quaternion.CreateFromYawPitchRoll(0.3f, 0.12f, 0.1f));
    }

    /// <summary>A round bush: a squashed ball.</summary>
    static void Bush(Node parent, string name, Vector3 at, float scale)
    {
        var b = Child(parent, name);
        b.LocalPosition = at;
        b.LocalScale = new Vector3(scale);
        Mesh(b, MeshShape.Sphere, new Vector3(2.4f, 1.5f, 2.1f), new Vector3(0, 0.55f, 0), Palette.Grass.Scale(0.72f));
    }

    /// <summary>
    /// A rock: a rounded grey lump half in the ground with a chipped, faceted block breaking through
    /// its top and a smaller darker stone leaning on it, so it reads as rock and not as a crate.
    /// </summary>
    public static void Rock(Node parent, string name, Vector3 at, float scale, float heading)
    {
        var rock = Child(parent, name);
        rock.LocalPosition = at;
        rock.LocalScale = new Vector3(scale);
        rock.LocalEulerAngles = new Vector3(0, heading, 0);
        Mesh(rock, MeshShape.Sphere, new Vector3(1.7f, 1.1f, 1.4f), new Vector3(-0.1f, 0.3f, 0), Palette.Stone, Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0.12f));
        Mesh(rock, MeshShape.Cube, new Vector3(0.95f, 0.7f, 0.85f), new Vector3(-0.25f, 0.5f, 0.05f), Palette.Stone.Scale(0.93f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.45f, 0.35f));
        Mesh(rock, MeshShape.Sphere, new Vector3(0.8f, 0.55f, 0.7f), new Vector3(0.75f, 0.18f, 0.3f), Palette.StoneDark, Quaternion.CreateFromYawPitchRoll(-0.5f, 0, -0.25f));
    }

    /// <summary>A flat patch of lighter (or darker) grass, a hair above the ground.</summary>
    static void Patch(Node parent, string name, Vector3 at, float radius, bool light)
    {
        var p = Child(parent, name);
        p.LocalPosition = at;
        Mesh(p, MeshShape.Cylinder, new Vector3(radius * 2f, 0.02f, radius * 1.4f), new Vector3(0, 0.035f, 0), light ? Palette.Grass.Scale(1.08f) : Palette.Grass.Scale(0.9f));
    }
}
