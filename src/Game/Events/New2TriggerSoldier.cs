using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>Switches <see cref="ObjTrigger"/> off and the two others on when any body walks in, then removes itself.</summary>
public sealed class New2TriggerSoldier : Component
{
    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger2;
    public GameObject? ObjTrigger3;

    protected override void OnTriggerEnter(Collider other)
    {
        SceneTargets.SetActive(this, ObjTrigger, nameof(ObjTrigger), false);
        SceneTargets.SetActive(this, ObjTrigger2, nameof(ObjTrigger2), true);
        SceneTargets.SetActive(this, ObjTrigger3, nameof(ObjTrigger3), true);
        Destroy(GameObject);
    }
}
