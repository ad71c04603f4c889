using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// The level-end panel of the "LevelNew" track. Switched on when the level is over, it stops the game,
/// silences `LevelSound` and releases `releasedLevel1` in every frame until one of its buttons loads
/// another scene; the next scene's start-up sets the time scale back.
/// </summary>
public sealed class LevelEndNextMM1 : Component
{
    public bool isPaused;
    public GameObject? LevelSound;
    public static int releasedLevelStatic1 = 11;
    public int releasedLevel1;
    [SceneName]
    public string nextLevel1 = "";

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic1, ReleasedLevels.LevelNewKey, Engine.Prefs);

    protected override void Update()
    {
        isPaused = true;
        LevelEndPanel.Stop(this, LevelSound);
        NextMission1();
    }

    /// <summary>Called by the panel itself every frame.</summary>
    public void NextMission1() => ReleasedLevels.Release(ref releasedLevelStatic1, releasedLevel1, ReleasedLevels.LevelNewKey, Engine.Prefs);

    /// <summary>Bound to the panel's next-mission button.</summary>
    public void StartNewLevel1() => LevelFlow.LoadNamed(this, nextLevel1, nameof(nextLevel1));

    /// <summary>Bound to the panel's main-menu button.</summary>
    public void mainMenu() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);

    /// <summary>Bound to the panel's menu button.</summary>
    public void ButtonMenu1() => Engine.Scenes.LoadScene(LevelFlow.MainMenu);
}
