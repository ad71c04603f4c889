namespace Sortie.Game.Menus;

/// <summary>A level menu of the "level" track (see <see cref="LevelMenuBase"/>) whose slide-show-only form loads "level12-day1".</summary>
public sealed class MenuManagerDay : LevelMenuBase
{
    protected override string FixedScene => "level12-day1";
}
