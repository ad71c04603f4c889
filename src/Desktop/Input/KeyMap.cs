/*
 * Translates engine keys by matching enum names and pad buttons by a written-out table.
 * DeviceInput calls ToRaylib before it asks KeyPresses about a key, and walks PadButtons to build
 * the held bits of the pad state. The tables hold no input state.
 */
using Raylib_cs;
using Sortie.Core.Input;

namespace Sortie.Desktop.Input;

/// <summary>The engine's key codes and pad buttons as raylib numbers them, and the level preview's fly keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Indexed by the key's number: GetValues sorts by value, so KeyCode must run from 0 without
    /// gaps or duplicates, or later keys shift. A name KeyboardKey lacks makes Parse throw, and the
    /// type fails to initialize.
    /// </summary>
    private static readonly KeyboardKey[] _keys = [.. Enum.GetValues<KeyCode>().Select(k => k == KeyCode.None ? KeyboardKey.Null : Enum.Parse<KeyboardKey>(k.ToString()))];

    public static KeyboardKey ToRaylib(KeyCode key) => _keys[(int)key];

    /// <summary>Pad buttons in raylib's numbering; the triggers are read from their axes.</summary>
    public static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// These are raylib keys already, so they bypass ToRaylib and its name matching.
    /// </summary>
    public static readonly KeyboardKey[] Forward = [KeyboardKey.W, KeyboardKey.Up];
    public static readonly KeyboardKey[] Back = [KeyboardKey.S, KeyboardKey.Down];
    public static readonly KeyboardKey[] StrafeLeft = [KeyboardKey.A, KeyboardKey.Left];
    public static readonly KeyboardKey[] StrafeRight = [KeyboardKey.D, KeyboardKey.Right];
}
