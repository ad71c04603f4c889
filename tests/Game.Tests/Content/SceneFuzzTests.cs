using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Sortie.Core.Content;
using Sortie.Game.Tests.Support;

namespace Sortie.Game.Tests.Content;

/// <summary>
/// Mutated copies of the shipped scenes, prefabs, clips and styles fed to the loader: every case loads, or gives
/// errors that name a file, on one line each; none throws, hangs or reads outside the content folder (the ways out
/// lead to a prefab that would announce itself, and to FIFOs that would hang whoever opened them).
/// SORTIE_FUZZ_CASES sets the number of cases and SORTIE_FUZZ_SEED replays a failure (README).
/// </summary>
public sealed class SceneFuzzTests : ProcessWide, IDisposable
{
    private static readonly TimeSpan _caseLimit = TimeSpan.FromSeconds(15);

    // What a mutation puts in place of a value: the kinds of slips designers and broken tools make, and the
    // ways out of the folder.
    private static readonly string[] _payloads =
    [
        "null", "true", "0", "-1", "2147483648", "1e30", "-1e30", "1e-45", "1.5", "\"\"", "\"x\"", "\"# 12345\"", "\"Box-\"", "\"1\"",
        "\"../outside/prefab\"", "\"/etc/passwd\"", "\"prefabs/escape\"", "\"textures/escape.png\"", "\"sounds/escape.wav\"",
        "\"prefabs/pipe\"", "\"textures/a\\u0000.png\"", "\"line one\\nline two\"", "[]", "{}", "[1, 2]", "[0, 0, 0]",
        "{ \"prefab\": \"prefabs/player\", \"name\": \"Again\" }", "\"Exit.OnFadeComplete\"", "\"Nobody.Nothing\"",
        "{ \"call\": \"Exit.OnFadeComplete\", \"arg\": 3 }", "\"" + new string('w', 12_000) + "\"",
        new string('[', 300) + new string(']', 300),
        // Past the float range: each would be an infinity in the game.
        "1e39", "-3.5e38", "1e308", "1e400", "-1e400", "[1e39, 0, 0]", "[0, 1, 1e400]",
    ];

    // Byte sequences that are not UTF-8: a stray byte, a lead byte alone, a lone continuation, an overlong slash,
    // an encoded surrogate, a code point past U+10FFFF.
    private static readonly byte[][] _badUtf8 = [[0xFF], [0xC3], [0x80], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80]];

    private const int BadUtf8Kind = 6;
    private const int HugeNumberKind = 7;
    private static readonly string[] _hugeNumbers = ["1e39", "-1e39", "3.5e38", "1e308", "-1e308", "1e400", "-1e400"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "sortie-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside;
    private readonly List<string> _files = [];
    private readonly Dictionary<string, string> _originals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _scenesUsing = new(StringComparer.Ordinal);

    public SceneFuzzTests()
    {
        _outside = _root + "-outside";
        Copy(TestContent.Shipped, _root);
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_outside, "prefab.json"), """{ "name": "Stolen", "stolen-marker": 1 }""");
        MakeFifo(Path.Combine(_outside, "pipe"));
        MakeFifo(Path.Combine(_root, "prefabs", "pipe.json"));
        File.CreateSymbolicLink(Path.Combine(_root, "prefabs", "escape.json"), Path.Combine(_outside, "prefab.json"));
        File.CreateSymbolicLink(Path.Combine(_root, "textures", "escape.png"), Path.Combine(_outside, "pipe"));
        File.CreateSymbolicLink(Path.Combine(_root, "sounds", "escape.wav"), Path.Combine(_outside, "pipe"));

        foreach (var folder in (string[])["scenes", "prefabs", "animations", "styles"])
        {
            foreach (var file in Directory.GetFiles(Path.Combine(_root, folder), "*.json").Order(StringComparer.Ordinal))
            {
                if (new FileInfo(file).LinkTarget is null && new FileInfo(file).Length > 0)
                {
                    var rel = Path.GetRelativePath(_root, file).Replace('\\', '/');
                    _files.Add(rel);
                    _originals[rel] = File.ReadAllText(file);
                }
            }
        }
        // Which scenes to build when a prefab, clip or style changes: those whose text names it.
        foreach (var rel in _files)
        {
            var asset = rel[..^".json".Length];
            _scenesUsing[rel] = [.. _files.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal) && _originals[f].Contains(asset, StringComparison.Ordinal))
                .Select(SceneName).Take(2)];
        }
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    public sealed record Case(int File, int Kind, int Where, int Payload, int Length)
    {
        public override string ToString() => $"file {File} kind {Kind} where {Where} payload {Payload} length {Length}";
    }

    [Fact]
    public void EveryMutatedFileLoadsOrNamesItsFaultAndNeverEscapes()
    {
        var cases = long.TryParse(Environment.GetEnvironmentVariable("SORTIE_FUZZ_CASES"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;
        var gen = Gen.Select(Gen.Int[0, _files.Count - 1], Gen.Int[0, HugeNumberKind], Gen.Int[0, int.MaxValue], Gen.Int[0, _payloads.Length - 1], Gen.Int[1, 64],
            (file, kind, where, payload, length) => new Case(file, kind, where, payload, length));

        gen.Sample(Run, iter: cases, threads: 1, seed: Environment.GetEnvironmentVariable("SORTIE_FUZZ_SEED"));
    }

    private void Run(Case c)
    {
        var rel = _files[c.File];
        var full = Path.Combine(_root, rel);
        var mutated = Mutate(_originals[rel], c);
        if (c.Kind == BadUtf8Kind)
        {
            File.WriteAllBytes(full, BreakUtf8(_originals[rel], c));
        }
        else
        {
            File.WriteAllText(full, mutated);
        }
        try
        {
            var load = Task.Run(() => Load(rel));
            if (!load.Wait(_caseLimit))
            {
                throw new TimeoutException($"{rel}: the loader did not finish within {_caseLimit.TotalSeconds} s");
            }
            var errors = load.Result;
            foreach (var error in errors)
            {
                var text = error.ToString();
                Assert.False(string.IsNullOrEmpty(error.File), $"{rel}: an error that names no file: {text}");
                Assert.True(!text.Contains('\n', StringComparison.Ordinal), $"{rel}: an error across lines: {text}");
                // The outside prefab carries a field no component has: built, it would be reported by that name.
                Assert.True(!text.Contains("stolen-marker", StringComparison.Ordinal), $"{rel}: a prefab outside the folder was read: {text}");
            }
            if (c.Kind == HugeNumberKind && rel.StartsWith("scenes/", StringComparison.Ordinal) && mutated != _originals[rel])
            {
                // Every number of a scene is read by something: one past the range is always named.
                Assert.True(errors.Exists(e => e.Message.Contains("beyond the range", StringComparison.Ordinal) || e.Message.Contains("whole number", StringComparison.Ordinal)),
                    $"{rel}: a number past the range was taken: {string.Join(" | ", errors)}");
            }
            if (c.Kind == BadUtf8Kind && rel.StartsWith("scenes/", StringComparison.Ordinal))
            {
                // A broken byte never becomes a silent U+FFFD in a name or a text the player reads.
                Assert.True(errors.Exists(e => e.Message.Contains("not valid UTF-8", StringComparison.Ordinal)), $"{rel}: invalid UTF-8 was taken");
            }
        }
        finally
        {
            File.WriteAllText(full, _originals[rel]);
        }
    }

    private List<ContentError> Load(string rel)
    {
        var library = new ContentLibrary(_root, new ComponentTypes(GameAssemblies.All));
        var errors = new List<ContentError>(library.LibraryErrors);
        IEnumerable<string> scenes = rel.StartsWith("scenes/", StringComparison.Ordinal) ? [SceneName(rel)] : _scenesUsing[rel];
        foreach (var scene in scenes)
        {
            if (library.HasScene(scene))
            {
                var found = library.ValidateScene(scene);
                errors.AddRange(found);
                if (found.Count == 0)
                {
                    AssertFinite(library, scene);
                }
            }
        }
        return errors;
    }

    /// <summary>A scene that loads holds no infinity or NaN in any object's place or size, or in any number field.</summary>
    private static void AssertFinite(ContentLibrary library, string scene)
    {
        var world = new Sortie.Core.Engine(new Sortie.Core.EngineOptions { Scenes = library }).World;
        world.SuspendAwake(true);
        library.Build(scene, world);
        foreach (var o in world.Objects)
        {
            var t = o.Transform;
            Assert.True(Finite(t.LocalPosition) && Finite(t.LocalScale), $"{scene}: '{t.Path}' at {t.LocalPosition} scale {t.LocalScale}");
            foreach (var component in o.Components)
            {
                foreach (var field in component.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                {
                    var value = field.GetValue(component);
                    Assert.True(value is not float f || float.IsFinite(f) || field.Name.Contains("Time", StringComparison.Ordinal),
                        $"{scene}: '{t.Path}' {component.GetType().Name}.{field.Name} = {value}");
                    Assert.True(value is not System.Numerics.Vector3 v || Finite(v), $"{scene}: '{t.Path}' {component.GetType().Name}.{field.Name} = {value}");
                }
            }
        }
    }

    private static bool Finite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The file as UTF-8 with one invalid sequence, put inside the first text after the case's place.</summary>
    private static byte[] BreakUtf8(string text, Case c)
    {
        var at = c.Where % Math.Max(1, text.Length);
        var quote = text.IndexOf('"', at);
        var cut = quote < 0 ? at : quote + 1;
        return [.. Encoding.UTF8.GetBytes(text[..cut]), .. _badUtf8[c.Payload % _badUtf8.Length], .. Encoding.UTF8.GetBytes(text[cut..])];
    }

    private string SceneName(string rel) =>
        JsonNode.Parse(_originals[rel], null, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!["scene"]!.GetValue<string>();

    /// <summary>One of the mutations of a file's text: a value replaced, a key doubled, characters cut, inserted or swapped, the end
    /// cut off, or a number put past the float range (invalid UTF-8 is written by <see cref="BreakUtf8"/>).</summary>
    private static string Mutate(string text, Case c)
    {
        var at = c.Where % Math.Max(1, text.Length);
        switch (c.Kind)
        {
            case 0:
                return ReplaceValue(text, c) ?? text.Insert(at, _payloads[c.Payload]);
            case 1:
                // After a colon: a value of the wrong kind where the text has a value.
                var colon = text.IndexOf(':', at);
                return colon < 0 ? text.Insert(at, _payloads[c.Payload]) : text.Insert(colon + 1, " " + _payloads[c.Payload] + ",");
            case 2:
                // The same key twice: the first key of an object after this point, given again.
                var brace = text.IndexOf('{', at);
                var quote = brace < 0 ? -1 : text.IndexOf('"', brace);
                var end = quote < 0 ? -1 : text.IndexOf('"', quote + 1);
                return end < 0 ? text + "}" : text.Insert(brace + 1, text[quote..(end + 1)] + ": " + _payloads[c.Payload] + ", ");
            case 3:
                return text.Remove(at, Math.Min(c.Length, text.Length - at));
            case HugeNumberKind:
                return ReplaceValue(text, c, numbersOnly: true) ?? text;
            case 4:
                var noise = new StringBuilder();
                const string alphabet = "{}[]\":,0123456789.-+eE \n\\/tnul#";
                for (var i = 0; i < c.Length; i++)
                {
                    noise.Append(alphabet[(c.Where / (i + 1) + c.Payload * i) % alphabet.Length]);
                }
                return text.Insert(at, noise.ToString());
            default:
                return text[..at];
        }
    }

    /// <summary>Replaces the n-th value of the parsed file (n from the case) with a payload; null when the file does not parse.</summary>
    private static string? ReplaceValue(string text, Case c, bool numbersOnly = false)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, null, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
        var slots = new List<(JsonNode Parent, object Key)>();
        Collect(root, slots);
        if (numbersOnly)
        {
            slots.RemoveAll(static slot => (slot.Parent is JsonObject o ? o[(string)slot.Key] : ((JsonArray)slot.Parent)[(int)slot.Key]) is not JsonValue v
                || v.GetValueKind() != System.Text.Json.JsonValueKind.Number);
        }
        if (slots.Count == 0)
        {
            return null;
        }
        var (parent, key) = slots[c.Where % slots.Count];
        var payload = JsonNode.Parse(numbersOnly ? _hugeNumbers[c.Payload % _hugeNumbers.Length] : _payloads[c.Payload], null,
            new System.Text.Json.JsonDocumentOptions { MaxDepth = 1024 });
        if (parent is JsonObject obj)
        {
            obj[(string)key] = payload;
        }
        else
        {
            ((JsonArray)parent)[(int)key] = payload;
        }
        return root!.ToJsonString(new System.Text.Json.JsonSerializerOptions { MaxDepth = 1024 });
    }

    private static void Collect(JsonNode? node, List<(JsonNode, object)> slots)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                {
                    slots.Add((obj, key));
                    Collect(value, slots);
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    slots.Add((array, i));
                    Collect(array[i], slots);
                }
                break;
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }
}
