namespace Sortie.BareRaylib;

/// <summary>One light, ambient and distance fog, as the game's look is described; GLSL 330.</summary>
internal static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 normal;
        out vec2 uv;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static string Fragment(bool textured) => "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + """
        in vec3 worldPos;
        in vec3 normal;
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform vec3 viewPos;
        uniform float emissive;
        uniform float tiling;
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
                rgb *= min(ambient + vec3(max(dot(n, -lightDir), 0.0) * 0.85), vec3(1.15));
            }
            if (fogDistance > 0.0)
            {
                float f = clamp((length(worldPos - viewPos) - fogDistance * 0.2) / (fogDistance * 0.8), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;
}
