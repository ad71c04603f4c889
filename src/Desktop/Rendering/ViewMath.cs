using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>
/// The camera maths of the renderer, in System.Numerics row-vector form (v' = v * M).
/// The game's world is left-handed (x right, y up, z forward); OpenGL's eye space looks down -z with
/// x right. The view matrix maps the camera's own right, up and forward straight onto eye x, y and -z,
/// so what is on the camera's right lands on the right of the screen. That map is a reflection, which
/// is why faces that look at the camera wind clockwise on screen and the renderer culls GL's front faces.
/// </summary>
internal static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, up.X, -forward.X, 0f,
        right.Y, up.Y, -forward.Y, 0f,
        right.Z, up.Z, -forward.Z, 0f,
        -Vector3.Dot(position, right), -Vector3.Dot(position, up), Vector3.Dot(position, forward), 1f);

    /// <summary>OpenGL's perspective (depth to -1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>Near and far as the renderer uses them: positive, far beyond near.</summary>
    public static (float Near, float Far) ClipRange(float near, float far)
    {
        var n = near > 1e-4f && float.IsFinite(near) ? near : 0.05f;
        var f = far > n && float.IsFinite(far) ? far : n + 1000f;
        return (n, f);
    }

    /// <summary>A world point in window pixels (origin top left), or null when it is behind the camera.</summary>
    public static Vector2? ToScreen(Vector3 world, Matrix4x4 viewProjection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            return null;
        }
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
    }

    /// <summary>Model matrix of a look: its size and offset in the object's local space, then the object's world transform.</summary>
    public static Matrix4x4 LookModel(Vector3 shapeScale, Vector3 offset, Matrix4x4 localToWorld) =>
        Matrix4x4.CreateScale(shapeScale) * Matrix4x4.CreateTranslation(offset) * localToWorld;
}
