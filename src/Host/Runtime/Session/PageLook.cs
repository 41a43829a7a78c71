using System.Numerics;

namespace Host;

/// <summary>
/// The look of the host's pages: their colours, and the pictures of their panels, buttons, focus
/// frames and slider, each drawn for its box's size in layout units (a pixel of the 450 × 800
/// window), so corners and edges keep their shape at any size the box is stretched to.
/// </summary>
internal static class PageLook
{
    static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static readonly Color Veil = Rgb(8, 10, 18, 150);
    // Opaque: nothing of the game, or of the page below, shows through a page.
    public static readonly Color PanelFill = Rgb(34, 40, 58);
    public static readonly Color PanelEdge = Rgb(250, 214, 90);
    public static readonly Color ButtonFill = Rgb(70, 150, 96);
    public static readonly Color QuitFill = Rgb(170, 72, 62);
    public static readonly Color SettingsFill = Rgb(70, 104, 150);
    public static readonly Color RowFill = Rgb(48, 56, 80);
    public static readonly Color Track = Rgb(22, 26, 38);
    public static readonly Color Ink = Color.White;
    public static readonly Color Dim = Rgb(200, 206, 222);
    public static readonly Color KeyInk = Rgb(250, 214, 90);
    public static readonly Color Shadow = Rgb(20, 24, 36, 200);

    /// <summary>How far a panel's edge reaches out of its box, in units.</summary>
    public const int EdgeWidth = 3;
    /// <summary>How far the focus frame reaches out of its button (its gap and its line), in units.</summary>
    public const int FocusReach = FocusGap + FocusLine;
    const int FocusGap = 4, FocusLine = 3;
    const float PanelRoundness = 0.08f, ButtonRoundness = 0.3f;

    /// <summary>A panel of <paramref name="w"/> × <paramref name="h"/> units with its gold edge outside the box.</summary>
    public static Picture Panel(int w, int h) =>
        new Picture($"page panel {w}x{h}", w + 2 * EdgeWidth, h + 2 * EdgeWidth)
            .Add(new PictureShape(PictureShapeKind.RoundRect, PanelFill, new Vector2(w * 0.5f + EdgeWidth, h * 0.5f + EdgeWidth),
                new Vector2(w, h), Roundness: PanelRoundness, Outline: PanelEdge, OutlineWidth: EdgeWidth));

    /// <summary>A button or a row filling its box.</summary>
    public static Picture Button(int w, int h, Color fill) =>
        new Picture($"page button {w}x{h}", w, h)
            .Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(w * 0.5f, h * 0.5f), new Vector2(w, h), Roundness: ButtonRoundness));

    /// <summary>
    /// The focused button's frame: a white line a little way out from the button, its corners
    /// following the button's; the picture reaches <see cref="FocusReach"/> units out of the box.
    /// </summary>
    public static Picture FocusFrame(int w, int h)
    {
        const int Arc = 8;
        float ow = w + 2 * FocusGap, oh = h + 2 * FocusGap;
        // The line's middle: half its width out from the frame's inner edge.
        float half = FocusLine * 0.5f;
        float r = ButtonRoundness * MathF.Min(ow, oh) * 0.5f + half;
        float hx = ow * 0.5f + half - r, hy = oh * 0.5f + half - r;
        var c = new Vector2(w * 0.5f + FocusReach, h * 0.5f + FocusReach);
        var points = new Vector2[4 * (Arc + 1) + 1];
        int i = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = corner is 0 or 3 ? 1 : -1, sy = corner < 2 ? 1 : -1;
            var centre = c + new Vector2(sx * hx, sy * hy);
            for (int k = 0; k <= Arc; k++)
            {
                float a = (corner * 90 + k * 90f / Arc) * MathF.PI / 180f;
                points[i++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
        }
        points[i] = points[0];
        return new Picture($"page focus {w}x{h}", w + 2 * FocusReach, h + 2 * FocusReach)
            .Add(new PictureShape(PictureShapeKind.Line, Ink, Points: points, Thickness: FocusLine));
    }

    /// <summary>A bar with round ends (the slider's track).</summary>
    public static Picture Pill(int w, int h, Color fill) =>
        new Picture($"page pill {w}x{h}", w, h)
            .Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(w * 0.5f, h * 0.5f), new Vector2(w, h), Roundness: 1f));

    /// <summary>A disc (the slider's knob and the round end of its fill).</summary>
    public static Picture Disc(int d, Color fill) =>
        new Picture($"page disc {d}", d, d)
            .Add(new PictureShape(PictureShapeKind.Ellipse, fill, new Vector2(d * 0.5f, d * 0.5f), new Vector2(d, d)));
}
