using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Sortie.Desktop.Edit;

/// <summary>
/// The scene file the preview edits, as text: each change rewrites only the part of the file it is about (one
/// object's position or rotation, one object added or taken out of the list), so comments, key order and the
/// layout of everything else stay byte for byte. Changes stay in memory, with undo and redo, until
/// <see cref="Save"/>; a file that changed on disk meanwhile is not overwritten unless the caller says so.
/// </summary>
internal sealed class SceneDocument
{
    private readonly Stack<byte[]> _undo = new();
    private readonly Stack<byte[]> _redo = new();
    private JsonText _text;

    public SceneDocument(string path)
    {
        Path = path;
        Saved = File.ReadAllBytes(path);
        _text = JsonText.Parse(Saved);
    }

    public string Path { get; }

    /// <summary>The bytes as last read from or written to the disk.</summary>
    public byte[] Saved { get; private set; }

    public byte[] Current => _text.Bytes;

    public string CurrentText => _text.Text;

    public bool Dirty => !Current.AsSpan().SequenceEqual(Saved);

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>The objects of the scene's "objects" list, in file order.</summary>
    public IReadOnlyList<JsonText.Node> Entries => _text.Root["objects"]?.Items ?? [];

    public string TextOf(int entry) => _text.TextOf(Entries[entry]);

    /// <summary>The entry's own name, or null when it takes its prefab's.</summary>
    public string? NameOf(int entry) => Entries[entry]["name"]?.StringValue;

    public Vector3? PositionOf(int entry) => Vector(Entries[entry]["position"]);

    public Vector3? RotationOf(int entry) => Vector(Entries[entry]["rotation"]);

    public void SetPosition(int entry, Vector3 position) => Change(SetVector(entry, "position", position));

    public void SetRotation(int entry, Vector3 euler) => Change(SetVector(entry, "rotation", euler));

    /// <summary>Sets a vector member of the entry, as one undo step with the others given (e.g. a collider's size
    /// and the object's position when a volume is resized from one side).</summary>
    public void SetVectors(int entry, params (string Key, Vector3 Value)[] members)
    {
        var edits = new List<JsonText.Edit>();
        foreach (var (key, value) in members)
        {
            edits.AddRange(SetVector(entry, key, value));
        }
        Change(edits);
    }

    /// <summary>A box collider's size, as the entry itself writes it (null when the entry has none of its own).</summary>
    public Vector3? BoxSizeOf(int entry) => Vector(Entries[entry]["collider"]?["box"]?["size"]);

    /// <summary>Sets the entry's own box collider size, which must be written in the entry.</summary>
    public void SetBoxSize(int entry, Vector3 size, Vector3? position = null)
    {
        var node = Entries[entry]["collider"]?["box"]?["size"] ?? throw new InvalidOperationException("the object writes no box size of its own");
        var edits = new List<JsonText.Edit> { new(node.Start, node.End, VectorText(size)) };
        if (position is { } p)
        {
            edits.AddRange(SetVector(entry, "position", p));
        }
        Change(edits);
    }

    /// <summary>Writes a copy of the entry after it, named <paramref name="name"/>, at <paramref name="position"/>;
    /// returns the copy's index.</summary>
    public int Duplicate(int entry, string name, Vector3 position)
    {
        var node = Entries[entry];
        var copy = JsonText.Parse(_text.TextOf(node));
        var copyEdits = new List<JsonText.Edit>();
        if (copy.Root["name"] is { } existing)
        {
            copyEdits.Add(new JsonText.Edit(existing.Start, existing.End, JsonText.Quote(name)));
        }
        else
        {
            copyEdits.Add(new JsonText.Edit(1, 1, $" \"name\": {JsonText.Quote(name)},"));
        }
        var copyText = Encoding.UTF8.GetString(copy.With(copyEdits));
        var indent = _text.IndentAt(node.Start);
        // Written on a line of its own when the entry starts its line, else after it on the same line.
        var startsLine = _text.Bytes.AsSpan(0, node.Start).LastIndexOf((byte)'\n') is var nl && _text.Bytes.AsSpan(nl + 1, node.Start - nl - 1).Trim(" \t"u8).IsEmpty;
        var text = (startsLine ? ",\n" + indent : ", ") + copyText;
        var before = Current;
        _text = JsonText.Parse(_text.With([new JsonText.Edit(node.End, node.End, text)]));
        var index = entry + 1;
        _text = JsonText.Parse(_text.With(SetVector(index, "position", position)));
        Push(before);
        return index;
    }

    /// <summary>Takes the entry out of the list, with its comma and the line it stood on.</summary>
    public void Delete(int entry)
    {
        var list = _text.Root["objects"]!;
        var removal = _text.RemoveItem(list, entry);
        // A line left holding nothing but blanks goes too.
        Change([removal]);
    }

    public bool Undo()
    {
        if (_undo.Count == 0)
        {
            return false;
        }
        _redo.Push(Current);
        _text = JsonText.Parse(_undo.Pop());
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0)
        {
            return false;
        }
        _undo.Push(Current);
        _text = JsonText.Parse(_redo.Pop());
        return true;
    }

    /// <summary>Whether the file on disk is no longer the one read or last saved (someone else changed it).</summary>
    public bool ChangedOnDisk()
    {
        try
        {
            return !File.ReadAllBytes(Path).AsSpan().SequenceEqual(Saved);
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>
    /// Writes the text to the file; false (nothing written) when the file changed on disk since it was read and
    /// <paramref name="overwrite"/> is not set. The write goes to a file beside it first, so a failed write
    /// leaves the old file whole.
    /// </summary>
    public bool Save(bool overwrite = false)
    {
        if (!overwrite && ChangedOnDisk())
        {
            return false;
        }
        var temp = Path + ".saving";
        File.WriteAllBytes(temp, Current);
        File.Move(temp, Path, overwrite: true);
        Saved = Current;
        return true;
    }

    /// <summary>Takes the file as it is on disk now, dropping unsaved changes and the undo history.</summary>
    public void Revert()
    {
        Saved = File.ReadAllBytes(Path);
        _text = JsonText.Parse(Saved);
        _undo.Clear();
        _redo.Clear();
    }

    private void Change(IEnumerable<JsonText.Edit> edits)
    {
        var before = Current;
        _text = JsonText.Parse(_text.With(edits));
        Push(before);
    }

    private void Push(byte[] before)
    {
        if (before.AsSpan().SequenceEqual(Current))
        {
            return;
        }
        _undo.Push(before);
        _redo.Clear();
    }

    /// <summary>The edit that gives the entry's member <paramref name="key"/> a vector: its value replaced, or the
    /// member written after the entry's name (or first member) when it has none.</summary>
    private List<JsonText.Edit> SetVector(int entry, string key, Vector3 value)
    {
        var node = Entries[entry];
        var text = VectorText(value);
        if (node[key] is { } existing)
        {
            return [new JsonText.Edit(existing.Start, existing.End, text)];
        }
        var member = $"\"{key}\": {text}";
        if (node.Members.Count == 0)
        {
            return [new JsonText.Edit(node.Start + 1, node.Start + 1, " " + member + " ")];
        }
        var after = node.Members.FindIndex(m => m.Key is "name" or "prefab");
        var anchor = node.Members[Math.Max(after, 0)].Value;
        return [new JsonText.Edit(anchor.End, anchor.End, ", " + member)];
    }

    private static string VectorText(Vector3 v) => $"[{JsonText.Number(v.X)}, {JsonText.Number(v.Y)}, {JsonText.Number(v.Z)}]";

    private static Vector3? Vector(JsonText.Node? node) =>
        node is { Kind: JsonTokenType.StartArray, Items.Count: 3 } a && a.Items.All(static i => i.NumberValue is not null)
            ? new Vector3((float)a.Items[0].NumberValue!.Value, (float)a.Items[1].NumberValue!.Value, (float)a.Items[2].NumberValue!.Value)
            : null;
}
