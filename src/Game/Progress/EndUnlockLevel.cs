using Sortie.Core.Animation;
using Sortie.Core.Content;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Packages.Controller;
using Sortie.Core.Input;

namespace Sortie.Game.Progress;

/// <summary>
/// A level exit used by holding the "Use" button inside its volume. It starts the fade, releases the next level of the "Level" track, and
/// loads `nextLevel` when the fade animation calls <see cref="OnFadeComplete"/>.
/// </summary>
public sealed class EndUnlockLevel : Component, IUsePrompt
{
    public static int releasedLevelStatic = 1;

    public int releasedLevel;
    [SceneName]
    public string nextLevel = "";
    public Animator? animator;

    protected override void Awake() => ReleasedLevels.Load(ref releasedLevelStatic, ReleasedLevels.LevelKey, Engine.Prefs);

    protected override void OnTriggerStay(Collider other)
    {
        if (!Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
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

    /// <summary>The player's HUD names the exit while they stand in it.</summary>
    string? IUsePrompt.UsePrompt => "Hold {Use} to leave through the exit";

    /// <summary>Bound to a menu button in the scene.</summary>
    public void ButtonMenu() => Engine.Scenes.LoadScene(LevelExit.MenuScene);
}
