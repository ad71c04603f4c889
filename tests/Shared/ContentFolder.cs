using Sortie.Core.Content;

namespace Sortie.Tests.Shared;

/// <summary>
/// A throwaway content folder for one test: scene files written from strings, plus whatever assets the test
/// names (placeholders that only start like the file they stand for do for the headless engine). Disposing
/// removes the folder. Each test project derives its own, naming the assemblies its scenes' components come from.
/// </summary>
public abstract class ContentFolder<TSelf> : IDisposable
    where TSelf : ContentFolder<TSelf>
{
    private readonly List<string> _scenes = [];

    protected ContentFolder(string prefix)
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
    }

    public string Root { get; }

    /// <summary>Where the scenes' component types are looked up.</summary>
    protected abstract ComponentTypes Components();

    /// <summary>
    /// Adds a scene: <paramref name="objectsJson"/> is the body of its "objects" list; the file is named after the
    /// scene unless <paramref name="fileName"/> says otherwise.
    /// </summary>
    public TSelf Scene(string name, string objectsJson, string fileName = "")
    {
        var file = fileName.Length > 0 ? fileName : name;
        File.WriteAllText(Path.Combine(Root, "scenes", file + ".json"), $$"""{ "scene": "{{name}}", "objects": [ {{objectsJson}} ] }""");
        _scenes.Add(name);
        return (TSelf)this;
    }

    /// <summary>Writes any file of the folder (prefabs, styles, clips, assets).</summary>
    public TSelf Write(string relativePath, string text = "")
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (text.Length == 0 && Placeholder(relativePath) is { } header)
        {
            // A picture or sound the headless engine never decodes: just enough of one for the loader to take it.
            File.WriteAllBytes(full, header);
        }
        else
        {
            File.WriteAllText(full, text);
        }
        return (TSelf)this;
    }

    private static byte[]? Placeholder(string path) => Path.GetExtension(path) switch
    {
        ".png" => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A],
        ".wav" => "RIFF\0\0\0\0WAVEfmt "u8.ToArray(),
        ".ogg" => "OggS"u8.ToArray(),
        ".ttf" => [0, 1, 0, 0],
        _ => null,
    };

    /// <summary>Writes the build list (the scenes in the order they were added unless the test gives its own) and opens the folder.</summary>
    public ContentLibrary Library(params string[] buildList)
    {
        var names = buildList.Length > 0 ? buildList : _scenes.ToArray();
        File.WriteAllText(Path.Combine(Root, "build.json"), $$"""{ "scenes": [ {{string.Join(", ", names.Select(n => $"\"{n}\""))}} ] }""");
        return new ContentLibrary(Root, Components());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
