namespace Sortie.Core.Input;

/// <summary>A keyboard held in memory: what the tests and headless sessions feed through <see cref="DeviceFeed"/>.</summary>
public sealed class KeyboardSnapshot : IKeyboardState
{
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _pressed = [];

    public bool Down(KeyCode key) => _held.Contains(key) || _pressed.Contains(key);

    public bool Pressed(KeyCode key) => _pressed.Contains(key);

    /// <summary>The key goes down this frame and stays held.</summary>
    public KeyboardSnapshot Hold(KeyCode key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
        }
        return this;
    }

    /// <summary>The key goes down and up within this frame.</summary>
    public KeyboardSnapshot Tap(KeyCode key)
    {
        _pressed.Add(key);
        return this;
    }

    public KeyboardSnapshot Release(KeyCode key)
    {
        _held.Remove(key);
        return this;
    }

    /// <summary>After a frame: presses are over, held keys stay held.</summary>
    public void EndFrame() => _pressed.Clear();
}
