namespace Sortie.Core.Events;

/// <summary>
/// A designer-bound, ordered list of parameterless callbacks ("Counter.SaveCivilian" in a scene file).
/// </summary>
public sealed class EventList
{
    private readonly List<Action> _callbacks = [];

    public int Count => _callbacks.Count;

    public void AddListener(Action callback) => _callbacks.Add(callback);

    public void RemoveAllListeners() => _callbacks.Clear();

    /// <summary>Runs the callbacks in list order. A callback added while this runs waits for the next call.</summary>
    public void Invoke()
    {
        var n = _callbacks.Count;
        for (var i = 0; i < n && i < _callbacks.Count; i++)
        {
            _callbacks[i]();
        }
    }
}
