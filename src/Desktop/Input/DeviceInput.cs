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
    private bool _padUseStale;
    private bool _padFireStale;

    public DeviceInput(OnScreenButtons pads)
    {
        _pads = pads;
        _xButtons = XButtonEvents.Open();
        _onXButton = OnXButton;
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
        var pad = Raylib.IsGamepadAvailable(Pad);
        _padUseStale = pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);
        _padFireStale = pad && RightTrigger();
    }

    /// <summary>Feeds this frame's device state; <paramref name="padsShown"/> says whether the on-screen Use and Fire pads are
    /// on screen, since only then may they take the pointer's presses from the buttons under them.</summary>
    public void Feed(InputState input, float frameTime, int width, int height, CursorControl cursor, bool padsShown)
    {
        var pad = Raylib.IsGamepadAvailable(Pad);

        var move = new Vector2(Axis(KeyMap.StrafeRight, KeyMap.StrafeLeft), Axis(KeyMap.Forward, KeyMap.Back));
        var look = Vector2.Zero;
        // A free pointer is for reaching buttons; only a captured one turns the view.
        if (cursor.LookAllowed)
        {
            var delta = Raylib.GetMouseDelta();
            look = new Vector2(delta.X, -delta.Y);
        }
        if (pad)
        {
            var left = StickMath.ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
            move += new Vector2(left.X, -left.Y);
            var right = StickMath.ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
            look += new Vector2(right.X, -right.Y) * (StickMath.LookPixelsPerSecond * frameTime);
        }
        input.Move = StickMath.ClampUnit(move);
        input.Look = look;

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

        var padUse = pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);
        var trigger = pad && RightTrigger();
        _padUseStale &= padUse;
        _padFireStale &= trigger;
        input.SetButton(Buttons.Use, AnyDown(KeyMap.Use) || _pads.UseHeld || (padUse && !_padUseStale));
        input.SetButton(Buttons.Fire, (down && !onPad) || _pads.FireHeld || (trigger && !_padFireStale));
        input.SetButton(Buttons.Jump, AnyDown(KeyMap.Jump));

        foreach (var (key, physical) in KeyMap.Keys)
        {
            foreach (var k in physical)
            {
                if (Keys.Pressed(k))
                {
                    input.PressKey(key);
                    break;
                }
            }
        }
        if (pad)
        {
            foreach (var (button, key) in _padKeys)
            {
                if (Raylib.IsGamepadButtonPressed(Pad, button))
                {
                    input.PressKey(key);
                }
            }
        }
    }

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

    // Start pauses like Escape; the d-pad, A and B work the menus as the arrows, Enter and back do.
    private static readonly (GamepadButton Button, Key Key)[] _padKeys =
    [
        (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Back),
    ];

    private float Axis(KeyboardKey[] positive, KeyboardKey[] negative) => (AnyDown(positive) ? 1f : 0f) - (AnyDown(negative) ? 1f : 0f);

    private bool AnyDown(KeyboardKey[] keys)
    {
        foreach (var k in keys)
        {
            if (Keys.Down(k))
            {
                return true;
            }
        }
        return false;
    }
}
