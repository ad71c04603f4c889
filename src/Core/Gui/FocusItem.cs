using Sortie.Core.Primitives;
using Sortie.Core.Ui;

namespace Sortie.Core.Gui;

/// <summary>
/// Something a menu player can move the keyboard or gamepad focus to this frame: a retained-UI button or
/// slider (<see cref="Element"/> set), or an immediate-mode button met in the layout pass.
/// </summary>
public readonly record struct FocusItem(Rect Rect, UiElement? Element, bool IsBack);
