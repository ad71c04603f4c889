using Sortie.Core.Assets;
using Sortie.Core.Events;
using Sortie.Core.Physics;
using Sortie.Core.Scene;

namespace Sortie.Game.Objectives;

/// <summary>
/// A briefcase to pick up, on the briefcase's object with its trigger volume. When the player stands in the
/// volume with "Use" held, the pickup happens once: the volume goes off, the sound plays at the briefcase,
/// <see cref="onDie"/> runs (bound to <see cref="BriefcaseMission.SaveCivilian"/>), and 1 s later the
/// briefcase's object goes.
/// </summary>
public sealed class BriefcaseCollect : Component
{
    private const float GoneAfter = 1f;

    public EventList onDie = new();
    public AudioClip? briefcaseSound;
    private Collider? m_Collider;

    protected override void Start()
    {
        m_Collider = GetComponent<Collider>();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (UseDeed.Begin(this, other, m_Collider, GoneAfter, "this object has no collider, so the briefcase cannot be picked up"))
        {
            UseDeed.Finish(this, GoneAfter, briefcaseSound, nameof(briefcaseSound), "the pickup is silent", onDie);
        }
    }
}
