namespace Sortie.Core.Platform;

/// <summary>
/// Graphics settings as the game sets them; the backend applies what it can when the game calls
/// <see cref="PlatformServices.ApplyQuality"/>. Choosing a quality level puts its bundle in force; the single
/// settings set after it override the bundle's.
/// </summary>
public sealed class QualitySettings
{
    public static readonly QualityLevel[] Levels =
    [
        new("Very Low", 0, 60f, 0, 0, 0, 0, 0),
        new("Low", 1, 100f, 0, 0, 1, 0, 1),
        new("Medium", 2, 160f, 1, 0, 2, 0, 2),
        new("High", 2, 250f, 1, 0, 4, 512, 2),
        new("Very High", 3, 400f, 1, 4, 6, 1024, 2),
        new("Ultra", 3, 600f, 2, 8, 8, 2048, 2),
    ];

    public static readonly string[] Names = [.. Levels.Select(l => l.Name)];

    public QualitySettings()
    {
        SetQualityLevel(DefaultLevel);
    }

    /// <summary>The level a fresh install starts on.</summary>
    public const int DefaultLevel = 3;

    /// <summary>Index into <see cref="Levels"/>.</summary>
    public int QualityLevel { get; private set; }

    public int LightingDetail { get; set; }

    /// <summary>Point and spot lights drawn per pixel, the nearest first.</summary>
    public int PixelLights { get; set; }

    /// <summary>Edge of the main light's shadow map in texels; 0 draws no shadow.</summary>
    public int ShadowMapSize { get; set; }

    /// <summary>Texture filter: 0 nearest texel, 1 bilinear, 2 trilinear.</summary>
    public int FilterMode { get; set; }

    /// <summary>Metres beyond which nothing is drawn (the camera's own far plane still applies when nearer).</summary>
    public float DrawDistance { get; set; }

    /// <summary>0 off, 1 on, 2 forced on.</summary>
    public int AnisotropicFiltering { get; set; }

    /// <summary>Samples: 0, 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; }

    /// <summary>0 off (the frame pacer still caps the rate), 1 every vertical blank, 2 every second one.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Bone weights for skinning: 1, 2 or 4.</summary>
    public int BlendWeights { get; set; } = 2;

    /// <summary>The window fills the screen. Not part of a quality level: the options screen sets it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Window size in windowed mode; 0 keeps the size the window has.</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    /// <summary>
    /// Puts a level's bundle in force. An index outside the list takes the nearest level, as a stored value from
    /// an older or newer build should. Vertical sync and bone weights are not part of a bundle.
    /// </summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var i = Math.Clamp(index, 0, Levels.Length - 1);
        var level = Levels[i];
        QualityLevel = i;
        LightingDetail = level.LightingDetail;
        PixelLights = level.PixelLights;
        ShadowMapSize = level.ShadowMapSize;
        FilterMode = level.FilterMode;
        DrawDistance = level.DrawDistance;
        AnisotropicFiltering = level.AnisotropicFiltering;
        if (applyExpensiveChanges)
        {
            AntiAliasing = level.AntiAliasing;
        }
    }
}
