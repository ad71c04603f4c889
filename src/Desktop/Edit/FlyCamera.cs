using System.Numerics;
using Sortie.Core.Primitives;

namespace Sortie.Desktop.Edit;

/// <summary>
/// The level preview's free camera: flies where it looks, through walls, untouched by the game's physics.
/// Yaw turns about the world's up axis, pitch stays short of straight up or down.
/// </summary>
internal sealed class FlyCamera
{
    public const float MaxPitch = 89f;

    public Vector3 Position { get; set; }

    /// <summary>Degrees, 0 looks along +z, positive turns right.</summary>
    public float Yaw { get; private set; }

    /// <summary>Degrees, positive looks down (the game's pitch).</summary>
    public float Pitch { get; private set; }

    public Quaternion Rotation => Rotations.FromEuler(Pitch, Yaw, 0f);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Starts where a view stands: its position, and the yaw and pitch of its forward direction.</summary>
    public void StartAt(Vector3 position, Vector3 forward)
    {
        Position = position;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Pitch = Math.Clamp(-MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI, -MaxPitch, MaxPitch);
    }

    /// <summary>Turns by <paramref name="lookDegrees"/> (x right, y up) and moves by <paramref name="move"/>
    /// (x right, y up the world, z forward along the view) at <paramref name="speed"/> metres a second.</summary>
    public void Fly(Vector3 move, Vector2 lookDegrees, float speed, float dt)
    {
        Yaw = (Yaw + lookDegrees.X) % 360f;
        Pitch = Math.Clamp(Pitch - lookDegrees.Y, -MaxPitch, MaxPitch);
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }
        Position += (Right * move.X + Vector3.UnitY * move.Y + Forward * move.Z) * (speed * dt);
    }
}
