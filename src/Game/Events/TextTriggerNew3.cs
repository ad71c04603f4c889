using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;
using Sortie.Core.Input;

namespace Sortie.Game.Events;

/// <summary>
/// Shows <see cref="textObject"/> while the player is in the volume with "Use" held; <see cref="waitTime"/>
/// seconds after the first such step the text and this trigger are removed.
/// </summary>
public sealed class TextTriggerNew3 : Component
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
        SceneTargets.Destroy(this, textObject, nameof(textObject));
        Destroy(GameObject);
    }
}
