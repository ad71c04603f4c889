namespace Sortie.Core.Platform;

/// <summary>
/// One entry of the game's list of quality levels: a bundle of render settings that choosing the level puts in
/// force. <see cref="LightingDetail"/>: 0 flat (ambient and sun, no lamps), 1 per-pixel lamps, 2 and fog,
/// 3 and soft shadow edges. <see cref="PixelLights"/>: point and spot lights drawn per pixel.
/// <see cref="ShadowMapSize"/>: the main light's shadow map edge in texels, 0 no shadow.
/// <see cref="FilterMode"/>: 0 nearest texel, 1 bilinear, 2 trilinear (anisotropic filtering goes on top).
/// </summary>
public sealed record QualityLevel(string Name, int LightingDetail, float DrawDistance, int AnisotropicFiltering, int AntiAliasing,
    int PixelLights, int ShadowMapSize, int FilterMode);
