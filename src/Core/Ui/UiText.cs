using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;

namespace Sortie.Core.Ui;

/// <summary>A retained-UI text.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 24;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    private GuiStyle? _style;

    internal override void Paint(UiSystem ui, Rect screen, float scale)
    {
        _style ??= new GuiStyle { Name = "ui-text" };
        _style.FontSize = CanvasScale.FontSize(FontSize, scale);
        _style.TextColor = Color.White;
        _style.Alignment = Alignment;
        ui.Add(new GuiCommand(GuiCommandKind.Label, screen, Text, null, _style, Color));
    }
}
