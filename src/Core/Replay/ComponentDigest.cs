using System.Collections.Concurrent;
using Sortie.Core.Scene;

namespace Sortie.Core.Replay;

/// <summary>
/// What the state digest keeps per component type, found once per type and then kept by each component
/// (<see cref="Component.DigestType"/>), so a digest asks no table and reads no type name per component.
/// </summary>
internal sealed class ComponentDigest
{
    private static readonly ConcurrentDictionary<Type, ComponentDigest> _types = new();

    private ComponentDigest(Type type)
    {
        var name = new StateHasher();
        name.Add(type.Name);
        NameValues = name.Values.ToArray();
        Name = name.Value;
        Fields = FieldHashers.For(type);
    }

    /// <summary>The type's name mixed on its own: with the component's flags, its first value in the digest.</summary>
    public ulong Name { get; }

    /// <summary>The type's name as the hasher takes a text in: how a reference to a component goes in.</summary>
    public ulong[] NameValues { get; }

    /// <summary>The routine that adds the type's fields; null when it has none.</summary>
    public Action<StateHasher, object>? Fields { get; }

    public static ComponentDigest Of(Component c)
    {
        if (c.DigestType is not ComponentDigest entry)
        {
            c.DigestType = entry = Of(c.GetType());
        }
        return entry;
    }

    public static ComponentDigest Of(Type type) => _types.GetOrAdd(type, static t => new ComponentDigest(t));
}
