/*
 * Tags each GuiCommand; ImmediateGui records Texture without style, Button with look.
 */
namespace Sortie.Core.Gui;

public enum GuiCommandKind
{
    Label,
    Texture,
    Box,
    Button,
    Image,
    Slider,
}
