/*
 * Computes nearest points on segments and ray entry distances for the character mover, the
 * colliders and the physics world's ray casts and overlap tests. The ray methods share one
 * contract: the direction has unit length, so the result is a world distance, -1 means a miss and
 * 0 means the ray starts inside or on the shape. PhysicsWorld accepts only distances above 0, so
 * that difference matters to callers. RayCapsule builds on RaySphere for its rounded ends; nothing
 * here keeps state.
 */
using System.Numerics;

namespace Sortie.Core.Physics;

/// <summary>Intersection helpers for the ray cast and the character mover.</summary>
public static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A sphere reaches here as a segment with equal ends; dividing by its zero length would
        // give NaN.
        if (len2 < 1e-12f)
        {
            return a;
        }
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Ray (unit direction) against a sphere: distance to the entry point, or -1.</summary>
    public static float RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = m.LengthSquared() - radius * radius;
        // Outside the sphere (c > 0) and heading away from its centre (b > 0), so no entry lies
        // ahead.
        if (c > 0f && b > 0f)
        {
            return -1f;
        }
        var disc = b * b - c;
        if (disc < 0f)
        {
            return -1f;
        }
        // The smaller root is the entry. From 5 units away, aimed at the centre of a radius 2
        // sphere: b = -5, c = 21, disc = 4, t = 3.
        var t = -b - MathF.Sqrt(disc);
        return t < 0f ? 0f : t;
    }

    /// <summary>Ray against an oriented box given by centre, rotation and half extents: entry distance and
    /// world normal, or -1. A ray starting inside hits at distance 0.</summary>
    public static float RayBox(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half, out Vector3 normal)
    {
        // Turning the ray into the box's own frame makes each pair of faces a slab along one axis;
        // rotation keeps lengths, so distances stay valid.
        var inv = Quaternion.Inverse(rotation);
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        var tMin = 0f;
        var tMax = float.MaxValue;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // Parallel to this slab: dividing would blow up, so the ray misses if it starts
            // outside and is otherwise unconstrained by this axis.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                {
                    normal = default;
                    return -1f;
                }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            // The latest slab entry is the box entry, and its face gives the normal. With half 1,
            // o.X = -3 and d.X = 1, t1 = 2 and the normal is -X.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                normal = default;
                return -1f;
            }
        }
        // Axis stays -1 when the ray starts inside every slab; the normal then faces back along
        // the ray.
        var localNormal = axis switch
        {
            0 => new Vector3(sign, 0, 0),
            1 => new Vector3(0, sign, 0),
            2 => new Vector3(0, 0, sign),
            _ => -d,
        };
        normal = Vector3.Normalize(Vector3.Transform(localNormal, rotation));
        return tMin;
    }

    /// <summary>Ray against a capsule (segment a-b, radius r): entry distance, or -1.</summary>
    public static float RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float r)
    {
        // Closest approach of the ray to the segment, refined by sphere tests at the nearest segment point.
        var best = -1f;
        var ab = b - a;
        var len = ab.Length();
        if (len < 1e-6f)
        {
            return RaySphere(origin, dir, a, r);
        }
        var axis = ab / len;
        // Infinite cylinder part.
        var oc = origin - a;
        // Removing the part along the axis reduces the cylinder to a circle test in the plane
        // across it.
        var dPerp = dir - axis * Vector3.Dot(dir, axis);
        var oPerp = oc - axis * Vector3.Dot(oc, axis);
        var qa = dPerp.LengthSquared();
        var qb = 2f * Vector3.Dot(dPerp, oPerp);
        var qc = oPerp.LengthSquared() - r * r;
        if (qc <= 0f)
        {
            var along = Vector3.Dot(oc, axis);
            if (along >= 0f && along <= len)
            {
                return 0f;
            }
        }
        // A ray parallel to the axis can only enter from outside through an end cap, so the
        // quadratic is skipped.
        if (qa > 1e-12f)
        {
            var disc = qb * qb - 4f * qa * qc;
            if (disc >= 0f)
            {
                var t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (t >= 0f)
                {
                    var along = Vector3.Dot(oc + dir * t, axis);
                    if (along >= 0f && along <= len)
                    {
                        best = t;
                    }
                }
            }
        }
        // The end spheres cover entries beyond the cylinder's ends; the nearest hit wins, with a
        // negative best meaning none yet.
        foreach (var cap in (ReadOnlySpan<Vector3>)[a, b])
        {
            var t = RaySphere(origin, dir, cap, r);
            if (t >= 0f && (best < 0f || t < best))
            {
                best = t;
            }
        }
        return best;
    }
}
