using Sortie.Core.Assets;
using Sortie.Core.Gui;
using Sortie.Core.Primitives;

namespace Sortie.Desktop.Rendering;

/// <summary>Which of a style's colours a GUI element shows in each look, times the GUI tint.
/// A state colour the style leaves clear falls back to the calmer one before it.</summary>
internal static class GuiPalette
{
    private const float DisabledAlpha = 0.5f;

    public static Color Background(GuiStyle style, ButtonLook look, Color tint)
    {
        var c = look switch
        {
            ButtonLook.Hover => Pick(style.HoverColor, style.BackgroundColor),
            ButtonLook.Pressed => Pick(style.ActiveColor, Pick(style.HoverColor, style.BackgroundColor)),
            ButtonLook.Disabled => Faded(style.BackgroundColor),
            _ => style.BackgroundColor,
        };
        return c * tint;
    }

    /// <summary>Tint of a style's background texture: white, or the state colour while hovered or pressed.</summary>
    public static Color BackgroundTexture(GuiStyle style, ButtonLook look, Color tint)
    {
        var c = look switch
        {
            ButtonLook.Hover => Opaque(Pick(style.HoverColor, Color.White)),
            ButtonLook.Pressed => Opaque(Pick(style.ActiveColor, Pick(style.HoverColor, Color.White))),
            ButtonLook.Disabled => Faded(Color.White),
            _ => Color.White,
        };
        return c * tint;
    }

    public static Color Text(GuiStyle style, ButtonLook look, Color tint)
    {
        var c = look switch
        {
            ButtonLook.Hover or ButtonLook.Pressed => Pick(style.HoverTextColor, style.TextColor),
            ButtonLook.Disabled => Faded(style.TextColor),
            _ => style.TextColor,
        };
        return c * tint;
    }

    private static Color Pick(Color preferred, Color fallback) => preferred.A > 0f ? preferred : fallback;

    private static Color Opaque(Color c) => c with { A = 1f };

    private static Color Faded(Color c) => c with { A = c.A * DisabledAlpha };
}
