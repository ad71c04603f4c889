using Sortie.Core;
using Sortie.Core.Audio;
using Sortie.Core.Content;
using Sortie.Core.Logging;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;
using Sortie.Game;

namespace Sortie.Desktop.Cli;

/// <summary>Builds an engine on the game's content for the window, the runner and the checker.</summary>
public static class GameSetup
{
    /// <summary>The content folder; a folder that is not there is a mistake on the command line, not a heap of content errors.</summary>
    public static ContentLibrary Library(string contentDir)
    {
        if (!Directory.Exists(contentDir))
        {
            throw new ArgumentException($"there is no content folder at '{contentDir}' (give the folder with --content DIR)");
        }
        return new(contentDir, new ComponentTypes(GameAssemblies.All));
    }

    /// <summary>The message for a --scene that names no scene, with the nearest one there is.</summary>
    public static string NoSuchScene(ContentLibrary library, string scene)
    {
        var near = Spelling.Nearest(scene, [.. library.SceneNames]);
        return $"there is no scene named '{scene}'" + (near is null ? "" : $" (did you mean '{near}'?)");
    }

    public static Engine CreateEngine(ContentLibrary library, IPreferenceStore prefs, DebugLog log, IPlatform platform, IAudioBackend? audio) =>
        new(new EngineOptions { Scenes = library, Prefs = prefs, Log = log, Platform = platform, Audio = audio });

    /// <summary>The window's adverts take the build's timings (content/settings.json); the headless runner and
    /// the tests keep adverts ready at once.</summary>
    public static void UseBuildAdvertTimings(Engine engine)
    {
        var build = GameSettings.Of(engine);
        var ads = Packages.Ads.AdsSettings.Of(engine);
        ads.ReadyDelay = build.AdReadyDelay;
        ads.AdvertLength = build.AdvertLength;
        ads.SkipAfter = build.AdSkipAfter;
        build.ApplyAdvertPacing(ads);
    }

    /// <summary>The headless runner paces interstitials as the build does (so `--trace ads` shows what a player
    /// gets), with adverts still loaded at once.</summary>
    public static void UseBuildAdvertPacing(Engine engine) =>
        GameSettings.Of(engine).ApplyAdvertPacing(Packages.Ads.AdsSettings.Of(engine));
}
