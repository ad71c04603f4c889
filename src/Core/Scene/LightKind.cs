namespace Sortie.Core.Scene;

/// <summary>What a <see cref="Light"/> is: a lamp that shines all round, a cone, the sun, or the room's fill.</summary>
public enum LightKind
{
    Point,
    Spot,
    Directional,
    Ambient,
}
