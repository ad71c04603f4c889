/*
 * Moves, turns, scales and fades an object by the clip of its current state. SetTrigger only
 * queues a name; the next Update takes at most one queued trigger, enters its state if it is a
 * different one, advances the time, applies the pose and then fires the events passed. Enter
 * records the pose the object has at that moment, and Apply places the movement, turn and scale
 * curves relative to it.
 */
using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Ui;

namespace Sortie.Core.Animation;

/// <summary>
/// A state-machine animator with trigger parameters. Setting a trigger moves to the state it names from
/// any other state (setting it again while in that state changes nothing, so a fade held by a button
/// runs to its end). The clip plays in scaled time and its events fire as their time is passed.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// A set, so a trigger set twice before an update counts once. Names stay here until an update
    /// takes them or ResetTrigger removes them.
    /// </summary>
    private readonly HashSet<string> _pendingTriggers = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _stateTime;
    private bool _entered;
    private Vector3 _startPosition;
    private Vector3 _startScale;
    private Quaternion _startRotation;

    public AnimatorState[] States { get; set; } = [];
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;
    public float StateTime => _stateTime;

    /// <summary>
    /// The first state without a trigger is the entry state. If there is none, the animator stays
    /// idle until a trigger is set.
    /// </summary>
    protected override void Awake()
    {
        foreach (var s in States)
        {
            if (string.IsNullOrEmpty(s.Trigger))
            {
                Enter(s);
                break;
            }
        }
    }

    public void SetTrigger(string name)
    {
        if (!HasTrigger(name))
        {
            Engine.Log.WriteOnce($"animator:{GameObject.Id}:{name}", $"{GameObject.Name}: animator has no trigger '{name}'");
            return;
        }
        _pendingTriggers.Add(name);
    }

    public void ResetTrigger(string name) => _pendingTriggers.Remove(name);

    public bool HasTrigger(string name)
    {
        foreach (var s in States)
        {
            if (s.Trigger == name)
            {
                return true;
            }
        }
        return false;
    }

    protected override void Update()
    {
        if (_pendingTriggers.Count > 0)
        {
            // When several triggers wait, the order of States decides, not the order of setting.
            // The others wait for later updates.
            foreach (var s in States)
            {
                if (s.Trigger.Length > 0 && _pendingTriggers.Contains(s.Trigger))
                {
                    _pendingTriggers.Remove(s.Trigger);
                    if (s != _state)
                    {
                        Enter(s);
                    }
                    break;
                }
            }
        }
        if (_state is null)
        {
            return;
        }
        // The first update of a state includes time 0 itself, so an event placed at the very start fires.
        var before = _entered ? -1f : _stateTime;
        _entered = false;
        _stateTime += Engine.Time.DeltaTime * Speed * _state.Speed;
        var clip = _state.Clip;
        // With length 2, a step from 1.9 to 2.1 fires the events up to 2, wraps to 0.1 and then
        // fires those from 0 to 0.1, time 0 included.
        if (clip is not null && clip.Loop && clip.Length > 0 && _stateTime > clip.Length)
        {
            FireEvents(before, clip.Length);
            _stateTime %= clip.Length;
            before = -1f;
        }
        // The pose is applied before the events fire, so a called handler sees the object as it
        // stands at the new time.
        Apply();
        FireEvents(before, _stateTime);
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _stateTime = 0f;
        _entered = true;
        _startPosition = Transform.LocalPosition;
        _startScale = Transform.LocalScale;
        _startRotation = Transform.LocalRotation;
        Apply();
    }

    /// <summary>
    /// Fires events later than from and up to and including to, so adjoining steps do not repeat
    /// one. A negative from also lets in events at time 0.
    /// </summary>
    private void FireEvents(float from, float to)
    {
        var state = _state!;
        foreach (var e in state.Events)
        {
            var at = e.At;
            if (at > from && at <= to || from < 0 && at <= 0 && to >= 0)
            {
                e.Call.Invoke();
                // A handler may destroy the object or cause a state change; the old state's
                // remaining events are then dropped.
                if (_state != state || GameObject.IsDestroyed)
                {
                    return;
                }
            }
        }
    }

    private void Apply()
    {
        var clip = _state?.Clip;
        if (clip is null)
        {
            return;
        }
        // The state time runs on past the end of a clip that does not loop, but sampling stops at
        // its length, which holds the last pose.
        var t = clip.Length > 0 ? MathF.Min(_stateTime, clip.Length) : 0f;
        var offset = Vector3.Zero;
        var euler = Vector3.Zero;
        var moved = false;
        var turned = false;
        foreach (var (name, keys) in clip.Curves)
        {
            var v = AnimationClip.Sample(keys, t);
            switch (name)
            {
                case "alpha":
                    if (GetComponent<UiImage>() is { } img) img.Color = img.Color.WithAlpha(v);
                    if (GetComponent<UiText>() is { } txt) txt.Color = txt.Color.WithAlpha(v);
                    break;
                case "offsetX": offset.X = v; moved = true; break;
                case "offsetY": offset.Y = v; moved = true; break;
                case "offsetZ": offset.Z = v; moved = true; break;
                case "scale": Transform.LocalScale = _startScale * v; break;
                case "pitch": euler.X = v; turned = true; break;
                case "yaw": euler.Y = v; turned = true; break;
                case "roll": euler.Z = v; turned = true; break;
            }
        }
        // Position is written only when the clip has an offset curve, so other clips leave it free
        // for other code. Axes without a curve stay at their starting value.
        if (moved)
        {
            Transform.LocalPosition = _startPosition + offset;
        }
        if (turned)
        {
            Transform.LocalRotation = _startRotation * Rotations.FromEuler(euler);
        }
    }
}
