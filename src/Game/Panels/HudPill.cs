using System.Numerics;
using Host;

/// <summary>
/// The HUD's button pill: lays its shown buttons out side by side from its left end, in the order
/// given, and fits its width to them, so a switch the device hides (an iPad or iPod model) leaves
/// no empty dark room beside the menu button.
/// </summary>
public class HudPill : Script
{
    // Set by content as it builds the scene, before the creation step: left to right.
    public Node[] buttons = [];
    /// <summary>The pill's picture for one shown button, two, ... (drawn at that width, so its round ends keep their shape).</summary>
    public Picture[] looks = [];
    /// <summary>Canvas units per button, and the pill's room at each end.</summary>
    public float slot = 80f, end = 6f;

    // After every button's creation step: a button hides itself there.
    protected override void OnStart() => Lay();

    void Lay()
    {
        var rect = Node.GetScript<RectLayout>();
        if (rect == null) return;
        float left = Node.LocalPosition.X - rect.SizeDelta.X * 0.5f;
        int shown = 0;
        for (int i = 0; i < buttons.Length; i++) if (buttons[i].ActiveSelf) shown++;
        float width = shown * slot + 2f * end;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        var at = Node.LocalPosition;
        Node.LocalPosition = new Vector3(left + width * 0.5f, at.Y, at.Z);
        var image = Node.GetScript<Image>();
        if (image != null && shown > 0 && shown <= looks.Length) image.Sprite = looks[shown - 1];
        int k = 0;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i].ActiveSelf) continue;
            buttons[i].LocalPosition = new Vector3(-width * 0.5f + end + slot * (k + 0.5f), 0f, 0f);
            k++;
        }
    }
}
