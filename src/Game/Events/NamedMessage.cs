using System.Collections.Concurrent;
using System.Reflection;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>
/// A message by name to a scene object: every live component on it that declares a public parameterless
/// instance method of that name gets the call. Nothing else can be reached this way: not private or
/// internal methods, not methods that take arguments, not the engine's own component methods.
/// </summary>
internal static class NamedMessage
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();

    /// <returns>Whether any component received it.</returns>
    public static bool Send(GameObject target, string name)
    {
        var received = false;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive || MethodOf(c.GetType(), name) is not { } method)
            {
                continue;
            }
            received = true;
            try
            {
                method.Invoke(c, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null and not OutOfMemoryException)
            {
                c.Engine.Log.WriteOnce($"message-fault:{target.Id}:{name}",
                    $"{target.Name}: {c.GetType().Name}.{name} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
            }
        }
        return received;
    }

    private static MethodInfo? MethodOf(Type type, string name) => _methods.GetOrAdd((type, name), static key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m is not null && !m.IsGenericMethodDefinition && typeof(Component).IsAssignableFrom(m.DeclaringType) && m.DeclaringType != typeof(Component) ? m : null;
    });
}
