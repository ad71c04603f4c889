using System.Text.Json.Nodes;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>
/// Lays an instance's fields over the prefab it names, following prefabs that stand on prefabs. One per scene
/// load (or copy), so each prefab file is read once however many instances use it.
/// </summary>
internal sealed class PrefabExpander
{
    /// <summary>How many prefabs may stand inside one another, through "prefab" and through children (content/README.md).</summary>
    internal const int MaxPrefabDepth = 32;
    private readonly Dictionary<string, (JsonNode? Node, string? Error)> _prefabFiles = new(StringComparer.Ordinal);
    private readonly ContentLibrary _library;
    private readonly Action<string, string, string> _error;

    /// <param name="error">Where faults go (object, field, message), in the order the builder meets them.</param>
    public PrefabExpander(ContentLibrary library, Action<string, string, string> error)
    {
        _library = library;
        _error = error;
    }

    /// <summary>The prefab's definition with the instance's fields laid over it. Components of a type the
    /// prefab already has are merged field by field; others are added.</summary>
    /// <param name="where">The scene's object that uses the prefab; a fault deep in a chain of prefabs is its fault.</param>
    /// <param name="chain">The prefab files already being expanded around this one; the ones this expansion uses are added.</param>
    public JsonObject Expand(JsonObject instance, GameObject? parent, List<string> chain, string? where = null)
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
            _error(where, "prefab", e);
        }
        else
        {
            chain.Add(file);
            var node = Read(prefabPath, out e);
            if (node is JsonObject prefab)
            {
                if (prefab.ContainsKey("prefab"))
                {
                    prefab = Expand(prefab, parent, chain, where);
                }
                result = (JsonObject)prefab.DeepClone();
            }
            else
            {
                _error(where, "prefab", e ?? $"prefab '{prefabPath}' is not an object");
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

    /// <summary>A prefab file, found and read once per load however many instances use it; each instance
    /// clones it.</summary>
    private JsonNode? Read(string prefabPath, out string? error)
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
}
