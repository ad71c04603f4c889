using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Input;
using Sortie.Core.Primitives;

namespace Sortie.Core.Ui;

/// <summary>A retained-UI text. A "{Use}" in it (any action's name in braces) shows the key bound to that action.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 24;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    private GuiStyle? _style;
    private BoundText _shown;

    internal override void Paint(UiSystem ui, Rect screen, float scale)
    {
        _style ??= new GuiStyle { Name = "ui-text" };
        _style.FontSize = CanvasScale.FontSize(FontSize, scale);
        _style.TextColor = Color.White;
        _style.Alignment = Alignment;
        ui.Add(new GuiCommand(GuiCommandKind.Label, screen, _shown.Get(ui.Bindings, Text), null, _style, Color));
    }
}
