namespace Sortie.Core.Input;

/// <summary>What the player can bind a key and a pad button to, in the order the controls page lists them.</summary>
public enum InputAction
{
    MoveForward,
    MoveBack,
    StrafeLeft,
    StrafeRight,
    Use,
    Fire,
    Jump,
    /// <summary>Pauses and resumes; in the game's input it is the Escape key.</summary>
    Pause,
    /// <summary>The second pause key; in the game's input it is the Tab key.</summary>
    PauseAlt,
    /// <summary>Frees or captures the mouse; in the game's input it is the L key.</summary>
    CursorLock,
    Fullscreen,
    Screenshot,
    Recording,
    TriggerOutlines,
}
