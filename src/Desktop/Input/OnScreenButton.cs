/*
 * Tells which pad owns the current press, None by default.
 */
namespace Sortie.Desktop.Input;

internal enum OnScreenButton
{
    None,
    Use,
    Fire,
}
