/*
 * Turns pictures into GPU textures ahead of the frame, so that drawing only has to look one up.
 * The renderer calls Ensure while it walks the scene, outside any drawing, and TryGet when it
 * draws an image. Ensure sends a picture given as pixels straight to upload, reuses the texture of
 * one that looks the same, and otherwise draws the shapes off screen and reads them back. Both
 * ways store the bottom row first, which the renderer's texture coordinates rely on. The colour
 * and z mirror conversions at the end serve the whole desktop renderer.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Host.Desktop;

/// <summary>
/// Draws each <see cref="Picture"/> once into a texture (at twice its size, with mipmaps, since
/// render textures get no multisampling) and keeps it for as long as the window lives. Cached by
/// instance, and pictures drawn alike share one texture: content builds the same button or card
/// picture for each place it stands, and every texture costs memory and breaks the draw batch.
/// </summary>
internal sealed unsafe class PictureCache : IDisposable
{
    const int Supersample = 2;
    readonly Dictionary<Picture, Texture2D> cache = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Owns the textures drawn from shapes, while the instance cache only refers to them. Keys are
    /// hashed by content, so a picture's shapes must stay unchanged once it is in here.
    /// </summary>
    readonly Dictionary<Picture, Texture2D> byLook = new(SameLook.Instance);
    /// <summary>
    /// Shared by polygons and ellipses, each overwriting it. An ellipse takes 66 entries, its
    /// centre and 65 rim points; a polygon is cut to 129.
    /// </summary>
    readonly Vector2[] scratch = new Vector2[130];

    /// <summary>
    /// Counts picture instances, so several that share one texture count separately.
    /// </summary>
    public int Count => cache.Count;

    public bool TryGet(Picture p, out Texture2D texture)
    {
        if (cache.TryGetValue(p, out texture)) return true;
        texture = default;
        return false;
    }

    /// <summary>
    /// Rasterises the picture if it is new: drawn into a render texture, read back, and uploaded as a
    /// plain texture with its mipmaps (the render target and its depth buffer are freed at once).
    /// Call outside BeginDrawing/EndDrawing.
    /// </summary>
    public void Ensure(Picture p)
    {
        if (cache.ContainsKey(p)) return;
        // Must come before the lookup by look: SameLook ignores pixels, so two photos of equal
        // size without shapes would pass for the same picture.
        if (p.Pixels != null) { UploadPixels(p); return; }
        if (byLook.TryGetValue(p, out var same)) { cache[p] = same; return; }
        int w = Math.Max(1, p.Width) * Supersample, h = Math.Max(1, p.Height) * Supersample;
        var rt = Raylib.LoadRenderTexture(w, h);
        // Flushes what is already queued, which would otherwise land in the new target.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling(); // shapes come in either winding
        Rlgl.PushMatrix();
        // Shapes can then be given in picture units: a 100 x 40 picture fills its 200 x 80 target.
        Rlgl.Scalef(Supersample, Supersample, 1f);
        var shapes = p.Shapes;
        for (int i = 0; i < shapes.Count; i++) DrawShape(shapes[i], Math.Max(1, p.Height));
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        var pixels = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.UnloadRenderTexture(rt);
        try
        {
            // The span below trusts the size and format, so a mismatch must throw before memory is
            // read through the pointer. Nothing is cached then, and the next call tries again.
            if (pixels.Format != PixelFormat.UncompressedR8G8B8A8 || pixels.Width != w || pixels.Height != h)
                throw new InvalidOperationException($"picture '{p.Name}' read back as {pixels.Width} x {pixels.Height} in {pixels.Format}");
            var tex = MipChain.Upload(new ReadOnlySpan<byte>(pixels.Data, w * h * 4), w, h);
            cache[p] = tex;
            byLook[p] = tex;
        }
        finally { Raylib.UnloadImage(pixels); }
    }

    /// <summary>
    /// Owns the textures uploaded from pixels; they are not in byLook, so Dispose needs this list
    /// to free them.
    /// </summary>
    readonly List<Texture2D> given = new();

    /// <summary>A picture given as its pixels (rows from the top): uploaded as they are, bottom row first as textures are kept.</summary>
    void UploadPixels(Picture p)
    {
        int w = p.Width, h = p.Height;
        var src = p.Pixels!;
        if (w < 1 || h < 1 || src.Length != w * h * 4)
            throw new InvalidOperationException($"picture '{p.Name}' has {src.Length} bytes of pixels for {w} x {h}");
        var flipped = new byte[src.Length];
        // Row y goes to row h - 1 - y: in a 2 x 3 picture, the 8 bytes of row 0 move to offset 16.
        for (int y = 0; y < h; y++) src.AsSpan(y * w * 4, w * 4).CopyTo(flipped.AsSpan((h - 1 - y) * w * 4, w * 4));
        var tex = MipChain.Upload(flipped, w, h);
        cache[p] = tex;
        given.Add(tex);
    }

    // Picture units have y up; the texture is drawn with y down, so flip once here.
    void DrawShape(PictureShape s, int h)
    {
        var fill = Convert.ToRay(s.Fill);
        bool outlined = s.Outline.HasValue && s.OutlineWidth > 0f;
        var line = outlined ? Convert.ToRay(s.Outline!.Value) : default;
        float ow = outlined ? s.OutlineWidth : 0f;
        var c = new Vector2(s.Center.X, h - s.Center.Y);
        switch (s.Kind)
        {
            case PictureShapeKind.RoundRect:
            {
                float w = s.Size.X, hh = s.Size.Y;
                // Roundness is a share of half the shorter side: 0.5 on a 40 x 20 box gives a
                // radius of 5.
                float r = Math.Clamp(s.Roundness, 0f, 1f) * MathF.Min(w, hh) * 0.5f;
                Rlgl.PushMatrix();
                Rlgl.Translatef(c.X, c.Y, 0f);
                // The angle is negated because flipping y reverses the direction of turning.
                Rlgl.Rotatef(-s.Rotation, 0f, 0f, 1f);
                // The outline is a larger shape under the fill, so it shows outside the shape's
                // own size. Growing the radius by the same width keeps the corners concentric.
                if (outlined) RoundRect(w + 2 * ow, hh + 2 * ow, r + ow, line);
                RoundRect(w, hh, r, fill);
                Rlgl.PopMatrix();
                break;
            }
            case PictureShapeKind.Ellipse:
            {
                float rx = s.Size.X * 0.5f, ry = s.Size.Y * 0.5f;
                if (outlined) Ellipse(c, rx + ow, ry + ow, s.Rotation, line);
                Ellipse(c, rx, ry, s.Rotation, fill);
                break;
            }
            case PictureShapeKind.Polygon:
            {
                var pts = s.Points;
                if (pts == null || pts.Length < 3) break;
                int n = Math.Min(pts.Length, scratch.Length - 1);
                for (int i = 0; i < n; i++) scratch[i] = new Vector2(pts[i].X, h - pts[i].Y);
                if (outlined)
                {
                    // A stroke is centred on the edge and the fill then covers its inner half, so
                    // twice the width leaves the wanted width visible.
                    for (int i = 0; i < n; i++) Stroke(scratch[i], scratch[(i + 1) % n], 2 * ow, line);
                }
                // The fan spreads from the first point, so every part of the polygon must be
                // visible from there, as in a convex one.
                fixed (Vector2* sp = scratch) Raylib.DrawTriangleFan(sp, n, fill);
                break;
            }
            case PictureShapeKind.Line:
            {
                var pts = s.Points;
                if (pts == null || pts.Length < 2) break;
                float t = s.Thickness > 0 ? s.Thickness : 1f;
                if (outlined) Polyline(pts, h, t + 2 * ow, line);
                Polyline(pts, h, t, fill);
                break;
            }
            case PictureShapeKind.Ring:
            {
                float outer = MathF.Max(s.Size.X, s.Size.Y) * 0.5f;
                // Without a thickness the band is a quarter of the radius: outer 20 gives inner
                // 15. A thickness beyond the radius gives a full disc.
                float inner = MathF.Max(0f, outer - (s.Thickness > 0 ? s.Thickness : outer * 0.25f));
                if (outlined) Raylib.DrawRing(c, MathF.Max(0f, inner - ow), outer + ow, 0f, 360f, 64, line);
                Raylib.DrawRing(c, inner, outer, 0f, 360f, 64, fill);
                break;
            }
        }
    }

    static void RoundRect(float w, float h, float r, RlColor col)
    {
        var rect = new Rectangle(-w * 0.5f, -h * 0.5f, w, h);
        float shorter = MathF.Min(w, h);
        // Converts the radius back to the library's 0 to 1 roundness: radius 7 on a 44 x 24 box
        // gives 14 / 24, about 0.58.
        float roundness = shorter > 0 ? Math.Clamp(2f * r / shorter, 0f, 1f) : 0f;
        if (roundness <= 0f) Raylib.DrawRectangleRec(rect, col);
        else Raylib.DrawRectangleRounded(rect, roundness, 12, col);
    }

    void Ellipse(Vector2 c, float rx, float ry, float rotation, RlColor col)
    {
        const int Segments = 64;
        float a = -rotation * MathF.PI / 180f;
        float ca = MathF.Cos(a), sa = MathF.Sin(a);
        scratch[0] = c;
        // Runs through i = 64 to repeat the first rim point, which closes the fan.
        for (int i = 0; i <= Segments; i++)
        {
            float t = i * (2f * MathF.PI / Segments);
            float x = MathF.Cos(t) * rx, y = MathF.Sin(t) * ry;
            scratch[i + 1] = c + new Vector2(x * ca - y * sa, x * sa + y * ca);
        }
        fixed (Vector2* sp = scratch) Raylib.DrawTriangleFan(sp, Segments + 2, col);
    }

    /// <summary>
    /// The discs at both ends round the caps and fill the notch where two segments meet at an
    /// angle.
    /// </summary>
    static void Stroke(Vector2 a, Vector2 b, float width, RlColor col)
    {
        Raylib.DrawLineEx(a, b, width, col);
        Raylib.DrawCircleV(a, width * 0.5f, col);
        Raylib.DrawCircleV(b, width * 0.5f, col);
    }

    static void Polyline(Vector2[] pts, int h, float width, RlColor col)
    {
        for (int i = 0; i + 1 < pts.Length; i++)
            Stroke(new Vector2(pts[i].X, h - pts[i].Y), new Vector2(pts[i + 1].X, h - pts[i + 1].Y), width, col);
    }

    public void Dispose()
    {
        // Goes through the owning collections, not the instance cache, where a shared texture
        // would come up once per picture and be freed repeatedly.
        foreach (var t in byLook.Values) Raylib.UnloadTexture(t);
        foreach (var t in given) Raylib.UnloadTexture(t);
        given.Clear();
        byLook.Clear();
        cache.Clear();
    }
}

/// <summary>Pictures that draw the same: same size and the same shapes in the same order (points compared by value).</summary>
internal sealed class SameLook : IEqualityComparer<Picture>
{
    public static readonly SameLook Instance = new();

    public bool Equals(Picture? a, Picture? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null || a.Width != b.Width || a.Height != b.Height || a.Shapes.Count != b.Shapes.Count) return false;
        for (int i = 0; i < a.Shapes.Count; i++)
        {
            PictureShape x = a.Shapes[i], y = b.Shapes[i];
            // Record equality compares arrays by reference, so the points are taken out here and
            // compared by value below.
            if (x with { Points = null } != y with { Points = null }) return false;
            if (!(x.Points ?? []).AsSpan().SequenceEqual(y.Points ?? [])) return false;
        }
        return true;
    }

    /// <summary>
    /// Leaves out rotation, outline and point values; pictures differing only in those collide, and
    /// Equals tells them apart.
    /// </summary>
    public int GetHashCode(Picture p)
    {
        var h = new HashCode();
        h.Add(p.Width);
        h.Add(p.Height);
        h.Add(p.Shapes.Count);
        foreach (var s in p.Shapes)
        {
            h.Add(s.Kind);
            h.Add(s.Fill);
            h.Add(s.Center);
            h.Add(s.Size);
            h.Add(s.Points?.Length ?? -1);
        }
        return h.ToHashCode();
    }
}

internal static class Convert
{
    /// <summary>
    /// Clamps before the cast, since a byte would wrap: 1.2 becomes 306 and then 255, not 50.
    /// </summary>
    public static RlColor ToRay(Host.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Vector3 Rgb(Host.Color c) => new(c.R, c.G, c.B);

    /// <summary>Our world is left-handed (+z forward), the renderer's right-handed: mirror z.</summary>
    public static Vector3 ToRay(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// The same mirror as a matrix. It reverses the winding of faces, which the renderer allows for
    /// by the determinant's sign when choosing the faces to cull.
    /// </summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
}
