using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Core.Input;

namespace Sortie.Game.Events;

/// <summary>
/// Shows <see cref="textObject"/> in every physics step in which the player is in the volume with "Use"
/// held, and hides it again <see cref="waitTime"/> seconds after the first of those steps; the trigger stays
/// and can show it again.
/// </summary>
public sealed class TextTriggerNew2 : Component
{
    public GameObject? textObject;
    public int waitTime;

    protected override void Start() => SceneTargets.SetActive(this, textObject, nameof(textObject), false);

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
        SceneTargets.SetActive(this, textObject, nameof(textObject), true);
        StartCoroutine(WaitForSec());
    }

    private IEnumerator<Wait> WaitForSec()
    {
        yield return Wait.ForSeconds(waitTime);
        SceneTargets.SetActive(this, textObject, nameof(textObject), false);
    }
}
