namespace Sortie.Core.Input;

/// <summary>Keys the game asks for by what they do; the backend maps physical keys onto these.</summary>
public enum Key
{
    Escape,
    Tab,
    L,
    Space,
    Enter,
    Backspace,
    Up,
    Down,
    Left,
    Right,
    P,
    M,
    F1,
    F12,
    /// <summary>The gamepad's B: back in menus (presses the shown menu's back button).</summary>
    Back,
}
