using System.Numerics;
using Host.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// A bare Raylib-cs loop that draws exactly what the game's renderer drew in its last 3D pass: it
/// hears the pass through the renderer's <see cref="IDrawTap"/> (the camera, viewport and projection,
/// the lit shader's values, every mesh with its material, gloss, colour, placement and culled faces)
/// and replays it in the same window with the same meshes, materials and shader programs: clear,
/// the 3D pass, present. Nothing else of the game's frame (the scene's step, the walk into draw
/// lists, the sky, lines, particles, the UI and its text) is in it, so the game's frame beside it
/// shows what all that costs on top of the meshes themselves.
/// </summary>
internal sealed unsafe class BareReplay : IDrawTap
{
    struct Draw
    {
        public Mesh Mesh;
        public Material Material;
        public float Gloss;
        public Color Colour;
        public Matrix4x4 Placed;
        public int Cull;
    }

    Draw[] draws = new Draw[1024];
    int count;
    bool passSeen;
    LitShader? lit;
    Camera3D camera;
    (int X, int Y, int Width, int Height) viewport;
    Matrix4x4 projection;
    Vector3 eye, fog, skyTop, ground;
    float fogDensity;

    /// <summary>A file to save the next replayed frame's picture in (checks that it draws what the game drew).</summary>
    public string? Shot;

    /// <summary>The meshes of the pass heard last.</summary>
    public int Count => count;

    public void Pass(LitShader lit, Camera3D camera, (int X, int Y, int Width, int Height) viewport, Matrix4x4 projection,
        Vector3 eye, Vector3 fog, float fogDensity, Vector3 skyTop, Vector3 ground)
    {
        this.lit = lit;
        this.camera = camera;
        this.viewport = viewport;
        this.projection = projection;
        this.eye = eye;
        this.fog = fog;
        this.fogDensity = fogDensity;
        this.skyTop = skyTop;
        this.ground = ground;
        count = 0;
        passSeen = true;
    }

    public void Mesh(Mesh mesh, Material material, float gloss, Color colour, in Matrix4x4 placed, int cullFace)
    {
        if (count == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[count++] = new Draw { Mesh = mesh, Material = material, Gloss = gloss, Colour = colour, Placed = placed, Cull = cullFace };
    }

    /// <summary>Forgets the last pass (before a game frame that may draw none).</summary>
    public void Clear()
    {
        count = 0;
        passSeen = false;
    }

    /// <summary>One frame of the bare loop: the last pass heard, drawn again and presented.</summary>
    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(12, 12, 16, 255));
        if (passSeen && lit != null)
        {
            Raylib.BeginMode3D(camera);
            Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            Rlgl.SetMatrixProjection(projection);
            lit.SetFrame(eye, fog, fogDensity);
            lit.SetWorld(skyTop, ground);
            Rlgl.EnableBackfaceCulling();
            int face = -1;
            for (int i = 0; i < count; i++)
            {
                ref var d = ref draws[i];
                if (d.Gloss > 0f) lit.SetGloss(d.Gloss);
                d.Material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
                if (d.Cull != face) { face = d.Cull; Rlgl.SetCullFace(face); }
                Raylib.DrawMesh(d.Mesh, d.Material, d.Placed);
            }
            if (face != 1) Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        }
        if (Shot != null)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, Shot);
            Raylib.UnloadImage(img);
            Shot = null;
        }
        Raylib.EndDrawing();
    }
}
