using Sortie.Core.Assets;
using Sortie.Core.Content;
using Sortie.Core.Primitives;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Game.Progress;

/// <summary>
/// The end point of a level of the "level" track, on a trigger volume (<see cref="EndLevel"/>,
/// <see cref="EndLevelSlow"/>, <see cref="EndLevel2"/>). Once the player has reached it, from the next GUI pass on
/// the overlay fades in and every pass starts <see cref="waitForMenu"/>, which applies the level-end rule and loads
/// build index `loadNewLevel` after the end's wait; the first one started loads the scene. Each end names only how it
/// is reached and how long it waits.
/// </summary>
public abstract class LevelEndFade : Component
{
    private int nextLevel;
    [BuildIndex]
    public int loadNewLevel;
    private bool triggerActive;
    private float alphaLerp;
    public Texture? fade;
    public int levelNumber;

    /// <summary>Seconds from reaching the end to the next scene.</summary>
    protected abstract float WaitSeconds { get; }

    protected override void OnGUI()
    {
        if (!triggerActive)
        {
            return;
        }
        // The overlay two steps more opaque a frame, drawn over the whole screen.
        alphaLerp = TimedLevelEnd.StepOpacity(alphaLerp, 2f * Engine.Time.DeltaTime);
        Engine.Gui.Color = new Color(1f, 1f, 1f, alphaLerp);
        if (fade is null)
        {
            ReportUnset(nameof(fade), "no overlay is drawn");
        }
        else
        {
            Engine.Gui.DrawTexture(new Rect(0, 0, Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight), fade);
        }
        StartCoroutine(waitForMenu());
    }

    protected void ReachEnd()
    {
        triggerActive = true;
        nextLevel = levelNumber + 1;
    }

    private IEnumerator<Wait> waitForMenu()
    {
        TimedLevelEnd.ApplyLevelEndRule(Engine.Prefs, levelNumber, nextLevel);
        yield return Wait.ForSeconds(WaitSeconds);
        Engine.Scenes.LoadScene(loadNewLevel);
    }
}
