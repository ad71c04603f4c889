using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// A next-level button of the "Level" track: it loads `nextLevel` and releases
/// `releasedLevel`. The level select of the track reads this class's counter.
/// </summary>
public sealed class ButtonSettings : Component
{
    public static int releasedLevelStatic = 1;
    public int releasedLevel;
    [SceneName]
    public string nextLevel = "";

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic, ReleasedLevels.LevelKey, Engine.Prefs);

    /// <summary>Bound to the button. The load takes effect after the frame, so the release comes first on screen.</summary>
    public void ButtonNextLevel()
    {
        LevelFlow.LoadNamed(this, nextLevel, nameof(nextLevel));
        ReleasedLevels.Release(ref releasedLevelStatic, releasedLevel, ReleasedLevels.LevelKey, Engine.Prefs);
    }

    /// <summary>Bound to a menu button.</summary>
    public void ButtonMenu() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);
}
