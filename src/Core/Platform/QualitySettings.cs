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
        new("Very Low", 0, 60f, 0, 0),
        new("Low", 1, 100f, 0, 0),
        new("Medium", 1, 160f, 1, 0),
        new("High", 2, 250f, 1, 0),
        new("Very High", 3, 400f, 1, 4),
        new("Ultra", 3, 600f, 2, 8),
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
        var i = System.Math.Clamp(index, 0, Levels.Length - 1);
        var level = Levels[i];
        QualityLevel = i;
        LightingDetail = level.LightingDetail;
        DrawDistance = level.DrawDistance;
        AnisotropicFiltering = level.AnisotropicFiltering;
        if (applyExpensiveChanges)
        {
            AntiAliasing = level.AntiAliasing;
        }
    }
}
