using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Host.Desktop;

/// <summary>
/// Draws a scene into the picture rectangle: the main camera's sky (by the height of each view ray), every visible
/// mesh under the lit shader, world lines, particle billboards, then the canvases in draw order, and over them
/// the canvases of a scene drawn above it (the host's pages), with the same UI pass. Our world is
/// left-handed and the GPU side right-handed; the one conversion is a z mirror applied to model
/// matrices and the camera (<see cref="Convert.MirrorZ"/>). Per frame the renderer walks the scene
/// into reusable lists and allocates nothing in steady state.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    readonly MeshCache meshes;
    readonly LitShader lit;
    readonly PictureCache pictures;
    readonly TextDrawer text;
    readonly ParticleDrawer particles;
    readonly SkyShader sky;
    RlMaterial litMaterial, metalMaterial, unlitMaterial;

    readonly List<MeshRenderer> meshList = new(256);
    readonly List<LineRenderer> lineList = new(8);
    readonly List<CanvasRange> canvases = new(8);
    readonly List<Script> uiItems = new(256);
    readonly List<Node> uiCanvasOf = new(256);
    int cullFace = -1;

    struct CanvasRange { public Node Root; public int Order, Index, Start, End; }

    /// <summary>Direction the light travels in our world (from above, a little from the front-left).</summary>
    public Vector3 LightDirection { get; set; } = new(0.35f, -1f, 0.45f);
    public Vector3 LightColor { get; set; } = new(0.62f, 0.6f, 0.56f);
    public Vector3 Ambient { get; set; } = new(0.5f, 0.52f, 0.58f);
    /// <summary>Fog grows as 1 − exp(−(density·distance)²) towards the sky's bottom colour.</summary>
    public float FogDensity { get; set; } = 0.0085f;
    /// <summary>The ground that glossy meshes mirror below their horizon.</summary>
    public Host.Color MirroredGround { get; set; } = Host.Color.Hex(0x8A7A5A);
    /// <summary>density·distance at which the fog covers 99.9 % of a colour: meshes wholly beyond it are not drawn.</summary>
    const float FogGone = 2.63f;
    /// <summary>Colour of the bars around the picture.</summary>
    public RlColor BarColor { get; set; } = new(12, 12, 16, 255);

    /// <summary>Meshes drawn in the last frame (draw calls of capsules count three).</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Mesh renderers skipped in the last frame because they lay wholly outside the view.</summary>
    public int LastCulled { get; private set; }
    /// <summary>The text is drawn in the game's own font (false: the window library's built-in one).</summary>
    public bool ShippedFont => text.Shipped;
    /// <summary>The font atlas's texture: its size in pixels and its bytes (the window's memory it takes).</summary>
    public (int Width, int Height, long Bytes) FontAtlas => text.Atlas;
    /// <summary>Whether the font's atlas holds a glyph for <paramref name="codepoint"/> (else it is drawn as the font's box).</summary>
    public bool HasGlyph(int codepoint) => text.HasGlyph(codepoint);

    /// <summary>Hears the 3D pass as it is drawn (the window bench replays it in a bare loop); unset, it costs a test per draw.</summary>
    internal IDrawTap? Tap { get; set; }

    /// <summary>Needs an open window (GPU meshes and shaders are created here).</summary>
    /// <param name="font">The font file the text is drawn in (null: the window library's built-in font).</param>
    /// <param name="log">Where trouble with the font is reported.</param>
    /// <param name="characters">Characters the font's atlas holds beyond its base set (<see cref="DesktopOptions.FontCharacters"/>).</param>
    public Renderer(byte[]? font = null, Log? log = null, string? characters = null)
    {
        meshes = new MeshCache();
        lit = new LitShader();
        pictures = new PictureCache();
        text = new TextDrawer(font, log, characters);
        particles = new ParticleDrawer();
        sky = new SkyShader();
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit.Shader;
        metalMaterial = Raylib.LoadMaterialDefault();
        metalMaterial.Shader = lit.MetalShader;
        unlitMaterial = Raylib.LoadMaterialDefault();
        ApplyLight();
    }

    /// <summary>Pushes <see cref="LightDirection"/>, <see cref="LightColor"/> and <see cref="Ambient"/> to the shader.</summary>
    public void ApplyLight() => lit.SetLight(Convert.ToRay(LightDirection), LightColor, Ambient);

    /// <summary>
    /// Walks the scene into draw lists and rasterises new pictures, then the canvases of
    /// <paramref name="above"/> (only its UI), which draw over all of the scene's. Call before BeginDrawing.
    /// </summary>
    public void Prepare(Scene scene, Scene? above = null)
    {
        meshList.Clear();
        lineList.Clear();
        canvases.Clear();
        uiItems.Clear();
        uiCanvasOf.Clear();
        particles.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], null, uiOnly: false);
        SortCanvases(0);
        if (above != null)
        {
            int first = canvases.Count;
            var over = above.Roots;
            for (int i = 0; i < over.Count; i++) Collect(over[i], null, uiOnly: true);
            SortCanvases(first);
        }
        text.Sweep();
    }

    // Canvases draw by sorting order, hierarchy order breaking ties (insertion sort is stable).
    void SortCanvases(int first)
    {
        for (int i = first + 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= first && canvases[j].Order > c.Order) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    void Collect(Node n, Node? canvasRoot, bool uiOnly)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        int canvasIndex = -1;
        var scripts = n.scripts;
        if (canvasRoot == null)
        {
            for (int i = 0; i < scripts.Count; i++)
            {
                if (scripts[i] is Canvas cv && !cv.IsDestroyed)
                {
                    canvasRoot = n;
                    canvasIndex = canvases.Count;
                    canvases.Add(new CanvasRange { Root = n, Order = cv.SortingOrder, Index = canvasIndex, Start = uiItems.Count });
                    break;
                }
            }
        }
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.IsDestroyed || !s.Enabled) continue;
            switch (s)
            {
                case MeshRenderer mr when !uiOnly:
                    if (mr.Visible) meshList.Add(mr);
                    break;
                case LineRenderer lr:
                    if (canvasRoot != null) AddUi(lr, canvasRoot); else if (!uiOnly) lineList.Add(lr);
                    break;
                case Image img when canvasRoot != null:
                    if (img.Sprite != null) pictures.Ensure(img.Sprite);
                    AddUi(img, canvasRoot);
                    break;
                case Text txt when canvasRoot != null:
                    AddUi(txt, canvasRoot);
                    break;
                case ParticleEffect pe when canvasRoot == null && !uiOnly:
                    particles.Add(pe);
                    break;
            }
        }
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), canvasRoot, uiOnly);
        if (canvasIndex >= 0)
        {
            var r = canvases[canvasIndex];
            r.End = uiItems.Count;
            canvases[canvasIndex] = r;
        }
    }

    void AddUi(Script s, Node canvasRoot) { uiItems.Add(s); uiCanvasOf.Add(canvasRoot); }

    /// <summary>Draws the prepared lists. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, PictureRect pic)
    {
        PixelSpace();
        Raylib.ClearBackground(BarColor);
        var cam = Ui.MainCamera(scene);
        var skyTop = cam?.SkyTop ?? Host.Color.Hex(0x7EC8F0);
        var skyBottom = cam?.SkyBottom ?? Host.Color.Hex(0xDDF1FA);
        LastDrawCalls = 0;
        if (cam != null)
        {
            // The sky by the height of each view ray: its bottom colour, which the fog melts into,
            // lies along the true horizon and fills everything below it.
            var n = cam.Node;
            sky.Draw(pic, n.Right, n.Up, n.Forward, cam.FieldOfView, Convert.Rgb(skyTop), Convert.Rgb(skyBottom));
            Draw3D(cam, pic, skyTop, skyBottom);
        }
        else Raylib.DrawRectangleGradientV(pic.X, pic.Y, pic.Width, pic.Height, Convert.ToRay(skyTop), Convert.ToRay(skyBottom));

        Clip(pic);
        DrawCanvases(scene, pic);
        EndClip();
    }

    /// <summary>
    /// 2D drawing in framebuffer pixels, top-left origin, whatever the library's own idea: on a
    /// high-density screen it scales its 2D drawing by the screen's scale on some systems and keeps
    /// its projection in screen units on others, while the picture, the pointer and every box here
    /// are framebuffer pixels.
    /// </summary>
    internal static void PixelSpace()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Draws only inside <paramref name="pic"/> (framebuffer pixels; the library's own scissor would scale them again on a high-density screen).</summary>
    internal static void Clip(PictureRect pic)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(pic.X, Raylib.GetRenderHeight() - (pic.Y + pic.Height), pic.Width, pic.Height);
    }

    internal static void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    void Draw3D(Camera cam, PictureRect pic, Host.Color skyTop, Host.Color fog)
    {
        var node = cam.Node;
        var pos = Convert.ToRay(node.Position);
        var fwd = Convert.ToRay(node.Forward);
        var up = Convert.ToRay(node.Up);
        var rc = new Camera3D(pos, pos + fwd, up, cam.FieldOfView, CameraProjection.Perspective);

        Raylib.BeginMode3D(rc);
        // The picture, not the window, sets the viewport and the aspect; the camera sets the clip range.
        int fbh = Raylib.GetRenderHeight();
        Rlgl.Viewport(pic.X, fbh - (pic.Y + pic.Height), pic.Width, pic.Height);
        float near = MathF.Max(0.01f, cam.NearClip), far = MathF.Max(near + 0.01f, cam.FarClip);
        var projection = Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, pic.Width / (float)Math.Max(1, pic.Height), near, far);
        Rlgl.SetMatrixProjection(projection);

        lit.SetFrame(pos, Convert.Rgb(fog), FogDensity);
        lit.SetWorld(Convert.Rgb(skyTop), Convert.Rgb(MirroredGround));
        Tap?.Pass(lit, rc, (pic.X, fbh - (pic.Y + pic.Height), pic.Width, pic.Height), projection, pos, Convert.Rgb(fog), FogDensity, Convert.Rgb(skyTop), Convert.Rgb(MirroredGround));
        Rlgl.EnableBackfaceCulling();
        cullFace = -1;
        // Past the distance where the fog is all but whole nothing shows but the fog's colour.
        float seen = FogDensity > 0f ? MathF.Min(far, FogGone / FogDensity) : far;
        var view = new ViewVolume(node, cam.FieldOfView, pic.Width / (float)Math.Max(1, pic.Height), seen);
        LastCulled = 0;
        for (int i = 0; i < meshList.Count; i++)
        {
            var r = meshList[i];
            if (view.Sees(r)) DrawRenderer(r);
            else LastCulled++;
        }
        SetCull(1);

        if (lineList.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            for (int i = 0; i < lineList.Count; i++) DrawWorldLine(lineList[i], node.Position);
        }
        particles.Draw(node.Position, node.Right, node.Up);
        Raylib.EndMode3D();
        Rlgl.DisableBackfaceCulling(); // UI quads may be mirrored
        PixelSpace();
    }

    void DrawRenderer(MeshRenderer r)
    {
        var placement = Matrix4x4.CreateFromQuaternion(r.OffsetRotation) * Matrix4x4.CreateTranslation(r.Offset) * r.Node.WorldMatrix * Convert.MirrorZ;
        var colour = Convert.ToRay(r.EffectiveColor);
        var material = r.Unlit ? unlitMaterial : r.Gloss > 0f ? metalMaterial : litMaterial;
        float gloss = !r.Unlit && r.Gloss > 0f ? r.Gloss : 0f;
        if (gloss > 0f) lit.SetGloss(gloss);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        var size = r.Size;
        switch (r.Shape)
        {
            case MeshShape.Capsule:
            {
                float rad = MathF.Min(size.X, size.Y) * 0.5f;
                float body = MathF.Max(0f, size.Y - 2f * rad);
                if (body > 0f) Submit(UnitMesh.Cylinder, Matrix4x4.CreateScale(size.X, body, size.Z) * placement, material, gloss);
                var cap = Matrix4x4.CreateScale(size.X, rad, size.Z);
                Submit(UnitMesh.HemiSphere, cap * Matrix4x4.CreateTranslation(0, body * 0.5f + rad * 0.5f, 0) * placement, material, gloss);
                Submit(UnitMesh.HemiSphere, cap * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -body * 0.5f - rad * 0.5f, 0) * placement, material, gloss);
                break;
            }
            case MeshShape.Plane:
                Submit(UnitMesh.Plane, Matrix4x4.CreateScale(size.X, 1f, size.Z) * placement, material, gloss);
                break;
            default:
                Submit(r.Shape switch
                {
                    MeshShape.Sphere => UnitMesh.Sphere,
                    MeshShape.Cylinder => UnitMesh.Cylinder,
                    MeshShape.Cone => UnitMesh.Cone,
                    MeshShape.HemiSphere => UnitMesh.HemiSphere,
                    _ => UnitMesh.Cube,
                }, Matrix4x4.CreateScale(size) * placement, material, gloss);
                break;
        }
    }

    void Submit(UnitMesh which, Matrix4x4 model, RlMaterial material, float gloss)
    {
        var m = meshes.ToUnit(which) * model;
        // Outward faces wind clockwise once the frame is mirrored; a mirrored node mirrors them back.
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        if (det == 0f) return; // scaled to nothing
        SetCull(det < 0f ? 0 : 1);
        var placed = Matrix4x4.Transpose(m);
        Raylib.DrawMesh(meshes.Get(which), material, placed);
        LastDrawCalls++;
        Tap?.Mesh(meshes.Get(which), material, gloss, material.Maps[(int)MaterialMapIndex.Albedo].Color, placed, cullFace);
    }

    void SetCull(int face)
    {
        if (face == cullFace) return;
        cullFace = face;
        Rlgl.SetCullFace(face); // 0 culls front faces, 1 back faces
    }

    void DrawWorldLine(LineRenderer lr, Vector3 eye)
    {
        int n = Math.Min(lr.PositionCount, lr.Positions.Length);
        if (n < 2) return;
        var m = lr.Node.WorldMatrix;
        float half = lr.Width * 0.5f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = lr.UseWorldSpace ? lr.Positions[i] : Vector3.Transform(lr.Positions[i], m);
            var b = lr.UseWorldSpace ? lr.Positions[i + 1] : Vector3.Transform(lr.Positions[i + 1], m);
            var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
            float len = side.Length();
            if (len < 1e-6f) continue;
            side *= half / len;
            var ca = Convert.ToRay(Host.Color.Lerp(lr.StartColor, lr.EndColor, i / (float)(n - 1)));
            var cb = Convert.ToRay(Host.Color.Lerp(lr.StartColor, lr.EndColor, (i + 1) / (float)(n - 1)));
            Vertex(a - side, ca); Vertex(a + side, ca); Vertex(b + side, cb); Vertex(b - side, cb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector3 world, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        var p = Convert.ToRay(world);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- UI

    /// <summary>
    /// The widget the pointer is over, drawn lifted with all it holds: a little larger and higher
    /// over a soft shadow of itself (null: none). Only its drawing changes, never its node.
    /// </summary>
    public Node? Lifted { get; set; }

    /// <summary>How much larger a lifted widget is drawn.</summary>
    public const float LiftScale = 1.06f;
    const float Rise = 0.04f, ShadowDrop = 0.07f, ShadowAlpha = 0.35f;

    // The lifted widget's centre and its rise on screen this frame.
    Vector2 liftCentre;
    float liftRise;

    void DrawCanvases(Scene scene, PictureRect pic)
    {
        Span<Vector2> q = stackalloc Vector2[4];
        var lifted = Lifted is { IsDestroyed: false, ActiveInHierarchy: true } l ? l : null;
        if (lifted != null)
        {
            var (_, _, _, h) = Ui.ScreenRect(lifted);
            liftCentre = Ui.ScreenCenter(lifted);
            liftRise = MathF.Max(1f, h * Rise);
        }
        for (int c = 0; c < canvases.Count; c++)
        {
            var range = canvases[c];
            for (int i = range.Start; i < range.End; i++)
            {
                var root = uiCanvasOf[i];
                var item = uiItems[i];
                bool up = lifted != null && InBranch(item.Node, lifted, root);
                switch (item)
                {
                    case Image img:
                        Ui.ScreenQuad(img.Node, q);
                        if (up)
                        {
                            if (img.Node == lifted) DrawShadow(img, q, pic);
                            for (int k = 0; k < 4; k++) q[k] = Lift(q[k]);
                        }
                        DrawImage(img, q, pic);
                        break;
                    case Text t:
                        DrawText(t, root, pic, up);
                        break;
                    case LineRenderer lr:
                        DrawUiLine(lr, root, pic);
                        break;
                }
            }
        }
        _ = scene;
    }

    static bool InBranch(Node n, Node top, Node canvasRoot)
    {
        for (var p = n; p != null; p = p.Parent)
        {
            if (p == top) return true;
            if (p == canvasRoot) return false;
        }
        return false;
    }

    Vector2 Lift(Vector2 p) => liftCentre + (p - liftCentre) * LiftScale + new Vector2(0f, liftRise);

    // The lifted widget's own picture, dark and a little lower, where it stood.
    void DrawShadow(Image img, Span<Vector2> q, PictureRect pic)
    {
        Span<Vector2> s = stackalloc Vector2[4];
        float drop = liftRise / Rise * ShadowDrop;
        for (int k = 0; k < 4; k++) s[k] = q[k] + new Vector2(0f, -drop);
        DrawImage(img, s, pic, new Host.Color(0f, 0f, 0f, img.Color.A * ShadowAlpha));
    }

    void DrawImage(Image img, ReadOnlySpan<Vector2> q, PictureRect pic, Host.Color? tint = null)
    {
        if (img.Color.A <= 0f) return;
        uint tex = Rlgl.GetTextureIdDefault();
        if (img.Sprite != null && pictures.TryGet(img.Sprite, out var t)) tex = t.Id;
        var c = Convert.ToRay(tint ?? img.Color);
        // Corners come bottom-left, top-left, top-right, bottom-right; render textures are stored bottom row first.
        var bl = pic.ToWindow(q[0]); var tl = pic.ToWindow(q[1]); var tr = pic.ToWindow(q[2]); var br = pic.ToWindow(q[3]);
        // An image drawn only so far: one edge, and its picture's, moves in by what is not drawn.
        float f = Math.Clamp(img.FillAmount, 0f, 1f), u0 = 0f, u1 = 1f;
        if (f <= 0f) return;
        if (f < 1f && img.FillFromRight) { tl = tr + (tl - tr) * f; bl = br + (bl - br) * f; u0 = 1f - f; }
        else if (f < 1f) { tr = tl + (tr - tl) * f; br = bl + (br - bl) * f; u1 = f; }
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, 1f); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, 0f); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, 0f); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, 1f); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawText(Text t, Node root, PictureRect pic, bool lifted)
    {
        var n = t.Node;
        var (min, max) = Ui.LocalRect(n);
        var m = n.WorldMatrix;
        var o = Ui.WorldToScreen(root, m.Translation);
        var ax = Ui.WorldToScreen(root, Vector3.Transform(Vector3.UnitX, m)) - o;
        var ay = Ui.WorldToScreen(root, Vector3.Transform(Vector3.UnitY, m)) - o;
        if (lifted) (o, ax, ay) = (Lift(o), ax * LiftScale, ay * LiftScale);
        text.Draw(t, min, max, o, ax, ay, pic);
    }

    static void DrawUiLine(LineRenderer lr, Node root, PictureRect pic)
    {
        int n = Math.Min(lr.PositionCount, lr.Positions.Length);
        if (n < 2) return;
        var m = lr.Node.WorldMatrix;
        var o = Ui.WorldToScreen(root, m.Translation);
        float unit = (Ui.WorldToScreen(root, Vector3.Transform(Vector3.UnitX, m)) - o).Length();
        float width = MathF.Max(1f, lr.Width * unit);
        var prev = Point(lr, 0, m, root, pic);
        for (int i = 1; i < n; i++)
        {
            var next = Point(lr, i, m, root, pic);
            var c = Convert.ToRay(Host.Color.Lerp(lr.StartColor, lr.EndColor, (i - 0.5f) / (n - 1)));
            Raylib.DrawLineEx(prev, next, width, c);
            prev = next;
        }
    }

    static Vector2 Point(LineRenderer lr, int i, Matrix4x4 m, Node root, PictureRect pic)
    {
        var w = lr.UseWorldSpace ? lr.Positions[i] : Vector3.Transform(lr.Positions[i], m);
        return pic.ToWindow(Ui.WorldToScreen(root, w));
    }

    public void Dispose()
    {
        Tap = null;
        text.Dispose();
        particles.Dispose();
        sky.Dispose();
        pictures.Dispose();
        lit.Dispose();
        meshes.Dispose();
        // The default materials share the default shader and texture: free only their map arrays.
        Raylib.MemFree(litMaterial.Maps);
        Raylib.MemFree(metalMaterial.Maps);
        Raylib.MemFree(unlitMaterial.Maps);
    }
}

/// <summary>
/// What the renderer's 3D pass draws, as it draws it: the pass's camera, viewport, projection and the
/// lit shader's values for the frame, then every mesh with its material, gloss, colour, placement
/// (transposed, as the window library takes it) and the faces culled. The window bench replays a
/// frame's draws in a bare loop, so the two compare like with like.
/// </summary>
internal interface IDrawTap
{
    void Pass(LitShader lit, Camera3D camera, (int X, int Y, int Width, int Height) viewport, Matrix4x4 projection,
        Vector3 eye, Vector3 fog, float fogDensity, Vector3 skyTop, Vector3 ground);
    void Mesh(Mesh mesh, RlMaterial material, float gloss, RlColor colour, in Matrix4x4 placed, int cullFace);
}
