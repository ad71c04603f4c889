/*
 * Selects the formulas a Collider uses for its bounds, nearest point and ray test.
 */
namespace Sortie.Core.Physics;

public enum ColliderShape
{
    Box,
    Sphere,
    Capsule,
}
