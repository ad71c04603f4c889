using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>Shows <see cref="textObject"/> for the rest of the scene once the player walks into the volume.</summary>
public sealed class NoTimeTextTrigger : Component
{
    public GameObject? textObject;

    protected override void Start() => SceneTargets.SetActive(this, textObject, nameof(textObject), false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(TagNames.Player))
        {
            return;
        }
        SceneTargets.SetActive(this, textObject, nameof(textObject), true);
    }
}
