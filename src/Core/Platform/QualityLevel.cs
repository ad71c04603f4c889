namespace Sortie.Core.Platform;

/// <summary>
/// One entry of the game's list of quality levels: a bundle of render settings that choosing the level puts in
/// force. <see cref="LightingDetail"/>: 0 flat, 1 sun only, 2 sun and fog, 3 everything.
/// </summary>
public sealed record QualityLevel(string Name, int LightingDetail, float DrawDistance, int AnisotropicFiltering, int AntiAliasing);
