using System.Numerics;

namespace Sortie.Core.Input;

/// <summary>
/// What the player is doing this frame. The backend (window, gamepad, or the headless runner's script)
/// fills it before the frame; components read it. Key presses, look deltas and clicks last one frame.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, bool> _buttons = new(StringComparer.Ordinal);
    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _withheld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _asked = new bool[Enum.GetValues<Key>().Length];
    private readonly List<Vector2> _clicks = [];
    private readonly List<string> _packageEvents = [];
    private readonly bool[] _actionsDown = new bool[Enum.GetValues<InputAction>().Length];
    // What the devices or the script hold, kept aside while the scene's updates see it released.
    private readonly List<string> _heldAside = [];
    private readonly HashSet<string> _staleButtons = new(StringComparer.Ordinal);
    private Vector2 _moveAside;
    private Vector2 _lookAside;
    private bool _mouseAside;
    private bool _asideTaken;
    private bool _moveStale;
    private bool _mouseStale;

    /// <summary>Which key and pad button does what; the devices are read through it.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>The first keyboard key that went down this frame, whatever it is bound to (the controls page
    /// listens for it when the player picks a new key); null when none did.</summary>
    public KeyCode? PhysicalKeyPressed { get; set; }

    /// <summary>The first pad button that went down this frame; null when none did.</summary>
    public PadButton? PadButtonPressed { get; set; }

    /// <summary>The key or pad button bound to the action went down this frame.</summary>
    public bool ActionWentDown(InputAction action) => _actionsDown[(int)action];

    public void PressAction(InputAction action) => _actionsDown[(int)action] = true;

    /// <summary>Movement axes: x strafes right, y walks forward; each in -1..1.</summary>
    public Vector2 Move { get; set; }

    /// <summary>Look movement of this frame in input units: x turns right, y looks up.</summary>
    public Vector2 Look { get; set; }

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 MousePosition { get; set; } = new(-1, -1);

    /// <summary>The pointer's primary button is held (for the pressed look of buttons and slider drags).</summary>
    public bool MouseHeld { get; set; }

    public CursorLockMode LockState { get; set; }
    public bool CursorVisible { get; set; } = true;

    /// <summary>Clicks (press and release) of this frame, in screen pixels; one GUI pass each.</summary>
    public IReadOnlyList<Vector2> Clicks => _clicks;

    /// <summary>
    /// What a scripted session does to the package stand-ins in this frame ("ad finish", "consent close"); the
    /// stand-ins read it in their tick, as a player's press on their own buttons.
    /// </summary>
    public IReadOnlyList<string> PackageEvents => _packageEvents;

    public void AddPackageEvent(string name) => _packageEvents.Add(name);
    /// <summary>Every virtual button set so far with its state; the input recorder walks it.</summary>
    internal Dictionary<string, bool> Buttons => _buttons;

    /// <summary>A virtual button ("Use", "Fire", "Jump") is down; no edge detection.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var held) && held;

    public void SetButton(string name, bool held) => _buttons[name] = held;

    /// <summary>The key went down in this frame. Asking marks the key as the game's for this frame: the menu
    /// focus leaves Escape alone in a frame in which a component (a pause) asked for it.</summary>
    public bool GetKeyDown(Key key)
    {
        _asked[(int)key] = true;
        return _keysDown[(int)key];
    }

    /// <summary>The same, for the engine's own readers (menu focus, recorder), without claiming the key.</summary>
    internal bool KeyWentDown(Key key) => _keysDown[(int)key];

    /// <summary>A component asked for the key in this frame.</summary>
    internal bool KeyAsked(Key key) => _asked[(int)key];

    public void PressKey(Key key) => _keysDown[(int)key] = true;

    public void AddClick(Vector2 position) => _clicks.Add(position);

    /// <summary>An overlay covers the scene: the key presses of this frame are kept from the scene's updates...</summary>
    public void WithholdKeys()
    {
        Array.Copy(_keysDown, _withheld, _keysDown.Length);
        Array.Clear(_keysDown);
    }

    /// <summary>...and given back for the overlay's GUI passes, where the menu focus reads them.</summary>
    public void RestoreWithheldKeys()
    {
        for (var i = 0; i < _keysDown.Length; i++)
        {
            _keysDown[i] |= _withheld[i];
        }
        Array.Clear(_withheld);
    }

    /// <summary>
    /// Before the scene's updates of a frame: while an overlay covers the scene, held buttons, the pointer
    /// button, movement and look count as released there. What was held under the overlay stays up for the
    /// scene after it closes until it is let go, as a key held through a scene load does. The devices' own
    /// state is given back by <see cref="RestoreHeld"/>.
    /// </summary>
    public void WithholdHeld(bool covered)
    {
        RestoreHeld();
        _asideTaken = true;
        _moveAside = Move;
        _lookAside = Look;
        _mouseAside = MouseHeld;
        foreach (var (name, held) in _buttons)
        {
            if (!held)
            {
                _staleButtons.Remove(name);
            }
            else if (covered || _staleButtons.Contains(name))
            {
                _staleButtons.Add(name);
                _heldAside.Add(name);
            }
        }
        foreach (var name in _heldAside)
        {
            _buttons[name] = false;
        }
        _moveStale = Move != Vector2.Zero && (covered || _moveStale);
        _mouseStale = MouseHeld && (covered || _mouseStale);
        if (_moveStale)
        {
            Move = Vector2.Zero;
        }
        if (_mouseStale)
        {
            MouseHeld = false;
        }
        if (covered)
        {
            Look = Vector2.Zero;
        }
    }

    /// <summary>The devices' held state as it was before <see cref="WithholdHeld"/>.</summary>
    public void RestoreHeld()
    {
        if (!_asideTaken)
        {
            return;
        }
        _asideTaken = false;
        foreach (var name in _heldAside)
        {
            _buttons[name] = true;
        }
        _heldAside.Clear();
        Move = _moveAside;
        Look = _lookAside;
        MouseHeld = _mouseAside;
    }

    public void ReleaseAll()
    {
        _buttons.Clear();
        Move = Vector2.Zero;
        Look = Vector2.Zero;
    }

    /// <summary>Called by the backend after each frame: one-frame events are over.</summary>
    public void EndFrame()
    {
        Array.Clear(_keysDown);
        Array.Clear(_withheld);
        Array.Clear(_asked);
        Array.Clear(_actionsDown);
        PhysicalKeyPressed = null;
        PadButtonPressed = null;
        _clicks.Clear();
        _packageEvents.Clear();
    }
}
