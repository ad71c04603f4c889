using System.Numerics;
using Raylib_cs;
using Sortie.Core.Input;

namespace Sortie.Desktop.Input;

/// <summary>Reads keyboard, mouse and the first gamepad into the engine's input, once per frame before the step.</summary>
internal sealed class DeviceInput
{
    private const int Pad = 0;
    private readonly OnScreenButtons _pads;

    public DeviceInput(OnScreenButtons pads)
    {
        _pads = pads;
    }

    public void Feed(InputState input, float frameTime, int width, int height, CursorControl cursor)
    {
        var pad = Raylib.IsGamepadAvailable(Pad);

        var move = new Vector2(Axis(KeyMap.StrafeRight, KeyMap.StrafeLeft), Axis(KeyMap.Forward, KeyMap.Back));
        var look = Vector2.Zero;
        if (!cursor.JustChanged)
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

        var pointer = cursor.Locked ? new Vector2(width * 0.5f, height * 0.5f) : Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var capturedBefore = _pads.Captured;
        _pads.Update(width, height, pointer, down, pressed, enabled: !cursor.Locked);
        var onPad = _pads.Captured != OnScreenButton.None || (released && capturedBefore != OnScreenButton.None);

        input.MousePosition = pointer;
        input.MouseHeld = down && !onPad;
        if (released && !onPad)
        {
            input.AddClick(pointer);
        }

        var trigger = pad && Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0.3f;
        input.SetButton("Use", AnyDown(KeyMap.Use) || _pads.UseHeld || (pad && Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown)));
        input.SetButton("Fire", (down && !onPad) || _pads.FireHeld || trigger);
        input.SetButton("Jump", AnyDown(KeyMap.Jump));

        foreach (var (key, physical) in KeyMap.Keys)
        {
            foreach (var k in physical)
            {
                if (Raylib.IsKeyPressed(k))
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

    private static float Axis(KeyboardKey[] positive, KeyboardKey[] negative) => (AnyDown(positive) ? 1f : 0f) - (AnyDown(negative) ? 1f : 0f);

    private static bool AnyDown(KeyboardKey[] keys)
    {
        foreach (var k in keys)
        {
            if (Raylib.IsKeyDown(k))
            {
                return true;
            }
        }
        return false;
    }
}
