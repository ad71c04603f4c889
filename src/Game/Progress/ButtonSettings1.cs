using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// A next-level button of the "LevelNew" track: it loads `nextLevel1` and releases
/// `releasedLevel1`. The level select of the track reads this class's counter.
/// </summary>
public sealed class ButtonSettings1 : Component
{
    public static int releasedLevelStatic1 = 11;
    public int releasedLevel1;
    [SceneName]
    public string nextLevel1 = "";

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic1, ReleasedLevels.LevelNewKey, Engine.Prefs);

    /// <summary>Bound to the button. The load takes effect after the frame, so the release comes first on screen.</summary>
    public void ButtonNextLevel1()
    {
        LevelFlow.LoadNamed(this, nextLevel1, nameof(nextLevel1));
        ReleasedLevels.Release(ref releasedLevelStatic1, releasedLevel1, ReleasedLevels.LevelNewKey, Engine.Prefs);
    }

    /// <summary>Bound to a menu button.</summary>
    public void ButtonMenu1() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);
}
