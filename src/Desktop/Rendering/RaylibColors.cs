/*
 * Converts colours either to clamped bytes with alpha or to unclamped floats without it.
 */
using GameColor = Sortie.Core.Primitives.Color;
using RayColor = Raylib_cs.Color;

namespace Sortie.Desktop.Rendering;

/// <summary>The game's 0..1 colours as raylib's bytes.</summary>
internal static class RaylibColors
{
    public static RayColor ToRay(GameColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static System.Numerics.Vector3 Rgb(GameColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Clamping keeps out-of-range values from wrapping: 1.2 gives 306, then 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
