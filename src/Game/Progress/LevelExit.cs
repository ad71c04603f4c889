using Sortie.Core.Animation;
using Sortie.Core.Content;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>
/// What the three level exits of the "Level" track do once their condition holds (<see cref="EnterUnlockLevel"/>
/// walked into, <see cref="EndUnlockLevel"/> and <see cref="EndUnlockLevelNew"/> held): the fade starts, the next
/// level is released, and `nextLevel` loads when the fade animation calls <see cref="OnFadeComplete"/>. Each exit
/// keeps its own count of released levels and names only its condition.
/// </summary>
public abstract class LevelExit : Component
{
    public const string FadeTrigger = "FadeOut";
    public const string MenuScene = "MenuLevel";

    public int releasedLevel;
    [SceneName]
    public string nextLevel = "";
    public Animator? animator;

    /// <summary>The exit's class-wide count of released levels.</summary>
    protected abstract ref int ReleasedLevelStatic { get; }

    protected override void Awake() => ReleasedLevels.Load(ref ReleasedLevelStatic, ReleasedLevels.LevelKey, Engine.Prefs);

    /// <summary>The player met the exit's condition: fade out and release the next level.</summary>
    protected void Leave(Collider other)
    {
        if (!other.GameObject.CompareTag(TagNames.Player))
        {
            return;
        }
        FadeToLevel();
        ReleasedLevels.Release(ref ReleasedLevelStatic, releasedLevel, ReleasedLevels.LevelKey, Engine.Prefs);
    }

    public void FadeToLevel()
    {
        if (animator is null)
        {
            Engine.Log.WriteOnce($"exit-animator:{GameObject.Id}",
                $"{GameObject.Name}: {GetType().Name}.animator is not set; no fade, so the next scene never loads");
            return;
        }
        animator.SetTrigger(FadeTrigger);
    }

    /// <summary>Called by the end event of the fade animation.</summary>
    public void OnFadeComplete()
    {
        if (string.IsNullOrEmpty(nextLevel))
        {
            Engine.Log.WriteOnce($"exit-next:{GameObject.Id}", $"{GameObject.Name}: {GetType().Name}.nextLevel is not set");
            return;
        }
        Engine.Scenes.LoadScene(nextLevel);
    }

    /// <summary>Bound to a menu button in the scene.</summary>
    public void ButtonMenu() => Engine.Scenes.LoadScene(MenuScene);
}
