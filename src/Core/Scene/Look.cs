using System.Numerics;
using Sortie.Core.Assets;
using Sortie.Core.Primitives;

namespace Sortie.Core.Scene;

public enum LookShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>What the renderer draws for an object: a primitive of a size, colour and optional texture.</summary>
public sealed class Look
{
    /// <summary>Counts the writes to this look, so the state digest can tell an unchanged one without reading it;
    /// bookkeeping, not a value of the look.</summary>
    [Replay.NotState]
    internal int Changes;

    public LookShape Shape { get; set { field = value; Changes++; } } = LookShape.Box;

    /// <summary>Size in the object's local units (box edges; sphere, cylinder, capsule, cone: x = diameter, y = height).</summary>
    public Vector3 Size { get; set { field = value; Changes++; } } = Vector3.One;

    public Vector3 Offset { get; set { field = value; Changes++; } }
    public Color Color { get; set { field = value; Changes++; } } = Color.White;
    public Texture? Texture { get; set { field = value; Changes++; } }

    /// <summary>Unlit: drawn at full colour whatever the light (lamps, screens, signs).</summary>
    public bool Emissive { get; set { field = value; Changes++; } }

    /// <summary>A model drawn instead of the shape (at its own size, times the object's scale), its colours tinted by
    /// <see cref="Color"/>. A model with a skeleton plays the clip named like the current state of the object's
    /// Animator (clips "Idle" and "Walk" loop, the others hold their last pose); without an Animator, "Idle".</summary>
    public Model? Model { get; set { field = value; Changes++; } }

    /// <summary>Texture repeats per world unit instead of stretching once over each face.</summary>
    public float TextureTiling { get; set { field = value; Changes++; } }
}
