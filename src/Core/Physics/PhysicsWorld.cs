using System.Numerics;
using Sortie.Core.Scene;

namespace Sortie.Core.Physics;

/// <summary>
/// Colliders of the scene, the trigger bookkeeping of the physics step, and ray casts.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _bodyColliders = [];
    // Triggers and colliders with a body: the only ones a step looks at. Static level geometry never enters,
    // so a level of solid walls costs nothing per step. Rebuilt when colliders, bodies or parents change.
    private readonly List<Collider> _stepCandidates = [];
    private bool _candidatesStale = true;
    private readonly RayGrid _rayGrid = new();
    private int _rayStamp;
    private HashSet<long> _pairs = [];
    private HashSet<long> _nextPairs = [];
    private int _nextId = 1;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Whether ray casts hit trigger volumes; on unless a level turns it off.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c)
    {
        if (c.PhysicsId != 0)
        {
            return;
        }
        c.PhysicsId = _nextId++;
        _colliders.Add(c);
        _candidatesStale = true;
        _rayGrid.Stale = true;
    }

    internal void ColliderMoved(Collider c) => _rayGrid.Moved(c);

    /// <summary>Off in tests that compare the broad phase with testing every collider.</summary>
    internal bool UseRayGrid { get; set; } = true;

    /// <summary>Something a step's candidate list depends on changed: a trigger flag, a body, a parent.</summary>
    internal void Invalidate() => _candidatesStale = true;

    /// <summary>Drops the colliders of destroyed objects in one pass (the frame's destruction point).</summary>
    internal void ForgetDestroyed()
    {
        if (_colliders.RemoveAll(static c => c.GameObject.IsDestroyed) > 0)
        {
            _candidatesStale = true;
            _rayGrid.Stale = true;
        }
    }

    /// <summary>Feeds the overlapping (volume, body) pairs, which decide the next enter calls, into a state digest.</summary>
    internal void Hash(Replay.StateHasher h)
    {
        h.Add(_nextId);
        h.Add(_pairs.Count);
        foreach (var pair in _pairs)
        {
            h.Add(pair);
        }
    }

    internal void Clear()
    {
        _colliders.Clear();
        _stepCandidates.Clear();
        _candidatesStale = true;
        _rayGrid.Clear();
        _pairs.Clear();
        _nextPairs.Clear();
    }

    /// <summary>
    /// One physics step: for every overlapping (trigger volume, body collider) pair, an enter call when the
    /// pair is new, then a stay call. Both sides hear of it, the volume's object first.
    /// </summary>
    internal void Step()
    {
        if (_candidatesStale)
        {
            _stepCandidates.Clear();
            foreach (var c in _colliders)
            {
                c.StepBody = c.AttachedBody;
                if (c.IsTrigger || c.StepBody is not null)
                {
                    _stepCandidates.Add(c);
                }
            }
            _candidatesStale = false;
        }
        _triggers.Clear();
        _bodyColliders.Clear();
        foreach (var c in _stepCandidates)
        {
            if (!c.IsActiveInPhysics)
            {
                continue;
            }
            if (c.IsTrigger)
            {
                _triggers.Add(c);
            }
            if (c.StepBody is { IsLive: true })
            {
                _bodyColliders.Add(c);
            }
        }
        _nextPairs.Clear();
        foreach (var t in _triggers)
        {
            var tBounds = t.WorldBounds;
            var tBody = t.StepBody;
            foreach (var b in _bodyColliders)
            {
                if (b == t || (tBody is not null && b.StepBody == tBody))
                {
                    continue;
                }
                // A call in this step may switch either side off or destroy it.
                if (!t.IsActiveInPhysics || !b.IsActiveInPhysics || !tBounds.Overlaps(b.WorldBounds) || !Overlap(t, b))
                {
                    continue;
                }
                var key = ((long)t.PhysicsId << 32) | (uint)b.PhysicsId;
                _nextPairs.Add(key);
                if (!_pairs.Contains(key))
                {
                    Dispatch(t, b, enter: true);
                    Dispatch(b, t, enter: true);
                }
                if (t.IsActiveInPhysics && b.IsActiveInPhysics)
                {
                    Dispatch(t, b, enter: false);
                    Dispatch(b, t, enter: false);
                }
            }
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    private void Dispatch(Collider self, Collider other, bool enter)
    {
        var comps = self.GameObject.Components;
        var mask = enter ? Component.HookMask.TriggerEnter : Component.HookMask.TriggerStay;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & mask) == 0 || !c.IsLive || !c.Awoken)
            {
                continue;
            }
            if (enter)
            {
                _engine.Invoke(c, other, static (x, o) => x.CallTriggerEnter(o), "OnTriggerEnter");
            }
            else
            {
                _engine.Invoke(c, other, static (x, o) => x.CallTriggerStay(o), "OnTriggerStay");
            }
        }
    }

    /// <summary>Shape overlap after the bounds test: exact for spheres and capsules against anything
    /// through the closest point; boxes against boxes by their bounds.</summary>
    private static bool Overlap(Collider a, Collider b)
    {
        if (a.Shape == ColliderShape.Box && b.Shape == ColliderShape.Box)
        {
            return true;
        }
        var (round, other) = a.Shape == ColliderShape.Box ? (b, a) : (a, b);
        if (round.Shape == ColliderShape.Sphere)
        {
            var c = round.WorldCenter;
            return Vector3.DistanceSquared(other.ClosestPoint(c), c) <= round.WorldRadius * round.WorldRadius;
        }
        // Capsule: walk the segment toward the other shape twice, then measure.
        var (s0, s1) = round.CapsuleSegment;
        var p = Geometry.ClosestOnSegment(s0, s1, other.WorldCenter);
        for (var i = 0; i < 3; i++)
        {
            var q = other.ClosestPoint(p);
            p = Geometry.ClosestOnSegment(s0, s1, q);
        }
        var r = round.WorldRadius;
        return Vector3.DistanceSquared(other.ClosestPoint(p), p) <= r * r + 1e-6f;
    }

    /// <summary>The nearest hit along a ray of at most <paramref name="maxDistance"/>, skipping the
    /// ignore-raycast layer and, as <paramref name="triggers"/> says (by default <see cref="QueriesHitTriggers"/>),
    /// trigger volumes. A collider the ray
    /// starts in is never hit, so a view inside an exit volume still sees what lies ahead. An object destroyed
    /// this frame is still hit until the frame's destruction point.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, GameObject? ignore = null,
        QueryTriggers triggers = QueryTriggers.UseSetting)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }
        var q = new RayQuery { Origin = origin, Dir = Vector3.Normalize(direction), Ignore = ignore, HitTriggers = triggers == QueryTriggers.Hit || (triggers == QueryTriggers.UseSetting && QueriesHitTriggers), Stamp = ++_rayStamp };
        var best = maxDistance;
        if (UseRayGrid)
        {
            if (_rayGrid.Stale)
            {
                _rayGrid.Build(_colliders);
            }
            _rayGrid.Walk(origin, q.Dir, ref best, ref q);
            var loose = _rayGrid.Loose;
            for (var i = 0; i < loose.Count; i++)
            {
                Test(loose[i], ref best, ref q);
            }
        }
        else
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                Test(_colliders[i], ref best, ref q);
            }
        }
        if (q.Collider is null)
        {
            return false;
        }
        hit = new RaycastHit(q.Collider, origin + q.Dir * best, q.Normal, best);
        return true;
    }

    /// <summary>One ray's question and its best answer so far, handed cell by cell through the grid.</summary>
    private struct RayQuery : ICellVisitor
    {
        public Vector3 Origin;
        public Vector3 Dir;
        public GameObject? Ignore;
        public bool HitTriggers;
        public int Stamp;
        public Collider? Collider;
        public Vector3 Normal;

        public void Visit(List<Collider> colliders, ref float best)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.InRayGrid)
                {
                    Test(c, ref best, ref this);
                }
            }
        }
    }

    /// <summary>The exact test of one collider against the ray, lowering <paramref name="best"/> on a nearer hit.
    /// A collider in several cells is tested once per ray.</summary>
    private static void Test(Collider c, ref float best, ref RayQuery q)
    {
        if (c.RayStamp == q.Stamp)
        {
            return;
        }
        c.RayStamp = q.Stamp;
        if (!c.Enabled || !c.GameObject.ActiveInHierarchy || c.GameObject.Layer == GameObject.IgnoreRaycastLayer || (c.IsTrigger && !q.HitTriggers))
        {
            return;
        }
        if (q.Ignore is not null && c.Transform.IsSelfOrDescendantOf(q.Ignore.Transform))
        {
            return;
        }
        // Most colliders lie nowhere near the ray: a bounding-sphere test against the part of the ray
        // still in play rules them out before the exact shape test.
        var center = c.WorldCenter;
        var reach = c.BoundingRadius;
        var along = Vector3.Dot(center - q.Origin, q.Dir);
        var closest = q.Origin + q.Dir * Math.Clamp(along, 0f, best);
        if (Vector3.DistanceSquared(closest, center) > reach * reach)
        {
            return;
        }
        float t;
        var n = -q.Dir;
        switch (c.Shape)
        {
            case ColliderShape.Sphere:
                t = Geometry.RaySphere(q.Origin, q.Dir, c.WorldCenter, c.WorldRadius);
                if (t > 0f) n = Vector3.Normalize(q.Origin + q.Dir * t - c.WorldCenter);
                break;
            case ColliderShape.Capsule:
            {
                var (a, b) = c.CapsuleSegment;
                t = Geometry.RayCapsule(q.Origin, q.Dir, a, b, c.WorldRadius);
                if (t > 0f)
                {
                    var p = q.Origin + q.Dir * t;
                    n = Vector3.Normalize(p - Geometry.ClosestOnSegment(a, b, p));
                }
                break;
            }
            default:
                t = Geometry.RayBox(q.Origin, q.Dir, c.WorldCenter, c.Transform.Rotation, c.WorldHalfExtents, out n);
                break;
        }
        // A distance of 0 means the ray starts inside (or on) the shape.
        if (t > 0f && t <= best)
        {
            best = t;
            q.Collider = c;
            q.Normal = n;
        }
    }
}
