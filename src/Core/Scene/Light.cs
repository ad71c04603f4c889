using Sortie.Core.Primitives;

namespace Sortie.Core.Scene;

/// <summary>
/// A light of the scene, drawn per pixel by the renderer while its object is active. A point light shines
/// all round from the object's position and fades to nothing at <see cref="Range"/>; a spot light shines
/// along the object's forward axis in a cone of <see cref="SpotAngle"/> degrees; a directional light is the
/// sun along the object's forward axis (the first one live replaces the camera's own light direction); ambient
/// light fills every surface evenly (all live ones add up and replace the camera's ambient).
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness at the light's full strength, multiplying <see cref="Color"/>.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Metres at which a point or spot light has faded out.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The whole opening of a spot light's cone, in degrees.</summary>
    public float SpotAngle { get; set; } = 40f;

    /// <summary>This light may cast the shadow of the scene (at the quality levels that draw one).</summary>
    public bool Shadows { get; set; }
}
