using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>Switches on <see cref="ObjTrigger"/> and <see cref="ObjTrigger2"/> when any body walks in (an enemy as well as the player), then removes itself.</summary>
public sealed class NewTrigger : Component
{
    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger2;

    protected override void OnTriggerEnter(Collider other)
    {
        SceneTargets.SetActive(this, ObjTrigger, nameof(ObjTrigger), true);
        SceneTargets.SetActive(this, ObjTrigger2, nameof(ObjTrigger2), true);
        Destroy(GameObject);
    }
}
