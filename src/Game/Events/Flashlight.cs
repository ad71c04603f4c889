using Sortie.Core.Assets;
using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Input;

namespace Sortie.Game.Events;

/// <summary>
/// The flashlight pick-up: when "Use" is held with a body in the volume, <see cref="pickupSound"/> plays at
/// this spot as a sound of its own (so it is heard to its end), <see cref="ObjTrigger"/> is switched on,
/// <see cref="ObjTrigger2"/> off, and the pick-up removes itself.
/// </summary>
public sealed class Flashlight : Component
{
    public AudioClip? pickupSound;
    public GameObject? ObjTrigger;
    public GameObject? ObjTrigger2;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
        if (pickupSound is null)
        {
            ReportUnset(nameof(pickupSound), "the pick-up is silent");
        }
        else
        {
            Engine.Audio.PlayClipAtPoint(pickupSound, Transform.Position, 1f);
        }
        SceneTargets.SetActive(this, ObjTrigger, nameof(ObjTrigger), true);
        SceneTargets.SetActive(this, ObjTrigger2, nameof(ObjTrigger2), false);
        Destroy(GameObject);
    }
}
