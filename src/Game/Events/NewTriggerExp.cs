using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Input;

namespace Sortie.Game.Events;

/// <summary>Switches <see cref="ObjTrigger"/> off and the four others on in every step in which a body is in the volume and "Use" is held.</summary>
public sealed class NewTriggerExp : Component
{
    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger1;
    public GameObject? ObjTrigger2;
    public GameObject? ObjTrigger3;
    public GameObject? ObjTrigger4;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
        SceneTargets.SetActive(this, ObjTrigger, nameof(ObjTrigger), false);
        SceneTargets.SetActive(this, ObjTrigger1, nameof(ObjTrigger1), true);
        SceneTargets.SetActive(this, ObjTrigger2, nameof(ObjTrigger2), true);
        SceneTargets.SetActive(this, ObjTrigger3, nameof(ObjTrigger3), true);
        SceneTargets.SetActive(this, ObjTrigger4, nameof(ObjTrigger4), true);
    }
}
