namespace Sortie.Core.Physics;

/// <summary>Whether one ray cast hits trigger volumes: as the level's setting says, or always, or never
/// (bullets and sight lines pass through volumes whatever the level says).</summary>
public enum QueryTriggers
{
    UseSetting,
    Hit,
    Ignore,
}
