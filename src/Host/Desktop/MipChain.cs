using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// Builds a texture's whole mipmap chain on the CPU and uploads it in one go. Asking the GL driver
/// to generate mipmaps makes a software driver compile a blit program the first time (about 60 ms
/// of start-up, twice: the particle disc and the first picture); halving the pixels here costs well
/// under a millisecond for our sizes. Each level is made from the one above as the driver's linear
/// blit does: the source sampled bilinearly at each new pixel's centre, which for even sizes is the
/// plain average of the 2 × 2 pixels under it.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Levels down to 1 × 1, each half the size of the one above (rounded down, at least 1).</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    /// <summary>Bytes of the whole chain for an RGBA8 image of the given size.</summary>
    public static int ChainBytes(int width, int height)
    {
        int total = 0, w = width, h = height;
        for (int i = LevelCount(width, height); i > 0; i--)
        {
            total += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>
    /// Fills <paramref name="chain"/> (of <see cref="ChainBytes"/> length) with the level-0 pixels
    /// in <paramref name="top"/> followed by every smaller level.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> top, int width, int height, Span<byte> chain)
    {
        if (top.Length != width * height * 4) throw new ArgumentException("the pixels do not match the size", nameof(top));
        if (chain.Length != ChainBytes(width, height)) throw new ArgumentException("the chain has the wrong length", nameof(chain));
        top.CopyTo(chain);
        int at = 0, w = width, h = height;
        for (int level = LevelCount(width, height) - 1; level > 0; level--)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var src = chain.Slice(at, w * h * 4);
            var dst = chain.Slice(at + w * h * 4, nw * nh * 4);
            if (w == nw * 2 && h == nh * 2) Halve(src, w, dst, nw, nh);
            else Resample(src, w, h, dst, nw, nh);
            at += w * h * 4;
            w = nw;
            h = nh;
        }
    }

    static void Halve(ReadOnlySpan<byte> src, int w, Span<byte> dst, int nw, int nh)
    {
        int stride = w * 4;
        for (int y = 0; y < nh; y++)
        {
            int r0 = 2 * y * stride, r1 = r0 + stride, o = y * nw * 4;
            for (int x = 0; x < nw; x++)
            {
                int a = r0 + x * 8, b = r1 + x * 8;
                for (int c = 0; c < 4; c++)
                    dst[o + x * 4 + c] = (byte)((src[a + c] + src[a + 4 + c] + src[b + c] + src[b + 4 + c] + 2) >> 2);
            }
        }
    }

    static void Resample(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        float sx = w / (float)nw, sy = h / (float)nh;
        for (int y = 0; y < nh; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0f, h - 1);
            int y0 = (int)fy, y1 = Math.Min(h - 1, y0 + 1);
            float ty = fy - y0;
            for (int x = 0; x < nw; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0f, w - 1);
                int x0 = (int)fx, x1 = Math.Min(w - 1, x0 + 1);
                float tx = fx - x0;
                for (int c = 0; c < 4; c++)
                {
                    float top = src[(y0 * w + x0) * 4 + c] * (1 - tx) + src[(y0 * w + x1) * 4 + c] * tx;
                    float bottom = src[(y1 * w + x0) * 4 + c] * (1 - tx) + src[(y1 * w + x1) * 4 + c] * tx;
                    dst[(y * nw + x) * 4 + c] = (byte)Math.Clamp((int)MathF.Round(top * (1 - ty) + bottom * ty), 0, 255);
                }
            }
        }
    }

    /// <summary>
    /// Uploads RGBA8 pixels with their whole chain, filtered trilinearly. The chain is built in native
    /// memory freed at once (the driver keeps its own copy): a managed buffer would stay until the
    /// next collection, and none may come for a long while.
    /// </summary>
    public static Texture2D Upload(ReadOnlySpan<byte> top, int width, int height)
    {
        int bytes = ChainBytes(width, height);
        byte* data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            Build(top, width, height, new Span<byte>(data, bytes));
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = LevelCount(width, height), Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            return tex;
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(data); }
    }
}
