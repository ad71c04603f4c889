using Sortie.Core.Content;
using Sortie.Core.Assets;
using Sortie.Core.Primitives;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Core.Input;

namespace Sortie.Game.Progress;

/// <summary>
/// The end point of a level of the "level" track, on a trigger volume: any body standing in it while Use is held ends the level. From the next GUI
/// pass on the overlay fades in and every pass starts <see cref="waitForMenu"/>, which applies the level-end
/// rule and loads build index `loadNewLevel` after 3 s; the first one started loads the scene.
/// </summary>
public sealed class EndLevel2 : Component
{
    private const float WaitSeconds = 3f;

    private int nextLevel;
    [BuildIndex]
    public int loadNewLevel;
    private bool triggerActive;
    private float alphaLerp;
    public Texture? fade;
    public int levelNumber;

    protected override void OnTriggerStay(Collider other)
    {
        if (Engine.Input.GetButton(Buttons.Use))
        {
            ReachEnd();
        }
    }

    protected override void OnGUI()
    {
        if (!triggerActive)
        {
            return;
        }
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

    private void ReachEnd()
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
