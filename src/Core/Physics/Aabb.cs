/*
 * Holds a box by its low and high corners; touching faces count as overlap, so exact shape tests
 * must follow.
 */
using System.Numerics;

namespace Sortie.Core.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Vector3 Center => (Min + Max) * 0.5f;
}
