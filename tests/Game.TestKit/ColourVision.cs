namespace Game.Tests;

/// <summary>The colour visions a picture is checked under: as most people see, and with each of the three kinds of dichromacy.</summary>
public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// Simulated colour vision for pictures of the game: the standard dichromacy matrices (Machado,
/// Oliveira and Fernandes 2009, severity 1) applied to linear RGB, and the measures the checks use:
/// CIE 1976 colour difference (ΔE, in CIELAB under D65) and the contrast ratio of two colours'
/// relative luminances (the web's text contrast: (L1 + 0.05) / (L2 + 0.05)). Shared by the tests
/// and tools/ColourVision (which writes the simulated pictures).
/// </summary>
public static class ColourVision
{
    public static readonly Vision[] All = [Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia];

    static readonly double[][] Matrices =
    [
        [1, 0, 0, 0, 1, 0, 0, 0, 1],
        [0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998],
        [0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881],
        [1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900],
    ];

    public static double ToLinear(byte c)
    {
        double v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    public static byte ToSrgb(double v)
    {
        v = Math.Clamp(v, 0, 1);
        double s = v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
        return (byte)Math.Round(s * 255);
    }

    /// <summary>The colour as seen with <paramref name="vision"/>.</summary>
    public static (byte r, byte g, byte b) Simulate(Vision vision, (byte r, byte g, byte b) c)
    {
        if (vision == Vision.Normal) return c;
        var m = Matrices[(int)vision];
        double r = ToLinear(c.r), g = ToLinear(c.g), b = ToLinear(c.b);
        return (ToSrgb(m[0] * r + m[1] * g + m[2] * b), ToSrgb(m[3] * r + m[4] * g + m[5] * b), ToSrgb(m[6] * r + m[7] * g + m[8] * b));
    }

    /// <summary>CIELAB (D65) of an sRGB colour.</summary>
    public static (double L, double a, double b) Lab((byte r, byte g, byte b) c)
    {
        double r = ToLinear(c.r), g = ToLinear(c.g), b = ToLinear(c.b);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>CIE 1976 ΔE between two colours: about 2.3 is the least difference a person notices side by side.</summary>
    public static double DeltaE((byte r, byte g, byte b) p, (byte r, byte g, byte b) q)
    {
        var a = Lab(p);
        var b = Lab(q);
        return Math.Sqrt((a.L - b.L) * (a.L - b.L) + (a.a - b.a) * (a.a - b.a) + (a.b - b.b) * (a.b - b.b));
    }

    /// <summary>Relative luminance of an sRGB colour (0 black to 1 white).</summary>
    public static double Luminance((byte r, byte g, byte b) c) => 0.2126 * ToLinear(c.r) + 0.7152 * ToLinear(c.g) + 0.0722 * ToLinear(c.b);

    /// <summary>The contrast ratio of two colours, 1 to 21; text wants 4.5 or more against what is behind it.</summary>
    public static double Contrast((byte r, byte g, byte b) p, (byte r, byte g, byte b) q)
    {
        double a = Luminance(p), b = Luminance(q);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }
}
