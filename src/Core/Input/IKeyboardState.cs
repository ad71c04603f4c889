namespace Sortie.Core.Input;

/// <summary>The keyboard as the backend read it this frame.</summary>
public interface IKeyboardState
{
    /// <summary>Held now, or tapped since the last frame.</summary>
    bool Down(KeyCode key);

    /// <summary>Went down since the last frame, however briefly.</summary>
    bool Pressed(KeyCode key);
}
