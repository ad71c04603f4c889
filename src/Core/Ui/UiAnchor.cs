/*
 * Selects how UiElement lays out its Rect.
 */
namespace Sortie.Core.Ui;

public enum UiAnchor
{
    /// <summary>
    /// The zero value, though UiElement starts at Center.
    /// </summary>
    Stretch,
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
