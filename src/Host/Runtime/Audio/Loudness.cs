namespace Host;

/// <summary>
/// Measures sound as broadcast meters do (ITU-R BS.1770): the signal is K-weighted (a shelf lifting
/// the highs as the head does, and a high-pass below the lowest bass), its power summed over the
/// channels in 400 ms blocks overlapping by three quarters, and the blocks gated: below −70 LUFS
/// absolutely, and then below 10 LU under the loudness of the rest. Used offline, on renders of the
/// mix, to level the music; nothing of it runs while the game plays.
/// </summary>
public static class Loudness
{
    /// <summary>Integrated loudness in LUFS of interleaved stereo <paramref name="stereo"/> at <paramref name="sampleRate"/>; −∞ for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> stereo, int sampleRate = SoundMixer.SampleRate)
    {
        var blocks = BlockPowers(stereo, sampleRate);
        double sum = 0;
        int count = 0;
        foreach (var p in blocks)
            if (Lufs(p) > -70) { sum += p; count++; }
        if (count == 0) return double.NegativeInfinity;
        double relative = Lufs(sum / count) - 10;
        sum = 0;
        count = 0;
        foreach (var p in blocks)
            if (Lufs(p) > -70 && Lufs(p) > relative) { sum += p; count++; }
        return count == 0 ? double.NegativeInfinity : Lufs(sum / count);
    }

    /// <summary>The loudest sample of <paramref name="samples"/> in dB below full scale (0 dBFS: a sample of 1).</summary>
    public static double PeakDbfs(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return 20 * Math.Log10(peak);
    }

    static double Lufs(double power) => -0.691 + 10 * Math.Log10(power);

    /// <summary>The mean K-weighted power of each 400 ms block (a step of 100 ms), both channels summed.</summary>
    static List<double> BlockPowers(ReadOnlySpan<float> stereo, int sampleRate)
    {
        int frames = stereo.Length / 2;
        var weighted = new double[frames];
        for (int ch = 0; ch < 2; ch++)
        {
            var shelf = Biquad.Shelf(sampleRate);
            var highPass = Biquad.HighPass(sampleRate);
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Next(shelf.Next(stereo[2 * i + ch]));
                weighted[i] += y * y;
            }
        }
        int block = (int)(0.4 * sampleRate), step = (int)(0.1 * sampleRate);
        var powers = new List<double>();
        // Running sums of the squared, weighted samples: each block's mean is one subtraction.
        var sums = new double[frames + 1];
        for (int i = 0; i < frames; i++) sums[i + 1] = sums[i] + weighted[i];
        for (int start = 0; start + block <= frames; start += step)
            powers.Add((sums[start + block] - sums[start]) / block);
        return powers;
    }

    /// <summary>One second-order filter section (direct form I), with the K-weighting's two at any sample rate.</summary>
    struct Biquad
    {
        double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            (x2, x1, y2, y1) = (x1, x, y1, y);
            return y;
        }

        /// <summary>The high shelf of about +4 dB above 1.5 kHz (the head's effect).</summary>
        public static Biquad Shelf(int rate)
        {
            double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            return new Biquad
            {
                b0 = (vh + vb * k / q + k * k) / a0, b1 = 2 * (k * k - vh) / a0, b2 = (vh - vb * k / q + k * k) / a0,
                a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0,
            };
        }

        /// <summary>The high-pass at about 38 Hz.</summary>
        public static Biquad HighPass(int rate)
        {
            double f0 = 38.13547087602444, q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / rate);
            double a0 = 1 + k / q + k * k;
            return new Biquad { b0 = 1, b1 = -2, b2 = 1, a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0 };
        }
    }
}
