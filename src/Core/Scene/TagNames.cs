namespace Sortie.Core.Scene;

/// <summary>The tags the game's components test and search for; level designers set them in scene files.</summary>
public static class TagNames
{
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
    public const string Key = "Key";
    public const string Flesh = "Flesh";
    public const string Civilian = "Civilian";
    public const string Bomb = "Bomb";
    public const string Briefcase = "Briefcase";
}
