using Sortie.Core.Content;

namespace Sortie.Core.Scene;

/// <summary>
/// Loads scenes by name or build index. A load asked for during a frame takes effect at the end of that
/// frame (the latest request wins) and replaces the whole scene; process-wide values stay.
/// </summary>
public sealed class SceneManager
{
    private static readonly ContentError[] _noErrors = [];
    private readonly Engine _engine;
    private string? _pending;

    internal SceneManager(Engine engine, ISceneSource? source)
    {
        _engine = engine;
        Source = source;
    }

    public ISceneSource? Source { get; }
    public IReadOnlyList<string> BuildList => Source?.BuildList ?? [];
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Build index of the loaded scene; -1 when it is not in the build list.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Errors of the latest load; the window shows them instead of the scene.</summary>
    public IReadOnlyList<ContentError> LoadErrors { get; private set; } = _noErrors;

    public bool HasPendingLoad => _pending is not null;

    /// <summary>Raised after a scene has been loaded and its components created.</summary>
    public event Action<string>? SceneLoaded;

    public void LoadScene(string name)
    {
        if (IndexOf(name) < 0)
        {
            _engine.Log.Write($"cannot load scene '{name}': it is not in the build list");
            return;
        }
        _pending = name;
    }

    public void LoadScene(int buildIndex)
    {
        var list = BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            _engine.Log.Write($"cannot load scene {buildIndex}: the build list has {list.Count} scenes");
            return;
        }
        _pending = list[buildIndex];
    }

    public int IndexOf(string name)
    {
        var list = BuildList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Loads a scene at once; the runner and tests start a session with it.</summary>
    public IReadOnlyList<ContentError> LoadNow(string name)
    {
        _pending = null;
        var world = _engine.World;
        world.DestroyAll();
        _engine.Physics.Clear();
        _engine.Ui.Clear();
        _engine.Gui.ClearCommands();
        ActiveSceneName = name;
        ActiveSceneIndex = IndexOf(name);
        if (Source is null)
        {
            LoadErrors = [new ContentError("", "", "", "no content to load scenes from")];
            return LoadErrors;
        }
        world.SuspendAwake(true);
        IReadOnlyList<ContentError> errors;
        try
        {
            errors = Source.Build(name, world);
        }
        finally
        {
            world.SuspendAwake(false);
        }
        LoadErrors = errors.Count == 0 ? _noErrors : errors;
        if (errors.Count > 0)
        {
            world.DestroyAll();
            _engine.Physics.Clear();
            _engine.Ui.Clear();
            foreach (var e in errors)
            {
                _engine.Log.Write(e.ToString());
            }
        }
        else
        {
            world.AwakeAll();
        }
        SceneLoaded?.Invoke(name);
        return LoadErrors;
    }

    internal void ApplyPending()
    {
        if (_pending is { } name)
        {
            LoadNow(name);
        }
    }
}
