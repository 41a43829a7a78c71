/*
 * Builds flat vector pictures from single outlined shapes; the item pictures are made on first
 * request, coloured through the hue conversion at the end, and then kept in a static array, while
 * the other methods build new pictures on each call.
 */
using System.Numerics;
using Host;

namespace Content;

/// <summary>The board's pictures: 20 item pictures by picture number, cell backgrounds, guide marker, buttons.</summary>
public static class ItemArt
{
    public const int PictureCount = 20;

    /// <summary>
    /// Null until the first build finishes; afterwards all callers share this one array, so a
    /// change to an element shows everywhere.
    /// </summary>
    static Picture[]? pictures;

    /// <summary>Item pictures indexed by picture number (0-15 the items, 16-19 the decoys). Built once.</summary>
    public static Picture[] ItemPictures()
    {
        if (pictures != null) return pictures;
        var list = new Picture[PictureCount];
        for (int i = 0; i < PictureCount; i++)
        {
            var p = new Picture("item" + i);
            // The cast avoids integer division, which would give 0 for each i; hues step by 0.05
            // and stop at 0.95, since 1 would repeat the red of 0.
            float hue = i / (float)PictureCount;
            p.Add(new PictureShape(PictureShapeKind.Ellipse, Hsv(hue, 0.6f, 0.9f), new Vector2(64, 64), new Vector2(90, 90), Outline: Palette.Outline, OutlineWidth: 4));
            list[i] = p;
        }
        return pictures = list;
    }

    /// <summary>Cell backgrounds: 0 not picked, 1 picked.</summary>
    public static Picture[] CellBackgrounds() =>
    [
        new Picture("cell").Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0xFFF7E8), new Vector2(64, 64), new Vector2(124, 124), Roundness: 0.25f, Outline: Palette.Outline, OutlineWidth: 4)),
        new Picture("cellPicked").Add(new PictureShape(PictureShapeKind.RoundRect, Color.Hex(0xFFD23F), new Vector2(64, 64), new Vector2(124, 124), Roundness: 0.25f, Outline: Palette.Outline, OutlineWidth: 6)),
    ];

    public static Picture GuideMarker() =>
        new Picture("guide").Add(new PictureShape(PictureShapeKind.Polygon, Color.Hex(0xFFFFFF), Points: [new(64, 8), new(104, 72), new(24, 72)], Outline: Palette.Outline, OutlineWidth: 4));

    /// <summary>
    /// The 248 by 88 shape is centred on the 256 by 96 canvas, leaving 4 units on each side.
    /// </summary>
    public static Picture Button(Color fill) =>
        new Picture("button", 256, 96).Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(128, 48), new Vector2(248, 88), Roundness: 0.5f, Outline: Palette.Outline, OutlineWidth: 4));

    /// <summary>
    /// Expects h, s and v in 0 to 1; h is not wrapped.
    /// </summary>
    internal static Color Hsv(float h, float s, float v)
    {
        // Each channel is a clamped ramp around the hue circle: h = 0.5 gives -1, 1, 1, clamped to
        // 0, 1, 1 (cyan).
        float r = MathF.Abs(h * 6 - 3) - 1, g = 2 - MathF.Abs(h * 6 - 2), b = 2 - MathF.Abs(h * 6 - 4);
        r = Math.Clamp(r, 0, 1); g = Math.Clamp(g, 0, 1); b = Math.Clamp(b, 0, 1);
        // Saturation blends from white, then v scales: with s = 0.6 and v = 0.9 that cyan becomes
        // 0.36, 0.9, 0.9.
        return new Color(((r - 1) * s + 1) * v, ((g - 1) * s + 1) * v, ((b - 1) * s + 1) * v);
    }
}
