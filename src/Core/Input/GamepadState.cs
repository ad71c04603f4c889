using System.Numerics;

namespace Sortie.Core.Input;

/// <summary>
/// One gamepad as the backend read it this frame: connected or not, the sticks (x right, y down, each -1..1, as
/// pads report them) and the held buttons. The window fills it from the device; tests build one to play a screen
/// with the pad.
/// </summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick, Vector2 RightStick, uint HeldMask)
{
    public static readonly GamepadState None = default;

    public bool Held(PadButton button) => button != PadButton.None && (HeldMask & Bit(button)) != 0;

    /// <summary>A connected pad with these buttons held and the sticks at rest.</summary>
    public static GamepadState With(params PadButton[] held)
    {
        uint mask = 0;
        foreach (var b in held)
        {
            mask |= Bit(b);
        }
        return new GamepadState(true, Vector2.Zero, Vector2.Zero, mask);
    }

    public static uint Bit(PadButton button) => 1u << (int)button;
}
