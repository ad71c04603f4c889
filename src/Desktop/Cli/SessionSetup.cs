using Sortie.Core.Content;
using Sortie.Core.Headless;
using Sortie.Core.Logging;
using Sortie.Core.Prefs;

namespace Sortie.Desktop.Cli;

/// <summary>
/// How a session starts, the same for the window and the headless runner: the input script is read, the
/// content and the save store open side by side, a fresh in-memory store starts from a recording's store,
/// the content's own faults are logged and the first scene is chosen. A mistake on the command line (no
/// such file, a bad script line, no such scene) is an <see cref="ArgumentException"/>: the program prints
/// it and exits with code 2.
/// </summary>
public sealed class SessionSetup : IDisposable
{
    private readonly SqlitePreferenceStore? _disk;

    private SessionSetup(ContentLibrary library, InputScript script, IPreferenceStore store, SqlitePreferenceStore? disk, string scene)
    {
        Library = library;
        Script = script;
        Store = store;
        _disk = disk;
        Scene = scene;
    }

    public ContentLibrary Library { get; }

    /// <summary>The --input script; empty when none was given (see <see cref="HasScript"/>).</summary>
    public InputScript Script { get; }

    /// <summary>An input file was given: the session plays it instead of the devices.</summary>
    public bool HasScript { get; private init; }

    public IPreferenceStore Store { get; }

    /// <summary>The store is the saves file on disk, not a fresh one for this run.</summary>
    public bool OnDisk => _disk is not null;

    /// <summary>The scene the session starts in: the one asked for, else a recording's own, else the first of the build list.</summary>
    public string Scene { get; }

    /// <param name="contentDir">The content folder (already resolved).</param>
    /// <param name="storePath">The saves file to open; null starts an in-memory store, seeded from the script's recorded store.</param>
    /// <param name="inputFile">The --input file, if any.</param>
    /// <param name="scene">The --scene asked for, if any.</param>
    public static SessionSetup Open(string contentDir, string? storePath, string? inputFile, string? scene, DebugLog log)
    {
        var script = inputFile is null ? InputScript.Empty : ReadScript(inputFile);
        // SQLite's first open (its native library, the checks of the file) takes about as long as reading
        // the content, so the two go side by side. Nothing else writes the log until the store is open.
        var opening = storePath is null ? null : Task.Run(() => SqlitePreferenceStore.Open(storePath, log));
        ContentLibrary library;
        try
        {
            library = GameSetup.Library(contentDir);
        }
        catch
        {
            opening?.GetAwaiter().GetResult().Dispose();
            throw;
        }
        var disk = opening?.GetAwaiter().GetResult();
        IPreferenceStore store = disk ?? (IPreferenceStore)new MemoryPreferenceStore();
        if (disk is null)
        {
            // A recording starts from the store the player had; the runner's own store starts there too.
            script.SeedStore(store);
        }
        foreach (var e in library.LibraryErrors)
        {
            log.Write(e.ToString());
        }
        var first = scene ?? script.Scene ?? (library.BuildList.Count > 0 ? library.BuildList[0] : "level0");
        if (!library.CanTryScene(first))
        {
            disk?.Dispose();
            throw new ArgumentException(GameSetup.NoSuchScene(library, first));
        }
        return new SessionSetup(library, script, store, disk, first) { HasScript = inputFile is not null };
    }

    /// <summary>Reads and parses an input file; what goes wrong is a mistake on the command line.</summary>
    public static InputScript ReadScript(string path)
    {
        try
        {
            return InputScript.ReadFile(path);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException(ex.Message, ex);
        }
    }

    public void Dispose() => _disk?.Dispose();
}
