/*
 * Immutable colour value whose helpers return new colours, blending through Vector4 and never
 * clamping channels to their range.
 */
using System.Numerics;

namespace Host;

/// <summary>Red, green, blue and alpha as floats from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    /// <summary>
    /// Its colour channels are black, so Lerp from Clear to White at 0.5 gives half-transparent
    /// grey.
    /// </summary>
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>From 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>
    /// Alpha blends too, and t is not clamped: 1.5 overshoots b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => FromVector4(Vector4.Lerp(a.ToVector4(), b.ToVector4(), t));
    /// <summary>
    /// Keeps alpha; a large k leaves the range, as 0.5 × 3 gives 1.5.
    /// </summary>
    public Color Scale(float k) => new(R * k, G * k, B * k, A);
}
