using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Events;

/// <summary>Switches on the box collider <see cref="triggerToActivate"/> (a climbing edge) when any body walks in; it stays.</summary>
public sealed class EdgeClimbTriggerActivate : Component
{
    public Collider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate is null)
        {
            ReportUnset(nameof(triggerToActivate), "no collider is switched on");
            return;
        }
        if (triggerToActivate.GameObject.IsDestroyed)
        {
            ReportUnset(nameof(triggerToActivate), "its object is already gone; no collider is switched on");
            return;
        }
        triggerToActivate.Enabled = true;
    }
}
