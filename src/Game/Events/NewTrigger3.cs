using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>Switches on its three objects whenever a body walks in; it stays for the next entry.</summary>
public sealed class NewTrigger3 : Component
{
    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger2;
    public GameObject? ObjTrigger3;

    protected override void OnTriggerEnter(Collider other)
    {
        SceneTargets.SetActive(this, ObjTrigger, nameof(ObjTrigger), true);
        SceneTargets.SetActive(this, ObjTrigger2, nameof(ObjTrigger2), true);
        SceneTargets.SetActive(this, ObjTrigger3, nameof(ObjTrigger3), true);
    }
}
