using System.Numerics;
using Raylib_cs;

namespace Host.Desktop;

/// <summary>
/// One directional light, an ambient term and distance fog that melts into the sky colour, in two
/// programs built from one source: <see cref="Shader"/> for matte meshes, and
/// <see cref="MetalShader"/> for glossy ones (metal), which add a sharp highlight from the light
/// and a mirror of the world, sky above the horizon and dark ground below it, so polished metal
/// reads as metal rather than grey paint. Matte meshes, nearly all of them, pay nothing for it.
/// Uniform locations are looked up once; per-frame values are set by <see cref="SetFrame(System.Numerics.Vector3, System.Numerics.Vector3, float)"/>, the
/// gloss per mesh by <see cref="SetGloss"/>.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The vertex source after its version line. The mesh's colour and gloss are read here and
    /// handed on unchanged (flat): a software driver copies the whole fragment-stage state for
    /// every draw whose fragment uniforms change (some 57 KB each, 17 MB a frame for 300 meshes),
    /// while vertex-stage uniforms cost it nothing of the kind.
    /// </summary>
    const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragPos;
        out vec3 fragNormal;
        flat out vec4 meshColour;
        #ifdef METAL
        uniform float gloss;
        flat out float meshGloss;
        #endif
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            meshColour = colDiffuse;
        #ifdef METAL
            meshGloss = gloss;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment source after its version line; the metal program defines METAL first (in both stages).</summary>
    const string Fragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        flat in vec4 meshColour;
        out vec4 finalColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #ifdef METAL
        flat in float meshGloss;
        uniform vec3 skyTop;
        uniform vec3 groundColor;
        #endif
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDir);
            float diffuse = max(dot(n, l), 0.0);
            vec3 c = meshColour.rgb * (ambient + lightColor * diffuse);
        #ifdef METAL
            vec3 v = normalize(viewPos - fragPos);
            vec3 r = reflect(-v, n);
            // A hard horizon in the reflection is what makes a surface read as polished metal.
            vec3 env = r.y >= 0.0 ? mix(fogColor, skyTop, sqrt(r.y)) : mix(groundColor * 0.8, groundColor * 0.45, sqrt(-r.y));
            // The metal's own colour tints what it mirrors: dark metal mirrors darkly.
            vec3 metal = meshColour.rgb * (0.3 * ambient + 0.6 * lightColor * diffuse) + env * mix(vec3(0.35), meshColour.rgb, 0.6) * 0.75;
            float shine = pow(max(dot(n, normalize(l + v)), 0.0), 64.0);
            c = mix(c, metal, meshGloss) + lightColor * (0.9 * meshGloss * shine);
        #endif
            float d = fogDensity * length(viewPos - fragPos);
            finalColor = vec4(mix(c, fogColor, clamp(1.0 - exp(-d * d), 0.0, 1.0)), meshColour.a);
        }
        """;

    public readonly Shader Shader, MetalShader;
    readonly Locations matte, metal;
    readonly int glossLoc, skyTopLoc, groundLoc;
    float gloss = -1f;

    readonly struct Locations(Shader s)
    {
        public readonly Shader Shader = s;
        public readonly int LightDir = Raylib.GetShaderLocation(s, "lightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "lightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambient");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogDensity = Raylib.GetShaderLocation(s, "fogDensity");
    }

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory("#version 330\n" + Vertex, "#version 330\n" + Fragment);
        MetalShader = Raylib.LoadShaderFromMemory("#version 330\n#define METAL\n" + Vertex, "#version 330\n#define METAL\n" + Fragment);
        matte = new Locations(Shader);
        metal = new Locations(MetalShader);
        glossLoc = Raylib.GetShaderLocation(MetalShader, "gloss");
        skyTopLoc = Raylib.GetShaderLocation(MetalShader, "skyTop");
        groundLoc = Raylib.GetShaderLocation(MetalShader, "groundColor");
        SetGloss(1f);
    }

    /// <summary>Light and fog in the renderer's (right-handed) frame.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        SetLight(matte, direction, color, ambient);
        SetLight(metal, direction, color, ambient);
    }

    static void SetLight(in Locations p, Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(p.Shader, p.LightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>The next glossy meshes' gloss (above 0, up to 1 for polished metal); a repeat of the current value costs nothing.</summary>
    public void SetGloss(float value)
    {
        if (value == gloss) return;
        gloss = value;
        Raylib.SetShaderValue(MetalShader, glossLoc, value, ShaderUniformDataType.Float);
    }

    /// <summary>What glossy meshes mirror: the sky's top colour above the horizon, the ground below it.</summary>
    public void SetWorld(Vector3 skyTop, Vector3 ground)
    {
        Raylib.SetShaderValue(MetalShader, skyTopLoc, skyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(MetalShader, groundLoc, ground, ShaderUniformDataType.Vec3);
    }

    public void SetFrame(Vector3 viewPos, Vector3 fogColor, float fogDensity)
    {
        SetFrame(matte, viewPos, fogColor, fogDensity);
        SetFrame(metal, viewPos, fogColor, fogDensity);
    }

    static void SetFrame(in Locations p, Vector3 viewPos, Vector3 fogColor, float fogDensity)
    {
        Raylib.SetShaderValue(p.Shader, p.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.FogDensity, fogDensity, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(MetalShader);
    }
}
