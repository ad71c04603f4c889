using System.Text.Json;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>
/// Builds one scene file into a world: objects first (with prefabs expanded), then the references
/// between them, which may point forward. Collects every fault instead of stopping at the first.
/// Prefabs are laid out by <see cref="PrefabExpander"/>, colliders, bodies and looks read by
/// <see cref="ColliderBodyLookReader"/>, component fields set by <see cref="FieldBinder"/>; all report into one list,
/// in the order the file is walked.
/// </summary>
internal sealed class SceneBuilder
{
    private static readonly HashSet<string> _objectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "collider", "body", "look", "components", "children", "prefab"];

    /// <summary>The keys an object definition may have.</summary>
    public static IEnumerable<string> ObjectKeys => _objectKeys;

    private readonly ContentLibrary _library;
    private readonly World _world;
    private readonly string _file;
    private readonly List<ContentError> _errors = [];
    private readonly PrefabFiles _prefabFiles;
    private readonly PrefabExpander _prefabs;
    private readonly FieldBinder _fields;

    /// <param name="prefabs">The prefab files read so far for this scene: a copy lays its prefabs out from what its
    /// scene's load read. Null for a new load.</param>
    public SceneBuilder(ContentLibrary library, World world, string file, PrefabFiles? prefabs = null)
    {
        _library = library;
        _world = world;
        _file = file;
        _prefabFiles = prefabs ?? new PrefabFiles(library);
        _prefabs = new PrefabExpander(_prefabFiles, Error);
        _fields = new FieldBinder(library, world, Error);
    }

    public IReadOnlyList<ContentError> Build(string fullPath)
    {
        // The scene's objects keep their definitions in what this load reads, until the scene is torn down.
        _world.KeepUntilTornDown(_prefabFiles);
        var root = _library.ReadJson(fullPath, out var error, _prefabFiles);
        if (root is not { ValueKind: JsonValueKind.Object } scene)
        {
            return [new ContentError(_file, "", "", error ?? "a scene file is a JSON object")];
        }
        foreach (var field in scene.EnumerateObject())
        {
            if (field.Name is not ("scene" or "objects" or "physics" or ContentLibrary.SchemaKey))
            {
                Error("", field.Name, "unknown field");
            }
        }
        if (scene.TryGetProperty("physics", out var physics) && physics.ValueKind == JsonValueKind.Object)
        {
            foreach (var field in physics.EnumerateObject())
            {
                var (key, value) = (field.Name, field.Value);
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
        if (!scene.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Error("", "objects", "expected the list of the scene's objects");
            return _errors;
        }
        _world.ExpectObjects(objects.GetArrayLength());
        _fields.Expect(objects.GetArrayLength());
        foreach (var node in objects.EnumerateArray())
        {
            CreateObject(node, null, []);
        }
        _fields.ResolveDeferred();
        return _errors;
    }

    /// <summary>
    /// Makes a copy of an object from the definition it was built from. Names inside the copy that the
    /// copy itself holds point at the copy's objects; other names point at the live objects of the scene.
    /// </summary>
    public GameObject? BuildCopy(JsonElement definition, out IReadOnlyList<ContentError> errors)
    {
        _fields.FallBackToWorld = true;
        var copy = CreateObject(definition, null, []);
        _fields.ResolveDeferred();
        errors = _errors;
        return copy;
    }

    private void Error(string obj, string field, string message) => _errors.Add(new ContentError(_file, obj, field, message));

    /// <param name="prefabs">The prefab files this object stands inside, outermost first: a prefab met again is a cycle.</param>
    private GameObject? CreateObject(JsonElement node, GameObject? parent, IReadOnlyList<string> prefabs)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            Error(parent?.Transform.Path ?? "", "objects", $"expected an object, found {Values.Describe(node)}");
            return null;
        }
        LaidObject? laid = null;
        if (node.TryGetProperty("prefab"u8, out _))
        {
            var chain = new List<string>(prefabs);
            laid = _prefabs.Expand(node, parent, chain);
            prefabs = chain;
        }
        var def = laid is null ? new EntryFields(node) : new EntryFields(laid.Fields);
        string? e = null;
        var name = def.Given("name", out var n) ? Values.String(n, ref e) : "";
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
        {
            Error(parent?.Transform.Path ?? "", "name", e ?? (name.Length == 0 ? "every object needs a name" : "a name cannot contain '/'"));
            name = name.Length == 0 ? "(unnamed)" : name.Replace('/', '_');
            e = null;
        }
        var o = _world.CreateObject(name, parent?.Transform);
        o.Template = new ObjectTemplate(_library, _file, node, _prefabFiles);
        var path = o.Transform.Path;
        _fields.Add(o);

        // What is read after the object's own fields, picked up on the way.
        JsonElement comps = default, kids = default, act = default;
        foreach (var (key, value) in def)
        {
            if (!_objectKeys.Contains(key))
            {
                Error(path, ContentFiles.Shorten(key), "unknown field");
                continue;
            }
            if (value.ValueKind == JsonValueKind.Null)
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
                case "active": act = value; break;
                case "components": comps = value; break;
                case "children": kids = value; break;
                case "collider":
                    if (ColliderBodyLookReader.ReadCollider(path, value, Error) is { } collider) o.AddComponent(collider);
                    break;
                case "body": o.AddComponent(ColliderBodyLookReader.ReadBody(path, value, Error)); break;
                case "look": o.Look = ColliderBodyLookReader.ReadLook(_library, path, value, Error); break;
            }
            if (e is not null) Error(path, key, e);
        }
        if (laid?.Components is { } merged)
        {
            for (var i = 0; i < merged.Count; i++)
            {
                ReadComponent(o, merged[i].Fields, i);
            }
        }
        else if (comps.ValueKind != JsonValueKind.Undefined)
        {
            if (comps.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var entry in comps.EnumerateArray())
                {
                    ReadComponent(o, new EntryFields(entry), i++);
                }
            }
            else
            {
                Error(path, "components", "expected a list of components");
            }
        }
        if (kids.ValueKind != JsonValueKind.Undefined)
        {
            if (kids.ValueKind == JsonValueKind.Array)
            {
                foreach (var child in kids.EnumerateArray())
                {
                    CreateObject(child, o, prefabs);
                }
            }
            else
            {
                Error(path, "children", "expected a list of objects");
            }
        }
        if (act.ValueKind != JsonValueKind.Undefined)
        {
            e = null;
            var active = Values.Bool(act, ref e);
            if (e is not null) Error(path, "active", e);
            else if (!active) o.SetActive(false);
        }
        return o;
    }

    private void ReadComponent(GameObject o, EntryFields def, int index)
    {
        var path = o.Transform.Path;
        if (!def.IsObject)
        {
            Error(path, $"components[{index}]", "expected an object with a \"type\"");
            return;
        }
        string? e = null;
        var typeName = Values.String(def.TryGet("type", out var t) ? t : default, ref e);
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
        _fields.BindComponent(component, typeName, def, path);
        o.AddComponent(component);
    }
}
