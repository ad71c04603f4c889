using Sortie.Core.Animation;
using Sortie.Core.Scene;

namespace Sortie.Game.Progress;

/// <summary>What the three level exits do once their condition holds, written once for all of them.</summary>
internal static class LevelExit
{
    public const string FadeTrigger = "FadeOut";
    public const string MenuScene = "MenuLevel";

    public static void Fade(Component exit, Animator? animator)
    {
        if (animator is null)
        {
            exit.Engine.Log.WriteOnce($"exit-animator:{exit.GameObject.Id}",
                $"{exit.GameObject.Name}: {exit.GetType().Name}.animator is not set; no fade, so the next scene never loads");
            return;
        }
        animator.SetTrigger(FadeTrigger);
    }

    public static void Load(Component exit, string nextLevel)
    {
        if (string.IsNullOrEmpty(nextLevel))
        {
            exit.Engine.Log.WriteOnce($"exit-next:{exit.GameObject.Id}", $"{exit.GameObject.Name}: {exit.GetType().Name}.nextLevel is not set");
            return;
        }
        exit.Engine.Scenes.LoadScene(nextLevel);
    }
}
