using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// The level-end panel of the "Level" track. Switched on when the level is over, it stops the game,
/// silences `LevelSound` and releases `releasedLevel` in every frame until one of its buttons loads
/// another scene; the next scene's start-up sets the time scale back.
/// </summary>
public sealed class LevelEndNextMM : Component
{
    public bool isPaused;
    public GameObject? LevelSound;
    public static int releasedLevelStatic = 1;
    public int releasedLevel;
    [SceneName]
    public string nextLevel = "";

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic, ReleasedLevels.LevelKey, Engine.Prefs);

    protected override void Update()
    {
        isPaused = true;
        LevelEndPanel.Stop(this, LevelSound);
        NextMission();
    }

    /// <summary>Called by the panel itself every frame.</summary>
    public void NextMission() => ReleasedLevels.Release(ref releasedLevelStatic, releasedLevel, ReleasedLevels.LevelKey, Engine.Prefs);

    /// <summary>Bound to the panel's next-mission button.</summary>
    public void StartNewLevel() => LevelFlow.LoadNamed(this, nextLevel, nameof(nextLevel));

    /// <summary>Bound to the panel's main-menu button.</summary>
    public void mainMenu() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);

    /// <summary>Bound to the panel's menu button.</summary>
    public void ButtonMenu() => Engine.Scenes.LoadScene(LevelFlow.LevelMenu);
}
