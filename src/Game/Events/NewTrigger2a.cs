using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Input;

namespace Sortie.Game.Events;

/// <summary>Switches <see cref="ObjTrigger"/> on and <see cref="ObjTrigger2"/> off in every step in which a body is in the volume and "Use" is held.</summary>
public sealed class NewTrigger2a : Component
{
    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger2;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
        SceneTargets.SetActive(this, ObjTrigger, nameof(ObjTrigger), true);
        SceneTargets.SetActive(this, ObjTrigger2, nameof(ObjTrigger2), false);
    }
}
