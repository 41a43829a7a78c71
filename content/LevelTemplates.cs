/*
 * Builds the node trees of two levels in code. Both public methods take the same path: BuildBase
 * makes the root with its cameras, Level node and ground, then AddScenery hangs grass, trees and
 * rocks under it. The levels differ only in the root's name and in the sign put on the scenery's x
 * and heading. Nodes below the root come from Child, which parents them at once. Each call returns
 * a new tree, and nothing here keeps a reference to it.
 */
using System.Numerics;
using Host;

namespace Content;

/// <summary>The two level templates, built once on first load.</summary>
public static class LevelTemplates
{
    public static Node BuildLevel1(Scene scene)
    {
        var root = BuildBase(scene, "Level1");
        AddScenery(root, mirror: false);
        return root;
    }

    public static Node BuildLevel2(Scene scene)
    {
        var root = BuildBase(scene, "Level2");
        AddScenery(root, mirror: true);
        return root;
    }

    static Node BuildBase(Scene scene, string name)
    {
        _ = scene;
        var root = new Node(name);
        // Child 0: the level's own camera (board pointer conversions, HUD canvas camera).
        var levelCam = Child(root, "LevelCamera");
        levelCam.AddScript<Camera>();
        levelCam.LocalPosition = new Vector3(0, 0, -10);

        var main = Child(root, "Main Camera");
        main.Tag = "MainCamera";
        main.AddScript<Camera>();
        main.LocalPosition = new Vector3(0, 9, -14);
        main.LocalEulerAngles = new Vector3(25, 0, 0);

        var level = Child(root, "Level");
        level.Tag = "Level";

        var ground = Child(root, "Ground");
        var g = ground.AddScript<MeshRenderer>();
        g.Shape = MeshShape.Cube;
        g.Size = new Vector3(40, 1, 200);
        // The 1-high slab is centred half a unit down, so its top lies at y = 0, the height the
        // props stand on. In z it runs from 80 - 100 = -20 to 180.
        g.Offset = new Vector3(0, -0.5f, 80);
        g.Color = Palette.Sand;
        return root;
    }

    // Trees and rocks either side of the path; the second level mirrors the first so they differ.
    static readonly (float x, float z, float scale)[] Trees =
    [
        (-7.5f, 6f, 1.1f), (8.5f, 11f, 1.3f), (-10f, 19f, 1.4f), (6.5f, 25f, 1f),
        (-6.8f, 33f, 1.2f), (10.5f, 38f, 1.5f), (-11f, 46f, 1.3f), (7.5f, 54f, 1.2f),
    ];

    /// <summary>
    /// These x values stay within 5 units of the centre, closer in than the trees, which start at
    /// 6.5.
    /// </summary>
    static readonly (float x, float z, float scale, float heading)[] Rocks =
    [
        (4.6f, 3f, 0.8f, 20f), (-4.4f, 14f, 1f, -35f), (5f, 29f, 1.2f, 60f), (-4.8f, 42f, 0.9f, 10f),
    ];

    static void AddScenery(Node root, bool mirror)
    {
        var props = Child(root, "Scenery");
        float flip = mirror ? -1f : 1f;
        // Grass either side of the sand path, a hair above the sand so that only the path shows it.
        foreach (float side in new[] { -1f, 1f })
        {
            var grass = Child(props, side < 0 ? "GrassLeft" : "GrassRight");
            var m = grass.AddScript<MeshRenderer>();
            m.Shape = MeshShape.Cube;
            m.Size = new Vector3(60, 1, 220);
            // Each strip is 60 wide and centred 34 out, so its inner edge is at 34 - 30 = 4 and
            // the sand path shows 8 wide. Its top is at -0.48 + 0.5 = 0.02; level with the sand at
            // 0, the two faces would flicker.
            m.Offset = new Vector3(side * 34f, -0.48f, 85);
            m.Color = Palette.Grass;
        }
        for (int i = 0; i < Trees.Length; i++)
        {
            var (x, z, k) = Trees[i];
            AddTree(props, $"Tree{i}", new Vector3(x * flip, 0, z), k);
        }
        for (int i = 0; i < Rocks.Length; i++)
        {
            var (x, z, k, heading) = Rocks[i];
            // A mirrored rock needs its turn negated as well as its x: Rock0 goes from x 4.6,
            // heading 20 to x -4.6, heading -20.
            AddRock(props, $"Rock{i}", new Vector3(x * flip, 0, z), k, heading * flip);
        }
    }

    /// <summary>A low-poly tree: a trunk and three stacked cones, narrowing upwards.</summary>
    static void AddTree(Node parent, string name, Vector3 at, float scale)
    {
        var tree = Child(parent, name);
        tree.LocalPosition = at;
        tree.LocalScale = new Vector3(scale);
        // The trunk's centre is at half its height, so its foot is at the node's origin and
        // scaling the tree keeps it on the ground.
        Part(tree, "Trunk", MeshShape.Cylinder, new Vector3(0.45f, 1.4f, 0.45f), new Vector3(0, 0.7f, 0), Palette.WoodDark);
        // The cones are 0.8 and 0.7 apart but at least 1.3 high, so they overlap without gaps.
        Part(tree, "LeavesLow", MeshShape.Cone, new Vector3(2.4f, 1.9f, 2.4f), new Vector3(0, 2.1f, 0), Palette.Grass.Scale(0.62f));
        Part(tree, "LeavesMid", MeshShape.Cone, new Vector3(1.9f, 1.6f, 1.9f), new Vector3(0, 2.9f, 0), Palette.Grass.Scale(0.72f));
        Part(tree, "LeavesTop", MeshShape.Cone, new Vector3(1.3f, 1.3f, 1.3f), new Vector3(0, 3.6f, 0), Palette.Grass.Scale(0.82f));
    }

    /// <summary>A rock: two tilted grey blocks leaning together.</summary>
    static void AddRock(Node parent, string name, Vector3 at, float scale, float heading)
    {
        var rock = Child(parent, name);
        rock.LocalPosition = at;
        rock.LocalScale = new Vector3(scale);
        rock.LocalEulerAngles = new Vector3(0, heading, 0);
        var a = Part(rock, "Big", MeshShape.Cube, new Vector3(1.3f, 0.9f, 1.1f), new Vector3(-0.2f, 0.35f, 0), Palette.Stone);
        // These angles are radians (0.4 is about 23 degrees) and turn only this block, on top of
        // the rock's heading.
        a.OffsetRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.15f, 0.2f);
        var b = Part(rock, "Small", MeshShape.Cube, new Vector3(0.8f, 0.6f, 0.7f), new Vector3(0.6f, 0.25f, 0.3f), Palette.StoneDark);
        b.OffsetRotation = Quaternion.CreateFromYawPitchRoll(-0.5f, -0.1f, -0.25f);
    }

    static MeshRenderer Part(Node parent, string name, MeshShape shape, Vector3 size, Vector3 offset, Color color)
    {
        var n = Child(parent, name);
        var m = n.AddScript<MeshRenderer>();
        m.Shape = shape;
        m.Size = size;
        m.Offset = offset;
        m.Color = color;
        return m;
    }

    /// <summary>
    /// Callers set position, rotation and scale after this returns, so those values are relative to
    /// the parent.
    /// </summary>
    internal static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }
}
