using Sortie.Core;
using Sortie.Core.Platform;
using Sortie.Core.Prefs;

namespace Sortie.Packages.Menu;

/// <summary>
/// The stored graphics option values ("TavQuality" and the rest) and what each puts in force. The menu kit's
/// options screen and the game's options appliers share it, so a value the screen offers is always one the
/// appliers understand.
/// </summary>
public static class StoredOptions
{
    /// <summary>"TavAnisoStropic" 0, 1, 2 → off, on, forced on.</summary>
    public static readonly int[] AnisotropicModes = [0, 1, 2];

    /// <summary>"TavAntiAliasing" 0..3 → samples.</summary>
    public static readonly int[] AntiAliasingSamples = [0, 2, 4, 8];

    /// <summary>"TavVSync" 0..2 → vertical blanks per frame.</summary>
    public static readonly int[] VSyncCounts = [0, 1, 2];

    /// <summary>"TavBlendWeight" 0..2 → bones per vertex.</summary>
    public static readonly int[] BoneWeights = [1, 2, 4];

    /// <summary>
    /// Puts the quality level in force, then the single settings over it; a value outside its list leaves what
    /// the level set. Then the window applies what it can.
    /// </summary>
    public static void Apply(Engine engine, int quality, int anisotropic, int antiAliasing, int vSync, int boneWeights)
    {
        var q = engine.Platform.Quality;
        q.SetQualityLevel(quality, applyExpensiveChanges: true);
        if (anisotropic is >= 0 and <= 2)
        {
            q.AnisotropicFiltering = AnisotropicModes[anisotropic];
        }
        if (antiAliasing is >= 0 and <= 3)
        {
            q.AntiAliasing = AntiAliasingSamples[antiAliasing];
        }
        if (vSync is >= 0 and <= 2)
        {
            q.VSyncCount = VSyncCounts[vSync];
        }
        if (boneWeights is >= 0 and <= 2)
        {
            q.BlendWeights = BoneWeights[boneWeights];
        }
        engine.Platform.ApplyQuality();
    }

    /// <summary>
    /// The anti-aliasing samples the stored options put in force, read as the scenes' options appliers and
    /// <see cref="ApplyStored"/> read them, without an engine: the window has to choose multisampling as it
    /// opens, before the first scene's appliers run. Nothing stored is the fresh install's level.
    /// </summary>
    public static int StoredAntiAliasing(IPreferenceStore prefs)
    {
        var antiAliasing = prefs.HasKey("TavAntiAliasing") ? prefs.GetInt("TavAntiAliasing") : 0;
        if (antiAliasing is >= 0 and <= 3)
        {
            return AntiAliasingSamples[antiAliasing];
        }
        var quality = prefs.HasKey("TavQuality") ? prefs.GetInt("TavQuality") : QualitySettings.DefaultLevel;
        return QualitySettings.Levels[Math.Clamp(quality, 0, QualitySettings.Levels.Length - 1)].AntiAliasing;
    }

    /// <summary>The options screen's way to put what it has just stored in force, read as the appliers read it.</summary>
    public static void ApplyStored(Engine engine)
    {
        var prefs = engine.Prefs;
        var quality = prefs.HasKey("TavQuality") ? prefs.GetInt("TavQuality") : engine.Platform.Quality.QualityLevel;
        Apply(engine, quality, prefs.GetInt("TavAnisoStropic"), prefs.GetInt("TavAntiAliasing"), prefs.GetInt("TavVSync"), prefs.GetInt("TavBlendWeight"));
    }
}
