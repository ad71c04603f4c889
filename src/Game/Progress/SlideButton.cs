using Sortie.Core.Content;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// A story slide's next-level button of the "Level" track: it loads `nextLevel` and releases
/// `releasedLevel`; when that release is not below the class's counter it also swaps the slide for the
/// loading picture.
/// </summary>
public sealed class SlideButton : Component
{
    public static int releasedLevelStatic = 1;
    public int releasedLevel;
    [SceneName]
    public string nextLevel = "";
    public GameObject? slideImage;
    public GameObject? loadingImage;

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic, ReleasedLevels.LevelKey, Engine.Prefs);

    /// <summary>Bound to the button. The load takes effect after the frame, so the release comes first on screen.</summary>
    public void ButtonNextLevel()
    {
        LevelFlow.LoadNamed(this, nextLevel, nameof(nextLevel));
        if (releasedLevel >= releasedLevelStatic)
        {
            ReleasedLevels.Release(ref releasedLevelStatic, releasedLevel, ReleasedLevels.LevelKey, Engine.Prefs);
            if (slideImage is null)
            {
                ReportUnset(nameof(slideImage), "the slide stays up while the scene loads");
            }
            else
            {
                slideImage.SetActive(false);
            }
            if (loadingImage is null)
            {
                ReportUnset(nameof(loadingImage), "no loading picture is shown");
            }
            else
            {
                loadingImage.SetActive(true);
            }
        }
    }

    /// <summary>Bound to a menu button.</summary>
    public void ButtonMenu() => Engine.Scenes.LoadScene(LevelFlow.LevelMenu);
}
