/*
 * Layout gathers focus items, Click hit-tests buttons, only Repaint records commands.
 */
namespace Sortie.Core.Gui;

public enum GuiEventType
{
    Layout,
    Click,
    Repaint,
}
