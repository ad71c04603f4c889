using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The world's one shader: a texture times the look's colour, lit by one directional light plus
/// ambient, faded into fog by distance. GLSL 330 on desktop GL 3.3 (what raylib asks of Mesa's
/// llvmpipe too); GLSL 100 when the context turns out to be GL ES 2 or GL 2.1.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _lightDir;
    private readonly int _ambient;
    private readonly int _fogColor;
    private readonly int _fogDistance;
    private readonly int _viewPos;
    private readonly int _emissive;
    private readonly int _tiling;

    private LitShader(Shader shader)
    {
        Shader = shader;
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogDistance = Raylib.GetShaderLocation(shader, "fogDistance");
        _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        _emissive = Raylib.GetShaderLocation(shader, "emissive");
        _tiling = Raylib.GetShaderLocation(shader, "tiling");
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader for the current GL context; null when it does not compile (the
    /// renderer then draws with raylib's unlit default).</summary>
    public static LitShader? Create(bool glsl100)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource(glsl100), FragmentSource(glsl100));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }
        return new LitShader(shader);
    }

    /// <summary>Sets the per-frame values; positions and directions are game world space.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 ambient, Vector3 fogColor, float fogDistance, Vector3 viewPosition)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDistance, fogDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void SetObject(bool emissive, float tiling)
    {
        Raylib.SetShaderValue(Shader, _emissive, emissive ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _tiling, tiling > 0f && float.IsFinite(tiling) ? tiling : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    /// <summary>Both sources are written once in GLSL 330 terms; the 100 variant renames the few words that differ.</summary>
    internal static string VertexSource(bool glsl100)
    {
        const string body = """
            IN vec3 vertexPosition;
            IN vec2 vertexTexCoord;
            IN vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform mat4 matNormal;
            OUT vec3 fragWorld;
            OUT vec3 fragNormal;
            OUT vec2 fragUv;
            void main()
            {
                fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
                fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
                fragUv = vertexTexCoord;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;
        return glsl100
            ? "#version 100\nprecision mediump float;\n" + body.Replace("IN ", "attribute ", StringComparison.Ordinal).Replace("OUT ", "varying ", StringComparison.Ordinal)
            : "#version 330\n" + body.Replace("IN ", "in ", StringComparison.Ordinal).Replace("OUT ", "out ", StringComparison.Ordinal);
    }

    internal static string FragmentSource(bool glsl100)
    {
        const string body = """
            IN vec3 fragWorld;
            IN vec3 fragNormal;
            IN vec2 fragUv;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 lightDir;
            uniform vec3 ambient;
            uniform vec3 fogColor;
            uniform float fogDistance;
            uniform vec3 viewPos;
            uniform float emissive;
            uniform float tiling;
            FRAG_DECL
            void main()
            {
                vec3 n = normalize(fragNormal);
                vec2 uv = fragUv;
                if (tiling > 0.0)
                {
                    vec3 a = abs(n);
                    if (a.x >= a.y && a.x >= a.z) uv = vec2(fragWorld.z, -fragWorld.y);
                    else if (a.y >= a.z) uv = vec2(fragWorld.x, fragWorld.z);
                    else uv = vec2(fragWorld.x, -fragWorld.y);
                    uv *= tiling;
                }
                vec4 base = TEX(texture0, uv) * colDiffuse;
                vec3 rgb = base.rgb;
                if (emissive < 0.5)
                {
                    float direct = max(dot(n, -lightDir), 0.0);
                    rgb = base.rgb * min(ambient + vec3(direct * 0.85), vec3(1.15));
                }
                if (fogDistance > 0.0)
                {
                    float d = length(fragWorld - viewPos);
                    float f = clamp((d - fogDistance * 0.2) / (fogDistance * 0.8), 0.0, 1.0);
                    rgb = mix(rgb, fogColor, f);
                }
                FRAG_OUT = vec4(rgb, base.a);
            }
            """;
        return glsl100
            ? "#version 100\nprecision mediump float;\n" + body
                .Replace("IN ", "varying ", StringComparison.Ordinal)
                .Replace("FRAG_DECL", "", StringComparison.Ordinal)
                .Replace("TEX(", "texture2D(", StringComparison.Ordinal)
                .Replace("FRAG_OUT", "gl_FragColor", StringComparison.Ordinal)
            : "#version 330\n" + body
                .Replace("IN ", "in ", StringComparison.Ordinal)
                .Replace("FRAG_DECL", "out vec4 finalColor;", StringComparison.Ordinal)
                .Replace("TEX(", "texture(", StringComparison.Ordinal)
                .Replace("FRAG_OUT", "finalColor", StringComparison.Ordinal);
    }
}
