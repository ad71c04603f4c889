using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>The lights of one frame as the world shader takes them; one instance lives as long as the renderer
/// and is filled anew each frame, so drawing allocates nothing.</summary>
internal sealed class SceneLights
{
    /// <summary>The texture unit the shadow map is bound to.</summary>
    public const int ShadowUnit = 4;

    public Vector3 SunDirection = -Vector3.UnitY;
    public Vector3 SunColor;
    public Vector3 Ambient;
    public Vector3 FogColor;
    public float FogDistance;
    public Vector3 ViewPosition;
    public int LightCount;
    public readonly float[] Positions = new float[LitShader.MaxLights * 3];
    public readonly float[] Colors = new float[LitShader.MaxLights * 3];
    public readonly float[] Directions = new float[LitShader.MaxLights * 3];
    public readonly float[] Shapes = new float[LitShader.MaxLights * 4];

    /// <summary>Light space of the shadow map (raylib's column form, ready for the shader).</summary>
    public Matrix4x4 ShadowViewProjection;
    public float ShadowTexel;
    public bool ShadowOnSun;
    public int BoneWeights = 4;

    public void Set(int i, Vector3 position, Vector3 color, Vector3 direction, float range, float cosOuter, float cosInner, bool shadowed)
    {
        Positions[i * 3] = position.X;
        Positions[i * 3 + 1] = position.Y;
        Positions[i * 3 + 2] = position.Z;
        Colors[i * 3] = color.X;
        Colors[i * 3 + 1] = color.Y;
        Colors[i * 3 + 2] = color.Z;
        Directions[i * 3] = direction.X;
        Directions[i * 3 + 1] = direction.Y;
        Directions[i * 3 + 2] = direction.Z;
        Shapes[i * 4] = range;
        Shapes[i * 4 + 1] = cosOuter;
        Shapes[i * 4 + 2] = cosInner;
        Shapes[i * 4 + 3] = shadowed ? 1f : 0f;
    }
}
