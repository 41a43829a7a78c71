using System.Numerics;
using Host;

namespace Content;

/// <summary>The two level templates, built once on first load.</summary>
public static class LevelTemplates
{
    public static Node BuildLevel1(Scene scene) => BuildBase(scene, "Level1");
    public static Node BuildLevel2(Scene scene) => BuildBase(scene, "Level2");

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
        AddRevealNodes(main);

        var level = Child(root, "Level");
        level.Tag = "Level";

        var ground = Child(root, "Ground");
        var g = ground.AddScript<MeshRenderer>();
        g.Shape = MeshShape.Cube;
        g.Size = new Vector3(40, 1, 200);
        g.Offset = new Vector3(0, -0.5f, 80);
        g.Color = Palette.Sand;
        return root;
    }

    /// <summary>
    /// The main camera's children used by the gear reveal: 0 holds the gear copies, 1 is the pop
    /// effect (with two child effects) that plays as a gear appears.
    /// </summary>
    static void AddRevealNodes(Node mainCamera)
    {
        Child(mainCamera, "GearHolder");
        var pop = Child(mainCamera, "PopFx");
        pop.LocalPosition = new Vector3(0, 1, 9.1f);
        Child(pop, "Sparks");
        Child(pop, "Ring");
    }

    internal static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }
}
