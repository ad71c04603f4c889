using System.Buffers;
using System.Text.Json;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>
/// Lays an instance's fields over the prefab it names, following prefabs that stand on prefabs. The prefab files are
/// read through one <see cref="PrefabFiles"/> per scene load, so each is read once however many instances use it, and
/// copies made in play lay their prefabs out again from what that load read.
/// </summary>
internal sealed class PrefabExpander
{
    /// <summary>How many prefabs may stand inside one another, through "prefab" and through children (content/README.md).</summary>
    internal const int MaxPrefabDepth = 32;
    private readonly PrefabFiles _files;
    private readonly Action<string, string, string> _error;

    /// <param name="error">Where faults go (object, field, message), in the order the builder meets them.</param>
    public PrefabExpander(PrefabFiles files, Action<string, string, string> error)
    {
        _files = files;
        _error = error;
    }

    /// <summary>The prefab's definition with the instance's fields laid over it. Components of a type the
    /// prefab already has are merged field by field; others are added.</summary>
    /// <param name="where">The scene's object that uses the prefab; a fault deep in a chain of prefabs is its fault.</param>
    /// <param name="chain">The prefab files already being expanded around this one; the ones this expansion uses are added.</param>
    /// <param name="fileRoot">The instance is a prefab file's own top level (a prefab standing on another), whose
    /// "$schema" is its editor's business.</param>
    public LaidObject Expand(JsonElement instance, GameObject? parent, List<string> chain, string? where = null, bool fileRoot = false)
    {
        string? e = null;
        where ??= parent?.Transform.Path
            ?? (instance.TryGetProperty("name"u8, out var nv) && nv.ValueKind == JsonValueKind.String ? nv.GetString()! : "");
        var prefabPath = Values.String(instance.TryGetProperty("prefab"u8, out var named) ? named : default, ref e);
        LaidObject? result = null;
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
            var node = _files.Read(prefabPath, out e);
            if (node is { ValueKind: JsonValueKind.Object } prefab)
            {
                result = prefab.TryGetProperty("prefab"u8, out _)
                    ? Expand(prefab, parent, chain, where, fileRoot: true)
                    : LaidObject.From(prefab, "prefab");
            }
            else
            {
                _error(where, "prefab", e ?? $"prefab '{prefabPath}' is not an object");
            }
        }
        result ??= new LaidObject();
        foreach (var field in instance.EnumerateObject())
        {
            var key = KeyNames.Of(field);
            var value = field.Value;
            if (key == "prefab" || fileRoot && key == ContentLibrary.SchemaKey)
            {
                continue;
            }
            if (key == "components" && value.ValueKind == JsonValueKind.Array && result.ComponentList() is { } baseList)
            {
                foreach (var comp in value.EnumerateArray())
                {
                    // An entry that is not an object is reported when the component list is read.
                    var type = comp.ValueKind == JsonValueKind.Object && comp.TryGetProperty("type", out var t) ? LaidComponent.TypeKeyOf(t) : null;
                    var target = type is null ? null : baseList.Find(c => c.TypeKey == type);
                    if (target is not null)
                    {
                        foreach (var f in comp.EnumerateObject())
                        {
                            target.Set(KeyNames.Of(f), f.Value);
                        }
                    }
                    else
                    {
                        baseList.Add(new LaidComponent(comp));
                    }
                }
                continue;
            }
            result.Set(key, value);
        }
        return result;
    }
}

/// <summary>
/// The files one scene load has read: its scene file and its prefabs (by the path its objects name them with). The
/// objects built from them keep their definitions in them, to be copied, until the scene is torn down; then the
/// parsed files go back to the pool.
/// </summary>
internal sealed class PrefabFiles(ContentLibrary library) : IDisposable
{
    private readonly Dictionary<string, (JsonElement? Node, string? Error)> _read = new(StringComparer.Ordinal);
    private readonly List<(JsonDocument Document, byte[]? Rented)> _documents = [];

    /// <summary>Set once the scene these files were read for is gone: nothing can be read from them any more.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Keeps a parsed file until the scene goes, and the pool's buffer its bytes are in, if they are.</summary>
    public void Keep(JsonDocument document, byte[]? rented) => _documents.Add((document, rented));

    public void Dispose()
    {
        IsDisposed = true;
        foreach (var (document, rented) in _documents)
        {
            document.Dispose();
            if (rented is not null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
        _documents.Clear();
        _read.Clear();
    }

    /// <summary>A prefab file, found and read the first time an instance names it.</summary>
    public JsonElement? Read(string prefabPath, out string? error)
    {
        if (!_read.TryGetValue(prefabPath, out var read))
        {
            var file = prefabPath.EndsWith(".json", StringComparison.Ordinal) ? prefabPath : prefabPath + ".json";
            var full = library.ResolvePath(file, out var e);
            if (full is not null && !File.Exists(full))
            {
                e = $"missing prefab '{prefabPath}'";
            }
            var node = full is not null && e is null ? library.ReadJson(full, out e, this) : null;
            // A fault inside the prefab's own file is reported at the object that uses it; the message names the file.
            read = (node, e is not null && full is not null && File.Exists(full) ? $"in {file}: {e}" : e);
            _read[prefabPath] = read;
        }
        error = read.Error;
        return read.Node;
    }
}
