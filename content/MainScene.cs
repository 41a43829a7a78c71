/*
 * Assembles the main scene's node tree and returns its root without attaching it to the scene.
 * Build adds the level data first, then a UI branch with the level label, and last the controller,
 * which is handed that label. Add creates and parents the nodes below the root.
 */
using System.Numerics;
using Host;

namespace Content;

/// <summary>The main scene: level tables, level controller and the HUD, built as a detached tree.</summary>
public static class MainScene
{
    public static Node Build(Scene scene)
    {
        _ = scene;
        var root = new Node("Main");

        // Order matters: the tables exist before the controller builds the first level.
        var data = Add(root, "LevelData");
        data.AddScript<LevelData>();

        var ui = Add(root, "UI");
        var canvas = ui.AddScript<Canvas>();
        canvas.RenderMode = CanvasMode.Overlay;
        ui.AddScript<CanvasScaler>();
        var uiRect = ui.AddScript<RectLayout>();
        uiRect.AnchorMin = Vector2.Zero; uiRect.AnchorMax = Vector2.One; uiRect.SizeDelta = Vector2.Zero;

        var hud = Add(ui, "MainPanel");
        var levelLabel = Add(hud, "Level");
        var levelText = Add(levelLabel, "Text");
        var t = levelText.AddScript<Text>();
        t.Content = "Level1";
        t.FontSize = 48;
        var lr = levelLabel.AddScript<RectLayout>();
        // Equal anchors pin the label to the top centre, so SizeDelta is its actual size, not a
        // margin.
        lr.AnchorMin = lr.AnchorMax = new Vector2(0.5f, 1f);
        lr.SizeDelta = new Vector2(300, 80);
        // Half of 1334 less 90 puts the label at y = 577.
        levelLabel.LocalPosition = new Vector3(0, 1334 / 2f - 90, 0);

        var controller = Add(root, "LevelController");
        var lc = controller.AddScript<LevelController>();
        lc.Levelnode = levelLabel;
        return root;
    }

    static Node Add(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, keepWorld: false);
        return n;
    }
}
