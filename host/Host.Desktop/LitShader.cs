using System.Numerics;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// One directional light, an ambient term and distance fog that melts into the sky colour.
/// Glossy meshes (metal) add a sharp highlight from the light and a mirror of the world: sky
/// above the horizon, dark ground below it, so polished iron reads as metal rather than grey paint.
/// Uniform locations are looked up once; per-frame values are set by <see cref="SetFrame"/>, the
/// gloss per mesh by <see cref="SetGloss"/>.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float gloss;
        uniform vec3 skyTop;
        uniform vec3 groundColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 c = colDiffuse.rgb * (ambient + lightColor * diffuse);
            if (gloss > 0.0)
            {
                vec3 v = normalize(viewPos - fragPos);
                vec3 r = reflect(-v, n);
                // A hard horizon in the reflection is what makes a surface read as polished metal.
                vec3 env = r.y >= 0.0 ? mix(fogColor, skyTop, sqrt(r.y)) : mix(groundColor * 0.8, groundColor * 0.45, sqrt(-r.y));
                // The metal's own colour tints what it mirrors: dark iron mirrors darkly.
                vec3 metal = colDiffuse.rgb * (0.3 * ambient + 0.6 * lightColor * diffuse) + env * mix(vec3(0.35), colDiffuse.rgb, 0.6) * 0.75;
                float spec = pow(max(dot(n, normalize(l + v)), 0.0), 64.0);
                c = mix(c, metal, gloss) + lightColor * (0.9 * gloss * spec);
            }
            float d = fogDensity * length(viewPos - fragPos);
            finalColor = vec4(mix(c, fogColor, clamp(1.0 - exp(-d * d), 0.0, 1.0)), colDiffuse.a);
        }
        """;

    public readonly Shader Shader;
    readonly int lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, fogColorLoc, fogDensityLoc, glossLoc, skyTopLoc, groundLoc;
    float gloss = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogDensityLoc = Raylib.GetShaderLocation(Shader, "fogDensity");
        glossLoc = Raylib.GetShaderLocation(Shader, "gloss");
        skyTopLoc = Raylib.GetShaderLocation(Shader, "skyTop");
        groundLoc = Raylib.GetShaderLocation(Shader, "groundColor");
        SetGloss(0f);
    }

    /// <summary>Light and fog in the renderer's (right-handed) frame.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>The next meshes' gloss (0 matte, 1 polished metal); a repeat of the current value costs nothing.</summary>
    public void SetGloss(float value)
    {
        if (value == gloss) return;
        gloss = value;
        Raylib.SetShaderValue(Shader, glossLoc, value, ShaderUniformDataType.Float);
    }

    /// <summary>What glossy meshes mirror: the sky's top colour above the horizon, the ground below it.</summary>
    public void SetWorld(Vector3 skyTop, Vector3 ground)
    {
        Raylib.SetShaderValue(Shader, skyTopLoc, skyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundLoc, ground, ShaderUniformDataType.Vec3);
    }

    public void SetFrame(Vector3 viewPos, Vector3 fogColor, float fogDensity)
    {
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensityLoc, fogDensity, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
