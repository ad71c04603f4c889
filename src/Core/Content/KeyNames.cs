using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Sortie.Core.Content;

/// <summary>
/// The keys the format itself names (an object's, a collider's, a look's, a component's "type"), handed out as one
/// text each, however many thousand objects of a scene give them: reading a key otherwise makes a new text every time.
/// </summary>
internal static class KeyNames
{
    private static readonly string[] _known =
    [
        "name", "tag", "layer", "active", "position", "rotation", "scale", "collider", "body", "look", "components", "children",
        "prefab", "type", "value", "box", "sphere", "capsule", "size", "center", "radius", "height", "trigger", "enabled",
        "freezeRotation", "shape", "offset", "color", "emissive", "tiling", "model", "texture", "call", "arg",
    ];

    // By length, the known keys of that length (as UTF-8 and as text).
    private static readonly (byte[] Utf8, string Text)[][] _byLength = Build();

    private static (byte[], string)[][] Build()
    {
        var longest = _known.Max(k => k.Length);
        var table = new (byte[], string)[longest + 1][];
        for (var length = 0; length <= longest; length++)
        {
            table[length] = [.. _known.Where(k => k.Length == length).Select(k => (Encoding.UTF8.GetBytes(k), k))];
        }
        return table;
    }

    /// <summary>The property's name: the shared text of a known key, else a new one.</summary>
    public static string Of(JsonProperty property)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        if (raw.Length < _byLength.Length)
        {
            foreach (var (utf8, text) in _byLength[raw.Length])
            {
                if (raw.SequenceEqual(utf8))
                {
                    return text;
                }
            }
        }
        return property.Name;
    }
}
