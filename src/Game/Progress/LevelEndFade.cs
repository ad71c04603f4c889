using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Game.Progress;

/// <summary>What the three fading level ends (<see cref="EndLevel"/>, <see cref="EndLevelSlow"/>, <see cref="EndLevel2"/>)
/// do once the player has reached them: the overlay fades in, and after a wait the next scene loads.</summary>
internal static class LevelEndFade
{
    /// <summary>One GUI pass of the fade: the overlay two steps more opaque a frame, drawn over the whole screen.</summary>
    public static void Draw(Component end, ref float alpha, Texture? fade)
    {
        var engine = end.Engine;
        alpha = TimedLevelEnd.StepOpacity(alpha, 2f * engine.Time.DeltaTime);
        engine.Gui.Color = new Color(1f, 1f, 1f, alpha);
        if (fade is null)
        {
            end.ReportUnset("fade", "no overlay is drawn");
        }
        else
        {
            engine.Gui.DrawTexture(new Rect(0, 0, engine.Platform.ScreenWidth, engine.Platform.ScreenHeight), fade);
        }
    }

    /// <summary>Applies the level-end rule at once, then loads build index <paramref name="loadNewLevel"/> after <paramref name="wait"/> seconds.</summary>
    public static IEnumerator<Wait> WaitThenLoad(Component end, int levelNumber, int nextLevel, float wait, int loadNewLevel)
    {
        TimedLevelEnd.ApplyLevelEndRule(end.Engine.Prefs, levelNumber, nextLevel);
        yield return Wait.ForSeconds(wait);
        end.Engine.Scenes.LoadScene(loadNewLevel);
    }
}
