using Sortie.Core.Animation;
using Sortie.Core.Content;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// A level exit that goes off when the player walks into its volume. It starts the fade, releases the next level of the "Level" track, and
/// loads `nextLevel` when the fade animation calls <see cref="OnFadeComplete"/>.
/// </summary>
public sealed class EnterUnlockLevel : Component
{
    public static int releasedLevelStatic = 1;

    public int releasedLevel;
    [SceneName]
    public string nextLevel = "";
    public Animator? animator;

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic, ReleasedLevels.LevelKey, Engine.Prefs);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(TagNames.Player))
        {
            return;
        }
        FadeToLevel();
        ReleasedLevels.Release(ref releasedLevelStatic, releasedLevel, ReleasedLevels.LevelKey, Engine.Prefs);
    }

    public void FadeToLevel() => LevelExit.Fade(this, animator);

    /// <summary>Called by the end event of the fade animation.</summary>
    public void OnFadeComplete() => LevelExit.Load(this, nextLevel);

    /// <summary>Bound to a menu button in the scene.</summary>
    public void ButtonMenu() => Engine.Scenes.LoadScene(LevelExit.MenuScene);
}
