using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sortie.Core.Primitives;

namespace Sortie.Core.Content;

/// <summary>Plain JSON values as the content format writes them. A bad value sets the error and gives a default.
/// A value that is not there (a default element) reads as JSON null does: "nothing".</summary>
internal static class Values
{
    public static bool IsNumber(JsonElement n) => n.ValueKind == JsonValueKind.Number;

    public static int Int(JsonElement n, ref string? error)
    {
        if (n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var i))
        {
            return i;
        }
        if (n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out var x) && x == Math.Floor(x) && x is >= int.MinValue and <= int.MaxValue)
        {
            return (int)x;
        }
        error ??= $"expected a whole number, found {Describe(n)}";
        return 0;
    }

    public static float Float(JsonElement n, ref string? error)
    {
        if (n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out var d))
        {
            var f = (float)d;
            if (float.IsFinite(f))
            {
                return f;
            }
            // 1e39 or 1e400 would be an infinity in the game: a position nothing can reach, a size no test can measure.
            error ??= $"the number {ContentFiles.Shorten(n.GetRawText())} is beyond the range of numbers (at most about 3.4e38 either way)";
            return 0f;
        }
        error ??= $"expected a number, found {Describe(n)}";
        return 0f;
    }

    public static bool Bool(JsonElement n, ref string? error)
    {
        if (n.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return n.GetBoolean();
        }
        error ??= $"expected true or false, found {Describe(n)}";
        return false;
    }

    public static string String(JsonElement n, ref string? error)
    {
        if (n.ValueKind == JsonValueKind.String)
        {
            return n.GetString()!;
        }
        error ??= $"expected a text in quotes, found {Describe(n)}";
        return "";
    }

    public static float[] Floats(JsonElement n, int count, ref string? error)
    {
        var result = new float[count];
        Floats(n, result, ref error);
        return result;
    }

    /// <summary>A list of exactly as many numbers as <paramref name="into"/> holds; zeros where it is not one.</summary>
    private static void Floats(JsonElement n, Span<float> into, ref string? error)
    {
        if (n.ValueKind != JsonValueKind.Array || n.GetArrayLength() != into.Length)
        {
            error ??= $"expected a list of {into.Length} numbers, found {Describe(n)}";
            return;
        }
        var i = 0;
        foreach (var item in n.EnumerateArray())
        {
            into[i++] = Float(item, ref error);
        }
    }

    public static Vector3 Vector3(JsonElement n, ref string? error)
    {
        Span<float> f = stackalloc float[3];
        Floats(n, f, ref error);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>A uniform number or an [x, y, z] list.</summary>
    public static Vector3 Scale(JsonElement n, ref string? error) =>
        IsNumber(n) ? new Vector3(Float(n, ref error)) : Vector3(n, ref error);

    public static Vector2 Vector2(JsonElement n, ref string? error)
    {
        Span<float> f = stackalloc float[2];
        Floats(n, f, ref error);
        return new Vector2(f[0], f[1]);
    }

    public static Rect Rect(JsonElement n, ref string? error)
    {
        Span<float> f = stackalloc float[4];
        Floats(n, f, ref error);
        return new Rect(f[0], f[1], f[2], f[3]);
    }

    /// <summary>[r, g, b] or [r, g, b, a] with channels 0..1, or "#rrggbb" / "#rrggbbaa".</summary>
    public static Color Color(JsonElement n, ref string? error)
    {
        if (n.ValueKind == JsonValueKind.String)
        {
            var s = n.GetString()!;
            // AllowHexSpecifier alone: HexNumber would also take spaces, so "# 12345" passed for a colour.
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
            {
                if (s.Length == 7)
                {
                    hex = (hex << 8) | 0xFF;
                }
                return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
            error ??= $"expected a colour like \"#ff8800\", found \"{ContentFiles.Shorten(s)}\"";
            return Sortie.Core.Primitives.Color.White;
        }
        if (n.ValueKind == JsonValueKind.Array && n.GetArrayLength() is 3 or 4)
        {
            var r = Float(n[0], ref error);
            var g = Float(n[1], ref error);
            var b = Float(n[2], ref error);
            var al = n.GetArrayLength() == 4 ? Float(n[3], ref error) : 1f;
            return new Color(r, g, b, al);
        }
        error ??= $"expected a colour [r, g, b] or [r, g, b, a], found {Describe(n)}";
        return Sortie.Core.Primitives.Color.White;
    }

    public static T Enum<T>(JsonElement n, ref string? error) where T : struct, Enum
    {
        var s = String(n, ref error);
        if (error is null)
        {
            if (EnumName(typeof(T), s) is T value)
            {
                return value;
            }
            error = $"'{ContentFiles.Shorten(s)}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}";
        }
        return default;
    }

    /// <summary>
    /// The member of <paramref name="type"/> named by a designer: its name in any case, or written with hyphens between
    /// the words ("middle-center"). Numbers, lists of names and stray hyphens ("Box-") are not names.
    /// </summary>
    public static object? EnumName(Type type, string text)
    {
        if (text.Length == 0 || !char.IsLetter(text[0]) || text[^1] == '-' || text.Contains("--", StringComparison.Ordinal))
        {
            return null;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return null;
            }
        }
        var joined = text.Contains('-', StringComparison.Ordinal) ? text.Replace("-", "", StringComparison.Ordinal) : text;
        return NamesOf(type).TryGetValue(joined, out var value) ? value : null;
    }

    // Per enum type, its members by name in any case, each value boxed once: a scene reads enum fields by the
    // thousand, and asking the runtime for the names copies its array on every call.
    private static readonly ConcurrentDictionary<Type, FrozenDictionary<string, object>> _enumNames = new();

    private static FrozenDictionary<string, object> NamesOf(Type type) => _enumNames.GetOrAdd(type, static t =>
    {
        var names = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in System.Enum.GetNames(t))
        {
            // Names that differ only in case: the first declared wins, as a walk over the names in order found it.
            names.TryAdd(name, System.Enum.Parse(t, name));
        }
        return names.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);
    });

    public static string Describe(JsonElement n) => n.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null => "nothing",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => $"the text \"{ContentFiles.Shorten(n.GetString()!)}\"",
        JsonValueKind.Number => $"the number {n.GetRawText()}",
        _ => n.GetRawText(),
    };
}
