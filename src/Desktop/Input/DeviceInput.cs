using System.Numerics;
using Raylib_cs;
using Sortie.Core.Input;

namespace Sortie.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse and the first gamepad into the engine's input, once per frame before the step.
/// No press is lost however short it is: keys come from raylib's key queue and the left mouse button
/// from the X raw events where there is X. Mouse movement is look only while the cursor is captured.
/// </summary>
internal sealed class DeviceInput : IDisposable
{
    private const int Pad = 0;
    private const int LeftButton = 1;

    // Frames the device may show the button up, with no release seen, before it counts as let go.
    private const int LostReleaseFrames = 3;

    private readonly OnScreenButtons _pads;
    private readonly XButtonEvents? _xButtons;
    private readonly Action<int, bool> _onXButton;
    private readonly PointerButton _left = new();
    private bool _pointerIsOurs;
    // The pointer as the X server had it when this frame's button events were read; null when none came.
    private Vector2? _xPointer;
    private int _upWithoutRelease;
    private readonly DeviceFeed _feed = new();
    private readonly Keyboard _keyboard;

    public DeviceInput(OnScreenButtons pads)
    {
        _pads = pads;
        _xButtons = XButtonEvents.Open();
        _onXButton = OnXButton;
        _keyboard = new Keyboard(Keys);
    }

    /// <summary>The keys pressed since the last frame; the window asks it for its own keys (F11, F12).</summary>
    public KeyPresses Keys { get; } = new();

    /// <summary>The left mouse button as this frame's poll left it (the level editor reads it directly).</summary>
    internal PointerButton Left => _left;

    /// <summary>Where the pointer is in the window: where the X server had it at this frame's button events, else raylib's.</summary>
    internal Vector2 Pointer => _xPointer ?? Raylib.GetMousePosition();

    /// <summary>True when the mouse buttons come from the X raw events (no click can fall between frames).</summary>
    public bool SeesEveryClick => _xButtons is not null;

    /// <summary>Before the game input of a frame: drains the key queue and the button events.</summary>
    public void Poll(CursorControl cursor)
    {
        Keys.Poll();
        _left.BeginFrame();
        var rayDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_xButtons is not null)
        {
            _xPointer = null;
            _pointerIsOurs = cursor.Locked || Raylib.IsCursorOnScreen();
            if (!cursor.Locked && _xButtons.HasEvents && _xButtons.PointerOnScreen(out var sx, out var sy))
            {
                var window = Raylib.GetWindowPosition();
                var p = new Vector2(sx - window.X, sy - window.Y);
                _xPointer = p;
                _pointerIsOurs = p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
            }
            var before = (_left.Pressed, _left.Releases);
            _xButtons.Drain(_onXButton);
            var heard = before != (_left.Pressed, _left.Releases);
            // A release the event source never delivered must not hold the button for ever.
            _upWithoutRelease = rayDown || heard ? 0 : _upWithoutRelease + 1;
            if (_upWithoutRelease >= LostReleaseFrames)
            {
                _left.LetGo();
            }
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                _left.Press();
            }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) || (!rayDown && _left.Down && !_left.Pressed))
            {
                _left.Release();
            }
        }
    }

    /// <summary>A scene was loaded: keys and buttons held now count as up until they are let go.</summary>
    public void ForgetHeld()
    {
        Keys.ForgetHeld();
        _left.Forget();
        _feed.ForgetHeld(ReadPad());
    }

    /// <summary>Feeds this frame's device state; <paramref name="padsShown"/> says whether the on-screen Use and Fire pads are
    /// on screen, since only then may they take the pointer's presses from the buttons under them.</summary>
    public void Feed(InputState input, float frameTime, int width, int height, CursorControl cursor, bool padsShown)
    {
        // A free pointer is for reaching buttons; only a captured one turns the view.
        var look = Vector2.Zero;
        if (cursor.LookAllowed)
        {
            var delta = Raylib.GetMouseDelta();
            look = new Vector2(delta.X, -delta.Y);
        }
        input.Look = look;
        _feed.Apply(input, _keyboard, ReadPad(), frameTime);

        var pointer = cursor.Locked ? new Vector2(width * 0.5f, height * 0.5f) : _xPointer ?? Raylib.GetMousePosition();
        var down = _left.Down;
        var released = _left.Releases > 0;
        var capturedBefore = _pads.Captured;
        _pads.Update(width, height, pointer, down, _left.Pressed, enabled: padsShown && !cursor.Locked);
        var onPad = _pads.Captured != OnScreenButton.None || (released && capturedBefore != OnScreenButton.None);

        input.MousePosition = pointer;
        input.MouseHeld = down && !onPad;
        // A captured cursor is aiming, not pointing: its clicks press no hidden button.
        if (!onPad && !cursor.Locked)
        {
            for (var i = 0; i < _left.Releases; i++)
            {
                input.AddClick(pointer);
            }
        }
        input.SetButton(Buttons.Use, input.GetButton(Buttons.Use) || _pads.UseHeld);
        input.SetButton(Buttons.Fire, input.GetButton(Buttons.Fire) || (down && !onPad) || _pads.FireHeld);
    }

    /// <summary>The bound key of an action went down since the last frame (the window's own actions, read in
    /// scripted sessions too).</summary>
    public bool Pressed(InputBindings bindings, InputAction action) => bindings.Key(action) is var k && k != KeyCode.None && Keys.Pressed(KeyMap.ToRaylib(k));

    public void Dispose() => _xButtons?.Dispose();

    private void OnXButton(int button, bool pressed)
    {
        if (button != LeftButton)
        {
            return;
        }
        if (!pressed)
        {
            _left.Release();
        }
        else if (_pointerIsOurs)
        {
            _left.Press();
        }
    }

    private static bool RightTrigger() => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0.3f;

    private static bool LeftTrigger() => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > 0.3f;

    /// <summary>The first pad as raylib sees it now.</summary>
    private static GamepadState ReadPad()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            return GamepadState.None;
        }
        uint held = 0;
        foreach (var (button, raylib) in KeyMap.PadButtons)
        {
            if (Raylib.IsGamepadButtonDown(Pad, raylib))
            {
                held |= GamepadState.Bit(button);
            }
        }
        if (RightTrigger())
        {
            held |= GamepadState.Bit(PadButton.RightTrigger);
        }
        if (LeftTrigger())
        {
            held |= GamepadState.Bit(PadButton.LeftTrigger);
        }
        var left = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        return new GamepadState(true, left, right, held);
    }

    /// <summary>The key presses read through the engine's key codes.</summary>
    private sealed class Keyboard(KeyPresses keys) : IKeyboardState
    {
        public bool Down(KeyCode key) => key != KeyCode.None && keys.Down(KeyMap.ToRaylib(key));

        public bool Pressed(KeyCode key) => key != KeyCode.None && keys.Pressed(KeyMap.ToRaylib(key));
    }
}
