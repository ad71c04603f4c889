using Sortie.Core;
using Sortie.Core.Content;

namespace Sortie.Desktop.Edit;

/// <summary>
/// Reloads the previewed scene when a designer saves a content file. The folder's JSON files (scenes,
/// prefabs, styles, clips, the build list) are looked at twice a second; after a change the scene is built
/// on the side first, and only a scene that builds replaces the one on screen. Otherwise the faults are
/// kept for the screen and the last good scene stays.
/// </summary>
internal sealed class PreviewReloader
{
    private const double PollInterval = 0.5;
    private static readonly ContentError[] _none = [];

    private readonly ContentLibrary _library;
    private readonly Engine _engine;
    private readonly string _scene;
    private readonly string _sceneFile;
    private DateTime _stamp;
    private double _nextPoll;

    public PreviewReloader(ContentLibrary library, Engine engine, string scene)
    {
        _library = library;
        _engine = engine;
        _scene = scene;
        var file = library.SceneFile(scene);
        _sceneFile = file is null ? "scenes/" + scene + ".json" : Path.GetRelativePath(library.Root, file).Replace('\\', '/');
        _stamp = Stamp();
    }

    /// <summary>The faults of the latest change that could not be loaded; empty while the scene on screen is current.</summary>
    public IReadOnlyList<ContentError> Errors { get; private set; } = _none;

    public int Reloads { get; private set; }

    /// <summary>Called every frame with the seconds since start; true when the scene was loaded again.</summary>
    public bool Poll(double now)
    {
        if (now < _nextPoll)
        {
            return false;
        }
        _nextPoll = now + PollInterval;
        var stamp = Stamp();
        if (stamp == _stamp)
        {
            return false;
        }
        _stamp = stamp;
        return Reload();
    }

    /// <summary>Builds the scene from the files as they are now and puts it on screen if it has no fault.</summary>
    public bool Reload()
    {
        _library.Refresh();
        var errors = new List<ContentError>();
        if (_library.HasScene(_scene))
        {
            errors.AddRange(_library.ValidateScene(_scene));
        }
        else
        {
            // An unreadable scene file drops out of the index; say what is wrong with it.
            foreach (var e in _library.LibraryErrors)
            {
                if (e.File == _sceneFile)
                {
                    errors.Add(e);
                }
            }
            if (errors.Count == 0)
            {
                errors.Add(new ContentError(_sceneFile, "", "scene", $"no scene file declares the scene '{_scene}' any more"));
            }
        }
        if (errors.Count > 0)
        {
            Errors = errors;
            foreach (var e in errors)
            {
                _engine.Log.Write("preview: " + e);
            }
            return false;
        }
        Errors = _none;
        _engine.Scenes.LoadNow(_scene);
        Reloads++;
        _engine.Log.Write($"preview: reloaded {_scene}");
        return true;
    }

    private DateTime Stamp()
    {
        var latest = DateTime.MinValue;
        try
        {
            foreach (var file in Directory.EnumerateFiles(_library.Root, "*.json", SearchOption.AllDirectories))
            {
                var t = File.GetLastWriteTimeUtc(file);
                if (t > latest)
                {
                    latest = t;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file moved while being listed: the next poll sees the folder settled.
        }
        return latest;
    }
}
