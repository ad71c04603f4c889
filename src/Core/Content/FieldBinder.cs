using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;
using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>
/// Sets designer fields from a scene file's values, by a table of converters keyed by the field's type.
/// References to objects and methods may point forward in the file, so they are kept until the builder has
/// made every object and calls <see cref="ResolveDeferred"/>.
/// </summary>
internal sealed class FieldBinder
{
    /// <summary>Converts <paramref name="value"/> and hands it to <paramref name="set"/>; returns the fault at the
    /// field itself, if any (faults of parts of the value it reports on its own).</summary>
    private delegate string? Converter(FieldBinder binder, JsonElement value, Type type, string obj, string field, Action<object?> set);

    private static readonly Dictionary<Type, Converter> _byType = new()
    {
        [typeof(int)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => Values.Int(n, ref e)),
        [typeof(float)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => Values.Float(n, ref e)),
        [typeof(double)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => (double)Values.Float(n, ref e)),
        [typeof(bool)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => Values.Bool(n, ref e)),
        [typeof(string)] = static (_, v, _, _, _, set) => Text(v, set),
        [typeof(Vector3)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => Values.Vector3(n, ref e)),
        [typeof(Vector2)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => Values.Vector2(n, ref e)),
        [typeof(Quaternion)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => Rotations.FromEuler(Values.Vector3(n, ref e))),
        [typeof(Color)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => Values.Color(n, ref e)),
        [typeof(Rect)] = static (_, v, _, _, _, set) => Plain(v, set, static (JsonElement n, ref string? e) => Values.Rect(n, ref e)),
        [typeof(Texture)] = static (b, v, _, _, _, set) => b.Asset(v, set, static (p, f) => new Texture(p, f)),
        [typeof(Font)] = static (b, v, _, _, _, set) => b.Asset(v, set, static (p, f) => new Font(p, f)),
        [typeof(AudioClip)] = static (b, v, _, _, _, set) => b.Asset(v, set, static (p, f) => new AudioClip(p, f)),
        [typeof(Model)] = static (b, v, _, _, _, set) => b.Asset(v, set, static (p, f) => new Model(p, f)),
        [typeof(AnimationClip)] = static (b, v, _, _, _, set) => b.ByPath(v, set, static (l, p) => (l.Clip(p, out var e), e)),
        [typeof(GuiStyle)] = static (b, v, _, _, _, set) => b.ByPath(v, set, static (l, p) => (l.Style(p, out var e), e)),
    };

    /// <summary>Types taken by kind rather than by name, tried in this order after <see cref="_byType"/>.</summary>
    private static readonly (Func<Type, bool> Takes, Converter Convert)[] _byKind =
    [
        (static t => t.IsEnum, static (_, v, t, _, _, set) => EnumValue(v, t, set)),
        (IsReference, static (b, v, t, o, f, set) => b.Reference(v, t, o, f, set)),
        (IsEventList, static (b, v, t, o, f, set) => b.Events(v, t, o, f, set)),
        (static t => t.IsArray || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>), static (b, v, t, o, f, set) => b.Items(v, t, o, f, set)),
        (static t => t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null, static (b, v, t, o, f, set) => b.Record(v, t, o, f, set)),
    ];

    private readonly ContentLibrary _library;
    private readonly World _world;
    private readonly Action<string, string, string> _error;
    private readonly List<Action> _deferred = [];
    // By name, the first object of that name, and all of them once a second one comes: most names are given once,
    // and a scene has thousands.
    private readonly Dictionary<string, (GameObject First, List<GameObject>? All)> _byName = new(StringComparer.Ordinal);

    /// <param name="error">Where faults go (object, field, message), in the order they are met.</param>
    public FieldBinder(ContentLibrary library, World world, Action<string, string, string> error)
    {
        _library = library;
        _world = world;
        _error = error;
    }

    /// <summary>Set when building a copy: a name the copy does not hold is looked up among the live objects.</summary>
    public bool FallBackToWorld { get; set; }

    /// <summary>Called by the builder for each object it makes, so references can find it by name.</summary>
    public void Add(GameObject o)
    {
        ref var named = ref CollectionsMarshal.GetValueRefOrAddDefault(_byName, o.Name, out var known);
        if (!known)
        {
            named = (o, null);
        }
        else
        {
            (named.All ??= [named.First]).Add(o);
        }
    }

    /// <summary>Room for this many objects' names, so the table grows once for a whole scene.</summary>
    public void Expect(int count) => _byName.EnsureCapacity(_byName.Count + count);

    /// <summary>Called by the builder once every object of the file exists.</summary>
    public void ResolveDeferred()
    {
        foreach (var resolve in _deferred)
        {
            resolve();
        }
    }

    /// <summary>The field types converted by name (the rest are taken by kind: enums, references, event lists, lists, records).</summary>
    public static IEnumerable<Type> NamedTypes => _byType.Keys;

    /// <summary>Whether a field of this type can be set from a scene file at all.</summary>
    public static bool Takes(Type type) => _byType.ContainsKey(type) || Array.Exists(_byKind, k => k.Takes(type));

    /// <summary>Sets the designer fields of a component entry (every key but "type") on <paramref name="component"/>.</summary>
    public void BindComponent(Component component, string typeName, EntryFields def, string path)
    {
        var type = component.GetType();
        foreach (var (key, value) in def)
        {
            if (key is not ("type" or "value"))
            {
                BindField(component, type, typeName, key, value, path);
            }
        }
        // A value is set after the other fields, so a range (a slider's minValue and maxValue) holds it in any order.
        if (def.TryGet("value", out var last))
        {
            BindField(component, type, typeName, "value", last, path);
        }
    }

    private void BindField(Component component, Type type, string typeName, string key, JsonElement value, string path)
    {
        var member = FindMember(type, key);
        var field = $"{typeName}.{ContentFiles.Shorten(key)}";
        if (member is null)
        {
            _error(path, field, $"{typeName} has no designer field '{ContentFiles.Shorten(key)}'");
            return;
        }
        var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        Convert(value, memberType, path, field, v =>
        {
            if (SceneFieldCheck.Check(member, v, _library.BuildList) is { } sceneError) _error(path, field, sceneError);
            if (member.GetCustomAttribute<ValueRangeAttribute>() is { } range && range.Check(v) is { } rangeError) _error(path, field, rangeError);
            if (member is FieldInfo f) f.SetValue(component, v);
            else ((PropertyInfo)member).SetValue(component, v);
        });
    }

    /// <summary>A designer field by its code name: a public instance field (or a private one marked
    /// <see cref="SceneFieldAttribute"/>), or a public settable property
    /// (whose name may also be written with a lower-case first letter).</summary>
    public static MemberInfo? FindMember(Type type, string key)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(key, flags) is { IsInitOnly: false } f)
        {
            return f;
        }
        if (type.GetField(key, BindingFlags.NonPublic | BindingFlags.Instance) is { IsInitOnly: false } hidden
            && hidden.IsDefined(typeof(SceneFieldAttribute), inherit: false))
        {
            return hidden;
        }
        var prop = type.GetProperty(key, flags) ?? (key.Length > 0 && char.IsLower(key[0]) ? type.GetProperty(char.ToUpperInvariant(key[0]) + key[1..], flags) : null);
        return prop is { CanWrite: true } && prop.SetMethod!.IsPublic && prop.DeclaringType != typeof(object) ? prop : null;
    }

    /// <summary>Converts a JSON value to a field's type and hands it to <paramref name="set"/>; references to
    /// objects and methods are handed over once every object of the scene exists.</summary>
    private void Convert(JsonElement value, Type type, string obj, string field, Action<object?> set)
    {
        var convert = _byType.GetValueOrDefault(type) ?? Array.Find(_byKind, k => k.Takes(type)).Convert;
        var e = convert is null ? $"fields of type {type.Name} cannot be set from a scene file" : convert(this, value, type, obj, field, set);
        if (e is not null)
        {
            _error(obj, field, e);
        }
    }

    private delegate T Read<T>(JsonElement value, ref string? error);

    private static string? Plain<T>(JsonElement value, Action<object?> set, Read<T> read)
    {
        string? e = null;
        set(read(value, ref e));
        return e;
    }

    private static string? Text(JsonElement value, Action<object?> set)
    {
        string? e = null;
        var text = Values.String(value, ref e);
        if (text.Length > ContentFiles.MaxTextLength)
        {
            return $"a text of {text.Length} characters; the limit is {ContentFiles.MaxTextLength}";
        }
        set(text);
        return e;
    }

    private static string? EnumValue(JsonElement value, Type type, Action<object?> set)
    {
        string? e = null;
        var s = Values.String(value, ref e);
        if (e is null)
        {
            if (Values.EnumName(type, s) is { } ev) set(ev);
            else e = $"'{ContentFiles.Shorten(s)}' is not one of {string.Join(", ", Enum.GetNames(type))}";
        }
        return e;
    }

    private string? Asset<T>(JsonElement value, Action<object?> set, Func<string, string, T> make) where T : Asset
    {
        string? e = null;
        var p = Values.String(value, ref e);
        set(e is null ? _library.Asset(p, make, out e) : null);
        return e;
    }

    /// <summary>Clips and styles: read through the library, which keeps one of each per load.</summary>
    private string? ByPath(JsonElement value, Action<object?> set, Func<ContentLibrary, string, (object? Value, string? Error)> load)
    {
        string? e = null;
        var p = Values.String(value, ref e);
        if (e is null)
        {
            (var loaded, e) = load(_library, p);
            set(loaded);
        }
        return e;
    }

    internal static bool IsReference(Type type) => type == typeof(GameObject) || type == typeof(Scene.Transform) || typeof(Component).IsAssignableFrom(type);

    internal static bool IsEventList(Type type) => type == typeof(EventList) || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EventList<>);

    private string? Reference(JsonElement value, Type type, string obj, string field, Action<object?> set)
    {
        string? e = null;
        var name = Values.String(value, ref e);
        if (e is null)
        {
            _deferred.Add(() => ResolveReference(name, type, obj, field, set));
        }
        return e;
    }

    private string? Events(JsonElement value, Type type, string obj, string field, Action<object?> set)
    {
        string? e = null;
        var list = Activator.CreateInstance(type)!;
        JsonElement[] entries = value.ValueKind == JsonValueKind.Array ? [.. value.EnumerateArray()] : [value];
        for (var i = 0; i < entries.Length; i++)
        {
            var at = entries.Length > 1 ? $"{field}[{i}]" : field;
            var entry = entries[i];
            JsonElement arg = default;
            var hasArg = false;
            if (entry.ValueKind == JsonValueKind.Object)
            {
                string? unknown = null;
                foreach (var key in entry.EnumerateObject())
                {
                    if (key.Name is not ("call" or "arg"))
                    {
                        unknown = key.Name;
                        break;
                    }
                }
                if (unknown is not null)
                {
                    _error(obj, at, $"unknown key '{unknown}' in a call (expected \"call\" and \"arg\")");
                    continue;
                }
                hasArg = entry.TryGetProperty("arg", out arg);
                entry = entry.TryGetProperty("call", out var call) ? call : default;
            }
            var binding = Values.String(entry, ref e);
            if (e is not null)
            {
                e = "expected \"Object.Method\", { \"call\": \"Object.Method\", \"arg\": VALUE } or a list of them";
                break;
            }
            _deferred.Add(() => BindCallback(binding, hasArg, arg, list, obj, at));
        }
        set(list);
        return e;
    }

    private string? Items(JsonElement value, Type type, string obj, string field, Action<object?> set)
    {
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (value.ValueKind != JsonValueKind.Array)
        {
            return $"expected a list, found {Values.Describe(value)}";
        }
        var items = Array.CreateInstance(elementType, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var index = i++;
            Convert(item, elementType, obj, $"{field}[{index}]", v => items.SetValue(v, index));
        }
        if (type.IsArray)
        {
            set(items);
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type)!;
            // Elements that are references arrive later; fill the list when they do.
            _deferred.Add(() =>
            {
                foreach (var item in items)
                {
                    list.Add(item);
                }
            });
            set(list);
        }
        return null;
    }

    /// <summary>Small records inside a component (animator states, animation events), written as JSON objects.</summary>
    private string? Record(JsonElement value, Type type, string obj, string field, Action<object?> set)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return $"expected an object, found {Values.Describe(value)}";
        }
        var instance = Activator.CreateInstance(type)!;
        foreach (var entry in value.EnumerateObject())
        {
            var (key, v) = (entry.Name, entry.Value);
            var member = FindMember(type, key);
            if (member is null)
            {
                _error(obj, $"{field}.{key}", "unknown field");
                continue;
            }
            var mt = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
            Convert(v, mt, obj, $"{field}.{key}", x =>
            {
                if (member is FieldInfo f) f.SetValue(instance, x);
                else ((PropertyInfo)member).SetValue(instance, x);
            });
        }
        set(instance);
        return null;
    }

    /// <summary>An object of this file by the one rule of names and paths (see <see cref="World.Find"/>), except that a
    /// bare name several objects share is an error here: the designer gives a path.
    /// A copy may also name a live object of the scene, found by <see cref="World.Find"/>.</summary>
    private GameObject? FindObject(string nameOrPath, out string? error)
    {
        error = null;
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        var known = _byName.TryGetValue(first, out var named);
        if (!known && FallBackToWorld && _world.Find(nameOrPath) is { } live)
        {
            return live;
        }
        if (!known)
        {
            error = $"no object named '{first}' in this scene";
            return null;
        }
        if (slash < 0)
        {
            if (named.All is { } all)
            {
                error = $"{all.Count} objects are named '{first}'; give a path such as 'Parent/{first}'";
                return null;
            }
            return named.First;
        }
        foreach (var c in named.All ?? [named.First])
        {
            var found = c.Transform.Find(nameOrPath[(slash + 1)..]);
            if (found is not null)
            {
                return found.GameObject;
            }
        }
        error = $"no object at the path '{nameOrPath}'";
        return null;
    }

    private void ResolveReference(string name, Type type, string obj, string field, Action<object?> set)
    {
        if (name.Length == 0)
        {
            return;
        }
        var target = FindObject(name, out var error);
        if (target is null)
        {
            _error(obj, field, error!);
            return;
        }
        if (type == typeof(GameObject))
        {
            set(target);
        }
        else if (type == typeof(Scene.Transform))
        {
            set(target.Transform);
        }
        else
        {
            var comp = target.GetComponent(type);
            if (comp is null)
            {
                _error(obj, field, $"the object '{name}' has no {type.Name}");
                return;
            }
            set(comp);
        }
    }

    private void BindCallback(string binding, bool hasArg, JsonElement arg, object list, string obj, string field)
    {
        var dot = binding.LastIndexOf('.');
        if (dot <= 0 || dot == binding.Length - 1)
        {
            _error(obj, field, $"'{binding}' is not of the form \"Object.Method\"");
            return;
        }
        var target = FindObject(binding[..dot], out var error);
        if (target is null)
        {
            _error(obj, field, error!);
            return;
        }
        var methodName = binding[(dot + 1)..];
        var valueType = list.GetType().IsGenericType ? list.GetType().GetGenericArguments()[0] : null;
        string? refused = null;
        foreach (var comp in target.Components)
        {
            if (hasArg)
            {
                foreach (var method in comp.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
                {
                    var ps = method.GetParameters();
                    if (method.Name != methodName || method.ReturnType != typeof(void) || ps.Length != 1 || !EventArguments.IsBindable(ps[0].ParameterType))
                    {
                        continue;
                    }
                    if (!MayCall(method))
                    {
                        refused ??= $"{comp.GetType().Name}.{methodName}";
                        continue;
                    }
                    var bound = EventArguments.Bind(method, comp, arg, out var argError);
                    if (bound is null)
                    {
                        _error(obj, field, $"{comp.GetType().Name}.{methodName}({ps[0].ParameterType.Name}): {argError}");
                        return;
                    }
                    AddListener(list, bound);
                    return;
                }
                continue;
            }
            if (valueType is not null && comp.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, [valueType]) is { } dynamic
                && dynamic.ReturnType == typeof(void) && (MayCall(dynamic) || Refuse(ref refused, comp, methodName)))
            {
                list.GetType().GetMethod(nameof(EventList<int>.AddListener), [typeof(Action<>).MakeGenericType(valueType)])!
                    .Invoke(list, [dynamic.CreateDelegate(typeof(Action<>).MakeGenericType(valueType), comp)]);
                return;
            }
            var plain = comp.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (plain is not null && plain.ReturnType == typeof(void) && (MayCall(plain) || Refuse(ref refused, comp, methodName)))
            {
                AddListener(list, plain.CreateDelegate<Action>(comp));
                return;
            }
        }
        if (refused is not null)
        {
            _error(obj, field, $"{refused} may not be called from content: only a component's own public methods can be, not property setters or the engine's Component methods");
            return;
        }
        var wanted = hasArg ? $"{methodName}(string|int|float|bool)" : valueType is null ? $"{methodName}()" : $"{methodName}() or {methodName}({valueType.Name})";
        _error(obj, field, $"no component on '{target.Name}' has a public method {wanted} to call");
    }

    /// <summary>
    /// What an event binding may call: a public method that a component class declares itself. Property setters
    /// (set_Text would rewrite a button) and what every component has from <see cref="Component"/> (StopAllCoroutines,
    /// Destroy, ...) are the engine's business, not a level's.
    /// </summary>
    internal static bool MayCall(MethodInfo method) =>
        !method.IsSpecialName && !method.IsGenericMethodDefinition && method.DeclaringType is { } declaring
        && declaring != typeof(Component) && typeof(Component).IsAssignableFrom(declaring);

    private static bool Refuse(ref string? refused, Component comp, string methodName)
    {
        refused ??= $"{comp.GetType().Name}.{methodName}";
        return false;
    }

    private static void AddListener(object list, Action callback)
    {
        if (list is EventList plain)
        {
            plain.AddListener(callback);
        }
        else
        {
            list.GetType().GetMethod(nameof(EventList.AddListener), [typeof(Action)])!.Invoke(list, [callback]);
        }
    }
}
