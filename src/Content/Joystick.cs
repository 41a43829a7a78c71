using System.Numerics;
using Host;

namespace Content;

/// <summary>
/// Fills the joystick node of the UI (child 0 of the canvas root): it covers the canvas, so its
/// children are placed from the canvas centre; child 4 is the ring, and the knob is the ring's
/// child, so the ring (the knob's parent) shows only while the joystick is in use. Both are
/// see-through (a thin ring, a knob that is mostly a rim): the ring is drawn where the finger went
/// down, which in the battle is often right over the hero.
/// </summary>
public static class Joystick
{
    public const float RingSize = 170f, KnobSize = 80f;

    static readonly Picture RingPicture = new Picture("joystickRing").Add(new PictureShape(
        PictureShapeKind.Ring, Color.White, new Vector2(64, 64), new Vector2(120, 120), Thickness: 7, Outline: Palette.Outline, OutlineWidth: 2));
    static readonly Picture KnobPicture = new Picture("joystickKnob")
        .Add(new PictureShape(PictureShapeKind.Ellipse, Color.White.WithAlpha(0.35f), new Vector2(64, 64), new Vector2(104, 104)))
        .Add(new PictureShape(PictureShapeKind.Ring, Color.White, new Vector2(64, 64), new Vector2(108, 108), Thickness: 9, Outline: Palette.Outline, OutlineWidth: 2));

    /// <summary>How much of the ring and of the knob covers what lies under them (the rest shows through).</summary>
    public const float RingAlpha = 0.45f, KnobAlpha = 0.7f;

    public static MoveCircle Fill(Node joyStick, Node canvasRoot)
    {
        var rect = joyStick.GetScript<RectLayout>() ?? joyStick.AddScript<RectLayout>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        while (joyStick.ChildCount < 5)
            Kit.Child(joyStick, "Slot" + joyStick.ChildCount);
        var ring = joyStick.GetChild(4);
        var rr = ring.GetScript<RectLayout>() ?? ring.AddScript<RectLayout>();
        rr.AnchorMin = rr.AnchorMax = rr.Pivot = new Vector2(0.5f, 0.5f);
        rr.SizeDelta = new Vector2(RingSize, RingSize);
        var ri = ring.GetScript<Image>() ?? ring.AddScript<Image>();
        ri.Sprite = RingPicture;
        ri.Color = new Color(1, 1, 1, RingAlpha);
        ri.RaycastTarget = false;
        ring.SetActive(false);

        var knob = Kit.Child(ring, "Knob");
        var kr = knob.AddScript<RectLayout>();
        kr.SizeDelta = new Vector2(KnobSize, KnobSize);
        var ki = knob.AddScript<Image>();
        ki.Sprite = KnobPicture;
        ki.Color = new Color(1, 1, 1, KnobAlpha);
        ki.RaycastTarget = false;

        var mc = joyStick.GetScript<MoveCircle>() ?? joyStick.AddScript<MoveCircle>();
        mc.canvas = canvasRoot;
        mc._stickRect = knob;
        return mc;
    }
}
