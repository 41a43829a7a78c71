namespace Host;

/// <summary>
/// Seedable uniform random numbers. The integer draw includes its first bound and excludes its
/// second, in either order (5 and -3 give 5 down to -2); equal bounds give that bound; it never throws.
/// The real draw is closed: both bounds can occur.
/// </summary>
public sealed class Rand
{
    Random rng;

    public Rand(int seed = 12345) { rng = new Random(seed); Seed = seed; }

    public int Seed { get; private set; }

    public void Reseed(int seed) { rng = new Random(seed); Seed = seed; }

    public int Range(int first, int second)
    {
        if (first == second) return first;
        if (first < second) return (int)(first + (long)(rng.NextDouble() * ((long)second - first)));
        // first > second: values first, first-1, ..., second+1
        long span = (long)first - second;
        long k = (long)(rng.NextDouble() * span);
        return (int)(first - k);
    }

    public float Range(float min, float max)
    {
        // Closed interval: draw over [0, 1] including 1.
        double u = rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1) u = 1;
        return (float)(min + (max - min) * u);
    }

    public double NextDouble() => rng.NextDouble();

    /// <summary>128-bit random identifier in the standard 8-4-4-4-12 lower-case form.</summary>
    public string NewId()
    {
        Span<byte> b = stackalloc byte[16];
        rng.NextBytes(b);
        b[6] = (byte)((b[6] & 0x0F) | 0x40);
        b[8] = (byte)((b[8] & 0x3F) | 0x80);
        return new Guid(b).ToString("D");
    }
}
