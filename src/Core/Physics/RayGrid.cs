using System.Numerics;

namespace Sortie.Core.Physics;

/// <summary>
/// The ray casts' broad phase: colliders that have not moved since the level loaded sit in a uniform grid of
/// 4-unit cells (by their bounding sphere), and a ray walks only the cells along its path. Colliders that move
/// (the player, enemies, doors), or are too big for a few cells (a floor), are kept in a short list that every
/// ray tests. The grid is rebuilt only when colliders come or go or change shape.
/// </summary>
internal sealed class RayGrid
{
    private const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private readonly Dictionary<long, List<Collider>> _cells = [];
    private readonly Stack<List<Collider>> _spare = [];
    private (int X, int Y, int Z) _min;
    private (int X, int Y, int Z) _max;

    /// <summary>Tested by every ray: colliders that moved since they were placed, and very large ones.</summary>
    public List<Collider> Loose { get; } = [];

    public bool Stale { get; set; } = true;

    public void Build(List<Collider> colliders)
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spare.Push(list);
        }
        _cells.Clear();
        Loose.Clear();
        _min = (int.MaxValue, int.MaxValue, int.MaxValue);
        _max = (int.MinValue, int.MinValue, int.MinValue);
        foreach (var c in colliders)
        {
            c.InRayGrid = false;
            c.InLooseList = false;
            var center = c.WorldCenter;
            var r = c.BoundingRadius;
            if (c.HasMoved || !float.IsFinite(r) || !float.IsFinite(center.X + center.Y + center.Z))
            {
                AddLoose(c);
                continue;
            }
            var lo = CellOf(center - new Vector3(r));
            var hi = CellOf(center + new Vector3(r));
            if ((long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1) > MaxCellsPerCollider)
            {
                AddLoose(c);
                continue;
            }
            for (var x = lo.X; x <= hi.X; x++)
            {
                for (var y = lo.Y; y <= hi.Y; y++)
                {
                    for (var z = lo.Z; z <= hi.Z; z++)
                    {
                        var key = Key(x, y, z);
                        if (!_cells.TryGetValue(key, out var list))
                        {
                            list = _spare.Count > 0 ? _spare.Pop() : [];
                            _cells[key] = list;
                        }
                        list.Add(c);
                    }
                }
            }
            c.InRayGrid = true;
            _min = (Math.Min(_min.X, lo.X), Math.Min(_min.Y, lo.Y), Math.Min(_min.Z, lo.Z));
            _max = (Math.Max(_max.X, hi.X), Math.Max(_max.Y, hi.Y), Math.Max(_max.Z, hi.Z));
        }
        Stale = false;
    }

    /// <summary>A collider's transform or shape changed: from now on it is tested by every ray.</summary>
    public void Moved(Collider c)
    {
        c.HasMoved = true;
        c.InRayGrid = false;
        if (!Stale && !c.InLooseList)
        {
            AddLoose(c);
        }
    }

    public void Clear()
    {
        Build([]);
        Stale = true;
    }

    /// <summary>
    /// Walks the cells the ray crosses, nearest first, up to <paramref name="best"/> (which the caller lowers as
    /// it finds hits), and hands each cell's colliders to <paramref name="visitor"/>.
    /// </summary>
    public void Walk<TVisitor>(Vector3 origin, Vector3 dir, ref float best, ref TVisitor visitor) where TVisitor : struct, ICellVisitor
    {
        if (_cells.Count == 0)
        {
            return;
        }
        var boxMin = new Vector3(_min.X, _min.Y, _min.Z) * CellSize;
        var boxMax = new Vector3(_max.X + 1, _max.Y + 1, _max.Z + 1) * CellSize;
        if (!Clip(origin, dir, boxMin, boxMax, out var tEnter, out var tExit))
        {
            return;
        }
        var t = Math.Max(0f, tEnter);
        if (t > best)
        {
            return;
        }
        var p = origin + dir * t;
        var (x, y, z) = CellOf(p);
        x = Math.Clamp(x, _min.X, _max.X);
        y = Math.Clamp(y, _min.Y, _max.Y);
        z = Math.Clamp(z, _min.Z, _max.Z);
        var stepX = dir.X > 0 ? 1 : -1;
        var stepY = dir.Y > 0 ? 1 : -1;
        var stepZ = dir.Z > 0 ? 1 : -1;
        var tMaxX = Boundary(origin.X, dir.X, x, stepX);
        var tMaxY = Boundary(origin.Y, dir.Y, y, stepY);
        var tMaxZ = Boundary(origin.Z, dir.Z, z, stepZ);
        var tDeltaX = dir.X != 0 ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        var tDeltaY = dir.Y != 0 ? CellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        var tDeltaZ = dir.Z != 0 ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        while (true)
        {
            if (_cells.TryGetValue(Key(x, y, z), out var list))
            {
                visitor.Visit(list, ref best);
            }
            var cellExit = MathF.Min(tMaxX, MathF.Min(tMaxY, tMaxZ));
            // Every collider that could be hit nearer than the best hit so far lies in a cell already seen.
            if (best <= cellExit || cellExit > tExit)
            {
                return;
            }
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else if (tMaxY <= tMaxZ)
            {
                y += stepY;
                tMaxY += tDeltaY;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (x < _min.X || x > _max.X || y < _min.Y || y > _max.Y || z < _min.Z || z > _max.Z)
            {
                return;
            }
        }
    }

    private void AddLoose(Collider c)
    {
        c.InLooseList = true;
        Loose.Add(c);
    }

    private static float Boundary(float origin, float dir, int cell, int step)
    {
        if (dir == 0)
        {
            return float.PositiveInfinity;
        }
        var edge = (cell + (step > 0 ? 1 : 0)) * CellSize;
        return (edge - origin) / dir;
    }

    private static bool Clip(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out float tExit)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (da == 0)
            {
                if (oa < lo || oa > hi)
                {
                    return false;
                }
                continue;
            }
            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            tEnter = MathF.Max(tEnter, MathF.Min(t1, t2));
            tExit = MathF.Min(tExit, MathF.Max(t1, t2));
        }
        return tExit >= MathF.Max(tEnter, 0f);
    }

    private static (int X, int Y, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor(Math.Clamp(p.X / CellSize, -1e6f, 1e6f)),
         (int)MathF.Floor(Math.Clamp(p.Y / CellSize, -1e6f, 1e6f)),
         (int)MathF.Floor(Math.Clamp(p.Z / CellSize, -1e6f, 1e6f)));

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);
}

/// <summary>What a ray does with the colliders of one cell.</summary>
internal interface ICellVisitor
{
    void Visit(List<Collider> colliders, ref float best);
}
