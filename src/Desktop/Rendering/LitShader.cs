using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The world's shader: a texture times the look's colour, lit by one directional light plus ambient,
/// faded into fog by distance. Compiled twice: with the texture, and without it for the untextured
/// looks that most levels are made of (software GL pays for every texture read of every pixel). GLSL
/// 330 on desktop GL 3.3 (what raylib asks of Mesa's llvmpipe too); GLSL 100 when the context turns out
/// to be GL ES 2 or GL 2.1.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly Program _textured;
    private readonly Program? _plain;

    private LitShader(Program textured, Program? plain)
    {
        _textured = textured;
        _plain = plain;
    }

    /// <summary>The textured program (the one every look can be drawn with).</summary>
    public Shader Shader => _textured.Shader;

    /// <summary>Compiles the shader for the current GL context; null when it does not compile (the
    /// renderer then draws with raylib's unlit default). Without its untextured twin every look samples.</summary>
    public static LitShader? Create(bool glsl100)
    {
        if (Program.Compile(glsl100, textured: true) is not { } textured)
        {
            return null;
        }
        return new LitShader(textured, Program.Compile(glsl100, textured: false));
    }

    /// <summary>Sets the per-frame values; positions and directions are game world space.</summary>
    public void SetScene(Vector3 lightDirection, Vector3 ambient, Vector3 fogColor, float fogDistance, Vector3 viewPosition)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        _textured.SetScene(dir, ambient, fogColor, fogDistance, viewPosition);
        _plain?.SetScene(dir, ambient, fogColor, fogDistance, viewPosition);
    }

    /// <summary>The program to draw one look with, its per-object values set.</summary>
    public Shader ForObject(bool textured, bool emissive, float tiling)
    {
        var program = textured || _plain is null ? _textured : _plain;
        program.SetObject(emissive ? 1f : 0f, tiling > 0f && float.IsFinite(tiling) ? tiling : 0f);
        return program.Shader;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_textured.Shader);
        if (_plain is not null)
        {
            Raylib.UnloadShader(_plain.Shader);
        }
    }

    /// <summary>One compiled program, its uniform locations, and the per-object values it holds now
    /// (a value already set is not sent again: most neighbouring looks share them).</summary>
    private sealed class Program
    {
        private readonly int _lightDir;
        private readonly int _ambient;
        private readonly int _fogColor;
        private readonly int _fogDistance;
        private readonly int _viewPos;
        private readonly int _emissive;
        private readonly int _tiling;
        private float _emissiveSet = float.NaN;
        private float _tilingSet = float.NaN;

        private Program(Shader shader)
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

        public static Program? Compile(bool glsl100, bool textured)
        {
            var shader = Raylib.LoadShaderFromMemory(VertexSource(glsl100), FragmentSource(glsl100, textured));
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                return null;
            }
            return new Program(shader);
        }

        public void SetScene(Vector3 dir, Vector3 ambient, Vector3 fogColor, float fogDistance, Vector3 viewPosition)
        {
            Raylib.SetShaderValue(Shader, _lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogDistance, fogDistance, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        }

        public void SetObject(float emissive, float tiling)
        {
            if (emissive != _emissiveSet)
            {
                Raylib.SetShaderValue(Shader, _emissive, emissive, ShaderUniformDataType.Float);
                _emissiveSet = emissive;
            }
            if (tiling != _tilingSet)
            {
                Raylib.SetShaderValue(Shader, _tiling, tiling, ShaderUniformDataType.Float);
                _tilingSet = tiling;
            }
        }
    }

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

    /// <summary>Untextured: the look's colour alone, no texture read.</summary>
    internal static string FragmentSource(bool glsl100, bool textured = true)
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
                vec4 base = colDiffuse;
            #ifdef TEXTURED
                vec2 uv = fragUv;
                if (tiling > 0.0)
                {
                    vec3 a = abs(n);
                    if (a.x >= a.y && a.x >= a.z) uv = vec2(fragWorld.z, -fragWorld.y);
                    else if (a.y >= a.z) uv = vec2(fragWorld.x, fragWorld.z);
                    else uv = vec2(fragWorld.x, -fragWorld.y);
                    uv *= tiling;
                }
                base *= TEX(texture0, uv);
            #endif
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
        var variant = textured ? "#define TEXTURED\n" : "";
        return glsl100
            ? "#version 100\nprecision mediump float;\n" + variant + body
                .Replace("IN ", "varying ", StringComparison.Ordinal)
                .Replace("FRAG_DECL", "", StringComparison.Ordinal)
                .Replace("TEX(", "texture2D(", StringComparison.Ordinal)
                .Replace("FRAG_OUT", "gl_FragColor", StringComparison.Ordinal)
            : "#version 330\n" + variant + body
                .Replace("IN ", "in ", StringComparison.Ordinal)
                .Replace("FRAG_DECL", "out vec4 finalColor;", StringComparison.Ordinal)
                .Replace("TEX(", "texture(", StringComparison.Ordinal)
                .Replace("FRAG_OUT", "finalColor", StringComparison.Ordinal);
    }
}
