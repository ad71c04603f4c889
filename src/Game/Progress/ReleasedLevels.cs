using Sortie.Core.Prefs;

namespace Sortie.Game.Progress;

/// <summary>
/// The two operations every level-releasing class performs on its own released-level counter: the
/// counter load when one of its components is created, and the raise-only release step. Each class keeps
/// its own static counter and passes it in with the key of its track.
/// </summary>
public static class ReleasedLevels
{
    public const string LevelKey = "Level";
    public const string LevelNewKey = "LevelNew";
    public const string LevelNew2Key = "LevelNew2";

    /// <summary>The stored value becomes the counter when the key exists; otherwise the counter keeps its value.</summary>
    public static void Load(ref int counter, string key, IPreferenceStore prefs)
    {
        if (prefs.HasKey(key))
        {
            counter = prefs.GetInt(key, counter);
        }
    }

    /// <summary>A designer value at or above the counter becomes the counter and is written under the key;
    /// a lower one changes nothing. Measured against the counter, not the store.</summary>
    public static void Release(ref int counter, int releasedLevel, string key, IPreferenceStore prefs)
    {
        if (releasedLevel >= counter)
        {
            counter = releasedLevel;
            prefs.SetInt(key, counter);
        }
    }
}
