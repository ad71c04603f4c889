using Raylib_cs;

namespace Sortie.Desktop.Input;

/// <summary>
/// The keys that went down since the last frame, from raylib's key queue: a key pressed and let go
/// between two frames is in the queue though its state never shows it down. Also forgets keys that are
/// held across a scene load, so they count as up in the new scene until they are let go.
/// </summary>
internal sealed class KeyPresses
{
    // GLFW's key codes end at 348.
    private const int KeyCount = 350;
    private readonly Func<int> _nextPressed;
    private readonly Func<KeyboardKey, bool> _isDown;
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _stale = new bool[KeyCount];
    private readonly int[] _queued = new int[KeyCount];
    private int _queuedCount;
    private int _staleCount;

    /// <summary>Reads raylib's key queue and key state.</summary>
    public KeyPresses()
        : this(Raylib.GetKeyPressed, static key => Raylib.IsKeyDown(key))
    {
    }

    /// <param name="nextPressed">The next key of the queue of keys that went down, 0 when it is empty.</param>
    /// <param name="isDown">Whether a key is held now.</param>
    public KeyPresses(Func<int> nextPressed, Func<KeyboardKey, bool> isDown)
    {
        _nextPressed = nextPressed;
        _isDown = isDown;
    }

    /// <summary>Once per frame, after raylib polled the devices and before anything asks.</summary>
    public void Poll()
    {
        for (var i = 0; i < _queuedCount; i++)
        {
            _pressed[_queued[i]] = false;
        }
        _queuedCount = 0;
        for (var k = _nextPressed(); k != 0; k = _nextPressed())
        {
            if (k > 0 && k < KeyCount && !_pressed[k])
            {
                _pressed[k] = true;
                _queued[_queuedCount++] = k;
            }
        }
        if (_staleCount > 0)
        {
            _staleCount = 0;
            for (var k = 0; k < KeyCount; k++)
            {
                if (_stale[k] && (!_isDown((KeyboardKey)k) || _pressed[k]))
                {
                    _stale[k] = false;
                }
                _staleCount += _stale[k] ? 1 : 0;
            }
        }
    }

    /// <summary>The key went down since the last frame, however briefly.</summary>
    public bool Pressed(KeyboardKey key) => (int)key is >= 0 and < KeyCount && _pressed[(int)key];

    /// <summary>Held now, or tapped since the last frame; a key held since before the scene loaded is not.</summary>
    public bool Down(KeyboardKey key)
    {
        var k = (int)key;
        if (k is < 0 or >= KeyCount)
        {
            return false;
        }
        return _pressed[k] || (_isDown(key) && !_stale[k]);
    }

    /// <summary>A scene was loaded: what is held now belongs to the scene before it.</summary>
    public void ForgetHeld()
    {
        for (var k = 0; k < KeyCount; k++)
        {
            if (_isDown((KeyboardKey)k))
            {
                _stale[k] = true;
                _staleCount++;
            }
        }
    }
}
