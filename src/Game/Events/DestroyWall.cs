using Sortie.Core.Physics;
using Sortie.Core.Scene;
using Sortie.Core.Input;
using Sortie.Packages.Controller;

namespace Sortie.Game.Events;

/// <summary>
/// A wall that falls when "Use" is held with a body in the volume: <see cref="ObjTrigger"/> (the falling
/// wall) is switched on, and it and <see cref="Obj2Trigger"/> are removed 10 seconds after the first step
/// of the press. Every further step schedules the removal again; the earliest schedule is the one that acts.
/// From that first step the player's HUD shows the charge's ten seconds as the ring of a use in progress.
/// </summary>
public sealed class DestroyWall : Component
{
    private const float RemoveAfter = 10f;

    public GameObject? ObjTrigger;
    public GameObject? Obj2Trigger;

    protected override void OnTriggerStay(Collider other)
    {
        if (!Engine.Input.GetButton(Buttons.Use))
        {
            return;
        }
        // The first step is the one that switches the charge on: the ring runs from it, as the removal does.
        if (ObjTrigger is { IsDestroyed: false, ActiveSelf: false } charge)
        {
            UseProgress.Of(Engine).Begin(charge, RemoveAfter);
        }
        SceneTargets.SetActive(this, ObjTrigger, nameof(ObjTrigger), true);
        SceneTargets.Destroy(this, ObjTrigger, nameof(ObjTrigger), RemoveAfter);
        SceneTargets.Destroy(this, Obj2Trigger, nameof(Obj2Trigger), RemoveAfter);
    }
}
