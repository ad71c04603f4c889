using System.Numerics;
using Sortie.Core.Scene;

namespace Sortie.Core.Physics;

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object of the hit collider's body when it has one, else of the collider itself.</summary>
    public GameObject GameObject => Collider.AttachedBody?.GameObject ?? Collider.GameObject;
}
