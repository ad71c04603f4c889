/*
 * Scans assemblies once, at construction, for concrete Component classes with a public
 * parameterless constructor, and maps their simple names to types.
 */
using System.Reflection;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>The component classes a scene file may name, by their class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        // The engine's assembly comes first and TryAdd keeps the first entry, so an engine class
        // wins over a later namesake.
        foreach (var asm in assemblies.Prepend(typeof(Component).Assembly).Distinct())
        {
            foreach (var t in asm.GetTypes())
            {
                if (t.IsClass && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                {
                    _byName.TryAdd(t.Name, t);
                }
            }
        }
    }

    /// <summary>
    /// Case-sensitive; null for an unknown name.
    /// </summary>
    public Type? Find(string name) => _byName.TryGetValue(name, out var t) ? t : null;

    public IEnumerable<string> Names => _byName.Keys;
}
