using Sortie.Core.Scene;

namespace Sortie.Core.Physics;

/// <summary>
/// Marks an object whose colliders are reported by trigger volumes: the player, enemies, thrown things.
/// Static level geometry never carries one.
/// </summary>
[TracksState]
public sealed class Body : Component
{
    /// <summary>Physics must not turn the object (the look camera sets this on its view).</summary>
    public bool FreezeRotation { get; set { field = value; Touch(); } }
}
