/*
 * Gives InputState.LockState its two values; a new InputState starts at None, the zero value.
 */
namespace Sortie.Core.Input;

public enum CursorLockMode
{
    None,
    Locked,
}
