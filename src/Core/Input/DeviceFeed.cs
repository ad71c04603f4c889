using System.Numerics;

namespace Sortie.Core.Input;

/// <summary>
/// Turns the keyboard and the pad of a frame into the engine's input through the bindings: walking and looking,
/// the held Use, Fire and Jump, the pause and cursor keys the components ask for (Escape, Tab, L), the actions the
/// window answers itself, and the menu keys. The menu keys stay where players look for them whatever is bound:
/// the arrows and the d-pad move the focus, Enter and A press, Escape and B go back.
/// </summary>
public sealed class DeviceFeed
{
    private static readonly InputAction[] _actions = Enum.GetValues<InputAction>();

    // Keys whose meaning is their name: the menus and the scripts ask for them as they stand.
    private static readonly (KeyCode Physical, Key Key)[] _fixedKeys =
    [
        (KeyCode.Space, Key.Space),
        (KeyCode.Enter, Key.Enter),
        (KeyCode.KpEnter, Key.Enter),
        (KeyCode.Backspace, Key.Backspace),
        (KeyCode.Up, Key.Up),
        (KeyCode.Down, Key.Down),
        (KeyCode.Left, Key.Left),
        (KeyCode.Right, Key.Right),
        (KeyCode.P, Key.P),
        (KeyCode.M, Key.M),
        (KeyCode.F1, Key.F1),
        (KeyCode.F12, Key.F12),
    ];

    private static readonly (PadButton Button, Key Key)[] _padMenuKeys =
    [
        (PadButton.DPadUp, Key.Up),
        (PadButton.DPadDown, Key.Down),
        (PadButton.DPadLeft, Key.Left),
        (PadButton.DPadRight, Key.Right),
        (PadButton.A, Key.Enter),
        (PadButton.B, Key.Back),
    ];

    private uint _padHeldBefore;
    // Pad buttons held when a scene loaded: they belong to the scene before until let go.
    private uint _padStale;

    /// <summary>A scene was loaded: what the pad holds now counts as up until it is let go.</summary>
    public void ForgetHeld(in GamepadState pad) => _padStale = pad.Connected ? pad.HeldMask : 0;

    /// <summary>
    /// Feeds the frame. Sets <see cref="InputState.Move"/>, adds the right stick to <see cref="InputState.Look"/>
    /// (the mouse is the backend's), sets the bound buttons and presses the keys; the backend adds its own
    /// sources (mouse button, on-screen pads) to Use and Fire afterwards.
    /// </summary>
    public void Apply(InputState input, IKeyboardState keys, in GamepadState pad, float frameTime)
    {
        var b = input.Bindings;
        var held = pad.Connected ? pad.HeldMask : 0u;
        _padStale &= held;
        var live = held & ~_padStale;
        var pressed = held & ~_padHeldBefore;
        _padHeldBefore = held;

        var move = new Vector2(
            Axis(keys, b.Key(InputAction.StrafeRight), KeyCode.Right, b.Key(InputAction.StrafeLeft), KeyCode.Left),
            Axis(keys, b.Key(InputAction.MoveForward), KeyCode.Up, b.Key(InputAction.MoveBack), KeyCode.Down));
        if (pad.Connected)
        {
            var left = StickMath.ApplyDeadZone(pad.LeftStick);
            move += new Vector2(left.X, -left.Y);
            var right = StickMath.ApplyDeadZone(pad.RightStick);
            input.Look += new Vector2(right.X, -right.Y) * (StickMath.LookPixelsPerSecond * frameTime);
            move += new Vector2(PadAxis(live, b, InputAction.StrafeRight, InputAction.StrafeLeft), PadAxis(live, b, InputAction.MoveForward, InputAction.MoveBack));
        }
        input.Move = StickMath.ClampUnit(move);

        input.SetButton(Buttons.Use, HeldNow(keys, live, b, InputAction.Use));
        input.SetButton(Buttons.Fire, HeldNow(keys, live, b, InputAction.Fire));
        input.SetButton(Buttons.Jump, HeldNow(keys, live, b, InputAction.Jump));

        foreach (var a in _actions)
        {
            var key = b.Key(a);
            var button = b.Pad(a);
            if ((key != KeyCode.None && keys.Pressed(key)) || (button != PadButton.None && (pressed & GamepadState.Bit(button)) != 0))
            {
                input.PressAction(a);
                switch (a)
                {
                    case InputAction.Pause: input.PressKey(Key.Escape); break;
                    case InputAction.PauseAlt: input.PressKey(Key.Tab); break;
                    case InputAction.CursorLock: input.PressKey(Key.L); break;
                }
            }
        }
        foreach (var (physical, key) in _fixedKeys)
        {
            if (keys.Pressed(physical))
            {
                input.PressKey(key);
            }
        }
        // Escape goes back in the menus even when the pause is on another key.
        if (b.Key(InputAction.Pause) != KeyCode.Escape && keys.Pressed(KeyCode.Escape))
        {
            input.PressKey(Key.Back);
        }
        foreach (var (button, key) in _padMenuKeys)
        {
            if ((pressed & GamepadState.Bit(button)) != 0)
            {
                input.PressKey(key);
            }
        }
        for (var k = KeyCode.A; k <= KeyCode.KpEnter; k++)
        {
            if (keys.Pressed(k))
            {
                input.PhysicalKeyPressed ??= k;
            }
        }
        for (var p = PadButton.A; p <= PadButton.DPadRight; p++)
        {
            if ((pressed & GamepadState.Bit(p)) != 0)
            {
                input.PadButtonPressed ??= p;
            }
        }
    }

    private static bool HeldNow(IKeyboardState keys, uint live, InputBindings b, InputAction action)
    {
        var key = b.Key(action);
        var button = b.Pad(action);
        return (key != KeyCode.None && keys.Down(key)) || (button != PadButton.None && (live & GamepadState.Bit(button)) != 0);
    }

    private static float Axis(IKeyboardState keys, KeyCode positive, KeyCode positiveFixed, KeyCode negative, KeyCode negativeFixed)
    {
        var p = (positive != KeyCode.None && keys.Down(positive)) || keys.Down(positiveFixed);
        var n = (negative != KeyCode.None && keys.Down(negative)) || keys.Down(negativeFixed);
        return (p ? 1f : 0f) - (n ? 1f : 0f);
    }

    private static float PadAxis(uint live, InputBindings b, InputAction positive, InputAction negative)
    {
        var p = b.Pad(positive) != PadButton.None && (live & GamepadState.Bit(b.Pad(positive))) != 0;
        var n = b.Pad(negative) != PadButton.None && (live & GamepadState.Bit(b.Pad(negative))) != 0;
        return (p ? 1f : 0f) - (n ? 1f : 0f);
    }
}
