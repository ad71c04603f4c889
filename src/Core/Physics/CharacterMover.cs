using System.Numerics;
using Sortie.Core.Scene;

namespace Sortie.Core.Physics;

/// <summary>
/// Moves a walking character's collider through the level: it slides along solid colliders, is held up
/// by floors, climbs steps up to <see cref="StepOffset"/> and never passes through anything, however long
/// the frame. Player and enemy motors own one each and call <see cref="Move"/> with the frame's motion.
/// </summary>
/// <remarks>
/// Motion is cut into pieces shorter than half the character's radius. After each piece the collider's
/// inner segment is still outside anything it was outside before, so pushing the overlap out along the
/// contact normal always pushes back the way it came, even through thin walls.
/// </remarks>
public sealed class CharacterMover
{
    /// <summary>Contacts whose normal points up more steeply than this are ground; less, a wall.</summary>
    private const float GroundNormalY = 0.6f;
    private const int ResolveIterations = 4;
    private const int ClosestPairIterations = 6;
    private const int MaxPieces = 512;

    private readonly Collider _collider;
    private bool _grounded;

    // Highest point stood on while settling a step, to judge the step by its own height.
    private float _supportY;

    /// <param name="collider">The character's own capsule (a sphere or box is treated as the capsule it fits).</param>
    public CharacterMover(Collider collider)
    {
        _collider = collider;
    }

    /// <summary>Highest ledge walked onto without a jump.</summary>
    public float StepOffset { get; set; } = 0.35f;

    /// <summary>The last move ended standing on something.</summary>
    public bool Grounded { get; private set; }

    /// <summary>The last move ran into a wall (or a step too high to climb).</summary>
    public bool HitSide { get; private set; }

    /// <summary>The last move bumped into a ceiling.</summary>
    public bool HitAbove { get; private set; }

    /// <summary>Moves the character's object by <paramref name="motion"/> (world units), as far as the level lets it.</summary>
    public void Move(Vector3 motion)
    {
        HitSide = false;
        HitAbove = false;
        var transform = _collider.Transform;
        var position = transform.Position;
        var (a, b, radius) = Shape(position);
        var maxPiece = MathF.Max(0.02f, radius * 0.5f);
        var pieces = Pieces(motion, maxPiece);
        var piece = motion / pieces;
        var horizontal = piece with { Y = 0f };
        var vertical = new Vector3(0f, piece.Y, 0f);
        var canStep = StepOffset > 0f && horizontal.LengthSquared() > 1e-10f;

        for (var i = 0; i < pieces; i++)
        {
            var start = position;
            var contacts = Translate(ref position, piece, a, b, radius, maxPiece);
            if (canStep && _grounded && (contacts & Contact.Side) != 0)
            {
                // Blocked while standing: try the same piece lifted by the step height and set down again.
                var stepped = start;
                Translate(ref stepped, new Vector3(0f, StepOffset, 0f), a, b, radius, maxPiece);
                var lifted = stepped.Y - start.Y;
                var across = Translate(ref stepped, horizontal, a, b, radius, maxPiece);
                _supportY = float.NegativeInfinity;
                var down = Translate(ref stepped, new Vector3(0f, -lifted, 0f) + vertical, a, b, radius, maxPiece, settling: true);
                var gained = Vector3.Dot(stepped - position, Vector3.Normalize(horizontal));
                var feet = start.Y + MathF.Min(a.Y, b.Y) - radius;
                if ((down & Contact.Ground) != 0 && gained > 1e-4f && _supportY <= feet + StepOffset + 0.01f)
                {
                    position = stepped;
                    contacts = (across | down) & ~Contact.Side;
                }
            }
            _grounded = (contacts & Contact.Ground) != 0;
            HitSide |= (contacts & Contact.Side) != 0;
            HitAbove |= (contacts & Contact.Above) != 0;
        }
        Grounded = _grounded;
        transform.Position = position;
    }

    private static int Pieces(Vector3 motion, float maxPiece)
    {
        var n = (int)MathF.Ceiling(motion.Length() / maxPiece);
        return Math.Clamp(n, 1, MaxPieces);
    }

    /// <summary>The inner segment relative to the object's position, and the radius.</summary>
    private (Vector3 A, Vector3 B, float Radius) Shape(Vector3 position)
    {
        switch (_collider.Shape)
        {
            case ColliderShape.Capsule:
            {
                var (a, b) = _collider.CapsuleSegment;
                return (a - position, b - position, _collider.WorldRadius);
            }
            case ColliderShape.Sphere:
            {
                var c = _collider.WorldCenter - position;
                return (c, c, _collider.WorldRadius);
            }
            default:
            {
                var c = _collider.WorldCenter - position;
                var h = _collider.WorldHalfExtents;
                var r = MathF.Min(h.X, h.Z);
                var half = new Vector3(0f, MathF.Max(0f, h.Y - r), 0f);
                return (c - half, c + half, r);
            }
        }
    }

    /// <summary>Moves in pieces short enough not to tunnel, resolving overlaps after each.</summary>
    private Contact Translate(ref Vector3 position, Vector3 delta, Vector3 a, Vector3 b, float radius, float maxPiece, bool settling = false)
    {
        var pieces = Pieces(delta, maxPiece);
        var piece = delta / pieces;
        var contacts = Contact.None;
        for (var i = 0; i < pieces; i++)
        {
            position += piece;
            contacts |= Resolve(ref position, a, b, radius, piece, settling);
        }
        return contacts;
    }

    /// <summary>Pushes the character out of every solid collider it overlaps; a few rounds settle corners.</summary>
    private Contact Resolve(ref Vector3 position, Vector3 a, Vector3 b, float radius, Vector3 motion, bool settling)
    {
        var contacts = Contact.None;
        var self = _collider.GameObject;
        var colliders = _collider.Engine.Physics.Colliders;
        for (var round = 0; round < ResolveIterations; round++)
        {
            var pushed = false;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.IsTrigger || !c.IsActiveInPhysics || c.Transform.IsSelfOrDescendantOf(self.Transform))
                {
                    continue;
                }
                var sa = position + a;
                var sb = position + b;
                var reach = new Vector3(radius);
                if (!new Aabb(Vector3.Min(sa, sb) - reach, Vector3.Max(sa, sb) + reach).Overlaps(c.WorldBounds))
                {
                    continue;
                }
                var (onSegment, onCollider) = ClosestPair(c, sa, sb);
                var gap = onSegment - onCollider;
                var distance = gap.Length();
                if (distance >= radius - 1e-5f)
                {
                    continue;
                }
                Vector3 normal;
                if (distance > 1e-6f)
                {
                    normal = gap / distance;
                }
                else
                {
                    // The segment itself is inside: back out the way we came, or up when standing still.
                    normal = motion.LengthSquared() > 1e-12f ? -Vector3.Normalize(motion) : Vector3.UnitY;
                }
                var depth = radius - distance;
                var under = onCollider.Y < MathF.Min(sa.Y, sb.Y) - 1e-4f;
                if (normal.Y > GroundNormalY || (settling && under))
                {
                    // Straight up, so standing on a slope or an edge does not creep sideways.
                    position.Y += under ? LiftOff(onSegment, onCollider, radius) : MathF.Min(depth / normal.Y, radius);
                    contacts |= Contact.Ground;
                    _supportY = MathF.Max(_supportY, onCollider.Y);
                }
                else
                {
                    position += normal * depth;
                    contacts |= normal.Y < -GroundNormalY ? Contact.Above : Contact.Side;
                }
                pushed = true;
            }
            if (!pushed)
            {
                break;
            }
        }
        return contacts;
    }

    /// <summary>How far the lower end of the segment must rise to sit exactly on a point beneath it.</summary>
    private static float LiftOff(Vector3 end, Vector3 point, float radius)
    {
        var dx = end.X - point.X;
        var dz = end.Z - point.Z;
        var across = MathF.Min(dx * dx + dz * dz, radius * radius);
        return MathF.Sqrt(radius * radius - across) - (end.Y - point.Y);
    }

    /// <summary>Nearest points of a segment and a convex collider, by projecting back and forth.</summary>
    private static (Vector3 OnSegment, Vector3 OnCollider) ClosestPair(Collider c, Vector3 a, Vector3 b)
    {
        var p = Geometry.ClosestOnSegment(a, b, c.WorldCenter);
        var q = c.ClosestPoint(p);
        for (var i = 0; i < ClosestPairIterations; i++)
        {
            p = Geometry.ClosestOnSegment(a, b, q);
            var next = c.ClosestPoint(p);
            if (Vector3.DistanceSquared(next, q) < 1e-12f)
            {
                break;
            }
            q = next;
        }
        return (p, q);
    }

    [Flags]
    private enum Contact
    {
        None = 0,
        Ground = 1,
        Side = 2,
        Above = 4,
    }
}
