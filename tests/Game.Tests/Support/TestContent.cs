using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Headless;
using Sortie.Core.Logging;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Game;

namespace Sortie.Game.Tests.Support;

/// <summary>
/// A throwaway content folder for one test: scene files written from strings, plus whatever assets the
/// test names (placeholders that only start like the file they stand for do for the headless engine).
/// Disposing removes the folder.
/// </summary>
public sealed class TestContent : IDisposable
{
    private readonly List<string> _scenes = [];

    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "sortie-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
    }

    public string Root { get; }

    /// <summary>The folder of the game's real content, for tests that play the shipped levels.</summary>
    public static string Shipped
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", "build.json");
                if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Sortie.slnx")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }
            throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Adds a scene: <paramref name="objectsJson"/> is the body of its "objects" list.</summary>
    public TestContent Scene(string name, string objectsJson)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), $$"""{ "scene": "{{name}}", "objects": [ {{objectsJson}} ] }""");
        _scenes.Add(name);
        return this;
    }

    /// <summary>Writes any file of the folder (prefabs, styles, clips, assets).</summary>
    public TestContent Write(string relativePath, string text = "")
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

    /// <summary>Writes the build list: "level0" first unless the test gives its own order.</summary>
    public ContentLibrary Library(params string[] buildList)
    {
        var names = buildList.Length > 0 ? buildList : _scenes.ToArray();
        File.WriteAllText(Path.Combine(Root, "build.json"), $$"""{ "scenes": [ {{string.Join(", ", names.Select(n => $"\"{n}\""))}} ] }""");
        return new ContentLibrary(Root, new ComponentTypes(GameAssemblies.All));
    }

    /// <summary>An engine on this content with an in-memory store (or the one given), scene loaded.</summary>
    public Engine Start(string scene, IPreferenceStore? prefs = null, params string[] buildList)
    {
        var engine = new Engine(new EngineOptions { Scenes = Library(buildList), Prefs = prefs ?? new MemoryPreferenceStore(), Log = new DebugLog() });
        var errors = engine.Scenes.LoadNow(scene);
        if (errors.Count > 0)
        {
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        }
        return engine;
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
