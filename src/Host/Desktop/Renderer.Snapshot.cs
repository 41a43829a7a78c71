using Raylib_cs;

namespace Host.Desktop;

// A band of a scene's view drawn small into a picture: the sky and the world through its main
// camera as the scene's own screen frames them, no canvases. The whole view is drawn at twice the
// picture's width into a target as large as the window's render area (so every place that sizes
// the viewport by the render height stays right), placed so that the band wanted lands in the
// target's bottom-left corner, read back and halved by averaging, which smooths its edges as the
// window's multisampling would. Call outside BeginDrawing/EndDrawing.
public sealed unsafe partial class Renderer
{
    const int SnapshotScale = 2;

    /// <summary>
    /// Draws a <paramref name="width"/> × <paramref name="height"/> band of <paramref name="scene"/>'s
    /// view (as its screen frames it), centred <paramref name="centre"/> of the way down the view
    /// (0 its top, 1 its bottom), as a picture with its <see cref="Picture.Pixels"/> set; null when
    /// the scene has no main camera or the window's render area is smaller than twice the picture.
    /// </summary>
    public Picture? Snapshot(Scene scene, int width, int height, float centre = 0.5f)
    {
        var cam = Ui.MainCamera(scene);
        int w = width * SnapshotScale, h = height * SnapshotScale;
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        if (cam == null || width < 1 || height < 1 || rw < w || rh < h) return null;
        // The whole view at the band's scale: as wide as the band, or as tall where the view is the wider.
        float aspect = scene.Screen.Width / (float)Math.Max(1, scene.Screen.Height);
        int viewW = Math.Max(w, (int)MathF.Ceiling(h * aspect)), viewH = Math.Max(h, (int)MathF.Round(viewW / aspect));
        int top = Math.Clamp((int)MathF.Round(centre * viewH - h * 0.5f), 0, viewH - h), left = (viewW - w) / 2;

        meshList.Clear();
        lineList.Clear();
        particles.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectWorld(roots[i]);

        var target = Raylib.LoadRenderTexture(rw, rh);
        byte* read = null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(BarColor);
            // Rows from the top: the band's top row lands at the target's bottom edge less the band.
            var pic = new PictureRect(-left, rh - h - top, viewW, viewH);
            var n = cam.Node;
            sky.Draw(pic, n.Right, n.Up, n.Forward, cam.FieldOfView, Convert.Rgb(cam.SkyTop), Convert.Rgb(cam.SkyBottom));
            Draw3D(cam, pic, cam.SkyTop, cam.SkyBottom);
            Rlgl.DrawRenderBatchActive();
            // The bottom-left w × h of the bound target, top row first.
            read = Rlgl.ReadScreenPixels(w, h);
            Raylib.EndTextureMode();
            Rlgl.EnableBackfaceCulling();
            var pixels = new byte[width * height * 4];
            Halve(new ReadOnlySpan<byte>(read, w * h * 4), w, pixels, width, height);
            return new Picture($"view {width}x{height}", width, height) { Pixels = pixels };
        }
        finally
        {
            if (read != null) Raylib.MemFree(read);
            Raylib.UnloadRenderTexture(target);
            meshList.Clear();
            particles.Clear();
        }
    }

    /// <summary>Halves an RGBA picture by averaging each 2 × 2 block; the alpha is made whole (a view has no holes).</summary>
    internal static void Halve(ReadOnlySpan<byte> from, int fromWidth, Span<byte> to, int width, int height)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int a = ((2 * y) * fromWidth + 2 * x) * 4, b = a + fromWidth * 4, o = (y * width + x) * 4;
                for (int c = 0; c < 3; c++) to[o + c] = (byte)((from[a + c] + from[a + 4 + c] + from[b + c] + from[b + 4 + c] + 2) / 4);
                to[o + 3] = 255;
            }
    }

    // The world only: a canvas and all below it is left out.
    void CollectWorld(Node n)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        var scripts = n.scripts;
        for (int i = 0; i < scripts.Count; i++) if (scripts[i] is Canvas { IsDestroyed: false }) return;
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.IsDestroyed || !s.Enabled) continue;
            if (s is MeshRenderer mr && mr.Visible) meshList.Add(mr);
            else if (s is ParticleEffect pe) particles.Add(pe);
        }
        for (int i = 0; i < n.ChildCount; i++) CollectWorld(n.GetChild(i));
    }
}
