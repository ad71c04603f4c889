namespace Sortie.Core.Input;

/// <summary>A gamepad button, named by its place on an Xbox-style pad (A at the bottom of the right face).
/// The triggers count as buttons once pulled past a third.</summary>
public enum PadButton
{
    None,
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
