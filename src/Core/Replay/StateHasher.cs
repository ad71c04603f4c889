using System.Numerics;
using System.Runtime.CompilerServices;
using Sortie.Core.Assets;
using Sortie.Core.Scene;

namespace Sortie.Core.Replay;

/// <summary>
/// A running 64-bit hash of game state. Every value goes in by its bits, texts by their characters,
/// so two processes that hold the same state get the same number (string.GetHashCode is seeded per
/// process and never used here). Scene objects, components and transforms go in by object id, assets
/// by path: what a field points at, not what it holds.
/// </summary>
public sealed class StateHasher
{
    private const ulong Prime = 0x100000001b3;
    private const ulong Basis = 0xcbf29ce484222325;

    // The values go into a list and are mixed when the hash is read: the digest compares an object's list with
    // the one it saw last time and mixes only the objects whose state changed.
    private ulong[] _values = new ulong[64];
    private int _count;
    private int _mixed;
    private ulong _value = Basis;

    public ulong Value
    {
        get
        {
            var h = Mix(_value, _values.AsSpan(_mixed, _count - _mixed));
            _mixed = _count;
            _value = h;
            return h;
        }
    }

    /// <summary>The hash of nothing added yet.</summary>
    internal const ulong Start = Basis;

    /// <summary>Mixes <paramref name="values"/> into a hash that stood at <paramref name="h"/>: the digest mixes
    /// from a saved point on when only the tail of an object's values changed.</summary>
    internal static ulong Mix(ulong h, ReadOnlySpan<ulong> values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            h = (h ^ values[i]) * Prime;
            h ^= h >> 29;
        }
        return h;
    }

    /// <summary>The values added since the last <see cref="Reset"/>, in order.</summary>
    internal ReadOnlySpan<ulong> Values => _values.AsSpan(0, _count);

    /// <summary>How many values were added since the last <see cref="Reset"/>.</summary>
    internal int Count => _count;

    public void Reset() => ResetTo(Basis);

    /// <summary>Starts again from a hash taken earlier, as if the values that gave it had just been added.</summary>
    internal void ResetTo(ulong value)
    {
        _count = 0;
        _mixed = 0;
        _value = value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(ulong v)
    {
        var values = _values;
        var n = _count;
        if ((uint)n < (uint)values.Length)
        {
            values[n] = v;
            _count = n + 1;
        }
        else
        {
            Grow(v);
        }
    }

    private void AddValues(ReadOnlySpan<ulong> values)
    {
        while (_count + values.Length > _values.Length)
        {
            Array.Resize(ref _values, _values.Length * 2);
        }
        values.CopyTo(_values.AsSpan(_count));
        _count += values.Length;
    }

    private void Grow(ulong v)
    {
        Array.Resize(ref _values, _values.Length * 2);
        _values[_count++] = v;
    }

    public void Add(long v) => Add(unchecked((ulong)v));
    public void Add(int v) => Add(unchecked((ulong)(uint)v));
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add(unchecked((ulong)(uint)BitConverter.SingleToInt32Bits(v)));
    public void Add(double v) => Add(unchecked((ulong)BitConverter.DoubleToInt64Bits(v)));

    // Two floats share one step: a digest of a big scene is mostly transforms, and each step waits on the last.
    public void Add(Vector2 v) => Add(Pack(v.X, v.Y));

    public void Add(Vector3 v)
    {
        Add(Pack(v.X, v.Y));
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(Pack(q.X, q.Y));
        Add(Pack(q.Z, q.W));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Pack(float a, float b) =>
        (ulong)(uint)BitConverter.SingleToInt32Bits(a) << 32 | (uint)BitConverter.SingleToInt32Bits(b);

    public void Add(string? s)
    {
        if (s is null)
        {
            Add(0UL);
            return;
        }
        Add((ulong)s.Length + 1);
        // Four characters a step.
        var i = 0;
        for (; i + 4 <= s.Length; i += 4)
        {
            Add((ulong)s[i] | (ulong)s[i + 1] << 16 | (ulong)s[i + 2] << 32 | (ulong)s[i + 3] << 48);
        }
        for (; i < s.Length; i++)
        {
            Add((ulong)s[i]);
        }
    }

    public void AddObject(GameObject? o) => Add(o is null ? 0 : o.Id);

    public void AddTransform(Transform? t) => Add(t is null ? 0 : t.GameObject.Id);

    public void AddComponent(Component? c)
    {
        if (c is null)
        {
            Add(0UL);
            return;
        }
        AddObject(c.GameObjectOrNull);
        // The type's name as Add(string) would give it, worked out once per type.
        AddValues(ComponentDigest.Of(c).NameValues);
    }

    public void AddAsset(Asset? a) => Add(a?.Path);

    /// <summary>Folds the hash to 32 bits for the per-object column of a digest line.</summary>
    public static uint Fold(ulong h) => (uint)(h ^ (h >> 32));
}
