using System.Numerics;
using Host;

/// <summary>
/// The HUD's corner items on a window wider than the portrait screen it was laid out for: the
/// button pill keeps to the left edge and the coin purse to the right, each as far in from its
/// edge as on the portrait screen, while the level label stays in the middle. On a portrait screen
/// (the canvas no wider than its 750 units) nothing moves: every item stands where it was built.
/// </summary>
public class HudCorners : Script
{
    // Set by content as it builds the scene, before the creation step.
    public Node left = null!, right = null!;
    /// <summary>Half the width the HUD was laid out for, in canvas units.</summary>
    public float laidHalfWidth = 375f;
    /// <summary>The text and UI size (<see cref="TextSizeFit"/>): each corner item grows from its outer edge, which stays put.</summary>
    public float scale = 1f;

    // Where the items stand on the portrait screen, taken at the first update (after the pill has
    // laid itself out, HudPill).
    float leftX, rightX;
    bool measured;

    protected override void OnUpdate()
    {
        if (!measured)
        {
            (leftX, rightX) = (left.LocalPosition.X, right.LocalPosition.X);
            measured = true;
        }
        float half = Ui.Size(Node).X * 0.5f;
        // A canvas a hair wider than the layout (a 450 × 800 window) is still the portrait screen.
        float extra = half > laidHalfWidth * 1.01f ? half - laidHalfWidth : 0f;
        float grow = scale - 1f;
        Place(left, leftX - extra + grow * HalfWidth(left));
        Place(right, rightX + extra - grow * HalfWidth(right));
        Size(left, scale);
        Size(right, scale);
    }

    static float HalfWidth(Node n) => (n.GetScript<RectLayout>()?.SizeDelta.X ?? 0f) * 0.5f;

    static void Size(Node n, float k)
    {
        var s = new Vector3(k, k, 1f);
        if (n.LocalScale != s) n.LocalScale = s;
    }

    static void Place(Node n, float x)
    {
        var at = n.LocalPosition;
        if (at.X != x) n.LocalPosition = new Vector3(x, at.Y, at.Z);
    }
}
