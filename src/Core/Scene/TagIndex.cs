namespace Sortie.Core.Scene;

/// <summary>
/// Objects by tag. Each tag keeps every live object carrying it plus a cached view of the active ones,
/// rebuilt (without allocating) only after something was switched, added, retagged or destroyed.
/// </summary>
public sealed class TagIndex
{
    private sealed class Bucket
    {
        public readonly List<GameObject> All = [];
        public readonly List<GameObject> Active = [];
        public int BuiltVersion = -1;
    }

    private static readonly List<GameObject> _empty = [];
    private readonly Dictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private int _version;

    /// <summary>The active objects with this tag, in creation order; an object destroyed this frame is still
    /// among them until the frame's destruction point. The list is the index's own: read it, don't keep it
    /// past the next change of the scene.</summary>
    public IReadOnlyList<GameObject> FindActive(string tag)
    {
        if (!_buckets.TryGetValue(tag, out var b))
        {
            return _empty;
        }
        if (b.BuiltVersion != _version)
        {
            b.Active.Clear();
            foreach (var o in b.All)
            {
                if (o.ActiveInHierarchy)
                {
                    b.Active.Add(o);
                }
            }
            b.BuiltVersion = _version;
        }
        return b.Active;
    }

    public int CountActive(string tag) => FindActive(tag).Count;

    public GameObject? FindFirstActive(string tag)
    {
        var list = FindActive(tag);
        return list.Count > 0 ? list[0] : null;
    }

    internal void Add(GameObject o)
    {
        BucketOf(o.Tag).All.Add(o);
        _version++;
    }

    /// <summary>Drops every destroyed object, one pass per tag (the frame's destruction point).</summary>
    internal void RemoveDestroyed()
    {
        foreach (var b in _buckets.Values)
        {
            b.All.RemoveAll(static o => o.IsDestroyed);
        }
        _version++;
    }

    internal void Move(GameObject o, string from, string to)
    {
        // From the end: an object is mostly tagged as it is made, and a scene load tags thousands.
        if (_buckets.TryGetValue(from, out var b) && b.All.LastIndexOf(o) is var at and >= 0)
        {
            b.All.RemoveAt(at);
        }
        BucketOf(to).All.Add(o);
        _version++;
    }

    internal void Invalidate() => _version++;

    internal void Clear()
    {
        _buckets.Clear();
        _version++;
    }

    private Bucket BucketOf(string tag)
    {
        if (!_buckets.TryGetValue(tag, out var b))
        {
            b = new Bucket();
            _buckets[tag] = b;
        }
        return b;
    }
}
