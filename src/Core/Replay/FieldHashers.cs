/*
 * Turns reflection over a type's fields into one compiled delegate, so the reflection is paid for
 * once per type and later digests just run the delegate. For and ForData look in a shared cache
 * and call Build on a miss; Build walks InstanceFields and asks HashValue for an expression per
 * field. HashValue goes through Fields for structs and data classes and through Sequence for
 * collections, whose code calls AddList or AddSet at digest time. A null expression means there is
 * nothing to hash.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Sortie.Core.Animation;
using Sortie.Core.Assets;
using Sortie.Core.Scene;

namespace Sortie.Core.Replay;

/// <summary>
/// Per component type, a compiled routine that feeds every instance field into a <see cref="StateHasher"/>
/// without boxing, so a digest of a whole scene allocates nothing once each type has been seen.
/// Numbers, flags, texts, enums and structs go in by value; scene objects, components and assets by
/// identity; lists, arrays and sets element by element; small data classes (animator states, looks,
/// the game's own records) by their plain fields. Engine services, delegates and interfaces stay out:
/// they are wiring, not state.
/// </summary>
internal static class FieldHashers
{
    /// <summary>
    /// A struct field of the component is level one, and a struct below level three is left out.
    /// Lists and nullables use up levels too, which ends the recursion for a struct that holds a
    /// list of its own type.
    /// </summary>
    private const int MaxStructDepth = 3;
    /// <summary>
    /// A null value is a real entry: the type was examined and has nothing to hash, so it is not
    /// built again. Read and written only under its own lock.
    /// </summary>
    private static readonly Dictionary<Type, Action<StateHasher, object>?> _cache = [];
    private static readonly HashSet<Type> _coreDataClasses = [typeof(Look), typeof(AnimatorState), typeof(AnimationEvent)];

    /// <summary>The routine for a component type; null when the type holds nothing to hash.</summary>
    public static Action<StateHasher, object>? For(Type type)
    {
        lock (_cache)
        {
            if (!_cache.TryGetValue(type, out var hasher))
            {
                _cache[type] = hasher = Build(type, typeof(Component));
            }
            return hasher;
        }
    }

    /// <summary>The routine for a data class outside the component tree (the object's look).</summary>
    public static Action<StateHasher, object>? ForData(Type type)
    {
        // The key is the type alone, without the base class at which the field walk stops, so a
        // given type belongs to either For or ForData, not both.
        lock (_cache)
        {
            if (!_cache.TryGetValue(type, out var hasher))
            {
                _cache[type] = hasher = Build(type, typeof(object));
            }
            return hasher;
        }
    }

    private static Action<StateHasher, object>? Build(Type type, Type stopAt)
    {
        var h = Expression.Parameter(typeof(StateHasher), "h");
        var o = Expression.Parameter(typeof(object), "o");
        var typed = Expression.Variable(type, "c");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(o, type)) };
        foreach (var f in InstanceFields(type, stopAt))
        {
            if (HashValue(h, Expression.Field(typed, f), f.FieldType, 0, shallow: false) is { } e)
            {
                body.Add(e);
            }
        }
        // The first expression is the cast into the typed local; if it is still alone, no field
        // gave anything to hash.
        if (body.Count == 1)
        {
            return null;
        }
        return Expression.Lambda<Action<StateHasher, object>>(Expression.Block([typed], body), h, o).Compile();
    }

    private static IEnumerable<FieldInfo> InstanceFields(Type type, Type stopAt)
    {
        // Base fields first, so a subclass's digest extends its base's in a stable order.
        var chain = new List<Type>();
        for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        foreach (var t in chain)
        {
            // Reflection on a subclass does not return its base's private fields, hence
            // DeclaredOnly at each level of the chain; it also keeps inherited fields from
            // appearing twice. Backing fields of auto-properties are included.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotStateAttribute), inherit: false))
                {
                    yield return f;
                }
            }
        }
    }

    /// <summary>
    /// Returns the expression that adds the value, or null when the type contributes nothing. The
    /// order of the tests matters: enums and nullables are value types too, so they must be caught
    /// before the general struct case. Inside a data class shallow is true, which shuts out further
    /// collections and classes.
    /// </summary>
    private static Expression? HashValue(ParameterExpression h, Expression value, Type t, int depth, bool shallow)
    {
        if (t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(ulong) || t == typeof(float)
            || t == typeof(double) || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion))
        {
            return Call(h, nameof(StateHasher.Add), t, value);
        }
        if (t.IsEnum)
        {
            // Convert is unchecked, so a ulong-based enum value above long.MaxValue wraps to a
            // negative number instead of throwing.
            return Call(h, nameof(StateHasher.Add), typeof(long), Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(t)), typeof(long)));
        }
        if (t == typeof(byte) || t == typeof(sbyte) || t == typeof(short) || t == typeof(ushort) || t == typeof(uint) || t == typeof(char))
        {
            return Call(h, nameof(StateHasher.Add), typeof(long), Expression.Convert(value, typeof(long)));
        }
        if (t == typeof(GameObject))
        {
            return Call(h, nameof(StateHasher.AddObject), t, value);
        }
        if (t == typeof(Transform))
        {
            return Call(h, nameof(StateHasher.AddTransform), t, value);
        }
        if (typeof(Component).IsAssignableFrom(t))
        {
            return Call(h, nameof(StateHasher.AddComponent), typeof(Component), Expression.Convert(value, typeof(Component)));
        }
        if (typeof(Asset).IsAssignableFrom(t))
        {
            return Call(h, nameof(StateHasher.AddAsset), typeof(Asset), Expression.Convert(value, typeof(Asset)));
        }
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            // A null goes in as a single false, a present value as the value alone. The inner type
            // is one level deeper, so a nullable struct reaches the depth limit sooner than a
            // plain one.
            var some = HashValue(h, Expression.Property(value, "Value"), inner, depth + 1, shallow);
            return some is null
                ? null
                : Expression.IfThenElse(Expression.Property(value, "HasValue"), some, Call(h, nameof(StateHasher.Add), typeof(bool), Expression.Constant(false)));
        }
        if (t.IsValueType)
        {
            return depth >= MaxStructDepth ? null : Fields(h, value, t, depth + 1, shallow);
        }
        // Scene objects, components and assets were handled above, so they still count inside a
        // data class. Stopping other references there keeps two data classes that point at each
        // other from recursing forever.
        if (shallow || t.IsInterface && !IsGenericOf(t, typeof(IReadOnlyList<>)) || typeof(Delegate).IsAssignableFrom(t))
        {
            return null;
        }
        if (t.IsArray && t.GetArrayRank() == 1 || IsGenericOf(t, typeof(List<>)) || IsGenericOf(t, typeof(IReadOnlyList<>)))
        {
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            return Sequence(h, value, nameof(AddList), element, typeof(IReadOnlyList<>).MakeGenericType(element), depth);
        }
        if (IsGenericOf(t, typeof(HashSet<>)))
        {
            var element = t.GetGenericArguments()[0];
            return Sequence(h, value, nameof(AddSet), element, t, depth);
        }
        if (IsDataClass(t))
        {
            // The fields come from the declared type, so a subclass instance stored here adds
            // nothing of its own.
            var fields = Fields(h, value, t, depth + 1, shallow: true);
            return fields is null
                ? null
                : Expression.IfThenElse(Expression.Equal(value, Expression.Constant(null, t)),
                    Call(h, nameof(StateHasher.Add), typeof(bool), Expression.Constant(false)), fields);
        }
        // Dictionaries, arrays of several dimensions and Sortie.Core classes outside
        // _coreDataClasses end here and leave no trace in the digest.
        return null;
    }

    private static Expression? Fields(ParameterExpression h, Expression value, Type t, int depth, bool shallow)
    {
        // The local makes the value expression run once, however many fields are then read from
        // it.
        var local = Expression.Variable(t, "v" + depth);
        var body = new List<Expression> { Expression.Assign(local, value) };
        foreach (var f in InstanceFields(t, typeof(object)))
        {
            if (HashValue(h, Expression.Field(local, f), f.FieldType, depth, shallow) is { } e)
            {
                body.Add(e);
            }
        }
        return body.Count == 1 ? null : Expression.Block([local], body);
    }

    /// <summary>
    /// Compiles the element's routine while the outer one is being built and embeds the delegate as
    /// a constant. Its parameter has the element's own type, so struct elements are not boxed.
    /// </summary>
    private static Expression Sequence(ParameterExpression h, Expression value, string helper, Type element, Type collection, int depth)
    {
        var e = Expression.Parameter(element, "e");
        var elementHash = HashValue(h, e, element, depth + 1, shallow: false);
        var elementType = typeof(Action<,>).MakeGenericType(typeof(StateHasher), element);
        // An element with nothing to hash still counts: the number of entries is state too.
        var lambda = elementHash is null ? Expression.Constant(null, elementType) : (Expression)Expression.Constant(Expression.Lambda(elementType, elementHash, h, e).Compile(), elementType);
        // Found by name, so AddList and AddSet must stay static, non-public and without overloads.
        var method = typeof(FieldHashers).GetMethod(helper, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);
        return Expression.Call(method, h, Expression.Convert(value, collection), lambda);
    }

    /// <summary>
    /// The count goes first to keep neighbouring lists apart: [1] then [2, 3] goes in as 1, 1, 2,
    /// 2, 3, but [1, 2] then [3] as 2, 1, 2, 1, 3. A null list adds -1, which no count can equal,
    /// so it differs from an empty list's 0. Indexing avoids the enumerator that a foreach over the
    /// interface would allocate.
    /// </summary>
    private static void AddList<T>(StateHasher h, IReadOnlyList<T>? list, Action<StateHasher, T>? element)
    {
        if (list is null)
        {
            h.Add(-1);
            return;
        }
        h.Add(list.Count);
        if (element is null)
        {
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            element(h, list[i]);
        }
    }

    /// <summary>
    /// Same layout as AddList. A set has no index, but a foreach over the concrete HashSet uses its
    /// struct enumerator, which needs no allocation.
    /// </summary>
    private static void AddSet<T>(StateHasher h, HashSet<T>? set, Action<StateHasher, T>? element)
    {
        if (set is null)
        {
            h.Add(-1);
            return;
        }
        h.Add(set.Count);
        if (element is null)
        {
            return;
        }
        foreach (var item in set)
        {
            element(h, item);
        }
    }

    /// <summary>
    /// The dot matters: a class directly in the namespace Sortie does not pass, and one whose
    /// namespace begins with Sortie.Core passes only when it is listed.
    /// </summary>
    private static bool IsDataClass(Type t) =>
        t.IsClass && !t.IsAbstract && t.Namespace is { } ns && ns.StartsWith("Sortie.", StringComparison.Ordinal)
        && (!ns.StartsWith("Sortie.Core", StringComparison.Ordinal) || _coreDataClasses.Contains(t));

    private static bool IsGenericOf(Type t, Type definition) => t.IsGenericType && t.GetGenericTypeDefinition() == definition;

    /// <summary>
    /// A name and parameter type that StateHasher lacks make this throw when a type's routine is
    /// built.
    /// </summary>
    private static MethodCallExpression Call(ParameterExpression h, string name, Type parameter, Expression value) =>
        Expression.Call(h, typeof(StateHasher).GetMethod(name, [parameter])!, value);
}
