using Sortie.Core.Assets;

namespace Sortie.Game.Menus;

/// <summary>A level menu of the "level" track (see <see cref="LevelMenuBase"/>) whose slide-show-only form loads "level2".</summary>
public sealed class MenuManagerFirst : LevelMenuBase
{
    public GuiStyle? newFontStyle;

    protected override string FixedScene => "level2";

    /// <summary>The look of the six fixed-text buttons; the level rows keep the default button.</summary>
    protected override GuiStyle? FixedStyle
    {
        get
        {
            if (newFontStyle is null)
            {
                ReportUnset(nameof(newFontStyle), "the menu's buttons keep the default look");
            }
            return newFontStyle;
        }
    }
}
