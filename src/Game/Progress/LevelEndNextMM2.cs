using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// The level-end panel of the "LevelNew2" track. Switched on when the level is over, it stops the game,
/// silences `LevelSound` and releases `releasedLevel2` in every frame until one of its buttons loads
/// another scene; the next scene's start-up sets the time scale back.
/// </summary>
public sealed class LevelEndNextMM2 : Component
{
    public bool isPaused;
    public GameObject? LevelSound;
    public static int releasedLevelStatic2 = 21;
    public int releasedLevel2;
    [SceneName]
    public string nextLevel2 = "";

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic2, ReleasedLevels.LevelNew2Key, Engine.Prefs);

    protected override void Update()
    {
        isPaused = true;
        LevelEndPanel.Stop(this, LevelSound);
        NextMission2();
    }

    /// <summary>Called by the panel itself every frame.</summary>
    public void NextMission2() => ReleasedLevels.Release(ref releasedLevelStatic2, releasedLevel2, ReleasedLevels.LevelNew2Key, Engine.Prefs);

    /// <summary>Bound to the panel's next-mission button.</summary>
    public void StartNewLevel2() => LevelFlow.LoadNamed(this, nextLevel2, nameof(nextLevel2));

    /// <summary>Bound to the panel's main-menu button.</summary>
    public void mainMenu() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);

    /// <summary>Bound to the panel's menu button.</summary>
    public void ButtonMenu2() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);
}
