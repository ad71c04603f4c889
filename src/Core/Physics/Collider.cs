using System.Numerics;
using Sortie.Core.Scene;

namespace Sortie.Core.Physics;

/// <summary>
/// A box, sphere or capsule (along local y) on a scene object. A trigger collider is a volume that reports
/// bodies; a solid one blocks ray casts and the character mover. Switching <see cref="Component.Enabled"/>
/// off takes it out of both.
/// </summary>
[TracksState]
public sealed class Collider : Component
{
    public ColliderShape Shape { get; set { field = value; Touch(); } } = ColliderShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center { get => _center; set { _center = value; Touch(); ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; Touch(); ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; Touch(); ShapeChanged(); } }
    public float Height { get => _height; set { _height = value; Touch(); ShapeChanged(); } }
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Touch();
            if (PhysicsId != 0)
            {
                Engine.Physics.Invalidate();
            }
        }
    }

    internal int PhysicsId { get; set { field = value; Touch(); } }

    // The ray casts' broad phase: whether this collider sits in the grid of colliders at rest, is in the
    // list every ray tests, and has moved since the level loaded (then it stays in that list).
    internal bool InRayGrid { get; set { field = value; Touch(); } }
    internal bool InLooseList { get; set { field = value; Touch(); } }
    internal bool HasMoved { get; set { field = value; Touch(); } }
    internal int RayStamp { get; set { field = value; Touch(); } }

    /// <summary>The transform or the shape changed: ray casts must not rely on where it was.</summary>
    internal void Moved()
    {
        if (PhysicsId != 0)
        {
            Engine.Physics.ColliderMoved(this);
        }
    }

    private void ShapeChanged() => Moved();

    /// <summary>The attached body as the physics step last saw it; refreshed whenever colliders, bodies or
    /// parents change.</summary>
    internal Body? StepBody { get; set { field = value; Touch(); } }

    /// <summary>The body this collider moves with: one on its own object or an ancestor.</summary>
    public Body? AttachedBody => GameObject.GetComponentInParent<Body>();

    /// <summary>Takes part in physics right now.</summary>
    public bool IsActiveInPhysics => Enabled && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Half extents of a box in world units (scale applied, rotation not).</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) * 0.5f;

    /// <summary>Radius in world units: the largest horizontal scale applies.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * (Shape == ColliderShape.Sphere ? MathF.Max(s.X, MathF.Max(s.Y, s.Z)) : MathF.Max(s.X, s.Z));
        }
    }

    /// <summary>Radius of a sphere around <see cref="WorldCenter"/> that holds the whole shape.</summary>
    public float BoundingRadius => Shape switch
    {
        ColliderShape.Sphere => WorldRadius,
        ColliderShape.Capsule => WorldRadius + Height * MathF.Abs(Transform.LossyScale.Y) * 0.5f,
        _ => WorldHalfExtents.Length(),
    };

    /// <summary>End points of a capsule's inner segment in world space.</summary>
    public (Vector3 A, Vector3 B) CapsuleSegment
    {
        get
        {
            var r = WorldRadius;
            var half = MathF.Max(0f, Height * MathF.Abs(Transform.LossyScale.Y) * 0.5f - r);
            var c = WorldCenter;
            var up = Transform.Up * half;
            return (c - up, c + up);
        }
    }

    public Aabb WorldBounds
    {
        get
        {
            var c = WorldCenter;
            switch (Shape)
            {
                case ColliderShape.Sphere:
                {
                    var r = new Vector3(WorldRadius);
                    return new Aabb(c - r, c + r);
                }
                case ColliderShape.Capsule:
                {
                    var (a, b) = CapsuleSegment;
                    var r = new Vector3(WorldRadius);
                    return new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
                }
                default:
                {
                    var h = WorldHalfExtents;
                    var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
                    var e = new Vector3(
                        MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                        MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                        MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                    return new Aabb(c - e, c + e);
                }
            }
        }
    }

    protected override void Awake() => Engine.Physics.Register(this);

    /// <summary>The point of this collider nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        switch (Shape)
        {
            case ColliderShape.Sphere:
            {
                var c = WorldCenter;
                var d = p - c;
                var len = d.Length();
                var r = WorldRadius;
                return len <= r ? p : c + d / len * r;
            }
            case ColliderShape.Capsule:
            {
                var (a, b) = CapsuleSegment;
                var q = Geometry.ClosestOnSegment(a, b, p);
                var d = p - q;
                var len = d.Length();
                var r = WorldRadius;
                return len <= r ? p : q + d / len * r;
            }
            default:
            {
                var rot = Transform.Rotation;
                var local = Vector3.Transform(p - WorldCenter, Quaternion.Inverse(rot));
                var h = WorldHalfExtents;
                var clamped = Vector3.Clamp(local, -h, h);
                return WorldCenter + Vector3.Transform(clamped, rot);
            }
        }
    }
}
