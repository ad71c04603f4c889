using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Input;

namespace Sortie.Game.Events;

/// <summary>Switches on <see cref="ObjTrigger"/> and <see cref="ObjTrigger1"/> in every step in which a body is in the volume and "Use" is held.</summary>
public sealed class NewTriggerKey1 : Component
{
    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger1;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
        SceneTargets.SetActive(this, ObjTrigger, nameof(ObjTrigger), true);
        SceneTargets.SetActive(this, ObjTrigger1, nameof(ObjTrigger1), true);
    }
}
