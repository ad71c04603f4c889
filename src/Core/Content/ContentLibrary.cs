using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sortie.Core.Assets;
using Sortie.Core.Scene;

namespace Sortie.Core.Content;

/// <summary>
/// The content folder: the build list (build.json), scene files (scenes/*.json), prefabs, and the assets
/// they name. Scene files are JSON with comments; see content/README.md for the format.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    internal static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    /// <summary>
    /// A file's "$schema" names its JSON Schema for the designer's editor (content/schema/); the game has no use for it.
    /// Only the file's own top level may carry one, and the readers of a file's top level pass over it.
    /// </summary>
    internal const string SchemaKey = "$schema";

    /// <summary>The main menu, which stands first in the build list.</summary>
    public const string MainMenuScene = "level0";

    private readonly Dictionary<string, string> _sceneFiles = new(StringComparer.Ordinal);
    private readonly List<ContentError> _libraryErrors = [];
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GuiStyle> _styles = new(StringComparer.Ordinal);
    private readonly List<string> _buildList = [];

    // Every JSON file a build has read (full paths): what `sortie check` has seen through the scenes.
    private readonly HashSet<string> _readFiles = new(StringComparer.Ordinal);

    // The folder as the disk has it, every symlink followed: what a file's real path must lie inside.
    private readonly string _realRoot;

    // Scene files that could not be read, by file name: a load of that scene shows why, not "no such scene".
    private readonly Dictionary<string, ContentError> _brokenScenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _unsaved = new(StringComparer.Ordinal);

    public ContentLibrary(string root, ComponentTypes types)
    {
        Root = Path.GetFullPath(root);
        Types = types;
        try
        {
            _realRoot = ContentFiles.RealPath(Root);
        }
        catch (IOException)
        {
            _realRoot = Root;
        }
        ReadBuildList();
        IndexScenes();
    }

    public string Root { get; }
    public ComponentTypes Types { get; }
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>Faults of the folder itself: build list, duplicate scene names, unreadable scene files.</summary>
    public IReadOnlyList<ContentError> LibraryErrors => _libraryErrors;

    public bool HasScene(string name) => _sceneFiles.ContainsKey(name);

    /// <summary>A scene exists, or its file (scenes/NAME.json) is there but cannot be read; loading either shows what is wrong.</summary>
    public bool CanTryScene(string name) => _sceneFiles.ContainsKey(name) || _brokenScenes.ContainsKey(name);

    /// <summary>The scenes there are, for "did you mean" when a name is not among them.</summary>
    public IEnumerable<string> SceneNames => _sceneFiles.Keys;

    public IReadOnlyList<ContentError> Build(string sceneName, World world)
    {
        if (!_sceneFiles.TryGetValue(sceneName, out var file))
        {
            if (_brokenScenes.TryGetValue(sceneName, out var broken))
            {
                return [broken];
            }
            return [new ContentError("build.json", "", "scenes", $"no scene file declares the scene '{sceneName}'")];
        }
        return new SceneBuilder(this, world, Relative(file)).Build(file);
    }

    /// <summary>Every fault in the folder and in every scene of the build list (for `sortie check`);
    /// what <see cref="IContentCheck"/> components warn about goes to <paramref name="warnings"/>.</summary>
    public IReadOnlyList<ContentError> Validate(List<ContentError>? warnings = null)
    {
        var errors = new List<ContentError>(_libraryErrors);
        if (_buildList.Count > 0 && _buildList[0] != MainMenuScene)
        {
            // The pause menu reaches the main menu by index 0, everything else by name.
            errors.Add(new ContentError("build.json", "", "scenes[0]", $"the build list must start with the main menu \"{MainMenuScene}\", not \"{_buildList[0]}\""));
        }
        foreach (var name in _buildList)
        {
            if (!_sceneFiles.ContainsKey(name))
            {
                continue;
            }
            errors.AddRange(ValidateScene(name, warnings));
        }
        if (warnings is not null)
        {
            WarnAboutUnused(warnings);
        }
        return errors;
    }

    /// <summary>
    /// A prefab or style no scene uses yet is checked on its own, so a designer hears of a fault in a new prefab
    /// before a level uses it. As warnings: nothing plays it yet. References to scene objects are left out, since
    /// they are the using scene's to give.
    /// </summary>
    private void WarnAboutUnused(List<ContentError> warnings)
    {
        foreach (var full in Files("prefabs"))
        {
            if (_readFiles.Contains(full))
            {
                continue;
            }
            var relative = Relative(full);
            var scratch = new Engine(new EngineOptions { Scenes = this });
            scratch.World.SuspendAwake(true);
            var use = JsonSerializer.SerializeToElement(new Dictionary<string, string> { ["prefab"] = relative[..^".json".Length] });
            new SceneBuilder(this, scratch.World, relative).BuildCopy(use, out var found);
            foreach (var e in found)
            {
                if (!SceneReference(e.Message))
                {
                    warnings.Add(e with { Message = "(no scene uses it yet) " + e.Message });
                }
            }
        }
        foreach (var full in Files("styles"))
        {
            if (!_readFiles.Contains(full) && Style(Relative(full), out var error) is null)
            {
                warnings.Add(new ContentError(Relative(full), "", "", "(no scene uses it yet) " + (error ?? "cannot be read")));
            }
        }
    }

    private IEnumerable<string> Files(string folder)
    {
        var dir = Path.Combine(Root, folder);
        try
        {
            return Directory.Exists(dir) ? [.. Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)] : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool SceneReference(string message) =>
        message.StartsWith("no object named '", StringComparison.Ordinal) || message.StartsWith("no object at the path '", StringComparison.Ordinal)
        || message.Contains(" objects are named '", StringComparison.Ordinal);

    /// <summary>Builds one scene without running it; its faults, and its warnings into <paramref name="warnings"/>.</summary>
    public IReadOnlyList<ContentError> ValidateScene(string name, List<ContentError>? warnings = null)
    {
        var scratch = new Engine(new EngineOptions { Scenes = this });
        scratch.World.SuspendAwake(true);
        var errors = Build(name, scratch.World);
        if (warnings is not null && errors.Count == 0 && _sceneFiles.TryGetValue(name, out var file))
        {
            foreach (var o in scratch.World.Objects)
            {
                foreach (var c in o.Components)
                {
                    if (c is IContentCheck check)
                    {
                        foreach (var (field, message) in check.ContentWarnings())
                        {
                            warnings.Add(new ContentError(Relative(file), o.Transform.Path, $"{c.GetType().Name}.{field}", message));
                        }
                    }
                }
            }
        }
        return errors;
    }

    /// <summary>Reads the folder again (build list, scene files, assets) after a designer changed it.</summary>
    public void Refresh()
    {
        _sceneFiles.Clear();
        _libraryErrors.Clear();
        _assets.Clear();
        _styles.Clear();
        _buildList.Clear();
        ReadBuildList();
        IndexScenes();
    }

    /// <summary>The scene file of a scene, or null.</summary>
    public string? SceneFile(string name) => _sceneFiles.TryGetValue(name, out var f) ? f : null;

    internal string Relative(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>An asset by its content path; null with an error message when the file is not there.</summary>
    internal T? Asset<T>(string path, Func<string, string, T> make, out string? error) where T : Asset
    {
        error = null;
        if (_assets.TryGetValue(path, out var known))
        {
            if (known is T t)
            {
                return t;
            }
            error = $"'{path}' is a {known.GetType().Name}, not a {typeof(T).Name}";
            return null;
        }
        var full = ResolvePath(path, out error);
        if (full is null)
        {
            return null;
        }
        if (!File.Exists(full))
        {
            error = $"missing asset '{path}'";
            return null;
        }
        if (ContentFiles.Unreadable(full, ContentFiles.MaxAssetBytes) is { } unreadable)
        {
            error = $"'{path}' {unreadable}";
            return null;
        }
        var asset = make(path, full);
        if (AssetFormats.Mismatch(asset) is { } mismatch)
        {
            error = $"'{path}' {mismatch}";
            return null;
        }
        _assets[path] = asset;
        return asset;
    }

    /// <summary>Maps a content path onto the folder; paths that climb out of it are refused.</summary>
    internal string? ResolvePath(string path, out string? error)
    {
        error = null;
        if (path.Any(char.IsControl))
        {
            error = $"'{ContentFiles.Shorten(path)}' holds a control character; a path is plain text";
            return null;
        }
        if (path.Length == 0 || Path.IsPathRooted(path))
        {
            error = $"'{path}' is not a path inside the content folder";
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, path));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            error = $"'{path}' leads outside the content folder";
            return null;
        }
        return Escapes(full, out error) ? null : full;
    }

    internal GuiStyle? Style(string path, out string? error)
    {
        var file = path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json";
        if (_styles.TryGetValue(file, out var style))
        {
            error = null;
            return style;
        }
        var full = ResolvePath(file, out error);
        if (full is null)
        {
            return null;
        }
        if (!File.Exists(full))
        {
            error = $"missing style '{path}'";
            return null;
        }
        style = StyleReader.Read(this, file, full, out error);
        if (style is not null)
        {
            _styles[file] = style;
        }
        return style;
    }

    internal AnimationClip? Clip(string path, out string? error)
    {
        path = path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json";
        var clip = Asset(path, static (p, f) => new AnimationClip(p, f), out error);
        if (clip is not null && error is null && clip.Curves.Count == 0 && !ClipReader.Read(clip, out error))
        {
            _assets.Remove(path);
            return null;
        }
        return clip;
    }

    /// <summary>True (with the reason) when a path inside the folder leads out of it through a symlink, or loops.</summary>
    internal bool Escapes(string fullPath, out string? error)
    {
        error = null;
        try
        {
            if (ContentFiles.Inside(ContentFiles.RealPath(fullPath), _realRoot))
            {
                return false;
            }
            error = $"'{Relative(fullPath)}' leads outside the content folder through a symlink";
        }
        catch (IOException ex)
        {
            error = $"'{Relative(fullPath)}' cannot be followed: {ex.Message}";
        }
        return true;
    }

    /// <summary>
    /// The text of a JSON file of the content folder under the loader's own rules (a size limit, valid UTF-8, no key
    /// given twice in one object), or null with the reason; for files read outside the library (settings.json).
    /// </summary>
    public static string? ReadJsonText(string fullPath, out string? error)
    {
        var text = ContentFiles.ReadText(fullPath, out error);
        if (text is not null && ContentFiles.DuplicateKey(text) is { } duplicate)
        {
            error = duplicate;
            return null;
        }
        return text;
    }

    /// <summary>
    /// The level editor's unsaved text of a file: read in place of what is on disk until it is saved (null drops it).
    /// Nothing is written; the file stays as it was.
    /// </summary>
    public void UseUnsavedText(string fullPath, string? text)
    {
        var key = Path.GetFullPath(fullPath);
        if (text is null)
        {
            _unsaved.Remove(key);
        }
        else
        {
            _unsaved[key] = System.Text.Encoding.UTF8.GetBytes(text);
        }
    }

    /// <summary>A content file's bytes: the editor's unsaved text of it where there is one, else the file's.</summary>
    /// <param name="pool">Where a file's buffer may come from; <paramref name="rented"/> says whether it did.</param>
    private ArraySegment<byte>? ReadBytes(string fullPath, out string? error, ArrayPool<byte>? pool, out bool rented)
    {
        error = null;
        rented = false;
        if (_unsaved.Count > 0 && _unsaved.TryGetValue(Path.GetFullPath(fullPath), out var unsaved))
        {
            return new ArraySegment<byte>(unsaved);
        }
        var bytes = ContentFiles.ReadUtf8(fullPath, out error, pool);
        rented = pool is not null && bytes is not null;
        return bytes;
    }

    /// <summary>
    /// A content file's JSON, or null with the reason (a file that holds only null is null with no reason).
    /// </summary>
    /// <param name="keep">Where the load that reads the file keeps it (its bytes from the pool) until its scene is
    /// torn down, since the objects built from it keep their definitions in it; without one the file is left to the
    /// collector.</param>
    internal JsonElement? ReadJson(string fullPath, out string? error, PrefabFiles? keep = null)
    {
        _readFiles.Add(fullPath);
        if (Escapes(fullPath, out error))
        {
            return null;
        }
        var pool = keep is null ? null : ArrayPool<byte>.Shared;
        if (ReadBytes(fullPath, out error, pool, out var rented) is not { } bytes)
        {
            return null;
        }
        if (ContentFiles.DuplicateKey(bytes) is { } duplicate)
        {
            error = duplicate;
        }
        else
        {
            try
            {
                var document = JsonDocument.Parse(bytes, DocumentOptions);
                keep?.Keep(document, rented ? bytes.Array : null);
                var root = document.RootElement;
                return root.ValueKind == JsonValueKind.Null ? null : root;
            }
            catch (JsonException ex)
            {
                error = DescribeJsonError(ex);
            }
        }
        if (rented)
        {
            pool!.Return(bytes.Array!);
        }
        return null;
    }

    /// <summary>"not valid JSON at line L, column C: what the reader found", counted from 1 as editors do.</summary>
    internal static string DescribeJsonError(JsonException ex)
    {
        var cause = ex.Message;
        // The reader appends its own zero-based position; the one in front replaces it.
        var at = cause.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at > 0)
        {
            cause = cause[..at];
        }
        // The reader quotes the text it choked on, which may run over several lines of the file.
        cause = ContentFiles.OneLine(cause, 200);
        return ex.LineNumber is { } line
            ? $"not valid JSON at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: {cause}"
            : $"not valid JSON: {cause}";
    }

    private void ReadBuildList()
    {
        var file = Path.Combine(Root, "build.json");
        if (!File.Exists(file))
        {
            _libraryErrors.Add(new ContentError("build.json", "", "", $"there is no build list in '{Root}'"));
            return;
        }
        var node = ReadJson(file, out var error);
        if (node is null)
        {
            _libraryErrors.Add(new ContentError("build.json", "", "", error ?? "empty"));
            return;
        }
        if (node is not { ValueKind: JsonValueKind.Object } list)
        {
            _libraryErrors.Add(new ContentError("build.json", "", "", $"expected {{ \"scenes\": [...] }}, found {Values.Describe(node.Value)}"));
            return;
        }
        foreach (var field in list.EnumerateObject())
        {
            if (field.Name is not ("scenes" or SchemaKey))
            {
                _libraryErrors.Add(new ContentError("build.json", "", ContentFiles.Shorten(field.Name), "unknown field (the build list has only \"scenes\")"));
            }
        }
        if (!list.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            _libraryErrors.Add(new ContentError("build.json", "", "scenes", "expected a list of scene names"));
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < scenes.GetArrayLength(); i++)
        {
            if (scenes[i] is { ValueKind: JsonValueKind.String } v && v.GetString() is { } name)
            {
                if (!seen.Add(name))
                {
                    _libraryErrors.Add(new ContentError("build.json", "", $"scenes[{i}]", $"the scene '{name}' is listed twice"));
                    continue;
                }
                _buildList.Add(name);
            }
            else
            {
                _libraryErrors.Add(new ContentError("build.json", "", $"scenes[{i}]", "expected a scene name"));
            }
        }
    }

    /// <summary>
    /// Every .json under scenes/, in name order. Folders are walked by hand so an unreadable folder or a symlink loop is
    /// an error naming it rather than the end of the walk, and nothing outside the content folder is taken in.
    /// </summary>
    private List<string> SceneFiles(string dir)
    {
        var files = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(dir);
        while (pending.Count > 0)
        {
            var folder = pending.Pop();
            if (Escapes(folder, out var escape))
            {
                _libraryErrors.Add(new ContentError(Relative(folder), "", "", escape!));
                continue;
            }
            if (!seen.Add(ContentFiles.RealPath(folder)))
            {
                continue;
            }
            string[] entries;
            try
            {
                entries = Directory.GetFileSystemEntries(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _libraryErrors.Add(new ContentError(Relative(folder), "", "", $"the folder cannot be read: {ex.Message}"));
                continue;
            }
            Array.Sort(entries, StringComparer.Ordinal);
            for (var i = entries.Length - 1; i >= 0; i--)
            {
                var entry = entries[i];
                if (Directory.Exists(entry))
                {
                    pending.Push(entry);
                }
                else if (entry.EndsWith(".json", StringComparison.Ordinal))
                {
                    files.Add(entry);
                }
            }
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// The name a scene file gives itself, read in one pass of the reader that checks the whole file as
    /// <see cref="ReadJson"/> would but builds nothing: the index reads every scene file at start-up, and the
    /// one that is played is read again when it loads.
    /// </summary>
    private string? IndexName(string fullPath, out string? error, out JsonTokenType first)
    {
        first = JsonTokenType.None;
        _readFiles.Add(fullPath);
        if (Escapes(fullPath, out error) || ReadBytes(fullPath, out error, null, out _) is not { } bytes)
        {
            return null;
        }
        try
        {
            error = ContentFiles.Scan(bytes, "scene", out var name, out first);
            return first == JsonTokenType.StartObject ? name : null;
        }
        catch (JsonException ex)
        {
            error = DescribeJsonError(ex);
            return null;
        }
    }

    private void IndexScenes()
    {
        var dir = Path.Combine(Root, "scenes");
        if (Directory.Exists(dir))
        {
            foreach (var file in SceneFiles(dir))
            {
                var rel = Relative(file);
                var name = IndexName(file, out var error, out var first);
                if (error is not null || first is JsonTokenType.Null)
                {
                    var broken = new ContentError(rel, "", "", error ?? "empty");
                    _libraryErrors.Add(broken);
                    _brokenScenes.TryAdd(Path.GetFileNameWithoutExtension(file), broken);
                    continue;
                }
                if (name is null)
                {
                    _libraryErrors.Add(new ContentError(rel, "", "scene", "expected the scene's name"));
                    continue;
                }
                if (_sceneFiles.TryGetValue(name, out var other))
                {
                    _libraryErrors.Add(new ContentError(rel, "", "scene", $"the scene name '{name}' is already used by {Relative(other)}"));
                    continue;
                }
                _sceneFiles[name] = file;
            }
        }
        foreach (var name in _buildList)
        {
            if (!_sceneFiles.ContainsKey(name))
            {
                _libraryErrors.Add(new ContentError("build.json", "", "scenes", $"no scene file declares the scene '{name}'"));
            }
        }
    }
}
