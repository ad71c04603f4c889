namespace Sortie.Core.Events;

/// <summary>
/// An event list that hands a value to its callbacks (a slider's value-changed list). Scene files bind it like
/// <see cref="EventList"/>; an entry may also name a one-argument method, which then receives the value.
/// </summary>
public sealed class EventList<T>
{
    private readonly List<Action<T>> _callbacks = [];

    public int Count => _callbacks.Count;

    public void AddListener(Action<T> callback) => _callbacks.Add(callback);

    /// <summary>A callback that ignores the value (a parameterless method, or one with a bound argument).</summary>
    public void AddListener(Action callback) => _callbacks.Add(_ => callback());

    public void RemoveAllListeners() => _callbacks.Clear();

    /// <summary>Runs the callbacks in list order. A callback added while this runs waits for the next call.</summary>
    public void Invoke(T value)
    {
        var n = _callbacks.Count;
        for (var i = 0; i < n && i < _callbacks.Count; i++)
        {
            _callbacks[i](value);
        }
    }
}
