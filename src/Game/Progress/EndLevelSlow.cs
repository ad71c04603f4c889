using Sortie.Core.Content;
using Sortie.Core.Assets;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Game.Progress;

/// <summary>
/// The end point of a level of the "level" track, on a trigger volume: any body that walks in ends the level. From the next GUI
/// pass on the overlay fades in and every pass starts <see cref="waitForMenu"/>, which applies the level-end
/// rule and loads build index `loadNewLevel` after 1 s; the first one started loads the scene.
/// </summary>
public sealed class EndLevelSlow : Component
{
    private const float WaitSeconds = 1f;

    private int nextLevel;
    [BuildIndex]
    public int loadNewLevel;
    private bool triggerActive;
    private float alphaLerp;
    public Texture? fade;
    public int levelNumber;

    protected override void OnTriggerEnter(Collider other) => ReachEnd();

    protected override void OnGUI()
    {
        if (!triggerActive)
        {
            return;
        }
        LevelEndFade.Draw(this, ref alphaLerp, fade);
        StartCoroutine(waitForMenu());
    }

    private void ReachEnd()
    {
        triggerActive = true;
        nextLevel = levelNumber + 1;
    }

    private IEnumerator<Wait> waitForMenu() => LevelEndFade.WaitThenLoad(this, levelNumber, nextLevel, WaitSeconds, loadNewLevel);
}
