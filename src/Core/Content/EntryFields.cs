using System.Text.Json;

namespace Sortie.Core.Content;

/// <summary>
/// The fields of an object or component entry in the order they are read: the entry as its file gives it (read in
/// place, nothing copied), or a list laid together from a prefab and an instance of it. A field given as null is
/// there (and reads as a JSON null); a field that is not there reads as a default element.
/// </summary>
internal readonly struct EntryFields
{
    private readonly JsonElement _entry;
    private readonly List<KeyValuePair<string, JsonElement>>? _laid;

    public EntryFields(JsonElement entry) => _entry = entry;

    public EntryFields(List<KeyValuePair<string, JsonElement>> laid) => _laid = laid;

    /// <summary>Whether there are fields at all (the entry is a JSON object).</summary>
    public bool IsObject => _laid is not null || _entry.ValueKind == JsonValueKind.Object;

    /// <summary>The entry as its file gives it; a default element for a laid list.</summary>
    public JsonElement Entry => _entry;

    public bool TryGet(string key, out JsonElement value)
    {
        if (_laid is null)
        {
            return _entry.TryGetProperty(key, out value);
        }
        foreach (var (k, v) in _laid)
        {
            if (k == key)
            {
                value = v;
                return true;
            }
        }
        value = default;
        return false;
    }

    /// <summary>The field's value when it is there and not null.</summary>
    public bool Given(string key, out JsonElement value) => TryGet(key, out value) && value.ValueKind != JsonValueKind.Null;

    public Enumerator GetEnumerator() => new(_entry, _laid);

    public struct Enumerator
    {
        private readonly List<KeyValuePair<string, JsonElement>>? _laid;
        private JsonElement.ObjectEnumerator _fields;
        private int _index;

        internal Enumerator(JsonElement entry, List<KeyValuePair<string, JsonElement>>? laid)
        {
            _laid = laid;
            _index = -1;
            _fields = laid is null && entry.ValueKind == JsonValueKind.Object ? entry.EnumerateObject() : default;
            Current = default;
        }

        public KeyValuePair<string, JsonElement> Current { get; private set; }

        public bool MoveNext()
        {
            if (_laid is not null)
            {
                if (++_index >= _laid.Count)
                {
                    return false;
                }
                Current = _laid[_index];
                return true;
            }
            if (!_fields.MoveNext())
            {
                return false;
            }
            var field = _fields.Current;
            Current = new(KeyNames.Of(field), field.Value);
            return true;
        }
    }
}

/// <summary>An instance of a prefab: the prefab's fields with the instance's laid over them, in the prefab's order,
/// the instance's new fields after.</summary>
internal sealed class LaidObject
{
    // Room for what an instance mostly adds to its prefab's fields (its name and position), so the list grows once.
    public List<KeyValuePair<string, JsonElement>> Fields { get; } = new(8);

    /// <summary>Set once the prefab's component list and the instance's have been laid together; it then stands for
    /// the "components" field.</summary>
    public List<LaidComponent>? Components { get; private set; }

    /// <summary>Every field of <paramref name="entry"/> but <paramref name="skip"/> and a file's "$schema".</summary>
    public static LaidObject From(JsonElement entry, string skip)
    {
        var laid = new LaidObject();
        foreach (var field in entry.EnumerateObject())
        {
            var key = KeyNames.Of(field);
            if (key != skip && key != ContentLibrary.SchemaKey)
            {
                laid.Fields.Add(new(key, field.Value));
            }
        }
        return laid;
    }

    public void Remove(string key)
    {
        var at = Fields.FindIndex(f => f.Key == key);
        if (at >= 0)
        {
            Fields.RemoveAt(at);
            if (key == "components")
            {
                Components = null;
            }
        }
    }

    /// <summary>Replaces a field where it stands, or adds it at the end.</summary>
    public void Set(string key, JsonElement value)
    {
        Put(Fields, key, value);
        if (key == "components")
        {
            Components = null;
        }
    }

    /// <summary>The component list to lay an instance's components onto, when the prefab has one.</summary>
    public List<LaidComponent>? ComponentList()
    {
        if (Components is null && Fields.Find(f => f.Key == "components") is { Key: not null } field && field.Value.ValueKind == JsonValueKind.Array)
        {
            Components = new List<LaidComponent>(field.Value.GetArrayLength());
            foreach (var entry in field.Value.EnumerateArray())
            {
                Components.Add(new LaidComponent(entry));
            }
        }
        return Components;
    }

    internal static void Put(List<KeyValuePair<string, JsonElement>> fields, string key, JsonElement value)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (fields[i].Key == key)
            {
                fields[i] = new(key, value);
                return;
            }
        }
        fields.Add(new(key, value));
    }
}

/// <summary>One entry of a laid component list: as a file gives it, until an instance's fields are laid over it.</summary>
internal sealed class LaidComponent(JsonElement entry)
{
    private List<KeyValuePair<string, JsonElement>>? _laid;

    public EntryFields Fields => _laid is null ? new EntryFields(entry) : new EntryFields(_laid);

    /// <summary>The component's "type" as JSON text, which two entries share when they mean one component; null
    /// when the entry is not an object or gives no type.</summary>
    public string? TypeKey => Fields.IsObject && Fields.TryGet("type", out var type) ? TypeKeyOf(type) : null;

    public void Set(string key, JsonElement value)
    {
        if (_laid is null)
        {
            _laid = [];
            foreach (var field in entry.EnumerateObject())
            {
                _laid.Add(new(KeyNames.Of(field), field.Value));
            }
        }
        LaidObject.Put(_laid, key, value);
    }

    /// <summary>A type value as JSON text (a null type is no type).</summary>
    public static string? TypeKeyOf(JsonElement type) => type.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        JsonValueKind.String => "\"" + type.GetString(),
        _ => JsonSerializer.Serialize(type),
    };
}
