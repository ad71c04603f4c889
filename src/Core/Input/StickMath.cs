using System.Numerics;

namespace Sortie.Core.Input;

/// <summary>Gamepad stick handling: a round dead zone, rescaled so movement starts smoothly at its edge.</summary>
public static class StickMath
{
    public const float DeadZone = 0.2f;

    /// <summary>Right-stick turning speed at full tilt, in look pixels per second.</summary>
    public const float LookPixelsPerSecond = 900f;

    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= DeadZone || !float.IsFinite(length))
        {
            return Vector2.Zero;
        }
        var scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * scaled;
    }

    /// <summary>Sums movement sources and keeps the result within the unit circle.</summary>
    public static Vector2 ClampUnit(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
}
