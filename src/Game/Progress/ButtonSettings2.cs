using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// A next-level button of the "LevelNew2" track: it loads `nextLevel2` and releases
/// `releasedLevel2`. The level select of the track reads this class's counter.
/// </summary>
public sealed class ButtonSettings2 : Component
{
    public static int releasedLevelStatic2 = 21;
    public int releasedLevel2;
    [SceneName]
    public string nextLevel2 = "";

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic2, ReleasedLevels.LevelNew2Key, Engine.Prefs);

    /// <summary>Bound to the button. The load takes effect after the frame, so the release comes first on screen.</summary>
    public void ButtonNextLevel2()
    {
        LevelFlow.LoadNamed(this, nextLevel2, nameof(nextLevel2));
        ReleasedLevels.Release(ref releasedLevelStatic2, releasedLevel2, ReleasedLevels.LevelNew2Key, Engine.Prefs);
    }

    /// <summary>Bound to a menu button.</summary>
    public void ButtonMenu2() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);
}
