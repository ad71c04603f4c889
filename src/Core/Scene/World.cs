namespace Sortie.Core.Scene;

/// <summary>
/// The objects of the loaded scene and the bookkeeping of their components: creation, the per-hook
/// call lists, and destruction, which is committed at the frame's destruction point, never while a
/// list is being walked.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _pendingRegistration = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<(GameObject Target, double At)> _delayedDestroys = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<GameObject> _destroyScratch = [];
    private int _nextObjectId = 1;
    private bool _suspendAwake;

    internal World(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }
    public TagIndex Tags { get; } = new();

    /// <summary>All live objects in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    internal List<Component> Updaters { get; } = [];
    internal List<Component> LateUpdaters { get; } = [];
    internal List<Component> GuiComponents { get; } = [];
    private readonly List<Light> _lights = [];

    /// <summary>Every light component created so far and not destroyed (live or not: the renderer checks);
    /// the renderer reads it each frame instead of walking the objects' components.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>An object made while the scene runs (not by the scene's own loading; a copy once, for its
    /// root); the headless trace listens.</summary>
    public event Action<GameObject>? ObjectCreated;

    /// <summary>An object going at the destruction point (not the whole scene going for a load).</summary>
    public event Action<GameObject>? ObjectDestroyed;

    /// <summary>An object's own active flag changed.</summary>
    public event Action<GameObject, bool>? ActiveChanged;

    /// <summary>Set while a scene is built or torn down, which the events above leave out.</summary>
    internal bool Loading { get; set; }

    internal int NextObjectId() => _nextObjectId++;

    // What the loaded scene was built from (its parsed files), released when the scene is torn down.
    private IDisposable? _sceneFiles;

    /// <summary>Keeps what the scene being loaded is built from until the scene is torn down.</summary>
    internal void KeepUntilTornDown(IDisposable files) => _sceneFiles = files;

    /// <summary>A scene load about to make this many more objects (at least): the list grows once.</summary>
    internal void ExpectObjects(int count) => _objects.EnsureCapacity(_objects.Count + count);

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name);
        o.Transform.SetParent(parent);
        _objects.Add(o);
        Tags.Add(o);
        if (!Loading)
        {
            ObjectCreated?.Invoke(o);
        }
        return o;
    }

    internal void OnActiveChanged(GameObject o, bool active)
    {
        if (!Loading)
        {
            ActiveChanged?.Invoke(o, active);
        }
    }

    /// <summary>
    /// A live object by name or by path, by the rule scene files use for their references (see
    /// <see cref="Content.FieldBinder"/>): a name finds the object of that name at any depth; a path
    /// ("Door/Handle") starts at an object with its first name, anywhere in the scene, and goes down through
    /// the children. Where several objects could be meant, the first made wins (a top-level one first, for a
    /// path); a scene file's reference that could mean several is a content error instead. Null if none.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed && o.Name == nameOrPath)
                {
                    return o;
                }
            }
            return null;
        }
        var first = nameOrPath[..slash];
        var rest = nameOrPath[(slash + 1)..];
        // Top-level starts first, so a path that has always found its object still finds the same one.
        return FindBelow(first, rest, topLevel: true) ?? FindBelow(first, rest, topLevel: false);
    }

    private GameObject? FindBelow(string first, string rest, bool topLevel)
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Name != first || (o.Transform.Parent is null) != topLevel)
            {
                continue;
            }
            if (o.Transform.Find(rest) is { } found)
            {
                return found.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// A copy of <paramref name="original"/> and its children at a world position and rotation, made again
    /// from the scene-file definition the original was built from, and switched on (so a template can wait
    /// switched off in the level). Its components are created at once. Objects that no scene file made
    /// cannot be copied: that is logged and null returned.
    /// </summary>
    public GameObject? Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (original.Template is not { } template)
        {
            Engine.Log.WriteOnce($"copy:{original.Id}", $"{original.Name}: cannot be copied; only objects from a scene file or prefab can");
            return null;
        }
        if (template.Prefabs.IsDisposed)
        {
            Engine.Log.WriteOnce($"copy:{original.Id}", $"{original.Name}: cannot be copied; its scene has been unloaded");
            return null;
        }
        var wasSuspended = _suspendAwake;
        var wasLoading = Loading;
        _suspendAwake = true;
        GameObject? copy;
        IReadOnlyList<Content.ContentError> errors;
        try
        {
            // Built quietly like a scene, then announced once, under its own name.
            Loading = true;
            copy = new Content.SceneBuilder(template.Library, this, template.File, template.Prefabs).BuildCopy(template.Definition, out errors);
            Loading = wasLoading;
            if (copy is not null)
            {
                copy.Name = original.Name + " (copy)";
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotation = rotation;
                if (!Loading)
                {
                    ObjectCreated?.Invoke(copy);
                }
                copy.SetActive(true);
            }
        }
        finally
        {
            _suspendAwake = wasSuspended;
            Loading = wasLoading;
        }
        foreach (var e in errors)
        {
            Engine.Log.Write($"copy of {original.Name}: {e}");
        }
        if (copy is not null && !wasSuspended)
        {
            AwakeHierarchy(copy);
        }
        return copy;
    }

    /// <summary>While suspended, components are attached but not created; the scene loader creates them
    /// all, in file order, once every object of the scene exists.</summary>
    internal void SuspendAwake(bool suspend) => _suspendAwake = suspend;

    internal void OnComponentAdded(Component c)
    {
        if (c is Physics.Body)
        {
            Engine.Physics.Invalidate();
        }
        if (!_suspendAwake && c.GameObject.ActiveInHierarchy)
        {
            AwakeComponent(c);
        }
    }

    internal void AwakeAll()
    {
        // Objects created during an Awake join the end of the list and are handled too.
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            for (var j = 0; j < o.Components.Count; j++)
            {
                var c = o.Components[j];
                if (!c.Awoken)
                {
                    AwakeComponent(c);
                }
            }
        }
    }

    internal void AwakeHierarchy(GameObject root)
    {
        if (_suspendAwake)
        {
            return;
        }
        var comps = root.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Awoken)
            {
                AwakeComponent(comps[i]);
            }
        }
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf)
            {
                AwakeHierarchy(child);
            }
        }
    }

    private void AwakeComponent(Component c)
    {
        c.Awoken = true;
        Engine.Invoke(c, static x => x.CallAwake(), "Awake");
        _pendingRegistration.Add(c);
    }

    /// <summary>Puts newly created components into the hook lists and runs the Start of those that are live.
    /// Called at the top of the frame and again just before the per-frame updates.</summary>
    internal void CommitNewComponents()
    {
        if (_pendingRegistration.Count > 0)
        {
            foreach (var c in _pendingRegistration)
            {
                if (c.GameObject.IsDestroyed)
                {
                    continue;
                }
                var h = c.Hooks;
                if ((h & Component.HookMask.Update) != 0) Updaters.Add(c);
                if ((h & Component.HookMask.LateUpdate) != 0) LateUpdaters.Add(c);
                if ((h & Component.HookMask.Gui) != 0) GuiComponents.Add(c);
                if (c is Light light) _lights.Add(light);
                c.Registered = true;
                _pendingStart.Add(c);
            }
            _pendingRegistration.Clear();
        }
        RunPendingStarts();
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // A component that is disabled or inactive keeps waiting for its Start.
        var w = 0;
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.GameObject.IsDestroyed)
            {
                continue;
            }
            if (!c.IsLive)
            {
                _pendingStart[w++] = c;
                continue;
            }
            c.Started = true;
            if ((c.Hooks & Component.HookMask.Start) != 0)
            {
                Engine.Invoke(c, static x => x.CallStart(), "Start");
            }
        }
        // Starts may have queued further components; keep them, they are in _pendingRegistration.
        _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Engine.Time.TimePrecise + delay));
            return;
        }
        MarkDestroyed(target);
    }

    private void MarkDestroyed(GameObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        o.IsDestroyed = true;
        _destroyQueue.Add(o);
        foreach (var child in o.Transform.Children)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    /// <summary>After an object went inactive: the sequences of every component no longer active end.</summary>
    internal void EndSequencesOfInactive() => Engine.Scheduler.StopDead();

    /// <summary>The frame's destruction point: delayed destroys that are due, then every object destroyed so far.</summary>
    internal void CommitDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Engine.Time.TimePrecise;
            var w = 0;
            for (var i = 0; i < _delayedDestroys.Count; i++)
            {
                var d = _delayedDestroys[i];
                if (d.Target.IsDestroyed)
                {
                    continue;
                }
                if (now >= d.At)
                {
                    MarkDestroyed(d.Target);
                }
                else
                {
                    _delayedDestroys[w++] = d;
                }
            }
            _delayedDestroys.RemoveRange(w, _delayedDestroys.Count - w);
        }
        if (_destroyQueue.Count == 0)
        {
            return;
        }
        // OnDestroy may destroy more; loop until the queue stays empty.
        while (_destroyQueue.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyScratch)
            {
                foreach (var c in o.Components)
                {
                    if (c.Awoken)
                    {
                        Engine.Invoke(c, static x => x.CallOnDestroy(), "OnDestroy");
                    }
                }
            }
            foreach (var o in _destroyScratch)
            {
                if (!Loading)
                {
                    ObjectDestroyed?.Invoke(o);
                }
            }
        }
        // One pass over each list, whatever the number destroyed: a scene tear-down stays linear.
        _destroyScratch.Clear();
        Tags.RemoveDestroyed();
        Engine.Physics.ForgetDestroyed();
        _objects.RemoveAll(static o => o.IsDestroyed);
        Engine.Scheduler.StopDead();
        RemoveDead(Updaters);
        RemoveDead(LateUpdaters);
        RemoveDead(GuiComponents);
        RemoveDead(_pendingStart);
        _lights.RemoveAll(static c => c.GameObject.IsDestroyed);
    }

    /// <summary>Tears the whole scene down for a scene load: every component gets its OnDestroy.</summary>
    internal void DestroyAll()
    {
        var wasLoading = Loading;
        Loading = true;
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed)
            {
                o.IsDestroyed = true;
                _destroyQueue.Add(o);
            }
        }
        _delayedDestroys.Clear();
        CommitDestroys();
        Loading = wasLoading;
        _objects.Clear();
        Tags.Clear();
        _sceneFiles?.Dispose();
        _sceneFiles = null;
        Updaters.Clear();
        LateUpdaters.Clear();
        GuiComponents.Clear();
        _lights.Clear();
        _pendingRegistration.Clear();
        _pendingStart.Clear();
        Engine.Scheduler.Clear();
    }

    private static void RemoveDead(List<Component> list)
    {
        list.RemoveAll(static c => c.GameObject.IsDestroyed);
    }
}
