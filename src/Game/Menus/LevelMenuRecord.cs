using Sortie.Core.Prefs;

namespace Sortie.Game.Menus;

/// <summary>The immediate-mode level menus' use of "level": how many rows of the list are open.</summary>
public static class LevelMenuRecord
{
    public const string Key = "level";

    /// <summary>The stored row count; a first run (absent, or 0 and below) stores 1 and opens one row.</summary>
    public static int FirstRun(IPreferenceStore prefs)
    {
        var unlocked = prefs.GetInt(Key, 0);
        if (unlocked <= 0)
        {
            unlocked = 1;
            prefs.SetInt(Key, 1);
        }
        return unlocked;
    }
}
