using Sortie.Core.Prefs;

namespace Sortie.Game.Progress;

/// <summary>What the end points and the enemy watcher of the "level" track share: the opacity step of
/// their overlays and the level-end rule of "level".</summary>
public static class TimedLevelEnd
{
    public const string LevelKey = "level";

    /// <summary>Moves an opacity toward 1 by a factor clamped to 0..1.</summary>
    public static float StepOpacity(float alpha, float factor) => alpha + (1f - alpha) * Math.Clamp(factor, 0f, 1f);

    /// <summary>
    /// A finished level that was open (stored "level" at least its number) sets the record to exactly
    /// <paramref name="nextLevel"/>, which may lower it; a level beyond the record writes nothing.
    /// </summary>
    public static void ApplyLevelEndRule(IPreferenceStore prefs, int levelNumber, int nextLevel)
    {
        if (prefs.GetInt(LevelKey, 0) >= levelNumber)
        {
            prefs.SetInt(LevelKey, nextLevel);
        }
    }
}
