using Sortie.Core.Assets;
using Sortie.Core.Primitives;

namespace Sortie.Core.Gui;

/// <summary>One thing the paint pass asked to draw, in screen pixels; the backend draws them in order.</summary>
public readonly record struct GuiCommand(
    GuiCommandKind Kind,
    Rect Rect,
    string? Text,
    Texture? Texture,
    GuiStyle? Style,
    Color Tint,
    ButtonLook Look = ButtonLook.Normal,
    float Value = 0f);
