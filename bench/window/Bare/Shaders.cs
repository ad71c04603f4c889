/*
 * Builds GLSL source as text: each method puts a version line and a set of defines before a fixed
 * body, so one body serves several variants and unused branches are compiled out. Names such as
 * vertexPosition, mvp, matModel, matNormal, colDiffuse, texture0 and boneMatrices are those raylib
 * looks up itself and fills in DrawMesh; the caller sets the other uniforms by name, so renaming
 * one needs a change on both sides. Vertex feeds Fragment through worldPos, normal, uv and
 * shadowPos, and DepthVertex goes with DepthFragment. The lamp arrays have at least one element,
 * since GLSL allows no empty array, while LIGHTS may be 0.
 */
namespace Sortie.BareRaylib;

/// <summary>
/// The game's look as its description gives it, written for raylib alone (GLSL 330): ambient, a sun, a number of
/// point and spot lights fading to nothing at their range, optionally distance fog and the main light's shadow
/// map (one lookup, or five for a soft edge), and skinning of up to four bones for models that have a skeleton.
/// The light count is a constant of each compiled program, so its loop has fixed bounds.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The defines follow the version line because GLSL wants that first. Below two bone weights
    /// the first bone takes all; with two or three, the first two are scaled to a sum of 1, so 0.5
    /// and 0.3 become 0.625 and 0.375, and the 0.0001 avoids a division by zero. The normal has w =
    /// 0, so translations don't move it. Bone ids index the array directly and must stay below 32.
    /// The shadow position is moved 0.04 along the normal to keep a lit surface from shadowing
    /// itself.
    /// </summary>
    public static string Vertex(bool skinned, bool shadow) => "#version 330\n" + (skinned ? "#define SKINNED\n" : "") + (shadow ? "#define SHADOW\n" : "") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifdef SKINNED
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 boneMatrices[32];
        uniform int boneWeightCount;
        #endif
        #ifdef SHADOW
        uniform mat4 shadowVp;
        out vec4 shadowPos;
        #endif
        out vec3 worldPos;
        out vec3 normal;
        out vec2 uv;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec4 q = vec4(vertexNormal, 0.0);
        #ifdef SKINNED
            vec4 w = vertexBoneWeights;
            if (boneWeightCount < 2) w = vec4(1.0, 0.0, 0.0, 0.0);
            else if (boneWeightCount < 4) w = vec4(w.xy / max(w.x + w.y, 0.0001), 0.0, 0.0);
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * w.x + boneMatrices[int(vertexBoneIds.y)] * w.y
                + boneMatrices[int(vertexBoneIds.z)] * w.z + boneMatrices[int(vertexBoneIds.w)] * w.w;
            p = skin * p;
            q = skin * q;
        #endif
            worldPos = (matModel * p).xyz;
            normal = (matNormal * q).xyz;
            uv = vertexTexCoord;
        #ifdef SHADOW
            shadowPos = shadowVp * vec4(worldPos + normalize(normal) * 0.04, 1.0);
        #endif
            gl_Position = mvp * p;
        }
        """;

    /// <summary><paramref name="mode"/>: 0 ambient and sun, 1 and lamps, 2 and fog, 3 and the shadow, 4 soft shadow.</summary>
    public static string Fragment(bool textured, int mode, int lights) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (mode >= 2 ? "#define FOG\n" : "") + (mode >= 3 ? "#define SHADOW\n" : "")
        + (mode >= 4 ? "#define SOFT\n" : "") + $"#define LIGHTS {(mode >= 1 ? lights : 0)}\n#define ARRAY {Math.Max(1, lights)}\n" + """
        in vec3 worldPos;
        in vec3 normal;
        in vec2 uv;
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
        uniform vec3 lampPos[ARRAY];
        uniform vec3 lampColor[ARRAY];
        uniform vec3 lampDir[ARRAY];
        uniform vec4 lampShape[ARRAY];
        #ifdef SHADOW
        in vec4 shadowPos;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float shadowSun;
        float lit(vec2 at, float depth) { return depth <= texture(shadowMap, at).r ? 1.0 : 0.0; }
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(normal);
            vec4 base = colDiffuse;
        #ifdef TEXTURED
            vec2 st = uv;
            if (tiling > 0.0)
            {
                vec3 a = abs(n);
                st = (a.x >= a.y && a.x >= a.z) ? vec2(worldPos.z, -worldPos.y) : (a.y >= a.z ? worldPos.xz : vec2(worldPos.x, -worldPos.y));
                st *= tiling;
            }
            base *= texture(texture0, st);
        #endif
            vec3 rgb = base.rgb;
            if (emissive < 0.5)
            {
                float shade = 1.0;
        #ifdef SHADOW
                vec3 s = shadowPos.xyz / shadowPos.w * 0.5 + 0.5;
                if (shadowPos.w > 0.0 && s.x > 0.0 && s.x < 1.0 && s.y > 0.0 && s.y < 1.0 && s.z < 1.0)
                {
                    float depth = s.z - 0.0015;
        #ifdef SOFT
                    shade = (lit(s.xy, depth) + lit(s.xy + vec2(shadowTexel, 0.0), depth) + lit(s.xy - vec2(shadowTexel, 0.0), depth)
                        + lit(s.xy + vec2(0.0, shadowTexel), depth) + lit(s.xy - vec2(0.0, shadowTexel), depth)) * 0.2;
        #else
                    shade = lit(s.xy, depth);
        #endif
                }
                vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0) * mix(1.0, shade, shadowSun);
        #else
                vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
        #endif
                for (int i = 0; i < LIGHTS; i++)
                {
                    vec3 toLamp = lampPos[i] - worldPos;
                    float d = length(toLamp);
                    vec3 l = toLamp / max(d, 0.0001);
                    float fade = clamp(1.0 - d / lampShape[i].x, 0.0, 1.0);
                    float strength = fade * fade * max(dot(n, l), 0.0);
                    if (lampShape[i].y > -1.5) strength *= smoothstep(lampShape[i].y, lampShape[i].z, dot(-l, lampDir[i]));
                    if (lampShape[i].w > 0.5) strength *= shade;
                    light += lampColor[i] * strength;
                }
                rgb = base.rgb * min(light, vec3(1.6));
            }
        #ifdef FOG
            if (fogDistance > 0.0)
            {
                float f = clamp((length(worldPos - viewPos) - fogDistance * 0.2) / (fogDistance * 0.8), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Only the position matters here, so normals and texture coordinates are left out. The mvp
    /// uniform carries the light's matrix: the caller loads shadowVp as the projection and an
    /// identity view, and DrawMesh multiplies the model matrix in. The skinned variant blends the
    /// four bone matrices by the weights stored in the mesh and needs Pose to have run for the
    /// draw, like the lit one.
    /// </summary>
    public static string DepthVertex(bool skinned) => "#version 330\n" + (skinned ? "#define SKINNED\n" : "") + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        #ifdef SKINNED
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 boneMatrices[32];
        #endif
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
        #ifdef SKINNED
            p = (boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w) * p;
        #endif
            gl_Position = mvp * p;
        }
        """;

    /// <summary>
    /// The depth that the shadow pass keeps is written by the rasterizer, not by this program. Its
    /// constant colour goes nowhere, as the pass masks colour writes and its framebuffer has only a
    /// depth attachment.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
