using System.Numerics;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// The sky behind the world, coloured by how high each pixel's view ray points: the bottom colour
/// (which is also the fog's) at the horizon and below it, the top colour as the ray climbs. So
/// wherever the ground ends under the fog, or the view reaches past the far clip, the picture shows
/// the fog's colour, never a band of sky beneath the ground, whatever the camera's pitch or roll.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec4 picture;      // x, y (bottom-left, framebuffer pixels), width, height
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 lens;         // tan(fov / 2) × aspect, tan(fov / 2)
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - picture.xy) / picture.zw * 2.0 - 1.0;
            vec3 ray = normalize(camForward + camRight * (ndc.x * lens.x) + camUp * (ndc.y * lens.y));
            float s = clamp(ray.y / 0.2, 0.0, 1.0);
            finalColor = vec4(mix(skyBottom, skyTop, 1.0 - (1.0 - s) * (1.0 - s)), 1.0);
        }
        """;

    readonly Shader shader;
    readonly int pictureLoc, rightLoc, upLoc, forwardLoc, lensLoc, topLoc, bottomLoc;

    public SkyShader()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        pictureLoc = Raylib.GetShaderLocation(shader, "picture");
        rightLoc = Raylib.GetShaderLocation(shader, "camRight");
        upLoc = Raylib.GetShaderLocation(shader, "camUp");
        forwardLoc = Raylib.GetShaderLocation(shader, "camForward");
        lensLoc = Raylib.GetShaderLocation(shader, "lens");
        topLoc = Raylib.GetShaderLocation(shader, "skyTop");
        bottomLoc = Raylib.GetShaderLocation(shader, "skyBottom");
    }

    /// <summary>
    /// Fills the picture with the sky seen by a camera with these axes (our world frame: only
    /// heights matter, so no handedness conversion is needed).
    /// </summary>
    public void Draw(PictureRect pic, Vector3 right, Vector3 up, Vector3 forward, float fovDegrees, Vector3 top, Vector3 bottom)
    {
        float tanHalf = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        float aspect = pic.Width / (float)Math.Max(1, pic.Height);
        // Below the horizon the sky is its bottom colour: a plain clear. Only the band above the
        // lower end of the horizon line needs the shader (none at all when it lies above the picture).
        var fog = new Raylib_cs.Color((byte)(bottom.X * 255f + 0.5f), (byte)(bottom.Y * 255f + 0.5f), (byte)(bottom.Z * 255f + 0.5f), (byte)255);
        Renderer.Clip(pic);
        Raylib.ClearBackground(fog);
        Renderer.EndClip();
        int band = pic.Height;
        if (MathF.Abs(up.Y) > 1e-3f)
        {
            // The ray forward + x·tan·aspect·right + y·tan·up is level at y = −(forward.y + x·tan·aspect·right.y) / (tan·up.y).
            float yl = -(forward.Y - tanHalf * aspect * right.Y) / (tanHalf * up.Y);
            float yr = -(forward.Y + tanHalf * aspect * right.Y) / (tanHalf * up.Y);
            // Rows from the top; the sky lies above the line when the camera is upright.
            float lowest = (1f - MathF.Min(yl, yr)) * 0.5f * pic.Height;
            band = up.Y > 0f ? (int)Math.Clamp(MathF.Ceiling(lowest) + 2f, 0f, pic.Height) : pic.Height;
        }
        if (band <= 0) return;
        var rect = new Vector4(pic.X, Raylib.GetRenderHeight() - (pic.Y + pic.Height), pic.Width, pic.Height);
        Raylib.SetShaderValue(shader, pictureLoc, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, rightLoc, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, upLoc, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, forwardLoc, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lensLoc, new Vector2(tanHalf * aspect, tanHalf), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, topLoc, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, bottomLoc, bottom, ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(pic.X, pic.Y, pic.Width, band, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
