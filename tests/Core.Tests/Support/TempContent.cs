using Sortie.Core.Content;

namespace Sortie.Core.Tests.Support;

/// <summary>A throwaway content folder; scenes may name the engine's components and this assembly's.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "sortie-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
    }

    public string Root { get; }

    public TempContent Scene(string name, string objectsJson, string fileName = "")
    {
        var file = fileName.Length > 0 ? fileName : name;
        File.WriteAllText(Path.Combine(Root, "scenes", file + ".json"), $$"""{ "scene": "{{name}}", "objects": [ {{objectsJson}} ] }""");
        return this;
    }

    public TempContent Write(string relativePath, string text = "")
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
        return this;
    }

    private static byte[]? Placeholder(string path) => Path.GetExtension(path) switch
    {
        ".png" => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A],
        ".wav" => "RIFF\0\0\0\0WAVEfmt "u8.ToArray(),
        ".ogg" => "OggS"u8.ToArray(),
        ".ttf" => [0, 1, 0, 0],
        _ => null,
    };

    public ContentLibrary Library(params string[] buildList)
    {
        File.WriteAllText(Path.Combine(Root, "build.json"), $$"""{ "scenes": [ {{string.Join(", ", buildList.Select(n => $"\"{n}\""))}} ] }""");
        return new ContentLibrary(Root, new ComponentTypes([typeof(TempContent).Assembly]));
    }

    public Engine Engine(params string[] buildList) => new(new EngineOptions { Scenes = Library(buildList) });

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
