using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;

namespace Sortie.Core.Ui;

/// <summary>A retained-UI picture or plain coloured panel (the fade panel is one).</summary>
public sealed class UiImage : UiElement
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    internal override void Paint(UiSystem ui, Rect screen, float scale) =>
        ui.Add(new GuiCommand(GuiCommandKind.Image, screen, null, Texture, null, Color));
}
