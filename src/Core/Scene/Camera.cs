using System.Numerics;
using Sortie.Core.Primitives;

namespace Sortie.Core.Scene;

/// <summary>The view the renderer draws from: the active object tagged "MainCamera" carrying one.
/// It also holds the room's look: background, light and fog.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 65f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 200f;
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.11f);
    public Color Ambient { get; set; } = new(0.35f, 0.36f, 0.4f);
    public Vector3 LightDirection { get; set; } = new(-0.4f, -1f, 0.3f);
    public Color FogColor { get; set; } = new(0.08f, 0.09f, 0.11f);

    /// <summary>Distance at which fog has fully covered the world; 0 turns fog off.</summary>
    public float FogDistance { get; set; } = 60f;
}
