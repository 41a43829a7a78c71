using Host;

namespace Content;

/// <summary>
/// The game's icon, drawn in code like the rest of the art: a gold gear with a dark outline on a
/// rounded tile of the board's blue, the hero's blue in its hub. Drawn straight into pixels (no
/// window needed), so the window, the desktop entry and the macOS bundle all get the same picture.
/// </summary>
public static class GameIcon
{
    const int Teeth = 8;
    const int Samples = 4; // per side of a pixel: 16 samples smooth the edges

    /// <summary>RGBA bytes, row by row from the top, <paramref name="size"/> × <paramref name="size"/>.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // -1..1 across the icon, y up.
                        float u = ((x + (sx + 0.5f) / Samples) / size) * 2 - 1;
                        float v = 1 - ((y + (sy + 0.5f) / Samples) / size) * 2;
                        var c = At(u, v);
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                int i = (y * size + x) * 4;
                float n = Samples * Samples;
                pixels[i + 3] = ToByte(a / n);
                if (a > 0)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
            }
        return pixels;
    }

    static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255), 0, 255);

    /// <summary>The colour at one point of the icon (-1..1 on both axes).</summary>
    static Color At(float u, float v)
    {
        if (!InTile(u, v)) return new Color(0, 0, 0, 0);
        float rad = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u) + MathF.PI / Teeth; // a tooth straight up
        float edge = GearEdge(angle);
        const float outline = 0.055f, hub = 0.24f;
        if (rad < hub - outline) return Palette.Hero;
        if (rad < hub) return Palette.Outline;
        if (rad < edge - outline)
        {
            // Light from above: the top of the gear a little brighter than the bottom.
            float shade = 0.86f + 0.14f * v;
            return Mix(Palette.Gear, shade);
        }
        if (rad < edge) return Palette.Outline;
        // The tile: the board's blue, a little lighter towards the top.
        return Mix(Palette.Ui, 1.0f + 0.25f * (v + 1) / 2);
    }

    /// <summary>The gear's radius at an angle: a body with <see cref="Teeth"/> flat-topped teeth.</summary>
    static float GearEdge(float angle)
    {
        const float body = 0.62f, tooth = 0.18f;
        float t = angle * Teeth / (2 * MathF.PI);
        float f = t - MathF.Floor(t); // 0..1 across one tooth and one gap
        // Half the period is the tooth, with short slopes on either side.
        float up = Math.Clamp((f - 0.05f) / 0.1f, 0, 1), down = Math.Clamp((0.6f - f) / 0.1f, 0, 1);
        return body + tooth * MathF.Min(up, down);
    }

    static bool InTile(float u, float v)
    {
        const float half = 0.94f, corner = 0.3f;
        float dx = MathF.Max(MathF.Abs(u) - (half - corner), 0), dy = MathF.Max(MathF.Abs(v) - (half - corner), 0);
        return dx * dx + dy * dy <= corner * corner && MathF.Abs(u) <= half && MathF.Abs(v) <= half;
    }

    static Color Mix(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}
