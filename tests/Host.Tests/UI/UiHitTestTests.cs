/*
 * Checks which interface nodes a screen point hits, and in what order. Each test builds a small
 * scene with the UiKit helpers, asks Ui.RaycastAll for the nodes under a point, and compares the
 * list, topmost first. The first tests cover order and the switches that take a node out of the
 * list; the later ones cover geometry, from turned and scaled rectangles to canvases seen through
 * a camera. Most points are offsets from the screen's centre, so the expected results can be
 * worked out from half widths.
 */
using System.Numerics;
using Host;
using static Host.Tests.UiKit;

namespace Host.Tests.UI;

public class UiHitTestTests
{
    /// <summary>
    /// The centre of a 750×1334 screen, where an element with no offset is centred.
    /// </summary>
    static readonly Vector2 Mid = new(375, 667);

    /// <summary>
    /// The names spell out the order: B is the later sibling of A, so it comes first, and A2 comes
    /// before A1 for the same reason, with their parent A last.
    /// </summary>
    [Fact]
    public void ListsTopmostFirstChildrenOverParentsLaterSiblingsOverEarlier()
    {
        var (scene, _) = NewScene();
        var canvas = Canvas(scene, "UI");
        var a = Rect(canvas, "A", 400, 400);
        Rect(a, "A1", 200, 200);
        Rect(a, "A2", 100, 100);
        Rect(canvas, "B", 300, 300);
        Rect(canvas, "Far", 50, 50, x: 300); // not under the point

        Assert.Equal("B,A2,A1,A", Names(Ui.RaycastAll(scene, Mid)));
        // Outside A's children but inside A and B.
        Assert.Equal("B,A", Names(Ui.RaycastAll(scene, Mid + new Vector2(120, 0))));
        // Half widths decide each step: 120 is past A1 (100) and A2 (50) but within B (150); 180
        // is past B and still within A (200).
        Assert.Equal("A", Names(Ui.RaycastAll(scene, Mid + new Vector2(180, 0))));
        // 400 down the y axis is past A's half height of 200, so nothing is left to hit.
        Assert.Empty(Ui.RaycastAll(scene, Mid + new Vector2(0, 400)));
    }

    /// <summary>
    /// Sorting order is compared first and hierarchy only breaks a tie, so (0, -1) puts Back on top
    /// although its canvas comes earlier.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Front")]   // equal order: the later canvas is on top
    [InlineData(1, 0, "Back")]    // a higher sorting order wins over hierarchy
    [InlineData(0, -1, "Back")]
    [InlineData(5, 7, "Front")]
    public void LaterCanvasesAreOnTopBySortingOrderThenHierarchy(int backOrder, int frontOrder, string top)
    {
        var (scene, _) = NewScene();
        var back = Canvas(scene, "BackCanvas", sorting: backOrder);
        Stretch(back, "Back");
        // The second canvas sits deeper in the tree, after the first one in hierarchy order.
        var holder = scene.CreateNode("Holder");
        var front = Canvas(scene, "FrontCanvas", sorting: frontOrder, parent: holder);
        Stretch(front, "Front");

        var hits = Ui.RaycastAll(scene, Mid);
        Assert.Equal(2, hits.Count);
        Assert.Equal(top, hits[0].Name);
        // The draw order runs the other way from the hit list: the canvas drawn last holds the
        // element hit first. Checking both keeps what is seen and what is hit in step.
        Assert.Equal(top, Ui.CanvasesInDrawOrder(scene)[^1].GetChild(0).Name);
    }

    /// <summary>
    /// Each value needs its own arm in the switch below: a value without one hides nothing, and the
    /// test then fails because Top is still hit.
    /// </summary>
    public enum Hidden { NodeInactive, ParentInactive, ImageDisabled, HitFlagOff, CanvasInactive, CanvasDisabled, Destroyed }

    [Theory]
    [InlineData(Hidden.NodeInactive)]
    [InlineData(Hidden.ParentInactive)]
    [InlineData(Hidden.ImageDisabled)]
    [InlineData(Hidden.HitFlagOff)]
    [InlineData(Hidden.CanvasInactive)]
    [InlineData(Hidden.CanvasDisabled)]
    [InlineData(Hidden.Destroyed)]
    public void SkipsHiddenElementsAndElementsWithTheirHitFlagOff(Hidden how)
    {
        var (scene, host) = NewScene();
        var under = Canvas(scene, "Under");
        Stretch(under, "Floor");
        var canvas = Canvas(scene, "UI");
        // With no image the group takes no hits itself, so it can hide Top as a parent without
        // showing up in the list.
        var group = Rect(canvas, "Group", 300, 300, image: false);
        var top = Rect(group, "Top", 200, 200);
        // Proves that Top is hit before it is hidden; without this, a Top that was never hit would
        // pass every case.
        Assert.Equal("Top,Floor", Names(Ui.RaycastAll(scene, Mid)));

        switch (how)
        {
            case Hidden.NodeInactive: top.SetActive(false); break;
            case Hidden.ParentInactive: group.SetActive(false); break;
            case Hidden.ImageDisabled: top.GetScript<Image>()!.Enabled = false; break;
            case Hidden.HitFlagOff: top.GetScript<Image>()!.RaycastTarget = false; break;
            case Hidden.CanvasInactive: canvas.SetActive(false); break;
            case Hidden.CanvasDisabled: canvas.GetScript<Canvas>()!.Enabled = false; break;
            // Only this case runs a frame before the check; the others must take effect at once.
            case Hidden.Destroyed: scene.Destroy(top); host.Step(); break;
        }
        // Floor must remain, so a hidden element lets the point through to the canvas beneath it.
        Assert.Equal("Floor", Names(Ui.RaycastAll(scene, Mid)));
    }

    [Fact]
    public void TextTakesHitsByItsOwnFlagAndAPlainGroupTakesNone()
    {
        var (scene, _) = NewScene();
        var canvas = Canvas(scene, "UI");
        // Made without an image, so the text added next is the only thing on the node that can
        // take the hit.
        var label = Rect(canvas, "Label", 200, 80, image: false);
        var text = label.AddScript<Text>();
        Assert.Equal("Label", Names(Ui.RaycastAll(scene, Mid)));
        text.RaycastTarget = false;
        Assert.Empty(Ui.RaycastAll(scene, Mid));
    }

    // A 100×100 cell centred in a board (the board itself takes no hits); canvas units are pixels at 750×1334.
    [Theory]
    [InlineData(0f, 1f, 1f, 53f, 0f, false)]
    [InlineData(0f, 1f, 1.1f, 53f, 0f, true)]    // a cell scaled to 1.1 grows its hit area
    [InlineData(0f, 1.1f, 1f, 53f, 0f, true)]    // so does a scaled parent
    [InlineData(0f, 1f, 1.1f, 56f, 0f, false)]
    [InlineData(45f, 1f, 1f, 0f, 65f, true)]     // inside the rotated diamond, outside the upright square
    [InlineData(0f, 1f, 1f, 0f, 65f, false)]
    [InlineData(45f, 1f, 1f, 45f, 45f, false)]   // inside the upright square, outside the diamond
    [InlineData(0f, 1f, 1f, 45f, 45f, true)]
    [InlineData(90f, 1f, 1f, 45f, 45f, true)]
    public void HitTestHonoursTheWholeTransform(float boardTurn, float boardScale, float cellScale, float dx, float dy, bool hit)
    {
        var (scene, _) = NewScene();
        var canvas = Canvas(scene, "UI");
        var board = Rect(canvas, "Board", 400, 400, image: false);
        board.LocalEulerAngles = new Vector3(0, 0, boardTurn);
        board.LocalScale = new Vector3(boardScale);
        var cell = Rect(board, "Cell", 100, 100);
        cell.LocalScale = new Vector3(cellScale);

        // The cell reaches 50 from its centre, or 55 at a scale of 1.1, so 53 tells the two apart
        // and 56 misses both. Turned by 45° its corners reach about 70.7 along the axes, so (0,
        // 65) is inside, while (45, 45) is outside because 45 + 45 is more than 70.7.
        var p = Mid + new Vector2(dx, dy);
        Assert.Equal(hit, Ui.RaycastAll(scene, p).Contains(cell));
        // The single-node test must agree with the list for the same point.
        Assert.Equal(hit, Ui.Contains(cell, p));
    }

    /// <summary>
    /// The half width on screen is 50 × cos(turn): 25 at 60°, so 20 hits and 30 misses, and zero at
    /// 90°, where even the centre misses.
    /// </summary>
    [Theory]
    [InlineData(60f, 20f, true)]    // turned 60° about y: the card looks half as wide
    [InlineData(60f, 30f, false)]
    [InlineData(0f, 30f, true)]
    [InlineData(90f, 0f, false)]    // edge-on: nothing to hit
    public void CardTurnedAboutItsVerticalAxisNarrowsOnScreen(float turnY, float dx, bool hit)
    {
        var (scene, _) = NewScene();
        var canvas = Canvas(scene, "UI");
        var card = Rect(canvas, "Card", 100, 100);
        card.LocalEulerAngles = new Vector3(0, turnY, 0);
        Assert.Equal(hit, Ui.RaycastAll(scene, Mid + new Vector2(dx, 0)).Contains(card));
    }

    [Fact]
    public void HitTestThroughACameraCanvasAndAWorldCanvasMatchesTheirScreenRectangles()
    {
        var (scene, host) = NewScene(1080, 1920);
        var cam = Camera(scene, new Vector3(2, 3, -7), new Vector3(10, 25, 0), tag: Camera.MainTag);
        var canvas = Canvas(scene, "UI", CanvasMode.ScreenSpaceCamera, camera: cam);
        canvas.GetScript<Canvas>()!.PlaneDistance = 10;
        var cell = Rect(canvas, "Cell", 120, 80, x: -150, y: 200);
        cell.LocalEulerAngles = new Vector3(0, 0, 30);

        var world = scene.CreateNode("Sign");
        world.AddScript<Canvas>().RenderMode = CanvasMode.WorldSpace;
        var wr = world.AddScript<RectLayout>();
        wr.SizeDelta = new Vector2(200, 100);
        // Placed relative to the camera, 30 ahead and 8 to the right, so the sign stays in view
        // whichever way the camera is turned.
        world.LocalPosition = cam.Node.Position + cam.Node.Forward * 30 + cam.Node.Right * 8;
        world.LocalRotation = cam.Node.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        world.LocalScale = new Vector3(0.02f);
        world.AddScript<Image>();
        // Canvases are placed before their camera during the frame, so the screen positions below
        // are only meaningful after a step.
        host.Step();

        foreach (var n in new[] { cell, world })
        {
            var c = Ui.ScreenCenter(n);
            Assert.Equal(n, Ui.RaycastAll(scene, c)[0]);
            var (x, y, w, h) = Ui.ScreenRect(n);
            // Rules out a rectangle shrunk to almost nothing, for which the two misses below would
            // prove little.
            Assert.True(w > 10 && h > 10, $"{n.Name} is visible");
            // ScreenRect encloses the turned shape, so a point 2 pixels beyond its edge must miss
            // at any rotation.
            Assert.DoesNotContain(n, Ui.RaycastAll(scene, new Vector2(x - 2, c.Y)));
            Assert.DoesNotContain(n, Ui.RaycastAll(scene, new Vector2(c.X, y + h + 2)));
        }
    }
}
