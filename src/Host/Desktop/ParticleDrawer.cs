using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Host.Desktop;

/// <summary>
/// Draws the live particles of the collected effects as camera-facing quads, unlit, alpha blended,
/// depth tested but not written (overlapping particles must not cut holes in each other). Square
/// particles use the default white texture, round ones a small cached disc with a soft rim.
/// Effects draw far to near; particles within one effect keep their buffer order.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    const int DiscSize = 64;

    readonly List<ParticleEffect> effects = new(32);
    readonly List<float> distances = new(32);
    Texture2D disc;

    /// <summary>Needs an open window (the disc texture is uploaded here).</summary>
    public ParticleDrawer() => disc = MakeDisc();

    public int Count => effects.Count;

    public void Clear() => effects.Clear();

    /// <summary>Queues an effect for this frame; effects with nothing alive are skipped.</summary>
    public void Add(ParticleEffect e)
    {
        if (e.LiveCount > 0) effects.Add(e);
    }

    /// <summary>
    /// Draws inside Mode3D. <paramref name="eye"/>, <paramref name="right"/> and <paramref name="up"/>
    /// are the camera's in our world; vertices go through the one z mirror like every other world point.
    /// </summary>
    public void Draw(Vector3 eye, Vector3 right, Vector3 up)
    {
        if (effects.Count == 0) return;
        SortFarToNear(eye);

        Rlgl.DrawRenderBatchActive(); // what is queued so far still writes depth
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        uint white = Rlgl.GetTextureIdDefault();
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var live = effect.Live;
            bool round = effect.Shape == ParticleShape.Round;
            Rlgl.SetTexture(round ? disc.Id : white);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                if (!(p.Size > 0f) || !(p.Color.A > 0f)) continue;
                var c = Convert.ToRay(p.Color);
                if (c.A == 0) continue;
                float h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r + u, 0f, 0f);
                Corner(p.Position - r - u, 0f, 1f);
                Corner(p.Position + r - u, 1f, 1f);
                Corner(p.Position + r + u, 1f, 0f);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive(); // flush while depth writes are still off
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 world, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        var p = Convert.ToRay(world);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void SortFarToNear(Vector3 eye)
    {
        distances.Clear();
        for (int i = 0; i < effects.Count; i++) distances.Add(Vector3.DistanceSquared(effects[i].Node.Position, eye));
        // Few effects: insertion sort, no comparer delegate.
        for (int i = 1; i < effects.Count; i++)
        {
            var e = effects[i];
            float d = distances[i];
            int j = i - 1;
            while (j >= 0 && distances[j] < d) { effects[j + 1] = effects[j]; distances[j + 1] = distances[j]; j--; }
            effects[j + 1] = e;
            distances[j + 1] = d;
        }
    }

    /// <summary>A white disc whose alpha falls off over the outer pixel or so, mipmapped for small, far particles.</summary>
    static Texture2D MakeDisc()
    {
        var pixels = new byte[DiscSize * DiscSize * 4];
        float centre = DiscSize * 0.5f, radius = centre - 1f;
        for (int y = 0; y < DiscSize; y++)
        {
            for (int x = 0; x < DiscSize; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float a = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int o = (y * DiscSize + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return MipChain.Upload(pixels, DiscSize, DiscSize);
    }

    public void Dispose()
    {
        if (disc.Id != 0) Raylib.UnloadTexture(disc);
        disc = default;
    }
}
