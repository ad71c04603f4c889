/*
 * Fills an AnimationClip from its JSON file and stops at the first fault. The text passes through
 * ContentFiles for reading and the duplicate key check, then is parsed, and its top-level fields
 * are copied into the clip one by one. Each conversion reports through a local string, which one
 * check after the switch turns into the final message with path and field.
 */
using System.Text.Json;
using Sortie.Core.Assets;

namespace Sortie.Core.Content;

/// <summary>Reads an animation clip file: { "length": 1, "loop": false, "curves": { "alpha": [[0, 0], [1, 1]] } }.</summary>
internal static class ClipReader
{
    private static readonly HashSet<string> _properties = ["alpha", "offsetX", "offsetY", "offsetZ", "scale", "yaw", "pitch", "roll"];

    /// <summary>The properties a clip's curves may move.</summary>
    public static IEnumerable<string> Properties => _properties;

    /// <summary>
    /// True leaves error null and at least one entry in Curves. Fields are written as they are met,
    /// so a Length or Loop read before a fault stays set, while Curves is emptied.
    /// </summary>
    public static bool Read(AnimationClip clip, out string? error)
    {
        error = null;
        var text = ContentFiles.ReadText(clip.FullPath, out error);
        if (text is null)
        {
            error = $"{clip.Path} {error}";
            return false;
        }
        // Runs before parsing because the loop below would let a later duplicate overwrite the
        // earlier one. Malformed JSON yields null here and is reported by the parse.
        if (ContentFiles.DuplicateKey(text) is { } duplicate)
        {
            error = $"{clip.Path}: {duplicate}";
            return false;
        }
        JsonElement obj;
        try
        {
            obj = JsonDocument.Parse(text, ContentLibrary.DocumentOptions).RootElement;
        }
        catch (System.Text.Json.JsonException ex)
        {
            error = $"{clip.Path}: {ContentLibrary.DescribeJsonError(ex)}";
            return false;
        }
        if (obj.ValueKind != JsonValueKind.Object)
        {
            error = $"{clip.Path}: a clip is a JSON object";
            return false;
        }
        foreach (var field in obj.EnumerateObject())
        {
            var (key, value) = (field.Name, field.Value);
            if (key == ContentLibrary.SchemaKey)
            {
                continue;
            }
            string? e = null;
            switch (key)
            {
                case "length": clip.Length = Values.Float(value, ref e); break;
                case "loop": clip.Loop = Values.Bool(value, ref e); break;
                case "curves":
                    if (value.ValueKind != JsonValueKind.Object)
                    {
                        e = "expected an object of curves";
                        break;
                    }
                    foreach (var curve in value.EnumerateObject())
                    {
                        var (prop, keysNode) = (curve.Name, curve.Value);
                        if (!_properties.Contains(prop))
                        {
                            // The break leaves only the inner loop; e carries the fault to the
                            // check after the switch.
                            e = $"unknown curve '{prop}'";
                            break;
                        }
                        if (keysNode.ValueKind != JsonValueKind.Array)
                        {
                            e = $"curve '{prop}' must be a list of [time, value] keys";
                            break;
                        }
                        // Keys keep file order, which AnimationClip.Sample walks from the front.
                        // The pair is indexed before e is tested, so Values.Floats must return two
                        // entries even when it fails.
                        var keys = new (float, float)[keysNode.GetArrayLength()];
                        for (var i = 0; i < keys.Length && e is null; i++)
                        {
                            var pair = Values.Floats(keysNode[i], 2, ref e);
                            keys[i] = (pair[0], pair[1]);
                        }
                        clip.Curves[prop] = keys;
                    }
                    break;
                default: e = "unknown field"; break;
            }
            if (e is not null)
            {
                error = $"{clip.Path}, field '{key}': {e}";
                clip.Curves.Clear();
                return false;
            }
        }
        // No file can supply "_", as it is not in _properties.
        if (clip.Curves.Count == 0)
        {
            // A clip without curves is legal (a pure wait with events); mark it read.
            clip.Curves["_"] = [];
        }
        return true;
    }
}
