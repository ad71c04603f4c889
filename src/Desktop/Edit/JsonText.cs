using System.Text;
using System.Text.Json;

namespace Sortie.Desktop.Edit;

/// <summary>
/// A content file's text with the place of every value in it, so a tool can change one value (an object's
/// position, a number in a list) and leave every other byte as the designer wrote it: comments, key order,
/// spacing and line breaks. Read with the loader's rules (comments and trailing commas allowed).
/// </summary>
internal sealed class JsonText
{
    private JsonText(byte[] bytes, Node root)
    {
        Bytes = bytes;
        Root = root;
    }

    public byte[] Bytes { get; }

    public Node Root { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>One value: where it starts and ends (bytes, end exclusive), its kind, and its parts.</summary>
    public sealed class Node
    {
        public JsonTokenType Kind { get; init; }
        public int Start { get; init; }
        public int End { get; set; }

        /// <summary>An object's members in file order (key, where the key's quote starts, value).</summary>
        public List<(string Key, int KeyStart, Node Value)> Members { get; } = [];

        /// <summary>An array's items in file order.</summary>
        public List<Node> Items { get; } = [];

        public string? StringValue { get; init; }
        public double? NumberValue { get; init; }

        public Node? this[string key]
        {
            get
            {
                foreach (var m in Members)
                {
                    if (m.Key == key)
                    {
                        return m.Value;
                    }
                }
                return null;
            }
        }
    }

    /// <summary>Reads the text; throws <see cref="JsonException"/> when it is not JSON the loader would take.</summary>
    public static JsonText Parse(byte[] bytes)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read())
        {
            throw new JsonException("the file is empty");
        }
        var root = Read(ref reader, start);
        if (reader.Read())
        {
            throw new JsonException("more than one value in the file");
        }
        return new JsonText(bytes, root);
    }

    public static JsonText Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    private static Node Read(ref Utf8JsonReader reader, int offset)
    {
        var at = offset + (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new Node { Kind = JsonTokenType.StartObject, Start = at };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString()!;
                    var keyStart = offset + (int)reader.TokenStartIndex;
                    reader.Read();
                    node.Members.Add((key, keyStart, Read(ref reader, offset)));
                }
                node.End = offset + (int)reader.TokenStartIndex + 1;
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new Node { Kind = JsonTokenType.StartArray, Start = at };
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    node.Items.Add(Read(ref reader, offset));
                }
                node.End = offset + (int)reader.TokenStartIndex + 1;
                return node;
            }
            case JsonTokenType.String:
                return new Node { Kind = JsonTokenType.String, Start = at, End = at + reader.ValueSpan.Length + 2, StringValue = reader.GetString() };
            case JsonTokenType.Number:
                return new Node { Kind = JsonTokenType.Number, Start = at, End = at + reader.ValueSpan.Length, NumberValue = reader.GetDouble() };
            default:
                return new Node { Kind = reader.TokenType, Start = at, End = at + reader.ValueSpan.Length };
        }
    }

    /// <summary>The text of one value as written.</summary>
    public string TextOf(Node node) => Encoding.UTF8.GetString(Bytes, node.Start, node.End - node.Start);

    /// <summary>The spaces and tabs that begin the line <paramref name="at"/> lies on.</summary>
    public string IndentAt(int at)
    {
        var lineStart = at;
        while (lineStart > 0 && Bytes[lineStart - 1] != '\n')
        {
            lineStart--;
        }
        var end = lineStart;
        while (end < Bytes.Length && (Bytes[end] == ' ' || Bytes[end] == '\t'))
        {
            end++;
        }
        return Encoding.UTF8.GetString(Bytes, lineStart, end - lineStart);
    }

    /// <summary>A change of the text: bytes [Start, End) become <paramref name="Text"/>.</summary>
    public readonly record struct Edit(int Start, int End, string Text);

    /// <summary>The bytes with the edits made; edits may come in any order but must not overlap.</summary>
    public byte[] With(IEnumerable<Edit> edits)
    {
        var sorted = edits.OrderBy(static e => e.Start).ToList();
        var output = new MemoryStream(Bytes.Length + 256);
        var at = 0;
        foreach (var e in sorted)
        {
            if (e.Start < at)
            {
                throw new InvalidOperationException("two edits of the same part of the file");
            }
            output.Write(Bytes, at, e.Start - at);
            var text = Encoding.UTF8.GetBytes(e.Text);
            output.Write(text);
            at = e.End;
        }
        output.Write(Bytes, at, Bytes.Length - at);
        return output.ToArray();
    }

    /// <summary>
    /// The edit that removes an item of a list with its comma, and the blank space and line break before it, so
    /// the list reads as if the item had never been written.
    /// </summary>
    public Edit RemoveItem(Node list, int index)
    {
        var item = list.Items[index];
        int start;
        int end;
        if (index > 0)
        {
            // From the end of the item before (its comma stays) through this item.
            start = list.Items[index - 1].End;
            end = item.End;
            // The comma after the item before belongs to the removed one now: keep the comma that follows this item.
            var comma = SkipBlank(start);
            if (comma < Bytes.Length && Bytes[comma] == ',')
            {
                start = comma;
            }
        }
        else
        {
            start = item.Start;
            end = item.End;
            var after = SkipBlank(end);
            if (after < Bytes.Length && Bytes[after] == ',')
            {
                end = SkipBlankOnly(after + 1);
            }
        }
        return new Edit(start, end, "");
    }

    private int SkipBlank(int at)
    {
        while (at < Bytes.Length)
        {
            if (Bytes[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            {
                at++;
            }
            else if (at + 1 < Bytes.Length && Bytes[at] == '/' && Bytes[at + 1] == '/')
            {
                while (at < Bytes.Length && Bytes[at] != '\n')
                {
                    at++;
                }
            }
            else if (at + 1 < Bytes.Length && Bytes[at] == '/' && Bytes[at + 1] == '*')
            {
                var close = Bytes.AsSpan(at + 2).IndexOf("*/"u8);
                at = close < 0 ? Bytes.Length : at + 2 + close + 2;
            }
            else
            {
                break;
            }
        }
        return at;
    }

    private int SkipBlankOnly(int at)
    {
        while (at < Bytes.Length && Bytes[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            at++;
        }
        return at;
    }

    /// <summary>A number as the content files write it: at most four decimals, no trailing zeros, "-0" as "0".</summary>
    public static string Number(double value)
    {
        var rounded = Math.Round(value, 4);
        if (rounded == 0)
        {
            rounded = 0;
        }
        return rounded.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A JSON string literal of <paramref name="text"/>.</summary>
    public static string Quote(string text) => JsonSerializer.Serialize(text, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
