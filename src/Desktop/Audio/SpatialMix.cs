using System.Numerics;

namespace Sortie.Desktop.Audio;

/// <summary>
/// How loud and where a placed sound is for the listener (the main camera): full volume within
/// <see cref="NearDistance"/>, falling off as near/distance, silent past <see cref="FarDistance"/>;
/// panned by how far to the listener's right or left it lies.
/// </summary>
internal static class SpatialMix
{
    public const float NearDistance = 2f;
    public const float FarDistance = 60f;

    /// <summary>Gain 0..1 and pan -1 (left) .. 1 (right).</summary>
    public static (float Gain, float Pan) For(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var offset = source - listener;
        var distance = offset.Length();
        if (!float.IsFinite(distance) || distance >= FarDistance)
        {
            return (0f, 0f);
        }
        var gain = distance <= NearDistance ? 1f : NearDistance / distance;
        // Fade the last stretch to silence so a sound does not cut off at the far edge.
        var edge = FarDistance * 0.75f;
        if (distance > edge)
        {
            gain *= 1f - (distance - edge) / (FarDistance - edge);
        }
        var pan = 0f;
        if (distance > 1e-4f && listenerRight.LengthSquared() > 1e-8f)
        {
            // Close sounds are heard with both ears.
            var side = Vector3.Dot(offset / distance, Vector3.Normalize(listenerRight));
            pan = Math.Clamp(side * MathF.Min(1f, distance / NearDistance), -1f, 1f);
        }
        return (gain, pan);
    }

    /// <summary>raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.</summary>
    public static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
}
