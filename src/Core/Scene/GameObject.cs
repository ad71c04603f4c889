namespace Sortie.Core.Scene;

/// <summary>An object of the loaded scene: name, tag, layer, active flag, transform, look and components.</summary>
public sealed class GameObject
{
    /// <summary>Layer that ray casts never hit.</summary>
    public const int IgnoreRaycastLayer = 2;

    private readonly List<Component> _components = [];
    private string _tag = "Untagged";
    private bool _activeSelf = true;
    // Kept up to date by SetActive, re-parenting and destroy, so the per-frame walks read a flag instead of
    // climbing the hierarchy for every component.
    private bool _activeInHierarchy = true;
    private bool _isDestroyed;
    private string _name;
    private int _layer;
    private Look? _look;

    /// <summary>
    /// Counts the changes to what the state digest reads of this object: name, tag, layer, flags, local
    /// transform, parent, look, the component list, each component's flags and the fields of the components
    /// that report their own writes. The digest leaves an object whose count it has seen as it was.
    /// </summary>
    internal int Changes;

    /// <summary>Components whose fields anyone may write (the game's own): the digest reads those every time.</summary>
    internal int UntrackedComponents { get; private set; }

    internal GameObject(World world, string name)
    {
        World = world;
        _name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }
    public Engine Engine => World.Engine;
    public int Id { get; }
    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            Changes++;
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value;
            Changes++;
        }
    }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>What the renderer draws for this object, if anything.</summary>
    public Look? Look
    {
        get => _look;
        set
        {
            _look = value;
            Changes++;
        }
    }

    /// <summary>What the object was built from; copies are made from it.</summary>
    internal Content.ObjectTemplate? Template { get; set; }

    /// <summary>Set by destroy: from then on the object's components get no calls and its sequences end, and it
    /// takes no part in triggers or drawing. Tag search and ray casts still find it until the frame's
    /// destruction point, so every component of the frame sees the same scene.</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            Changes++;
            RefreshComponents();
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }
            World.Tags.Move(this, _tag, value);
            _tag = value;
            Changes++;
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Switches the object on or off. Switching on creates the components of objects that were inactive
    /// since the scene loaded; switching off ends the timed sequences of the objects that go inactive.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Changes++;
        RefreshActive();
        World.Tags.Invalidate();
        World.OnActiveChanged(this, value);
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }
        if (isActive)
        {
            World.AwakeHierarchy(this);
        }
        else
        {
            World.EndSequencesOfInactive();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds a component; it is created now if the object is active, else when it first becomes active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        component.ObjectLive = _activeInHierarchy && !_isDestroyed;
        _components.Add(component);
        Changes++;
        if ((component.Hooks & Component.HookMask.Tracked) == 0)
        {
            UntrackedComponents++;
        }
        World.OnComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public override string ToString() => Transform.Path;

    /// <summary>Recomputes active-in-hierarchy for this object and everything under it (after SetActive or a
    /// new parent).</summary>
    internal void RefreshActive()
    {
        _activeInHierarchy = _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        RefreshComponents();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActive();
        }
    }

    /// <summary>The transform moved (or a parent did): colliders tell the ray casts' broad phase.</summary>
    internal void TransformChanged()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Physics.Collider c)
            {
                c.Moved();
            }
        }
    }

    private void RefreshComponents()
    {
        var live = _activeInHierarchy && !_isDestroyed;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].ObjectLive = live;
        }
    }
}
