using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Math;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>
/// Builds one scene file into a world: objects first (with prefabs expanded), then the references
/// between them, which may point forward. Collects every fault instead of stopping at the first.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>How many prefabs may stand inside one another, through "prefab" and through children (content/README.md).</summary>
    internal const int MaxPrefabDepth = 32;
    private readonly Dictionary<string, (JsonNode? Node, string? Error)> _prefabFiles = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _objectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "collider", "body", "look", "components", "children", "prefab"];

    private readonly ContentLibrary _library;
    private readonly World _world;
    private readonly string _file;
    private readonly List<ContentError> _errors = [];
    private readonly List<Action> _deferred = [];
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);

    public SceneBuilder(ContentLibrary library, World world, string file)
    {
        _library = library;
        _world = world;
        _file = file;
    }

    public IReadOnlyList<ContentError> Build(string fullPath)
    {
        var root = _library.ReadJson(fullPath, out var error);
        if (root is not JsonObject scene)
        {
            return [new ContentError(_file, "", "", error ?? "a scene file is a JSON object")];
        }
        foreach (var (key, _) in scene)
        {
            if (key is not ("scene" or "objects" or "physics"))
            {
                Error("", key, "unknown field");
            }
        }
        if (scene["physics"] is JsonObject physics)
        {
            foreach (var (key, value) in physics)
            {
                string? e = null;
                if (key == "queriesHitTriggers")
                {
                    _world.Engine.Physics.QueriesHitTriggers = Values.Bool(value, ref e);
                }
                else
                {
                    e = "unknown field";
                }
                if (e is not null) Error("", "physics." + key, e);
            }
        }
        if (scene["objects"] is not JsonArray objects)
        {
            Error("", "objects", "expected the list of the scene's objects");
            return _errors;
        }
        foreach (var node in objects)
        {
            CreateObject(node, null, []);
        }
        foreach (var resolve in _deferred)
        {
            resolve();
        }
        return _errors;
    }

    /// <summary>
    /// Makes a copy of an object from the definition it was built from. Names inside the copy that the
    /// copy itself holds point at the copy's objects; other names point at the live objects of the scene.
    /// </summary>
    public GameObject? BuildCopy(JsonObject definition, out IReadOnlyList<ContentError> errors)
    {
        _fallBackToWorld = true;
        var copy = CreateObject(definition, null, []);
        foreach (var resolve in _deferred)
        {
            resolve();
        }
        errors = _errors;
        return copy;
    }

    private bool _fallBackToWorld;

    private void Error(string obj, string field, string message) => _errors.Add(new ContentError(_file, obj, field, message));

    /// <param name="prefabs">The prefab files this object stands inside, outermost first: a prefab met again is a cycle.</param>
    private GameObject? CreateObject(JsonNode? node, GameObject? parent, IReadOnlyList<string> prefabs)
    {
        if (node is not JsonObject def)
        {
            Error(parent?.Transform.Path ?? "", "objects", $"expected an object, found {Values.Describe(node)}");
            return null;
        }
        if (def.ContainsKey("prefab"))
        {
            var chain = new List<string>(prefabs);
            def = ExpandPrefab(def, parent, chain);
            prefabs = chain;
        }
        string? e = null;
        var name = def["name"] is { } n ? Values.String(n, ref e) : "";
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
        {
            Error(parent?.Transform.Path ?? "", "name", e ?? (name.Length == 0 ? "every object needs a name" : "a name cannot contain '/'"));
            name = name.Length == 0 ? "(unnamed)" : name.Replace('/', '_');
            e = null;
        }
        var o = _world.CreateObject(name, parent?.Transform);
        o.Template = new ObjectTemplate(_library, _file, def);
        var path = o.Transform.Path;
        if (!_byName.TryGetValue(name, out var same))
        {
            _byName[name] = same = [];
        }
        same.Add(o);

        foreach (var (key, value) in def)
        {
            if (!_objectKeys.Contains(key))
            {
                Error(path, ContentFiles.Shorten(key), "unknown field");
                continue;
            }
            if (value is null)
            {
                // Taken for "not given", null would quietly make a switched-off exit active from the start.
                Error(path, key, "null is not a value here; leave the field out to keep its default");
                continue;
            }
            e = null;
            switch (key)
            {
                case "tag": o.Tag = Values.String(value, ref e); break;
                case "layer": o.Layer = Values.Int(value, ref e); break;
                case "position": o.Transform.LocalPosition = Values.Vector3(value, ref e); break;
                case "rotation": o.Transform.LocalRotation = Rotations.FromEuler(Values.Vector3(value, ref e)); break;
                case "scale": o.Transform.LocalScale = Values.Scale(value, ref e); break;
                case "active": break;
                case "collider": ReadCollider(o, value); break;
                case "body": ReadBody(o, value); break;
                case "look": o.Look = ReadLook(path, value); break;
            }
            if (e is not null) Error(path, key, e);
        }
        if (def["components"] is JsonNode comps)
        {
            if (comps is JsonArray list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    ReadComponent(o, list[i], i);
                }
            }
            else
            {
                Error(path, "components", "expected a list of components");
            }
        }
        if (def["children"] is { } kids)
        {
            if (kids is JsonArray list)
            {
                foreach (var child in list)
                {
                    CreateObject(child, o, prefabs);
                }
            }
            else
            {
                Error(path, "children", "expected a list of objects");
            }
        }
        if (def["active"] is { } act)
        {
            e = null;
            var active = Values.Bool(act, ref e);
            if (e is not null) Error(path, "active", e);
            else if (!active) o.SetActive(false);
        }
        return o;
    }

    /// <summary>A prefab file, found and read once per load however many instances use it; each instance
    /// clones it.</summary>
    private JsonNode? ReadPrefab(string prefabPath, out string? error)
    {
        if (!_prefabFiles.TryGetValue(prefabPath, out var read))
        {
            var file = prefabPath.EndsWith(".json", StringComparison.Ordinal) ? prefabPath : prefabPath + ".json";
            var full = _library.ResolvePath(file, out var e);
            if (full is not null && !File.Exists(full))
            {
                e = $"missing prefab '{prefabPath}'";
            }
            var node = full is not null && e is null ? _library.ReadJson(full, out e) : null;
            // A fault inside the prefab's own file is reported at the object that uses it; the message names the file.
            read = (node, e is not null && full is not null && File.Exists(full) ? $"in {file}: {e}" : e);
            _prefabFiles[prefabPath] = read;
        }
        error = read.Error;
        return read.Node;
    }

    /// <summary>The prefab's definition with the instance's fields laid over it. Components of a type the
    /// prefab already has are merged field by field; others are added.</summary>
    /// <param name="where">The scene's object that uses the prefab; a fault deep in a chain of prefabs is its fault.</param>
    /// <param name="chain">The prefab files already being expanded around this one; the ones this expansion uses are added.</param>
    private JsonObject ExpandPrefab(JsonObject instance, GameObject? parent, List<string> chain, string? where = null)
    {
        string? e = null;
        where ??= parent?.Transform.Path ?? (instance["name"] is JsonValue nv && nv.TryGetValue<string>(out var s) ? s : "");
        var prefabPath = Values.String(instance["prefab"], ref e);
        var result = new JsonObject();
        var file = prefabPath.EndsWith(".json", StringComparison.Ordinal) ? prefabPath : prefabPath + ".json";
        if (e is null && chain.Contains(file))
        {
            e = $"prefab cycle: {string.Join(" -> ", chain.SkipWhile(p => p != file).Append(file).Select(p => p[..^5]))}";
        }
        else if (e is null && chain.Count >= MaxPrefabDepth)
        {
            e = $"prefabs stand more than {MaxPrefabDepth} deep inside one another";
        }
        if (e is not null)
        {
            Error(where, "prefab", e);
        }
        else
        {
            chain.Add(file);
            var node = ReadPrefab(prefabPath, out e);
            if (node is JsonObject prefab)
            {
                if (prefab.ContainsKey("prefab"))
                {
                    prefab = ExpandPrefab(prefab, parent, chain, where);
                }
                result = (JsonObject)prefab.DeepClone();
            }
            else
            {
                Error(where, "prefab", e ?? $"prefab '{prefabPath}' is not an object");
            }
        }
        result.Remove("prefab");
        foreach (var (key, value) in instance)
        {
            if (key == "prefab")
            {
                continue;
            }
            if (key == "components" && value is JsonArray add && result["components"] is JsonArray baseList)
            {
                foreach (var comp in add)
                {
                    // An entry that is not an object is reported when the component list is read.
                    var type = (comp as JsonObject)?["type"]?.ToJsonString();
                    var target = type is null ? null : baseList.FirstOrDefault(c => (c as JsonObject)?["type"]?.ToJsonString() == type) as JsonObject;
                    if (target is not null && comp is JsonObject fields)
                    {
                        foreach (var (fk, fv) in fields)
                        {
                            target[fk] = fv?.DeepClone();
                        }
                    }
                    else
                    {
                        baseList.Add(comp?.DeepClone());
                    }
                }
                continue;
            }
            result[key] = value?.DeepClone();
        }
        return result;
    }

    private void ReadCollider(GameObject o, JsonNode? node)
    {
        var path = o.Transform.Path;
        if (node is not JsonObject def)
        {
            Error(path, "collider", "expected an object such as { \"box\": { \"size\": [1, 1, 1] } }");
            return;
        }
        var c = new Collider();
        var shapes = 0;
        foreach (var (key, value) in def)
        {
            string? e = null;
            switch (key)
            {
                case "box":
                case "sphere":
                case "capsule":
                    shapes++;
                    c.Shape = key == "box" ? ColliderShape.Box : key == "sphere" ? ColliderShape.Sphere : ColliderShape.Capsule;
                    if (value is not JsonObject shape)
                    {
                        e = "expected an object";
                        break;
                    }
                    foreach (var (sk, sv) in shape)
                    {
                        string? se = null;
                        switch (sk)
                        {
                            case "size" when key == "box": c.Size = Values.Vector3(sv, ref se); break;
                            case "center": c.Center = Values.Vector3(sv, ref se); break;
                            case "radius" when key != "box": c.Radius = Values.Float(sv, ref se); break;
                            case "height" when key == "capsule": c.Height = Values.Float(sv, ref se); break;
                            default: se = "unknown field"; break;
                        }
                        if (se is not null) Error(path, $"collider.{key}.{sk}", se);
                    }
                    break;
                case "trigger": c.IsTrigger = Values.Bool(value, ref e); break;
                case "enabled": c.Enabled = Values.Bool(value, ref e); break;
                default: e = "unknown field"; break;
            }
            if (e is not null) Error(path, "collider." + key, e);
        }
        if (shapes != 1)
        {
            Error(path, "collider", "give exactly one shape: box, sphere or capsule");
        }
        o.AddComponent(c);
    }

    private void ReadBody(GameObject o, JsonNode? node)
    {
        var b = new Body();
        if (node is JsonObject def)
        {
            foreach (var (key, value) in def)
            {
                string? e = null;
                if (key == "freezeRotation") b.FreezeRotation = Values.Bool(value, ref e);
                else e = "unknown field";
                if (e is not null) Error(o.Transform.Path, "body." + key, e);
            }
        }
        else
        {
            Error(o.Transform.Path, "body", "expected an object ({} for a plain body)");
        }
        o.AddComponent(b);
    }

    private Look? ReadLook(string path, JsonNode? node)
    {
        if (node is not JsonObject def)
        {
            Error(path, "look", "expected an object such as { \"shape\": \"box\", \"color\": \"#808080\" }");
            return null;
        }
        var look = new Look();
        foreach (var (key, value) in def)
        {
            string? e = null;
            switch (key)
            {
                case "shape": look.Shape = Values.Enum<LookShape>(value, ref e); break;
                case "size": look.Size = Values.Scale(value, ref e); break;
                case "offset": look.Offset = Values.Vector3(value, ref e); break;
                case "color": look.Color = Values.Color(value, ref e); break;
                case "emissive": look.Emissive = Values.Bool(value, ref e); break;
                case "tiling": look.TextureTiling = Values.Float(value, ref e); break;
                case "texture":
                    look.Texture = _library.Asset(Values.String(value, ref e), static (p, f) => new Texture(p, f), out var te);
                    e ??= te;
                    break;
                default: e = "unknown field"; break;
            }
            if (e is not null) Error(path, "look." + key, e);
        }
        return look;
    }

    private void ReadComponent(GameObject o, JsonNode? node, int index)
    {
        var path = o.Transform.Path;
        if (node is not JsonObject def)
        {
            Error(path, $"components[{index}]", "expected an object with a \"type\"");
            return;
        }
        string? e = null;
        var typeName = Values.String(def["type"], ref e);
        if (e is not null)
        {
            Error(path, $"components[{index}].type", "every component needs a \"type\"");
            return;
        }
        var type = _library.Types.Find(typeName);
        if (type is null)
        {
            Error(path, typeName, $"unknown component class '{typeName}'");
            return;
        }
        var component = (Component)Activator.CreateInstance(type)!;
        // A value is set after the other fields, so a range (a slider's minValue and maxValue) holds it in any order.
        foreach (var (key, value) in def.OrderBy(static kv => kv.Key == "value" ? 1 : 0))
        {
            if (key == "type")
            {
                continue;
            }
            var member = FindMember(type, key);
            var field = $"{typeName}.{ContentFiles.Shorten(key)}";
            if (member is null)
            {
                Error(path, field, $"{typeName} has no designer field '{ContentFiles.Shorten(key)}'");
                continue;
            }
            var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
            Convert(value, memberType, path, field, v =>
            {
                if (SceneFieldCheck.Check(member, v, _library.BuildList) is { } sceneError) Error(path, field, sceneError);
                if (member is FieldInfo f) f.SetValue(component, v);
                else ((PropertyInfo)member).SetValue(component, v);
            });
        }
        o.AddComponent(component);
    }

    /// <summary>A designer field by its code name: a public instance field (or a private one marked
    /// <see cref="SceneFieldAttribute"/>), or a public settable property
    /// (whose name may also be written with a lower-case first letter).</summary>
    private static MemberInfo? FindMember(Type type, string key)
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
    private void Convert(JsonNode? value, Type type, string obj, string field, Action<object?> set)
    {
        string? e = null;
        if (type == typeof(int)) set(Values.Int(value, ref e));
        else if (type == typeof(float)) set(Values.Float(value, ref e));
        else if (type == typeof(double)) set((double)Values.Float(value, ref e));
        else if (type == typeof(bool)) set(Values.Bool(value, ref e));
        else if (type == typeof(string))
        {
            var text = Values.String(value, ref e);
            if (text.Length > ContentFiles.MaxTextLength)
            {
                e = $"a text of {text.Length} characters; the limit is {ContentFiles.MaxTextLength}";
            }
            else
            {
                set(text);
            }
        }
        else if (type == typeof(Vector3)) set(Values.Vector3(value, ref e));
        else if (type == typeof(Vector2)) set(Values.Vector2(value, ref e));
        else if (type == typeof(Quaternion)) set(Rotations.FromEuler(Values.Vector3(value, ref e)));
        else if (type == typeof(Color)) set(Values.Color(value, ref e));
        else if (type == typeof(Rect)) set(Values.Rect(value, ref e));
        else if (type.IsEnum)
        {
            var s = Values.String(value, ref e);
            if (e is null)
            {
                if (Values.EnumName(type, s) is { } ev) set(ev);
                else e = $"'{ContentFiles.Shorten(s)}' is not one of {string.Join(", ", Enum.GetNames(type))}";
            }
        }
        else if (type == typeof(Texture)) set(AssetOf(value, ref e, static (p, f) => new Texture(p, f)));
        else if (type == typeof(Font)) set(AssetOf(value, ref e, static (p, f) => new Font(p, f)));
        else if (type == typeof(AudioClip)) set(AssetOf(value, ref e, static (p, f) => new AudioClip(p, f)));
        else if (type == typeof(AnimationClip))
        {
            var p = Values.String(value, ref e);
            if (e is null)
            {
                set(_library.Clip(p, out e));
            }
        }
        else if (type == typeof(GuiStyle))
        {
            var p = Values.String(value, ref e);
            if (e is null)
            {
                set(_library.Style(p, out e));
            }
        }
        else if (type == typeof(GameObject) || type == typeof(Scene.Transform) || typeof(Component).IsAssignableFrom(type))
        {
            var name = Values.String(value, ref e);
            if (e is null)
            {
                _deferred.Add(() => ResolveReference(name, type, obj, field, set));
            }
        }
        else if (type == typeof(EventList) || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EventList<>))
        {
            var list = Activator.CreateInstance(type)!;
            var entries = value is JsonArray a ? a.ToArray() : [value];
            for (var i = 0; i < entries.Length; i++)
            {
                var at = entries.Length > 1 ? $"{field}[{i}]" : field;
                var entry = entries[i];
                JsonNode? arg = null;
                var hasArg = false;
                if (entry is JsonObject call)
                {
                    var unknown = call.Select(static kv => kv.Key).FirstOrDefault(static k => k is not ("call" or "arg"));
                    if (unknown is not null)
                    {
                        Error(obj, at, $"unknown key '{unknown}' in a call (expected \"call\" and \"arg\")");
                        continue;
                    }
                    hasArg = call.ContainsKey("arg");
                    arg = call["arg"];
                    entry = call["call"];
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
        }
        else if (type.IsArray || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (value is not JsonArray a)
            {
                e = $"expected a list, found {Values.Describe(value)}";
            }
            else
            {
                var items = Array.CreateInstance(elementType, a.Count);
                for (var i = 0; i < a.Count; i++)
                {
                    var index = i;
                    Convert(a[i], elementType, obj, $"{field}[{i}]", v => items.SetValue(v, index));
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
            }
        }
        else if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (value is not JsonObject fields)
            {
                e = $"expected an object, found {Values.Describe(value)}";
            }
            else
            {
                var instance = Activator.CreateInstance(type)!;
                foreach (var (key, v) in fields)
                {
                    var member = FindMember(type, key);
                    if (member is null)
                    {
                        Error(obj, $"{field}.{key}", "unknown field");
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
            }
        }
        else
        {
            e = $"fields of type {type.Name} cannot be set from a scene file";
        }
        if (e is not null)
        {
            Error(obj, field, e);
        }
    }

    private T? AssetOf<T>(JsonNode? value, ref string? error, Func<string, string, T> make) where T : Asset
    {
        var p = Values.String(value, ref error);
        return error is null ? _library.Asset(p, make, out error) : null;
    }

    private GameObject? FindObject(string nameOrPath, out string? error)
    {
        error = null;
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        if ((!_byName.TryGetValue(first, out var candidates) || candidates.Count == 0) && _fallBackToWorld && _world.Find(nameOrPath) is { } live)
        {
            return live;
        }
        if (candidates is null || candidates.Count == 0)
        {
            error = $"no object named '{first}' in this scene";
            return null;
        }
        if (slash < 0)
        {
            if (candidates.Count > 1)
            {
                error = $"{candidates.Count} objects are named '{first}'; give a path such as 'Parent/{first}'";
                return null;
            }
            return candidates[0];
        }
        foreach (var c in candidates)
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
            Error(obj, field, error!);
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
                Error(obj, field, $"the object '{name}' has no {type.Name}");
                return;
            }
            set(comp);
        }
    }

    private void BindCallback(string binding, bool hasArg, JsonNode? arg, object list, string obj, string field)
    {
        var dot = binding.LastIndexOf('.');
        if (dot <= 0 || dot == binding.Length - 1)
        {
            Error(obj, field, $"'{binding}' is not of the form \"Object.Method\"");
            return;
        }
        var target = FindObject(binding[..dot], out var error);
        if (target is null)
        {
            Error(obj, field, error!);
            return;
        }
        var methodName = binding[(dot + 1)..];
        var valueType = list.GetType().IsGenericType ? list.GetType().GetGenericArguments()[0] : null;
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
                    var bound = EventArguments.Bind(method, comp, arg, out var argError);
                    if (bound is null)
                    {
                        Error(obj, field, $"{comp.GetType().Name}.{methodName}({ps[0].ParameterType.Name}): {argError}");
                        return;
                    }
                    AddListener(list, bound);
                    return;
                }
                continue;
            }
            if (valueType is not null && comp.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, [valueType]) is { } dynamic
                && dynamic.ReturnType == typeof(void))
            {
                list.GetType().GetMethod(nameof(EventList<int>.AddListener), [typeof(Action<>).MakeGenericType(valueType)])!
                    .Invoke(list, [dynamic.CreateDelegate(typeof(Action<>).MakeGenericType(valueType), comp)]);
                return;
            }
            var plain = comp.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (plain is not null && plain.ReturnType == typeof(void))
            {
                AddListener(list, plain.CreateDelegate<Action>(comp));
                return;
            }
        }
        var wanted = hasArg ? $"{methodName}(string|int|float|bool)" : valueType is null ? $"{methodName}()" : $"{methodName}() or {methodName}({valueType.Name})";
        Error(obj, field, $"no component on '{target.Name}' has a public method {wanted} to call");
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
