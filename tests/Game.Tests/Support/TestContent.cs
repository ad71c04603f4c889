using Sortie.Core;
using Sortie.Core.Content;
using Sortie.Core.Headless;
using Sortie.Core.Logging;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Game;
using Sortie.Tests.Shared;

namespace Sortie.Game.Tests.Support;

/// <summary>A throwaway content folder for one test; scenes may name the game's components.</summary>
public sealed class TestContent() : ContentFolder<TestContent>("sortie-test-")
{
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

    protected override ComponentTypes Components() => new(GameAssemblies.All);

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
}
