/*
 * Compiles and feeds the family of small GLSL programs that light the world. Create compiles one
 * textured program as a test of the context and as the last fallback. After that, SetScene stores
 * the lights once per frame, and ForObject picks or compiles the variant for each look, sends it
 * the scene if it has not had it this frame, and sets the look's own values. The GLSL text is
 * assembled from two templates by defines and word replacement, so C# modes, define names and
 * uniform names have to stay in step.
 */
using System.Numerics;
using Raylib_cs;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The world's shader: a texture times the look's colour, lit per pixel by the ambient fill, the sun and up to
/// <see cref="MaxLights"/> point and spot lights, with the main light's shadow map at the upper quality levels,
/// faded into fog by distance. Each combination the frame needs is its own small program, compiled the first
/// time it is asked for: untextured looks read no texture, the flat level loops over no lamps, and only the
/// shadow levels pay for the shadow lookup (software GL pays for every instruction of every pixel). GLSL 330
/// on desktop GL 3.3 (what raylib asks of Mesa's llvmpipe too); GLSL 100 when the context turns out to be GL ES
/// 2 or GL 2.1, without shadows there.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>The most point and spot lights one frame draws (the quality level may ask for fewer).</summary>
    public const int MaxLights = 8;

    private readonly bool _glsl100;
    /// <summary>
    /// A null value records a variant that failed to compile, so it is not tried again on each
    /// draw.
    /// </summary>
    private readonly Dictionary<Variant, Program?> _programs = [];
    /// <summary>
    /// Also stored in the dictionary, which is where Dispose finds it.
    /// </summary>
    private readonly Program _textured;
    private SceneLights _scene = new();
    /// <summary>
    /// Number of the current scene; a program whose FrameSet differs from it still holds older
    /// lights.
    /// </summary>
    private int _frame;

    private LitShader(bool glsl100, Program textured)
    {
        _glsl100 = glsl100;
        _textured = textured;
        // The key's light count defaults to 1, as does FragmentSource's, so a frame with one lamp
        // in Lit mode reuses this program.
        _programs[new Variant(true, LightMode.Lit, false)] = textured;
    }

    /// <summary>The textured program (the one every look can be drawn with).</summary>
    public Shader Shader => _textured.Shader;

    /// <summary>GLSL 100 contexts draw no shadow (their depth textures are an extension).</summary>
    public bool CanShadow => !_glsl100;

    /// <summary>Compiles the shader for the current GL context; null when it does not compile (the
    /// renderer then draws with raylib's unlit default).</summary>
    public static LitShader? Create(bool glsl100)
    {
        if (Program.Compile(glsl100, new Variant(true, LightMode.Lit, false)) is not { } textured)
        {
            return null;
        }
        return new LitShader(glsl100, textured);
    }

    /// <summary>Sets the frame's lights; each program takes them over the first time it draws in the frame.</summary>
    public void SetScene(SceneLights scene)
    {
        _scene = scene;
        // Raising the number marks each program as out of date without visiting it. SetScene
        // therefore has to come before the frame's ForObject calls.
        _frame++;
    }

    /// <summary>The program to draw one look with, its per-frame and per-object values set.</summary>
    public Shader ForObject(bool textured, bool emissive, float tiling, LightMode mode, bool skinned = false)
    {
        // Relies on the enum's order, with Shadowed and Soft at the top. Without shadow support
        // both drop to Fogged, which keeps lamps and fog.
        if (mode >= LightMode.Shadowed && !CanShadow)
        {
            mode = LightMode.Fogged;
        }
        // The lamps' loop is written out for the frame's number of lights: software GL runs a loop over uniform
        // arrays lane by lane, but straight-line code with fixed indices at full width.
        var lights = mode == LightMode.Flat ? 0 : _scene.LightCount;
        // Tries the exact variant, then the same look in plain Lit, then the starter program. The
        // last one has no skinning and one lamp. The light count is part of the key, so going from
        // two lamps to three compiles another program, while Flat asks for zero and is not
        // affected. The count must not exceed MaxLights, the length of the shader's arrays.
        var program = Get(new Variant(textured, mode, skinned, lights)) ?? Get(new Variant(textured, LightMode.Lit, skinned, lights)) ?? _textured;
        // Uniform values stay with their program, so the scene is sent once per program and frame,
        // however many looks share it.
        if (program.FrameSet != _frame)
        {
            program.SetScene(_scene);
            program.FrameSet = _frame;
        }
        // A tiling that is zero, negative, infinite or not a number becomes 0, which the shader
        // takes as "use the mesh's own texture coordinates".
        program.SetObject(emissive ? 1f : 0f, tiling > 0f && float.IsFinite(tiling) ? tiling : 0f);
        return program.Shader;
    }

    /// <summary>
    /// Looks the variant up and compiles it on a miss, so the first draw of a new combination bears
    /// the compile time.
    /// </summary>
    private Program? Get(Variant v)
    {
        if (!_programs.TryGetValue(v, out var p))
        {
            p = Program.Compile(_glsl100, v);
            _programs[v] = p;
        }
        return p;
    }

    /// <summary>
    /// Unloads through the dictionary alone; unloading the starter program separately as well would
    /// free it twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _programs.Values)
        {
            if (p is not null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
        _programs.Clear();
    }

    /// <summary>
    /// Value equality makes this the cache key. Anything that changes the generated source has to
    /// be a member, or two different programs would share one entry.
    /// </summary>
    private readonly record struct Variant(bool Textured, LightMode Mode, bool Skinned, int Lights = 1);

    /// <summary>One compiled program, its uniform locations, and the per-object values it holds now
    /// (a value already set is not sent again: most neighbouring looks share them).</summary>
    private sealed class Program
    {
        /// <summary>
        /// A location is -1 when the variant does not declare the uniform or the GLSL compiler
        /// dropped it as unused. SetScene tests this to learn which features the program has.
        /// </summary>
        private readonly int _sunDir;
        private readonly int _sunColor;
        private readonly int _ambient;
        private readonly int _fogColor;
        private readonly int _fogDistance;
        private readonly int _viewPos;
        private readonly int _emissive;
        private readonly int _tiling;
        private readonly int _lightPos;
        private readonly int _lightColor;
        private readonly int _lightDir;
        private readonly int _lightShape;
        private readonly int _shadowMap;
        private readonly int _shadowVp;
        private readonly int _shadowTexel;
        private readonly int _shadowSun;
        private readonly int _boneWeights;
        /// <summary>
        /// NaN is unequal to every number, so the first SetObject sends both values whatever they
        /// are.
        /// </summary>
        private float _emissiveSet = float.NaN;
        private float _tilingSet = float.NaN;

        private Program(Shader shader)
        {
            Shader = shader;
            _sunDir = Raylib.GetShaderLocation(shader, "sunDir");
            _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambient");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogDistance = Raylib.GetShaderLocation(shader, "fogDistance");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _emissive = Raylib.GetShaderLocation(shader, "emissive");
            _tiling = Raylib.GetShaderLocation(shader, "tiling");
            _lightPos = Raylib.GetShaderLocation(shader, "lightPos");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightShape = Raylib.GetShaderLocation(shader, "lightShape");
            _shadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
            _shadowVp = Raylib.GetShaderLocation(shader, "shadowVp");
            _shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
            _shadowSun = Raylib.GetShaderLocation(shader, "shadowSun");
            _boneWeights = Raylib.GetShaderLocation(shader, "boneWeightCount");
        }

        public Shader Shader { get; }

        /// <summary>
        /// Starts at -1 while the frame number starts at 0, so a new program is out of date on its
        /// first use.
        /// </summary>
        public int FrameSet { get; set; } = -1;

        /// <summary>
        /// Mode goes into both stages, because the shadow varying must be declared in both or
        /// neither. Skinning touches only the vertex stage, texture and lamp count only the
        /// fragment stage.
        /// </summary>
        public static Program? Compile(bool glsl100, Variant v)
        {
            var shader = Raylib.LoadShaderFromMemory(VertexSource(glsl100, v.Mode, v.Skinned), FragmentSource(glsl100, v.Textured, v.Mode, v.Lights));
            // raylib hands back its default shader when compiling fails, and that one counts as
            // valid. The id check turns this case into null, so that the fallbacks in ForObject
            // can act.
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                return null;
            }
            return new Program(shader);
        }

        /// <summary>
        /// Sends the values that all looks of a frame share. ForObject calls it before the
        /// program's first draw with a new scene.
        /// </summary>
        public unsafe void SetScene(SceneLights s)
        {
            Raylib.SetShaderValue(Shader, _sunDir, s.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, s.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, s.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogColor, s.FogColor, ShaderUniformDataType.Vec3);
            // Fog starts at a fifth of this distance and is full at the distance itself. With 100,
            // a point 20 away is clear, one 60 away is (60 - 20) / 80 = half fog. Zero turns fog
            // off.
            Raylib.SetShaderValue(Shader, _fogDistance, s.FogDistance, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _viewPos, s.ViewPosition, ShaderUniformDataType.Vec3);
            // One location stands for all four lamp arrays, since the lamp function uses them
            // together. It is missing in Flat programs and may be in those built for no lamps.
            if (_lightPos >= 0)
            {
                if (s.LightCount > 0)
                {
                    // The arrays are pinned so the garbage collector can't move them while raylib
                    // reads. The count is in vectors: three lights read 9 floats from Positions,
                    // Colors and Directions, and 12 from Shapes.
                    fixed (float* p = s.Positions, c = s.Colors, d = s.Directions, h = s.Shapes)
                    {
                        Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec3, s.LightCount);
                        Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, s.LightCount);
                        Raylib.SetShaderValueV(Shader, _lightDir, d, ShaderUniformDataType.Vec3, s.LightCount);
                        // X is the range. Strength falls with the square of the remaining share:
                        // range 10 at distance 5 leaves 0.5, squared 0.25, before the angle to the
                        // surface counts.
                        Raylib.SetShaderValueV(Shader, _lightShape, h, ShaderUniformDataType.Vec4, s.LightCount);
                    }
                }
            }
            // Only the Shadowed and Soft variants declare the map.
            if (_shadowMap >= 0)
            {
                Raylib.SetShaderValueMatrix(Shader, _shadowVp, s.ShadowViewProjection);
                // The step to the four neighbours that Soft samples besides the centre. The five
                // results are averaged, so three lit samples give a shade of 0.6.
                Raylib.SetShaderValue(Shader, _shadowTexel, s.ShadowTexel, ShaderUniformDataType.Float);
                // 1 lets the shadow dim the sun; 0 leaves the sun at full strength. A lamp takes
                // the shadow through the fourth value of its own shape.
                Raylib.SetShaderValue(Shader, _shadowSun, s.ShadowOnSun ? 1f : 0f, ShaderUniformDataType.Float);
                // The depth texture sits in a unit of its own, above the albedo map raylib binds to unit 0.
                Raylib.SetShaderValue(Shader, _shadowMap, SceneLights.ShadowUnit, ShaderUniformDataType.Int);
            }
            // Only skinned variants use the count. Below 2 one bone carries everything, 2 or 3
            // keep two bones, and 4 or more keep all four weights as they are.
            if (_boneWeights >= 0)
            {
                Raylib.SetShaderValue(Shader, _boneWeights, s.BoneWeights, ShaderUniformDataType.Int);
            }
        }

        /// <summary>
        /// Sends only what changed. The remembered values hold true only while these two uniforms
        /// are set nowhere else.
        /// </summary>
        public void SetObject(float emissive, float tiling)
        {
            if (emissive != _emissiveSet)
            {
                Raylib.SetShaderValue(Shader, _emissive, emissive, ShaderUniformDataType.Float);
                _emissiveSet = emissive;
            }
            // With tiling above zero the shader takes texture coordinates from the world position,
            // along the axis the normal points to most. A floor uses world x and z, and a tiling
            // of 0.5 repeats the picture every 2 units.
            if (tiling != _tilingSet)
            {
                Raylib.SetShaderValue(Shader, _tiling, tiling, ShaderUniformDataType.Float);
                _tilingSet = tiling;
            }
        }
    }

    /// <summary>Both sources are written once in GLSL 330 terms; the 100 variant renames the few words that differ.</summary>
    internal static string VertexSource(bool glsl100, LightMode mode = LightMode.Lit, bool skinned = false)
    {
        // IN and OUT, each with the space after it, are placeholders replaced across the whole
        // text, so no other upper-case word may end in them before a space. The vertex attributes,
        // mvp, matModel and matNormal carry the names raylib looks up by default; a renamed one
        // would stay unset. With two bones, weights 0.5 and 0.3 become 0.5 / 0.8 = 0.625 and
        // 0.375. The normal has a fourth component of 0, so bones turn it without moving it.
        const string body = """
            IN vec3 vertexPosition;
            IN vec2 vertexTexCoord;
            IN vec3 vertexNormal;
            uniform mat4 mvp;
            uniform mat4 matModel;
            uniform mat4 matNormal;
            #ifdef SKINNED
            IN vec4 vertexBoneIds;
            IN vec4 vertexBoneWeights;
            uniform mat4 boneMatrices[MAX_BONES];
            uniform int boneWeightCount;
            #endif
            #ifdef SHADOWS
            uniform mat4 shadowVp;
            OUT vec4 fragShadow;
            #endif
            OUT vec3 fragWorld;
            OUT vec3 fragNormal;
            OUT vec2 fragUv;
            void main()
            {
                vec4 position = vec4(vertexPosition, 1.0);
                vec4 normal = vec4(vertexNormal, 0.0);
            #ifdef SKINNED
                // The strongest weights first (the model tool writes them so): the quality's weight count keeps
                // the first one, two or four and shares the whole weight out among them.
                vec4 w = vertexBoneWeights;
                if (boneWeightCount < 2) w = vec4(1.0, 0.0, 0.0, 0.0);
                else if (boneWeightCount < 4) w = vec4(w.xy / max(w.x + w.y, 0.0001), 0.0, 0.0);
                mat4 skin = boneMatrices[int(vertexBoneIds.x)] * w.x + boneMatrices[int(vertexBoneIds.y)] * w.y
                    + boneMatrices[int(vertexBoneIds.z)] * w.z + boneMatrices[int(vertexBoneIds.w)] * w.w;
                position = skin * position;
                normal = skin * normal;
            #endif
                fragWorld = (matModel * position).xyz;
                fragNormal = (matNormal * normal).xyz;
                fragUv = vertexTexCoord;
            #ifdef SHADOWS
                // Looked up a few centimetres off the surface, so a surface never shadows itself in stripes.
                fragShadow = shadowVp * vec4(fragWorld + normalize(fragNormal) * 0.04, 1.0);
            #endif
                gl_Position = mvp * position;
            }
            """;
        // A skinned mesh may refer to bones 0 to 31 only, as the matrix array has 32 entries.
        var defines = Defines(mode) + (skinned ? "#define SKINNED\n#define MAX_BONES 32\n" : "");
        // The version line has to come first in GLSL, so the defines go between it and the body.
        return glsl100
            ? "#version 100\nprecision mediump float;\n" + defines + body.Replace("IN ", "attribute ", StringComparison.Ordinal).Replace("OUT ", "varying ", StringComparison.Ordinal)
            : "#version 330\n" + defines + body.Replace("IN ", "in ", StringComparison.Ordinal).Replace("OUT ", "out ", StringComparison.Ordinal);
    }

    /// <summary>
    /// Each level keeps the defines of the one before and adds its own. The last arm serves Soft,
    /// and would also take any mode added to the enum later.
    /// </summary>
    private static string Defines(LightMode mode) => mode switch
    {
        LightMode.Flat => "",
        LightMode.Lit => "#define LAMPS\n",
        LightMode.Fogged => "#define LAMPS\n#define FOG\n",
        LightMode.Shadowed => "#define LAMPS\n#define FOG\n#define SHADOWS\n",
        _ => "#define LAMPS\n#define FOG\n#define SHADOWS\n#define SOFT\n",
    };

    /// <summary>Untextured: the look's colour alone, no texture read.</summary>
    internal static string FragmentSource(bool glsl100, bool textured = true, LightMode mode = LightMode.Fogged, int lights = 1)
    {
        // Emissive looks skip the lighting but still get fog. For the others, ambient, sun and
        // lamps are summed and capped at 1.6 before they multiply the colour, so many lamps can't
        // brighten a surface without limit. A point outside the shadow map keeps a shade of 1,
        // fully lit. The small amount taken off the depth keeps a surface from shading itself
        // through rounding.
        var body = """
            IN vec3 fragWorld;
            IN vec3 fragNormal;
            IN vec2 fragUv;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 sunDir;
            uniform vec3 sunColor;
            uniform vec3 ambient;
            uniform vec3 fogColor;
            uniform float fogDistance;
            uniform vec3 viewPos;
            uniform float emissive;
            uniform float tiling;
            #ifdef LAMPS
            uniform vec3 lightPos[MAX_LIGHTS];
            uniform vec3 lightColor[MAX_LIGHTS];
            uniform vec3 lightDir[MAX_LIGHTS];
            // range, cosine of the cone's edge (-2: all round), cosine where the cone is at full strength, 1 if shadowed
            uniform vec4 lightShape[MAX_LIGHTS];
            #endif
            #ifdef LAMPS
            vec3 lamp(int i, vec3 n, float shade)
            {
                vec3 toLight = lightPos[i] - fragWorld;
                float d = length(toLight);
                vec3 l = toLight / max(d, 0.0001);
                float fade = clamp(1.0 - d / lightShape[i].x, 0.0, 1.0);
                float strength = fade * fade * max(dot(n, l), 0.0);
                if (lightShape[i].y > -1.5) strength *= smoothstep(lightShape[i].y, lightShape[i].z, dot(-l, lightDir[i]));
                if (lightShape[i].w > 0.5) strength *= shade;
                return lightColor[i] * strength;
            }
            #endif
            #ifdef SHADOWS
            IN vec4 fragShadow;
            uniform sampler2D shadowMap;
            uniform float shadowTexel;
            uniform float shadowSun;
            float lit(vec2 uv, float depth)
            {
                return depth <= TEX(shadowMap, uv).r ? 1.0 : 0.0;
            }
            #endif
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
                    float shade = 1.0;
            #ifdef SHADOWS
                    vec3 s = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
                    if (fragShadow.w > 0.0 && s.x > 0.0 && s.x < 1.0 && s.y > 0.0 && s.y < 1.0 && s.z < 1.0)
                    {
                        float depth = s.z - 0.0015;
            #ifdef SOFT
                        shade = (lit(s.xy, depth) + lit(s.xy + vec2(shadowTexel, 0.0), depth) + lit(s.xy - vec2(shadowTexel, 0.0), depth)
                            + lit(s.xy + vec2(0.0, shadowTexel), depth) + lit(s.xy - vec2(0.0, shadowTexel), depth)) * 0.2;
            #else
                        shade = lit(s.xy, depth);
            #endif
                    }
                    vec3 light = ambient + sunColor * (max(dot(n, -sunDir), 0.0) * mix(1.0, shade, shadowSun));
            #else
                    vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
            #endif
            #ifdef LAMPS
                    LAMP_TERMS
            #endif
                    rgb = base.rgb * min(light, vec3(1.6));
                }
            #ifdef FOG
                if (fogDistance > 0.0)
                {
                    float fd = length(fragWorld - viewPos);
                    float f = clamp((fd - fogDistance * 0.2) / (fogDistance * 0.8), 0.0, 1.0);
                    rgb = mix(rgb, fogColor, f);
                }
            #endif
                FRAG_OUT = vec4(rgb, base.a);
            }
            """;
        // The arrays keep their full length whatever the lamp count; only the number of generated
        // calls differs.
        var variant = (textured ? "#define TEXTURED\n" : "") + Defines(mode) + $"#define MAX_LIGHTS {MaxLights}\n";
        var terms = new System.Text.StringBuilder();
        // Two lights give "light += lamp(0, n, shade);" and the same with 1. Zero gives no text,
        // leaving ambient and sun. The names light, n and shade must match the variables of main
        // in the template.
        for (var i = 0; i < lights; i++)
        {
            terms.Append("light += lamp(").Append(i).Append(", n, shade);\n");
        }
        body = body.Replace("LAMP_TERMS", terms.ToString(), StringComparison.Ordinal);
        // TEX is replaced together with its bracket, which leaves the TEXTURED define alone. GLSL
        // 330 needs a declared output, while GLSL 100 writes to the built-in gl_FragColor, so
        // there the declaration becomes empty.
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
