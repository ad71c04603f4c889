using System.Reflection;
using Sortie.Core.Physics;
using Sortie.Core.Timing;

namespace Sortie.Core.Scene;

/// <summary>
/// Base of every script component. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> on creation: when the scene loads (all components of the scene are created,
///   in scene-file order, before any of them runs a frame), or the first time an object that was
///   inactive at load becomes active.</item>
/// <item><see cref="Start"/> once per life, just before the component's first <see cref="Update"/>.</item>
/// <item>Each frame: physics steps of 0.02 s scaled time, each calling <see cref="OnTriggerEnter"/> for a
///   new (volume, body) pair, then <see cref="OnTriggerStay"/> for every overlapping pair; then
///   <see cref="Update"/>; then resumption of timed sequences whose wait has elapsed; then
///   <see cref="LateUpdate"/>; then destruction of objects destroyed so far (<see cref="OnDestroy"/>);
///   then the GUI passes, each calling <see cref="OnGUI"/> (layout, one per input event, paint); objects
///   destroyed in the GUI passes go at the end of the frame, after drawing.</item>
/// </list>
/// Per-frame hooks are opt-in: the engine only visits a component in a phase whose hook it overrides.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The owner, or null before the component is attached; the state digest reads it.</summary>
    internal GameObject? GameObjectOrNull => _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;

    internal bool IsAttached => _gameObject is not null;

    /// <summary>A disabled component gets no per-frame, GUI or trigger calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Runs = value && _objectLive && _started;
            Touch();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy and not destroyed.</summary>
    public bool IsLive => _enabled && _objectLive;

    /// <summary>The object is active in the hierarchy and not destroyed; kept by the object as either changes.</summary>
    internal bool ObjectLive
    {
        get => _objectLive;
        set
        {
            _objectLive = value;
            Runs = _enabled && value && _started;
        }
    }

    internal bool Awoken
    {
        get => _awoken;
        set
        {
            _awoken = value;
            Touch();
        }
    }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            Runs = _enabled && _objectLive && value;
            Touch();
        }
    }

    /// <summary>Live and started: the update walk reads this one flag instead of three.</summary>
    internal bool Runs { get; private set; }

    private bool _enabled = true;
    private bool _objectLive;
    private bool _started;
    private bool _awoken;
    internal bool Registered { get; set; }
    internal HookMask Hooks { get; private set; }

    /// <summary>What the state digest keeps for this component's type, found the first time it hashes the component.</summary>
    internal object? DigestType { get; set; }

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        Hooks = HookMaskOf(GetType());
    }

    /// <summary>A field the state digest reads changed: engine components whose type carries
    /// <see cref="TracksStateAttribute"/> call this from every setter, so the digest may skip them while their
    /// object's count stands.</summary>
    internal void Touch()
    {
        if (_gameObject is { } o)
        {
            o.Changes++;
        }
    }

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnDestroy() { }

    // The engine's way in; the hooks themselves stay protected so components cannot call each other's.
    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>
    /// The one way a component says that a designer field it needs is empty (or names an object that is gone):
    /// logged once per object, component type and field; the caller then skips that one action.
    /// </summary>
    public void ReportUnset(string field, string consequence) =>
        Engine.Log.WriteUnsetOnce(GameObject.Id, GameObject.Name, GetType(), field, consequence);

    /// <summary>Starts a timed sequence; its first step runs now, up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator<Wait> routine) => Engine.Scheduler.Start(this, routine);

    /// <summary>Starts a timed sequence by the name of a parameterless iterator method of this component.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator<Wait>).IsAssignableFrom(method.ReturnType))
        {
            Engine.Log.WriteOnce($"coroutine:{GetType().Name}.{methodName}",
                $"{GameObject.Name}: {GetType().Name} has no timed sequence named '{methodName}'");
            return default;
        }
        return StartCoroutine((IEnumerator<Wait>)method.Invoke(this, null)!);
    }

    public void StopCoroutine(Coroutine handle) => Engine.Scheduler.Stop(handle);

    public void StopAllCoroutines() => Engine.Scheduler.StopAll(this);

    /// <summary>Destroys a scene object at this frame's destruction point, or after a delay of scaled time.</summary>
    public void Destroy(GameObject target, float delay = 0f) => Engine.World.Destroy(target, delay);

    [Flags]
    internal enum HookMask
    {
        None = 0,
        Start = 1,
        Update = 2,
        LateUpdate = 4,
        Gui = 8,
        TriggerEnter = 16,
        TriggerStay = 32,
        Tracked = 64,
    }

    // Read on every component's creation, from test threads too: lock-free once a type has been seen.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> _hookCache = new();

    private static HookMask HookMaskOf(Type type) => _hookCache.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Start))) mask |= HookMask.Start;
        if (Overrides(t, nameof(Update))) mask |= HookMask.Update;
        if (Overrides(t, nameof(LateUpdate))) mask |= HookMask.LateUpdate;
        if (Overrides(t, nameof(OnGUI))) mask |= HookMask.Gui;
        if (Overrides(t, nameof(OnTriggerEnter), typeof(Collider))) mask |= HookMask.TriggerEnter;
        if (Overrides(t, nameof(OnTriggerStay), typeof(Collider))) mask |= HookMask.TriggerStay;
        // Only a sealed type can promise it: a subclass would bring fields of its own.
        if (t.IsSealed && t.IsDefined(typeof(TracksStateAttribute), inherit: false)) mask |= HookMask.Tracked;
        return mask;
    });

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
