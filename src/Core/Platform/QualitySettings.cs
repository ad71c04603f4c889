namespace Sortie.Core.Platform;

/// <summary>Graphics settings as the game sets them; the backend applies what it can.</summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    public int QualityLevel { get; set; } = 3;

    /// <summary>0 off, 1 on, 2 forced on.</summary>
    public int AnisotropicFiltering { get; set; }

    /// <summary>Samples: 0, 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; }

    public int VSyncCount { get; set; } = 1;

    /// <summary>Bone weights for skinning: 1, 2 or 4.</summary>
    public int BlendWeights { get; set; } = 2;
}
