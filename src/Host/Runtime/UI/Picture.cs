using System.Numerics;

namespace Host;

public enum PictureShapeKind { RoundRect, Ellipse, Polygon, Line, Ring }

/// <summary>
/// One shape of a picture, in picture units (origin bottom-left, y up). Polygons and lines use
/// <see cref="Points"/>; rectangles and ellipses use <see cref="Center"/>, <see cref="Size"/> and
/// <see cref="Rotation"/> (degrees, counter-clockwise).
/// </summary>
public sealed record PictureShape(
    PictureShapeKind Kind,
    Color Fill,
    Vector2 Center = default,
    Vector2 Size = default,
    float Rotation = 0,
    float Roundness = 0,
    Vector2[]? Points = null,
    float Thickness = 0,
    Color? Outline = null,
    float OutlineWidth = 0);

/// <summary>
/// A 2D icon described by shapes, drawn once into a texture by the desktop backend (headless it
/// is only data). Shapes are drawn in order. A picture may instead be given as its pixels
/// (<see cref="Pixels"/>: a view drawn small, for instance).
/// </summary>
public sealed class Picture
{
    public string Name;
    public int Width, Height;
    public readonly List<PictureShape> Shapes = new();
    /// <summary>When set, the picture is these pixels (RGBA, row by row from the top, <see cref="Width"/> × <see cref="Height"/>) and its shapes are not drawn.</summary>
    public byte[]? Pixels;

    public Picture(string name, int width = 128, int height = 128) { Name = name; Width = width; Height = height; }

    public Picture Add(PictureShape s) { Shapes.Add(s); return this; }
    public override string ToString() => Name;
}
