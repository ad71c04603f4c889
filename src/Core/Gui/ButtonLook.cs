/*
 * ImmediateGui picks Hover or Pressed while painting, from pointer and mouse.
 */
namespace Sortie.Core.Gui;

public enum ButtonLook
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
