namespace Sortie.Game.Menus;

/// <summary>A level menu of the "level" track (see <see cref="LevelMenuBase"/>) whose slide-show-only form loads "level2-knife1".</summary>
public sealed class MenuManagerKnife : LevelMenuBase
{
    protected override string FixedScene => "level2-knife1";
}
