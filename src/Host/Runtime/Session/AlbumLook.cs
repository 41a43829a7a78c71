using System.Numerics;

namespace Host;

/// <summary>The album page's own pictures, in the pages' colours (<see cref="PageLook"/>): its slots, arrows, padlock and bar.</summary>
internal static class AlbumLook
{
    static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A found slot's fill, and a locked one's (darker: nothing to see yet).</summary>
    public static readonly Color FoundFill = Rgb(58, 70, 100);
    public static readonly Color LockedFill = Rgb(40, 46, 66);
    /// <summary>Where a picture is still being made.</summary>
    public static readonly Color Waiting = Rgb(28, 32, 46);
    public static readonly Color Bar = Rgb(16, 20, 32, 240);

    /// <summary>An arrow button: a round square with a gold triangle pointing left or right.</summary>
    public static Picture Arrow(int w, int h, bool left)
    {
        var p = PageLook.Button(w, h, PageLook.SettingsFill);
        p.Name = $"album arrow {(left ? "left" : "right")} {w}x{h}";
        float cx = w * 0.5f, cy = h * 0.5f, a = MathF.Min(w, h) * 0.22f;
        float dir = left ? -1f : 1f;
        p.Add(new PictureShape(PictureShapeKind.Polygon, PageLook.KeyInk,
            Points: [new(cx + dir * a, cy), new(cx - dir * a * 0.7f, cy + a), new(cx - dir * a * 0.7f, cy - a)]));
        return p;
    }

    /// <summary>A padlock in the dim ink of the pages.</summary>
    public static Picture Padlock(int d)
    {
        var p = new Picture($"album padlock {d}", d, d);
        float s = d / 64f;
        p.Add(new PictureShape(PictureShapeKind.Ring, PageLook.Dim, new Vector2(32, 40) * s, new Vector2(30, 30) * s, Thickness: 6 * s));
        p.Add(new PictureShape(PictureShapeKind.RoundRect, PageLook.Dim, new Vector2(32, 24) * s, new Vector2(40, 30) * s, Roundness: 0.25f));
        p.Add(new PictureShape(PictureShapeKind.Ellipse, LockedFill, new Vector2(32, 26) * s, new Vector2(8, 8) * s));
        p.Add(new PictureShape(PictureShapeKind.RoundRect, LockedFill, new Vector2(32, 20) * s, new Vector2(4, 10) * s, Roundness: 0.5f));
        return p;
    }

    /// <summary>A plain filled box (a slot's frame behind its picture).</summary>
    public static Picture Plain(int w, int h, Color fill) =>
        new Picture($"album plain {w}x{h}", w, h)
            .Add(new PictureShape(PictureShapeKind.RoundRect, fill, new Vector2(w * 0.5f, h * 0.5f), new Vector2(w, h), Roundness: 0.12f));
}
