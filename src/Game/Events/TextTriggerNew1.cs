using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Timing;

namespace Sortie.Game.Events;

/// <summary>
/// Shows <see cref="textObject"/> when the player walks into the volume; <see cref="waitTime"/> seconds after
/// the first entry the text and this trigger are removed. Other bodies are ignored.
/// </summary>
public sealed class TextTriggerNew1 : Component
{
    public GameObject? textObject;
    public int waitTime;

    protected override void Start() => SceneTargets.SetActive(this, textObject, nameof(textObject), false);

    protected override void OnTriggerEnter(Collider other)
    {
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
