namespace Sortie.Game.Menus;

/// <summary>A level menu of the "level" track (see <see cref="LevelMenuBase"/>) whose slide-show-only form loads "level7-gun1".</summary>
public sealed class MenuManagerGun : LevelMenuBase
{
    protected override string FixedScene => "level7-gun1";
}
