namespace Sortie.Game.Menus;

/// <summary>A level menu of the "level" track (see <see cref="LevelMenuBase"/>) whose slide-show-only form loads "level0".</summary>
public sealed class MenuManager : LevelMenuBase
{
    protected override string FixedScene => "level0";
}
