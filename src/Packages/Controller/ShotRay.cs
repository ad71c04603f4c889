using System.Numerics;
using Sortie.Core;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Packages.Controller;

/// <summary>Ray casts for bullets and sight lines, which pass through trigger volumes whatever the level's query setting.</summary>
internal static class ShotRay
{
    public static bool Cast(Engine engine, Vector3 origin, Vector3 direction, float range, GameObject? ignore, out RaycastHit hit) =>
        engine.Physics.Raycast(origin, direction, out hit, range, ignore, QueryTriggers.Ignore);
}
