using Sortie.Core.Content;
using Sortie.Core.Input;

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
    private ContentError? _failure;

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

    /// <summary>Asks for a load at the end of this frame. A name outside the build list is logged once and
    /// the error screen takes the place of the scene, so the player is never left on a faded, black screen.</summary>
    public void LoadScene(string name)
    {
        if (IndexOf(name) < 0)
        {
            var near = Spelling.Nearest(name, BuildList);
            Fail(name, "scene:" + name, $"cannot load scene '{name}': it is not in the build list" + (near is null ? "" : $" (did you mean '{near}'?)"));
            return;
        }
        _pending = name;
        _failure = null;
    }

    public void LoadScene(int buildIndex)
    {
        var list = BuildList;
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            Fail($"#{buildIndex}", "scene#" + buildIndex, $"cannot load scene {buildIndex}: the build list has {list.Count} scenes");
            return;
        }
        _pending = list[buildIndex];
        _failure = null;
    }

    private void Fail(string name, string onceKey, string message)
    {
        _engine.Log.WriteOnce("load-failed:" + onceKey, message);
        _pending = name;
        _failure = new ContentError("build.json", "", "scenes", message);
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
        _failure = null;
        // A scene starts with the cursor free; a level's look camera captures it in its first frame.
        _engine.Input.LockState = CursorLockMode.None;
        _engine.Input.CursorVisible = true;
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
        world.Loading = true;
        IReadOnlyList<ContentError> errors;
        try
        {
            errors = Source.Build(name, world);
        }
        finally
        {
            world.SuspendAwake(false);
            world.Loading = false;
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
        if (_failure is { } failure)
        {
            ShowFailure(_pending!, failure);
        }
        else if (_pending is { } name)
        {
            LoadNow(name);
        }
    }

    /// <summary>Ends the current scene for the error screen of a load that cannot happen.</summary>
    private void ShowFailure(string name, ContentError failure)
    {
        _pending = null;
        _failure = null;
        _engine.World.DestroyAll();
        _engine.Physics.Clear();
        _engine.Ui.Clear();
        _engine.Gui.ClearCommands();
        _engine.Input.LockState = CursorLockMode.None;
        _engine.Input.CursorVisible = true;
        ActiveSceneName = name;
        ActiveSceneIndex = -1;
        LoadErrors = [failure];
        SceneLoaded?.Invoke(name);
    }
}
