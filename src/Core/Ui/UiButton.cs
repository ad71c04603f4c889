using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;

namespace Sortie.Core.Ui;

/// <summary>A retained-UI button; a click on it while interactable runs its click list.</summary>
public sealed class UiButton : UiElement
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 24;
    public Texture? Texture { get; set; }
    public bool Interactable { get; set; } = true;
    public EventList OnClick { get; set; } = new();

    /// <summary>This button is its menu's way back: the gamepad's B presses it.</summary>
    public bool Back { get; set; }

    private readonly GuiStyle _style = GuiStyle.Button();

    internal override void Paint(UiSystem ui, Rect screen, float scale)
    {
        _style.FontSize = CanvasScale.FontSize(FontSize, scale);
        var look = !Interactable ? ButtonLook.Disabled : ui.LookAt(screen);
        ui.Add(new GuiCommand(GuiCommandKind.Button, screen, Text, Texture, _style, Color.White, look));
    }

    internal override bool Click(float x, float y, Rect screen)
    {
        if (!Interactable)
        {
            return true;
        }
        OnClick.Invoke();
        return true;
    }
}
